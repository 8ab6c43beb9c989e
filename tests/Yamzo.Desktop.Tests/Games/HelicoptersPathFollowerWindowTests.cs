using System;
using System.Linq;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The helicopter game in the real program as it opens: the plane that brings the foods is drawn flat in its
/// yellow as it crosses the sky, its rainbow trail behind it and the foods hanging below it; once it has handed them
/// to the cloud it is gone and the helicopter fetches the first one.</summary>
public class HelicoptersPathFollowerWindowTests
{
    private const int W = 960, H = 540;

    [WindowFact]
    public void ThePlaneCrossesTheSkyWithItsTrailAndTheFoodsBelowItAndIsGoneOnceTheHelicopterFetches()
    {
        // The plane crosses once, in under two seconds: a test host held up on a loaded machine can miss all of it,
        // seen by the helicopter's first fetch coming first; the game is opened again then, at most twice more.
        GameWindow game;
        SKBitmap shot;
        (float X0, float Y0, float X1, float Y1)? before = null, after = null;
        for (int attempt = 1; ; attempt++)
        {
            game = new GameWindow("HELICOPTERS", W, H);
            bool missed = false;
            before = after = null;
            // The plane on its way. It moves on between the looks before and after the picture, so it is looked for in
            // the box of both.
            bool OnItsWay()
            {
                if (!game.InState("Plane", "Plane", "Fly"))
                {
                    missed = game.InState("Helicopter", "Game", "Ready");
                    return missed;
                }
                var body = game.Program.Find("Plane/Body").FirstOrDefault(b => b.Path == "Plane/Body");
                if (body?.Rect is not { } r || r.X0 < W * 0.25f || r.X1 > W) return false;
                (before, after) = (after, r);
                return true;
            }
            // No look for the hint hand (it does not come before the first fetch), and the whole plane anywhere from a
            // quarter of the way in (its trail behind it in the window).
            try { shot = game.ShotWhen(OnItsWay, "the plane on its way inside the window", withHand: true); }
            catch
            {
                game.Dispose();
                throw;
            }
            if (!missed) break;
            shot.Dispose();
            game.Dispose();
            if (attempt == 3) throw new TimeoutException("three openings of the game gave no look at the plane on its way before the helicopter's first fetch");
        }
        using var _game = game;
        using var _shot = shot;
        var (a, b) = (before ?? after!.Value, after!.Value);
        var (x0, y0, x1, y1) = (Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));
        int top = H - (int)y1, bottom = H - (int)y0;

        // Flat in its picture, not turned edge-on: its yellow covers a good part of its own box's area.
        double yellow = Share(shot, (int)x0, top, (int)x1, bottom, c => Near(c, 0xFF, 0xC9, 0x3C, 24)) * (x1 - x0) * (y1 - y0)
            / ((b.X1 - b.X0) * (b.Y1 - b.Y0));
        Assert.True(yellow > 0.05, $"the plane's yellow body ({yellow:P1} of its own box, looked for in {x0},{top}-{x1},{bottom})");
        // The trail's rainbow rings just behind it, at its height.
        double rings = Share(shot, (int)x0 - 220, top - 40, (int)x0 + 20, bottom + 40,
            c => Near(c, 0xFF, 0x9F, 0x3C, 24) || Near(c, 0x6C, 0xC2, 0x4A, 24) || Near(c, 0xE8, 0x45, 0x3C, 24));
        Assert.True(rings > 0.02, $"the rainbow trail behind the plane ({rings:P1})");
        // The foods ride with it, below it (the raspberry's red and the blueberry's blue under the plane).
        double foods = Share(shot, (int)x0 - 150, (top + bottom) / 2, (int)x1 + 220, bottom + 180, c => Near(c, 0x4A, 0x6F, 0xD0, 30) || Near(c, 0xE8, 0x36, 0x6D, 30));
        Assert.True(foods > 0.02, $"the foods hang below the plane ({foods:P1})");

        // The helicopter has its first food: the plane is out of the window (flying off or put away already), and then
        // it is put away with its trail.
        game.UntilState("Helicopter", "Game", "Ready");
        Assert.DoesNotContain(game.Program.Find("Plane/Body"), p => p.Rect is { } r && r.X0 < W && r.X1 > 0 && r.Y0 < H && r.Y1 > 0);
        game.Program.Until(() => game.Program.Find("Plane/Body").Count == 0 && game.Program.Find("PlaneTrail").Count == 0,
            TimeSpan.FromSeconds(30), "the plane and its trail put away");
    }
}
