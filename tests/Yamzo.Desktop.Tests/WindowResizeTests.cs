using System;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests;

/// <summary>A person resizing the program's window, again and again while the map moves: the program keeps running
/// and draws the map at each new size. (Presenting only the changed part of a frame while the driver's buffer still
/// had the old size was an X error, and Xlib's handler ended the program.)</summary>
public class WindowResizeTests
{
    private const int W = 960, H = 540;

    [WindowFact]
    public void TheMapSurvivesTheWindowBeingResizedAndIsDrawnAtEachSize()
    {
        using var display = new XvfbSession(1920, 1080);
        using var run = new ProgramRun();
        string? failure = null;
        var result = run.Run(new[] { "--frames", "7200", "--width", $"{W}", "--height", $"{H}" }, display.DisplayName, TimeSpan.FromSeconds(150),
            p =>
            {
                try { Resize(display.DisplayName, p); }
                catch (Exception e) { failure = e.ToString(); }
                finally { if (!p.HasExited) p.Kill(); }
            });
        Assert.True(failure is null, failure + "\n" + result);
        Assert.DoesNotContain("X Error", result.Errors);
    }

    private static void Resize(string display, System.Diagnostics.Process program)
    {
        using var window = new XWindowShots(display, "Yamzo", TimeSpan.FromSeconds(30));
        var wait = TimeSpan.FromSeconds(30);
        window.WaitFor(W, H, MapWindowTests.IsFunnyGames, wait, "the map").Dispose();

        // Odd sizes as well as round ones, none wider than the banner fitting allows (a wider one is narrowed).
        foreach (var (w, h) in new[] { (1290, 731), (1000, 600), (1338, 720), (1401, 799), (W, H) })
        {
            window.Resize(w, h);
            window.WaitFor(w, h, b => Share(b, 0, 0, w, h, Drawn) > 0.9, wait, $"the map drawn at {w}x{h}").Dispose();
            Assert.False(program.HasExited, $"the program ended after the window became {w}x{h}");
        }
        window.WaitFor(W, H, MapWindowTests.IsFunnyGames, wait, "the map at its first size again").Dispose();
        Assert.False(program.HasExited);
    }

    // Anything but the black of a window nothing was drawn into.
    private static bool Drawn(SKColor c) => c.Red + c.Green + c.Blue > 60;
}
