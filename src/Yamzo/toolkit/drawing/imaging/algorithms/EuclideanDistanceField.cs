// Euclidean distance transforms, in place and linear in the pixel count. The vector forms
// (Int2D, Short2D) leave in every pixel the offset to its nearest seed (seed = (0, 0)) by the
// 8-neighbour sequential propagation of Danielsson's scheme with a fixed tie order (a candidate
// wins only when strictly shorter). The int form is Meijster, Roerdink and Hesselink's two-phase
// algorithm on squared values; the float form is Felzenszwalb and Huttenlocher's lower envelope
// of parabolas, which also takes any non-negative starting values. Rasters without pixels are
// left as they are.
using System;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Algorithms;

public static class EuclideanDistanceField
{
    public static void DistanceTransform(Pixmap<Int2D> pixmap) =>
        Propagate<Int2D, Int2DOffsets>(pixmap.Pixels, pixmap.Width, pixmap.Height);

    public static void DistanceTransform(Pixmap<Short2D> pixmap) =>
        Propagate<Short2D, Short2DOffsets>(pixmap.Pixels, pixmap.Width, pixmap.Height);

    // The arithmetic of one offset type; a struct, so each type gets its own compiled walk.
    private interface IOffsets<T>
    {
        int Squared(T offset);
        T Step(T offset, int dx, int dy);
    }

    private struct Int2DOffsets : IOffsets<Int2D>
    {
        public int Squared(Int2D offset) => offset.SquaredMagnitude;
        public Int2D Step(Int2D offset, int dx, int dy) => new(unchecked(offset.X + dx), unchecked(offset.Y + dy));
    }

    // Offsets are formed in 16 bits; their squared lengths in 32.
    private struct Short2DOffsets : IOffsets<Short2D>
    {
        public int Squared(Short2D offset) => offset.SquaredMagnitude;
        public Short2D Step(Short2D offset, int dx, int dy) => new(offset.X + dx, offset.Y + dy);
    }

    private static void Propagate<T, TOps>(T[] p, int w, int h) where TOps : struct, IOffsets<T>
    {
        if (w <= 0 || h <= 0) return;
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                ref var best = ref p[row + x];
                int d = default(TOps).Squared(best);
                if (y > 0)
                {
                    if (x > 0) Try<T, TOps>(ref best, ref d, p[row - w + x - 1], -1, -1);
                    Try<T, TOps>(ref best, ref d, p[row - w + x], 0, -1);
                }
                if (x > 0) Try<T, TOps>(ref best, ref d, p[row + x - 1], -1, 0);
                if (y > 0 && x < w - 1) Try<T, TOps>(ref best, ref d, p[row - w + x + 1], 1, -1);
            }
            for (int x = w - 2; x >= 0; x--)
            {
                int d = default(TOps).Squared(p[row + x]);
                Try<T, TOps>(ref p[row + x], ref d, p[row + x + 1], 1, 0);
            }
        }
        for (int y = h - 1; y >= 0; y--)
        {
            int row = y * w;
            for (int x = w - 1; x >= 0; x--)
            {
                ref var best = ref p[row + x];
                int d = default(TOps).Squared(best);
                if (y < h - 1)
                {
                    if (x < w - 1) Try<T, TOps>(ref best, ref d, p[row + w + x + 1], 1, 1);
                    Try<T, TOps>(ref best, ref d, p[row + w + x], 0, 1);
                }
                if (x < w - 1) Try<T, TOps>(ref best, ref d, p[row + x + 1], 1, 0);
                if (y < h - 1 && x > 0) Try<T, TOps>(ref best, ref d, p[row + w + x - 1], -1, 1);
            }
            for (int x = 1; x < w; x++)
            {
                int d = default(TOps).Squared(p[row + x]);
                Try<T, TOps>(ref p[row + x], ref d, p[row + x - 1], -1, 0);
            }
        }
    }

    // The neighbour's offset plus the step to it replaces the best when strictly shorter.
    private static void Try<T, TOps>(ref T best, ref int bestSquared, T neighbour, int dx, int dy) where TOps : struct, IOffsets<T>
    {
        var candidate = default(TOps).Step(neighbour, dx, dy);
        int squared = default(TOps).Squared(candidate);
        if (squared < bestSquared)
        {
            best = candidate;
            bestSquared = squared;
        }
    }

    /// <summary>Exact squared distances to the nearest seed (value 0); unset pixels hold 4 (w² + h²).</summary>
    public static void DistanceTransform(Pixmap<int> pixmap)
    {
        var p = pixmap.Pixels;
        int w = pixmap.Width, h = pixmap.Height;
        if (w <= 0 || h <= 0) return;
        for (int x = 0; x < w; x++)
        {
            int b = 1;
            for (int y = 1; y < h; y++) Relax(p, (y - 1) * w + x, y * w + x, ref b);
            b = 1;
            for (int y = h - 2; y >= 0; y--) Relax(p, (y + 1) * w + x, y * w + x, ref b);
        }
        var s = new int[w];
        var t = new int[w];
        var copy = new int[w];
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            int k = 0;
            s[0] = 0;
            t[0] = 0;
            for (int u = 1; u < w; u++)
            {
                int gu = p[row + u];
                while (k >= 0 && p[row + s[k]] + Square(t[k] - s[k]) > gu + Square(t[k] - u)) k--;
                if (k < 0)
                {
                    k = 0;
                    s[0] = u;
                }
                else
                {
                    int sk = s[k];
                    int next = (gu + u * u - sk * sk - p[row + sk]) / (2 * (u - sk)) + 1;
                    if (next < w)
                    {
                        k++;
                        s[k] = u;
                        t[k] = next;
                    }
                }
            }
            Array.Copy(p, row, copy, 0, w);
            for (int x = w - 1; x >= 0; x--)
            {
                p[row + x] = copy[s[k]] + Square(x - s[k]);
                if (x == t[k]) k--;
            }
        }
    }

    private static int Square(int v) => v * v;

    // One step of the column phase: distances grow 1, 4, 9, ... away from a smaller value.
    private static void Relax(int[] p, int from, int to, ref int b)
    {
        if (p[from] + b < p[to])
        {
            p[to] = p[from] + b;
            b += 2;
        }
        else
        {
            b = 1;
        }
    }

    /// <summary>For every pixel the least value(q) + squared distance to q over all pixels q.</summary>
    public static void DistanceTransform(Pixmap<float> pixmap)
    {
        var p = pixmap.Pixels;
        int w = pixmap.Width, h = pixmap.Height;
        if (w <= 0 || h <= 0) return;
        int n = Math.Max(w, h);
        var f = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = p[y * w + x];
            Envelope(f, h, v, z, p, x, w);
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(p, y * w, f, 0, w);
            Envelope(f, w, v, z, p, y * w, 1);
        }
    }

    // The lower envelope of the parabolas f[q] + (x − q)² over one line of n values, written to
    // the raster from `start`, `stride` apart.
    private static void Envelope(float[] f, int n, int[] v, float[] z, float[] target, int start, int stride)
    {
        int k = 0;
        v[0] = 0;
        z[0] = -1e20f;
        z[1] = 1e20f;
        for (int q = 1; q < n; q++)
        {
            float s = Intersection(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = 1e20f;
        }
        int j = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[j + 1] < q) j++;
            target[start + q * stride] = f[v[j]] + Square(q - v[j]);
        }
    }

    private static float Intersection(float[] f, int q, int vk) =>
        (f[q] + q * q - (f[vk] + vk * vk)) / (2 * q - 2 * vk);
}
