// The screen's size in pixels (the graphics device's drawable), its density, the area safe
// from notches and rounded corners, the monitor's modes, the window's size and full-screen
// switch, and the sleep time-out. Gesture thresholds are given in centimetres and turned into
// pixels through Dpi.
// A window backend installs itself as the Display; without one (headless) the modes are the
// drawable's size and SetResolution resizes the headless device. The safe area is the whole
// screen on the desktop unless the desktop setting "screen.safeArea" gives "x,y,w,h" (pixels
// from the lower-left corner), so that layouts for notched phones can be tried here.
// The sleep time-out is kept for whoever asks; a desktop window cannot keep the display awake
// (the window library has no call for it), so "never sleep" changes nothing on the machine.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.External;

namespace Engine;

/// <summary>One display mode: size in pixels and refresh rate in hertz (0: unknown).</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width} x {Height} @ {RefreshRate}Hz");
}

/// <summary>What the screen needs from a window backend: the monitor's modes and the window's size.</summary>
public interface IDisplay
{
    /// <summary>Modes of the monitor the window is on, smallest first.</summary>
    IReadOnlyList<Resolution> Resolutions { get; }

    /// <summary>The monitor's mode now (the desktop's mode while windowed).</summary>
    Resolution CurrentResolution { get; }

    bool FullScreen { get; }

    /// <summary>Resizes the window (and, full screen, the monitor's mode); the drawable follows by the next frame.</summary>
    void SetResolution(int width, int height, bool fullScreen);
}

public static class Screen
{
    /// <summary>The desktop's usual density when the display reports none.</summary>
    public const float DefaultDpi = 96f;

    /// <summary>Sleep time-out: the display never dims or sleeps while the program runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep time-out: the system's own setting applies (the default).</summary>
    public const int SystemSleepSetting = -2;

    /// <summary>Refresh rate reported without a monitor: the loop's default frame rate.</summary>
    public const int HeadlessRefreshRate = 60;

    /// <summary>The desktop setting that narrows the safe area.</summary>
    public const string SafeAreaSetting = "screen.safeArea";

    private static float dpi = DefaultDpi;
    private static int sleepTimeout = SystemSleepSetting;
    private static bool headlessFullScreen;
    private static string? reportedSafeArea;

    static Screen() => EngineLoop.AddResetAction(Reset);

    public static int Width => Graphics.Device.ScreenWidth;

    public static int Height => Graphics.Device.ScreenHeight;

    /// <summary>The window backend (set by the window when it opens); null: headless.</summary>
    public static IDisplay? Display { get; set; }

    /// <summary>Pixels per inch.</summary>
    public static float Dpi
    {
        get => dpi;
        set => dpi = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The screen density is a positive number of pixels per inch.");
    }

    public static float CentimetresToPixels(float cm) => cm * dpi / 2.54f;

    public static float PixelsToCentimetres(float pixels) => pixels * 2.54f / dpi;

    /// <summary>Seconds without input before the display sleeps: <see cref="NeverSleep"/>, <see cref="SystemSleepSetting"/>
    /// or a number of seconds.</summary>
    public static int SleepTimeout
    {
        get => sleepTimeout;
        set => sleepTimeout = value >= SystemSleepSetting ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The sleep time-out is -1 (never sleep), -2 (the system's setting) or a number of seconds.");
    }

    /// <summary>The part of the screen free of cut-outs, in pixels from the lower-left corner.</summary>
    public static Rect SafeArea
    {
        get
        {
            var full = new Rect(0f, 0f, Width, Height);
            var text = DesktopSettings.GetString(SafeAreaSetting).Trim();
            if (text.Length == 0) return full;
            if (TryParseArea(text, out var area)) return area;
            if (reportedSafeArea != text)
            {
                reportedSafeArea = text;
                EngineLog.Error($"Desktop setting '{SafeAreaSetting}' is '{text}', not \"x,y,width,height\" in pixels with a positive size; the safe area is the whole screen.");
            }
            return full;
        }
    }

    /// <summary>The monitor's modes, smallest first; headless, the drawable's size alone.</summary>
    public static IReadOnlyList<Resolution> Resolutions
    {
        get
        {
            if (Display is { } d)
            {
                var modes = d.Resolutions;
                if (modes.Count > 0) return modes;
                return new[] { d.CurrentResolution };
            }
            return new[] { HeadlessResolution };
        }
    }

    /// <summary>The monitor's mode now; headless, the drawable's size.</summary>
    public static Resolution CurrentResolution => Display?.CurrentResolution ?? HeadlessResolution;

    /// <summary>Whether the window covers the monitor; setting it keeps the size.</summary>
    public static bool FullScreen
    {
        get => Display?.FullScreen ?? headlessFullScreen;
        set => SetResolution(Width, Height, value);
    }

    /// <summary>Resizes the window (headless: the drawable at once) and switches full screen.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width}x{height} pixels is not possible.");
        if (Display is { } d)
        {
            d.SetResolution(width, height, fullScreen);
            return;
        }
        if (Graphics.Device is not NullGraphicsDevice headless)
            throw new InvalidOperationException($"The graphics device {Graphics.Device.GetType().Name} has no display to resize; a window backend sets Screen.Display.");
        headless.SetScreenSize(width, height);
        headlessFullScreen = fullScreen;
    }

    private static Resolution HeadlessResolution => new(Width, Height, HeadlessRefreshRate);

    internal static bool TryParseArea(string text, out Rect area)
    {
        area = default;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 4) return false;
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i])) return false;
        if (v[2] <= 0f || v[3] <= 0f) return false;
        area = new Rect(v[0], v[1], v[2], v[3]);
        return true;
    }

    internal static void Reset()
    {
        dpi = DefaultDpi;
        sleepTimeout = SystemSleepSetting;
        headlessFullScreen = false;
        reportedSafeArea = null;
        Display = null;
    }
}
