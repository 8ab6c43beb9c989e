/*
 * Exercises the arithmetic gate: its question, its three answer buttons and the events that end
 * it. Create instantiates the template and steps the host once, after which the tests read the
 * drawn numbers from the component and the visible text from its meshes. RemoteMaxValue must run
 * before Create, because the gate takes its largest number from remote configuration. Ending or
 * destroying a gate takes effect over the next host step, so the tests step before they check what
 * is left.
 */
using System;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

public sealed class ParentalGateControllerUniTests : IDisposable
{
    private readonly GateWorld gate = new GateWorld().Template("UI/arithmeticGate");

    public void Dispose() => gate.Dispose();

    /// <summary>
    /// Goes through the configuration's own start-up: the client is registered, then initialised,
    /// and only then reports that it is ready with the value.
    /// </summary>
    private static void RemoteMaxValue(string value)
    {
        var client = new ScriptedClient(Source.CloudRemoteConfig, (ParentalGateControllerUni.MaxValueKey.ToStringWithoutStore(), value));
        RemoteConfigServiceLocator.Register(client);
        RemoteConfig.Initialize();
        client.Report(ProviderState.Initialized);
    }

    private ParentalGateControllerUni Create()
    {
        var copy = EngineObject.Instantiate(Resources.Load<SceneObject>("UI/arithmeticGate")!);
        gate.Host.Step();
        return copy.GetComponent<ParentalGateControllerUni>()!;
    }

    private static string Text(SceneObject so) => so.GetComponentInChildren<TextMesh>()!.Text;

    /// <summary>
    /// Whole numbers from 3 to 1000 are used as they are. Anything else falls back to 10, whether
    /// too small, too large, too long for an int (99999999999) or not a number; null means no
    /// remote value was set at all.
    /// </summary>
    [Theory]
    [InlineData(null, 10)]
    [InlineData("20", 20)]
    [InlineData("3", 3)]
    [InlineData("1000", 1000)]
    [InlineData("2", 10)]
    [InlineData("0", 10)]
    [InlineData("-4", 10)]
    [InlineData("1001", 10)]
    [InlineData("2147483647", 10)]
    [InlineData("99999999999", 10)]
    [InlineData("many", 10)]
    public void EveryGateHasThreeDifferentAnswersAndAQuestionWhoseResultIsTheTrueOne(string? remote, int max)
    {
        if (remote is not null) RemoteMaxValue(remote);
        string? previous = null;
        // Twelve gates in a row under one setting, each destroyed before the next, so that a
        // repeated question or a gate flag left on would show.
        for (int round = 0; round < 12; round++)
        {
            var uni = Create();
            Assert.Equal(max, uni.maxValue);
            var answers = uni.Answers.ToArray();
            Assert.Equal(3, new System.Collections.Generic.HashSet<int>(answers).Count);
            // Beside a sum that uses most of 1..max (max 3 or 4) the wrong answers are the next numbers up.
            Assert.All(answers, a => Assert.InRange(a, 1, Math.Max(max, 5)));
            Assert.InRange(uni.TrueAnswer, 1, max);
            Assert.Contains(uni.TrueAnswer, answers);
            var buttons = uni.answers!.Transform;
            for (int k = 0; k < 3; k++)
                Assert.Equal(answers[k].ToString(CultureInfo.InvariantCulture), Text(buttons.GetChild(k).SceneObject));

            // The question must have the exact form of two numbers, a sign and "=?", with no
            // spaces, as in 3+4=?.
            var m = Regex.Match(Text(uni.question!), @"^(\d+)([+-])(\d+)=\?$");
            Assert.True(m.Success, Text(uni.question!));
            int first = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), second = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            int t = uni.TrueAnswer;
            // The sign follows the true answer. With max 10 the half is 5: a true answer of 7
            // needs an addition such as 3+4, and 4 needs a subtraction such as 9-5, whose first
            // number may go up to 10.
            if (max / 2 < t)
            {
                Assert.Equal("+", m.Groups[2].Value);
                Assert.InRange(first, 1, t - 1);
                Assert.Equal(t, first + second);
            }
            else
            {
                Assert.Equal("-", m.Groups[2].Value);
                Assert.InRange(first, t + 1, max);
                Assert.Equal(t, first - second);
            }
            // A child who taps a number it sees in the sum is not helped, and no gate asks what the one before did.
            Assert.All(answers, a => Assert.True(a == t || (a != first && a != second), $"{Text(uni.question!)} offers {a}"));
            Assert.NotEqual(previous, Text(uni.question!));
            previous = Text(uni.question!);
            Assert.True(gate.World.App!.isShowParentalGate);
            EngineObject.Destroy(uni.SceneObject);
            gate.Host.Step();
            Assert.False(gate.World.App!.isShowParentalGate);
        }
    }

    /// <summary>
    /// The third column is the one signal expected on the message bus; the event expected on the
    /// component is worked out from it below.
    /// </summary>
    [Theory]
    [InlineData("true", ParentalGateEvents.Success)]
    [InlineData("wrong", ParentalGateEvents.Reject)]
    [InlineData("close", ParentalGateEvents.Close)]
    public void TheFirstAnswerDecidesAndEndsTheGate(string which, string signal)
    {
        var uni = Create();
        string? outcome = null;
        uni.parentalGateSuccessEvent += _ => outcome += "success";
        uni.parentalGateRejectEvent += _ => outcome += "reject";
        uni.parentalGateCloseEvent += _ => outcome += "close";
        var button = GateWorld.Button(uni, which);
        // The rival button is one that would give a different result, so a second decision could
        // not pass unnoticed.
        var other = GateWorld.Button(uni, which == "true" ? "wrong" : "true");

        GateWorld.Tap(button);
        // Tapped before the host steps, while the first tap's clean-up may still be pending; it
        // must add neither an event nor a signal.
        GateWorld.Tap(other);
        gate.Host.Step();

        Assert.Equal(new[] { signal }, gate.Signals);
        // Cutting the prefix off the signal and lowering the rest gives the event's name. Outcomes
        // are appended, so two events would read "successreject" and fail.
        Assert.Equal(signal.Substring("vrl_pg".Length).ToLowerInvariant(), outcome);
        Assert.Null(GateWorld.Shown());
        Assert.Equal((VorlinAppUIViewMode)0, gate.Bits);
    }

    [Fact]
    public void AnOutOfRangeRemoteValueIsReportedOnce()
    {
        RemoteMaxValue("2147483647");
        var logged = new System.Collections.Generic.List<string>();
        // Keeps only warnings that quote the value, so other log output cannot change the count.
        void Keep(LogType type, string text, string _) { if (type == LogType.Warning && text.Contains("2147483647", StringComparison.Ordinal)) logged.Add(text); }
        EngineLog.MessageLogged += Keep;
        try
        {
            // Three gates meet the same bad value, yet one warning in total is expected.
            for (int i = 0; i < 3; i++) { EngineObject.Destroy(Create().SceneObject); gate.Host.Step(); }
        }
        finally { EngineLog.MessageLogged -= Keep; }
        Assert.Single(logged);
    }

    [Fact]
    public void ABlankAnswerNeverOpensTheGate()
    {
        var uni = Create();
        string? outcome = null;
        uni.parentalGateSuccessEvent += _ => outcome += "success";
        uni.parentalGateRejectEvent += _ => outcome += "reject";

        // Calls the answer method directly, since the three buttons carry numbers. A blank must
        // count as a wrong answer and not be ignored.
        uni.SelectAnswer("");
        gate.Host.Step();

        Assert.Equal("reject", outcome);
        Assert.Equal(new[] { ParentalGateEvents.Reject }, gate.Signals);
    }

    [Fact]
    public void OtherGesturesAreOffWhileTheGateIsShown()
    {
        var pan = new PanGestureRecognizer();
        GestureRecognizer.Register(pan);
        var uni = Create();
        Assert.False(pan.Enabled);
        EngineObject.Destroy(uni.SceneObject);
        gate.Host.Step();
        Assert.True(pan.Enabled);
        // The recognizer list is shared by the process, so the test takes its own entry out again.
        GestureRecognizer.Unregister(pan);
    }
}
