// The age gate: a year of birth in four digits on the number pad. An age of 16 or more passes,
// a younger one is refused at once, an impossible one (below 1 or above 120, a year to come)
// is a failed attempt. The canvas form reports how it closed to analytics ("app_ad_CMPage").
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.StandardMenus.Core;

namespace Tiko.ToolKit.StandardMenus.Gate.Dialogs;

/// <summary>One year of birth against the current year.</summary>
public sealed class ParentalGateUserAge
{
    public const int MinAge = 16;
    public const int MaxAge = 120;

    public ParentalGateUserAge(int birthYear) : this(birthYear, GetCurrentYear()) { }

    public ParentalGateUserAge(int birthYear, int currentYear)
    {
        BirthYear = birthYear;
        CurrentYear = currentYear;
    }

    public int BirthYear { get; }

    public int CurrentYear { get; }

    public int Age => CurrentYear - BirthYear;

    public bool AgeIsValid => Age is >= 1 and <= MaxAge;

    public static int GetCurrentYear() => DateTime.UtcNow.Year;

    public override string ToString()
    {
        var s = new StringBuilder();
        s.AppendLine("Input values");
        s.AppendLine(Line(nameof(BirthYear), BirthYear));
        s.AppendLine("Generated values");
        s.AppendLine(Line(nameof(CurrentYear), CurrentYear));
        s.AppendLine(Line(nameof(Age), Age));
        s.AppendLine(Line(nameof(AgeIsValid), AgeIsValid ? "True" : "False"));
        s.AppendLine("Value limits");
        s.AppendLine(Line(nameof(MinAge), MinAge) + YearOf(MinAge));
        s.Append(Line(nameof(MaxAge), MaxAge) + YearOf(MaxAge));
        return s.ToString();
    }

    private string YearOf(int limit) => string.Format(CultureInfo.InvariantCulture, " (year of birth is {0})", CurrentYear - limit);

    private static string Line(string name, object value) => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", name, value);
}

/// <summary>How the age gate closed, as analytics report it.</summary>
public enum AgeMenuClosed
{
    close = 0,
    pass = 1,
    error = 2,
}

public abstract class ParentalGateAgeUIViewBase : ParentalGateNumberPadUIView
{
    public const string AnswersCountMessage = "Number of answers is requires to be equal to ";

    public override int NumberOfAnswers => 4;

    protected override void Awake() => Logic = ParentalGateLogic.Age;

    /// <summary>The four digits, in the order entered, as a year.</summary>
    public int ConvertAnswersToYear()
    {
        if (Answers.Count != NumberOfAnswers)
            throw new InvalidOperationException(AnswersCountMessage + NumberOfAnswers.ToString(CultureInfo.InvariantCulture));
        return Answers[0] * 1000 + Answers[1] * 100 + Answers[2] * 10 + Answers[3];
    }

    protected override void ValidateAnswer(out AgeAnswer verdict, out object? answer)
    {
        var age = new ParentalGateUserAge(ConvertAnswersToYear());
        if (age.AgeIsValid)
        {
            verdict = age.Age < ParentalGateUserAge.MinAge ? AgeAnswer.under16 : AgeAnswer.over16;
            answer = age.Age;
            return;
        }
        verdict = AgeAnswer._null;
        answer = null;
    }
}

/// <summary>The age gate drawn in the scene; whoever creates it calls Initialize.</summary>
public sealed class ParentalGateAgeUIView : ParentalGateAgeUIViewBase
{
    public TextMesh? TitleText;
    public ParentalGateTextSequence AnswersText = new();
    public DialogFittingOptions DialogFittingOptions = new();

    /// <summary>Shows the age gate of the template over the main camera: <paramref name="passed"/> when it lets the user
    /// through, <paramref name="shut"/> when it closes any other way (refused, closed, out of attempts) or the template
    /// is missing, so the way it guards never opens without a passed gate.</summary>
    public static ParentalGateAgeUIView? Ask(string template, Action passed, Action shut)
    {
        var loaded = Resources.Load<SceneObject>(template);
        var view = loaded.IsAlive() ? Instantiate(loaded!).GetComponent<ParentalGateAgeUIView>() : null;
        if (view is null)
        {
            EngineLog.Error($"ParentalGateAgeUIView: no age gate template '{template}'; the way it guards stays shut.");
            shut();
            return null;
        }
        view.Closed += e => (e.CloseAction == ParentalGateCloseAction.Success ? passed : shut)();
        view.SetCamera(Camera.Main);
        view.Initialize();
        return view;
    }

    public override DialogFittingOptionsBase? GetDialogFittingOptions() => DialogFittingOptions;

    public override ParentalGateTextSequenceBase AnswersTextSequence => AnswersText;

    protected override FullscreenDialogBackgroundBase.HeaderTextData GetHeaderTextData() => new()
    {
        Transform = TitleText.IsAlive() ? TitleText!.SceneObject.GetComponent<RectTransform>() : null,
        RenderedValues = TitleText.IsAlive() ? TitleText!.PreferredSize : default,
    };
}

/// <summary>The age gate on a canvas: it sets itself up when created and reports its close to analytics.</summary>
public sealed class ParentalGateAgeUIViewCanvasUI : ParentalGateAgeUIViewBase
{
    public const string AnalyticsEvent = "app_ad_CMPage";

    public UIText? TitleText;
    public ParentalGateTextSequenceCanvasUI AnswersText = new();
    public DialogFittingOptionsCanvasUI DialogFittingOptions = new();
    private GraphicRaycaster? raycaster;

    public override DialogFittingOptionsBase? GetDialogFittingOptions() => DialogFittingOptions;

    public override ParentalGateTextSequenceBase AnswersTextSequence => AnswersText;

    protected override void Awake()
    {
        base.Awake();
        Initialize();
        var parent = Transform.Parent;
        raycaster = parent.IsAlive() ? parent!.GetComponent<GraphicRaycaster>() : null;
        if (raycaster is not null) raycaster.Enabled = true;
        GestureRecognizer.DisableAll();
    }

    protected override void DoDestroy()
    {
        base.DoDestroy();
        GestureRecognizer.EnableAll();
        if (raycaster.IsAlive()) raycaster!.Enabled = false;
    }

    protected override FullscreenDialogBackgroundBase.HeaderTextData GetHeaderTextData() => new()
    {
        Transform = TitleText.IsAlive() ? TitleText!.RectTransform : null,
        RenderedValues = TitleText.IsAlive() ? TitleText!.PreferredSize : default,
    };

    protected override void OnClosed(ParentalGateCloseAction closeAction, object? answer)
    {
        base.OnClosed(closeAction, answer);
        var (close, ageAnswer) = closeAction switch
        {
            ParentalGateCloseAction.Success => (AgeMenuClosed.pass, AgeAnswer.over16),
            ParentalGateCloseAction.Rejected => (AgeMenuClosed.close, AgeAnswer.under16),
            ParentalGateCloseAction.Auto => (AgeMenuClosed.error, AgeAnswer._null),
            _ => (AgeMenuClosed.close, AgeAnswer._null),
        };
        AnalyticsService.TrackEvent(AnalyticsEvent, new Dictionary<string, object?>
        {
            ["close"] = close.ToString(),
            ["ageAnswer"] = ageAnswer == AgeAnswer._null ? null : ageAnswer.ToString(),
            ["attempts"] = NumberOfAttempts,
        });
    }
}
