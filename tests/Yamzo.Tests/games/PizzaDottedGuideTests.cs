using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>The pizza's dotted lines, one a cut, run from its middle out to the rim of its crust, a whole number of
/// degrees apart: a strip of repeated dashes, one dash a tile, that reaches the crust's edge whatever the cut's angle.
/// A finger that starts away from both ends of the armed line is a miss and leaves the pizza whole; one that follows
/// the line from one end to the other cuts the pizza there: the line goes, the pizza is marked along it, and the pieces
/// cut off lie between their two lines.</summary>
public sealed class PizzaDottedGuideTests : IDisposable
{
    // The crust's rim, 240 units from the middle; the dash tile is 42 wide.
    private const float Rim = 240f, Dash = 42f;

    private readonly GameSceneWorld world = new("PIZZA");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static Transform Lines => SceneObject.Find("Lines")!.Transform;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The direction of a cut, clockwise from up.</summary>
    private static Vector2 Along(float degrees) => new(MathF.Sin(degrees * MathF.PI / 180f), MathF.Cos(degrees * MathF.PI / 180f));

    [Fact]
    public void EachLineRunsFromTheMiddleToTheRimAndAFingerAlongItCutsThePizzaThere()
    {
        Engine.Random.InitState(5);
        // Four pieces: four lines, a quarter turn apart.
        FsmVariables.Global.GetOrAdd<FsmInt>("PIZZA/Level").Value = 2;
        world.Load();
        Assert.True(world.Until(() => Game.ActiveStateName == "Aim" && PizzaPlayTests.ArmedLine() is not null, 600), $"the first line waits (now {Game.ActiveStateName})");
        float angle = Game.Fsm!.Variables.GetFsmFloat("angle").Value;
        Assert.Equal(4, Lines.ChildCount);
        for (int i = 0; i < 4; i++)
        {
            var line = Lines.GetChild(i);
            var mesh = line.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
            var (middle, crust) = PizzaPlayTests.Ends(line);
            // It starts at the middle, stops at the crust's edge (within the edge search's step), lies along its cut,
            // and its dashes repeat along its length, one a tile.
            Assert.Equal(0f, Flat(middle).Length(), 1);
            Assert.Equal(Rim, Flat(crust).Length(), 0);
            Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(Flat(crust)), Along(angle + 90f * i)), 3);
            float length = mesh.Vertices[2].X - mesh.Vertices[0].X;
            Assert.Equal(MathF.Floor(length / Dash) + 1f, mesh.UV.Max(p => p.X), 3);
        }
        var pizza = SceneObject.Find("Pizza")!;
        var material = pizza.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var first = PizzaPlayTests.ArmedLine()!;
        var (m0, c0) = PizzaPlayTests.Ends(first);

        // A press near the line's middle, away from both its ends, drawn on to the crust end: a miss, the pizza stays whole.
        world.Finger(new[] { Vector3.Lerp(m0, c0, 0.4f), c0 }, 12f);
        Assert.True(world.Until(() => GameSceneWorld.Playing("wrong"), 60), "the miss is heard");
        Assert.True(world.Until(() => PizzaPlayTests.ArmedLine() is not null, 120), "the line waits again");
        Assert.Same(first, Lines.GetChild(0));
        Assert.NotEqual("Custom/MaskedTextures_A_Pizza_AlphaCut2", material.Shader.Name);

        // From the crust end to the middle (either way cuts): the line goes and the pizza is marked along it.
        world.Finger(new[] { c0, m0 }, 12f);
        Assert.True(world.Until(() => Lines.ChildCount == 3 && PizzaPlayTests.ArmedLine() is not null, 120), "the first cut made, the next line armed");
        Assert.Equal("Custom/MaskedTextures_A_Pizza_AlphaCut2", material.Shader.Name);
        Assert.Equal(90f - angle, material.GetFloat("_Angle"), 3);
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(Flat(PizzaPlayTests.Ends(PizzaPlayTests.ArmedLine()!).crust)), Along(angle + 90f)), 3);

        // The second cut takes off the first quarter, between the first two lines.
        var (m1, c1) = PizzaPlayTests.Ends(PizzaPlayTests.ArmedLine()!);
        world.Finger(new[] { m1, c1 }, 12f);
        Assert.True(world.Until(() => pizza.Transform.Find("Part_1") is not null, 120), "the first piece stands apart");
        var piece = pizza.Transform.Find("Part_1")!.SceneObject.GetComponent<MeshRenderer>()!.Bounds.Center;
        Assert.True(Vector2.Dot(Vector2.Normalize(Flat(piece)), Along(angle + 45f)) > 0.95f, $"the first piece lies between the first two lines, at {piece}");
    }
}
