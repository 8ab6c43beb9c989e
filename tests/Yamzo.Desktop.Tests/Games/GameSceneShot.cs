using System;
using System.IO;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The pixel statistics the game window tests check their 960 x 540 pictures by. Scene points are those of a
/// camera showing 1536 units of height.</summary>
public static class GameSceneShot
{
    public const int W = 960, H = 540;
    private const double Scale = H / 1536.0;

    /// <summary>The image pixel (rows from the top) of a scene point.</summary>
    public static (int x, int y) Pixel(double x, double y) => ((int)(W / 2 + x * Scale), (int)(H / 2 - y * Scale));

    /// <summary>The share of the box of half sizes hx, hy around a point of a scene 1080 units high (orthographic size
    /// 540, half a pixel per unit) whose pixels match.</summary>
    public static double PixelSceneBox(SKBitmap b, double x, double y, double hx, double hy, Func<SKColor, bool> match)
    {
        static (int x, int y) At(double x, double y) => ((int)(W / 2 + x * 0.5), (int)(H / 2 - y * 0.5));
        var (x0, y0) = At(x - hx, y + hy);
        var (x1, y1) = At(x + hx, y - hy);
        return Share(b, x0, y0, x1, y1, match);
    }

    /// <summary>Share of the area's pixels (image rows from the top, clipped to the image) that match.</summary>
    public static double Share(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> match)
    {
        int n = 0, total = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++, total++)
                if (match(b.PixelAt(x, y))) n++;
        return total == 0 ? 0 : n / (double)total;
    }

    public static bool Near(SKColor c, SKColor target, int tolerance) =>
        Math.Max(Math.Abs(c.Red - target.Red), Math.Max(Math.Abs(c.Green - target.Green), Math.Abs(c.Blue - target.Blue))) <= tolerance;

    /// <summary>Share of the pixels that match in the box of half-sizes (hx, hy) round the scene point (x, y).</summary>
    public static double ShareAround(SKBitmap b, double x, double y, double hx, double hy, Func<SKColor, bool> match)
    {
        var (x0, y0) = Pixel(x - hx, y + hy);
        var (x1, y1) = Pixel(x + hx, y - hy);
        return Share(b, x0, y0, x1, y1, match);
    }
}
