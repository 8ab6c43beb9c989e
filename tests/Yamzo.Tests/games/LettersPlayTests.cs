/*
 * Runs the letter scene inside a headless engine host and checks its state machine, foods, letter,
 * ratings and saved file as frames pass. The constructor sets the static device, content roots and
 * scene source before any scene is loaded; Dispose puts the content path back and removes the
 * handler. A test calls Start, then WaitForTurn, and then reads Foods, because the helpers look
 * things up live in the loaded scene. Frames pass when the host is stepped, by Tap, Until or
 * directly, so waits are bounded by frame counts.
 */
using System;
using System.Collections.Generic;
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
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.LearningSystem;

namespace Yamzo.Games.Tests;

/// <summary>The letter scene played headless with the shipped learning documents, in English, Russian and Arabic
/// (right to left): three rounds, each a letter the learning system picks over its food and two others; a wrong tap
/// shakes the food, is heard and lowers the letter's rating a little without ending the round, the right tap raises
/// it, saves the ratings and turns the letter green; after the third the fanfares and the shell's end.</summary>
public sealed class LettersPlayTests : IDisposable
{
    /// <summary>
    /// The f suffix keeps the division in floats: 0xC8 / 255f is about 0.784, where integer
    /// division would give 0. The test compares whole colours, so each channel has to match.
    /// </summary>
    private static readonly Color Orange = new(0xC8 / 255f, 0x50 / 255f, 0x2E / 255f, 1f), Green = new(0x3C / 255f, 0xB4 / 255f, 0x4B / 255f, 1f);

    private readonly EngineTestHost host = new(sceneName: "Letters");
    /// <summary>
    /// Read by a field initialiser, which runs before the constructor body replaces the path, so
    /// Dispose can restore what was there.
    /// </summary>
    private readonly string previousContent = Application.ContentPath;
    /// <summary>
    /// Raised by CountEnd. xUnit builds a new instance for each test case, so the count starts at
    /// zero each time.
    /// </summary>
    private int ended;

    public LettersPlayTests()
    {
        Graphics.Device = new NullGraphicsDevice(960, 540) { RecordDraws = false };
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        SceneManager.Source = new ContentSceneSource(content);
        ProjectContext.InstallerNames = new() { nameof(Zoriri.Tests.FanfaresInstaller) };
        _ = InputMT.Instance;
        // The event is static and outlives this instance; a named method is subscribed so that
        // Dispose can remove the very same handler.
        FanfaresDoneListener.OnFanfaresDone += CountEnd;
    }

    public void Dispose()
    {
        FanfaresDoneListener.OnFanfaresDone -= CountEnd;
        Application.ContentPath = previousContent;
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    private void CountEnd() => ended++;

    /// <summary>
    /// Looked up again on every read, so it follows the scene that is loaded now; before Start
    /// there is no such object to find.
    /// </summary>
    private static FsmComponent Game => SceneObject.Find("Game")!.GetComponent<FsmComponent>()!;

    private static TextMesh Letter => SceneObject.Find("Letter")!.GetComponent<TextMesh>()!;

    private static string TrueChar => FsmVariables.Global.Find("Letters/TrueChar")!.RawValue as string ?? "";

    /// <summary>Presses the food where the child sees it and lets go; a few frames pass after the release.</summary>
    private void Tap(SceneObject food, int after = 20)
    {
        // The scripted pointer works in screen coordinates, so the food's world position goes
        // through the main camera as it stands at this moment.
        var p = Camera.Main!.WorldToScreenPoint(food.Transform.Position);
        // The press begins on the next frame and lasts three, which the step below covers before
        // adding the wait: the default tap runs 23 frames, one with after: 3 runs 6.
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 3);
        host.Step(3 + after);
    }

    /// <summary>
    /// Checks the condition before each step, so one that already holds costs no frame, and once
    /// more after the loop, so one met on the last step still counts. It may be evaluated twice in
    /// a row and must have no side effects.
    /// </summary>
    private bool Until(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames && !condition(); i++) host.Step();
        return condition();
    }

    private void Start(VorlinAppUILang lang)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        SceneManager.LoadScene("Letters");
        host.Step(5);
    }

    private void WaitForTurn() => Assert.True(Until(() => Game.ActiveStateName == "Play", 300), $"the child's turn comes (now {Game.ActiveStateName})");

    /// <summary>
    /// Reads the round's foods from the game's own state machine variables, so call it once the
    /// turn has come. The array is a copy of the references, which lets a round's checks hold on to
    /// these foods until they have left.
    /// </summary>
    private static (SceneObject Right, SceneObject[] Wrong) Foods()
    {
        var right = Game.Fsm!.Variables.Get<FsmSceneObject>("trueFood")!.Value!;
        var wrong = Game.Fsm.Variables.Get<FsmArray>("wrongFoods")!.Values.Cast<SceneObject>().ToArray();
        return (right, wrong);
    }

    private static float Rating(VorlinAppUILang lang, string letter) => Array.Find(LSController.lsSettings.charsRating[lang], r => r.chr == letter)!.rating;

    /// <summary>
    /// Builds the start of a letter's JSON entry, left open after the number. The format keeps one
    /// or two decimals and the invariant culture a point, so 1 becomes 1.0 and 0.75 stays 0.75 on
    /// any machine.
    /// </summary>
    private static string Saved(string letter, float rating) =>
        $"{{\"chr\":\"{letter}\",\"rating\":{rating.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture)}";

    [Theory]
    [InlineData(VorlinAppUILang.en, "S A T P I N")]
    [InlineData(VorlinAppUILang.ru, "А Б В Г Д")]
    [InlineData(VorlinAppUILang.ar, "ا ب ت ث ج")]
    public void ThreeLettersAreFoundAWrongFoodShakesIsHeardAndLowersTheRatingAndTheFanfaresEndTheGame(VorlinAppUILang lang, string firstGroup)
    {
        Start(lang);
        var found = new List<(string Letter, float Rating)>();

        for (int round = 0; round < 3; round++)
        {
            WaitForTurn();
            var letter = TrueChar;
            if (round == 0) Assert.Contains(letter, firstGroup.Split(' ')); // the first teaching group
            else Assert.NotEqual(found[^1].Letter, letter);                 // never the same letter twice running
            Assert.Equal(letter, Letter.Text);
            Assert.Equal(Orange, Letter.Color);
            var (right, wrong) = Foods();
            Assert.Equal(2, wrong.Length);
            var shown = new[] { right }.Concat(wrong).ToArray();
            Assert.All(shown, f => Assert.True(f.ActiveInHierarchy, $"{f.Name} is shown"));
            // Three distinct X values mean that no two foods stand in the same column.
            Assert.Equal(3, shown.Select(f => f.Transform.Position.X).Distinct().Count());
            Assert.Equal(letter, right.GetComponent<FoodLangManager>()!.OriginalLetter);
            Assert.All(wrong, f => Assert.NotEqual(letter, f.GetComponent<FoodLangManager>()!.OriginalLetter));
            // Only this round's foods are on the table.
            Assert.Equal(3, SceneObject.Find("Root/FOODS")!.Transform.Children.Count(c => c.SceneObject.ActiveSelf));
            // Taken before any tap of the round; a letter that comes a second time starts from the
            // rating its earlier round left.
            float before = Rating(lang, letter);
            // Net change expected over the round: a full point without a miss, and 0.8 in the
            // first round, where the misses take 0.2 before the right tap adds 1.
            float gain = 1f;

            if (round == 0)
            {
                // Three frames after the release the shake is still running, so its tilt can be
                // seen; after the 40 frames stepped below the angle is back at zero.
                Tap(wrong[0], after: 3);
                Assert.True(GameSceneWorld.Playing("bad"), "a wrong food is heard");
                Assert.NotEqual(0f, wrong[0].Transform.LocalEulerAngles.Z);
                Assert.Equal("Missed", Game.ActiveStateName);
                Tap(wrong[1], after: 3); // at once again: it counts too
                Assert.NotEqual(0f, wrong[1].Transform.LocalEulerAngles.Z);
                host.Step(40);
                Assert.All(wrong, f => Assert.Equal(0f, f.Transform.LocalEulerAngles.Z, 2));
                Assert.Equal("Play", Game.ActiveStateName);
                // The two wrong taps together cost 0.2: a letter rated 1.0 has to stand at 0.8
                // here.
                Assert.Equal(before - 0.2f, Rating(lang, letter), 4);
                gain = 0.8f;
            }

            Tap(right);
            Assert.Equal("Shown", Game.ActiveStateName);
            Assert.True(GameSceneWorld.Playing("good"), "the right food is heard");
            Assert.True(right.Transform.LocalScale.X > 1.2f, "the right food grew");
            Assert.Equal(Green, Letter.Color);
            Assert.Equal(before + gain, Rating(lang, letter), 4);
            // Read straight after the tap, so the rating has to be on disk within the round and
            // not just at the game's end.
            Assert.Contains(Saved(letter, before + gain), File.ReadAllText(LSController.PersistentDataPath()));

            if (round == 0)
            {
                Tap(wrong[1]); // the letter is found: nothing changes
                Assert.Equal(before + gain, Rating(lang, letter), 4);
                Assert.Equal(0f, wrong[1].Transform.LocalEulerAngles.Z);
            }
            // Kept in order of play, because the final check takes each letter's last entry: found
            // first at 0.8 above its start and again later, it is expected at 1.8 above.
            found.Add((letter, before + gain));
            Assert.True(Until(() => !right.ActiveSelf, 200), "the round's foods leave");
            Assert.All(wrong, f => Assert.False(f.ActiveSelf));
        }

        Assert.True(Until(() => Game.ActiveStateName == "Cheer", 60), $"the fanfares start (now {Game.ActiveStateName})");
        Assert.True(Until(() => ended > 0, 2400), "the fanfares end and the shell hears it");
        Assert.Equal("Done", Game.ActiveStateName);
        // The wait above stops at the first event; this rules out a second one raised by then.
        Assert.Equal(1, ended);
        var file = File.ReadAllText(LSController.PersistentDataPath());
        // A letter taught twice is kept with its last rating.
        Assert.All(found.GroupBy(f => f.Letter, (_, g) => g.Last()), f => Assert.Contains(Saved(f.Letter, f.Rating), file));
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTapTheFoodOfTheLetterAndItGoesWhenTheChildTaps()
    {
        // Fixed before the scene starts, so the waiting time measured below does not begin from
        // the machine's own clock.
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Start(VorlinAppUILang.en);
        WaitForTurn();
        var readyAt = DesktopClock.Now;
        Assert.True(Until(() => GameSceneWorld.HandAlpha > 0f, 600), "the hint hand shows itself");
        // The hand is due about four seconds into the turn; the margin leaves room for whole
        // frames.
        Assert.InRange((DesktopClock.Now - readyAt).TotalSeconds, 3.9, 4.2);
        var (right, wrong) = Foods();
        Vector3 at = right.Transform.Position, hand = GameSceneWorld.HandObject.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(hand.X, hand.Y)) < 0.01f, $"the hand shows the right food at {at}, it is at {hand}");
        // A smaller Z is nearer the camera here, so the hand's depth must lie between the camera's
        // and the food's.
        Assert.True(hand.Z < at.Z && hand.Z > Camera.Main!.Transform.Position.Z, "the hand is in front of the foods, behind the camera");

        // A wrong tap sends the hand away; it comes back only after the child waits again.
        Tap(wrong[0]);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
        // Two seconds is well short of the four-second wait, so the hand must still be hidden; had
        // the miss not restarted the wait, it could be back already.
        host.StepSeconds(2f);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
        Assert.True(Until(() => GameSceneWorld.HandAlpha > 0f, 300), "the hand shows again for a child who waits");

        Tap(right);
        Assert.Equal("Shown", Game.ActiveStateName);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
    }
}
