using System;
using System.IO;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests;

/// <summary>The first edition in a real window, played as a child would: the logo, the map by itself, a tap on an
/// icon that says the game's name and opens the game over the map, and the game's back button to the map.</summary>
public class ShellFlowWindowTests
{
    private const int W = 960, H = 540;

    [WindowFact]
    public void TheProgramGoesFromItsLogoToTheMapAndIntoAGameAndBack()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        string? failure = null;
        var result = run.Run(new[] { "--debug", "--frames", "3600", "--width", $"{W}", "--height", $"{H}" }, display.DisplayName, TimeSpan.FromSeconds(120),
            p =>
            {
                try { Play(display.DisplayName, p); }
                catch (Exception e) { failure = e.ToString(); }
                finally { if (!p.HasExited) p.Kill(); }
            });
        Assert.True(failure is null, failure + "\n" + result);
        Assert.Contains("Saying the game's name \"EN/_GAMES/CAFE\"", result.Errors);
    }

    private static void Play(string display, System.Diagnostics.Process program)
    {
        using var window = new XWindowShots(display, "Yamzo", TimeSpan.FromSeconds(30));
        var wait = TimeSpan.FromSeconds(25);

        // The logo: the apple in the middle and the hill along the bottom, on the warm sky.
        using (var logo = window.WaitFor(W, H, IsLogo, wait, "the logo"))
            Assert.InRange(Share(logo, 0, 0, W, 40, Sky), 0.95, 1.0);

        // The map by itself: the first category's three white tiles and no apple.
        using (var map = window.WaitFor(W, H, IsMap, wait, "the map"))
            Assert.InRange(Share(map, 420, 290, 540, 390, Apple), 0.0, 0.01);

        // The banana's tile opens the café over the map, once clear of the fade: its striped wall and back button, no tile
        // of the map (its root is off, its camera draws nothing).
        using (var game = window.ClickUntil(135, 435, W, H, IsCafe, "the cafe game"))
            Assert.InRange(Share(game, 140, 180, 860, 360, Tile), 0.0, 0.01);

        using (var back = HoldBack(window))
            Assert.InRange(Share(back, 200, 0, W, 40, CafeSky), 0.0, 0.01);
        Assert.False(program.HasExited);
    }

    private static bool IsLogo(SKBitmap b) => Share(b, 420, 290, 540, 390, Apple) > 0.5 && Share(b, 0, 500, W, 540, Hill) > 0.9;

    // The tiles' white insides beside each food (pizza and carrot above, banana below), and the sky right of them.
    private static bool IsMap(SKBitmap b) => MapWindowTests.IsFunnyGames(b);

    internal static bool IsCafe(SKBitmap b) => Share(b, 200, 0, W, 40, CafeSky) > 0.95 && Share(b, 50, 50, 80, 80, Orange) > 0.5;

    private static bool Sky(SKColor c) => Near(c, 0xFF, 0xF4, 0xDC, 12);
    // The café's wall, in its two stripes.
    private static bool CafeSky(SKColor c) => Near(c, 0xFB, 0xE3, 0xC2, 8) || Near(c, 0xF6, 0xD3, 0xA8, 8);
    private static bool Tile(SKColor c) => c.Red > 245 && c.Green > 245 && c.Blue > 245;
    private static bool Apple(SKColor c) => c.Red > 200 && c.Green < 110 && c.Blue < 100;
    private static bool Hill(SKColor c) => c.Green > 170 && c.Red < 170 && c.Blue < 130;
    private static bool Orange(SKColor c) => Near(c, 0xF2, 0xA5, 0x41, 30);

    // The back button leaves only when a finger stays on it: held in place about a second and a half. A press that
    // starts while the cover between scenes still clears belongs to the cover, so the finger tries again, as a child would.
    private static SKBitmap HoldBack(XWindowShots window)
    {
        for (int attempt = 1; ; attempt++)
        {
            window.Drag(65, 65, 65, 65, 40);
            try { return window.WaitFor(W, H, IsMap, TimeSpan.FromSeconds(10), "the map again"); }
            catch (TimeoutException) when (attempt < 3) { }
        }
    }
}
