using System;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Backend;
using Engine.DebugConsole;
using Engine.Testing;
using Xunit;
using Gui = Engine.DebugGui.DebugGui;

namespace Yamzo.Desktop.Tests.DebugGui;

/// <summary>The debug GUI on Dear ImGui in a real window: what it draws lands where the window is, and the console opens and runs a command.</summary>
[Collection(InProcessEngine.Name)]
public class ImGuiWindowTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnv(string name, string value, int overwrite);

    private static void InWindow(Action<EngineTestHost, RaylibWindow> test)
    {
        using var display = new XvfbSession(640, 480);
        SetNativeEnv("DISPLAY", display.DisplayName, 1);
        using var host = new EngineTestHost();
        using var window = new RaylibWindow("imgui test", 320, 240, resizable: false);
        Graphics.Device = new RaylibGraphicsDevice(window);
        using var gui = new ImGuiDebugGui(window);
        Gui.Backend = gui;
        try { test(host, window); }
        finally
        {
            Gui.Backend = new Engine.DebugGui.RecordingDebugGui();
            Graphics.Device = new NullGraphicsDevice();
        }
    }

    private static byte[] Frame(EngineTestHost host, RaylibWindow window)
    {
        window.BeginFrame();
        host.Step();
        var pixels = Graphics.Device.ReadScreenPixels();
        window.EndFrame();
        return pixels;
    }

    // Rows from the top, as GUI positions are given.
    private static Color32 At(byte[] px, int x, int yFromTop, int w = 320, int h = 240)
    {
        int i = ((h - 1 - yFromTop) * w + x) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [WindowFact]
    public void AWindowIsDrawnWhereItsRectangleSaysAndNowhereElse()
    {
        InWindow((host, window) =>
        {
            var empty = Frame(host, window);
            Gui.AddDrawer(() =>
            {
                Gui.BackgroundColor = new Color(1f, 0.2f, 0.2f, 1f);
                Gui.Window(1, new Rect(40, 30, 150, 100), "Debug", _ =>
                {
                    Gui.Label("hello");
                    Gui.Button("A button");
                });
            });
            var drawn = Frame(host, window);
            Assert.Equal(At(empty, 100, 100), At(empty, 20, 20));
            int changedInside = 0, changedOutside = 0;
            for (int y = 0; y < 240; y += 4)
            for (int x = 0; x < 320; x += 4)
            {
                bool inside = x >= 40 && x < 190 && y >= 30 && y < 130;
                bool changed = !At(drawn, x, y).Equals(At(empty, x, y));
                if (changed && inside) changedInside++;
                if (changed && !inside) changedOutside++;
            }
            Assert.True(changedInside > 600, $"only {changedInside} sampled pixels changed inside the window");
            Assert.Equal(0, changedOutside);
            // The window's body is tinted by the background colour: red dominates there.
            var body = At(drawn, 180, 120);
            Assert.True(body.R > body.G && body.R > body.B, $"body pixel {body}");
        });
    }

    [WindowFact]
    public void TheConsoleOpensWithF1AndRunsACommandClickedWithTheMouse()
    {
        InWindow((host, window) =>
        {
            Application.IsDebugBuild = true;
            int runs = 0;
            ConsoleWindow.Register("Ping", "counts", _ => runs++);
            ConsoleWindow.KeepOpen = true;
            Frame(host, window);
            host.PressKey(KeyCode.F1);
            Frame(host, window);
            Assert.True(ConsoleWindow.IsOpen);
            Frame(host, window);
            // The console's window starts at (20, 20): its title bar, the toolbar (Log, Keep open, Close) and the
            // title row take about 65 pixels; below them the list. Click down the list column until "Ping" runs
            // (presses on labels and empty space do nothing: the pointer does not move, so no drag either).
            for (int y = 70; y < 200 && runs == 0; y += 4)
            {
                var p = new Vector2(45, 240 - y);
                host.Script.Hold(p, host.NextFrame, 3);
                for (int i = 0; i < 4; i++) Frame(host, window);
            }
            Assert.Equal(1, runs);
            Assert.True(ConsoleWindow.IsOpen);
        });
    }
}
