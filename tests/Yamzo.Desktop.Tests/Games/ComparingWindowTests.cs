using System;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The scales game in the real program, mid-round: the first weight has landed on its pan and the child has
/// tapped a food from the crate onto the other pan; one screenshot shows the stand and its beam, both pans, the weight
/// with its dots, three foods on the food pan and the two left in the crate.</summary>
public class ComparingWindowTests
{
    [WindowFact]
    public void MidRoundTheBalanceItsPansTheWeightAndTheFoodsAreDrawn()
    {
        // The weight has landed by about frame 110: a tap on the crate's middle food (it stands at its centre).
        var crateFood = Pixel(0, -560);
        using var b = Take("COMPARING", 240, $"- {{ frame: 170, hold: [{crateFood.x}, {H - crateFood.y}], frames: 3 }}\n");

        Assert.InRange(Share(b, 0, 0, W, 40, c => Near(c, Cream, 8)), 0.9, 1.0);
        var (sx, sy) = Pixel(0, 0);
        Assert.True(Share(b, sx - 12, sy - 60, sx + 12, sy + 60, c => Near(c, Stand, 30)) > 0.3, "the stand's post is drawn");
        // The pans hang level or tipped by up to 86 units: their boxes cover both.
        var (lx, ly) = Pixel(-620, -17);
        var (rx, ry) = Pixel(620, -17);
        Assert.True(Share(b, lx - 70, ly - 40, lx + 70, ly + 40, c => Near(c, Pan, 25)) > 0.1, "the weight's pan is drawn");
        Assert.True(Share(b, rx - 70, ry - 40, rx + 70, ry + 40, c => Near(c, Pan, 25)) > 0.1, "the foods' pan is drawn");
        var (wx, wy) = Pixel(-620, 135);
        Assert.True(Share(b, wx - 35, wy - 50, wx + 35, wy + 50, c => Near(c, Iron, 25)) > 0.15, "the weight stands on its pan");
        Assert.True(Share(b, wx - 35, wy - 50, wx + 35, wy + 50, c => Near(c, Dot, 30)) > 0.01, "the weight shows its dots");
        // Three foods in a row on the food pan fill its middle; the crate has two left, beside its empty middle.
        var (fx, fy) = Pixel(620, 75);
        Assert.True(Share(b, fx - 75, fy - 25, fx + 75, fy + 25, c => !Near(c, Cream, 20) && !Near(c, Pan, 25)) > 0.3, "three foods stand on the pan");
        // Two foods left in the crate stand half a food either side of its middle (three would stand a whole food apart).
        var (cx, cy) = Pixel(0, -560);
        foreach (var side in new[] { -70, 70 })
        {
            var (ox, _) = Pixel(side, -560);
            Assert.True(Share(b, ox - 12, cy - 12, ox + 12, cy + 12, c => !Near(c, Cream, 20)) > 0.8, $"a food waits in the crate at {ox}");
        }
        Assert.True(Share(b, cx - 150, cy + 40, cx + 150, cy + 60, c => Near(c, Crate, 30)) > 0.3, "the crate is drawn");
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC), Stand = new(0xE9, 0xA8, 0x4C), Pan = new(0x8E, 0xC9, 0xE8),
        Iron = new(0x7D, 0x8A, 0xA3), Dot = new(0xFF, 0xE2, 0x7A), Crate = new(0xC9, 0x8A, 0x4B);
}
