/*
 * Checks components that make one transform follow another, either by copying its movement or as
 * if attached to it as a child. The constructor poses a lead and a follower and saves both poses;
 * the tests then choose a mode, move the lead, step the host and compare the result with the saved
 * state. Following is measured from the saved poses, so SavePositions has to come after posing and
 * before the lead moves.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.AnimatorsTools.Editor.Tests;

public sealed class FollowerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Transform lead;
    private readonly Follower follower;

    public FollowerTests()
    {
        lead = new SceneObject("lead").Transform;
        lead.LocalPosition = new Vector3(1, 0, 0);
        follower = new SceneObject("follower").AddComponent<Follower>();
        follower.Transform.LocalPosition = new Vector3(3, 1, 0);
        follower.leadTransform = lead;
        // Saves the lead at (1, 0, 0) and the follower at (3, 1, 0), which makes the offset (2, 1,
        // 0) used below.
        follower.SavePositions();
    }

    public void Dispose() => host.Dispose();

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(ConnectionType.CopyMovement)]
    [InlineData(ConnectionType.ConnectAsChild)]
    public void AnUnchangedLeadKeepsTheSavedPose(ConnectionType type)
    {
        follower.connectionType = type;
        host.Step();
        AssertClose(new Vector3(3, 1, 0), follower.Transform.LocalPosition);
        AssertClose(Vector3.One, follower.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1f, 5f, 3f)]
    [InlineData(-1f, 1f, -1f)]    // mirrored
    public void CopyMovementAddsTheLeadsWeightedDisplacement(float weight, float x, float y)
    {
        follower.connectionType = ConnectionType.CopyMovement;
        follower.positionFollowWeight = weight;
        // The lead moves by (2, 2) from its saved place: at weight 1 this gives (3 + 2, 1 + 2) =
        // (5, 3), at weight -1 (3 - 2, 1 - 2) = (1, -1). The scale has its own weight, so it
        // becomes 2 in both rows.
        lead.LocalPosition = new Vector3(3, 2, 0);
        lead.LocalScale = new Vector3(2, 2, 2);
        host.Step();
        AssertClose(new Vector3(x, y, 0), follower.Transform.LocalPosition);
        AssertClose(new Vector3(2, 2, 2), follower.Transform.LocalScale);
    }

    [Fact]
    public void ConnectAsChildKeepsTheOffsetTurnedWithTheLead()
    {
        follower.connectionType = ConnectionType.ConnectAsChild;
        follower.positionFollowWeight = follower.rotationFollowWeight = follower.scaleFollowWeight = 1f;
        lead.LocalPosition = new Vector3(0, 5, 0);
        lead.LocalRotation = MathUtil.Euler(0, 0, 90);
        host.Step();
        // A quarter turn takes (2, 1) to (-1, 2), and the lead's place (0, 5) is then added.
        AssertClose(new Vector3(-1, 7, 0), follower.Transform.Position);   // the offset (2, 1) turned a quarter
        Assert.Equal(90f, follower.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void AMultipleFollowerWithoutThatEntryDoesNothing()
    {
        var multiple = new SceneObject("multi").AddComponent<MultipleFollower>();
        multiple.connectionType = ConnectionType.CopyMovement;
        multiple.positionFollowWeight = 1f;
        multiple.followData = new[] { new FollowData { leadTransform = lead } };
        multiple.SavePositions(0);
        // Only entry 0 exists, so index 1 points past the array and the step must leave the object
        // alone.
        multiple.followIndex = 1;
        lead.LocalPosition = new Vector3(9, 9, 0);
        host.Step();
        Assert.Equal(Vector3.Zero, multiple.Transform.LocalPosition);
        multiple.followIndex = 0;
        host.Step();
        // The lead went from (1, 0) to (9, 9). The displacement (8, 9) is taken from the pose
        // saved for entry 0, although the lead moved while another index was set.
        AssertClose(new Vector3(8, 9, 0), multiple.Transform.LocalPosition);
    }
}
