// Fonts for distance-field text. A font is a TrueType file (content/Fonts: Andika for Latin
// and Cyrillic); a character it lacks is looked up once through fontconfig (`fc-match`, when
// installed: the system's Noto fonts for Chinese, Japanese, Arabic...), and used only when the
// font found really has it. A character no font has becomes a hollow box, so a missing script
// shows visibly and never throws. Glyphs are rasterised on first use at SampleSize pixels per
// em into one Alpha8 atlas texture as signed distances (DistanceField: alpha 0.5 on the outline,
// more inside, Spread pixels each way), which the text shader turns into smooth edges at any size.
// Metrics are in ems (1 = the font size). Underline and strikethrough bars come from the
// font's own position and thickness (post and OS/2 tables) and draw with one shared bar of
// the atlas (LineGlyph), so the shader's edge, dilation and outline treat them like letters.
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using SkiaSharp;

namespace Engine;

/// <summary>One glyph of a font: where it sits in the atlas and how it sits on the line (ems).</summary>
public readonly record struct GlyphInfo(int Codepoint, RectInt AtlasRect, Vector2 Min, Vector2 Max, float Advance, bool IsMissingBox);

public sealed class Font : EngineObject
{
    public const string DefaultFileName = "Andika-Regular.ttf";
    /// <summary>Pixels per em the distance field is sampled at.</summary>
    public const int SampleSize = 64;
    /// <summary>Pixels of distance kept on each side of an outline.</summary>
    public const int Spread = 8;
    private const int AtlasSize = 1024;

    private static readonly Dictionary<int, string?> systemFallbacks = new();
    private static readonly Dictionary<string, SKTypeface?> loadedFiles = new(StringComparer.Ordinal);
    private static Font? defaultFont;

    private readonly SKTypeface? typeface;
    private readonly Dictionary<int, GlyphInfo> glyphs = new();
    private Texture2D atlas;
    private int shelfX, shelfY, shelfHeight;

    private Font(string name, SKTypeface? typeface)
    {
        Name = name;
        this.typeface = typeface;
        atlas = new Texture2D(AtlasSize, AtlasSize / 4, TextureFormat.Alpha8) { Name = name + " Atlas", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        if (typeface is not null)
        {
            using var f = new SKFont(typeface, 1f);
            var m = f.Metrics;
            Ascent = -m.Ascent;
            Descent = m.Descent;
            LineHeight = -m.Ascent + m.Descent + m.Leading;
            // Skia's metrics are y down; ours are y up from the baseline.
            if (m.UnderlinePosition is float up) UnderlinePosition = -up;
            if (m.UnderlineThickness is float ut && ut > 0f) UnderlineThickness = ut;
            if (m.StrikeoutPosition is float sp) StrikethroughPosition = -sp;
            if (m.StrikeoutThickness is float st && st > 0f) StrikethroughThickness = st;
        }
        else
        {
            Ascent = 0.8f; Descent = 0.2f; LineHeight = 1.2f;
        }
    }

    /// <summary>A font from a TrueType or OpenType file; a file that is missing or no font is an error.</summary>
    public static Font Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"No font file at {path}.", path);
        var face = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"{path} is not a font file.");
        return new Font(Path.GetFileNameWithoutExtension(path), face);
    }

    private static readonly Dictionary<string, Font> byName = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A font of the content folder's Fonts/ by file name without extension ("Andika-Bold"); null when there is none.</summary>
    public static Font? Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.TryGetValue(name, out var f) && f) return f;
        foreach (var ext in new[] { ".ttf", ".otf" })
        {
            var path = Path.Combine(Resources.ContentRoot, "Fonts", name + ext);
            if (File.Exists(path)) return byName[name] = Load(path);
        }
        return null;
    }

    private static readonly Func<AssetRequest, object?> assetLoader = r => r.RequestedType.IsAssignableFrom(typeof(Font)) ? Load(r.FilePath) : null;

    /// <summary>Font files under Resources load with Resources.Load&lt;Font&gt; (content fields `font: { asset: PATH }`).</summary>
    internal static void EnsureRegistered()
    {
        AssetLoaders.Register(".ttf", assetLoader);
        AssetLoaders.Register(".otf", assetLoader);
    }

    /// <summary>Andika from the content folder's Fonts/; without it (a content folder with no fonts) a font of boxes, reported once.</summary>
    public static Font Default
    {
        get
        {
            if (defaultFont.IsAlive()) return defaultFont!;
            var path = Path.Combine(Resources.ContentRoot, "Fonts", DefaultFileName);
            if (File.Exists(path)) defaultFont = Load(path);
            else
            {
                EngineLog.Warning($"No {DefaultFileName} in {Path.GetDirectoryName(path)}: text draws as boxes.");
                defaultFont = new Font("Missing Font", null);
            }
            return defaultFont;
        }
    }

    /// <summary>The font file's own name for its family, or null for the box font.</summary>
    public string? FamilyName => typeface?.FamilyName;

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascent { get; }

    public float Descent { get; }

    /// <summary>Baseline to baseline, in ems.</summary>
    public float LineHeight { get; }

    /// <summary>Centre of the underline bar, in ems above the baseline (negative: below it).</summary>
    public float UnderlinePosition { get; } = -0.1f;

    public float UnderlineThickness { get; } = 0.05f;

    /// <summary>Centre of the strikethrough bar, in ems above the baseline.</summary>
    public float StrikethroughPosition { get; } = 0.28f;

    public float StrikethroughThickness { get; } = 0.05f;

    private GlyphInfo? lineGlyph;

    /// <summary>A solid horizontal bar LineGlyphPixels thick with the usual distance padding, for
    /// underlines and strikethroughs; sample its middle column and stretch it to any length.</summary>
    internal GlyphInfo LineGlyph => lineGlyph ??= MakeBar();

    /// <summary>Thickness of LineGlyph's solid part in atlas pixels.</summary>
    internal const int LineGlyphPixels = 10;

    private GlyphInfo MakeBar()
    {
        // Wider than twice the spread, so the middle column's distances are vertical only.
        int w = 2 * Spread + 4, h = LineGlyphPixels + 2 * Spread;
        var coverage = new byte[w * h];
        for (int y = Spread; y < Spread + LineGlyphPixels; y++)
            for (int x = 0; x < w; x++)
                coverage[y * w + x] = 255;
        var rect = Place(w, h, DistanceField.Build(coverage, w, h, Spread));
        return new GlyphInfo(-1, rect, Vector2.Zero, new Vector2((float)w / SampleSize, (float)h / SampleSize), 0f, false);
    }

    /// <summary>The distance-field atlas (row 0 at the bottom); it grows as glyphs are added.</summary>
    public Texture2D Atlas => atlas;

    /// <summary>True when this font or a system font draws the character (not as a box).</summary>
    public bool HasCharacter(int codepoint) => !GetGlyph(codepoint).IsMissingBox;

    /// <summary>The glyph for a character, made on first use.</summary>
    public GlyphInfo GetGlyph(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var g)) return g;
        g = Make(codepoint);
        glyphs[codepoint] = g;
        return g;
    }

    private GlyphInfo Make(int codepoint)
    {
        if (codepoint == ' ' || codepoint == '\u00A0' || codepoint == '\t')
        {
            float adv = typeface is null ? 0.3f : Advance(typeface, codepoint == '\t' ? ' ' : codepoint) * (codepoint == '\t' ? 4f : 1f);
            return new GlyphInfo(codepoint, default, Vector2.Zero, Vector2.Zero, adv, false);
        }
        var face = typeface is not null && Has(typeface, codepoint) ? typeface : SystemFace(codepoint);
        if (face is null) return Box(codepoint);
        using var font = new SKFont(face, SampleSize) { Hinting = SKFontHinting.None };
        var glyph = font.GetGlyph(codepoint);
        using var path = font.GetGlyphPath(glyph);
        float advance = font.GetGlyphWidths(new[] { glyph }, null)[0] / SampleSize;
        if (path is null || path.IsEmpty)
            return new GlyphInfo(codepoint, default, Vector2.Zero, Vector2.Zero, advance, false);
        var b = path.Bounds;   // y down, pixels at SampleSize
        int w = (int)MathF.Ceiling(b.Width) + 2 * Spread, h = (int)MathF.Ceiling(b.Height) + 2 * Spread;
        var coverage = new byte[w * h];
        using (var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul)))
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(Spread - b.Left, Spread - b.Top);
            canvas.DrawPath(path, paint);
            canvas.Flush();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    coverage[(h - 1 - y) * w + x] = bitmap.GetPixelSpan()[y * bitmap.RowBytes + x];   // flip: row 0 at the bottom
        }
        var rect = Place(w, h, DistanceField.Build(coverage, w, h, Spread));
        // The rectangle's corners on the line, in ems (y up from the baseline).
        var min = new Vector2((b.Left - Spread) / SampleSize, (-b.Bottom - Spread) / SampleSize);
        var max = new Vector2(min.X + (float)w / SampleSize, min.Y + (float)h / SampleSize);
        return new GlyphInfo(codepoint, rect, min, max, advance, false);
    }

    private static bool Has(SKTypeface face, int codepoint)
    {
        using var f = new SKFont(face, SampleSize);
        return f.GetGlyph(codepoint) != 0;
    }

    private static float Advance(SKTypeface face, int codepoint)
    {
        using var font = new SKFont(face, SampleSize);
        return font.GetGlyphWidths(new[] { font.GetGlyph(codepoint) }, null)[0] / SampleSize;
    }

    // A hollow box of cap height: what a character with no font looks like.
    private GlyphInfo Box(int codepoint)
    {
        int inner = (int)(SampleSize * 0.6f), tall = (int)(SampleSize * 0.75f), line = Math.Max(2, SampleSize / 14);
        int w = inner + 2 * Spread, h = tall + 2 * Spread;
        var coverage = new byte[w * h];
        for (int y = 0; y < tall; y++)
            for (int x = 0; x < inner; x++)
                if (x < line || y < line || x >= inner - line || y >= tall - line)
                    coverage[(y + Spread) * w + x + Spread] = 255;
        var rect = Place(w, h, DistanceField.Build(coverage, w, h, Spread));
        float pad = (float)Spread / SampleSize;
        var min = new Vector2(0.05f - pad, -pad);
        var max = new Vector2(min.X + (float)w / SampleSize, min.Y + (float)h / SampleSize);
        return new GlyphInfo(codepoint, rect, min, max, 0.1f + (float)inner / SampleSize, true);
    }

    // Shelf packing; the atlas doubles in height when full, keeping the rows already placed.
    private RectInt Place(int w, int h, byte[] field)
    {
        if (shelfX + w + 1 > atlas.Width) { shelfX = 0; shelfY += shelfHeight + 1; shelfHeight = 0; }
        while (shelfY + h + 1 > atlas.Height)
        {
            if (atlas.Height * 2 > Texture2D.MaxSize) throw new InvalidOperationException($"Font '{Name}': the glyph atlas is full.");
            var bigger = new Texture2D(atlas.Width, atlas.Height * 2, TextureFormat.Alpha8) { Name = atlas.Name, FilterMode = atlas.FilterMode, WrapMode = atlas.WrapMode };
            bigger.SetPixels32(Grow(atlas.GetPixels32(), atlas.Width, atlas.Height * 2));
            var old = atlas;
            atlas = bigger;
            DestroyImmediate(old);
            AtlasChanged?.Invoke(this);
        }
        var colors = new Color[w * h];
        for (int i = 0; i < colors.Length; i++) colors[i] = new Color(1f, 1f, 1f, field[i] / 255f);
        atlas.SetPixels(shelfX, shelfY, w, h, colors);
        atlas.Apply();
        var rect = new RectInt(shelfX, shelfY, w, h);
        shelfX += w + 1;
        shelfHeight = Math.Max(shelfHeight, h);
        return rect;
    }

    private static Color32[] Grow(Color32[] old, int width, int newHeight)
    {
        var result = new Color32[width * newHeight];
        for (int i = 0; i < result.Length; i++) result[i] = new Color32(255, 255, 255, 0);
        Array.Copy(old, result, old.Length);
        return result;
    }

    /// <summary>Raised when the atlas is replaced by a bigger one (texts re-point their material).</summary>
    public static event Action<Font>? AtlasChanged;

    // One fontconfig question per block of 128 characters (a script's letters share a font);
    // a character the block's font lacks is asked about on its own.
    private static SKTypeface? SystemFace(int codepoint)
    {
        var face = FaceFor(-1 - (codepoint >> 7), codepoint);
        if (face is not null && Has(face, codepoint)) return face;
        face = FaceFor(codepoint, codepoint);
        return face is not null && Has(face, codepoint) ? face : null;
    }

    private static SKTypeface? FaceFor(int key, int codepoint)
    {
        if (!systemFallbacks.TryGetValue(key, out var file))
        {
            file = AskFontconfig(codepoint);
            systemFallbacks[key] = file;
        }
        if (file is null) return null;
        if (!loadedFiles.TryGetValue(file, out var face))
        {
            face = File.Exists(file) ? SKTypeface.FromFile(file) : null;
            loadedFiles[file] = face;
        }
        return face;
    }

    private static bool fontconfigMissing;

    // The file fontconfig offers for a character; null without fontconfig or on any failure.
    private static string? AskFontconfig(int codepoint)
    {
        if (fontconfigMissing) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add($":charset={codepoint:x}");
            using var p = Process.Start(psi);
            if (p is null) { fontconfigMissing = true; return null; }
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            fontconfigMissing = true;
            return null;
        }
    }

    internal static void ResetAll()
    {
        defaultFont = null;
        byName.Clear();
    }
}
