// The debug GUI on Dear ImGui (ImGui.NET). Pointer input comes from the engine's Input (so
// scripted input reaches it too), typed characters from the window. Each widget gets an ID
// from its place in its window, so equal captions never collide. Colours are applied by
// rewriting the style's colours from a saved copy, which ImGui reads as each widget is built.
// A widget's style is pushed onto ImGui's colour and variable stacks around it (its font size as
// the window's font scale), and what ImGui says about the item afterwards becomes LastItem.
// Drawing is ImGuiRenderer's, after the frame's cameras and canvases.
using System;
using System.Collections.Generic;
using System.Numerics;
using ImGuiNET;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// Turns the engine's immediate-mode widget calls into Dear ImGui calls on a context of its own. A
/// pass opens with BeginFrame, which feeds input and starts ImGui's frame, and closes with
/// EndFrame, which renders and passes the draw data to the renderer. Windows, scroll views and
/// styles nest in between, and each must be closed in reverse order of opening. Interactive widgets
/// take their ID from the shared itemId counter, and what ImGui reports of an item is kept in
/// lastItem until the next one replaces it. Colours set by SetColors and styles pushed by PushStyle
/// share the same tint.
/// </summary>
public sealed class ImGuiDebugGui : IDisposable, Engine.DebugGui.IDebugGuiBackend
{
    /// <summary>
    /// A key missing from this table never reaches ImGui as a key event. Printable text needs no
    /// entry, because BeginFrame passes typed characters separately; A, C, V and X are here for the
    /// Ctrl shortcuts.
    /// </summary>
    private static readonly (KeyCode Key, ImGuiKey ImGui)[] keys =
    {
        (KeyCode.Tab, ImGuiKey.Tab), (KeyCode.LeftArrow, ImGuiKey.LeftArrow), (KeyCode.RightArrow, ImGuiKey.RightArrow),
        (KeyCode.UpArrow, ImGuiKey.UpArrow), (KeyCode.DownArrow, ImGuiKey.DownArrow), (KeyCode.PageUp, ImGuiKey.PageUp),
        (KeyCode.PageDown, ImGuiKey.PageDown), (KeyCode.Home, ImGuiKey.Home), (KeyCode.End, ImGuiKey.End),
        (KeyCode.Delete, ImGuiKey.Delete), (KeyCode.Backspace, ImGuiKey.Backspace), (KeyCode.Return, ImGuiKey.Enter),
        (KeyCode.Escape, ImGuiKey.Escape), (KeyCode.A, ImGuiKey.A), (KeyCode.C, ImGuiKey.C), (KeyCode.V, ImGuiKey.V),
        (KeyCode.X, ImGuiKey.X), (KeyCode.LeftControl, ImGuiKey.ImGuiMod_Ctrl), (KeyCode.RightControl, ImGuiKey.ImGuiMod_Ctrl),
        (KeyCode.LeftShift, ImGuiKey.ImGuiMod_Shift), (KeyCode.RightShift, ImGuiKey.ImGuiMod_Shift),
    };

    private readonly IntPtr context;
    private readonly ImGuiRenderer renderer;
    /// <summary>
    /// Indexed by ImGuiCol. SetColors multiplies from this copy rather than from the live style, so
    /// setting a tint of 0.5 twice gives 0.5 and not 0.25.
    /// </summary>
    private readonly Vector4[] baseColors = new Vector4[(int)ImGuiCol.COUNT];
    private bool inFrame, disposed;
    /// <summary>
    /// Counts up with each widget that pushes an ID and restarts in BeginFrame and BeginWindow. The
    /// ID follows call order: a widget added or left out earlier in the window shifts the IDs after
    /// it, and ImGui ties its active and focus state to them.
    /// </summary>
    private int itemId;
    private bool wantsPointer;
    private Engine.DebugGui.DebugGuiItemState lastItem;
    /// <summary>
    /// Kept after SetColors because colours pushed by PushStyle replace the tinted style colours
    /// and must be tinted again.
    /// </summary>
    private Color tint = Color.White;
    // What each pushed style changed, to undo it on pop; the font scale of the current (child) window.
    private readonly List<(int Colors, int Vars, float Scale, Engine.DebugGui.DebugGuiStyle Style)> styles = new();
    /// <summary>
    /// One entry for each open scroll view: the font scale of the window around it, which
    /// EndScrollView takes back.
    /// </summary>
    private readonly List<float> windowScales = new();
    /// <summary>
    /// Mirrors the scale last given to ImGui for the current window; PushStyle divides by it to
    /// find the unscaled font size.
    /// </summary>
    private float windowScale = 1f;
    // The caret of the text field being edited, as ImGui's callback reports it (bytes of the UTF-8 buffer).
    private readonly ImGuiInputTextCallback editCallback;
    /// <summary>
    /// Cleared by TextField before its widget and set by OnTextEdit, so it speaks only for the text
    /// field drawn last.
    /// </summary>
    private bool editSeen;
    private int editCursor, editSelect;

    /// <summary>Makes the GUI for the open window (the font atlas goes to the GPU at once).</summary>
    public unsafe ImGuiDebugGui(RaylibWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        // The font texture made below needs the window's GL context, so a closed window is refused
        // before an ImGui context exists.
        if (!window.IsOpen) throw new InvalidOperationException("The window is closed.");
        editCallback = OnTextEdit;
        context = ImGui.CreateContext();
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        // No layout file: debug windows start where the code puts them.
        io.NativePtr->IniFilename = null;
        io.NativePtr->LogFilename = null;
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        // Must come after StyleColorsDark, whose palette is what gets saved.
        for (int i = 0; i < baseColors.Length; i++) baseColors[i] = style.Colors[i];
        renderer = new ImGuiRenderer();
        // ImGui needs a built font atlas before NewFrame, so this precedes the empty frame below.
        renderer.CreateFontTexture();
        // One empty frame so that text can be measured before the first pass.
        io.DisplaySize = new Vector2(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        io.DeltaTime = 1f / 60f;
        ImGui.NewFrame();
        ImGui.EndFrame();
    }

    public bool WantsPointer => wantsPointer;

    /// <summary>
    /// Input is queued before NewFrame because that call consumes it; an event added later would
    /// wait for the next pass.
    /// </summary>
    public void BeginFrame(in Engine.DebugGui.DebugGuiInput input)
    {
        ThrowIfDisposed();
        if (inFrame) throw new InvalidOperationException("A debug GUI pass is already open.");
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        // ImGui gets a display of at least one pixel each way, even when the input reports 0 by 0.
        io.DisplaySize = new Vector2(Math.Max(1, input.ScreenWidth), Math.Max(1, input.ScreenHeight));
        // ImGui needs time to move forward between frames, so a zero or negative step is replaced
        // by 1/60 s.
        io.DeltaTime = input.DeltaTime > 0f ? input.DeltaTime : 1f / 60f;
        // Without a mouse the position becomes ImGui's own mark for "no mouse", so no widget reads
        // as hovered.
        if (input.MousePresent) io.AddMousePosEvent(input.MousePosition.X, input.MousePosition.Y);
        else io.AddMousePosEvent(-float.MaxValue, -float.MaxValue);
        io.AddMouseButtonEvent(0, input.LeftButton);
        io.AddMouseButtonEvent(1, input.RightButton);
        io.AddMouseButtonEvent(2, input.MiddleButton);
        if (input.Scroll != Vector2.Zero) io.AddMouseWheelEvent(input.Scroll.X, input.Scroll.Y);
        // Only a key's going down or up is sent; ImGui itself keeps it held in between.
        foreach (var (key, imgui) in keys)
        {
            if (Input.GetKeyDown(key)) io.AddKeyEvent(imgui, true);
            else if (Input.GetKeyUp(key)) io.AddKeyEvent(imgui, false);
        }
        // Empties Raylib's queue of typed characters, which gives 0 when nothing is left, so
        // several characters typed within one frame all arrive.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) io.AddInputCharacter((uint)c);
        // Scroll bars are as wide as the skin says, so code that measures them by the skin is right.
        ImGui.GetStyle().ScrollbarSize = Math.Max(1f, Engine.DebugGui.DebugGui.Skin.VerticalScrollbar.FixedWidth);
        ImGui.NewFrame();
        inFrame = true;
        itemId = 0;
        styles.Clear();
        windowScales.Clear();
        windowScale = 1f;
        lastItem = Engine.DebugGui.DebugGuiItemState.None;
    }

    public void EndFrame()
    {
        if (!inFrame) throw new InvalidOperationException("No debug GUI pass is open.");
        // Cleared before rendering, so that an exception while drawing does not make the next
        // BeginFrame refuse to start.
        inFrame = false;
        ImGui.Render();
        // Stored so that WantsPointer can answer between passes; during a pass it still holds the
        // previous pass's answer.
        wantsPointer = ImGui.GetIO().WantCaptureMouse;
        var data = ImGui.GetDrawData();
        // These draws go to the window past the graphics device: the frame under them must be drawn too.
        if (data.TotalVtxCount > 0 && Graphics.Device is OnDemandDevice onDemand) onDemand.DrawingPastDevice();
        renderer.Draw(data);
    }

    public Rect BeginWindow(string key, string title, Rect rect, Engine.DebugGui.DebugWindowFlags flags)
    {
        bool movable = (flags & Engine.DebugGui.DebugWindowFlags.Movable) != 0;
        bool modal = (flags & Engine.DebugGui.DebugWindowFlags.Modal) != 0;
        var window = ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoCollapse;
        if (!movable) window |= ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize;
        if ((flags & Engine.DebugGui.DebugWindowFlags.NoTitle) != 0) window |= ImGuiWindowFlags.NoTitleBar;
        if (modal)
        {
            // A screen-wide backdrop under the window takes the pointer from every window below.
            ImGui.SetNextWindowPos(Vector2.Zero, ImGuiCond.Always);
            ImGui.SetNextWindowSize(ImGui.GetIO().DisplaySize, ImGuiCond.Always);
            ImGui.SetNextWindowBgAlpha(0.35f);
            ImGui.SetNextWindowFocus();
            ImGui.Begin("##backdrop" + key, ImGuiWindowFlags.NoDecoration | ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoSavedSettings
                | ImGuiWindowFlags.NoBringToFrontOnFocus);
            ImGui.End();
            ImGui.SetNextWindowFocus();
        }
        // A movable window is placed only when it appears, so the user's dragging stands
        // afterwards; a fixed one is put back at rect in each pass.
        var cond = movable ? ImGuiCond.Appearing : ImGuiCond.Always;
        ImGui.SetNextWindowPos(rect.Position, cond);
        ImGui.SetNextWindowSize(rect.Size, cond);
        // ImGui takes the identity from what follows "###", so a title may change while the key
        // keeps the window's position and state. The result is not needed: End must follow
        // whatever Begin returns.
        ImGui.Begin(title + "###" + key, window);
        itemId = 0;
        windowScale = 1f;
        // Asked back from ImGui, since a movable window may have been dragged or resized away from
        // rect.
        return new Rect(ImGui.GetWindowPos(), ImGui.GetWindowSize());
    }

    public void EndWindow() => ImGui.End();

    public Vector2 BeginScrollView(string key, Vector2 size, Vector2 scroll, Vector2 contentSize, bool alwaysHorizontal, bool alwaysVertical)
    {
        var flags = ImGuiWindowFlags.None;
        if (alwaysHorizontal) flags |= ImGuiWindowFlags.AlwaysHorizontalScrollbar;
        if (alwaysVertical) flags |= ImGuiWindowFlags.AlwaysVerticalScrollbar;
        // Given a content size, ImGui scrolls over that area instead of measuring the widgets; a
        // component of 0 leaves that axis automatic. Horizontal scrolling has to be asked for by
        // flag.
        if (contentSize.X > 0f || contentSize.Y > 0f)
        {
            ImGui.SetNextWindowContentSize(contentSize);
            flags |= ImGuiWindowFlags.HorizontalScrollbar;
        }
        // Stays pushed until EndScrollView, so the widgets inside are scoped by this view's number
        // while itemId goes on counting.
        ImGui.PushID(++itemId);
        ImGui.BeginChild(key, size, false, flags);
        windowScales.Add(windowScale);
        windowScale = 1f;
        // The caller's position wins when it moved it; otherwise ImGui's own scrolling stands.
        if (MathF.Abs(ImGui.GetScrollX() - scroll.X) > 0.5f && scroll.X >= 0f) ImGui.SetScrollX(scroll.X);
        // Differences up to half a pixel are ignored and a negative value leaves the axis alone:
        // with ImGui at 120, 120.4 and -1 change nothing, while 130 is set.
        if (MathF.Abs(ImGui.GetScrollY() - scroll.Y) > 0.5f && scroll.Y >= 0f) ImGui.SetScrollY(scroll.Y);
        return new Vector2(ImGui.GetScrollX(), ImGui.GetScrollY());
    }

    public void EndScrollView()
    {
        ImGui.EndChild();
        if (windowScales.Count > 0)
        {
            // Only the mirror needs restoring: ImGui keeps a font scale for each window, so the
            // parent's own was not touched by the child.
            windowScale = windowScales[^1];
            windowScales.RemoveAt(windowScales.Count - 1);
        }
        ImGui.PopID();
    }

    public void SetCursor(Vector2 position) => ImGui.SetCursorPos(position);

    public void SameLine() => ImGui.SameLine();

    public void Space(float pixels) => ImGui.Dummy(new Vector2(0f, pixels));

    public bool Button(string text, Vector2 size)
    {
        ImGui.PushID(++itemId);
        bool clicked = ImGui.Button(text, size);
        lastItem = ItemState(false);
        ImGui.PopID();
        return clicked;
    }

    public void Label(string text, float wrapWidth)
    {
        // A positive width counts from the cursor: at x 8 a width of 200 wraps at 208. Zero does
        // not wrap, and a negative width passes 0, which ImGui takes as the window's right edge.
        if (wrapWidth != 0f) ImGui.PushTextWrapPos(wrapWidth > 0f ? ImGui.GetCursorPosX() + wrapWidth : 0f);
        ImGui.TextUnformatted(text);
        if (wrapWidth != 0f) ImGui.PopTextWrapPos();
        lastItem = ItemState(false);
    }

    public void Box(string text, Vector2 size)
    {
        var textSize = ImGui.CalcTextSize(text);
        // A size not given fits the text with 8 pixels to spare: text of 50 by 13 makes a box of
        // 58 by 21.
        if (size.X <= 0f) size.X = textSize.X + 8f;
        if (size.Y <= 0f) size.Y = textSize.Y + 8f;
        var min = ImGui.GetCursorScreenPos();
        var max = min + size;
        var list = ImGui.GetWindowDrawList();
        list.AddRectFilled(min, max, ImGui.GetColorU32(ImGuiCol.FrameBg));
        list.AddRect(min, max, ImGui.GetColorU32(ImGuiCol.Border));
        var offset = styles.Count > 0 ? styles[^1].Style.AlignedOffset(size, textSize) : (size - textSize) * 0.5f;
        list.PushClipRect(min, max, true);
        list.AddText(min + offset, ImGui.GetColorU32(ImGuiCol.Text), text);
        list.PopClipRect();
        // The drawing above goes straight to the draw list, which neither moves the cursor nor
        // makes an item. This reserves the space and gives ItemState something to ask about.
        ImGui.Dummy(size);
        lastItem = ItemState(false);
    }

    public bool Toggle(string text, bool value)
    {
        ImGui.PushID(++itemId);
        ImGui.Checkbox(text, ref value);
        lastItem = ItemState(false);
        ImGui.PopID();
        return value;
    }

    public float Slider(string key, float value, float min, float max)
    {
        ImGui.PushID(++itemId);
        ImGui.SliderFloat("##" + key, ref value, min, max);
        lastItem = ItemState(false);
        ImGui.PopID();
        return value;
    }

    public string TextField(string key, string text, bool readOnly)
    {
        ImGui.PushID(++itemId);
        // A read-only field gets no callback, so TryGetTextEdit returns false for it.
        var flags = readOnly ? ImGuiInputTextFlags.ReadOnly : ImGuiInputTextFlags.CallbackAlways;
        editSeen = false;
        // The size is the most UTF-8 bytes ImGui may write in this call. It leaves room to type or
        // paste and is worked out anew from the current text: 10 bytes get 256, 500 bytes get
        // 1064.
        ImGui.InputText("##" + key, ref text, (uint)Math.Max(256, System.Text.Encoding.UTF8.GetByteCount(text) * 2 + 64), flags, editCallback);
        lastItem = ItemState(true);
        // The callback runs only while the field is being edited.
        if (!ImGui.IsItemActive()) editSeen = false;
        ImGui.PopID();
        return text;
    }

    public int Dropdown(string key, string preview, IReadOnlyList<string> options, int selected, Vector2 size)
    {
        ImGui.PushID(++itemId);
        if (size.X > 0f) ImGui.SetNextItemWidth(size.X);
        // A given height becomes the frame's vertical padding around the text.
        bool padded = size.Y > 0f;
        // With a height of 30 and a font of 13, the padding is 8.5 above and below; a height under
        // the font size gives 0.
        if (padded)
            ImGui.PushStyleVar(ImGuiStyleVar.FramePadding, new Vector2(ImGui.GetStyle().FramePadding.X, MathF.Max(0f, (size.Y - ImGui.GetFontSize()) * 0.5f)));
        bool open = ImGui.BeginCombo("##" + key, preview);
        // Read before the options are drawn, since each becomes ImGui's last item. The padding is
        // popped before them too, so the list keeps its normal spacing.
        lastItem = ItemState(false);
        if (padded) ImGui.PopStyleVar();
        // EndCombo may be called only when BeginCombo returned true.
        if (open)
        {
            for (int i = 0; i < options.Count; i++)
            {
                // Options with equal text stay apart through their index.
                ImGui.PushID(i);
                bool current = i == selected;
                if (ImGui.Selectable(options[i], current)) selected = i;
                if (current) ImGui.SetItemDefaultFocus();
                ImGui.PopID();
            }
            ImGui.EndCombo();
        }
        ImGui.PopID();
        return selected;
    }

    public Vector2 MeasureText(string text, float fontSize = 0f, float wrapWidth = 0f)
    {
        ImGui.SetCurrentContext(context);
        float current = ImGui.GetFontSize();
        // ImGui measures at the current font size, so the wrap width is scaled down and the result
        // scaled up. At a current size of 13, asking for 26 gives scale 2: a wrap width of 200 is
        // measured as 100 and the size doubled.
        float scale = fontSize > 0f && current > 0f ? fontSize / current : 1f;
        return ImGui.CalcTextSize(text, false, wrapWidth > 0f ? wrapWidth / scale : -1f) * scale;
    }

    public Engine.DebugGui.DebugGuiItemState LastItem => lastItem;

    /// <summary>
    /// Counts what it pushes, because colours are optional, and records the counts with the earlier
    /// font scale for PopStyle.
    /// </summary>
    public void PushStyle(Engine.DebugGui.DebugGuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        int colors = 0, vars = 0;
        if (style.TextColor is { } text)
        {
            ImGui.PushStyleColor(ImGuiCol.Text, Tinted(text, 1f));
            colors++;
        }
        if (style.BackgroundColor is { } back)
        {
            // Hover and press keep the toolkit's feedback: a little lighter and darker.
            foreach (var (col, k) in new[] { (ImGuiCol.Button, 1f), (ImGuiCol.ButtonHovered, 1.15f), (ImGuiCol.ButtonActive, 0.85f),
                (ImGuiCol.FrameBg, 1f), (ImGuiCol.FrameBgHovered, 1.15f), (ImGuiCol.FrameBgActive, 0.85f) })
            {
                ImGui.PushStyleColor(col, Tinted(back, k));
                colors++;
            }
        }
        // ImGui's frame padding is symmetrical, so left and top stand for all four sides.
        ImGui.PushStyleVar(ImGuiStyleVar.FramePadding, new Vector2(style.Padding.Left, style.Padding.Top));
        int a = (int)style.Alignment;
        // Reads the alignment as a cell of a three by three grid, row by row: 5 gives column 2 and
        // row 1, so (1, 0.5), right and vertically centred. Reordering the enum's values would
        // break this.
        ImGui.PushStyleVar(ImGuiStyleVar.ButtonTextAlign, new Vector2((a % 3) * 0.5f, (a / 3) * 0.5f));
        vars += 2;
        float previous = windowScale;
        if (style.FontSize > 0)
        {
            // The reported size includes the window's scale, and dividing it out keeps nested
            // styles from multiplying: 26 at scale 2 is natively 13, so a FontSize of 20 sets
            // about 1.54.
            float native = ImGui.GetFontSize() / windowScale;
            windowScale = style.FontSize / native;
            ImGui.SetWindowFontScale(windowScale);
        }
        styles.Add((colors, vars, previous, style));
    }

    /// <summary>
    /// Must run in the same window as its PushStyle, because the font scale it restores is applied
    /// to the current window.
    /// </summary>
    public void PopStyle()
    {
        if (styles.Count == 0) throw new InvalidOperationException("PopStyle without a pushed style.");
        var (colors, vars, scale, _) = styles[^1];
        styles.RemoveAt(styles.Count - 1);
        if (colors > 0) ImGui.PopStyleColor(colors);
        if (vars > 0) ImGui.PopStyleVar(vars);
        if (scale != windowScale)
        {
            windowScale = scale;
            ImGui.SetWindowFontScale(scale);
        }
    }

    public void FocusNextItem() => ImGui.SetKeyboardFocusHere();

    /// <summary>
    /// Answers for the TextField drawn last; both positions are 0 when it is not being edited.
    /// </summary>
    public bool TryGetTextEdit(out int cursor, out int selectIndex)
    {
        cursor = editSeen ? editCursor : 0;
        selectIndex = editSeen ? editSelect : 0;
        return editSeen;
    }

    private unsafe int OnTextEdit(ImGuiInputTextCallbackData* data)
    {
        // ImGui counts UTF-8 bytes while C# strings count UTF-16 units: after "é" the caret is at
        // byte 2 but at char 1.
        int Chars(int bytes) => System.Text.Encoding.UTF8.GetCharCount(data->Buf, Math.Clamp(bytes, 0, data->BufTextLen));
        int cursor = data->CursorPos;
        // The anchor is the end of the selection the caret is not at.
        int anchor = data->SelectionStart == cursor ? data->SelectionEnd : data->SelectionStart;
        editCursor = Chars(cursor);
        editSelect = Chars(anchor);
        editSeen = true;
        return 0;
    }

    // Focusing no window ends any text editing and clears the keyboard navigation focus.
    public void ClearFocus() => ImGui.SetWindowFocus(null);

    public void Tooltip(string text)
    {
        ImGui.BeginTooltip();
        ImGui.TextUnformatted(text);
        ImGui.EndTooltip();
    }

    /// <summary>
    /// ImGui's item queries concern the item submitted last, so this must be called right after the
    /// widget, before anything else is drawn.
    /// </summary>
    private static Engine.DebugGui.DebugGuiItemState ItemState(bool textInput)
    {
        var s = Engine.DebugGui.DebugGuiItemState.None;
        if (ImGui.IsItemHovered()) s |= Engine.DebugGui.DebugGuiItemState.Hovered;
        if (ImGui.IsItemActivated()) s |= Engine.DebugGui.DebugGuiItemState.Activated;
        bool active = ImGui.IsItemActive();
        if (active) s |= Engine.DebugGui.DebugGuiItemState.Active;
        // An edited text field has the keyboard whatever the navigation focus says.
        if (ImGui.IsItemFocused() || (textInput && active)) s |= Engine.DebugGui.DebugGuiItemState.Focused;
        return s;
    }

    /// <summary>
    /// The factor k is clamped before the tint and leaves alpha alone: 0.9 at 1.15 becomes 1, then
    /// takes the tint.
    /// </summary>
    private Vector4 Tinted(Color c, float k) =>
        new(Math.Clamp(c.R * k, 0f, 1f) * tint.R, Math.Clamp(c.G * k, 0f, 1f) * tint.G, Math.Clamp(c.B * k, 0f, 1f) * tint.B, c.A * tint.A);

    /// <summary>
    /// White leaves a colour as saved. The change lasts until the next call, but a PopStyle for a
    /// style pushed earlier puts back the colours that its push had saved.
    /// </summary>
    public void SetColors(Color tint, Color background, Color content)
    {
        this.tint = tint;
        var style = ImGui.GetStyle();
        for (int i = 0; i < baseColors.Length; i++)
        {
            var c = baseColors[i];
            var col = (ImGuiCol)i;
            var k = col is ImGuiCol.Text or ImGuiCol.TextDisabled ? content : IsBackground(col) ? background : Color.White;
            style.Colors[i] = new Vector4(c.X * k.R * tint.R, c.Y * k.G * tint.G, c.Z * k.B * tint.B, c.W * k.A * tint.A);
        }
    }

    /// <summary>
    /// Decides which colours follow the background colour in SetColors. Those neither listed here
    /// nor used for text, such as borders and scroll bars, take the tint alone.
    /// </summary>
    private static bool IsBackground(ImGuiCol c) => c is ImGuiCol.Button or ImGuiCol.ButtonHovered or ImGuiCol.ButtonActive
        or ImGuiCol.FrameBg or ImGuiCol.FrameBgHovered or ImGuiCol.FrameBgActive or ImGuiCol.WindowBg or ImGuiCol.ChildBg
        or ImGuiCol.PopupBg or ImGuiCol.TitleBg or ImGuiCol.TitleBgActive or ImGuiCol.Header or ImGuiCol.HeaderHovered
        or ImGuiCol.HeaderActive or ImGuiCol.CheckMark or ImGuiCol.SliderGrab or ImGuiCol.SliderGrabActive;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    /// <summary>
    /// Deleting the font texture needs the GL context, so call this while the window is still open.
    /// A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        renderer.Dispose();
        ImGui.DestroyContext(context);
    }
}
