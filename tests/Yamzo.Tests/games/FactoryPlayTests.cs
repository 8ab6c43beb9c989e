using System;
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
using Zoriri.Hints;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The conveyor game played headless with the shipped content: in each of three rounds the belt brings a crate
/// of apples beside the tub of floating apples, each showing the digit of its count, and the child taps the one that
/// holds more; its apples are counted aloud in the child's language, each hopping as its number is said, and the answer
/// follows the count. A wrong tap is honked at, turns red and shakes, and the round goes on; the right one chimes and is
/// outlined, and after the third round the fanfares fly and their end reaches the shell. A child who waits sees the
/// hint hand tap the right one.</summary>
public sealed class FactoryPlayTests : ShippedGameTest
{

    public FactoryPlayTests() : base("FACTORY") => AudioStartLog.Enabled = true;

    public override void Dispose()
    {
        AudioStartLog.Enabled = false;
        base.Dispose();
    }


    private static int Var(string name) => Game.Fsm!.Variables.Get<FsmInt>(name)!.Value;

    private static SceneObject Find(string path) => SceneObject.Find(path)!;

    private static int ShownApples(string pile) => Find(pile).Transform.Children.Count(t => t.SceneObject.ActiveSelf);

    private static string Digit(string group) => Find(group + "/Body/Sign").GetComponent<TextMesh>()!.Text;

    private static Color DigitColour(string group) => Find(group + "/Body/Sign").GetComponent<TextMesh>()!.Color;

    private static SceneObject HandObject => Find("HelpHand/HAND");

    private static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    private static string[] PlayingClips() =>
        EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.IsPlaying && s.Clip.IsAlive()).Select(s => s.Clip!.Name).ToArray();

    /// <summary>A finger on the group (the crate or the tub), held a few frames.</summary>
    private void Tap(string group)
    {
        var p = Camera.Main!.WorldToScreenPoint(Find(group + "/HintSpot").Transform.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 4);
        host.Step(6);
    }

    private void WaitForPlay() => Assert.True(host.StepUntil(() => Game.ActiveStateName == "Play", 900) < 900, $"the round starts, not {Game.ActiveStateName}");

    /// <summary>Taps the group and waits until its apples have been counted and it answers: the numbers said meanwhile are
    /// 1 to its count, from the language's clips.</summary>
    private void TapAndHearTheCount(string group, int count, string lang, string answer)
    {
        int before = GameSceneWorld.NumbersSaid().Count;
        Tap(group);
        Assert.True(host.StepUntil(() => Game.ActiveStateName == answer, 900) < 900, $"the {group} answers after its count (now {Game.ActiveStateName})");
        Assert.Equal(Enumerable.Range(1, count).Select(n => $"Sounds/{lang.ToUpperInvariant()}/{n}"), GameSceneWorld.NumbersSaid().Skip(before));
    }

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void EveryRoundTheGroupWithMoreIsFoundAfterAWrongTapAndTheFanfaresEndTheGame(VorlinAppUILang lang)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, lang);
        SceneManager.LoadScene("FACTORY");
        host.Step(3);

        for (int round = 0; round < 3; round++)
        {
            WaitForPlay();
            int conv = Var("convN"), box = Var("boxN");
            // The crate holds more in the first and last rounds, the tub in the middle one; the digits are the counts.
            Assert.True(round == 1 ? conv < box : conv > box, $"round {round}: crate {conv}, tub {box}");
            Assert.Equal(conv, ShownApples("Crate/Body/Pile"));
            Assert.Equal(box, ShownApples("Tub/Body/Foods"));
            Assert.Equal(conv.ToString(), Digit("Crate"));
            Assert.Equal(box.ToString(), Digit("Tub"));
            Assert.True(Find("Crate").Transform.Position.X > -5f, "the belt has brought the crate in");
            string right = conv > box ? "Crate" : "Tub", wrong = conv > box ? "Tub" : "Crate";

            if (round == 0)
            {
                // The child waits first: the hint hand comes and taps the group with more.
                Assert.True(host.StepUntil(() => HandAlpha > 0.5f, 900) < 900, "the hint hand shows a waiting child where to tap");
                var at = Find(right + "/HintSpot").Transform.Position;
                Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(HandObject.Transform.Position.X, HandObject.Transform.Position.Y)) < 0.8f,
                    $"the hand at {HandObject.Transform.Position}, the {right} at {at}");
            }
            if (round != 2)
            {
                // Fewer: heard and seen (a honk, a red digit, the group shakes and blinks red), and the round goes on.
                var restAt = Find(wrong + "/Body").Transform.LocalPosition;
                TapAndHearTheCount(wrong, wrong == "Crate" ? conv : box, lang.ToString(), "Wrong");
                Assert.Contains("wrong", PlayingClips());
                Assert.Equal(new Color(0xE8 / 255f, 0x45 / 255f, 0x3C / 255f, 1f), DigitColour(wrong));
                Assert.True(host.StepUntil(() => Find(wrong + "/Body").Transform.LocalPosition != restAt, 10) < 10, "the tapped group shakes");
                var art = Find(wrong + "/Body/Art").GetComponentInChildren<SpriteRenderer>()!;
                host.StepUntil(() => Game.ActiveStateName == "WrongBack", 60);
                Assert.True(art.Material.Color.G < 0.7f, $"the tapped group blinks red: {art.Material.Color}");
                WaitForPlay();
                Assert.Equal(restAt, Find(wrong + "/Body").Transform.LocalPosition);
                Assert.Equal(Color.White, art.Material.Color);
                Assert.Equal(0, fanfaresDone);
            }

            TapAndHearTheCount(right, right == "Crate" ? conv : box, lang.ToString(), "Right");
            Assert.Contains("good", PlayingClips());
            Assert.Equal(0f, HandAlpha);
            Assert.Equal(new Color(0x3C / 255f, 0xB4 / 255f, 0x4B / 255f, 1f), DigitColour(right));
            host.StepUntil(() => Game.ActiveStateName == "Cheer", 60);
            var outlined = Find(right + "/Body/Art").GetComponentInChildren<SpriteRenderer>()!.Material;
            Assert.Equal(Zoriri.Runtime.QC_MakeOutline.OutlineShader, outlined.Shader.Name);
            Assert.True(outlined.GetFloat("_OutlineSize") > 7f, "the right one is outlined");
            host.StepUntil(() => Game.ActiveStateName is "Play" or "Fanfares", 900);
        }

        Assert.Equal("Fanfares", Game.ActiveStateName);
        Assert.True(Find("Crate").Transform.Position.Y < -6f, "the last crate has dropped off the belt");
        host.StepUntil(() => fanfaresDone == 1, 3000);
        Assert.Equal(1, fanfaresDone);
        Assert.Equal("Over", Game.ActiveStateName);
    }
}
