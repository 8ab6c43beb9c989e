using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The dress-up game in the real program, mid-game: the child has taken the red hat off the top shelf with a
/// sideways move and carried it onto the orange; one screenshot shows the wardrobe with its shelves of items, the orange,
/// and the red hat on the orange's head and no longer on its shelf.</summary>
public class CreationWindowTests
{
    [WindowFact]
    public void MidGameTheWardrobeItsItemsAndTheOrangeInTheRedHatAreDrawn()
    {
        // The red hat stands at (-830, 640), its place on the orange at (560, 340). On the child's first turn one press
        // takes the hat with a short sideways move and carries it over; the picture once the hat is worn, the orange and
        // the shelves at rest and the game waits for the next item.
        var hat = Pixel(-830, 640);
        var place = Pixel(560, 340);
        using var game = new GameWindow("CREATION");
        var program = game.Program;
        game.UntilState("Game", "DressUp", "Play");
        long entered = GameWindow.Entered(program, "Game", "DressUp");
        program.Path(new[] { new Vector2(hat.x, H - hat.y), new Vector2(hat.x + 40, H - hat.y), new Vector2(place.x + 40, H - place.y) }, 38);
        // Worn or sent back, the game waits for the child again.
        program.Until(() => GameWindow.Entered(program, "Game", "DressUp") > entered && game.InState("Game", "DressUp", "Play"),
            GameWindow.Limit, "the game's answer to the carry");
        Assert.True(program.Find("SHLYAPI/Place/SHL_RED").Count == 1, "the red hat carried onto the orange is put on");
        using var b = game.ShotWhen(() => game.InState("Game", "DressUp", "Play") && program.Find("SHLYAPI/Place/SHL_RED").Count == 1
            && game.Still("Pers") && game.Still("Shelves/*"), "the red hat worn, the orange and the shelves at rest");

        Assert.True(Share(b, W - 60, 0, W, 40, c => Near(c, Wall, 8)) > 0.9, "the wall is drawn");
        var (wx, wy) = Pixel(-560, -300);
        Assert.True(Share(b, wx - 120, wy - 20, wx + 120, wy + 20, c => Near(c, Inside, 20) || Near(c, Board, 25)) > 0.6, "the wardrobe is drawn");
        // The glasses' shelf keeps its three pairs; the hats' shelf has lost its red hat.
        foreach (var x in new[] { -830, -560, -290 })
        {
            var (gx, gy) = Pixel(x, -80 + 120);
            Assert.True(Share(b, gx - 30, gy - 20, gx + 30, gy + 20, c => !Near(c, Inside, 20)) > 0.25, $"a pair of glasses stands on its shelf at {gx}");
        }
        Assert.True(Share(b, hat.x - 30, hat.y - 30, hat.x + 30, hat.y + 30, c => Near(c, Red, 30)) < 0.02, "the red hat left its shelf");
        var (ox, oy) = Pixel(560, -56);
        Assert.True(Share(b, ox - 60, oy - 60, ox + 60, oy + 60, c => Near(c, Orange, 20)) > 0.6, "the orange is drawn");
        Assert.True(Share(b, place.x - 40, place.y - 30, place.x + 40, place.y + 30, c => Near(c, Red, 30)) > 0.3, "the red hat sits on the orange's head");
    }

    /// <summary>The child carries what the hint hand shows onto the orange until the moustache is worn: the whole wardrobe
    /// stands inside the window, and where the moustache and the glasses meet the moustache is drawn in front.</summary>
    [WindowFact]
    public void TheWardrobeStandsWholeInTheWindowAndTheMoustacheInFrontOfTheGlasses()
    {
        using var game = new GameWindow("CREATION", 1280, 720);
        var program = game.Program;
        Play.ShownObject? WornIn(IReadOnlyList<Play.ShownObject> shown, string kind) => shown
            .Where(p => p.Path.EndsWith("/Picture", StringComparison.Ordinal) && p.Path.Contains("/" + kind + "_", StringComparison.Ordinal)
                && p.Centre.X > program.Width / 2f).MaxBy(p => p.Centre.X);
        Play.ShownObject? Worn(string kind) => WornIn(program.Find("Picture"), kind);
        program.Until(() =>
        {
            if (Worn("USI") is not null) return true;
            var shown = program.GlobalObject("Roror/Hand/OriginalObject");
            var target = program.GlobalObject("Roror/Hand/TargetObject");
            if (shown is null || target is null || !shown.InsideScreen(program.Width, program.Height)) return false;
            program.Drag(shown.Centre, target.Centre, 60);
            program.RunFor(1.0);
            return false;
        }, GameWindow.Limit, "the moustache worn");
        program.Until(() => game.Still("Pers") ? Worn("USI") : null, GameWindow.Limit, "the moustache at rest on the orange");
        Assert.NotNull(Worn("OCH"));
        // The moustache and the glasses are read in the look that is the picture, the orange still before and after it.
        var (b, shown) = program.LookWhen("Picture|Wardrobe", o => WornIn(o, "USI") is not null && WornIn(o, "OCH") is not null,
            () => game.Still("Pers"), "the moustache and the glasses at rest on the orange", TestShots.Folder("creation"), GameWindow.Limit);
        using var _ = b;
        var (moustache, glasses) = (WornIn(shown, "USI")!, WornIn(shown, "OCH"));

        var wardrobe = shown.Single(o => o.IsAt("Wardrobe"));
        Assert.True(wardrobe.InsideScreen(program.Width, program.Height), $"the wardrobe {wardrobe.Rect} lies inside the window");
        var (m, g) = (moustache.Rect!.Value, glasses!.Rect!.Value);
        float x0 = Math.Max(m.X0, g.X0), x1 = Math.Min(m.X1, g.X1), y0 = Math.Max(m.Y0, g.Y0), y1 = Math.Min(m.Y1, g.Y1);
        Assert.True(x1 - x0 > 10 && y1 - y0 > 4, $"the moustache {m} and the glasses {g} meet");
        // Rows of the picture run down from the top.
        double dark = Share(b, (int)x0, (int)(program.Height - y1), (int)x1, (int)(program.Height - y0), c => Near(c, Moustache, 20));
        double frame = Share(b, (int)x0, (int)(program.Height - y1), (int)x1, (int)(program.Height - y0), c => Near(c, Red, 30));
        Assert.True(dark > frame, $"the moustache ({dark:0.00}) is drawn over the glasses' frame ({frame:0.00}) where they meet");
    }

    /// <summary>From the map's tile to the transfer menu, the item the hint hand shows given the ways a child tries, by
    /// turns: tapped, carried onto the orange quickly (a fifth of a second) and slowly (two seconds). Each is taken (the
    /// item is put on and the "good" sound is heard), the five things worn lead to the fanfares, and on each turn the
    /// item, the orange and the place the item goes to are inside the window.</summary>
    [WindowTheory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheShownItemTappedOrCarriedQuicklyOrSlowlyIsPutOnFromTheTileToTheMenu(int fps)
    {
        using var play = new ChildFromTheTile("CREATION", fps);
        var program = play.Program;
        var ways = new List<string>();
        var cutOff = new List<string>();
        try
        {
            play.PlayToTheTransferMenu(() =>
            {
                Play.ShownObject? item = null, place = null;
                play.UntilTurnOrFanfares(() => play.InState("Game", "DressUp", "Play")
                    && (item = program.GlobalObject("Roror/Hand/OriginalObject")) is { Screen: not null }
                    && (place = program.GlobalObject("Roror/Hand/TargetObject")) is { Screen: not null }, "the child's turn with the hint's item");
                if (play.FanfaresStarted) return;
                foreach (var seen in new[] { item!, place!, program.Find("Pers").Single() })
                    if (!seen.InsideScreen(program.Width, program.Height)) cutOff.Add($"{seen.Path} {seen.Rect?.ToString() ?? seen.Screen.ToString()}");
                string way = (ways.Count % 3) switch { 0 => "tap", 1 => "quick carry", _ => "slow carry" };
                ways.Add(way);
                int worn = play.Heard("good");
                if (way == "tap") play.Tap(item!.Centre);
                else play.Drag(item!.Centre, place!.Centre, way == "quick carry" ? 0.2 : 2.0);
                play.Until(() => play.Heard("good") > worn || play.Heard("back") > 0 || play.Heard("bad") > 0,
                    $"answer to the {way} of {item!.Path}");
                Assert.True(play.Heard("good") > worn, $"a {way} of {item.Path} onto {place!.Path} was not taken\n{play.Report()}");
            });
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
        Assert.Equal(new[] { "tap", "quick carry", "slow carry", "tap", "quick carry" }, ways);
        Assert.True(cutOff.Count == 0, "what the child must see lies outside the window:\n" + string.Join("\n", cutOff));
    }

    private static readonly SKColor Moustache = new(0x3A, 0x3A, 0x48);

    private static readonly SKColor Wall = new(0xFD, 0xEF, 0xD8), Inside = new(0xE8, 0xB9, 0x8A), Board = new(0xA8, 0x69, 0x3F),
        Orange = new(0xF7, 0xA2, 0x3B), Red = new(0xE8, 0x45, 0x3C);
}
