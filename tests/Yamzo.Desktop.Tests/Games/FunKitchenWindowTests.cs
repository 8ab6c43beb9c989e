using System.Globalization;
using System.Linq;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The cooking game in the real program, a few seconds after the child tapped the pumpkin the recipe asks for, once a piece:
/// one screenshot shows the recipe card with the pumpkin's row and the cucumber's new row, the shelf with its foods,
/// and the pan whose soup has turned orange with the pumpkin's slices in it.</summary>
public class FunKitchenWindowTests
{
    [WindowFact]
    public void AfterTheFirstFoodTheRecipesRowsTheShelfAndTheOrangeSoupWithItsSlicesAreDrawn()
    {
        // The input script's rows count from the bottom of the window.
        var (px, py) = Pixel(450, 360);
        // One tap a piece: the pumpkin's row has two, three or four; a tap beyond them is a wrong answer in the next round.
        var taps = string.Concat(new[] { 150, 190, 230, 270 }.Select(f => string.Create(CultureInfo.InvariantCulture, $"- {{ frame: {f}, hold: [{px}, {H - py}], frames: 4 }}\n")));
        using var b = Take("FUN_KITCHEN", 420, taps);

        var (rx, ry) = Pixel(-900, 20);
        Assert.True(Share(b, rx - 100, ry - 80, rx + 100, ry + 80, c => Near(c, Paper, 6)) > 0.8, "the recipe card is drawn");
        var (ix, iy) = Pixel(-900, 368);
        Assert.True(Share(b, ix - 120, iy - 20, ix + 120, iy + 20, c => c.Red > 220 && c.Green > 110 && c.Green < 190 && c.Blue < 90) > 0.05, "the recipe's first row shows the pumpkin and its pieces");
        var (cx, cy) = Pixel(-900, 108);
        Assert.True(Share(b, cx - 120, cy - 20, cx + 120, cy + 20, c => c.Green > 130 && c.Red < 120 && c.Blue < 120) > 0.05, "the second row shows the cucumber and its pieces");
        var (sx, sy) = Pixel(450, 215);
        Assert.True(Share(b, sx - 200, sy - 3, sx + 200, sy + 3, c => Near(c, Wood, 12)) > 0.8, "the shelf is drawn");
        var (tx, ty) = Pixel(0, 360);
        Assert.True(Share(b, tx - 30, ty - 30, tx + 30, ty + 30, c => c.Red > 200 && c.Green < 90 && c.Blue < 90) > 0.4, "the tomato stands on the shelf");
        var (ux, uy) = Pixel(450, -220);
        // Right of the slices, under the bubbles.
        Assert.True(Share(b, ux + 30, uy - 5, ux + 90, uy + 5, c => Near(c, Orange, 30)) > 0.5, "the soup is orange");
        Assert.True(Share(b, ux - 120, uy - 25, ux + 120, uy + 25, c => Near(c, Slice, 20)) > 0.02, "the pumpkin's slices lie in the soup");
    }

    private static readonly SKColor Paper = new(0xFF, 0xF8, 0xE6), Orange = new(0xFF, 0x88, 0x00), Wood = new(0xC9, 0x8A, 0x4B),
        Slice = new(0xFF, 0x9A, 0x1F);
}
