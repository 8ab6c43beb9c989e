using System;
using System.Collections.Generic;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>Captured pictures in the real program, read by pixels: each is compared point by point with what it was
/// taken of, standing elsewhere on the screen.</summary>
public class CaptureWindowTests
{
    private static readonly string[] Fuels = { "bubbles", "rainbow", "fire", "cloud", "lightning", "notes" };

    private static int Distance(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    private static bool Alike(SKColor a, SKColor b) => Distance(a, b) < 70;

    /// <summary>The colour at (u, v) of a screen box (lower-left origin; u and v run from 0 to 1 across it).</summary>
    private static SKColor At(SKBitmap shot, (float X0, float Y0, float X1, float Y1) r, float u, float v) =>
        shot.PixelAt((int)(r.X0 + u * (r.X1 - r.X0)), shot.Height - 1 - (int)(r.Y0 + v * (r.Y1 - r.Y0)));

    /// <summary>The share of the points (u, v) of a grid, u from u0 to u1 and v from v0 to v1 by step, that pass.</summary>
    private static double GridShare(float u0, float u1, float v0, float v1, float step, Func<float, float, bool> test)
    {
        int pass = 0, total = 0;
        for (float u = u0; u <= u1 + 1e-4f; u += step)
            for (float v = v0; v <= v1 + 1e-4f; v += step)
            {
                total++;
                if (test(u, v)) pass++;
            }
        return pass / (double)total;
    }

    /// <summary>The share of points, on a grid over the middle of two screen boxes, whose colours are alike at the same
    /// place in both.</summary>
    private static double Likeness(SKBitmap shot, (float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        GridShare(0.2f, 0.8f, 0.2f, 0.8f, 0.04f, (u, v) => Alike(At(shot, a, u, v), At(shot, b, u, v)));

    /// <summary>The gas station's driver wishes for a fuel with a picture of its tank in the bubble: the picture is the
    /// wanted tank with its fuel on it, smaller, and not like the tanks beside it.</summary>
    [WindowFact]
    public void TheWishInTheBubbleIsAPictureOfTheWantedTank()
    {
        using var game = new GameWindow("GAS_STATION", 1024, 768);
        // The bubble pops up as the car arrives: its picture is told where the bubble and the tanks stood in that frame.
        IReadOnlyList<ShownObject> Shown() => game.Program.Find("Root/Bubble/*").Concat(game.Program.Find("Root/Tanks/*")).ToList();
        var (picture, objects) = game.ShotAtRest(() => game.InState("Game", "Game", "Play") && game.HandAway(), Shown,
            "the first car waiting with its wish, the hint hand away");
        using var shot = picture;
        var (fuel, wish) = Fuels.Select(f => (f, o: objects.FirstOrDefault(o => o.Path.EndsWith($"Root/Bubble/{f}_REND", StringComparison.Ordinal))))
            .Single(p => p.o is not null);
        var tanks = Fuels.Select(f => objects.Single(o => o.Path.EndsWith($"Root/Tanks/{f}", StringComparison.Ordinal))).ToArray();
        var tank = tanks[Array.IndexOf(Fuels, fuel)];
        Assert.True(wish!.Rect is not null && tank.Rect is not null);
        // The bubble shows it at 0.8 of its size.
        Assert.InRange(wish.Width / tank.Width, 0.75f, 0.85f);
        double same = Likeness(shot, wish.Rect!.Value, tank.Rect!.Value);
        Assert.True(same > 0.8, $"the wish is not a picture of the {fuel} tank: {same:P0} alike");
        foreach (var other in tanks.Where(t => t != tank))
        {
            double like = Likeness(shot, wish.Rect!.Value, other.Rect!.Value);
            Assert.True(like < same - 0.1, $"the {fuel} wish is as like {other.Path} ({like:P0}) as its own tank ({same:P0})");
        }
    }

    private static readonly (string Gap, string Valve)[] Shapes = { ("Circle", "KRUG"), ("Square", "KVADRAT"), ("Triangle", "TREUG"), ("Heart", "SERDCE") };

    private static bool Dark(SKColor c) => c.Red < 70 && c.Green < 70 && c.Blue < 70;

    /// <summary>The share of points, on a grid over the middle of two screen boxes, where the first is dark exactly where the second
    /// shows something other than its background (the colours just beside it, left and right: it may stand across a
    /// border).</summary>
    private static double Silhouetted(SKBitmap shot, (float X0, float Y0, float X1, float Y1) dark, (float X0, float Y0, float X1, float Y1) of)
    {
        // A dark line beside it (the lawn's edge) is no background: the valve's outline is as dark.
        var background = Enumerable.Range(0, 41).SelectMany(i => new[] { At(shot, of, -0.05f, i / 40f), At(shot, of, 1.05f, i / 40f) })
            .Where(c => c.Red + c.Green + c.Blue > 360).ToArray();
        // Across the middle only: the pipe's ends reach over the valve's coupling in the gap.
        return GridShare(0.32f, 0.7f, 0.05f, 0.95f, 0.02f,
            (u, v) => Dark(At(shot, dark, u, v)) == !background.Any(b => Distance(At(shot, of, u, v), b) < 25));
    }

    /// <summary>The water pipe's gap shows the dark silhouette of the valve that fits it: dark where that valve is drawn
    /// and clear beside it, more like it than like the other valves on the tray.</summary>
    [WindowFact]
    public void TheGapShowsTheSilhouetteOfTheValveThatFits()
    {
        using var game = new GameWindow("VODOPROVOD_SC", 1024, 768);
        // The gap and the valves are read in the look that is the picture: the tray may still be coming in.
        static ShownObject? At(IReadOnlyList<ShownObject> shown, string path) => shown.FirstOrDefault(o => o.IsAt(path));
        var paths = string.Join("|", Shapes.Select(s => $"Gaps/Gap0/{s.Gap}/Gap0_DARK").Concat(Shapes.Select(s => $"Trays/Tray0/*/{s.Valve}")));
        var (shot, shown) = game.LookWhen(paths, o => Shapes.Any(s => At(o, $"Gaps/Gap0/{s.Gap}/Gap0_DARK") is not null),
            () => game.InState("Game", "Pipes", "Play"), "the first gap waiting for its valve");
        using var _ = shot;
        var (shape, dark) = Shapes.Select(s => (s, o: At(shown, $"Gaps/Gap0/{s.Gap}/Gap0_DARK")))
            .Single(p => p.o is not null);
        Assert.True(dark!.Rect is not null);
        var valves = Shapes.SelectMany(s => Enumerable.Range(0, 3).Select(k => (s, o: At(shown, $"Trays/Tray0/Slot{k}/{s.Valve}"))))
            .Where(p => p.o?.Rect is not null).ToArray();
        Assert.Equal(3, valves.Length);
        var right = valves.Single(v => v.s == shape).o!;
        double same = Silhouetted(shot, dark.Rect!.Value, right.Rect!.Value);
        Assert.True(same > 0.95, $"the gap's silhouette is not the {shape.Valve} valve's: {same:P0} alike");
        foreach (var (s, other) in valves.Where(v => v.s != shape))
        {
            double like = Silhouetted(shot, dark.Rect!.Value, other!.Rect!.Value);
            Assert.True(like < same - 0.03, $"the {shape.Gap} silhouette is as like the {s.Valve} valve ({like:P0}) as its own ({same:P0})");
        }
    }
}
