using System;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The cookie game in the real program, mid-round: the first cookie lies on its plate with the pale marks of
/// the decorations it wants; one screenshot shows the plate, the cookie's dough and icing with its marks, the three
/// bowls on the table and the hearts, stars and candy drops in them.</summary>
public class FactoryOfCookiesWindowTests
{
    [WindowFact]
    public void MidRoundThePlateTheCookieWithItsMarksAndTheBowlsOfDecorationsAreDrawn()
    {
        using var game = new GameWindow("FACTORY_OF_COOKIES");
        using var b = game.ShotWhen(() => game.InState("Game", "Cookies", "Play") && game.Still("Plate"), "the first cookie waiting on its plate");

        Assert.InRange(Share(b, 0, 0, W, 20, c => Near(c, Cream, 8)), 0.9, 1.0);
        // The dough's rim shows round the icing, above and below the middle.
        foreach (var y in new[] { 170 + 256, 170 - 256 })
        {
            var (dx, dy) = Pixel(0, y);
            Assert.True(Share(b, dx - 4, dy - 3, dx + 4, dy + 3, c => Near(c, Dough, 30)) > 0.6, $"the cookie's dough is drawn at {dx},{dy}");
        }
        var (cx, cy) = Pixel(0, 170);
        int r = (int)(200 * H / 1536.0);
        Assert.True(Share(b, cx - r, cy - r, cx + r, cy + r, c => Near(c, Icing, 20)) > 0.35, "the pink icing is drawn");
        Assert.True(Share(b, cx - r, cy - r, cx + r, cy + r, c => Near(c, Mark, 22)) > 0.08, "the pale marks are drawn on the icing");
        // The three bowls and what lies in them.
        foreach (var (x, inside) in new[] { (-780, Heart), (0, Star), (780, Candy) })
        {
            var (bx, by) = Pixel(x, -560);
            Assert.True(Share(b, bx - 40, by - 15, bx + 40, by + 15, c => Near(c, Bowl, 30)) > 0.4, $"the bowl at {x} is drawn");
            var (px, py) = Pixel(x, -530 + 95 * 1.2);
            Assert.True(Share(b, px - 60, py - 25, px + 60, py + 25, c => Near(c, inside, 35)) > 0.08, $"the decorations in the bowl at {x} are drawn");
        }
        var (tx, ty) = Pixel(-1200, -700);
        Assert.True(Share(b, tx - 20, ty - 10, tx + 20, ty + 10, c => Near(c, Table, 30)) > 0.5, "the table is drawn");
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC), Dough = new(0xE9, 0xB4, 0x6A), Icing = new(0xF7, 0xA1, 0xC4),
        Mark = new(0xFC, 0xD9, 0xE7), Bowl = new(0x8E, 0xC9, 0xE8), Heart = new(0xE8, 0x41, 0x3C), Star = new(0xFF, 0xC9, 0x3C),
        Candy = new(0x4F, 0xA3, 0xE8), Table = new(0xD9, 0x96, 0x5B);
}
