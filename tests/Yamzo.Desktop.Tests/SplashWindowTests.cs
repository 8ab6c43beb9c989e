using System;
using System.Globalization;
using System.IO;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests;

/// <summary>The real program in a real window: it opens and shows the splash (the second edition starts on it), and
/// with --screenshot it writes the picture of its last frame.</summary>
public class SplashWindowTests
{
    private const int W = 960, H = 540;

    private static bool Sky(SKColor c) => Near(c, 0xFF, 0xF4, 0xDC, 12);

    [WindowFact]
    public void TheProgramShowsTheSplashInAWindow()
    {
        using var run = new ProgramRun();
        // The logo's clip lasts past its grow-in here, so the splash stays while its picture is taken: the program moves
        // on a second after the clip, which a loaded machine's slow frames and looks can pass before they see it.
        var content = run.CopyContent();
        var clipFile = Path.Combine(content, "Resources", "Animations", "Logo", "LogoShow.anim.yaml");
        var clipText = File.ReadAllText(clipFile);
        Assert.Contains("length: 1.6\n", clipText);
        File.WriteAllText(clipFile, clipText.Replace("length: 1.6\n", "length: 600\n"));
        using var display = new XvfbSession(1280, 720);
        // A quit asked on the control channel ends the run as the window's close does: with the last frame's picture.
        var last = Path.Combine(run.WorkDir, "last.png");
        using var program = new ControlledProgram(run, display.DisplayName, W, H, fps: 60, new[] { "--edition", "second", "--content", content, "--screenshot", last });
        // The logo grows in with its clip and the program moves on once the clip has played: the picture once the
        // program's clock is past the clip and the logo stands at rest at its size, while the splash still shows.
        double clip = ClipLength("Animations/Logo/LogoShow");
        using var bitmap = program.ShotWhen(() => program.ActiveScene == "VorlinLogo" && program.Time > clip + 0.1 && program.Still("Logo/Art/*"),
            "the splash's logo at rest at its size", run.WorkDir);

        Assert.Equal((W, H), (bitmap.Width, bitmap.Height));
        // Sky: above and below the title, almost all the cream background.
        Assert.InRange(Share(bitmap, 0, 0, 960, 60, Sky), 0.95, 1.0);
        Assert.InRange(Share(bitmap, 0, 170, 960, 230, Sky), 0.95, 1.0);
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
        program.QuitsCleanly();
        Assert.True(File.Exists(last), "no screenshot of the last frame after the quit\n" + program.Errors);
        using var lastFrame = SKBitmap.Decode(last);
        Assert.Equal((W, H), (lastFrame.Width, lastFrame.Height));
    }

    /// <summary>The run's last frame is its first (a first frame steps the game by a fixed time, however slowly it
    /// comes): the picture is the window's, of the splash's cream sky, quit on its own.</summary>
    [WindowFact]
    public void TheProgramWritesTheScreenshotOfItsLastFrame()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var shot = Path.Combine(run.WorkDir, "splash.png");
        var result = run.Run(new[] { "--edition", "second", "--frames", "1", "--width", "960", "--height", "540", "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + result);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((W, H), (bitmap.Width, bitmap.Height));
        Assert.InRange(Share(bitmap, 0, 0, 960, 60, Sky), 0.95, 1.0);
    }

    /// <summary>A clip's length in seconds, as the shipped content gives it.</summary>
    private static double ClipLength(string clip)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "Resources", clip + ".anim.yaml");
        var line = File.ReadLines(file).Single(l => l.StartsWith("length:", StringComparison.Ordinal));
        return double.Parse(line["length:".Length..].Trim(), CultureInfo.InvariantCulture);
    }
}
