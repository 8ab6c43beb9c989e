/*
 * Pins down the arithmetic of Rect with small literal rectangles: half-open containment, overlap,
 * edge and centre setters, mapping to and from normalised points, equality and text.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class RectTests
{
    [Theory]
    // a 10x20 rectangle at (1, 2): min edges inside, max edges outside
    [InlineData(1f, 2f, true)]
    [InlineData(5f, 10f, true)]
    [InlineData(10.999f, 21.999f, true)]
    [InlineData(11f, 10f, false)]
    [InlineData(5f, 22f, false)]
    [InlineData(0.999f, 10f, false)]
    [InlineData(5f, 1.999f, false)]
    public void ContainsIncludesMinimumEdgesAndExcludesMaximumOnes(float x, float y, bool inside)
    {
        // The rectangle spans x 1 to 11 and y 2 to 22, so 10.999 is inside and 11 is not.
        var r = new Rect(1f, 2f, 10f, 20f);
        Assert.Equal(inside, r.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void InvertedRectanglesContainOnlyWhenAllowed()
    {
        // A negative size runs backwards from (10, 10) to (0, 0), so (5, 5) lies between the
        // corners only when the inversion is allowed.
        var r = new Rect(10f, 10f, -10f, -10f);
        Assert.False(r.Contains(new Vector2(5f, 5f)));
        Assert.True(r.Contains(new Vector3(5f, 5f, 0f), allowInverse: true));
    }

    [Theory]
    // other rectangle (x, y, w, h) against (0, 0, 10, 10)
    [InlineData(5f, 5f, 10f, 10f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]      // shares an edge only
    [InlineData(-5f, -5f, 5f, 5f, false)]     // shares a corner only
    [InlineData(2f, 2f, 1f, 1f, true)]        // inside
    [InlineData(-1f, -1f, 12f, 12f, true)]    // around
    [InlineData(0f, 11f, 10f, 1f, false)]
    public void OverlapsNeedsSharedArea(float x, float y, float w, float h, bool overlaps)
    {
        var a = new Rect(0f, 0f, 10f, 10f);
        var b = new Rect(x, y, w, h);
        Assert.Equal(overlaps, a.Overlaps(b));
        // Overlap has to be symmetric, so each pair is asked both ways round.
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    [Fact]
    public void EdgesMoveIndependentlyAndTheCentreMovesTheWhole()
    {
        // The arguments are two corners, not a position and a size: 5 - 1 gives width 4 and 10 - 2
        // gives height 8.
        var r = Rect.MinMaxRect(1f, 2f, 5f, 10f);
        Assert.Equal(new Rect(1f, 2f, 4f, 8f), r);
        r.XMin = 0f;                 // keeps XMax
        Assert.Equal(5f, r.XMax);
        Assert.Equal(5f, r.Width);
        r.YMax = 4f;                 // keeps YMin
        Assert.Equal(2f, r.YMin);
        Assert.Equal(2f, r.Height);
        // Setting the centre keeps the 5 x 2 size, so the minimum corner lands half a size below
        // zero, at (-2.5, -1).
        r.Center = new Vector2(0f, 0f);
        Assert.Equal(new Rect(-2.5f, -1f, 5f, 2f), r);
        Assert.Equal(new Vector2(5f, 2f), r.Size);
        Assert.Equal(new Vector2(-2.5f, -1f), r.Position);
        Assert.Equal(new Vector2(2.5f, 1f), r.Max);
    }

    [Fact]
    public void NormalisedPointsMapBetweenCornersAndClamp()
    {
        var r = new Rect(10f, 20f, 100f, 50f);
        // 10 + 0.5 x 100 is 60 and 20 + 0.5 x 50 is 45.
        Assert.Equal(new Vector2(60f, 45f), Rect.NormalizedToPoint(r, new Vector2(0.5f, 0.5f)));
        // x is (35 - 10) / 100 = 0.25. y would be (500 - 20) / 50 = 9.6 and is clamped to 1.
        Assert.Equal(new Vector2(0.25f, 1f), Rect.PointToNormalized(r, new Vector2(35f, 500f)));
        // An empty rectangle has no size to divide by, and the answer is zero rather than NaN or
        // infinity.
        Assert.Equal(Vector2.Zero, Rect.PointToNormalized(new Rect(5f, 5f, 0f, 0f), new Vector2(9f, 9f)));
    }

    [Fact]
    public void EqualityAndText()
    {
        Assert.Equal(Rect.Zero, new Rect(0f, 0f, 0f, 0f));
        Assert.True(new Rect(1f, 2f, 3f, 4f) != new Rect(1f, 2f, 3f, 5f));
        Assert.Equal("(x:1.00, y:2.00, width:3.50, height:4.00)", new Rect(1f, 2f, 3.5f, 4f).ToString());
    }
}
