/*
 * Checks the geometry helpers for segments and lines, the packing of a float into four channels,
 * and Swap. The geometry cases use small coordinates whose results can be worked out by hand.
 * Encoding is tested alone at its limits and then together with decoding.
 */
using System.Numerics;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public class MathUtilsTests
{
    /// <summary>
    /// The segment runs from -1 to 1 on the x axis. Points beyond an end measure to that end: (-4,
    /// 4) is 3 and 4 away from (-1, 0), hence 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(3f, 0f, 2f)]
    [InlineData(-4f, 4f, 5f)]
    [InlineData(0.5f, -2f, 2f)]
    public void DistanceToSegment(float px, float py, float expected) =>
        Assert.Equal(expected, MathUtils.DistanceToSegment(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(px, py, 0)), 1e-6f);

    [Fact]
    public void DistanceToADegenerateSegmentIsToItsEnd() =>
        Assert.Equal(5f, MathUtils.DistanceToSegment(new Vector3(1, 1, 1), new Vector3(1, 1, 1), new Vector3(4, 5, 1)));

    /// <summary>
    /// Contact at an endpoint depends on which one it is: a second segment starting on the first
    /// one's end does not count, but one ending there does. Swapping arguments can therefore change
    /// the answer. Parallel segments give false.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true)]
    [InlineData(0, 0, 1, 0, 2, 1, 3, 1, false)]
    [InlineData(0, 0, 2, 0, 1, 0, 1, 5, true)]
    [InlineData(0, 0, 2, 0, 2, 0, 2, 5, false)]
    [InlineData(0, 0, 2, 2, 3, 0, 2, 2, true)] // the second ends on the first one's end
    [InlineData(0, 0, 2, 0, 0, 1, 2, 1, false)]
    [InlineData(0, 0, 2, 2, 3, 3, 4, 0, false)]
    [InlineData(0, 0, 0, 2, 0, 1, 5, 1, true)]
    public void LinesIntersect(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool expected) =>
        Assert.Equal(expected, MathUtils.LinesIntersect(new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy), new Vector2(dx, dy)));

    [Fact]
    public void LineLineIntersectionOfInfiniteLines()
    {
        // The crossing at (1, 1) lies beyond the first pair of points, which shows that the lines
        // are not cut at them.
        Assert.Equal(new Vector2(1, 1), MathUtils.LineLineIntersection(new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(2, 0)));
        var parallel = MathUtils.LineLineIntersection(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1));
        // Parallel lines do not throw, so a caller has to test the result for finite components.
        Assert.False(float.IsFinite(parallel.X) && float.IsFinite(parallel.Y));
    }

    [Fact]
    public void EncodingClampsAndKeepsOne()
    {
        Assert.Equal(Vector4.Zero, MathUtils.EncodeFloatRgba(-3f));
        // One needs its own case, since an encoding made only of fractional parts would turn it
        // into 0.
        Assert.Equal(new Vector4(1, 0, 0, 0), MathUtils.EncodeFloatRgba(1f));
        Assert.Equal(new Vector4(1, 0, 0, 0), MathUtils.EncodeFloatRgba(7f));
        Assert.Equal(1f, MathUtils.DecodeFloatRgba(MathUtils.EncodeFloatRgba(1f)));
    }

    [Fact]
    public void DecodingRecoversEncodedValues()
    {
        for (int i = 0; i < 1000; i++)
        {
            float v = i / 1000f;
            var rgba = MathUtils.EncodeFloatRgba(v);
            Assert.InRange(rgba.W, 0f, 1f);
            Assert.Equal(v, MathUtils.DecodeFloatRgba(rgba), 1e-6f);
        }
    }

    [Fact]
    public void SwapExchanges()
    {
        string a = "a", b = "b";
        MathUtils.Swap(ref a, ref b);
        Assert.Equal(("b", "a"), (a, b));
    }
}
