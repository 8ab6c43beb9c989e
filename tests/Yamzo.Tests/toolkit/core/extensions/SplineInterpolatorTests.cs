/*
 * Checks the four blending weights that a spline type gives to the points around a segment, and
 * the iterator that cuts a sequence into such segments. Weights are compared with hand-worked
 * values and with general rules, such as the sum of one. The iterator tests read Point0 to Point3
 * after each successful MoveNext, with the end points repeated where a neighbour is missing.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public class SplineInterpolatorTests
{
    private static void Near(Vector4 expected, Vector4 actual)
    {
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], actual[i], 1e-6f);
    }

    [Theory]
    [InlineData(SplineType.Linear)]
    [InlineData(SplineType.Cubic)]
    [InlineData(SplineType.Catmull)]
    [InlineData(SplineType.Hermite)]
    [InlineData((SplineType)7)]
    public void EveryTypePassesThroughItsInnerPointsAndSumsToOne(SplineType type)
    {
        // At t = 0 all weight is on the second point and at t = 1 on the third, so neighbouring
        // segments join without a gap.
        var s = new SplineInterpolator(type);
        Near(new Vector4(0, 1, 0, 0), s[0f]);
        Near(new Vector4(0, 0, 1, 0), s[1f]);
        // The step of 1/16 is exact in binary, so the loop really reaches t = 1. A sum of one
        // means that shifting all four points shifts the curve by the same amount.
        for (float t = 0f; t <= 1f; t += 0.0625f)
        {
            var w = s[t, 0.3f, -0.4f];
            Assert.Equal(1f, w.X + w.Y + w.Z + w.W, 1e-5f);
        }
    }

    /// <summary>
    /// The undefined type 7 gives the same weights as Linear.
    /// </summary>
    [Theory]
    [InlineData(SplineType.Catmull, 0.5f, -0.0625f, 0.5625f, 0.5625f, -0.0625f)]
    [InlineData(SplineType.Linear, 0.25f, 0f, 0.75f, 0.25f, 0f)]
    [InlineData((SplineType)7, 0.25f, 0f, 0.75f, 0.25f, 0f)]
    [InlineData(SplineType.Cubic, 0.5f, -0.125f, 0.625f, 0.625f, -0.125f)]
    [InlineData(SplineType.Hermite, 0.5f, -0.0625f, 0.5625f, 0.5625f, -0.0625f)]
    public void WorkedWeights(SplineType type, float t, float w0, float w1, float w2, float w3) =>
        Near(new Vector4(w0, w1, w2, w3), new SplineInterpolator(type)[t]);

    [Fact]
    public void NewHermiteEqualsCatmullEverywhere()
    {
        var h = new SplineInterpolator(SplineType.Hermite);
        var c = new SplineInterpolator(SplineType.Catmull);
        for (float t = 0f; t <= 1f; t += 0.05f) Near(c[t], h[t]);
    }

    [Fact]
    public void TensionAndBiasShapeTheTangents()
    {
        // Tension 1 scales both tangents to zero, leaving only the two inner points: at t = 0.3
        // they weigh 0.784 and 0.216.
        var h = new SplineInterpolator(SplineType.Hermite) { Tension = 1f };
        float t = 0.3f, t2 = t * t, t3 = t2 * t;
        Near(new Vector4(0f, 2 * t3 - 3 * t2 + 1, -2 * t3 + 3 * t2, 0f), h[t]); // flat tangents

        // Bias 1: tangents only from the incoming chords, so P3 has no weight at all.
        var biased = new SplineInterpolator(SplineType.Hermite) { Bias = 1f };
        float h10 = t3 - 2 * t2 + t, h11 = t3 - t2, h00 = 2 * t3 - 3 * t2 + 1, h01 = -2 * t3 + 3 * t2;
        // The tangents are P1 - P0 and P2 - P1, weighted by h10 and h11. At t = 0.3 that gives
        // -0.147, 0.994, 0.153 and 0, which sum to one.
        Near(new Vector4(-h10, h00 + h10 - h11, h01 + h11, 0f), biased[t]);

        // The two-argument indexer leaves its tension in place.
        var keep = new SplineInterpolator(SplineType.Hermite);
        _ = keep[0.5f, 1f];
        Assert.Equal(1f, keep.Tension);
        Near(h[t], keep[t]);
    }

    /// <summary>
    /// A run of n points gives n - 1 segments, so one point or none gives no segment.
    /// </summary>
    public static IEnumerable<object[]> Rows()
    {
        yield return new object[] { "ABCD", new[] { "AABC", "ABCD", "BCDD" } };
        yield return new object[] { "ABC", new[] { "AABC", "ABCC" } };
        yield return new object[] { "AB", new[] { "AABB" } };
        yield return new object[] { "A", new string[0] };
        yield return new object[] { "", new string[0] };
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void SegmentsRepeatTheEndPoints(string points, string[] expected)
    {
        var it = new CurveSegmentIterator<char>(points);
        var segments = new List<string>();
        while (it.MoveNext()) segments.Add(new string(new[] { it.Point0, it.Point1, it.Point2, it.Point3 }));
        Assert.Equal(expected, segments);
        Assert.False(it.MoveNext());
        // MoveNext returned false, yet the single point was read and fills all four places.
        if (points.Length == 1) Assert.Equal("AAAA", new string(new[] { it.Point0, it.Point1, it.Point2, it.Point3 }));
    }

    [Fact]
    public void ContinuesAWalkerFromWhereItStands()
    {
        // The cast is needed because an array's own GetEnumerator returns the non-generic
        // interface.
        var walker = ((IEnumerable<int>)new[] { 1, 2, 3, 4 }).GetEnumerator();
        walker.MoveNext(); // 1 is consumed by the caller
        var it = new CurveSegmentIterator<int>(walker);
        Assert.True(it.MoveNext());
        Assert.Equal((2, 2, 3, 4), (it.Point0, it.Point1, it.Point2, it.Point3));
    }
}
