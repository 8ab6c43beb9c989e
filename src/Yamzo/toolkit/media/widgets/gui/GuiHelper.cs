// Small helpers of the debug windows: a virtual grid view that draws only the visible cells,
// scrolling a cell into view, tooltips after a delay, text measuring (optionally counting leading
// and trailing blanks), text-editor access by control name, scroll-bar sizes, and flat-colour
// backgrounds. Content returns one shared object, valid until the next call.
using System;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.DebugGui;

namespace Tiko.ToolKit.Utilities.Gui.Utilities;

public static class GuiHelper
{
    private static DebugGuiContent? content;
    private static float tooltipTime;

    static GuiHelper()
    {
        EngineLoop.AddResetAction(static () =>
        {
            StoredEvent = null;
            tooltipTime = 0f;
        });
    }

    /// <summary>A copy of the GUI event taken by StoreState.</summary>
    public static DebugGuiEvent? StoredEvent { get; private set; }

    private static DebugGuiContent Shared => content ??= new DebugGuiContent();

    public delegate void CellCallback(Rect cell, int column, int row);

    /// <summary>A scroll view of nX × nY cells (cell: gap in x/y, cell size in width/height) that calls
    /// back only the visible cells; a negative count stretches the single column or row to the view.</summary>
    public static Vector2 GridView(Rect rect, Vector2 scroll, Rect cell, int nX, int nY, bool showH, bool showV, CellCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int c = nX >= 2 ? nX : 1;
        int r = nY >= 2 ? nY : 1;
        var contentSize = nX == 0 || nY == 0
            ? Vector2.One
            : new Vector2(Math.Max(cell.Width * c + cell.X * (c - 1), 1f), Math.Max(cell.Height * r + cell.Y * (r - 1), 1f));
        var next = DebugGui.BeginScrollView(rect, scroll, contentSize, showH, showV);
        try
        {
            if (nX == 0 || nY == 0) return next;
            float w = nX < 0 ? Math.Max(cell.Width, rect.Width - ScrollbarWidth()) : cell.Width;
            float h = nY < 0 ? Math.Max(cell.Height, rect.Height - ScrollbarHeight()) : cell.Height;
            float sx = cell.Width + cell.X, sy = cell.Height + cell.Y;
            int x0 = Visible(next.X / sx, c, floor: true), x1 = Visible((rect.Width + next.X) / sx, c, floor: false);
            int y0 = Visible(next.Y / sy, r, floor: true), y1 = Visible((rect.Height + next.Y) / sy, r, floor: false);
            for (int row = y0; row <= y1; row++)
                for (int column = x0; column <= x1; column++)
                    callback(new Rect(sx * column, sy * row, w, h), column, row);
            return next;
        }
        finally
        {
            DebugGui.EndScrollView();
        }
    }

    private static int Visible(float at, int count, bool floor)
    {
        float v = floor ? MathF.Floor(at) : MathF.Ceiling(at);
        return (int)Math.Clamp(v, 0f, count - 1);
    }

    /// <summary>The scroll position that shows cell (x, y): the far edge first, then the near edge, which wins.</summary>
    public static Vector2 GridViewGoTo(Rect rect, Vector2 scroll, Rect cell, int x, int y)
    {
        if (x < 0 || y < 0) return scroll;
        float sx = cell.Width + cell.X, sy = cell.Height + cell.Y;
        var near = new Vector2(x * sx, y * sy);
        var far = near + cell.Size;
        scroll = Vector2.Max(scroll, far - rect.Size);
        return Vector2.Min(scroll, near);
    }

    /// <summary>Draws the hovered control's tooltip above the pointer once it stood for <paramref name="delay"/> seconds.</summary>
    public static void DisplayTooltip(float delay)
    {
        if (DebugGui.CurrentEvent.RawType != DebugGuiEventType.Repaint) return;
        var tip = DebugGui.Tooltip;
        if (tip.Length == 0)
        {
            tooltipTime = Time.RealtimeSinceStartup;
            return;
        }
        if (Time.RealtimeSinceStartup - tooltipTime <= delay) return;
        var size = DebugGui.Skin.Label.CalcSize(tip);
        var mouse = Input.MousePosition;
        var pointer = new Vector2(mouse.X, Screen.Height - mouse.Y);
        float x = pointer.X - Math.Max(pointer.X + size.X - Screen.Width, 0f);
        float y = pointer.Y - size.Y;
        DebugGui.Box(new Rect(x - 3f, y - 3f, size.X + 6f, size.Y + 6f), "", DebugGui.Skin.Window);
        DebugGui.Label(new Rect(x, y, size.X, size.Y), tip);
    }

    public static DebugGuiTextEditor? GetTextEditor(string name) => DebugGui.GetTextEditor(name);

    /// <summary>The editor of the control named by its identifier.</summary>
    public static DebugGuiTextEditor? GetTextEditor(int controlId) => DebugGui.GetTextEditor(controlId.ToString(CultureInfo.InvariantCulture));

    /// <summary>The editor of the control that has the keyboard focus.</summary>
    public static DebugGuiTextEditor? GetTextEditor() => DebugGui.KeyboardTextEditor;

    public static float ScrollbarWidth(DebugGuiSkin? skin = null) => (skin ?? DebugGui.Skin).VerticalScrollbar.FixedWidth;

    public static float ScrollbarHeight(DebugGuiSkin? skin = null) => (skin ?? DebugGui.Skin).HorizontalScrollbar.FixedHeight;

    public static DebugGuiContent Content(string text, string tooltip = "")
    {
        var c = Shared;
        c.Text = text;
        c.Tooltip = tooltip;
        return c;
    }

    public static void StoreState() => StoredEvent = new DebugGuiEvent(DebugGui.CurrentEvent);

    public static Vector2 TextSize(DebugGuiStyle style, string? s, bool surround = false)
    {
        TextSize(style, s, out float w, out float h, surround);
        return new Vector2(w, h);
    }

    /// <summary>The size of s in the style, rounded half to even; with <paramref name="surround"/> leading and trailing blanks count.</summary>
    public static void TextSize(DebugGuiStyle style, string? s, out float w, out float h, bool surround = false)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (string.IsNullOrEmpty(s))
        {
            w = 0f;
            h = MathF.Round(style.CalcSize(Content("|")).Y, MidpointRounding.ToEven);
            return;
        }
        Vector2 size;
        if (surround)
        {
            var wrapped = style.CalcSize(Content("-" + s + "-"));
            float dashes = style.CalcSize(Content("--")).X;
            size = new Vector2(wrapped.X - dashes, wrapped.Y);
        }
        else size = style.CalcSize(Content(s));
        w = MathF.Round(size.X, MidpointRounding.ToEven);
        h = MathF.Round(size.Y, MidpointRounding.ToEven);
    }

    public static float TextWidth(DebugGuiStyle style, string? s, bool surround = false) => TextSize(style, s, surround).X;

    public static float TextHeight(DebugGuiStyle style, string? s) => TextSize(style, s).Y;

    public static Texture2D ColorTexture(Color color)
    {
        var texture = new Texture2D(1, 1) { Name = "GuiColor" };
        texture.SetPixel(0, 0, color);
        texture.Apply();
        return texture;
    }

    /// <summary>The colour becomes the style's background in every state (the debug GUI draws flat
    /// backgrounds); returns the 1 × 1 texture of that colour.</summary>
    public static Texture2D SetStyleBackground(DebugGuiStyle style, Color color)
    {
        ArgumentNullException.ThrowIfNull(style);
        style.BackgroundColor = color;
        return ColorTexture(color);
    }

    /// <summary>The texture's colour (its first pixel) becomes the style's background; returns the texture.</summary>
    public static Texture2D SetStyleBackground(DebugGuiStyle style, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(style);
        ArgumentNullException.ThrowIfNull(texture);
        style.BackgroundColor = texture.GetPixel(0, 0);
        return texture;
    }
}
