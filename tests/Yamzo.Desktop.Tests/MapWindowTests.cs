using System;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests;

/// <summary>The map in a real window, as a child uses it: the first category's tiles, a pull of the strip that brings in
/// the next category's tiles, and a tap on one of them that starts its game.</summary>
public class MapWindowTests
{
    private const int W = 960, H = 540;

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(120);

    /// <summary>The map shown at its first category, uncovered, its tiles and category cards at rest.</summary>
    private static void UntilTheMapIsAtRest(ControlledProgram program)
    {
        program.Until(() => program.ActiveScene == "ICONS" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0, Wait, "the map uncovered");
        UntilTheStripIsAtRest(program);
    }

    /// <summary>The shown category's tiles and the category cards stand still (a slide of the strip or of the cards has
    /// played out; the tiles' own little animations play in place).</summary>
    private static void UntilTheStripIsAtRest(ControlledProgram program)
    {
        program.UntilInPlace("Strip/CurIconsHolder/*/*", Wait, "the category's tiles");
        program.UntilInPlace(() => program.Find("Pagination/Row/Row/*").Select(c => c.Centre).ToList(), Wait, "the category cards");
    }

    /// <summary>Waits until the program has drawn <paramref name="frames"/> more frames.</summary>
    private static void Frames(ControlledProgram program, int frames)
    {
        int frame = program.Frame;
        program.Until(() => program.Frame >= frame + frames, Wait, $"{frames} more frames");
    }

    /// <summary>A press from the window system at a window position (pixels from the top left), held until the program
    /// has drawn two frames with it down.</summary>
    private static void Tap(XWindowShots window, ControlledProgram program, int x, int y) => window.Press(x, y, () => Frames(program, 2));

    [WindowFact]
    public void TheMapShowsItsCategoriesScrollsToTheNextAndATileStartsItsGame()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--debug" });
        using var window = new XWindowShots(display.DisplayName, "Yamzo", Wait);

        // The first category: the pizza's and the bathroom's tiles above, the café's below, the sky to their right.
        UntilTheMapIsAtRest(program);
        using (var first = window.WaitFor(W, H, IsFunnyGames, Wait, "the first category"))
            Assert.InRange(Share(first, 375, 395, 405, 425, Water), 0.0, 0.01);

        // A release first (the strip changes categories only after one), then a quick long pull to the left past its
        // end. Whether the strip takes it as a pull to the next category depends on how fast it went past the end in
        // the program's time, which slow frames on a busy machine change: a pull not taken is seen as the strip back at
        // rest on its first category, and the child pulls again; after two quick pulls not taken, slowly, every step
        // seen by the program and the end held until the strip has had frames to take it.
        string Shown() => string.Join(",", program.Find("Strip/CurIconsHolder/*").Select(r => r.Path[(r.Path.LastIndexOf('/') + 1)..]));
        float? ScrollX() => program.Find("Root/GamesArea/View/Scroll").FirstOrDefault()?.Screen?.X;
        string firstRow = Shown();
        var pulling = System.Diagnostics.Stopwatch.StartNew();
        var pulls = new System.Collections.Generic.List<string>();
        for (int pull = 1; ; pull++)
        {
            Tap(window, program, 800, 520);
            float? before = ScrollX(), end = null;
            int frame = program.Frame;
            bool slow = pull > 2;
            if (slow) window.Drag(900, 200, 60, 200, 30, () => Frames(program, 1), () => { end = ScrollX(); Frames(program, 12); });
            else window.Drag(900, 200, 60, 200, held: () => { end = ScrollX(); System.Threading.Thread.Sleep(400); });
            pulls.Add($"pull {pull} ({(slow ? "slow" : "quick")}, frames {frame}-{program.Frame}): the strip's content at {before} before, {end} at the end, rows {Shown()}");
            // A pull taken slides the rows for a while before the next one is the strip's: the child waits to see it
            // (a new pull would stop the slide) and pulls again only once the strip is back at rest on its first row.
            var looked = System.Diagnostics.Stopwatch.StartNew();
            while (Shown() == firstRow && looked.Elapsed < TimeSpan.FromSeconds(8)) System.Threading.Thread.Sleep(100);
            if (Shown() != firstRow) break;
            UntilTheStripIsAtRest(program);
            if (pulling.Elapsed < Wait) continue;
            var shot = System.IO.Path.Combine(TestShots.Folder("map"), "pulls-not-taken.png");
            program.Shot(shot);
            Assert.Fail($"the strip stayed on {firstRow} after {pull} pulls (the program's picture: {shot}; scenes {string.Join(",", program.Scenes)})\n"
                + string.Join("\n", pulls));
        }
        using (var next = window.WaitFor(W, H, IsLetters, Wait, "the next category"))
            Assert.InRange(Share(next, 340, 238, 390, 256, BasketWicker), 0.0, 0.05);

        // The water drop's tile starts the water-writing game over the map: the map's tiles are gone.
        UntilTheStripIsAtRest(program);
        Tap(window, program, 360, 435);
        using (window.WaitFor(W, H, b => Share(b, 322, 150, 332, 210, LetterBlue) < 0.2 && Share(b, 40, 130, 50, 290, Outline) < 0.2, Wait, "the game")) { }
        program.Until(() => (program.Output + program.Errors).Contains("\"EN/_GAMES/WATER_WRITING\"", StringComparison.Ordinal), Wait, "the game's instruction said");
    }

    [WindowFact]
    public void ATapOnACategoryCardBringsItsTilesAndAnotherCardBringsTheFirstBack()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60);
        using var window = new XWindowShots(display.DisplayName, "Yamzo", Wait);
        UntilTheMapIsAtRest(program);
        using (window.WaitFor(W, H, IsFunnyGames, Wait, "the first category")) { }
        // The cards along the top: the letters card stands one place right of the middle, and once it is the middle
        // one the first category's card stands one place left of it.
        Tap(window, program, 580, 50);
        using (window.WaitFor(W, H, IsLetters, Wait, "the letters category")) { }
        UntilTheStripIsAtRest(program);
        Tap(window, program, 380, 50);
        using (window.WaitFor(W, H, IsFunnyGames, Wait, "the first category again")) { }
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
