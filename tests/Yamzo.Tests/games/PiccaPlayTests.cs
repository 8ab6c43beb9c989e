using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The pizza cutting game played headless by a scripted finger: the level gives the number of pieces; the
/// finger cuts each armed dotted line from its rim end to the middle, and each cut slides a piece onto a friend's
/// plate. A cut that starts in the middle of a line is heard and seen (a low sound, the pizza shivers) and the same line
/// waits again. When every friend has a piece, the fanfares and the shell's end, and the next play has the next level.</summary>
public sealed class PiccaPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("PICCA");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static FsmVariables Vars => Game.Fsm!.Variables;

    private static Transform Lines => SceneObject.Find("Lines")!.Transform;

    private static int Level => FsmVariables.Global.GetFsmInt("QM/PIC/Level").Value;

    /// <summary>The armed line's two ends: its start at the pizza's middle and its end at the rim.</summary>
    private static (Vector3 middle, Vector3 rim) Ends(Transform line)
    {
        var v = line.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        float a = line.EulerAngles.Z * MathF.PI / 180f;
        var p = line.Position with { Z = 0f };
        return (p, p + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (v[2].X - v[0].X) * line.LossyScale.X);
    }

    private void WaitForTheCut() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Wait" && Lines.ChildCount > 0 && Lines.GetChild(0).SceneObject.GetComponent<FsmComponent>()!.ActiveStateName == "Idle", 300),
            $"a line is armed and the game waits for the cut (now {Game.ActiveStateName})");

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    public void EveryLineIsCutEveryFriendGetsAPieceAMissIsHeardAndTheFanfaresEndTheGame(int level, int pieces)
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(5);
        FsmVariables.Global.GetOrAdd<FsmInt>("QM/PIC/Level").Value = level;
        world.Load();
        WaitForTheCut();
        Assert.Equal(pieces, Lines.ChildCount);
        var seats = SceneObject.Find("Seats")!.Transform;
        for (int i = 0; i < seats.ChildCount; i++) Assert.Equal(i < pieces, seats.GetChild(i).SceneObject.ActiveSelf);

        // A cut that starts in the middle of the line misses: heard, the pizza shivers, and the line waits again.
        var (middle, rim) = Ends(Lines.GetChild(0));
        var half = (middle + rim) / 2f;
        bool wrong = false, shiver = false;
        world.Finger(new List<Vector3> { half, rim }, 12f, () =>
        {
            wrong |= GameSceneWorld.Playing("wrong");
            shiver |= SceneObject.Find("Pizza")!.Transform.LocalScale.X < 0.89f;
        });
        Assert.True(world.Until(() => wrong = wrong || GameSceneWorld.Playing("wrong"), 30), "the miss is heard");
        world.Host.Step(30);
        Assert.True(shiver, "the miss is seen: the pizza shivers");
        WaitForTheCut();
        Assert.Equal(pieces, Lines.ChildCount);
        Assert.Null(SceneObject.Find("Pizza/Part_1"));

        for (int cut = 0; cut < pieces; cut++)
        {
            WaitForTheCut();
            (middle, rim) = Ends(Lines.GetChild(0));
            bool heard = false;
            // The finger lands just inside the rim, on the line's last dots, and draws to the middle.
            world.Finger(new List<Vector3> { Vector3.Lerp(rim, middle, 0.05f), (rim + middle) / 2f, middle }, 10f, () => heard |= GameSceneWorld.Playing("cut"));
            Assert.True(world.Until(() => heard = heard || GameSceneWorld.Playing("cut"), 30), $"cut {cut} is heard");
            Assert.True(world.Until(() => Game.ActiveStateName is "Wait" or "Shared" or "Rest" or "Won" or "Cheer", 120), $"cut {cut} is taken (now {Game.ActiveStateName})");
        }
        world.Host.StepSeconds(1f);
        // Every piece lies on its friend's plate.
        for (int n = 1; n <= pieces; n++)
        {
            var piece = SceneObject.Find("Pizza/Part_" + n)!;
            var bounds = piece.GetComponent<MeshRenderer>()!.Bounds.Center;
            var plate = seats.GetChild(n - 1).Position;
            Assert.True(Vector2.Distance(new Vector2(bounds.X, bounds.Y), new Vector2(plate.X, plate.Y)) < 5f, $"piece {n} is on plate {n - 1}");
        }
        Assert.False(SceneObject.Find("Pizza")!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        world.FanfaresEndTheGame(() => ended);
        Assert.Equal(level + 1, Level);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandDrawTheLineToCut()
    {
        world.Load();
        WaitForTheCut();
        var hand = SceneObject.Find("Help/PizzaHand")!;
        var (middle, rim) = Ends(Lines.GetChild(0));
        Assert.True(world.Until(() => Vector2.Distance(new Vector2(hand.Transform.Position.X, hand.Transform.Position.Y), new Vector2(rim.X, rim.Y)) < 2f, 400),
            "the hand shows the line's rim end");
        Assert.True(world.Until(() => Vector2.Distance(new Vector2(hand.Transform.Position.X, hand.Transform.Position.Y), new Vector2(middle.X, middle.Y)) < 2f, 400),
            "the hand draws the line to the middle");
    }
}
