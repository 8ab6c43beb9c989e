using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The plate scene played headless by taps on the plates at their screen positions: four cards, each with a
/// number of dots no card had before, over three plates holding different numbers of foods; in the first round the
/// child taps a wrong plate (heard, seen, and the game goes on), then the right one, which is heard; then the fanfares
/// and the shell's end.</summary>
public sealed class CountTo5PlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("COUNT_TO_5");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static Transform Set(int i) => SceneObject.Find($"Plates/Set{i}")!.Transform;

    private static int Foods(int i) => Set(i).GetChild(1).ChildCount;

    private static string RightSet => FsmVariables.Global.GetFsmString("QF/HOL/RightSet").Value;

    private void WaitForTurn() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"the child's turn comes (now {Game.ActiveStateName})");

    /// <summary>Taps the plate of the set where the child sees it, on its rim below its foods (a food tapped is counted).</summary>
    private void TapPlate(int i) => world.TapAt(Set(i).GetChild(0).Position - new Vector3(0, 85, 0));

    [Fact]
    public void FourCardsAreServedAWrongPlateIsHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(11);
        world.Load();
        var asked = new List<int>();

        for (int round = 0; round < 4; round++)
        {
            WaitForTurn();
            int number = Game.Fsm!.Variables.GetFsmInt("number").Value;
            asked.Add(number);
            // The round's card shows, alone, and the three plates hold three different numbers of foods, one the card's.
            var cards = SceneObject.Find("Cards")!.Transform;
            Assert.Equal(new[] { $"Card{number}" }, Enumerable.Range(0, 5).Select(cards.GetChild).Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray());
            var counts = Enumerable.Range(0, 3).Select(Foods).ToArray();
            Assert.Equal(3, counts.Distinct().Count());
            Assert.All(counts, c => Assert.InRange(c, 1, 5));
            int right = Array.IndexOf(counts, number);
            Assert.Equal($"Set{right}", RightSet);
            // Every food lies on its plate, above the plate's middle line and within its width.
            for (int i = 0; i < 3; i++)
                for (int k = 0; k < Foods(i); k++)
                {
                    var food = Set(i).GetChild(1).GetChild(k).Position;
                    Assert.InRange(food.X - Set(i).Position.X, -300f, 300f);
                    Assert.InRange(food.Y - Set(i).Position.Y, 0f, 140f);
                }

            if (round == 0)
            {
                int wrong = (right + 1) % 3;
                TapPlate(wrong);
                Assert.True(world.Until(() => Game.ActiveStateName == "Missed" || Game.ActiveStateName == "Unshake", 10), "a wrong plate answers");
                world.Host.Step(2);
                Assert.True(GameSceneWorld.Playing("bad"), "a wrong plate is heard");
                Assert.NotEqual(0f, Set(wrong).LocalEulerAngles.Z);
                WaitForTurn();
                Assert.Equal(0, Game.Fsm!.Variables.GetFsmInt("round").Value);
            }

            TapPlate(right);
            Assert.True(world.Until(() => Game.ActiveStateName == "Shown", 60), $"the right plate answers (now {Game.ActiveStateName})");
            Assert.True(GameSceneWorld.Playing("good"), "the right plate is heard");
            Assert.True(Set(right).LocalScale.X >= 1.2f, "the right plate grew");
            Assert.True(world.Until(() => Game.ActiveStateName is "Next" or "Ask" or "Won" or "Cheer" or "Play" || Enumerable.Range(0, 3).All(i => Foods(i) == 0), 200), "the plates are cleared");
        }

        Assert.Equal(4, asked.Distinct().Count());
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        Assert.Equal(12, SceneObject.Find("Pool")!.Transform.ChildCount);
        world.FanfaresEndTheGame(() => ended);
    }

    private static string Said(string lang, int n) => $"Sounds/{lang.ToUpperInvariant()}/{n}";

    /// <summary>Taps the food where the child sees it, once it has landed from a hop of an earlier tap, and waits until a
    /// number more has been said.</summary>
    private void TapFood(int set, int k)
    {
        var food = Set(set).GetChild(1).GetChild(k);
        Assert.True(world.Until(() => food.SceneObject.GetComponent<FsmComponent>()!.ActiveStateName == "Idle", 120), "the food has landed");
        int before = GameSceneWorld.NumbersSaid().Count;
        world.TapAt(food.Position);
        Assert.True(world.Until(() => GameSceneWorld.NumbersSaid().Count > before, 120), $"a number is said for food {k} of plate {set}");
    }

    [Theory]
    [InlineData(Tiko.ToolKit.VorlinAppUILang.en)]
    [InlineData(Tiko.ToolKit.VorlinAppUILang.ru)]
    public void TheCardsNumberIsSaidAndEachFoodTappedSaysTheNextNumberTillTheLastAnswersForItsPlate(Tiko.ToolKit.VorlinAppUILang language)
    {
        world.Language = language;
        string lang = language.ToString();
        Engine.Random.InitState(3);
        world.Load();
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"the child's turn comes (now {Game.ActiveStateName})");
        int number = Game.Fsm!.Variables.GetFsmInt("number").Value;
        Assert.Equal(new[] { Said(lang, number) }, GameSceneWorld.NumbersSaid());
        int right = int.Parse(RightSet[^1..]);
        // A wrong plate with more than one food, counted: its first food tapped twice says "one" twice.
        int wrong = Enumerable.Range(0, 3).Where(i => i != right).OrderByDescending(Foods).First();
        int many = Foods(wrong);
        Assert.True(many >= 2, $"the wrong plates hold {string.Join(",", Enumerable.Range(0, 3).Select(Foods))}");

        TapFood(wrong, 0);
        Assert.Equal("Play", Game.ActiveStateName);
        TapFood(wrong, 0);
        for (int k = 1; k < many; k++)
        {
            Assert.Equal("Play", Game.ActiveStateName);
            TapFood(wrong, k);
        }
        var expected = new[] { number, 1, 1 }.Concat(Enumerable.Range(2, many - 1)).Select(n => Said(lang, n)).ToArray();
        Assert.Equal(expected, GameSceneWorld.NumbersSaid());
        // The last number is heard out before the plate answers: it shakes, and the child counts anew.
        Assert.True(world.Until(() => Game.ActiveStateName == "Missed", 300), $"the counted plate answers (now {Game.ActiveStateName})");
        Assert.False(GameSceneWorld.Playing(many.ToString(System.Globalization.CultureInfo.InvariantCulture)), "the last number was heard out");
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 300));

        for (int k = 0; k < number; k++) TapFood(right, k);
        expected = expected.Concat(Enumerable.Range(1, number).Select(n => Said(lang, n))).ToArray();
        Assert.Equal(expected, GameSceneWorld.NumbersSaid());
        Assert.True(world.Until(() => Game.ActiveStateName == "Shown", 300), $"the right plate answers (now {Game.ActiveStateName})");
        // The next card's number is said.
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"the next turn comes (now {Game.ActiveStateName})");
        Assert.Equal(Said(lang, Game.Fsm!.Variables.GetFsmInt("number").Value), GameSceneWorld.NumbersSaid().LastOrDefault());
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTapTheRightPlatesRimBelowItsFoodsAndATapThereAnswersAndTakesItAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(5);
        world.Load();
        WaitForTurn();
        var readyAt = DesktopClock.Now;
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 600), "the hint hand shows itself");
        Assert.InRange((DesktopClock.Now - readyAt).TotalSeconds, 3.9, 4.2);
        int right = int.Parse(RightSet[^1..]);
        // The hand taps the right plate's rim below its foods (a food tapped is counted, not an answer).
        var plate = Set(right).GetChild(0).Position;
        var hand = GameSceneWorld.HandObject.Transform.Position;
        Assert.True(MathF.Abs(hand.X - plate.X) < 1f && hand.Y < plate.Y - 40f && hand.Y > plate.Y - 100f,
            $"the hand shows the right plate's rim below {plate}, it is at {hand}");
        Assert.True(Enumerable.Range(0, Foods(right)).All(k => Set(right).GetChild(1).GetChild(k).Position.Y - 77f > hand.Y), "no food lies under the hand");

        // A tap where the hand taps answers for the plate; the hand goes.
        world.TapAt(hand);
        Assert.True(world.Until(() => Game.ActiveStateName == "Shown", 60), $"the plate answers (now {Game.ActiveStateName})");
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
    }
}
