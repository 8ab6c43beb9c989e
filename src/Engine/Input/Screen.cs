// The screen's size in pixels (the graphics device's drawable) and its density. Gesture
// thresholds are given in centimetres and turned into pixels through Dpi.
using System;

namespace Engine;

public static class Screen
{
    /// <summary>The desktop's usual density when the display reports none.</summary>
    public const float DefaultDpi = 96f;

    private static float dpi = DefaultDpi;

    public static int Width => Graphics.Device.ScreenWidth;

    public static int Height => Graphics.Device.ScreenHeight;

    /// <summary>Pixels per inch.</summary>
    public static float Dpi
    {
        get => dpi;
        set => dpi = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The screen density is a positive number of pixels per inch.");
    }

    public static float CentimetresToPixels(float cm) => cm * dpi / 2.54f;

    public static float PixelsToCentimetres(float pixels) => pixels * 2.54f / dpi;

    internal static void Reset() => dpi = DefaultDpi;
}
