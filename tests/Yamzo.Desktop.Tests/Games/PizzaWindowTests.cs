using System;
using System.Linq;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The pizza serving game in the real program, first level: the pizza cut into two halves (the cut straight up
/// and down), a hand with a plate on each side. A tap on the right half sends it onto the right hand's plate: the board
/// shows where it lay, its straight cut edge stands beside the left half still on the table, the left plate is still
/// empty. A tap on the left half serves the last piece and the hands take their pieces away.</summary>
public class PizzaWindowTests
{
    // The scene is 1080 units high (orthographic size 540) on a 540-pixel window: half a pixel per unit.
    private static double Box(SKBitmap b, double x, double y, double hx, double hy, Func<SKColor, bool> match) =>
        PixelSceneBox(b, x, y, hx, hy, match);

    private static readonly SKColor[] BoardColours = { new(0xA8, 0x70, 0x3C), new(0xB9, 0x81, 0x50) };
    private static readonly SKColor[] PizzaColours = { new(0xED, 0xB4, 0x5F), new(0xD9, 0x47, 0x2F), new(0xFF, 0xDC, 0x73), new(0xB2, 0x2A, 0x22) };
    private static readonly SKColor[] PlateColours = { new(0xFF, 0xFF, 0xFF), new(0xF3, 0xEC, 0xE2) };

    private static bool Pizza(SKColor c) => PizzaColours.Any(p => Near(c, p, 20));
    private static bool Board(SKColor c) => BoardColours.Any(p => Near(c, p, 12));
    private static bool Plate(SKColor c) => PlateColours.Any(p => Near(c, p, 8));

    private static void Tap(GameWindow game, string piece) =>
        game.Program.Tap(game.Program.Until(() => game.Program.Find(piece).FirstOrDefault(), GameWindow.Limit, piece).Centre);

    [WindowFact]
    public void AServedHalfLiesOnItsPlateBesideTheCutHalfStillOnTheTable()
    {
        using var game = new GameWindow("PIZZA");
        game.Program.Until(() => game.InState("Game", "Pizza", "Serve"), GameWindow.Limit, "the hands with their plates");
        using (var b = game.ShotWhen(() => game.InState("Game", "Pizza", "Serve"), "the pizza cut, the plates empty"))
        {
            Assert.True(Box(b, -100, 0, 40, 60, Pizza) > 0.6 && Box(b, 100, 0, 40, 60, Pizza) > 0.6, "the pizza lies whole on its board");
            Assert.True(Box(b, -560, 0, 50, 40, Plate) > 0.6 && Box(b, 560, 0, 50, 40, Plate) > 0.6, "a hand holds an empty plate on each side");
        }
        Tap(game, "Pizza/Part_1");
        using (var b = game.ShotWhen(() => game.InState("Game", "Pizza", "Serve") && game.Program.Find("Pizza/Part_1").Count == 0,
            "the right half on its plate"))
        {
            Assert.True(Box(b, 100, 0, 40, 60, Board) > 0.8, "the board shows where the right half lay");
            Assert.True(Box(b, -100, 0, 40, 60, Pizza) > 0.6, "the left half is still on the table");
            // The cut edge is straight: pizza just left of the cut, the board just right of it, from top to bottom.
            Assert.True(Box(b, -12, 0, 6, 140, Pizza) > 0.7, "the left half reaches the cut");
            Assert.True(Box(b, 14, 0, 6, 140, Board) > 0.7, "nothing of the pizza is right of the cut");
            Assert.True(Box(b, 560, 0, 50, 40, Pizza) > 0.3, "the right half lies on the right plate");
            Assert.True(Box(b, -560, 0, 50, 40, Plate) > 0.6, "the left plate waits");
        }
        Tap(game, "Pizza/Part_2");
        using (var b = game.ShotWhen(() => game.InState("Game", "Pizza", "Won", "Cheer"), "the hands gone with their pieces"))
        {
            Assert.True(Box(b, 0, 0, 180, 120, Board) > 0.7, "the board is empty");
            Assert.True(Box(b, -560, 0, 50, 40, Pizza) + Box(b, 560, 0, 50, 40, Pizza) < 0.1, "no piece is left on the screen's sides");
        }
    }
}
