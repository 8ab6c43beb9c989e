// The immediate-mode GUI of the debug windows. Code registers drawers (AddDrawer); once a frame,
// after cameras and canvases (FramePhase.Render), one pass calls every drawer, and the widget
// calls below, valid only inside a drawer, go to the backend: Dear ImGui in the window, a
// recorder headless. The facade keeps the pass sound whatever a drawer does: windows, scroll
// views and horizontal groups left open are closed (and reported) when the drawer returns, so
// the toolkit never sees an unbalanced pass; an exception in one drawer is logged and the
// others still draw. Colours follow the usual immediate-mode trio: Color tints everything,
// BackgroundColor the backgrounds, ContentColor the text. Widgets take a style (else the skin's),
// report their tooltip while hovered, take the pass's event when they act on it, and may be
// named so that code can move the keyboard focus to them.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.DebugGui;

public static class DebugGui
{
    private enum Scope { Window, ScrollView, Horizontal }

    private static readonly List<Action> drawers = new();
    private static readonly List<Action> passList = new();
    private static readonly List<Scope> scopes = new();
    // Per open horizontal group: widgets placed so far, so each one after the first shares the line.
    private static readonly List<int> horizontalItems = new();
    private static IDebugGuiBackend backend = new RecordingDebugGui();
    private static Color tint = Color.White, background = Color.White, content = Color.White;
    private static bool initialized;
    private static DebugGuiSkin skin = new();
    private static DebugGuiEvent currentEvent = new(DebugGuiEventType.Repaint, Vector2.Zero);
    private static Vector2 lastMouse;
    private static string tooltip = "";
    // Focus: the name the next control gets, a focus asked for but not yet given, the focused
    // control's name in the last pass and in this one, and the names drawn in the last pass.
    private static string? nextName, pendingFocus, focusedNow;
    private static string focusedName = "";
    private static DebugGuiTextEditor? editorNow, editorLastPass;
    private static HashSet<string> namesDrawn = new(StringComparer.Ordinal), namesLastPass = new(StringComparer.Ordinal);

    static DebugGui() => EnsureInitialized();

    /// <summary>Where the widgets go. Headless by default; the desktop host sets the window's backend.</summary>
    public static IDebugGuiBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (InPass) throw new InvalidOperationException("The debug GUI backend cannot change during a pass.");
            backend = value;
        }
    }

    /// <summary>False skips the pass (drawers are kept).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>A pass is running: widget calls are allowed.</summary>
    public static bool InPass { get; private set; }

    /// <summary>The pointer was over a debug window in the last pass.</summary>
    public static bool WantsPointer => backend.WantsPointer;

    // The windows of the last pass (GUI pixels, rows from the top), and whether one of them was modal.
    private static readonly List<Rect> windowsNow = new(), windowsLastPass = new();
    private static bool modalNow, modalLastPass;

    /// <summary>A mouse button as the debug windows see it: held also while the press is hidden from the game.</summary>
    public static bool MouseButton(int button) => Input.DebugGuiButton(button);

    /// <summary>A press at <paramref name="screen"/> (engine pixels from the lower-left corner) lands on the debug
    /// GUI: on a window of the last pass, anywhere while a modal window was up, or where the GUI itself says it
    /// holds the pointer.</summary>
    public static bool Covers(Vector2 screen)
    {
        if (drawers.Count == 0 || !Enabled) return false;
        if (modalLastPass || backend.WantsPointer) return true;
        var gui = new Vector2(screen.X, Screen.Height - screen.Y);
        foreach (var r in windowsLastPass)
            if (gui.X >= r.X && gui.X < r.X + r.Width && gui.Y >= r.Y && gui.Y < r.Y + r.Height) return true;
        return false;
    }

    public static int DrawerCount => drawers.Count;

    public static Color Color { get => tint; set { tint = value; ApplyColors(); } }

    public static Color BackgroundColor { get => background; set { background = value; ApplyColors(); } }

    public static Color ContentColor { get => content; set { content = value; ApplyColors(); } }

    /// <summary>The styles of widgets drawn without one.</summary>
    public static DebugGuiSkin Skin { get => skin; set => skin = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>The input event of the running pass (only inside a drawer).</summary>
    public static DebugGuiEvent CurrentEvent
    {
        get
        {
            Check("CurrentEvent");
            return currentEvent;
        }
    }

    /// <summary>The tooltip of the widget under the pointer in this pass so far ("" for none); code may set it.
    /// It keeps the last pass's value between passes.</summary>
    public static string Tooltip { get => tooltip; set => tooltip = value ?? ""; }

    /// <summary>Draw the hovered widget's tooltip next to the pointer at the end of each pass (off: code shows it itself).</summary>
    public static bool ShowTooltips { get; set; }

    /// <summary>Adds a drawer to every pass (once; drawers run in the order they were added).</summary>
    public static void AddDrawer(Action drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        EnsureInitialized();
        if (!drawers.Contains(drawer)) drawers.Add(drawer);
    }

    public static bool RemoveDrawer(Action drawer) => drawers.Remove(drawer);

    /// <summary>Runs one pass now (the frame loop calls this; tests may too). Nothing happens without drawers.</summary>
    public static void RunPass()
    {
        if (!Enabled || drawers.Count == 0 || InPass) return;
        var mouse = Input.MousePosition;
        int w = Screen.Width, h = Screen.Height;
        var guiMouse = new Vector2(mouse.X, h - mouse.Y);
        // The raw buttons: a press the GUI took is hidden from the game, not from the GUI.
        var input = new DebugGuiInput(guiMouse, Input.MousePresent,
            Input.DebugGuiButton(0), Input.DebugGuiButton(1), Input.DebugGuiButton(2), Input.MouseScrollDelta,
            Time.UnscaledDeltaTime > 0f ? Time.UnscaledDeltaTime : 1f / 60f, w, h);
        backend.BeginFrame(input);
        currentEvent = DebugGuiEvent.FromInput(guiMouse, lastMouse, Input.MouseScrollDelta);
        lastMouse = guiMouse;
        tooltip = "";
        focusedNow = null;
        nextName = null;
        editorNow = null;
        namesDrawn.Clear();
        windowsNow.Clear();
        modalNow = false;
        InPass = true;
        try
        {
            tint = background = content = Color.White;
            passList.Clear();
            passList.AddRange(drawers);
            foreach (var drawer in passList)
            {
                try { drawer(); }
                catch (Exception e) { EngineLog.Exception(e, "Debug GUI drawer " + drawer.Method.Name); }
                if (scopes.Count > 0)
                {
                    EngineLog.Error($"Debug GUI drawer {drawer.Method.Name} left {scopes.Count} scope(s) open ({scopes[^1]} last); they were closed.");
                    while (scopes.Count > 0) CloseScope();
                }
                if (tint != Color.White || background != Color.White || content != Color.White)
                {
                    tint = background = content = Color.White;
                    backend.SetColors(tint, background, content);
                }
                nextName = null;
            }
            if (ShowTooltips && tooltip.Length > 0) backend.Tooltip(tooltip);
        }
        finally
        {
            InPass = false;
            // A focused control that was not drawn this pass has lost the focus.
            focusedName = focusedNow ?? "";
            editorLastPass = editorNow;
            (namesLastPass, namesDrawn) = (namesDrawn, namesLastPass);
            windowsLastPass.Clear();
            windowsLastPass.AddRange(windowsNow);
            modalLastPass = modalNow;
            backend.EndFrame();
        }
    }

    // --- windows ---

    /// <summary>A window drawn with <paramref name="body"/> (given the id); returns its rectangle in this pass.</summary>
    public static Rect Window(int id, Rect rect, string title, Action<int> body, DebugWindowFlags flags = DebugWindowFlags.None)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = BeginWindow(id, rect, title, flags);
        try { body(id); }
        finally { EndWindow(); }
        return r;
    }

    /// <summary>A window over all others that blocks their input while it is drawn.</summary>
    public static Rect ModalWindow(int id, Rect rect, string title, Action<int> body) =>
        Window(id, rect, title, body, DebugWindowFlags.Modal);

    public static Rect BeginWindow(int id, Rect rect, string title, DebugWindowFlags flags = DebugWindowFlags.None)
    {
        Check("BeginWindow");
        if (scopes.Contains(Scope.Window)) throw new InvalidOperationException("Debug windows do not nest: end the open window first.");
        if (rect.Width <= 0 || rect.Height <= 0) throw new ArgumentException($"A debug window needs a positive size, not {rect.Width} x {rect.Height}.", nameof(rect));
        var r = backend.BeginWindow(id.ToString(System.Globalization.CultureInfo.InvariantCulture), title ?? "", rect, flags);
        windowsNow.Add(r);
        modalNow |= (flags & DebugWindowFlags.Modal) != 0;
        scopes.Add(Scope.Window);
        return r;
    }

    public static void EndWindow() => End(Scope.Window, "EndWindow");

    // --- layout ---

    /// <summary>A scrolled region (zero size: the rest of the window); returns the scroll position after this pass's input.</summary>
    public static Vector2 BeginScrollView(Vector2 scroll, Vector2 size = default, bool alwaysShowHorizontal = false,
        bool alwaysShowVertical = false, Vector2 contentSize = default)
    {
        Check("BeginScrollView");
        BeforeItem();
        var s = backend.BeginScrollView("scroll" + scopes.Count, size, scroll, contentSize, alwaysShowHorizontal, alwaysShowVertical);
        scopes.Add(Scope.ScrollView);
        return s;
    }

    /// <summary>A scroll view placed at a rectangle of the window.</summary>
    public static Vector2 BeginScrollView(Rect area, Vector2 scroll, Vector2 contentSize, bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        Place(area);
        return BeginScrollView(scroll, area.Size, alwaysShowHorizontal, alwaysShowVertical, contentSize);
    }

    public static void EndScrollView() => End(Scope.ScrollView, "EndScrollView");

    /// <summary>Widgets until <see cref="EndHorizontal"/> stand side by side.</summary>
    public static void BeginHorizontal()
    {
        Check("BeginHorizontal");
        BeforeItem();
        scopes.Add(Scope.Horizontal);
        horizontalItems.Add(0);
    }

    public static void EndHorizontal() => End(Scope.Horizontal, "EndHorizontal");

    public static void Space(float pixels)
    {
        Check("Space");
        backend.Space(pixels);
    }

    // --- widgets ---

    public static bool Button(string text) => Button(text, Vector2.Zero);

    public static bool Button(string text, Vector2 size) => ButtonCore(text, "", size, null);

    public static bool Button(Rect rect, string text)
    {
        Place(rect);
        return Button(text, rect.Size);
    }

    public static bool Button(string text, DebugGuiStyle style) => ButtonCore(text, "", Vector2.Zero, Required(style));

    public static bool Button(DebugGuiContent content, DebugGuiStyle? style = null) => ButtonCore(Text(content), content.Tooltip, Vector2.Zero, style);

    public static bool Button(Rect rect, DebugGuiContent content, DebugGuiStyle? style = null)
    {
        Place(rect);
        return ButtonCore(Text(content), content.Tooltip, rect.Size, style);
    }

    public static bool Button(Rect rect, string text, DebugGuiStyle style)
    {
        Place(rect);
        return ButtonCore(text, "", rect.Size, Required(style));
    }

    public static void Label(string text) => LabelCore(null, text, "", null);

    public static void Label(Rect rect, string text) => LabelCore(rect, text, "", null);

    public static void Label(string text, DebugGuiStyle style) => LabelCore(null, text, "", Required(style));

    public static void Label(Rect rect, string text, DebugGuiStyle style) => LabelCore(rect, text, "", Required(style));

    public static void Label(DebugGuiContent content, DebugGuiStyle? style = null) => LabelCore(null, Text(content), content.Tooltip, style);

    public static void Label(Rect rect, DebugGuiContent content, DebugGuiStyle? style = null) => LabelCore(rect, Text(content), content.Tooltip, style);

    public static void Box(string text, Vector2 size) => BoxCore(text, "", size, null);

    public static void Box(Rect rect, string text)
    {
        Place(rect);
        BoxCore(text, "", rect.Size, null);
    }

    public static void Box(Rect rect, string text, DebugGuiStyle style)
    {
        Place(rect);
        BoxCore(text, "", rect.Size, Required(style));
    }

    public static void Box(Rect rect, DebugGuiContent content, DebugGuiStyle? style = null)
    {
        Place(rect);
        BoxCore(Text(content), content.Tooltip, rect.Size, style);
    }

    public static bool Toggle(bool value, string text) => ToggleCore(value, text, "", null);

    public static bool Toggle(bool value, DebugGuiContent content, DebugGuiStyle? style = null) => ToggleCore(value, Text(content), content.Tooltip, style);

    public static bool Toggle(Rect rect, bool value, DebugGuiContent content, DebugGuiStyle? style = null)
    {
        Place(rect);
        return ToggleCore(value, Text(content), content.Tooltip, style);
    }

    public static float HorizontalSlider(float value, float min, float max, string key = "slider")
    {
        Check("HorizontalSlider");
        if (!(min <= max)) throw new ArgumentException($"A slider's minimum {min} is above its maximum {max}.", nameof(min));
        value = Math.Clamp(value, min, max);
        bool free = BeginControl(skin.Slider, out var name);
        float result = value;
        try { result = backend.Slider(key, value, min, max); }
        finally { EndControl(name, "", free, result != value); }
        return free ? result : value;
    }

    /// <summary>A one-line text input named <paramref name="key"/> (unique in its window); returns the edited text.</summary>
    public static string TextField(string key, string text, bool readOnly = false) => TextField(key, text, readOnly, null);

    public static string TextField(string key, string text, bool readOnly, DebugGuiStyle? style)
    {
        Check("TextField");
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A text field needs a key.", nameof(key));
        text ??= "";
        bool free = BeginControl(style ?? skin.TextField, out var name);
        string result = text;
        try { result = backend.TextField(key, text, readOnly); }
        finally { EndControl(name, "", free, !string.Equals(result, text, StringComparison.Ordinal)); }
        if (!free) result = text;
        if (backend.TryGetTextEdit(out int cursor, out int select))
            editorNow = new DebugGuiTextEditor(name, key, result, Math.Clamp(cursor, 0, result.Length), Math.Clamp(select, 0, result.Length));
        return result;
    }

    /// <summary>A drop-down list named <paramref name="key"/>: shows the selected option (or <paramref name="placeholder"/>
    /// while <paramref name="selected"/> is -1) and returns the index picked in this pass, else the one given.</summary>
    public static int Dropdown(string key, IReadOnlyList<string> options, int selected, string placeholder = "", DebugGuiStyle? style = null) =>
        DropdownCore(key, options, selected, placeholder, Vector2.Zero, style);

    /// <summary>A drop-down placed at a rectangle of the window.</summary>
    public static int Dropdown(Rect rect, string key, IReadOnlyList<string> options, int selected, string placeholder = "", DebugGuiStyle? style = null)
    {
        Check("Dropdown");
        Validate(key, options, selected);
        Place(rect);
        return DropdownCore(key, options, selected, placeholder, rect.Size, style);
    }

    // --- focus ---

    /// <summary>The next control of this pass gets this name (for <see cref="FocusControl"/>).</summary>
    public static void SetNextControlName(string name)
    {
        Check("SetNextControlName");
        nextName = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>Gives the keyboard focus to the control of this name (a text field starts editing) as soon as it is drawn;
    /// an empty name takes the focus from every control.</summary>
    public static void FocusControl(string? name)
    {
        Check("FocusControl");
        if (string.IsNullOrEmpty(name))
        {
            pendingFocus = null;
            focusedNow = "";
            backend.ClearFocus();
            return;
        }
        pendingFocus = name;
        // A control the last pass drew counts as focused at once, so code can read the focus back in the same pass.
        if (namesLastPass.Contains(name) || namesDrawn.Contains(name)) focusedNow = name;
    }

    /// <summary>The text field being edited (drawn in this pass so far, else in the last one); none when no field is.</summary>
    public static DebugGuiTextEditor? KeyboardTextEditor => InPass ? editorNow ?? editorLastPass : editorLastPass;

    /// <summary>The editor of the text field of this control name while it is the one being edited; none otherwise
    /// (give it the focus with <see cref="FocusControl"/> and ask again in a later pass).</summary>
    public static DebugGuiTextEditor? GetTextEditor(string name)
    {
        var editor = KeyboardTextEditor;
        return editor is not null && !string.IsNullOrEmpty(name) && editor.Name == name ? editor : null;
    }

    /// <summary>The name of the control with the keyboard focus; "" when it has none or no control has it.</summary>
    public static string GetNameOfFocusedControl() => InPass ? focusedNow ?? focusedName : focusedName;

    // --- measure ---

    /// <summary>The size a label of this text takes; an empty text has no width and one line's height.</summary>
    public static Vector2 CalcSize(string text)
    {
        var size = backend.MeasureText(string.IsNullOrEmpty(text) ? "|" : text, 0f, 0f);
        return string.IsNullOrEmpty(text) ? new Vector2(0f, size.Y) : size;
    }

    public static float TextWidth(string text) => CalcSize(text).X;

    public static float TextHeight(string text) => CalcSize(text).Y;

    // --- internals ---

    private static string Text(DebugGuiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return content.Text;
    }

    private static DebugGuiStyle Required(DebugGuiStyle style) => style ?? throw new ArgumentNullException(nameof(style));

    private static bool ButtonCore(string? text, string tip, Vector2 size, DebugGuiStyle? style)
    {
        Check("Button");
        style ??= skin.Button;
        bool free = BeginControl(style, out var name);
        bool clicked = false;
        try { clicked = backend.Button(text ?? "", Fixed(style, size)); }
        finally { EndControl(name, tip, free, clicked); }
        return free && clicked;
    }

    private static void LabelCore(Rect? rect, string? text, string tip, DebugGuiStyle? style)
    {
        Check("Label");
        style ??= skin.Label;
        text ??= "";
        float wrap = 0f;
        if (rect is { } r)
        {
            // Inside a rectangle the style's padding and alignment place the text.
            wrap = style.WordWrap ? Math.Max(1f, r.Width - style.Padding.Horizontal) : 0f;
            var size = string.IsNullOrEmpty(text) ? Vector2.Zero : backend.MeasureText(text, style.FontSize, wrap);
            Place(new Rect(r.Position + style.AlignedOffset(r.Size, size), r.Size));
        }
        else if (style.WordWrap) wrap = style.FixedWidth > 0f ? style.FixedWidth - style.Padding.Horizontal : -1f;
        bool free = BeginControl(style, out var name);
        try { backend.Label(text, wrap); }
        finally { EndControl(name, tip, free, false, focusable: false); }
    }

    private static void BoxCore(string? text, string tip, Vector2 size, DebugGuiStyle? style)
    {
        Check("Box");
        style ??= skin.Box;
        text ??= "";
        var fit = style.CalcSize(text);
        var s = Fixed(style, size);
        if (s.X <= 0f) s.X = fit.X;
        if (s.Y <= 0f) s.Y = fit.Y;
        bool free = BeginControl(style, out var name);
        try { backend.Box(text, s); }
        finally { EndControl(name, tip, free, false, focusable: false); }
    }

    private static bool ToggleCore(bool value, string? text, string tip, DebugGuiStyle? style)
    {
        Check("Toggle");
        bool free = BeginControl(style ?? skin.Toggle, out var name);
        bool result = value;
        try { result = backend.Toggle(text ?? "", value); }
        finally { EndControl(name, tip, free, result != value); }
        return free ? result : value;
    }

    private static int DropdownCore(string key, IReadOnlyList<string> options, int selected, string? placeholder, Vector2 size, DebugGuiStyle? style)
    {
        Check("Dropdown");
        Validate(key, options, selected);
        style ??= skin.Dropdown;
        string preview = selected >= 0 ? options[selected] : placeholder ?? "";
        bool free = BeginControl(style, out var name);
        int result = selected;
        try { result = backend.Dropdown(key, preview, options, selected, Fixed(style, size)); }
        finally { EndControl(name, "", free, result != selected); }
        if (result < -1 || result >= options.Count)
            throw new InvalidOperationException($"The debug GUI backend picked option {result} of drop-down '{key}', which has {options.Count}.");
        return free ? result : selected;
    }

    private static void Validate(string key, IReadOnlyList<string> options, int selected)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A drop-down needs a key.", nameof(key));
        ArgumentNullException.ThrowIfNull(options);
        for (int i = 0; i < options.Count; i++)
            if (options[i] is null) throw new ArgumentException($"Option {i} of drop-down '{key}' is null.", nameof(options));
        if (selected < -1 || selected >= options.Count)
            throw new ArgumentOutOfRangeException(nameof(selected), selected, $"Drop-down '{key}' has {options.Count} option(s); -1 selects none.");
    }

    private static Vector2 Fixed(DebugGuiStyle style, Vector2 size) =>
        new(size.X > 0f ? size.X : style.FixedWidth, size.Y > 0f ? size.Y : style.FixedHeight);

    // Before a control: it takes the pending name and, when asked for, the focus; returns whether the
    // pass's event is still free for it to act on.
    private static bool BeginControl(DebugGuiStyle style, out string name)
    {
        BeforeItem();
        name = nextName ?? "";
        nextName = null;
        if (name.Length > 0)
        {
            namesDrawn.Add(name);
            if (pendingFocus == name)
            {
                pendingFocus = null;
                backend.FocusNextItem();
            }
        }
        bool free = currentEvent.Type != DebugGuiEventType.Used;
        backend.PushStyle(style);
        return free;
    }

    // After a control: its tooltip while hovered, its focus, and the event taken when the control acted on it.
    private static void EndControl(string name, string tip, bool free, bool changed, bool focusable = true)
    {
        var state = backend.LastItem;
        backend.PopStyle();
        if ((state & DebugGuiItemState.Hovered) != 0 && tip.Length > 0) tooltip = tip;
        bool focused = focusable && (state & DebugGuiItemState.Focused) != 0;
        if (focused) focusedNow = name;
        if (!free) return;
        bool pressed = (state & (DebugGuiItemState.Activated | DebugGuiItemState.Active)) != 0;
        if (currentEvent.IsMouse && currentEvent.RawType != DebugGuiEventType.ScrollWheel && (pressed || changed)) currentEvent.Use();
        else if (currentEvent.IsKey && (focused || changed)) currentEvent.Use();
    }

    private static void Check(string call)
    {
        if (!InPass) throw new InvalidOperationException($"DebugGui.{call} is only valid inside a drawer's pass (DebugGui.AddDrawer).");
    }

    private static void Place(Rect rect)
    {
        Check("placement");
        backend.SetCursor(rect.Position);
    }

    private static void BeforeItem()
    {
        if (scopes.Count == 0 || scopes[^1] != Scope.Horizontal) return;
        int i = horizontalItems.Count - 1;
        if (horizontalItems[i]++ > 0) backend.SameLine();
    }

    private static void End(Scope scope, string call)
    {
        Check(call);
        if (scopes.Count == 0 || scopes[^1] != scope)
            throw new InvalidOperationException($"DebugGui.{call} without a matching begin" + (scopes.Count > 0 ? $" (the open scope is a {scopes[^1]})." : "."));
        CloseScope();
    }

    private static void CloseScope()
    {
        var s = scopes[^1];
        scopes.RemoveAt(scopes.Count - 1);
        switch (s)
        {
            case Scope.Window: backend.EndWindow(); break;
            case Scope.ScrollView: backend.EndScrollView(); break;
            default: horizontalItems.RemoveAt(horizontalItems.Count - 1); break;
        }
    }

    private static void ApplyColors()
    {
        if (InPass) backend.SetColors(tint, background, content);
    }

    private static void EnsureInitialized()
    {
        if (initialized) return;
        initialized = true;
        // Drawn after the cameras and canvases of the frame.
        Graphics.EnsureInitialized();
        EngineLoop.AddHook(FramePhase.Render, RunPass);
        EngineLoop.AddResetAction(Reset);
    }

    private static void Reset()
    {
        drawers.Clear();
        scopes.Clear();
        horizontalItems.Clear();
        backend = new RecordingDebugGui();
        Enabled = true;
        InPass = false;
        tint = background = content = Color.White;
        skin = new DebugGuiSkin();
        currentEvent = new DebugGuiEvent(DebugGuiEventType.Repaint, Vector2.Zero);
        lastMouse = Vector2.Zero;
        tooltip = "";
        ShowTooltips = false;
        nextName = pendingFocus = focusedNow = null;
        focusedName = "";
        editorNow = editorLastPass = null;
        namesDrawn.Clear();
        namesLastPass.Clear();
    }
}
