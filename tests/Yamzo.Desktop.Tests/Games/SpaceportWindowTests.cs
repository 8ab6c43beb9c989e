using System;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The spaceport game in the real program, mid-order: one screenshot shows the sky, the food court's landing
/// pad, the three bubbles at their places on the court's path with red apples in them, and the rocket with its pilot
/// and the sign of dots.</summary>
public class SpaceportWindowTests
{
    // The bubbles stand on the court's path: the middle of its near curve and a sixth of the way along the far one.
    private static readonly (double X, double Y)[] Spots = { (-300, -480), (-833, -13), (233, -13) };

    [WindowFact]
    public void MidOrderTheCourtTheBubblesOfApplesAndTheRocketWithItsSignAreDrawn()
    {
        using var game = new GameWindow("SPACEPORT");
        using var b = game.ShotWhen(() => game.InState("Game", "Spaceport", "Play") && game.Still("Bubbles/*"), "the order's turn with the bubbles in place");

        Assert.InRange(Share(b, 0, 0, W, 40, c => Near(c, Sky, 10)), 0.85, 1.0);
        var (mx, my) = Pixel(-300, -180);
        Assert.True(Share(b, mx - 40, my - 15, mx + 40, my + 15, c => Near(c, Pad, 12)) > 0.5, "the food court's pad is drawn");
        foreach (var (x, y) in Spots)
        {
            var (px, py) = Pixel(x, y);
            Assert.True(Share(b, px - 55, py - 55, px + 55, py + 55, c => c.Red > 0xD0 && c.Green > 0xE0 && c.Blue > 0xF0) > 0.3, $"a bubble at {px}, {py}");
            Assert.True(Share(b, px - 55, py - 55, px + 55, py + 55, c => Near(c, Apple, 30)) > 0.03, $"apples in the bubble at {px}, {py}");
        }
        var (rx, ry) = Pixel(1000, 0);
        Assert.True(Share(b, rx - 70, ry - 200, rx + 70, ry + 200, c => Near(c, Cream, 8)) > 0.2, "the rocket's body is drawn");
        var (wx, wy) = Pixel(1000, 240);
        Assert.True(Share(b, wx - 30, wy - 30, wx + 30, wy + 30, c => Near(c, Lime, 20)) > 0.3, "the pilot sits in the window");
        var (sx, sy) = Pixel(1000, -20);
        Assert.True(Share(b, sx - 45, sy - 28, sx + 45, sy + 28, c => Near(c, SignBlue, 12)) > 0.3, "the sign is drawn");
        Assert.True(Share(b, sx - 45, sy - 28, sx + 45, sy + 28, c => Near(c, DotYellow, 20)) > 0.05, "the sign shows dots");
    }

    private static readonly SKColor Sky = new(0xCF, 0xE3, 0xFF), Pad = new(0xB8, 0xCA, 0xE8), Apple = new(0xE8, 0x45, 0x3C),
        Cream = new(0xFF, 0xF4, 0xDC), Lime = new(0x8F, 0xCB, 0x5A), SignBlue = new(0x5B, 0x6F, 0xB8), DotYellow = new(0xFF, 0xE0, 0x66);
}
