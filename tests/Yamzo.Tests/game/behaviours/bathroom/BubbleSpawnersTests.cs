/*
 * Checks two state machine actions from the bathroom game: BubblesSpawnersSetter, which switches
 * on and lays out a row of spawners, and BubbleSpawner, which takes a bubble from a pool after a
 * wait. Each test passes YAML for objects, variables and states to Scene, then reads the outcome
 * back from the scene objects and from the machine's variables through Var. The setter's state
 * acts as soon as its scene is built, while the spawner's state is entered by hand once the pool
 * has been filled.
 */
using System.Linq;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Tests;

public sealed class BubbleSpawnersTests : BathroomScene
{
    /// <summary>
    /// Three inactive children, so any spawner found active later was switched on by the action.
    /// </summary>
    private const string Row = """
          - name: Row
            children:
              - { name: S0, active: false }
              - { name: S1, active: false }
              - { name: S2, active: false }
        """;

    /// <summary>
    /// The variables start at x 0, d 250 and sign -1, and the action writes its running values back
    /// into them.
    /// </summary>
    private Fsm Setter(int count) => Scene(Row, "x: { float: 0 }, d: { float: 250 }, sign: { int: -1 }", new string[0], ("Lay", $$"""
        - type: BubblesSpawnersSetter
          Spawners: [ { ref: Row/S0 }, { ref: Row/S1 }, { ref: Row/S2 } ]
          CountOfSpawners: {{count}}
          XCoordinate: { var: x }
          Distance: { var: d }
          PositionModificator: { var: sign }
        """));

    private static Transform[] Spawners() => SceneObject.Find("Row")!.Transform.Children.ToArray();

    /// <summary>
    /// The expected distance replaces the 250 in d when there is something to lay out. An even
    /// count also shifts the runner left by a quarter of the distance: 500 / 4 = 125 for two, 250 /
    /// 4 = 62.5 for none.
    /// </summary>
    [Theory]
    [InlineData(3, 416f, 0f, new[] { 0f, 416f, -416f })]
    [InlineData(2, 500f, -125f, new[] { 0f, 500f })]
    [InlineData(0, 250f, -62.5f, new float[0])]
    public void SpawnersFanOutFromTheFirstAndAnEvenRowMovesLeft(int count, float distance, float rowX, float[] xs)
    {
        var fsm = Setter(count);
        Assert.Equal(distance, Var<FsmFloat>(fsm, "d").Value);
        Assert.Equal(rowX, SceneObject.Find("Runner")!.Transform.LocalPosition.X, 3);
        var spawners = Spawners();
        for (int i = 0; i < spawners.Length; i++)
        {
            // Children from index count onwards must stay inactive, so xs needs only count
            // entries.
            Assert.Equal(i < count, spawners[i].SceneObject.ActiveSelf);
            if (i < count) Assert.Equal(xs[i], spawners[i].LocalPosition.X, 3);
        }
        // The running values stay for the next entry.
        Assert.Equal(count * distance, Var<FsmFloat>(fsm, "x").Value, 3);
        // The sign turns over once per placed spawner, starting at -1: three turns end at 1, two
        // end at -1, and none leaves it alone.
        Assert.Equal(count % 2 == 0 ? -1 : 1, Var<FsmInt>(fsm, "sign").Value);
    }

    [Fact]
    public void MoreSpawnersThanListedIsReportedAndNothingMoves()
    {
        // Five exceeds the three listed references, and the whole request is dropped rather than
        // cut down to three.
        Setter(5);
        Assert.True(Logged("5 spawners are asked for, but only 3 are listed."));
        Assert.All(Spawners(), s => Assert.False(s.SceneObject.ActiveSelf));
    }

    [Fact]
    public void ASpawnerTakesTheFirstFreeBubbleAfterItsWaitAndNothingWhenAllAreTaken()
    {
        // Equal minimum and maximum durations fix the wait at 0.5 seconds. The empty Idle0 state
        // comes first, which leaves time to fill the pool before Spawn is entered.
        var fsm = Scene("""
              - { name: Spawner, transform: { position: [40, -300, 0] } }
              - { name: Free1 }
              - { name: Free2 }
            """, "pool: { array: [], of: sceneObject }, spawned: { sceneObject: null }", new string[0], ("Idle0", "[]"), ("Spawn", """
            - type: BubbleSpawner
              BubblePool: { var: pool }
              SpawnedBubble: { var: spawned }
              MinDuration: 0.5
              MaxDuration: 0.5
            """));
        var spawner = SceneObject.Find("Spawner")!;
        var b1 = SceneObject.Find("Free1")!;
        var b2 = SceneObject.Find("Free2")!;
        // The runner's own machine is the spawner's stand-in: move it onto the spawner.
        var runner = SceneObject.Find("Runner")!;
        runner.Name = "Spawner";
        runner.Transform.Position = spawner.Transform.Position;
        // Being a child of the spawner is what marks b1 as taken, so the search has to pass over
        // it and reach b2.
        b1.Transform.SetParent(runner.Transform, true);
        Var<FsmArray>(fsm, "pool").Values = new object?[] { b1, b2 };

        Enter(fsm, "Spawn");
        // 0.4 seconds is short of the 0.5 wait; the next 0.2 bring the total to 0.6 and pass it.
        host.StepSeconds(0.4f);
        Assert.Null(Var<FsmSceneObject>(fsm, "spawned").Value);
        host.StepSeconds(0.2f);
        Assert.Same(b2, Var<FsmSceneObject>(fsm, "spawned").Value);
        Assert.Same(runner.Transform, b2.Transform.Parent);
        Assert.Equal(runner.Transform.Position, b2.Transform.Position);
        Assert.Equal("Idle", fsm.ActiveStateName);

        // Both bubbles are now children of the spawner, so none is free: the variable keeps b2
        // from the first round, and the state still finishes.
        Enter(fsm, "Spawn");
        host.StepSeconds(0.6f);
        Assert.Same(b2, Var<FsmSceneObject>(fsm, "spawned").Value);
        Assert.Equal("Idle", fsm.ActiveStateName);
    }
}
