/*
 * Checks how a follower's pose is derived from the movement of its targets since their poses were
 * saved. A test builds bare scene objects, has the Follower helper attach the constraint and save
 * the starting poses, moves the targets, steps the host and compares the follower's transform. The
 * order matters: a movement made before SavePose becomes part of the rest pose instead of a change
 * to follow. One test drives PoseState directly, without a constraint, to watch the angle and turn
 * count that smooth rotation relies on.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.AnimatorsTools.Follower.Tests;

public sealed class FollowerConstraintTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value of the
    /// dot product. The dot is the cosine of half the angle between the two, so the 0.99999 limit
    /// lets about half a degree pass.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds the constraint on a fresh object and saves its own pose, then the pose of each target
    /// by index. TargetInfos has to be filled before the indexed calls, because the index refers to
    /// that list. With no targets the loop does nothing, and the caller can add and save them
    /// later.
    /// </summary>
    private FollowerConstraint Follower(RelationType relation, params Transform[] targets)
    {
        var follower = new SceneObject("follower").AddComponent<FollowerConstraint>();
        follower.RelationType = relation;
        follower.TargetInfos = targets.Select(t => new TargetInfo { Target = t }).ToList();
        follower.SavePose();
        for (int i = 0; i < targets.Length; i++) follower.SavePose(i);
        return follower;
    }

    [Fact]
    public void AChildFollowerMovesAsIfParentedToItsTarget()
    {
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(1, 0, 0);
        // Starts without targets because the follower is still to be moved and scaled. Its own
        // pose is saved again after that, and the target is added and saved last, so both rest
        // poses describe the same moment.
        var follower = Follower(RelationType.Child);
        follower.Transform.Position = new Vector3(3, 1, 0);
        follower.Transform.LocalScale = new Vector3(1, 2, 1);
        follower.SavePose();
        follower.TargetInfos.Add(new TargetInfo { Target = target });
        follower.SavePose(0);
        var reference = new SceneObject("reference").Transform;
        reference.Position = follower.Transform.Position;
        reference.LocalScale = follower.Transform.LocalScale;
        // Keeping the world pose while parenting makes the engine's own hierarchy supply the
        // expected result. The offset from the target is (2, 1, 0); doubled and turned by 90
        // degrees it is (-2, 4, 0), which puts both objects at (3, 6, 0).
        reference.SetParent(target, true);

        target.Position = new Vector3(5, 2, 0);
        target.Rotation = AboutZ(90);
        target.LocalScale = new Vector3(2, 2, 2);
        host.Step();

        AssertClose(reference.Position, follower.Transform.Position);
        AssertSameRotation(reference.Rotation, follower.Transform.Rotation);
        // The follower has no parent, so its local scale can stand against the reference's world
        // scale: (1, 2, 1) doubled is (2, 4, 2).
        AssertClose(reference.LossyScale, follower.Transform.LocalScale);
    }

    [Fact]
    public void ImitatorsAddTheirWeightedMovements()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var follower = Follower(RelationType.Imitator, a, b);
        // Half of (2, 0, 0) plus half of (0, 2, 0) gives (1, 1, 0): the weighted movements are
        // summed and not averaged again.
        follower.TargetInfos.ForEach(t => t.PositionWeight = 0.5f);
        a.LocalPosition += new Vector3(2, 0, 0);
        b.LocalPosition += new Vector3(0, 2, 0);
        host.Step();
        AssertClose(new Vector3(1, 1, 0), follower.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true, true, 135f)]     // turned steadily: smooth mode keeps the way round
    [InlineData(false, true, -45f)]    // normal mode interpolates the shortest way
    [InlineData(true, false, -45f)]    // smooth mode starting at 270 knows no turns
    public void HalfARotationWeightOfATargetAt270Degrees(bool smooth, bool steadily, float expected)
    {
        var target = new SceneObject("target").Transform;
        var follower = Follower(RelationType.Imitator, target);
        follower.SmoothRotation = smooth;
        follower.TargetInfos[0].RotationWeight = 0.5f;
        // The steady case feeds 0, 10, up to 270 degrees, one frame for each, so the turn can be
        // tracked. The other case runs the loop once, at 270, which as a lone rotation equals -90
        // degrees; half of that is -45, against 135 for the tracked turn.
        for (int angle = steadily ? 0 : 270; angle <= 270; angle += 10)
        {
            target.LocalRotation = AboutZ(angle);
            host.Step();
        }
        AssertSameRotation(AboutZ(expected), follower.Transform.LocalRotation);
    }

    [Fact]
    public void ASteadySpinKeepsGrowingPastHalfATurn()
    {
        var state = new PoseState();
        var target = new SceneObject("t").Transform;
        var turnsAt = new List<(int Angle, int Turns)>();
        for (int angle = 0; angle <= 720; angle += 10)
        {
            var q = AboutZ(angle);
            // The quaternion alone cannot tell 190 degrees from 170 the other way round, so the
            // state has to carry the turn over from the previous call. Steps of 10 degrees keep
            // neighbouring samples close enough for that.
            state.Update(target, RelationType.Imitator, Vector3.Zero, q, Vector3.One);
            Assert.Equal(angle, state.Angle, 2);
            AssertSameRotation(q, QuaternionMath.AngleAxis(state.Angle, state.Axis));
            turnsAt.Add((angle, state.Turns));
        }
        // Turns counts half turns: 0 at 170 degrees, 1 at 190 and 4 at 720.
        Assert.Equal(1, turnsAt.Single(t => t.Angle == 190).Turns);
        Assert.Equal(0, turnsAt.Single(t => t.Angle == 170).Turns);
        Assert.Equal(4, turnsAt.Last().Turns);

        // Passing another target, here null, drops the history. The same 190 degree rotation is
        // then read the short way, as 170 degrees with no turns.
        state.Update(null, RelationType.Imitator, Vector3.Zero, AboutZ(190), Vector3.One);
        Assert.Equal((0, 170f), (state.Turns, MathF.Round(state.Angle)));
    }

    [Theory]
    [InlineData(2f, 3f, 3f)]     // the weight is clamped to 1
    [InlineData(0.5f, 3f, 2f)]
    public void ScaleWeightsBlendTheScaleFactor(float weight, float factor, float expected)
    {
        var target = new SceneObject("target").Transform;
        var follower = Follower(RelationType.Imitator, target);
        // The factor is blended from 1: 1 + (3 - 1) × 0.5 = 2. A weight of 2 would give 5 if it
        // were not clamped.
        follower.TargetInfos[0].ScaleWeight = weight;
        target.LocalScale = new Vector3(factor, 1, 1);
        host.Step();
        Assert.Equal(expected, follower.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void SnapWeightGivesOneTargetTheWholeWeight()
    {
        var targets = Enumerable.Range(0, 3).Select(i => new SceneObject("t" + i).Transform).ToArray();
        var follower = Follower(RelationType.Imitator, targets);
        follower.TotalWeight = 0.3f;
        follower.TargetInfos[1].RotationWeight = 0.2f;
        // Beyond zeroing the other targets, snapping raises the chosen target's position, rotation
        // and scale weights and the follower's own total weight to 1, whatever they were before.
        follower.SnapWeight(1);
        Assert.Equal(new[] { 0f, 1f, 0f }, follower.TargetInfos.Select(t => t.TotalWeight));
        Assert.Equal((1f, 1f, 1f), (follower.TargetInfos[1].PositionWeight, follower.TargetInfos[1].RotationWeight, follower.TargetInfos[1].ScaleWeight));
        Assert.Equal(1f, follower.TotalWeight);

        // SnapPose sets the total weight to 0, so a later movement of the target no longer reaches
        // the follower.
        follower.SnapPose();
        Assert.Equal(0f, follower.TotalWeight);
        targets[1].LocalPosition = new Vector3(4, 0, 0);
        host.Step();
        Assert.Equal(Vector3.Zero, follower.Transform.LocalPosition);
    }

    [Fact]
    public void AnUndrivenFollowerIsUntouchedButKeepsItsPoseStates()
    {
        var target = new SceneObject("target").Transform;
        var follower = Follower(RelationType.None, target);
        follower.Transform.LocalPosition = new Vector3(7, 0, 0);
        target.LocalPosition = new Vector3(1, 1, 1);
        host.Step();
        Assert.Equal(new Vector3(7, 0, 0), follower.Transform.LocalPosition);
        Assert.Single(follower.PoseStates!);

        // Pose states depend on smooth rotation, not on the relation: there was one for the single
        // target even under None, and switching smoothing off discards the list at the next frame.
        follower.SmoothRotation = false;
        host.Step();
        Assert.Null(follower.PoseStates);
    }

    [Fact]
    public void ANonFiniteChangeFallsBackToTheInitialPose()
    {
        var target = new SceneObject("target").Transform;
        var follower = Follower(RelationType.Imitator, target);
        // Overwrites the saved target scale after SavePose, so the scale change becomes 1 / 0. The
        // scale falls back to its initial value, while the finite position change is still
        // applied.
        follower.TargetInfos[0].TargetScale = Vector3.Zero;
        target.LocalPosition = new Vector3(1, 0, 0);
        host.Step();
        Assert.Equal(Vector3.One, follower.Transform.LocalScale);
        AssertClose(new Vector3(1, 0, 0), follower.Transform.LocalPosition);
    }
}
