// A disc of a centre and a signed radius (the sign is the orientation that culling tests):
// distances, winding and containment computed in closed form, a direct signed scan, and the
// antialiased scan of the circle brush, whose coverage falls linearly from 1 to 0 across a band
// of the feather's width centred on the radius, measured from each pixel's integer corner.
using System;
using System.Numerics;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Rasterization;

public class CircleRasterizer : ShapeRasterizer
{
    protected Vector2 center;
    protected float radius;
    protected float absRadius;
    protected float squaredRadius;

    public Vector2 Center => center;
    public float Radius => radius;

    public void Set(Vector2 center, float radius)
    {
        this.center = center;
        this.radius = radius;
        absRadius = MathF.Abs(radius);
        squaredRadius = radius * radius;
        orientation = radius >= 0f ? 1 : -1;
    }

    public override void Evaluate(Vector2 point, out float squaredDistance, out float windingNumber)
    {
        float s = absRadius - Vector2.Distance(point, center);
        squaredDistance = s * s;
        windingNumber = s > 0f ? 1f : 0f;
    }

    public override float GetSignedDistance(Vector2 point) => absRadius - Vector2.Distance(point, center);

    public override float GetDistance(Vector2 point) => MathF.Abs(GetSignedDistance(point));

    public override bool Contains(Vector2 point) => Vector2.DistanceSquared(point, center) < squaredRadius;

    public override float GetWindingNumber(Vector2 point) => Contains(point) ? 1f : 0f;

    public override void ScanSigned(Action<int, int, float> callback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (!BeginSigned(callback, ref min, ref max)) return;
        for (int y = viewport.Min.Y; y < viewport.Max.Y; y++)
            for (int x = viewport.Min.X; x < viewport.Max.X; x++)
            {
                float signed = absRadius - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center);
                if (min <= signed && signed <= max) callback(x, y, signed);
            }
    }

    /// <summary>Every pixel of the circle's box within the viewport with its coverage, 0 and 1 included.</summary>
    public void ScanAntialiased(Action<int, int, float> callback, float feather = 1f)
    {
        if (IsCulled) return;
        float f = feather < 0f ? 0f : MathF.Min(feather, 2f * absRadius);
        float half = f / 2f;
        float inner = (absRadius - half) * (absRadius - half), outer = (absRadius + half) * (absRadius + half);
        float reach = absRadius + half;
        int x0 = Math.Max(viewport.Min.X, (int)MathF.Floor(center.X - reach));
        int x1 = Math.Min(viewport.Max.X - 1, (int)MathF.Ceiling(center.X + reach));
        int y0 = Math.Max(viewport.Min.Y, (int)MathF.Floor(center.Y - reach));
        int y1 = Math.Min(viewport.Max.Y - 1, (int)MathF.Ceiling(center.Y + reach));
        if (x0 > x1 || y0 > y1) return;
        Span<float> columns = x1 - x0 < 256 ? stackalloc float[x1 - x0 + 1] : new float[x1 - x0 + 1];
        for (int x = x0; x <= x1; x++) columns[x - x0] = (x - center.X) * (x - center.X);
        for (int y = y0; y <= y1; y++)
        {
            float dy = (y - center.Y) * (y - center.Y);
            for (int x = x0; x <= x1; x++)
            {
                float r2 = columns[x - x0] + dy;
                float coverage = r2 < inner ? 1f : r2 >= outer ? 0f : (absRadius - MathF.Sqrt(r2)) / f + 0.5f;
                callback(x, y, coverage);
            }
        }
    }
}
