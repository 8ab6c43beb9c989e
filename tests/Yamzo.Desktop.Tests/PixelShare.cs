using System;
using SkiaSharp;

namespace Yamzo.Desktop.Tests;

/// <summary>Pixel statistics of a picture, the way window tests check what is drawn.</summary>
public static class PixelShare
{
    /// <summary>Share of the pixels in [x0, x1) x [y0, y1) (top-left image rows), every second one each way, that match.</summary>
    public static double Share(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> match)
    {
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                total++;
                if (match(b.GetPixel(x, y))) hits++;
            }
        return hits / (double)total;
    }

    public static bool Near(SKColor c, byte r, byte g, byte b, int tolerance) =>
        Math.Abs(c.Red - r) <= tolerance && Math.Abs(c.Green - g) <= tolerance && Math.Abs(c.Blue - b) <= tolerance;
}
