// Distance-field text on a scene object: text laid out in the object's XY plane (one quad per
// visible character, four vertices bottom-left, top-left, top-right, bottom-right), drawn with
// the "Text/Distance Field" shader over the font's atlas. FontSize is in points: 10 points make
// an em of one world unit. With a layout box (RectSize, width > 0) lines wrap at spaces and
// alignment works inside the box; without one, alignment is about the object's origin.
// Rich text (tags nest; a closing tag with nothing open is removed and does nothing):
//   <color=#RRGGBB[AA]> or <color=red> ... </color>  colour characters;
//   <b>  bold: the shader widens the glyph's edge by the weight each vertex carries in its second
//        coordinate pair (BoldWeight, as the direction of UVs2), and the advance grows to match;
//   <i>  italic: the glyph quads are sheared by ItalicShear about their baseline;
//   <u>, <s>, also <u color=#hex>, <s color=#hex>: a bar under / through the run, in the
//        characters' colour or the tag's, from the font's underline and strikeout metrics;
//   <link="id"> ... </link> (or <link=id>): TextInfo.LinkInfo keeps the id, first character and
//        length; FindIntersectingLink finds the link under a screen point. A link opened inside
//        another closes the first (links do not nest);
//   <size=...></size> are recognised and removed (no effect). A malformed tag shows as text.
// Decoration bars come after all glyph quads in the vertex arrays (TextInfo.Decorations), so
// a character's VertexIndex is the same with or without them. There is no pair kerning: the
// fonts we ship keep their kerning only in OpenType positioning tables, which the font loader
// does not read (it sees the old 'kern' table alone).
// AutoSize picks the largest size between FontSizeMin and FontSizeMax whose text fits the box.
// TextInfo gives per-character data and the vertex arrays; change them and call
// UpdateVertexData to draw the changes (until the next rebuild). HavePropertiesChanged reports a
// change that needs a new layout until the next rebuild. The material's face, outline,
// underlay and dilate properties and the OUTLINE_ON / UNDERLAY_ON keywords style the text.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>Styles a rich-text tag gives a character.</summary>
[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
    Strikethrough = 8,
}

/// <summary>A link of the text: its id and the characters (indices in TextInfo) it covers.</summary>
public readonly record struct TextLinkInfo(string Id, int FirstCharacterIndex, int Length);

/// <summary>An underline or strikethrough bar: the characters it runs under and its quad's first vertex.</summary>
public readonly record struct TextDecoration(FontStyles Style, int FirstCharacterIndex, int Length, int VertexIndex, Color Color);

/// <summary>One character after layout (local space of the text).</summary>
public struct TextCharacterInfo
{
    public char Character;
    /// <summary>Index in the text without tags.</summary>
    public int Index;
    public bool IsVisible;
    /// <summary>Drawn as a box: no font has the character.</summary>
    public bool IsMissingGlyph;
    /// <summary>The glyph quad's corners (sheared when italic).</summary>
    public Vector3 BottomLeft, TopLeft, TopRight, BottomRight;
    public float Baseline;
    /// <summary>Pen position before and after the character (x, local).</summary>
    public float Origin, XAdvance;
    /// <summary>Top and bottom of the character's line cell (y, local): ascent and descent from the baseline.</summary>
    public float Ascender, Descender;
    public FontStyles Style;
    public int LineNumber;
    /// <summary>First of the character's four vertices in TextInfo.Vertices (-1 when not visible).</summary>
    public int VertexIndex;
    public Color Color;
}

/// <summary>The layout's result: characters and the vertex arrays they point into.</summary>
public sealed class TextInfo
{
    internal readonly List<TextCharacterInfo> CharacterList = new();

    public int CharacterCount => CharacterList.Count;

    public int LineCount { get; internal set; }

    /// <summary>Characters by index (a copy of the struct; write back with SetCharacter).</summary>
    public TextCharacterInfo this[int index] => CharacterList[index];

    internal readonly List<TextLinkInfo> LinkList = new();
    internal readonly List<TextDecoration> DecorationList = new();

    /// <summary>The links of the text in the order they open.</summary>
    public IReadOnlyList<TextLinkInfo> LinkInfo => LinkList;

    public int LinkCount => LinkList.Count;

    /// <summary>Underline and strikethrough bars, after all glyph quads in the vertex arrays.</summary>
    public IReadOnlyList<TextDecoration> Decorations => DecorationList;

    public Vector3[] Vertices { get; internal set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; internal set; } = Array.Empty<Vector2>();
    /// <summary>Per-vertex style for the shader: zero, or for bold glyphs a unit vector at BoldWeight quarter turns.</summary>
    public Vector2[] UVs2 { get; internal set; } = Array.Empty<Vector2>();
    public Color[] Colors { get; internal set; } = Array.Empty<Color>();

    public int VertexCount { get; internal set; }
}

public class TextMesh : Renderer
{
    public const string ShaderName = "Text/Distance Field";
    public const float PointsPerUnit = 10f;

    [SerializeField] private string text = "";
    [SerializeField] private Font? font;
    [SerializeField] private float fontSize = 10f;
    [SerializeField] private bool autoSize;
    [SerializeField] private float fontSizeMin = 2f;
    [SerializeField] private float fontSizeMax = 72f;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private TextAlignment alignment = TextAlignment.Center;
    [SerializeField] private float lineSpacing;
    [SerializeField] private float characterSpacing;
    [SerializeField] private Vector2 rectSize;
    [SerializeField] private bool richText = true;

    private readonly TextInfo info = new();
    private bool dirty = true, propertiesChanged = true;
    private float usedSize;
    private Vector2 preferred;
    private Bounds localBounds;
    private Texture2D? boundAtlas;

    /// <summary>Raised whenever a text rebuilds its layout (after text, size or style changes).</summary>
    public static event Action<TextMesh>? TextChanged;

    public string Text { get => text; set { if (text != (value ?? "")) { text = value ?? ""; Changed(); } } }

    public Font Font { get => font.IsAlive() ? font! : Font.Default; set { font = value; Changed(); } }

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be a positive number.");
            fontSize = value;
            Changed();
        }
    }

    /// <summary>The size the last layout used (differs from FontSize under AutoSize).</summary>
    public float UsedFontSize { get { Rebuild(); return usedSize; } }

    public bool AutoSize { get => autoSize; set { autoSize = value; Changed(); } }
    public float FontSizeMin { get => fontSizeMin; set { fontSizeMin = value; Changed(); } }
    public float FontSizeMax { get => fontSizeMax; set { fontSizeMax = value; Changed(); } }
    public Color Color { get => color; set { color = value; Changed(); } }
    public TextAlignment Alignment { get => alignment; set { alignment = value; Changed(); } }
    /// <summary>Extra space between lines in hundredths of an em.</summary>
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; Changed(); } }
    /// <summary>Extra space between characters in hundredths of an em.</summary>
    public float CharacterSpacing { get => characterSpacing; set { characterSpacing = value; Changed(); } }
    /// <summary>The layout box in world units (local); a width of 0 means no wrapping.</summary>
    public Vector2 RectSize { get => rectSize; set { rectSize = value; Changed(); } }
    public bool RichText { get => richText; set { richText = value; Changed(); } }

    public TextInfo TextInfo { get { Rebuild(); return info; } }

    /// <summary>Width and height the text needs at the current size (local units).</summary>
    public Vector2 PreferredSize { get { Rebuild(); return preferred; } }

    public float PreferredWidth => PreferredSize.X;

    public float PreferredHeight => PreferredSize.Y;

    /// <summary>The box around the visible characters in local space.</summary>
    public Bounds TextBounds { get { Rebuild(); return localBounds; } }

    public override Bounds Bounds => MeshRenderer.TransformBounds(TextBounds, Transform.LocalToWorldMatrix);

    /// <summary>The size the text would need for another string, without changing this one.</summary>
    public Vector2 GetPreferredValues(string other)
    {
        var scratch = new TextInfo();
        return Layout(other ?? "", usedSize > 0f ? usedSize : fontSize, scratch, out _);
    }

    /// <summary>Lays the text out now (normally done when it is next read or drawn).</summary>
    public void ForceMeshUpdate()
    {
        dirty = true;
        Rebuild();
    }

    /// <summary>Marks the layout for rebuilding (material or font changed outside this component).</summary>
    public void SetAllDirty() => Changed();

    private void Changed()
    {
        dirty = true;
        propertiesChanged = true;
    }

    /// <summary>True after any change that needs a new layout (also a font atlas that grew), until the
    /// mesh is rebuilt. Setting it true asks for a rebuild; setting it false clears the report only,
    /// a pending layout still runs.</summary>
    public bool HavePropertiesChanged
    {
        get => propertiesChanged || boundAtlas != Font.Atlas;
        set
        {
            if (value) Changed();
            else propertiesChanged = false;
        }
    }

    /// <summary>Glyph edge widening of bold text, in the shader's dilate units (0..1 of the field's spread).</summary>
    public const float BoldWeight = 0.25f;

    /// <summary>Horizontal shift per unit of height above the baseline for italic glyphs.</summary>
    public const float ItalicShear = 0.2f;

    // What a bold glyph's wider face adds to its advance, in ems: its edge moves out by
    // BoldWeight of the field's spread on each side.
    private const float BoldAdvance = 2f * BoldWeight * Font.Spread / Font.SampleSize;

    // The bold weight as a direction: the graphics device passes this pair as a normal, which it
    // normalises, so the value rides in the angle (a quarter turn = 1).
    internal static readonly Vector2 BoldStyleVector = new(MathF.Cos(BoldWeight * MathF.PI * 0.5f), MathF.Sin(BoldWeight * MathF.PI * 0.5f));

    /// <summary>The index in TextInfo.LinkInfo of the link whose characters' line cells hold the
    /// screen point (pixels from the lower left) seen through the camera; -1 when none does or the
    /// view ray runs along the text's plane or away from it.</summary>
    public int FindIntersectingLink(Vector3 screenPosition, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!camera.IsAlive()) throw new ArgumentException("The camera has been destroyed.", nameof(camera));
        var info = TextInfo;
        if (info.LinkCount == 0) return -1;
        var ray = camera.ScreenPointToRay(screenPosition);
        var t = Transform;
        var normal = t.Forward;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return -1;
        float distance = Vector3.Dot(t.Position - ray.Origin, normal) / denom;
        if (distance < 0f) return -1;
        var local = t.InverseTransformPoint(ray.GetPoint(distance));
        return FindLinkAt(info, new Vector2(local.X, local.Y));
    }

    /// <summary>The link whose characters' line cells hold a point of the layout's space, or -1.</summary>
    internal static int FindLinkAt(TextInfo info, Vector2 p)
    {
        for (int l = 0; l < info.LinkList.Count; l++)
        {
            var link = info.LinkList[l];
            int end = Math.Min(link.FirstCharacterIndex + link.Length, info.CharacterList.Count);
            for (int i = link.FirstCharacterIndex; i < end; i++)
            {
                var c = info.CharacterList[i];
                if (c.Character == '\n') continue;
                float x0 = Math.Min(c.Origin, c.XAdvance), x1 = Math.Max(c.Origin, c.XAdvance);
                if (p.X >= x0 && p.X <= x1 && p.Y >= c.Descender && p.Y <= c.Ascender) return l;
            }
        }
        return -1;
    }

    /// <summary>Keeps changes made to TextInfo's vertex arrays for drawing (until the next rebuild).</summary>
    public void UpdateVertexData() => localBounds = BoundsOf(info);

    internal override Material DefaultMaterial => sharedDefault.IsAlive() ? sharedDefault! : (sharedDefault = MakeMaterial(Font.Atlas));

    private static Material? sharedDefault;

    /// <summary>A text material over an atlas: white face, no outline or underlay.</summary>
    public static Material MakeMaterial(Texture2D atlas)
    {
        var m = new Material(Shader.Find(ShaderName)) { Name = "Distance Field Text" };
        m.MainTexture = atlas;
        m.SetColor("_FaceColor", Color.White);
        m.SetColor("_OutlineColor", Color.Black);
        m.SetFloat("_OutlineWidth", 0f);
        m.SetFloat("_FaceDilate", 0f);
        m.SetColor("_UnderlayColor", new Color(0f, 0f, 0f, 0.5f));
        return m;
    }

    internal override int DrawCount { get { Rebuild(); return info.VertexCount > 0 ? 1 : 0; } }

    // The font's atlas is the main texture, whatever material is used.
    internal override Texture? MainTextureOverride(int index) => Font.Atlas;

    internal override void WriteGeometry(int index, GeometrySink sink)
    {
        var m = Transform.LocalToWorldMatrix;
        var v = info.Vertices;
        for (int i = 0; i + 3 < info.VertexCount; i += 4)
        {
            var s = info.UVs2;
            int a = sink.Vertex(Vector3.Transform(v[i], m), info.UVs[i], info.Colors[i], s[i]);
            sink.Vertex(Vector3.Transform(v[i + 1], m), info.UVs[i + 1], info.Colors[i + 1], s[i + 1]);
            sink.Vertex(Vector3.Transform(v[i + 2], m), info.UVs[i + 2], info.Colors[i + 2], s[i + 2]);
            sink.Vertex(Vector3.Transform(v[i + 3], m), info.UVs[i + 3], info.Colors[i + 3], s[i + 3]);
            sink.Quad(a);
        }
    }

    private void Rebuild()
    {
        if (!dirty && boundAtlas == Font.Atlas) return;
        dirty = false;
        propertiesChanged = false;
        float size = fontSize;
        if (autoSize && rectSize.X > 0f && rectSize.Y > 0f)
        {
            float lo = Math.Min(fontSizeMin, fontSizeMax), hi = Math.Max(fontSizeMin, fontSizeMax);
            size = lo;
            var scratch = new TextInfo();
            for (int step = 0; step < 12; step++)
            {
                float mid = (lo + hi) * 0.5f;
                var need = Layout(text, mid, scratch, out _);
                if (need.X <= rectSize.X + 1e-4f && need.Y <= rectSize.Y + 1e-4f) { size = mid; lo = mid; }
                else hi = mid;
            }
        }
        usedSize = size;
        preferred = Layout(text, size, info, out var uvAtlas);
        // Laying out may have grown the atlas; the UVs are relative to the atlas as it is now.
        boundAtlas = uvAtlas;
        localBounds = BoundsOf(info);
        TextChanged?.Invoke(this);
    }

    private static Bounds BoundsOf(TextInfo t)
    {
        if (t.VertexCount == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        Vector3 min = t.Vertices[0], max = t.Vertices[0];
        for (int i = 1; i < t.VertexCount; i++) { min = Vector3.Min(min, t.Vertices[i]); max = Vector3.Max(max, t.Vertices[i]); }
        return new Bounds((min + max) * 0.5f, max - min);
    }

    private struct Run
    {
        public int Codepoint;
        public char Char;
        public Color Color;
        public FontStyles Style;
        // The tag's own bar colour; null: the character's colour.
        public Color? UnderlineColor, StrikeColor;
    }

    private readonly List<Run> runs = new();
    private readonly List<TextLinkInfo> parsedLinks = new();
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

    private float AdvanceOf(in Run r, Font f, float em, float spacing) =>
        f.GetGlyph(r.Codepoint).Advance * em + spacing + ((r.Style & FontStyles.Bold) != 0 ? BoldAdvance * em : 0f);

    // Lays out into `into`; returns the preferred size (width of the widest line, height of all lines).
    private Vector2 Layout(string source, float size, TextInfo into, out Texture2D atlasUsed)
    {
        var f = Font;
        float em = size / PointsPerUnit;
        Parse(source);
        // Glyphs first: making them may grow the atlas, and the UVs need its final size.
        bool decorated = false;
        foreach (var r in runs)
        {
            f.GetGlyph(r.Codepoint);
            decorated |= (r.Style & (FontStyles.Underline | FontStyles.Strikethrough)) != 0;
        }
        var barGlyph = decorated ? f.LineGlyph : default;
        var atlas = f.Atlas;
        atlasUsed = atlas;

        float lineAdvance = (f.LineHeight + lineSpacing * 0.01f) * em;
        float spacing = characterSpacing * 0.01f * em;
        float wrap = rectSize.X > 0f ? rectSize.X : float.PositiveInfinity;

        // Break into lines: at newlines, and at the last space before the box's width.
        lineStarts.Clear();
        lineStarts.Add(0);
        var widths = lineWidths;
        widths.Clear();
        float x = 0f;
        int lastSpace = -1;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            if (r.Char == '\n')
            {
                widths.Add(x);
                lineStarts.Add(i + 1);
                x = 0f; lastSpace = -1;
                continue;
            }
            float adv = AdvanceOf(r, f, em, spacing);
            if (r.Char == ' ') lastSpace = i;
            if (x + adv > wrap && x > 0f && r.Char != ' ')
            {
                int breakAt = lastSpace > lineStarts[^1] ? lastSpace + 1 : i;
                widths.Add(LineWidth(lineStarts[^1], breakAt, em, spacing));
                lineStarts.Add(breakAt);
                x = LineWidth(breakAt, i + 1, em, spacing);
                lastSpace = -1;
                continue;
            }
            x += adv;
        }
        widths.Add(x);
        lineStarts.Add(runs.Count);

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
        into.LinkList.Clear();
        into.LinkList.AddRange(parsedLinks);
        into.DecorationList.Clear();
        bars.Clear();
        int visible = 0;
        foreach (var r in runs) if (r.Char != '\n' && r.Char != ' ' && r.Char != '\t') visible++;
        EnsureCapacity(into, visible * 4);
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
            float pen = left;
            int openUnder = -1, openStrike = -1;
            for (int i = start; i < end; i++)
            {
                var r = runs[i];
                var c = new TextCharacterInfo
                {
                    Character = r.Char, Index = i, LineNumber = line, Baseline = baseline, VertexIndex = -1, Color = r.Color,
                    Style = r.Style, Origin = pen, XAdvance = pen, Ascender = ascender, Descender = descender,
                };
                if (r.Char == '\n') { c.BottomLeft = c.TopLeft = c.TopRight = c.BottomRight = new Vector3(pen, baseline, 0f); into.CharacterList.Add(c); continue; }
                var g = f.GetGlyph(r.Codepoint);
                // A space that wrapped a line does not start the next one.
                if (r.Char == ' ' && i == start && line > 0 && runs[i - 1].Char != '\n') { into.CharacterList.Add(c); continue; }
                bool bold = (r.Style & FontStyles.Bold) != 0;
                float adv = AdvanceOf(r, f, em, spacing);
                // A bold face grows both ways: centre it in its wider advance.
                float gx = pen + (bold ? BoldAdvance * em * 0.5f : 0f);
                c.IsMissingGlyph = g.IsMissingBox;
                c.BottomLeft = new Vector3(gx + g.Min.X * em, baseline + g.Min.Y * em, 0f);
                c.TopRight = new Vector3(gx + g.Max.X * em, baseline + g.Max.Y * em, 0f);
                c.TopLeft = new Vector3(c.BottomLeft.X, c.TopRight.Y, 0f);
                c.BottomRight = new Vector3(c.TopRight.X, c.BottomLeft.Y, 0f);
                if ((r.Style & FontStyles.Italic) != 0)
                {
                    c.BottomLeft.X += (c.BottomLeft.Y - baseline) * ItalicShear;
                    c.BottomRight.X += (c.BottomRight.Y - baseline) * ItalicShear;
                    c.TopLeft.X += (c.TopLeft.Y - baseline) * ItalicShear;
                    c.TopRight.X += (c.TopRight.Y - baseline) * ItalicShear;
                }
                if (g.AtlasRect.Width > 0)
                {
                    c.IsVisible = true;
                    c.VertexIndex = v;
                    into.Vertices[v] = c.BottomLeft; into.Vertices[v + 1] = c.TopLeft; into.Vertices[v + 2] = c.TopRight; into.Vertices[v + 3] = c.BottomRight;
                    var rr = g.AtlasRect;
                    float u0 = rr.X / aw, u1 = (rr.X + rr.Width) / aw, v0 = rr.Y / ah, v1 = (rr.Y + rr.Height) / ah;
                    into.UVs[v] = new Vector2(u0, v0); into.UVs[v + 1] = new Vector2(u0, v1); into.UVs[v + 2] = new Vector2(u1, v1); into.UVs[v + 3] = new Vector2(u1, v0);
                    var style = bold ? BoldStyleVector : Vector2.Zero;
                    into.UVs2[v] = into.UVs2[v + 1] = into.UVs2[v + 2] = into.UVs2[v + 3] = style;
                    var col = r.Color * color;
                    into.Colors[v] = into.Colors[v + 1] = into.Colors[v + 2] = into.Colors[v + 3] = col;
                    v += 4;
                }
                // Bars run from the first to the last non-blank character of a styled run, under the
                // blanks between them, and split where their colour changes.
                bool blank = r.Char == ' ' || r.Char == '\t' || r.Char == '\u00A0';
                float right = pen + adv - spacing;
                Extend(ref openUnder, FontStyles.Underline, (r.Style & FontStyles.Underline) != 0, r.UnderlineColor ?? r.Color, blank, i, pen, right, baseline);
                Extend(ref openStrike, FontStyles.Strikethrough, (r.Style & FontStyles.Strikethrough) != 0, r.StrikeColor ?? r.Color, blank, i, pen, right, baseline);
                pen += adv;
                c.XAdvance = pen;
                into.CharacterList.Add(c);
            }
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
        void Extend(ref int open, FontStyles kind, bool styled, Color barColor, bool blank, int i, float from, float to, float baseline)
        {
            if (!styled)
            {
                open = -1;
                return;
            }
            if (open >= 0 && bars[open].Color != barColor) open = -1;
            if (blank) return;
            if (open < 0)
            {
                bars.Add(new Bar { Kind = kind, First = i, Last = i, Left = from, Right = to, Baseline = baseline, Color = barColor });
                open = bars.Count - 1;
                return;
            }
            var b = bars[open];
            b.Last = i;
            b.Right = to;
            bars[open] = b;
        }
    }

    private static void EnsureCapacity(TextInfo t, int vertices)
    {
        if (t.Vertices.Length >= vertices) return;
        int n = Math.Max(vertices, t.Vertices.Length * 2);
        var a = t.Vertices; Array.Resize(ref a, n); t.Vertices = a;
        var b = t.UVs; Array.Resize(ref b, n); t.UVs = b;
        var c = t.UVs2; Array.Resize(ref c, n); t.UVs2 = c;
        var d = t.Colors; Array.Resize(ref d, n); t.Colors = d;
    }

    private float LineWidth(int from, int to, float em, float spacing)
    {
        var f = Font;
        float w = 0f;
        for (int i = from; i < to; i++)
        {
            if (i == from && runs[i].Char == ' ') continue;
            w += AdvanceOf(runs[i], f, em, spacing);
        }
        return w;
    }

    // The open tags while parsing: nesting counts for b and i, colour stacks for the bars (null:
    // the characters' colour), and the link being read.
    private sealed class TagState
    {
        public readonly Stack<Color> Colors = new();
        public Color Current = Color.White;
        public int Bold, Italic;
        public readonly Stack<Color?> Underlines = new(), Strikes = new();
        public int OpenLink = -1;

        public void Clear()
        {
            Colors.Clear(); Underlines.Clear(); Strikes.Clear();
            Current = Color.White; Bold = Italic = 0; OpenLink = -1;
        }
    }

    private readonly TagState tags = new();

    // Splits the text into characters with their colours and styles, taking rich-text tags out.
    private void Parse(string source)
    {
        runs.Clear();
        parsedLinks.Clear();
        tags.Clear();
        for (int i = 0; i < source.Length; i++)
        {
            char ch = source[i];
            if (richText && ch == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.Substring(i + 1, close - i - 1).Trim();
                    if (TryTag(tag)) { i = close; continue; }
                }
            }
            if (ch == '\r') continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < source.Length && char.IsLowSurrogate(source[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, source[i + 1]);
                i++;
            }
            var style = FontStyles.Normal;
            if (tags.Bold > 0) style |= FontStyles.Bold;
            if (tags.Italic > 0) style |= FontStyles.Italic;
            if (tags.Underlines.Count > 0) style |= FontStyles.Underline;
            if (tags.Strikes.Count > 0) style |= FontStyles.Strikethrough;
            runs.Add(new Run
            {
                Codepoint = cp, Char = ch, Color = tags.Current, Style = style,
                UnderlineColor = tags.Underlines.Count > 0 ? tags.Underlines.Peek() : null,
                StrikeColor = tags.Strikes.Count > 0 ? tags.Strikes.Peek() : null,
            });
        }
        EndLink();
    }

    private void EndLink()
    {
        if (tags.OpenLink < 0) return;
        var l = parsedLinks[tags.OpenLink];
        parsedLinks[tags.OpenLink] = l with { Length = runs.Count - l.FirstCharacterIndex };
        tags.OpenLink = -1;
    }

    private bool TryTag(string tag)
    {
        var t = tags;
        if (TagValue(tag, "color", out var value))
        {
            if (!TryParseColor(value, out var c)) return false;
            t.Colors.Push(t.Current);
            t.Current = c;
            return true;
        }
        if (TagValue(tag, "link", out value))
        {
            if (value.Length == 0) return false;
            EndLink();
            parsedLinks.Add(new TextLinkInfo(value, runs.Count, 0));
            t.OpenLink = parsedLinks.Count - 1;
            return true;
        }
        if (TagValue(tag, "size", out _)) return true;
        // <u color=#hex> and <s color=#hex>: a bar in its own colour.
        if (tag.Length > 2 && (tag[0] is 'u' or 'U' or 's' or 'S') && tag[1] == ' ')
        {
            if (!TagValue(tag.Substring(2).TrimStart(), "color", out value) || !TryParseColor(value, out var c)) return false;
            (char.ToLowerInvariant(tag[0]) == 'u' ? t.Underlines : t.Strikes).Push(c);
            return true;
        }
        switch (tag.ToLowerInvariant())
        {
            case "/color": t.Current = t.Colors.Count > 0 ? t.Colors.Pop() : Color.White; return true;
            case "b": t.Bold++; return true;
            case "/b": t.Bold = Math.Max(0, t.Bold - 1); return true;
            case "i": t.Italic++; return true;
            case "/i": t.Italic = Math.Max(0, t.Italic - 1); return true;
            case "u": t.Underlines.Push(null); return true;
            case "/u": t.Underlines.TryPop(out _); return true;
            case "s": t.Strikes.Push(null); return true;
            case "/s": t.Strikes.TryPop(out _); return true;
            case "/link": EndLink(); return true;
            case "/size": return true;
            default: return false;
        }
    }

    // `name=value` or `name = "value"` (quotes ' or " taken off); false for another tag.
    private static bool TagValue(string tag, string name, out string value)
    {
        value = "";
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag.AsSpan(name.Length).TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        rest = rest.Slice(1).Trim();
        if (rest.Length >= 2 && (rest[0] == '"' || rest[0] == '\'') && rest[^1] == rest[0]) rest = rest[1..^1];
        value = rest.ToString();
        return true;
    }

    private static readonly Dictionary<string, Color> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.Red, ["green"] = Color.Green, ["blue"] = Color.Blue, ["white"] = Color.White,
        ["black"] = Color.Black, ["yellow"] = new Color(1f, 0.92f, 0.016f, 1f), ["orange"] = new Color(1f, 0.5f, 0f, 1f),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f, 1f),
    };

    /// <summary>"#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        color = default;
        if (named.TryGetValue(value, out color)) return true;
        if (value.Length < 2 || value[0] != '#') return false;
        var hex = value.AsSpan(1);
        if (hex.Length == 3) hex = new string(new[] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] });
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n)) return false;
        if (hex.Length == 6) n = (n << 8) | 0xFF;
        color = new Color((n >> 24) / 255f, ((n >> 16) & 0xFF) / 255f, ((n >> 8) & 0xFF) / 255f, (n & 0xFF) / 255f);
        return true;
    }

    internal static void ResetShared()
    {
        sharedDefault = null;
        TextChanged = null;
    }
}
