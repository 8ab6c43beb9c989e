// Fading, baking and release of a zone. One fade value moves the zone between the plain picture
// (0) and the outline overlay with its canvas (1). Baking turns the zone's distance-field texture,
// once, into a coverage mask (r fill, g paintable area, b outline, a dotted line) and a ready
// drawn outline picture. Dispose releases everything the zone built and stops its completeness
// job; MakeUndrawable keeps the finished painting on show.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Tiko.ToolKit.LegacyDrawing;

public partial class ContourDrawable
{
    /// <summary>
    /// Update passes the next fade value and its signed step. FadeAlpha still holds the previous
    /// value until the last line, and the tests in between depend on that. FadeDirection picks
    /// which side owns the renderer: negative shows it in proportion to the fade, zero or more
    /// shows it in proportion to what is left of the fade.
    /// </summary>
    public void ApplyFadeAlpha(float new_alpha, float alpha_step)
    {
        float a = new_alpha;
        if (HasTemplate)
        {
            // FadeAlpha is 1 here just for the first step of a fade-out, so the strokes reach the
            // painting texture once, before the plain picture comes back into view.
            if (!_DrawingEnabled && FadeAlpha == 1f) UpdatePaintingTexture();
            if (!ReproductionMode)
            {
                var m = PaintingMaterial;
                SetShaderKeepQueue(m, a == 1f ? PaintingShader1 : PaintingShader);
                if (FadeDirection < 0)
                {
                    EnableRendererOnAlpha(OwnRenderer, a, true);
                    m.SetFloat("_FillingAlpha", FillingAlphaMax * a);
                    m.SetFloat("_PaintingAlpha", a);
                }
                else
                {
                    // While fading in, the filling is held at 0. While fading out it grows as the
                    // overlay goes: at a = 0.25 it stands at 0.75 of FillingAlphaMax.
                    m.SetFloat("_FillingAlpha", alpha_step > 0f ? 0f : (1f - a) * FillingAlphaMax);
                    m.SetFloat("_PaintingAlpha", a == 1f ? 0f : 1f);
                    // The renderer goes off when 1 - a is exactly 0, which works because Update
                    // clamps the fade to land on exactly 1.
                    EnableRendererOnAlpha(OwnRenderer, 1f - a, true);
                }
                var zone = DrawingZoneMaterial;
                if (zone != null) zone.Color = new Color(1f, 1f, 1f, a);
            }
        }
        // With no mesh there is no plain picture to fade back to, so a falling value is held: a
        // FadeAlpha of 1 stays 1 and the tiles below stay opaque.
        if (!HasMesh && FadeDirection >= 0) a = MathF.Max(FadeAlpha, a);
        if (_painter?.Tiles != null)
        {
            foreach (var tile in _painter.Tiles.Values)
            {
                if (tile.material.IsAlive()) tile.material!.Color = new Color(1f, 1f, 1f, a);
                var r = tile.tfm != null && tile.tfm.IsAlive() ? tile.tfm.SceneObject.GetComponent<Renderer>() : null;
                EnableRendererOnAlpha(r, a, false);
            }
        }
        FadeAlpha = a;
    }

    /// <summary>
    /// Switches the renderer off at exactly 0 and on at any other value. The colour it edits
    /// belongs to PaintingMaterial, whichever renderer is passed, so callers with another renderer,
    /// such as the tile loop, leave apply_alpha false.
    /// </summary>
    public void EnableRendererOnAlpha(Renderer? renderer, float new_alpha, bool apply_alpha = false)
    {
        if (!renderer.IsAlive()) return;
        var m = PaintingMaterial;
        bool hasColor = apply_alpha && m.HasProperty("_Color");
        if (new_alpha != 0f)
        {
            if (!renderer!.Enabled) renderer.Enabled = true;
            if (hasColor)
            {
                var c = m.Color;
                m.Color = new Color(c.R, c.G, c.B, alpha_before_hide);
            }
        }
        else
        {
            if (renderer!.Enabled) renderer.Enabled = false;
            if (hasColor)
            {
                var c = m.Color;
                // Remembers the alpha before it is zeroed, so that the next non-zero call can put
                // it back.
                alpha_before_hide = c.A;
                m.Color = new Color(c.R, c.G, c.B, 0f);
            }
        }
    }

    public bool BakeIsPossible
    {
        get
        {
            var s = Settings;
            return s != null && deriv_info != null && !deriv_info.UseSource && deriv_info.GenerateDistanceFields && s.BakeDistanceFields;
        }
    }

    /// <summary>
    /// Reading this may run the whole bake. It still gives null when the bake had to give up, for
    /// example on an unreadable source texture, and the next read then tries again.
    /// </summary>
    public Texture2D? BakedMaskTexture
    {
        get
        {
            if (!_BakedMaskTexture.IsAlive()) BakeTextures();
            return _BakedMaskTexture;
        }
    }

    public Texture2D? BakedZoneTexture
    {
        get
        {
            if (!_BakedZoneTexture.IsAlive()) BakeTextures();
            return _BakedZoneTexture;
        }
    }

    public void BakeTextures()
    {
        // Both textures come from one pass over the pixels, so losing either one means building
        // both again.
        if (_BakedMaskTexture.IsAlive() && _BakedZoneTexture.IsAlive()) return;
        if (deriv_info == null) return;
        BakeTextures(Name, PaintingTextureSize, DstTexture, deriv_info.MaskDFSize, ZoneMaterial,
            ref BakedMaskPixmap, ref AllowedTiles, ref _BakedMaskTexture, ref _BakedZoneTexture);
        // The bake makes a new dictionary, so a painter that already exists must be handed it or
        // it would go on using the previous one.
        if (_painter != null) _painter.AllowedTiles = AllowedTiles;
    }

    public static void BakeTextures(string name, Int2D tex_size, Texture? deriv_tex, Vector2 MaskDFSize, Material? ZoneMaterial,
        ref Pixmap<Color32>? BakedMaskPixmap, ref Dictionary<Int2D, bool>? AllowedTiles,
        ref Texture2D? _BakedMaskTexture, ref Texture2D? _BakedZoneTexture)
    {
        var s = Settings;
        // Gives up without touching the ref arguments: the pixels are read on the CPU, which needs
        // a readable Texture2D.
        if (s == null || deriv_tex is not Texture2D source || !source.IsReadable) return;
        int W = tex_size.X, H = tex_size.Y;
        var z = ZoneMaterial.IsAlive() ? ZoneMaterial : s.DrawingZoneMaterial;
        // Without a live material the colours keep alpha 0, which turns every layer off in
        // BakePixels and leaves the zone picture transparent, while the mask is still filled.
        Color32 cR = default, cG = default, cB = default, cA = default;
        if (z.IsAlive())
        {
            cR = z!.GetColor("_ColorR");
            cG = z.GetColor("_ColorG");
            cB = z.GetColor("_ColorB");
            cA = z.GetColor("_ColorA");
        }
        var mask = new Pixmap<Color32>(W, H, default);
        var zone = new Pixmap<Color32>(W, H, default);
        // Resampling to W by H gives the three pixel arrays the same length, as BakePixels walks
        // them with one index.
        var src = new Pixmap<Color32>(source.GetPixels32(), source.Width, source.Height).Resampled(W, H);
        BakePixels(src.Pixels, mask.Pixels, zone.Pixels, MaskDFSize, W, H, s.BakeCutoffLevelOffset, s.DashContourRatio, cR, cG, cB, cA, BakeDottedLine);
        BakedMaskPixmap = mask;
        // Tiles advance by one pixel less than their size. With W = 1024 and TileSize = 257 the
        // step is 256 and the grid gets 1025 / 256 + 1 = 5 columns. TileSize must be above 1, or
        // the divisions below fail.
        int step = s.TileSize - 1;
        AllowedTiles = new Dictionary<Int2D, bool>();
        int gw = (W + 1) / step + 1, gh = (H + 1) / step + 1;
        for (int y = 0; y < gh; y++)
            for (int x = 0; x < gw; x++)
                AllowedTiles[new Int2D(x, y)] = true;
        _BakedMaskTexture = MakeBakedTex(mask, false, false);
        _BakedZoneTexture = MakeBakedTex(zone, false, false);
    }

    /// <summary>The cut-and-ramp rule of the bake, per pixel, into the mask and the zone picture.</summary>
    public static void BakePixels(Color32[] src, Color32[] mask, Color32[] zone, Vector2 maskDFSize, int W, int H,
        Vector4 cutOffset, float dashContourRatio, Color32 cR, Color32 cG, Color32 cB, Color32 cA, bool dotted)
    {
        // Size of one target pixel in distance-field units, scaled to the 0 to 255 byte range. The
        // cuts and the slope of the ramp both follow from it, so edges keep about the same
        // softness in pixels at any bake size.
        float l = new Vector2(maskDFSize.X / W, maskDFSize.Y / H).Length() / 255f;
        // An offset of 0 cuts at 127, the middle of the field. A larger offset lowers the cut, so
        // more pixels count as covered.
        int cutR = (int)((0.5f - l * cutOffset.X) * 255f);
        int cutG = (int)((0.5f - l * cutOffset.Y) * 255f);
        int cutB = (int)((0.5f - l * cutOffset.Z) * 255f);
        int cutA = (int)((0.5f - l * cutOffset.W) * 255f);
        int k = l > 0f ? (int)MathF.Round(1f / (2f * l), MidpointRounding.ToEven) : 255;
        // Number of byte values the soft edge spans. With l = 0.05, k is 10 and D is 24; for a cut
        // of 127, the value 128 gives 10, 151 gives 240 and 152 gives 255. When k is 128 or more,
        // D is 0 or less and the edge becomes a hard step.
        int D = 255 / Math.Max(k, 1) - 1;
        int Ramp(int v, int cut) => v <= cut ? 0 : v <= cut + D ? Math.Min((v - cut) * k, 255) : 255;
        // Integer blend from x to y that is exact at both ends: t = 0 returns x and t = 255
        // returns y. The added 255 makes up for shifting by 8 instead of dividing by 255.
        static int Mix(int x, int y, int t) => (x * (255 - t) + y * t + 255) >> 8;
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            // The dotted line blends two source channels: a ratio of 0 takes alpha alone, 1 takes
            // blue alone.
            int d = (int)(dashContourRatio * (p.B - p.A) + p.A);
            int K = Ramp(p.R, cutR), L = Ramp(p.G, cutG), M = Ramp(p.B, cutB), N = Ramp(d, cutA);
            mask[i] = new Color32((byte)K, (byte)L, (byte)M, (byte)N);
            // Without the dotted line the zone picture stays at its transparent default; the mask
            // is complete either way.
            if (!dotted) continue;
            // A colour with alpha 0 switches its layer off in the picture. The mask above was
            // written from the raw coverage and is not affected.
            int SR = cR.A == 0 ? 0 : K, SG = cG.A == 0 ? 0 : L, SB = cB.A == 0 ? 0 : M, SA = cA.A == 0 ? 0 : N;
            // The stronger of fill and paintable area becomes the underlay for soft outline edges;
            // a tie goes to the fill.
            Color32 U = SR >= SG ? cR : cG;
            Color32 o;
            // Layers are tested from the top down: dotted line, outline, then fill and area. Full
            // coverage hides what lies below, so the later blends can be skipped.
            if (SA == 255) o = new Color32(cA.R, cA.G, cA.B, 255);
            else if (SA > 0)
            {
                // Blends the outline towards the dotted line first, with t as their joint
                // coverage, then lays the result over the underlay. With SB = 255, an opaque cA
                // and SA = 128, t is 255 and nothing of the underlay shows.
                int tr = Mix(cB.R, cA.R, SA), tg = Mix(cB.G, cA.G, SA), tb = Mix(cB.B, cA.B, SA), t = Mix(SB, cA.A, SA);
                o = t == 255 ? new Color32((byte)tr, (byte)tg, (byte)tb, 255)
                    : new Color32((byte)Mix(U.R, tr, t), (byte)Mix(U.G, tg, t), (byte)Mix(U.B, tb, t), (byte)Mix(U.A, t, t));
            }
            else if (SB == 255) o = new Color32(cB.R, cB.G, cB.B, 255);
            else if (SB > 0) o = new Color32((byte)Mix(U.R, cB.R, SB), (byte)Mix(U.G, cB.G, SB), (byte)Mix(U.B, cB.B, SB), (byte)Mix(U.A, cB.A, SB));
            else if (SR != 0) o = cR;
            else o = new Color32(cG.R, cG.G, cG.B, (byte)((SG * cG.A + 255) >> 8));
            zone[i] = o;
        }
    }

    public static Texture2D MakeBakedTex(Pixmap<Color32> pixmap, bool mipmap, bool readable)
    {
        var tex = RuntimeAssets.MarkGC(pixmap.ToTexture(mipmap))!;
        tex.FilterMode = Settings?.PaintingFilterMode ?? FilterMode.Bilinear;
        tex.WrapMode = TextureWrapMode.Clamp;
        return tex;
    }

    /// <summary>
    /// The bytes are loaded without conversion, so they must already be RGBA32 pixels, four bytes
    /// each, and include the smaller levels when mipmap is set.
    /// </summary>
    public static Texture2D MakeBakedTex(int w, int h, byte[] bytes, bool mipmap, bool readable)
    {
        var tex = RuntimeAssets.MarkGC(new Texture2D(w, h, TextureFormat.RGBA32, mipmap))!;
        tex.LoadRawTextureData(bytes);
        tex.Apply(mipmap, !readable);
        tex.FilterMode = Settings?.PaintingFilterMode ?? FilterMode.Bilinear;
        tex.WrapMode = TextureWrapMode.Clamp;
        return tex;
    }

    /// <summary>
    /// Returns the number of mask pixels, or 0 if there is no mask. The count is taken before
    /// ResetDrawable, and textures that are already alive are not baked again.
    /// </summary>
    public int BakingPerformanceTest()
    {
        BakeTextures();
        int n = BakedMaskPixmap?.Count ?? 0;
        ResetDrawable();
        return n;
    }

    /// <summary>Releases everything the zone built. The completeness job is stopped too: it works
    /// on its own copies, so nothing it reads returns to the shared tile pools under it.</summary>
    public void Dispose(bool clear_deriv_info = false)
    {
        Settings?.ClearBrushCollections(this);
        // Kept by default, because BakeTextures needs deriv_info to build the zone's textures
        // again.
        if (clear_deriv_info) deriv_info = null;
        // The job is stopped before the fields below are cleared.
        StopProcessingThread();
        _trajectory_smoother = null;
        AllowedTiles = null;
        NonemptyTiles = null;
        PaintingShader = PaintingShader1 = null;
        _PaintingMaterial = _PaintingMaterial.Dispose();
        painter = null;
        canvas_coodrsys = null;
        DrawingZoneMaterial = null;
        DrawingZone = null;
        LoadedUserTextureMaterial = LoadedUserTextureMaterial.Dispose();
        DebugTilesMaterial = DebugTilesMaterial.Dispose();
        BakedMaskPixmap = null;
        _BakedMaskTexture = _BakedMaskTexture.Dispose();
        _BakedZoneTexture = _BakedZoneTexture.Dispose();
        _PaintingPixmap = null;
        PaintingTexture = PaintingTexture.Dispose();
    }

    /// <summary>
    /// Unlike Dispose, this leaves PaintingTexture, the painting material and the baked mask
    /// texture alive.
    /// </summary>
    public void MakeUndrawable()
    {
        Settings?.ClearBrushCollections(this);
        DebugTilesMaterial = DebugTilesMaterial.Dispose();
        // Zones without a template, in reproduction or showing a loaded user texture keep their
        // drawing state; they lose just the brushes and the debug material.
        if (!HasTemplate || ReproductionMode || LoadedUserTextureMaterial.IsAlive()) return;
        StopProcessingThread();
        _trajectory_smoother = null;
        AllowedTiles = null;
        NonemptyTiles = null;
        PaintingShader = PaintingShader1 = null;
        painter = null;
        canvas_coodrsys = null;
        DrawingZoneMaterial = null;
        DrawingZone = null;
        BakedMaskPixmap = null;
        _BakedZoneTexture = _BakedZoneTexture.Dispose();
        _PaintingPixmap = null;
    }
}
