using System;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The conveyor game in a real window, read by pixels mid-round: the belt has brought the crate with its pile
/// of apples and its digit, and beside it the tub of water holds its own floating apples and digit.</summary>
public class FactoryWindowTests
{
    private const int W = 960, H = 540;
    private const double Scale = H / 10.8;          // the camera shows 10.8 units of height

    private static (int x, int y) Pixel(double x, double y) => ((int)(W / 2 + x * Scale), (int)(H / 2 - y * Scale)); // rows from the top

    [WindowFact]
    public void MidRoundTheBeltTheCrateOfApplesAndTheTubOfFloatingApplesAreDrawn()
    {
        using var game = new GameWindow("FACTORY", W, H);
        // The crate has ridden in and stands still: the child's turn has come.
        using var b = game.ShotWhen(() => game.InState("Game", "Conveyor", "Play"), "the crate in place for the child's turn");

        Assert.InRange(Share(b, 700, 0, 960, 40, c => Near(c, Wall, 12)), 0.6, 1.0);
        var belt = Pixel(-7.5, -2.95);
        Assert.True(Share(b, belt.x - 40, belt.y - 8, belt.x + 40, belt.y + 8, c => Near(c, Belt, 30) || Near(c, Roller, 30)) > 0.5, "the belt runs along the left");
        var crate = Pixel(-4.5, -1.25);
        Assert.True(Share(b, crate.x - 60, crate.y - 40, crate.x + 60, crate.y + 40, c => Near(c, Wood, 30) || Near(c, Plank, 30)) > 0.4, "the crate stands on the belt");
        // Its digit, dark on the white plate.
        Assert.True(Share(b, crate.x - 18, crate.y - 20, crate.x + 18, crate.y + 20, c => Near(c, Ink, 50)) > 0.08, "the crate's digit");
        // The crate holds more than one apple in every round: the bottom row of its pile is at least two apples.
        var pile = Pixel(-4.5, 0.2);
        Assert.True(Share(b, pile.x - 75, pile.y - 20, pile.x + 75, pile.y + 20, Red) > 0.2, "apples lie on the crate");
        var tub = Pixel(5.0, -2.65);
        Assert.True(Share(b, tub.x - 100, tub.y - 15, tub.x + 100, tub.y + 40, c => Near(c, Water, 30)) > 0.4, "the tub stands on the right");
        Assert.True(Share(b, tub.x - 18, tub.y - 4, tub.x + 18, tub.y + 36, c => Near(c, Ink, 50)) > 0.08, "the tub's digit");
        var floats = Pixel(5.0, -1.4);
        Assert.True(Share(b, floats.x - 150, floats.y - 40, floats.x + 150, floats.y + 30, Red) > 0.01, "apples float in the tub");
    }

    private static readonly SKColor Wall = new(0xFF, 0xF1, 0xD6), Belt = new(0x6D, 0x7B, 0x8C), Roller = new(0xC9, 0xD3, 0xDE),
        Wood = new(0xE0, 0xA2, 0x5E), Plank = new(0xC9, 0x84, 0x43), Ink = new(0x5A, 0x3E, 0x33), Water = new(0x4E, 0x9F, 0xD1);

    private static bool Red(SKColor c) => c.Red > 170 && c.Green < 110 && c.Blue < 110;

    private static bool Near(SKColor c, SKColor target, int tolerance) => PixelShare.Near(c, target.Red, target.Green, target.Blue, tolerance);

    private static double Share(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> match) => PixelShare.Share(b, x0, y0, x1, y1, match);
}
