using System.Linq;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The jelly rope game in the real program, five seconds in: one screenshot shows the branch, the pink jelly
/// rope hanging from it with the first letter in its bubble at the end, and the two cakes on either side. (The letters
/// are drawn at random, so the shot does not count on one.)</summary>
public class JellyRopeWindowTests
{
    private static readonly SKColor Cream = new(0xFF, 0xEF, 0xD6), Branch = new(0xB0, 0x7A, 0x4F), Bead = new(0xFF, 0x7B, 0xA9),
        Cake = new(0xF6, 0xC1, 0x77), Icing = new(0xFF, 0x8F, 0xB1), Bubble = new(0xFF, 0xFF, 0xFF);

    private static double Around(SKBitmap b, double x, double y, int halfX, int halfY, System.Func<SKColor, bool> match)
    {
        var (px, py) = Pixel(x, y);
        return Share(b, px - halfX, py - halfY, px + halfX, py + halfY, match);
    }

    [WindowFact]
    public void TheBranchTheRopeWithItsLetterAndTheTwoCakesAreDrawn()
    {
        using var b = Take("JELLY_ROPE", 300);
        Assert.True(Share(b, 120, 300, 360, 400, c => Near(c, Cream, 8)) > 0.95, "the cream background");
        Assert.True(Around(b, -250, 640, 40, 5, c => Near(c, Branch, 14)) > 0.5, "the branch");
        // Under the branch, wherever the swing has it: the rope's pink beads and the white bubble of the letter.
        Assert.True(Around(b, 0, 400, 130, 110, c => Near(c, Bead, 20)) > 0.01, "the rope's beads");
        Assert.True(Around(b, 0, 400, 130, 110, c => Near(c, Bubble, 6)) > 0.01, "the letter's bubble on the rope");
        foreach (var x in new[] { -580.0, 580.0 })
        {
            Assert.True(Around(b, x, 170, 60, 20, c => Near(c, Cake, 14)) > 0.5, $"the cake at {x}");
            Assert.True(Around(b, x, 335, 45, 5, c => Near(c, Icing, 14)) > 0.5, $"the icing of the cake at {x}");
        }
    }

    /// <summary>From the map's tile to the transfer menu, each letter sent to its cake by the first thing a child tries,
    /// once: the letter dragged quickly to the cake, the jelly drop dragged slowly toward it, a tap on the letter the cake
    /// shows (above the cake's face). The jelly balls keep out from under the back button.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void EachLetterGoesToItsCakeWithOneQuickOrSlowDragOrATapOnTheCakesLetter(int fps)
    {
        using var game = new ChildFromTheTile("JELLY_ROPE", fps);
        var back = game.One("Buttons/Back").Rect!.Value;
        foreach (var ball in game.Program.Find("Balls/*"))
            Assert.False(ChildFromTheTile.Overlap(ball.Rect!.Value, back), $"{ball.Path} {ball.Rect} lies under the back button {back}");

        for (int round = 0; round < 3; round++)
        {
            game.Until(() => game.InState("Game", "JellyRope", "Swing") && game.Program.Find("RopeLetter").Any(), $"letter {round + 1} on the rope");
            var cake = game.Shown("Roror/Hand/OriginalObject");
            var letter = game.One("RopeLetter");
            switch (round)
            {
                case 0:
                    game.Drag(letter.Centre, cake.Centre, 0.15);
                    break;
                case 1:
                    var drop = game.One("Weight");
                    game.Drag(drop.Centre, System.Numerics.Vector2.Lerp(drop.Centre, cake.Centre, 0.5f), 1.5);
                    break;
                default:
                    var onCake = game.One(cake.Path + "/Letter");
                    // The letter stands higher above the cake's middle than a round touch area of the cake's size reaches.
                    Assert.True(onCake.Centre.Y > cake.Screen!.Value.Y + 110, $"the cake's letter {onCake.Rect} stands well above the cake's middle {cake.Screen}");
                    game.Tap(onCake.Centre);
                    break;
            }
            game.Until(() => game.InState(cake.Path, "FSM", "Right"), $"letter {round + 1} on {cake.Path} after one gesture");
            Assert.Equal(0, game.Heard("bad"));
        }
        game.ToTheTransferMenuAndBack();
    }
}
