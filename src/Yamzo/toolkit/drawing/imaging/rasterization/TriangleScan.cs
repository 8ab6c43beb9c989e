// The fixed-point scan converter behind TriangleRasterizer.ScanBarycentric. Vertices go to
// subpixel fixed point shifted half a pixel, so pixel (px, py) samples at (px·step, py·step);
// a positive triangle has its last two vertices exchanged, so that every triangle is scanned with
// a positive area and inside samples have non-negative edge functions. A bias of −1 on edges that
// run upward (or leftward when level) gives a centre on an edge shared by two triangles to
// exactly one of them. Rows are scanned outward from the leftmost vertex's row, where the left
// boundary only moves right, so each row can start where the row before first met the triangle;
// 64-bit arithmetic takes over when the triangle is too large for 32 bits.
using System;
using System.Numerics;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Rasterization;

public partial class TriangleRasterizer
{
    internal struct RasterizationHelper
    {
        public int v0x, v0y, v1x, v1y, v2x, v2y;
        public int subBits, subStep, subMask, halfPixel;
        public int minX, maxX, minY, maxY;
        public int leftY;
        public int sizeX, sizeY;
        public int bias0, bias1, bias2;
        public bool swap12;

        public void Initialize(Vector2 vertex0, Vector2 vertex1, Vector2 vertex2, int orientation, int subBits)
        {
            this.subBits = Math.Clamp(subBits, 0, 16);
            subStep = 1 << this.subBits;
            subMask = subStep - 1;
            halfPixel = subStep / 2;
            swap12 = orientation > 0;
            if (swap12) (vertex1, vertex2) = (vertex2, vertex1);
            v0x = Fixed(vertex0.X); v0y = Fixed(vertex0.Y);
            v1x = Fixed(vertex1.X); v1y = Fixed(vertex1.Y);
            v2x = Fixed(vertex2.X); v2y = Fixed(vertex2.Y);
        }

        private readonly int Fixed(float coordinate) => (int)(coordinate * subStep) - halfPixel;

        /// <summary>The sample range, clipped to a non-empty rect; false when no sample remains.</summary>
        public bool CalculateBoundaries(IntRect rect)
        {
            minX = Math.Min(v0x, Math.Min(v1x, v2x));
            maxX = Math.Max(v0x, Math.Max(v1x, v2x));
            minY = Math.Min(v0y, Math.Min(v1y, v2y));
            maxY = Math.Max(v0y, Math.Max(v1y, v2y));
            leftY = v0x == minX ? v0y : v1x == minX ? v1y : v2y;
            sizeX = maxX - minX;
            sizeY = maxY - minY;
            minX = (minX + subMask) & ~subMask;
            minY = (minY + subMask) & ~subMask;
            maxX &= ~subMask;
            maxY &= ~subMask;
            if (rect.Min.X < rect.Max.X && rect.Min.Y < rect.Max.Y) ClipToRect(rect);
            if (minX > maxX || minY > maxY) return false;
            leftY = leftY < minY ? minY : leftY > maxY ? maxY : leftY & ~subMask;
            return true;
        }

        public void ClipToRect(IntRect rect)
        {
            minX = Math.Max(minX, subStep * rect.Min.X);
            minY = Math.Max(minY, subStep * rect.Min.Y);
            maxX = Math.Min(maxX, subStep * (rect.Max.X - 1));
            maxY = Math.Min(maxY, subStep * (rect.Max.Y - 1));
        }

        /// <summary>0 for an edge running down (or level and leftward), −1 otherwise.</summary>
        public static int CalculateEdgeBias(int x0, int y0, int x1, int y1) => y1 < y0 || (y1 == y0 && x1 < x0) ? 0 : -1;

        public static int SignedArea32(int ax, int ay, int bx, int by, int cx, int cy) => (cx - ax) * (ay - by) + (cy - ay) * (bx - ax);

        public static long SignedArea64(long ax, long ay, long bx, long by, long cx, long cy) => (cx - ax) * (ay - by) + (cy - ay) * (bx - ax);

        public void Rasterize(Action<int, int, Vector3> callback)
        {
            bias0 = CalculateEdgeBias(v1x, v1y, v2x, v2y);
            bias1 = CalculateEdgeBias(v2x, v2y, v0x, v0y);
            bias2 = CalculateEdgeBias(v0x, v0y, v1x, v1y);
            bool small = (sizeX | sizeY) <= 46340;
            if (small)
            {
                float scale = 1f / SignedArea32(v0x, v0y, v1x, v1y, v2x, v2y);
                if (leftY != minY) RasterizePart32(callback, minX, maxX + subStep, subStep, leftY - subStep, minY - subStep, -subStep, scale);
                RasterizePart32(callback, minX, maxX + subStep, subStep, leftY, maxY + subStep, subStep, scale);
            }
            else
            {
                double scale = 1d / SignedArea64(v0x, v0y, v1x, v1y, v2x, v2y);
                if (leftY != minY) RasterizePart64(callback, minX, maxX + subStep, subStep, leftY - subStep, minY - subStep, -subStep, scale);
                RasterizePart64(callback, minX, maxX + subStep, subStep, leftY, maxY + subStep, subStep, scale);
            }
        }

        public readonly void RasterizePart32(Action<int, int, Vector3> callback, int startX, int endX, int stepX, int startY, int endY, int stepY, float scale) =>
            RasterizePart(callback, startX, endX, stepX, startY, endY, stepY, scale, true);

        public readonly void RasterizePart64(Action<int, int, Vector3> callback, long startX, long endX, long stepX, long startY, long endY, long stepY, double scale) =>
            RasterizePart(callback, startX, endX, stepX, startY, endY, stepY, scale, false);

        // One part of the scan in the integer type T; weights in single precision for the 32-bit
        // part, in double narrowed to single for the 64-bit one.
        private readonly void RasterizePart<T>(Action<int, int, Vector3> callback, T startX, T endX, T stepX, T startY, T endY, T stepY, double scale, bool single)
            where T : IBinaryInteger<T>
        {
            if (startY == endY) return;
            T x0 = T.CreateTruncating(v0x), y0 = T.CreateTruncating(v0y);
            T x1 = T.CreateTruncating(v1x), y1 = T.CreateTruncating(v1y);
            T x2 = T.CreateTruncating(v2x), y2 = T.CreateTruncating(v2y);
            T e0 = (startX - x1) * (y1 - y2) + (x2 - x1) * (startY - y1) + T.CreateTruncating(bias0);
            T e1 = (y2 - y0) * (startX - x2) + (x0 - x2) * (startY - y2) + T.CreateTruncating(bias1);
            T e2 = (y0 - y1) * (startX - x0) + (x1 - x0) * (startY - y0) + T.CreateTruncating(bias2);
            T dx0 = (y1 - y2) * stepX, dx1 = (y2 - y0) * stepX, dx2 = (y0 - y1) * stepX;
            T dy0 = (x2 - x1) * stepY, dy1 = (x0 - x2) * stepY, dy2 = (x1 - x0) * stepY;
            T rowX = startX, left = T.CreateTruncating(leftY);
            float scaleSingle = (float)scale;
            for (T y = startY; y != endY; y += stepY)
            {
                T a0 = e0, a1 = e1, a2 = e2;
                for (T x = rowX; x != endX; x += stepX)
                {
                    if (T.IsNegative(a0) || T.IsNegative(a1) || T.IsNegative(a2))
                    {
                        if ((T.IsNegative(a0) && T.IsNegative(dx0)) || (T.IsNegative(a1) && T.IsNegative(dx1)) || (T.IsNegative(a2) && T.IsNegative(dx2)))
                            break;
                        if (y != left)
                        {
                            // Left of the triangle: the rows further out start past this sample.
                            rowX = x + stepX;
                            e0 = a0 + dx0;
                            e1 = a1 + dx1;
                            e2 = a2 + dx2;
                        }
                    }
                    else
                    {
                        float w0 = Weight(a0, scale, scaleSingle, single), w1 = Weight(a1, scale, scaleSingle, single), w2 = Weight(a2, scale, scaleSingle, single);
                        var weights = swap12 ? new Vector3(w0, w2, w1) : new Vector3(w0, w1, w2);
                        callback(int.CreateTruncating(x >> subBits), int.CreateTruncating(y >> subBits), weights);
                    }
                    a0 += dx0;
                    a1 += dx1;
                    a2 += dx2;
                }
                e0 += dy0;
                e1 += dy1;
                e2 += dy2;
            }
        }

        private static float Weight<T>(T e, double scale, float scaleSingle, bool single) where T : IBinaryInteger<T> =>
            single ? float.CreateTruncating(e) * scaleSingle : (float)(double.CreateTruncating(e) * scale);
    }
}
