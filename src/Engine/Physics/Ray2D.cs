// A 2D ray: an origin and a normalised direction.
using System;
using System.Numerics;

namespace Engine;

public readonly struct Ray2D : IEquatable<Ray2D>
{
    public Ray2D(Vector2 origin, Vector2 direction)
    {
        // The limit is on the squared length, so a direction shorter than 1e-10 throws before
        // Normalize divides by it.
        if (direction.LengthSquared() < 1e-20f) throw new ArgumentException("A ray needs a direction that is not zero.", nameof(direction));
        Origin = origin;
        Direction = Vector2.Normalize(direction);
    }

    public Vector2 Origin { get; }
    public Vector2 Direction { get; }

    /// <summary>
    /// Direction has unit length, so origin (1, 0) with direction (0, 5) gives (1, 3) at distance
    /// 3; a negative distance lies behind the origin.
    /// </summary>
    public Vector2 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Compares components exactly, without tolerance.
    /// </summary>
    public bool Equals(Ray2D other) => Origin == other.Origin && Direction == other.Direction;
    public override bool Equals(object? obj) => obj is Ray2D r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(Origin, Direction);
    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
