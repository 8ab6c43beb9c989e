// The box passes of the blur for Color32 pixels with the Color32 accumulator, four channels at a
// time: the same running sums in the same order as the accumulator path (so the same pixels),
// without a virtual call per tap, and the vertical pass sweeping whole rows so that it reads
// memory in order. Taps beyond a line repeat its end pixels.
using System;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Convolution;

internal static class Color32BoxPasses
{
    [ThreadStatic] private static Vector128<float>[]? columnSums;

    [ThreadStatic] private static Color32[]? rowCopy;

    public static void ProcessX(Color32[] source, Color32[] target, int w, int h, int r)
    {
        for (int y = 0; y < h; y++) Row(source, y * w, target, y * w, w, r);
    }

    /// <summary>The row pass with each row read from a copy of itself.</summary>
    public static void ProcessXInPlace(Color32[] pixels, int w, int h, int r)
    {
        if (rowCopy is null || rowCopy.Length < w) rowCopy = new Color32[w];
        var copy = rowCopy;
        for (int y = 0; y < h; y++)
        {
            Array.Copy(pixels, y * w, copy, 0, w);
            Row(copy, 0, pixels, y * w, w, r);
        }
    }

    private static void Row(Color32[] source, int s, Color32[] target, int t, int w, int r)
    {
        if (w <= 0) return;
        var q = Vector128.Create(1f / (2 * r + 1));
        int end = w - 1;
        var sum = Color32Lanes.Load(source[s]) * (float)(r + 1);
        for (int j = 0; j < r; j++) sum += Color32Lanes.Load(source[s + Math.Min(j, end)]);
        // Clamped taps only near the ends; in between the window lies inside the row.
        int middleFrom = Math.Min(r + 1, w), middleTo = Math.Max(w - r, middleFrom);
        int x = 0;
        for (; x < middleFrom; x++)
        {
            sum += Color32Lanes.Load(source[s + Math.Min(x + r, end)]);
            sum -= Color32Lanes.Load(source[s + Math.Max(x - r - 1, 0)]);
            target[t + x] = Color32Lanes.Store(sum * q);
        }
        var span = source.AsSpan(s, w);
        var output = target.AsSpan(t, w);
        for (; x < middleTo; x++)
        {
            sum += Color32Lanes.Load(span[x + r]);
            sum -= Color32Lanes.Load(span[x - r - 1]);
            output[x] = Color32Lanes.Store(sum * q);
        }
        for (; x < w; x++)
        {
            sum += Color32Lanes.Load(source[s + Math.Min(x + r, end)]);
            sum -= Color32Lanes.Load(source[s + Math.Max(x - r - 1, 0)]);
            target[t + x] = Color32Lanes.Store(sum * q);
        }
    }

    public static void ProcessY(Color32[] source, Color32[] target, int w, int h, int r)
    {
        if (h <= 0 || w <= 0) return;
        var q = Vector128.Create(1f / (2 * r + 1));
        float first = r + 1;
        int end = h - 1;
        if (columnSums is null || columnSums.Length < w) columnSums = new Vector128<float>[w];
        var sums = columnSums;
        for (int x = 0; x < w; x++) sums[x] = Color32Lanes.Load(source[x]) * first;
        for (int j = 0; j < r; j++)
        {
            int row = Math.Min(j, end) * w;
            for (int x = 0; x < w; x++) sums[x] += Color32Lanes.Load(source[row + x]);
        }
        for (int y = 0; y < h; y++)
        {
            int add = Math.Min(y + r, end) * w, sub = Math.Max(y - r - 1, 0) * w, row = y * w;
            int x = 0;
            if (Avx2.IsSupported && (w & 1) == 0)
            {
                // Two columns a vector (pairs of pixels stay aligned on an even width): the lanes run the
                // same sums as the single-column loop below.
                var packed = MemoryMarshal.Cast<Color32, ulong>(source.AsSpan());
                var output = MemoryMarshal.Cast<Color32, ulong>(target.AsSpan());
                var pairs = MemoryMarshal.Cast<Vector128<float>, Vector256<float>>(sums.AsSpan(0, w & ~1));
                var q2 = Vector256.Create(q, q);
                for (; x + 1 < w; x += 2)
                {
                    ref var pair = ref pairs[x >> 1];
                    var sum = Avx.Add(pair, Color32Lanes.Load2(packed[(add + x) >> 1]));
                    sum = Avx.Subtract(sum, Color32Lanes.Load2(packed[(sub + x) >> 1]));
                    pair = sum;
                    output[(row + x) >> 1] = Color32Lanes.Store2(Avx.Multiply(sum, q2));
                }
            }
            for (; x < w; x++)
            {
                var sum = sums[x] + Color32Lanes.Load(source[add + x]);
                sum -= Color32Lanes.Load(source[sub + x]);
                sums[x] = sum;
                target[row + x] = Color32Lanes.Store(sum * q);
            }
        }
    }
}
