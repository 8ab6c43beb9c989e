// The debug GUI on Dear ImGui (ImGui.NET). Pointer input comes from the engine's Input (so
// scripted input reaches it too), typed characters from the window. Each widget gets an ID
// from its place in its window, so equal captions never collide. Colours are applied by
// rewriting the style's colours from a saved copy, which ImGui reads as each widget is built.
// Drawing is ImGuiRenderer's, after the frame's cameras and canvases.
using System;
using System.Numerics;
using ImGuiNET;
using Raylib_cs;

namespace Engine.Backend;

public sealed class ImGuiDebugGui : IDisposable, Engine.DebugGui.IDebugGuiBackend
{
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
    private readonly Vector4[] baseColors = new Vector4[(int)ImGuiCol.COUNT];
    private bool inFrame, disposed;
    private int itemId;
    private bool wantsPointer;

    /// <summary>Makes the GUI for the open window (the font atlas goes to the GPU at once).</summary>
    public unsafe ImGuiDebugGui(RaylibWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (!window.IsOpen) throw new InvalidOperationException("The window is closed.");
        context = ImGui.CreateContext();
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        // No layout file: debug windows start where the code puts them.
        io.NativePtr->IniFilename = null;
        io.NativePtr->LogFilename = null;
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        for (int i = 0; i < baseColors.Length; i++) baseColors[i] = style.Colors[i];
        renderer = new ImGuiRenderer();
        renderer.CreateFontTexture();
        // One empty frame so that text can be measured before the first pass.
        io.DisplaySize = new Vector2(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        io.DeltaTime = 1f / 60f;
        ImGui.NewFrame();
        ImGui.EndFrame();
    }

    public bool WantsPointer => wantsPointer;

    public void BeginFrame(in Engine.DebugGui.DebugGuiInput input)
    {
        ThrowIfDisposed();
        if (inFrame) throw new InvalidOperationException("A debug GUI pass is already open.");
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Math.Max(1, input.ScreenWidth), Math.Max(1, input.ScreenHeight));
        io.DeltaTime = input.DeltaTime > 0f ? input.DeltaTime : 1f / 60f;
        if (input.MousePresent) io.AddMousePosEvent(input.MousePosition.X, input.MousePosition.Y);
        else io.AddMousePosEvent(-float.MaxValue, -float.MaxValue);
        io.AddMouseButtonEvent(0, input.LeftButton);
        io.AddMouseButtonEvent(1, input.RightButton);
        io.AddMouseButtonEvent(2, input.MiddleButton);
        if (input.Scroll != Vector2.Zero) io.AddMouseWheelEvent(input.Scroll.X, input.Scroll.Y);
        foreach (var (key, imgui) in keys)
        {
            if (Input.GetKeyDown(key)) io.AddKeyEvent(imgui, true);
            else if (Input.GetKeyUp(key)) io.AddKeyEvent(imgui, false);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) io.AddInputCharacter((uint)c);
        ImGui.NewFrame();
        inFrame = true;
        itemId = 0;
    }

    public void EndFrame()
    {
        if (!inFrame) throw new InvalidOperationException("No debug GUI pass is open.");
        inFrame = false;
        ImGui.Render();
        wantsPointer = ImGui.GetIO().WantCaptureMouse;
        renderer.Draw(ImGui.GetDrawData());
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
        var cond = movable ? ImGuiCond.Appearing : ImGuiCond.Always;
        ImGui.SetNextWindowPos(rect.Position, cond);
        ImGui.SetNextWindowSize(rect.Size, cond);
        ImGui.Begin(title + "###" + key, window);
        itemId = 0;
        return new Rect(ImGui.GetWindowPos(), ImGui.GetWindowSize());
    }

    public void EndWindow() => ImGui.End();

    public Vector2 BeginScrollView(string key, Vector2 size, Vector2 scroll, Vector2 contentSize, bool alwaysHorizontal, bool alwaysVertical)
    {
        var flags = ImGuiWindowFlags.None;
        if (alwaysHorizontal) flags |= ImGuiWindowFlags.AlwaysHorizontalScrollbar;
        if (alwaysVertical) flags |= ImGuiWindowFlags.AlwaysVerticalScrollbar;
        if (contentSize.X > 0f || contentSize.Y > 0f)
        {
            ImGui.SetNextWindowContentSize(contentSize);
            flags |= ImGuiWindowFlags.HorizontalScrollbar;
        }
        ImGui.PushID(++itemId);
        ImGui.BeginChild(key, size, false, flags);
        // The caller's position wins when it moved it; otherwise ImGui's own scrolling stands.
        if (MathF.Abs(ImGui.GetScrollX() - scroll.X) > 0.5f && scroll.X >= 0f) ImGui.SetScrollX(scroll.X);
        if (MathF.Abs(ImGui.GetScrollY() - scroll.Y) > 0.5f && scroll.Y >= 0f) ImGui.SetScrollY(scroll.Y);
        return new Vector2(ImGui.GetScrollX(), ImGui.GetScrollY());
    }

    public void EndScrollView()
    {
        ImGui.EndChild();
        ImGui.PopID();
    }

    public void SetCursor(Vector2 position) => ImGui.SetCursorPos(position);

    public void SameLine() => ImGui.SameLine();

    public void Space(float pixels) => ImGui.Dummy(new Vector2(0f, pixels));

    public bool Button(string text, Vector2 size)
    {
        ImGui.PushID(++itemId);
        bool clicked = ImGui.Button(text, size);
        ImGui.PopID();
        return clicked;
    }

    public void Label(string text) => ImGui.TextUnformatted(text);

    public void Box(string text, Vector2 size)
    {
        var textSize = ImGui.CalcTextSize(text);
        if (size.X <= 0f) size.X = textSize.X + 8f;
        if (size.Y <= 0f) size.Y = textSize.Y + 8f;
        var min = ImGui.GetCursorScreenPos();
        var max = min + size;
        var list = ImGui.GetWindowDrawList();
        list.AddRectFilled(min, max, ImGui.GetColorU32(ImGuiCol.FrameBg));
        list.AddRect(min, max, ImGui.GetColorU32(ImGuiCol.Border));
        list.AddText(min + (size - textSize) * 0.5f, ImGui.GetColorU32(ImGuiCol.Text), text);
        ImGui.Dummy(size);
    }

    public bool Toggle(string text, bool value)
    {
        ImGui.PushID(++itemId);
        ImGui.Checkbox(text, ref value);
        ImGui.PopID();
        return value;
    }

    public float Slider(string key, float value, float min, float max)
    {
        ImGui.PushID(++itemId);
        ImGui.SliderFloat("##" + key, ref value, min, max);
        ImGui.PopID();
        return value;
    }

    public string TextField(string key, string text, bool readOnly)
    {
        ImGui.PushID(++itemId);
        var flags = readOnly ? ImGuiInputTextFlags.ReadOnly : ImGuiInputTextFlags.None;
        ImGui.InputText("##" + key, ref text, (uint)Math.Max(256, text.Length * 2 + 64), flags);
        ImGui.PopID();
        return text;
    }

    public Vector2 MeasureText(string text)
    {
        ImGui.SetCurrentContext(context);
        return ImGui.CalcTextSize(text);
    }

    public void SetColors(Color tint, Color background, Color content)
    {
        var style = ImGui.GetStyle();
        for (int i = 0; i < baseColors.Length; i++)
        {
            var c = baseColors[i];
            var col = (ImGuiCol)i;
            var k = col is ImGuiCol.Text or ImGuiCol.TextDisabled ? content : IsBackground(col) ? background : Color.White;
            style.Colors[i] = new Vector4(c.X * k.R * tint.R, c.Y * k.G * tint.G, c.Z * k.B * tint.B, c.W * k.A * tint.A);
        }
    }

    private static bool IsBackground(ImGuiCol c) => c is ImGuiCol.Button or ImGuiCol.ButtonHovered or ImGuiCol.ButtonActive
        or ImGuiCol.FrameBg or ImGuiCol.FrameBgHovered or ImGuiCol.FrameBgActive or ImGuiCol.WindowBg or ImGuiCol.ChildBg
        or ImGuiCol.PopupBg or ImGuiCol.TitleBg or ImGuiCol.TitleBgActive or ImGuiCol.Header or ImGuiCol.HeaderHovered
        or ImGuiCol.HeaderActive or ImGuiCol.CheckMark or ImGuiCol.SliderGrab or ImGuiCol.SliderGrabActive;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        renderer.Dispose();
        ImGui.DestroyContext(context);
    }
}
