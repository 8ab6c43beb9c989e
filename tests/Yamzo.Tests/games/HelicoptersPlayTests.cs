using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri.Hints;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Runtime;
using Zoriri.Tests;

namespace Yamzo.Games.Tests;

/// <summary>The helicopter scene played headless with a finger held where the child flies it: four foods, one of each
/// colour, each fetched from the cloud and flown to its own colour's group; a wrong group first (heard, seen, and the
/// food stays on for another try); then three counting rounds, the sign's dots to the cloud with as many cherries (a
/// wrong cloud first); then the fanfares and the shell's end. And the hint hand for a child who waits, and what the
/// voice asks for in each part, in the child's language.</summary>
public sealed class HelicoptersPlayTests : IDisposable
{
    private static readonly string[] GroupNames = { "Palm2FoodGroup", "SubmarineFoodGroup", "WhaleFoodGroup", "UFOFoodGroup" };

    private readonly GameSceneWorld world = new("HELICOPTERS");

    private EngineTestHost host => world.Host;

    public void Dispose() => world.Dispose();

    private void Load() => world.Load();

    private static FsmComponent Machine(string fsmName) =>
        SceneObject.Find("Helicopter")!.GetComponents<FsmComponent>().Single(c => c.FsmName == fsmName);

    private static FsmComponent Game => Machine("Game");

    private static SceneObject Var(string name) => Game.Fsm!.Variables.Get<FsmSceneObject>(name)!.Value!;

    private static Transform Heli => SceneObject.Find("Helicopter")!.Transform;

    private static SceneObject Group(string name) => SceneObject.Find("Groups/" + name)!;

    private static SceneObject HandObject => SceneObject.Find("HelpHand/HAND")!;

    private static QC_HelpHandControl Hand => (QC_HelpHandControl)HandObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];

    private static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    private static bool Playing(string clip) => SoundActionKit.ControllerSources().Any(s => s.Clip is { } c && c.Name == clip);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void WaitForReady() => Assert.True(host.StepUntil(() => Game.ActiveStateName == "Ready", 1200) < 1200,
        $"the helicopter waits with its food (state {Game.ActiveStateName})");

    /// <summary>Holds the finger where the group stands (the camera zooms meanwhile, so it is aimed again each frame)
    /// until the helicopter is over it, then lets go; the helicopter coasts to a stop and the game looks where it is.</summary>
    private void FlyTo(SceneObject group)
    {
        var goal = group.Transform.Position;
        var hover = new Vector2(goal.X, MathF.Max(goal.Y, -420f));
        int frames = 0;
        for (; frames < 900 && Vector2.Distance(Flat(Heli.Position), hover) > 25f; frames++)
        {
            host.Script.Hold(Screen(goal), host.NextFrame, 1);
            host.Step();
        }
        Assert.True(frames < 900, $"the finger flew the helicopter to {group.Name}: it is at {Heli.Position}");
        Assert.True(host.StepUntil(() => Game.ActiveStateName != "Steer", 300) < 300, "let go, the helicopter coasts to a stop");
    }

    [Fact]
    public void FourFoodsAreFlownToTheirColoursThreeSignsToTheirCountsWrongAnswersAreHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Load();
        var delivered = new System.Collections.Generic.List<string>();
        for (int round = 0; round < 4; round++)
        {
            WaitForReady();
            var food = Var("food");
            var right = Var("right");
            Assert.DoesNotContain(food.Name, delivered);
            // The food hangs under the helicopter.
            host.Step(30);
            Assert.True(Vector2.Distance(Flat(food.Transform.Position), Flat(Heli.Position) + new Vector2(0f, -200f)) < 5f, "the food hangs under the helicopter");

            if (round == 0)
            {
                var wrong = Group(GroupNames.First(n => n != right.Name));
                FlyTo(wrong);
                Assert.True(host.StepUntil(() => Game.ActiveStateName == "Wrong", 60) < 60, "a group of another colour answers");
                host.Step(4);
                Assert.True(Playing("wrong"), "the wrong group is heard");
                Assert.NotEqual(0f, TiltOf(wrong.Transform));
                Assert.True(host.StepUntil(() => Game.ActiveStateName == "Ready", 120) < 120, "the child tries again");
                Assert.Equal(0f, TiltOf(wrong.Transform));
                Assert.Same(food, Var("food"));
                Assert.False(food.Transform.Parent == wrong.Transform, "the food stays on the helicopter");
            }

            FlyTo(right);
            Assert.True(host.StepUntil(() => Game.ActiveStateName == "Right", 60) < 60, "the food's own colour answers");
            host.Step(2);
            Assert.True(Playing("right"), "the right group is heard");
            Assert.True(host.StepUntil(() => food.Transform.Parent == right.Transform, 600) < 600, "the food is carried down onto its group");
            Assert.True(Vector2.Distance(Flat(food.Transform.Position), Flat(right.Transform.Find("Slot")!.Position)) < 200f, "the food landed on its slot");
            delivered.Add(food.Name);
        }

        Assert.Equal(new[] { "BANANA", "BLUEBERRY", "CUCUMBER", "RASPBERRY" }, delivered.OrderBy(n => n, StringComparer.Ordinal));

        var asked = new System.Collections.Generic.List<int>();
        for (int round = 0; round < 3; round++)
        {
            WaitForReady();
            int count = Game.Fsm!.Variables.GetFsmInt("count").Value;
            asked.Add(count);
            var dots = Enumerable.Range(1, 3).Count(i => SceneObject.Find("Helicopter/Sign")!.Transform.Find($"Dot{i}")!.SceneObject.ActiveInHierarchy);
            Assert.Equal(count, dots);
            var clouds = Enumerable.Range(0, 3).Select(i => SceneObject.Find("Counts")!.Transform.GetChild(i).SceneObject).ToArray();
            var right = clouds.Single(c => c.Transform.ChildCount == count);
            Assert.Same(right, Var("right"));
            if (round == 0)
            {
                var wrong = clouds.First(c => c != right);
                FlyTo(wrong);
                Assert.True(host.StepUntil(() => Game.ActiveStateName == "Wrong", 60) < 60, $"a cloud of {wrong.Transform.ChildCount} cherries answers");
                host.Step(4);
                Assert.True(Playing("wrong"), "the wrong cloud is heard");
                Assert.NotEqual(0f, TiltOf(wrong.Transform));
                Assert.True(host.StepUntil(() => Game.ActiveStateName == "Ready", 120) < 120, "the child tries again");
                Assert.Equal(count, Game.Fsm!.Variables.GetFsmInt("count").Value);
            }
            FlyTo(right);
            Assert.True(host.StepUntil(() => Game.ActiveStateName == "CountRight", 60) < 60, "as many cherries as dots answers");
            host.Step(2);
            Assert.True(Playing("right"), "the right cloud is heard");
        }
        Assert.Equal(new[] { 1, 2, 3 }, asked.OrderBy(n => n));

        Assert.True(host.StepUntil(() => Game.ActiveStateName == "Cheer", 300) < 300, "the fanfares start");
        Assert.False(Hand._moveInProcess, "no hint over the fanfares");
        // Nothing is left parked over the last cloud: the helicopter has flown out of the view with its sign.
        var seen = Camera.Main!.WorldToViewportPoint(Heli.Position);
        Assert.False(seen.X is > -0.1f and < 1.1f && seen.Y is > -0.1f and < 1.1f, $"the helicopter is still in view at {Heli.Position}");
        Assert.False(Heli.Find("Sign")!.SceneObject.ActiveInHierarchy, "the sign went with it");
        Assert.True(host.StepUntil(() => ended > 0, 2400) < 2400, "the fanfares end and the shell hears it");
        Assert.Equal("Done", Game.ActiveStateName);
        Assert.Equal(1, ended);
    }

    /// <summary>A child presses on a food still waiting on the cloud, not on the helicopter, and drags it to its colour:
    /// the helicopter hands its own food back to the cloud, takes that one and flies it, and that one is checked (and
    /// delivered). Dragged to another colour, it is that food that is wrong.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFoodTheChildDragsOffTheCloudIsTheFoodFlownAndChecked(bool toItsColour)
    {
        Load();
        WaitForReady();
        host.Step(30);
        var carried = Var("food");
        var home = Game.Fsm!.Variables.GetFsmVector3("foodHome").Value;
        string[] foods = { "CUCUMBER", "BANANA", "BLUEBERRY", "RASPBERRY" };
        int taken = Array.FindIndex(foods, n => n != carried.Name);
        var food = SceneObject.Find("FoodsHome/Foods/" + foods[taken])!;
        var own = Group(GroupNames[taken]);
        var goal = toItsColour ? own : Group(GroupNames[(taken + 1) % 4]);

        host.Script.Hold(Screen(food.Transform.Position), host.NextFrame, 4);
        host.Step(4);
        FlyTo(goal);
        Assert.Same(food, Var("food"));
        Assert.True(Vector2.Distance(Flat(carried.Transform.Position), Flat(home)) < 5f, $"{carried.Name} went back to its place on the cloud: it is at {carried.Transform.Position}, its place {home}");
        if (toItsColour)
        {
            Assert.True(host.StepUntil(() => Game.ActiveStateName == "Right", 60) < 60, $"{food.Name} at its own colour answers right (state {Game.ActiveStateName})");
            Assert.True(host.StepUntil(() => food.Transform.Parent == own.Transform, 600) < 600, $"{food.Name} is carried down onto {own.Name}");
        }
        else
        {
            Assert.True(host.StepUntil(() => Game.ActiveStateName == "Wrong", 60) < 60, $"{food.Name} at {goal.Name} answers wrong (state {Game.ActiveStateName})");
            Assert.True(host.StepUntil(() => Game.ActiveStateName == "Ready", 120) < 120, "the child tries again");
            Assert.Same(food, Var("food"));
            host.Step(30);
            Assert.True(Vector2.Distance(Flat(food.Transform.Position), Flat(Heli.Position) + new Vector2(0f, -200f)) < 5f, $"{food.Name} hangs under the helicopter");
        }
        Assert.False(carried.Transform.Parent == own.Transform || carried.Transform.Parent == goal.Transform, $"{carried.Name} stays on the cloud");
    }

    /// <summary>Said as the part begins and again when the hand comes to show the way to a child who has waited a while:
    /// in the colour rounds, to fly each food to its colour; in the counting rounds, the number of the sign's dots, and
    /// not the colours' instruction.</summary>
    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    [InlineData(VorlinAppUILang.zh)]
    public void TheVoiceAsksForTheColoursWhileFoodsAreFlownAndSaysTheSignsNumberInEachCountingRound(VorlinAppUILang lang)
    {
        using var voices = new VoiceLog(lang);
        string colours = voices.Prompt("FLY_THE_YAMZIES_TO_THEIR_COLOUR");
        Load();
        WaitForReady();
        Assert.True(world.Until(() => voices.Count(colours) == 1, 600), $"the colours' instruction at the start; heard: {voices.Said()}");
        WaitingChild.HearsItAgainAfterAWhile(world.Until, () => voices.Count(colours), voices.StartedAt(colours), Hand.GetProces, () => voices.Said(), "the colours' instruction");

        for (int round = 0; round < 4; round++)
        {
            WaitForReady();
            var food = Var("food");
            var right = Var("right");
            FlyTo(right);
            Assert.True(world.Until(() => food.Transform.Parent == right.Transform, 900), $"{food.Name} is carried down onto its group");
        }

        int counting = voices.All.Count;
        for (int round = 0; round < 3; round++)
        {
            WaitForReady();
            int count = Game.Fsm!.Variables.GetFsmInt("count").Value;
            string number = voices.Number(count);
            Assert.True(world.Until(() => voices.Count(number, counting) == 1, 900), $"{count} is said as its sign shows; heard: {voices.Said(counting)}");
            if (round == 0)
            {
                WaitingChild.HearsItAgainAfterAWhile(world.Until, () => voices.Count(number, counting), voices.StartedAt(number), Hand.GetProces, () => voices.Said(counting), $"{count}");
            }
            FlyTo(Var("right"));
            Assert.True(world.Until(() => Game.ActiveStateName == "CountRight", 60), "as many cherries as dots answers");
        }
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        Assert.True(voices.Count(colours, counting) == 0, $"nothing of the colours while counting; heard: {voices.Said(counting)}");
    }

    private static float TiltOf(Transform t)
    {
        float z = t.EulerAngles.Z % 360f;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandPressOnTheHelicopterAndGoToTheFoodsColourAndATouchTakesItAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Load();
        WaitForReady();
        var readyAt = DesktopClock.Now;
        Assert.False(HandAlpha > 0f, "no hint while the helicopter fetched the food");

        // A fresh scene is in mode 0: the first hint comes 4 s after the helicopter waits, not before.
        host.StepUntil(() => HandAlpha > 0f, 600);
        Assert.InRange((DesktopClock.Now - readyAt).TotalSeconds, 4.0, 4.1);
        Assert.Equal(Flat(SceneObject.Find("Helicopter/Grip")!.Transform.Position), Flat(HandObject.Transform.Position));
        Assert.True(host.StepUntil(() => Hand.Moving, 120) < 120, "the hand sets off");
        host.StepUntil(() => !Hand.Moving, 600);
        var right = Var("right").Transform.Position;
        Assert.True(Vector2.Distance(Flat(HandObject.Transform.Position), Flat(right)) < 60f,
            $"the hand went to {Var("right").Name}: it is at {HandObject.Transform.Position}");

        // The child touches: the hand is gone at once and the helicopter flies.
        host.Script.Hold(Screen(new Vector3(0f, 0f, 0f)), host.NextFrame, 3);
        host.Step(3);
        Assert.True(host.StepUntil(() => Game.ActiveStateName == "Steer", 6) < 6, $"the helicopter flies (state {Game.ActiveStateName})");
        Assert.Equal(0f, HandAlpha);
        Assert.False(Hand._moveInProcess);
    }
}
