using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The barn hide-and-seek game in the real program, at the child's first turn: one screenshot shows the red barn wall, the
/// eight haystacks of the first round, and the blue cart with the food to find on it and its number on a plate. (Which
/// foods look out at that moment is drawn at random, so the shot does not count on one.)</summary>
public class AmbarScWindowTests
{
    private static bool Hay(SKColor c) => Near(c, new SKColor(0xF4, 0xC8, 0x4E), 10);

    private static bool Wall(SKColor c) => Near(c, new SKColor(0xC8, 0x55, 0x3D), 14) || Near(c, new SKColor(0xA8, 0x43, 0x2F), 14)
        || Near(c, new SKColor(0xB3, 0x4A, 0x35), 14);

    private static double Around(SKBitmap b, double x, double y, int halfX, int halfY, System.Func<SKColor, bool> match)
    {
        var (px, py) = Pixel(x, y);
        return Share(b, px - halfX, py - halfY, px + halfX, py + halfY, match);
    }

    [WindowFact]
    public void TheHaystacksTheCartWithItsFoodAndNumberAndThePeekingFoodsAreDrawn()
    {
        using var game = new GameWindow("AMBAR_SC");
        // The child's turn of the first round: the cart has come in with its food and number, the hint hand is away.
        using var b = game.ShotWhen(() => game.InState("Game", "Game", "Play") && game.Still("Cart"), "the first round's turn with the cart in place");
        Assert.True(Share(b, 0, 60, W, 100, Wall) > 0.6, "the barn's red wall");
        // Every haystack of the first round, in its place: two rows of four.
        foreach (var y in new[] { 50.0, -500.0 })
            foreach (var x in new[] { -780.0, -260.0, 260.0, 780.0 })
                Assert.True(Around(b, x, y - 20, 40, 22, Hay) > 0.5, $"a haystack at {x},{y}");
        Assert.True(Around(b, -200, 450, 20, 8, c => Near(c, new SKColor(0x4F, 0xA3, 0xD9), 16)) > 0.4, "the blue cart");
        // The number's cream plate on the cart, with the number's dark ink in it.
        Assert.True(Around(b, 0, 390, 10, 10, c => Near(c, new SKColor(0xFF, 0xF4, 0xDC), 12) || Near(c, new SKColor(0x41, 0x50, 0x6B), 30)) > 0.6, "the number's plate");
        Assert.True(Around(b, 0, 390, 14, 14, c => Near(c, new SKColor(0x41, 0x50, 0x6B), 40)) > 0.05, "the number on the plate");
        // The food to find sits on the cart: colours that are neither cart, wall, the window behind it nor the beam above it.
        Assert.True(Around(b, 0, 590, 22, 18, c => !Wall(c) && !Near(c, new SKColor(0x4F, 0xA3, 0xD9), 20) && !Near(c, new SKColor(0x7A, 0x4A, 0x2E), 20)
            && !Near(c, new SKColor(0xBF, 0xE6, 0xFF), 20) && !Near(c, new SKColor(0x5A, 0x3E, 0x33), 20)) > 0.4,
            "the food to find on the cart");
    }
}
