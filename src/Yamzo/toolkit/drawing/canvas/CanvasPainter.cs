// The unbounded paint canvas of a colouring zone, made of square tiles of TileSize pixels that
// overlap their neighbours by one pixel (tile (tx, ty) starts at canvas pixel (tx·(T − 1),
// ty·(T − 1))). Tiles are small textured quads under the canvas's parent, created where paint
// lands and the allowed set permits (never while erasing). A stroke runs Begin, Paint..., End:
// Paint stamps the brush into every tile its footprint touches and marks them dirty; End uploads
// each dirty tile once. How stamps and uploads are done is the subclasses' (six virtual steps).
// Tile objects, textures, rasters and texture painters come from static pools shared by every
// canvas. Main thread only; the pools lock their own lists.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Tiko.ToolKit.LegacyDrawing;

public abstract partial class CanvasPainter
{
    public enum PaintModes
    {
        Alpha = 0,
        AlphaMax = 1,
        Add = 2,
    }

    public Transform? Parent { get; set; }
    public Material? CanvasMaterial { get; set; }
    public bool EraserMode { get; set; }
    public PaintModes PaintMode { get; set; } = PaintModes.Alpha;
    public CanvasPainterBrush? Brush;
    public int TileSize = 64;
    public Dictionary<Int2D, bool>? AllowedTiles;
    public Dictionary<Int2D, TextureTile>? Tiles = new();
    public LinkedList<TextureTile>? DirtyTiles = new();
    public Color32 BackgroundColor = new(128, 128, 128, 255);
    internal bool use_render;
    internal bool use_back;
    internal bool use_pixmap;

    protected virtual void OnBegin() { }
    protected virtual void OnPaint(float x, float y) { }
    protected virtual void OnPaintTile(float x, float y, TextureTile tile) { }
    protected virtual void UpdateTile(TextureTile tile) { }
    protected virtual void OnEnd() { }
    protected virtual void OnDispose() { }

    /// <summary>Widens the footprint of the stamp just placed to every pixel the subclass will write.</summary>
    protected virtual void CoverStamp(ref IntRect r) { }

    public static Material DefaultCanvasMaterial() =>
        RuntimeAssets.MarkGC(new Material(Shader.Find("Painter/CanvasTransparentShader")))!;

    public void Begin() => OnBegin();

    /// <summary>One stamp of the brush at canvas position (x, y).</summary>
    public void Paint(float x, float y)
    {
        CanvasMaterial ??= DefaultCanvasMaterial();
        OnPaint(x, y);
        var brush = Brush;
        if (brush == null) return;
        float w = brush.Width, h = brush.Height;
        float cx = x - 0.5f, cy = y - 0.5f;
        var r = new IntRect
        {
            Min = new Int2D((int)MathF.Floor(cx - w / 2f), (int)MathF.Floor(cy - h / 2f)),
            Max = new Int2D((int)MathF.Floor(w / 2f + cx), (int)MathF.Floor(h / 2f + cy)),
        };
        CoverStamp(ref r);
        PaintAction(r, tile => OnPaintTile(x, y, tile));
    }

    /// <summary>Uploads the dirty tiles and returns how many there were.</summary>
    public int End()
    {
        OnEnd();
        var dirty = DirtyTiles;
        if (dirty == null) return 0;
        int n = dirty.Count;
        foreach (var tile in dirty)
        {
            UpdateTile(tile);
            tile.is_dirty = false;
        }
        dirty.Clear();
        return n;
    }

    /// <summary>Runs paint_tile on every tile that covers the pixel rectangle (Max inclusive), creating the allowed ones.</summary>
    public void PaintAction(IntRect r, Action<TextureTile> paint_tile, Dictionary<Int2D, bool>? allowed_tiles = null)
    {
        PrepareTiles(ref allowed_tiles);
        float step = TileSize - 1;
        int tx0 = (int)MathF.Floor(r.Min.X / step), tx1 = (int)MathF.Floor(r.Max.X / step);
        int ty0 = (int)MathF.Floor(r.Min.Y / step), ty1 = (int)MathF.Floor(r.Max.Y / step);
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
                VisitTile(tx, ty, paint_tile, allowed_tiles);
    }

    public void TileAction(int tx, int ty, Action<TextureTile> paint_tile, Dictionary<Int2D, bool>? allowed_tiles = null)
    {
        PrepareTiles(ref allowed_tiles);
        VisitTile(tx, ty, paint_tile, allowed_tiles);
    }

    private void PrepareTiles(ref Dictionary<Int2D, bool>? allowed_tiles)
    {
        CanvasMaterial ??= DefaultCanvasMaterial();
        allowed_tiles ??= AllowedTiles;
        TextureTile.BackgroundColor = BackgroundColor;
    }

    private void VisitTile(int tx, int ty, Action<TextureTile> paint_tile, Dictionary<Int2D, bool>? allowed_tiles)
    {
        var tiles = Tiles;
        if (tiles == null) return;
        var key = new Int2D(tx, ty);
        if (!tiles.TryGetValue(key, out var tile))
        {
            if (EraserMode) return;
            if (allowed_tiles != null && !allowed_tiles.GetValueOrDefault(key)) return;
            tile = new TextureTile(tx, ty, TileSize, Parent, CanvasMaterial!);
            tile.InitTextures(use_render, use_back, use_pixmap);
            tiles.Add(key, tile);
        }
        paint_tile(tile);
        if (!tile.is_dirty)
        {
            DirtyTiles!.AddLast(tile);
            tile.is_dirty = true;
        }
    }

    /// <summary>Copies the raster into the tiles with its pixel (0, 0) at canvas pixel (x, y); call End to upload.</summary>
    public void InitFromPixmap(Pixmap<Color32> pm, int x, int y, Dictionary<Int2D, bool>? allowed_tiles = null)
    {
        var r = new IntRect { Min = new Int2D(x, y), Max = new Int2D(x + pm.Width, y + pm.Height) };
        PaintAction(r, tile => tile.Blit(pm, x, y), allowed_tiles);
    }

    /// <summary>Drops every tile whose coordinates are not a key of the set (the values are not looked at).</summary>
    public void IntersectTileSet(Dictionary<Int2D, bool> allowed_tiles)
    {
        var tiles = Tiles;
        if (tiles == null) return;
        List<Int2D>? dropped = null;
        foreach (var (key, tile) in tiles)
        {
            if (allowed_tiles.ContainsKey(key)) continue;
            tile.Dispose();
            (dropped ??= new List<Int2D>()).Add(key);
        }
        if (dropped == null) return;
        foreach (var key in dropped) tiles.Remove(key);
    }

    public void Dispose()
    {
        OnDispose();
        if (Tiles == null) return;
        CanvasMaterial = CanvasMaterial.Dispose();
        foreach (var tile in Tiles.Values) tile.Dispose();
        Tiles.Clear();
        Tiles = null;
        AllowedTiles = null;
        DirtyTiles = null;
        Brush = null;
        Parent = null;
    }
}
