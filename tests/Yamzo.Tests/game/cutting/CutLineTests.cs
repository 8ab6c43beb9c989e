using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Zoriri.Cutting.Tests;

public sealed class CutLineTests : CuttingScene
{
    [Theory]
    // Angle 0: across at the anchor's height; 90: straight up through the anchor's x; a line that misses the bottom
    // enters on the left, one that misses the top leaves on the right.
    [InlineData(0f, 0f, 50f, 0f, 0.75f, 1f, 0.75f)]
    [InlineData(90f, 100f, 0f, 0.75f, 1f, 0.75f, 0f)]
    [InlineData(45f, 0f, 0f, 0.25f, 0f, 0.75f, 1f)]
    [InlineData(30f, 0f, 0f, 0.067f, 0f, 0.933f, 1f)]
    [InlineData(10f, 0f, 0f, 0f, 0.3237f, 1f, 0.6763f)]
    public void LineSlotsReadBackAsTheirCrossings(float angle, float x, float y, float inX, float inY, float outX, float outY)
    {
        Scene("{ type: YZ2_Marlo_MeshSliser_GetShaderProp, owner: { ref: Food }, Iteration: 1, point3: { var: a }, point4: { var: b }, p1: { var: g } }",
            "{ a: { vector2: [0, 0] }, b: { vector2: [0, 0] }, g: { vector3: [0, 0, 0] } }", size: new Vector2(400f, 200f), at: new Vector3(10f, 20f, 3f));
        var m = Food.GetComponent<MeshRenderer>()!.SharedMaterial!;
        m.SetFloat("_Angle2", angle);
        m.SetVector("_PosScale2", new Vector4(x, y, 1f, 1f));
        Go();
        Assert.True(Vector2.Distance(new Vector2(inX, inY), Vars.GetFsmVector2("a").Value) < 2e-3f, $"{Vars.GetFsmVector2("a").Value}");
        Assert.True(Vector2.Distance(new Vector2(outX, outY), Vars.GetFsmVector2("b").Value) < 2e-3f, $"{Vars.GetFsmVector2("b").Value}");
        var g = Vars.GetFsmVector3("g").Value;
        Assert.Equal(new Vector3(-200f + 400f * inX + 10f, -100f + 200f * inY + 20f, 3f), g, new Near());
    }

    [Theory]
    // Along the line either way: good; across it, or off by more than the tolerance: bad.
    [InlineData(0.3f, 0.5f, 0.7f, 0.5f, "good")]
    [InlineData(0.7f, 0.5f, 0.3f, 0.5f, "good")]
    [InlineData(0.5f, 0.3f, 0.5f, 0.7f, "bad")]
    [InlineData(0.3f, 0.6f, 0.7f, 0.6f, "bad")]
    public void ASwipeCutsWhenItFollowsTheLineWhereverTheCameraLooks(float ax, float ay, float bx, float by, string result)
    {
        // The camera and the food stand away from the origin, as a camera fitted to a wide screen does.
        Scene("{ type: YZ2_Marlo_MeshSliser_VerifyInOutPoints, owner: { ref: Food }, Iteration: 0, point1: [0, 0.5], point2: [1, 0.5], "
            + $"inX: {ax}, inY: {ay}, outX: {bx}, outY: {by}, maxNormalizzedDistance: 0.1, MouseEnter: true, goodResult: good, badResult: bad, noResult: none }}",
            size: new Vector2(600f, 600f), at: new Vector3(700f, 300f, 0f), results: "good,bad,none");
        var camera = Camera.Main!;
        camera.Transform.Position = new Vector3(700f, 300f, -10f);
        camera.Aspect = 1f;
        Go();
        Assert.Equal(result, Machine.ActiveStateName);
    }

    /// <summary>Reads slot 0 of a 600 x 600 food whose line runs through the middle at <paramref name="angle"/>.</summary>
    private (Vector2 a, Vector2 b) ReadThroughTheMiddle(float angle)
    {
        Scene("{ type: YZ2_Marlo_MeshSliser_GetShaderProp, owner: { ref: Food }, Iteration: 0, point1: { var: a }, point2: { var: b } }",
            "{ a: { vector2: [0, 0] }, b: { vector2: [0, 0] } }", size: new Vector2(600f, 600f));
        var m = Food.GetComponent<MeshRenderer>()!.SharedMaterial!;
        m.SetFloat("_Angle", angle);
        m.SetVector("_PosScale", new Vector4(0f, 0f, 1f, 1f));
        Go();
        return (Vars.GetFsmVector2("a").Value, Vars.GetFsmVector2("b").Value);
    }

    [Theory]
    // The slope rule: a falling line that crosses the bottom and the top enters at (bottom x, 1) and leaves at (top x,
    // 0). Read back, a line from 90 to 180 degrees has both points mirrored top to bottom, and from 135 to 180 then
    // also left to right; below 90 (a negative angle stays negative) nothing is mirrored.
    [InlineData(60f, 0.2113f, 0f, 0.7887f, 1f)]
    [InlineData(-60f, 0.7887f, 1f, 0.2113f, 0f)]
    [InlineData(120f, 0.7887f, 0f, 0.2113f, 1f)]
    [InlineData(300f, 0.7887f, 0f, 0.2113f, 1f)]
    [InlineData(150f, 1f, 0.2113f, 0f, 0.7887f)]
    [InlineData(-150f, 0f, 0.2113f, 1f, 0.7887f)]
    public void ASecondSeriesLineIsReadBackByTheSlopeRuleAndMirroredByItsAngle(float angle, float inX, float inY, float outX, float outY)
    {
        var (a, b) = ReadThroughTheMiddle(angle);
        Assert.True(Vector2.Distance(new Vector2(inX, inY), a) < 2e-3f, $"entry {a}");
        Assert.True(Vector2.Distance(new Vector2(outX, outY), b) < 2e-3f, $"exit {b}");
    }

    [Theory]
    // From 0 up to 180 degrees the points read back lie where the line is drawn, on the food's edges (a steep line read
    // at -60 is mirrored; at 120, the same line, it is not). Not at 135 itself: the line meets two corners, which the
    // rule takes as left and right, and the mirror puts them on the other diagonal.
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(90f)]
    [InlineData(100f)]
    [InlineData(120f)]
    [InlineData(134f)]
    [InlineData(150f)]
    public void FromNoughtToAHalfTurnTheLineReadBackIsWhereItIsDrawn(float angle)
    {
        var (a, b) = ReadThroughTheMiddle(angle);
        var dir = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f));
        foreach (var p in new[] { a, b })
        {
            var r = p - new Vector2(0.5f, 0.5f);
            Assert.True(MathF.Abs(r.X * dir.Y - r.Y * dir.X) < 2e-3f, $"{p} lies on the {angle} degree line");
            Assert.True(MathF.Min(MathF.Min(p.X, 1f - p.X), MathF.Min(p.Y, 1f - p.Y)) < 2e-3f, $"{p} lies on the food's edge");
        }
    }

    [Theory]
    // A swipe along the drawn line, either way, is built by the slope rule without mirroring: it cuts a line read at
    // any angle up to 90 degrees, and one from 135 to 180 (mirrored both ways, the same two points swapped); a steep
    // falling line read between 90 and 135 degrees is mirrored top to bottom alone, which no swipe along it matches.
    [InlineData(30f, "good")]
    [InlineData(60f, "good")]
    [InlineData(-30f, "good")]
    [InlineData(-60f, "good")]
    [InlineData(-120f, "good")]
    [InlineData(150f, "good")]
    [InlineData(120f, "bad")]
    public void ASwipeAlongTheDrawnLineCutsItUnlessTheLineWasReadMirrored(float angle, string result)
    {
        var (a, b) = ReadThroughTheMiddle(angle);
        var dir = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f));
        foreach (var way in new[] { 1f, -1f })
        {
            Vector2 from = new Vector2(0.5f, 0.5f) - 0.3f * way * dir, to = new Vector2(0.5f, 0.5f) + 0.3f * way * dir;
            Scene($"{{ type: YZ2_Marlo_MeshSliser_VerifyInOutPoints, owner: {{ ref: Food }}, Iteration: 0, point1: [{a.X}, {a.Y}], point2: [{b.X}, {b.Y}], "
                + $"inX: {from.X}, inY: {from.Y}, outX: {to.X}, outY: {to.Y}, maxNormalizzedDistance: 0.05, MouseEnter: true, goodResult: good, badResult: bad, noResult: none }}",
                size: new Vector2(600f, 600f), results: "good,bad,none");
            Camera.Main!.Aspect = 1f;
            Go();
            Assert.Equal(result, Machine.ActiveStateName);
        }
    }

    private sealed class Near : System.Collections.Generic.IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.5f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
