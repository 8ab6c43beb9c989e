using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Cutting.Layouts;

namespace Yamzo.Games.Tests;

/// <summary>The aquarium's plates, played headless with the shipped content through its three rounds: each round's
/// berries of every plate are laid out over the plate's dish by the plate layout the scene's machine runs for that
/// dish, and stand where that layout puts them: one berry a little low in the middle, two or three edge to edge in a
/// centred row with their bottoms on the dish's middle, four (too wide for the dish at 0.9 berry widths apart) shrunk
/// twice by 10 % and spread from 0.6 of a berry inside one rim to as far inside the other. On every plate the berries
/// are shown, clear of each other, within the dish's width and standing on it.</summary>
public sealed class ShippedPlateCompositionTests : IDisposable
{
    private readonly GameSceneWorld world = new("AKVARIUM_SC");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    /// <summary>Where the layout puts n berries of the aquarium (pictures 120 by 130 at scale 1, a dish 420 wide):
    /// their scale, their x in child order, their common y and their depths.</summary>
    private static readonly (int N, float Scale, float[] X, float Y, float[] Z)[] Rows =
    {
        (1, 1f, new[] { 0f }, 36f, new[] { -1f }),
        (2, 1f, new[] { -60f, 60f }, 65f, new[] { -1f, -3f }),
        (3, 1f, new[] { -120f, 0f, 120f }, 65f, new[] { -1f, -3f, -6f }),
        (4, 0.81f, new[] { -151.68f, -50.56f, 50.56f, 151.68f }, 52.65f, new[] { -1f, -5f, -12f, -22f }),
    };

    [Fact]
    public void EveryRoundsBerriesStandWhereThePlateLayoutPutsThemOverTheirDish()
    {
        world.Load();
        var seen = new System.Collections.Generic.HashSet<int>();
        for (int round = 0; round < 3; round++)
        {
            int r = round;
            Assert.True(world.Until(() => Game.ActiveStateName == "Play" && Game.Fsm!.Variables.GetFsmInt("round").Value == r, 900),
                $"round {r}'s turn comes (now {Game.ActiveStateName})");
            for (int p = 0; p < 3; p++)
            {
                var plate = SceneObject.Find($"Plates/Plate{p}")!.Transform;
                var dish = plate.Find("Dish")!.SceneObject;
                AssertShipped(dish);
                var berries = plate.Find("R" + round)!;
                seen.Add(berries.ChildCount);
                AssertLaidOut(berries, dish);
            }
            // The falls and the fish are the play test's; here the next round comes at once.
            Game.Fsm!.SetState("Happy");
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.OrderBy(n => n));
    }

    /// <summary>A machine of the scene runs the plate layout over this dish.</summary>
    private static void AssertShipped(SceneObject dish)
    {
        var dishes = EngineObject.FindObjectsOfType<FsmComponent>().Where(c => c.Fsm is not null)
            .SelectMany(c => c.Fsm!.States.SelectMany(s => s.Actions).OfType<QC_Composition>().Select(a => c.Fsm!.GetOwnerDefaultTarget(a.plate2)))
            .ToList();
        Assert.True(dishes.Contains(dish), $"no plate layout over {dish.Transform.Parent!.Name}'s dish; over: {string.Join(", ", dishes.Select(d => d?.Transform.Parent?.Name ?? "nothing"))}");
    }

    private static void AssertLaidOut(Transform group, SceneObject dish)
    {
        string where = $"{group.Parent!.Name}/{group.Name}";
        var foods = Enumerable.Range(0, group.ChildCount).Select(i => group.GetChild(i)).ToArray();
        var dishMesh = dish.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size;
        var berryMesh = Picture(foods[0]).GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size;
        Assert.True(MathF.Abs(dishMesh.X - 420f) < 0.5f && MathF.Abs(berryMesh.X - 120f) < 0.5f && MathF.Abs(berryMesh.Y - 130f) < 0.5f,
            $"the rows are worked out for a dish 420 wide and berries 120 by 130, not {dishMesh} and {berryMesh}");
        var row = Rows.Single(r => r.N == foods.Length);
        for (int k = 0; k < foods.Length; k++)
        {
            var f = foods[k];
            Assert.True(f.SceneObject.ActiveInHierarchy, $"{where}'s berry {k} is shown");
            var wanted = new Vector3(row.X[k], row.Y, row.Z[k]);
            Assert.True(Vector3.Distance(f.LocalPosition, wanted) < 0.05f, $"{where}'s berry {k} of {row.N} at {f.LocalPosition}, not {wanted}");
            Assert.True(MathF.Abs(f.LocalScale.X - row.Scale) < 0.001f && MathF.Abs(f.LocalScale.Y - row.Scale) < 0.001f,
                $"{where}'s berry {k} of {row.N} at scale {f.LocalScale}, not {row.Scale}");
        }

        var dishBox = dish.GetComponent<MeshRenderer>()!.Bounds;
        var boxes = foods.Select(f => Picture(f).GetComponent<MeshRenderer>()!.Bounds).ToArray();
        for (int a = 0; a < boxes.Length; a++)
        {
            Assert.True(boxes[a].Min.X >= dishBox.Min.X && boxes[a].Max.X <= dishBox.Max.X, $"{where}'s berry {a} ({boxes[a]}) reaches past its dish ({dishBox})");
            Assert.True(boxes[a].Min.Y >= dishBox.Min.Y && boxes[a].Min.Y <= dishBox.Max.Y, $"{where}'s berry {a} ({boxes[a]}) does not stand on its dish ({dishBox})");
            for (int b = a + 1; b < boxes.Length; b++)
                Assert.True(Overlap(boxes[a], boxes[b]) < 1f, $"{where}'s berries {a} and {b} cover each other: {boxes[a]} and {boxes[b]}");
        }

        // The group's box is fitted over the whole dish.
        var box = group.SceneObject.GetComponent<BoxCollider>()!;
        Assert.True(MathF.Abs(box.Size.X - dishMesh.X) < 0.5f && box.Size.Y >= dishMesh.Y, $"{where}'s box {box.Size} does not cover its dish {dishMesh}");
    }

    /// <summary>The berry's picture, two levels down.</summary>
    private static SceneObject Picture(Transform food) => food.GetChild(0).GetChild(0).SceneObject;

    private static float Overlap(Bounds a, Bounds b) =>
        MathF.Max(0f, MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X)) * MathF.Max(0f, MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y));
}
