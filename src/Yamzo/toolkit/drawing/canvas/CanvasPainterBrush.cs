// The brush a canvas stamps: an image (a texture, a raster, or else the round soft brush), a size
// in canvas pixels (its longer side) and a tint. Set keeps ready the image resized and tinted
// (CachedPixmap, stamped on the processor), its skip maps and a texture of it (CachedTexture,
// drawn by the GPU painter), rebuilding only what a change makes stale: a colour change alone
// retints and rebuilds the skip maps. Cached rasters and skip maps are replaced, never changed in
// place, so painters notice a change by reference. A texture the brush made is destroyed when it
// is replaced; a texture given by the caller never is.
using System;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Tiko.ToolKit.LegacyDrawing;

public class CanvasPainterBrush
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    public Texture? BrushTexture { get; set; }
    public Pixmap<Color32>? BrushPixmap { get; set; }
    public float BrushSize { get; set; }
    public Color32 BrushColor { get; set; }
    public Texture? CachedTexture { get; set; }
    public Pixmap<Color32>? CachedPixmap { get; set; }
    public SkipmapCache? CachedSkipmap { get; set; }
    private Pixmap<Color32>? OriginalSizePixmap;
    private Pixmap<Color32>? ResizedPixmap;
    private bool CachedTextureMustBeDestroyed;

    public CanvasPainterBrush() { }

    public CanvasPainterBrush(Texture? brush, float size, Color32 color) => Set(brush, size, color);

    public CanvasPainterBrush(Pixmap<Color32>? brush, float size, Color32 color) => Set(brush, size, color);

    /// <summary>The brush image at its own size (tests and the painting saves read it).</summary>
    internal Pixmap<Color32>? OriginalSize => OriginalSizePixmap;

    internal Pixmap<Color32>? Resized => ResizedPixmap;

    private static float Positive(float size) => float.IsNaN(size) || size < 0f ? 0f : size;

    /// <summary>Makes the texture the brush image; false when image, size and colour are unchanged.</summary>
    public bool Set(Texture? brush, float size, Color32 color)
    {
        float s = Positive(size);
        if (s == 0f && brush.IsAlive()) s = Math.Max(brush!.Width, brush.Height);
        bool sameImage = ReferenceEquals(brush, BrushTexture);
        if (!Changed(sameImage, s, color)) return false;
        bool onlyColorChanged = sameImage && s == BrushSize;
        bool sizeChanged = s != BrushSize;
        if (!sameImage) OriginalSizePixmap = null;
        Cleanup(onlyColorChanged, sizeChanged);
        BrushTexture = brush;
        BrushPixmap = null;
        BrushSize = s;
        BrushColor = color;
        UpdateCache(onlyColorChanged, sizeChanged);
        return true;
    }

    /// <summary>Makes the raster the brush image; false when image, size and colour are unchanged.</summary>
    public bool Set(Pixmap<Color32>? brush, float size, Color32 color)
    {
        float s = Positive(size);
        if (s == 0f && brush != null) s = Math.Max(brush.Width, brush.Height);
        bool sameImage = ReferenceEquals(brush, BrushPixmap);
        if (!Changed(sameImage, s, color)) return false;
        bool onlyColorChanged = sameImage && s == BrushSize;
        bool sizeChanged = s != BrushSize;
        if (!sameImage) OriginalSizePixmap = null;
        Cleanup(onlyColorChanged, sizeChanged);
        BrushTexture = null;
        BrushPixmap = brush;
        BrushSize = s;
        BrushColor = color;
        UpdateCache(onlyColorChanged, sizeChanged);
        return true;
    }

    private bool Changed(bool sameImage, float size, Color32 color) =>
        !sameImage || size != BrushSize || !color.SameAs(BrushColor);

    public void Cleanup(bool only_color_changed, bool size_changed)
    {
        if (!only_color_changed)
        {
            if (CachedTextureMustBeDestroyed && CachedTexture.IsAlive()) EngineObject.Destroy(CachedTexture!);
            CachedTexture = null;
            if (size_changed) OriginalSizePixmap = null;
            ResizedPixmap = null;
        }
        CachedPixmap = null;
        CachedSkipmap = null;
    }

    public void UpdateCache(bool only_color_changed, bool size_changed)
    {
        if (BrushSize == 0f) return;
        if (!only_color_changed)
        {
            if (BrushTexture != null)
            {
                CachedTexture = BrushTexture;
                CachedTextureMustBeDestroyed = false;
                if (size_changed || OriginalSizePixmap == null) OriginalSizePixmap = (Pixmap<Color32>)BrushTexture;
                ResizePixmap();
            }
            else
            {
                if (BrushPixmap != null)
                {
                    OriginalSizePixmap = BrushPixmap;
                    ResizePixmap();
                }
                else
                {
                    OriginalSizePixmap = ResizedPixmap = PixmapPainter.CircleBrush(BrushSize, 1f);
                }
                CachedTexture = ResizedPixmap!.ToTexture();
                CachedTextureMustBeDestroyed = true;
            }
        }
        var resized = ResizedPixmap!;
        if (size_changed || CachedPixmap == null)
        {
            CachedPixmap = new Pixmap<Color32>(resized.Width, resized.Height);
            CachedSkipmap = new SkipmapCache();
        }
        var source = resized.Pixels;
        var target = CachedPixmap.Pixels;
        var tint = BrushColor;
        int count = CachedPixmap.Count;
        for (int i = 0; i < count; i++) target[i] = source[i].Multiply(tint);
        CachedSkipmap!.Update(CachedPixmap, 1, 1);
    }

    public void ResizePixmap()
    {
        int n = (int)MathF.Round(BrushSize, MidpointRounding.ToEven);
        ResizedPixmap = OriginalSizePixmap!.Resampled(n, n, true);
    }

    public void Clear() => Set((Texture?)null, 0f, White);

    /// <summary>Footprint of the image with its longer side scaled to the brush size; 0 without a texture.</summary>
    public float Width => Footprint(true);

    public float Height => Footprint(false);

    private float Footprint(bool horizontal)
    {
        if (!CachedTexture.IsAlive() || OriginalSizePixmap == null) return 0f;
        int w = OriginalSizePixmap.Width, h = OriginalSizePixmap.Height;
        float scale = BrushSize / Math.Max(w, h);
        return scale * (horizontal ? w : h);
    }
}
