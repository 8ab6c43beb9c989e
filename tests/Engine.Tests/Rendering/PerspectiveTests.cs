using System;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>What perspective drawing hands the device: each vertex's clip w, and depth testing for opaque
/// geometry only.</summary>
public class PerspectiveTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(1000, 1000);
    private readonly Camera cam;

    public PerspectiveTests()
    {
        Graphics.Device = device;
        cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.Orthographic = false;
        cam.FieldOfView = 90f;        // half the view's height equals the distance
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 100f;
    }

    public void Dispose() => host.Dispose();

    // A quad leaning away from the camera: its bottom edge at z = 0, its top edge at z = 10.
    private MeshRenderer Leaning(int queue)
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-1f, -1f, 0f), new Vector3(-1f, 1f, 10f), new Vector3(1f, 1f, 10f), new Vector3(1f, -1f, 0f) },
            UV = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
        };
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        var so = host.Create("quad");
        so.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = so.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find("Sprites/Default")) { RenderQueue = queue };
        return r;
    }

    [Fact]
    public void PerspectiveVerticesCarryTheirDistanceAsWAndOrthographicOnesOne()
    {
        Leaning(2000);
        host.Step();
        var v = Assert.Single(device.Draws).Vertices;
        Assert.Equal(10f, v[0].W, 4);
        Assert.Equal(20f, v[1].W, 4);
        Assert.Equal(20f, v[2].W, 4);
        Assert.Equal(10f, v[3].W, 4);
        // The divide happened on the CPU already: (1, -1) at distance 10 lands at 0.55, 0.45 of the view.
        Assert.Equal(550f, v[3].Position.X, 2);
        Assert.Equal(450f, v[3].Position.Y, 2);
        Assert.Equal(525f, v[2].Position.X, 2);       // (1, 1) at distance 20: half as far off centre

        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        host.Step();
        foreach (var o in Assert.Single(device.Draws).Vertices) Assert.Equal(1f, o.W);
    }

    public static TheoryData<bool, CameraClearFlags, int, bool> DepthCases => new()
    {
        { false, CameraClearFlags.SolidColor, 2000, true },   // opaque in perspective
        { false, CameraClearFlags.Depth, 2499, true },
        { false, CameraClearFlags.Skybox, 2000, true },
        { false, CameraClearFlags.SolidColor, 2500, false },  // transparent: sorted, no depth
        { false, CameraClearFlags.SolidColor, 3000, false },
        { false, CameraClearFlags.Nothing, 2000, false },     // the depth buffer holds last frame's values
        { true, CameraClearFlags.SolidColor, 2000, false },   // flat drawing keeps its order
    };

    [Theory]
    [MemberData(nameof(DepthCases))]
    public void OnlyOpaqueDrawsOfAPerspectiveCameraThatClearsDepthAreDepthTested(bool orthographic, CameraClearFlags flags, int queue, bool tested)
    {
        cam.Orthographic = orthographic;
        cam.ClearFlags = flags;
        Leaning(queue);
        host.Step();
        var depth = Assert.Single(device.Draws).Depth;
        Assert.Equal(tested, depth.Enabled);
        if (tested) Assert.Equal(new DepthRange(0.5f, 100f), depth);
    }
}
