/*
 * Tests a flyer that appears in a random corner around the camera's view, heads inwards while
 * spinning, and is destroyed some time after it has left the view. The corner decides the signs of
 * direction, spin and bend, while the configured values give their sizes. The camera is set up
 * first, as the flyer depends on it for its corner and for being in sight.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class StrangeMovementTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.1f);

    public StrangeMovementTests()
    {
        // A square target gives an aspect ratio of 1, so the half height of 600 is also the half
        // width.
        Graphics.Device = new NullGraphicsDevice(1200, 1200);
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.OrthographicSize = 600f; // sees x and y in ±600
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The mesh and renderer give the flyer an extent of 20 by 20 that the camera can see or miss.
    /// The values are set before the first step, which places it and adjusts their signs.
    /// </summary>
    private static StrangeMovementBase Flyer(Vector3 direction, float speed, float yDelta)
    {
        var so = new SceneObject("bee");
        var mesh = new Mesh { Vertices = new[] { new Vector3(-10, -10, 0), new Vector3(-10, 10, 0), new Vector3(10, 10, 0) } };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        so.AddComponent<MeshFilter>().SharedMesh = mesh;
        so.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { new(Shader.Find("Sprites/Default")) };
        var f = so.AddComponent<YZ2_QH_StrangeMovement>();
        f.direction = direction;
        f.speed = speed;
        f.yDirectionDelta = yDelta;
        return f;
    }

    [Fact]
    public void EachCornerSetsTheSignsOfFlightSpinAndBend()
    {
        var seen = new System.Collections.Generic.HashSet<(float, float)>();
        // The corner is drawn at random, so seeds are tried until all four have turned up, with 40
        // as the limit.
        for (var seed = 0; seed < 40 && seen.Count < 4; seed++)
        {
            Engine.Random.InitState(seed);
            // With speed 0 the flyer is still in its corner after the step, so its position tells
            // which one was drawn.
            var f = Flyer(new Vector3(-3, 4, 7), speed: 0, yDelta: 0.01f);
            host.Step();
            var p = f.Transform.Position;
            seen.Add((p.X, p.Y));
            Assert.Equal(20f, p.Z);
            // Flies towards the middle, spins against its horizontal direction, bends back to the horizontal.
            Assert.Equal(-MathF.Sign(p.X), MathF.Sign(f.direction.X));
            Assert.Equal(-MathF.Sign(p.Y), MathF.Sign(f.direction.Y));
            // In the corner with x positive and y negative, the direction becomes (-3, 4), the
            // spin 50 and the bend -0.01.
            Assert.Equal(MathF.Sign(p.X) * 50f, f.rotationSpeed);
            Assert.Equal(MathF.Sign(p.Y) * 0.01f, f.yDirectionDelta);
            EngineObject.Destroy(f.SceneObject);
            host.Step();
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void WithoutDirectionItStaysInItsCornerAndOnlySpins()
    {
        var f = Flyer(Vector3.Zero, speed: 100, yDelta: 0);
        host.Step();
        var start = f.Transform.Position;
        // The angle may pass 0 or 360 during the turn, so the difference is folded into -180 to
        // 180: from 10 to 338.6 counts as -31.4 and not 328.6.
        var startAngle = f.Transform.EulerAngles.Z;
        host.Step(2);
        Assert.Equal(start, f.Transform.Position);
        // 50π (about 157) degrees a second, in the corner's sense.
        var turned = ((f.Transform.EulerAngles.Z - startAngle) % 360f + 540f) % 360f - 180f;
        // Two steps are 0.2 s, so the turn is about 31.4 degrees either way.
        Assert.Equal(MathF.Sign(f.rotationSpeed) * 0.2f * 50f * 3.1415927f, turned, 2);
    }

    [Fact]
    public void ItIsDestroyedOnlyAfterBeingOutOfSightOnceSeen()
    {
        // Straight across: in sight from x -600 to 600, out again on the other side.
        var f = Flyer(new Vector3(1, 0, 0), speed: 2000, yDelta: 0);
        var so = f.SceneObject;
        host.Step(14); // 200 units a frame: seen from the 4th frame, gone after the 10th
        Assert.True(so.IsAlive());
        // At this point it has been out of sight for about 2.4 s and still lives; 2 s later it is
        // gone, so the delay lies between those times.
        host.StepSeconds(2f);
        Assert.True(so.IsAlive());
        host.StepSeconds(2f);
        Assert.False(so.IsAlive());
    }

    /// <summary>
    /// The flyer stands still in its corner outside the view. Ten seconds are well beyond the delay
    /// above, so it survives because the countdown needs a first sighting.
    /// </summary>
    [Fact]
    public void AFlyerNeverSeenIsNeverDestroyed()
    {
        var f = Flyer(new Vector3(0, 0, 0), speed: 0, yDelta: 0);
        host.StepSeconds(10f);
        Assert.True(f.SceneObject.IsAlive());
    }
}
