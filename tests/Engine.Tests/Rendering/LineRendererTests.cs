/*
 * Measures the ribbon a LineRenderer builds, using the vertices a NullGraphicsDevice records
 * instead of real output. The constructor sets up the device, a camera and a flat three-point
 * line; each test sets widths and calls Widths, which steps one frame and turns vertex distances
 * back into world units.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class LineRendererTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(1080, 1080);
    private readonly LineRenderer line;

    public LineRendererTests()
    {
        Graphics.Device = device;
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        // The device is 1080 pixels high and the view 2 * 5 units, hence the 108 that Widths
        // divides by; change them together.
        cam.OrthographicSize = 5f;   // 108 pixels a unit
        line = host.Create("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-2f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f) });
    }

    public void Dispose() => host.Dispose();

    // The strip's width in world units at each point, from its two edge vertices.
    private float[] Widths()
    {
        host.Step();
        var v = Assert.Single(device.Draws).Vertices;
        return Enumerable.Range(0, v.Length / 2).Select(i => MathF.Round((v[2 * i + 1].Position.Y - v[2 * i].Position.Y) / 108f, 3)).ToArray();
    }

    [Fact]
    public void WithoutACurveWidthBlendsFromStartToEndTimesTheMultiplier()
    {
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        line.WidthMultiplier = 2f;
        Assert.Equal(new[] { 0.4f, 0.8f, 1.2f }, Widths());
    }

    [Fact]
    public void ACurveGivesTheWidthAlongTheLineInsteadOfStartAndEnd()
    {
        // With 5 at both ends, widths such as 0.1 can only come from the curve.
        line.StartWidth = line.EndWidth = 5f;
        line.WidthCurve = new AnimationCurve(new Keyframe(0f, 0.1f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.3f));
        Assert.Equal(new[] { 0.1f, 1f, 0.3f }, Widths());
        line.WidthMultiplier = 0.5f;
        Assert.Equal(new[] { 0.05f, 0.5f, 0.15f }, Widths());
        // The widest point is now 0.5, so the line reaches 0.25 either side of its centre.
        Assert.True(line.Bounds.Extents.Y >= 0.25f);
        line.WidthCurve = null;
        Assert.Equal(new[] { 2.5f, 2.5f, 2.5f }, Widths());
    }

    [Fact]
    public void TheCurveIsCopiedInAndOut()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
        line.WidthCurve = curve;
        curve.AddKey(0.5f, 3f);
        // If either added key reached the renderer, the middle width would be 3 or 4, not 1.
        line.WidthCurve!.AddKey(0.5f, 4f);
        Assert.Equal(new[] { 1f, 1f, 1f }, Widths());
        Assert.Throws<ArgumentOutOfRangeException>(() => line.WidthMultiplier = float.NaN);
    }
}
