// An integer rectangle kept as its two corners exactly as set. Nothing normalises it: a Max
// below Min on an axis is "flipped" and stays so, which lets Empty start an Encapsulate run and
// lets a failed Intersect show up as flipped. Max is inclusive except for Contains(point, false).
using System;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Extensions;

public struct IntRect : IEquatable<IntRect>
{
    public Int2D Min;
    public Int2D Max;

    public IntRect(int x, int y, int width, int height)
    {
        Min = new Int2D(x, y);
        Max = new Int2D(unchecked(x + width), unchecked(y + height));
    }

    public IntRect(Int2D position, Int2D size)
    {
        Min = position;
        Max = position + size;
    }

    public void Set(int x, int y, int width, int height) => this = new IntRect(x, y, width, height);

    public void Set(Int2D position, Int2D size) => this = new IntRect(position, size);

    /// <summary>A flipped rectangle that the first Encapsulate turns into a one-point rectangle.</summary>
    public static IntRect Empty => new() { Min = new Int2D(int.MaxValue, int.MaxValue), Max = new Int2D(int.MinValue, int.MinValue) };

    public readonly bool IsFlipped => Max.X < Min.X || Max.Y < Min.Y;

    public int X
    {
        readonly get => Min.X;
        set
        {
            int w = Width;
            Min.X = value;
            Max.X = unchecked(value + w);
        }
    }

    public int Y
    {
        readonly get => Min.Y;
        set
        {
            int h = Height;
            Min.Y = value;
            Max.Y = unchecked(value + h);
        }
    }

    public int Width
    {
        readonly get => unchecked(Max.X - Min.X);
        set => Max.X = unchecked(Min.X + value);
    }

    public int Height
    {
        readonly get => unchecked(Max.Y - Min.Y);
        set => Max.Y = unchecked(Min.Y + value);
    }

    public Int2D Position
    {
        readonly get => Min;
        set
        {
            var size = Size;
            Min = value;
            Max = value + size;
        }
    }

    public Int2D Size
    {
        readonly get => Max - Min;
        set => Max = Min + value;
    }

    public readonly Int2D AbsMin => Int2D.Min(Min, Max);
    public readonly Int2D AbsMax => Int2D.Max(Min, Max);
    public readonly Int2D AbsSize => (Max - Min).Abs();
    public readonly IntRect Abs => new() { Min = AbsMin, Max = AbsMax };
    public readonly Vector2 Extents => (Vector2)(Max - Min) * 0.5f;
    public readonly Vector2 Center => (Vector2)Min + Extents;
    public readonly int Area => unchecked(Width * Height);

    public static explicit operator IntRect(Rect rect)
    {
        var min = new Int2D((int)rect.X, (int)rect.Y);
        return new IntRect { Min = min, Max = min + new Int2D((int)rect.Width, (int)rect.Height) };
    }

    public static implicit operator Rect(IntRect rect) => new(rect.Min.X, rect.Min.Y, rect.Width, rect.Height);

    public static implicit operator IntRect(RectInt rect) =>
        new() { Min = new Int2D(rect.X, rect.Y), Max = new Int2D(rect.X + rect.Width, rect.Y + rect.Height) };

    public static implicit operator RectInt(IntRect rect) => new(rect.Min.X, rect.Min.Y, rect.Max.X - rect.Min.X, rect.Max.Y - rect.Min.Y);

    public static bool operator ==(IntRect a, IntRect b) => a.Min == b.Min && a.Max == b.Max;
    public static bool operator !=(IntRect a, IntRect b) => !(a == b);

    public readonly bool Equals(IntRect other) => this == other;
    public override readonly bool Equals(object? obj) => obj is IntRect other && this == other;
    public override readonly int GetHashCode() => unchecked(Min.GetHashCode() * 33) ^ Max.GetHashCode();

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "IntRect({0}, {1}, {2}, {3})", Min.X, Min.Y, Width, Height);

    /// <summary>The largest integer rectangle inside the float one.</summary>
    public static IntRect Floor(Rect rect) =>
        new() { Min = Int2D.Ceil(new Vector2(rect.X, rect.Y)), Max = Int2D.Floor(new Vector2(rect.X, rect.Y) + new Vector2(rect.Width, rect.Height)) };

    /// <summary>The smallest integer rectangle around the float one.</summary>
    public static IntRect Ceil(Rect rect) =>
        new() { Min = Int2D.Floor(new Vector2(rect.X, rect.Y)), Max = Int2D.Ceil(new Vector2(rect.X, rect.Y) + new Vector2(rect.Width, rect.Height)) };

    /// <summary>Rounds the corner and the size (not the far corner), so the size is stable under moves.</summary>
    public static IntRect Round(Rect rect)
    {
        var min = Int2D.Round(new Vector2(rect.X, rect.Y));
        return new IntRect { Min = min, Max = min + Int2D.Round(new Vector2(rect.Width, rect.Height)) };
    }

    public void Encapsulate(Int2D point) => Encapsulate(point.X, point.Y);

    public void Encapsulate(int x, int y)
    {
        if (x < Min.X) Min.X = x;
        if (y < Min.Y) Min.Y = y;
        if (x > Max.X) Max.X = x;
        if (y > Max.Y) Max.Y = y;
    }

    public void Encapsulate(IntRect rect)
    {
        Min = Int2D.Min(Min, rect.Min);
        Max = Int2D.Max(Max, rect.Max);
    }

    /// <summary>In place; rectangles that do not overlap leave a flipped result.</summary>
    public void Intersect(IntRect rect)
    {
        Min = Int2D.Max(Min, rect.Min);
        Max = Int2D.Min(Max, rect.Max);
    }

    public readonly IntRect Intersection(IntRect rect)
    {
        var copy = this;
        copy.Intersect(rect);
        return copy;
    }

    public void Expand(Int2D amount)
    {
        Min -= amount;
        Max += amount;
    }

    public void Expand(int amount) => Expand(new Int2D(amount, amount));

    public void Expand(int x, int y) => Expand(new Int2D(x, y));

    public void Move(Int2D offset)
    {
        Min += offset;
        Max += offset;
    }

    public void Move(int x, int y) => Move(new Int2D(x, y));

    /// <summary>With the max edge: Min &lt;= point &lt;= Max; without: Min &lt;= point &lt; Max.</summary>
    public readonly bool Contains(Int2D point, bool maxEdge = true) => maxEdge
        ? point.X >= Min.X && point.Y >= Min.Y && point.X <= Max.X && point.Y <= Max.Y
        : point.X >= Min.X && point.Y >= Min.Y && point.X < Max.X && point.Y < Max.Y;

    public readonly bool Contains(IntRect rect) =>
        rect.Min.X >= Min.X && rect.Min.Y >= Min.Y && rect.Max.X <= Max.X && rect.Max.Y <= Max.Y;

    /// <summary>Rectangles that only touch overlap.</summary>
    public readonly bool Overlaps(IntRect rect) =>
        Math.Max(Min.X, rect.Min.X) <= Math.Min(Max.X, rect.Max.X) &&
        Math.Max(Min.Y, rect.Min.Y) <= Math.Min(Max.Y, rect.Max.Y);
}
