using System;
using System.Linq;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The bathroom in the real program while bubbles rise: one screenshot shows the tiled blue wall, the three
/// wicker baskets along the bottom, each with a red letter on its board, and soap bubbles with their blue rims above
/// them.</summary>
public class BathroomWindowTests
{
    [WindowFact]
    public void WhileTheBubblesRiseTheBasketsShowTheirLettersAndTheBubblesAreDrawn()
    {
        using var game = new GameWindow("BATHROOM");
        // Two bubbles well inside the view, so that the shot is of the play, not of its start.
        // Bubbles rise out of the baskets: the shot waits until none is passing in front of a basket's rim or board.
        bool BubblesUp()
        {
            var bubbles = game.Program.Find("Bubble(Clone)/Picture");
            return bubbles.Count(b => b.Screen is { } s && s.Y > 0.3f * game.Height && s.Y < 0.85f * game.Height) >= 2
                && bubbles.All(b => b.Rect is not { } r || r.Y0 > 0.25f * game.Height || r.Y1 < 0);
        }
        using var b = game.ShotWhen(() => game.InState("Game", "Bathroom", "Play") && BubblesUp(), "two bubbles in the view, none over a basket");

        Assert.True(Share(b, 300, 40, 700, 120, c => Near(c, Wall, 14) || Near(c, Grout, 14)) > 0.7, "the wall is tiled blue");
        foreach (var x in new[] { -820, 0, 820 })
        {
            var (px, py) = Pixel(x, -455);
            Assert.True(Share(b, px - 60, py - 6, px + 60, py + 6, c => Near(c, Wicker, 24) || Near(c, WickerDark, 24)) > 0.4,
                $"a basket stands at {px}, {py}");
            var (lx, ly) = Pixel(x - 70, -590);
            Assert.True(Share(b, lx - 20, ly - 25, lx + 20, ly + 25, c => Near(c, Letter, 40)) > 0.05, $"the basket at {px} shows its letter");
        }
        Assert.True(Share(b, 0, (int)(0.15 * H), W, (int)(0.7 * H), c => Near(c, Rim, 30)) > 0.002, "bubbles are drawn above the baskets");
    }

    private static readonly SKColor Wall = new(0xCD, 0xEB, 0xF2), Grout = new(0xA9, 0xD6, 0xE2);
    private static readonly SKColor Wicker = new(0xE3, 0xA8, 0x57), WickerDark = new(0xC9, 0x8A, 0x4B);
    private static readonly SKColor Letter = new(0xB0, 0x3A, 0x2E), Rim = new(0x4D, 0x9D, 0xE8);
}
