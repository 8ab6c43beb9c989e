using System;
using System.IO;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The space trip in the real program, mid-flight: the right arrow key (the desktop's tilt) holds the saucer
/// on course, and one screenshot shows the night sky, the saucer with its lit windows in the middle band and coloured
/// planets around it.</summary>
public class SpaceTripWindowTests
{
    private const string Steer = "- { frame: 40, keyHold: RightArrow, frames: 200 }\n";

    [WindowFact]
    public void MidFlightTheSkyTheSaucerItsWindowsAndThePlanetsAreDrawn()
    {
        // The planets are scattered at random and drift: now and then none is in view, so a second flight is looked
        // at before the test gives up; every check must hold on one screenshot.
        string? failure = null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            using var b = Take("SPACE_TRIP", 160, Steer);
            failure = Problem(b);
            if (Environment.GetEnvironmentVariable("SPACE_TRIP_SHOT") is { Length: > 0 } keep)
                File.WriteAllBytes(keep, b.Encode(SKEncodedImageFormat.Png, 100).ToArray());
            if (failure is null) return;
        }
        Assert.Fail(failure);
    }

    private static string? Problem(SKBitmap b)
    {
        if (Share(b, 0, 0, W, H, c => Near(c, Night, 10)) < 0.3) return "the night sky is not drawn";
        // The saucer flies within 260 units of the middle: its grey disc lies in the band around it.
        var (x0, y0) = Pixel(-700, 160);
        var (x1, y1) = Pixel(700, -160);
        double disc = Share(b, x0, y0, x1, y1, c => Near(c, Disc, 14) || Near(c, DiscShade, 14));
        if (disc <= 0.08) return $"the saucer's disc is drawn ({disc:0.000})";
        if (Share(b, x0, y0, x1, y1, c => Near(c, Window, 10)) <= 0.002) return "the saucer's windows are lit";
        // Planets: bright, coloured pixels (the sky is dark blue, the saucer grey) anywhere in the view.
        double planets = Share(b, 0, 0, W, H, c => Saturated(c) && !Near(c, Night, 40));
        if (planets <= 0.03) return $"coloured planets are drawn ({planets:0.000})";
        return null;
    }

    private static bool Saturated(SKColor c)
    {
        int max = Math.Max(c.Red, Math.Max(c.Green, c.Blue)), min = Math.Min(c.Red, Math.Min(c.Green, c.Blue));
        return max > 120 && max - min > 70;
    }

    private static readonly SKColor Night = new(0x2B, 0x26, 0x60), Disc = new(0x9A, 0xA7, 0xB8), DiscShade = new(0x7E, 0x8A, 0x9C),
        Window = new(0xFF, 0xF6, 0xD8);
}
