using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Cutting.Layouts;

namespace Yamzo.Games.Tests;

/// <summary>The games whose foods are laid out on a composition mask, played headless with the shipped content up to
/// the moment the child sees the foods: the scene's machines hold the game's composition action for that food group,
/// and every food stands where the mask puts it (each row on its anchors' heights, centred on the row's middle anchor,
/// all foods at one step), shown, and clear of its neighbours.</summary>
public sealed class ShippedCompositionTests : IDisposable
{
    private GameSceneWorld? world;

    public void Dispose() => world?.Dispose();

    /// <summary>The game's machine: the one of the "Game" object, or in the helicopter game the helicopter's "Game".</summary>
    private static FsmComponent Game => SceneObject.Find("Game")?.GetComponent<FsmComponent>()
        ?? SceneObject.Find("Helicopter")!.GetComponents<FsmComponent>().Single(c => c.FsmName == "Game");

    private static int Var(string name) => Game.Fsm!.Variables.GetFsmInt(name).Value;

    private static SceneObject Find(string path) => SceneObject.Find(path)!;

    private GameSceneWorld Open(string scene, string state)
    {
        world = new GameSceneWorld(scene);
        world.Load();
        Assert.True(world.Until(() => Game.ActiveStateName == state, 1500), $"{scene} reaches {state}, not {Game.ActiveStateName}");
        return world;
    }

    [Fact]
    public void TheConveyorsCrateLaysItsApplesOutOnItsMask()
    {
        Open("FACTORY", "Play");
        var pile = Find("Crate/Body/Pile");
        AssertShipped<QC_CON_FoodCompose>(pile);
        AssertComposed(pile, Find("Crate/Body/Mask"), Var("convN"));
    }

    [Fact]
    public void TheLiftsPanShowsTheTasksNumberOfItsFoodOnItsMask()
    {
        Open("FUNNY_ELEVATOR", "Play");
        var group = Game.Fsm!.Variables.GetFsmSceneObject("foodObject").Value!;
        AssertShipped<QC_LIFT_COMPOSE_MASK>(group);
        AssertComposed(group, Find("Root/Scale/LeftPan/Food/Mask"), Var("food"));
    }

    [Fact]
    public void EverySpaceportBubbleHoldsItsNumberOfApplesOnItsMask()
    {
        Open("SPACEPORT", "Play");
        var bubbles = Find("Bubbles").Transform;
        AssertShipped<QC_COSMO_FoodMaskCompose>(Enumerable.Range(0, 3).Select(b => bubbles.GetChild(b).Find("Foods")!.SceneObject).ToArray());
        for (int b = 0; b < 3; b++)
        {
            var bubble = bubbles.GetChild(b);
            AssertComposed(bubble.Find("Foods")!.SceneObject, bubble.Find("Mask")!.SceneObject, Var("c" + b));
        }
    }

    /// <summary>The right bubble of the first order is found (the play test taps it; here the game goes straight on):
    /// the rocket's hold then shows that many apples in a centred row, a quarter of the hold's width apart.</summary>
    [Fact]
    public void TheRocketsHoldShowsTheLoadedOrdersApplesInARow()
    {
        var w = Open("SPACEPORT", "Play");
        int number = Var("number");
        Game.Fsm!.SetState("Found");
        Assert.True(w.Until(() => Game.ActiveStateName == "Play", 1500), $"the next order comes, not {Game.ActiveStateName}");
        var cargo = Find("Rocket/Hold/Cargo");
        AssertShipped<QC_Cosmoport_Food_Compose>(cargo);
        float step = Find("Rocket/Hold").GetComponent<BoxCollider>()!.Size.X / 4f;
        var apples = Enumerable.Range(0, cargo.Transform.ChildCount).Select(i => cargo.Transform.GetChild(i)).ToArray();
        Assert.Equal(number, apples.Length);
        for (int i = 0; i < number; i++)
        {
            Assert.True(apples[i].SceneObject.ActiveInHierarchy, $"apple {i} of the hold is shown");
            var wanted = new Vector3((i - (number - 1) / 2f) * step, 0f, 0f);
            Assert.True(Vector3.Distance(wanted, apples[i].LocalPosition) < 0.01f, $"apple {i} of {number} at {apples[i].LocalPosition}, not {wanted}");
        }
        AssertClear(cargo, apples);
    }

    /// <summary>The counting clouds come once the four foods are delivered; the colour rounds are skipped here (the play
    /// test flies them), the game goes straight to the clouds.</summary>
    [Fact]
    public void TheHelicopterGamesCountingCloudsStandTheirCherriesOnTheirMask()
    {
        var w = Open("HELICOPTERS", "Ready");
        Game.Fsm!.SetState("Numbers");
        Assert.True(w.Until(() => Find("Counts").ActiveInHierarchy, 60), "the counting clouds come");
        var clouds = new[] { ("C1", 1), ("C2", 2), ("C3", 3) };
        AssertShipped<QC_HELI_MakeFoodGroups>(clouds.Select(c => Find("Counts/" + c.Item1)).ToArray());
        foreach (var (name, count) in clouds)
            AssertComposed(Find("Counts/" + name), Find("Counts/Mask"), count, standsOnAnchors: true);
    }

    /// <summary>The twins kept for trying layouts out are no game's: no scene, template or machine of the content names them.</summary>
    [Fact]
    public void TheLayoutsTestTwinsAreInNoShippedContent()
    {
        var root = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        var naming = System.IO.Directory.EnumerateFiles(root, "*.yaml", System.IO.SearchOption.AllDirectories)
            .Where(f => System.IO.File.ReadAllText(f) is var text && (text.Contains(nameof(QC_Composition_TESTSCENE)) || text.Contains(nameof(testFoodMaskComposeV3))))
            .Select(f => System.IO.Path.GetRelativePath(root, f)).ToList();
        Assert.True(naming.Count == 0, "named in: " + string.Join(", ", naming));
    }

    /// <summary>A machine of the scene runs the action on one of these groups.</summary>
    private static void AssertShipped<T>(params SceneObject[] groups) where T : FsmStateAction
    {
        var used = EngineObject.FindObjectsOfType<FsmComponent>().Where(c => c.Fsm is not null)
            .SelectMany(c => c.Fsm!.States.SelectMany(s => s.Actions).OfType<T>().Select(a => GroupOf(c.Fsm!, a))).ToList();
        Assert.True(used.Any(g => g is not null && groups.Contains(g)),
            $"no {typeof(T).Name} lays out {string.Join(", ", groups.Select(g => g.Name))}; it lays out: {string.Join(", ", used.Select(g => g?.Name ?? "nothing"))}");
    }

    private static SceneObject? GroupOf(Fsm fsm, FsmStateAction action) => action.GetType().GetField("FoodGroup")?.GetValue(action) switch
    {
        FsmOwnerDefault owner => fsm.GetOwnerDefaultTarget(owner),
        FsmSceneObject so => so.Value,
        _ => null,
    };

    /// <summary>The group holds its n foods, all shown; up to five stand in one row on anchors 0-4, more in a first
    /// row of the larger half on anchors 0-4 and a second on anchors 5-9; each row on its anchors' heights (its
    /// pictures' bottoms on them where the foods stand on the anchors), one step apart, centred on the row's middle
    /// anchor; no two foods cover each other.</summary>
    private static void AssertComposed(SceneObject group, SceneObject mask, int n, bool standsOnAnchors = false)
    {
        var foods = Enumerable.Range(0, group.Transform.ChildCount).Select(i => group.Transform.GetChild(i)).ToArray();
        Assert.Equal(n, foods.Length);
        Assert.All(foods, f => Assert.True(f.SceneObject.ActiveInHierarchy, $"{f.SceneObject.Name} of {group.Name} is shown"));
        var anchors = Enumerable.Range(0, 10).Select(k => mask.Transform.GetChild(k).LocalPosition).ToArray();
        int first = n <= 5 ? n : n - n / 2;
        foreach (var (start, count, middle) in new[] { (0, first, 2), (first, n - first, 7) })
        {
            if (count == 0) continue;
            var row = foods.Skip(start).Take(count).ToArray();
            int anchor0 = start == 0 ? 0 : 5;
            for (int k = 0; k < count; k++)
            {
                float y = standsOnAnchors ? PictureBottom(group, row[k]) : row[k].LocalPosition.Y;
                Assert.True(MathF.Abs(y - anchors[anchor0 + k].Y) < 0.5f, $"{group.Name}'s food {start + k} of {n} at {y}, its anchor at {anchors[anchor0 + k].Y}");
                float shift = row[k].LocalPosition.X - anchors[anchor0 + k].X, firstShift = row[0].LocalPosition.X - anchors[anchor0].X;
                Assert.True(MathF.Abs(shift - firstShift) < 0.01f, $"{group.Name}'s food {start + k} of {n} is off its row's step");
            }
            float centre = (row[0].LocalPosition.X + row[^1].LocalPosition.X) / 2f;
            Assert.True(MathF.Abs(centre - anchors[middle].X) < 0.01f, $"{group.Name}'s row of {count} centred at {centre}, its middle anchor at {anchors[middle].X}");
        }
        AssertClear(group, foods);
    }

    private static void AssertClear(SceneObject group, Transform[] foods)
    {
        int n = foods.Length;
        var boxes = foods.Select(f => AnchorGrid.CombinedBounds(f.SceneObject)).ToArray();
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++)
            {
                // A picture's box holds a margin round what it draws: a sliver of two boxes in common is no overlap.
                float overlap = Overlap(boxes[a], boxes[b]), area = MathF.Min(Area(boxes[a]), Area(boxes[b]));
                Assert.True(area > 0f, $"{group.Name}'s food {a} is drawn");
                Assert.True(overlap < 0.1f * area, $"{group.Name}'s foods {a} and {b} of {n} cover each other: {boxes[a]} and {boxes[b]}");
            }
    }

    /// <summary>The bottom of the food's picture (its first child's first child), in the group's units.</summary>
    private static float PictureBottom(SceneObject group, Transform food)
    {
        var picture = food.GetChild(0).GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Bounds;
        return (picture.Min.Y - group.Transform.Position.Y) / group.Transform.LossyScale.Y;
    }

    private static float Area(Bounds b) => b.Size.X * b.Size.Y;

    private static float Overlap(Bounds a, Bounds b) =>
        MathF.Max(0f, MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X)) * MathF.Max(0f, MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y));
}
