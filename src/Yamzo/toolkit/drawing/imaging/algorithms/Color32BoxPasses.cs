// The box passes of the blur for Color32 pixels with the Color32 accumulator, four channels at a
// time: the same running sums in the same order as the accumulator path (so the same pixels),
// without a virtual call per tap. Taps beyond a line repeat its end pixels.
//
// A row's running sum is one chain of dependent additions, so with AVX2 four rows run side by
// side (two rows a 256-bit vector) to keep the adder busy. The column pass sweeps whole rows, eight
// columns a step, so that it reads memory in order. A full pass (Pass) makes its rows just ahead
// of the column sweep that reads them, while they are still in cache.
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Convolution;

internal static unsafe class Color32BoxPasses
{
    private const int RowGroup = 4;

    // Working storage of the calling thread, kept between calls: the column sums (four floats a
    // column) and copies of the rows a pass in place overwrites.
    [ThreadStatic] private static float[]? columnSums;
    [ThreadStatic] private static Color32[]? rowCopy;

    private static readonly bool Wide = Avx2.IsSupported && Sse41.IsSupported;

    public static void ProcessX(Color32[] source, Color32[] target, int w, int h, int r)
    {
        if (w <= 0) return;
        fixed (Color32* s = source, t = target)
        {
            int y = 0;
            if (Wide)
                for (; y + RowGroup <= h; y += RowGroup) RowQuad(s + (nint)y * w, t + (nint)y * w, w, r);
            for (; y < h; y++) Row(s + (nint)y * w, t + (nint)y * w, w, r);
        }
    }

    /// <summary>The row pass with each row read from a copy of itself.</summary>
    public static void ProcessXInPlace(Color32[] pixels, int w, int h, int r) => Pass(pixels, pixels, null, w, h, r, 0);

    public static void ProcessY(Color32[] source, Color32[] target, int w, int h, int r) => Pass(null, source, target, w, h, 0, r);

    /// <summary>One pass of the blur: the rows of <paramref name="input"/> (which may be <paramref name="rows"/>
    /// itself) blurred with radius rx into <paramref name="rows"/>, then its columns with radius ry into
    /// <paramref name="output"/>. A null input skips the row part (rows already holds them), a null output the
    /// column part.</summary>
    public static void Pass(Color32[]? input, Color32[] rows, Color32[]? output, int w, int h, int rx, int ry)
    {
        if (w <= 0 || h <= 0) return;
        var copy = input == rows ? RowCopy(w) : null;
        fixed (Color32* inp = input, rws = rows, outp = output, cp = copy)
        {
            var maker = new RowMaker(inp, rws, cp, w, h, rx);
            if (output is null)
            {
                maker.ReadyThrough(h - 1);
                return;
            }
            fixed (float* sums = ColumnSums(w))
                Columns(ref maker, rws, outp, sums, w, h, ry);
        }
    }

    private static Color32[] RowCopy(int w)
    {
        int length = w * RowGroup;
        if (rowCopy is null || rowCopy.Length < length) rowCopy = new Color32[length];
        return rowCopy;
    }

    private static float[] ColumnSums(int w)
    {
        int length = w * 4;
        if (columnSums is null || columnSums.Length < length) columnSums = new float[length];
        return columnSums;
    }

    /// <summary>Makes the rows of a pass in order, a group at a time, as the column sweep asks for them.</summary>
    private struct RowMaker
    {
        private readonly Color32* input, rows, copy;
        private readonly int w, h, r;
        private int ready;

        public RowMaker(Color32* input, Color32* rows, Color32* copy, int w, int h, int r)
        {
            this.input = input;
            this.rows = rows;
            this.copy = copy;
            this.w = w;
            this.h = h;
            this.r = r;
            ready = input == null ? h : 0;
        }

        /// <summary>Rows 0 .. <paramref name="y"/> hold the row pass.</summary>
        public void ReadyThrough(int y)
        {
            while (ready <= y)
            {
                int count = Wide && ready + RowGroup <= h ? RowGroup : 1;
                Color32* from = input + (nint)ready * w, to = rows + (nint)ready * w;
                if (copy != null)
                {
                    // In place: the group is read from a copy of itself.
                    Buffer.MemoryCopy(from, copy, (long)w * RowGroup * sizeof(Color32), (long)w * count * sizeof(Color32));
                    from = copy;
                }
                if (count == RowGroup) RowQuad(from, to, w, r);
                else Row(from, to, w, r);
                ready += count;
            }
        }
    }

    // One row with one 128-bit sum: the path without AVX2 and for the rows left over from the groups.
    private static void Row(Color32* source, Color32* target, int w, int r)
    {
        var q = Vector128.Create(1f / (2 * r + 1));
        int end = w - 1;
        var sum = Color32Lanes.Load(source[0]) * (float)(r + 1);
        for (int j = 0; j < r; j++) sum += Color32Lanes.Load(source[Math.Min(j, end)]);
        for (int x = 0; x < w; x++)
        {
            sum += Color32Lanes.Load(source[Math.Min(x + r, end)]);
            sum -= Color32Lanes.Load(source[Math.Max(x - r - 1, 0)]);
            target[x] = Color32Lanes.Store(sum * q);
        }
    }

    // Four consecutive rows side by side: rows 0 and 1 in one vector, 2 and 3 in the other.
    private static void RowQuad(Color32* source, Color32* target, int w, int r)
    {
        uint* s0 = (uint*)source, s1 = s0 + w, s2 = s1 + w, s3 = s2 + w;
        uint* t0 = (uint*)target, t1 = t0 + w, t2 = t1 + w, t3 = t2 + w;
        var q = Vector256.Create(1f / (2 * r + 1));
        float first = r + 1;
        int end = w - 1;
        var a = Avx.Multiply(Pair(s0, s1, 0), Vector256.Create(first));
        var b = Avx.Multiply(Pair(s2, s3, 0), Vector256.Create(first));
        for (int j = 0; j < r; j++)
        {
            int i = Math.Min(j, end);
            a = Avx.Add(a, Pair(s0, s1, i));
            b = Avx.Add(b, Pair(s2, s3, i));
        }
        for (int x = 0; x < w; x++)
        {
            int add = Math.Min(x + r, end), sub = Math.Max(x - r - 1, 0);
            a = Avx.Subtract(Avx.Add(a, Pair(s0, s1, add)), Pair(s0, s1, sub));
            b = Avx.Subtract(Avx.Add(b, Pair(s2, s3, add)), Pair(s2, s3, sub));
            // Packed, the low halves hold rows 0 and 2, the high halves rows 1 and 3.
            var bytes = PackBytes(Round(Avx.Multiply(a, q)), Round(Avx.Multiply(b, q)));
            var low = bytes.GetLower();
            var high = Avx2.ExtractVector128(bytes, 1);
            t0[x] = low.ToScalar();
            t2[x] = Sse41.Extract(low, 1);
            t1[x] = high.ToScalar();
            t3[x] = Sse41.Extract(high, 1);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Pair(uint* row0, uint* row1, int i) =>
        Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(Sse41.Insert(Vector128.CreateScalarUnsafe(row0[i]), row1[i], 1).AsByte()));

    // The Color32 write-back of each lane: clamped to 0 .. 255, then rounded half up.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Round(Vector256<float> channels) =>
        Avx.ConvertToVector256Int32WithTruncation(Avx.Add(Avx.Min(Avx.Max(channels, Vector256<float>.Zero), Vector256.Create(255f)), Vector256.Create(0.5f)));

    // Each 128-bit lane of the result holds the pixels of a's lane, b's lane, a's, b's (as 32-bit words).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> PackBytes(Vector256<int> a, Vector256<int> b)
    {
        var shorts = Avx2.PackSignedSaturate(a, b);
        return Avx2.PackUnsignedSaturate(shorts, shorts).AsUInt32();
    }

    // The column sweep: a sum per column, each output row adding the row that enters the window and
    // taking away the one that leaves it.
    private static void Columns(ref RowMaker maker, Color32* rows, Color32* output, float* sums, int w, int h, int r)
    {
        int end = h - 1;
        maker.ReadyThrough(Math.Min(r, end));
        float first = r + 1;
        for (int x = 0; x < w; x++) Vector128.Store(Color32Lanes.Load(rows[x]) * first, sums + 4 * x);
        for (int j = 0; j < r; j++)
        {
            Color32* row = rows + (nint)Math.Min(j, end) * w;
            for (int x = 0; x < w; x++) Vector128.Store(Vector128.Load(sums + 4 * x) + Color32Lanes.Load(row[x]), sums + 4 * x);
        }
        var q = Vector128.Create(1f / (2 * r + 1));
        var q8 = Vector256.Create(1f / (2 * r + 1));
        var order = Vector256.Create(0, 4, 1, 5, 2, 6, 3, 7);
        for (int y = 0; y < h; y++)
        {
            int addRow = Math.Min(y + r, end);
            maker.ReadyThrough(addRow);
            byte* add = (byte*)(rows + (nint)addRow * w), sub = (byte*)(rows + (nint)Math.Max(y - r - 1, 0) * w);
            Color32* target = output + (nint)y * w;
            int x = 0;
            if (Wide)
                for (; x + 8 <= w; x += 8)
                {
                    float* s = sums + 4 * x;
                    int o = 4 * x;
                    var s0 = Avx.Subtract(Avx.Add(Avx.LoadVector256(s), Widen(add + o)), Widen(sub + o));
                    var s1 = Avx.Subtract(Avx.Add(Avx.LoadVector256(s + 8), Widen(add + o + 8)), Widen(sub + o + 8));
                    var s2 = Avx.Subtract(Avx.Add(Avx.LoadVector256(s + 16), Widen(add + o + 16)), Widen(sub + o + 16));
                    var s3 = Avx.Subtract(Avx.Add(Avx.LoadVector256(s + 24), Widen(add + o + 24)), Widen(sub + o + 24));
                    Avx.Store(s, s0);
                    Avx.Store(s + 8, s1);
                    Avx.Store(s + 16, s2);
                    Avx.Store(s + 24, s3);
                    // Lanes hold pixels (0 2 4 6 | 1 3 5 7) after packing; the permute puts them in order.
                    var shorts01 = Avx2.PackSignedSaturate(Round(Avx.Multiply(s0, q8)), Round(Avx.Multiply(s1, q8)));
                    var shorts23 = Avx2.PackSignedSaturate(Round(Avx.Multiply(s2, q8)), Round(Avx.Multiply(s3, q8)));
                    var bytes = Avx2.PackUnsignedSaturate(shorts01, shorts23).AsInt32();
                    Avx.Store((int*)(target + x), Avx2.PermuteVar8x32(bytes, order));
                }
            for (; x < w; x++)
            {
                var sum = Vector128.Load(sums + 4 * x) + Color32Lanes.Load(((Color32*)add)[x]) - Color32Lanes.Load(((Color32*)sub)[x]);
                Vector128.Store(sum, sums + 4 * x);
                target[x] = Color32Lanes.Store(sum * q);
            }
        }
    }

    // Two pixels from 8 bytes as eight float lanes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Widen(byte* pixels) => Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(pixels));
}
