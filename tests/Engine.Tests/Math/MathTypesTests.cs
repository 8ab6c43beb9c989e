/*
 * Checks the engine's maths helpers (scalar functions, vector and quaternion operations, integer
 * vectors, and the Bounds box with its ray test) against small hand-computed cases. Theories take
 * inputs and expected results from inline rows or from static TheoryData properties; facts walk
 * through longer sequences in one body. Scalars are compared exactly or to a number of decimal
 * places, vectors mostly through Near. Several tests run a scalar helper and its vector
 * counterpart on the same row so that the two cannot drift apart. The tests share no mutable
 * state, so their order does not matter.
 */
using System;
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class MathTypesTests
{
    /// <summary>
    /// An absolute distance in units, so it suits the small coordinates used here; results that
    /// converge slowly pass a looser value.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Measures the straight-line distance between the points rather than each component. A NaN
    /// component also fails, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Exact halves go to the even neighbour: 2.5 gives 2 but 3.5 gives 4. The 2.4999 and 2.5001
    /// rows show that values just beside a half still round to the nearest integer.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    public void RoundToIntSendsHalvesToEven(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, Vector2Int.RoundToInt(new Vector2(value, value)).Y);
    }

    /// <summary>
    /// A plain cast to int would cut towards zero and turn -0.5 into 0, where floor must give -1.
    /// Whole values such as -2 stay put in both directions.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1, 0)]
    [InlineData(0.5f, 0, 1)]
    [InlineData(-2f, -2, -2)]
    [InlineData(-2.0001f, -3, -2)]
    public void FloorAndCeilGoDownAndUpForNegativesToo(float value, int floor, int ceil)
    {
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
        Assert.Equal(new Vector3Int(floor, floor, floor), Vector3Int.FloorToInt(new Vector3(value)));
        Assert.Equal(new Vector2Int(ceil, ceil), Vector2Int.CeilToInt(new Vector2(value)));
    }

    /// <summary>
    /// The result lies in [0, length), so t equal to length gives 0. For -7.5 and 5, the quotient
    /// -1.5 floors to -2, and -7.5 + 10 = 2.5. The last argument of Assert.Equal is decimal places.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(-7.5f, 5f, 2.5f)]
    [InlineData(3f, 3f, 0f)]
    public void RepeatWrapsNegativesIntoRange(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 5);

    /// <summary>
    /// One full cycle is twice the length, and the far end itself is reached: 2 gives 2. For -4.5
    /// with length 2, wrapping into the cycle of 4 gives 3.5, which is 1.5 past the turn, so the
    /// result is 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(-4.5f, 2f, 0.5f)]
    public void PingPongBouncesBothWays(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.PingPong(t, length), 5);

    /// <summary>
    /// The difference is wrapped into (-180, 180], so a half turn comes out as +180 from either
    /// side. From 350 to 10 the raw -340 becomes 20; from -170 to 170 the raw 340 becomes -20.
    /// </summary>
    [Theory]
    [InlineData(0f, 350f, -10f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 190f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-170f, 170f, -20f)]
    public void DeltaAngleTakesTheShortWay(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);

    /// <summary>
    /// A step longer than the gap lands exactly on the target: 5 towards 0 by 10 gives 0. A
    /// negative step moves away from the target, so 0 towards 10 by -1 gives -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 5f, 1f)]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(5f, 0f, 10f, 0f)]
    [InlineData(5f, 0f, 2f, 3f)]
    [InlineData(0f, 10f, -1f, -1f)]
    public void MoveTowardsNeverOvershoots(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta), 5);
        // Laying the same numbers along X makes the vector version answer to the same rows, the
        // negative step included.
        var moved = VectorMath.MoveTowards(new Vector3(current, 0, 0), new Vector3(target, 0, 0), maxDelta);
        Assert.Equal(expected, moved.X, 5);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so a step of 5 gives 355. A step of 30 covers the gap
    /// and must return the target as written, 10, not the equivalent 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngleGoesRoundTheShortWayAndLandsOnTarget(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowardsAngle(current, target, maxDelta), 4);

    /// <summary>
    /// The allowance grows with the values: a gap of 2 at one million is too much, while a gap of 1
    /// at ten million passes. Against zero it almost vanishes, so float.Epsilon passes but 1e-30
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(0.3f, 0.30000001f, true)]
    [InlineData(0f, -0f, true)]
    [InlineData(0f, float.Epsilon, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(0f, 1e-7f, false)]
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(1e7f, 10000001f, true)]
    public void ApproximatelyIsRelativeAndTightNearZero(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
        // Swapping the arguments must not change the answer, so the allowance cannot depend on one
        // side alone.
        Assert.Equal(expected, Mathf.Approximately(b, a));
    }

    /// <summary>
    /// Negative zero is not less than zero, so it counts as positive, while even a tiny negative
    /// value such as -1e-30 gives -1.
    /// </summary>
    public static TheoryData<float, float> Signs => new()
    {
        { 0f, 1f },
        { -0f, 1f },
        { 2f, 1f },
        { -1e-30f, -1f },
    };

    [Theory]
    [MemberData(nameof(Signs))]
    public void SignOfZeroIsOne(float value, float expected) => Assert.Equal(expected, Mathf.Sign(value));

    [Fact]
    public void ClampAndInverseLerpTolerateOddEnds()
    {
        // With the ends reversed the lower limit wins: 5 is below 10, so 10 comes back. Math.Clamp
        // would throw for such limits.
        Assert.Equal(10f, Mathf.Clamp(5f, 10f, 0f));
        Assert.Equal(10, Mathf.Clamp(5, 10, 0));
        // Equal ends would mean dividing by zero; the agreed answer is 0.
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 7f));
        Assert.Equal(1f, Mathf.InverseLerp(10f, 20f, 25f));
        // Descending ends are allowed: (17.5 - 20) / (10 - 20) = 0.25.
        Assert.Equal(0.25f, Mathf.InverseLerp(20f, 10f, 17.5f));
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 3f));
        Assert.Equal(30f, Mathf.LerpUnclamped(0f, 10f, 3f));
        // Half of the +20 turn is added to 350 and the sum is not wrapped, so the result is 360
        // rather than 0.
        Assert.Equal(360f, Mathf.LerpAngle(350f, 10f, 0.5f), 4);
    }

    /// <summary>
    /// A tie goes up: 3 lies midway between 2 and 4 and gives 4, as 6 gives 8. A power of two is
    /// its own next power. Zero maps to 1 in both searches yet is not itself a power.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, false)]
    [InlineData(1, 1, 1, true)]
    [InlineData(3, 4, 4, false)]
    [InlineData(5, 4, 8, false)]
    [InlineData(6, 8, 8, false)]
    [InlineData(7, 8, 8, false)]
    [InlineData(1024, 1024, 1024, true)]
    [InlineData(1025, 1024, 2048, false)]
    public void PowersOfTwo(int value, int closest, int next, bool isPower)
    {
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
    }

    [Fact]
    public void SmoothDampArrivesWithoutOvershootAndHonoursTheSpeedLimit()
    {
        float x = 0f, v = 0f, last = 0f;
        for (int i = 0; i < 600; i++)
        {
            // The velocity v is carried from step to step, so the same variable must go back in
            // each time, starting at zero. 600 steps of 1/60 make ten seconds, long against the
            // smoothing time of 0.3.
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, Mathf.Infinity, 1f / 60);
            // Each step may fall back by no more than rounding noise and may not pass 10 at all.
            Assert.True(x >= last - 1e-6f && x <= 10f, $"step {i}: {x}");
            last = x;
        }
        Assert.Equal(10f, x, 3);

        float y = 0f, w = 0f;
        // Sixty steps last one second, so a limit of 2 units per second allows about 2 units of
        // travel. The lower bound of 1.5 leaves room for the start from rest.
        for (int i = 0; i < 60; i++) y = Mathf.SmoothDamp(y, 100f, ref w, 0.1f, 2f, 1f / 60);
        Assert.InRange(y, 1.5f, 2.01f);

        var p = Vector3.Zero;
        var pv = Vector3.Zero;
        for (int i = 0; i < 600; i++) p = VectorMath.SmoothDamp(p, new Vector3(3, 4, 0), ref pv, 0.2f, Mathf.Infinity, 1f / 60);
        Near(new Vector3(3, 4, 0), p, 1e-3f);
    }

    public static TheoryData<Vector3, bool> ContainedPoints => new()
    {
        { new Vector3(0, 0, 0), true },
        { new Vector3(1, 0.5f, -1), true },   // on faces
        { new Vector3(1, 1, 1), true },       // on a corner
        { new Vector3(1.001f, 0, 0), false },
        { new Vector3(0, 0, -1.001f), false },
    };

    [Theory]
    [MemberData(nameof(ContainedPoints))]
    public void BoundsContainTheirFaces(Vector3 point, bool inside)
    {
        // The constructor takes the centre and the full size, so this box runs from -1 to 1 on
        // each axis.
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(inside, b.Contains(point));
        // Contains and SqrDistance must agree exactly: a point on a face or corner has distance
        // zero, and one 0.001 outside does not.
        Assert.Equal(inside, b.SqrDistance(point) == 0f);
    }

    /// <summary>
    /// Boxes are apart as soon as one axis separates them: at z 2.1 the second box starts at 1.1,
    /// past the first one's 1, although x and y overlap. Sharing a face at x = 1 still counts as
    /// meeting.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Overlaps => new()
    {
        { new Vector3(1, 1, 1), new Vector3(2, 2, 2), true },    // overlapping
        { new Vector3(2, 0, 0), new Vector3(2, 2, 2), true },    // touching faces
        { new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), true }, // inside
        { new Vector3(0, 0, 2.1f), new Vector3(2, 2, 2), false }, // apart on z only
        { new Vector3(-3, 0, 0), new Vector3(2, 2, 2), false },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void BoundsIntersectWhenTheyOverlapOrTouch(Vector3 center, Vector3 size, bool expected)
    {
        var a = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        var b = new Bounds(center, size);
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    // Box from (-1,-1,-1) to (1,1,1); distance -1 for a miss.
    public static TheoryData<string, Vector3, Vector3, float> Rays => new()
    {
        { "straight at a face", new Vector3(0, 0, -5), new Vector3(0, 0, 1), 4f },
        { "slanted through an edge region", new Vector3(-3, -3, 0), new Vector3(1, 1, 0), MathF.Sqrt(8f) },
        { "along a face (parallel, on the slab's edge)", new Vector3(-5, 1, 0), new Vector3(1, 0, 0), 4f },
        { "parallel outside one slab", new Vector3(-5, 1.01f, 0), new Vector3(1, 0, 0), -1f },
        { "pointing away", new Vector3(0, 0, -5), new Vector3(0, 0, -1), -1f },
        { "passing beside", new Vector3(-5, 0, 0), new Vector3(1, 0, 0.5f), -1f },
        { "starting inside", new Vector3(0.5f, 0, 0), new Vector3(1, 0, 0), 0f },
        { "starting on a face, leaving", new Vector3(1, 0, 0), new Vector3(1, 0, 0), 0f },
        { "box behind the origin", new Vector3(0, 0, 5), new Vector3(0, 0, 1), -1f },
    };

    /// <summary>
    /// Distances are in world units even when the direction is not of unit length: the slanted ray
    /// enters at (-1, -1, 0), which is sqrt(4 + 4) from (-3, -3, 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void BoundsIntersectRaysAtTheirEntryDistance(string why, Vector3 origin, Vector3 direction, float expected)
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        var ray = new Ray(origin, direction);
        bool hit = b.IntersectRay(ray, out float distance);
        // The comparison with zero binds tighter than ==, so this asks whether hit agrees with the
        // row expecting a hit.
        Assert.True(hit == expected >= 0f, why);
        Assert.Equal(hit, b.IntersectRay(ray));
        // A miss must leave the distance at 0, so callers have to read the returned bool to tell
        // it from a start inside the box.
        Assert.Equal(hit ? expected : 0f, distance, 4);
        // Rows expecting 0 start in or on the box and have no entry point to check. The squared
        // limit of 1e-8 allows an error of 1e-4 units.
        if (hit && expected > 0f) Assert.True(b.SqrDistance(ray.GetPoint(distance)) < 1e-8f, why + ": the entry point lies on the box");
    }

    [Fact]
    public void AFlatBoxIsHitOnItsPlane()
    {
        // A sprite's bounds have no depth; a camera ray still meets them.
        var flat = new Bounds(new Vector3(5, 5, 0), new Vector3(2, 2, 0));
        Assert.True(flat.IntersectRay(new Ray(new Vector3(5.5f, 4.5f, -10), Vector3.UnitZ), out float d));
        Assert.Equal(10f, d, 4);
        // The box spans x from 4 to 6, so a ray at 7.5 passes beside it.
        Assert.False(flat.IntersectRay(new Ray(new Vector3(7.5f, 5, -10), Vector3.UnitZ)));
    }

    [Fact]
    public void BoundsGrowToHoldPointsAndBoxes()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // The box is changed in place and the later steps build on it, so their order matters.
        // This point pushes max x to 3 and min y to -2, and the centre and size must follow.
        b.Encapsulate(new Vector3(3, -2, 0));
        Near(new Vector3(-1, -2, -1), b.Min);
        Near(new Vector3(3, 1, 1), b.Max);
        Near(new Vector3(1, -0.5f, 0), b.Center);
        Near(new Vector3(4, 3, 2), b.Size);

        // The added box covers 9.5 to 10.5 on z and is already inside on x and y, so only max z
        // moves.
        b.Encapsulate(new Bounds(new Vector3(0, 0, 10), new Vector3(1, 1, 1)));
        Near(new Vector3(-1, -2, -1), b.Min);
        Near(new Vector3(3, 1, 10.5f), b.Max);

        b.SetMinMax(new Vector3(0, 0, 0), new Vector3(2, 4, 6));
        // The amount is added to the full size, so each face moves out by half of it, here 1.
        b.Expand(2f);
        Near(new Vector3(-1, -1, -1), b.Min);
        Near(new Vector3(3, 5, 7), b.Max);

        // Each coordinate is clamped to the box, so 10 becomes 3, and a point inside comes back
        // unchanged.
        Near(new Vector3(3, 0, 0), b.ClosestPoint(new Vector3(10, 0, 0)));
        Near(new Vector3(1, 2, 3), b.ClosestPoint(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void IntVectorsDoGridArithmetic()
    {
        var a = new Vector2Int(3, 4);
        Assert.Equal(5f, Vector2Int.Distance(Vector2Int.Zero, a));
        Assert.Equal(new Vector2Int(4, 3), a + Vector2Int.Right - Vector2Int.Up);
        Assert.Equal(new Vector2Int(-6, -8), -a * 2);
        // Integer division cuts towards zero, so -3 / 2 gives -1, not the -2 that flooring would
        // give.
        Assert.Equal(new Vector2Int(1, -1), new Vector2Int(3, -3) / 2);
        // The limits apply to each component separately: -5 rises to 0 and 9 drops to 4.
        Assert.Equal(new Vector2Int(0, 4), Vector2Int.Clamp(new Vector2Int(-5, 9), Vector2Int.Zero, a));
        Assert.Equal(new Vector2Int(1, 4), Vector2Int.Max(new Vector2Int(1, -2), new Vector2Int(0, 4)));
        Vector2 widened = a;
        Vector3 widened3 = new Vector3Int(1, 2, 3);
        Assert.Equal(new Vector2(3, 4), widened);
        Assert.Equal(new Vector3(1, 2, 3), widened3);
        // Equal vectors must hash alike, or lookups in dictionaries and sets keyed by them would
        // fail.
        Assert.Equal(a.GetHashCode(), new Vector2Int(3, 4).GetHashCode());
        Assert.NotEqual(a, new Vector2Int(4, 3));
        Assert.Equal(new Vector3Int(1, 2, 0), new Vector3Int(1, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => a[2]);
    }

    /// <summary>
    /// From (0, 2) at 90 degrees to (1, 1) at 45 the turn is clockwise, hence -45. Opposite
    /// directions give +180, and a zero vector gives 0 instead of NaN.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float> SignedAngles => new()
    {
        { new Vector2(1, 0), new Vector2(0, 1), 90f },
        { new Vector2(1, 0), new Vector2(0, -1), -90f },
        { new Vector2(1, 0), new Vector2(-1, 0), 180f },
        { new Vector2(0, 2), new Vector2(1, 1), -45f },
        { new Vector2(0, 0), new Vector2(1, 1), 0f },
    };

    [Theory]
    [MemberData(nameof(SignedAngles))]
    public void SignedAngleIsCounterClockwisePositive(Vector2 from, Vector2 to, float expected)
    {
        Assert.Equal(expected, VectorMath.SignedAngle(from, to), 3);
        Assert.Equal(MathF.Abs(expected), VectorMath.Angle(new Vector3(from, 0), new Vector3(to, 0)), 3);
    }

    [Fact]
    public void VectorHelpers()
    {
        // The length of the axis must not matter: 10 / 25 times (5, 0, 0) is (2, 0, 0). Together
        // with the part on the plane it adds up to the input.
        Near(new Vector3(2, 0, 0), VectorMath.Project(new Vector3(2, 3, 0), new Vector3(5, 0, 0)));
        Near(new Vector3(0, 3, 0), VectorMath.ProjectOnPlane(new Vector3(2, 3, 0), new Vector3(5, 0, 0)));
        // A zero axis would divide by zero; the projection is defined as zero.
        Near(Vector3.Zero, VectorMath.Project(new Vector3(2, 3, 0), Vector3.Zero));
        Near(new Vector3(1, 1, 0), VectorMath.Reflect(new Vector3(1, -1, 0), Vector3.UnitY));
        // The length of (3, 4, 0) is 5, so a limit of 1 scales it by 0.2, while the limit of 6
        // below leaves it alone.
        Near(new Vector3(0.6f, 0.8f, 0), VectorMath.ClampMagnitude(new Vector3(3, 4, 0), 1f));
        Near(new Vector3(3, 4, 0), VectorMath.ClampMagnitude(new Vector3(3, 4, 0), 6f));
        Near(new Vector3(1, 0, 0), VectorMath.MoveTowards(Vector3.Zero, new Vector3(3, 0, 0), 1f));
        Assert.Equal(new Vector2(-2, 1), VectorMath.Perpendicular(new Vector2(1, 2)));
        Assert.Equal(new Vector3(2, 6, 12), VectorMath.Scale(new Vector3(1, 2, 3), new Vector3(2, 3, 4)));

        // Slerp turns the direction at constant speed and lerps the length.
        float h = 1.5f * MathF.Sqrt(0.5f);
        // Halfway between lengths 1 and 2 is 1.5, pointing at 45 degrees, so both components are
        // 1.5 times sqrt(0.5).
        Near(new Vector3(h, h, 0), VectorMath.Slerp(new Vector3(1, 0, 0), new Vector3(0, 2, 0), 0.5f));
        Near(new Vector3(0, 2, 0), VectorMath.Slerp(new Vector3(1, 0, 0), new Vector3(0, 2, 0), 7f));
        // Opposite vectors do not settle which plane to turn in, so only the length and the right
        // angle to the start are checked.
        var half = VectorMath.Slerp(new Vector3(1, 0, 0), new Vector3(-1, 0, 0), 0.5f);
        Assert.Equal(1f, half.Length(), 4);
        Assert.Equal(0f, half.X, 4);
    }

    [Fact]
    public void QuaternionHelpersTurnInDegrees()
    {
        var quarter = QuaternionMath.AngleAxis(90f, Vector3.UnitY);
        Near(new Vector3(1, 0, 0), quarter * Vector3.UnitZ);
        Near(new Vector3(1, 0, 0), QuaternionMath.Multiply(quarter, Vector3.UnitZ));
        Near(Vector3.UnitZ, QuaternionMath.Inverse(quarter) * (quarter * Vector3.UnitZ));
        // A zero axis names no direction to turn about, so the result is exactly the identity.
        Assert.Equal(Quaternion.Identity, QuaternionMath.AngleAxis(45f, Vector3.Zero));

        var step = QuaternionMath.RotateTowards(Quaternion.Identity, quarter, 30f);
        Assert.Equal(30f, MathUtil.Angle(Quaternion.Identity, step), 2);
        // With 120 degrees allowed and 90 to go, the target itself comes back, compared without
        // tolerance.
        Assert.Equal(quarter, QuaternionMath.RotateTowards(Quaternion.Identity, quarter, 120f));

        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, QuaternionMath.Slerp(Quaternion.Identity, quarter, 0.5f)), 2);
        Assert.Equal(90f, MathUtil.Angle(Quaternion.Identity, QuaternionMath.Slerp(Quaternion.Identity, quarter, 2f)), 2);
        // The short way round even when the target is written with the opposite sign.
        var negated = new Quaternion(-quarter.X, -quarter.Y, -quarter.Z, -quarter.W);
        // A quaternion and its negation are the same rotation. Blending without aligning the signs
        // would go the long way round and miss 45 degrees.
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, QuaternionMath.Lerp(Quaternion.Identity, negated, 0.5f)), 1);
    }
}
