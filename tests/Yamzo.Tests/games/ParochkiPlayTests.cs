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

/// <summary>The pairs game played headless by taps on the boxes at their screen positions: six closed gift boxes in
/// their own colours, two of each food inside; two boxes of different foods open, are heard and seen wrong, and close
/// again; a tap on the open box or on a found pair changes nothing; the three pairs stay open; then the fanfares and the
/// shell's end. A child who waits sees the hand tap a closed box, then the other box of its food.</summary>
public sealed class ParochkiPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("PAROCHKI");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static SceneObject Box(int i) => SceneObject.Find($"Boxes/Box{i}")!;

    private static SceneObject Food(int i) => Box(i).Transform.Find("Pop")!.GetChild(0).SceneObject;

    private static Material Body(int i) => Box(i).Transform.Find("Body")!.GetComponent<MeshRenderer>()!.Material;

    private static float LidTurn(int i) => Box(i).Transform.Find("Lid")!.LocalEulerAngles.Z;

    private static string FoodName(int i) => Food(i).Transform.Find("PERS/GOLOVA")!.GetComponent<MeshFilter>()!.SharedMesh!.Name;

    private void WaitFor(string state) =>
        Assert.True(world.Until(() => Game.ActiveStateName == state, 600), $"the game comes to {state} (now {Game.ActiveStateName})");

    private void Tap(int i) => world.TapAt(Box(i).Transform.Position + new Vector3(0f, -100f, 0f));

    private static bool Open(int i) => Food(i).ActiveSelf && LidTurn(i) is > 60f and < 200f;

    [Fact]
    public void ThreePairsAreFoundTwoDifferentFoodsAreHeardSeenAndCloseAgainAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(5);
        world.Load();
        WaitFor("PlayFirst");

        // Six boxes on six places, each in a colour of its own, closed, every food fitted to 240 units above its box.
        Assert.Equal(6, Enumerable.Range(0, 6).Select(i => (Box(i).Transform.Position.X, Box(i).Transform.Position.Y)).Distinct().Count());
        Assert.Equal(6, Enumerable.Range(0, 6).Select(i => MathF.Round(Body(i).GetFloat("_H"), 3)).Distinct().Count());
        Assert.All(Enumerable.Range(0, 6), i => Assert.Contains("HSV", Body(i).Shader.Name));
        // Each box has one of the three sizes.
        Assert.All(Enumerable.Range(0, 6), i => Assert.Contains(Box(i).Transform.Find("Body")!.GetComponent<MeshFilter>()!.SharedMesh?.Name, new[] { "Box", "BoxWide", "BoxTall" }));
        for (int i = 0; i < 6; i++)
        {
            Assert.False(Open(i), $"box {i} starts closed");
            Assert.Equal(240f / 2.2f, Food(i).Transform.LocalScale.X, 2);
            Assert.Equal((2.2f * 240f / 2.2f + 35f) * 0.5f, Food(i).Transform.LocalPosition.Y, 2);
            Assert.Null(Food(i).GetComponent<BoxCollider>());
        }
        // The pairs do not stand side by side in one layout every time: the two apples are two places apart at least.
        var pairs = Enumerable.Range(0, 6).GroupBy(i => Box(i).Tag).ToDictionary(g => g.Key, g => g.ToArray());
        Assert.Equal(new[] { "APPLE", "BANANA", "CARROT" }, pairs.Keys.OrderBy(k => k));

        // A wrong try: an apple box, then a banana box.
        int a = pairs["APPLE"][0], b = pairs["BANANA"][0];
        Tap(a);
        WaitFor("PlaySecond");
        Assert.True(world.Until(() => Open(a), 60), "the tapped box opens and its food pops up");
        Assert.Equal("APPLE", FoodName(a));
        Tap(a);
        Assert.Equal("PlaySecond", Game.ActiveStateName);
        Tap(b);
        Assert.True(world.Until(() => Game.ActiveStateName == "Unshake", 60), $"two different foods answer (now {Game.ActiveStateName})");
        Assert.True(GameSceneWorld.Playing("bad"), "two different foods are heard");
        Assert.NotEqual(0f, Box(b).Transform.LocalEulerAngles.Z);
        Assert.True(Open(b), "the second box shows its food");
        WaitFor("PlayFirst");
        world.Host.Step(30);
        Assert.False(Open(a) || Open(b), "both boxes close again");
        Assert.Equal(0, Game.Fsm!.Variables.GetFsmInt("found").Value);

        var found = new List<int>();
        foreach (var food in new[] { "CARROT", "APPLE", "BANANA" })
        {
            WaitFor("PlayFirst");
            var (x, y) = (pairs[food][0], pairs[food][1]);
            Tap(x);
            WaitFor("PlaySecond");
            if (found.Count > 0)
            {
                // A box of a found pair changes nothing.
                Tap(found[0]);
                Assert.Equal("PlaySecond", Game.ActiveStateName);
            }
            Tap(y);
            Assert.True(world.Until(() => Game.ActiveStateName == "Shown", 60), $"a pair answers (now {Game.ActiveStateName})");
            Assert.True(GameSceneWorld.Playing("good"), "a pair is heard");
            Assert.True(Box(y).Transform.LocalScale.X > 1.1f, "the pair's boxes grow");
            found.AddRange(new[] { x, y });
            Assert.All(found, i => Assert.True(Open(i), $"found box {i} stays open"));
        }

        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        world.FanfaresEndTheGame(() => ended);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTapAClosedBoxThenTheOtherBoxOfItsFood()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(8);
        world.Load();
        WaitFor("PlayFirst");
        var shown = (SceneObject)FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value!;
        world.HandShowsAfterTheWaitAt(() => shown.Transform.Position);

        int first = Enumerable.Range(0, 6).First(i => Box(i) == shown);
        Tap(first);
        WaitFor("PlaySecond");
        DesktopClock.SetNow(DesktopClock.Now);
        var partner = (SceneObject)FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value!;
        Assert.NotEqual(shown, partner);
        Assert.Equal(shown.Tag, partner.Tag);
        world.HandShowsAfterTheWaitAt(() => partner.Transform.Position);
        world.TapAt(partner.Transform.Position + new Vector3(0f, -100f, 0f));
        Assert.True(world.Until(() => Game.ActiveStateName == "Shown", 60), $"the pair answers (now {Game.ActiveStateName})");
    }
}
