using System;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests;

/// <summary>The map in a real window, as a child uses it: the first category's tiles, a pull of the strip that brings in
/// the next category's tiles, and a tap on one of them that starts its game.</summary>
public class MapWindowTests
{
    private const int W = 960, H = 540;

    [WindowFact]
    public void TheMapShowsItsCategoriesScrollsToTheNextAndATileStartsItsGame()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        string? failure = null;
        var result = run.Run(new[] { "--debug", "--frames", "7200", "--width", $"{W}", "--height", $"{H}" }, display.DisplayName, TimeSpan.FromSeconds(180),
            p =>
            {
                try { Play(display.DisplayName); }
                catch (Exception e) { failure = e.ToString(); }
                finally { if (!p.HasExited) p.Kill(); }
            });
        Assert.True(failure is null, failure + "\n" + result);
        Assert.Contains("\"EN/_GAMES/WATER_WRITING\"", result.Errors + result.Output);
    }

    private static void Play(string display)
    {
        using var window = new XWindowShots(display, "Yamzo", TimeSpan.FromSeconds(30));
        var wait = TimeSpan.FromSeconds(25);

        // The first category: the pizza's and the bathroom's tiles above, the café's below, the sky to their right.
        using (var first = window.WaitFor(W, H, IsFunnyGames, wait, "the first category"))
            Assert.InRange(Share(first, 375, 395, 405, 425, Water), 0.0, 0.01);

        // Once the map has settled, a release first (the strip changes categories only after one), then a long pull
        // to the left past its end. A tap that begins and ends within one slow frame is never seen, so a child's
        // second try is the test's too (on a machine busy with other windows, a few more).
        System.Threading.Thread.Sleep(1000);
        const int Tries = 5;
        for (int attempt = 1; ; attempt++)
        {
            window.Click(800, 520);
            window.Drag(900, 200, 60, 200);
            try
            {
                using var next = window.WaitFor(W, H, IsLetters, attempt < Tries ? TimeSpan.FromSeconds(8) : wait, "the next category");
                Assert.InRange(Share(next, 340, 238, 390, 256, BasketWicker), 0.0, 0.05);
                break;
            }
            catch (TimeoutException) when (attempt < Tries) { }
        }

        // The water drop's tile starts the water-writing game over the map: the map's tiles are gone.
        // A tap while the strip still settles is not taken: tap again as a child would.
        using (window.ClickUntil(360, 435, W, H, b => Share(b, 322, 150, 332, 210, LetterBlue) < 0.2 && Share(b, 40, 130, 50, 290, Outline) < 0.2, "the game"))
        {
        }
    }

    [WindowFact]
    public void ATapOnACategoryCardBringsItsTilesAndAnotherCardBringsTheFirstBack()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        string? failure = null;
        var result = run.Run(new[] { "--debug", "--frames", "3600", "--width", $"{W}", "--height", $"{H}" }, display.DisplayName, TimeSpan.FromSeconds(120),
            p =>
            {
                try
                {
                    using var window = new XWindowShots(display.DisplayName, "Yamzo", TimeSpan.FromSeconds(30));
                    var wait = TimeSpan.FromSeconds(25);
                    using (window.WaitFor(W, H, IsFunnyGames, wait, "the first category")) { }
                    System.Threading.Thread.Sleep(1000);
                    // The cards along the top: the letters card stands one place right of the middle, and once it is
                    // the middle one the first category's card stands one place left of it.
                    using (window.ClickUntil(580, 50, W, H, IsLetters, "the letters category")) { }
                    System.Threading.Thread.Sleep(1500);
                    using (window.ClickUntil(380, 50, W, H, IsFunnyGames, "the first category again")) { }
                }
                catch (Exception e) { failure = e.ToString(); }
                finally { if (!p.HasExited) p.Kill(); }
            });
        Assert.True(failure is null, failure + "\n" + result);
    }

    internal static bool IsFunnyGames(SKBitmap b) =>
        Share(b, 110, 190, 160, 230, PizzaRed) > 0.5 && Share(b, 340, 238, 390, 256, BasketWicker) > 0.5
        && Share(b, 720, 150, 900, 400, Sky) > 0.95;

    // The letter block's tile in the second column above, the water drop's below it, and further right the tiles of
    // two more columns (little of the sky between them).
    internal static bool IsLetters(SKBitmap b) =>
        Share(b, 322, 150, 332, 210, LetterBlue) > 0.5 && Share(b, 375, 395, 405, 425, Water) > 0.5 && Share(b, 600, 150, 900, 400, Sky) < 0.8;

    internal static bool PizzaRed(SKColor c) => Near(c, 0xE2, 0x55, 0x3F, 24);
    private static bool BasketWicker(SKColor c) => Near(c, 0xE3, 0xA8, 0x57, 24);
    private static bool LetterBlue(SKColor c) => Near(c, 0x6C, 0x8C, 0xE8, 24);
    private static bool Outline(SKColor c) => Near(c, 0x5A, 0x3A, 0x2E, 30);

    private static bool Sky(SKColor c) => Near(c, 0xFF, 0xF4, 0xDC, 12);
    private static bool Tile(SKColor c) => c.Red > 245 && c.Green > 245 && c.Blue > 245;
    private static bool Water(SKColor c) => Near(c, 0x4F, 0xB3, 0xD9, 30);
}
