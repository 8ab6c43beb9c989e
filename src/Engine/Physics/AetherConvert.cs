// Conversions between our System.Numerics values and the 2D solver's own vector type, and a
// small 2D affine map (collider space to body space). Nothing here is public.
using System;
using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

internal static class AetherConvert
{
    public static AVector2 ToA(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToN(this AVector2 v) => new(v.X, v.Y);

    public const float Rad2Deg = 180f / MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>The angle (radians) of a rotation about Z: where it sends the X axis in the XY plane.</summary>
    public static float AngleZ(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X);
    }

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}

/// <summary>A 2D affine map in row-vector form: p' = (x·M11 + y·M21 + Tx, x·M12 + y·M22 + Ty).</summary>
internal readonly struct Affine2
{
    public readonly float M11, M12, M21, M22, Tx, Ty;

    public Affine2(float m11, float m12, float m21, float m22, float tx, float ty)
    {
        M11 = m11; M12 = m12; M21 = m21; M22 = m22; Tx = tx; Ty = ty;
    }

    public static Affine2 FromMatrix(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>World to a body's space, the body at <paramref name="position"/> turned by <paramref name="angle"/> radians.</summary>
    public static Affine2 InversePose(Vector2 position, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        // x' = (x - px)c + (y - py)s ; y' = -(x - px)s + (y - py)c
        return new Affine2(c, -s, s, c, -(position.X * c + position.Y * s), position.X * s - position.Y * c);
    }

    public Vector2 Apply(Vector2 p) => new(p.X * M11 + p.Y * M21 + Tx, p.X * M12 + p.Y * M22 + Ty);

    /// <summary>This map, then <paramref name="next"/>.</summary>
    public Affine2 Then(in Affine2 next) => new(
        M11 * next.M11 + M12 * next.M21, M11 * next.M12 + M12 * next.M22,
        M21 * next.M11 + M22 * next.M21, M21 * next.M12 + M22 * next.M22,
        Tx * next.M11 + Ty * next.M21 + next.Tx, Tx * next.M12 + Ty * next.M22 + next.Ty);

    /// <summary>How much a radius grows: the larger of the two axis scales.</summary>
    public float RadiusScale => MathF.Max(MathF.Sqrt(M11 * M11 + M12 * M12), MathF.Sqrt(M21 * M21 + M22 * M22));

    /// <summary>A number that changes when the map does (change detection for merged outlines).</summary>
    public float Checksum => M11 + 2f * M12 + 3f * M21 + 4f * M22 + 5f * Tx + 7f * Ty;

    public bool NearlyEquals(in Affine2 o)
    {
        float scale = 1f + MathF.Max(MathF.Abs(Tx), MathF.Abs(Ty));
        return Close(M11, o.M11, 1f) && Close(M12, o.M12, 1f) && Close(M21, o.M21, 1f) && Close(M22, o.M22, 1f)
            && Close(Tx, o.Tx, scale) && Close(Ty, o.Ty, scale);
    }

    private static bool Close(float a, float b, float scale) => MathF.Abs(a - b) <= 1e-5f * scale;
}
