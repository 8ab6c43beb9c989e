using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.LearningSystem;
using Zoriri.Runtime;
using Zoriri.SuperheroGame;
using Zoriri.Tests;

namespace Yamzo.Games.Tests;

/// <summary>The superhero scene played headless from slingshot pulls on the hero: three letters, a wrong board first
/// (heard, seen, rated down, and the game goes on), each right board rated up and saved, then the fanfares and the
/// shell's end.</summary>
public sealed class SuperheroPlayTests : IDisposable
{
    private readonly EngineTestHost host = new(sceneName: "SUPERHERO");
    private readonly string previousContent = Application.ContentPath;

    public SuperheroPlayTests()
    {
        Graphics.Device = new NullGraphicsDevice(1280, 720);
        var content = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content"));
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        SceneManager.Source = new ContentSceneSource(content);
        ProjectContext.InstallerNames = new() { nameof(FanfaresInstaller) };
        _ = InputMT.Instance;
    }

    public void Dispose()
    {
        Application.ContentPath = previousContent;
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    private static FsmComponent Machine(string objectName, string fsmName) =>
        SceneObject.Find(objectName)!.GetComponents<FsmComponent>().Single(c => c.FsmName == fsmName);

    private static string TrueLetter => FsmVariables.Global.GetFsmString("QG/SUP/TrueLetter").Value;

    private static QG_SUPERHERO_CONTROL Control() =>
        (QG_SUPERHERO_CONTROL)Machine("Hero", "Hero").Fsm!.GetState("Aim")!.Actions.Single();

    private static IEnumerable<SceneObject> Boards() =>
        Enumerable.Range(0, 3).Select(i => SceneObject.Find("Boards")!.Transform.GetChild(i).SceneObject);

    private static string LetterOn(SceneObject board) => board.GetComponentInChildren<TextMesh>()!.Text;

    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static float Rating(string letter) =>
        Array.Find(LSController.lsSettings.charsRating[VorlinAppUILang.en], r => r.chr == letter)!.rating;

    /// <summary>Pulls (angle in degrees, length) whose real flight passes through the board's middle, best first:
    /// the same numbers the slingshot uses (velocity 2 * length along the aim, times 10.05, gravity 981).</summary>
    private static IEnumerable<(float angle, float length)> PullsToward(Vector3 hero, Vector3 board)
    {
        var found = new List<(float, float, float)>();
        for (float a = 0f; a <= 70f; a += 1f)
        {
            float maxLength = a <= 30f ? 110f : MathF.Min(1180f / (a - 19f) + 50f, 110f);
            for (float l = 45f; l <= maxLength; l += 2.5f)
            {
                float v = 2f * l * 10.05f, rad = a * MathF.PI / 180f, best = float.MaxValue;
                for (float t = 0f; t < 3f; t += 0.004f)
                {
                    float x = hero.X + v * MathF.Cos(rad) * t, y = hero.Y + v * MathF.Sin(rad) * t - 490.5f * t * t;
                    best = MathF.Min(best, MathF.Sqrt((x - board.X) * (x - board.X) + (y - board.Y) * (y - board.Y)));
                }
                if (best < 60f) found.Add((best, a, l));
            }
        }
        return found.OrderBy(f => f.Item1).Select(f => (f.Item2, f.Item3));
    }

    /// <summary>Presses on the hero and pulls until the path outlines the board's letter, then lets go.</summary>
    private void Shoot(SceneObject board)
    {
        var control = Control();
        var hero = SceneObject.Find("Hero")!.Transform.Position;
        var letter = board.GetComponentInChildren<TextMesh>()!.SceneObject;
        var at = Screen(hero);
        host.Script.Hold(at, host.NextFrame, 2);
        host.Step(2);
        string diag = "";
        foreach (var (a, l) in PullsToward(hero, board.Transform.Position).Take(60))
        {
            float rad = a * MathF.PI / 180f;
            var to = Screen(hero - new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * (3f * l));
            host.Script.Drag(at, to, host.NextFrame, 4);
            host.Step(4);
            host.Script.Hold(to, host.NextFrame, 30);
            host.Step(29);
            at = to;
            diag += $"[{a},{l}: z={control.angleZ:0.0} L={control.length:0.0} first={control.first} idx={control.indexDot} marked={control.markedLetter?.Name} heroZ={SceneObject.Find("Hero")!.Transform.EulerAngles.Z:0.0} dot5={control.dots[5]?.Transform.Position} act={control.dots[5]?.ActiveSelf}]";
            if (ReferenceEquals(control.markedLetter, letter))
            {
                host.Step(2); // the hold ends: the hero is let go
                Assert.True(control.triggerFly, "released on the hero, it flies");
                return;
            }
        }
        Assert.Fail($"no pull outlined the letter {letter.Name} at {board.Transform.Position} from {hero}: {diag}");
    }

    private void WaitForAim() => Assert.True(host.StepUntil(() => Machine("Hero", "Hero").ActiveStateName == "Aim", 600) < 600, "the hero stands ready");

    [Fact]
    public void ThreeLettersAreShotAtAWrongBoardIsHeardAndSeenAndTheFanfaresEndTheGame()
    {
        FoodsTestApp.Start(host, VorlinAppUILang.en);
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        SceneManager.LoadScene("SUPERHERO");
        host.Step(5);
        var game = Machine("Game", "Superhero");
        var hero = Machine("Hero", "Hero");
        var seenLetters = new List<string>();

        for (int round = 0; round < 3; round++)
        {
            WaitForAim();
            Assert.Equal("Play", game.ActiveStateName);
            string letter = TrueLetter;
            seenLetters.Add(letter);
            var right = Boards().Single(b => LetterOn(b) == letter);
            Assert.Equal(3, Boards().Select(LetterOn).Distinct().Count());
            Assert.Equal(letter, right.GetComponentInChildren<TextMesh>()!.SceneObject.Name);
            float before = Rating(letter);

            if (round == 0)
            {
                var wrong = Boards().First(b => LetterOn(b) != letter);
                Shoot(wrong);
                Assert.True(host.StepUntil(() => hero.ActiveStateName == "Bad", 400) < 400, "the wrong board answers");
                host.Step(2);
                Assert.Contains(SoundActionKit.ControllerSources(), s => s.Clip is { } c && c.Name == "bad");
                Assert.Equal(new Color(0xE8 / 255f, 0x45 / 255f, 0x3C / 255f, 1f), wrong.GetComponentInChildren<TextMesh>()!.Color);
                Assert.Equal("Play", game.ActiveStateName);
                Assert.Equal(before - 0.1f, Rating(letter), 4);
                WaitForAim();
            }

            Shoot(right);
            Assert.True(control().moveCamera.Value || hero.ActiveStateName == "Good", "a right shot follows with the camera");
            Assert.True(host.StepUntil(() => hero.ActiveStateName is "Good" or "Wait", 400) < 400, "the right board answers");
            host.Step(2);
            Assert.Contains(SoundActionKit.ControllerSources(), s => s.Clip is { } c && c.Name == "good");
            // A right hit raises the rating by one; the wrong shot of the first round took a tenth of it.
            Assert.Equal(before + (round == 0 ? 0.9f : 1f), Rating(letter), 4);
            Assert.Contains($"\"chr\":\"{letter}\"", File.ReadAllText(LSController.PersistentDataPath()));
        }

        Assert.Equal(3, seenLetters.Distinct().Count());
        Assert.True(host.StepUntil(() => game.ActiveStateName == "Cheer", 300) < 300, "the fanfares start");
        Assert.True(host.StepUntil(() => ended > 0, 2400) < 2400, "the fanfares end and the shell hears it");
        Assert.Equal("Done", game.ActiveStateName);
        Assert.Equal(1, ended);

        static QG_SUPERHERO_CONTROL control() => Control();
    }
}
