// Distance-field text on a scene object: text laid out in the object's XY plane (one quad per
// visible character, four vertices bottom-left, top-left, top-right, bottom-right), drawn with
// the "Text/Distance Field" shader over the font's atlas. FontSize is in points: 10 points make
// an em of one world unit. With a layout box (RectSize, width > 0) lines wrap at spaces and
// alignment works inside the box; without one, alignment is about the object's origin.
// Rich text: <color=#RRGGBB[AA]> or <color=red> ... </color> colour characters; the tags b, i,
// u, s (also <s color=...>) and size are recognised and removed (no effect on the quads).
// AutoSize picks the largest size between FontSizeMin and FontSizeMax whose text fits the box.
// TextInfo gives per-character data and the vertex arrays; change them and call
// UpdateVertexData to draw the changes (until the next rebuild). The material's face, outline,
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

/// <summary>One character after layout (local space of the text).</summary>
public struct TextCharacterInfo
{
    public char Character;
    /// <summary>Index in the text without tags.</summary>
    public int Index;
    public bool IsVisible;
    /// <summary>Drawn as a box: no font has the character.</summary>
    public bool IsMissingGlyph;
    public Vector3 BottomLeft, TopLeft, TopRight, BottomRight;
    public float Baseline;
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

    public Vector3[] Vertices { get; internal set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; internal set; } = Array.Empty<Vector2>();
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
    private bool dirty = true;
    private float usedSize;
    private Vector2 preferred;
    private Bounds localBounds;
    private Texture2D? boundAtlas;

    /// <summary>Raised whenever a text rebuilds its layout (after text, size or style changes).</summary>
    public static event Action<TextMesh>? TextChanged;

    public string Text { get => text; set { if (text != (value ?? "")) { text = value ?? ""; dirty = true; } } }

    public Font Font { get => font.IsAlive() ? font! : Font.Default; set { font = value; dirty = true; } }

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be a positive number.");
            fontSize = value;
            dirty = true;
        }
    }

    /// <summary>The size the last layout used (differs from FontSize under AutoSize).</summary>
    public float UsedFontSize { get { Rebuild(); return usedSize; } }

    public bool AutoSize { get => autoSize; set { autoSize = value; dirty = true; } }
    public float FontSizeMin { get => fontSizeMin; set { fontSizeMin = value; dirty = true; } }
    public float FontSizeMax { get => fontSizeMax; set { fontSizeMax = value; dirty = true; } }
    public Color Color { get => color; set { color = value; dirty = true; } }
    public TextAlignment Alignment { get => alignment; set { alignment = value; dirty = true; } }
    /// <summary>Extra space between lines in hundredths of an em.</summary>
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; dirty = true; } }
    /// <summary>Extra space between characters in hundredths of an em.</summary>
    public float CharacterSpacing { get => characterSpacing; set { characterSpacing = value; dirty = true; } }
    /// <summary>The layout box in world units (local); a width of 0 means no wrapping.</summary>
    public Vector2 RectSize { get => rectSize; set { rectSize = value; dirty = true; } }
    public bool RichText { get => richText; set { richText = value; dirty = true; } }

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
    public void SetAllDirty() => dirty = true;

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
            int a = sink.Vertex(Vector3.Transform(v[i], m), info.UVs[i], info.Colors[i]);
            sink.Vertex(Vector3.Transform(v[i + 1], m), info.UVs[i + 1], info.Colors[i + 1]);
            sink.Vertex(Vector3.Transform(v[i + 2], m), info.UVs[i + 2], info.Colors[i + 2]);
            sink.Vertex(Vector3.Transform(v[i + 3], m), info.UVs[i + 3], info.Colors[i + 3]);
            sink.Quad(a);
        }
    }

    private void Rebuild()
    {
        if (!dirty && boundAtlas == Font.Atlas) return;
        dirty = false;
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
    }

    private readonly List<Run> runs = new();
    private readonly List<int> lineStarts = new();

    // Lays out into `into`; returns the preferred size (width of the widest line, height of all lines).
    private Vector2 Layout(string source, float size, TextInfo into, out Texture2D atlasUsed)
    {
        var f = Font;
        float em = size / PointsPerUnit;
        Parse(source);
        // Glyphs first: making them may grow the atlas, and the UVs need its final size.
        foreach (var r in runs) f.GetGlyph(r.Codepoint);
        var atlas = f.Atlas;
        atlasUsed = atlas;

        float lineAdvance = (f.LineHeight + lineSpacing * 0.01f) * em;
        float spacing = characterSpacing * 0.01f * em;
        float wrap = rectSize.X > 0f ? rectSize.X : float.PositiveInfinity;

        // Break into lines: at newlines, and at the last space before the box's width.
        lineStarts.Clear();
        lineStarts.Add(0);
        var widths = new List<float>();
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
            float adv = f.GetGlyph(r.Codepoint).Advance * em + spacing;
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
        int visible = 0;
        foreach (var r in runs) if (r.Char != '\n' && r.Char != ' ' && r.Char != '\t') visible++;
        if (into.Vertices.Length < visible * 4)
        {
            into.Vertices = new Vector3[visible * 4];
            into.UVs = new Vector2[visible * 4];
            into.Colors = new Color[visible * 4];
        }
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
            float pen = left;
            for (int i = start; i < end; i++)
            {
                var r = runs[i];
                var c = new TextCharacterInfo { Character = r.Char, Index = i, LineNumber = line, Baseline = baseline, VertexIndex = -1, Color = r.Color };
                if (r.Char == '\n') { c.BottomLeft = c.TopLeft = c.TopRight = c.BottomRight = new Vector3(pen, baseline, 0f); into.CharacterList.Add(c); continue; }
                var g = f.GetGlyph(r.Codepoint);
                // A space that wrapped a line does not start the next one.
                if (r.Char == ' ' && i == start && line > 0 && runs[i - 1].Char != '\n') { into.CharacterList.Add(c); continue; }
                c.IsMissingGlyph = g.IsMissingBox;
                c.BottomLeft = new Vector3(pen + g.Min.X * em, baseline + g.Min.Y * em, 0f);
                c.TopRight = new Vector3(pen + g.Max.X * em, baseline + g.Max.Y * em, 0f);
                c.TopLeft = new Vector3(c.BottomLeft.X, c.TopRight.Y, 0f);
                c.BottomRight = new Vector3(c.TopRight.X, c.BottomLeft.Y, 0f);
                if (g.AtlasRect.Width > 0)
                {
                    c.IsVisible = true;
                    c.VertexIndex = v;
                    into.Vertices[v] = c.BottomLeft; into.Vertices[v + 1] = c.TopLeft; into.Vertices[v + 2] = c.TopRight; into.Vertices[v + 3] = c.BottomRight;
                    var rr = g.AtlasRect;
                    float u0 = rr.X / aw, u1 = (rr.X + rr.Width) / aw, v0 = rr.Y / ah, v1 = (rr.Y + rr.Height) / ah;
                    into.UVs[v] = new Vector2(u0, v0); into.UVs[v + 1] = new Vector2(u0, v1); into.UVs[v + 2] = new Vector2(u1, v1); into.UVs[v + 3] = new Vector2(u1, v0);
                    var col = r.Color * color;
                    into.Colors[v] = into.Colors[v + 1] = into.Colors[v + 2] = into.Colors[v + 3] = col;
                    v += 4;
                }
                pen += g.Advance * em + spacing;
                into.CharacterList.Add(c);
            }
        }
        into.VertexCount = v;
        into.LineCount = lines;
        return new Vector2(widest, height);
    }

    private float LineWidth(int from, int to, float em, float spacing)
    {
        float w = 0f;
        for (int i = from; i < to; i++)
        {
            if (i == from && runs[i].Char == ' ') continue;
            w += Font.GetGlyph(runs[i].Codepoint).Advance * em + spacing;
        }
        return w;
    }

    private static readonly string[] ignoredTags = { "b", "/b", "i", "/i", "u", "/u", "s", "/s", "/size", "/color" };

    // Splits the text into characters with their colours, taking rich-text tags out.
    private void Parse(string source)
    {
        runs.Clear();
        var colors = new Stack<Color>();
        var current = Color.White;
        for (int i = 0; i < source.Length; i++)
        {
            char ch = source[i];
            if (richText && ch == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.Substring(i + 1, close - i - 1).Trim();
                    if (TryTag(tag, colors, ref current)) { i = close; continue; }
                }
            }
            if (ch == '\r') continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < source.Length && char.IsLowSurrogate(source[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, source[i + 1]);
                i++;
            }
            runs.Add(new Run { Codepoint = cp, Char = ch, Color = current });
        }
    }

    private static bool TryTag(string tag, Stack<Color> colors, ref Color current)
    {
        var lower = tag.ToLowerInvariant();
        if (lower.StartsWith("color=", StringComparison.Ordinal) || lower.StartsWith("color =", StringComparison.Ordinal))
        {
            var value = tag.Substring(tag.IndexOf('=') + 1).Trim().Trim('"');
            if (!TryParseColor(value, out var c)) return false;
            colors.Push(current);
            current = c;
            return true;
        }
        if (lower == "/color")
        {
            current = colors.Count > 0 ? colors.Pop() : Color.White;
            return true;
        }
        if (Array.IndexOf(ignoredTags, lower) >= 0) return true;
        return lower.StartsWith("s color=", StringComparison.Ordinal) || lower.StartsWith("size=", StringComparison.Ordinal);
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
