using System;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The helicopter game in the real program, mid-flight: a finger held low on the right flies the helicopter
/// with its food, and one screenshot shows the sky, the sea, the four food groups in their colours, the foods still
/// waiting on the cloud and the red helicopter.</summary>
public class HelicoptersWindowTests
{
    private const int W = 960, H = 540;

    // The camera shows 1536 units of height, up to 1640 while the finger flies: places are checked in a box that
    // holds both.
    private static (int x, int y) Pixel(double x, double y, double height) => ((int)(W / 2 + x * H / height), (int)(H / 2 - y * H / height));

    [WindowFact]
    public void MidFlightTheSeaTheFourColouredGroupsTheWaitingFoodsAndTheHelicopterAreDrawn()
    {
        using var game = new GameWindow("HELICOPTERS", W, H);
        // The helicopter has fetched its first food; then a finger holds low on the right and it flies there.
        game.UntilState("Helicopter", "Game", "Ready");
        Vector2? Where() => game.Program.Find("Helicopter").FirstOrDefault(h => h.Path == "Helicopter")?.Screen;
        var start = Where() ?? throw new InvalidOperationException("no helicopter on the screen");
        game.Hold(new Vector2(700, 150), 100000);
        using var b = game.ShotWhen(() => game.InState("Helicopter", "Game", "Steer") && Where() is { } now && Vector2.Distance(now, start) > 60f,
            "the helicopter on its way to the held finger");

        Assert.True(Share(b, 0, 0, W, 24, c => Near(c, 0xBF, 0xE6, 0xFF, 12)) > 0.6, "the sky fills the top");
        Assert.True(Share(b, 0, H - 24, W, H, c => Near(c, 0x4F, 0xB3, 0xD9, 20)) > 0.4, "the sea runs along the bottom");
        (string what, double x, double y, byte r, byte g, byte bl)[] groups =
        {
            ("the palm's green leaves", -1000, -350, 0x4C, 0xC3, 0x6A),
            ("the yellow submarine", -330, -560, 0xFF, 0xC9, 0x3C),
            ("the blue whale", 380, -560, 0x3D, 0x6F, 0xD9),
            ("the pink UFO", 960, 160, 0xE8, 0x6A, 0x9A),
        };
        foreach (var (what, x, y, r, g, bl) in groups)
        {
            var (ax, ay) = Pixel(x, y, 1536);
            var (bx, by) = Pixel(x, y, 1640);
            int x0 = Math.Min(ax, bx) - 40, x1 = Math.Max(ax, bx) + 40, y0 = Math.Min(ay, by) - 30, y1 = Math.Max(ay, by) + 30;
            Assert.True(Share(b, Math.Max(0, x0), Math.Max(0, y0), Math.Min(W, x1), Math.Min(H, y1), c => Near(c, r, g, bl, 30)) > 0.05, $"{what} near {ax},{ay}");
        }
        // The cloud holds the three foods not yet fetched: more than white cloud and sky there.
        var (px0, py0) = Pixel(-400, 520, 1536);
        var (px1, py1) = Pixel(400, 320, 1536);
        Assert.True(Share(b, px0, py0, px1, py1, c => !Near(c, 0xFF, 0xFF, 0xFF, 20) && !Near(c, 0xBF, 0xE6, 0xFF, 20) && !Near(c, 0xC9, 0xD8, 0xE8, 20)) > 0.08,
            "foods wait on the cloud");
        // The helicopter's red cabin and tail, wherever it flies.
        double red = Share(b, 0, 0, W, H, c => Near(c, 0xE8, 0x45, 0x3C, 24));
        Assert.True(red > 0.004, $"the red helicopter ({red:P2} of the screen)");
    }
}
