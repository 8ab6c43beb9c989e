// Signed distance fields from anti-aliased coverage, for glyphs that stay smooth when magnified.
// Every pixel the outline crosses (partly covered, or covered next to an empty neighbour) gets
// the point of the outline nearest its centre: the coverage gradient gives the outline's
// direction, and the covered area of the pixel, for a straight edge in that direction, gives
// how far from the centre it runs. An exact Euclidean distance transform (Felzenszwalb and
// Huttenlocher's lower envelope of parabolas, along the rows then along the columns, keeping
// which pixel was nearest) finds each pixel's nearest edge pixel; the distance is then taken to
// the outline points of that pixel and its neighbours, so the field follows the outline between
// pixel centres and not the pixel grid. The result is stored as alpha: 0.5 on the outline,
// growing inward, reaching 0 and 1 at `spread` pixels out and in.
using System;

namespace Engine;

internal static class DistanceField
{
    private const double Far = 1e20;

    /// <summary>The field of a coverage bitmap (w x h bytes, row by row, 255 = inside), as alpha bytes.</summary>
    public static byte[] Build(ReadOnlySpan<byte> coverage, int w, int h, int spread)
    {
        if (w <= 0 || h <= 0 || coverage.Length != w * h) throw new ArgumentException($"{coverage.Length} coverage bytes for a {w}x{h} field.", nameof(coverage));
        if (spread <= 0) throw new ArgumentOutOfRangeException(nameof(spread), spread, "The spread must be positive.");
        int n = w * h;
        var a = new double[n];
        for (int i = 0; i < n; i++) a[i] = coverage[i] / 255.0;

        // Outline points of the edge pixels (relative to the pixel's centre).
        var edge = new bool[n];
        var ex = new double[n];
        var ey = new double[n];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                double c = a[i];
                bool crossed = c > 0.0 && c < 1.0;
                if (!crossed)
                {
                    // A covered pixel next to an empty one (or the reverse): the outline runs between them.
                    bool inside = c >= 1.0;
                    crossed = Differs(a, w, h, x - 1, y, inside) || Differs(a, w, h, x + 1, y, inside)
                        || Differs(a, w, h, x, y - 1, inside) || Differs(a, w, h, x, y + 1, inside);
                }
                if (!crossed) continue;
                // The gradient points inward, toward more coverage.
                double gx = At(a, w, h, x + 1, y - 1) + Math.Sqrt(2.0) * At(a, w, h, x + 1, y) + At(a, w, h, x + 1, y + 1)
                    - At(a, w, h, x - 1, y - 1) - Math.Sqrt(2.0) * At(a, w, h, x - 1, y) - At(a, w, h, x - 1, y + 1);
                double gy = At(a, w, h, x - 1, y + 1) + Math.Sqrt(2.0) * At(a, w, h, x, y + 1) + At(a, w, h, x + 1, y + 1)
                    - At(a, w, h, x - 1, y - 1) - Math.Sqrt(2.0) * At(a, w, h, x, y - 1) - At(a, w, h, x + 1, y - 1);
                double length = Math.Sqrt(gx * gx + gy * gy);
                if (length < 1e-9) continue;
                gx /= length;
                gy /= length;
                double d = EdgeDistance(gx, gy, c);
                edge[i] = true;
                ex[i] = gx * d;
                ey[i] = gy * d;
            }

        var nearest = NearestEdgePixels(edge, w, h);
        var result = new byte[n];
        double scale = 127.5 / spread;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                int q = nearest[i];
                double best = spread;
                if (q >= 0)
                {
                    int qx = q % w, qy = q / w;
                    for (int oy = -1; oy <= 1; oy++)
                        for (int ox = -1; ox <= 1; ox++)
                        {
                            int sx = qx + ox, sy = qy + oy;
                            if ((uint)sx >= (uint)w || (uint)sy >= (uint)h) continue;
                            int s = sy * w + sx;
                            if (!edge[s]) continue;
                            double dx = sx + ex[s] - x, dy = sy + ey[s] - y;
                            best = Math.Min(best, Math.Sqrt(dx * dx + dy * dy));
                        }
                }
                double signed = a[i] > 0.5 ? best : a[i] < 0.5 ? -best : 0.0;
                result[i] = (byte)Math.Clamp(Math.Round(127.5 + signed * scale), 0.0, 255.0);
            }
        return result;
    }

    private static double At(double[] a, int w, int h, int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h ? a[y * w + x] : 0.0;

    private static bool Differs(double[] a, int w, int h, int x, int y, bool inside) => inside ? At(a, w, h, x, y) <= 0.0 : At(a, w, h, x, y) >= 1.0;

    // Signed distance from a pixel's centre to a straight edge with inward unit normal (gx, gy)
    // that leaves the pixel `area` covered; positive when the centre lies outside.
    private static double EdgeDistance(double gx, double gy, double area)
    {
        gx = Math.Abs(gx);
        gy = Math.Abs(gy);
        if (gx < gy) (gx, gy) = (gy, gx);
        if (gy < 1e-9) return 0.5 - area;
        // While the edge cuts one corner off, the covered (or the empty) part is a triangle.
        double corner = 0.5 * gy / gx;
        if (area < corner) return 0.5 * (gx + gy) - Math.Sqrt(2.0 * gx * gy * area);
        if (area > 1.0 - corner) return -0.5 * (gx + gy) + Math.Sqrt(2.0 * gx * gy * (1.0 - area));
        return (0.5 - area) * gx;
    }

    // For every pixel the index of the nearest edge pixel by centre distance (-1 when there is
    // none): squared distances along each row, then along each column, keeping the arg-minimum.
    private static int[] NearestEdgePixels(bool[] edge, int w, int h)
    {
        int n = w * h;
        var rowDist = new double[n];
        var rowArg = new int[n];
        int m = Math.Max(w, h);
        var f = new double[m];
        var outD = new double[m];
        var outArg = new int[m];
        var v = new int[m];
        var z = new double[m + 1];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = edge[y * w + x] ? 0.0 : Far;
            Envelope(f, w, outD, outArg, v, z);
            for (int x = 0; x < w; x++)
            {
                rowDist[y * w + x] = outD[x];
                rowArg[y * w + x] = outArg[x];
            }
        }
        var nearest = new int[n];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = rowDist[y * w + x];
            Envelope(f, h, outD, outArg, v, z);
            for (int y = 0; y < h; y++)
            {
                int row = outArg[y];
                nearest[y * w + x] = outD[y] >= Far * 0.5 ? -1 : row * w + rowArg[row * w + x];
            }
        }
        return nearest;
    }

    // One dimension: outD[q] = min over p of (q - p)^2 + f[p] and the p that gives it, from the
    // lower envelope of the parabolas rooted at each p.
    private static void Envelope(double[] f, int n, double[] outD, int[] outArg, int[] v, double[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double cut = Cut(f, v[k], q);
            while (cut <= z[k])
            {
                k--;
                cut = Cut(f, v[k], q);
            }
            k++;
            v[k] = q;
            z[k] = cut;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            outD[q] = (q - (double)p) * (q - p) + f[p];
            outArg[q] = p;
        }
    }

    // Where the parabola rooted at q starts to lie below the one rooted at p (p < q).
    private static double Cut(double[] f, int p, int q) => (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * (q - p));
}
