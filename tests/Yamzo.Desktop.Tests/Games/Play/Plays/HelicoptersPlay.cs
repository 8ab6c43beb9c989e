using System.Linq;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>Each food and the sign of dots carried where the hint hand carries them. The voice asks for the colours
/// while foods are flown and, in the counting rounds, says each sign's number instead.</summary>
public sealed class HelicoptersPlay : GamePlay
{
    public override string Scene => "HELICOPTERS";

    public override void Act(ChildPlayer child) => child.CopyTheHintOnceItIsOn(Scene);

    public override void WhileTheFanfaresPlay(ChildPlayer child)
    {
        var voices = child.HeardInTheGame.Where(c => c.Group == "voice_main").ToList();
        string said = string.Join(", ", voices.Select(c => $"{c.Clip}@{c.Frame}"));
        // (The instruction said as the game opens may come before the play's record of the game begins.)
        int counting = voices.FindIndex(c => c.Clip is "1" or "2" or "3");
        Assert.True(counting >= 0, $"a number is said in the counting rounds; heard: {said}");
        Assert.True(voices.Skip(counting).Select(c => c.Clip).Where(c => c is "1" or "2" or "3").Distinct().Count() == 3, $"each sign's number is said; heard: {said}");
        Assert.True(voices.Skip(counting).All(c => c.Clip != "FLY_THE_YAMZIES_TO_THEIR_COLOUR"), $"nothing of the colours while counting; heard: {said}");
    }
}
