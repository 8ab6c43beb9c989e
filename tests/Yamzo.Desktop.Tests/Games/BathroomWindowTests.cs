using System;
using System.Collections.Generic;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The bathroom in the real program while bubbles rise: one screenshot shows the tiled blue wall, the three
/// wicker baskets along the bottom, each with a red letter on its board, and soap bubbles with their blue rims above
/// them.</summary>
public class BathroomWindowTests
{
    [WindowFact]
    public void WhileTheBubblesRiseTheBasketsShowTheirLettersAndTheBubblesAreDrawn()
    {
        using var game = new GameWindow("BATHROOM");
        using var b = ShotOfThePlay(game);

        Assert.True(Share(b, 300, 40, 700, 120, c => Near(c, Wall, 14) || Near(c, Grout, 14)) > 0.7, "the wall is tiled blue");
        foreach (var x in new[] { -820, 0, 820 })
        {
            var (px, py) = Pixel(x, -455);
            Assert.True(Share(b, px - 60, py - 6, px + 60, py + 6, c => Near(c, Wicker, 24) || Near(c, WickerDark, 24)) > 0.4,
                $"a basket stands at {px}, {py}");
            var (lx, ly) = Pixel(x - 70, -590);
            Assert.True(Share(b, lx - 20, ly - 25, lx + 20, ly + 25, c => Near(c, Letter, 40)) > 0.05, $"the basket at {px} shows its letter");
        }
        Assert.True(Share(b, 0, (int)(0.15 * H), W, (int)(0.7 * H), c => Near(c, Rim, 30)) > 0.002, "bubbles are drawn above the baskets");
    }

    /// <summary>How much of the program's own time the bubbles may take to come to a shot of the play: they rise in
    /// turns, and the moment comes by chance on some of them.</summary>
    private const double PlaySeconds = 120;

    /// <summary>A shot of the play: two bubbles well inside the view, so that it is not of the start, and none passing in
    /// front of a basket's rim or board (bubbles rise out of the baskets), with the hint hand away, all judged in the look
    /// that is the picture. The moment is waited for on the program's clock, which a loaded machine slows with its frames;
    /// a program whose frames stop fails.</summary>
    private static SKBitmap ShotOfThePlay(GameWindow game)
    {
        string seen = "no look: the game never in its play";
        bool BubblesUp(IReadOnlyList<ShownObject> look)
        {
            var bubbles = look.Where(o => o.Path.EndsWith("Bubble(Clone)/Picture", StringComparison.Ordinal)).ToList();
            seen = string.Join(", ", bubbles.Select(b => $"{b.Rect}")) + $"; hand away {ProgramMoments.HandAway(look)}";
            return bubbles.Count(b => b.Screen is { } s && s.Y > 0.3f * game.Height && s.Y < 0.85f * game.Height) >= 2
                && bubbles.All(b => b.Rect is not { } r || r.Y0 > 0.25f * game.Height || r.Y1 < 0);
        }
        bool Playing() => game.InState("Game", "Bathroom", "Play");
        var (start, _) = Clock(game);
        while (true)
        {
            if (game.LookIf("Bubble(Clone)/Picture", BubblesUp, Playing) is { } look) return look.Picture;
            var (time, now) = Clock(game);
            if (time - start > PlaySeconds)
                throw new TimeoutException($"No two bubbles in the view, none over a basket with the hint hand away within {PlaySeconds} s of the program's time; the last look: {seen}.\n{game.Program.Errors}");
            // The next look a frame or more on.
            game.Program.Until(() => game.Program.Frame > now, ControlledProgram.FramesStill, $"a frame after {now} while the bubbles were awaited");
        }
    }

    private static (double Time, int Frame) Clock(GameWindow game)
    {
        var state = game.Program.Ask("state");
        return (state.GetProperty("time").GetDouble(), state.GetProperty("frame").GetInt32());
    }

    /// <summary>In Arabic, whose letters reach far above and below the line, each basket's letter is drawn on its board's
    /// plate: its red shows on the plate's left, and none on the wicker around it.</summary>
    [WindowFact]
    public void InArabicEachBasketsLetterStaysOnItsBoardsPlate()
    {
        using var game = new GameWindow("BATHROOM", lang: "ar");
        using var b = ShotOfThePlay(game);
        foreach (var x in new[] { -820, 0, 820 })
        {
            // The plate inside its rim and the basket around it, in scene units. The letter's own red only: the wicker's
            // shading comes within 40 of it.
            var (plateLeft, plateTop) = Pixel(x - 146, -519);
            var (plateRight, plateBottom) = Pixel(x + 146, -661);
            var (basketLeft, basketTop) = Pixel(x - 260, -410);
            var (basketRight, basketBottom) = Pixel(x + 260, -710);
            var (letterX, letterY) = Pixel(x - 72, -590);
            Assert.True(Share(b, letterX - 22, letterY - 22, letterX + 22, letterY + 22, c => Near(c, Letter, 24)) > 0.03, $"the basket at {x} shows its letter");
            var past = new List<string>();
            for (int py = basketTop; py < basketBottom; py++)
                for (int px = basketLeft; px < basketRight; px++)
                    if ((px < plateLeft - 1 || px > plateRight + 1 || py < plateTop - 1 || py > plateBottom + 1) && Near(b.PixelAt(px, py), Letter, 24))
                        past.Add($"{px},{py}={b.PixelAt(px, py)}");
            Assert.True(past.Count == 0, $"the letter of the basket at {x} is drawn past its plate ({plateLeft}..{plateRight}, {plateTop}..{plateBottom}) at {string.Join(" ", past.Take(20))}");
        }
    }

    /// <summary>From the map's tile to the transfer menu, the rising bubble the hint hand shows is popped the ways a
    /// child tries: tapped, pressed and held for two seconds while it rises, or pushed down towards the baskets in a fifth
    /// of a second or in two seconds. Each pops it (its pop is heard), the filled baskets lead to the fanfares, and on each
    /// turn the bubble and the three baskets are inside the window.</summary>
    [WindowTheory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheHintsBubbleTappedHeldOrPushedQuicklyOrSlowlyPopsFromTheTileToTheMenu(int fps)
    {
        using var play = new ChildFromTheTile("BATHROOM", fps);
        var program = play.Program;
        var child = new ChildGestures(play, "tap", "long press", "quick push", "slow push");
        const string Hinted = "Roror/Hand/OriginalObject";
        // Whole in the view and well below its top, so that it is still there when the finger comes.
        bool InView(ShownObject? b) => b is { Rect: not null } && b.InsideScreen(program.Width, program.Height) && b.Rect!.Value.Y1 < 0.8f * program.Height;
        var missed = new List<string>();
        child.PlayToTheTransferMenu(() =>
        {
            play.UntilTurnOrFanfares(() => play.InState("Game", "Bathroom", "Play") && InView(program.GlobalObject(Hinted)),
                "the child's turn with a bubble of a basket's food in the view");
            if (play.FanfaresStarted) return;
            child.MustSee(program.Find("Game/Basket(Clone)"));
            int pops = play.Heard("pop");
            // Aimed where the bubble is now: it rises about a bubble's height a second.
            var bubble = program.GlobalObject(Hinted);
            if (!InView(bubble)) return;
            string way = child.Next();
            var at = bubble!.Centre;
            switch (way)
            {
                case "tap": play.Tap(at); break;
                case "long press": play.Drag(at, at, 2.0); break;
                default: play.Drag(at, new(at.X, 0.1f * program.Height), way == "quick push" ? 0.2 : 2.0); break;
            }
            bool Popped() => play.FanfaresStarted || play.Heard("pop") > pops;
            try { program.Until(Popped, TimeSpan.FromSeconds(20), $"the pop after a {way} of the bubble at {at}"); }
            catch (TimeoutException) when (missed.Count == 0)
            {
                // On a loaded machine the finger can come after the bubble has risen past it: a child tries again,
                // once in the play; a second miss is a fault.
                play.Child.Keep("BATHROOM-missed");
                missed.Add($"{way} at {at}, the bubble now at {program.GlobalObject(Hinted)?.Rect}");
                child.Ways.RemoveAt(child.Ways.Count - 1);
            }
            catch (TimeoutException e)
            {
                throw new TimeoutException($"{e.Message} (missed once before: {missed[0]})", e);
            }
        });
        Assert.True(child.Ways.Count >= 4, $"the fanfares came after {child.Ways.Count} pops: {string.Join(", ", child.Ways)}");
        Assert.True(child.CutOff.Count == 0, "baskets outside the window:\n" + string.Join("\n", child.CutOff));
    }

    /// <summary>In the child's language the instruction is said as the game opens, then the letter of each basket, one
    /// after the other, each waiting for the voice before it.</summary>
    [WindowTheory]
    [InlineData("en")]
    [InlineData("de")]
    public void TheInstructionThenEachBasketsLetterIsSaid(string lang)
    {
        using var play = ChildFromTheTile.InLanguage("BATHROOM", 30, lang);
        var program = play.Program;
        string folder = $"Sounds/{lang.ToUpperInvariant()}/";
        // (The record of the game starts as its tile is tapped: the instruction said as it opens is in it.)
        List<StartedClip> heard = new();
        int Instruction() => heard.FindIndex(c => c.Path == folder + "VoicePrompt/POP_THE_BUBBLES_OF_THE_BASKETS_LETTERS");
        bool Told()
        {
            heard = play.Child.Heard.Where(c => c.Group == "voice_main" && c.Path?.StartsWith(folder, StringComparison.Ordinal) == true).ToList();
            return Instruction() is >= 0 and var i && heard.Count >= i + 4;
        }
        try { program.Until(Told, ChildFromTheTile.Limit, "the instruction and three voices after it"); }
        catch (TimeoutException e) { Assert.Fail($"{e.Message}\nheard [{string.Join(", ", heard.Select(c => c.Path))}]"); }
        string said = string.Join(", ", heard.Select(c => $"{c.Path}@{c.Frame} ({c.Time:0.00} s)"));
        var letters = heard.Skip(Instruction() + 1).Take(3).ToList();
        Assert.All(letters, c => Assert.StartsWith(folder + "_LETTERS/", c.Path));
        // Each waits for the one before it: the instruction lasts seconds, a letter's voice a third of one. Told on the
        // program's own clock, which its voices play by: on a loaded machine a second holds fewer frames.
        Assert.True(letters[0].Time > heard[Instruction()].Time + 1.0, $"the first letter waits for the instruction; heard: {said}");
        for (int k = 1; k < 3; k++)
            Assert.True(letters[k].Time > letters[k - 1].Time + 0.03, $"letter {k + 1} is said after the voice before it; heard: {said}");
        var shown = program.Find("Game/Basket(Clone)/Board/LetterTitle").Select(t => t.Text).ToList();
        Assert.Equal(3, shown.Count);
        // A Latin letter's voice is named by the letter itself.
        if (lang == "en") Assert.Equal(shown.Order(), letters.Select(c => c.Clip).Order());
        Assert.Equal(3, letters.Select(c => c.Clip).Distinct().Count());
    }

    private static readonly SKColor Wall = new(0xCD, 0xEB, 0xF2), Grout = new(0xA9, 0xD6, 0xE2);
    private static readonly SKColor Wicker = new(0xE3, 0xA8, 0x57), WickerDark = new(0xC9, 0x8A, 0x4B);
    private static readonly SKColor Letter = new(0xB0, 0x3A, 0x2E), Rim = new(0x4D, 0x9D, 0xE8);
}
