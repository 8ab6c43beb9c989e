// What the person at the screen sees of the gate's wait after a wrong answer:
//  - ParentalGateWaitBadge, on a button that asks the gate (the map's lock, its share button,
//    the links of the forms): while the wait runs it shows the seconds left over the button,
//    counting down, and hides when a gate may be asked again;
//  - ParentalGateWaitNotice, which the service shows wherever a gate was asked during the wait
//    (any button, badge or not): "Try again in 12 s", counting down, for a few seconds.
// The texts are terms of the gate's localisation with the seconds as {0}, in the plural form the
// number takes in the language; a missing translation falls back to the English form kept here,
// so a number always shows.
using System;
using System.Globalization;
using Engine;
using Engine.Localization;

namespace Tiko.ToolKit.StandardMenus.Gate;

public static class ParentalGateWaitTexts
{
    public const string TryAgainTerm = "ParentalGate/TryAgainIn";
    public const string SecondsTerm = "ParentalGate/SecondsLeft";

    /// <summary>The term's text in the seconds' plural form with the seconds put in; the English form when the term has
    /// no usable translation.</summary>
    public static string Format(string term, string fallback, int seconds)
    {
        var pattern = LocalizationManager.TryGetCountedTranslation(term, seconds, out var text) && text.Contains("{0}", StringComparison.Ordinal) ? text : fallback;
        return string.Format(CultureInfo.InvariantCulture, pattern, seconds);
    }

    public static string TryAgain(int seconds) => Format(TryAgainTerm, "Try again in {0} s", seconds);

    public static string Seconds(int seconds) => Format(SecondsTerm, "{0} s", seconds);
}

/// <summary>Shows the wait's seconds on the button it sits on while the gate's lock waits.</summary>
public sealed class ParentalGateWaitBadge : Behaviour
{
    /// <summary>Shown only while the lock waits.</summary>
    public SceneObject? badge;

    /// <summary>Gets the seconds left.</summary>
    public TextMesh? label;

    private int shownSeconds = -1;

    protected override void Awake() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (!badge.IsAlive()) return;
        int seconds = ParentalGateLock.Shared.WholeSecondsLeft;
        if (badge!.ActiveSelf != seconds > 0) badge.SetActive(seconds > 0);
        if (seconds > 0 && seconds != shownSeconds && label is not null) label.Text = ParentalGateWaitTexts.Seconds(seconds);
        shownSeconds = seconds;
    }
}

/// <summary>The short notice that no gate opens yet: the wait left, counting down; it goes when the wait ends
/// or a few seconds after the last refused ask.</summary>
public sealed class ParentalGateWaitNotice : Behaviour
{
    public const string TemplatePath = "UI/ParentalGate/WaitNotice";

    /// <summary>Real seconds the notice stays after the ask it answers.</summary>
    public const float ShowFor = 3f;

    private static ParentalGateWaitNotice? shown;
    private static bool reportedMissing;

    public TextMesh? label;

    private float until;

    static ParentalGateWaitNotice()
    {
        EngineLoop.AddResetAction(static () =>
        {
            shown = null;
            reportedMissing = false;
        });
    }

    /// <summary>The notice on the screen, if any.</summary>
    public static ParentalGateWaitNotice? Current => shown.IsAlive() ? shown : null;

    /// <summary>Shows the notice (or keeps the one shown for longer).</summary>
    public static void Show()
    {
        if (!shown.IsAlive())
        {
            var template = Resources.Load<SceneObject>(TemplatePath);
            if (!template.IsAlive())
            {
                if (!reportedMissing) EngineLog.Warning($"ParentalGateWaitNotice: the template '{TemplatePath}' did not load; the wait is not shown.");
                reportedMissing = true;
                return;
            }
            var copy = Instantiate(template!);
            ParentalGateService.PlaceBeforeCamera(copy.Transform, template!.Transform.LocalScale);
            shown = copy.GetComponent<ParentalGateWaitNotice>() ?? copy.AddComponent<ParentalGateWaitNotice>();
        }
        shown!.until = Time.RealtimeSinceStartup + ShowFor;
        shown.Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int seconds = ParentalGateLock.Shared.WholeSecondsLeft;
        if (seconds <= 0 || Time.RealtimeSinceStartup >= until)
        {
            if (shown == this) shown = null;
            Destroy(SceneObject);
            return;
        }
        if (label is not null) label.Text = ParentalGateWaitTexts.TryAgain(seconds);
    }
}
