using System;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The plate game in the real program, mid-round: one screenshot shows the order card with its red dots over
/// the tablecloth and the three white plates, each with foods on it.</summary>
public class CountTo5WindowTests
{
    [WindowFact]
    public void MidRoundTheCardTheThreePlatesAndTheirFoodsAreDrawn()
    {
        // The foods are drawn at random: now and then a big one covers a plate's rim, so a second round is looked at
        // before the test gives up; every check must hold on one screenshot.
        string? failure = null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            using var game = new GameWindow("COUNT_TO_5");
            using var b = game.ShotWhen(() => game.InState("Game", "Count", "Play") && game.Still("Plates/*/Holder"), "the round's turn with the plates served");
            failure = Problem(b);
            if (failure is null) return;
        }
        Assert.Fail(failure);
    }

    private static string? Problem(SKBitmap b)
    {
        if (Share(b, 0, 0, W, 40, c => Near(c, Cream, 8)) < 0.9) return "the background is not cream";
        var (cx, cy) = Pixel(0, 430);
        if (Share(b, cx - 70, cy - 50, cx + 70, cy + 50, c => Near(c, White, 6)) <= 0.2) return "the order card is drawn";
        // One dot, the card of 1, fills a little under 4 % of the area looked at.
        if (Share(b, cx - 70, cy - 50, cx + 70, cy + 50, c => Near(c, Dot, 30)) <= 0.025) return "the card shows red dots";
        if (Share(b, 0, H / 2 + 60, W, H / 2 + 120, c => Near(c, Cloth, 20)) <= 0.4) return "the tablecloth is drawn";
        foreach (var x in new[] { -760, 0, 760 })
        {
            var (px, py) = Pixel(x, -260);
            if (Share(b, px - 80, py - 5, px + 80, py + 25, c => Near(c, White, 6) || Near(c, Middle, 8)) <= 0.3) return $"a plate at {px}";
            // Foods stand on the plate: colours that are neither the plate nor the cloth nor the background.
            if (Share(b, px - 90, py - 60, px + 90, py, c => !Near(c, White, 10) && !Near(c, Middle, 12) && !Near(c, Cloth, 20) && !Near(c, Cream, 10)) <= 0.08)
                return $"foods on the plate at {px}";
        }
        return null;
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC), White = new(0xFF, 0xFF, 0xFF), Dot = new(0xE8, 0x45, 0x3C),
        Cloth = new(0xF7, 0xD6, 0xC4), Middle = new(0xF2, 0xEC, 0xE0);
}
