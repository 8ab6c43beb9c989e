/*
 * Checks that a CanvasRenderer turns a mesh with two sub-meshes into draws on an overlay canvas.
 * The constructor installs a recording device and places the renderer's rectangle at (100, 50) on
 * screen. The tests then set a mesh, and materials where they matter, step one frame and inspect
 * the recorded draws through MeshDraws and Corner.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>A mesh drawn on an overlay canvas: one draw per triangle sub-mesh with its own material, nothing once cleared.</summary>
public class CanvasRendererTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(800, 600);
    private readonly CanvasRenderer renderer;

    public CanvasRendererTests()
    {
        Graphics.Device = device;
        var canvas = host.Add<Canvas>("Canvas");
        var so = new SceneObject("Mesh");
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        rt.SetParent(canvas.Transform, false);
        // With anchors and pivot at zero, the anchored position is the rectangle's lower-left
        // corner in screen pixels, and mesh coordinates simply add to it.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(100f, 50f);
        rt.SizeDelta = new Vector2(40f, 40f);
        renderer = so.AddComponent<CanvasRenderer>();
    }

    public void Dispose() => host.Dispose();

    // A square of 40 split into two triangle sub-meshes, the second one blue.
    private static Mesh Square()
    {
        // Both triangles share one vertex list and colours belong to vertices, so the second
        // triangle starts at white vertex 0 and has its other two corners blue.
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 40, 0), new Vector3(40, 40, 0), new Vector3(40, 0, 0) },
            Colors = new[] { Color.White, Color.White, Color.Blue, Color.Blue },
            SubMeshCount = 2,
        };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 0, 2, 3 }, 1);
        return mesh;
    }

    private static Material WithTexture(Texture2D texture) => new(Shader.Find(Shader.SpriteDefaultName)) { MainTexture = texture };

    /// <summary>
    /// Picks out the draws with three indices, which is what one triangle sub-mesh of Square
    /// produces.
    /// </summary>
    private NullGraphicsDevice.DrawRecord[] MeshDraws => device.Draws.Where(d => d.Indices.Length == 3).ToArray();

    /// <summary>
    /// Looks the corner up through the draw's indices, so it counts in triangle order and not in
    /// vertex order.
    /// </summary>
    private static Vector2 Corner(NullGraphicsDevice.DrawRecord d, int corner)
    {
        var p = d.Vertices[d.Indices[corner]].Position;
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(1, new[] { 0, 0 })] // sub-meshes past the materials take the last one
    public void EachSubMeshIsDrawnWithItsMaterialWhereTheRectStands(int materials, int[] textureOfDraw)
    {
        var textures = new[] { new Texture2D(4, 4), new Texture2D(4, 4) };
        renderer.SetMesh(Square());
        for (int i = 0; i < materials; i++) renderer.SetMaterial(WithTexture(textures[i]), i);
        host.Step();

        var draws = MeshDraws;
        Assert.Equal(2, draws.Length);
        for (int i = 0; i < 2; i++) Assert.Equal(textures[textureOfDraw[i]].DeviceHandle, draws[i].Texture);
        // Corner 1 of the first triangle is vertex (0, 40), moved by (100, 50). Corner 2 of the
        // second is vertex (40, 0), which lands on (140, 50).
        Assert.Equal(new Vector2(100f, 90f), Corner(draws[0], 1));
        Assert.Equal(new Vector2(140f, 50f), Corner(draws[1], 2));
        Assert.Equal(Color.Blue, draws[1].Vertices[draws[1].Indices[2]].Color);
        Assert.False(renderer.RaycastTarget);
    }

    [Fact]
    public void AClearedRendererDrawsNothingUntilItGetsAMeshAgain()
    {
        renderer.SetMesh(Square());
        renderer.Clear();
        host.Step();
        Assert.Empty(MeshDraws);

        renderer.MaterialCount = 3;
        // Raising the count adds empty slots, so the new last one holds null.
        Assert.Null(renderer.GetMaterial(2));
        renderer.MaterialCount = 1;
        Assert.Equal(1, renderer.MaterialCount);
        renderer.SetMesh(Square());
        host.Step();
        // The test gives the renderer no material at any point, and both sub-meshes are drawn all
        // the same.
        Assert.Equal(2, MeshDraws.Length);
    }
}
