// How a debug GUI widget looks: font size, colours, padding, alignment and wrapping. Labels,
// buttons, boxes, toggles, text fields and drop-downs take a style; without one they use the
// matching style of DebugGui.Skin. Styles measure their text through the current backend, so a
// size computed here is the size the widget takes.
using System;
using System.Numerics;
using Engine.UI;

namespace Engine.DebugGui;

/// <summary>A widget's text and the tooltip shown while the pointer is over it.</summary>
public sealed class DebugGuiContent
{
    private string text, tooltip;

    public DebugGuiContent(string? text = "", string? tooltip = "")
    {
        this.text = text ?? "";
        this.tooltip = tooltip ?? "";
    }

    public DebugGuiContent(DebugGuiContent other) : this(other?.Text, other?.Tooltip) => ArgumentNullException.ThrowIfNull(other);

    public string Text { get => text; set => text = value ?? ""; }

    public string Tooltip { get => tooltip; set => tooltip = value ?? ""; }

    public override string ToString() => tooltip.Length == 0 ? text : $"{text} ({tooltip})";
}

public sealed class DebugGuiStyle
{
    private int fontSize;
    private float fixedWidth, fixedHeight;
    private RectOffset padding, margin;

    public DebugGuiStyle(string name = "")
    {
        Name = name ?? "";
        Alignment = TextAnchor.UpperLeft;
    }

    public DebugGuiStyle(DebugGuiStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name;
        fontSize = other.fontSize;
        TextColor = other.TextColor;
        BackgroundColor = other.BackgroundColor;
        padding = other.padding;
        margin = other.margin;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
    }

    public string Name { get; set; }

    /// <summary>Pixel height of the text; 0 keeps the GUI's own font size.</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A font size cannot be negative.");
    }

    /// <summary>The text's colour; none follows DebugGui.ContentColor.</summary>
    public Color? TextColor { get; set; }

    /// <summary>The widget's background; none follows DebugGui.BackgroundColor.</summary>
    public Color? BackgroundColor { get; set; }

    /// <summary>Space between the widget's edge and its text.</summary>
    public RectOffset Padding { get => padding; set => padding = NotNegative(value, nameof(Padding)); }

    /// <summary>Space kept around the widget by code that lays widgets out by hand.</summary>
    public RectOffset Margin { get => margin; set => margin = NotNegative(value, nameof(Margin)); }

    /// <summary>Where the text sits inside the widget.</summary>
    public TextAnchor Alignment { get; set; }

    /// <summary>Long lines break at spaces to fit the widget's width.</summary>
    public bool WordWrap { get; set; }

    /// <summary>A width the widget always has; 0 fits the text.</summary>
    public float FixedWidth { get => fixedWidth; set => fixedWidth = Size(value, nameof(FixedWidth)); }

    /// <summary>A height the widget always has; 0 fits the text.</summary>
    public float FixedHeight { get => fixedHeight; set => fixedHeight = Size(value, nameof(FixedHeight)); }

    /// <summary>The size a widget of this style takes for the text (no wrapping), padding included.</summary>
    public Vector2 CalcSize(string? text)
    {
        var t = Measure(text, 0f);
        return new Vector2(fixedWidth > 0f ? fixedWidth : t.X + padding.Horizontal, fixedHeight > 0f ? fixedHeight : t.Y + padding.Vertical);
    }

    public Vector2 CalcSize(DebugGuiContent content) => CalcSize(content?.Text);

    /// <summary>The height a widget of this style takes at this width (wrapped when <see cref="WordWrap"/>).</summary>
    public float CalcHeight(string? text, float width)
    {
        if (fixedHeight > 0f) return fixedHeight;
        float wrap = WordWrap ? Math.Max(1f, width - padding.Horizontal) : 0f;
        return Measure(text, wrap).Y + padding.Vertical;
    }

    public float CalcHeight(DebugGuiContent content, float width) => CalcHeight(content?.Text, width);

    // An empty text still has one line's height (a widget never collapses to nothing).
    private Vector2 Measure(string? text, float wrap)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, DebugGui.Backend.MeasureText("|", fontSize, 0f).Y);
        return DebugGui.Backend.MeasureText(text, fontSize, wrap);
    }

    /// <summary>Where text of this size sits inside a rectangle of the given size, by <see cref="Alignment"/> and padding.</summary>
    public Vector2 AlignedOffset(Vector2 area, Vector2 text)
    {
        int a = (int)Alignment;
        float fx = (a % 3) * 0.5f, fy = (a / 3) * 0.5f;
        float x = padding.Left + (area.X - padding.Horizontal - text.X) * fx;
        float y = padding.Top + (area.Y - padding.Vertical - text.Y) * fy;
        return new Vector2(MathF.Max(0f, x), MathF.Max(0f, y));
    }

    public override string ToString() => Name;

    private static RectOffset NotNegative(RectOffset r, string what) =>
        r.Left < 0 || r.Right < 0 || r.Top < 0 || r.Bottom < 0
            ? throw new ArgumentOutOfRangeException(what, $"{what} cannot be negative ({r.Left}, {r.Right}, {r.Top}, {r.Bottom}).")
            : r;

    private static float Size(float v, string what) =>
        v >= 0f && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(what, v, $"{what} must be 0 (fit) or a positive size.");
}

/// <summary>The styles widgets use when they are given none.</summary>
public sealed class DebugGuiSkin
{
    private DebugGuiStyle label, button, box, window, toggle, slider, textField, dropdown, tooltip, verticalScrollbar, horizontalScrollbar;

    /// <summary>The default skin, matching the backend's own look (frame padding 4 x 3, 14-pixel scroll bars).</summary>
    public DebugGuiSkin()
    {
        label = new DebugGuiStyle("label") { Margin = new RectOffset(4, 4, 2, 2) };
        button = new DebugGuiStyle("button") { Padding = new RectOffset(4, 4, 3, 3), Margin = new RectOffset(4, 4, 2, 2), Alignment = TextAnchor.MiddleCenter };
        box = new DebugGuiStyle("box") { Padding = new RectOffset(4, 4, 4, 4), Margin = new RectOffset(4, 4, 2, 2), Alignment = TextAnchor.MiddleCenter };
        window = new DebugGuiStyle("window") { Padding = new RectOffset(8, 8, 8, 8), Alignment = TextAnchor.UpperCenter };
        toggle = new DebugGuiStyle("toggle") { Padding = new RectOffset(4, 4, 3, 3), Margin = new RectOffset(4, 4, 2, 2), Alignment = TextAnchor.MiddleLeft };
        slider = new DebugGuiStyle("slider") { Padding = new RectOffset(4, 4, 3, 3), Margin = new RectOffset(4, 4, 2, 2), Alignment = TextAnchor.MiddleCenter };
        textField = new DebugGuiStyle("textfield") { Padding = new RectOffset(4, 4, 3, 3), Margin = new RectOffset(4, 4, 2, 2), Alignment = TextAnchor.MiddleLeft };
        dropdown = new DebugGuiStyle("dropdown") { Padding = new RectOffset(4, 4, 3, 3), Margin = new RectOffset(4, 4, 2, 2), Alignment = TextAnchor.MiddleLeft };
        tooltip = new DebugGuiStyle("tooltip") { Padding = new RectOffset(3, 3, 3, 3) };
        verticalScrollbar = new DebugGuiStyle("verticalscrollbar") { FixedWidth = 14f };
        horizontalScrollbar = new DebugGuiStyle("horizontalscrollbar") { FixedHeight = 14f };
    }

    /// <summary>A deep copy: changing its styles leaves the original alone.</summary>
    public DebugGuiSkin(DebugGuiSkin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        label = new(other.label); button = new(other.button); box = new(other.box); window = new(other.window);
        toggle = new(other.toggle); slider = new(other.slider); textField = new(other.textField); dropdown = new(other.dropdown); tooltip = new(other.tooltip);
        verticalScrollbar = new(other.verticalScrollbar); horizontalScrollbar = new(other.horizontalScrollbar);
    }

    public DebugGuiStyle Label { get => label; set => label = Set(value); }
    public DebugGuiStyle Button { get => button; set => button = Set(value); }
    public DebugGuiStyle Box { get => box; set => box = Set(value); }
    public DebugGuiStyle Window { get => window; set => window = Set(value); }
    public DebugGuiStyle Toggle { get => toggle; set => toggle = Set(value); }
    public DebugGuiStyle Slider { get => slider; set => slider = Set(value); }
    public DebugGuiStyle TextField { get => textField; set => textField = Set(value); }
    public DebugGuiStyle Dropdown { get => dropdown; set => dropdown = Set(value); }
    public DebugGuiStyle Tooltip { get => tooltip; set => tooltip = Set(value); }
    /// <summary>Its FixedWidth is the width of a vertical scroll bar.</summary>
    public DebugGuiStyle VerticalScrollbar { get => verticalScrollbar; set => verticalScrollbar = Set(value); }
    /// <summary>Its FixedHeight is the height of a horizontal scroll bar.</summary>
    public DebugGuiStyle HorizontalScrollbar { get => horizontalScrollbar; set => horizontalScrollbar = Set(value); }

    /// <summary>The style of this name (case-insensitive), or none.</summary>
    public DebugGuiStyle? Find(string name)
    {
        foreach (var s in new[] { label, button, box, window, toggle, slider, textField, dropdown, tooltip, verticalScrollbar, horizontalScrollbar })
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    private static DebugGuiStyle Set(DebugGuiStyle value) => value ?? throw new ArgumentNullException(nameof(value), "A skin's style cannot be removed; give a style.");
}
