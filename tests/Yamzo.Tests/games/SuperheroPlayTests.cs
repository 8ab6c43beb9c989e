using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Tiko.ToolKit;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.LearningSystem;
using Zoriri.Runtime;
using Zoriri.SuperheroGame;

namespace Yamzo.Games.Tests;

/// <summary>The superhero scene played headless from slingshot pulls on the hero: three letters, a wrong board first
/// (heard, seen, rated down, and the game goes on), each right board rated up and saved, then the fanfares and the
/// shell's end.</summary>
public sealed class SuperheroPlayTests : IDisposable
{
    private readonly SuperheroWorld world = new();

    public void Dispose() => world.Dispose();

    private static string TrueLetter => Engine.StateMachines.FsmVariables.Global.GetFsmString("QG/SUP/TrueLetter").Value;

    private static IEnumerable<SceneObject> Boards() =>
        Enumerable.Range(0, 3).Select(i => SceneObject.Find("Boards")!.Transform.GetChild(i).SceneObject);

    private static string LetterOn(SceneObject board) => board.GetComponentInChildren<TextMesh>()!.Text;

    private static float Rating(string letter) =>
        Array.Find(LSController.lsSettings.charsRating[VorlinAppUILang.en], r => r.chr == letter)!.rating;

    private static bool Playing(string clip) => SoundActionKit.ControllerSources().Any(s => s.Clip is { } c && c.Name == clip);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void AChildWhoWaitsSeesTheHandPressOnTheHeroAndPullItBackAfterTheModesDelayAndAnAimTakesItAway()
    {
        // A child who has shot before: the slingshot's own demonstration waits 15 s, so the hand's wait is seen alone.
        ActionPrefs.SetString(QG_SUPERHERO_CONTROL.FirstPlayKey, "true");
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        world.Load();
        world.WaitForAim();
        var readyAt = DesktopClock.Now;
        var hand = SuperheroWorld.Hand;
        Assert.False(SuperheroWorld.HandAlpha > 0f, "no hint while the hero came onto the stage");

        // A fresh scene is in mode 0: the first hint comes 4 s after the hero stands ready, not before.
        world.Host.StepUntil(() => SuperheroWorld.HandAlpha > 0f, 600);
        Assert.InRange((DesktopClock.Now - readyAt).TotalSeconds, 4.0, 4.1);
        Assert.Equal(0, ActionPrefs.GetInt("Roror/SUPERHERO_HandMode", -1));
        // It takes the hero by its cape, well inside the grip that a press must meet.
        var cape = Flat(SceneObject.Find("Hero/Cape")!.Transform.Position);
        var grab = Flat(SceneObject.Find("Hero/Grab")!.Transform.Position);
        Assert.Equal(cape, Flat(SuperheroWorld.HandObject.Transform.Position));
        Assert.True(Vector2.Distance(cape, grab) < 150f, $"the cape at {cape} lies on the hero at {grab}");

        // It presses there and pulls down and to the left, as far as the pull that flies into the right board.
        Assert.True(world.Host.StepUntil(() => hand.Moving, 120) < 120, "the hand sets off");
        world.Host.StepUntil(() => !hand.Moving, 300);
        var pull = Flat(SuperheroWorld.HandObject.Transform.Position) - grab;
        Assert.True(Vector2.Distance(Flat(SceneObject.Find("PullHint")!.Transform.Position), grab + pull) < 1f, $"the hand pulled by {pull} to the hint's point");
        Assert.True(pull.X < -100f && pull.Y <= 0f && pull.Length() is > 120f and < 400f, $"the hand pulled by {pull}");

        // The hero wears its mask on its face, over the eyes.
        var mask = SceneObject.Find("Hero")!.GetComponentsInChildren<SpriteRenderer>().Single(r => r.SceneObject.Name == "Mask").Transform;
        var face = SceneObject.Find("Hero/Body/APPLE/PERS/FACE")!.Transform;
        var eye = SceneObject.Find("Hero/Body/APPLE/PERS/GLAZ_L_CONTROL")!.Transform;
        Assert.Same(face, mask.Parent);
        var pers = face.Parent!;
        Vector3 OverEye() => pers.InverseTransformPoint(mask.Position) - eye.LocalPosition;
        var overEye = OverEye();
        var between = pers.InverseTransformPoint(mask.Position);
        var right = SceneObject.Find("Hero/Body/APPLE/PERS/GLAZ_R_CONTROL")!.Transform.LocalPosition;
        Assert.True(between.X > eye.LocalPosition.X && between.X < right.X && Math.Abs(between.Y - eye.LocalPosition.Y) < 0.1f,
            $"the mask at {between} sits between the eyes at {eye.LocalPosition} and {right}");
        var faceAt = Flat(face.Position);

        // The child presses on the hero and pulls: the hand is gone at once.
        world.Pull(40f, 150f, 2);
        Assert.Equal(0f, SuperheroWorld.HandAlpha);
        Assert.False(hand._moveInProcess);
        // The face looks toward the finger, and the mask goes with the eyes.
        Assert.True(world.Until(() => Vector2.Distance(Flat(face.Position), faceAt) > 2f, 60), "the face looks toward the finger");
        Assert.True(Vector3.Distance(overEye, OverEye()) < 0.01f, $"the mask stays over the eyes: {overEye}, then {OverEye()}");
    }

    [Fact]
    public void OnTheFirstPlayTheHandComesWithTheSlingshotsDemonstrationAndGoesWithIt()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        world.Load();
        world.WaitForAim();
        var readyAt = DesktopClock.Now;
        var control = SuperheroWorld.Control();
        // Before any shot the demonstration comes after 3 s, before the hand's own 4 s: the hand comes with it.
        world.Host.StepUntil(() => control.handHelp, 600);
        Assert.InRange((DesktopClock.Now - readyAt).TotalSeconds, 2.9, 3.1);
        world.Host.Step(2);
        Assert.True(SuperheroWorld.Hand._moveInProcess, "the demonstration calls the hand");
        world.Host.StepUntil(() => !control.handHelp, 600);
        world.Host.Step(2);
        Assert.Equal(0f, SuperheroWorld.HandAlpha);
    }

    [Fact]
    public void ThreeLettersAreShotAtAWrongBoardIsHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        world.Load();
        var game = SuperheroWorld.Machine("Game", "Superhero");
        var hero = SuperheroWorld.Hero;
        var host = world.Host;
        var seenLetters = new List<string>();

        for (int round = 0; round < 3; round++)
        {
            world.WaitForAim();
            Assert.Equal("Play", game.ActiveStateName);
            string letter = TrueLetter;
            seenLetters.Add(letter);
            Assert.Equal(3, Boards().Select(LetterOn).Distinct().Count());
            var right = Boards().Single(b => LetterOn(b) == letter);
            Assert.Equal(letter, right.GetComponentInChildren<TextMesh>()!.SceneObject.Name);
            // What the path and the hero meet is each letter's own box: it covers the drawn letter, and a wider letter
            // is a wider target.
            var targets = Boards().Select(b => (drawn: b.GetComponentInChildren<TextMesh>()!.Bounds, box: b.GetComponentInChildren<BoxCollider>()!.Bounds))
                .OrderBy(t => t.drawn.Size.X).ToList();
            Assert.All(targets, t => Assert.True(t.box.Min.X < t.drawn.Min.X && t.box.Max.X > t.drawn.Max.X && t.box.Min.Y < t.drawn.Min.Y && t.box.Max.Y > t.drawn.Max.Y,
                $"the box {t.box.Min}-{t.box.Max} covers the letter drawn at {t.drawn.Min}-{t.drawn.Max}"));
            for (int i = 1; i < targets.Count; i++)
                if (targets[i].drawn.Size.X > targets[i - 1].drawn.Size.X + 1f)
                    Assert.True(targets[i].box.Size.X > targets[i - 1].box.Size.X, "a wider letter has a wider box");
            float before = Rating(letter);

            if (round == 0)
            {
                // The child waits first: the hint hand comes with the first demonstration, and the game plays on.
                Assert.True(host.StepUntil(() => SuperheroWorld.HandAlpha > 0f, 600) < 600, "the hint hand shows a waiting child the pull");
                var wrong = Boards().First(b => LetterOn(b) != letter);
                world.Shoot(wrong);
                Assert.False(SuperheroWorld.Control().moveCamera.Value, "a wrong board is not followed by the camera");
                Assert.True(host.StepUntil(() => hero.ActiveStateName == "Bad", 400) < 400, "the wrong board answers");
                host.Step(2);
                Assert.True(Playing("bad"), "the wrong board is heard");
                Assert.Equal(new Color(0xE8 / 255f, 0x45 / 255f, 0x3C / 255f, 1f), wrong.GetComponentInChildren<TextMesh>()!.Color);
                Assert.Equal("Play", game.ActiveStateName);
                Assert.Equal(before - 0.1f, Rating(letter), 4);
                world.WaitForAim();
            }

            world.Shoot(right);
            Assert.True(SuperheroWorld.Control().moveCamera.Value, "the camera follows a shot at the right letter");
            Assert.True(host.StepUntil(() => hero.ActiveStateName is "Good" or "Wait", 400) < 400, "the right board answers");
            Assert.True(Camera.Main!.OrthographicSize < 768f, "the camera zoomed toward the board");
            host.Step(2);
            Assert.True(Playing("good"), "the right board is heard");
            Assert.Equal(new Color(0x3C / 255f, 0xB4 / 255f, 0x4B / 255f, 1f), right.GetComponentInChildren<TextMesh>()!.Color);
            // A right hit raises the rating by one; the wrong shot of the first round took a tenth of it.
            Assert.Equal(before + (round == 0 ? 0.9f : 1f), Rating(letter), 4);
            Assert.Contains($"\"chr\":\"{letter}\"", File.ReadAllText(LSController.PersistentDataPath()));
            // The hero lands upright beside the grown green letter, level with it, its side at the letter's drawn side.
            Assert.True(host.StepUntil(() => hero.ActiveStateName == "Wait", 200) < 200, "the hero lands");
            var food = SceneObject.Find("Hero/Body/APPLE")!.GetComponent<PolygonCollider2D>()!.Bounds;
            var drawnLetter = right.GetComponentInChildren<TextMesh>()!;
            Assert.Equal(0f, SceneObject.Find("Hero")!.Transform.EulerAngles.Z, 2);
            Assert.Equal(drawnLetter.Transform.Position.Y, SuperheroWorld.HeroPosition.Y, 1);
            Assert.True(Math.Abs(food.Max.X - drawnLetter.Bounds.Min.X) < 15f, $"the hero's side at {food.Max.X}, the letter's at {drawnLetter.Bounds.Min.X}");
        }

        // The learning system never asks the same letter twice in a row.
        Assert.All(seenLetters.Zip(seenLetters.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.True(host.StepUntil(() => game.ActiveStateName == "Cheer", 300) < 300, "the fanfares start");
        Assert.False(SuperheroWorld.Hand._moveInProcess, "no hint over the fanfares");
        Assert.True(host.StepUntil(() => ended > 0, 2400) < 2400, "the fanfares end and the shell hears it");
        Assert.Equal("Done", game.ActiveStateName);
        Assert.Equal(1, ended);
    }
}
