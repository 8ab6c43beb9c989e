/*
 * Runs the movers one frame at a time and compares Ball's position with values worked out by hand.
 * Run sets the frame length, loads a scene with the action on Ball plus optional further objects,
 * and sends Go, which enters the state holding the action. After that only host.Step moves time
 * on. Finishing shows either as an event in MachineHeard.Events or as the machine's return to
 * Idle.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.Runtime.Tests;

/// <summary>The circle movers, the arc to an object and the move towards a point, run by content machines.</summary>
public class CircleArcMotionTests : MachineSceneTest
{
    private static SceneObject Ball => SceneObject.Find("Ball")!;

    /// <summary>
    /// The text in more is appended after Ball's entry, so it has to be a complete scene entry with
    /// the same indentation.
    /// </summary>
    private void Run(string action, float frame, string more = "")
    {
        host.FrameDelta = frame;
        Load("Moves", Obj("Ball", Listening(action)) + more);
        Go("Ball");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(1, 5f, 1f)]    // one half-turn through positive y, the centre sliding from -1 to 11
    [InlineData(2, 3f, 0f)]    // a full turn, the centre sliding from -1 to 9
    public void TheCircleMoverTurnsAroundASlidingCentreAndLandsOnTheTarget(int halves, float midX, float midY)
    {
        // Ball starts on the right of the centre, so the centre starts at -1. After an odd number
        // of half-turns it is on the left, which puts the last centre at 11; after an even number
        // it is on the right again, at 9. Half way, one half-turn gives centre 5 plus a quarter
        // turn, (5, 1); two give centre 4 and the left side, 3.
        Run($"{{ type: QJ_Pelkis_MoveToWithCircle, target: [10, 0, 0], time: 1, radius: 1, numOfHalfs: {halves}, finishEvent: Fin }}", 0.25f);
        host.Step(2);
        AssertNear(new Vector3(midX, midY, 0f), Ball.Transform.Position);
        host.Step();
        Assert.Empty(MachineHeard.Events);
        host.Step();
        // Compared exactly, unlike the points on the way: the last frame must put the object on
        // the target itself, not on a computed circle point.
        Assert.Equal(new Vector3(10f, 0f, 0f), Ball.Transform.Position);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }

    [Fact]
    public void ATargetAtTheStartLoopsInPlaceWithoutAnInvalidPosition()
    {
        // Start and target coincide, so the path has no direction of its own; normalizing a zero
        // vector in System.Numerics gives NaN, which the finite check would catch.
        Run("{ type: Pelkis_MoveToWithCircle, target: [0, 0, 0], time: 1, radius: 1, numOfHalfs: 3 }", 0.1f);
        for (int i = 0; i < 9; i++)
        {
            host.Step();
            var p = Ball.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"frame {i}: {p}");
            // Three half-turns around a centre that slides from (-1, 0, 0) to (1, 0, 0), taken as going along +x.
            Assert.InRange(Vector3.Distance(new Vector3(-1f + 2f * 0.1f * (i + 1), 0f, 0f), p), 0.999f, 1.001f);
        }
        host.Step();
        Assert.Equal(Vector3.Zero, Ball.Transform.Position);
        Assert.Equal("Idle", StateOf("Ball"));
    }

    [Fact]
    public void AChangedTargetShowsOnlyAtTheEnd()
    {
        host.FrameDelta = 0.25f;
        // The goal variable is slipped in before the states of the generated machine text, so its
        // indentation must match that block.
        Load("Moves", Obj("Ball", Listening("{ type: QJ_Pelkis_MoveToWithCircle, target: { var: goal }, time: 1, radius: 1, numOfHalfs: 1 }").Replace("states:", "variables: { goal: { vector3: [10, 0, 0] } }\n          states:")));
        Go("Ball");
        host.Step(2);
        var vars = Ball.GetComponent<FsmComponent>()!.Fsm!.Variables;
        ((FsmVector3)vars.Find("goal")!).Value = new Vector3(0f, 7f, 0f);
        // Third quarter: the centre has gone from -1 by 12 x 0.75 to 8, although the goal has
        // already changed. Only the final placing in the next step reads the variable again.
        host.Step();
        // Still the first path: the centre at 8, three quarters of the half-turn made.
        AssertNear(new Vector3(8f - System.MathF.Sqrt(0.5f), System.MathF.Sqrt(0.5f), 0f), Ball.Transform.Position);
        host.Step();
        Assert.Equal(new Vector3(0f, 7f, 0f), Ball.Transform.Position);
    }

    [Fact]
    public void TheArcClimbsItsHeightWhileItHomesInAndCallsOutWhenNear()
    {
        Run("{ type: QJ_MoveByArc2d, target: { ref: Nest }, speed: 5, height: 2, screenHeight: 100, sendEvent: Fin, everyFrame: true }", 1f / 60f,
            "  - name: Nest\n    transform: { position: [120, 0, 0] }\n");
        var nest = new Vector3(120f, 0f, 0f);
        var away = new float[3];
        for (int i = 0; i < 3; i++) { host.Step(); away[i] = Vector3.Distance(nest, Ball.Transform.Position); }
        // The speed counts as units per frame here: 5 units nearer each step at 1/60 of a second,
        // not 5 a second. The distances are to the nest itself, so the first decimal is enough to
        // allow for the climb.
        Assert.Equal(5f, away[0] - away[1], 1);
        Assert.Equal(5f, away[1] - away[2], 1);
        host.Step(6);
        Assert.Equal(2f, Ball.Transform.Position.Y, 0);   // climbed by 50/60 a frame until its 2 units were used
        Assert.Empty(MachineHeard.Events);
        host.StepUntil(() => MachineHeard.Events.Count > 0, 30);
        // At about 5 units a frame, the first position inside 50 units is still at least about 45
        // away.
        Assert.InRange(Vector3.Distance(nest, Ball.Transform.Position), 45f, 50f);   // called out once within 50 units
    }

    [Fact]
    public void MoveTowardsTakesTheTargetObjectsLocalPointAndFinishesWithinItsDistance()
    {
        Run("{ type: QA_MoveTowards, targetObject: { ref: Tree }, targetPosition: [0, 2, 0], maxSpeed: 8, finishDistance: 0.5, finishEvent: Fin }", 0.25f,
            "  - name: Tree\n    transform: { position: [4, 0, 0], rotation: [0, 0, 90], scale: [2, 2, 2] }\n");
        host.StepUntil(() => MachineHeard.Events.Count > 0, 20);
        // (0, 2, 0) in the tree's space: turned a quarter left and doubled, (-4, 0, 0) from the tree.
        AssertNear(new Vector3(0f, 0f, 0f), Ball.Transform.Position, 0.51f);
        // Fetched by index rather than as the active state, so the check does not depend on where
        // the machine stands after the event.
        var action = (QA_MoveTowards)Ball.GetComponent<FsmComponent>()!.Fsm!.States[1].Actions[0];
        AssertNear(new Vector3(0f, 0f, 0f), action.GetTargetPos());
    }

    [Fact]
    public void MoveTowardsAtTheObjectsOwnHeightKeepsTheTrueTargetAndNoughtDistanceNeverEnds()
    {
        // ignoreVertical swaps the target's height for the object's own: the goal (3, 5, 0)
        // becomes (3, 0, 0), while the unflattened one stays available. With finishDistance 0,
        // even standing exactly on the target sends no event.
        Run("{ type: QA_MoveTowards, targetPosition: [3, 5, 0], ignoreVertical: true, finishDistance: 0, finishEvent: Fin }", 0.25f);
        host.Step(20);
        Assert.Equal(new Vector3(3f, 0f, 0f), Ball.Transform.Position);
        var action = (QA_MoveTowards)Ball.GetComponent<FsmComponent>()!.Fsm!.States[1].Actions[0];
        Assert.Equal(new Vector3(3f, 5f, 0f), action.GetTargetPosWithVertical());
        Assert.Equal(new Vector3(3f, 0f, 0f), action.GetTargetPos());
        Assert.Empty(MachineHeard.Events);
    }
}
