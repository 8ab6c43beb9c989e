// Int2D's compact twin with 16-bit components, for stored pixel coordinates. Every result
// wraps to 16 bits; lengths and dot products are computed in 32 bits from the components.
using System;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Extensions;

/// <summary>
/// Holds a pair of 16-bit coordinates as a mutable value type. Arithmetic widens the components to
/// int and hands the result to the int constructor, which does the narrowing; division and the
/// rounding of float vectors are delegated to Int2D. Set, the indexer's setter and Clamp change the
/// variable in place, while the operators return new values. Implicit conversions link it to Int2D,
/// Vector2Int and tuples, so narrowing can happen without a cast in the calling code.
/// </summary>
public struct Short2D : IEquatable<Short2D>
{
    public short X;
    public short Y;

    /// <summary>32-bit values keep their low 16 bits.</summary>
    public Short2D(int x, int y)
    {
        // The explicit unchecked keeps the wrap even in a build with overflow checks: 40000
        // becomes 40000 - 65536 = -25536.
        X = unchecked((short)x);
        Y = unchecked((short)y);
    }

    public Short2D(short x, short y)
    {
        X = x;
        Y = y;
    }

    public void Set(int x, int y)
    {
        X = unchecked((short)x);
        Y = unchecked((short)y);
    }

    public short this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            _ => throw new IndexOutOfRangeException(string.Format(CultureInfo.InvariantCulture, "Invalid index: {0}", index)),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                default: throw new IndexOutOfRangeException(string.Format(CultureInfo.InvariantCulture, "Invalid index: {0}", index));
            }
        }
    }

    /// <summary>
    /// Computed from the 32-bit square, so (300, 400) gives 500 although 250000 would not fit in a
    /// component.
    /// </summary>
    public readonly float Magnitude => MathF.Sqrt(SquaredMagnitude);

    /// <summary>
    /// Each square is at most 2^30, so the sum fits in an int except when both components are
    /// -32768: 2^31 then wraps to the lowest int.
    /// </summary>
    public readonly int SquaredMagnitude => unchecked(X * X + Y * Y);

    /// <summary>
    /// Negating -32768 gives 32768, which wraps back to -32768.
    /// </summary>
    public static Short2D operator -(Short2D v) => new(-v.X, -v.Y);

    public static Short2D operator +(Short2D a, Short2D b) => new(a.X + b.X, a.Y + b.Y);
    public static Short2D operator -(Short2D a, Short2D b) => new(a.X - b.X, a.Y - b.Y);
    /// <summary>
    /// Two shorts cannot overflow an int when added, subtracted or multiplied, so only the
    /// constructor wraps: 300 * 300 = 90000 is stored as 24464.
    /// </summary>
    public static Short2D operator *(Short2D a, Short2D b) => new(a.X * b.X, a.Y * b.Y);
    /// <summary>
    /// Rounding and the treatment of a zero divisor are decided in Int2D.Divide, which all three
    /// division operators use.
    /// </summary>
    public static Short2D operator /(Short2D a, Short2D b) => new(Int2D.Divide(a.X, b.X), Int2D.Divide(a.Y, b.Y));

    /// <summary>
    /// Here n can be any int, so the sum itself may overflow; unchecked lets it wrap, and the low
    /// 16 bits that are kept are the same as those of the exact sum.
    /// </summary>
    public static Short2D operator +(Short2D p, int n) => new(unchecked(p.X + n), unchecked(p.Y + n));
    public static Short2D operator -(Short2D p, int n) => new(unchecked(p.X - n), unchecked(p.Y - n));
    public static Short2D operator *(Short2D p, int n) => new(unchecked(p.X * n), unchecked(p.Y * n));
    public static Short2D operator /(Short2D p, int n) => new(Int2D.Divide(p.X, n), Int2D.Divide(p.Y, n));

    public static Short2D operator +(int n, Short2D p) => new(unchecked(n + p.X), unchecked(n + p.Y));
    public static Short2D operator -(int n, Short2D p) => new(unchecked(n - p.X), unchecked(n - p.Y));
    public static Short2D operator *(int n, Short2D p) => new(unchecked(n * p.X), unchecked(n * p.Y));
    public static Short2D operator /(int n, Short2D p) => new(Int2D.Divide(n, p.X), Int2D.Divide(n, p.Y));

    public static bool operator ==(Short2D a, Short2D b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Short2D a, Short2D b) => !(a == b);

    public readonly bool Equals(Short2D other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Short2D other && this == other;
    /// <summary>
    /// Built from the two fields that equality compares, so equal values hash alike. Changing a
    /// field of a value changes its hash, so a key has to be looked up with the components it was
    /// stored with.
    /// </summary>
    public override readonly int GetHashCode() => unchecked(X.GetHashCode() * 33) ^ Y.GetHashCode();

    public readonly void Deconstruct(out short x, out short y)
    {
        x = X;
        y = Y;
    }

    /// <summary>
    /// The invariant culture keeps the digits and the minus sign the same for every user, as in
    /// Short2D(-1, 2).
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}({1}, {2})", nameof(Short2D), X, Y);

    public void Clamp(Short2D min, Short2D max)
    {
        // The lower limit is tested first and the upper one only otherwise, so min must not exceed
        // max on either axis: with min 10 and max 3, a 5 becomes 10 but a 12 becomes 3.
        if (X < min.X) X = min.X; else if (X > max.X) X = max.X;
        if (Y < min.Y) Y = min.Y; else if (Y > max.Y) Y = max.Y;
    }

    public readonly short Min() => Math.Min(X, Y);
    public readonly short Max() => Math.Max(X, Y);

    /// <summary>
    /// -32768 has no positive 16-bit counterpart and comes back unchanged.
    /// </summary>
    public readonly Short2D Abs() => new(X < 0 ? -X : X, Y < 0 ? -Y : Y);

    public static Short2D Floor(Vector2 value) => Int2D.Floor(value);
    public static Short2D Ceil(Vector2 value) => Int2D.Ceil(value);
    public static Short2D Round(Vector2 value) => Int2D.Round(value);

    /// <summary>
    /// Works per component, unlike the instance Min, which picks the smaller of X and Y: (1, 5) and
    /// (3, 2) give (1, 2).
    /// </summary>
    public static Short2D Min(Short2D value1, Short2D value2) => new(Math.Min(value1.X, value2.X), Math.Min(value1.Y, value2.Y));
    public static Short2D Max(Short2D value1, Short2D value2) => new(Math.Max(value1.X, value2.X), Math.Max(value1.Y, value2.Y));

    /// <summary>Length of the difference after it has wrapped to 16 bits.</summary>
    public static float Distance(Short2D vector1, Short2D vector2) => (vector2 - vector1).Magnitude;

    /// <summary>
    /// The sum exceeds an int only when all four components are -32768.
    /// </summary>
    public static int Dot(Short2D vector1, Short2D vector2) => unchecked(vector1.X * vector2.X + vector1.Y * vector2.Y);

    /// <summary>
    /// Narrowing without a cast: an Int2D component outside -32768 to 32767 wraps silently, while
    /// the conversion back widens and loses nothing.
    /// </summary>
    public static implicit operator Short2D(Int2D p) => new(p.X, p.Y);
    public static implicit operator Int2D(Short2D p) => new(p.X, p.Y);
    /// <summary>
    /// The casts cut towards zero, so -1.9 becomes -1; Floor, Ceil and Round are there for a chosen
    /// direction.
    /// </summary>
    public static explicit operator Short2D(Vector2 v) => new((int)v.X, (int)v.Y);
    public static implicit operator Vector2(Short2D p) => new(p.X, p.Y);
    public static implicit operator Short2D(Vector2Int v) => new(v.X, v.Y);
    public static implicit operator Vector2Int(Short2D p) => new(p.X, p.Y);
    public static implicit operator Short2D((int X, int Y) t) => new(t.X, t.Y);
    public static implicit operator (int X, int Y)(Short2D p) => (p.X, p.Y);
    public static implicit operator Short2D((short X, short Y) t) => new(t.X, t.Y);
    public static implicit operator (short X, short Y)(Short2D p) => (p.X, p.Y);
}
