using System;
using System.IO;
using System.Text.RegularExpressions;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The plate game in the real program, mid-round: one screenshot shows the order card with its red dots over
/// the tablecloth and the three white plates, each with foods on it.</summary>
public class CountTo5WindowTests
{
    private const int W = 960, H = 540;
    private const double Scale = H / 1536.0;          // the scene's camera shows 1536 units of height

    private static (int x, int y) Pixel(double x, double y) => ((int)(W / 2 + x * Scale), (int)(H / 2 - y * Scale)); // rows from the top

    [WindowFact]
    public void MidRoundTheCardTheThreePlatesAndTheirFoodsAreDrawn()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = run.CopyContent();
        var build = Path.Combine(content, "build.yaml");
        // The first edition starts in the game, without the life cycle that would move on to the map.
        var text = File.ReadAllText(build);
        text = new Regex(@"installers: \[.*?\]", RegexOptions.Singleline).Replace(text, "installers: [ToolKitInstaller, VeskInstaller]", 1);
        text = new Regex(@"scenes: \[.*?\]", RegexOptions.Singleline).Replace(text, "scenes: [COUNT_TO_5]", 1);
        File.WriteAllText(build, text);

        var shot = Path.Combine(run.WorkDir, "plates.png");
        var result = run.Run(new[] { "--frames", "150", "--width", W.ToString(), "--height", H.ToString(), "--lang", "en",
            "--content", content, "--screenshot", shot }, display.DisplayName, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + result);
        using var b = SKBitmap.Decode(shot);

        Assert.InRange(Share(b, 0, 0, W, 40, c => Near(c, Cream, 8)), 0.9, 1.0);
        var (cx, cy) = Pixel(0, 430);
        Assert.True(Share(b, cx - 70, cy - 50, cx + 70, cy + 50, c => Near(c, White, 6)) > 0.2, "the order card is drawn");
        Assert.True(Share(b, cx - 70, cy - 50, cx + 70, cy + 50, c => Near(c, Dot, 30)) > 0.04, "the card shows red dots");
        Assert.True(Share(b, 0, H / 2 + 60, W, H / 2 + 120, c => Near(c, Cloth, 20)) > 0.4, "the tablecloth is drawn");
        foreach (var x in new[] { -760, 0, 760 })
        {
            var (px, py) = Pixel(x, -260);
            Assert.True(Share(b, px - 80, py - 5, px + 80, py + 25, c => Near(c, White, 6) || Near(c, Middle, 8)) > 0.3, $"a plate at {px}");
            // Foods stand on the plate: colours that are neither the plate nor the cloth nor the background.
            Assert.True(Share(b, px - 90, py - 60, px + 90, py, c => !Near(c, White, 10) && !Near(c, Middle, 12) && !Near(c, Cloth, 20) && !Near(c, Cream, 10)) > 0.08,
                $"foods on the plate at {px}");
        }
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC), White = new(0xFF, 0xFF, 0xFF), Dot = new(0xE8, 0x45, 0x3C),
        Cloth = new(0xF7, 0xD6, 0xC4), Middle = new(0xF2, 0xEC, 0xE0);

    /// <summary>Share of the area's pixels (image rows from the top) that match.</summary>
    private static double Share(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> match)
    {
        int n = 0, total = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++, total++)
                if (match(b.GetPixel(x, y))) n++;
        return total == 0 ? 0 : n / (double)total;
    }

    private static bool Near(SKColor c, SKColor target, int tolerance) =>
        Math.Max(Math.Abs(c.Red - target.Red), Math.Max(Math.Abs(c.Green - target.Green), Math.Abs(c.Blue - target.Blue))) <= tolerance;
}
