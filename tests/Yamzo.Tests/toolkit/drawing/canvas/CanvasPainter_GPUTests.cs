/*
 * Checks the GPU canvas, which collects the dots of a stroke as quads in one mesh and lets a
 * camera per tile draw them into the tile's texture. Paint only creates tiles and their
 * switched-off painters. End builds the mesh and switches on the painters of changed tiles, and
 * the next host step renders and switches them off again. That order is why the tests look at a
 * painter before End, after End and after Step.
 */
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class CanvasPainter_GPUTests
{
    /// <summary>
    /// Tiles of 32 stand 31 pixels apart. Without a colour the brush is opaque red.
    /// </summary>
    private static CanvasPainter_GPU Canvas(float size = 8f, Color32? color = null)
    {
        var brush = new CanvasPainterBrush();
        brush.Set((Texture?)null, size, color ?? new Color32(255, 0, 0, 255));
        return new CanvasPainter_GPU { Parent = new SceneObject("zone").Transform, TileSize = 32, Brush = brush };
    }

    [Fact]
    public void AStrokeBecomesOneQuadPerDotAndAnEmptyStrokeAnEmptyMesh()
    {
        using var host = new EngineTestHost();
        var canvas = Canvas();
        canvas.Begin();
        canvas.Paint(10f, 10f);
        canvas.Paint(12f, 10f);
        canvas.Paint(14f, 11f);
        canvas.End();
        var mesh = canvas.MarkerMesh!;
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(18, mesh.Triangles.Length);
        // A dot of size 8 at x 10 spans 6 to 14, and the corners run low left, high left, high
        // right, low right. The third dot at y 11 spans 7 to 15, and its indices start at 8, after
        // the four vertices of each earlier dot.
        Assert.Equal(new[] { 6f, 6f, 14f, 14f }, mesh.Vertices.Take(4).Select(v => v.X));
        Assert.Equal(new[] { 7f, 15f, 15f, 7f }, mesh.Vertices.Skip(8).Take(4).Select(v => v.Y));
        Assert.Equal(new[] { 8, 9, 10, 8, 10, 11 }, mesh.Triangles.Skip(12));

        // A stroke without dots must clear the mesh, or the previous stroke's quads would remain
        // in it.
        canvas.Begin();
        canvas.End();
        Assert.Equal(0, canvas.MarkerMesh!.VertexCount);
    }

    [Fact]
    public void DirtyTilesArmTheirCameraWhichSeesTheTileAndNothingElse()
    {
        using var host = new EngineTestHost();
        var canvas = Canvas();
        canvas.Begin();
        // The dot covers x 27 to 35 and so crosses the seam at pixel 31.
        canvas.Paint(31f, 5f);
        Assert.Equal(2, canvas.Tiles!.Count);
        var tile = canvas.Tiles[new Int2D(1, 0)];
        var painter = tile.tex_painter!;
        Assert.Null(tile.pixmap);
        Assert.False(painter.SceneObject.ActiveSelf);
        Assert.Same(tile.tfm, painter.Transform.Parent);

        canvas.End();
        Assert.True(painter.SceneObject.ActiveSelf && painter.Enabled && painter.cam!.Enabled);
        Assert.Same(canvas, painter.painter_gpu);
        var cam = painter.cam;
        // An orthographic size is half the height of the view, so 16 shows 32 units on 32 pixels.
        // The empty culling mask keeps scene objects out of the tile's texture.
        Assert.Equal((-10f, 0, 16f, true), (cam.Depth, cam.CullingMask, cam.OrthographicSize, cam.Orthographic));
        Assert.Equal(new Rect(0f, 0f, 32f, 32f), cam.PixelRect);
        // Centre of the tile quad (31 to 62 in x) one unit in front of it.
        Assert.Equal(new System.Numerics.Vector3(46.5f, 15.5f, -1f), painter.Transform.LocalPosition);

        host.Step();
        Assert.False(painter.SceneObject.ActiveSelf);
        // With clearing off, the camera keeps what the texture holds, so a later stroke adds to
        // it.
        Assert.Equal(CameraClearFlags.Nothing, cam.ClearFlags);
    }

    [Fact]
    public void TheEraserDrawsWithTheEraseMaterialInTheBrushColour()
    {
        using var host = new EngineTestHost();
        var canvas = Canvas(color: new Color32(0, 51, 102, 255));
        canvas.Begin();
        canvas.Paint(5f, 5f);
        canvas.End();
        // Finishes the painted stroke first, since the eraser works only on a tile that exists.
        host.Step();

        canvas.EraserMode = true;
        canvas.Begin();
        canvas.Paint(5f, 5f);
        canvas.End();
        // Called directly so that the material can be read without rendering a frame. The colour
        // is the brush's divided by 255: 51 gives 0.2 and 102 gives 0.4.
        canvas.OnRender(canvas.Tiles![new Int2D(0, 0)]);
        Assert.Equal(new Color(0f, 0.2f, 0.4f, 1f), canvas.EraseMaterial!.Color);
        Assert.Same(canvas.Brush!.CachedTexture, canvas.EraseMaterial.MainTexture);
    }

    [Fact]
    public void DisposingReturnsThePaintersAndReleasesTheMaterials()
    {
        using var host = new EngineTestHost();
        var canvas = Canvas();
        canvas.Paint(5f, 5f);
        var painter = canvas.Tiles![new Int2D(0, 0)].tex_painter!;
        var paint = canvas.PaintMaterial!;
        canvas.Dispose();
        // The material is gone only once the step has run. The painter, by contrast, is detached
        // and switched off for reuse, and the next canvas receives the same object.
        host.Step();

        Assert.False(paint.IsAlive());
        Assert.Null(painter.Transform.Parent);
        Assert.False(painter.SceneObject.ActiveSelf);
        var next = Canvas();
        next.Paint(5f, 5f);
        Assert.Same(painter, next.Tiles![new Int2D(0, 0)].tex_painter);
    }
}
