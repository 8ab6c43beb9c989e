using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The pizza serving game played headless by a scripted finger: the level gives the number of pieces; the
/// child cuts the pizza along each dotted line from its middle to the crust, it comes apart into them and one hand per piece brings an empty plate. A tap beside the pieces serves nothing; each
/// tap on a piece sends it onto the nearest hand's plate that has none. When every plate has its piece, the hands go
/// away with them, the fanfares play, the shell hears their end, and the next play has the next level.</summary>
public sealed class PizzaPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("PIZZA");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static Transform Hands => SceneObject.Find("Game")!.Transform;

    private static int Level => FsmVariables.Global.GetFsmInt("PIZZA/Level").Value;

    private static List<Transform> OnTheTable()
    {
        var pizza = SceneObject.Find("Pizza")!.Transform;
        return Enumerable.Range(0, pizza.ChildCount).Select(pizza.GetChild).Where(c => c.SceneObject.Name.StartsWith("Part_", StringComparison.Ordinal)).ToList();
    }

    /// <summary>The middle of what a piece draws.</summary>
    private static Vector3 Middle(Transform piece) => piece.SceneObject.GetComponent<MeshRenderer>()!.Bounds.Center with { Z = 0f };

    private static Vector3 PlateOf(Transform hand) => hand.TransformPoint(new Vector3(0f, 80f, 0f));

    /// <summary>The line armed to cut, once its machine waits for a finger: the first of the pizza's lines.</summary>
    public static Transform? ArmedLine()
    {
        var lines = SceneObject.Find("Lines")!.Transform;
        if (lines.ChildCount == 0) return null;
        var line = lines.GetChild(0);
        return line.SceneObject.GetComponent<FsmComponent>() is { Enabled: true, ActiveStateName: "Idle" } ? line : null;
    }

    /// <summary>Where a line ends: its start, at the pizza's middle, and its crust end along its own x.</summary>
    public static (Vector3 middle, Vector3 crust) Ends(Transform line)
    {
        var v = line.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        return (line.Position with { Z = 0f }, line.TransformPoint(new Vector3(v[2].X, 0f, 0f)) with { Z = 0f });
    }

    /// <summary>The child traces every dotted line, from the pizza's middle to the crust, as the hint hand shows; then
    /// the serving turn comes.</summary>
    private void WaitForTheTurn()
    {
        for (int cut = 0; cut < 6 && Game.ActiveStateName != "Serve"; cut++)
        {
            world.Until(() => Game.ActiveStateName == "Serve" || (Game.ActiveStateName == "Aim" && ArmedLine() is not null), 600);
            if (Game.ActiveStateName != "Aim") break;
            int left = SceneObject.Find("Lines")!.Transform.ChildCount;
            var (middle, crust) = Ends(ArmedLine()!);
            world.Finger(new[] { middle, crust }, 12f);
            Assert.True(world.Until(() => Game.ActiveStateName != "Aim" || SceneObject.Find("Lines")!.Transform.ChildCount < left, 120),
                $"cut {cut + 1} made (the game is at {Game.ActiveStateName})");
        }
        Assert.True(world.Until(() => Game.ActiveStateName == "Serve", 600), $"the child's turn comes (now {Game.ActiveStateName})");
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    public void EveryPieceGoesOntoItsOwnPlateAndTheHandsTakeThemAwayBeforeTheFanfares(int level, int pieces)
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(5);
        FsmVariables.Global.GetOrAdd<FsmInt>("PIZZA/Level").Value = level;
        world.Load();
        WaitForTheTurn();
        Assert.Equal(pieces, OnTheTable().Count);
        Assert.Equal(pieces, Hands.ChildCount);
        Assert.False(SceneObject.Find("Pizza")!.GetComponent<MeshRenderer>()!.Enabled);
        world.Host.StepSeconds(0.3f);
        var resting = Enumerable.Range(0, pieces).Select(i => Hands.GetChild(i).Position).ToArray();

        // The corner of the pizza's picture beyond its crust is no piece: nothing is served.
        world.TapAt(new Vector3(180f, -180f, 0f));
        world.Host.Step(10);
        Assert.Equal(pieces, OnTheTable().Count);
        Assert.Equal("Serve", Game.ActiveStateName);

        for (int served = 1; served <= pieces; served++)
        {
            WaitForTheTurn();
            var piece = OnTheTable().Last();
            var middle = Middle(piece);
            var nearest = Enumerable.Range(0, Hands.ChildCount).Select(Hands.GetChild).Where(h => h.ChildCount == 0)
                .OrderBy(h => Vector2.Distance(new Vector2(PlateOf(h).X, PlateOf(h).Y), new Vector2(middle.X, middle.Y))).First();
            bool heard = false;
            world.TapAt(middle);
            Assert.True(world.Until(() => heard = heard || GameSceneWorld.Playing(served < pieces ? "serve" : "served"), 30), $"piece {served} is heard landing");
            Assert.Same(nearest, piece.Parent);
            Assert.Equal(pieces - served, OnTheTable().Count);
        }
        Assert.True(world.Until(() => Game.ActiveStateName is "Leave" or "Won" or "Cheer", 120), "every plate has its piece");
        // One piece on each plate, lying on it.
        for (int i = 0; i < pieces; i++)
        {
            var hand = Hands.GetChild(i);
            var piece = Assert.Single(Enumerable.Range(0, hand.ChildCount).Select(hand.GetChild));
            var m = Middle(piece);
            var plate = PlateOf(hand);
            Assert.True(Vector2.Distance(new Vector2(m.X, m.Y), new Vector2(plate.X, plate.Y)) < 5f, $"the piece of hand {i} lies on its plate");
        }
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 600), "the fanfares start");
        world.Host.StepSeconds(0.6f);
        // The hands went away, each twice as far out as it held its plate.
        for (int i = 0; i < pieces; i++)
            Assert.True(Vector3.Distance(Hands.GetChild(i).Position, resting[i] * new Vector3(2f, 2f, 1f)) < 1f, $"hand {i} went away");
        world.FanfaresEndTheGame(() => ended);
        Assert.Equal(level + 1, Level);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTapAPieceThatTheTapThenServes()
    {
        world.Load();
        WaitForTheTurn();
        var first = OnTheTable()[0];
        // The quick cuts raised the hint's wait (a child who does well is left longer), so the hand comes after its
        // mode's wait, not the first mode's four seconds.
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 900), "the hint hand shows itself");
        var hand = GameSceneWorld.HandObject.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(hand.X, hand.Y), new Vector2(Middle(first).X, Middle(first).Y)) < 1f, $"the hand shows the piece, it is at {hand}");
        // Where the hand shows, a finger serves that piece.
        world.TapAt(Middle(first));
        Assert.True(world.Until(() => first.Parent != SceneObject.Find("Pizza")!.Transform, 30), "the piece the hand showed is served");
    }

    [Fact]
    public void AfterTheFifteenthLevelTheRandomOneFollows()
    {
        FsmVariables.Global.GetOrAdd<FsmInt>("PIZZA/Level").Value = 15;
        world.Load();
        WaitForTheTurn();
        Assert.Equal(6, OnTheTable().Count);
        foreach (var piece in OnTheTable().ToList())
        {
            WaitForTheTurn();
            world.TapAt(Middle(piece));
        }
        Assert.True(world.Until(() => Game.ActiveStateName is "Leave" or "Won" or "Cheer", 300), "every plate has its piece");
        Assert.Equal(0, Level);
    }
}
