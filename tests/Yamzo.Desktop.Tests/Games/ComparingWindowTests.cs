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
        // Once the first weight has landed and the child's turn has come, a tap on the crate's middle food (it stands at
        // its centre); the picture once that food stands on the pan with the others and the pans have come to rest.
        using var game = new GameWindow("COMPARING");
        var program = game.Program;
        game.UntilState("Game", "Scales", "Play");
        var crateFood = Pixel(0, -560);
        program.Tap(new System.Numerics.Vector2(crateFood.x, H - crateFood.y));
        bool Weight() => program.Find("Balance/HangerLeft/PanLeft/*").Any(w => int.TryParse(w.Path[(w.Path.LastIndexOf('/') + 1)..], out _));
        using var b = game.ShotWhen(() => program.Find("Balance/HangerRight/PanRight/Load/*").Count == 3 && program.Find("Basket/*").Count == 2
            && Weight() && game.Still("Balance/HangerRight/PanRight/Load/*") && game.Still("Balance/HangerLeft/PanLeft/*"), "the tapped food on the pan, the pans at rest");
        // Where the pan hangs depends on the round's weight: the foods are looked for where the program has them.
        var onPan = program.Find("Balance/HangerRight/PanRight/Load/*");
        var middle = new System.Numerics.Vector2(onPan.Average(o => o.Centre.X), onPan.Average(o => o.Centre.Y));
        var weight = program.Find("Balance/HangerLeft/PanLeft/*").First(w => int.TryParse(w.Path[(w.Path.LastIndexOf('/') + 1)..], out _)).Centre;

        Assert.InRange(Share(b, 0, 0, W, 40, c => Near(c, Cream, 8)), 0.9, 1.0);
        var (sx, sy) = Pixel(0, 0);
        Assert.True(Share(b, sx - 12, sy - 60, sx + 12, sy + 60, c => Near(c, Stand, 30)) > 0.3, "the stand's post is drawn");
        // The pans hang level or tipped by up to 86 units: their boxes cover both.
        var (lx, ly) = Pixel(-620, -17);
        var (rx, ry) = Pixel(620, -17);
        Assert.True(Share(b, lx - 70, ly - 40, lx + 70, ly + 40, c => Near(c, Pan, 25)) > 0.1, "the weight's pan is drawn");
        Assert.True(Share(b, rx - 70, ry - 40, rx + 70, ry + 40, c => Near(c, Pan, 25)) > 0.1, "the foods' pan is drawn");
        var (wx, wy) = ((int)weight.X, H - (int)weight.Y);
        Assert.True(Share(b, wx - 35, wy - 50, wx + 35, wy + 50, c => Near(c, Iron, 25)) > 0.15, "the weight stands on its pan");
        Assert.True(Share(b, wx - 35, wy - 50, wx + 35, wy + 50, c => Near(c, Dot, 30)) > 0.01, "the weight shows its dots");
        // Three foods in a row on the food pan fill its middle; the crate has two left, beside its empty middle.
        var (fx, fy) = ((int)middle.X, H - (int)middle.Y);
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
        var problems = new List<string>();
        bool wentWrong = false;
        // The weight on its pan and the foods on the other, while the beam shows their difference.
        (string State, int Weight, int Foods)? Pans()
        {
            var state = road.State("Game", "Scales");
            if (state is null || !Weighed.Contains(state)) return null;
            var weights = program.Find("Balance/HangerLeft/PanLeft/*").Where(w => int.TryParse(w.Path[(w.Path.LastIndexOf('/') + 1)..], out _)).ToList();
            if (weights.Count != 1) return null;
            return (state, int.Parse(weights[0].Path[(weights[0].Path.LastIndexOf('/') + 1)..]), program.Find("Balance/HangerRight/PanRight/Load/*").Count);
        }
        IReadOnlyList<System.Numerics.Vector2> Hangers() =>
            new[] { program.Find("Balance/HangerLeft").SingleOrDefault()?.Screen, program.Find("Balance/HangerRight").SingleOrDefault()?.Screen }
                .OfType<System.Numerics.Vector2>().ToList();
        // Before each of the child's moves, the beam is judged once it has come to rest: the pans the same before and
        // after the hangers were seen still. False when the pans showed no weighed difference or changed meanwhile.
        bool Judge()
        {
            if (Pans() is not { } before) return false;
            var rest = program.UntilInPlace(Hangers, GameWindow.Limit, "the beam");
            if (rest.Count != 2 || Pans() is not { } after || after.Weight != before.Weight || after.Foods != before.Foods) return false;
            float tip = rest[1].Y - rest[0].Y;
            int difference = before.Weight - before.Foods;
            if (!tips.TryGetValue(difference, out var list)) tips[difference] = list = new List<float>();
            list.Add(tip);
            if (difference == 0 ? Math.Abs(tip) > 2 : Math.Sign(tip) != Math.Sign(difference) || Math.Abs(tip) < 4)
            {
                problems.Add($"a weight of {before.Weight} beside {before.Foods} foods: the foods' pan hangs {tip:0} px above the weight's");
                road.Child.Keep($"COMPARING-problem-{problems.Count}");
            }
            return true;
        }
        void JudgeTheBeamAtRest()
        {
            if (!Judge() || Pans() is not { } now) return;
            int difference = now.Weight - now.Foods;
            // The weights are drawn at random and every one may ask for one food only (one run in sixteen): then the
            // child once moves a food the wrong way, as children do, and meets a difference of two, judged before the
            // child's next move (its own turn: nothing else changes the pans).
            if (!wentWrong && Math.Abs(difference) == 1 && now.State == "Play" && !tips.Keys.Any(k => Math.Abs(k) >= 2))
            {
                wentWrong = true;
                var food = program.Find(difference > 0 ? "Balance/HangerRight/PanRight/Load/*" : "Basket/*").FirstOrDefault();
                var to = program.Find(difference > 0 ? "Crate" : "Balance/HangerRight/PanRight").SingleOrDefault();
                if (food is null || to is null) return;
                road.Child.Note($"the wrong way: drag {food.Path} {food.Centre} to {to.Path} {to.Centre}");
                program.Drag(food.Centre, to.Centre, Math.Max(6, road.Fps));
                program.Until(() => Pans() is { } p && Math.Abs(p.Weight - p.Foods) == 2 && Judge(), GameWindow.Limit,
                    "the beam judged at rest at a difference of two after the food was moved the wrong way");
            }
        }
        road.Open("COMPARING");
        road.Child.PlayUntilTheFanfares(new ComparingPlay(), JudgeTheBeamAtRest);
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\nshots in " + road.Shots + "\n" + road.Child.Log);
        // A bigger difference tips the beam further, up to three foods. The child, one food a move, meets a difference
        // of one before each weight is balanced, and of two where a weight asks for two foods or the child went wrong.
        var byDifference = tips.Where(t => t.Key != 0).GroupBy(t => Math.Min(Math.Abs(t.Key), 3))
            .ToDictionary(g => g.Key, g => g.SelectMany(t => t.Value).Select(Math.Abs).Average());
        Assert.True(byDifference.Count >= 2, "the beam was judged at rest at differences of " + string.Join(", ", tips.Keys) + " only\n" + road.Child.Log);
        var ordered = byDifference.OrderBy(d => d.Key).ToList();
        for (int i = 1; i < ordered.Count; i++)
            Assert.True(ordered[i].Value > ordered[i - 1].Value + 8,
                "the beam tips " + string.Join(", ", ordered.Select(d => $"{d.Value:0} px for {d.Key}")));
        road.Child.WaitForTransferMenu("COMPARING");
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC), Stand = new(0xE9, 0xA8, 0x4C), Pan = new(0x8E, 0xC9, 0xE8),
        Iron = new(0x7D, 0x8A, 0xA3), Dot = new(0xFF, 0xE2, 0x7A), Crate = new(0xC9, 0x8A, 0x4B);
}
