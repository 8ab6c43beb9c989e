// The largest resolution the screen offers and its pixel density, from which touch thresholds
// and interface scales are derived. Both are computed on first use and kept for the process;
// a density the screen does not report falls back to a value by platform and screen size.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Utilities.ScreenMetrics;

public static class PlatformUtils
{
    private static int screenResolutionX;
    private static int screenResolutionY;
    private static float pixelsPerCm;

    static PlatformUtils()
    {
        EngineLoop.AddResetAction(static () =>
        {
            screenResolutionX = 0;
            screenResolutionY = 0;
            pixelsPerCm = 0f;
        });
    }

    public static int ScreenResolutionX
    {
        get
        {
            if (screenResolutionX == 0) ComputeResolution();
            return screenResolutionX;
        }
    }

    public static int ScreenResolutionY
    {
        get
        {
            if (screenResolutionY == 0) ComputeResolution();
            return screenResolutionY;
        }
    }

    public static float PixelsPerCm
    {
        get
        {
            if (pixelsPerCm > 0f) return pixelsPerCm;
            // The desktop has no display metrics apart from the screen's own density.
            float value = DotsPerInch(Screen.Dpi, EnumExtensions.Platform, ScreenResolutionX, ScreenResolutionY, 0f) / 2.54f;
            if (value > 0f) pixelsPerCm = value;
            return value;
        }
    }

    /// <summary>The reported density, else a fallback by platform (and, on Android, by screen size).</summary>
    internal static float DotsPerInch(float reportedDpi, VorlinAppPlatform platform, int width, int height, float androidDensity)
    {
        if (reportedDpi > 0f) return reportedDpi;
        switch (platform)
        {
            case VorlinAppPlatform.ios:
                return width switch { 640 => 326f, 1024 => 132f, 2048 => 264f, _ => 163f };
            case VorlinAppPlatform.android:
                if (androidDensity >= 1f) return androidDensity;
                int large = Math.Max(width, height), small = Math.Min(width, height);
                if (large >= 960 && small >= 720) return 320f;
                if (large < 640 || small < 480) return small < 320 || large < 470 ? 120f : 160f;
                return 240f;
            default:
                return Application.Platform == RuntimePlatform.OSXPlayer ? 72f : 96f;
        }
    }

    private static void ComputeResolution()
    {
        var (w, h) = Largest(Screen.Resolutions);
        if (w == 0 && h == 0) (w, h) = (Screen.Width, Screen.Height);
        screenResolutionX = w;
        screenResolutionY = h;
    }

    /// <summary>A mode is taken only when it is larger in both sides than the one taken so far; (0, 0) for no modes.</summary>
    internal static (int Width, int Height) Largest(IReadOnlyList<Resolution> modes)
    {
        int w = 0, h = 0;
        for (int i = 0; i < modes.Count; i++)
        {
            var m = modes[i];
            if (m.Width > w && m.Height > h) (w, h) = (m.Width, m.Height);
        }
        return (w, h);
    }
}
