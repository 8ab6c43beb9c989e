// The arithmetic gate: a sum or difference and three different answers, one of them its result
// (ParentalGateSum draws them). The first answer decides; a wrong one starts the shared lock's
// wait, a right one ends it; a close button reports close and leaves the lock alone; an empty
// answer (a button whose number was never written) is always wrong. The other gestures are off while the gate is shown. The remote
// largest answer counts only from MinMaxValue to MaxMaxValue: a value outside (a huge one would
// overflow the draw) keeps the template's, with one warning.
using System;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.StandardMenus.Core;

namespace Tiko.ToolKit.StandardMenus.Gate;

public class ParentalGateControllerUni : BaseParentalGateController
{
    /// <summary>Fewer candidates leave no three different answers, so the draw could never end.</summary>
    public const int MinMaxValue = 3;

    /// <summary>Beyond this the numbers stop being a quick sum for a parent (and near int.MaxValue the draw overflows).</summary>
    public const int MaxMaxValue = 1000;

    public const string CloseAnswer = "Close";

    public static readonly VtkAnalyticsKey MaxValueKey = new("pg", "MaxValue", setStore: true);

    public SceneObject? question;
    public SceneObject? answers;
    public int maxValue = 10;

    private string _answer = "";
    private bool _answerDone;
    private int _trueAnswer;
    private readonly int[] _answers = new int[3];
    private ParentalGateSum _sum;

    /// <summary>The three candidates, in the order of the answer buttons.</summary>
    public ReadOnlySpan<int> Answers => _answers;

    public int TrueAnswer => _trueAnswer;

    /// <summary>The task this gate asks.</summary>
    public ParentalGateSum Sum => _sum;

    protected override void Awake()
    {
        if (maxValue < MinMaxValue || maxValue > MaxMaxValue)
        {
            EngineLog.Warning($"ParentalGateControllerUni on '{SceneObject.Name}': a largest answer of {maxValue} is outside {MinMaxValue}..{MaxMaxValue}; {Math.Clamp(maxValue, MinMaxValue, MaxMaxValue)} is used.");
            maxValue = Math.Clamp(maxValue, MinMaxValue, MaxMaxValue);
        }
        maxValue = RemoteBounds.Integer(MaxValueKey, maxValue, MinMaxValue, MaxMaxValue);
        ParentalGateEvents.SetGateBit(true);
        if (!question.IsAlive()) question = Named("questionBanner");
        if (!answers.IsAlive()) answers = Named("buttons");
        Show(ParentalGateSum.Next(maxValue));
        GestureRecognizer.DisableAll();
    }

    protected override void OnDestroy()
    {
        ParentalGateEvents.SetGateBit(false);
        GestureRecognizer.EnableAll();
    }

    private SceneObject? Named(string name) => SceneObject.Name == name ? SceneObject : SceneObject.FindChild(name);

    private void Show(ParentalGateSum sum)
    {
        _sum = sum;
        for (int k = 0; k < 3; k++)
        {
            _answers[k] = sum[k];
            if (answers.IsAlive() && k < answers!.Transform.ChildCount
                && answers.Transform.GetChild(k).SceneObject.GetComponentInChildren<TextMesh>(true) is { } label)
                label.Text = sum[k].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        _trueAnswer = sum.TrueAnswer;
        _answer = _trueAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (question.IsAlive() && question!.GetComponentInChildren<TextMesh>(true) is { } text)
            text.Text = sum.Question;
    }

    /// <summary>Judges an answer; only the first one counts.</summary>
    public void SelectAnswer(string answer)
    {
        if (_answerDone || IsDestroying) return;
        Audio.Audio.PlayClick();
        _answerDone = true;
        if (answer.Length > 0 && answer == _answer)
        {
            ParentalGateLock.Shared.Passed();
            OnParentalGateSuccess(this);
        }
        else if (answer == CloseAnswer) OnParentalGateClose(this);
        else
        {
            // Locked before the callers hear of it, so that a caller that asks again is refused.
            ParentalGateLock.Shared.Failed();
            OnParentalGateReject(this);
        }
        End();
    }
}

/// <summary>An answer button of the arithmetic gate (or its close button).</summary>
public class ParentalGateSelectAnswer : BaseSelectedButtonWidget
{
    public SceneObject? parentalGateController;
    public bool isCloseButton;

    private ParentalGateControllerUni? _controller;
    private string _answer = "";

    public string Answer => _answer;

    protected override void Start()
    {
        if (parentalGateController.IsAlive()) _controller = parentalGateController!.GetComponent<ParentalGateControllerUni>();
        if (isCloseButton) _answer = ParentalGateControllerUni.CloseAnswer;
        else if (Transform.ChildCount > 0)
        {
            var text = SceneObject.GetComponentInChildren<TextMesh>(true);
            if (text is not null) _answer = text.Text;
        }
    }

    protected override void DoAction()
    {
        if (_controller is not null) _controller.SelectAnswer(_answer);
    }

    /// <summary>For controls that press the button: the click, then the answer.</summary>
    public void TouchAction()
    {
        Audio.Audio.PlayClick();
        DoAction();
    }
}
