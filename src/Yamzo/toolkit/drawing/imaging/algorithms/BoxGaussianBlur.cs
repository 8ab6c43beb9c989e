// An almost-Gaussian blur of any pixel type from a few passes of separable box filters, in time
// independent of the radius: the box widths are the two odd integers around the ideal width,
// with the count of narrower boxes chosen so that the passes' variance matches sigma squared.
// Each one-dimensional pass is a running sum through the caller's accumulator (so the pixel
// type rounds after every pass), with the end pixels of a row or column repeated beyond it. A
// box wider than its row or column takes its out-of-range taps from the end pixels as well.
using System;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Convolution;

public static class BoxGaussianBlur
{
    public const int DefaultPasses = 3;

    /// <summary>The smaller box size wl, the larger wu = wl + 2 and the number m of passes that use wl.</summary>
    public static void CalculateSizes(float sigma, int passes, out int wl, out int wu, out int m)
    {
        float v = sigma * 12f * sigma;
        int w = (int)MathF.Floor(MathF.Sqrt(v / passes + 1f));
        if (w % 2 != 0) w++;
        wl = w - 1;
        wu = w + 1;
        float mIdeal = (v - passes * wl * wl - 4f * passes * wl - 3f * passes) / (-4f * wl - 4f);
        m = (int)Math.Round((double)mIdeal, MidpointRounding.ToEven);
    }

    /// <summary>Blurs source with sigma radiusX along rows and radiusY along columns; both arrays are
    /// overwritten, and the one returned holds the result (target for an odd number of passes).</summary>
    public static T[] Process<T>(Accumulator<T> accumulator, T[] source, T[] target, int width, int height, float radiusX, float radiusY, int passes = DefaultPasses) =>
        Process(accumulator, source, source, target, width, height, radiusX, radiusY, passes);

    /// <summary>As <see cref="Process{T}(Accumulator{T}, T[], T[], int, int, float, float, int)"/> with the pixels
    /// read from <paramref name="input"/>, which is left as it was unless it is source: for a blurred copy that
    /// need not copy the pixels first.</summary>
    internal static T[] Process<T>(Accumulator<T> accumulator, T[] input, T[] source, T[] target, int width, int height, float radiusX, float radiusY, int passes)
    {
        if (passes < 1)
        {
            if (input != source) Array.Copy(input, source, width * height);
            return source;
        }
        CalculateSizes(radiusX, passes, out int wlx, out int wux, out int mx);
        CalculateSizes(radiusY, passes, out int wly, out int wuy, out int my);
        T[] b = target;
        for (int i = 0; i < passes; i++)
        {
            int rx = ((i < mx ? wlx : wux) - 1) / 2, ry = ((i < my ? wly : wuy) - 1) / 2;
            T[] a = i % 2 == 0 ? source : target;
            b = i % 2 == 0 ? target : source;
            T[] from = i == 0 ? input : a;
            if (accumulator is Color32Accumulator)
            {
                // Rows into A (in place a few rows at a time, without copying the whole raster first), columns
                // into B: the same pixels as the steps below.
                Color32BoxPasses.Pass((Color32[])(object)from, (Color32[])(object)a, (Color32[])(object)b, width, height, rx, ry);
                continue;
            }
            Array.Copy(from, b, width * height);
            ProcessX(b, a, width, height, rx, accumulator);
            ProcessY(a, b, width, height, ry, accumulator);
        }
        return b;
    }

    /// <summary>One horizontal box pass of radius r.</summary>
    public static void ProcessX<T>(T[] source, T[] target, int w, int h, int r, Accumulator<T> accumulator)
    {
        if (accumulator is Color32Accumulator)
        {
            Color32BoxPasses.ProcessX((Color32[])(object)source, (Color32[])(object)target, w, h, r);
            return;
        }
        for (int y = 0; y < h; y++) Pass(source, target, y * w, 1, w, r, accumulator);
    }

    /// <summary>One vertical box pass of radius r.</summary>
    public static void ProcessY<T>(T[] source, T[] target, int w, int h, int r, Accumulator<T> accumulator)
    {
        if (accumulator is Color32Accumulator)
        {
            Color32BoxPasses.ProcessY((Color32[])(object)source, (Color32[])(object)target, w, h, r);
            return;
        }
        for (int x = 0; x < w; x++) Pass(source, target, x, w, h, r, accumulator);
    }

    // One line of `length` pixels from `start`, `stride` apart: the mean of the 2r + 1 pixels
    // centred on each, the first and last pixel standing in for the pixels beyond the ends.
    private static void Pass<T>(T[] source, T[] target, int start, int stride, int length, int r, Accumulator<T> accumulator)
    {
        if (length <= 0) return;
        if (2 * r + 1 > length)
        {
            WidePass(source, target, start, stride, length, r, accumulator);
            return;
        }
        float q = 1f / (2 * r + 1);
        int last = start + (length - 1) * stride;
        accumulator.Set(ref source[start], r + 1);
        for (int j = 0; j < r; j++) accumulator.Add(ref source[start + j * stride], 1f);
        int x = 0;
        for (; x <= r; x++)
        {
            accumulator.Add(ref source[start + (x + r) * stride], 1f);
            accumulator.Add(ref source[start], -1f);
            accumulator.SetTo(ref target[start + x * stride], q);
        }
        for (; x <= length - r - 1; x++)
        {
            accumulator.Add(ref source[start + (x + r) * stride], 1f);
            accumulator.Add(ref source[start + (x - r - 1) * stride], -1f);
            accumulator.SetTo(ref target[start + x * stride], q);
        }
        for (; x < length; x++)
        {
            accumulator.Add(ref source[last], 1f);
            accumulator.Add(ref source[start + (x - r - 1) * stride], -1f);
            accumulator.SetTo(ref target[start + x * stride], q);
        }
    }

    // The same running sum with every tap index clamped to the line, for a box wider than the line.
    private static void WidePass<T>(T[] source, T[] target, int start, int stride, int length, int r, Accumulator<T> accumulator)
    {
        float q = 1f / (2 * r + 1);
        int end = length - 1;
        accumulator.Set(ref source[start], r + 1);
        for (int j = 0; j < r; j++) accumulator.Add(ref source[start + Math.Min(j, end) * stride], 1f);
        for (int x = 0; x < length; x++)
        {
            accumulator.Add(ref source[start + Math.Min(x + r, end) * stride], 1f);
            accumulator.Add(ref source[start + Math.Max(x - r - 1, 0) * stride], -1f);
            accumulator.SetTo(ref target[start + x * stride], q);
        }
    }
}
