using System;
using System.Numerics;
using System.Linq;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The superhero game in the real program, mid-shot: the child has pressed on the hero and pulls it back,
/// and one screenshot shows the sky, the town, the three letter boards with their letters, the caped hero and the
/// dotted path it would fly.</summary>
public class SuperheroWindowTests
{
    private const int W = 960, H = 540;
    private const double Scale = H / 1536.0;          // the scene's camera shows 1536 units of height

    private static (int x, int y) Pixel(double x, double y) => ((int)(W / 2 + x * Scale), (int)(H / 2 - y * Scale)); // rows from the top

    // The hero's standing place and the three places of the boards, in scene units.
    private static readonly (double x, double y) Hero = (-950, -318);
    private static readonly (double x, double y)[] Places = { (-50, 520), (450, -320), (980, 180) };

    [WindowFact]
    public void MidShotTheBoardsTheirLettersTheCapedHeroAndItsPathAreDrawn()
    {
        using var game = new GameWindow("SUPERHERO", W, H);
        // The hero stands ready: a press on it, a pull down and to the left, and the finger held there.
        var hero = Pixel(Hero.x, Hero.y);
        var pull = Pixel(Hero.x - 300 * Math.Cos(40 * Math.PI / 180), Hero.y - 300 * Math.Sin(40 * Math.PI / 180));
        Vector2 Screen((int x, int y) p) => new(p.x, H - p.y);
        game.UntilState("Hero", "Hero", "Aim");
        // The pull starts on the hero and goes on as a press held at its end, which the pull's own frames leave time
        // for: the hero is never let go.
        int from = game.Program.Ask(FormattableString.Invariant($"drag {hero.x} {H - hero.y} {pull.x} {H - pull.y} 60")).GetProperty("from").GetInt32();
        game.Program.Until(() => game.Program.Frame > from, GameWindow.Limit, "the pull's first frame");
        int held = game.Hold(Screen(pull), 100000);
        Assert.True(held <= from + 60, $"the held press came at frame {held}, after the pull from {from} let the hero go");
        using var b = game.ShotWhen(() => game.Program.Frame > held + 2 && game.InState("Hero", "Hero", "Aim"), "the hero pulled back and aiming");

        Assert.InRange(Share(b, 0, 0, W, 120, c => Near(c, Sky, 12)), 0.5, 1.0);
        Assert.True(Share(b, 0, H - 60, W, H, c => !Near(c, Sky, 20)) > 0.5, "the town stands along the bottom");
        foreach (var place in Places)
        {
            var (x, y) = Pixel(place.x, place.y);
            Assert.True(Share(b, x - 36, y - 36, x + 36, y + 36, c => Near(c, Ring, 30)) > 0.04, $"a board's blue ring at {x},{y}");
            Assert.True(Share(b, x - 16, y - 18, x + 16, y + 18, c => Near(c, Ink, 40) || Near(c, Dot, 40)) > 0.05, $"a letter (outlined when the path meets it) on the board at {x},{y}");
        }
        Assert.True(Share(b, hero.x - 60, hero.y - 60, hero.x + 60, hero.y + 60, c => !Near(c, Sky, 20)) > 0.4, "the hero is drawn");
        Assert.True(Share(b, hero.x - 110, hero.y - 110, hero.x + 110, hero.y + 110, c => Near(c, Cape, 30)) > 0.01, "the hero wears its red cape");
        // The path's yellow dots rise up and to the right of the hero.
        int dots = Count(b, hero.x + 40, 0, W, hero.y + 10, c => Near(c, Dot, 30));
        Assert.True(dots > 150, $"{dots} path pixels");

        // This pull flies into the top board: its letter alone gets the yellow rim, and the path ends just before it.
        var rims = Places.Select(p => Pixel(p.x, p.y)).Select(p => Count(b, p.x - 20, p.y - 22, p.x + 20, p.y + 22, c => Near(c, Dot, 30))).ToArray();
        Assert.True(rims[0] > 15 && rims[1] < 5 && rims[2] < 5, $"yellow rim pixels on the boards' letters: {string.Join(", ", rims)}");
        var top = Pixel(Places[0].x, Places[0].y);
        double farthest = 0, nearTop = double.MaxValue;
        for (int y = 0; y < H; y++)
            for (int x = hero.x + 40; x < W; x++)
            {
                if (Places.Select(p => Pixel(p.x, p.y)).Any(p => Math.Abs(x - p.x) < 40 && Math.Abs(y - p.y) < 40) || !Near(b.PixelAt(x, y), Dot, 30)) continue;
                double d = Math.Sqrt((x - hero.x) * (x - hero.x) + (y - hero.y) * (y - hero.y));
                if (d <= farthest) continue;
                farthest = d;
                nearTop = Math.Sqrt((x - top.x) * (x - top.x) + (y - top.y) * (y - top.y));
            }
        // The board's half and the hero's size and one dot's step, in pixels.
        Assert.True(nearTop < (105 + 75 + 200) * Scale, $"the path's last dot stands {nearTop:0} px from the board it meets");
    }

    private static readonly SKColor Sky = new(0xBF, 0xE6, 0xFF), Ring = new(0x6B, 0xB7, 0xE8), Ink = new(0x5A, 0x3E, 0x33),
        Cape = new(0xE8, 0x45, 0x3C), Dot = new(0xFF, 0xC9, 0x3C);

    private static int Count(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++)
                if (match(b.PixelAt(x, y))) n++;
        return n;
    }

    /// <summary>Share of the area's pixels (image rows from the top) that match.</summary>
    private static double Share(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> match)
    {
        int w = Math.Min(W, x1) - Math.Max(0, x0), h = Math.Min(H, y1) - Math.Max(0, y0);
        return w <= 0 || h <= 0 ? 0 : Count(b, x0, y0, x1, y1, match) / (double)(w * h);
    }

    private static bool Near(SKColor c, SKColor target, int tolerance) =>
        Math.Max(Math.Abs(c.Red - target.Red), Math.Max(Math.Abs(c.Green - target.Green), Math.Abs(c.Blue - target.Blue))) <= tolerance;
}
