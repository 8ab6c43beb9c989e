using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using Yamzo.Desktop.Tests.Games.Play.Plays;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests;

/// <summary>The second edition's scrolling map in a real window: dragged with its layers at their rates, a game
/// opened from its icon, after the game's fanfares the transfer menu with the games that follow it, and a click on one of
/// them opens that game.</summary>
public class SecondEditionMapWindowTests
{
    private const int W = 960, H = 540;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static float X(ControlledProgram p, string path) => p.Find(path).Single().Centre.X;

    [WindowFact]
    public void TheMapScrollsWithItsLayersAtTheirRatesAGameOpensFromItsIconAndItsEndOffersTheNextGames()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" });
        string shots = TestShots.Folder("second-edition-map");
        Directory.CreateDirectory(shots);
        string Shot(string name) => Path.Combine(shots, name + ".png");

        program.Until(() => program.ActiveScene == "DefaultMap" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0
            && program.Find("Icons/Sandwich").Count == 1, Wait, "the map with its icons");
        program.RunFor(0.5);
        using (var start = program.Picture(Shot("map-start")))
        {
            // The sky's blue at the top, the meadow's green at the bottom above the banner's band, the first icons' cream
            // tiles between.
            Assert.InRange(Share(start, 200, 120, 760, 160, c => Near(c, 0xCD, 0xEB, 0xF7, 16)), 0.5, 1.0);
            Assert.InRange(Share(start, 0, 410, W, 435, c => Near(c, 0x8F, 0xCB, 0x5A, 30)), 0.3, 1.0);
        }

        string[] layers = { "Icons/Sandwich", "Clouds/ForPromotions/ForGames/Clouds1", "HillsFar/HillsFar1", "Meadow/Meadow1" };
        float[] rates = { 1f, 0.15f, 0.3f, 0.6f };
        var before = layers.Select(l => X(program, l)).ToArray();
        program.Drag(new Vector2(800, 300), new Vector2(300, 300), 40);
        program.Until(() => X(program, "Icons/Sandwich") < before[0] - 300, Wait, "the map dragged to the left");
        program.RunFor(0.3);
        var after = layers.Select(l => X(program, l)).ToArray();
        float moved = after[0] - before[0];
        for (int i = 1; i < layers.Length; i++)
            Assert.InRange((after[i] - before[i]) / moved, rates[i] - 0.03f, rates[i] + 0.03f);
        using (var scrolled = program.Picture(Shot("map-scrolled")))
            Assert.InRange(Share(scrolled, 200, 120, 760, 160, c => Near(c, 0xCD, 0xEB, 0xF7, 16)), 0.4, 1.0);

        // Dragged back past its start, the track stops there: the first icon is where it began.
        program.Drag(new Vector2(200, 300), new Vector2(900, 300), 40);
        program.Until(() => Math.Abs(X(program, "Icons/Sandwich") - before[0]) < 2, Wait, "the map back at its start");

        var hero = program.Find("Icons/SUPERHERO").Single();
        program.Tap(hero.Centre);
        program.Until(() => program.ActiveScene == "SUPERHERO" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0, Wait, "the hero game uncovered");
        var child = new ChildPlayer(program, shots, 60);
        child.PlayUntilTheFanfares(new SuperheroPlay());

        // The menu offers the popular map games after the hero game, in their order, leaving the game just played out.
        const string Slots = "NavigationButtonsManager(Clone)/TransferMenu(Clone)/Strip/Row/*/Holder/*";
        program.Until(() => program.Find(Slots).Count(o => !o.Path.EndsWith("/Plate", StringComparison.Ordinal)) == 3, Wait, "the transfer menu's three games");
        // Bathroom, tongue and cannon: the popular map games after the hero game, by their small icons' numbers.
        var offered = program.Find(Slots).Where(o => !o.Path.EndsWith("/Plate", StringComparison.Ordinal)).OrderBy(o => o.Centre.X).ToList();
        Assert.Equal(new[] { "2S", "5S", "26S" }, offered.Select(o => o.Path.Split('/')[^1]));
        // Each plate in the band once the menu has slid in and its highlight has turned.
        program.Until(() => program.Find(Slots).Where(o => o.Path.EndsWith("/Plate", StringComparison.Ordinal)).All(o => o.InsideScreen(W, H)), Wait, "the menu's plates on the screen");
        using (var shown = program.Picture(Shot("transfer-menu")))
            // The menu's orange band stands over the dimmed game.
            Assert.InRange(Share(shown, 100, 220, 860, 280, c => Near(c, 0xF6, 0xAE, 0x5C, 40)), 0.15, 1.0);
        // The slots come in last to first, each showing its star once its plate has risen into place; then the carrot
        // jumps in beside the row, inside the window.
        const string Menu = "NavigationButtonsManager(Clone)/TransferMenu(Clone)";
        program.Until(() => program.Find(Menu + "/Strip/Row/*/Star").Count == 3, Wait, "every slot of the menu in place");
        program.Until(() => program.Find(Menu + "/Carrot").SingleOrDefault() is { } c && c.InsideScreen(W, H)
            && c.Centre.X > program.Find(Slots).Max(o => o.Centre.X), Wait, "the carrot beside the row");
        // A click of the window's own pointer on the first offered game opens it in place of the next game of the ring.
        // The icon is found again where the slide-in left it (it was first seen still rising from below the window).
        // The control channel's positions run up from the bottom, the window's down from the top.
        var bathroom = program.Find(Slots).Single(o => o.Path.EndsWith("/2S", StringComparison.Ordinal));
        using (var window = new XWindowShots(display.DisplayName, "Yamzo", TimeSpan.FromSeconds(30)))
            window.Click((int)bathroom.Centre.X, H - (int)bathroom.Centre.Y);
        program.Until(() => program.ActiveScene == "BATHROOM" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0, Wait, "the bathroom opened from the menu");
    }
    private const string Carrot = "MapAssistanceContainer(Clone)/CarrotAssistanceControl(Clone)/Rig/Body/Pose/Picture";

    private static bool Overlap(ShownObject a, ShownObject b) =>
        a.Rect is { } r && b.Rect is { } q && r.X0 < q.X1 && q.X0 < r.X1 && r.Y0 < q.Y1 && q.Y0 < r.Y1;


    [WindowFact]
    public void AtTheEndOfTheTrackTheIconsThatPassTheCarrotAreDrawnOverItAndTakeTheTapThere()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" });
        string shots = TestShots.Folder("second-edition-map-carrot");
        Directory.CreateDirectory(shots);

        program.Until(() => program.ActiveScene == "DefaultMap" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0
            && program.Find("Icons/Sandwich").Count == 1, Wait, "the map with its icons");
        // The carrot has popped up to its full size at the left of the screen.
        program.Until(() => program.Find(Carrot).SingleOrDefault() is { Width: > 90 } c && c.InsideScreen(W, H), Wait, "the carrot on the map");
        // Dragged left until the track stops: its end.
        float x = X(program, "Icons/Sandwich"), was;
        do
        {
            was = x;
            program.Drag(new Vector2(900, 300), new Vector2(100, 300), 20);
            program.RunFor(0.3);
            x = X(program, "Icons/Sandwich");
        } while (x < was - 1);

        // The track may still spring back from its end: the icons are waited for at rest, then read with the carrot (which
        // breathes) in the look that is the picture.
        program.UntilAtRest(() => program.Find("Icons/*"), Wait, "the icons at the track's end");
        var (end, shown) = program.Look("Icons/*|" + Carrot, Path.Combine(shots, "end-of-track.png"));
        var carrot = Assert.Single(shown, o => o.Path.EndsWith(Carrot, StringComparison.Ordinal));
        var under = shown.Where(o => o != carrot && !o.Path.EndsWith("/Connectors", StringComparison.Ordinal)
            && Overlap(o, carrot)).ToList();
        // At this size the café's tile stands where the carrot does; the check below looks at every such icon.
        Assert.Contains(under, o => o.Path == "Icons/CafePainting");
        using (end)
            foreach (var icon in under)
            {
                var (x0, y0, x1, y1) = icon.Rect!.Value;
                var (cx0, cy0, cx1, cy1) = carrot.Rect!.Value;
                // The part of the icon's box the carrot shares, in the picture's rows (top down), a little inside its edge.
                int left = (int)Math.Max(x0, cx0) + 4, right = (int)Math.Min(x1, cx1) - 4;
                int top = H - (int)Math.Min(y1, cy1) + 4, bottom = H - (int)Math.Max(y0, cy0) - 4;
                Assert.InRange(Share(end, left, top, right, bottom, c => Near(c, 0xF2, 0x8A, 0x2E, 30)), 0.0, 0.03);
            }
        // A tap where the carrot and the café's tile meet opens the café's game.
        var cafe = under.Single(o => o.Path == "Icons/CafePainting").Rect!.Value;
        var art = carrot.Rect!.Value;
        program.Tap(new Vector2((Math.Max(cafe.X0, art.X0) + Math.Min(cafe.X1, art.X1)) / 2, (Math.Max(cafe.Y0, art.Y0) + Math.Min(cafe.Y1, art.Y1)) / 2));
        program.Until(() => program.ActiveScene == "CafePainting", Wait, "the café's game opened from under the carrot");
    }
}
