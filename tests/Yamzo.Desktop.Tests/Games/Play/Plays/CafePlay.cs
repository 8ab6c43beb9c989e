using System.Linq;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the ingredient button the hint hand shows, then the water drawn along each stroke of the letter
/// from its head to where the hand carries it. Between strokes and while the dessert is made the café switches its hand
/// off but keeps its markers where the last stroke's drag ended: the child copies the hand only while it shows. The
/// voice asks to feed the visitor while the curtain is down, to pour along the letter once it shows, and then says the
/// letter, after that instruction rather than over it.</summary>
public sealed class CafePlay : GamePlay
{
    private const string Feed = "FEED_LITTLE_ONE", Pour = "POUR_THE_COLOUR_ALONG_THE_LETTER";

    public override string Scene => "CAFE";

    public override void Act(ChildPlayer child) => child.CopyTheHintOnceItIsOn(Scene);

    public override void WhileTheFanfaresPlay(ChildPlayer child)
    {
        // (The instruction said as the game opens may come before the play's record of the game begins.)
        var voices = child.HeardInTheGame.Where(c => c.Group == "voice_main").ToList();
        string said = string.Join(", ", voices.Select(c => $"{c.Clip}@{c.Frame} ({c.Time:0.00} s)"));
        bool IsLetter(StartedClip c, string letter) => c.Clip == letter && c.Path?.Contains("/_LETTERS/") == true;
        string[] letters = { "L", "T", "V" };
        for (int k = 0; k < letters.Length; k++)
        {
            int first = voices.FindIndex(c => IsLetter(c, letters[k]));
            Assert.True(first >= 0, $"the letter {letters[k]} is said; heard: {said}");
            var before = voices.Take(first).LastOrDefault(c => c.Clip is Feed or Pour);
            Assert.True(before?.Clip == Pour, $"the letter {letters[k]} shows with the pouring's instruction; heard: {said}");
            // A second of the program's own clock, which its voices play by: on a loaded machine a second holds fewer frames.
            Assert.True(voices[first].Time > before!.Time + 1.0, $"the letter {letters[k]} waits for the instruction; heard: {said}");
            if (k == 0) continue;
            // The visitor before was served: the curtain comes down on this letter and the next visitor is to be fed.
            int served = voices.FindLastIndex(first, c => IsLetter(c, letters[k - 1]));
            var next = voices.Skip(served).Take(first - served).FirstOrDefault(c => c.Clip is Feed or Pour);
            Assert.True(next?.Clip == Feed, $"visitor {k + 1} is to be fed before the letter {letters[k]} shows; heard: {said}");
        }
    }
}
