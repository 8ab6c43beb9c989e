using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.Tractor;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The tractor game played headless with the shipped content: in each of its three rounds a tractor drives in
/// with its trailers loaded in a pattern and a question mark at one place; the row below shows three foods, one of them
/// the food that belongs there. A child who waits sees the hint hand carry that food to the question mark. In every
/// round a food that does not belong is tapped first: it boings and shakes its head, and the round goes on; then the
/// right food flies into its place and the tractor drives away. After the third round the fanfares end the game. A food
/// carried to the question mark, as the hint hand shows, is chosen as its tap is; let go elsewhere it goes back.</summary>
public sealed class TraktorScPlayTests : IDisposable
{
    private static readonly (string Code, string[] Foods)[] Rounds =
    {
        ("1212", new[] { "APPLE", "BANANA", "PEAR" }),
        ("112112", new[] { "STRAWBERRY", "CARROT", "GRAPES" }),
        ("123123", new[] { "ORANGE", "CUCUMBER", "COOKIE" }),
    };

    private readonly GameSceneWorld world = new("TRAKTOR_SC");
    private int fanfaresDone;

    public TraktorScPlayTests() => FanfaresDoneListener.OnFanfaresDone += CountFanfaresDone;

    public void Dispose()
    {
        FanfaresDoneListener.OnFanfaresDone -= CountFanfaresDone;
        world.Dispose();
    }

    private void CountFanfaresDone() => fanfaresDone++;

    private static FsmComponent Game => GameSceneWorld.Game;

    private static List<Transform> Kids(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild).ToList();

    /// <summary>The places of both trailers of the round for its pattern, in order.</summary>
    private static List<Transform> Places(int round, int length) => Enumerable.Range(1, 2)
        .SelectMany(t => Kids(SceneObject.Find($"Round{round}/Train/PRICEP_{t}_CONTROL/EDA/{length}")!.Transform)).ToList();

    private static List<SceneObject> Choices(int round) =>
        Kids(SceneObject.Find($"Round{round}/Choices/Used")!.Transform).Select(s => s.GetChild(0).SceneObject).ToList();

    private static string PickState(SceneObject food) => food.GetComponent<FsmComponent>()!.ActiveStateName;

    /// <summary>Taps the food, again if the press fell between frames, until its machine heard it.</summary>
    private void Tap(SceneObject food, Func<bool> heard)
    {
        for (int attempt = 0; attempt < 3 && !heard(); attempt++) world.TapAt(food.Transform.Position);
        Assert.True(heard(), $"the tap on {food.Name} was heard, in {PickState(food)}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(31)]
    public void EveryTractorIsCompletedAfterAWrongFoodIsHeardAndSeenAndTheFanfaresEndTheGame(int seed)
    {
        Engine.Random.InitState(seed);
        world.Load();
        for (int round = 1; round <= 3; round++)
        {
            var (code, foods) = Rounds[round - 1];
            Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"round {round} in {Game.ActiveStateName}");

            // The trailers show the pattern; one place hides its food under the question mark.
            var places = Places(round, code.Length);
            Assert.Equal(code.Length, places.Count);
            var mystery = places.Single(p => p.SceneObject.Tag == QB_Traktor_FoodFeeler.MysteryTag);
            int m = places.IndexOf(mystery);
            if (round == 1) Assert.InRange(m, 2, 3);
            for (int i = 0; i < places.Count; i++)
            {
                var food = places[i].GetChild(0).SceneObject;
                Assert.Equal(foods[code[i] - '1'], food.Name);
                Assert.Equal(i != m, food.ActiveInHierarchy);
            }
            var question = mystery.GetChild(1).SceneObject;
            Assert.True(question.ActiveInHierarchy, "the question mark is shown");
            string answer = foods[code[m] - '1'];

            // Three foods to choose from, each once, the one that belongs among them.
            var choices = Choices(round);
            Assert.Equal(foods.OrderBy(f => f), choices.Select(c => c.Name).OrderBy(f => f));
            Assert.All(choices, c => Assert.True(c.ActiveInHierarchy));
            var right = choices.Single(c => c.Name == answer);

            if (round == 1)
            {
                Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 1200), "the hint hand shows a waiting child the way");
                Assert.Same(right, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value);
                Assert.Same(question, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value);
            }

            // Not this one: a boing and a shake; it stays in the row and the round goes on.
            var wrong = choices.First(c => c != right);
            Tap(wrong, () => PickState(wrong) is "Wrong" or "Shake" or "Calm");
            Assert.True(GameSceneWorld.Playing("bad"), "the boing is heard");
            // The food hears its release in its own update, so the hand may see the switch go off a frame later.
            Assert.True(world.Until(() => !GameSceneWorld.Hand._moveInProcess, 2), "the hand went away when the child acted");
            world.Host.Step(8);
            float tilt = wrong.Transform.LocalEulerAngles.Z;
            Assert.True(tilt is > 3f and < 357f, $"the food shakes its head: {tilt}");
            Assert.True(world.Until(() => PickState(wrong) == "Wait", 120), $"back in the row, in {PickState(wrong)}");
            Assert.True(question.ActiveInHierarchy);
            Assert.True(world.Until(() => Game.ActiveStateName == "Play", 120), $"the round goes on, in {Game.ActiveStateName}");

            // The food that belongs flies into its place and the tractor drives away.
            Tap(right, () => PickState(right) is "Right" or "Home");
            Assert.True(GameSceneWorld.Playing("good"), "the chime is heard");
            Assert.Same(mystery, right.Transform.Parent);
            Assert.False(question.ActiveInHierarchy, "the question mark went");
            Assert.True(world.Until(() => Game.ActiveStateName == "DriveAway", 300), $"round {round} ends, in {Game.ActiveStateName}");
            Assert.True(right.ActiveInHierarchy, "the food rides in its place");
            Assert.True(world.Until(() => Game.ActiveStateName is "NextRound" or "Won" or "Fanfares" || Game.Fsm!.Variables.GetFsmInt("round").Value > round, 300),
                $"round {round} ends, in {Game.ActiveStateName}");
        }

        Assert.True(world.Until(() => Game.ActiveStateName == "Fanfares", 600), $"fanfares, in {Game.ActiveStateName}");
        world.Until(() => fanfaresDone == 1, 3000);
        Assert.Equal(1, fanfaresDone);
        Assert.Equal("Done", Game.ActiveStateName);
    }

    [Fact]
    public void TheFoodTheHintCarriesIsChosenWhenCarriedToTheQuestionMarkAndAWrongFoodOrOneLetGoElsewhereGoesBack()
    {
        Engine.Random.InitState(8);
        world.Load();
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"the child's turn, in {Game.ActiveStateName}");
        var right = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value!;
        var question = FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value!;
        var wrong = Choices(1).First(c => c != right);
        var wrongHome = wrong.Transform.Position;

        // Another food carried to the question mark is answered as its tap is: it goes back to its place and boings.
        world.Finger(new[] { wrongHome, question.Transform.Position }, 30f);
        Assert.Contains(PickState(wrong), new[] { "Wrong", "Shake", "Calm" });
        Assert.True(GameSceneWorld.Playing("bad"), "the boing is heard");
        Assert.True(world.Until(() => PickState(wrong) == "Wait", 120), $"back in the row, in {PickState(wrong)}");
        Assert.True(Vector3.Distance(wrongHome, wrong.Transform.Position) < 1f, $"the wrong food is in its place: {wrong.Transform.Position}");
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 120), $"the round goes on, in {Game.ActiveStateName}");

        // The food that belongs, let go in the middle of the road, goes back to its place and is not chosen.
        var home = right.Transform.Position;
        world.Finger(new[] { home, new Vector3(-800f, 500f, 0f) }, 30f);
        Assert.True(world.Until(() => PickState(right) == "Wait" && Vector3.Distance(home, right.Transform.Position) < 1f, 120),
            $"the food goes back to its place, it is at {right.Transform.Position}");
        Assert.True(question.ActiveInHierarchy);

        // Carried as the hint hand shows it, from its place to the question mark: it flies into the trailer.
        world.Finger(new[] { home, question.Transform.Position }, 30f);
        Assert.Contains(PickState(right), new[] { "Right", "Home" });
        Assert.False(question.ActiveInHierarchy, "the question mark went");
        Assert.True(world.Until(() => Game.ActiveStateName == "DriveAway", 300), $"the round ends, in {Game.ActiveStateName}");
    }
}
