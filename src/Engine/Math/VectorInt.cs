// Integer grid vectors (cells, pixel sizes). Rounding from float vectors follows Mathf:
// RoundToInt sends halves to the even neighbour. Widening to float vectors is implicit.
using System;
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Two mutable value types do component-wise integer arithmetic in two and three dimensions.
/// Operators return new values and leave their operands alone; a value changes in place only
/// through its fields or its indexer. Magnitude and Distance work in float, while SqrMagnitude
/// stays in int. Float vectors come in through the floor, ceil and round methods, which call Mathf
/// for each component; going out to Vector2 or Vector3 is implicit unless it drops Z. In both types
/// Equals is built on the == operator.
/// </summary>
[Serializable]
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int X;
    public int Y;

    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>
    /// These properties build a new value on each read, so changing a copy cannot alter what the
    /// next caller gets.
    /// </summary>
    public static Vector2Int Zero => new(0, 0);
    public static Vector2Int One => new(1, 1);
    public static Vector2Int Up => new(0, 1);
    public static Vector2Int Down => new(0, -1);
    public static Vector2Int Left => new(-1, 0);
    public static Vector2Int Right => new(1, 0);

    /// <summary>
    /// Indexes 0 and 1 map to X and Y, which lets code loop over axes. Any other index, negative
    /// ones included, throws on read and on write, and a failed write leaves both components
    /// unchanged.
    /// </summary>
    public int this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A Vector2Int has components 0 and 1."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "A Vector2Int has components 0 and 1.");
            }
        }
    }

    /// <summary>
    /// The cast turns each product into a float product. With X = 50000 the square is
    /// 2,500,000,000, beyond the int range, so multiplying as int first would wrap before the root
    /// is taken.
    /// </summary>
    public readonly float Magnitude => MathF.Sqrt(X * (float)X + Y * (float)Y);

    /// <summary>
    /// Exact and free of a square root, which suits comparing lengths. The sum has to fit in an
    /// int: a single component of 46340 still does, 46341 does not.
    /// </summary>
    public readonly int SqrMagnitude => X * X + Y * Y;

    /// <summary>
    /// The subtraction is done in int and only the length in float: (1, 1) to (4, 5) gives (3, 4),
    /// then 5.
    /// </summary>
    public static float Distance(Vector2Int a, Vector2Int b) => (a - b).Magnitude;

    /// <summary>
    /// Works per axis, so the result may equal neither input: (1, 5) and (3, 2) give (1, 2). Min
    /// and Max of two cells are thus the corners of the box around them.
    /// </summary>
    public static Vector2Int Min(Vector2Int a, Vector2Int b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y));

    public static Vector2Int Max(Vector2Int a, Vector2Int b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));

    /// <summary>Each component limited to the range given by min and max.</summary>
    public static Vector2Int Clamp(Vector2Int value, Vector2Int min, Vector2Int max) =>
        new(Mathf.Clamp(value.X, min.X, max.X), Mathf.Clamp(value.Y, min.Y, max.Y));

    public static Vector2Int Scale(Vector2Int a, Vector2Int b) => new(a.X * b.X, a.Y * b.Y);

    /// <summary>
    /// Floor and a plain int cast differ below zero: -0.25 floors to -1, while a cast truncates it
    /// to 0 and would merge the cells on either side of the origin.
    /// </summary>
    public static Vector2Int FloorToInt(Vector2 v) => new(Mathf.FloorToInt(v.X), Mathf.FloorToInt(v.Y));
    public static Vector2Int CeilToInt(Vector2 v) => new(Mathf.CeilToInt(v.X), Mathf.CeilToInt(v.Y));
    public static Vector2Int RoundToInt(Vector2 v) => new(Mathf.RoundToInt(v.X), Mathf.RoundToInt(v.Y));

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2Int operator -(Vector2Int v) => new(-v.X, -v.Y);
    /// <summary>
    /// A per-axis product with the same result as Scale, not a dot product: (2, 3) * (4, 5) is (8,
    /// 15).
    /// </summary>
    public static Vector2Int operator *(Vector2Int a, Vector2Int b) => new(a.X * b.X, a.Y * b.Y);
    public static Vector2Int operator *(Vector2Int v, int k) => new(v.X * k, v.Y * k);
    public static Vector2Int operator *(int k, Vector2Int v) => new(v.X * k, v.Y * k);

    /// <summary>Integer division of each component (truncates toward zero).</summary>
    public static Vector2Int operator /(Vector2Int v, int k) => new(v.X / k, v.Y / k);

    /// <summary>
    /// The comparison itself lives here and both Equals overloads call it. Rewriting this operator
    /// in terms of Equals would make them recurse without end.
    /// </summary>
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    /// <summary>
    /// A float holds every integer exactly only up to 16,777,216 in size; larger components may be
    /// rounded, so converting there and back need not restore the cell.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);
    public static implicit operator Vector3(Vector2Int v) => new(v.X, v.Y, 0f);
    public static explicit operator Vector3Int(Vector2Int v) => new(v.X, v.Y, 0);

    /// <summary>
    /// Enables tuple syntax such as var (x, y) = cell.
    /// </summary>
    public readonly void Deconstruct(out int x, out int y)
    {
        x = X;
        y = Y;
    }

    public readonly bool Equals(Vector2Int other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2Int other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
    /// <summary>
    /// The invariant culture keeps the minus sign the same whatever the user's regional settings.
    /// </summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y})");
}

[Serializable]
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int X;
    public int Y;
    public int Z;

    /// <summary>
    /// Leaves the cell on the Z = 0 plane, the same place the cast from Vector2Int puts it.
    /// </summary>
    public Vector3Int(int x, int y)
        : this(x, y, 0)
    {
    }

    public Vector3Int(int x, int y, int z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static Vector3Int Zero => new(0, 0, 0);
    public static Vector3Int One => new(1, 1, 1);
    public static Vector3Int Up => new(0, 1, 0);
    public static Vector3Int Down => new(0, -1, 0);
    public static Vector3Int Left => new(-1, 0, 0);
    public static Vector3Int Right => new(1, 0, 0);
    public static Vector3Int Forward => new(0, 0, 1);
    public static Vector3Int Back => new(0, 0, -1);

    /// <summary>
    /// Same contract as the two-component indexer with index 2 added for Z; 3 and above or below 0
    /// throws.
    /// </summary>
    public int this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A Vector3Int has components 0 to 2."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "A Vector3Int has components 0 to 2.");
            }
        }
    }

    /// <summary>
    /// Each product is taken in float for the same overflow reason as in Vector2Int.
    /// </summary>
    public readonly float Magnitude => MathF.Sqrt(X * (float)X + Y * (float)Y + Z * (float)Z);

    /// <summary>
    /// All three squares share one int: (30000, 30000, 30000) sums to 2,700,000,000 and exceeds it,
    /// though each square alone fits.
    /// </summary>
    public readonly int SqrMagnitude => X * X + Y * Y + Z * Z;

    public static float Distance(Vector3Int a, Vector3Int b) => (a - b).Magnitude;

    public static Vector3Int Min(Vector3Int a, Vector3Int b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z));

    public static Vector3Int Max(Vector3Int a, Vector3Int b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));

    /// <summary>
    /// Each axis is limited on its own: (7, -2, 3) between (0, 0, 0) and (5, 5, 5) becomes (5, 0,
    /// 3).
    /// </summary>
    public static Vector3Int Clamp(Vector3Int value, Vector3Int min, Vector3Int max) =>
        new(Mathf.Clamp(value.X, min.X, max.X), Mathf.Clamp(value.Y, min.Y, max.Y), Mathf.Clamp(value.Z, min.Z, max.Z));

    public static Vector3Int Scale(Vector3Int a, Vector3Int b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vector3Int FloorToInt(Vector3 v) => new(Mathf.FloorToInt(v.X), Mathf.FloorToInt(v.Y), Mathf.FloorToInt(v.Z));
    public static Vector3Int CeilToInt(Vector3 v) => new(Mathf.CeilToInt(v.X), Mathf.CeilToInt(v.Y), Mathf.CeilToInt(v.Z));
    public static Vector3Int RoundToInt(Vector3 v) => new(Mathf.RoundToInt(v.X), Mathf.RoundToInt(v.Y), Mathf.RoundToInt(v.Z));

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3Int operator -(Vector3Int v) => new(-v.X, -v.Y, -v.Z);
    public static Vector3Int operator *(Vector3Int a, Vector3Int b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    /// <summary>
    /// Both operand orders are declared because C# does not swap operands to find an operator;
    /// without the next one, 2 * v would not compile.
    /// </summary>
    public static Vector3Int operator *(Vector3Int v, int k) => new(v.X * k, v.Y * k, v.Z * k);
    public static Vector3Int operator *(int k, Vector3Int v) => new(v.X * k, v.Y * k, v.Z * k);

    /// <summary>Integer division of each component (truncates toward zero).</summary>
    public static Vector3Int operator /(Vector3Int v, int k) => new(v.X / k, v.Y / k, v.Z / k);

    public static bool operator ==(Vector3Int a, Vector3Int b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    public static bool operator !=(Vector3Int a, Vector3Int b) => !(a == b);

    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Z is discarded, so cells that differ only in Z become equal; the required cast makes that
    /// loss visible at the call site.
    /// </summary>
    public static explicit operator Vector2Int(Vector3Int v) => new(v.X, v.Y);
    public static explicit operator Vector2(Vector3Int v) => new(v.X, v.Y);

    public readonly void Deconstruct(out int x, out int y, out int z)
    {
        x = X;
        y = Y;
        z = Z;
    }

    public readonly bool Equals(Vector3Int other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3Int other && this == other;
    /// <summary>
    /// Uses the same three components as ==, so equal cells hash alike. HashCode is seeded per
    /// process, so the number must not be saved or compared between runs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y}, {Z})");
}
