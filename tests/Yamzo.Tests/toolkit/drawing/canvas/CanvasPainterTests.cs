/*
 * Checks how a tiled canvas splits stamps over its tiles, which tiles it creates, and when it
 * reuses or drops them. A tile's raster is TileSize pixels wide, but neighbours stand TileSize
 * minus 1 apart, so they share one row or column of pixels and a stamp on that seam must go into
 * both. Paint creates tiles and marks them as changed, and End handles the changed ones and
 * returns their number. Each test opens an EngineTestHost before it builds scene objects, and the
 * tile pools are static, so they outlive a single canvas.
 */
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class CanvasPainterTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    // Counts what the base hands its subclass.
    private sealed class Recorder : CanvasPainter
    {
        /// <summary>
        /// Entries stay in call order, so comparing the whole list checks the sequence of the hooks
        /// as well as their number.
        /// </summary>
        public readonly List<string> Calls = new();
        public Recorder() => use_pixmap = true;
        protected override void OnPaint(float x, float y) => Calls.Add("paint");
        protected override void OnPaintTile(float x, float y, TextureTile tile) => Calls.Add($"tile {tile.tx},{tile.ty}");
        protected override void UpdateTile(TextureTile tile) => Calls.Add($"update {tile.tx},{tile.ty}");
    }

    /// <summary>
    /// With a TileSize of 64, tile n starts at canvas pixel 63 * n. The brush is a solid square, so
    /// its pixels are opaque up to the corners. A brushSize of zero or less leaves Brush null.
    /// </summary>
    private static CanvasPainter_CPU Canvas(SceneObject parent, float brushSize = 9f) => new()
    {
        Parent = parent.Transform,
        TileSize = 64,
        Brush = brushSize > 0 ? new CanvasPainterBrush(new Pixmap<Color32>((int)brushSize, (int)brushSize, Red), 0f, White) : null,
    };

    /// <summary>
    /// Sorted by X and then Y, because the order in which a dictionary lists its keys is no basis
    /// for a comparison.
    /// </summary>
    private static IEnumerable<(int, int)> Keys(CanvasPainter canvas) => canvas.Tiles!.Keys.Select(k => (k.X, k.Y)).OrderBy(k => k);

    [Fact]
    public void AStampAcrossATileSeamDirtiesBothTilesOnce()
    {
        using var host = new EngineTestHost();
        var canvas = Canvas(new SceneObject("zone"));
        canvas.Begin();
        // The 9 pixel brush covers x 59 to 67, while tile 0 ends at pixel 63 and tile 1 starts
        // there. The second stamp hits the same two tiles, so End must count 2 and not 4. The next
        // End finds nothing changed and returns 0.
        canvas.Paint(63f, 10f);
        canvas.Paint(63f, 11f);
        Assert.Equal(new[] { (0, 0), (1, 0) }, Keys(canvas));
        Assert.Equal(2, canvas.End());
        Assert.Equal(0, canvas.End());
    }

    [Fact]
    public void OverlappingTilesShareTheSeamPixel()
    {
        using var host = new EngineTestHost();
        var canvas = Canvas(new SceneObject("zone"), 3f);
        canvas.Begin();
        // round(64.5) = 64 (halves to even), minus 1: canvas pixels 63 to 65.
        canvas.Paint(64.5f, 10.5f);
        canvas.End();
        var left = canvas.Tiles![new Int2D(0, 0)].pixmap!;
        var right = canvas.Tiles[new Int2D(1, 0)].pixmap!;

        Assert.Equal((63, 9), (canvas.BlitX, canvas.BlitY));
        // Canvas pixel 63 is the last column of the left tile and, below, column 0 of the right
        // one. Both copies must be painted, or the seam would show.
        Assert.Equal(Red, left[63, 10]);
        Assert.Equal(0, left[62, 10].A);
        // Columns 0 to 3 are canvas pixels 63 to 66, of which the brush covers the first three.
        // The Select turns a pixel with zero alpha into default, so this line ignores its colour,
        // and the next one checks that unpainted pixels are transparent mid grey.
        Assert.Equal(new[] { Red, Red, Red, default }, new[] { right[0, 10], right[1, 10], right[2, 10], right[3, 10] }.Select(c => c.A == 0 ? default : c));
        Assert.Equal(new Color32(128, 128, 128, 0), right[3, 10]);
    }

    [Fact]
    public void AStampRoundedUpAtAHalfPixelReachesTheTileBeyondItsFootprint()
    {
        using var host = new EngineTestHost();
        var canvas = Canvas(new SceneObject("zone"));
        canvas.TileSize = 32;
        canvas.Begin();
        // round(57.5) = 58: the raster covers 54 to 62, the float footprint only 52 to 61.
        canvas.Paint(57.5f, 10.5f);
        canvas.End();
        // Tiles of 32 stand 31 apart, so pixel 62 is column 31 of tile 1 and column 0 of tile 2.
        // Choosing tiles by the float footprint alone would leave tile 2 without its copy.
        Assert.Equal(Red, canvas.Tiles![new Int2D(1, 0)].pixmap![62 - 31, 10]);
        Assert.Equal(Red, canvas.Tiles[new Int2D(2, 0)].pixmap![0, 10]);
    }

    /// <summary>
    /// Half of 9 is 4 in whole numbers, and a half rounds to the even neighbour: 63.5 gives 64 - 4
    /// = 60, but 10.5 gives 10 - 4 = 6. A corner may be negative, as 0 - 4 = -4 shows.
    /// </summary>
    [Theory]
    [InlineData(63.5f, 10.5f, 60, 6)]
    [InlineData(10.49f, 0f, 6, -4)]
    public void ABrushLandsWithItsCornerAtTheRoundedCentreLessHalfItsSize(float x, float y, int blitX, int blitY)
    {
        using var host = new EngineTestHost();
        var canvas = Canvas(new SceneObject("zone"));
        canvas.Begin();
        canvas.Paint(x, y);
        Assert.Equal((blitX, blitY), (canvas.BlitX, canvas.BlitY));
    }

    [Fact]
    public void AOnePixelFootprintOnTheSeamTouchesOnlyTheRightTile()
    {
        using var host = new EngineTestHost();
        var canvas = new Recorder { Parent = new SceneObject("zone").Transform, TileSize = 64, Brush = new CanvasPainterBrush() };
        // Pixel 63 lies in tiles 0 and 1, yet a footprint this small counts only for the tile that
        // starts there. OnPaint runs once for the stamp, before the hook for the tile.
        canvas.Paint(63.5f, 10.5f);
        Assert.Equal(new[] { "paint", "tile 1,0" }, canvas.Calls);
        Assert.Equal(1, canvas.End());
    }

    [Fact]
    public void WithoutABrushOnlyThePaintHookRuns()
    {
        using var host = new EngineTestHost();
        var canvas = new Recorder { Parent = new SceneObject("zone").Transform };
        canvas.Paint(5f, 5f);
        Assert.Equal(new[] { "paint" }, canvas.Calls);
        Assert.Empty(canvas.Tiles!);
    }

    [Fact]
    public void TheEraserAndTheAllowedSetCreateNoTiles()
    {
        using var host = new EngineTestHost();
        var canvas = Canvas(new SceneObject("zone"));
        canvas.EraserMode = true;
        // The same position creates two tiles with a paint brush, so an empty set here is due to
        // the eraser alone.
        canvas.Paint(63f, 10f);
        Assert.Empty(canvas.Tiles!);

        canvas.EraserMode = false;
        // A tile may be created only if it is listed with the value true. The stamp at (63, 65)
        // also reaches (0, 1) and (1, 1), which are not listed at all and are refused just like
        // (1, 0) with its false.
        canvas.AllowedTiles = new Dictionary<Int2D, bool> { [new Int2D(0, 0)] = true, [new Int2D(1, 0)] = false };
        canvas.Paint(63f, 10f);
        canvas.Paint(63f, 65f);
        Assert.Equal(new[] { (0, 0) }, Keys(canvas));

        // Where a tile exists the eraser works on it.
        canvas.EraserMode = true;
        canvas.Paint(30f, 30f);
        Assert.Equal(0, canvas.Tiles![new Int2D(0, 0)].pixmap![30, 30].A);
    }

    [Fact]
    public void ARasterCopiedInReachesOneTileBeyondItAndFillsOnlyItsOwnPixels()
    {
        using var host = new EngineTestHost();
        var canvas = Canvas(new SceneObject("zone"));
        // The raster fills pixels 0 to 62, and the seam at pixel 63 is just outside it. The three
        // neighbours are still created, stay transparent and count as changed, which makes End
        // return 4. The texture is read only after End.
        canvas.InitFromPixmap(new Pixmap<Color32>(63, 63, Red), 0, 0);

        Assert.Equal(new[] { (0, 0), (0, 1), (1, 0), (1, 1) }, Keys(canvas));
        Assert.Equal(Red, canvas.Tiles![new Int2D(0, 0)].pixmap![62, 62]);
        Assert.Equal(0, canvas.Tiles[new Int2D(0, 0)].pixmap![63, 63].A);
        foreach (var key in new[] { new Int2D(1, 0), new Int2D(0, 1), new Int2D(1, 1) })
            Assert.All(canvas.Tiles[key].pixmap!.Pixels, p => Assert.Equal(0, p.A));
        Assert.Equal(4, canvas.End());
        Assert.Equal(Red, canvas.Tiles[new Int2D(0, 0)].texture_front_2d!.GetPixel32(10, 10));
    }

    [Fact]
    public void TilesAreNamedAndPlacedByTheirCoordinates()
    {
        using var host = new EngineTestHost();
        var zone = new SceneObject("zone");
        var canvas = Canvas(zone);
        // TileAction creates a tile that does not exist yet, even when the action does nothing, so
        // tiles can be made here without a brush stroke.
        canvas.TileAction(-1, 2, _ => { });
        canvas.TileAction(0, 0, _ => { });
        var tile = canvas.Tiles![new Int2D(-1, 2)];

        Assert.Equal("-1,2", tile.tfm!.SceneObject.Name);
        Assert.Equal("0,0", canvas.Tiles[new Int2D(0, 0)].tfm!.SceneObject.Name);
        Assert.Same(zone.Transform, tile.tfm.Parent);
        var vertices = tile.mesh!.Vertices;
        // The vertices carry the tile's place: -1 * 63 = -63 and 2 * 63 = 126 at the low corner,
        // and 63 more on each axis at the high one.
        Assert.Equal((-63f, 126f), (vertices.Min(v => v.X), vertices.Min(v => v.Y)));
        Assert.Equal((0f, 189f), (vertices.Max(v => v.X), vertices.Max(v => v.Y)));
        Assert.Same(tile.texture_front_2d, tile.material!.MainTexture);
    }

    [Fact]
    public void IntersectingKeepsListedTilesWhateverTheirValue()
    {
        using var host = new EngineTestHost();
        var canvas = Canvas(new SceneObject("zone"));
        canvas.TileAction(0, 0, _ => { });
        canvas.TileAction(1, 0, _ => { });
        canvas.End();
        var dropped = canvas.Tiles![new Int2D(1, 0)];

        // Only the presence of a key matters here, unlike in AllowedTiles, where false forbids a
        // tile. The dropped tile gives up its transform and raster.
        canvas.IntersectTileSet(new Dictionary<Int2D, bool> { [new Int2D(0, 0)] = false });

        Assert.Equal(new[] { (0, 0) }, Keys(canvas));
        Assert.Null(dropped.tfm);
        Assert.Null(dropped.pixmap);
    }

    [Fact]
    public void DisposedTilesAreReusedAndAnAssetSweepNeverHandsOutDeadOnes()
    {
        using var host = new EngineTestHost();
        // The pools are shared by every canvas: what earlier pictures left waiting there would be handed out first.
        foreach (var pool in new Tiko.ToolKit.LegacyDrawing.Pool[] { CanvasPainter.TextureTile.Pool_PlainTexture, CanvasPainter.TextureTile.Pool_Pixmap,
                     CanvasPainter.TextureTile.Pool_TileObject, CanvasPainter.TextureTile.Pool_RenderTarget })
            pool.Clear();
        var first = Canvas(new SceneObject("zone"));
        first.TileAction(0, 0, _ => { });
        var tile = first.Tiles![new Int2D(0, 0)];
        // Kept in locals so that the second canvas's tile can be compared with these very objects
        // once the first canvas has let go of them.
        var (obj, texture, raster) = (tile.tfm!, tile.texture_front_2d!, tile.pixmap!);
        first.Dispose();
        Assert.False(obj.SceneObject.ActiveSelf);
        Assert.Null(first.Tiles);

        var second = Canvas(new SceneObject("zone"));
        second.TileAction(3, 3, _ => { });
        var reused = second.Tiles![new Int2D(3, 3)];
        Assert.Same(obj, reused.tfm);
        Assert.Same(texture, reused.texture_front_2d);
        Assert.Same(raster, reused.pixmap);
        Assert.True(obj.SceneObject.ActiveSelf);
        second.Dispose();

        // At this point the parts of the second canvas wait in the pools. The step lets the
        // destruction take effect, and after it a pool must not hand out an object that the sweep
        // has destroyed.
        RuntimeAssets.GCCollect();
        host.Step();
        var third = Canvas(new SceneObject("zone"));
        third.TileAction(0, 0, _ => { });
        var fresh = third.Tiles![new Int2D(0, 0)];
        Assert.True(fresh.texture_front_2d.IsAlive());
        Assert.True(fresh.mesh.IsAlive());
        Assert.True(fresh.material.IsAlive());
        Assert.True(fresh.tfm.IsAlive());
    }
}
