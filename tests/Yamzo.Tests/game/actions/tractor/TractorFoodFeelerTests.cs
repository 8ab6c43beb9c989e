using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.Tractor.Tests;

/// <summary>The tractor loader run by a small scene: two trailers with place groups for sequences of 4 and 6, a keeper of
/// foods (each with a machine and a box collider), a bucket and a question-mark template.</summary>
public sealed class TractorFoodFeelerTests : ActionRunnerTest
{
    private static string Places(int n) => string.Join(", ", Enumerable.Range(0, n).Select(i => $"{{ name: P{i} }}"));

    private static string Trailer(int t) =>
        $"  - {{ name: PRICEP_{t}_CONTROL, children: [{{ name: Body, children: [{{ name: EDA, children: [" +
        $"{{ name: \"4\", active: false, children: [{Places(2)}] }}, {{ name: \"6\", active: false, children: [{Places(3)}] }}] }}] }}] }}\n";

    private static string Food(string name) =>
        $"      - {{ name: {name}, active: false, components: [{{ type: BoxCollider2D }}, {{ type: FsmComponent, fsm: {{ start: A, states: [{{ name: A }}] }} }}], children: [{{ name: Pic }}] }}\n";

    private void LoadFeeler(string code, string[] keeper, bool random = true, int trailer = 0) => LoadRun(
        Trailer(1) + Trailer(2) + "  - name: Keeper\n    children:\n" + string.Concat(keeper.Select(Food))
        + "  - name: Bucket\n  - name: Q\n    active: false\n    components: [{ type: SpriteRenderer }]\n",
        $"                - {{ type: QB_Traktor_FoodFeeler, foodKeeper: {{ ref: Keeper }}, foodBucket: {{ ref: Bucket }}, question: {{ var: q }}, code: \"{code}\", " +
        $"mysteryVagonNumber: {trailer}, randomMysteryVagon: {(random ? "true" : "false")} }}",
        "{ q: { sceneObject: { ref: Q } } }");

    private static Transform T(string path) => SceneObject.Find(path)!.Transform;

    private static List<Transform> Kids(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild).ToList();

    /// <summary>The places of both trailers for a sequence length, in order.</summary>
    private static List<Transform> PlacesOf(int length) => Enumerable.Range(1, 2).SelectMany(t => Kids(Group(t, length))).ToList();

    private static Transform Group(int trailer, int length) => T($"PRICEP_{trailer}_CONTROL").Find($"Body/EDA/{length}")!;

    [Theory]
    [InlineData("1212", new[] { "A", "B" }, 1)]
    [InlineData("1212", new[] { "A", "B", "C" }, 4)]
    [InlineData("123123", new[] { "A", "B", "C" }, 7)]
    [InlineData("112112", new[] { "A", "B", "A" }, 11)]
    [InlineData("212212", new[] { "A", "B", "A" }, 12)]
    public void EveryPlaceGetsItsFoodAndTheMysteryPlaceHidesItsOneUnderTheQuestionMark(string code, string[] keeper, int seed)
    {
        Engine.Random.InitState(seed);
        LoadFeeler(code, keeper);
        var sources = Kids(T("Keeper")).Select(k => k.SceneObject).ToList();
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);

        var places = PlacesOf(code.Length);
        Assert.Equal(code.Length, places.Count);
        Assert.True(Group(1, code.Length).SceneObject.ActiveSelf && Group(2, code.Length).SceneObject.ActiveSelf);
        Assert.False(Group(2, code.Length == 4 ? 6 : 4).SceneObject.ActiveSelf);
        var mystery = places.Where(p => p.SceneObject.Tag == QB_Traktor_FoodFeeler.MysteryTag).ToList();
        Assert.Single(mystery);
        var question = Vars.GetFsmSceneObject("q").Value!;
        Assert.NotEqual("Q", question.Transform.Parent?.SceneObject.Name);
        Assert.Equal("Q", question.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        string hidden = "";
        for (int i = 0; i < places.Count; i++)
        {
            var food = places[i].GetChild(0);
            Assert.Equal(keeper[code[i] - '1'], food.SceneObject.Name);
            Assert.Equal(Vector3.Zero, food.LocalPosition);
            Assert.Equal(Vector3.One, food.LocalScale);
            // The copies are to be looked at, not played with.
            Assert.False(food.SceneObject.GetComponent<FsmComponent>()!.Enabled);
            Assert.False(food.SceneObject.GetComponent<BoxCollider2D>()!.Enabled);
            if (places[i] == mystery[0])
            {
                Assert.False(food.SceneObject.ActiveSelf);
                Assert.Same(question.Transform, places[i].GetChild(1));
                Assert.True(question.ActiveSelf);
                Assert.Equal(new Vector3(2, 2, 1), question.Transform.LocalScale);
                hidden = food.SceneObject.Name;
            }
            else
            {
                Assert.True(food.SceneObject.ActiveSelf);
                Assert.Equal(1, places[i].ChildCount);
            }
        }

        // The keeper is empty: the foods named like the mystery food are gone, the others wait in the bucket.
        Assert.Equal(0, T("Keeper").ChildCount);
        var bucket = Kids(T("Bucket"));
        Assert.Equal(keeper.Where(k => k != hidden).Reverse(), bucket.Select(b => b.SceneObject.Name));
        foreach (var source in bucket)
        {
            // A food that was copied keeps its machine on and its collider off; one the sequence does not use is untouched.
            bool copied = code.Contains((char)('1' + sources.IndexOf(source.SceneObject)), StringComparison.Ordinal);
            Assert.True(source.SceneObject.GetComponent<FsmComponent>()!.Enabled);
            Assert.Equal(!copied, source.SceneObject.GetComponent<BoxCollider2D>()!.Enabled);
        }
        host.Step();
        Assert.All(sources, s => Assert.Equal(s.Name != hidden, s.IsAlive()));
    }

    [Theory]
    [InlineData(false, 2, 3, 5)]
    [InlineData(false, 1, 0, 2)]
    [InlineData(false, 0, 0, 0)]
    [InlineData(false, 3, 0, 0)]
    [InlineData(true, 1, 0, 5)]
    public void TheMysteryPlaceIsDrawnOnItsTrailer(bool random, int trailer, int low, int high)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(QB_Traktor_FoodFeeler.MysteryPlace(6, random, trailer));
        Assert.Equal(Enumerable.Range(low, high - low + 1), seen.OrderBy(x => x));

        // And in a scene: the tagged place of the second trailer.
        Engine.Random.InitState(3);
        LoadFeeler("121212", new[] { "A", "B" }, random: false, trailer: 2);
        Go();
        int m = PlacesOf(6).FindIndex(p => p.SceneObject.Tag == QB_Traktor_FoodFeeler.MysteryTag);
        Assert.InRange(m, 3, 5);
    }

    [Theory]
    [InlineData("1242")]  // a digit past the keeper's foods
    [InlineData("1202")]  // no food is number 0
    [InlineData("12x2")]  // not a digit
    [InlineData("12")]    // no places for two
    public void ASequenceNamingAFoodTheKeeperHasNotLoadsNothingAndSaysWhy(string code)
    {
        using var log = new LogCapture();
        LoadFeeler(code, new[] { "A", "B", "C" });
        var template = Vars.GetFsmSceneObject("q").Value;
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.Equal(3, T("Keeper").ChildCount);
        Assert.Equal(0, T("Bucket").ChildCount);
        Assert.All(PlacesOf(4).Concat(PlacesOf(6)), p => Assert.Equal((0, "Untagged"), (p.ChildCount, p.SceneObject.Tag)));
        Assert.Same(template, Vars.GetFsmSceneObject("q").Value);
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text.Contains(code, StringComparison.Ordinal));
    }
}
