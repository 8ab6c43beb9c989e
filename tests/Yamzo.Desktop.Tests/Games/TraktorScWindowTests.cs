using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The tractor game in the real program, when the first tractor has driven in: one screenshot
/// shows the sky and the road, the red tractor, its two green trailers with the apple and the banana of the pattern on
/// the first one, the question mark at one of the second trailer's places, and the three foods to choose from in the
/// row below. (Where the question mark and which food stand where in the row are drawn at random, so the shot checks
/// what holds for every draw.)</summary>
public class TraktorScWindowTests
{
    private static readonly SKColor Grass = new(0x7C, 0xC3, 0x5E);

    private static double Around(SKBitmap b, double x, double y, int halfX, int halfY, System.Func<SKColor, bool> match)
    {
        var (px, py) = Pixel(x, y);
        return Share(b, px - halfX, py - halfY, px + halfX, py + halfY, match);
    }

    private static bool Purple(SKColor c) => Near(c, new SKColor(0x7E, 0x5B, 0xC2), 30);

    [WindowFact]
    public void TheTractorItsTrailersWithThePatternTheQuestionMarkAndTheFoodsToChooseAreDrawn()
    {
        using var game = new GameWindow("TRAKTOR_SC");
        using var b = game.ShotWhen(() => game.InState("Game", "Game", "Play"), "the first tractor in, waiting for the child");
        Assert.True(Share(b, 0, 0, W, 40, c => Near(c, new SKColor(0xBF, 0xE6, 0xFF), 12)) > 0.6, "the sky");
        Assert.True(Around(b, -1200, -195, 30, 6, c => Near(c, new SKColor(0xE8, 0xC5, 0x8E), 12)) > 0.6, "the road");
        Assert.True(Around(b, -745, 20, 20, 10, c => Near(c, new SKColor(0xE4, 0x49, 0x3B), 16)) > 0.6, "the red tractor");
        foreach (var x in new[] { -155.0, 495.0 })
            Assert.True(Around(b, x, -100, 8, 6, c => Near(c, new SKColor(0x5B, 0xBE, 0x6B), 16)) > 0.6, $"a green trailer at {x}");
        // The first trailer is always full: the apple, then the banana.
        Assert.True(Around(b, -230, 80, 10, 8, c => Near(c, new SKColor(0xE8, 0x45, 0x3C), 30)) > 0.4, "the apple on the first trailer");
        Assert.True(Around(b, 30, 65, 40, 22, c => Near(c, new SKColor(0xFF, 0xD8, 0x4A), 30)) > 0.12, "the banana on the first trailer");
        // The question mark's purple at one of the second trailer's two places.
        double q = System.Math.Max(Around(b, 420, 60, 20, 20, Purple), Around(b, 680, 60, 20, 20, Purple));
        Assert.True(q > 0.1, $"the question mark: {q}");
        // Every place of the row holds a food: colours that are not the grass behind it.
        foreach (var x in new[] { -560.0, 0.0, 560.0 })
            Assert.True(Around(b, x, -470, 25, 25, c => !Near(c, Grass, 24)) > 0.5, $"a food to choose at {x}");
    }
}
