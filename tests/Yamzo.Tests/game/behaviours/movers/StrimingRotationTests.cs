using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Tests;

public sealed class StrimingRotationTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>Moves and turns its object at a constant rate every physics step.</summary>
    private sealed class Flyer : Behaviour
    {
        public Vector3 velocity;
        public float degreesPerSecond;

        protected internal override void FixedUpdate()
        {
            Transform.Position += velocity * Time.FixedDeltaTime;
            Transform.EulerAngles += new Vector3(0, 0, degreesPerSecond * Time.FixedDeltaTime);
        }
    }

    private static StrimingRotation Trail(SceneObject plane, float stepEmit, out ParticleSystem rainbow)
    {
        var emitter = new SceneObject("rainbow");
        rainbow = emitter.AddComponent<ParticleSystem>();
        var trail = new SceneObject("trail");
        trail.SetActive(false);
        var t = trail.AddComponent<StrimingRotation>();
        t.planeTr = plane.Transform;
        t.rainbowTr = emitter.Transform;
        t.stepEmit = stepEmit;
        trail.SetActive(true);
        return t;
    }

    [Fact]
    public void AFastObjectKeepsItsTrailBoundedAndCloseBehindIt()
    {
        var plane = new SceneObject("plane");
        var flyer = plane.AddComponent<Flyer>();
        flyer.velocity = new Vector3(5000, 0, 0); // 100 trail steps of travel per physics step
        flyer.degreesPerSecond = 10;
        var t = Trail(plane, 1f, out var rainbow);

        host.StepSeconds(4f);

        Assert.InRange(t.positions.Count, 1, t.maxQueuedPoints);
        Assert.Equal(t.positions.Count, t.rotations.Count);
        // One particle per physics step, each at a point of the last step's way: the trail keeps up.
        Assert.True(rainbow.ParticleCount > 100, $"{rainbow.ParticleCount} particles");
        float behind = plane.Transform.Position.X - t.rainbowTr!.Position.X;
        Assert.InRange(behind, 0f, 2 * 100f);
        var last = new Particle[rainbow.ParticleCount];
        rainbow.GetParticles(last);
        Assert.Contains(last, p => MathF.Abs(p.Rotation - -plane.Transform.EulerAngles.Z) < 1f);
    }

    [Fact]
    public void AJumpFarBeyondTheLimitQueuesOnlyTheNewestPointsOfTheWay()
    {
        var plane = new SceneObject("plane");
        var t = Trail(plane, 1f, out _);
        t.maxQueuedPoints = 4;
        t.positions.Clear();
        t.rotations.Clear();

        plane.Transform.Position = new Vector3(8000, 0, 0); // 8000 points of travel
        t.DoEmit();
        Assert.Equal(new[] { 7996f, 7997f, 7998f, 7999f }, t.positions.Select(p => p.X).ToArray());

        // Points left from earlier steps go first, the oldest before the newer.
        plane.Transform.Position = new Vector3(8003, 0, 0);
        t.DoEmit();
        Assert.Equal(new[] { 7999f, 8000f, 8001f, 8002f }, t.positions.Select(p => p.X).ToArray());
        Assert.Equal(4, t.rotations.Count);
    }

    [Fact]
    public void AnEndlessJumpQueuesNoMoreThanTheLimit()
    {
        var plane = new SceneObject("plane");
        var t = Trail(plane, 1e-6f, out _);
        t.positions.Clear();
        t.rotations.Clear();
        plane.Transform.Position = new Vector3(1e12f, 0, 0);
        t.DoEmit();
        Assert.Equal(t.maxQueuedPoints, t.positions.Count);
        Assert.Equal(t.maxQueuedPoints, t.rotations.Count);
    }
}
