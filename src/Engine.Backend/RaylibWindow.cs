// The program's one window, on Raylib: open, frame begin/end (end = buffer swap), frame
// rate cap, close request, focus. Raylib is started quietly (warnings and errors only) and
// its audio is never touched here. Escape does not close the window: the game uses the key.
using System;
using Raylib_cs;

namespace Engine.Backend;

public sealed class RaylibWindow : IDisposable
{
    private static RaylibWindow? open;
    private int targetFps;
    private bool closed;

    /// <summary>Opens the window; only one can be open at a time.</summary>
    public RaylibWindow(string title, int width, int height, bool resizable = true)
    {
        ArgumentNullException.ThrowIfNull(title);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A window of {width}x{height} pixels is not possible.");
        if (open is not null) throw new InvalidOperationException("A window is already open.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (resizable) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"Could not open a {width}x{height} window (is there a display? DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "unset"}).");
        Raylib.SetExitKey(KeyboardKey.Null);
        open = this;
        TargetFps = 60;
    }

    /// <summary>Frames per second the window waits for in EndFrame; 0 for no cap.</summary>
    public int TargetFps
    {
        get => targetFps;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The frame rate cap cannot be negative.");
            targetFps = value;
            Raylib.SetTargetFPS(value);
        }
    }

    public bool IsOpen => !closed;

    /// <summary>The user asked to close the window (close button or window manager).</summary>
    public bool ShouldClose => !closed && Raylib.WindowShouldClose();

    public bool IsFocused => !closed && Raylib.IsWindowFocused();

    /// <summary>Drawable size in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    /// <summary>Seconds the last frame took, as the window measured it.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public void SetTitle(string title) => Raylib.SetWindowTitle(title);

    /// <summary>Opens the frame's drawing; also polls the window's events from the last swap.</summary>
    public void BeginFrame()
    {
        CheckOpen();
        Raylib.BeginDrawing();
    }

    /// <summary>Presents the frame (buffer swap) and waits for the frame rate cap.</summary>
    public void EndFrame()
    {
        CheckOpen();
        Raylib.EndDrawing();
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        Raylib.CloseWindow();
        if (open == this) open = null;
    }

    public void Dispose() => Close();

    private void CheckOpen()
    {
        if (closed) throw new InvalidOperationException("The window is closed.");
    }
}
