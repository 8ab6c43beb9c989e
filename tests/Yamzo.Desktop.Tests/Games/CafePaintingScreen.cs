using System;
using System.Numerics;
using SkiaSharp;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The colouring room in a 1024 by 768 window (one unit a pixel: the camera's size is 384) and its pictures'
/// 256-unit frame on it, at (-80, 0) scaled 2.4.</summary>
internal static class CafePaintingScreen
{
    public const int W = 1024, H = 768;
    public const string Room = "CafePainting";

    public static Vector2 Pixel(Vector2 world) => new(W / 2f + world.X, H / 2f + world.Y);

    /// <summary>A point of a picture's SVG (y down) on the screen.</summary>
    public static Vector2 PicturePoint(float x, float y) => Pixel(new Vector2(-80f + 2.4f * (x - 128f), 2.4f * (128f - y)));

    /// <summary>The share of the shot's pixels around a screen point (from the lower-left corner) that pass the test.</summary>
    public static double ShareAround(SKBitmap shot, Vector2 at, int halfX, int halfY, Func<SKColor, bool> test)
    {
        int x = (int)at.X, y = H - 1 - (int)at.Y;
        return PixelShare.Share(shot, x - halfX, y - halfY, x + halfX + 1, y + halfY + 1, test);
    }
}
