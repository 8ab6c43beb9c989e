using System;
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

    private static readonly SKColor[] Cloths = { new(0xBF, 0xE3, 0xA5), new(0x9F, 0xCE, 0x83), new(0xF7, 0xC6, 0xD3), new(0xED, 0xA5, 0xB9), new(0xFB, 0xE7, 0xA1), new(0xF2, 0xD3, 0x74) };
    private static readonly SKColor[] Board = { new(0xC9, 0x8B, 0x52), new(0xDD, 0xA4, 0x6C) };
    private static readonly SKColor[] Breads = { new(0xF2, 0xC2, 0x7A), new(0xF6, 0xDD, 0xB0), new(0xE0, 0xA1, 0x5A) };
    private static readonly SKColor InkColour = new(0x7A, 0x3E, 0x12);
}
