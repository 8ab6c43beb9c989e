using System;
using System.Collections.Generic;
using System.Linq;
using SkiaSharp;
using Xunit;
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
            if (Share(b, px - 80, py - 5, px + 80, py + 25, c => Near(c, White, 6) || Near(c, Middle, 8)) <= 0.3) return $"a plate at {px}";
            // Foods stand on the plate: colours that are neither the plate nor the cloth nor the background.
            if (Share(b, px - 90, py - 60, px + 90, py, c => !Near(c, White, 10) && !Near(c, Middle, 12) && !Near(c, Cloth, 20) && !Near(c, Cream, 10)) <= 0.08)
                return $"foods on the plate at {px}";
        }
        return null;
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC), White = new(0xFF, 0xFF, 0xFF), Dot = new(0xE8, 0x45, 0x3C),
        Cloth = new(0xF7, 0xD6, 0xC4), Middle = new(0xF2, 0xEC, 0xE0);
}
