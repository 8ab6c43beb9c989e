using System;
using System.IO;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests;

/// <summary>The real program in a real window: it opens, shows the splash (the second edition starts on it) and quits on its own.</summary>
public class SplashWindowTests
{
    [WindowFact]
    public void TheProgramShowsTheSplashInAWindowAndWritesItsScreenshot()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var shot = Path.Combine(run.WorkDir, "splash.png");
        var result = run.Run(new[] { "--edition", "second", "--frames", "30", "--width", "960", "--height", "540", "--screenshot", shot }, display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + result);

        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((960, 540), (bitmap.Width, bitmap.Height));
        // Sky: above and below the title, almost all the cream background.
        Assert.InRange(Share(bitmap, 0, 0, 960, 60, c => Near(c, 0xFF, 0xF4, 0xDC, 12)), 0.95, 1.0);
        Assert.InRange(Share(bitmap, 0, 170, 960, 230, c => Near(c, 0xFF, 0xF4, 0xDC, 12)), 0.95, 1.0);
        // The title: distance-field text in its warm colour, strokes with sky between them.
        double title = Share(bitmap, 340, 80, 620, 155, c => Near(c, 0xC8, 0x50, 0x2E, 40));
        Assert.InRange(title, 0.1, 0.6);
        Assert.InRange(Share(bitmap, 0, 80, 300, 155, c => Near(c, 0xC8, 0x50, 0x2E, 40)), 0.0, 0.01);
        // The apple: red fills a good part of the middle.
        Assert.InRange(Share(bitmap, 420, 290, 540, 390, c => c.Red > 200 && c.Green < 110 && c.Blue < 100), 0.5, 1.0);
        // The hill: green along the bottom edge.
        Assert.InRange(Share(bitmap, 0, 500, 960, 540, c => c.Green > 170 && c.Red < 170 && c.Blue < 130), 0.9, 1.0);
        // Row order: the hill is at the bottom, not flipped to the top.
        Assert.InRange(Share(bitmap, 0, 0, 960, 40, c => c.Green > 170 && c.Red < 170 && c.Blue < 130), 0.0, 0.01);
    }
}
