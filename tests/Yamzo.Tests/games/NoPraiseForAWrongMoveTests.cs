using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>Games played headless with their voice prompts on: a wrong move on the child's turn is heard as wrong and
/// never praised, even once the turn has come back and the hint hand has started over; the right move after it is.</summary>
public sealed class NoPraiseForAWrongMoveTests
{
    /// <summary>A game: its seed, the state of the child's turn, and where a tap lands on the wrong and on the right answer.</summary>
    public sealed record Game(string Scene, int Seed, string Turn, Func<Vector3> Wrong, Func<Vector3> Right)
    {
        public override string ToString() => Scene;
    }

    private static int RightPlate => FsmVariables.Global.GetFsmString("QF/HOL/RightSet").Value![^1] - '0';

    // A plate is tapped on its rim, below its foods (a food tapped is counted).
    private static Vector3 Plate(int i) => SceneObject.Find($"Plates/Set{i}")!.Transform.GetChild(0).Position - new Vector3(0, 85, 0);

    private static SceneObject? Hinted => FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value;

    private static int RightCookie => Enumerable.Range(0, 3).First(i => SceneObject.Find($"Cookies/Cookie{i}") == Hinted);

    private static Vector3 Cookie(int i) => SceneObject.Find($"Cookies/Cookie{i}")!.Transform.Position;

    private static Vector3 Cake(bool right) =>
        SceneObject.Find("Cakes")!.Transform.Children.First(c => (c.SceneObject == Hinted) == right).Position;

    public static TheoryData<Game> Games => new()
    {
        new Game("COUNT_TO_5", 11, "Play", () => Plate((RightPlate + 1) % 3), () => Plate(RightPlate)),
        new Game("FORMS_COLORS", 3, "Play", () => Cookie((RightCookie + 1) % 3), () => Cookie(RightCookie)),
        new Game("JELLY_ROPE", 7, "Swing", () => Cake(false), () => Cake(true)),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void AWrongMoveIsNeverPraisedTheRightOneAfterItIs(Game game)
    {
        using var world = new GameSceneWorld(game.Scene);
        Engine.Random.InitState(game.Seed);
        var voices = HeardVoices.Speaking(VorlinAppUILang.en);
        world.Load();
        var fsm = GameSceneWorld.Game;
        int Praised() => voices.Said(HeardVoices.Praises).Count(n => n == "praise");
        Assert.True(world.Until(() => fsm.ActiveStateName == game.Turn, 900), $"the child's turn comes (now {fsm.ActiveStateName})");

        world.TapAt(game.Wrong());
        Assert.True(world.Until(() => fsm.ActiveStateName != game.Turn, 240), "the wrong move is answered");
        Assert.True(world.Until(() => fsm.ActiveStateName == game.Turn, 900), $"the turn comes back (now {fsm.ActiveStateName})");
        // Well past the turn's return, when the hint hand has started over.
        world.Host.Step(120);
        Assert.Equal(0, Praised());

        world.TapAt(game.Right());
        Assert.True(world.Until(() => Praised() == 1, 600), $"the right move is praised (heard: {string.Join(", ", voices.VoiceNames)})");
    }
}
