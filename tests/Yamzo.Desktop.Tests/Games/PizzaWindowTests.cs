using System;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Yamzo.Desktop.Tests.Games.Play;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The pizza game in the real program, first level: two dotted lines from the pizza's middle, one up to the
/// crust, one down. A finger along the upper line from the middle to the crust cuts the pizza there: the line goes, the
/// cut's mark runs up the middle, and the lower line is armed. The lower line cut too, the pizza stands apart in its
/// two halves and a hand with a plate comes on each side. A tap on the right half sends it onto the right hand's plate:
/// the board shows where it lay, its straight cut edge stands beside the left half still on the table, the left plate
/// is still empty. A tap on the left half serves the last piece and the hands take their pieces away.</summary>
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

    private static readonly SKColor Armed = new(0xFF, 0xF3, 0xC4);

    /// <summary>The line to cut on the screen, from the pizza's middle to just inside the crust, once its machine
    /// waits for a finger.</summary>
    private static (Vector2 Middle, Vector2 Crust) LineToCut(ControlledProgram program, Func<bool> waiting)
    {
        program.Until(() => waiting() && program.Find("Aim/Out").Any() && program.Find("Aim/In").Any(), GameWindow.Limit, "the line to cut");
        return (program.Find("Aim/Out").Single().Screen!.Value, program.Find("Aim/In").Single().Screen!.Value);
    }

    /// <summary>A finger from the line's middle end, along the line, to just inside the crust.</summary>
    private static Vector2[] AlongTheLine((Vector2 Middle, Vector2 Crust) line) =>
        new[] { line.Middle, Vector2.Lerp(line.Middle, line.Crust, 0.5f), line.Crust };

    private static void Tap(GameWindow game, string piece) =>
        game.Program.Tap(game.Program.Until(() => game.Program.Find(piece).FirstOrDefault(), GameWindow.Limit, piece).Centre);

    [WindowFact]
    public void AServedHalfLiesOnItsPlateBesideTheCutHalfStillOnTheTable()
    {
        using var game = new GameWindow("PIZZA");
        // Line i armed and waiting, the lines before it gone.
        bool Waiting(int i) => game.InState("Game", "Pizza", "Aim") && game.InState("Lines/Line " + i, "Line", "Idle")
            && Enumerable.Range(0, i).All(k => !game.Program.Find("Lines/Line " + k).Any());
        var up = LineToCut(game.Program, () => Waiting(0));
        using (var b = game.ShotWhen(() => Waiting(0), "the pizza waiting for its first cut"))
        {
            // The armed line runs up from the middle; the pizza is whole.
            Assert.True(Box(b, 0, 120, 4, 90, c => Near(c, Armed, 10)) > 0.3, "the armed line runs up from the middle");
            Assert.True(Box(b, 0, -120, 4, 90, c => Near(c, Armed, 10)) < 0.05, "the line below waits unarmed");
            Assert.True(Box(b, 0, 0, 180, 120, Board) < 0.05, "the pizza is whole");
        }
        game.Program.Path(AlongTheLine(up), 40);
        var down = LineToCut(game.Program, () => Waiting(1));
        using (var b = game.ShotWhen(() => Waiting(1), "the first cut made"))
        {
            // The upper line is gone, its cut marked on the pizza; the lower line is armed.
            Assert.True(Box(b, 0, 120, 4, 90, c => Near(c, Armed, 10)) < 0.05, "the cut line is gone");
            Assert.True(Box(b, 0, 120, 2, 90, Board) > 0.6, "the cut runs up the middle, the board showing through it");
            Assert.True(Box(b, 0, -120, 2, 90, Board) < 0.1, "the pizza below is not cut yet");
            Assert.True(Box(b, 0, -120, 4, 90, c => Near(c, Armed, 10)) > 0.3, "the line below is armed");
        }
        game.Program.Path(AlongTheLine(down), 40);
        game.Program.Until(() => game.InState("Game", "Pizza", "Serve"), GameWindow.Limit, "the hands with their plates");
        // The hands slide in as the turn begins: the picture once they stand. They reach in from the sides, further out
        // while an ad banner stands at the screen's edge; each plate stands 64 units (80 at the hand's 0.8) inward of
        // its hand's middle, level with it.
        double left = 0, right = 0;
        using (var b = game.ShotWhen(() => game.InState("Game", "Pizza", "Serve") && game.Still("HandWithPlate(Clone)"), "the pizza cut, the plates empty and still"))
        {
            var hands = game.Program.Find("HandWithPlate(Clone)").Select(h => (h.Screen!.Value.X - GameSceneShot.W / 2) * 2).OrderBy(x => x).ToList();
            Assert.True(hands.Count == 2 && hands[0] < -500 && hands[1] > 500, $"a hand on each side: {string.Join(", ", hands)}");
            (left, right) = (hands[0] + 64, hands[1] - 64);
            Assert.True(Box(b, -100, 0, 40, 60, Pizza) > 0.6 && Box(b, 100, 0, 40, 60, Pizza) > 0.6, "the pizza lies whole on its board");
            Assert.True(Box(b, left, 0, 50, 40, Plate) > 0.6 && Box(b, right, 0, 50, 40, Plate) > 0.6, $"a hand holds an empty plate on each side ({left:0}, {right:0})");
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
            Assert.True(Box(b, right, 0, 50, 40, Pizza) > 0.3, "the right half lies on the right plate");
            Assert.True(Box(b, left, 0, 50, 40, Plate) > 0.6, "the left plate waits");
        }
        Tap(game, "Pizza/Part_2");
        using (var b = game.ShotWhen(() => game.InState("Game", "Pizza", "Won", "Cheer"), "the hands gone with their pieces"))
        {
            Assert.True(Box(b, 0, 0, 180, 120, Board) > 0.7, "the board is empty");
            Assert.True(Box(b, left, 0, 50, 40, Pizza) + Box(b, right, 0, 50, 40, Pizza) < 0.1, "no piece is left on the screen's sides");
        }
    }

    /// <summary>From the map's tile to the transfer menu, the first pizza (two lines from its middle, up and down): a
    /// drag that starts halfway along the upper line, away from both its ends, is a miss and leaves the pizza whole; one
    /// stroke from the upper crust through the middle to the lower crust cuts the upper line and then the lower one, the
    /// pizza comes apart for serving: the two halves, tapped, go to the hands' plates and the fanfares play.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void TheChildCutsThePizzaAlongItsDottedLinesThenServesTheHalvesToTheFanfares(int fps)
    {
        using var game = new ChildFromTheTile("PIZZA", fps);
        bool Waiting() => game.InState("Game", "Pizza", "Aim") && game.InState("Lines/Line 0", "Line", "Idle");
        var line = LineToCut(game.Program, Waiting);
        game.Stroke(new[] { Vector2.Lerp(line.Middle, line.Crust, 0.45f), line.Crust }, 0.5);
        game.Until(() => game.Heard("wrong") > 0 && Waiting(), "the miss heard, the line waiting again");
        Assert.Equal(0, game.Heard("cut"));
        Assert.Empty(game.Program.Find("Pizza/Part_1"));

        var otherCrust = line.Middle - (line.Crust - line.Middle);
        game.Stroke(new[] { line.Crust, line.Middle, otherCrust }, 1.2);
        game.Until(() => game.Heard("cut") >= 2, "both cuts");
        game.Child.Keep(game.Scene + "-cut");
        Assert.Equal(1, game.Heard("wrong"));
        game.Until(() => game.InState("Game", "Pizza", "Serve"), "the hands with their plates");
        foreach (var piece in new[] { "Pizza/Part_1", "Pizza/Part_2" })
        {
            game.Until(() => game.InState("Game", "Pizza", "Serve") && game.Program.Find(piece).Any(), piece + " to serve");
            game.Tap(game.One(piece).Centre);
            game.Until(() => game.Program.Find(piece).Count == 0 || !game.InState("Game", "Pizza", "Serve"), piece + " served");
        }
        Assert.Equal(2, game.Heard("cut"));
        game.ToTheTransferMenuAndBack();
    }
}
