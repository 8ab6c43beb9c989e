// Outlines of a sprite's solid pixels, for polygon colliders. A pixel is solid when its alpha
// reaches the threshold. Each 4-connected solid region gives one closed outline along the pixel
// edges (holes are left out: a collider is solid inside), counter-clockwise, with straight runs
// merged and then simplified to within half a pixel. Outlines are in the sprite's world units
// around its pivot, the largest first.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

internal static class PolygonTracer
{
    public const float DefaultAlphaThreshold = 0.5f;

    // Simplification tolerance, in pixels.
    private const float Tolerance = 0.5f;

    public static List<Vector2[]> Trace(Sprite sprite, float alphaThreshold)
    {
        var tex = sprite.Texture;
        var rect = sprite.Rect;
        int x0 = (int)MathF.Round(rect.XMin), y0 = (int)MathF.Round(rect.YMin);
        int w = (int)MathF.Round(rect.Width), h = (int)MathF.Round(rect.Height);
        var solid = new bool[w * h];
        byte limit = (byte)Math.Clamp((int)MathF.Ceiling(alphaThreshold * 255f - 1e-3f), 0, 255);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte a = tex.GetPixel32(x0 + x, y0 + y).A;
                solid[y * w + x] = alphaThreshold <= 0f ? a > 0 : a >= limit;
            }
        var loops = TraceMask(solid, w, h);
        var result = new List<(float area, Vector2[] pts)>();
        var pivot = sprite.Pivot;
        float ppu = sprite.PixelsPerUnit;
        foreach (var loop in loops)
        {
            var simple = Simplify(loop);
            if (simple.Count < 3) continue;
            var pts = new Vector2[simple.Count];
            for (int i = 0; i < pts.Length; i++) pts[i] = (simple[i] - pivot) / ppu;
            result.Add((MathF.Abs(SignedArea(simple)), pts));
        }
        result.Sort((a, b) => b.area.CompareTo(a.area));
        var paths = new List<Vector2[]>(result.Count);
        foreach (var r in result) paths.Add(r.pts);
        return paths;
    }

    /// <summary>The outer boundaries of the solid regions, as corner points (pixel units, counter-clockwise).</summary>
    internal static List<List<Vector2>> TraceMask(bool[] solid, int w, int h)
    {
        bool S(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && solid[y * w + x];

        // Directed boundary edges with the solid side on the left, keyed by their start corner.
        var edges = new Dictionary<(int, int), List<(int, int)>>();
        void Edge(int ax, int ay, int bx, int by)
        {
            if (!edges.TryGetValue((ax, ay), out var list)) edges[(ax, ay)] = list = new List<(int, int)>(1);
            list.Add((bx, by));
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (!S(x, y)) continue;
                if (!S(x, y - 1)) Edge(x, y, x + 1, y);
                if (!S(x + 1, y)) Edge(x + 1, y, x + 1, y + 1);
                if (!S(x, y + 1)) Edge(x + 1, y + 1, x, y + 1);
                if (!S(x - 1, y)) Edge(x, y + 1, x, y);
            }

        var loops = new List<List<Vector2>>();
        var starts = new List<(int, int)>(edges.Keys);
        starts.Sort((a, b) => a.Item2 != b.Item2 ? a.Item2.CompareTo(b.Item2) : a.Item1.CompareTo(b.Item1));
        foreach (var start in starts)
        {
            while (edges.TryGetValue(start, out var outs) && outs.Count > 0)
            {
                var loop = new List<Vector2>();
                var cur = start;
                (int, int) prevDir = (0, 0);
                while (true)
                {
                    var list = edges[cur];
                    int pick = 0;
                    // Where two regions touch at a corner, turn left, so that each region keeps its own loop.
                    if (list.Count > 1 && prevDir != (0, 0))
                    {
                        var left = (-prevDir.Item2, prevDir.Item1);
                        for (int i = 0; i < list.Count; i++)
                            if ((list[i].Item1 - cur.Item1, list[i].Item2 - cur.Item2) == left) { pick = i; break; }
                    }
                    var next = list[pick];
                    list.RemoveAt(pick);
                    loop.Add(new Vector2(cur.Item1, cur.Item2));
                    prevDir = (next.Item1 - cur.Item1, next.Item2 - cur.Item2);
                    cur = next;
                    if (cur == start) break;
                }
                // Counter-clockwise loops are outer boundaries; clockwise ones are holes.
                if (SignedArea(loop) > 0f) loops.Add(loop);
            }
        }
        return loops;
    }

    internal static float SignedArea(List<Vector2> pts)
    {
        float a = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Drops collinear corners, then simplifies the closed loop (Douglas-Peucker) to within the tolerance.</summary>
    internal static List<Vector2> Simplify(List<Vector2> loop)
    {
        var pts = new List<Vector2>(loop.Count);
        for (int i = 0; i < loop.Count; i++)
        {
            var a = loop[(i + loop.Count - 1) % loop.Count];
            var b = loop[i];
            var c = loop[(i + 1) % loop.Count];
            var ab = b - a;
            var bc = c - b;
            if (MathF.Abs(ab.X * bc.Y - ab.Y * bc.X) > 1e-6f) pts.Add(b);
        }
        if (pts.Count <= 4) return pts;
        // Split the loop at the corner farthest from the first and simplify each half.
        int far = 0;
        float best = -1f;
        for (int i = 0; i < pts.Count; i++)
        {
            float d = Vector2.DistanceSquared(pts[0], pts[i]);
            if (d > best) { best = d; far = i; }
        }
        var keep = new bool[pts.Count];
        keep[0] = keep[far] = true;
        Reduce(pts, 0, far, keep);
        Reduce(pts, far, pts.Count, keep);
        var result = new List<Vector2>();
        for (int i = 0; i < pts.Count; i++)
            if (keep[i]) result.Add(pts[i]);
        return result;
    }

    private static void Reduce(List<Vector2> pts, int from, int to, bool[] keep)
    {
        if (to - from < 2) return;
        var a = pts[from];
        var b = pts[to % pts.Count];
        int index = -1;
        float best = Tolerance;
        for (int i = from + 1; i < to; i++)
        {
            float d = DistanceToSegment(pts[i], a, b);
            if (d > best) { best = d; index = i; }
        }
        if (index < 0) return;
        keep[index] = true;
        Reduce(pts, from, index, keep);
        Reduce(pts, index, to, keep);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 0f) return Vector2.Distance(p, a);
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
