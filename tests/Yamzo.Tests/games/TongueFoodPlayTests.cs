using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri;
using Zoriri.Hints;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.LearningSystem;

namespace Yamzo.Games.Tests;

/// <summary>The chameleon game played headless with the shipped content, in English and Russian: every round of every
/// stage the child touches letter bubbles where they fly; a wrong one is shaken off and lowers the letter's rating,
/// the right one is caught, eaten and raises it, and after the last stage the fanfares fly and their end reaches the shell.
/// A child who waits sees the hint hand go from the chameleon's mouth to the letter to catch.</summary>
public sealed class TongueFoodPlayTests : ShippedGameTest
{

    public TongueFoodPlayTests() : base("TONGUE_FOOD") { }


    private static string TrueChar => FsmVariables.Global.Find("QG/TEF/TrueChar")!.RawValue as string ?? "";

    private static SceneObject[] LettersInPlay() =>
        SceneObject.Find("Letters")!.Transform.Children.Select(t => t.SceneObject).Where(o => o.ActiveInHierarchy).ToArray();

    private static float Rating(VorlinAppUILang lang, string letter) => Array.Find(LSController.lsSettings.charsRating[lang], r => r.chr == letter)!.rating;

    /// <summary>A finger on the letter where it is now, held a few frames.</summary>
    private void Touch(SceneObject letter)
    {
        // A finger while the tongue is still out or pausing makes no shot: a child touches again, the test waits.
        host.StepUntil(() => Tongue.IsReady, 300);
        var p = Camera.Main!.WorldToScreenPoint(letter.Transform.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 4);
        host.Step(5);
    }

    private static Zoriri.GameActions.Tongue.QG_CHAMELEON_CONTROLER_TONGUE Tongue =>
        (Zoriri.GameActions.Tongue.QG_CHAMELEON_CONTROLER_TONGUE)SceneObject.Find("TongueRoot")!.GetComponent<FsmComponent>()!.Fsm!.ActiveState!.Actions[0];

    private void WaitForPlay() => host.StepUntil(() => Game.ActiveStateName == "Play", 900);

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void EveryRoundIsCaughtAfterAWrongLetterIsShakenOffAndTheFanfaresEndTheGame(VorlinAppUILang lang)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        SceneManager.LoadScene("TONGUE_FOOD");
        host.Step(3);
        var stageLetters = new[] { 2, 3, 3, 4, 4 }; // three stages: one catch of two, two of three, two of four
        var pers = SceneObject.Find("Chameleon")!.GetComponent<FsmComponent>()!;

        for (int round = 0; round < stageLetters.Length; round++)
        {
            WaitForPlay();
            string letter = TrueChar;
            var inPlay = LettersInPlay();
            Assert.Equal(stageLetters[round], inPlay.Length);
            Assert.Equal(inPlay.Length, inPlay.Select(l => l.Name).Distinct().Count());
            var right = Assert.Single(inPlay, l => l.Name == letter);
            Assert.Equal(letter, right.Transform.Find("Label")!.SceneObject.GetComponent<TextMesh>()!.Text);
            // The food in the cloud begins with that letter.
            var food = SceneObject.Find("FOODS")!.Transform.Children.Select(t => t.SceneObject).Last(o => o.ActiveSelf);
            Assert.Equal(letter, food.GetComponent<FoodLangManager>()!.OriginalLetter);
            float before = Rating(lang, letter);

            if (round == 0)
            {
                // The child waits first: the hint hand comes, and the game plays on around it.
                Assert.True(host.StepUntil(() => HandAlpha > 0f, 600) < 600, "the hint hand shows a waiting child the way");
                var wrong = inPlay.First(l => l != right);
                Touch(wrong);
                // Heard and seen: the chameleon shakes its head, the wrong clip plays, the bubble wobbles.
                host.StepUntil(() => pers.ActiveStateName is "Sad" or "SadBack", 120);
                Assert.Contains(wrong.GetComponent<FsmComponent>()!.ActiveStateName, new[] { "Missed", "MissedBack" });
                Assert.Contains(PlayingClips(), s => s == "wrong");
                host.StepUntil(() => Game.ActiveStateName == "Play" && Rating(lang, letter) < before, 120);
                Assert.Equal(before - 0.1f, Rating(lang, letter), 4);
                before -= 0.1f;
            }

            Touch(right);
            host.StepUntil(() => Game.ActiveStateName is "Caught" or "Eaten", 300);
            Assert.Equal(before + 1f, Rating(lang, letter), 4);
            // The caught letter rides into the mouth and is gone.
            host.StepUntil(() => right.Transform.LocalScale.X < 0.01f, 300);
            Assert.True(Vector3.Distance(right.Transform.Position, SceneObject.Find("Mouth")!.Transform.Position) < 40f, $"eaten at {right.Transform.Position}");
            host.StepUntil(() => Game.ActiveStateName is "Play" or "Fanfares", 900);
        }

        Assert.Equal("Fanfares", Game.ActiveStateName);
        Assert.False(Hand._moveInProcess, "no hint over the fanfares");
        Assert.True(File.Exists(LSController.PersistentDataPath()));
        host.StepUntil(() => fanfaresDone == 1, 3000);
        Assert.Equal("Done", Game.ActiveStateName);
    }

    private static SceneObject HandObject => SceneObject.Find("Root/HelpHand/HAND")!;

    private static QC_HelpHandControl Hand => (QC_HelpHandControl)HandObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];

    private static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void AChildWhoWaitsSeesTheHandGoFromTheMouthToTheLetterToCatchAndTheShotTakesItAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Zoriri.Tests.FoodsTestApp.Start(host, VorlinAppUILang.en);
        SceneManager.LoadScene("TONGUE_FOOD");
        host.StepUntil(() => SceneObject.Find("Game") is { } g && g.GetComponent<FsmComponent>()!.ActiveStateName == "Play", 900);
        var playFrom = DesktopClock.Now;
        Assert.Equal(0, ActionPrefs.GetInt("Roror/TONGUE_FOOD_HandMode", -1));

        // A fresh scene is in mode 0: the first hint comes 4 s after the letters are out, not before.
        host.StepUntil(() => HandAlpha > 0f, 600);
        Assert.InRange((DesktopClock.Now - playFrom).TotalSeconds, 4.0, 4.1);
        Assert.Equal(Flat(SceneObject.Find("Root/Chameleon/Mouth")!.Transform.Position), Flat(HandObject.Transform.Position));

        // It goes to the letter to catch, wherever that letter flies.
        var right = Assert.Single(LettersInPlay(), l => l.Name == TrueChar);
        Assert.Same(right, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value);
        Assert.True(host.StepUntil(() => Hand.Moving, 120) < 120, "the hand sets off");
        var letterAt = Flat(right.Transform.Position);
        host.StepUntil(() => !Hand.Moving, 300);
        Assert.True(Vector2.Distance(letterAt, Flat(HandObject.Transform.Position)) < 30f, $"the hand ends at {HandObject.Transform.Position}, the letter was at {letterAt}");
        Assert.True(HandAlpha > 0.5f, "the hand is still shown over the letter");

        // The child touches: the tongue goes out and the hand is gone at once, and the catch counts.
        Touch(right);
        Assert.Equal(0f, HandAlpha);
        Assert.False(Hand._moveInProcess);
        host.StepUntil(() => Game.ActiveStateName is "Caught" or "Eaten", 300);
        Assert.Contains(Game.ActiveStateName, new[] { "Caught", "Eaten" });
    }

    private static string[] PlayingClips() =>
        EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.Clip.IsAlive()).Select(s => s.Clip!.Name).ToArray();
}
