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
}
