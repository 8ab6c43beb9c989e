using System;
using SkiaSharp;

namespace Yamzo.Desktop.Tests;

/// <summary>Pixel statistics of a picture, the way window tests check what is drawn.</summary>
public static class PixelShare
{
    /// <summary>The pixel at (x, y), rows from the top. The picture library reads outside its pixels without a check
    /// (a wrong colour, or a crash of the whole test run when the read leaves mapped memory), so a place outside the
    /// picture fails here, named.</summary>
    public static SKColor PixelAt(this SKBitmap b, int x, int y)
    {
        if ((uint)x >= (uint)b.Width || (uint)y >= (uint)b.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"The pixel ({x}, {y}) lies outside the {b.Width}x{b.Height} picture.");
        return b.GetPixel(x, y);
    }

    /// <summary>Share of the pixels in [x0, x1) x [y0, y1) (top-left image rows), every second one each way, that match.</summary>
    public static double Share(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> match)
    {
        // Only the picture's own pixels count: a box reaching past the window's edge has nothing drawn there.
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0); x1 = Math.Min(x1, b.Width); y1 = Math.Min(y1, b.Height);
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                total++;
                if (match(b.GetPixel(x, y))) hits++;
            }
        return total == 0 ? 0 : hits / (double)total;
    }

    public static bool Near(SKColor c, byte r, byte g, byte b, int tolerance) =>
        Math.Abs(c.Red - r) <= tolerance && Math.Abs(c.Green - g) <= tolerance && Math.Abs(c.Blue - b) <= tolerance;
}
