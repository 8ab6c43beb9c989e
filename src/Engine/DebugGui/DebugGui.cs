// The immediate-mode GUI of the debug windows. Code registers drawers (AddDrawer); once a frame,
// after cameras and canvases (FramePhase.Render), one pass calls every drawer, and the widget
// calls below, valid only inside a drawer, go to the backend: Dear ImGui in the window, a
// recorder headless. The facade keeps the pass sound whatever a drawer does: windows, scroll
// views and horizontal groups left open are closed (and reported) when the drawer returns, so
// the toolkit never sees an unbalanced pass; an exception in one drawer is logged and the
// others still draw. Colours follow the usual immediate-mode trio: Color tints everything,
// BackgroundColor the backgrounds, ContentColor the text.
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

    public static int DrawerCount => drawers.Count;

    public static Color Color { get => tint; set { tint = value; ApplyColors(); } }

    public static Color BackgroundColor { get => background; set { background = value; ApplyColors(); } }

    public static Color ContentColor { get => content; set { content = value; ApplyColors(); } }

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
        var input = new DebugGuiInput(new Vector2(mouse.X, h - mouse.Y), Input.MousePresent,
            Input.GetMouseButton(0), Input.GetMouseButton(1), Input.GetMouseButton(2), Input.MouseScrollDelta,
            Time.UnscaledDeltaTime > 0f ? Time.UnscaledDeltaTime : 1f / 60f, w, h);
        backend.BeginFrame(input);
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
            }
        }
        finally
        {
            InPass = false;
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

    public static bool Button(string text, Vector2 size)
    {
        Check("Button");
        BeforeItem();
        return backend.Button(text ?? "", size);
    }

    public static bool Button(Rect rect, string text)
    {
        Place(rect);
        return Button(text, rect.Size);
    }

    public static void Label(string text)
    {
        Check("Label");
        BeforeItem();
        backend.Label(text ?? "");
    }

    public static void Label(Rect rect, string text)
    {
        Place(rect);
        Label(text);
    }

    public static void Box(string text, Vector2 size)
    {
        Check("Box");
        BeforeItem();
        backend.Box(text ?? "", size);
    }

    public static void Box(Rect rect, string text)
    {
        Place(rect);
        Box(text, rect.Size);
    }

    public static bool Toggle(bool value, string text)
    {
        Check("Toggle");
        BeforeItem();
        return backend.Toggle(text ?? "", value);
    }

    public static float HorizontalSlider(float value, float min, float max, string key = "slider")
    {
        Check("HorizontalSlider");
        if (!(min <= max)) throw new ArgumentException($"A slider's minimum {min} is above its maximum {max}.", nameof(min));
        BeforeItem();
        return backend.Slider(key, Math.Clamp(value, min, max), min, max);
    }

    /// <summary>A one-line text input named <paramref name="key"/> (unique in its window); returns the edited text.</summary>
    public static string TextField(string key, string text, bool readOnly = false)
    {
        Check("TextField");
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A text field needs a key.", nameof(key));
        BeforeItem();
        return backend.TextField(key, text ?? "", readOnly);
    }

    // --- measure ---

    /// <summary>The size a label of this text takes; an empty text has no width and one line's height.</summary>
    public static Vector2 CalcSize(string text)
    {
        var size = backend.MeasureText(string.IsNullOrEmpty(text) ? "|" : text);
        return string.IsNullOrEmpty(text) ? new Vector2(0f, size.Y) : size;
    }

    public static float TextWidth(string text) => CalcSize(text).X;

    public static float TextHeight(string text) => CalcSize(text).Y;

    // --- internals ---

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
    }
}
