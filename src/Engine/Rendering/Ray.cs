// A half-line from an origin along a unit direction (screen rays, ray casts).
using System;
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Constructor and Direction setter both go through Normalize, so GetPoint can take its argument as
/// a true length; default(Ray) bypasses them and holds a zero direction.
/// </summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 origin;
    private Vector3 direction;

    /// <summary>The direction is normalised; a zero direction is an error.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = Normalize(direction);
    }

    public Vector3 Origin { readonly get => origin; set => origin = value; }

    public Vector3 Direction { readonly get => direction; set => direction = Normalize(value); }

    /// <summary>
    /// A direction given as (0, 0, 5) is stored as (0, 0, 1), so distance 2 from (1, 0, 0) gives
    /// (1, 0, 2).
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;

    private static Vector3 Normalize(Vector3 d)
    {
        float len = d.Length();
        // Negating the test also catches NaN; components near 1e20 overflow when squared, so their
        // infinite length is refused.
        if (!(len > 0f) || float.IsInfinity(len)) throw new ArgumentException($"A ray needs a direction, not {d}.", nameof(d));
        return d / len;
    }

    /// <summary>
    /// Exact, with no tolerance, but on normalised directions: (0, 0, 2) and (0, 0, 5) from one
    /// origin are equal.
    /// </summary>
    public readonly bool Equals(Ray other) => origin.Equals(other.origin) && direction.Equals(other.direction);

    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(origin, direction);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Origin: ({origin.X:0.00}, {origin.Y:0.00}, {origin.Z:0.00}), Dir: ({direction.X:0.00}, {direction.Y:0.00}, {direction.Z:0.00})");
}
