/*
 * Opens a debug GUI window inside the test process and checks, by comparing frames, that it is
 * drawn at its scaled rectangle and follows a drag. The baseline frame is taken before the
 * window's drawer is registered, so Changed can attribute differing pixels to that window and
 * count them inside and outside the expected rectangle. The test replaces process-wide state
 * (DISPLAY, the graphics device and the GUI backend), so it belongs to the in-process engine
 * collection and installs inert backends when it ends.
 */
using System;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Backend;
using Engine.Testing;
using Tiko.ToolKit.Utilities.Gui.Utilities;
using Xunit;
using Gui = Engine.DebugGui.DebugGui;

namespace Yamzo.Desktop.Tests.Widgets;

/// <summary>A debug window on Dear ImGui in a real window: drawn where its rectangle says, and moved by a drag of a free spot.</summary>
[Collection(InProcessEngine.Name)]
public class GuiWindowWindowTests
{
    private const int W = 320, H = 240;

    /// <summary>
    /// Goes straight to libc because on Unix Environment.SetEnvironmentVariable does not alter the
    /// environment that native code reads.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnv(string name, string value, int overwrite);

    private static Color32 At(byte[] px, int x, int yFromTop)
    {
        // The buffer's rows run from the bottom, four bytes a pixel, so row 0 from the top is row
        // 239 of the buffer.
        int i = ((H - 1 - yFromTop) * W + x) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Sampled pixels that differ from the empty frame, inside and outside a rectangle (GUI pixels from the top).</summary>
    private static (int Inside, int Outside) Changed(byte[] empty, byte[] drawn, Rect r)
    {
        // Every fourth pixel both ways is sampled: 80 x 60 = 4800 samples a frame.
        int inside = 0, outside = 0;
        for (int y = 0; y < H; y += 4)
        for (int x = 0; x < W; x += 4)
        {
            if (At(drawn, x, y).Equals(At(empty, x, y))) continue;
            // Two pixels of slack on each side keep edge smoothing from counting as outside.
            bool within = x >= r.XMin - 2 && x < r.XMax + 2 && y >= r.YMin - 2 && y < r.YMax + 2;
            if (within) inside++;
            else outside++;
        }
        return (inside, outside);
    }

    [WindowFact]
    public void AWindowIsDrawnAtItsScaledRectangleAndADragMovesIt()
    {
        using var display = new XvfbSession(640, 480);
        // Must come before the window is created, since the display is looked up when it opens.
        SetNativeEnv("DISPLAY", display.DisplayName, 1);
        using var host = new EngineTestHost();
        using var window = new RaylibWindow("gui window test", W, H, resizable: false);
        Graphics.Device = new RaylibGraphicsDevice(window);
        using var gui = new ImGuiDebugGui(window);
        Gui.Backend = gui;
        var debug = new GuiWindow(_ => Gui.Label("body"), null) { title = "Debug", windowRect = new Rect(20f, 20f, 150f, 120f) };
        try
        {
            var empty = WindowWorld.ScreenFrame(host, window);
            debug.Show();
            Gui.AddDrawer(debug.Draw);
            WindowWorld.ScreenFrame(host, window);
            float s = GuiWindow.ScaleFactor;
            // The window's rectangle is in unscaled GUI units, while the frames are in pixels,
            // hence the factor on position and size alike.
            var placed = new Rect(20f * s, 20f * s, 150f * s, 120f * s);
            var (inside, outside) = Changed(empty, WindowWorld.ScreenFrame(host, window), placed);
            // At a scale of 1 the rectangle holds 38 x 31 = 1178 samples, so 300 asks for roughly
            // a quarter of them.
            Assert.True(inside > 300, $"only {inside} sampled pixels changed inside {placed}");
            Assert.Equal(0, outside);

            // Drag from a free spot of the body by 60 x 40 pixels.
            var from = new Vector2(placed.X + placed.Width * 0.5f, H - (placed.Y + placed.Height * 0.6f));
            // The script's y runs upwards, so -40 drags down, and the window's y, counted from the
            // top, grows.
            host.Script.Drag(from, from + new Vector2(60f, -40f), host.NextFrame, 8);
            for (int i = 0; i < 12; i++) WindowWorld.ScreenFrame(host, window);
            // The drag is in pixels and the rectangle in GUI units: at a scale of 2, X would go
            // from 20 to 50. Zero decimals compares whole units.
            Assert.Equal(20f + 60f / s, debug.windowRect.X, 0);
            Assert.Equal(20f + 40f / s, debug.windowRect.Y, 0);
            var moved = new Rect(debug.windowRect.X * s, debug.windowRect.Y * s, placed.Width, placed.Height);
            (inside, outside) = Changed(empty, WindowWorld.ScreenFrame(host, window), moved);
            Assert.True(inside > 300, $"only {inside} sampled pixels changed inside {moved}");
            // Also shows that the old place was cleared, since leftovers there would differ from
            // the empty frame.
            Assert.Equal(0, outside);
        }
        finally
        {
            Gui.RemoveDrawer(debug.Draw);
            // Runs before the using variables are disposed, so the static references no longer
            // point at the GUI and device when those go.
            Gui.Backend = new Engine.DebugGui.RecordingDebugGui();
            Graphics.Device = new NullGraphicsDevice();
        }
    }
}
