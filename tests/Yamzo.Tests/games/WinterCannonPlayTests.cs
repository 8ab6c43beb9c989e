using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri;
using Tiko.ToolKit;
using Zoriri.LearningSystem;

namespace Yamzo.Games.Tests;

/// <summary>The winter cannon game played headless with the shipped content, in English and Russian: in every round
/// three cars ride their ways with a letter each; a snowball into the snow and one at a wrong car are heard and seen
/// and the game goes on (the wrong one lowers the letter's rating), the right car jumps away and raises it, and after
/// the last round the fanfares fly and their end reaches the shell. A child who waits sees the hint hand.</summary>
public sealed class WinterCannonPlayTests : ShippedGameTest
{
    public WinterCannonPlayTests() : base("WINTER_CANNON") { }

    private const int Rounds = 3;

    private static string TrueChar => FsmVariables.Global.Find("WRC/TrueChar")!.RawValue as string ?? "";

    private static string Drive(SceneObject touch) => touch.Transform.Parent!.SceneObject.GetComponent<FsmComponent>()!.ActiveStateName;

    /// <summary>The cars' targets of this round: the cars riding their ways, not the parked ones.</summary>
    private static SceneObject[] CarsInPlay() =>
        SceneObject.Find("Ways")!.Transform.Children.SelectMany(w => w.Children)
            .Where(t => t.SceneObject.Name.StartsWith("Car", StringComparison.Ordinal))
            .Select(t => t.GetChild(0).SceneObject).Where(t => Drive(t) is "Drive" or "Again").ToArray();

    private static float Rating(VorlinAppUILang lang, string letter) => Array.Find(LSController.lsSettings.charsRating[lang], r => r.chr == letter)!.rating;

    private static SceneObject HandObject => SceneObject.Find("Root/HelpHand/HAND")!;

    private static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    private static string[] PlayingClips() =>
        EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.Clip.IsAlive() && s.IsPlaying).Select(s => s.Clip!.Name).ToArray();

    private void Press(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 3);
        host.Step(2);
    }

    /// <summary>Waits until the car is well inside the screen, then presses on it.</summary>
    private void Shoot(SceneObject touch)
    {
        Assert.True(host.StepUntil(() => MathF.Abs(touch.Transform.Position.X) < 300f, 1200) < 1200, $"{touch.Name} comes into view");
        Press(touch.Transform.Position);
    }

    private void WaitForPlay() => Assert.True(host.StepUntil(() => Game.ActiveStateName is "Play" or "Fanfares", 900) < 900, $"stuck in {Game.ActiveStateName}");

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void EveryRoundsRightCarIsHitAfterAMissAndAWrongCarAndTheFanfaresEndTheGame(VorlinAppUILang lang)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        SceneManager.LoadScene("WINTER_CANNON");
        host.Step(3);

        for (int round = 0; round < Rounds; round++)
        {
            WaitForPlay();
            Assert.Equal("Play", Game.ActiveStateName);
            string letter = TrueChar;
            var cars = CarsInPlay();
            Assert.Equal(3, cars.Length);
            Assert.Equal(3, cars.Select(c => c.Name).Distinct().Count());
            var right = Assert.Single(cars, c => c.Name == letter);
            Assert.Equal(letter, right.Transform.Find("Label")!.SceneObject.GetComponent<TextMesh>()!.Text);
            // The food in the cloud begins with that letter.
            var food = SceneObject.Find("FOODS")!.Transform.Children.Select(t => t.SceneObject).Last(o => o.ActiveSelf);
            Assert.Equal(letter, food.GetComponent<FoodLangManager>()!.OriginalLetter);
            float before = Rating(lang, letter);

            if (round == 0)
            {
                // The child waits first: the hint hand comes and points at the right car.
                Assert.True(host.StepUntil(() => HandAlpha > 0f, 600) < 600, "the hint hand shows a waiting child the way");
                Assert.Same(right, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value);

                // A snowball into the empty snow (beside the back button in the corner): it bursts there with a hiss, nothing is judged.
                var empty = new Vector3(-Camera.Main!.Aspect * 384f + 200f, 300f, 0f);
                Press(empty);
                Assert.Equal(0f, HandAlpha);
                host.StepUntil(() => Game.ActiveStateName == "Missed", 60);
                Assert.Equal("Missed", Game.ActiveStateName);
                Assert.True(SceneObject.Find("Root/Puff")!.ActiveSelf);
                Assert.Contains("puff", PlayingClips());
                WaitForPlay();
                Assert.Equal(before, Rating(lang, letter), 4);

                // A wrong car shakes with a boing, lowers the letter's rating a little, and keeps riding.
                var wrong = cars.First(c => c != right);
                Shoot(wrong);
                host.StepUntil(() => Game.ActiveStateName is "Wrong" or "WrongBack", 60);
                Assert.Contains(Game.ActiveStateName, new[] { "Wrong", "WrongBack" });
                Assert.Contains("wrong", PlayingClips());
                host.Step(4);
                Assert.NotEqual(0f, wrong.Transform.LocalEulerAngles.Z);
                WaitForPlay();
                Assert.Equal(before - 0.1f, Rating(lang, letter), 4);
                Assert.Contains(Drive(wrong), new[] { "Drive", "Again" });
                before -= 0.1f;
            }

            Shoot(right);
            host.StepUntil(() => Game.ActiveStateName == "Right", 60);
            Assert.Equal("Right", Game.ActiveStateName);
            Assert.Equal(before + 1f, Rating(lang, letter), 4);
            Assert.Contains("hit", PlayingClips());
            // The right car jumps away; the round's other cars leave with it.
            Assert.Contains(Drive(right), new[] { "Hit", "Leave" });
            host.StepUntil(() => Game.ActiveStateName is "Ask" or "Won" or "Fanfares" or "Play", 300);
            Assert.All(cars, c => Assert.Equal("Parked", Drive(c)));
        }

        WaitForPlay();
        Assert.Equal("Fanfares", Game.ActiveStateName);
        Assert.True(File.Exists(LSController.PersistentDataPath()));
        host.StepUntil(() => fanfaresDone == 1, 3000);
        Assert.Equal("Finished", Game.ActiveStateName);
    }
}
