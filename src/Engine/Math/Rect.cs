// An axis-aligned rectangle: position (its minimum corner) and size. Y grows upward, as
// everywhere in the engine, so (X, Y) is the lower-left corner and YMax the top edge.
// Contains includes the minimum edges and excludes the maximum ones, so rectangles that
// tile a plane never both contain a point on a shared edge.
using System;
using System.Globalization;
using System.Numerics;

namespace Engine;

public struct Rect : IEquatable<Rect>
{
    // Lower-case content fields: these are the names content and saved data use.
    [SerializeField] private float x;
    [SerializeField] private float y;
    [SerializeField] private float width;
    [SerializeField] private float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect Zero => default;

    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float X { readonly get => x; set => x = value; }
    public float Y { readonly get => y; set => y = value; }
    public float Width { readonly get => width; set => width = value; }
    public float Height { readonly get => height; set => height = value; }

    /// <summary>Moving an edge keeps the opposite edge where it is.</summary>
    public float XMin { readonly get => x; set { float max = XMax; x = value; width = max - value; } }
    public float YMin { readonly get => y; set { float max = YMax; y = value; height = max - value; } }
    public float XMax { readonly get => x + width; set => width = value - x; }
    public float YMax { readonly get => y + height; set => height = value - y; }

    public Vector2 Position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 Size { readonly get => new(width, height); set { width = value.X; height = value.Y; } }
    public Vector2 Min { readonly get => new(XMin, YMin); set { XMin = value.X; YMin = value.Y; } }
    public Vector2 Max { readonly get => new(XMax, YMax); set { XMax = value.X; YMax = value.Y; } }

    /// <summary>Setting the centre moves the rectangle and keeps its size.</summary>
    public Vector2 Center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        set { x = value.X - width * 0.5f; y = value.Y - height * 0.5f; }
    }

    public void Set(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    /// <summary>Minimum edges inside, maximum edges outside.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>With <paramref name="allowInverse"/>, a negative width or height counts as the mirrored rectangle.</summary>
    public readonly bool Contains(Vector3 point, bool allowInverse) =>
        allowInverse ? Normalized().Contains(point) : Contains(point);

    /// <summary>True when the interiors meet; rectangles that only share an edge do not overlap.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    public readonly bool Overlaps(Rect other, bool allowInverse) =>
        allowInverse ? Normalized().Overlaps(other.Normalized()) : Overlaps(other);

    /// <summary>The same area with a non-negative width and height.</summary>
    public readonly Rect Normalized() =>
        MinMaxRect(MathF.Min(XMin, XMax), MathF.Min(YMin, YMax), MathF.Max(XMin, XMax), MathF.Max(YMin, YMax));

    /// <summary>The point at normalised coordinates (0,0 the minimum corner, 1,1 the maximum).</summary>
    public static Vector2 NormalizedToPoint(Rect r, Vector2 normalized) =>
        new(r.x + r.width * normalized.X, r.y + r.height * normalized.Y);

    /// <summary>Normalised coordinates of a point, clamped to 0..1 (0 for an empty axis).</summary>
    public static Vector2 PointToNormalized(Rect r, Vector2 point) =>
        new(Fraction(point.X, r.XMin, r.XMax), Fraction(point.Y, r.YMin, r.YMax));

    private static float Fraction(float v, float a, float b) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{x:0.00}, y:{y:0.00}, width:{width:0.00}, height:{height:0.00})");
}
