using System;
using System.Collections.Generic;
using System.Linq;
using Yamzo.Desktop.Tests.Games.Play.Plays;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The scales game in the real program, mid-round: the first weight has landed on its pan and the child has
/// tapped a food from the crate onto the other pan; one screenshot shows the stand and its beam, both pans, the weight
/// with its dots, three foods on the food pan and the two left in the crate.</summary>
public class ComparingWindowTests
{
    [WindowFact]
    public void MidRoundTheBalanceItsPansTheWeightAndTheFoodsAreDrawn()
    {
        // The weight has landed by about frame 110: a tap on the crate's middle food (it stands at its centre).
        var crateFood = Pixel(0, -560);
        using var b = Take("COMPARING", 240, $"- {{ frame: 170, hold: [{crateFood.x}, {H - crateFood.y}], frames: 3 }}\n");

        Assert.InRange(Share(b, 0, 0, W, 40, c => Near(c, Cream, 8)), 0.9, 1.0);
        var (sx, sy) = Pixel(0, 0);
        Assert.True(Share(b, sx - 12, sy - 60, sx + 12, sy + 60, c => Near(c, Stand, 30)) > 0.3, "the stand's post is drawn");
        // The pans hang level or tipped by up to 86 units: their boxes cover both.
        var (lx, ly) = Pixel(-620, -17);
        var (rx, ry) = Pixel(620, -17);
        Assert.True(Share(b, lx - 70, ly - 40, lx + 70, ly + 40, c => Near(c, Pan, 25)) > 0.1, "the weight's pan is drawn");
        Assert.True(Share(b, rx - 70, ry - 40, rx + 70, ry + 40, c => Near(c, Pan, 25)) > 0.1, "the foods' pan is drawn");
        var (wx, wy) = Pixel(-620, 135);
        Assert.True(Share(b, wx - 35, wy - 50, wx + 35, wy + 50, c => Near(c, Iron, 25)) > 0.15, "the weight stands on its pan");
        Assert.True(Share(b, wx - 35, wy - 50, wx + 35, wy + 50, c => Near(c, Dot, 30)) > 0.01, "the weight shows its dots");
        // Three foods in a row on the food pan fill its middle; the crate has two left, beside its empty middle.
        var (fx, fy) = Pixel(620, 75);
        Assert.True(Share(b, fx - 75, fy - 25, fx + 75, fy + 25, c => !Near(c, Cream, 20) && !Near(c, Pan, 25)) > 0.3, "three foods stand on the pan");
        // Two foods left in the crate stand half a food either side of its middle (three would stand a whole food apart).
        var (cx, cy) = Pixel(0, -560);
        foreach (var side in new[] { -70, 70 })
        {
            var (ox, _) = Pixel(side, -560);
            Assert.True(Share(b, ox - 12, cy - 12, ox + 12, cy + 12, c => !Near(c, Cream, 20)) > 0.8, $"a food waits in the crate at {ox}");
        }
        Assert.True(Share(b, cx - 150, cy + 40, cx + 150, cy + 60, c => Near(c, Crate, 30)) > 0.3, "the crate is drawn");
    }

    /// <summary>The states in which the weight of the round has landed and the beam shows the pans' difference: as the
    /// weight lands, while its number is said, and on the child's turn.</summary>
    private static readonly string[] Weighed = { "Land", "SayWeight", "Hint", "HintMore", "HintLess", "Play" };

    [WindowFact]
    public void FromItsTileEachWeightTipsTheBeamByTheDifferenceAndOnlyAsManyFoodsBalanceIt()
    {
        using var road = ChildFromTheTile.OnTheMap("comparing-beam");
        var program = road.Program;
        // How far the foods' pan hangs above the weight's, by how many foods the weight outweighs the pan's.
        var tips = new Dictionary<int, List<float>>();
        string? Look()
        {
            if (!Weighed.Contains(road.State("Game", "Scales"))) return null;
            var weights = program.Find("Balance/HangerLeft/PanLeft/*").Where(w => int.TryParse(w.Path[(w.Path.LastIndexOf('/') + 1)..], out _)).ToList();
            var left = program.Find("Balance/HangerLeft").SingleOrDefault();
            var right = program.Find("Balance/HangerRight").SingleOrDefault();
            int foods = program.Find("Balance/HangerRight/PanRight/Load/*").Count;
            if (weights.Count != 1 || left?.Screen is not { } l || right?.Screen is not { } r) return null;
            int weight = int.Parse(weights[0].Path[(weights[0].Path.LastIndexOf('/') + 1)..]);
            // Only a beam at rest, in the same state of the game, is judged.
            var again = program.Find("Balance/HangerLeft").SingleOrDefault();
            if (again?.Screen is not { } l2 || Math.Abs(l2.Y - l.Y) > 0.5f || !Weighed.Contains(road.State("Game", "Scales"))
                || program.Find("Balance/HangerRight/PanRight/Load/*").Count != foods) return null;
            float tip = r.Y - l.Y;
            int difference = weight - foods;
            lock (tips)
            {
                if (!tips.TryGetValue(difference, out var list)) tips[difference] = list = new List<float>();
                list.Add(tip);
            }
            if (difference == 0 ? Math.Abs(tip) > 2 : Math.Sign(tip) != Math.Sign(difference) || Math.Abs(tip) < 4)
                return $"a weight of {weight} beside {foods} foods: the foods' pan hangs {tip:0} px above the weight's";
            return null;
        }
        var problems = road.PlayWatching(new ComparingPlay(), Look);
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\nshots in " + road.Shots + "\n" + road.Child.Log);
        // A bigger difference tips the beam further, up to three foods.
        var byDifference = tips.Where(t => t.Key != 0).GroupBy(t => Math.Min(Math.Abs(t.Key), 3))
            .ToDictionary(g => g.Key, g => g.SelectMany(t => t.Value).Select(Math.Abs).Average());
        // The beam is judged only at rest between the child's moves; on a busy machine the samples may meet one size of
        // difference only (the sizes in degrees are checked headless): then only their signs are judged here.
        Assert.True(byDifference.Count >= 1, "the play met differences of " + string.Join(", ", tips.Keys));
        var ordered = byDifference.OrderBy(d => d.Key).ToList();
        for (int i = 1; i < ordered.Count; i++)
            Assert.True(ordered[i].Value > ordered[i - 1].Value + 8,
                "the beam tips " + string.Join(", ", ordered.Select(d => $"{d.Value:0} px for {d.Key}")));
        road.Child.WaitForTransferMenu("COMPARING");
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC), Stand = new(0xE9, 0xA8, 0x4C), Pan = new(0x8E, 0xC9, 0xE8),
        Iron = new(0x7D, 0x8A, 0xA3), Dot = new(0xFF, 0xE2, 0x7A), Crate = new(0xC9, 0x8A, 0x4B);
}
