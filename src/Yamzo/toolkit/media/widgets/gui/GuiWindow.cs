// A debug window on the immediate-mode GUI: dragged by any free spot, resized by the handle in its
// bottom-right corner, closed by shrinking it to almost nothing (or, with manualClose, only
// reporting the gesture). Its rectangle is in GUI units of 1/40 cm (scaled by 2^exponent), so it
// keeps its physical size on any screen; a change of the scale keeps its physical place and size.
using System;
using System.Numerics;
using Engine;
using Engine.DebugGui;
using Tiko.ToolKit.Utilities.ScreenMetrics;

namespace Tiko.ToolKit.Utilities.Gui.Utilities;

/// <summary>
/// Draws the window and runs its two mouse gestures within the same GUI pass. Draw first carries
/// windowRect over to the current scale, then opens a DebugGui window whose callback runs resizing,
/// toolbar, body and dragging in that order. The resize and drag steps share gestureStart, and a
/// running resize blocks dragging. ResizeStep leaves mayClose for the next Draw, which then fades
/// the window, and attemptToClose for the owner to read. Rectangles and pointer positions stay in
/// GUI units and become pixels only where they are handed to DebugGui.
/// </summary>
public class GuiWindow
{
    public static bool CenterOnShow;

    private static readonly Vector2 CloseZoneCentre = new(12f, 12f);
    private static DebugGuiStyle? handleStyle;
    private static readonly DebugGuiContent HandleContent = new("//", "drag to resize");
    private static float scaleExponent;

    public int id;
    public string title = "window";
    public Rect windowRect = new(0f, 0f, 96f, 96f);
    public bool is_visible;
    public bool modal;
    public Action<GuiWindow>? BodyCallback;
    public Action<GuiWindow>? ToolbarCallback;
    public object? object_data;
    public bool manualClose;
    public bool mayClose;
    public bool attemptToClose;
    public Vector2 scrollPosition;
    /// <summary>
    /// Applied only while the handle is dragged; a windowRect set directly may be smaller.
    /// </summary>
    protected Vector2 minWindowSize = new(96f, 96f);

    private bool resizing, dragging;
    /// <summary>
    /// Position is the pointer at the press, relative to the window. Size is the window's size at
    /// the press for a resize, and zero for a drag.
    /// </summary>
    private Rect gestureStart;
    /// <summary>
    /// The scale windowRect is currently expressed in; negative until the first Draw.
    /// </summary>
    private float lastScale = -1f;

    public GuiWindow(Action<GuiWindow>? bodyCallback, Action<GuiWindow>? toolbarCallback)
    {
        id = GetHashCode();
        BodyCallback = bodyCallback;
        ToolbarCallback = toolbarCallback;
    }

    /// <summary>
    /// The colours found at the start of Draw, before any fading, so callbacks can still read the
    /// undimmed values.
    /// </summary>
    public Color GUI_backgroundColor { get; private set; }
    public Color GUI_color { get; private set; }
    public Color GUI_contentColor { get; private set; }

    /// <summary>The exponent of the GUI scale, kept within -1 … 1.</summary>
    public static float ScaleExponent
    {
        get => scaleExponent;
        set => scaleExponent = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Screen pixels per GUI unit: 40 units a centimetre at exponent 0.</summary>
    public static float ScaleFactor
    {
        get
        {
            ScaleExponent = scaleExponent;
            // With 40 pixels per centimetre the factor is 1 at exponent 0, 2 at exponent 1 and 0.5
            // at exponent -1.
            return PlatformUtils.PixelsPerCm * 0.5f / 20f * MathF.Pow(2f, scaleExponent);
        }
    }

    public void Show()
    {
        if (!is_visible && CenterOnShow) Center();
        is_visible = true;
    }

    public void Hide() => is_visible = false;

    public void Center()
    {
        // windowRect is still in units of the last drawn scale, and Draw converts it later if the
        // scale has changed, so centring must use that older scale too.
        float s = lastScale > 0f ? lastScale : ScaleFactor;
        windowRect.X = (Screen.Width / s - windowRect.Width) * 0.5f;
        windowRect.Y = (Screen.Height / s - windowRect.Height) * 0.5f;
    }

    /// <summary>Draws the window; call from a debug GUI drawer.</summary>
    public void Draw()
    {
        if (!is_visible) return;
        GUI_backgroundColor = DebugGui.BackgroundColor;
        GUI_color = DebugGui.Color;
        GUI_contentColor = DebugGui.ContentColor;
        if (mayClose)
        {
            DebugGui.BackgroundColor = Half(GUI_backgroundColor);
            DebugGui.Color = Half(GUI_color);
            DebugGui.ContentColor = Half(GUI_contentColor);
        }
        float s = ScaleFactor;
        if (s != lastScale && lastScale > 0f)
        {
            // Units times scale must give the same pixels as before: X = 100 at scale 2 is pixel
            // 200, so at scale 4 k is 0.5 and X becomes 50, again pixel 200.
            float k = lastScale / s;
            windowRect = new Rect(windowRect.X * k, windowRect.Y * k, windowRect.Width * k, windowRect.Height * k);
        }
        lastScale = s;
        try
        {
            var pixels = new Rect(windowRect.X * s, windowRect.Y * s, Math.Max(windowRect.Width * s, 1f), Math.Max(windowRect.Height * s, 1f));
            DebugGui.Window(id, pixels, title, _ =>
            {
                // Resizing goes first so that its flags are fresh for the callbacks and a press on
                // the handle is claimed before DragStep sees it. Dragging goes last so that the
                // toolbar and body controls get the press first.
                ResizeStep(s);
                DrawToolbar();
                DrawBody();
                DragStep(s);
            }, modal ? DebugWindowFlags.Modal : DebugWindowFlags.None);
        }
        finally
        {
            DebugGui.BackgroundColor = GUI_backgroundColor;
            DebugGui.Color = GUI_color;
            DebugGui.ContentColor = GUI_contentColor;
        }
    }

    protected virtual void DrawToolbar()
    {
        if (ToolbarCallback is null) return;
        DebugGui.BeginHorizontal();
        try { ToolbarCallback(this); }
        finally { DebugGui.EndHorizontal(); }
    }

    protected virtual void DrawBody()
    {
        if (BodyCallback is null) return;
        scrollPosition = DebugGui.BeginScrollView(scrollPosition, default, true, true);
        try { BodyCallback(this); }
        finally { DebugGui.EndScrollView(); }
    }

    /// <summary>The pointer in this window's GUI units, from its top-left corner.</summary>
    private Vector2 Pointer(float s)
    {
        var mouse = Input.MousePosition;
        // The mouse's y counts upwards from the bottom, so it is flipped: on a 600 pixel high
        // screen, mouse y 500 at scale 2 is 50 units down, or 40 inside a window at y 10.
        return new Vector2(mouse.X, Screen.Height - mouse.Y) / s - windowRect.Position;
    }

    /// <summary>
    /// Either sign ends a gesture, so it also stops when the button is no longer held but no
    /// mouse-up event was seen.
    /// </summary>
    private static bool Released(DebugGuiEvent e) => e.RawType == DebugGuiEventType.MouseUp || !DebugGui.MouseButton(0);

    private void ResizeStep(float s)
    {
        mayClose = false;
        attemptToClose = false;
        var style = handleStyle ??= DebugGui.Skin.Button;
        float hs = style.CalcHeight(HandleContent, 100f);
        var handle = new Rect(windowRect.Width - hs - style.Margin.Right, windowRect.Height - hs - style.Margin.Bottom,
            hs + style.Margin.Right, hs + style.Margin.Bottom);
        var e = DebugGui.CurrentEvent;
        var p = Pointer(s);
        if (resizing)
        {
            var size = gestureStart.Size + (p - gestureStart.Position);
            // The unclamped size is tested, because the minimum size would keep it away from the
            // close zone. Starting at 200 x 150 and moving the pointer from (195, 145) to (15, 10)
            // gives 20 x 15, a squared distance of 73 from (12, 12); that closes when hs is 10.
            mayClose = Vector2.DistanceSquared(size, CloseZoneCentre) <= hs * hs;
            if (!Released(e))
                windowRect.Size = Vector2.Max(size, minWindowSize);
            else
            {
                resizing = false;
                if (mayClose)
                {
                    attemptToClose = true;
                    if (!manualClose)
                    {
                        Hide();
                        // The window was squeezed to its minimum on the way, so the size from
                        // before the gesture is put back for the next Show.
                        windowRect.Size = gestureStart.Size;
                    }
                }
            }
        }
        else if (e.Type == DebugGuiEventType.MouseDown && handle.Contains(p))
        {
            gestureStart = new Rect(p, windowRect.Size);
            resizing = true;
        }
        var background = DebugGui.BackgroundColor;
        DebugGui.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        // The button only draws the handle; its result is ignored, since the gesture is read from
        // the pointer above.
        DebugGui.Button(new Rect(handle.X * s, handle.Y * s, handle.Width * s, handle.Height * s), HandleContent, style);
        DebugGui.BackgroundColor = background;
    }

    private void DragStep(float s)
    {
        if (resizing) return;
        var e = DebugGui.CurrentEvent;
        var p = Pointer(s);
        if (dragging)
        {
            // p is relative to the window, so moving the window brings p back to the grab point
            // and gestureStart needs no update. Grabbed at x 10 with the pointer now at 17, the
            // window moves by 7 and the next p.X is 10 again.
            if (!Released(e)) windowRect.Position += p - gestureStart.Position;
            else dragging = false;
        }
        else if (e.Type == DebugGuiEventType.MouseDown && new Rect(0f, 0f, windowRect.Width, windowRect.Height).Contains(p))
        {
            gestureStart = new Rect(p, Vector2.Zero);
            dragging = true;
            e.Use();
        }
    }

    private static Color Half(Color c) => new(c.R, c.G, c.B, c.A * 0.5f);
}
