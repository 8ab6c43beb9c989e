using System.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The letter game in the real program, played from the map's tile to the transfer menu.</summary>
public class LettersWindowTests
{
    /// <summary>Each round's food that begins with the letter given the ways a child tries: tapped, carried up to the
    /// letter in a fifth of a second, then carried there slowly in two seconds. Each is taken (the round is found), the
    /// three rounds lead to the fanfares, and on each turn the letter and the three foods are inside the window.</summary>
    [WindowTheory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheRightFoodTappedOrCarriedToTheLetterQuicklyOrSlowlyIsTakenFromTheTileToTheMenu(int fps)
    {
        using var play = new ChildFromTheTile("Letters", fps);
        var program = play.Program;
        var child = new ChildGestures(play, "tap", "quick carry", "slow carry");
        child.PlayToTheTransferMenu(() =>
        {
            ShownObject? food = null, letter = null;
            play.UntilTurnOrFanfares(() => play.InState("Game", "Letters", "Play")
                && (food = program.GlobalObject("Roror/Hand/OriginalObject")) is { Rect: not null }
                && (letter = program.Find("Root/Letter").FirstOrDefault(l => l.Scene == "Letters")) is { Screen: not null },
                "the child's turn with the letter's food");
            if (play.FanfaresStarted) return;
            child.MustSee(program.Find("Root/FOODS/*").Append(letter!));
            string way = child.Next();
            long mark = play.TurnMark("Game", "Letters");
            if (way == "tap") play.Tap(food!.Centre);
            else play.Drag(food!.Centre, letter!.Centre, way == "quick carry" ? 0.2 : 2.0);
            play.UntilTurnTaken("Game", "Letters", "Play", mark, $"the turn taken after a {way} of {food.Path}");
            Assert.False(play.InState("Game", "Letters", "Missed"), $"the {way} of {food.Path} was answered as a wrong food");
        });
        Assert.Equal(child.Cycle(3), child.Ways);
        Assert.True(child.CutOff.Count == 0, "what the child must see outside the window:\n" + string.Join("\n", child.CutOff));
    }
}
