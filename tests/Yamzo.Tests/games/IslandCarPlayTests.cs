using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Tiko.ToolKit;
using Zoriri;
using Zoriri.Behaviours.IslandCar;
using Zoriri.LearningSystem;

namespace Yamzo.Games.Tests;

/// <summary>The island car game played headless with the shipped content, in English and Russian: four letters are
/// asked one after another; signs with the asked letter and two other wrong ones stand at the roadside; a wrong sign is
/// heard, shakes, stays and lowers the letter's rating; the right one raises it, lights a star and drives the car on;
/// a tapped lake makes its fish leap with a splash; after the fourth letter the car rolls to the journey's end and
/// the fanfares fly. A child who waits sees the hint hand tap the right sign.</summary>
public sealed class IslandCarPlayTests : ShippedGameTest
{
    public IslandCarPlayTests() : base("ISLAND_CAR") { }

    private const int Rounds = 4;

    private static string TrueChar => FsmVariables.Global.Find("QJ/AZB/trueChar")!.RawValue as string ?? "";

    private static string Text(SceneObject sign) => sign.Transform.Find("Art/Label")!.SceneObject.GetComponent<TextMesh>()!.Text;

    private static float HalfWidth => Camera.Main!.Aspect * Camera.Main.OrthographicSize;

    /// <summary>The signs standing at the roadside inside the screen.</summary>
    private static SceneObject[] Signs() =>
        SceneObject.Find("Root/Signs")!.Transform.Children
            .Select(p => p.Find("Bukva")).OfType<Transform>().Select(b => b.SceneObject)
            .Where(b => b.ActiveSelf && MathF.Abs(b.Transform.Position.X) < HalfWidth - 80f).ToArray();

    private static QJ_AZB_GameManager Manager => QJ_AZB_GameManager.instance!;

    private static float Rating(VorlinAppUILang lang, string letter) => Array.Find(LSController.lsSettings.charsRating[lang], r => r.chr == letter)!.rating;

    private static float HandAlpha => SceneObject.Find("Root/HelpHand/HAND")!.GetComponent<MeshRenderer>()!.Material.Color.A;

    private static int Stars() => Enumerable.Range(1, 4).Count(i => SceneObject.Find("Main Camera/Stars")!.Transform.Find($"Slot{i}/Star")!.SceneObject.ActiveSelf);

    private void Press(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 3);
        host.Step(4);
    }

    /// <summary>Waits for the car to stand with the asked letter's sign in view (the letter asked by then); returns that sign.</summary>
    private SceneObject WaitForRightSign()
    {
        SceneObject? right = null;
        bool ready() => Game.ActiveStateName == "Play" && Manager.CurrentSpeed == 0f
            && (right = Signs().FirstOrDefault(s => Text(s) == TrueChar)) is not null && right.Transform.LocalScale.X == 1f;
        for (int f = 0; f < 1200 && !ready(); f++) host.Step();
        Assert.True(ready(), $"no sign with {TrueChar} stands in view: {Points()}");
        host.Step(20);
        return right!;
    }

    /// <summary>The game's state and each point's x, state and letter, for a failure's message.</summary>
    private static string Points()
    {
        var pts = SceneObject.Find("Root/Signs")!.Transform.Children.Where(t => t.Find("Bukva") is not null)
            .Select(p => $"{p.Position.X:0}:{p.SceneObject.GetComponent<FsmComponent>()!.Fsm!.Variables.Find("state")!.RawValue}:{(p.Find("Bukva")!.SceneObject.ActiveSelf ? Text(p.Find("Bukva")!.SceneObject) : "-")}");
        return $"{Game.ActiveStateName} v={Manager.CurrentSpeed} t={TrueChar} alive={FsmVariables.Global.Find("QJ/AZB/aliveCount")!.RawValue} true={FsmVariables.Global.Find("QJ/AZB/trueCount")!.RawValue} " + string.Join(" ", pts);
    }

    private static int SourcesPlaying(string clip) =>
        Zoriri.Runtime.SoundActionKit.ControllerSources().Count(s => s.Clip is { } c && c.Name == clip && s.IsPlaying);

    /// <summary>A tapped piece of the roadside answers once: one sound, though the road holds two stretches with the
    /// same pieces, and the same piece of the other stretch stays still.</summary>
    [Theory]
    [InlineData("PALM_CONTROL", "CROC", 7)]
    [InlineData("LAKE_ALL_CONTROL", "LAKE_FISH", 7)]
    [InlineData("ROCK_VIOLET_CONTROL", "BIRD_NEST", 7)]
    [InlineData("LAKE_ALL_CONTROL", "LAKE_FISH", 11)]
    public void ATappedPieceOfTheRoadsideSoundsOnce(string piece, string clip, int seed)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, VorlinAppUILang.en);
        Engine.Random.InitState(seed);
        SceneManager.LoadScene("ISLAND_CAR");
        host.Step(3);
        WaitForRightSign();
        // The first stretch is moved so that its piece stands in the middle of the screen.
        var road = SceneObject.Find("Root/Road")!.Transform;
        var pieces = road.Children.Select(t => t.Find(piece)!).ToArray();
        Assert.Equal(2, pieces.Length);
        road.GetChild(0).Position -= new Vector3(pieces[0].Position.X, 0f, 0f);
        // What the passing set off is over first.
        static Zoriri.GameActions.IslandCar.QJ_AZB_AnimationController Controller(Transform t) =>
            (Zoriri.GameActions.IslandCar.QJ_AZB_AnimationController)t.SceneObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Alive")!.Actions[0];
        Assert.True(host.StepUntil(() => SourcesPlaying(clip) == 0 && pieces.All(p => Controller(p).RunningScenario is null), 600) < 600, "the scenery is still");
        var box = pieces[0].SceneObject.GetComponent<BoxCollider>()!;
        Press(pieces[0].Position + box.Center);
        host.Step(2);
        Assert.Equal(1, SourcesPlaying(clip));
    }

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void FourLettersAreCollectedAfterAWrongSignAndTheCarRollsToTheFanfares(VorlinAppUILang lang)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        SceneManager.LoadScene("ISLAND_CAR");
        host.Step(3);

        for (int round = 0; round < Rounds; round++)
        {
            var right = WaitForRightSign();
            string letter = TrueChar;
            var signs = Signs();
            // One sign with the asked letter, and the others with wrong letters of the language.
            Assert.Single(signs, s => Text(s) == letter);
            Assert.All(signs, s => Assert.NotEqual("", Text(s)));
            // No two signs of a stop show the same letter.
            Assert.True(signs.Select(Text).Distinct().Count() == signs.Length, $"the signs show {string.Join(",", signs.Select(Text))}");
            Assert.Equal(round, Stars());
            float before = Rating(lang, letter);

            if (round == 0)
            {
                Assert.Equal(3, signs.Length);
                // The child waits: the hint hand comes and taps the right sign, the way the child collects it; it
                // carries nothing from elsewhere.
                Assert.True(host.StepUntil(() => HandAlpha > 0f, 600) < 600, "the hint hand shows a waiting child the way");
                Assert.Same(right, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value);
                var trail = HintHandTrail.Follow(host, SceneObject.Find("Root/HelpHand/HAND")!);
                Assert.True(HintHandTrail.FarthestFrom(trail, right) < 80f,
                    $"the hand went {HintHandTrail.FarthestFrom(trail, right):0} units from the sign it shows: {string.Join(" ", trail.Select(p => $"{p.X:0},{p.Y:0}"))}");

                // The lake is tapped: its fish leaps with a splash, and the game goes on as it was.
                var lake = SceneObject.Find("Root/Road")!.Transform.Children.Select(t => t.Find("LAKE_ALL_CONTROL")!.SceneObject)
                    .First(l => MathF.Abs(l.Transform.Position.X) < HalfWidth - 100f);
                Press(lake.Transform.Position + new Vector3(0f, 40f, 0f));
                Assert.True(lake.Transform.Find("FISH_CONTROL")!.SceneObject.GetComponent<ClipAnimation>()!.IsStatePlaying("Fish_Zest"));
                Assert.True(GameSceneWorld.Playing("LAKE_FISH"));
                Assert.Equal("Play", Game.ActiveStateName);

                // A wrong sign shakes with a boing, lowers the letter's rating a little, and stays.
                var wrong = signs.First(s => s != right);
                Press(wrong.Transform.Position);
                Assert.True(host.StepUntil(() => Game.ActiveStateName == "Wrong", 30) < 30, $"in {Game.ActiveStateName}");
                Assert.True(GameSceneWorld.Playing("wrong"));
                host.Step(5);
                Assert.NotEqual(0f, wrong.Transform.LocalEulerAngles.Z);
                Assert.True(host.StepUntil(() => Game.ActiveStateName == "Play", 300) < 300);
                Assert.Equal(before - 0.1f, Rating(lang, letter), 4);
                Assert.True(wrong.ActiveSelf);
                Assert.Equal(0f, Manager.CurrentSpeed);
                before -= 0.1f;
                host.Step(20);
            }

            Press(right.Transform.Position);
            Assert.True(host.StepUntil(() => Game.ActiveStateName is "Fuel" or "Clear" or "Ask" or "Journey" or "Rolling", 30) < 30, $"in {Game.ActiveStateName}");
            Assert.True(GameSceneWorld.Playing("hit"));
            Assert.Equal(before + 1f, Rating(lang, letter), 4);
            Assert.Equal(round + 1, Stars());
            // The letter is fuel: the car speeds up and the road scrolls; the other signs are gone.
            host.Step(30);
            Assert.True(Manager.CurrentSpeed > 1f, $"the car drives at {Manager.CurrentSpeed}");
            Assert.All(signs, s => Assert.False(s.ActiveSelf));
        }

        // The journey's end: the car rolls on at its calm speed, stops, and the fanfares fly.
        Assert.True(Manager.EndGame);
        Assert.True(host.StepUntil(() => Game.ActiveStateName == "Fanfares", 1200) < 1200, $"in {Game.ActiveStateName}");
        Assert.True(Manager.CurrentEngineTime < 0.1f);
        Assert.Empty(Signs());
        Assert.True(File.Exists(LSController.PersistentDataPath()));
        host.StepUntil(() => fanfaresDone == 1, 3000);
        Assert.Equal("Finished", Game.ActiveStateName);
    }
}
