using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.External;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Tiko.ToolKit;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The scales scene played headless by taps on the foods at their screen positions: four weights, each asking
/// for more foods on the pan or for fewer in turn; in the first round the child takes a food off when more are asked (heard,
/// seen, and the game goes on); each level balance is heard; then the fanfares and the shell's end. A food carried to the
/// other side, as the hint hand shows, moves as its tap moves it; let go elsewhere it goes back to its place. In the
/// child's language each weight's instruction says what it asks (foods on for more, foods back for fewer), then its
/// number, then the count of the foods on the pan after each move and the praise, one after another.</summary>
public sealed class ComparingPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("COMPARING");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static int Var(string name) => Game.Fsm!.Variables.GetFsmInt(name).Value;

    private static string Reaction => Game.Fsm!.Variables.GetFsmString("reaction").Value;

    private static Transform Load => SceneObject.Find("Balance/HangerRight/PanRight/Load")!.Transform;

    private static Transform Basket => SceneObject.Find("Basket")!.Transform;

    private static Transform PanLeft => SceneObject.Find("Balance/HangerLeft/PanLeft")!.Transform;

    private static float Tip(int difference) => 3.4f * Math.Clamp(difference, -3, 3);

    private static float BeamAngle
    {
        get
        {
            float z = SceneObject.Find("Balance/Beam")!.Transform.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }
    }

    private void WaitForTurn() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 900), $"the child's turn comes (now {Game.ActiveStateName})");

    /// <summary>Moves one food (the first of the row) and waits until the pans are weighed.</summary>
    private void Move(Transform from)
    {
        int before = Load.ChildCount;
        var food = from.GetChild(0);
        world.TapAt(food.Position);
        world.Until(() => Load.ChildCount != before, 30);
        Assert.True(Load.ChildCount != before, $"the tapped food {food.SceneObject.Name} changed places (its machine {food.SceneObject.GetComponent<FsmComponent>()!.ActiveStateName}, the game {Game.ActiveStateName})");
        // The pans are weighed at once, while the count is said.
        Assert.True(world.Until(() => Game.ActiveStateName is not ("Changed" or "Play"), 300), "the pans are weighed");
    }

    private const string PutOn = nameof(AudioClipNames.PUT_FOODS_ON_THE_PAN_UNTIL_IT_BALANCES);
    private const string PutBack = nameof(AudioClipNames.TAP_ON_A_YAMZIE_TO_PUT_THEM);

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void FourWeightsAreBalancedAFoodTooManyIsHeardAndSeenAndTheFanfaresEndTheGame(VorlinAppUILang lang)
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(7);
        var voices = HeardVoices.Speaking(lang);
        var said = new List<string>();
        world.Load();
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
            said.AddRange(new[] { askMore ? PutOn : PutBack, Number(number) });

            // The weight of the number landed on its pan, alone, and the beam tips toward the heavier side, further for
            // each food of difference up to three.
            Assert.Equal(1, PanLeft.ChildCount);
            Assert.Equal(number.ToString(), PanLeft.GetChild(0).SceneObject.Name);
            Assert.True(PanLeft.GetChild(0).Position.Y > PanLeft.Position.Y, "the weight stands on its pan");
            Assert.Equal(Tip(number - count), BeamAngle, 1);

            if (round == 0)
            {
                // The weight asks for more and the child takes a food off: its pan sinks, the beam swings hard and the
                // wrong sound plays; the game goes on.
                Move(Load);
                said.Add(Number(Load.ChildCount));
                Assert.Equal(count - 1, Load.ChildCount);
                Assert.Equal("VESI_MALO_1", Reaction);
                world.Host.Step(2);
                Assert.True(GameSceneWorld.Playing("bad"), "a food taken off when more are asked is heard");
                WaitForTurn();
                Assert.Equal(Tip(number - Load.ChildCount), BeamAngle, 1);
                Assert.True(SceneObject.Find("Balance/HangerLeft")!.Transform.Position.Y < SceneObject.Find("Balance/HangerRight")!.Transform.Position.Y,
                    "the weight's pan hangs lower");
                Assert.Equal(0, Var("round"));
            }
            while (Load.ChildCount != number)
            {
                Move(askMore ? Basket : Load);
                said.Add(Number(Load.ChildCount));
                if (Load.ChildCount == number) break;
                Assert.Equal(askMore ? "VESI_MALO" : "VESI_MNOGO", Reaction);
                world.Host.Step(2);
                Assert.False(GameSceneWorld.Playing("bad"), "a step toward the number is no wrong answer");
                WaitForTurn();
            }

            Assert.Equal("Level", Game.ActiveStateName);
            world.Host.Step(2);
            Assert.True(GameSceneWorld.Playing("good"), "the level balance is heard");
            world.Host.Step(40);
            Assert.Equal(0f, BeamAngle, 1);
            Assert.Equal(number, Load.ChildCount);
            Assert.Equal(5, Load.ChildCount + Basket.ChildCount);
            said.Add("praise");
        }
        Assert.Equal(said, voices.Said(HeardVoices.Praises));
        voices.NothingSaidOverAnotherOrCutOff();

        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        world.FanfaresEndTheGame(() => ended);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static float HangerY(string side) => SceneObject.Find("Balance/Hanger" + side)!.Transform.Position.Y;

    /// <summary>Taps the first food of <paramref name="from"/> and returns the game seconds from the food's landing on
    /// its new side until the beam came to rest at its new angle, by the difference then, with the pans hanging from its
    /// ends (a swing that passes that angle is still under way); watched until the next turn or the pause after a level.</summary>
    private float Answer(Transform from)
    {
        int before = Load.ChildCount;
        world.TapAt(from.GetChild(0).Position);
        Assert.True(world.Until(() => Load.ChildCount != before, 30), "the tapped food changed places");
        float landed = Time.TimeSinceLevelLoad, tip = Tip(Var("number") - Load.ChildCount), drop = tip * 10.8f;
        bool AtRest() => MathF.Abs(BeamAngle - tip) < 0.05f && MathF.Abs(HangerY("Left") - (194f - drop)) < 0.5f
            && MathF.Abs(HangerY("Right") - (194f + drop)) < 0.5f;
        float restSince = AtRest() ? landed : float.NaN;
        Assert.True(world.Until(() =>
        {
            if (!AtRest()) restSince = float.NaN;
            else if (float.IsNaN(restSince)) restSince = Time.TimeSinceLevelLoad;
            return Game.ActiveStateName is "Play" or "Pause";
        }, 900), $"the answer ends (the game {Game.ActiveStateName})");
        Assert.False(float.IsNaN(restSince), $"the beam tips to {tip}: it stands at {BeamAngle}, the hangers at {HangerY("Left")} and {HangerY("Right")}");
        return restSince - landed;
    }

    /// <summary>A child sees the balance answer each move at once: from the food's landing the beam has tipped by the new
    /// difference within the time of its reaction (a fifth of a second for a food toward the number on the light side,
    /// 0.45 s toward it on the heavy side, about 1.2 s for the hard swing of a wrong move), the pans level as quickly
    /// when the number is reached, and the count is said while it tips, before the next turn.</summary>
    [Fact]
    public void TheBalanceAnswersEveryMoveWithinItsReactionsTimeAndLevelsAsQuickly()
    {
        Engine.Random.InitState(7);
        var voices = HeardVoices.Speaking(VorlinAppUILang.en);
        world.Load();
        var slow = new List<string>();
        void Within(string move, float seconds, float took)
        {
            if (took > seconds + 0.05f) slow.Add($"{move}: {took:0.00} s, not within {seconds} s");
        }
        for (int round = 0; round < 2; round++)
        {
            WaitForTurn();
            int number = Var("number");
            bool askMore = Game.Fsm!.Variables.GetFsmBool("askMore").Value;
            if (round == 0)
            {
                Within("a food taken off when more are asked", 1.2f, Answer(Load));
                WaitForTurn();
            }
            while (true)
            {
                float took = Answer(askMore ? Basket : Load);
                bool level = Load.ChildCount == number;
                Within((level ? "the level reached by a food " : "a food ") + (askMore ? "put on" : "taken off"), askMore ? 0.2f : 0.45f, took);
                if (level) break;
                WaitForTurn();
            }
            Assert.True(world.Until(() => Var("round") == round + 1, 600), $"the next weight comes (now {Game.ActiveStateName})");
        }
        Assert.True(slow.Count == 0, "the balance answered late:\n" + string.Join("\n", slow));
        voices.NothingSaidOverAnotherOrCutOff();
    }

    /// <summary>The second weight asks for fewer: a child who waits sees the hand take a food off the pan, and the hand's
    /// voice, once the child has waited a while, says to tap them back into their place, not to put them on.</summary>
    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void WhenFewerAreAskedTheHandTakesAFoodOffAndItsVoiceSaysSo(VorlinAppUILang lang)
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(7);
        var voices = HeardVoices.Speaking(lang);
        world.Load();
        WaitForTurn();
        while (Load.ChildCount != Var("number")) Move(Basket);
        Assert.True(world.Until(() => Var("round") == 1 && Game.ActiveStateName == "Play", 900), $"the second weight's turn (now {Game.ActiveStateName})");
        Assert.False(Game.Fsm!.Variables.GetFsmBool("askMore").Value, "the second weight asks for fewer");
        string Heard() => string.Join(", ", voices.VoiceNames);
        Assert.True(voices.Times(PutBack) == 1, $"the weight's question is said as it comes; heard: {Heard()}");
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 900), "the hint hand shows itself");
        Assert.Same(Load, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value!.Transform.Parent);
        WaitingChild.HearsItAgainAfterAWhile(world.Until, () => voices.Times(PutBack), voices.All.Last(h => h.Name == PutBack).Start, GameSceneWorld.Hand.GetProces,
            Heard, "the hand's voice says what the weight asks");
        Assert.Equal(1, voices.Times(PutOn));
        voices.NothingSaidOverAnotherOrCutOff();
    }

    /// <summary>The food's picture (its head), in scene units.</summary>
    private static Bounds Picture(Transform food) => food.Find("PERS/GOLOVA")!.SceneObject.GetComponent<MeshRenderer>()!.Bounds;

    /// <summary>However many foods the child puts on the pan, each lands and rests inside the bowl's outline: within its
    /// width, the lower row's bottoms below the rim and above the bowl's bottom, a pyramid's upper row on the lower one.</summary>
    [Fact]
    public void EveryLoadOfFoodsRestsInsideThePan()
    {
        Engine.Random.InitState(7);
        world.Load();
        WaitForTurn();
        for (int n = 1; n <= 5; n++)
        {
            while (Load.ChildCount > n) Load.GetChild(0).SetParent(Basket, true);
            while (Load.ChildCount < n) Basket.GetChild(0).SetParent(Load, true);
            Game.Fsm!.SetState("Changed");
            world.Host.Step(1);
            var pan = SceneObject.Find("Balance/HangerRight/PanRight")!.GetComponent<SpriteRenderer>()!.Bounds;
            // The pan's picture is a bowl whose flat rim lies 24 of its 130 pixels below the picture's top.
            float rim = pan.Max.Y - 24f * pan.Size.Y / 130f;
            var foods = Enumerable.Range(0, n).Select(k => Picture(Load.GetChild(k))).ToArray();
            float lowerTop = foods.Take(n == 5 ? 3 : n).Min(b => b.Max.Y);
            for (int k = 0; k < n; k++)
            {
                var f = foods[k];
                Assert.True(f.Min.X >= pan.Min.X && f.Max.X <= pan.Max.X, $"{n} foods: food {k} spans x {f.Min.X:0}..{f.Max.X:0}, the pan {pan.Min.X:0}..{pan.Max.X:0}");
                if (n == 5 && k >= 3)
                    Assert.True(f.Min.Y < lowerTop && f.Min.Y > rim, $"{n} foods: the upper food {k}'s bottom {f.Min.Y:0} rests on the lower row (top {lowerTop:0})");
                else
                    Assert.True(f.Min.Y < rim && f.Min.Y > pan.Min.Y, $"{n} foods: food {k}'s bottom {f.Min.Y:0} lies in the bowl, rim {rim:0}, bottom {pan.Min.Y:0}");
            }
        }
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTakeAFoodFromTheCrateToThePanAndATapTakesItAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(3);
        world.Load();
        WaitForTurn();
        var readyAt = DesktopClock.Now;
        Assert.False(GameSceneWorld.HandAlpha > 0f, "no hint while the weight came");

        // The first weight asks for more: after the mode's 4 s the hand comes over the first food of the crate.
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 600), "the hint hand shows itself");
        Assert.InRange((DesktopClock.Now - readyAt).TotalSeconds, 3.9, 4.2);
        var food = Basket.GetChild(0).Position;
        Assert.Equal(new Vector2(food.X, food.Y), new Vector2(GameSceneWorld.HandObject.Transform.Position.X, GameSceneWorld.HandObject.Transform.Position.Y));
        // It carries the food toward the food pan.
        Assert.True(world.Until(() => GameSceneWorld.Hand.Moving, 240), "the hand sets off");
        world.Until(() => !GameSceneWorld.Hand.Moving, 600);
        var pan = SceneObject.Find("Balance/HangerRight/PanRight")!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(GameSceneWorld.HandObject.Transform.Position.X, GameSceneWorld.HandObject.Transform.Position.Y), new Vector2(pan.X, pan.Y)) < 60f,
            $"the hand went to the food pan, it is at {GameSceneWorld.HandObject.Transform.Position}");

        // The child taps a food: the hand is gone.
        Move(Basket);
        world.Host.Step(2);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
        Assert.False(GameSceneWorld.Hand._moveInProcess);
    }

    [Fact]
    public void AFoodCarriedAsTheHintShowsMovesAsATapDoesAndOneLetGoElsewhereGoesBack()
    {
        Engine.Random.InitState(7);
        world.Load();
        WaitForTurn();
        Assert.True(Game.Fsm!.Variables.GetFsmBool("askMore").Value, "the first weight asks for more");
        int count = Load.ChildCount;

        // The food the hint carries, let go in the middle of the room: it goes back into the crate and nothing is weighed.
        var food = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value!.Transform;
        var pan = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value!.Transform.Position;
        Assert.Same(Basket, food.Parent);
        var home = food.Position;
        world.Finger(new[] { home, new Vector3(-700f, 300f, home.Z) }, 30f);
        Assert.True(world.Until(() => Vector3.Distance(home, food.Position) < 1f, 60), $"the food goes back, it is at {food.Position}");
        Assert.Equal(count, Load.ChildCount);
        Assert.Equal("Play", Game.ActiveStateName);

        // A food of the pan carried into the crate when more are asked is answered as its tap is: the wrong sound.
        var off = Load.GetChild(0);
        world.Finger(new[] { off.Position, SceneObject.Find("Crate")!.Transform.Position }, 30f);
        Assert.True(world.Until(() => Load.ChildCount == count - 1, 30), "the food carried off left the pan");
        Assert.Same(Basket, off.Parent);
        Assert.True(world.Until(() => GameSceneWorld.Playing("bad"), 30), "a food taken off when more are asked is heard");
        Assert.Equal("VESI_MALO_1", Reaction);
        WaitForTurn();

        // Carried as the hint hand shows it, from the crate to the food pan: it lies on the pan.
        food = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value!.Transform;
        pan = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value!.Transform.Position;
        world.Finger(new[] { food.Position, pan }, 30f);
        Assert.True(world.Until(() => Load.ChildCount == count, 30), "the carried food lies on the pan");
        Assert.Same(Load, food.Parent);
    }
}
