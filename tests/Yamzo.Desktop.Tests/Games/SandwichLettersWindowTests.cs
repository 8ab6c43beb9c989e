using System;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The sandwich letters game in the real program, mid-round: one screenshot shows the three plates with a food
/// on each, and in the free corner the bread with the round's letter on it.</summary>
public class SandwichLettersWindowTests
{
    // The scene shows 768 units of height; the plates stand in two rows of cells 384 units wide.
    private const double Scale = H / 768.0;

    private static (int x, int y) At(double x, double y) => ((int)(W / 2 + x * Scale), (int)(H / 2 - y * Scale));

    [WindowFact]
    public void MidRoundThePlatesTheirFoodsAndTheBreadWithItsLetterAreDrawn()
    {
        using var b = Take("SANDWICH_LETTERS", 150);
        foreach (var (x, y) in new[] { (-192.0, 192.0), (192.0, 192.0), (0.0, -192.0) })
        {
            // The plate's white rim shows around whatever food lies on it: a ring 125 to 155 units from its middle.
            int rim = 0, ring = 0;
            for (int a = 0; a < 360; a += 5)
                for (int r = 125; r <= 155; r += 6)
                {
                    var (px, py) = At(x + r * Math.Cos(a * Math.PI / 180), y + r * Math.Sin(a * Math.PI / 180));
                    ring++;
                    if (Near(b.GetPixel(px, py), White, 12)) rim++;
                }
            Assert.True(rim > ring * 0.4, $"a plate at ({x}, {y}): {rim} of {ring} rim points white");
            // A food lies on it: whatever its colour, its dark outline and eyes show in the plate's middle, where the
            // plate itself is only white and pale blue.
            var (cx, cy) = At(x, y);
            int half = (int)(60 * Scale);
            Assert.True(Share(b, cx - half, cy - half, cx + half, cy + half, c => c.Red + c.Green + c.Blue < 330) > 0.01,
                $"a food on the plate at ({x}, {y}): {b.GetPixel(cx, cy)}");
        }
        var (sx, sy) = At(-400, -195);
        int s = (int)(160 * Scale);
        Assert.True(Share(b, sx - s, sy - s, sx + s, sy + s, c => Near(c, Crust, 24)) > 0.08, $"the bread's crust: {b.GetPixel(sx, sy)}");
        Assert.True(Share(b, sx - s, sy - s, sx + s, sy + s, c => Near(c, Butter, 16)) > 0.25, $"the bread's butter: {b.GetPixel(sx, sy)}");
        int l = (int)(60 * Scale);
        Assert.True(Share(b, sx - l, sy - l, sx + l, sy + l, c => Near(c, Ink, 40)) > 0.04, $"the letter on the bread: {b.GetPixel(sx, sy)}");
    }

    private static readonly SKColor White = new(0xFF, 0xFF, 0xFF), Crust = new(0xD8, 0x90, 0x4A),
        Butter = new(0xFF, 0xF0, 0xC0), Ink = new(0xB0, 0x3A, 0x2E);
}
