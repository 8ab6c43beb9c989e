using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The cooking scene played headless by taps on the shelf's foods at their screen positions and swipes along
/// their cut lines: three rounds, each with a new recipe row of two, three or four pieces (each count once); in the
/// first round the child taps a wrong food (heard, seen, and the game goes on), then the right one, and swipes along
/// each of its lines (or taps it); its pieces drop into the pan, each lighting up one piece of the row, and the soup
/// takes its colour (orange, then green, then red); then the fanfares and the shell's end.</summary>
public sealed class FunKitchenPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("FUN_KITCHEN");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static string Want => FsmVariables.Global.GetFsmString("QF/COO/Want").Value;

    private static Transform Food(string name) => SceneObject.Find("Foods/" + name)!.Transform;

    private static Transform Row(int k) => SceneObject.Find("Recipe/Rows")!.Transform.GetChild(k + 1);

    private static int InPan => SceneObject.Find("Stove/KASTR")!.Transform.ChildCount;

    private static Color Soup => SceneObject.Find("Stove/Soup")!.GetComponent<Renderer>()!.Material.Color;

    private void WaitForTurn() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"the child's turn comes (now {Game.ActiveStateName})");

    private void Tap(string name) => world.TapAt(Food(name).Position);

    private static FsmVariables Vars => Game.Fsm!.Variables;

    /// <summary>A swipe along line j of the food, from a tenth of the way across to nine tenths.</summary>
    private void SwipeAlong(int j)
    {
        Vector3 a = Vars.GetFsmVector3(j == 0 ? "g1" : "g3").Value, b = Vars.GetFsmVector3(j == 0 ? "g2" : "g4").Value;
        world.Finger(new System.Collections.Generic.List<Vector3> { Vector3.Lerp(a, b, 0.1f), Vector3.Lerp(a, b, 0.9f) }, 14f);
    }

    private void WaitForTheKnife() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Swipe", 600), $"the game waits for a swipe (now {Game.ActiveStateName})");

    [Fact]
    public void ThreeFoodsAreCutIntoThePanAWrongFoodIsHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(7);
        world.Load();
        var soupColour = new[] { new Color(1f, 136f / 255f, 0f, 1f), new Color(0f, 199f / 255f, 0f, 1f), new Color(238f / 255f, 0f, 15f / 255f, 1f) };
        var counts = new int[3];
        int before = 0;

        string[] order = { "PUMPKIN", "CUCUMBER", "TOMATO" };
        for (int round = 0; round < 3; round++)
        {
            WaitForTurn();
            Assert.Equal(order[round], Want);
            // The new row shows the food and its pieces, with a plus sign between each two.
            var row = Row(round);
            Assert.Equal(new[] { order[round], "Pieces", "Plus" }, Enumerable.Range(0, row.ChildCount).Select(i => row.GetChild(i).SceneObject.Name).ToArray());
            int n = row.GetChild(1).ChildCount;
            counts[round] = n;
            var pieces = Enumerable.Range(0, n).Select(i => row.GetChild(1).GetChild(i).Position).ToArray();
            Assert.All(pieces, p => Assert.InRange(p.Y, row.GetChild(0).Position.Y - 1f, row.GetChild(0).Position.Y + 1f));
            Assert.All(pieces.Zip(pieces.Skip(1)), pair => Assert.True(pair.Second.X > pair.First.X + 50f, "the pieces stand side by side"));
            Assert.All(pieces, p => Assert.True(p.X > row.GetChild(0).Position.X, "the food comes first"));

            if (round == 0)
            {
                string wrong = order[1];
                Tap(wrong);
                Assert.True(world.Until(() => Game.ActiveStateName is "Missed" or "Unshake", 10), "a wrong food answers");
                world.Host.Step(2);
                Assert.True(GameSceneWorld.Playing("bad"), "a wrong food is heard");
                Assert.NotEqual(0f, Food(wrong).LocalEulerAngles.Z);
                WaitForTurn();
                Assert.Equal(0, InPan);
                Assert.Equal(0, Game.Fsm!.Variables.GetFsmInt("round").Value);
            }

            // The right food, then a swipe along each of its lines (the last round's by taps); nothing is in the pan
            // until the last line is cut, then the pieces drop in one by one, each lighting up one more of the row.
            Tap(order[round]);
            int lines = n == 2 ? 1 : 2;
            for (int j = 0; j < lines; j++)
            {
                WaitForTheKnife();
                Assert.Equal(before, InPan);
                // Chosen, the food says its name where the language has it (English names the tomato, of these three).
                if (j == 0 && round == 2)
                    Assert.Contains(AudioStartLog.Entries, e => e.Clip == "TOMATO" && e.Path is { } p && p.EndsWith("/TOMATO", StringComparison.OrdinalIgnoreCase));
                if (round == 2) Tap(order[round]);
                else SwipeAlong(j);
            }
            for (int t = 1; t < n; t++)
            {
                Assert.True(world.Until(() => InPan == before + t, 600), $"piece {t} of {order[round]} in the pan (now {Game.ActiveStateName})");
                Assert.True(world.Until(() => Enumerable.Range(0, n).Count(i => row.GetChild(1).GetChild(i).LocalScale.X > 0.9f) == t, 60),
                    $"{t} pieces of the row lit up");
            }
            Assert.True(world.Until(() => Game.ActiveStateName == "Cooked", 600), $"the food is cooked (now {Game.ActiveStateName})");
            Assert.Equal(before + n, InPan);
            before += n;
            // Two bubbles of the soup's new colour rise from its middle to their places above it, and pop there.
            var bubbles = Enumerable.Range(0, 2).Select(i => SceneObject.Find("Stove/Bubbles")!.Transform.GetChild(i).SceneObject).ToArray();
            Assert.All(bubbles, b =>
            {
                Assert.True(b.ActiveSelf, $"{b.Name} rises");
                var c = b.GetComponent<Renderer>()!.Material.Color;
                Assert.Equal((soupColour[round].R, soupColour[round].G, soupColour[round].B, 1f), (c.R, c.G, c.B, c.A));
                Assert.InRange(b.Transform.Position.Y, -230f, -220f);
            });
            // Every piece of the row lit up as its slice landed, and the soup took the strongest colour so far.
            Assert.True(world.Until(() => Game.ActiveStateName is "Simmer" or "Next" or "Which", 30));
            Assert.All(Enumerable.Range(0, n), i => Assert.True(row.GetChild(1).GetChild(i).LocalScale.X > 0.9f, $"piece {i} lit up"));
            Assert.True(GameSceneWorld.Playing("good"), "a cooked food is heard");
            Assert.Equal(soupColour[round], Soup);
            // The pieces lie on the soup, inside the pan, the odd ones in a row at the back going left and the even ones
            // in a row in front going right, a step of 640 / 11 apart; each fills a box 112 wide and 84 high by its
            // width or its height, whatever its shape.
            var pan = SceneObject.Find("Stove/KASTR")!.Transform;
            for (int i = 0; i < InPan; i++)
            {
                var piece = pan.GetChild(i);
                int side = i % 2 == 0 ? -1 : 1;
                Assert.Equal(side * ((i + 2) / 2) * 640f / 11f, piece.LocalPosition.X, 0.5f);
                Assert.Equal(-side * 150f / 8f, piece.LocalPosition.Y, 0.5f);
                var size = piece.SceneObject.GetComponent<Renderer>()!.Bounds.Size;
                Assert.Equal(1f, MathF.Max(size.X / 112f, size.Y / 84f), 0.01f);
            }
            Assert.True(world.Until(() => bubbles.All(b => !b.ActiveSelf), 120), "the bubbles pop");
            Assert.Equal(new[] { new Vector2(300f, -170f), new Vector2(560f, -155f) },
                bubbles.Select(b => new Vector2(MathF.Round(b.Transform.Position.X), MathF.Round(b.Transform.Position.Y))).ToArray());
        }

        Assert.Equal(new[] { 2, 3, 4 }, counts.OrderBy(c => c).ToArray());
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        world.FanfaresEndTheGame(() => ended);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTapTheRecipesFoodAndItGoesWhenTheChildTaps()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(5);
        world.Load();
        WaitForTurn();
        var readyAt = DesktopClock.Now;
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 600), "the hint hand shows itself");
        // The hand's wait runs from the start of the game, so it comes a little under four seconds after the row shows.
        Assert.InRange((DesktopClock.Now - readyAt).TotalSeconds, 3.5, 4.2);
        var food = Food(Want).Position;
        var hand = GameSceneWorld.HandObject.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(food.X, food.Y), new Vector2(hand.X, hand.Y)) < 1f, $"the hand shows the food at {food}, it is at {hand}");

        Tap(Want);
        Assert.True(world.Until(() => Game.ActiveStateName == "Swipe", 60), $"the food is chosen (now {Game.ActiveStateName})");
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha == 0f, 60), "the hand goes");
    }
}
