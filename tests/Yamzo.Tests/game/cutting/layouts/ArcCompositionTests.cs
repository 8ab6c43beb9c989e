/*
 * Checks the layout that spreads foods like a fan on one arc, or on two once there are six or
 * more. Each test builds a group, hands it to the action made by Arc and calls OnEnter, then reads
 * the foods' local positions back as an angle and a radius. The action also writes to its own
 * angle variables, so entering it again starts from changed values, and the tests cover that too.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Cutting.Layouts.Tests;

public sealed class ArcCompositionTests : LayoutTestScene
{
    /// <summary>
    /// The two angle steps in degrees: A goes in as angle and B as angleSecond, and the expected
    /// fans are written in terms of them.
    /// </summary>
    private const float A = 10f, B = 20f;

    /// <summary>
    /// The default minSize of 100 is well above the small foods used here, so the steps stay as
    /// given unless a test lowers the limit.
    /// </summary>
    private QF_SPA_FoodMaskCompose Arc(SceneObject group, float minSize = 100f) => new()
    {
        FoodGroup = Of(group), Count = new FsmInt(), scale = 2f, distance = 100f, distanceSecond = 200f, angle = A, angleSecond = B,
        localZPos = 0f, minSizeToChangeAngle = minSize, angleDeltaChanger = 5f,
    };

    // The angles from straight up of each food, and whether it stands on the second arc.
    public static IEnumerable<object[]> Fans() => new (int, float[], int)[]
    {
        (1, new[] { 0f }, 0),
        (2, new[] { -A / 1.5f, A / 1.5f }, 0),
        (3, new[] { 0f, A, -A }, 0),
        (4, new[] { -A / 1.5f, A / 1.5f, -2 * A, 2 * A }, 0),
        (5, new[] { 0f, A, -A, 2 * A, -2 * A }, 0),
        (6, new[] { 0f, A, -A, 0f, -B, B }, 3),
        (7, new[] { 0f, A, -A, B / 1.55f, -B / 1.55f, 2 * B, -2 * B }, 3),
        (8, new[] { -A / 2.31f, A / 2.31f, -2 * A / 1.4f, 2 * A / 1.4f, -B / 1.55f, B / 1.55f, -2 * B, 2 * B }, 4),
        (9, new[] { -A / 2.31f, A / 2.31f, -2 * A / 1.4f, 2 * A / 1.4f, 0f, B, -B, 2 * B, -2 * B }, 4),
        (10, new[] { 0f, A, -A, 2 * A, -2 * A, 0f, -B, B, -2 * B, 2 * B }, 5),
    }.Select(t => new object[] { t.Item1, t.Item2, t.Item3 });

    [Theory]
    [MemberData(nameof(Fans))]
    public void TheFoodsOpenLikeAFanFromTheMiddle(int n, float[] angles, int firstArc)
    {
        var group = Group(n, hx: 10f, hy: 10f);
        Arc(group).OnEnter();
        for (int i = 0; i < n; i++)
        {
            var p = group.Transform.GetChild(i).LocalPosition;
            // X comes first in Atan2, so the angle is measured from straight up and is positive to
            // the right.
            float theta = MathF.Atan2(p.X, p.Y) * 180f / MathF.PI;
            Assert.Equal(angles[i], theta, 1);
            // Up to five foods share the arc of radius 200. From six on, those before firstArc
            // stand at 100 and the rest at 200: with seven foods, three are near and four far.
            float radius = n <= 5 || i >= firstArc ? 200f : 100f;
            Assert.Equal(radius, new Vector2(p.X, p.Y).Length(), 2);
        }
        // Small foods are drawn a little larger.
        Assert.Equal(new Vector3(2.3f, 2.3f, 0.01f), group.Transform.GetChild(0).LocalScale);
    }

    [Fact]
    public void SixFoodsStepInDepthFrontArcBehindTheBackOne()
    {
        var group = Group(6, hx: 10f, hy: 10f);
        Arc(group).OnEnter();
        // Depth goes down by 8 from food to food within each arc, and drops from 32 to -24 between
        // the two.
        Assert.Equal(new[] { 48f, 40, 32, -24, -32, -40 }, Enumerable.Range(0, 6).Select(i => group.Transform.GetChild(i).LocalPosition.Z));
    }

    [Fact]
    public void WideFoodsWidenTheStepsOnceHoweverOftenTheStateIsEntered()
    {
        // Foods 30 wide over a limit of 20, five units a degree: the steps grow by 0.95 x 2 and 0.9 x 2.
        var group = Group(3, hx: 15f, hy: 10f);
        var arc = Arc(group, minSize: 20f);
        arc.scale = 1f;
        arc.OnEnter();
        // The excess is (30 - 20) / 5 = 2 degrees, so the first step becomes 10 + 1.9 = 11.9. The
        // second becomes 20 + 1.8 = 21.8 and is left with its sign turned.
        Assert.Equal(A + 1.9f, arc.angle.Value, 4);
        Assert.Equal(-(B + 1.8f), arc.angleSecond.Value, 4);
        var first = Enumerable.Range(0, 3).Select(i => group.Transform.GetChild(i).LocalPosition).ToArray();
        arc.OnEnter();
        // Entering again finds 11.9 already in the variable and must not widen it to 13.8, or the
        // foods would drift apart with each entry.
        Assert.Equal(A + 1.9f, arc.angle.Value, 4);
        Assert.Equal(first, Enumerable.Range(0, 3).Select(i => group.Transform.GetChild(i).LocalPosition));
        Assert.Equal(new Vector3(1f, 1f, 0.01f), group.Transform.GetChild(0).LocalScale);
        // Steps the scene sets anew are widened from what it set.
        arc.angle.Value = 30f;
        arc.OnEnter();
        Assert.Equal(31.9f, arc.angle.Value, 4);
    }

    [Fact]
    public void NoFoodsMoveNothingAndLeaveTheStepPositive()
    {
        var group = host.Create("Empty");
        var arc = Arc(group);
        // A negative step shows that the sign is put right even when there is no food to place.
        arc.angle = -12f;
        arc.OnEnter();
        Assert.Equal(0, arc.Count.Value);
        Assert.Equal(12f, arc.angle.Value);
    }
}
