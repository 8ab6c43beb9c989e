/*
 * Checks how a mesh stores indices of different topologies and what reaches the device when they
 * are drawn. Some tests only use the mesh's setters and getters, including their refusals and the
 * byte colours. The others pass a mesh to DrawOnly, which puts it in the scene, runs one frame and
 * returns the single recorded draw. That draw holds triangles whatever the topology was: quads are
 * split in two, and lines and points are widened to quads one pixel across. The constructor must
 * have set the device and camera first, since the expected pixel positions rest on their scale.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class MeshTopologyTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(1080, 1080);

    public MeshTopologyTests()
    {
        Graphics.Device = device;
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.OrthographicSize = 5f;   // 108 pixels a unit, origin at (540, 540)
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Corners run round the outline from (0, 0), so 0, 1, 2, 3 is a valid quad. No indices are
    /// set; each test chooses its own topology.
    /// </summary>
    private static Mesh Square() => new()
    {
        Name = "square",
        Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) },
    };

    /// <summary>
    /// Assert.Single makes this fail unless the frame yields exactly one draw, so it suits meshes
    /// with one sub-mesh and can be used once per test.
    /// </summary>
    private NullGraphicsDevice.DrawRecord DrawOnly(Mesh mesh)
    {
        var so = host.Create("m");
        so.AddComponent<MeshFilter>().SharedMesh = mesh;
        so.AddComponent<MeshRenderer>();
        host.Step();
        return Assert.Single(device.Draws);
    }

    [Fact]
    public void Colors32IsAByteViewOfColors()
    {
        var mesh = Square();
        mesh.Colors32 = new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 128), new Color32(0, 0, 255, 0), new Color32(51, 102, 153, 204) };
        // Bytes are divided by 255: 51, 102, 153 and 204 give 0.2, 0.4, 0.6 and 0.8.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), mesh.Colors[3]);
        mesh.Colors = new[] { Color.White, Color.Black, Color.Red, new Color(0f, 0f, 1f, 0.5f) };
        // An alpha of 0.5 is 127.5 in bytes and comes back as 128, so the conversion rounds where
        // truncation would give 127.
        Assert.Equal(new Color32(0, 0, 255, 128), mesh.Colors32[3]);
        Assert.Throws<ArgumentNullException>(() => mesh.Colors32 = null!);
    }

    [Theory]
    [InlineData(MeshTopology.Triangles, new[] { 0, 1 })]
    [InlineData(MeshTopology.Quads, new[] { 0, 1, 2 })]
    [InlineData(MeshTopology.Lines, new[] { 0, 1, 2 })]
    public void IndicesThatDoNotFitTheTopologyAreRefused(MeshTopology topology, int[] indices)
    {
        var mesh = Square();
        // Assert.Throws wants the exact type, so the ArgumentOutOfRangeException of a bad index
        // would not pass. The indices are all below 4, which leaves their count as the only reason
        // to refuse.
        var e = Assert.Throws<ArgumentException>(() => mesh.SetIndices(indices, topology, 0));
        Assert.Contains("do not make whole", e.Message);
    }

    [Fact]
    public void IndexPastTheVerticesAndUnknownTopologyAreRefused()
    {
        var mesh = Square();
        // Two indices do make a whole line, but 4 is one past the last of the four vertices.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices(new[] { 0, 4 }, MeshTopology.Lines, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices(new[] { 0 }, (MeshTopology)1, 0));
        // A mesh starts with one sub-mesh, so index 1 is refused until SubMeshCount is raised.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices(new[] { 0 }, MeshTopology.Points, 1));
    }

    [Fact]
    public void QuadsReadBackAsTheirIndicesAndAsTwoTrianglesEach()
    {
        var mesh = Square();
        mesh.SetIndices(new[] { 0, 1, 2, 3 }, MeshTopology.Quads, 0);
        Assert.Equal(MeshTopology.Quads, mesh.GetTopology(0));
        Assert.Equal(new[] { 0, 1, 2, 3 }, mesh.GetIndices(0));
        // A quad a, b, c, d is split along its a to c diagonal into a, b, c and a, c, d, which
        // keeps the winding of both halves.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.GetTriangles(0));
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles);
        var draw = DrawOnly(mesh);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, draw.Indices);
    }

    [Fact]
    public void LineSubMeshesHaveNoTrianglesButKeepTheirIndices()
    {
        var mesh = Square();
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetIndices(new[] { 0, 2 }, MeshTopology.Lines, 1);
        // Triangles passes over the line sub-mesh silently, whereas asking for that sub-mesh by
        // number throws and names its topology.
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
        var e = Assert.Throws<InvalidOperationException>(() => mesh.GetTriangles(1));
        Assert.Contains("Lines", e.Message);
        Assert.Equal(new[] { 0, 2 }, mesh.GetIndices(1));
        var copy = EngineObject.Instantiate(mesh);
        Assert.Equal(MeshTopology.Lines, copy.GetTopology(1));
        Assert.Equal(mesh.Bounds, copy.Bounds); // a renderer's own copy is culled and measured like the original
        // SetTriangles replaces the topology along with the indices, so a former line sub-mesh can
        // be read as triangles again.
        mesh.SetTriangles(new[] { 1, 2, 3 }, 1);
        Assert.Equal(MeshTopology.Triangles, mesh.GetTopology(1));
    }

    [Fact]
    public void ALineIsDrawnOnePixelWideBetweenItsEnds()
    {
        var mesh = Square();
        mesh.SetIndices(new[] { 0, 3 }, MeshTopology.Lines, 0);   // (0,0) to (1,0): pixels 540..648 at y 540
        var draw = DrawOnly(mesh);
        Assert.Equal(6, draw.Indices.Length);
        // Only vertices that the indices refer to are measured, so others in the draw cannot
        // affect the extent.
        var used = draw.Indices.Distinct().Select(i => draw.Vertices[i].Position).ToArray();
        // The quad reaches half a pixel past both ends as well as to either side: 540 - 0.5 to 648
        // + 0.5 along X, 540 ± 0.5 along Y.
        Assert.Equal(539.5f, used.Min(p => p.X), 3);
        Assert.Equal(648.5f, used.Max(p => p.X), 3);
        Assert.Equal(539.5f, used.Min(p => p.Y), 3);
        Assert.Equal(540.5f, used.Max(p => p.Y), 3);
    }

    [Theory]
    [InlineData(MeshTopology.LineStrip, new[] { 0, 1, 2, 3 }, 3)]
    [InlineData(MeshTopology.Lines, new[] { 0, 1, 2, 3 }, 2)]
    [InlineData(MeshTopology.Points, new[] { 0, 1, 2 }, 3)]
    public void EachLineOrPointBecomesOneThinQuad(MeshTopology topology, int[] indices, int quads)
    {
        var mesh = Square();
        mesh.SetIndices(indices, topology, 0);
        var draw = DrawOnly(mesh);
        Assert.Equal(quads * 6, draw.Indices.Length);
    }

    [Fact]
    public void APointCoversOnePixelAroundItsVertex()
    {
        var mesh = Square();
        mesh.SetIndices(new[] { 2 }, MeshTopology.Points, 0);   // (1,1): pixel (648, 648)
        var draw = DrawOnly(mesh);
        var used = draw.Indices.Distinct().Select(i => draw.Vertices[i].Position).ToArray();
        // The vertex at (1, 1) lands on 540 + 108 = 648, and the quad extends half a pixel to each
        // side of it.
        Assert.Equal(647.5f, used.Min(p => p.X), 3);
        Assert.Equal(648.5f, used.Max(p => p.Y), 3);
    }
}
