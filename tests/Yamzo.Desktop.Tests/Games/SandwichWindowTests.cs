using System;
using System.Collections.Generic;
using System.IO;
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
        using var b = game.ShotWhen(() => program.Find($"Stroke1/Ink/I{points.Count - 2}").Count > 0, "the first stroke's ink is drawn");
        Assert.True(Box(b, 500, -330, 150, 30, c => AnyNear(c, Breads, 14)) > 0.6, "the slice lies on the plate");
        var ink = Enumerable.Range(0, points.Count - 1).SelectMany(i => program.Find($"Stroke1/Ink/I{i}")).ToList();
        int inked = ink.Count(i => Near(b.GetPixel((int)i.Centre.X, H - (int)i.Centre.Y), InkColour, 20));
        Assert.True(inked >= ink.Count * 0.8, $"the traced stroke's ink is drawn ({inked} of {ink.Count} drops)");
    }

    /// <summary>Played from its tile: the arrow stands clear of the letter it points into, and the toppings a bowl
    /// brings show in front of its rim.</summary>
    [WindowFact]
    public void TheArrowKeepsOffTheLetterAndABowlsToppingsShowInIt()
    {
        using var road = new TileToMenuRun("sandwich-arrow-bowls");
        var program = road.Program;
        var seenInBowl = new List<string>();
        bool bowlLooked = false;
        string? Watch()
        {
            if (program.Find("Arrow").FirstOrDefault(a => a.Rect is not null && a.Width > 250) is { } arrow)
            {
                var points = program.Find("Stroke*/Points/*").Concat(program.Find("Stroke*/Start")).ToList();
                if (points.Count > 0)
                {
                    float x0 = points.Min(p => p.Centre.X), x1 = points.Max(p => p.Centre.X), y0 = points.Min(p => p.Centre.Y), y1 = points.Max(p => p.Centre.Y);
                    var r = arrow.Rect!.Value;
                    if (r.X0 < x1 && x0 < r.X1 && r.Y0 < y1 && y0 < r.Y1) return $"the arrow {r} over the letter ({x0}, {y0}, {x1}, {y1})";
                }
            }
            if (!bowlLooked && program.Find("Bowls/Bowl1/*/*").Where(t => t.Rect is not null && t.InsideScreen(program.Width, program.Height)).ToList() is { Count: > 0 } toppings
                && program.Find("Bowls/Bowl1").FirstOrDefault() is { Rect: { X0: > 0 } })
            {
                bowlLooked = true;
                using var shot = program.Picture(Path.Combine(road.Shots, "bowl.png"));
                foreach (var t in toppings)
                {
                    var c = shot.GetPixel((int)t.Centre.X, program.Height - (int)t.Centre.Y);
                    if (Near(c, new SKColor(0x3F, 0x86, 0xC0), 16) || Near(c, new SKColor(0x5F, 0xA8, 0xE0), 16)) return $"{t.Path} hidden by its bowl: {c}";
                    seenInBowl.Add(t.Path);
                }
            }
            return null;
        }
        var problems = road.PlayWatching(new Play.Plays.SandwichPlay(), Watch);
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\nshots in " + road.Shots);
        Assert.True(seenInBowl.Count > 0, "no bowl with its toppings was looked at\nshots in " + road.Shots);
    }

    private static readonly SKColor[] Cloths = { new(0xBF, 0xE3, 0xA5), new(0x9F, 0xCE, 0x83), new(0xF7, 0xC6, 0xD3), new(0xED, 0xA5, 0xB9), new(0xFB, 0xE7, 0xA1), new(0xF2, 0xD3, 0x74) };
    private static readonly SKColor[] Board = { new(0xC9, 0x8B, 0x52), new(0xDD, 0xA4, 0x6C) };
    private static readonly SKColor[] Breads = { new(0xF2, 0xC2, 0x7A), new(0xF6, 0xDD, 0xB0), new(0xE0, 0xA1, 0x5A) };
    private static readonly SKColor InkColour = new(0x7A, 0x3E, 0x12);
}
