/*
 * Checks the static Screen in two modes: without a Display it answers from the graphics device and
 * resizes it, and with an IDisplay it passes resolution questions and requests on to that. The
 * constructor installs an 800 x 600 null device and a settings path before each test, and the
 * expected numbers rest on that size. Settings on Screen are static state; two tests check that
 * EngineState.Reset puts back the sleep timeout and the Display.
 */
using System;
using System.Collections.Generic;
using Engine.External;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ScreenTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(800, 600);

    public ScreenTests()
    {
        Graphics.Device = device;
        // Points into the host's data folder, at a file that nothing here writes, so that the
        // machine's own settings do not narrow the safe area.
        DesktopSettings.FilePath = System.IO.Path.Combine(host.DataDir, "no-desktop.yaml");
    }

    public void Dispose() => host.Dispose();

    /// <summary>A window backend that records what it is asked.</summary>
    private sealed class FakeDisplay : IDisplay
    {
        /// <summary>
        /// A test can empty this list to play a backend that offers no modes; Resolutions hands out
        /// the same list.
        /// </summary>
        public List<Resolution> Modes { get; } = new();
        public Resolution Current { get; set; } = new(2560, 1440, 144);
        public List<string> Calls { get; } = new();
        public IReadOnlyList<Resolution> Resolutions => Modes;
        public Resolution CurrentResolution => Current;
        public bool FullScreen { get; private set; }

        public void SetResolution(int width, int height, bool fullScreen)
        {
            // Current stays as it was: the fake notes the request and sets FullScreen, which lets
            // a test tell a request from a finished resize.
            Calls.Add($"{width}x{height} {(fullScreen ? "full" : "windowed")}");
            FullScreen = fullScreen;
        }
    }

    [Fact]
    public void TheSleepTimeoutIsKeptAndDefaultsToTheSystemsSetting()
    {
        Assert.Equal(Screen.SystemSleepSetting, Screen.SleepTimeout);
        Screen.SleepTimeout = Screen.NeverSleep;
        Assert.Equal(-1, Screen.SleepTimeout);
        Screen.SleepTimeout = 300;
        Assert.Equal(300, Screen.SleepTimeout);
        // The named settings are -1 and -2; -3 is below both and is refused with the stored 300
        // left in place.
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SleepTimeout = -3);
        Assert.Equal(300, Screen.SleepTimeout);
        EngineState.Reset();
        Assert.Equal(-2, Screen.SleepTimeout);
    }

    [Theory]
    [InlineData(null, 0f, 0f, 800f, 600f, false)]              // no setting: the whole screen
    [InlineData("", 0f, 0f, 800f, 600f, false)]
    [InlineData("0, 40, 800, 520", 0f, 40f, 800f, 520f, false)] // a notch at the top, a bar at the bottom
    [InlineData("10.5,0,779,600", 10.5f, 0f, 779f, 600f, false)]
    [InlineData("0,0,800", 0f, 0f, 800f, 600f, true)]           // three numbers
    [InlineData("0,0,wide,600", 0f, 0f, 800f, 600f, true)]
    [InlineData("0,0,0,600", 0f, 0f, 800f, 600f, true)]         // no width
    [InlineData("0,0,800,-1", 0f, 0f, 800f, 600f, true)]
    public void TheSafeAreaIsTheScreenUnlessTheDesktopSettingNarrowsIt(string? setting, float x, float y, float w, float h, bool error)
    {
        // The null row leaves the setting alone. Otherwise the text is x, y, width and height,
        // with or without spaces after the commas.
        if (setting is not null) DesktopSettings.Override(Screen.SafeAreaSetting, setting);
        // Drops errors logged during setup, so that the count below covers the two reads alone.
        EngineLog.Errors.Clear();
        Assert.Equal(new Rect(x, y, w, h), Screen.SafeArea);
        // Reading twice shows that a bad value falls back to the whole screen both times but is
        // reported on one read.
        Assert.Equal(new Rect(x, y, w, h), Screen.SafeArea);
        Assert.Equal(error ? 1 : 0, EngineLog.Errors.FindAll(e => e.Contains(Screen.SafeAreaSetting)).Count); // reported once
    }

    [Fact]
    public void TheSafeAreaFollowsTheScreenSize()
    {
        // No Display is set, so this resizes the drawable at once, and the safe area must come
        // from the new size and not from a remembered 800 x 600.
        Screen.SetResolution(1024, 768, false);
        Assert.Equal(new Rect(0, 0, 1024, 768), Screen.SafeArea);
    }

    [Fact]
    public void HeadlessTheOnlyResolutionIsTheDrawableAndSetResolutionResizesIt()
    {
        Assert.Equal(new Resolution(800, 600, Screen.HeadlessRefreshRate), Screen.CurrentResolution);
        Assert.Equal(new[] { new Resolution(800, 600, 60) }, Screen.Resolutions);

        Screen.SetResolution(2160, 1080, true);
        Assert.Equal((2160, 1080, true), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal(new Resolution(2160, 1080, 60), Screen.CurrentResolution);
        // Changes the mode alone; the size set together with full screen is kept.
        Screen.FullScreen = false;
        Assert.Equal((2160, 1080, false), (Screen.Width, Screen.Height, Screen.FullScreen));
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(800, -1)]
    public void SetResolutionRejectsSizesThatCannotBe(int w, int h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(w, h, false));
        // A refused call leaves both numbers untouched, even though one of the two arguments was
        // valid.
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void AWindowsDisplayAnswersForTheMonitorAndTakesTheResize()
    {
        var display = new FakeDisplay();
        display.Modes.AddRange(new[] { new Resolution(1280, 720, 60), new Resolution(2560, 1440, 144) });
        Screen.Display = display;

        // The answer is now the monitor's mode from the display, while the drawable is still the
        // device's 800 x 600.
        Assert.Equal(new Resolution(2560, 1440, 144), Screen.CurrentResolution);
        Assert.Equal(display.Modes, Screen.Resolutions);
        Screen.SetResolution(1280, 720, true);
        Assert.Equal(new[] { "1280x720 full" }, display.Calls);
        Assert.True(Screen.FullScreen);
        Assert.Equal(800, Screen.Width); // the drawable changes when the window reports it, not here

        display.Modes.Clear(); // a backend that knows only the current mode
        // An empty mode list falls back to a single entry, the current resolution.
        Assert.Equal(new[] { display.Current }, Screen.Resolutions);

        EngineState.Reset();
        Assert.Null(Screen.Display);
    }
}
