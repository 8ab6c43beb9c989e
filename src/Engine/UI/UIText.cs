// Distance-field text on a canvas. The layout is the scene text's (wrapping, alignment, rich
// text, auto-size, spacing), run on a private text object whose box is this rectangle and
// whose size is given in canvas units; the glyph quads are then moved to the rectangle's centre.
// The tags show as in the scene text: bold (its per-vertex weight goes on to the canvas mesh),
// italic, underline and strikethrough bars, and links found under a screen point.
using System;
using System.Numerics;

namespace Engine.UI;

public class UIText : Graphic, ILayoutSource
{
    [SerializeField] private string text = "";
    [SerializeField] private Font? font;
    [SerializeField] private float fontSize = 24f;
    [SerializeField] private TextAlignment alignment = TextAlignment.Center;
    [SerializeField] private bool autoSize;
    [SerializeField] private float fontSizeMin = 8f;
    [SerializeField] private float fontSizeMax = 72f;
    [SerializeField] private float lineSpacing;
    [SerializeField] private float characterSpacing;
    [SerializeField] private bool richText = true;

    private TextMesh? layout;
    private Material? textMaterial;

    public string Text { get => text; set => text = value ?? ""; }
    public Font Font { get => font.IsAlive() ? font! : Font.Default; set => font = value; }

    /// <summary>The size in canvas units (one em).</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be a positive number.");
    }

    public TextAlignment Alignment { get => alignment; set => alignment = value; }
    public bool AutoSize { get => autoSize; set => autoSize = value; }
    public float FontSizeMin { get => fontSizeMin; set => fontSizeMin = value; }
    public float FontSizeMax { get => fontSizeMax; set => fontSizeMax = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }
    public float CharacterSpacing { get => characterSpacing; set => characterSpacing = value; }
    public bool RichText { get => richText; set => richText = value; }

    /// <summary>The laid-out text (glyph corners relative to the rectangle's centre, in canvas units).</summary>
    public TextInfo TextInfo => Layout().TextInfo;

    /// <summary>Width of the widest line and height of all lines, wrapped by no box.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            // Layout asks every frame: measure again only when what the size depends on changed.
            var f = Font;
            if (measured && measuredText == text && measuredFont == f && measuredSize == fontSize
                && measuredLine == lineSpacing && measuredChar == characterSpacing && measuredRich == richText)
                return preferred;
            var l = Layout();
            var box = l.RectSize;
            l.RectSize = Vector2.Zero;
            preferred = l.PreferredSize;
            l.RectSize = box;
            measured = true;
            measuredText = text; measuredFont = f; measuredSize = fontSize;
            measuredLine = lineSpacing; measuredChar = characterSpacing; measuredRich = richText;
            return preferred;
        }
    }

    private bool measured, measuredRich;
    private string measuredText = "";
    private Font? measuredFont;
    private float measuredSize, measuredLine, measuredChar;
    private Vector2 preferred;

    /// <summary>True after a change that needs a new layout, until the layout runs again (see TextMesh).</summary>
    public bool HavePropertiesChanged { get => Layout().HavePropertiesChanged; set => Layout().HavePropertiesChanged = value; }

    /// <summary>Lays the text out now.</summary>
    public void ForceMeshUpdate() => Layout().ForceMeshUpdate();

    /// <summary>The index in TextInfo.LinkInfo of the link under a screen point (pixels from the lower
    /// left), or -1. The camera is the one that sees the canvas; an overlay canvas needs none and
    /// ignores it, and a camera canvas without one uses its own.</summary>
    public int FindIntersectingLink(Vector3 screenPosition, Camera? camera)
    {
        if (!IsAttached) return -1;
        var info = TextInfo;
        if (info.LinkCount == 0) return -1;
        var canvas = Canvas;
        if (canvas is not null && canvas.RenderMode == RenderMode.ScreenSpaceOverlay) camera = null;
        else if (camera is null && canvas is not null && canvas.WorldCamera.IsAlive()) camera = canvas.WorldCamera;
        if (camera is not null && !camera.IsAlive()) throw new ArgumentException("The camera has been destroyed.", nameof(camera));
        var rt = RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(screenPosition.X, screenPosition.Y), camera, out var local)) return -1;
        return TextMesh.FindLinkAt(info, local - rt.Rect.Center);
    }

    /// <summary>The font size used after auto-size.</summary>
    public float UsedFontSize => Layout().UsedFontSize / TextMesh.PointsPerUnit;

    public LayoutSizes GetLayoutSizes(int axis) => new(0f, axis == 0 ? PreferredSize.X : PreferredSize.Y, -1f);
    int ILayoutSource.LayoutPriority => 0;

    public override Texture? MainTexture => Font.Atlas;

    internal override Material DrawMaterial
    {
        get
        {
            if (Material.IsAlive()) return Material!;
            if (!textMaterial.IsAlive() || textMaterial!.MainTexture != Font.Atlas) textMaterial = TextMesh.MakeMaterial(Font.Atlas);
            return textMaterial!;
        }
    }

    // The scene text's layout with this text's settings; sizes scale by its points per unit so that one em is FontSize units.
    private TextMesh Layout()
    {
        var l = layout ??= new TextMesh { Name = "UI text layout" };
        float k = TextMesh.PointsPerUnit;
        // Only changes are passed on: each one makes the layout run again.
        l.Text = text;
        if (l.Font != Font) l.Font = Font;
        if (l.FontSize != fontSize * k) l.FontSize = fontSize * k;
        if (l.AutoSize != autoSize) l.AutoSize = autoSize;
        if (l.FontSizeMin != fontSizeMin * k) l.FontSizeMin = fontSizeMin * k;
        if (l.FontSizeMax != fontSizeMax * k) l.FontSizeMax = fontSizeMax * k;
        if (l.Alignment != alignment) l.Alignment = alignment;
        if (l.LineSpacing != lineSpacing) l.LineSpacing = lineSpacing;
        if (l.CharacterSpacing != characterSpacing) l.CharacterSpacing = characterSpacing;
        if (l.RichText != richText) l.RichText = richText;
        if (l.Color != Color.White) l.Color = Color.White;
        var size = IsAttached ? RectTransform.Rect.Size : Vector2.Zero;
        if (l.RectSize != size) l.RectSize = size;
        return l;
    }

    protected internal override void PopulateMesh(UIMesh mesh)
    {
        var info = Layout().TextInfo;
        var centre = RectTransform.Rect.Center;
        var c = Color;
        var v = info.Vertices;
        for (int i = 0; i + 3 < info.VertexCount; i += 4)
        {
            int a = -1;
            for (int k = 0; k < 4; k++)
            {
                var g = info.Colors[i + k];
                int idx = mesh.AddVertex(new Vector2(v[i + k].X, v[i + k].Y) + centre, info.UVs[i + k], new Color(g.R * c.R, g.G * c.G, g.B * c.B, g.A * c.A));
                mesh.Vertices[idx].UV2 = info.UVs2[i + k];   // the bold weight for the shader
                if (k == 0) a = idx;
            }
            mesh.AddTriangle(a, a + 1, a + 2);
            mesh.AddTriangle(a, a + 2, a + 3);
        }
    }

    protected internal override void OnDestroy()
    {
        if (layout is not null) EngineObject.DestroyImmediate(layout);
        layout = null;
    }
}
