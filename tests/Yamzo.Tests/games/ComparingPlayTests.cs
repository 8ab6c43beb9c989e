using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.External;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri;
using Zoriri.Hints;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Runtime;
using Zoriri.Tests;

namespace Yamzo.Games.Tests;

/// <summary>The scales scene played headless by taps on the foods at their screen positions: four weights, each asking
/// for more foods on the pan or for fewer in turn; in the first round the child takes a food off when more are asked (heard,
/// seen, and the game goes on); each level balance is heard; then the fanfares and the shell's end.</summary>
public sealed class ComparingPlayTests : IDisposable
{
    private readonly EngineTestHost host = new(sceneName: "COMPARING");
    private readonly string previousContent = Application.ContentPath;

    public ComparingPlayTests()
    {
        Graphics.Device = new NullGraphicsDevice(1280, 720);
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        SceneManager.Source = new ContentSceneSource(content);
        ProjectContext.InstallerNames = new() { nameof(FanfaresInstaller) };
        _ = InputMT.Instance;
        FoodsTestApp.Start(host, VorlinAppUILang.en);
    }

    public void Dispose()
    {
        Application.ContentPath = previousContent;
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    private static FsmComponent Game => SceneObject.Find("Game")!.GetComponent<FsmComponent>()!;

    private static int Var(string name) => Game.Fsm!.Variables.GetFsmInt(name).Value;

    private static string Reaction => Game.Fsm!.Variables.GetFsmString("reaction").Value;

    private static Transform Load => SceneObject.Find("Balance/HangerRight/PanRight/Load")!.Transform;

    private static Transform Basket => SceneObject.Find("Basket")!.Transform;

    private static Transform PanLeft => SceneObject.Find("Balance/HangerLeft/PanLeft")!.Transform;

    private static float BeamAngle
    {
        get
        {
            float z = SceneObject.Find("Balance/Beam")!.Transform.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }
    }

    private static SceneObject HandObject => SceneObject.Find("HelpHand/HAND")!;

    private static QC_HelpHandControl Hand => (QC_HelpHandControl)HandObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];

    private static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    private static bool Playing(string clip) => SoundActionKit.ControllerSources().Any(s => s.Clip is { } c && c.Name == clip && s.IsPlaying);

    private void Load_()
    {
        SceneManager.LoadScene("COMPARING");
        host.Step(5);
    }

    private void WaitForTurn() =>
        Assert.True(Until(() => Game.ActiveStateName == "Play", 900), $"the child's turn comes (now {Game.ActiveStateName})");

    private bool Until(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames && !condition(); i++) host.Step();
        return condition();
    }

    /// <summary>Taps the food where the child sees it, holding the press three frames.</summary>
    private void TapOn(Transform food)
    {
        var p = Camera.Main!.WorldToScreenPoint(food.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 3);
        host.Step(4);
    }

    /// <summary>Moves one food (the first of the row) and waits until the pans are weighed.</summary>
    private void Move(Transform from)
    {
        int before = Load.ChildCount;
        var food = from.GetChild(0);
        TapOn(food);
        Until(() => Load.ChildCount != before, 30);
        Assert.True(Load.ChildCount != before, $"the tapped food {food.SceneObject.Name} changed places (its machine {food.SceneObject.GetComponent<FsmComponent>()!.ActiveStateName}, the game {Game.ActiveStateName})");
        Assert.True(Until(() => Game.ActiveStateName != "Changed" && Game.ActiveStateName != "Play", 30), "the pans are weighed");
    }

    [Fact]
    public void FourWeightsAreBalancedAFoodTooManyIsHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(7);
        Load_();
        Assert.Equal(2, Load.ChildCount);
        Assert.Equal(3, Basket.ChildCount);
        bool? lastAskedMore = null;

        for (int round = 0; round < 4; round++)
        {
            WaitForTurn();
            int number = Var("number"), count = Load.ChildCount;
            bool askMore = Game.Fsm!.Variables.GetFsmBool("askMore").Value;
            Assert.InRange(number, 1, 5);
            Assert.Equal(askMore, number > count);
            // The weights ask for more and for fewer in turn, beginning with more.
            Assert.Equal(lastAskedMore is null ? true : !lastAskedMore.Value, askMore);
            lastAskedMore = askMore;

            // The weight of the number landed on its pan, alone, and the beam tips toward the heavier side.
            Assert.Equal(1, PanLeft.ChildCount);
            Assert.Equal(number.ToString(), PanLeft.GetChild(0).SceneObject.Name);
            Assert.True(PanLeft.GetChild(0).Position.Y > PanLeft.Position.Y, "the weight stands on its pan");
            Assert.Equal(askMore ? 8f : -8f, BeamAngle, 1);

            if (round == 0)
            {
                // The weight asks for more and the child takes a food off: its pan sinks, the beam swings hard and the
                // wrong sound plays; the game goes on.
                Move(Load);
                Assert.Equal(count - 1, Load.ChildCount);
                Assert.Equal("VESI_MALO_1", Reaction);
                host.Step(2);
                Assert.True(Playing("bad"), "a food taken off when more are asked is heard");
                WaitForTurn();
                Assert.Equal(8f, BeamAngle, 1);
                Assert.True(SceneObject.Find("Balance/HangerLeft")!.Transform.Position.Y < SceneObject.Find("Balance/HangerRight")!.Transform.Position.Y,
                    "the weight's pan hangs lower");
                Assert.Equal(0, Var("round"));
            }
            while (Load.ChildCount != number)
            {
                Move(askMore ? Basket : Load);
                if (Load.ChildCount == number) break;
                Assert.Equal(askMore ? "VESI_MALO" : "VESI_MNOGO", Reaction);
                host.Step(2);
                Assert.False(Playing("bad"), "a step toward the number is no wrong answer");
                WaitForTurn();
            }

            Assert.Equal("Level", Game.ActiveStateName);
            host.Step(2);
            Assert.True(Playing("good"), "the level balance is heard");
            host.Step(40);
            Assert.Equal(0f, BeamAngle, 1);
            Assert.Equal(number, Load.ChildCount);
            Assert.Equal(5, Load.ChildCount + Basket.ChildCount);
        }

        Assert.True(Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        Assert.True(Until(() => ended > 0, 2400), "the fanfares end and the shell hears it");
        Assert.Equal("Done", Game.ActiveStateName);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTakeAFoodFromTheCrateToThePanAndATapTakesItAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(3);
        Load_();
        WaitForTurn();
        var readyAt = DesktopClock.Now;
        Assert.False(HandAlpha > 0f, "no hint while the weight came");

        // The first weight asks for more: after the mode's 4 s the hand comes over the first food of the crate.
        Assert.True(Until(() => HandAlpha > 0f, 600), "the hint hand shows itself");
        Assert.InRange((DesktopClock.Now - readyAt).TotalSeconds, 3.9, 4.2);
        var food = Basket.GetChild(0).Position;
        Assert.Equal(new Vector2(food.X, food.Y), new Vector2(HandObject.Transform.Position.X, HandObject.Transform.Position.Y));
        // It carries the food toward the food pan.
        Assert.True(Until(() => Hand.Moving, 240), "the hand sets off");
        Until(() => !Hand.Moving, 600);
        var pan = SceneObject.Find("Balance/HangerRight/PanRight")!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(HandObject.Transform.Position.X, HandObject.Transform.Position.Y), new Vector2(pan.X, pan.Y)) < 60f,
            $"the hand went to the food pan, it is at {HandObject.Transform.Position}");

        // The child taps a food: the hand is gone.
        Move(Basket);
        host.Step(2);
        Assert.Equal(0f, HandAlpha);
        Assert.False(Hand._moveInProcess);
    }
}
