using System;
using System.Linq;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The shapes-and-colours game in the real program, at the child's first turn: one screenshot shows the cream
/// wall, three cookies drawn from one yellow picture and turned by their hue shifts to three different colours, and the
/// pot's paint in the colour of one of them.</summary>
public class FormsColorsWindowTests
{
    [WindowFact]
    public void AtTheFirstTurnTheCookiesAreDrawnInThreeHuesAndThePaintInOneOfThem()
    {
        using var game = new GameWindow("FORMS_COLORS");
        using var b = game.ShotWhen(() => game.InState("Game", "Colours", "Play"), "the child's first turn");

        Assert.True(Share(b, 0, 30, W, 60, c => Near(c, Cream, 10)) > 0.9, "the wall is cream");
        var hues = new[] { -620, 0, 620 }.Select(x =>
        {
            // The upper half of the cookie.
            var (px, py) = Pixel(x, -300);
            var hue = MainHue(b, px - 40, py - 50, px + 40, py - 12);
            Assert.True(hue.HasValue, $"a coloured cookie is drawn at {px}, {py}");
            return hue!.Value;
        }).ToArray();
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
                Assert.True(HueGap(hues[i], hues[j]) > 10f, $"cookies {i} and {j} have different colours: {hues[i]:0}° and {hues[j]:0}°");

        var (cx, cy) = Pixel(0, 470);
        var paint = MainHue(b, cx - 35, cy - 12, cx + 35, cy + 12);
        Assert.True(paint.HasValue, "the pot's paint is drawn");
        Assert.True(hues.Any(h => HueGap(h, paint!.Value) < 8f), $"the paint's colour {paint:0}° is one of the cookies' ({string.Join(", ", hues.Select(h => h.ToString("0")))})");
    }

    /// <summary>The mean hue (degrees, taken round the circle) of the area's strongly coloured pixels, when they fill a
    /// quarter of it; the dark outlines and faces, the white highlights and the tan table are left out.</summary>
    private static float? MainHue(SKBitmap b, int x0, int y0, int x1, int y1)
    {
        double sx = 0, sy = 0;
        int n = 0, total = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++, total++)
            {
                b.PixelAt(x, y).ToHsv(out float h, out float s, out float v);
                if (s < 60f || v < 45f) continue;
                sx += Math.Cos(h * Math.PI / 180);
                sy += Math.Sin(h * Math.PI / 180);
                n++;
            }
        if (total == 0 || n < total / 4) return null;
        double mean = Math.Atan2(sy, sx) * 180 / Math.PI;
        return (float)(mean < 0 ? mean + 360 : mean);
    }

    private static float HueGap(float a, float b)
    {
        float d = Math.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC);
}
