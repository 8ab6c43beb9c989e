using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri.Hints;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The lift game played headless with the shipped content, in English and Turkish: in each of its three tasks
/// the child taps weights under the lift's display; the chosen weight lands on the right pan, the scale tilts, the sign
/// lights up and the comparison is spoken in the language's word order. A wrong weight is heard and seen (a red sign,
/// a boing, the food shakes) and comes back; the fitting one lights the sign green, and after the third task the
/// fanfares fly and their end reaches the shell. A child who waits sees the hint hand carry the weight that fits to the
/// pan, and doing as it shows puts that weight on the pan. In the child's language the instruction comes first, then each
/// task's food number, each comparison and the praise for a right weight, one after another, none cut off.</summary>
public sealed class FunnyElevatorPlayTests : ShippedGameTest
{
    private readonly List<string> heard = new();

    public FunnyElevatorPlayTests() : base("FUNNY_ELEVATOR") { }


    private static int Int(string name) => Game.Fsm!.Variables.GetFsmInt(name).Value;

    private static string Text(string path) => SceneObject.Find(path)!.GetComponent<TextMesh>()!.Text;

    // Found once: a weight on the pan is no longer under "Root/Weights".
    private SceneObject[] weights = Array.Empty<SceneObject>();

    private SceneObject Weight(int i) => weights[i];

    private static readonly Vector3[] Home = { new(-300f, -270f, 0f), new(0f, -270f, 0f), new(300f, -270f, 0f) };

    /// <summary>Opens the game in the language; with <paramref name="spoken"/> its voice prompts speak and all it says is heard.</summary>
    private HeardVoices? Start(VorlinAppUILang lang, bool spoken = false)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        FsmVariables.Global.GetOrAdd<FsmString>("Roror/GameLang").Value = lang.ToString();
        var voices = spoken ? HeardVoices.Speaking(lang) : null;
        SceneManager.LoadScene("FUNNY_ELEVATOR");
        host.Step(3);
        weights = Enumerable.Range(0, 3).Select(i => SceneObject.Find("Root/Weights/W" + i)!).ToArray();
        return voices;
    }

    /// <summary>Steps a frame, noting every clip that begins to be heard.</summary>
    private void StepListening()
    {
        var now = AudioController.Instance.SceneObject.GetComponents<AudioSource>().Where(s => s.IsPlaying && s.Clip.IsAlive()).Select(s => s.Clip!.Name);
        foreach (var name in now)
            if (!playingBefore.Contains(name)) heard.Add(name);
        playingBefore = now.ToHashSet();
        host.Step();
    }

    private HashSet<string> playingBefore = new();

    private bool StepListeningUntil(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            StepListening();
        }
        return done();
    }

    /// <summary>A finger on the weight where it stands, held a few frames.</summary>
    private void Tap(SceneObject weight)
    {
        var p = Camera.Main!.WorldToScreenPoint(weight.Transform.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 4);
        for (int i = 0; i < 5; i++) StepListening();
    }

    /// <summary>The three words of the comparison in the language's order, as the clips name them.</summary>
    private static string[] Sentence(VorlinAppUILang lang, int food, int weight)
    {
        string a = food.ToString(CultureInfo.InvariantCulture), b = weight.ToString(CultureInfo.InvariantCulture);
        string cmp = food > weight ? "more than" : food < weight ? "less than" : "equal to";
        if (lang != VorlinAppUILang.tr || food == weight) return new[] { a, cmp, b };
        return new[] { a, Zoriri.GameActions.Lift.QC_LIFT_BuildCompareString.TurkishForms[weight - 1], cmp };
    }

    private static bool Fits(int stage, int food, int weight) => stage switch { 1 => weight < food, 2 => weight == food, _ => weight > food };

    private static SceneObject HandObject => SceneObject.Find("Root/HelpHand/HAND")!;

    private static QC_HelpHandControl Hand => (QC_HelpHandControl)HandObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];

    private static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    private static float BeamAngle()
    {
        float z = SceneObject.Find("Root/Scale/Beam")!.Transform.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>Taps the weight and follows it through the weighing to the spoken sentence; returns the lit sign.</summary>
    private SceneObject Weigh(VorlinAppUILang lang, int index, int food, int value)
    {
        heard.Clear();
        Tap(Weight(index));
        Assert.True(StepListeningUntil(() => Game.ActiveStateName == "Speak", 120), $"weighing, in {Game.ActiveStateName}");
        // It stands on the right pan now and rides with it.
        Assert.Same(SceneObject.Find("Root/Scale/RightPan/Slot"), Weight(index).Transform.Parent!.SceneObject);
        Assert.True(StepListeningUntil(() => Game.ActiveStateName is "Right" or "Wrong", 600), $"speaking, in {Game.ActiveStateName}");
        var words = Sentence(lang, food, value);
        var spoken = heard.Where(words.Contains).ToArray();
        Assert.Equal(words, spoken);
        var lit = Assert.Single(SceneObject.Find("Root/Scale/Znaki")!.Transform.Children, c => c.SceneObject.ActiveSelf).SceneObject;
        Assert.Equal(food > value ? ">" : food < value ? "<" : "=", lit.Name);
        return lit;
    }

    [Theory]
    [InlineData(VorlinAppUILang.en, true)]
    [InlineData(VorlinAppUILang.ru, true)]
    [InlineData(VorlinAppUILang.tr, true)] // its numbers carry suffixes of their own
    public void EveryTaskIsSolvedAfterAWrongWeightIsHeardAndSeenAndTheFanfaresEndTheGame(VorlinAppUILang lang, bool prompted)
    {
        const string instruction = nameof(Common.Scripts.Modules.VoicePrompts.Scripts.AudioClipNames.TAP_THE_WEIGHT_THAT_MAKES_IT_TRUE);
        var voices = Start(lang, spoken: true)!;
        var said = new List<string>();
        if (prompted) said.Add(instruction);
        var stages = new List<int>();
        for (int task = 0; task < 3; task++)
        {
            Assert.True(StepListeningUntil(() => Game.ActiveStateName == "Play", 600), $"task {task} in {Game.ActiveStateName}");
            Assert.Equal(task, Int("task"));
            int food = Int("food"), stage = Int("stage");
            stages.Add(stage);
            var values = new[] { Int("w0"), Int("w1"), Int("w2") };
            // What the child sees: the wanted sign on the display, the food's number, the weights' numbers.
            Assert.Equal(stage switch { 1 => ">", 2 => "=", _ => "<" }, Text("Root/Goal/Sign"));
            Assert.Equal(food.ToString(CultureInfo.InvariantCulture), Text("Root/Scale/LeftPan/Badge/Label"));
            Assert.Equal(values.Select(v => v.ToString(CultureInfo.InvariantCulture)), Enumerable.Range(0, 3).Select(i => Weight(i).Transform.Find("Label")!.SceneObject.GetComponent<TextMesh>()!.Text));
            Assert.True(SceneObject.Find($"Root/Scale/LeftPan/Food/F{task}")!.ActiveSelf, "the task's food is on the left pan");
            int right = Array.FindIndex(values, v => Fits(stage, food, v));
            int wrong = Array.FindIndex(values, v => !Fits(stage, food, v));
            Assert.True(right >= 0 && wrong >= 0, $"task {task}: food {food}, stage {stage}, weights {string.Join(",", values)}");
            said.Add(food.ToString(CultureInfo.InvariantCulture));

            if (task == 0)
            {
                // The child waits: the hint hand starts at the weight that fits.
                Assert.True(host.StepUntil(() => HandAlpha > 0f, 900) < 900, "the hint hand shows a waiting child the way");
                Assert.Same(Weight(right), FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value);
                if (prompted)
                {
                    // Waiting on, it hears the instruction again with the hand.
                    WaitingChild.HearsItAgainAfterAWhile(StepListeningUntil, () => voices.Times(instruction), voices.All.Last(h => h.Name == instruction).Start,
                        () => Hand._moveInProcess, () => string.Join(", ", voices.VoiceNames), "the instruction");
                    said.Add(instruction);
                }
            }
            if (task < 2)
            {
                // A wrong weight: a red sign, a boing and the food shaking; the weight comes back and the task stays.
                var sign = Weigh(lang, wrong, food, values[wrong]);
                said.AddRange(Sentence(lang, food, values[wrong]));
                Assert.Equal(new Color(1f, 0f, 0f, 1f), sign.GetComponent<TextMesh>()!.Color);
                Assert.Equal("Wrong", Game.ActiveStateName);
                Assert.False(Hand._moveInProcess, "the hand went away when the child acted");
                StepListening();
                Assert.Contains("bad", heard);
                Assert.True(StepListeningUntil(() => Game.ActiveStateName == "Play", 600), $"back to the task, in {Game.ActiveStateName}");
                Assert.Equal(task, Int("task"));
                Assert.False(sign.ActiveSelf, "the red sign is gone");
                host.StepUntil(() => Vector3.Distance(Weight(wrong).Transform.Position, Home[wrong]) < 1f, 120);
                Assert.True(Vector3.Distance(Weight(wrong).Transform.Position, Home[wrong]) < 1f, $"the weight is back home: {Weight(wrong).Transform.Position}");
            }

            var green = Weigh(lang, right, food, values[right]);
            said.AddRange(Sentence(lang, food, values[right]));
            if (prompted) said.Add("praise");
            Assert.Equal(new Color(0f, 1f, 0f, 1f), green.GetComponent<TextMesh>()!.Color);
            Assert.Equal("Right", Game.ActiveStateName);
            StepListening();
            Assert.Contains("good", heard);
            // The scale tilts the wanted way: left down for ">", level for "=", left up for "<".
            host.Step(60);
            Assert.Equal(stage switch { 1 => 10f, 2 => 0f, _ => -10f }, BeamAngle(), 1);
        }

        Assert.Equal(new[] { 1, 2, 3 }, stages.OrderBy(s => s));
        Assert.Equal(said, voices.Said(HeardVoices.Praises));
        voices.NothingSaidOverAnotherOrCutOff();
        Assert.True(host.StepUntil(() => Game.ActiveStateName == "Fanfares", 600) < 600, $"fanfares, in {Game.ActiveStateName}");
        host.StepUntil(() => fanfaresDone == 1, 3000);
        Assert.Equal(1, fanfaresDone);
        Assert.Equal("Done", Game.ActiveStateName);
    }

    [Fact]
    public void AWaitingChildSeesTheHandGoFromTheFittingWeightToThePanAndATapTakesItAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Start(VorlinAppUILang.en);
        host.StepUntil(() => Game.ActiveStateName == "Play", 600);
        int food = Int("food"), stage = Int("stage");
        var values = new[] { Int("w0"), Int("w1"), Int("w2") };
        int right = Array.FindIndex(values, v => Fits(stage, food, v));
        host.StepUntil(() => HandAlpha > 0f, 900);
        Assert.True(HandAlpha > 0f, "the hand comes");
        Assert.True(Vector2.Distance(Flat(Weight(right).Transform.Position), Flat(HandObject.Transform.Position)) < 30f, $"the hand starts at {HandObject.Transform.Position}");
        Assert.True(host.StepUntil(() => Hand.Moving, 120) < 120, "the hand sets off");
        host.StepUntil(() => !Hand.Moving, 300);
        var pan = Flat(SceneObject.Find("Root/Scale/RightPan/Slot")!.Transform.Position);
        Assert.True(Vector2.Distance(pan, Flat(HandObject.Transform.Position)) < 30f, $"the hand ends at {HandObject.Transform.Position}, the pan is at {pan}");
        Tap(Weight(right));
        Assert.Equal(0f, HandAlpha);
        Assert.False(Hand._moveInProcess);
    }

    /// <summary>A finger pressed at <paramref name="from"/> for three frames, moved to <paramref name="to"/> about 12 units a
    /// frame, held there three frames and lifted.</summary>
    private void Drag(Vector3 from, Vector3 to)
    {
        static Vector2 Screen(Vector3 w) { var p = Camera.Main!.WorldToScreenPoint(w); return new Vector2(p.X, p.Y); }
        int frame = host.NextFrame;
        host.Script.Hold(Screen(from), frame, 3);
        frame += 3;
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / 12f));
        for (int k = 1; k <= steps; k++, frame++) host.Script.Hold(Screen(Vector3.Lerp(from, to, k / (float)steps)), frame, 1);
        host.Script.Hold(Screen(to), frame, 3);
        for (int n = frame + 3 - host.NextFrame + 2; n > 0; n--) StepListening();
    }

    [Fact]
    public void AChildWhoCopiesTheHintHandCarriesTheFittingWeightOntoThePanAndACarryElsewhereGoesBack()
    {
        Start(VorlinAppUILang.en);
        Assert.True(host.StepUntil(() => Game.ActiveStateName == "Play", 600) < 600, "the child's turn");
        int food = Int("food"), stage = Int("stage");
        var values = new[] { Int("w0"), Int("w1"), Int("w2") };
        int right = Array.FindIndex(values, v => Fits(stage, food, v));

        // Carried off to the middle of the hall and let go there: it goes back to its place, nothing is chosen.
        Drag(Home[right], new Vector3(0f, 0f, 0f));
        Assert.True(host.StepUntil(() => Vector3.Distance(Weight(right).Transform.Position, Home[right]) < 1f, 120) < 120,
            $"the weight goes back to its place, it is at {Weight(right).Transform.Position}");
        Assert.Equal("Play", Game.ActiveStateName);

        // The child waits for the hand and does what it shows: from the weight that fits to the right pan.
        Assert.True(host.StepUntil(() => HandAlpha > 0f, 1500) < 1500, "the hint hand comes");
        var from = HandObject.Transform.Position with { Z = 0f };
        Assert.True(host.StepUntil(() => Hand.Moving, 240) < 240, "the hand sets off");
        host.StepUntil(() => !Hand.Moving, 300);
        var to = HandObject.Transform.Position with { Z = 0f };
        Assert.True(to.Y > from.Y + 200f, $"the hand carries the weight up to the pan, from {from} to {to}");
        Drag(from, to);
        Assert.True(StepListeningUntil(() => Game.ActiveStateName is "Weigh" or "Speak", 120), $"the weight is weighed, in {Game.ActiveStateName}");
        Assert.Same(SceneObject.Find("Root/Scale/RightPan/Slot"), Weight(right).Transform.Parent!.SceneObject);
        Assert.True(StepListeningUntil(() => Game.ActiveStateName == "Right", 600), $"it is the right one, in {Game.ActiveStateName}");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
