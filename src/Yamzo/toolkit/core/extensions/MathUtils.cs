// Segment distance and intersection tests, and the packing of a float in [0, 1] into four
// colour channels (the water-pipe games store fill levels in textures that way).
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Extensions;

public static class MathUtils
{
    public static readonly Vector4 rgbaEncodeFloat = new(1f, 255f, 65025f, 16581375f);
    public static readonly Vector4 rgbaDecodeFloat = new(1f, 1f / 255f, 1f / 65025f, 1f / 16581375f);

    public static float DistanceToSegment(Vector3 start, Vector3 end, Vector3 point)
    {
        var d = end - start;
        float length = d.Length();
        if (length <= Mathf.Epsilon) return (start - point).Length();
        var u = d * (1f / length);
        var toPoint = point - start;
        float t = Vector3.Dot(toPoint, u);
        if (t < 0f) t = 0f; else if (t > length) t = length;
        return (toPoint - u * t).Length();
    }

    /// <summary>Whether the two segments meet; both ends of both segments belong to them.</summary>
    public static bool LinesIntersect(Vector2 start1, Vector2 end1, Vector2 start2, Vector2 end2)
    {
        var r = end1 - start1;
        var s = end2 - start2;
        var q = start2 - start1;
        float c = r.Y * q.X - r.X * q.Y;
        if (c == 0f)
        {
            // start2 lies on the line through segment 1.
            if ((q.X >= 0f) == (start2.X - end1.X < 0f)) return true;
            return (start2.Y < start1.Y) != (start2.Y < end1.Y);
        }
        float d = r.X * s.Y - r.Y * s.X;
        if (d == 0f) return false;
        float t = (q.X * s.Y - q.Y * s.X) / d;
        if (!(t >= 0f && t <= 1f)) return false;
        float u = c / d;
        return u >= 0f && u <= 1f;
    }

    /// <summary>The crossing of the two infinite lines; not finite for parallel lines.</summary>
    public static Vector2 LineLineIntersection(Vector2 start1, Vector2 end1, Vector2 start2, Vector2 end2)
    {
        float t = ((start1.Y - start2.Y) * (end2.X - start2.X) - (start1.X - start2.X) * (end2.Y - start2.Y))
                / ((end1.X - start1.X) * (end2.Y - start2.Y) - (end1.Y - start1.Y) * (end2.X - start2.X));
        return start1 + (end1 - start1) * t;
    }

    /// <summary>Packs a value clamped to [0, 1]; the first channel is not wrapped, so 1 survives.</summary>
    public static Vector4 EncodeFloatRgba(float value)
    {
        float v = value < 0f ? 0f : value > 1f ? 1f : value;
        const float k = 1f / 255f;
        float a = v;
        float b = (v * rgbaEncodeFloat.Y) % 1f;
        float c = (v * rgbaEncodeFloat.Z) % 1f;
        float e = (v * rgbaEncodeFloat.W) % 1f;
        return new Vector4(a - b * k, b - c * k, c - e * k, e);
    }

    public static float DecodeFloatRgba(Vector4 rgba)
    {
        float xy = rgba.X * 1f + rgba.Y * rgbaDecodeFloat.Y;
        float xyz = xy + rgba.Z * rgbaDecodeFloat.Z;
        return xyz + rgba.W * rgbaDecodeFloat.W;
    }

    public static void Swap<T>(ref T value1, ref T value2) => (value1, value2) = (value2, value1);
}
