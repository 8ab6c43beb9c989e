// The base of the shape rasterizers: a viewport of pixels (x in [Min.X, Max.X), y in
// [Min.Y, Max.Y), empty until set), the shape's orientation, a culling direction (its sign) and
// the winding rule (non-zero by default, even-odd with SelfIntersect). Scans visit the viewport
// row by row from Min.Y, each row from Min.X, sample each pixel at its centre and report through
// the caller's callback; a culled shape reports every pixel as far outside, or nothing where a
// finite bound would exclude that. NaN bounds count as open. Nothing is allocated per pixel.
using System;
using System.Numerics;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Rasterization;

public abstract class ShapeRasterizer
{
    protected IntRect viewport;
    protected int orientation;
    protected int culling;
    protected bool selfIntersect;

    public int Orientation => orientation;

    public IntRect Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    /// <summary>Stores the sign of the value: −1, 0 (culls nothing) or +1.</summary>
    public int Culling
    {
        get => culling;
        set => culling = Math.Sign(value);
    }

    public bool SelfIntersect
    {
        get => selfIntersect;
        set => selfIntersect = value;
    }

    public bool IsCulled => orientation * culling < 0;

    /// <summary>The squared distance from the point to the shape's outline and its winding number there.</summary>
    public abstract void Evaluate(Vector2 point, out float squaredDistance, out float windingNumber);

    public virtual float GetSquaredDistance(Vector2 point)
    {
        Evaluate(point, out float squared, out _);
        return squared;
    }

    public virtual float GetDistance(Vector2 point) => MathF.Sqrt(GetSquaredDistance(point));

    public virtual float GetWindingNumber(Vector2 point)
    {
        Evaluate(point, out _, out float winding);
        return winding;
    }

    /// <summary>+distance inside, −distance outside.</summary>
    public virtual float GetSignedDistance(Vector2 point)
    {
        Evaluate(point, out float squared, out float winding);
        float distance = MathF.Sqrt(squared);
        return IsInside(winding, selfIntersect) ? distance : -distance;
    }

    public virtual bool Contains(Vector2 point) => IsInside(GetWindingNumber(point), selfIntersect);

    /// <summary>Non-zero rule: |winding| above 0.5; even-odd: the winding rounded half away from zero is odd.</summary>
    public static bool IsInside(float windingNumber, bool selfIntersect = false) => selfIntersect
        ? Math.Round((double)windingNumber, MidpointRounding.AwayFromZero) % 2 != 0
        : windingNumber > 0.5f || windingNumber < -0.5f;

    /// <summary>Reports (x, y, squared distance, winding) where min ≤ squared distance ≤ max.</summary>
    public virtual void ScanSquared(Action<int, int, float, float> callback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (float.IsNaN(min)) min = float.NegativeInfinity;
        if (float.IsNaN(max)) max = float.PositiveInfinity;
        if (IsCulled)
        {
            if (float.IsPositiveInfinity(max)) ScanCulled(callback);
            return;
        }
        for (int y = viewport.Min.Y; y < viewport.Max.Y; y++)
            for (int x = viewport.Min.X; x < viewport.Max.X; x++)
            {
                Evaluate(new Vector2(x + 0.5f, y + 0.5f), out float squared, out float winding);
                if (min <= squared && squared <= max) callback(x, y, squared, winding);
            }
    }

    /// <summary>Reports (x, y, signed distance, positive inside) where min ≤ signed distance ≤ max.</summary>
    public virtual void ScanSigned(Action<int, int, float> callback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (!BeginSigned(callback, ref min, ref max)) return;
        for (int y = viewport.Min.Y; y < viewport.Max.Y; y++)
            for (int x = viewport.Min.X; x < viewport.Max.X; x++)
            {
                Evaluate(new Vector2(x + 0.5f, y + 0.5f), out float squared, out float winding);
                float distance = MathF.Sqrt(squared);
                float signed = IsInside(winding, selfIntersect) ? distance : -distance;
                if (min <= signed && signed <= max) callback(x, y, signed);
            }
    }

    // Opens the bounds and handles culling; false when the caller has nothing more to scan.
    private protected bool BeginSigned(Action<int, int, float> callback, ref float min, ref float max)
    {
        if (float.IsNaN(min)) min = float.NegativeInfinity;
        if (float.IsNaN(max)) max = float.PositiveInfinity;
        if (!IsCulled) return true;
        if (float.IsNegativeInfinity(min)) ScanCulled(callback);
        return false;
    }

    /// <summary>Reports the inside pixels, or with filled false only those within one pixel of the outline.</summary>
    public virtual void ScanDiscrete(Action<int, int> callback, bool filled = true)
    {
        if (IsCulled) return;
        for (int y = viewport.Min.Y; y < viewport.Max.Y; y++)
            for (int x = viewport.Min.X; x < viewport.Max.X; x++)
            {
                Evaluate(new Vector2(x + 0.5f, y + 0.5f), out float squared, out float winding);
                if (IsInside(winding, selfIntersect) && (filled || squared <= 1f)) callback(x, y);
            }
    }

    /// <summary>Every viewport pixel as infinitely far and outside.</summary>
    public virtual void ScanCulled(Action<int, int, float, float> callback)
    {
        for (int y = viewport.Min.Y; y < viewport.Max.Y; y++)
            for (int x = viewport.Min.X; x < viewport.Max.X; x++)
                callback(x, y, float.PositiveInfinity, 0f);
    }

    public virtual void ScanCulled(Action<int, int, float> callback)
    {
        for (int y = viewport.Min.Y; y < viewport.Max.Y; y++)
            for (int x = viewport.Min.X; x < viewport.Max.X; x++)
                callback(x, y, float.NegativeInfinity);
    }
}
