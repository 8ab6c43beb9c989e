/*
 * Drives the in-game debug windows through a recording GUI backend that keeps the draw calls and
 * accepts clicks by label. The constructor sets the device and backend, adds the component and
 * runs one frame, so the windows exist before a test touches them. Some tests call the component
 * directly for taps, log capture and filtering; the last one goes from the main window to the logs
 * and the info box by clicks alone. Backend, window scale and captured logs are static, so they
 * are reset between uses.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.DebugGui;
using Engine.Testing;
using Tiko.ToolKit.Utilities.Gui.Utilities;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

public sealed class DebugGUITests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly RecordingDebugGui gui = new();
    private readonly DebugGUI debug;

    public DebugGUITests()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        DebugGui.Backend = gui;
        debug = host.Add<DebugGUI>("Debug GUI");
        host.Step();
    }

    public void Dispose()
    {
        DebugGui.Backend = new RecordingDebugGui();
        GuiWindow.ScaleExponent = 0f;
        host.Dispose();
    }

    private bool Drawn(string kind, string text) => gui.Calls.Any(c => c.Kind == kind && c.Text == text);

    [Theory]
    [InlineData(100f, 0.5f, true)]
    [InlineData(30f, 0.5f, false)] // the second tap is not far enough from the first
    [InlineData(100f, 1.5f, false)] // the third tap comes too late: it starts again
    public void ThreeTapsOpenTheMainWindow(float secondX, float gap, bool opens)
    {
        Assert.False(debug.wndMain!.is_visible);
        // The tap times are passed in, so no real clock is involved. The second tap must land well
        // away from the first, 100 passing and 30 not, and the third comes back near the start; a
        // gap of 0.5 is in time and 1.5 is too late.
        debug.Tap(new Vector2(0f, 0f), 10f);
        debug.Tap(new Vector2(secondX, 0f), 10.5f);
        debug.Tap(new Vector2(5f, 5f), 10.5f + gap);
        Assert.Equal(opens, debug.wndMain.is_visible);
    }

    [Fact]
    public void CapturedLogKeepsTheTagOnceAndSkipsMessagesWhileLoggingIsOff()
    {
        // The log list is shared by all instances, so entries left by earlier tests must go before
        // the exact comparison.
        DebugGUI.logs.Clear();
        DebugGUI.LogTag = "net";
        EngineLog.Warning("first");
        EngineLog.Warning("second");
        // This tag is set but the next message is not captured, so no entry carries "lost", and
        // the tag must still be empty at the end.
        DebugGUI.LogTag = "lost";
        DebugGUI.LoggingEnabled = false;
        EngineLog.Warning("not captured");
        DebugGUI.LoggingEnabled = true;
        DebugGUI.NinjaLog("quiet");
        Assert.Equal(new[] { ("first", "net"), ("second", "") }, DebugGUI.logs.Select(l => (l.logString, l.tag)));
        Assert.Equal("", DebugGUI.LogTag);
    }

    [Theory]
    [InlineData(LogType.Error, "", false)]
    [InlineData(LogType.Assert, "", false)]
    [InlineData(LogType.Exception, "", false)]
    [InlineData(LogType.Warning, "ui", true)]
    [InlineData(LogType.Warning, "", false)]
    [InlineData(LogType.Log, "ui", true)]
    [InlineData(LogType.Log, "net", false)]
    public void HidingErrorsHidesEveryErrorKindAndTheTagFilterKeepsItsTag(LogType type, string tag, bool visible)
    {
        debug.hide_Errors = true;
        debug.filterTag = "ui";
        var entry = new DebugGUI.Log { logString = "x", logType = type, tag = tag };
        Assert.Equal(visible, debug.IsVisible(entry));
        // With the tag filter off only the error rule remains, so the plain "net" log that was
        // hidden a moment ago now shows.
        debug.use_tag_filter = false;
        Assert.Equal(type is LogType.Warning or LogType.Log, debug.IsVisible(entry));
    }

    [Fact]
    public void MainWindowPausesScalesAndOpensTheLogsWhoseLineShowsTheInfoBox()
    {
        debug.InitWindows(true);
        host.Step();
        Assert.True(Drawn("Button", "Pause"));
        gui.Click("Pause");
        gui.Click(">");
        // A window can react to a click only when it is drawn, so the effects are read after
        // further frames.
        host.Step(2);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0.125f, DebugGUI.gui_scale_factor);
        Assert.True(Drawn("Button", "Resume"));
        gui.Click("Resume");
        host.Step(2);
        Assert.Equal(1f, Time.TimeScale);

        DebugGUI.logs.Clear();
        EngineLog.Error("broken plate");
        gui.Click("Logs");
        host.Step(2);
        Assert.True(debug.wndLogs!.is_visible);
        Assert.True(Drawn("Button", "broken plate"));
        gui.Click("broken plate");
        host.Step(2);
        Assert.True(debug.wndInfobox!.is_visible);
        // The info box is itself drawn as one clickable text, the message followed by a blank line
        // and details, and clicking it closes the box.
        var info = gui.Calls.Single(c => c.Text.StartsWith("broken plate\n\n", StringComparison.Ordinal));
        gui.Click(info.Text);
        host.Step(2);
        Assert.False(debug.wndInfobox.is_visible);

        gui.Click("!");
        host.Step(2);
        Assert.True(debug.hide_Errors);
        // The row was drawn in earlier frames, so this holds only because Calls does not keep
        // them.
        Assert.False(Drawn("Button", "broken plate"));
    }
}
