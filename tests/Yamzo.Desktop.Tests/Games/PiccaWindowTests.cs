using System;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The pizza cutting game in the real program, first level (two pieces: a line up, a line down). Cut along the
/// first line, the pizza shows its cut as a gap the table shows through, masked by the pizza's cut shader, while the
/// pizza beside it is whole; cut along the second, the two halves stand apart on their friends' plates, the gap
/// between them open along both cuts.</summary>
public class PiccaWindowTests
{
    // The scene is 1080 units high (orthographic size 540) on a 540-pixel window: half a pixel per unit.
    private static double Box(SKBitmap b, double x, double y, double hx, double hy, Func<SKColor, bool> match) =>
        PixelSceneBox(b, x, y, hx, hy, match);

    private static readonly SKColor Cloth = new(0xFF, 0xF6, 0xE6);
    private static readonly SKColor[] PizzaColours = { new(0xE2, 0x58, 0x3E), new(0xFF, 0xD9, 0x66), new(0xC0, 0x39, 0x2B), new(0xE9, 0xB4, 0x6A), new(0x5F, 0xAF, 0x4E) };

    private static bool Pizza(SKColor c) => PizzaColours.Any(p => Near(c, p, 24));

    /// <summary>Cuts the armed line: from just inside its rim end to its middle end.</summary>
    private static void Cut(GameWindow game)
    {
        game.Program.Until(() => game.InState("Game", "Picca", "Wait") && game.Program.Find("Lines/Line 0").Concat(game.Program.Find("Lines/Line 1")).Any(),
            GameWindow.Limit, "a line armed");
        var line = game.Program.Find("Lines/Line 0").FirstOrDefault() ?? game.Program.Find("Lines/Line 1").First();
        var middle = line.Screen!.Value;
        var r = line.Rect!.Value;
        // The line runs straight up or down from the middle: its rim end is the far edge of what it draws.
        var rim = new Vector2(middle.X, Math.Abs(r.Y1 - middle.Y) > Math.Abs(r.Y0 - middle.Y) ? r.Y1 : r.Y0);
        game.Program.Path(new[] { Vector2.Lerp(rim, middle, 0.08f), Vector2.Lerp(rim, middle, 0.5f), middle }, 40);
    }

    [WindowFact]
    public void ACutShowsAsAMaskedGapAndTheCutPiecesStandApartOnTheirPlates()
    {
        using var game = new GameWindow("PICCA");
        Cut(game);
        using (var b = game.ShotWhen(() => game.InState("Game", "Picca", "Wait") && game.Program.Find("Lines/Line 0").Count == 0, "the first cut made"))
        {
            // Along the first cut (straight up from the middle at (0, -20)) the table's cloth shows through the pizza ...
            double gap = Box(b, 0, 90, 1, 90, c => Near(c, Cloth, 10));
            Assert.True(gap > 0.5, $"the cut is a gap in the pizza ({gap})");
            // ... while beside it, and below the middle where no cut is yet, the pizza is whole.
            Assert.True(Box(b, -30, 90, 6, 80, Pizza) > 0.6, "the pizza left of the cut is drawn");
            Assert.True(Box(b, 30, 90, 6, 80, Pizza) > 0.6, "the pizza right of the cut is drawn");
            Assert.True(Box(b, 0, -120, 1, 70, c => Near(c, Cloth, 10)) < 0.1, "below the middle the pizza is not cut yet");
        }
        Cut(game);
        using (var b = game.ShotWhen(() => game.InState("Game", "Picca", "Rest", "Won", "Cheer") && game.Program.Find("Pizza/Part_1").Concat(game.Program.Find("Pizza/Part_2")).Count() == 2,
            "both halves on their plates"))
        {
            // The halves went to the friends' plates, right (the half from up to down clockwise) and left.
            double right = Box(b, 420, -60, 60, 120, Pizza), left = Box(b, -420, -60, 60, 120, Pizza);
            Assert.True(right > 0.3 && left > 0.3, $"a half lies on each plate ({left}, {right})");
            // Where the pizza stood, the cloth shows.
            Assert.True(Box(b, 0, -20, 60, 60, c => Near(c, Cloth, 10)) > 0.8, "the pizza's place is empty");
        }
    }

    public enum Swipe { TopRimToBottomRim, BottomRimToTopRim, EachHalfFromTheMiddle }

    /// <summary>From the map's tile to the transfer menu, the first pizza (a line up, a line down) cut as a child cuts
    /// it: one swipe through the whole pizza, either way, quick; or each half from the middle out (the middle is where
    /// the lines meet). No miss is heard, and on the friends' plates the halves leave the friends' faces in sight.</summary>
    [WindowTheory]
    [InlineData(60, Swipe.TopRimToBottomRim)]
    [InlineData(30, Swipe.BottomRimToTopRim)]
    [InlineData(60, Swipe.EachHalfFromTheMiddle)]
    [InlineData(30, Swipe.EachHalfFromTheMiddle)]
    public void TheFirstPizzaIsCutByOneSwipeThroughItEitherWayOrFromTheMiddleAndThePiecesLeaveTheFacesFree(int fps, Swipe swipe)
    {
        using var game = new ChildFromTheTile("PICCA", fps);
        game.Until(() => game.InState("Game", "Picca", "Wait") && game.Program.Find("Lines/Line 1").Any(), "the pizza's lines");
        var pizza = game.One("Pizza");
        var middle = pizza.Screen!.Value;
        // Just inside the rim, as a finger starts on the crust.
        float rim = pizza.Height / 2 - 12;
        Vector2 top = middle + new Vector2(0, rim), bottom = middle - new Vector2(0, rim);
        switch (swipe)
        {
            case Swipe.TopRimToBottomRim: game.Stroke(new[] { top, middle, bottom }, 0.3); break;
            case Swipe.BottomRimToTopRim: game.Stroke(new[] { bottom, middle, top }, 0.3); break;
            default:
                game.Stroke(new[] { middle, top }, 0.4);
                game.Until(() => game.Program.Find("Lines/Line 0").Count == 0 || game.Heard("wrong") > 0, "the first half cut");
                game.Stroke(new[] { middle, bottom }, 0.4);
                break;
        }
        game.Until(() => game.Heard("shared") > 0 || game.Heard("wrong") > 0, "every friend's piece");
        Assert.Equal(0, game.Heard("wrong"));
        Assert.Equal(2, game.Heard("cut"));

        // The halves on their plates, once they have slid there: inside the window, and off each friend's face.
        game.Until(() => game.Program.Find("Pizza/Part_2").Any() && Still(game), "the halves on their plates");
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
        game.Program.Find("Pizza/*").Where(o => o.Path.Contains("/Part_", StringComparison.Ordinal)).ToList();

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
