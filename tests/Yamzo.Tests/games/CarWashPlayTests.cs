using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The car wash played headless by a scripted finger at the mud's screen positions: three dirty vehicles drive in
/// one after another, each with a wash tool from the machine; the finger rubs along each splat until it pops away and
/// the bar fills; the clean vehicle drives off; then the fanfares and the shell's end. There is no wrong answer in
/// washing: rubbing beside the mud does nothing and the game goes on. A child who waits sees the hand rub the mud.</summary>
public sealed class CarWashPlayTests : IDisposable
{
    private static readonly string[] Vehicles = { "RED_CAR", "PINK_CAR", "YELLOW_CAR", "BLUE_CAR", "VIOLET_CAR", "BULDOSER", "YELLOW_BIKE" };

    private readonly GameSceneWorld world = new("CAR_WASH");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static FsmVariables Vars => Game.Fsm!.Variables;

    private static SceneObject Var(string name) => Vars.GetFsmSceneObject(name).Value!;

    private static SceneObject Splat(int i) => Var("m" + i);

    private static YZ4_PipeSystem LineOf(SceneObject splat) => splat.Transform.Find("Line")!.GetComponent<YZ4_PipeSystem>()!;

    private static string MudState(SceneObject splat) => splat.GetComponent<FsmComponent>()!.ActiveStateName;

    private static float Progress(int i) => FsmVariables.Global.GetFsmFloat("QC/WASH/Progress" + i).Value;

    private static float BarWidth => SceneObject.Find("Bar/Fill")!.Transform.LocalScale.X;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void WaitForWashing()
    {
        Assert.True(world.Until(() => Game.ActiveStateName == "Wash", 900), $"a vehicle stands ready to be washed (now {Game.ActiveStateName})");
        world.Host.Step(10);
    }

    // A pixel of a 720-pixel-high window, in scene units (the view is 1536 high).
    private const float Px = 1536f / 720f;

    /// <summary>One rubbing gesture of a child's finger over a point: a rub to and fro of 45 pixels each way, sideways or
    /// up and down, or a small circle, always over the same spot.</summary>
    private static List<Vector3> Gesture(string way, Vector3 at)
    {
        var points = new List<Vector3> { at };
        for (int k = 0; k < 2; k++)
            points.AddRange(way switch
            {
                "to and fro" => new[] { at + new Vector3(45 * Px / 2, 0, 0) * (k % 2 == 0 ? 1 : -1) },
                "up and down" => new[] { at + new Vector3(0, 45 * Px / 2, 0) * (k % 2 == 0 ? 1 : -1) },
                _ => Enumerable.Range(1 + k * 6, 6).Select(j => at + new Vector3(MathF.Sin(j * MathF.PI / 6), MathF.Cos(j * MathF.PI / 6), 0) * 22 * Px),
            });
        return points;
    }

    /// <summary>Each splat is rubbed where it lies, the same gesture over and over on one spot, as a small child rubs:
    /// whatever way the finger goes, the foam only ever runs on, and each splat is clean within a few seconds.</summary>
    [Theory]
    [InlineData("to and fro", 11)]
    [InlineData("up and down", 5)]
    [InlineData("circles", 11)]
    [InlineData("circles", 2)]
    public void ThreeVehiclesAreScrubbedCleanRubbingBesideTheMudDoesNothingAndTheFanfaresEndTheGame(string way, int seed)
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(seed);
        world.Load();
        float rubbing = 0f;
        var washed = new List<string>();

        for (int round = 0; round < 3; round++)
        {
            WaitForWashing();
            var car = Var("car");
            Assert.Contains(car.Name, Vehicles);
            Assert.DoesNotContain(car.Name, washed);
            Assert.True(Vector2.Distance(Flat(car.Transform.Position), Flat(SceneObject.Find("CarEnd")!.Transform.Position)) < 1f, "the vehicle stopped at its end mark");
            // The tool of the round shows, and one control lights on the machine.
            Assert.True(Var("tool").ActiveInHierarchy, "the wash tool of the round shows");
            var controls = SceneObject.Find("Machine/Controls")!.Transform;
            Assert.Single(Enumerable.Range(0, controls.ChildCount), k => controls.GetChild(k).SceneObject.ActiveSelf);
            // Three splats are on the vehicle, dirty, each with its line of foam awake.
            for (int i = 0; i < 3; i++)
            {
                Assert.True(Splat(i).Transform.IsChildOf(car.Transform), $"splat {i} is on the {car.Name}");
                Assert.Equal("Dirty", MudState(Splat(i)));
                Assert.Equal(1f, Splat(i).GetComponent<MeshRenderer>()!.Material.Color.A);
                Assert.True(LineOf(Splat(i)).ManualFlow, $"splat {i}'s foam waits for the finger");
            }
            Assert.InRange(BarWidth, 0f, 1f);               // only the foam's first drops before the finger

            if (round == 0)
            {
                // Rubbing beside the mud: nothing moves, nothing is heard, and the game waits on.
                var before = Enumerable.Range(0, 3).Select(Progress).ToArray();
                bool swished = false;
                world.Finger(new[] { new Vector3(1300, 300, 0), new Vector3(1500, 330, 0), new Vector3(1300, 360, 0), new Vector3(1500, 390, 0) },
                    8f, () => swished |= GameSceneWorld.Playing("scrub"));
                world.Host.Step(60);
                Assert.False(swished, "rubbing beside the mud is not heard as washing");
                Assert.Equal(before, Enumerable.Range(0, 3).Select(Progress).ToArray());
                Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("Dirty", MudState(Splat(i))));
                Assert.Equal("Wash", Game.ActiveStateName);
            }

            float bar = BarWidth;
            bool chimed = false;
            for (int i = 0; i < 3; i++)
            {
                var splat = Splat(i);
                bool swished = false;
                var lines = Enumerable.Range(0, 3).Select(k => LineOf(Splat(k))).ToArray();
                float[] last = lines.Select(l => l.PipeProgress).ToArray();
                void EachFrame()
                {
                    swished |= GameSceneWorld.Playing("scrub");
                    chimed |= GameSceneWorld.Playing("clean");
                    for (int k = 0; k < 3; k++)
                    {
                        float now = lines[k].PipeProgress;
                        Assert.True(now >= last[k], $"rubbing {way} drew splat {k}'s foam back from {last[k]} to {now}");
                        last[k] = now;
                    }
                }
                float started = Time.Now;
                // A rub of about half a second a gesture, at some 250 pixels a second.
                for (int gestures = 0; MudState(splat) is "Dirty" or "Swish" && gestures < 40; gestures++)
                    world.Finger(Gesture(way, splat.Transform.Position), 4.2f * Px, EachFrame);
                Assert.True(swished, "a finger on the mud swishes");
                Assert.True(world.Until(() => MudState(splat) == "Washed", 120), $"splat {i} pops away rubbed {way} (it is {MudState(splat)}, at {Progress(i)} %)");
                rubbing += Time.Now - started;
                Assert.Equal(100f, Progress(i), 2);
                Assert.Equal(0f, splat.GetComponent<MeshRenderer>()!.Material.Color.A);
                Assert.False(splat.Transform.Find("Line")!.SceneObject.ActiveSelf, $"splat {i}'s foam went with it");
                // A rub picks up foam wherever it passes, so the next splat may already be partly washed: the bar grows
                // with every splat washed, by up to a third.
                Assert.True(BarWidth > bar, $"the bar fills more (from {bar} to {BarWidth})");
                bar = BarWidth;
            }

            // The last splat may pop while the finger still rubs: the chime is then heard during the rub.
            Assert.True(chimed || world.Until(() => GameSceneWorld.Playing("clean"), 30), $"the clean vehicle is heard (now {Game.ActiveStateName})");
            Assert.True(world.Until(() => car.Transform.Position.X < -1500f, 300), "the clean vehicle drives off");
            washed.Add(car.Name);
        }

        Assert.True(rubbing < 60f, $"nine splats rubbed {way} took {rubbing} s");
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        world.FanfaresEndTheGame(() => ended);
        Assert.Equal(3, washed.Distinct().Count());
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandRubTheFirstSplatAndAFingerOnTheMudTakesItAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(4);
        world.Load();
        WaitForWashing();
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
        var from = Splat(0).Transform.Find("From")!;
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 400), "the hint hand shows itself");
        Assert.True(Vector2.Distance(Flat(from.Position), Flat(GameSceneWorld.HandObject.Transform.Position)) < 1f,
            $"the hand starts at the first splat's line {from.Position}, it is at {GameSceneWorld.HandObject.Transform.Position}");
        // The hand rubs towards the splat's other end.
        var to = Splat(0).Transform.Find("To")!.Position;
        float start = Vector2.Distance(Flat(from.Position), Flat(to));
        Assert.True(world.Until(() => Vector2.Distance(Flat(GameSceneWorld.HandObject.Transform.Position), Flat(to)) < start / 2f, 240), "the hand moves along the splat");

        world.TapAt(Splat(1).Transform.Position);
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha == 0f, 60), "a finger on the mud takes the hand away");
        world.Host.StepSeconds(6f);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
        Assert.Equal("Wash", Game.ActiveStateName);
    }
}
