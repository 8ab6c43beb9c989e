using System;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The cafe in the real program, mid-game: the visitor's car has stopped at the counter, the child has tapped
/// the first ingredient button and the curtain has risen on the letter; one screenshot shows the wall, the letter's
/// pipes on the board, the four buttons with their coloured tanks, the lit lamp, the dessert machine with the base,
/// and the car with its visitor.</summary>
public class CafeWindowTests
{
    [WindowFact]
    public void MidGameTheLetterTheButtonsTheTanksTheMachineAndTheVisitorAreDrawn()
    {
        using var game = new GameWindow("CAFE");
        var program = game.Program;
        program.Until(() => program.Find("Transport/*/CAR1").Count == 1, GameWindow.Limit, "the first car comes in");
        program.Until(() => game.Still("Transport/*/CAR1") && program.Find("Transport/*/CAR1")[0].Centre.X > game.Width / 2, GameWindow.Limit, "the car stops at the counter");
        var button = program.Find("Ingredients/1/Face").Single();
        program.Until(() =>
        {
            program.Tap(button.Centre);
            return program.Find("Lamps/Lamp1/LampActive").Count == 1;
        }, GameWindow.Limit, "a tap on the first button chooses it");
        using var b = game.ShotWhen(() => game.Still("Curtain") && program.Find("Curtain").Single().Height < 2f, "the curtain up");
        if (Environment.GetEnvironmentVariable("YAMZO_SHOT_DIR") is { } dir)
            using (var f = System.IO.File.Create(System.IO.Path.Combine(dir, "CAFE.png"))) b.Encode(f, SKEncodedImageFormat.Png, 100);

        // The scene is 2160 units high on a 540-pixel window: a quarter of a pixel a unit.
        static double Box(SKBitmap b, double x, double y, double hx, double hy, Func<SKColor, bool> match)
        {
            static (int x, int y) At(double x, double y) => ((int)(W / 2 + x * 0.25), (int)(H / 2 - y * 0.25));
            var (x0, y0) = At(x - hx, y + hy);
            var (x1, y1) = At(x + hx, y - hy);
            return Share(b, x0, y0, x1, y1, match);
        }
        Assert.True(Box(b, 1200, 800, 200, 100, c => Near(c, Wall, 30)) > 0.6, "the wall is drawn");
        Assert.True(Box(b, -950, 250, 380, 380, c => Near(c, Board, 40)) > 0.3, "the letter's board shows behind the risen curtain");
        Assert.True(Box(b, -1100, 250, 40, 250, c => !Near(c, Board, 40)) > 0.3, "the letter's first stroke is drawn on the board");
        Assert.True(Box(b, -950, 700, 300, 60, c => Near(c, CurtainRed, 30)) < 0.2, "the curtain is up");
        foreach (int x in new[] { -1650, -1250, -850, -450 })
            Assert.True(Box(b, x, -640, 80, 80, c => Near(c, Plate, 30)) > 0.2, $"the button at {x} is drawn");
        // Every tank shows its own colour: four different hues.
        var tanks = new[] { -1500, -1100, -700, -300 }.Select(x => Average(b, x, -650)).ToList();
        Assert.Equal(4, tanks.Select(c => (c.Red / 40, c.Green / 40, c.Blue / 40)).Distinct().Count());
        Assert.True(Box(b, -1650, -420, 30, 30, c => Near(c, LampLit, 40)) > 0.4, "the chosen button's lamp is lit");
        Assert.True(Box(b, -450, -420, 30, 30, c => Near(c, LampLit, 40)) < 0.1, "the other lamps are off");
        Assert.True(Box(b, 298, 150, 20, 120, c => Near(c, Machine, 30)) > 0.6, "the dessert machine is drawn");
        Assert.True(Box(b, 450, -414, 60, 40, c => Near(c, Cup, 30)) > 0.2, "the first dessert's cup stands under the machine");
        Assert.True(Box(b, 1500, -850, 250, 60, c => Near(c, Car, 40)) > 0.2, "the visitor's car stands on the road");

        SKColor Average(SKBitmap bitmap, int x, int y)
        {
            var (px, py) = ((int)(W / 2 + x * 0.25), (int)(H / 2 - y * 0.25));
            int r = 0, g = 0, bl = 0, n = 0;
            for (int dy = -4; dy <= 4; dy++)
                for (int dx = -3; dx <= 3; dx++, n++)
                {
                    var c = bitmap.PixelAt(px + dx, py + dy);
                    r += c.Red; g += c.Green; bl += c.Blue;
                }
            return new SKColor((byte)(r / n), (byte)(g / n), (byte)(bl / n));
        }
    }

    private static readonly SKColor Wall = new(0xFB, 0xE3, 0xC2);
    private static readonly SKColor Board = new(0x4C, 0x82, 0x67);
    private static readonly SKColor CurtainRed = new(0xE8, 0x41, 0x3C);
    private static readonly SKColor Plate = new(0xFF, 0xF6, 0xE8);
    private static readonly SKColor LampLit = new(0xFF, 0xE4, 0x5C);
    private static readonly SKColor Machine = new(0xF2, 0xB5, 0x3A);
    private static readonly SKColor Cup = new(0xF7, 0xF0, 0xE6);
    private static readonly SKColor Car = new(0x4A, 0x4A, 0x5A);
}
