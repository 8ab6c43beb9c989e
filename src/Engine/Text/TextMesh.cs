// Distance-field text on a scene object: text laid out in the object's XY plane, drawn with the
// "Text/Distance Field" shader over the font's atlas. FontSize is in points: 10 points make an em
// of one world unit. With a layout box (RectSize, width > 0) lines wrap at spaces and between
// Chinese and Japanese characters, and alignment works inside the box; without one, alignment is
// about the object's origin. Every string is shaped (TextShaper: kerning, joining, ligatures,
// clusters) in the fonts that have its scripts, and right-to-left runs are shown in reading
// order (Bidi), numbers and Latin words inside them kept left to right.
// Each character keeps a record in TextInfo, in the order of the text: a cluster's glyphs (a
// ligature, a syllable that reorders) are drawn as the quads of its first character, one quad
// (four vertices bottom-left, top-left, top-right, bottom-right) per glyph, usually one; the
// cluster's other characters draw nothing and share its width.
// Rich text (tags nest; a closing tag with nothing open is removed and does nothing; tags do not
// break shaping, so a coloured letter still joins its neighbours):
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
// a character's VertexIndex is the same with or without them.
// AutoSize picks the largest size between FontSizeMin and FontSizeMax whose text fits the box.
// TextInfo gives per-character data and the vertex arrays; change them and call
// UpdateVertexData to draw the changes (until the next rebuild). HavePropertiesChanged reports a
// change that needs a new layout until the next rebuild. The material's face, outline,
// underlay and dilate properties and the OUTLINE_ON / UNDERLAY_ON keywords style the text.
using System;
using System.Collections.Generic;
using System.Numerics;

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
    /// <summary>The glyph quad's corners (sheared when italic); for a cluster of several glyphs, the box around them.</summary>
    public Vector3 BottomLeft, TopLeft, TopRight, BottomRight;
    public float Baseline;
    /// <summary>Pen position before and after the character in reading order (x, local): for a
    /// right-to-left character Origin is its right side.</summary>
    public float Origin, XAdvance;
    /// <summary>Top and bottom of the character's line cell (y, local): ascent and descent from the baseline.</summary>
    public float Ascender, Descender;
    public FontStyles Style;
    public int LineNumber;
    /// <summary>First of the character's four vertices in TextInfo.Vertices (-1 when not visible).</summary>
    public int VertexIndex;
    /// <summary>How many glyph quads follow from VertexIndex (1 for most characters, more for a
    /// cluster drawn with several glyphs, 0 when not visible).</summary>
    public int GlyphCount;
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

public partial class TextMesh : Renderer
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
    internal static void ResetShared()
    {
        sharedDefault = null;
        TextChanged = null;
    }
}
