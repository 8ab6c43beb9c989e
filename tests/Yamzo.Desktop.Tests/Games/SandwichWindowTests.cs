using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The sandwich in the real program, mid-game: once the board and the plate have slid in, a screenshot shows the
/// tablecloth, the board with its ingredients and the slice on the plate; once the child has traced the letter's first
/// stroke, another shows the stroke's ink on the slice.</summary>
public class SandwichWindowTests
{
    // The scene's view is 2000 units high.
    private const double Scale = H / 2000.0;

    private static double Box(SKBitmap b, double x, double y, double hx, double hy, Func<SKColor, bool> match) =>
        Share(b, (int)(W / 2 + (x - hx) * Scale), (int)(H / 2 - (y + hy) * Scale), (int)(W / 2 + (x + hx) * Scale), (int)(H / 2 - (y - hy) * Scale), match);

    private static bool AnyNear(SKColor c, SKColor[] targets, int tolerance) => targets.Any(t => Near(c, t, tolerance));

    [WindowFact]
    public void MidGameTheTableTheBoardTheSliceAndATracedStrokeAreDrawn()
    {
        using var game = new GameWindow("Sandwich");
        var program = game.Program;
        program.Until(() => program.Find("Stroke1/Points/P0").Count > 0, GameWindow.Limit, "the letter is spawned");
        // Both come to rest on the screen: before they slide in they also stand still, outside it.
        bool TrayIn() => program.Find("Tray").Any(t => t.Rect is { X0: >= 0 } r && r.X1 < W / 2f);
        program.Until(() => TrayIn() && game.Still("Tray") && game.Still("Plate"), GameWindow.Limit, "the board and the plate have slid in");
        // The scene before the first stroke: the tablecloth, the board at the left, the slice on the plate.
        using (var before = game.ShotWhen(() => TrayIn() && game.Still("Tray"), "the board at rest before the first stroke"))
        {
            Assert.True(Box(before, 0, 880, 120, 60, c => AnyNear(c, Cloths, 12)) > 0.8, "the tablecloth is drawn");
            Assert.True(Box(before, -900, 500, 200, 15, c => AnyNear(c, Board, 12)) > 0.6, "the board is drawn at the left");
            Assert.True(Box(before, 500, -330, 150, 30, c => AnyNear(c, Breads, 14)) > 0.6, "the slice lies on the plate");
        }
        var points = new System.Collections.Generic.List<Vector2>();
        for (int i = 0; program.Find($"Stroke1/Points/P{i}").FirstOrDefault() is { } p; i++) points.Add(p.Centre);
        Assert.True(points.Count > 1, "the first stroke has its points");
        // The arrow shows first; the stroke takes a finger once the game has switched it on.
        program.RunFor(1.0);
        program.Path(points, Math.Max(20, points.Count * 3));
        // A letter of one stroke is whole once it is traced, and the board goes: the ink is looked at on its own.
        // The drops are read in the look that is the picture: the board goes as the letter is whole.
        string last = $"Stroke1/Ink/I{points.Count - 2}";
        var (b, drops) = game.LookWhen("Stroke1/Ink/*", o => o.Any(i => i.IsAt(last)), () => true,
            "the first stroke's ink is drawn");
        using var _ = b;
        Assert.True(Box(b, 500, -330, 150, 30, c => AnyNear(c, Breads, 14)) > 0.6, "the slice lies on the plate");
        var ink = Enumerable.Range(0, points.Count - 1)
            .SelectMany(i => drops.Where(d => d.IsAt($"Stroke1/Ink/I{i}"))).ToList();
        int inked = ink.Count(i => Near(b.PixelAt((int)i.Centre.X, H - (int)i.Centre.Y), InkColour, 20));
        Assert.True(inked >= ink.Count * 0.8, $"the traced stroke's ink is drawn ({inked} of {ink.Count} drops)");
    }

    private static readonly string[] Decor = { "Bowls/Bowl1", "Bowls/Bowl2", "Sauces/Sauce1", "Sauces/Sauce2", "Sauces/Sauce3" };

    private static List<Vector2> StrokePoints(Play.ControlledProgram program, int stroke)
    {
        var points = new List<Vector2>();
        for (int i = 0; program.Find($"Stroke{stroke}/Points/P{i}").FirstOrDefault() is { } p; i++) points.Add(p.Centre);
        return points;
    }

    /// <summary>From the map's tile to the transfer menu, played the ways a child tries: the letter's strokes traced along
    /// their dots quickly (a fifth of a second) and slowly (two seconds) by turns, a bowl and a sauce tapped or dragged
    /// onto the slice (the other way round at the other frame rate), and the sandwich carried to the character quickly at
    /// 30 fps and slowly at 60. Each is taken: a stroke's ink reaches its last dot, a tapped or dragged bowl or sauce
    /// gives its toppings and goes back, the fed character eats and the fanfares sound. On each turn what the child must
    /// see (the stroke's dots, the bowls or sauces, the sandwich and the character) is inside the window.</summary>
    [WindowTheory]
    [InlineData(30)]
    [InlineData(60)]
    public void TracesTapsAndDragsQuickOrSlowAreTakenFromTheTileToTheMenu(int fps)
    {
        using var play = new ChildFromTheTile("Sandwich", fps);
        var program = play.Program;
        var ways = new List<string>();
        var cutOff = new List<string>();
        int w = program.Width, h = program.Height;
        void MustSee(Play.ShownObject o)
        {
            if (!o.InsideScreen(w, h) && cutOff.Count < 10) cutOff.Add($"{o.Path} {o.Rect?.ToString() ?? o.Screen.ToString()}");
        }
        Play.ShownObject? OnScreen(string path) => program.Find(path).FirstOrDefault(o => o.Rect is { } r && r.X1 > 0 && r.X0 < w);
        string LastInk(int stroke, int count) => $"Stroke{stroke}/Ink/I{count - 2}";
        // The strokes still to trace, in order: the first is the one the arrow points at.
        List<(int Stroke, List<Vector2> Points)> Untraced() => Enumerable.Range(1, 4).Select(k => (k, StrokePoints(program, k)))
            .Where(s => s.Item2.Count > 1 && program.Find(LastInk(s.k, s.Item2.Count)).Count == 0).ToList();
        int strokes = 0, decorations = 0;
        bool fed = false;
        try
        {
            play.PlayToTheTransferMenu(() =>
            {
                Play.ShownObject? target = null, sandwich = null, food = null;
                play.UntilTurnOrFanfares(() => !fed && (OnScreen("Arrow") is not null && Untraced().Count > 0
                    // A bowl or a sauce waiting at its place (not one sliding in or back)
                    || (target = Decor.Select(OnScreen).FirstOrDefault(o => o is not null && o.InsideScreen(w, h) && Still(o))) is not null
                    // The sandwich once the hint hand shows where it goes
                    || program.Find("HandFeed").Count > 0 && (sandwich = OnScreen("Plate/Sandwich")) is not null
                        && (food = program.GlobalObject("Sandwich/TrueFood")) is { } f && f.InsideScreen(w, h) && Still(f)), "the child's turn");
                if (play.FanfaresStarted || fed) return;
                if (OnScreen("Arrow") is not null && Untraced() is { Count: > 0 } left)
                {
                    var (stroke, points) = left[0];
                    foreach (var dot in Enumerable.Range(0, points.Count).SelectMany(i => program.Find($"Stroke{stroke}/Points/P{i}"))) MustSee(dot);
                    string way = strokes++ % 2 == 0 ? "quick trace" : "slow trace";
                    ways.Add(way);
                    play.Stroke(points.ToArray(), way == "quick trace" ? 0.2 : 2.0);
                    // Lifted, a stroke traced to its end keeps its ink; one refused loses it.
                    play.Until(() => program.Find(LastInk(stroke, points.Count)).Count > 0 || program.Find($"Stroke{stroke}/Ink/I0").Count == 0,
                        $"answer to the {way} of stroke {stroke}");
                    Assert.True(program.Find(LastInk(stroke, points.Count)).Count > 0, $"a {way} of stroke {stroke} along {string.Join(" ", points)} was not taken\n{play.Report()}");
                    return;
                }
                if (target is not null)
                {
                    MustSee(target);
                    // A bowl, then a sauce, then a bowl: tapped or dragged onto the slice, by turns.
                    bool tap = (decorations++ % 2 == 0) == (fps == 30);
                    string way = (tap ? "tap on " : "drag to the slice of ") + target.Path;
                    ways.Add(tap ? "tap" : "drag");
                    var at = target.Centre;
                    if (tap) play.Tap(at);
                    else play.Drag(at, program.Find("Plate").Single().Centre, 0.6);
                    // Taken, it gives its toppings or its sauce and slides back out of the window; refused, it stays.
                    play.Until(() => OnScreen(target.Path) is null, $"{way} taken");
                    return;
                }
                MustSee(sandwich!);
                MustSee(food!);
                string carry = fps == 30 ? "quick carry" : "slow carry";
                ways.Add(carry);
                var home = sandwich!.Centre;
                play.Drag(home, food!.Centre, fps == 30 ? 0.2 : 2.0);
                // Taken, the character eats it; refused, it slides back onto the plate.
                play.Until(() => play.FanfaresStarted || play.Heard("Win") > 0 || OnScreen("Plate/Sandwich") is { } s && Vector2.Distance(s.Centre, home) < 20 && Still(s)
                    || OnScreen("Plate/Sandwich") is null, $"answer to the {carry} of the sandwich");
                Assert.True(OnScreen("Plate/Sandwich") is not { } back || Vector2.Distance(back.Centre, home) >= 20,
                    $"a {carry} of the sandwich from {home} to {food.Centre} was not taken\n{play.Report()}");
                fed = true;
            });
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
        Assert.Contains("quick trace", ways);
        Assert.Equal(3, ways.Count(x => x is "tap" or "drag"));
        Assert.Contains(fps == 30 ? "quick carry" : "slow carry", ways);
        Assert.True(cutOff.Count == 0, "what the child must see lies outside the window:\n" + string.Join("\n", cutOff));

        // At rest: where it was seen, it still is two frames and a fifth of a second of the game later (two looks within
        // one frame tell nothing, and a bottle at the top of its overshoot stands still for a frame or two).
        bool Still(Play.ShownObject o)
        {
            var state = program.Ask("state");
            int seen = state.GetProperty("frame").GetInt32();
            double time = state.GetProperty("time").GetDouble();
            program.Until(() => program.Ask("state") is var now && now.GetProperty("frame").GetInt32() > seen + 1
                && now.GetProperty("time").GetDouble() >= time + 0.2, ChildFromTheTile.Limit, "a later frame");
            var again = program.Find(o.Path).FirstOrDefault();
            return again is not null && Vector2.Distance(again.Centre, o.Centre) < 0.5f;
        }
    }

    private static readonly SKColor[] Cloths = { new(0xBF, 0xE3, 0xA5), new(0x9F, 0xCE, 0x83), new(0xF7, 0xC6, 0xD3), new(0xED, 0xA5, 0xB9), new(0xFB, 0xE7, 0xA1), new(0xF2, 0xD3, 0x74) };
    private static readonly SKColor[] Board = { new(0xC9, 0x8B, 0x52), new(0xDD, 0xA4, 0x6C) };
    private static readonly SKColor[] Breads = { new(0xF2, 0xC2, 0x7A), new(0xF6, 0xDD, 0xB0), new(0xE0, 0xA1, 0x5A) };
    private static readonly SKColor InkColour = new(0x7A, 0x3E, 0x12);
}
