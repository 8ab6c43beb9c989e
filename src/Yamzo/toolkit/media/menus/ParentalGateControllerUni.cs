// The arithmetic gate: three different candidate answers from 1 to the (remotely set) largest
// answer, one of them true, and a sum or difference whose result it is. The first answer
// decides; a close button reports close; an empty answer (a button whose number was never
// written) is always wrong. The other gestures are off while the gate is shown. The remote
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
    private System.Random random = new();

    /// <summary>The three candidates, in the order of the answer buttons.</summary>
    public ReadOnlySpan<int> Answers => _answers;

    public int TrueAnswer => _trueAnswer;

    protected override void Awake()
    {
        if (maxValue < MinMaxValue || maxValue > MaxMaxValue)
        {
            EngineLog.Warning($"ParentalGateControllerUni on '{SceneObject.Name}': a largest answer of {maxValue} is outside {MinMaxValue}..{MaxMaxValue}; {Math.Clamp(maxValue, MinMaxValue, MaxMaxValue)} is used.");
            maxValue = Math.Clamp(maxValue, MinMaxValue, MaxMaxValue);
        }
        maxValue = RemoteBounds.Integer(MaxValueKey, maxValue, MinMaxValue, MaxMaxValue);
        random = new System.Random((int)Time.RealtimeSinceStartup);
        ParentalGateEvents.SetGateBit(true);
        if (!question.IsAlive()) question = Named("questionBanner");
        if (!answers.IsAlive()) answers = Named("buttons");
        GenerateAnswers();
        GenerateQuestion();
        GestureRecognizer.DisableAll();
    }

    protected override void OnDestroy()
    {
        ParentalGateEvents.SetGateBit(false);
        GestureRecognizer.EnableAll();
    }

    private SceneObject? Named(string name) => SceneObject.Name == name ? SceneObject : SceneObject.FindChild(name);

    private void Reseed() => random = new System.Random(DateTime.Now.Millisecond);

    private void GenerateAnswers()
    {
        for (int k = 0; k < 3; k++)
        {
            int value;
            do
            {
                Reseed();
                value = random.Next(1, maxValue + 1);
            }
            while (Array.IndexOf(_answers, value, 0, k) >= 0);
            _answers[k] = value;
            if (answers.IsAlive() && k < answers!.Transform.ChildCount
                && answers.Transform.GetChild(k).SceneObject.GetComponentInChildren<TextMesh>(true) is { } text)
                text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Reseed();
        _trueAnswer = _answers[random.Next(0, 3)];
        _answer = _trueAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void GenerateQuestion()
    {
        Reseed();
        int t = _trueAnswer, first, second;
        char op;
        if (maxValue / 2 < t)
        {
            first = random.Next(1, t);
            op = '+';
            second = t - first;
        }
        else
        {
            first = random.Next(t + 1, maxValue + 1);
            op = '-';
            second = first - t;
        }
        if (question.IsAlive() && question!.GetComponentInChildren<TextMesh>(true) is { } text)
            text.Text = $"{first}{op}{second}=?";
    }

    /// <summary>Judges an answer; only the first one counts.</summary>
    public void SelectAnswer(string answer)
    {
        if (_answerDone || IsDestroying) return;
        Audio.Audio.PlayClick();
        _answerDone = true;
        if (answer.Length > 0 && answer == _answer) OnParentalGateSuccess(this);
        else if (answer == CloseAnswer) OnParentalGateClose(this);
        else OnParentalGateReject(this);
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
