// Component-wise helpers over float vectors, rectangles, boxes, matrices and transforms.
// Matrices are System.Numerics row-vector matrices, as the engine's transforms use: what a
// column-vector text calls column j (translation is column 3) is row j + 1 here (M41..M43).
using System;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Extensions;

/// <summary>
/// Stateless helpers that return new values and leave their arguments unchanged. Rectangle
/// operations work on minimum and maximum corners and are rebuilt by FromCorners; the conversions
/// between transforms go through global space.
/// </summary>
public static class VectorExtensions
{
    public static Vector2 Absolute(this Vector2 v) => Vector2.Abs(v);
    public static Vector3 Absolute(this Vector3 v) => Vector3.Abs(v);
    public static Vector4 Absolute(this Vector4 v) => Vector4.Abs(v);

    public static Vector2 Multiply(this Vector2 v, float factor) => v * factor;
    public static Vector3 Multiply(this Vector3 v, float factor) => v * factor;
    public static Vector4 Multiply(this Vector4 v, float factor) => v * factor;
    /// <summary>
    /// Dividing by 0 does not throw: float division turns (1, 0) into (infinity, NaN).
    /// </summary>
    public static Vector2 Divide(this Vector2 v, float factor) => new(v.X / factor, v.Y / factor);
    public static Vector3 Divide(this Vector3 v, float factor) => new(v.X / factor, v.Y / factor, v.Z / factor);
    public static Vector4 Divide(this Vector4 v, float factor) => new(v.X / factor, v.Y / factor, v.Z / factor, v.W / factor);

    /// <summary>
    /// Component by component, not a dot product: (2, 3) times (4, 5) is (8, 15).
    /// </summary>
    public static Vector2 Multiply(this Vector2 v, Vector2 factor) => v * factor;
    public static Vector3 Multiply(this Vector3 v, Vector3 factor) => v * factor;
    public static Vector4 Multiply(this Vector4 v, Vector4 factor) => v * factor;
    /// <summary>
    /// A zero in the divisor spoils its own axis only, giving infinity or NaN there.
    /// </summary>
    public static Vector2 Divide(this Vector2 v, Vector2 factor) => v / factor;
    public static Vector3 Divide(this Vector3 v, Vector3 factor) => v / factor;
    public static Vector4 Divide(this Vector4 v, Vector4 factor) => v / factor;

    /// <summary>
    /// Compares signed values, not magnitudes: (-5, 2) gives 2. Call Absolute first for the largest
    /// magnitude. A NaN component makes the result NaN.
    /// </summary>
    public static float Max(this Vector2 v) => MathF.Max(v.X, v.Y);
    public static float Max(this Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
    public static float Max(this Vector4 v) => MathF.Max(MathF.Max(v.X, v.Y), MathF.Max(v.Z, v.W));
    public static float Min(this Vector2 v) => MathF.Min(v.X, v.Y);
    public static float Min(this Vector3 v) => MathF.Min(v.X, MathF.Min(v.Y, v.Z));
    public static float Min(this Vector4 v) => MathF.Min(MathF.Min(v.X, v.Y), MathF.Min(v.Z, v.W));

    public static Vector2 To2D(this Vector3 v) => new(v.X, v.Y);
    public static Vector2 To2D(this Vector4 v) => new(v.X, v.Y);
    public static Vector3 To3D(this Vector2 v) => new(v.X, v.Y, 0f);
    public static Vector3 To3D(this Vector2 v, float z) => new(v.X, v.Y, z);
    /// <summary>
    /// W is dropped without dividing by it, so a projected point must be divided by its W
    /// beforehand.
    /// </summary>
    public static Vector3 To3D(this Vector4 v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// With W = 0 a 4x4 matrix does not apply its translation, which suits directions; for a point
    /// use an overload that takes w and pass 1.
    /// </summary>
    public static Vector4 To4D(this Vector2 v) => new(v.X, v.Y, 0f, 0f);
    public static Vector4 To4D(this Vector2 v, float z) => new(v.X, v.Y, z, 0f);
    public static Vector4 To4D(this Vector2 v, float z, float w) => new(v.X, v.Y, z, w);
    public static Vector4 To4D(this Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    public static Vector4 To4D(this Vector3 v, float w) => new(v.X, v.Y, v.Z, w);

    public static Vector2 Min(this Rect rect) => new(rect.X, rect.Y);
    /// <summary>
    /// Lies below Min on an axis with negative size, so the corner helpers expect sizes of 0 or
    /// more.
    /// </summary>
    public static Vector2 Max(this Rect rect) => new(rect.X + rect.Width, rect.Y + rect.Height);
    public static Vector2 Size(this Rect rect) => new(rect.Width, rect.Height);
    public static Vector2 Extents(this Rect rect) => new(rect.Width * 0.5f, rect.Height * 0.5f);

    /// <summary>
    /// Grows just as far as the point needs: (0, 0) sized 2 by 2 with the point (5, 1) becomes 5 by
    /// 2. A point already inside changes nothing.
    /// </summary>
    public static Rect Encapsulate(this Rect rect, Vector2 point) => FromCorners(Vector2.Min(rect.Min(), point), Vector2.Max(rect.Max(), point));
    public static Rect Encapsulate(this Rect rect, float x, float y) => rect.Encapsulate(new Vector2(x, y));
    /// <summary>
    /// An empty rectangle still counts as a point: a zero-sized one at (0, 0) joined with a 1 by 1
    /// one at (3, 3) gives 4 by 4 from (0, 0). Start from a real element, not from a default Rect.
    /// </summary>
    public static Rect Encapsulate(this Rect rect, Rect other) =>
        FromCorners(Vector2.Min(rect.Min(), other.Min()), Vector2.Max(rect.Max(), other.Max()));

    /// <summary>Each edge moves out by the amount: the width grows by twice the x amount.</summary>
    public static Rect Expand(this Rect rect, Vector2 value) => FromCorners(rect.Min() - value, rect.Max() + value);
    public static Rect Expand(this Rect rect, float x, float y) => rect.Expand(new Vector2(x, y));
    /// <summary>
    /// A negative value shrinks, without a limit at 0: width 2 expanded by -2 ends with width -2.
    /// </summary>
    public static Rect Expand(this Rect rect, float value) => rect.Expand(new Vector2(value, value));

    private static Rect FromCorners(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>A corner: the maximum on an axis whose index is above 0, else the minimum.</summary>
    public static Vector2 GetVertex(this Rect rect, int indexX, int indexY) =>
        new(indexX > 0 ? rect.X + rect.Width : rect.X, indexY > 0 ? rect.Y + rect.Height : rect.Y);

    /// <summary>
    /// Running each index over 0 and 1 gives the eight corners; values below 0 act as 0 and values
    /// above 1 as 1.
    /// </summary>
    public static Vector3 GetVertex(this Bounds bounds, int indexX, int indexY, int indexZ)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        return new Vector3(
            indexX >= 1 ? c.X + e.X : c.X - e.X,
            indexY >= 1 ? c.Y + e.Y : c.Y - e.Y,
            indexZ >= 1 ? c.Z + e.Z : c.Z - e.Z);
    }

    /// <summary>
    /// Passes the centre and the full size, not the extents: a 4 by 2 rectangle at (0, 0) gets
    /// centre (2, 1, 0) and size (4, 2, 0).
    /// </summary>
    public static Bounds ToBounds(this Rect rect, float centerZ = 0f, float sizeZ = 0f) =>
        new(new Vector3(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f, centerZ), new Vector3(rect.Width, rect.Height, sizeZ));

    /// <summary>
    /// Drops Z. Extents are half sizes, hence the doubling: centre (2, 1) with extents (2, 1) gives
    /// back 4 by 2 at (0, 0).
    /// </summary>
    public static Rect ToRect(this Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        return new Rect(c.X - e.X, c.Y - e.Y, 2f * e.X, 2f * e.Y);
    }

    public static Vector3 ExtractPosition(this Matrix4x4 matrix) => new(matrix.M41, matrix.M42, matrix.M43);

    /// <summary>The rotation that looks along the matrix's forward axis with its up axis as up.</summary>
    public static Quaternion ExtractRotation(this Matrix4x4 matrix) =>
        MathUtil.LookRotation(new Vector3(matrix.M31, matrix.M32, matrix.M33), new Vector3(matrix.M21, matrix.M22, matrix.M23));

    /// <summary>
    /// Each axis scale is the length of its row, so a row (0, 3, 4, 0) gives 5. Lengths have no
    /// sign, so a mirrored axis with scale -1 reads as 1.
    /// </summary>
    public static Vector3 ExtractScale(this Matrix4x4 matrix) => new(
        new Vector4(matrix.M11, matrix.M12, matrix.M13, matrix.M14).Length(),
        new Vector4(matrix.M21, matrix.M22, matrix.M23, matrix.M24).Length(),
        new Vector4(matrix.M31, matrix.M32, matrix.M33, matrix.M34).Length());

    /// <summary>From <paramref name="transform"/>'s space into <paramref name="other"/>'s (global
    /// space when other is absent or destroyed).</summary>
    public static Vector3 TransformPoint(this Transform transform, Vector3 vector, Transform? other)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // Global space is the common ground: first out of this transform, then into other.
        var p = Vector3.Transform(vector, transform.LocalToWorldMatrix);
        return other.IsAlive() ? Vector3.Transform(p, other!.WorldToLocalMatrix) : p;
    }

    /// <summary>
    /// TransformNormal leaves out the translation but keeps rotation and scale, so the length can
    /// change: under a scale of 2, (1, 0, 0) becomes (2, 0, 0). Normalize the result where a unit
    /// vector is needed.
    /// </summary>
    public static Vector3 TransformDirection(this Transform transform, Vector3 vector, Transform? other)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var d = Vector3.TransformNormal(vector, transform.LocalToWorldMatrix);
        return other.IsAlive() ? Vector3.TransformNormal(d, other!.WorldToLocalMatrix) : d;
    }

    /// <summary>From <paramref name="other"/>'s space (global when absent) into <paramref name="transform"/>'s.</summary>
    public static Vector3 InverseTransformPoint(this Transform transform, Vector3 vector, Transform? other)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // Without a live other the vector is taken as global already and goes straight to the last
        // step.
        var p = other.IsAlive() ? Vector3.Transform(vector, other!.LocalToWorldMatrix) : vector;
        return Vector3.Transform(p, transform.WorldToLocalMatrix);
    }

    /// <summary>
    /// The way back from TransformDirection with the same arguments, as long as the matrices can be
    /// inverted; positions play no part and scale is divided out again.
    /// </summary>
    public static Vector3 InverseTransformDirection(this Transform transform, Vector3 vector, Transform? other)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var d = other.IsAlive() ? Vector3.TransformNormal(vector, other!.LocalToWorldMatrix) : vector;
        return Vector3.TransformNormal(d, transform.WorldToLocalMatrix);
    }
}
