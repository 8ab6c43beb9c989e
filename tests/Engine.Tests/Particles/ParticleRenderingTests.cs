/*
 * Checks what particle systems send to the graphics device. The constructor installs a 1920 by
 * 1080 device and an orthographic camera; a test then builds silent systems with the System
 * helper, emits by hand, steps the host and reads device.Draws in pixels.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ParticleRenderingTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(1920, 1080);

    public ParticleRenderingTests()
    {
        Graphics.Device = device;
        var cam = host.Create("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        // The size is half the view height, so 1080 pixels cover 2 * 5 units.
        cam.AddComponent<Camera>().OrthographicSize = 5f; // 108 pixels per unit
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With no rate, shape or speed, particles come from Emit alone and stay at the object's
    /// position.
    /// </summary>
    private (ParticleSystem, ParticleSystemRenderer) System(string name, Vector3 position)
    {
        var so = host.Create(name);
        so.Transform.Position = position;
        var ps = so.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = 1f;
        ps.Main.StartLifetime = 10f;
        ps.Emission.RateOverTime = 0f;
        ps.Shape.Enabled = false;
        return (ps, so.AddComponent<ParticleSystemRenderer>());
    }

    [Fact]
    public void EachParticleIsACameraFacingQuadOfItsSizeAtItsPlace()
    {
        var (ps, _) = System("sparks", new Vector3(1f, 0f, 0f));
        ps.Emit(3);
        host.Step();
        var draw = Assert.Single(device.Draws);
        // Three particles share one draw: 3 * 4 corners and 3 * 6 indices.
        Assert.Equal(12, draw.Vertices.Length);
        Assert.Equal(18, draw.Indices.Length);
        // A one-unit quad centred one unit right of the screen centre.
        var xs = draw.Vertices.Take(4).Select(v => v.Position.X).ToArray();
        var ys = draw.Vertices.Take(4).Select(v => v.Position.Y).ToArray();
        // 960 is the screen centre and 54 half a unit, so the quad spans x 1014 to 1122.
        Assert.Equal(960f + 108f - 54f, xs.Min(), 1);
        Assert.Equal(960f + 108f + 54f, xs.Max(), 1);
        Assert.Equal(540f - 54f, ys.Min(), 1);
        Assert.Equal(540f + 54f, ys.Max(), 1);
    }

    [Fact]
    public void ParticlesSortWithOtherRenderersAndNothingIsDrawnWithoutParticles()
    {
        var (back, backRenderer) = System("back", Vector3.Zero);
        var (front, frontRenderer) = System("front", Vector3.Zero);
        host.Step();
        Assert.Empty(device.Draws);
        back.Main.StartColor = new Color(1f, 0f, 0f, 1f);
        front.Main.StartColor = new Color(0f, 0f, 1f, 1f);
        back.Emit(1);
        front.Emit(1);
        // The orders run against creation and emission order, so blue coming first can only be due
        // to SortingOrder.
        backRenderer.SortingOrder = 5;
        frontRenderer.SortingOrder = -5;
        host.Step();
        Assert.Equal(2, device.Draws.Count);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), device.Draws[0].Tint);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), device.Draws[1].Tint);
    }
}
