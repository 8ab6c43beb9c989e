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
using Tiko.ToolKit.State;
using Xunit;
using Zoriri;
using Zoriri.Hints;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.LearningSystem;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Map;

namespace Yamzo.Games.Tests;

/// <summary>A child who waits in the chameleon game sees the hint hand go from the chameleon's mouth to the letter to
/// catch, and the shot takes it away.</summary>
public sealed class TongueFoodPlayTests : ShippedGameTest
{
    public TongueFoodPlayTests() : base("TONGUE_FOOD") { }

    private static string TrueChar => FsmVariables.Global.Find("QG/TEF/TrueChar")!.RawValue as string ?? "";

    private static SceneObject[] LettersInPlay() =>
        SceneObject.Find("Letters")!.Transform.Children.Select(t => t.SceneObject).Where(o => o.ActiveInHierarchy).ToArray();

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
    [Fact]
    public void OfTwoBubblesThatOverlapTheFrontOneCoversTheBackOnesLetter()
    {
        Zoriri.Tests.FoodsTestApp.Start(host, VorlinAppUILang.en);
        SceneManager.LoadScene("TONGUE_FOOD");
        host.StepUntil(() => SceneObject.Find("Game") is { } g && g.GetComponent<FsmComponent>()!.ActiveStateName == "Play", 900);
        // Every bubble, in play or parked: each draws its letter above itself and below every bubble drawn after it.
        var bubbles = SceneObject.Find("Letters")!.Transform.Children.Concat(SceneObject.Find("Parked")!.Transform.Children)
            .Select(t => (Bubble: t.Find("Bubble")!.SceneObject.GetComponent<Renderer>()!.SortingOrder, Label: t.Find("Label")!.SceneObject.GetComponent<Renderer>()!.SortingOrder))
            .OrderBy(b => b.Bubble).ToList();
        Assert.Equal(4, bubbles.Count);
        for (int i = 0; i < bubbles.Count; i++)
        {
            Assert.True(bubbles[i].Label > bubbles[i].Bubble, $"bubble {i}'s letter draws under its bubble");
            if (i > 0) Assert.True(bubbles[i].Bubble > bubbles[i - 1].Label, $"bubble {i} draws under the letter of the bubble behind it");
        }
    }
}

/// <summary>The chameleon game opened from its map icon as the shell does, and played with the frame times of a real
/// window (1/30 and 1/60 s in turn, now and then a slow frame of 0.1 s), in English and Russian. Every round of the
/// three stages the right letter's bubble flies on screen and the hint hand points at it there; the child touches
/// only what is on screen: a wrong bubble is shaken off and lowers the letter's rating, the right one is caught,
/// eaten and raises it; after the last stage the fanfares fly and their end reaches the shell. The back arrow
/// leaves to the map and fires no tongue.</summary>
public sealed class TongueFoodFromTheMapTests : IDisposable
{
    private const string Scene = "TONGUE_FOOD";
    private static readonly float[] FrameTimes = { 1f / 30f, 1f / 60f, 1f / 30f, 1f / 60f, 1f / 30f, 1f / 60f, 0.1f };

    private readonly ShellFlowRig rig = new();
    private int frame, fanfaresDone;
    private bool tongueWentOut;

    public TongueFoodFromTheMapTests()
    {
        EngineLoop.AddHook(FramePhase.Input, NextFrameTime);
        FanfaresDoneListener.OnFanfaresDone += CountFanfaresDone;
    }

    public void Dispose()
    {
        EngineLoop.RemoveHook(FramePhase.Input, NextFrameTime);
        FanfaresDoneListener.OnFanfaresDone -= CountFanfaresDone;
        rig.Dispose();
    }

    private void CountFanfaresDone() => fanfaresDone++;

    /// <summary>Sets the time of the frame after this one, and notes any frame the tongue is out.</summary>
    private void NextFrameTime()
    {
        rig.Host.FrameDelta = FrameTimes[frame++ % FrameTimes.Length];
        if (SceneManager.GetActiveScene().Name == Scene && Root("Root").Transform.Find("TongueRoot/Tongue")!.SceneObject.ActiveSelf)
            tongueWentOut = true;
    }

    private static SceneObject Root(string name) => SceneManager.GetSceneByName(Scene)!.GetRootObjects().First(o => o.Name == name);

    private static Camera GameCamera => Root("Main Camera").GetComponent<Camera>()!;

    private static FsmComponent Game => Root("Game").GetComponent<FsmComponent>()!;

    private static string TrueChar => FsmVariables.Global.Find("QG/TEF/TrueChar")!.RawValue as string ?? "";

    private static SceneObject[] LettersInPlay() =>
        Root("Root").Transform.Find("Letters")!.Children.Select(t => t.SceneObject).Where(o => o.ActiveInHierarchy).ToArray();

    private static Zoriri.GameActions.Tongue.QG_CHAMELEON_CONTROLER_TONGUE Tongue =>
        (Zoriri.GameActions.Tongue.QG_CHAMELEON_CONTROLER_TONGUE)Root("Root").Transform.Find("TongueRoot")!.SceneObject
            .GetComponent<FsmComponent>()!.Fsm!.ActiveState!.Actions[0];

    private static SceneObject HandObject => Root("Root").Transform.Find("HelpHand/HAND")!.SceneObject;

    private static QC_HelpHandControl Hand => (QC_HelpHandControl)HandObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];

    private static float Rating(VorlinAppUILang lang, string letter) => Array.Find(LSController.lsSettings.charsRating[lang], r => r.chr == letter)!.rating;

    /// <summary>Where the game's camera shows the point, and whether that is inside the view with a bubble's margin.</summary>
    private static bool OnScreen(Vector3 world, out Vector2 pixel)
    {
        var p = GameCamera.WorldToScreenPoint(world);
        pixel = new Vector2(p.X, p.Y);
        float margin = 0.05f * GameCamera.PixelHeight;
        return p.X > margin && p.X < GameCamera.PixelWidth - margin && p.Y > margin && p.Y < GameCamera.PixelHeight - margin;
    }

    /// <summary>From the map, by the game's icon in the letters row, into the game's first round.</summary>
    private void OpenFromTheMap(VorlinAppUILang lang)
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 12);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.Host.StepSeconds(1.1f);
        AppState.Instance!.currentLang = lang;
        if (ShellFlowRig.Find("CurIconsHolder").Transform.GetChild(0).SceneObject.Name != "LETTERS")
        {
            EngineObject.FindObjectsOfType<ScrollMenuControll>().Single().ChangeCategories("LETTERS", true);
            rig.Host.StepSeconds(1.5f);
        }
        var icons = SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;
        rig.TapOn(ShellFlowRig.MapIcon("5S"), icons);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 15);
        Assert.Equal(Scene, rig.ActiveScene);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 5);
        rig.StepUntil(() => Game.ActiveStateName == "Play", 15);
    }

    /// <summary>Waits until the child has heard the telling.</summary>
    private void Hears(string what, VoiceTellings voices, params Func<string, bool>[] clips)
    {
        try { rig.StepUntil(() => voices.Told(clips), 10); }
        catch (TimeoutException) { Assert.Fail($"{what}: heard only [{voices.Said}]"); }
    }

    /// <summary>Waits until the letter flies where the child sees it and the tongue is ready, then a finger on it.</summary>
    private void Touch(SceneObject letter)
    {
        rig.StepUntil(() => Tongue.IsReady && OnScreen(letter.Transform.Position, out _), 20);
        OnScreen(letter.Transform.Position, out var at);
        rig.Host.Script.Hold(at, rig.Host.NextFrame, 4);
        rig.Host.Step(5);
    }

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void EveryRoundOfTheThreeStagesIsCaughtOnScreenAndTheFanfaresEndTheGame(VorlinAppUILang lang)
    {
        OpenFromTheMap(lang);
        using var voices = new VoiceTellings(lang);
        var stageLetters = new[] { 2, 3, 3, 4, 4 }; // three stages: one catch of two, two of three, two of four
        var pers = Root("Root").Transform.Find("Chameleon")!.SceneObject.GetComponent<FsmComponent>()!;
        var moved = new System.Collections.Generic.Dictionary<string, float>();
        var splash = Root("Root").Transform.Find("Chameleon/Mouth/Splash")!.SceneObject.GetComponent<ParticleSystem>()!;

        for (int round = 0; round < stageLetters.Length; round++)
        {
            rig.StepUntil(() => Game.ActiveStateName == "Play", 15);
            Assert.Equal(0, splash.ParticleCount);
            string letter = TrueChar;
            var inPlay = LettersInPlay();
            Assert.Equal(stageLetters[round], inPlay.Length);
            Assert.Equal(inPlay.Length, inPlay.Select(l => l.Name).Distinct().Count());
            var right = Assert.Single(inPlay, l => l.Name == letter);
            Assert.Equal(letter, right.Transform.Find("Label")!.SceneObject.GetComponent<TextMesh>()!.Text);
            // The food in the cloud begins with that letter.
            var food = Root("Root").Transform.Find("FOODS")!.Children.Select(t => t.SceneObject).Last(o => o.ActiveSelf);
            Assert.Equal(letter, food.GetComponent<FoodLangManager>()!.OriginalLetter);
            float before = Rating(lang, letter);
            moved.TryAdd(letter, before);

            // Before any catch the child hears the food in the cloud, then its letter.
            string translit = Array.Find(QA_LoadFoodByLang.foodCollection.Letters, l => l.LetterName == letter)!.LetterTranslit;
            Hears($"round {round}: the food and its letter", voices, voices.NameOf(food), voices.Letter(translit));

            // The bubbles of the round stay in play while the child looks: none is parked under the child's eyes.
            rig.Host.StepSeconds(1f);
            Assert.All(inPlay, l => Assert.Equal("Letters", l.Transform.Parent!.SceneObject.Name));
            Assert.True(OnScreen(right.Transform.Position, out var seen), $"round {round}: the letter {letter} is at {seen}, off screen");

            if (round is 0 or 1 or 3)
            {
                // The child waits (the first round of each stage): the hint hand goes to the right bubble, on screen.
                // It heads for where the bubble is when it sets off.
                rig.StepUntil(() => Hand.Moving, 20);
                Assert.Same(right, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value);
                var letterAt = new Vector2(right.Transform.Position.X, right.Transform.Position.Y);
                rig.StepUntil(() => !Hand.Moving, 10);
                var handAt = new Vector2(HandObject.Transform.Position.X, HandObject.Transform.Position.Y);
                Assert.True(OnScreen(HandObject.Transform.Position, out var hand), $"round {round}: the hand ends at {hand}, off screen");
                Assert.True(Vector2.Distance(handAt, letterAt) < 30f, $"round {round}: the hand ends at {handAt}, the letter was at {letterAt}");
                // The hand came with the game's instruction; once it has shown the way, the food and its letter again.
                Hears($"round {round}: the hint hand's telling", voices, voices.Prompt("CATCH_THE_LETTER_YOU_HEAR"), voices.NameOf(food), voices.Letter(translit));
            }

            if (round == 0)
            {
                var wrong = inPlay.First(l => l != right);
                Touch(wrong);
                rig.StepUntil(() => pers.ActiveStateName is "Sad" or "SadBack", 5);
                rig.StepUntil(() => Game.ActiveStateName == "Play" && Rating(lang, letter) < before, 5);
                Assert.Equal(before - 0.1f, Rating(lang, letter), 4);
                Assert.Equal(0, splash.ParticleCount); // a wrong bubble is only shaken off
                before -= 0.1f;
            }

            Touch(right);
            rig.StepUntil(() => Game.ActiveStateName is "Caught" or "Eaten", 5);
            Assert.Equal(before + 1f, Rating(lang, letter), 4);
            // The caught letter rides into the mouth and is gone.
            rig.StepUntil(() => right.Transform.LocalScale.X < 0.01f, 10);
            // Swallowed, the bubble bursts into drops at the mouth.
            rig.StepUntil(() => splash.ParticleCount > 0, 2);
            var mouth = Root("Root").Transform.Find("Chameleon/Mouth")!.Position;
            Assert.True(Vector3.Distance(right.Transform.Position, mouth) < 40f || right.Transform.Parent!.SceneObject.Name == "Parked",
                $"eaten at {right.Transform.Position}");
            rig.StepUntil(() => Game.ActiveStateName is "Play" or "Fanfares", 15);
        }

        Assert.Equal("Fanfares", Game.ActiveStateName);
        Assert.All(moved, m => Assert.NotEqual(m.Value, Rating(lang, m.Key)));
        Assert.True(File.Exists(LSController.PersistentDataPath()));
        rig.StepUntil(() => fanfaresDone == 1, 60);
        Assert.Equal("Done", Game.ActiveStateName);
    }

    [Fact]
    public void TheBackArrowLeavesToTheMapAndFiresNoTongue()
    {
        OpenFromTheMap(VorlinAppUILang.en);
        rig.StepUntil(() => Tongue.IsReady, 5);
        tongueWentOut = false;
        var back = Root("Buttons").Transform.Find("Back")!.SceneObject;
        // A press that starts while the cover between scenes still clears belongs to the cover: the finger tries again.
        for (int attempt = 1; attempt <= 3 && rig.ActiveState is not MapSceneState && !tongueWentOut; attempt++)
        {
            rig.HoldOn(back, GameCamera);
            try { rig.StepUntil(() => rig.ActiveState is MapSceneState || tongueWentOut, 6); }
            catch (TimeoutException) when (attempt < 3) { }
        }
        Assert.False(tongueWentOut, "the tongue went out at the back arrow");
        Assert.IsType<MapSceneState>(rig.ActiveState);
    }
}
