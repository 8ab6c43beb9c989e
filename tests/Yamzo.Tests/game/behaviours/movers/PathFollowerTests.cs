/*
 * Covers two parts of a flying group: the follower that carries children along a path, and the
 * trail that queues points behind a moving plane. Enabling the follower starts both the children's
 * flight onto it and its own travel; disabling it hands the children to the parent object. The
 * trail is tested by moving the plane by hand and calling DoEmit once.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Paths;
using Engine.Testing;
using Xunit;

namespace Zoriri.Tests;

public sealed class PathFollowerTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, since positions built up over many frames carry rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The child starts 1000 units away, so reaching the follower's side is clearly the result of
    /// the flight.
    /// </summary>
    private static PathFollower Follower(out SceneObject child, out SceneObject home)
    {
        home = new SceneObject("nest");
        child = new SceneObject("chick");
        child.Transform.Position = new Vector3(1000, 0, 0);
        var so = new SceneObject("plane");
        var f = so.AddComponent<PathFollower>();
        f.children = new[] { child.Transform };
        f.parent = home.Transform;
        f.speed = 10f;
        f.endOfPathInstruction = EndOfPathInstruction.Stop;
        return f;
    }

    [Fact]
    public void ItRestsUntilEnabledThenFliesItsChildrenOnAndFollowsThePath()
    {
        new SceneObject("route").AddComponent<BezierPath>().SetAnchors(new[] { Vector3.Zero, new Vector3(100, 0, 0) }, false);
        var f = Follower(out var child, out _);
        // The component is added enabled and switches itself off, so these steps must change
        // nothing but that.
        host.Step(5);
        Assert.False(f.Enabled);
        Assert.Equal(Vector3.Zero, f.Transform.Position);

        f.Enabled = true;
        host.StepSeconds(1.5f);
        Assert.Same(f.Transform, child.Transform.Parent);
        // The child reached its target relative to the moving follower: where it was (seen from the
        // follower when it set off) plus the offset.
        Near(new Vector3(178, 60, 0), child.Transform.LocalPosition);
        // 1.5 s at a speed of 10 is about 15; the margin covers a frame or so at the start.
        Assert.True(f.distanceTravelled is > 14f and < 16f, $"{f.distanceTravelled}");
        // The route is a straight line along x from the origin, so distance travelled and x
        // position agree.
        Near(new Vector3(f.distanceTravelled, 0, 0), f.Transform.Position, 0.5f);
    }

    [Fact]
    public void WithoutAPathItStaysButItsChildrenStillFlyOntoIt()
    {
        var f = Follower(out var child, out var home);
        f.Enabled = true;
        host.StepSeconds(1.2f);
        Assert.Equal(Vector3.Zero, f.Transform.Position);
        // The follower never left the origin, so world and local positions are the same here.
        Near(new Vector3(178, 60, 0), child.Transform.Position);

        f.Enabled = false; // every child goes to the parent, placed at its origin
        // The handover happens inside the Enabled setter, as no step runs before the check.
        Assert.Same(home.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
    }

    /// <summary>
    /// With a step of 2, half a step is 1 unit and queues nothing, while 3.5 steps are 7 units and
    /// queue 3 points.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(3.5f, 3)]
    public void TheTrailQueuesOnePointPerStepOfTravel(float travelledSteps, int points)
    {
        var plane = new SceneObject("plane");
        var emitter = new SceneObject("rainbow");
        emitter.AddComponent<ParticleSystem>();
        var trail = new SceneObject("trail");
        // The object is kept inactive until its references are set, so that it does not wake
        // without them.
        trail.SetActive(false);
        var t = trail.AddComponent<StrimingRotation>();
        t.planeTr = plane.Transform;
        t.rainbowTr = emitter.Transform;
        t.stepEmit = 2f;
        trail.SetActive(true);
        // Anything queued on waking is dropped, so the counts below come from the one DoEmit call.
        t.positions.Clear();
        t.rotations.Clear();

        plane.Transform.Position = new Vector3(travelledSteps * 2f, 0, 0);
        plane.Transform.EulerAngles = new Vector3(0, 0, 30);
        t.DoEmit();
        Assert.Equal(points, t.positions.Count);
        var i = 0;
        // The travel is divided evenly from the old position: 7 / 3 apart gives 0, 2.33 and 4.67,
        // without the end point. With no points the loop does not run.
        foreach (var p in t.positions) Near(new Vector3(travelledSteps * 2f * i++ / points, 0, 0), p);
        // The turn of 30 degrees is shared the same way, 10 per point and with its sign reversed.
        // Adding 0 turns a negative zero into a plain one.
        if (points == 3) Assert.Equal(new[] { 0f, -10f, -20f }, Array.ConvertAll(t.rotations.ToArray(), r => MathF.Round(r, 3) + 0f));
    }
}
