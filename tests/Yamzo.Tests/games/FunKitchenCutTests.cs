using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Behaviours;
using Zoriri.Cutting;

namespace Yamzo.Games.Tests;

/// <summary>The cooking scene's knife, headless: once the child has picked the recipe's food, the food shows one dotted
/// line (two pieces), a cross (four) or a V (three); a swipe along a line, either way, cuts it, and a tap on the food cuts
/// the next one; a swipe along no line left is a miss and one beside the food is let be. With every line cut the food
/// falls into its pieces where it stood, which say when they have come apart and then drop into the pan.</summary>
public sealed class FunKitchenCutTests : IDisposable
{
    private readonly GameSceneWorld world = new("FUN_KITCHEN");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static FsmVariables Vars => Game.Fsm!.Variables;

    private static string Want => FsmVariables.Global.GetFsmString("QF/COO/Want").Value;

    private static SceneObject Head => SceneObject.Find("Foods/" + Want + "/PERS/GOLOVA")!;

    private void Until(string state, int frames = 600) =>
        Assert.True(world.Until(() => Game.ActiveStateName == state, frames), $"the game reaches {state} (now {Game.ActiveStateName})");

    /// <summary>Picks the recipe's food with a tap; the game then waits for the first swipe.</summary>
    private int Pick()
    {
        Until("Play");
        world.TapAt(SceneObject.Find("Foods/" + Want)!.Transform.Position);
        Until("Swipe");
        return Vars.GetFsmInt("count").Value;
    }

    /// <summary>Line j's ends in the scene, as the game read them back from the food.</summary>
    private static (Vector3 from, Vector3 to) Line(int j) =>
        (Vars.GetFsmVector3(j == 0 ? "g1" : "g3").Value, Vars.GetFsmVector3(j == 0 ? "g2" : "g4").Value);

    /// <summary>A finger along line j from a tenth of the way in to nine tenths, either way, at the given pace.</summary>
    private void SwipeAlong(int j, bool backwards = false, float step = 14f)
    {
        var (a, b) = Line(j);
        if (backwards) (a, b) = (b, a);
        world.Finger(new List<Vector3> { Vector3.Lerp(a, b, 0.1f), Vector3.Lerp(a, b, 0.5f), Vector3.Lerp(a, b, 0.9f) }, step);
    }

    /// <summary>The seeds whose first food has two, three and four pieces.</summary>
    public static TheoryData<int, int> FirstCounts() => new() { { 2, 1 }, { 3, 5 }, { 4, 2 } };

    [Theory]
    [MemberData(nameof(FirstCounts))]
    public void ASwipeAlongEachLineCutsTheFoodWhereItStandsIntoItsPiecesWhichThenDropIntoThePan(int pieces, int seed)
    {
        Engine.Random.InitState(seed);
        world.Load();
        Assert.Equal(pieces, Pick());
        var head = Head;
        var whole = head.GetComponent<MeshRenderer>()!.Bounds;
        Assert.StartsWith(YZ3_QB_Sevik_CutAlpha.ShaderFamily, head.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
        int lines = Vars.GetFsmInt("lines").Value;
        Assert.Equal(pieces == 2 ? 1 : 2, lines);

        for (int j = 0; j < lines; j++)
        {
            if (j > 0) Until("Swipe");
            SwipeAlong(j, backwards: j == 1);
        }
        Assert.True(world.Until(() => head.Transform.ChildCount > 0, 60), $"the food is cut (now {Game.ActiveStateName})");
        // The pieces lie where the food was drawn, each its own part of the picture: together they cover the picture
        // once and stay inside where it was.
        var container = head.Transform.GetChild(0);
        Assert.Equal("PieceParent", container.SceneObject.Name);
        var wedges = Enumerable.Range(0, container.ChildCount).Select(i => container.GetChild(i).SceneObject).ToList();
        Assert.Equal(pieces, wedges.Count);
        Assert.False(head.GetComponent<MeshRenderer>()!.Enabled);
        float uv = 0f;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var w in wedges)
        {
            Assert.Equal(3, w.GetComponents<FsmComponent>().Count);
            Assert.NotNull(w.GetComponent<YZ3_QL_MoveToBySpeed>());
            var b = w.GetComponent<MeshRenderer>()!.Bounds;
            (min, max) = (Vector3.Min(min, b.Min), Vector3.Max(max, b.Max));
            uv += Area(w.GetComponent<MeshFilter>()!.SharedMesh!);
        }
        Assert.Equal(1f, uv, 3);
        // Give or take their first steps apart.
        Assert.True(Vector2.Distance(new Vector2(min.X, min.Y), new Vector2(whole.Min.X, whole.Min.Y)) < 12f
            && Vector2.Distance(new Vector2(max.X, max.Y), new Vector2(whole.Max.X, whole.Max.Y)) < 12f,
            $"the pieces {min}-{max} lie where the food {whole.Min}-{whole.Max} was");

        // Every piece says it has come apart (the game counts them), then they go into the pan one by one.
        Assert.True(world.Until(() => Game.ActiveStateName == "Drop", 300), $"the first piece drops (now {Game.ActiveStateName})");
        Assert.Equal(pieces, Vars.GetFsmInt("arrived").Value);
        Assert.All(wedges, w => Assert.Null(w.GetComponent<YZ3_QL_MoveToBySpeed>()));
        Assert.True(world.Until(() => Game.ActiveStateName == "Cooked", 600), $"the food is cooked (now {Game.ActiveStateName})");
        Assert.Equal(pieces, SceneObject.Find("Stove/KASTR")!.Transform.ChildCount);
        Assert.Equal(0, container.ChildCount);
        // The food comes back whole onto the shelf.
        Assert.True(world.Until(() => Game.ActiveStateName is "Which" or "Play", 600));
        Assert.True(head.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(SceneObject.Find("Foods/" + head.Transform.Parent!.Parent!.SceneObject.Name + "/PERS/FACE")!.ActiveSelf);
    }

    [Fact]
    public void ASwipeAlongNoLineIsAMissOneBesideTheFoodIsLetBeAndTheLinesAreCutInAnyOrder()
    {
        Engine.Random.InitState(2);
        world.Load();
        Assert.Equal(4, Pick());
        var food = SceneObject.Find("Foods/" + Want)!.Transform;
        var middle = food.Position;
        // Halfway between the cross's two lines, across the whole food.
        float a = (Vars.GetFsmFloat("a0").Value + Vars.GetFsmFloat("a1").Value) / 2f * MathF.PI / 180f;
        var across = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 120f;
        world.Finger(new List<Vector3> { middle - across, middle + across }, 14f);
        Assert.True(world.Until(() => Game.ActiveStateName is "Miss" or "Steady", 30), $"a swipe along no line is a miss (now {Game.ActiveStateName})");
        world.Host.Step(2);
        Assert.True(GameSceneWorld.Playing("bad"), "a miss is heard");
        Assert.NotEqual(0f, food.LocalEulerAngles.Z);
        Until("Swipe");
        Assert.Equal(0f, food.LocalEulerAngles.Z, 1);

        // Below the shelf, away from every food: nothing happens.
        var beside = middle + new Vector3(0f, -400f, 0f);
        world.Finger(new List<Vector3> { beside - across, beside + across }, 14f);
        Assert.True(world.Until(() => Game.ActiveStateName == "Swipe", 30));
        world.Host.Step(2);
        Assert.False(GameSceneWorld.Playing("bad"), "a swipe beside the food is let be");
        Assert.False(Vars.GetFsmBool("cut0").Value || Vars.GetFsmBool("cut1").Value, "no line is cut by a miss");

        // The second line first, the other way round.
        SwipeAlong(1, backwards: true);
        Assert.True(world.Until(() => Vars.GetFsmBool("cut1").Value, 30), "the second line is cut first");
        Assert.False(Vars.GetFsmBool("cut0").Value);
        Assert.Equal(0, Head.Transform.ChildCount);
        Until("Swipe");
        SwipeAlong(0);
        Assert.True(world.Until(() => Head.Transform.ChildCount > 0, 60), $"with both lines cut the food is cut (now {Game.ActiveStateName})");
    }

    [Fact]
    public void AChildWhoWaitsAtTheKnifeSeesTheHandSwipeAlongTheLineAndATapOnTheFoodCutsIt()
    {
        Engine.Random.InitState(1);
        world.Load();
        Assert.Equal(2, Pick());
        var (from, to) = Line(0);
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 900), "the hint hand shows itself");
        var hand = GameSceneWorld.HandObject.Transform;
        static float Apart(Vector3 p, Vector3 q) => Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y));
        Assert.True(Apart(hand.Position, from) < 5f, $"the hand starts where the line enters the food {from}, it is at {hand.Position}");
        Assert.True(world.Until(() => Apart(hand.Position, to) < 5f, 600), $"the hand swipes to where the line leaves the food {to}, it is at {hand.Position}");

        world.TapAt(SceneObject.Find("Foods/" + Want)!.Transform.Position);
        Assert.True(world.Until(() => Vars.GetFsmBool("cut0").Value, 30), $"a tap on the food cuts its line (now {Game.ActiveStateName})");
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha == 0f, 60), "the hand goes");
        Assert.True(world.Until(() => Head.Transform.ChildCount > 0, 60), "its only line cut, the food is cut");
    }

    private static float Area(Mesh m)
    {
        var t = m.Triangles;
        var uv = m.UV;
        float a = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector2 p = uv[t[i]], q = uv[t[i + 1]], r = uv[t[i + 2]];
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) / 2f;
        }
        return a;
    }
}
