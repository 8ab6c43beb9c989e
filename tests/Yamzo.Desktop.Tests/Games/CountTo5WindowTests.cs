using System;
using System.Collections.Generic;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The plate game in the real program, mid-round: one screenshot shows the order card with its red dots over
/// the tablecloth and the three white plates, each with foods on it; and the card's number is said, and each food of a
/// plate the child taps says the next number of the count, in the child's language.</summary>
public class CountTo5WindowTests
{
    [WindowFact]
    public void MidRoundTheCardTheThreePlatesAndTheirFoodsAreDrawn()
    {
        // The foods are drawn at random: now and then a big one covers a plate's rim, so a second round is looked at
        // before the test gives up; every check must hold on one screenshot.
        string? failure = null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            using var game = new GameWindow("COUNT_TO_5");
            using var b = game.ShotWhen(() => game.InState("Game", "Count", "Play") && game.Still("Plates/*/Holder"), "the round's turn with the plates served");
            failure = Problem(b);
            if (failure is null) return;
        }
        Assert.Fail(failure);
    }

    [WindowFact]
    public void TheCardsNumberIsSaidAndEachFoodTappedSaysTheNextNumber()
    {
        using var game = new GameWindow("COUNT_TO_5");
        var program = game.Program;
        var heard = new List<Play.StartedClip>();
        List<string> Numbers() => heard.Where(c => int.TryParse(c.Clip, out _)).Select(c => $"{c.Clip} {c.Group} {c.Path}").ToList();
        static string Said(int n) => $"{n} voice_main Sounds/EN/{n}";
        game.UntilState("Game", "Count", "Play");
        program.Until(() => game.Still("Plates/*/Holder"), GameWindow.Limit, "the plates served");
        string right = program.Global("QF/HOL/RightSet")!.Value.GetString()!;
        var foods = program.Find($"Plates/{right}/Holder/*");
        // The card asks for as many foods as the right plate holds, and says how many.
        program.Until(() => { heard.AddRange(program.Clips()); return Numbers().Count > 0; }, GameWindow.Limit, "the card's number said");
        Assert.Equal(new[] { Said(foods.Count) }, Numbers());

        for (int k = 0; k < foods.Count; k++)
        {
            string food = $"Plates/{right}/Holder/{foods[k].Path.Split('/')[^1]}";
            game.UntilState(food, "FoodTap", "Idle");
            program.Tap(program.Find(food).Single().Centre);
            int expected = k + 2;
            program.Until(() => { heard.AddRange(program.Clips()); return Numbers().Count >= expected; }, GameWindow.Limit, $"a number said for food {k + 1}");
        }
        Assert.Equal(new[] { foods.Count }.Concat(Enumerable.Range(1, foods.Count)).Select(Said), Numbers());
        // The last food counted answers for its plate once its number has been said: the right plate grows.
        game.UntilState("Game", "Count", "Found", "Shown", "Shrink", "Clear", "Next", "Ask");
    }

    /// <summary>A plate of four or five foods, in the window: every food's screen box is inside the window and the foods
    /// in front of it cover only a little of it, so that a child can count them. The rounds are answered (the right
    /// plate's foods tapped) until such a plate is served.</summary>
    [WindowFact]
    public void FourOrFiveFoodsOnAPlateEachStandApartToBeCounted()
    {
        using var game = new GameWindow("COUNT_TO_5");
        var program = game.Program;
        for (int round = 0; ; round++)
        {
            Assert.True(round < 4, "no plate of four or five foods in four rounds");
            game.UntilState("Game", "Count", "Play");
            program.Until(() => game.Still("Plates/*/Holder"), GameWindow.Limit, "the plates served");
            var full = Enumerable.Range(0, 3).Select(i => $"Plates/Set{i}/Holder").FirstOrDefault(h => program.Find(h + "/*").Count >= 4);
            if (full is not null)
            {
                var foods = program.Find(full + "/*");
                using var shot = game.ShotWhen(() => game.Still(full), "the plate of many foods at rest");
                using (var image = SKImage.FromBitmap(shot))
                using (var data = image.Encode(SKEncodedImageFormat.Png, 90))
                {
                    var folder = TestShots.Folder("count-to-5");
                    System.IO.Directory.CreateDirectory(folder);
                    System.IO.File.WriteAllBytes(System.IO.Path.Combine(folder, "many-foods.png"), data.ToArray());
                }
                var boxes = foods.Select(f => f.Rect!.Value).ToList();
                string all = string.Join("; ", foods.Select(f => $"{f.Path} {f.Rect}"));
                foreach (var r in boxes) Assert.True(r.X0 >= 0 && r.Y0 >= 0 && r.X1 <= W && r.Y1 <= H, $"a food outside the window: {all}");
                // The foods come in the order they stand from the back: each one's box is covered by those after it.
                for (int i = 0; i < boxes.Count; i++)
                {
                    var r = boxes[i];
                    float covered = 0;
                    for (int j = 0; j < boxes.Count; j++)
                    {
                        if (j == i || !InFront(foods[j], foods[i])) continue;
                        var o = boxes[j];
                        covered += Math.Max(0, Math.Min(r.X1, o.X1) - Math.Max(r.X0, o.X0)) * Math.Max(0, Math.Min(r.Y1, o.Y1) - Math.Max(r.Y0, o.Y0));
                    }
                    float share = covered / ((r.X1 - r.X0) * (r.Y1 - r.Y0));
                    Assert.True(share < 0.4f, $"{foods[i].Path} is {share:P0} covered by the foods in front of it: {all}");
                    // Its upper half, where its face is, shows whole.
                    float middle = (r.Y0 + r.Y1) / 2;
                    Assert.True(boxes.Where((o, j) => j != i && InFront(foods[j], foods[i]) && o.X1 > r.X0 && o.X0 < r.X1).All(o => o.Y1 <= middle),
                        $"a food in front of {foods[i].Path} reaches above its middle: {all}");
                }
                return;
            }
            string right = program.Global("QF/HOL/RightSet")!.Value.GetString()!;
            foreach (var food in program.Find($"Plates/{right}/Holder/*"))
            {
                string path = $"Plates/{right}/Holder/{food.Path.Split('/')[^1]}";
                game.UntilState(path, "FoodTap", "Idle");
                program.Tap(program.Find(path).Single().Centre);
            }
            game.UntilState("Game", "Count", "Shrink", "Clear", "Next", "Ask");
        }
    }

    /// <summary>From the map's tile to the transfer menu, each card's plate given the ways a child tries: the plate
    /// tapped, carried up to the card in a fifth of a second or in two seconds, or its foods counted by tapping each. Each
    /// is taken (the round is found), the four cards lead to the fanfares, and on each turn the card, the plates and their
    /// foods are inside the window.</summary>
    [WindowTheory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheCardsPlateTappedCarriedOrCountedIsTakenFromTheTileToTheMenu(int fps)
    {
        using var play = new ChildFromTheTile("COUNT_TO_5", fps);
        var program = play.Program;
        var child = new ChildGestures(play, "tap", "quick carry", "slow carry", "count");
        child.PlayToTheTransferMenu(() =>
        {
            ShownObject? rim = null, card = null;
            play.UntilTurnOrFanfares(() => play.InState("Game", "Count", "Play") && StillPlates(program)
                && (rim = program.GlobalObject("Roror/Hand/OriginalObject")) is { Screen: not null }
                && (card = program.Find("Cards/*").FirstOrDefault(c => c.Scene == "COUNT_TO_5")) is { Rect: not null },
                "the child's turn with the plates served");
            if (play.FanfaresStarted) return;
            child.MustSee(program.Find("Plates/*/Plate").Concat(program.Find("Plates/*/Holder/*")).Append(card!));
            string way = child.Next();
            string right = program.Global("QF/HOL/RightSet")!.Value.GetString()!;
            long mark = play.TurnMark("Game", "Count");
            switch (way)
            {
                case "tap": play.Tap(rim!.Screen!.Value); break;
                case "count":
                    foreach (var food in program.Find($"Plates/{right}/Holder/*"))
                    {
                        string path = $"Plates/{right}/Holder/{food.Path.Split('/')[^1]}";
                        play.Until(() => play.InState(path, "FoodTap", "Idle"), $"{path} ready to be counted");
                        play.Tap(program.Find(path).Single().Centre);
                    }
                    break;
                default: play.Drag(rim!.Screen!.Value, card!.Centre, way == "quick carry" ? 0.2 : 2.0); break;
            }
            play.UntilTurnTaken("Game", "Count", "Play", mark, $"the turn taken after a {way} of {right}");
            Assert.False(play.InState("Game", "Count", "Missed", "Unshake"), $"the {way} of the right plate {right} was answered as a wrong one");
        });
        Assert.Equal(child.Cycle(4), child.Ways);
        Assert.True(child.CutOff.Count == 0, "what the child must see outside the window:\n" + string.Join("\n", child.CutOff));
    }

    // The foods of every plate have been spread and stand still: a look two frames later finds them where the first did.
    private static bool StillPlates(ControlledProgram program)
    {
        var first = program.Find("Plates/*/Holder/*").Select(f => f.Rect).ToList();
        int frame = program.Frame;
        program.Until(() => program.Frame >= frame + 2, ChildFromTheTile.Limit, "two more frames");
        var second = program.Find("Plates/*/Holder/*").Select(f => f.Rect).ToList();
        return first.Count > 0 && first.All(r => r is not null) && first.SequenceEqual(second);
    }

    // Two foods of one plate: the one drawn over the other. Overlapping foods of one plate stand in rows, the front
    // row lower on the screen (screen boxes count y up from the window's bottom).
    private static bool InFront(Play.ShownObject a, Play.ShownObject b) => a.Rect!.Value.Y0 < b.Rect!.Value.Y0 - 1;

    private static string? Problem(SKBitmap b)
    {
        if (Share(b, 0, 0, W, 40, c => Near(c, Cream, 8)) < 0.9) return "the background is not cream";
        var (cx, cy) = Pixel(0, 430);
        if (Share(b, cx - 70, cy - 50, cx + 70, cy + 50, c => Near(c, White, 6)) <= 0.2) return "the order card is drawn";
        // One dot, the card of 1, fills a little under 4 % of the area looked at.
        if (Share(b, cx - 70, cy - 50, cx + 70, cy + 50, c => Near(c, Dot, 30)) <= 0.025) return "the card shows red dots";
        if (Share(b, 0, H / 2 + 60, W, H / 2 + 120, c => Near(c, Cloth, 20)) <= 0.4) return "the tablecloth is drawn";
        foreach (var x in new[] { -760, 0, 760 })
        {
            var (px, py) = Pixel(x, -260);
            // The plate's white shows at both its ends, beside even a front row of foods.
            foreach (var end in new[] { -1, 1 })
                if (Share(b, px + end * 80 - 12, py - 3, px + end * 80 + 12, py + 12, c => Near(c, White, 6) || Near(c, Middle, 8)) <= 0.3)
                    return $"a plate at {px}, its end at {px + end * 80}";
            // Foods stand on the plate: colours that are neither the plate nor the cloth nor the background.
            if (Share(b, px - 90, py - 60, px + 90, py, c => !Near(c, White, 10) && !Near(c, Middle, 12) && !Near(c, Cloth, 20) && !Near(c, Cream, 10)) <= 0.08)
                return $"foods on the plate at {px}";
        }
        return null;
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC), White = new(0xFF, 0xFF, 0xFF), Dot = new(0xE8, 0x45, 0x3C),
        Cloth = new(0xF7, 0xD6, 0xC4), Middle = new(0xF2, 0xEC, 0xE0);
}
