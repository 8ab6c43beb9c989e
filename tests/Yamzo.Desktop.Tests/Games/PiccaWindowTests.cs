using System;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The pizza cutting game in the real program, first level (two pieces: one dotted line straight down across
/// the pizza). The line shows as dots across the pizza; swiped along, the pizza falls into its halves, which stand
/// apart on their friends' plates, the pizza's place empty.</summary>
public class PiccaWindowTests
{
    // The scene is 1080 units high (orthographic size 540) on a 540-pixel window: half a pixel per unit.
    private static double Box(SKBitmap b, double x, double y, double hx, double hy, Func<SKColor, bool> match) =>
        PixelSceneBox(b, x, y, hx, hy, match);

    private static readonly SKColor Cloth = new(0xFF, 0xF6, 0xE6);
    private static readonly SKColor Dots = new(0xFF, 0xF3, 0xC4);
    private static readonly SKColor[] PizzaColours = { new(0xE2, 0x58, 0x3E), new(0xFF, 0xD9, 0x66), new(0xC0, 0x39, 0x2B), new(0xE9, 0xB4, 0x6A), new(0x5F, 0xAF, 0x4E) };

    private static bool Pizza(SKColor c) => PizzaColours.Any(p => Near(c, p, 24));

    [WindowFact]
    public void TheLineShowsAsDotsAcrossThePizzaAndOnceCutTheHalvesStandApartOnTheirPlates()
    {
        using var game = new GameWindow("PICCA");
        game.Program.Until(() => game.InState("Game", "Picca", "Wait"), GameWindow.Limit, "the pizza's line");
        using (var b = game.Shot())
        {
            // Down the middle of the pizza (at (0, -20)) its dots; beside them, the pizza.
            double dots = Box(b, 0, -20, 4, 180, c => Near(c, Dots, 16));
            Assert.True(dots > 0.15, $"the line's dots are drawn across the pizza ({dots})");
            Assert.True(Box(b, -60, -20, 6, 120, Pizza) > 0.6, "the pizza left of the line is drawn");
            Assert.True(Box(b, 60, -20, 6, 120, Pizza) > 0.6, "the pizza right of the line is drawn");
        }
        var (from, to) = Play.Plays.PiccaPlay.NextLine(game.Program);
        game.Program.Path(new[] { from, Vector2.Lerp(from, to, 0.5f), to }, 30);
        using (var b = game.ShotWhen(() => game.InState("Game", "Picca", "Rest", "Won", "Cheer") && game.Program.Find("Pizza/PieceParent/*").Count == 2,
            "both halves on their plates"))
        {
            // The halves went to the friends' plates, right and left.
            double right = Box(b, 420, -60, 60, 120, Pizza), left = Box(b, -420, -60, 60, 120, Pizza);
            Assert.True(right > 0.3 && left > 0.3, $"a half lies on each plate ({left}, {right})");
            // Where the pizza stood, the cloth shows.
            Assert.True(Box(b, 0, -20, 60, 60, c => Near(c, Cloth, 10)) > 0.8, "the pizza's place is empty");
        }
    }

    public enum Swipe { TopRimToBottomRim, BottomRimToTopRim, FromTheMiddleDown }

    /// <summary>From the map's tile to the transfer menu, the first pizza (one line straight down across it) cut as a
    /// child cuts it: one swipe through the whole pizza, either way, quick; or from the middle down. A swipe across the
    /// line first is a miss, heard, and the game goes on; on the friends' plates the halves leave their faces in sight.</summary>
    [WindowTheory]
    [InlineData(60, Swipe.TopRimToBottomRim)]
    [InlineData(30, Swipe.BottomRimToTopRim)]
    [InlineData(60, Swipe.FromTheMiddleDown)]
    [InlineData(30, Swipe.FromTheMiddleDown)]
    public void TheFirstPizzaIsCutByOneSwipeAlongItsLineEitherWayOrFromTheMiddleAndThePiecesLeaveTheFacesFree(int fps, Swipe swipe)
    {
        using var game = new ChildFromTheTile("PICCA", fps);
        game.Until(() => game.InState("Game", "Picca", "Wait"), "the pizza's line");
        var pizza = game.One("Pizza");
        var middle = pizza.Screen!.Value;
        // Just inside the rim, as a finger starts on the crust.
        float rim = pizza.Height / 2 - 12;
        Vector2 top = middle - new Vector2(0, rim), bottom = middle + new Vector2(0, rim);
        game.Stroke(new[] { middle - new Vector2(rim, 0), middle + new Vector2(rim, 0) }, 0.3);
        game.Until(() => game.Heard("wrong") > 0, "the miss heard");
        game.Until(() => game.InState("Game", "Picca", "Wait"), "the pizza's line again");
        switch (swipe)
        {
            case Swipe.TopRimToBottomRim: game.Stroke(new[] { top, middle, bottom }, 0.3); break;
            case Swipe.BottomRimToTopRim: game.Stroke(new[] { bottom, middle, top }, 0.3); break;
            default: game.Stroke(new[] { middle, bottom }, 0.4); break;
        }
        game.Until(() => game.Heard("shared") > 0 || game.Heard("wrong") > 1, "every friend's piece");
        Assert.Equal(1, game.Heard("wrong"));
        Assert.Equal(1, game.Heard("cut"));

        // The halves on their plates, once they have slid there: inside the window, and off each friend's face.
        game.Until(() => Halves(game).Count == 2 && Still(game), "the halves on their plates");
        var friends = game.Program.Find("Seats/*/Friend");
        Assert.Equal(2, friends.Count);
        foreach (var part in Halves(game))
        {
            Assert.True(ChildFromTheTile.InsideWindow(part.Rect!.Value), $"{part.Path} {part.Rect} inside the window");
            foreach (var friend in friends)
                Assert.False(ChildFromTheTile.Overlap(part.Rect!.Value, friend.Rect!.Value), $"{part.Path} {part.Rect} covers {friend.Path} {friend.Rect}");
        }
        game.ToTheTransferMenuAndBack();
    }

    private static System.Collections.Generic.List<Play.ShownObject> Halves(ChildFromTheTile game) =>
        game.Program.Find("Pizza/PieceParent/*").ToList();

    /// <summary>The pieces stood in the same place over at least two frames.</summary>
    private static bool Still(ChildFromTheTile game)
    {
        var before = Halves(game);
        int frame = game.Program.Frame;
        game.Until(() => game.Program.Frame >= frame + 2, "two more frames");
        var after = Halves(game);
        return before.Count == after.Count && before.Zip(after).All(p => Vector2.Distance(p.First.Centre, p.Second.Centre) < 1f);
    }
}
