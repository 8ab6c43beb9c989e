/*
 * Renders small hand-built scenes through the engine's frame loop into a recording device, then
 * compares the recorded vertices, indices and colours with positions worked out by hand. xUnit
 * builds a fresh instance for each test, so the constructor installs the device and a camera of
 * known scale before a test adds objects. A test then sets up its mesh or line, calls host.Step()
 * to run a frame, and reads device.Draws. Screen turns world units into the expected pixels and
 * Near compares them with the recorded position.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Meshes, mesh and line renderers as the device receives them.</summary>
public class MeshRendererTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(1080, 1080);

    public MeshRendererTests()
    {
        // Rendering goes through this shared property, so the recording device has to be in place
        // before a test's first Step.
        Graphics.Device = device;
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        // Half the view height is 5 units, so 10 units span 1080 pixels.
        cam.OrthographicSize = 5f;   // 108 pixels a unit, origin at (540, 540)
    }

    public void Dispose() => host.Dispose();

    private static Vector2 Screen(float x, float y) => new(540f + x * 108f, 540f + y * 108f);

    /// <summary>
    /// Z is ignored, and a hundredth of a pixel is allowed for rounding in the matrix arithmetic.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-2f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Five vertices shared by two sub-meshes: vertex 2 belongs to both triangles, while 3 and 4,
    /// the blue ones, are used by the second alone. SubMeshCount is raised first because
    /// SetTriangles refuses a sub-mesh index at or past the count.
    /// </summary>
    private static Mesh TwoTriangles()
    {
        var mesh = new Mesh { Name = "two" };
        mesh.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0) };
        mesh.Colors = new[] { Color.Red, Color.Red, Color.Red, Color.Blue, Color.Blue };
        mesh.UV = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, Vector2.UnitX };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 3, 2, 4 }, 1);
        return mesh;
    }

    [Fact]
    public void SubMeshesDrawWithTheirMaterialsThroughTheWorldMatrix()
    {
        var so = host.Create("mesh");
        so.Transform.Position = new Vector3(1f, 1f, 0f);
        so.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        so.AddComponent<MeshFilter>().SharedMesh = TwoTriangles();
        var r = so.AddComponent<MeshRenderer>();
        var first = new Material(Shader.Find("Sprites/Default"));
        var second = new Material(first) { RenderQueue = 1000 };   // drawn first despite being sub-mesh 1
        r.SharedMaterials = new Material?[] { first, second };
        host.Step();

        Assert.Equal(2, device.Draws.Count);
        var d1 = device.Draws[0];
        // The indices still count from the start of the whole mesh, so Vertices[4] below is the
        // mesh's own vertex 4.
        Assert.Equal(new[] { 3, 2, 4 }, d1.Indices.Select(i => i).ToArray());
        Near(Screen(5f, 1f), d1.Vertices[4].Position);            // (2, 0) scaled by 2, moved by (1, 1)
        Assert.Equal(Color.Blue, d1.Vertices[3].Color);
        Near(Screen(3f, 3f), device.Draws[1].Vertices[2].Position);
        // The mesh spans 2 by 1 units; scaled by 2 and moved by (1, 1) it runs from (1, 1) to (5,
        // 3), which gives centre (3, 2) and size (4, 2).
        Assert.Equal(new Bounds(new Vector3(3f, 2f, 0f), new Vector3(4f, 2f, 0f)), r.Bounds);
        Assert.Equal(Texture.WhiteTexture.DeviceHandle, d1.Texture);   // no _MainTex: white
    }

    [Fact]
    public void MeshChecksItsTrianglesAndKeepsCopies()
    {
        var mesh = TwoTriangles();
        // The three refusals are an index past the five vertices, a count that is no multiple of
        // three, and a sub-mesh past the two there are. The read after them shows that a refused
        // call leaves the earlier triangles in place, joined in sub-mesh order.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles(new[] { 0, 1, 5 }, 0));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles(new[] { 0, 1, 2 }, 2));
        Assert.Equal(new[] { 0, 1, 2, 3, 2, 4 }, mesh.Triangles);

        var vertices = mesh.Vertices;
        vertices[0] = new Vector3(9f, 9f, 9f);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);              // the getter gave a copy
        mesh.Vertices = vertices;
        Assert.Equal(new Vector3(9f, 9f, 9f), mesh.Bounds.Max);    // setting vertices refits the bounds

        var flat = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX } };
        flat.Triangles = new[] { 0, 1, 2 };                         // clockwise seen from -Z
        flat.RecalculateNormals();
        Assert.All(flat.Normals, n => Assert.Equal(-Vector3.UnitZ, n));

        var filter = host.Create("f").AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        Assert.NotSame(mesh, filter.Mesh);                          // own copy on first use
        Assert.Same(filter.Mesh, filter.Mesh);
    }

    [Fact]
    public void LineStripFollowsItsPointsWithWidthAndColourAlongIt()
    {
        var line = host.Create("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-2f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(0f, 2f, 0f) });
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        host.Step();

        var d = Assert.Single(device.Draws);
        // Each of the three points gives a pair of vertices, one on either side of the line, and
        // neighbouring segments share the pair at the corner.
        Assert.Equal(6, d.Vertices.Length);
        Assert.Equal(12, d.Indices.Length);                          // two segments of two triangles
        Near(Screen(-2f, -0.1f), d.Vertices[0].Position);             // start: width 0.2 across the line
        Near(Screen(-2f, 0.1f), d.Vertices[1].Position);
        // The line runs upwards here, so its left side, where the odd vertices lie, is towards
        // negative X: half of 0.6 gives -0.3.
        Near(Screen(-0.3f, 2f), d.Vertices[5].Position);              // end: width 0.6
        Assert.Equal(Color.Red, d.Vertices[0].Color);
        Assert.Equal(Color.Blue, d.Vertices[5].Color);
        // Both segments are 2 units long, so the corner lies at 2 / 4 = 0.5 of the length.
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, 0.5f), d.Vertices[2].Color);   // halfway along the length
        Assert.Equal(0.5f, d.Vertices[2].UV.X, 4);

        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Step();
        // With world space off, the points are taken relative to the transform, so x = -2 becomes
        // -1. Draws[0] is now from the second step, as the list holds the latest frame.
        Near(Screen(-1f, -0.1f), device.Draws[0].Vertices[0].Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
    }

    [Fact]
    public void SkinnedVerticesFollowTheirWeightedBones()
    {
        var mesh = new Mesh { Vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f) } };
        mesh.Triangles = new[] { 0, 1, 2 };
        // Vertex 0 follows the root, vertex 1 the tip, and vertex 2 both equally.
        mesh.BoneWeights = new[]
        {
            new BoneWeight { BoneIndex0 = 0, Weight0 = 1f },
            new BoneWeight { BoneIndex0 = 1, Weight0 = 1f },
            new BoneWeight { BoneIndex0 = 0, Weight0 = 0.5f, BoneIndex1 = 1, Weight1 = 0.5f },
        };
        // A bind pose takes a vertex from mesh space into its bone's space: (0, 1) becomes (0, 0)
        // for bone 1, and the bone's own matrix then puts it back at (0, 1) while at rest.
        mesh.BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -1f, 0f) };   // bone 1 rests at (0, 1)
        var root = host.Create("root").Transform;
        var tip = host.Create("tip").Transform;
        tip.Position = new Vector3(0f, 1f, 0f);
        var r = host.Create("skin").AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = new Transform?[] { root, tip };

        host.Step();
        Near(Screen(0f, 1f), device.Draws[0].Vertices[1].Position);   // at rest: as modelled
        tip.Position = new Vector3(2f, 1f, 0f);                          // the tip bone moves right by 2
        host.Step();
        var v = device.Draws[0].Vertices;
        Near(Screen(0f, 0f), v[0].Position);
        Near(Screen(2f, 1f), v[1].Position);
        Near(Screen(2f, 1f), v[2].Position);                           // half of each: (1,1) and (3,1)
        // Fitted to the skinned positions (0, 0) and (2, 1); the unposed mesh is only 1 unit wide.
        Assert.Equal(new Bounds(new Vector3(1f, 0.5f, 0f), new Vector3(2f, 1f, 0f)), r.Bounds);
    }
}
