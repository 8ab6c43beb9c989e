/*
 * Checks a mesh inspection component that paints vertex colours as gradients, copies the mesh
 * arrays out and draws marker lines at vertices. With builds a one-triangle mesh from three
 * points, and the tests read the colours from the shared mesh or the lines from the component.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.AnimatorsTools.Tests;

public sealed class Mesh_DebuggerTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static Mesh_Debugger With(params Vector3[] vertices)
    {
        var obj = new SceneObject("mesh", typeof(MeshFilter));
        // The triangle uses indices 0 to 2, so callers must pass at least three vertices.
        obj.GetComponent<MeshFilter>()!.SharedMesh = new Mesh { Vertices = vertices, Triangles = new[] { 0, 1, 2 } };
        return obj.AddComponent<Mesh_Debugger>();
    }

    [Fact]
    public void GradientsRunRedToBlue()
    {
        var d = With(new Vector3(-2, 0, 0), new Vector3(0, 1, 0), new Vector3(2, -1, 0));
        d.LineGradient();
        var colors = d.GetComponent<MeshFilter>()!.SharedMesh!.Colors;
        // The gradient runs along X from -2 to 2, so the vertex at 0 is halfway; the differing Y
        // values have no influence.
        Assert.Equal(new[] { new Color(1, 0, 0, 1), new Color(0.5f, 0, 0.5f, 1), new Color(0, 0, 1, 1) }, colors);
        d.RadianGradient();
        colors = d.GetComponent<MeshFilter>()!.SharedMesh!.Colors;
        // Bounds centre (0, 0), extents (2, 1): a vertex 1 away is 1/sqrt(5) of the way to blue.
        float f = 1f / MathF.Sqrt(5f);
        Assert.Equal(1f - f, colors[1].R, 4);
        Assert.Equal(f, colors[1].B, 4);
        // Vertex 0 lies 2 from the centre, twice as far as vertex 1, so its blue is 2 / sqrt(5).
        Assert.Equal(2f * f, colors[0].B, 4);
    }

    [Fact]
    public void ArraysAreCopiedAndMarkersFollowTheHighlight()
    {
        var d = With(new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 0));
        d.StartRazbor();
        Assert.Equal(3, d.vert.Length);
        Assert.Equal(new[] { 0, 1, 2 }, d.tria);
        d.HighlightIndex = 0;
        host.Step();
        Assert.Equal(4, d.MarkerLines.Count);
        // A marker has four lines. For the vertex (1, 0, 0) the first runs from 3 above it to 3 to
        // its right.
        Assert.Equal((new Vector3(1, 3, 0), new Vector3(4, 0, 0)), d.MarkerLines[0]);
        d.debugAll = true;
        host.Step();
        // Three vertices with four lines each; with debugAll on, the highlighted index no longer
        // limits the markers.
        Assert.Equal(12, d.MarkerLines.Count);
        d.debugAll = false;
        // Index 3 is one past the last vertex, so no marker is drawn, and the twelve lines of the
        // step before must be gone.
        d.HighlightIndex = 3;
        host.Step();
        Assert.Empty(d.MarkerLines);
    }
}
