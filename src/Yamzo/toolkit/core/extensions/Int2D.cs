// A pixel coordinate or size of two 32-bit integers. Arithmetic wraps, and division never
// throws: a zero divisor gives 0 and int.MinValue / -1 gives int.MinValue, so raster code can
// divide without guarding every call.
using System;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Extensions;

/// <summary>
/// Holds two mutable integers and does component-wise arithmetic on them for pixel work. Operators
/// return new values, while Set, the indexer's setter and Clamp change the instance they are called
/// on. All division operators go through Divide, and Distance goes through Magnitude and
/// SquaredMagnitude, so the wrapping and zero-divisor rules are kept in few places. Conversions
/// from float vectors differ only in how they drop the fraction.
/// </summary>
public struct Int2D : IEquatable<Int2D>
{
    public int X;
    public int Y;

    public Int2D(int x, int y)
    {
        X = x;
        Y = y;
    }

    public void Set(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            _ => throw new IndexOutOfRangeException(string.Format(CultureInfo.InvariantCulture, "Invalid index: {0}", index)),
        };
        // Any index but 0 or 1 throws before anything is written.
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

    public readonly float Magnitude => MathF.Sqrt(SquaredMagnitude);

    /// <summary>
    /// Computed in int, so it is exact only while the sum fits: (3, 4) gives 25, and (46340, 0)
    /// still fits with 2147395600. Magnitude and Distance share this range.
    /// </summary>
    public readonly int SquaredMagnitude => unchecked(X * X + Y * Y);

    /// <summary>
    /// The -1 case is separate because int.MinValue / -1 throws even in an unchecked context,
    /// whereas the unchecked negation wraps. Other quotients truncate toward zero, so -7 / 2 gives
    /// -3.
    /// </summary>
    internal static int Divide(int a, int b) => b == 0 ? 0 : b == -1 ? unchecked(-a) : a / b;

    public static Int2D operator -(Int2D v) => new(unchecked(-v.X), unchecked(-v.Y));

    public static Int2D operator +(Int2D a, Int2D b) => new(unchecked(a.X + b.X), unchecked(a.Y + b.Y));
    public static Int2D operator -(Int2D a, Int2D b) => new(unchecked(a.X - b.X), unchecked(a.Y - b.Y));
    public static Int2D operator *(Int2D a, Int2D b) => new(unchecked(a.X * b.X), unchecked(a.Y * b.Y));
    /// <summary>
    /// Each component is guarded on its own: (10, 7) / (0, 2) gives (0, 3).
    /// </summary>
    public static Int2D operator /(Int2D a, Int2D b) => new(Divide(a.X, b.X), Divide(a.Y, b.Y));

    public static Int2D operator +(Int2D p, int n) => new(unchecked(p.X + n), unchecked(p.Y + n));
    public static Int2D operator -(Int2D p, int n) => new(unchecked(p.X - n), unchecked(p.Y - n));
    public static Int2D operator *(Int2D p, int n) => new(unchecked(p.X * n), unchecked(p.Y * n));
    public static Int2D operator /(Int2D p, int n) => new(Divide(p.X, n), Divide(p.Y, n));

    public static Int2D operator +(int n, Int2D p) => new(unchecked(n + p.X), unchecked(n + p.Y));
    /// <summary>
    /// The number stays on the left: 10 - (3, 4) gives (7, 6).
    /// </summary>
    public static Int2D operator -(int n, Int2D p) => new(unchecked(n - p.X), unchecked(n - p.Y));
    public static Int2D operator *(int n, Int2D p) => new(unchecked(n * p.X), unchecked(n * p.Y));
    /// <summary>
    /// Here the components are the divisors, so 12 / (5, 0) gives (2, 0).
    /// </summary>
    public static Int2D operator /(int n, Int2D p) => new(Divide(n, p.X), Divide(n, p.Y));

    public static bool operator ==(Int2D a, Int2D b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Int2D a, Int2D b) => !(a == b);

    public readonly bool Equals(Int2D other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Int2D other && this == other;
    /// <summary>
    /// The multiplier makes order count: (1, 2) hashes to 35 and (2, 1) to 67. The fields are
    /// mutable, so a value must not be changed in place while it serves as a dictionary key.
    /// </summary>
    public override readonly int GetHashCode() => unchecked(X * 33) ^ Y;

    public readonly void Deconstruct(out int x, out int y)
    {
        x = X;
        y = Y;
    }

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "Int2D({0}, {1})", X, Y);

    /// <summary>In place, per component: below min gives min, otherwise above max gives max.</summary>
    public void Clamp(Int2D min, Int2D max)
    {
        // With min 10 and max 5, 7 becomes 10 but 12 becomes 5, because only one branch runs.
        if (X < min.X) X = min.X; else if (X > max.X) X = max.X;
        if (Y < min.Y) Y = min.Y; else if (Y > max.Y) Y = max.Y;
    }

    public readonly int Min() => Math.Min(X, Y);
    public readonly int Max() => Math.Max(X, Y);

    /// <summary>Both components made non-negative (int.MinValue stays, as negation wraps).</summary>
    public readonly Int2D Abs() => new(X < 0 ? unchecked(-X) : X, Y < 0 ? unchecked(-Y) : Y);

    /// <summary>
    /// Rounds toward negative infinity, so -1.5 gives -2, where the explicit cast below gives -1.
    /// </summary>
    public static Int2D Floor(Vector2 value) => new((int)Math.Floor((double)value.X), (int)Math.Floor((double)value.Y));
    public static Int2D Ceil(Vector2 value) => new((int)Math.Ceiling((double)value.X), (int)Math.Ceiling((double)value.Y));
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static Int2D Round(Vector2 value) =>
        new((int)Math.Round((double)value.X, MidpointRounding.ToEven), (int)Math.Round((double)value.Y, MidpointRounding.ToEven));

    public static Int2D Min(Int2D value1, Int2D value2) => new(Math.Min(value1.X, value2.X), Math.Min(value1.Y, value2.Y));
    public static Int2D Max(Int2D value1, Int2D value2) => new(Math.Max(value1.X, value2.X), Math.Max(value1.Y, value2.Y));

    public static float Distance(Int2D vector1, Int2D vector2) => (vector2 - vector1).Magnitude;

    public static int Dot(Int2D vector1, Int2D vector2) => unchecked(vector1.X * vector2.X + vector1.Y * vector2.Y);

    /// <summary>
    /// Explicit because the fraction is lost, cut toward zero.
    /// </summary>
    public static explicit operator Int2D(Vector2 v) => new((int)v.X, (int)v.Y);
    /// <summary>
    /// A float holds integers exactly only up to 16777216 in size; larger components may be
    /// rounded.
    /// </summary>
    public static implicit operator Vector2(Int2D p) => new(p.X, p.Y);
    public static implicit operator Int2D(Vector2Int v) => new(v.X, v.Y);
    public static implicit operator Vector2Int(Int2D p) => new(p.X, p.Y);
    public static implicit operator Int2D((int X, int Y) t) => new(t.X, t.Y);
    public static implicit operator (int X, int Y)(Int2D p) => (p.X, p.Y);
}
