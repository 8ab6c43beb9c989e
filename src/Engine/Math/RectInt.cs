// An integer rectangle: the minimum corner and a size, in whole pixels or cells.
using System;

namespace Engine;

/// <summary>
/// Stores a corner and a signed size, and derives ordered edges from them on each read. Contains
/// and Overlaps work from those edges, so a negative Width or Height still covers an area. Equality
/// and hashing compare the stored numbers instead, so two rectangles covering the same cells can be
/// unequal.
/// </summary>
[Serializable]
public struct RectInt : IEquatable<RectInt>
{
    public int X;
    public int Y;
    public int Width;
    public int Height;

    public RectInt(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public RectInt(Vector2Int position, Vector2Int size) : this(position.X, position.Y, size.X, size.Y) { }

    public Vector2Int Position => new(X, Y);
    public Vector2Int Size => new(Width, Height);
    /// <summary>
    /// With X = 5 and Width = -3 the edges are XMin 2 and XMax 5, while Position still reports 5.
    /// </summary>
    public int XMin => Math.Min(X, X + Width);
    public int YMin => Math.Min(Y, Y + Height);
    public int XMax => Math.Max(X, X + Width);
    public int YMax => Math.Max(Y, Y + Height);

    /// <summary>Whether the point lies inside: minimum edges included, maximum edges excluded.</summary>
    public bool Contains(Vector2Int p) => p.X >= XMin && p.Y >= YMin && p.X < XMax && p.Y < YMax;

    /// <summary>
    /// Strict comparisons: spans 0..4 and 4..8 on X share only an edge and do not overlap.
    /// </summary>
    public bool Overlaps(RectInt other) => other.XMin < XMax && other.XMax > XMin && other.YMin < YMax && other.YMax > YMin;

    public bool Equals(RectInt other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;
    public override bool Equals(object? obj) => obj is RectInt r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);
    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);
    public override string ToString() => $"(x:{X}, y:{Y}, width:{Width}, height:{Height})";
}
