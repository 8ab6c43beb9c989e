using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The cooking game in the real program, once the child has tapped the pumpkin the recipe asks for and then
/// tapped it once a line to cut it, on the next food's turn: one screenshot shows the recipe card with the pumpkin's row
/// and the cucumber's new row, the shelf with its foods, and the pan whose soup has turned orange with the pumpkin's
/// pieces in it.</summary>
public class FunKitchenWindowTests
{
    [WindowFact]
    public void AfterTheFirstFoodTheRecipesRowsTheShelfAndTheOrangeSoupWithItsSlicesAreDrawn()
    {
        using var game = new GameWindow("FUN_KITCHEN");
        var program = game.Program;
        var (px, py) = Pixel(450, 360);
        var pumpkin = new Vector2(px, H - py);
        int Chops() => program.Clips().Count(c => c.Clip == "chop");
        int InPan() => program.Find("Stove/KASTR/*").Count;
        // The next round's turn: the pumpkin's pieces in the pan and the cucumber's row shown.
        bool NextTurn() => game.InState("Game", "Cook", "Play") && InPan() > 0;

        // A tap picks the pumpkin, and one a line cuts it (one line or two).
        game.UntilState("Game", "Cook", "Play");
        program.Tap(pumpkin);
        game.UntilState("Game", "Cook", "Swipe");
        for (int line = 1; !NextTurn(); line++)
        {
            Assert.True(line <= 2, "the pumpkin has more than two lines to cut");
            int chops = Chops();
            program.Tap(pumpkin);
            program.Until(() => Chops() > chops, GameWindow.Limit, $"line {line} cut by a tap");
            program.Until(() => game.InState("Game", "Cook", "Swipe") || NextTurn(), GameWindow.Limit,
                $"the next line, or the next round, after line {line}");
        }
        // The picture once the pieces lie still in the soup, its bubbles have risen and popped and the recipe's pieces
        // have stopped popping.
        using var b = game.ShotWhen(() => NextTurn() && program.Find("Stove/Bubbles/*").Count == 0 && game.Still("Stove/KASTR/*")
            && game.Still("Recipe/Rows/*/Pieces/*"), "the cucumber's turn with the pumpkin's pieces at rest in the soup");

        // Between the second row's line and the third row.
        var (rx, ry) = Pixel(-810, -240);
        Assert.True(Share(b, rx - 100, ry - 15, rx + 100, ry + 15, c => Near(c, Paper, 6)) > 0.8, "the recipe card is drawn");
        var (ix, iy) = Pixel(-810, 384);
        Assert.True(Share(b, ix - 120, iy - 20, ix + 120, iy + 20, c => c.Red > 220 && c.Green > 110 && c.Green < 190 && c.Blue < 90) > 0.05, "the recipe's first row shows the pumpkin and its pieces");
        var (cx, cy) = Pixel(-810, 12);
        // The row is as wide as its piece count, which the recipe draws: look along the card's whole width.
        Assert.True(Share(b, cx - 240, cy - 20, cx + 240, cy + 20, c => c.Green > 130 && c.Red < 120 && c.Blue < 120) > 0.025, "the second row shows the cucumber and its pieces");
        var (sx, sy) = Pixel(450, 215);
        Assert.True(Share(b, sx - 200, sy - 3, sx + 200, sy + 3, c => Near(c, Wood, 12)) > 0.8, "the shelf is drawn");
        var (tx, ty) = Pixel(0, 360);
        Assert.True(Share(b, tx - 30, ty - 30, tx + 30, ty + 30, c => c.Red > 200 && c.Green < 90 && c.Blue < 90) > 0.4, "the tomato stands on the shelf");
        var (ux, uy) = Pixel(450, -220);
        // Right of the pieces, under the bubbles.
        Assert.True(Share(b, ux + 30, uy - 5, ux + 90, uy + 5, c => Near(c, Orange, 30)) > 0.5, "the soup is orange");
        Assert.True(Share(b, ux - 120, uy - 25, ux + 120, uy + 25, c => Near(c, Slice, 20)) > 0.02, "the pumpkin's pieces lie in the soup");
    }

    /// <summary>A child plays the cooking game from its map tile to the transfer menu by carrying the food the recipe asks
    /// for to the pot, in turn slowly, fast, letting it go beside the pot (it flies back and nothing is picked) and tapping
    /// it, and then cuts it with a tap on each of its lines; once a food's pieces are in the pan the recipe card is read by
    /// its screen boxes: every row's food, pieces and plus signs lie inside the card's paper, and no piece, lit or not,
    /// lies over a plus sign or the food.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void AChildCarriesTheFoodsToThePotAndEveryRecipeRowFitsItsCard(int fps)
    {
        using var play = new ChildFromTheTile("FUN_KITCHEN", fps);
        var program = play.Program;
        var limit = TimeSpan.FromSeconds(30);
        int turn = 0, carried = 0, beside = 0, tapped = 0;
        var layout = new List<string>();
        int InPan() => program.Find("Stove/KASTR/*").Count;
        try
        {
            play.PlayToTheTransferMenu(() =>
            {
                ShownObject? Food() => play.InState("Game", "Cook", "Play") && play.Child.HintIsOn ? program.GlobalObject("Roror/Hand/OriginalObject") : null;
                bool Knife() => play.InState("Game", "Cook", "Swipe");
                if (Knife())
                {
                    int before = InPan(), chops = play.Heard("chop");
                    var (from, to) = Play.Plays.FunKitchenPlay.NextLine(program);
                    play.Child.Note("tap the food on its next line");
                    play.Tap(Vector2.Lerp(from, to, 0.5f));
                    play.Until(() => play.Heard("chop") > chops, "the line cut by a tap");
                    play.Until(() => Knife() || (InPan() > before && !play.InState("Game", "Cook", "Apart", "Landed", "Take", "Drop", "Count")),
                        "the next line, or the food's pieces in the pan");
                    if (InPan() == before) return;
                    var seen = CardProblems(program).Where(p => !layout.Contains(p)).ToList();
                    layout.AddRange(seen);
                    // The last shows the whole recipe, every piece lit.
                    play.Child.Keep(seen.Count > 0 ? $"card-problem-{layout.Count}" : "card");
                    return;
                }
                if (Food() is not { } food)
                {
                    play.UntilTurnOrFanfares(() => Food() is not null || Knife(), "the cook's turn, the hint on a food or the knife's");
                    return;
                }
                var pot = program.Find("Stove/PotFront").Single();
                switch (turn++ % 4)
                {
                    case 2:
                        // Let go between the shelf and the card: it flies back to the shelf and nothing is picked.
                        var away = new Vector2((food.Centre.X + program.Find("Recipe/Rows/Paper").Single().Centre.X) / 2, food.Centre.Y - 60);
                        play.Child.Note($"carry {food.Path} beside the pot to {away}");
                        program.Drag(food.Centre, away, fps / 2);
                        program.Until(() => program.Find(food.Path).Single() is var f && Vector2.Distance(f.Centre, food.Centre) < 3
                            && play.InState("Game", "Cook", "Play"), limit, $"{food.Path} back on the shelf");
                        program.RunFor(0.5);
                        Assert.True(play.InState("Game", "Cook", "Play"), $"a food let go beside the pot was picked\n{play.Report()}");
                        beside++;
                        return;
                    case 3:
                        play.Child.Note($"tap {food.Path}");
                        program.Tap(food.Centre);
                        tapped++;
                        break;
                    default:
                        // A slow carry of about a second, and a quick one of a few frames.
                        int frames = turn % 4 == 1 ? fps : 4;
                        play.Child.Note($"carry {food.Path} to the pot in {frames} frames");
                        program.Drag(food.Centre, pot.Centre + new Vector2(0, pot.Height / 4), frames);
                        carried++;
                        break;
                }
                play.Until(Knife, $"{food.Path} picked for the knife (turn {turn})");
            });
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
        play.Child.Keep("transfer-menu");
        Assert.True(carried >= 2 && beside >= 1 && tapped >= 1, $"carried {carried}, beside {beside}, tapped {tapped}\n{play.Report()}");
        Assert.True(layout.Count == 0, string.Join("\n", layout) + "\n" + play.Report());
    }

    /// <summary>A child plays the cooking game from its map tile to the transfer menu, picking each food with a tap and
    /// cutting its lines in turn with a quick swipe, a slow swipe and a tap: each cuts its line, and the cut food's pieces
    /// come apart on the shelf inside the window.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void EachLineIsCutByAQuickOrASlowSwipeOrATapFromTheTileToTheMenu(int fps)
    {
        using var play = new ChildFromTheTile("FUN_KITCHEN", fps);
        var program = play.Program;
        var ways = new List<string>();
        var outside = new List<string>();
        try
        {
            play.PlayToTheTransferMenu(() =>
            {
                play.UntilTurnOrFanfares(() => play.InState("Game", "Cook", "Play", "Swipe") && play.Child.HintIsOn, "the cook's turn with the hint");
                if (play.FanfaresStarted) return;
                if (play.InState("Game", "Cook", "Play"))
                {
                    var food = program.GlobalObject("Roror/Hand/OriginalObject")!;
                    play.Tap(food.Centre);
                    play.Until(() => play.InState("Game", "Cook", "Swipe"), $"{food.Path} picked");
                    return;
                }
                var (from, to) = Play.Plays.FunKitchenPlay.NextLine(program);
                int chops = play.Heard("chop");
                string way = (ways.Count % 3) switch { 0 => "quick swipe", 1 => "slow swipe", _ => "tap" };
                ways.Add(way);
                play.Child.Note($"{way} from {from} to {to}");
                if (way == "tap") play.Tap(Vector2.Lerp(from, to, 0.5f));
                else play.Drag(from, to, way == "quick swipe" ? 0.15 : 1.5);
                play.Until(() => play.Heard("chop") > chops, $"the line cut by a {way}");
                play.Until(() => !play.InState("Game", "Cook", "Cut", "Beat", "Slice", "Slice2", "Slice3", "Slice4"), "the cut over");
                if (!play.InState("Game", "Cook", "Apart", "Landed")) return;
                // The food fell into its pieces: they come apart where it stood, inside the window.
                play.Until(() => !play.InState("Game", "Cook", "Apart", "Landed"), "the pieces apart");
                play.Child.Keep($"cut-{ways.Count}");
                foreach (var piece in program.Find("Foods/*/PERS/GOLOVA/PieceParent/*").Concat(program.Find("Stove/KASTR/*")))
                    if (piece.Rect is not null && !piece.InsideScreen(program.Width, program.Height)) outside.Add($"{piece.Path} {piece.Rect}");
            });
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
        Assert.Equal(new[] { "quick swipe", "slow swipe", "tap", "quick swipe", "slow swipe" }, ways);
        Assert.True(outside.Count == 0, "pieces outside the window:\n" + string.Join("\n", outside));
    }

    /// <summary>What of the shown recipe rows lies outside the card's paper or over a plus sign or the food, once the rows'
    /// pieces have stopped growing.</summary>
    private static List<string> CardProblems(ControlledProgram program)
    {
        IReadOnlyList<ShownObject> Pieces() => program.Find("Recipe/Rows/*/Pieces/*");
        // Settled: the same boxes twice a little apart.
        var settled = program.Until(() =>
        {
            var first = Pieces().Select(p => p.Rect).ToList();
            program.RunFor(0.15);
            var second = Pieces();
            return first.SequenceEqual(second.Select(p => p.Rect)) ? second : null;
        }, TimeSpan.FromSeconds(20), "the recipe's pieces at rest");
        var paper = program.Find("Recipe/Rows/Paper").Single().Rect!.Value;
        // The paper inside the card's border (23 of its 1000 units each side).
        float inset = (paper.X1 - paper.X0) * 23f / 1000f;
        var inside = (X0: paper.X0 + inset, Y0: paper.Y0 + inset, X1: paper.X1 - inset, Y1: paper.Y1 - inset);
        // The plus made with a row's last piece stays out of sight where its template stands.
        var signs = program.Find("Recipe/Rows/*/Plus/*").Where(s => s.Rect is { } r && r.X1 > 0 && r.X0 < program.Width).ToList();
        var foods = new[] { "PUMPKIN", "CUCUMBER", "TOMATO" }.SelectMany(f => program.Find("Recipe/Rows/*/" + f)).ToList();
        var problems = new List<string>();
        foreach (var o in settled.Concat(signs).Concat(foods))
            if (o.Rect is { } r && (r.X0 < inside.X0 || r.Y0 < inside.Y0 || r.X1 > inside.X1 || r.Y1 > inside.Y1))
                problems.Add($"{o.Path} {r} runs past the card's paper {inside}");
        foreach (var p in settled)
            foreach (var o in signs.Concat(foods))
                if (p.Rect is { } a && o.Rect is { } b && a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1)
                    problems.Add($"{p.Path} {a} covers {o.Path} {b}");
        return problems;
    }

    private static readonly SKColor Paper = new(0xFF, 0xF8, 0xE6), Orange = new(0xFF, 0x88, 0x00), Wood = new(0xC9, 0x8A, 0x4B),
        Slice = new(0xFF, 0x9A, 0x1F);
}
