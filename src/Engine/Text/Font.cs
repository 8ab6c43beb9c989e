// Fonts for distance-field text. A font is a TrueType or OpenType file (content/Fonts: Andika for
// Latin and Cyrillic, Noto fonts for Arabic, Devanagari, Chinese, Japanese and Korean); text in
// it is shaped (TextShaper) and characters it lacks come from the fallback fonts (FontCatalog).
// A font file that cannot be read is reported once and its text is drawn with the fallback
// fonts; a character no font has becomes a hollow box, so a missing script shows visibly and
// never throws. Glyphs are rasterised on first use, SampleSize pixels to the em, into the one
// Alpha8 atlas of the text's font (glyphs of fallback fonts too, so a text stays one draw) as
// signed distances (DistanceField: alpha 0.5 on the outline, Spread pixels each way), which the
// text shader turns into smooth edges at any size. The atlas keeps its one byte a texel in memory for
// the glyphs still to come. Metrics are in ems (1 = the font size).
// Underline and strikethrough bars come from the font's own position and thickness (post and
// OS/2 tables) and draw with one shared bar of the atlas (LineGlyph), so the shader's edge,
// dilation and outline treat them like letters.
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using SkiaSharp;

namespace Engine;

/// <summary>One glyph of a font: where it sits in the atlas and how it sits on the line (ems).
/// Codepoint is the character it was made for (-1 for a bar or a glyph only shaping reaches).</summary>
public readonly record struct GlyphInfo(int Codepoint, RectInt AtlasRect, Vector2 Min, Vector2 Max, float Advance, bool IsMissingBox);

public sealed class Font : EngineObject
{
    public const string DefaultFileName = "Andika-Regular.ttf";
    /// <summary>Pixels per em the distance field is sampled at.</summary>
    public const int SampleSize = 64;
    /// <summary>Pixels of distance kept on each side of an outline.</summary>
    public const int Spread = 8;
    private const int AtlasSize = 1024;

    private static Font? defaultFont;

    private readonly FontFace? face;
    // Glyphs by face and glyph number, boxes and a character's own glyph by character.
    private readonly Dictionary<long, GlyphInfo> shaped = new();
    private readonly Dictionary<int, GlyphInfo> boxes = new();
    private readonly Dictionary<int, GlyphInfo> nominal = new();
    private Texture2D atlas;
    private int shelfX, shelfY, shelfHeight;

    private Font(string name, FontFace? face)
    {
        Name = name;
        this.face = face;
        atlas = new Texture2D(AtlasSize, AtlasSize / 4, TextureFormat.Alpha8) { Name = name + " Atlas", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        // A font whose file cannot be read keeps the line of the fallback it draws with.
        var metricsFace = face ?? (FontCatalog.Shipped.Count > 0 ? FontCatalog.Shipped[0] : null);
        if (metricsFace is not null)
        {
            using var f = new SKFont(metricsFace.Typeface, 1f);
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
        var face = FontFace.Open(path) ?? throw new InvalidDataException($"{path} cannot be read as a font: {FontFace.Problem(path)}.");
        return new Font(Path.GetFileNameWithoutExtension(path), face);
    }

    // A font for content: a file that cannot be read is reported once and draws with the fallback fonts.
    private static Font Open(string path) => new(Path.GetFileNameWithoutExtension(path), FontFace.Open(path));

    private static readonly Dictionary<string, Font> byName = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A font of the content folder's Fonts/ by file name without extension ("Andika-Bold"); null
    /// when there is none. A file that cannot be read gives a font drawn with the fallback fonts.</summary>
    public static Font? Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.TryGetValue(name, out var f) && f) return f;
        foreach (var ext in new[] { ".ttf", ".otf", ".ttc" })
        {
            var path = Path.Combine(Resources.ContentRoot, "Fonts", name + ext);
            if (File.Exists(path)) return byName[name] = Open(path);
        }
        return null;
    }

    private static readonly Func<AssetRequest, object?> assetLoader = r => r.RequestedType.IsAssignableFrom(typeof(Font)) ? Open(r.FilePath) : null;

    /// <summary>Font files under Resources load with Resources.Load&lt;Font&gt; (content fields `font: { asset: PATH }`).</summary>
    internal static void EnsureRegistered()
    {
        AssetLoaders.Register(".ttf", assetLoader);
        AssetLoaders.Register(".otf", assetLoader);
    }

    /// <summary>Andika from the content folder's Fonts/; when it is missing or cannot be read (reported once)
    /// the same font object draws with the other fonts there, and with boxes when there are none.</summary>
    public static Font Default
    {
        get
        {
            if (defaultFont.IsAlive()) return defaultFont!;
            var path = Path.Combine(Resources.ContentRoot, "Fonts", DefaultFileName);
            defaultFont = Open(path);
            return defaultFont;
        }
    }

    /// <summary>The errors of a content folder's font files (Fonts/ and any under Resources/): one for each file
    /// that cannot be read, naming it by its path in the folder.</summary>
    public static List<ContentException> CheckFiles(string contentDir)
    {
        var errors = new List<ContentException>();
        var files = new List<string>(FontCatalog.FilesIn(contentDir));
        var resources = Path.Combine(contentDir, "Resources");
        if (Directory.Exists(resources))
            foreach (var f in Directory.EnumerateFiles(resources, "*", SearchOption.AllDirectories))
                if (FontCatalog.IsFontFile(f)) files.Add(f);
        foreach (var f in files)
            if (FontFace.Problem(f) is { } problem)
                errors.Add(new ContentException(Path.GetRelativePath(contentDir, f).Replace('\\', '/'), $"the font cannot be read: {problem}"));
        return errors;
    }

    internal FontFace? Face => face;

    /// <summary>The font file's own name for its family, or null when the file could not be read.</summary>
    public string? FamilyName => face?.FamilyName;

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

    /// <summary>True when this font or a fallback font draws the character (not as a box).</summary>
    public bool HasCharacter(int codepoint) => !GetGlyph(codepoint).IsMissingBox;

    /// <summary>The character's own glyph, unshaped (from this font or the first fallback that has it), made on first use.</summary>
    public GlyphInfo GetGlyph(int codepoint)
    {
        if (nominal.TryGetValue(codepoint, out var g)) return g;
        var from = FontCatalog.For(codepoint == '\t' ? ' ' : codepoint, face);
        if (from is null) g = MissingGlyph(codepoint);
        else
        {
            g = GlyphOf(from, from.GlyphOf(codepoint == '\t' ? ' ' : codepoint)) with { Codepoint = codepoint };
            if (codepoint == '\t') g = g with { Advance = g.Advance * 4f };
        }
        nominal[codepoint] = g;
        return g;
    }

    /// <summary>The hollow box drawn for a character no font has.</summary>
    internal GlyphInfo MissingGlyph(int codepoint)
    {
        if (boxes.TryGetValue(codepoint, out var g)) return g;
        g = Box(codepoint);
        boxes[codepoint] = g;
        return g;
    }

    /// <summary>A glyph of a face (this font's or a fallback's) in this font's atlas, made on first use.</summary>
    internal GlyphInfo GlyphOf(FontFace from, ushort glyph)
    {
        long key = ((long)from.Id << 32) | glyph;
        if (shaped.TryGetValue(key, out var g)) return g;
        g = Rasterise(from, glyph);
        shaped[key] = g;
        return g;
    }

    // A glyph's distance field and where it sits on the line, before it has a place in an atlas.
    private sealed record GlyphField(byte[]? Field, int Width, int Height, Vector2 Min, Vector2 Max, float Advance);

    private GlyphInfo Rasterise(FontFace from, ushort glyph)
    {
        // A face is opened once for each version of its file, so its number and the glyph's say which field it is; the
        // field is only ever copied into atlases.
        var made = ContentFileCache.GetOrMake("glyph", $"{from.Id}/{glyph}", () => FieldOf(from, glyph), static g => 64 + (g.Field?.LongLength ?? 0));
        if (made.Field is null) return new GlyphInfo(-1, default, Vector2.Zero, Vector2.Zero, made.Advance, false);
        var rect = Place(made.Width, made.Height, made.Field);
        return new GlyphInfo(-1, rect, made.Min, made.Max, made.Advance, false);
    }

    private static GlyphField FieldOf(FontFace from, ushort glyph)
    {
        float advance = from.AdvanceOf(glyph);
        using var font = new SKFont(from.Typeface, SampleSize) { Hinting = SKFontHinting.None };
        using var path = font.GetGlyphPath(glyph);
        if (path is null || path.IsEmpty) return new GlyphField(null, 0, 0, Vector2.Zero, Vector2.Zero, advance);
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
            var pixels = bitmap.GetPixelSpan();
            for (int y = 0; y < h; y++)
                pixels.Slice(y * bitmap.RowBytes, w).CopyTo(coverage.AsSpan((h - 1 - y) * w, w));   // flip: row 0 at the bottom
        }
        // The rectangle's corners on the line, in ems (y up from the baseline).
        var min = new Vector2((b.Left - Spread) / SampleSize, (-b.Bottom - Spread) / SampleSize);
        var max = new Vector2(min.X + (float)w / SampleSize, min.Y + (float)h / SampleSize);
        return new GlyphField(DistanceField.Build(coverage, w, h, Spread), w, h, min, max, advance);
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
            // The rows placed so far at the bottom; the new ones start empty (alpha 0).
            bigger.SetTexels(0, 0, atlas.Width, atlas.Height, atlas.GetRawTextureData());
            var old = atlas;
            atlas = bigger;
            DestroyImmediate(old);
            AtlasChanged?.Invoke(this);
        }
        atlas.SetTexels(shelfX, shelfY, w, h, field);
        atlas.Apply();
        var rect = new RectInt(shelfX, shelfY, w, h);
        shelfX += w + 1;
        shelfHeight = Math.Max(shelfHeight, h);
        return rect;
    }

    /// <summary>Raised when the atlas is replaced by a bigger one (texts re-point their material).</summary>
    public static event Action<Font>? AtlasChanged;

    internal static void ResetAll()
    {
        defaultFont = null;
        byName.Clear();
        FontCatalog.Reset();
    }
}
