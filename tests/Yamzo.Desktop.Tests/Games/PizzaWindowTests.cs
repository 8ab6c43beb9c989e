using System;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Yamzo.Desktop.Tests.Games.Play;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The pizza game in the real program, first level: the child cuts the pizza with the cutter along its dashed
/// line (straight up and down through the middle) into two halves, then a hand with a plate comes on each side. A tap on
/// the right half sends it onto the right hand's plate: the board shows where it lay, its straight cut edge stands
/// beside the left half still on the table, the left plate is still empty. A tap on the left half serves the last piece
/// and the hands take their pieces away.</summary>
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

    private static readonly SKColor[] SteelColours = { new(0xC9, 0xD3, 0xDC), new(0xE8, 0xEE, 0xF3), new(0x87, 0x95, 0xA1) };
    private static readonly SKColor Guide = new(0xFF, 0xFF, 0xFF), Mark = new(0xFF, 0xF3, 0xC4);

    private static bool Steel(SKColor c) => SteelColours.Any(p => Near(c, p, 10));

    /// <summary>The two ends of the line to cut, on the screen, once the pizza waits for the cutter.</summary>
    private static (Vector2 Start, Vector2 End) LineToCut(ControlledProgram program, Func<bool> waiting)
    {
        program.Until(() => waiting() && program.Find("Aim/Out").Any() && program.Find("Aim/In").Any(), GameWindow.Limit, "the line to cut");
        return (program.Find("Aim/Out").Single().Screen!.Value, program.Find("Aim/In").Single().Screen!.Value);
    }

    /// <summary>A finger from just inside the line's start, along the line, to just past its other end.</summary>
    private static Vector2[] AlongTheLine((Vector2 Start, Vector2 End) line) =>
        new[] { Vector2.Lerp(line.Start, line.End, 0.05f), Vector2.Lerp(line.Start, line.End, 0.5f), Vector2.Lerp(line.Start, line.End, 1.02f) };

    private static void Tap(GameWindow game, string piece) =>
        game.Program.Tap(game.Program.Until(() => game.Program.Find(piece).FirstOrDefault(), GameWindow.Limit, piece).Centre);

    [WindowFact]
    public void AServedHalfLiesOnItsPlateBesideTheCutHalfStillOnTheTable()
    {
        using var game = new GameWindow("PIZZA");
        bool Waiting() => game.InState("Game", "Pizza", "Aim") && game.InState("Pizza", "Cut", "Wait");
        var line = LineToCut(game.Program, Waiting);
        using (var b = game.ShotWhen(Waiting, "the pizza waiting for its cut"))
        {
            // The dashed guide runs up and down through the middle; the cutter lies ready at its lower end.
            Assert.True(Box(b, 0, 120, 4, 100, c => Near(c, Guide, 8)) > 0.3, "the dashed line to cut runs up the middle");
            Assert.True(Box(b, 0, -256, 40, 40, Steel) > 0.4, "the cutter lies at the line's lower end");
            Assert.True(Box(b, 0, 0, 180, 120, Board) < 0.05, "the pizza is whole");
        }
        game.Program.Path(AlongTheLine(line), 40);
        using (var b = game.ShotWhen(() => game.InState("Game", "Pizza", "Mark"), "the cut made"))
        {
            // The cut's pale mark runs through the middle where the guide was; the cutter is put away.
            Assert.True(Box(b, 0, 120, 3, 100, c => Near(c, Mark, 8)) > 0.5, "the cut's mark runs up the middle");
            Assert.True(Box(b, 0, -120, 3, 100, c => Near(c, Mark, 8)) > 0.5, "and down");
            Assert.True(Box(b, 0, 0, 300, 300, Steel) < 0.01, "the cutter is put away");
        }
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

    /// <summary>From the map's tile to the transfer menu, the first pizza (one cut up and down): a drag that starts at the
    /// pizza's middle, away from both ends of the line, is a miss and leaves the pizza whole; the cutter taken up at the
    /// line's lower end and rolled along it to the top makes the cut, its mark stays on the pizza, and the pizza comes
    /// apart for serving: the two halves, tapped, go to the hands' plates and the fanfares play.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void TheChildCutsThePizzaWithTheCutterAlongItsLineThenServesTheHalvesToTheFanfares(int fps)
    {
        using var game = new ChildFromTheTile("PIZZA", fps);
        bool Waiting() => game.InState("Game", "Pizza", "Aim") && game.InState("Pizza", "Cut", "Wait");
        var line = LineToCut(game.Program, Waiting);
        var middle = Vector2.Lerp(line.Start, line.End, 0.5f);
        game.Stroke(new[] { middle, Vector2.Lerp(line.Start, line.End, 1.02f) }, 0.5);
        game.Until(() => game.Heard("wrong") > 0 && Waiting(), "the miss heard, the line waiting again");
        Assert.Equal(0, game.Heard("cut"));
        Assert.Empty(game.Program.Find("Pizza/Part_1"));

        game.Stroke(AlongTheLine(line), 0.8);
        game.Until(() => game.Heard("cut") > 0, "the cut");
        game.Child.Keep(game.Scene + "-cut");
        Assert.Equal(1, game.Heard("wrong"));
        game.Until(() => game.InState("Game", "Pizza", "Serve"), "the hands with their plates");
        foreach (var piece in new[] { "Pizza/Part_1", "Pizza/Part_2" })
        {
            game.Until(() => game.InState("Game", "Pizza", "Serve") && game.Program.Find(piece).Any(), piece + " to serve");
            game.Tap(game.One(piece).Centre);
            game.Until(() => game.Program.Find(piece).Count == 0 || !game.InState("Game", "Pizza", "Serve"), piece + " served");
        }
        Assert.Equal(1, game.Heard("cut"));
        game.ToTheTransferMenuAndBack();
    }
}
