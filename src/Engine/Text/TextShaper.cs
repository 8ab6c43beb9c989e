// Shaping: a text's characters become positioned glyphs with HarfBuzz (kerning and marks from
// the fonts' positioning tables, Arabic joining and ligatures, Indic clusters and reordering).
// Per paragraph (text between line feeds): the bidirectional levels (Bidi), the script of each
// character (common ones such as spaces, digits and punctuation take their neighbours'), and
// the face that draws it: East Asian characters take the one face that has most of the
// paragraph's East Asian text (so a Japanese line keeps one design for kanji and kana, and a
// Chinese one takes the richest Chinese font); common characters stay with the face before
// them when it has them; others take the first of the text's font and the fallback fonts
// (FontCatalog) that has them. Runs of one face, script and level are shaped in the context
// of their whole paragraph. Output, in logical order: the glyphs (ems, right-to-left runs
// turned to logical order too, so that reversing a line's levels gives the display order) and,
// per character, its cluster: the characters a run of glyphs stands for. A cluster's glyphs
// belong to its first character; marks keep their own cluster where the font allows.
using System;
using System.Collections.Generic;
using HB = HarfBuzzSharp;

namespace Engine;

internal sealed class TextShaper
{
    /// <summary>Kana, ideographs, Hangul and Bopomofo: the characters one East Asian font draws together.</summary>
    public static readonly (int Lo, int Hi)[] EastAsianBlocks =
    {
        (0x1100, 0x11FF), (0x3040, 0x30FF), (0x3100, 0x312F), (0x3130, 0x318F), (0x31F0, 0x31FF),
        (0x3400, 0x4DBF), (0x4E00, 0x9FFF), (0xAC00, 0xD7A3), (0xF900, 0xFAFF),
    };

    /// <summary>One shaped glyph. Face null: no font has the character (drawn as a box).</summary>
    public struct Glyph
    {
        public FontFace? Face;
        public ushort Id;
        /// <summary>Index of the first character of the glyph's cluster.</summary>
        public int Cluster;
        /// <summary>Ems: the advance, and the offset from the pen.</summary>
        public float Advance, OffsetX, OffsetY;
    }

    public readonly List<Glyph> Glyphs = new();

    /// <summary>Per character: the first character of its cluster.</summary>
    public int[] ClusterOf = Array.Empty<int>();
    /// <summary>Per first character of a cluster: its glyphs in Glyphs, the characters it covers and its advance (ems).</summary>
    public int[] GlyphStart = Array.Empty<int>(), GlyphCount = Array.Empty<int>(), ClusterSize = Array.Empty<int>();
    public float[] ClusterAdvance = Array.Empty<float>();
    /// <summary>Per character: its embedding level and its paragraph's.</summary>
    public byte[] Levels = Array.Empty<byte>(), ParagraphLevels = Array.Empty<byte>();

    public int Count { get; private set; }

    private int[] shapeText = Array.Empty<int>();
    private BidiClass[] types = Array.Empty<BidiClass>();
    private HB.Script[] scripts = Array.Empty<HB.Script>();
    private FontFace?[] faces = Array.Empty<FontFace?>();
    private readonly HB.Buffer buffer = new();
    private readonly List<FontFace> candidates = new();

    /// <summary>Shapes the characters (a line feed ends a paragraph and gets no glyph).</summary>
    public void Shape(ReadOnlySpan<int> codepoints, Font font)
    {
        int n = codepoints.Length;
        Count = n;
        Grow(n);
        Glyphs.Clear();
        for (int i = 0; i < n; i++)
        {
            int cp = codepoints[i];
            // A tab is a wide space: shaped as a space, its advance made four times as wide.
            shapeText[i] = cp == '\t' ? ' ' : cp;
            ClusterOf[i] = i;
            GlyphStart[i] = GlyphCount[i] = 0;
            ClusterSize[i] = 1;
            ClusterAdvance[i] = 0f;
        }
        int start = 0;
        for (int i = 0; i <= n; i++)
        {
            if (i < n && codepoints[i] != '\n') continue;
            int para = ShapeParagraph(start, i, codepoints, font);
            // The line feed sits at its paragraph's level.
            if (i < n) Levels[i] = ParagraphLevels[i] = (byte)para;
            start = i + 1;
        }
    }

    private void Grow(int n)
    {
        if (ClusterOf.Length >= n) return;
        int size = Math.Max(n, ClusterOf.Length * 2);
        Array.Resize(ref ClusterOf, size);
        Array.Resize(ref GlyphStart, size);
        Array.Resize(ref GlyphCount, size);
        Array.Resize(ref ClusterSize, size);
        Array.Resize(ref ClusterAdvance, size);
        Array.Resize(ref Levels, size);
        Array.Resize(ref ParagraphLevels, size);
        Array.Resize(ref shapeText, size);
        Array.Resize(ref types, size);
        Array.Resize(ref scripts, size);
        Array.Resize(ref faces, size);
    }

    private int ShapeParagraph(int start, int end, ReadOnlySpan<int> codepoints, Font font)
    {
        if (end <= start) return 0;
        var text = shapeText.AsSpan(start, end - start);
        int para = Bidi.ResolveLevels(codepoints[start..end], Levels.AsSpan(start, end - start), types.AsSpan(start, end - start));
        for (int i = start; i < end; i++) ParagraphLevels[i] = (byte)para;
        ResolveScripts(start, end);
        ChooseFaces(start, end, font.Face);

        int runStart = start;
        for (int i = start + 1; i <= end; i++)
        {
            if (i < end && faces[i] == faces[runStart] && Levels[i] == Levels[runStart] && scripts[i] == scripts[runStart]) continue;
            ShapeRun(start, end, runStart, i, text, codepoints, font);
            runStart = i;
        }
        return para;
    }

    private static bool IsCommon(HB.Script s) => s == HB.Script.Common || s == HB.Script.Inherited || s == HB.Script.Unknown;

    // Common and inherited characters take the script before them (at the start: the first one after).
    private void ResolveScripts(int start, int end)
    {
        var unicode = HB.UnicodeFunctions.Default;
        var last = HB.Script.Common;
        int pending = start;
        for (int i = start; i < end; i++)
        {
            var s = unicode.GetScript((uint)shapeText[i]);
            if (IsCommon(s))
            {
                scripts[i] = last;
                continue;
            }
            if (IsCommon(last))
                for (int k = pending; k < i; k++) scripts[k] = s;
            scripts[i] = last = s;
        }
    }

    private static bool IsEastAsian(int cp)
    {
        foreach (var (lo, hi) in EastAsianBlocks)
            if (cp >= lo && cp <= hi) return true;
        return false;
    }

    private void ChooseFaces(int start, int end, FontFace? own)
    {
        FontFace? eastAsian = null;
        bool chosen = false;
        var unicode = HB.UnicodeFunctions.Default;
        for (int i = start; i < end; i++)
        {
            int cp = shapeText[i];
            FontFace? face = null;
            if (IsEastAsian(cp))
            {
                if (!chosen) { eastAsian = EastAsianFace(start, end, own); chosen = true; }
                if (eastAsian is not null && eastAsian.Has(cp)) face = eastAsian;
            }
            if (face is null && i > start && faces[i - 1] is { } before && IsCommon(unicode.GetScript((uint)cp)) && before.Has(cp)) face = before;
            faces[i] = face ?? FontCatalog.For(cp, own);
        }
    }

    // The face with most of the paragraph's East Asian characters; on a tie the text's own, then the richer.
    private FontFace? EastAsianFace(int start, int end, FontFace? own)
    {
        candidates.Clear();
        if (own is not null) candidates.Add(own);
        foreach (var f in FontCatalog.Shipped) if (f != own) candidates.Add(f);
        FontFace? best = null;
        int bestCount = 0;
        foreach (var f in candidates)
        {
            int count = 0;
            for (int i = start; i < end; i++)
                if (IsEastAsian(shapeText[i]) && f.Has(shapeText[i])) count++;
            if (count > bestCount || (count == bestCount && count > 0 && best != own && f.EastAsianCount > best!.EastAsianCount))
            {
                best = f;
                bestCount = count;
            }
        }
        return best;
    }

    private void ShapeRun(int paraStart, int paraEnd, int start, int end, ReadOnlySpan<int> paragraph, ReadOnlySpan<int> codepoints, Font font)
    {
        var face = faces[start];
        int first = Glyphs.Count;
        bool rtl = Levels[start] % 2 == 1;
        if (face is null)
        {
            // No font has these: a box each.
            for (int i = start; i < end; i++)
                Glyphs.Add(new Glyph { Cluster = i, Advance = font.MissingGlyph(codepoints[i]).Advance });
        }
        else
        {
            buffer.ClearContents();
            buffer.AddCodepoints(paragraph, start - paraStart, end - start);
            buffer.Direction = rtl ? HB.Direction.RightToLeft : HB.Direction.LeftToRight;
            buffer.Script = scripts[start];
            buffer.ClusterLevel = HB.ClusterLevel.MonotoneCharacters;
            buffer.Flags = (start == paraStart ? HB.BufferFlags.BeginningOfText : HB.BufferFlags.Default)
                | (end == paraEnd ? HB.BufferFlags.EndOfText : HB.BufferFlags.Default);
            face.Shaper.Shape(buffer);
            var infos = buffer.GetGlyphInfoSpan();
            var positions = buffer.GetGlyphPositionSpan();
            float unit = 1f / face.UnitsPerEm;
            int count = infos.Length;
            for (int k = 0; k < count; k++)
            {
                // Right-to-left runs come in display order: keep logical order here.
                int j = rtl ? count - 1 - k : k;
                int cluster = paraStart + (int)infos[j].Cluster;
                var g = new Glyph { Face = face, Id = (ushort)infos[j].Codepoint, Cluster = cluster, Advance = positions[j].XAdvance * unit, OffsetX = positions[j].XOffset * unit, OffsetY = positions[j].YOffset * unit };
                if (g.Id == 0)
                {
                    // The font's missing glyph: our box instead, so that a missing character looks the same in every font.
                    g.Face = null;
                    g.Advance = font.MissingGlyph(codepoints[cluster]).Advance;
                    g.OffsetX = g.OffsetY = 0f;
                }
                else if (codepoints[cluster] == '\t') g.Advance *= 4f;
                Glyphs.Add(g);
            }
        }
        // Clusters: the characters from one cluster value to the next belong to it.
        int at = first;
        while (at < Glyphs.Count)
        {
            int cluster = Glyphs[at].Cluster;
            int stop = at;
            float advance = 0f;
            while (stop < Glyphs.Count && Glyphs[stop].Cluster == cluster) { advance += Glyphs[stop].Advance; stop++; }
            int next = stop < Glyphs.Count ? Glyphs[stop].Cluster : end;
            GlyphStart[cluster] = at;
            GlyphCount[cluster] = stop - at;
            ClusterSize[cluster] = Math.Max(1, next - cluster);
            ClusterAdvance[cluster] = advance;
            for (int i = cluster; i < next; i++) ClusterOf[i] = cluster;
            at = stop;
        }
    }
}
