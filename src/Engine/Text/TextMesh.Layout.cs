// Layout of TextMesh: the tags are parsed and the characters shaped once per text and font (the
// result is in ems, so auto-size tries sizes without shaping again); then lines are broken (at
// line feeds, after spaces, after hyphens inside words and between Chinese or Japanese
// characters, never inside a cluster),
// each line's clusters are put in display order by their bidirectional levels, and the glyph
// quads, per-character records and decoration bars are written left to right.
// Character spacing and the bold widening go after every cluster that advances; a mark that
// does not advance keeps its place on the letter it belongs to.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public partial class TextMesh
{
    private readonly TextShaper shaper = new();
    private string? shapedSource;
    private Font? shapedFont;
    private bool shapedRich;
    private int[] codepoints = Array.Empty<int>();
    private float[] charAdvance = Array.Empty<float>(), clusterExtra = Array.Empty<float>();
    private byte[] lineLevels = Array.Empty<byte>();
    private int[] lineOrder = Array.Empty<int>();
    private readonly List<int> lineClusters = new();
    private readonly List<int> lineStarts = new();
    private readonly List<float> lineWidths = new();
    private readonly List<Bar> bars = new();

    // A decoration bar being laid out: x from Left to Right on one line.
    private struct Bar
    {
        public FontStyles Kind;
        public int First, Last;
        public float Left, Right, Baseline;
        public Color Color;
    }

    // Parses and shapes the text when it or the font changed since the last time.
    private void EnsureShaped(string source, Font f)
    {
        if (shapedSource == source && shapedFont == f && shapedRich == richText) return;
        Parse(source);
        int n = runs.Count;
        if (codepoints.Length < n)
        {
            int size = Math.Max(n, codepoints.Length * 2);
            Array.Resize(ref codepoints, size);
            Array.Resize(ref charAdvance, size);
            Array.Resize(ref clusterExtra, size);
            Array.Resize(ref lineLevels, size);
            Array.Resize(ref lineOrder, size);
        }
        for (int i = 0; i < n; i++) codepoints[i] = runs[i].Codepoint;
        shaper.Shape(codepoints.AsSpan(0, n), f);
        shapedSource = source;
        shapedFont = f;
        shapedRich = richText;
    }

    private GlyphInfo AtlasGlyph(Font f, in TextShaper.Glyph g) =>
        g.Face is null ? f.MissingGlyph(codepoints[g.Cluster]) : f.GlyphOf(g.Face, g.Id);

    private bool IsBold(int i) => (runs[i].Style & FontStyles.Bold) != 0;

    // Lays out into `into`; returns the preferred size (width of the widest line, height of all lines).
    private Vector2 Layout(string source, float size, TextInfo into, out Texture2D atlasUsed)
    {
        var f = Font;
        float em = size / PointsPerUnit;
        EnsureShaped(source, f);
        int n = runs.Count;
        var glyphs = shaper.Glyphs;
        // Glyphs first: making them may grow the atlas, and the UVs need its final size.
        bool decorated = false;
        for (int g = 0; g < glyphs.Count; g++) AtlasGlyph(f, glyphs[g]);
        foreach (var r in runs) decorated |= (r.Style & (FontStyles.Underline | FontStyles.Strikethrough)) != 0;
        var barGlyph = decorated ? f.LineGlyph : default;
        var atlas = f.Atlas;
        atlasUsed = atlas;

        float lineAdvance = (f.LineHeight + lineSpacing * 0.01f) * em;
        float spacing = characterSpacing * 0.01f * em;
        float wrap = rectSize.X > 0f ? rectSize.X : float.PositiveInfinity;
        Advances(n, em, spacing);
        BreakLines(n, wrap);

        var widths = lineWidths;
        int lines = widths.Count;
        float widest = 0f;
        foreach (var w in widths) widest = Math.Max(widest, w);
        float height = lines == 0 ? 0f : (f.Ascent + f.Descent) * em + (lines - 1) * lineAdvance;

        int column = (int)alignment % 3, row = (int)alignment / 3;
        float boxW = rectSize.X > 0f ? rectSize.X : 0f, boxH = rectSize.Y > 0f ? rectSize.Y : 0f;
        // Top of the text block relative to the origin (the box centre when there is a box).
        float top = row switch
        {
            0 => boxH > 0f ? boxH * 0.5f : 0f,
            1 => height * 0.5f,
            _ => (boxH > 0f ? -boxH * 0.5f : 0f) + height,
        };

        into.CharacterList.Clear();
        for (int i = 0; i < n; i++) into.CharacterList.Add(default);
        into.LinkList.Clear();
        into.LinkList.AddRange(parsedLinks);
        into.DecorationList.Clear();
        bars.Clear();
        int visibleGlyphs = 0;
        for (int g = 0; g < glyphs.Count; g++) if (AtlasGlyph(f, glyphs[g]).AtlasRect.Width > 0) visibleGlyphs++;
        EnsureCapacity(into, visibleGlyphs * 4);
        int v = 0;
        float aw = atlas.Width, ah = atlas.Height;
        for (int line = 0; line < lines; line++)
        {
            int start = lineStarts[line], end = lineStarts[line + 1];
            float lineW = widths[line];
            float left = column switch
            {
                0 => boxW > 0f ? -boxW * 0.5f : 0f,
                1 => -lineW * 0.5f,
                _ => (boxW > 0f ? boxW * 0.5f : 0f) - lineW,
            };
            float baseline = top - f.Ascent * em - line * lineAdvance;
            float ascender = baseline + f.Ascent * em, descender = baseline - f.Descent * em;
            var blank = new TextCharacterInfo
            {
                LineNumber = line, Baseline = baseline, VertexIndex = -1, Ascender = ascender, Descender = descender,
            };
            int contentEnd = end > start && runs[end - 1].Char == '\n' ? end - 1 : end;
            bool rtlParagraph = start < n && shaper.ParagraphLevels[start] % 2 == 1;
            int from = start;
            // A space that wrapped a line does not start the next one: it sits at the line's start, without width.
            if (from < contentEnd && runs[from].Char == ' ' && line > 0 && runs[from - 1].Char != '\n')
            {
                SetBlank(into, blank, from, rtlParagraph ? left + lineW : left);
                from++;
            }

            // The line's clusters in display order.
            lineClusters.Clear();
            for (int i = from; i < contentEnd; i++)
            {
                lineLevels[i - from] = shaper.Levels[i];
                if (shaper.ClusterOf[i] == i) lineClusters.Add(i);
            }
            Bidi.ResetLineEnd(codepoints.AsSpan(from, contentEnd - from), lineLevels.AsSpan(0, contentEnd - from), rtlParagraph ? 1 : 0);
            for (int k = 0; k < lineClusters.Count; k++) lineLevels[k] = lineLevels[lineClusters[k] - from];
            Bidi.Reorder(lineLevels.AsSpan(0, lineClusters.Count), lineOrder.AsSpan(0, lineClusters.Count));

            float pen = left, previousExtra = 0f;
            int openUnder = -1, openStrike = -1;
            for (int o = 0; o < lineClusters.Count; o++)
            {
                int c = lineClusters[lineOrder[o]];
                bool rtl = lineLevels[lineOrder[o]] % 2 == 1;
                int count = shaper.ClusterSize[c];
                float width = 0f;
                for (int k = 0; k < count; k++) width += charAdvance[c + k];
                var r = runs[c];
                bool bold = IsBold(c);
                // A bold face grows both ways: centre it in its wider advance. A mark that does not
                // advance goes back over the extras after the letter it sits on (left to right).
                float gx = pen + (bold ? BoldAdvance * em * 0.5f : 0f) - (width == 0f && !rtl ? previousExtra : 0f);
                var record = blank;
                record.Character = r.Char; record.Index = c; record.Color = r.Color; record.Style = r.Style;
                record.Origin = rtl ? pen + width : pen;
                record.XAdvance = rtl ? pen + width - width / count : pen + width / count;
                int firstVertex = v, glyphStart = shaper.GlyphStart[c], glyphCount = shaper.GlyphCount[c];
                Vector2 boxMin = new(float.MaxValue), boxMax = new(float.MinValue);
                for (int q = 0; q < glyphCount; q++)
                {
                    var sg = glyphs[glyphStart + (rtl ? glyphCount - 1 - q : q)];
                    var g = AtlasGlyph(f, sg);
                    record.IsMissingGlyph |= g.IsMissingBox;
                    float x = gx + sg.OffsetX * em, y = baseline + sg.OffsetY * em;
                    gx += sg.Advance * em;
                    if (g.AtlasRect.Width <= 0) continue;
                    var bl = new Vector2(x + g.Min.X * em, y + g.Min.Y * em);
                    var tr = new Vector2(x + g.Max.X * em, y + g.Max.Y * em);
                    boxMin = Vector2.Min(boxMin, bl);
                    boxMax = Vector2.Max(boxMax, tr);
                    WriteQuad(into, v, bl, tr, baseline, g.AtlasRect, aw, ah, r, bold);
                    v += 4;
                }
                if (v > firstVertex)
                {
                    record.IsVisible = true;
                    record.VertexIndex = firstVertex;
                    record.GlyphCount = (v - firstVertex) / 4;
                    SetCorners(ref record, boxMin, boxMax, baseline, (r.Style & FontStyles.Italic) != 0);
                }
                else SetCorners(ref record, new Vector2(record.Origin, baseline), new Vector2(record.Origin, baseline), baseline, false);
                into.CharacterList[c] = record;
                // The cluster's other characters share its width and draw nothing.
                for (int k = 1; k < count; k++)
                {
                    var other = blank;
                    other.Character = runs[c + k].Char; other.Index = c + k; other.Color = runs[c + k].Color; other.Style = runs[c + k].Style;
                    other.IsMissingGlyph = record.IsMissingGlyph;
                    float share = width / count;
                    other.Origin = rtl ? pen + width - k * share : pen + k * share;
                    other.XAdvance = rtl ? other.Origin - share : other.Origin + share;
                    SetCorners(ref other, new Vector2(other.Origin, baseline), new Vector2(other.Origin, baseline), baseline, false);
                    into.CharacterList[c + k] = other;
                }
                // Bars, over the characters in display order.
                for (int k = 0; k < count; k++)
                {
                    int i = rtl ? c + count - 1 - k : c + k;
                    var ch = into.CharacterList[i];
                    float l = Math.Min(ch.Origin, ch.XAdvance), rr = Math.Max(ch.Origin, ch.XAdvance);
                    // The bar stops where the cluster's letters end, before the spacing after them.
                    if (k == count - 1 && width > 0f) rr -= spacing;
                    var run = runs[i];
                    bool isBlank = run.Char == ' ' || run.Char == '\t' || run.Char == '\u00A0';
                    Extend(ref openUnder, FontStyles.Underline, (run.Style & FontStyles.Underline) != 0, run.UnderlineColor ?? run.Color, isBlank, i, l, rr, baseline);
                    Extend(ref openStrike, FontStyles.Strikethrough, (run.Style & FontStyles.Strikethrough) != 0, run.StrikeColor ?? run.Color, isBlank, i, l, rr, baseline);
                }
                if (width > 0f) previousExtra = clusterExtra[c];
                pen += width;
            }
            if (contentEnd < end) SetBlank(into, blank, contentEnd, rtlParagraph ? left : pen);
        }

        // The bars' quads, after every glyph.
        EnsureCapacity(into, v + bars.Count * 4);
        if (bars.Count > 0)
        {
            var br = barGlyph.AtlasRect;
            float u = (br.X + br.Width * 0.5f) / aw, v0 = br.Y / ah, v1 = (br.Y + br.Height) / ah;
            // The bar's solid part is LineGlyphPixels of its height: scale it to the font's thickness.
            float padScale = (float)br.Height / Font.LineGlyphPixels * 0.5f;
            foreach (var bar in bars)
            {
                bool under = bar.Kind == FontStyles.Underline;
                float mid = bar.Baseline + (under ? f.UnderlinePosition : f.StrikethroughPosition) * em;
                float half = (under ? f.UnderlineThickness : f.StrikethroughThickness) * em * padScale;
                into.Vertices[v] = new Vector3(bar.Left, mid - half, 0f);
                into.Vertices[v + 1] = new Vector3(bar.Left, mid + half, 0f);
                into.Vertices[v + 2] = new Vector3(bar.Right, mid + half, 0f);
                into.Vertices[v + 3] = new Vector3(bar.Right, mid - half, 0f);
                into.UVs[v] = new Vector2(u, v0); into.UVs[v + 1] = new Vector2(u, v1); into.UVs[v + 2] = new Vector2(u, v1); into.UVs[v + 3] = new Vector2(u, v0);
                into.UVs2[v] = into.UVs2[v + 1] = into.UVs2[v + 2] = into.UVs2[v + 3] = Vector2.Zero;
                var col = bar.Color * color;
                into.Colors[v] = into.Colors[v + 1] = into.Colors[v + 2] = into.Colors[v + 3] = col;
                into.DecorationList.Add(new TextDecoration(bar.Kind, bar.First, bar.Last - bar.First + 1, v, bar.Color));
                v += 4;
            }
        }
        into.VertexCount = v;
        into.LineCount = lines;
        return new Vector2(widest, height);

        // Carries the open bar of one kind over character i, or closes it and maybe opens another.
        void Extend(ref int open, FontStyles kind, bool styled, Color barColor, bool isBlank, int i, float from, float to, float baseline)
        {
            if (!styled)
            {
                open = -1;
                return;
            }
            if (open >= 0 && bars[open].Color != barColor) open = -1;
            if (isBlank) return;
            if (open < 0)
            {
                bars.Add(new Bar { Kind = kind, First = i, Last = i, Left = from, Right = to, Baseline = baseline, Color = barColor });
                open = bars.Count - 1;
                return;
            }
            var b = bars[open];
            b.First = Math.Min(b.First, i);
            b.Last = Math.Max(b.Last, i);
            b.Right = to;
            bars[open] = b;
        }
    }

    // A character that draws nothing and takes no width (a line feed, a wrapped space), at x.
    private void SetBlank(TextInfo into, TextCharacterInfo blank, int i, float x)
    {
        var r = runs[i];
        blank.Character = r.Char; blank.Index = i; blank.Color = r.Color; blank.Style = r.Style;
        blank.Origin = blank.XAdvance = x;
        SetCorners(ref blank, new Vector2(x, blank.Baseline), new Vector2(x, blank.Baseline), blank.Baseline, false);
        into.CharacterList[i] = blank;
    }

    private static void SetCorners(ref TextCharacterInfo c, Vector2 min, Vector2 max, float baseline, bool italic)
    {
        c.BottomLeft = new Vector3(min.X, min.Y, 0f);
        c.TopRight = new Vector3(max.X, max.Y, 0f);
        c.TopLeft = new Vector3(min.X, max.Y, 0f);
        c.BottomRight = new Vector3(max.X, min.Y, 0f);
        if (!italic) return;
        c.BottomLeft.X += (c.BottomLeft.Y - baseline) * ItalicShear;
        c.BottomRight.X += (c.BottomRight.Y - baseline) * ItalicShear;
        c.TopLeft.X += (c.TopLeft.Y - baseline) * ItalicShear;
        c.TopRight.X += (c.TopRight.Y - baseline) * ItalicShear;
    }

    private void WriteQuad(TextInfo into, int v, Vector2 bl, Vector2 tr, float baseline, RectInt rect, float aw, float ah, in Run r, bool bold)
    {
        float shear = (r.Style & FontStyles.Italic) != 0 ? ItalicShear : 0f;
        into.Vertices[v] = new Vector3(bl.X + (bl.Y - baseline) * shear, bl.Y, 0f);
        into.Vertices[v + 1] = new Vector3(bl.X + (tr.Y - baseline) * shear, tr.Y, 0f);
        into.Vertices[v + 2] = new Vector3(tr.X + (tr.Y - baseline) * shear, tr.Y, 0f);
        into.Vertices[v + 3] = new Vector3(tr.X + (bl.Y - baseline) * shear, bl.Y, 0f);
        float u0 = rect.X / aw, u1 = (rect.X + rect.Width) / aw, v0 = rect.Y / ah, v1 = (rect.Y + rect.Height) / ah;
        into.UVs[v] = new Vector2(u0, v0); into.UVs[v + 1] = new Vector2(u0, v1); into.UVs[v + 2] = new Vector2(u1, v1); into.UVs[v + 3] = new Vector2(u1, v0);
        var style = bold ? BoldStyleVector : Vector2.Zero;
        into.UVs2[v] = into.UVs2[v + 1] = into.UVs2[v + 2] = into.UVs2[v + 3] = style;
        var col = r.Color * color;
        into.Colors[v] = into.Colors[v + 1] = into.Colors[v + 2] = into.Colors[v + 3] = col;
    }

    // Each character's share of its cluster's width: the glyphs' advances and, when the cluster
    // advances at all, the character spacing and the bold widening.
    private void Advances(int n, float em, float spacing)
    {
        for (int i = 0; i < n; i++)
        {
            if (shaper.ClusterOf[i] != i) continue;
            int count = shaper.ClusterSize[i];
            if (runs[i].Char == '\n') { charAdvance[i] = 0f; clusterExtra[i] = 0f; continue; }
            float raw = shaper.ClusterAdvance[i] * em;
            float extra = raw != 0f ? spacing + (IsBold(i) ? BoldAdvance * em : 0f) : 0f;
            clusterExtra[i] = extra;
            for (int k = 0; k < count; k++) charAdvance[i + k] = (raw + extra) / count;
        }
    }

    // Lines: at line feeds, and at the last break before the box's width.
    private void BreakLines(int n, float wrap)
    {
        lineStarts.Clear();
        lineStarts.Add(0);
        lineWidths.Clear();
        float x = 0f;
        int lastBreak = -1;
        for (int i = 0; i < n; i++)
        {
            var r = runs[i];
            if (r.Char == '\n')
            {
                lineWidths.Add(x);
                lineStarts.Add(i + 1);
                x = 0f; lastBreak = -1;
                continue;
            }
            int lineStart = lineStarts[^1];
            if (i > lineStart && CanBreakBefore(i)) lastBreak = i;
            float adv = charAdvance[i];
            if (x + adv > wrap && x > 0f && r.Char != ' ')
            {
                // Without a break since the line's start, the word breaks before this cluster; a cluster wider than the box stays whole.
                int breakAt = lastBreak > lineStart ? lastBreak : shaper.ClusterOf[i];
                if (breakAt <= lineStart) { x += adv; continue; }
                lineWidths.Add(LineWidth(lineStart, breakAt));
                lineStarts.Add(breakAt);
                x = LineWidth(breakAt, i + 1);
                lastBreak = -1;
                for (int k = breakAt + 1; k <= i; k++) if (CanBreakBefore(k)) lastBreak = k;
                continue;
            }
            x += adv;
        }
        lineWidths.Add(x);
        lineStarts.Add(n);
    }

    private float LineWidth(int from, int to)
    {
        float w = 0f;
        for (int i = from; i < to; i++)
        {
            if (i == from && runs[i].Char == ' ') continue;
            w += charAdvance[i];
        }
        return w;
    }

    // After a space, after a hyphen between letters ("Quebra-|cabeças"), and next to a Chinese or
    // Japanese character (not before closing punctuation or after opening punctuation); never inside
    // a cluster.
    private bool CanBreakBefore(int i)
    {
        if (shaper.ClusterOf[i] != i) return false;
        int prev = codepoints[i - 1], cur = codepoints[i];
        if (cur == ' ') return false;
        if (prev == ' ') return true;
        if (prev is '-' or '\u2010') return i >= 2 && char.IsLetter((char)codepoints[i - 2]) && char.IsLetter((char)cur);
        if (!BreaksAround(prev) && !BreaksAround(cur)) return false;
        return NoLineStart.IndexOf((char)cur) < 0 && NoLineEnd.IndexOf((char)prev) < 0;
    }

    private static bool BreaksAround(int cp) => cp is >= 0x3040 and <= 0x30FF or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF
        or >= 0xF900 and <= 0xFAFF or >= 0x3000 and <= 0x303F or >= 0xFF00 and <= 0xFFEF;

    private const string NoLineStart = "、。，．・：；？！）」』】〕〉》〗〙〟ーゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々…‥,.:;?!)]}％";
    private const string NoLineEnd = "（「『【〔〈《〖〘〝([{￥＄";

    private static void EnsureCapacity(TextInfo t, int vertices)
    {
        if (t.Vertices.Length >= vertices) return;
        int size = Math.Max(vertices, t.Vertices.Length * 2);
        var a = t.Vertices; Array.Resize(ref a, size); t.Vertices = a;
        var b = t.UVs; Array.Resize(ref b, size); t.UVs = b;
        var c = t.UVs2; Array.Resize(ref c, size); t.UVs2 = c;
        var d = t.Colors; Array.Resize(ref d, size); t.Colors = d;
    }
}
