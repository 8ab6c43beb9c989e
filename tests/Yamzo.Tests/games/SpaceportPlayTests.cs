using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The spaceport scene played headless by taps on the bubbles at their screen positions: three orders whose
/// numbers grow from part to part, each a sign of dots and a number spoken in the child's language over three bubbles
/// holding different numbers of apples on the food court's path; in the first order the child taps a wrong bubble (its
/// number heard, a boing, seen squashing, and the game goes on), then the right one, which says its number and flies into
/// the rocket; then the lift-off, the fanfares and the shell's end.</summary>
public sealed class SpaceportPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("SPACEPORT");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    // Found through their parent: a bubble flown into the rocket is switched off, and a search by path skips it.
    private static Transform Bubble(int i) => SceneObject.Find("Bubbles")!.Transform.GetChild(i);

    /// <summary>The apples a bubble shows: its foods, every one of them shown (the others wait in its spare holder).</summary>
    private static int Apples(int i)
    {
        var foods = Bubble(i).GetChild(1);
        Assert.All(Enumerable.Range(0, foods.ChildCount), k => Assert.True(foods.GetChild(k).SceneObject.ActiveSelf));
        return foods.ChildCount;
    }

    private static string RightBubble => FsmVariables.Global.GetFsmString("QC/COSMOPORT/RightBubble").Value;

    private void WaitForTurn() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"the child's turn comes (now {Game.ActiveStateName})");

    // The food court's markers lie 800 to the sides and 600 above and below its middle (-300, -180): the bubbles stand at
    // the middle of the near curve and at a sixth of the way along the far one from each end.
    private static readonly Vector2[] Spots = { new(-300, -480), new(-833.3f, -13.3f), new(233.3f, -13.3f) };

    private static readonly (int Min, int Max)[] Parts = { (1, 3), (2, 5), (3, 5) };

    [Theory]
    [InlineData(Tiko.ToolKit.VorlinAppUILang.en)]
    [InlineData(Tiko.ToolKit.VorlinAppUILang.ru)]
    public void ThreeOrdersAreFilledAWrongBubbleIsHeardAndSeenAndTheRocketLiftsOffToTheFanfares(Tiko.ToolKit.VorlinAppUILang lang)
    {
        world.Language = lang;
        string Said(int n) => $"Sounds/{lang.ToString().ToUpperInvariant()}/{n}";
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(7);
        world.Load();
        var asked = new List<int>();
        float? appleHeight = null;

        for (int round = 0; round < 3; round++)
        {
            Assert.True(world.Until(() => Game.ActiveStateName == "Appear", 600), $"the bubbles come (now {Game.ActiveStateName})");
            int number = Game.Fsm!.Variables.GetFsmInt("number").Value;
            WaitForTurn();
            Assert.Equal(Said(number), GameSceneWorld.NumbersSaid().LastOrDefault());
            Assert.InRange(number, Parts[round].Min, Parts[round].Max);
            if (round > 0) Assert.NotEqual(asked[^1], number);
            asked.Add(number);
            // The sign shows the number's dots, alone.
            var signs = SceneObject.Find("Rocket/Signs")!.Transform;
            Assert.Equal(new[] { $"Sign{number}" }, Enumerable.Range(0, 5).Select(signs.GetChild).Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray());
            // Three bubbles at their places on the court, full size, with three different numbers of apples, one the sign's.
            for (int i = 0; i < 3; i++)
            {
                Assert.True(Vector2.Distance(Spots[i], new Vector2(Bubble(i).Position.X, Bubble(i).Position.Y)) < 1f, $"bubble {i} stands at {Spots[i]}, not {Bubble(i).Position}");
                Assert.Equal(Vector3.One, Bubble(i).LocalScale);
            }
            var counts = Enumerable.Range(0, 3).Select(Apples).ToArray();
            Assert.Equal(3, counts.Distinct().Count());
            int right = Array.IndexOf(counts, number);
            Assert.Equal($"Bubble{right}", RightBubble);

            if (round == 0)
            {
                int wrong = (right + 1) % 3;
                world.TapAt(Bubble(wrong).Position);
                Assert.True(world.Until(() => Game.ActiveStateName == "Boing", 10), $"a wrong bubble answers (now {Game.ActiveStateName})");
                Assert.True(GameSceneWorld.Playing("bad"), "a wrong bubble is heard");
                Assert.Equal(Said(counts[wrong]), GameSceneWorld.NumbersSaid().LastOrDefault());
                Assert.True(world.Until(() => Bubble(wrong).LocalScale.X > 1.15f, 10), "a wrong bubble squashes");
                Assert.True(Bubble(wrong).LocalScale.Y < 0.9f);
                WaitForTurn();
                Assert.Equal(Vector3.One, Bubble(wrong).LocalScale);
                Assert.Equal(0, Game.Fsm!.Variables.GetFsmInt("round").Value);
            }

            var door = SceneObject.Find("Rocket/Door")!.Transform.Position;
            float before = Vector3.Distance(Bubble(right).Position, door);
            int said = GameSceneWorld.NumbersSaid().Count;
            world.TapAt(Bubble(right).Position);
            Assert.Equal("Found", Game.ActiveStateName);
            Assert.True(GameSceneWorld.Playing("good"), "the right bubble is heard");
            Assert.Equal(new[] { Said(number) }, GameSceneWorld.NumbersSaid().Skip(said));
            Assert.True(Vector3.Distance(Bubble(right).Position, door) < before, "the right bubble heads for the rocket");
            Assert.True(world.Until(() => Game.ActiveStateName != "Found", 120), "the bubble reaches the rocket");
            Assert.False(Bubble(right).SceneObject.ActiveSelf);
            Assert.True(SceneObject.Find("Rocket/LampsOn")!.Transform.GetChild(round).SceneObject.ActiveSelf, "a lamp lights for the order");

            // The order's apples in the hold, each fitted to a cell of the hold's mask: as tall as the cell lets it be
            // (1.8 of its 32), the same size in every order though the spare apples come back from earlier ones.
            Assert.True(world.Until(() => Game.ActiveStateName == "Cleared", 60), $"the order is in the hold (now {Game.ActiveStateName})");
            var cargo = SceneObject.Find("Rocket/Hold/Cargo")!.Transform;
            Assert.Equal(number, cargo.ChildCount);
            for (int k = 0; k < cargo.ChildCount; k++)
            {
                var seen = cargo.GetChild(k).SceneObject.GetComponentsInChildren<Renderer>().Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy).ToList();
                Assert.NotEmpty(seen);
                float tall = seen.Max(r => r.Bounds.Max.Y) - seen.Min(r => r.Bounds.Min.Y);
                appleHeight ??= tall;
                Assert.InRange(tall, 0.9f * 1.8f * 32f, 1.8f * 32f + 0.5f);
                Assert.Equal(appleHeight.Value, tall, 2);
            }
        }

        Assert.True(world.Until(() => Game.ActiveStateName == "Launch", 120), "the rocket lifts off");
        Assert.True(SceneObject.Find("Rocket")!.Transform.GetChild(0).SceneObject.ActiveSelf, "the flame burns");
        Assert.True(GameSceneWorld.Playing("launch"));
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        Assert.True(SceneObject.Find("Rocket")!.Transform.Position.Y > 1500f, "the rocket has flown off");
        world.FanfaresEndTheGame(() => ended);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTapTheRightBubbleAndATapTakesItAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(5);
        world.Load();
        WaitForTurn();
        world.HandShowsAfterTheWaitAt(() => Bubble(int.Parse(RightBubble[^1..])).Position);

        world.TapAt(Bubble(int.Parse(RightBubble[^1..])).Position);
        Assert.Equal("Found", Game.ActiveStateName);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
    }
}
