using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The barn hide-and-seek game played headless with the shipped content: in each of its three rounds the cart
/// shows the food to find with its number, foods look out from behind the hiding places, and the child taps each food to
/// find while it looks out; it drops into the cart. In the second round a food that is not wanted is tapped first: it
/// boings, shakes its head and hides again, and the round goes on. After the third round the fanfares fly and their end
/// reaches the shell. A child who waits sees the hint hand carry a food to find from its hiding place to the cart; the food
/// it shows stays out, and carrying it to the cart as the hand does puts it there.</summary>
public sealed class AmbarScPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("AMBAR_SC");
    private int fanfaresDone;

    public AmbarScPlayTests() => FanfaresDoneListener.OnFanfaresDone += CountFanfaresDone;

    public void Dispose()
    {
        FanfaresDoneListener.OnFanfaresDone -= CountFanfaresDone;
        world.Dispose();
    }

    private void CountFanfaresDone() => fanfaresDone++;

    private static FsmComponent Game => GameSceneWorld.Game;

    private static int Int(string name) => Game.Fsm!.Variables.GetFsmInt(name).Value;

    private static Transform Group(int round, string name) => SceneObject.Find($"Barn/R{round}/{name}")!.Transform;

    /// <summary>The foods hiding behind the places of a group of the round.</summary>
    private static List<SceneObject> Foods(int round, string group)
    {
        var g = Group(round, group);
        return Enumerable.Range(0, g.ChildCount).Select(i => g.GetChild(i)).Where(p => p.ChildCount > 0).Select(p => p.GetChild(0).SceneObject).ToList();
    }

    private static string HideState(SceneObject food) => food.GetComponent<FsmComponent>()!.ActiveStateName;

    /// <summary>Waits until one of the foods looks out, and taps it; which one.</summary>
    private SceneObject TapWhenOut(IReadOnlyList<SceneObject> foods)
    {
        SceneObject? seen = null;
        Assert.True(world.Until(() => (seen = foods.FirstOrDefault(f => HideState(f) == "Out")) is not null, 900), "no food looked out");
        world.TapAt(seen!.Transform.Position);
        return seen!;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(23)]
    public void EveryRoundsFoodsAreFoundAfterAWrongFoodIsHeardAndSeenAndTheFanfaresEndTheGame(int seed)
    {
        // Different draws of the copy table, the colours and the hiding places.
        Engine.Random.InitState(seed);
        world.Load();
        for (int round = 1; round <= 3; round++)
        {
            Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"round {round} in {Game.ActiveStateName}");
            Assert.Equal(round, FsmVariables.Global.GetFsmInt("QH/AMB/LevelNum").Value);
            var right = Foods(round, "Right");
            int toFind = Int("toFind");
            Assert.Equal(right.Count, toFind);
            // The cart shows one of each food to find with its number.
            var samples = SceneObject.Find($"Cart/S{round}")!.Transform;
            Assert.Equal(round == 3 ? 2 : 1, samples.ChildCount);
            for (int s = 0; s < samples.ChildCount; s++)
            {
                var sample = samples.GetChild(s).SceneObject;
                Assert.True(sample.ActiveSelf);
                int count = right.Count(f => f.Name == sample.Name);
                Assert.Equal(count.ToString(CultureInfo.InvariantCulture), SceneObject.Find($"Cart/Num{s}/Label")!.GetComponent<TextMesh>()!.Text);
            }
            var wrong = Foods(round, "Wrong");
            Assert.Equal(round == 2, wrong.Count > 0);
            Assert.DoesNotContain(wrong, w => right.Any(r => r.Name == w.Name));

            if (round == 1)
            {
                // The child waits: the hint hand comes to a hiding place with a food to find.
                Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 1200), "the hint hand shows a waiting child the way");
                var from = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value;
                Assert.Same(Group(1, "Right"), from!.Transform.Parent!.Parent);
                Assert.Contains(from, right);
            }
            if (round == 2)
            {
                // Not wanted: a boing and a shake; it hides again and nothing is counted.
                var miss = TapWhenOut(wrong);
                Assert.Equal("Wrong", HideState(miss));
                Assert.True(GameSceneWorld.Playing("bad"), "the boing is heard");
                world.Host.Step(6);
                float tilt = miss.Transform.LocalEulerAngles.Z;
                Assert.True(tilt is > 3f and < 357f, $"the food shakes its head: {tilt}");
                Assert.True(world.Until(() => HideState(miss) == "Hidden", 300), $"back into hiding, in {HideState(miss)}");
                Assert.Equal(toFind, Int("toFind"));
                Assert.True(world.Until(() => Game.ActiveStateName == "Play", 120), $"the round goes on, in {Game.ActiveStateName}");
            }

            var load = SceneObject.Find($"Cart/L{round}")!.Transform;
            while (Int("toFind") > 0)
            {
                var left = Foods(round, "Right");
                int before = Int("toFind");
                var found = TapWhenOut(left);
                Assert.True(GameSceneWorld.Playing("good"), "the chime is heard");
                Assert.Same(load, found.Transform.Parent);
                Assert.Equal(before - 1, Int("toFind"));
                world.Host.Step();
                Assert.False(GameSceneWorld.Hand._moveInProcess, "the hand went away when the child acted");
                Assert.Equal(0f, GameSceneWorld.HandAlpha);
            }
            Assert.Equal(toFind, load.ChildCount);
            Assert.True(world.Until(() => Game.ActiveStateName is "NextRound" or "Won" or "Fanfares" || Int("round") > round, 300), $"round {round} ends, in {Game.ActiveStateName}");
        }

        Assert.True(world.Until(() => Game.ActiveStateName == "Fanfares", 600), $"fanfares, in {Game.ActiveStateName}");
        world.Until(() => fanfaresDone == 1, 3000);
        Assert.Equal(1, fanfaresDone);
        Assert.Equal("Done", Game.ActiveStateName);
    }

    private static SceneObject? Shown => FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value;

    private static Vector3 Cart => SceneObject.Find("Cart")!.Transform.Position;

    [Fact]
    public void TheFoodTheHintShowsStaysOutAndIsTakenWhenCarriedToTheCartAndAWrongFoodCarriedIsAMiss()
    {
        Engine.Random.InitState(5);
        world.Load();
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"round 1 in {Game.ActiveStateName}");
        Assert.Same(SceneObject.Find("Cart"), FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value);

        // The hint takes the first food to find that looks out; it stays out, longer than the level lets a food look out.
        Assert.True(world.Until(() => Shown is not null && GameSceneWorld.HandAlpha > 0f, 1200), "the hint hand shows a food");
        var shown = Shown!;
        Assert.Contains(shown, Foods(1, "Right"));
        world.Host.Step(240);
        Assert.Equal("Out", HideState(shown));

        // Let go in the middle of the barn, it goes back over its hiding place and is not taken.
        var home = shown.Transform.Position;
        world.Finger(new[] { home, new Vector3(-700f, -100f, 0f) }, 30f);
        Assert.True(world.Until(() => HideState(shown) == "Out" && Vector3.Distance(home, shown.Transform.Position) < 1f, 60), $"back over its place, at {shown.Transform.Position}");
        int toFind = Int("toFind");

        // Round 1 is played by carrying each food the hint shows to the cart.
        var load = SceneObject.Find("Cart/L1")!.Transform;
        while (Int("toFind") > 0 && Game.ActiveStateName != "RoundDone")
        {
            Assert.True(world.Until(() => Shown is { } s && HideState(s) == "Out", 900), "the hint shows a food that looks out");
            var food = Shown!;
            int before = Int("toFind");
            world.Finger(new[] { food.Transform.Position, Cart }, 30f);
            Assert.Same(load, food.Transform.Parent);
            Assert.True(GameSceneWorld.Playing("good"), "the chime is heard");
            Assert.Equal(before - 1, Int("toFind"));
        }
        Assert.Equal(toFind, load.ChildCount);

        // Round 2 hides foods that are not wanted: one carried to the cart is a miss, as its tap is.
        Assert.True(world.Until(() => Game.ActiveStateName == "Play" && Int("round") == 2, 900), $"round 2 in {Game.ActiveStateName}");
        var wrong = Foods(2, "Wrong");
        SceneObject? seen = null;
        Assert.True(world.Until(() => (seen = wrong.FirstOrDefault(f => HideState(f) == "Out")) is not null, 900), "a food not wanted looks out");
        world.Finger(new[] { seen!.Transform.Position, Cart }, 30f);
        Assert.Contains(HideState(seen), new[] { "Wrong", "Shake", "Calm" });
        Assert.True(GameSceneWorld.Playing("bad"), "the boing is heard");
        Assert.NotSame(SceneObject.Find("Cart/L2")!.Transform, seen.Transform.Parent);
        Assert.True(world.Until(() => HideState(seen) == "Hidden", 300), $"back into hiding, in {HideState(seen)}");
    }
}
