using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>The pizza's cut guides are dotted lines drawn from the pizza's middle out to the rim of its crust, both
/// ways along the cut to make: a strip of repeated dashes, one dash a tile, that reaches the crust's edge whatever the
/// cut's angle. A cut made puts its guide away, and the next cut has its own.</summary>
public sealed class PizzaDottedGuideTests : IDisposable
{
    // The crust's rim, 240 units from the middle; the dash tile is 42 wide.
    private const float Rim = 240f, Dash = 42f;

    private readonly GameSceneWorld world = new("PIZZA");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static bool CutterWaits() =>
        SceneObject.Find("Pizza")!.GetComponents<FsmComponent>().Any(m => m.Fsm?.Name == "Cut" && m.ActiveStateName == "Wait");

    private static Transform Guide(int cut) => SceneObject.Find("Guides/Guide" + cut)!.Transform;

    /// <summary>Where a guide line ends: its start turned along its own x by its strip's length.</summary>
    private static Vector2 FarEnd(Transform line)
    {
        var v = line.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        var end = line.TransformPoint(new Vector3(v[2].X, 0f, 0f));
        return new Vector2(end.X, end.Y);
    }

    [Fact]
    public void EachCutsGuideRunsFromTheMiddleToTheRimBothWaysAlongTheCutAndGoesOnceItIsMade()
    {
        Engine.Random.InitState(5);
        // Four pieces: two cuts, the second across the first.
        FsmVariables.Global.GetOrAdd<FsmInt>("PIZZA/Level").Value = 2;
        world.Load();
        for (int cut = 0; cut < 2; cut++)
        {
            Assert.True(world.Until(() => Game.ActiveStateName == "Aim" && CutterWaits(), 600), $"cut {cut + 1} waits (now {Game.ActiveStateName})");
            var guide = Guide(cut);
            Assert.True(guide.SceneObject.ActiveInHierarchy, $"the guide of cut {cut + 1} shows");
            Assert.Equal(2, guide.ChildCount);
            var cutIn = FsmVariables.Global.GetFsmVector3("PIZZA/CutIn").Value;
            var cutOut = FsmVariables.Global.GetFsmVector3("PIZZA/CutOut").Value;
            var along = Vector2.Normalize(new Vector2(cutIn.X - cutOut.X, cutIn.Y - cutOut.Y));
            var ends = Enumerable.Range(0, 2).Select(i => FarEnd(guide.GetChild(i))).ToArray();
            foreach (var (line, end) in Enumerable.Range(0, 2).Select(i => (guide.GetChild(i), ends[i])))
            {
                var mesh = line.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
                // It starts at the middle and stops at the crust's edge, within the edge search's step.
                Assert.Equal(0f, new Vector2(line.Position.X, line.Position.Y).Length(), 1);
                Assert.Equal(Rim, end.Length(), 0);
                // It lies along the cut, and its dashes repeat along its length, one a tile.
                Assert.Equal(1f, MathF.Abs(Vector2.Dot(Vector2.Normalize(end), along)), 3);
                float length = mesh.Vertices[2].X - mesh.Vertices[0].X;
                Assert.Equal(MathF.Floor(length / Dash) + 1f, mesh.UV.Max(p => p.X), 3);
            }
            Assert.True(Vector2.Dot(ends[0], ends[1]) < 0f, "the two halves run out both ways from the middle");
            // The cutter goes along the cut, from one end to the other.
            world.Finger(new[] { cutOut, cutIn }, 12f);
            Assert.True(world.Until(() => Game.ActiveStateName != "Aim", 120), $"cut {cut + 1} made (the game is at {Game.ActiveStateName})");
            Assert.False(guide.SceneObject.ActiveInHierarchy, $"the guide of cut {cut + 1} goes once the cut is made");
        }
    }
}
