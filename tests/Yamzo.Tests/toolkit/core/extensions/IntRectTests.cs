/*
 * Pins the edge, sizing and conversion rules of IntRect, which is built from a position and a size
 * but read back through its Min and Max corners. A rectangle may be flipped, with Min beyond Max,
 * and the operations keep that state instead of repairing it. Several tests change one rectangle
 * step by step, so each assert there depends on the writes before it.
 */
using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public class IntRectTests
{
    // The edge rules: Max is inclusive except for Contains without the max edge; touching
    // rectangles overlap.
    [Theory]
    [InlineData(10, 10, true, true)]
    [InlineData(10, 10, false, false)]
    [InlineData(0, 0, false, true)]
    [InlineData(9, 9, false, true)]
    [InlineData(10, 5, false, false)]
    [InlineData(11, 5, true, false)]
    [InlineData(-1, 0, true, false)]
    public void ContainsPoint(int x, int y, bool maxEdge, bool expected) =>
        Assert.Equal(expected, new IntRect(0, 0, 10, 10).Contains(new Int2D(x, y), maxEdge));

    /// <summary>
    /// A rectangle starting at 10 shares an edge with the 0 to 10 one and overlaps, while one
    /// starting at 11 does not. Both call directions are checked because the relation has to be
    /// symmetric.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 5, 5, true)]
    [InlineData(11, 0, 5, 5, false)]
    [InlineData(-5, -5, 5, 5, true)]
    [InlineData(0, 11, 1, 1, false)]
    [InlineData(2, 2, 3, 3, true)]
    public void Overlaps(int x, int y, int w, int h, bool expected)
    {
        var a = new IntRect(0, 0, 10, 10);
        var b = new IntRect(x, y, w, h);
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    /// <summary>
    /// The far corner may lie on the outer edge: 2 + 8 = 10 is inside, 2 + 9 = 11 is not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, true)]
    [InlineData(2, 2, 8, 8, true)]
    [InlineData(2, 2, 9, 8, false)]
    [InlineData(-1, 0, 5, 5, false)]
    public void ContainsRect(int x, int y, int w, int h, bool expected) =>
        Assert.Equal(expected, new IntRect(0, 0, 10, 10).Contains(new IntRect(x, y, w, h)));

    [Fact]
    public void EmptyEncapsulateAndIntersectKeepFlippedRectanglesAsTheyAre()
    {
        var r = IntRect.Empty;
        Assert.True(r.IsFlipped);
        // Because Empty starts flipped, the first point becomes both corners and no origin or
        // other default leaks into the result.
        r.Encapsulate(3, 4);
        Assert.Equal(new Int2D(3, 4), r.Min);
        Assert.Equal(new Int2D(3, 4), r.Max);
        Assert.Equal(0, r.Width);
        r.Encapsulate(new IntRect(-1, 6, 2, 2));
        // The added rectangle spans (-1, 6) to (1, 8); joined with the point (3, 4) this gives
        // (-1, 4) to (3, 8), a size of 4 by 4.
        Assert.Equal("IntRect(-1, 4, 4, 4)", r.ToString());

        // The intersection takes the larger Min and the smaller Max, so rectangles that lie apart
        // give a flipped result, which callers can detect through IsFlipped.
        var apart = new IntRect(0, 0, 2, 2).Intersection(new IntRect(5, 5, 2, 2));
        Assert.True(apart.IsFlipped);
        Assert.Equal(new Int2D(5, 5), apart.Min);
        Assert.Equal(new Int2D(2, 2), apart.Max);
        Assert.Equal(new Int2D(3, 3), apart.AbsSize);
        Assert.Equal(new IntRect(2, 2, 3, 3), apart.Abs);
    }

    [Fact]
    public void AxisWritesMoveOrResize()
    {
        var r = new IntRect(1, 2, 3, 4);
        // Writing X moves both corners and keeps the width, whereas writing Width moves only Max.
        r.X = 10;
        Assert.Equal(new IntRect(10, 2, 3, 4), r);
        r.Width = 7;
        Assert.Equal(new Int2D(17, 6), r.Max);
        r.Position = new Int2D(0, 0);
        Assert.Equal(new IntRect(0, 0, 7, 4), r);
        // Expand pushes out every side, so the size grows by twice the amount: 7 + 2 = 9 and 4 + 4
        // = 8.
        r.Expand(1, 2);
        Assert.Equal(new IntRect(-1, -2, 9, 8), r);
        r.Move(1, 2);
        Assert.Equal(new IntRect(0, 0, 9, 8), r);
        Assert.Equal(72, r.Area);
        Assert.Equal(new Vector2(4.5f, 4f), r.Center);
    }

    [Fact]
    public void FloatRectangleConversions()
    {
        // Floor shrinks to the whole cells inside 0.5 to 2.5, and Ceil grows to those that cover
        // it, so Min and Max round in opposite directions.
        var inner = IntRect.Floor(new Rect(0.5f, 0.5f, 2f, 2f));
        Assert.Equal((new Int2D(1, 1), new Int2D(2, 2)), (inner.Min, inner.Max));
        var outer = IntRect.Ceil(new Rect(0.5f, 0.5f, 2f, 2f));
        Assert.Equal((new Int2D(0, 0), new Int2D(3, 3)), (outer.Min, outer.Max));
        // Round rounds the size, not the far corner: 0.5 + 2.5 would round to 3 + 1 otherwise.
        var rounded = IntRect.Round(new Rect(0.5f, 1.5f, 2.5f, 1.4f));
        // Position 0.5 goes to 0 and 1.5 to 2, both ties to even; the size becomes 2 by 1, which
        // puts Max at (2, 3).
        Assert.Equal((new Int2D(0, 2), new Int2D(2, 3)), (rounded.Min, rounded.Max));
        var truncated = (IntRect)new Rect(-1.7f, 2.9f, 3.9f, 1.2f);
        // The size is truncated too, not the far corner: 2 + 1 = 3, while 2.9 + 1.2 would truncate
        // to 4.
        Assert.Equal((new Int2D(-1, 2), new Int2D(2, 3)), (truncated.Min, truncated.Max));
        Rect back = new IntRect(1, 2, 3, 4);
        Assert.Equal(new Rect(1, 2, 3, 4), back);
    }

    [Fact]
    public void EqualityAndHash()
    {
        var a = new IntRect(1, 2, 3, 4);
        Assert.True(a == new IntRect(new Int2D(1, 2), new Int2D(3, 4)));
        Assert.NotEqual(a, new IntRect(1, 2, 3, 5));
        Assert.False(a.Equals((object)new Rect(1, 2, 3, 4)));
        Assert.Equal(unchecked(a.Min.GetHashCode() * 33) ^ a.Max.GetHashCode(), a.GetHashCode());
    }

    [Theory]
    [InlineData(2, 3, 4, 5)]
    [InlineData(-6, 0, 0, 7)]
    public void ConvertsToAndFromTheEngineIntegerRectangleKeepingCornersAndSize(int x, int y, int w, int h)
    {
        // The engine type holds a size, so Max must come out as position plus size, also for a
        // zero width or a negative position.
        IntRect r = new Engine.RectInt(x, y, w, h);
        Assert.Equal((x, y, x + w, y + h), (r.Min.X, r.Min.Y, r.Max.X, r.Max.Y));
        Engine.RectInt back = r;
        Assert.Equal(new Engine.RectInt(x, y, w, h), back);
    }
}
