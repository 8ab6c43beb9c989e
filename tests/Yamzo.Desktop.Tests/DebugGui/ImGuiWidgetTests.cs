/*
 * Drives the debug GUI's widgets through its Dear ImGui backend in a real window on a virtual X
 * display, with scripted pointer input. Each test hands a body to InWindow, which builds the
 * display, host, window, graphics device and GUI in that order and passes in the host and a frame
 * function. The body registers a drawer that copies widget results into captured locals, then runs
 * frames and asserts on those locals. The GUI backend and graphics device are static state, so
 * InWindow replaces both when a body ends, even if it fails.
 */
using System;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Backend;
using Engine.DebugGui;
using Engine.Testing;
using Xunit;
using Gui = Engine.DebugGui.DebugGui;

namespace Yamzo.Desktop.Tests.DebugGui;

/// <summary>Events, tooltips, focus, styles and the drop-down on Dear ImGui in a real window.</summary>
[Collection(InProcessEngine.Name)]
public class ImGuiWidgetTests
{
    /// <summary>
    /// Sets the variable in the process's native environment, because on Unix .NET's
    /// Environment.SetEnvironmentVariable does not change what native libraries read through
    /// getenv.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnv(string name, string value, int overwrite);

    private const int W = 320, H = 240;

    private static void InWindow(Action<EngineTestHost, Action> test)
    {
        using var display = new XvfbSession(640, 480);
        // Must come before the window is created, since the native windowing code reads DISPLAY
        // when it connects.
        SetNativeEnv("DISPLAY", display.DisplayName, 1);
        using var host = new EngineTestHost();
        using var window = new RaylibWindow("imgui widgets", W, H, resizable: false);
        Graphics.Device = new RaylibGraphicsDevice(window);
        using var gui = new ImGuiDebugGui(window);
        Gui.Backend = gui;
        // The engine step runs between BeginFrame and EndFrame so that what the drawers emit lands
        // in the open frame.
        void Frame()
        {
            window.BeginFrame();
            host.Step();
            window.EndFrame();
        }
        try { test(host, Frame); }
        finally
        {
            // This runs before the using variables are disposed, so neither static still points at
            // the GUI or window once they are gone.
            Gui.Backend = new RecordingDebugGui();
            Graphics.Device = new NullGraphicsDevice();
        }
    }

    // GUI positions are from the top-left; the engine's pointer from the bottom-left.
    private static Vector2 Screen(float x, float yFromTop) => new(x, H - yFromTop);

    [WindowFact]
    public void AButtonShowsItsTooltipWhileHoveredAndTakesThePressFromTheCodeAfterIt()
    {
        InWindow((host, frame) =>
        {
            string tooltip = "";
            var after = DebugGuiEventType.Layout;
            var pressAfter = DebugGuiEventType.Layout;
            Gui.AddDrawer(() => Gui.Window(1, new Rect(20, 20, 200, 150), "w", _ =>
            {
                Gui.Button(new Rect(10, 40, 100, 24), new DebugGuiContent("Save", "writes the file"));
                tooltip = Gui.Tooltip;
                after = Gui.CurrentEvent.Type;
                // Keeps the event type only from a pass whose raw type is a press; later passes
                // leave it alone, so it can be asserted frames afterwards.
                if (Gui.CurrentEvent.RawType == DebugGuiEventType.MouseDown) pressAfter = after;
            }));
            frame();
            Assert.Equal("", tooltip);
            // The button spans (30, 60) to (130, 84) on the screen.
            host.Script.Hold(Screen(80, 72), host.NextFrame, 4);
            for (int i = 0; i < 3; i++) frame();
            Assert.Equal("writes the file", tooltip);
            Assert.Equal(DebugGuiEventType.Used, pressAfter);
            for (int i = 0; i < 4; i++) frame();
            // A press on the window's empty part is left for the code after the controls.
            pressAfter = DebugGuiEventType.Layout;
            host.Script.Hold(Screen(180, 150), host.NextFrame, 1);
            for (int i = 0; i < 3; i++) frame();
            Assert.Equal(DebugGuiEventType.MouseDown, pressAfter);
        });
    }

    [WindowFact]
    public void FocusControlStartsEditingTheNamedFieldAndAnEmptyNameEndsIt()
    {
        InWindow((host, frame) =>
        {
            // Null means no request, while an empty string is a real request that clears the
            // focus.
            string? ask = null;
            string typed = "";
            Gui.AddDrawer(() => Gui.Window(1, new Rect(10, 10, 250, 150), "w", _ =>
            {
                // Cleared once used, so focus is requested in one pass and not forced again on
                // later ones.
                if (ask is not null) { Gui.FocusControl(ask); ask = null; }
                Gui.SetNextControlName("first");
                Gui.TextField("a", "");
                Gui.SetNextControlName("second");
                typed = Gui.TextField("b", typed.Length == 0 ? "hello" : typed);
            }));
            frame();
            Assert.Equal("", Gui.GetNameOfFocusedControl());
            ask = "second";
            for (int i = 0; i < 3; i++) frame();
            Assert.Equal("second", Gui.GetNameOfFocusedControl());
            var editor = Gui.GetTextEditor("second");
            Assert.NotNull(editor);
            // The editor is looked up by control name but its Key is the field's label "b"; cursor
            // 5 is the end of "hello".
            Assert.Equal(("b", "hello", 5), (editor!.Key, editor.Text, editor.CursorIndex));
            Assert.Null(Gui.GetTextEditor("first"));
            ask = "";
            for (int i = 0; i < 3; i++) frame();
            Assert.Equal("", Gui.GetNameOfFocusedControl());
            Assert.Null(Gui.KeyboardTextEditor);
        });
    }

    [WindowFact]
    public void AStylesFontSizeScalesItsTextAndADropdownPicksTheClickedOption()
    {
        InWindow((host, frame) =>
        {
            int selected = -1;
            var big = new DebugGuiStyle("big") { FontSize = 26 };
            Vector2 plain = default, large = default;
            Gui.AddDrawer(() => Gui.Window(1, new Rect(10, 10, 300, 220), "w", _ =>
            {
                plain = Gui.Skin.Label.CalcSize("Hello");
                large = big.CalcSize("Hello");
                Gui.Label("Hello", big);
                selected = Gui.Dropdown(new Rect(10, 60, 200, 28), "food", new[] { "apple", "bread", "cheese" }, selected, "Select an item...");
            }));
            frame();
            Assert.InRange(large.Y / plain.Y, 1.8f, 2.2f);
            Assert.InRange(large.X / plain.X, 1.8f, 2.2f);
            // The drop-down spans (20, 70) to (220, 98); its list opens right below, one line an option.
            host.Script.Hold(Screen(100, 84), host.NextFrame, 1);
            for (int i = 0; i < 4; i++) frame();
            // The first click only opens the list, so the selection is still -1.
            Assert.Equal(-1, selected);
            float line = Gui.CalcSize("x").Y + 4f;
            // The list starts about 4 below the drop-down's bottom edge at 98; 1.5 lines further
            // down is the middle of the second row, "bread", index 1.
            host.Script.Hold(Screen(60, 98 + 4 + line * 1.5f), host.NextFrame, 1);
            for (int i = 0; i < 4; i++) frame();
            Assert.Equal(1, selected);
        });
    }
}
