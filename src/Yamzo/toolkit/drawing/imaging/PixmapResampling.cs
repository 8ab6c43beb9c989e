// Magic-kernel resampling as operations of a raster: Resampled returns a new raster of the new
// size, Resample replaces the raster's pixels. The generic forms sum each output pixel's taps in
// the caller's accumulator and write back once (so the pixel type rounds once); the per-type
// forms make the accumulator of their type. Color and Color32 compute directly, a row of taps at
// a time; Color32 rounds half away from zero and clamps, like its accumulator, so a constant
// picture stays constant. With keepAspect the size is first fitted to the raster's proportions;
// the raster's own size gives a copy. An empty raster cannot be resampled to a non-empty size.
using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;
using Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Convolution;

namespace Tiko.ToolKit.Utilities.ImageProcessing;

/// <summary>
/// Computes every output pixel as a weighted sum of a rectangle of source pixels, with weights from
/// MagicKernel. Prepare settles the final size, deals with the cases that need no summing and makes
/// the kernel tables. The generic path then walks the full rectangle for each output pixel, while
/// Color and Color32 split the work into SumRows (across) and SumColumns (down) over buffers kept
/// per thread. The Resample forms settle the size first, build a new raster through Resampled and
/// hand its pixels to the given one.
/// </summary>
public static class PixmapResampling
{
    /// <summary>
    /// The accumulator is working state: it is reset for each output pixel, so whatever it held
    /// before is lost and two threads must not use one instance at the same time.
    /// </summary>
    public static Pixmap<T> Resampled<T>(this Pixmap<T> pixmap, Accumulator<T> accumulator, int newWidth, int newHeight, bool keepAspect = false)
    {
        // After false the result is already complete, either a copy or a raster without pixels,
        // and the kernel tables are empty and must not be indexed.
        if (!Prepare(pixmap, ref newWidth, ref newHeight, keepAspect, out var result,
            out var infosX, out var infosY, out var weightsX, out var weightsY)) return result;
        var source = pixmap.Pixels;
        var target = result.Pixels;
        int width = pixmap.Width;
        for (int y = 0; y < newHeight; y++)
        {
            // A KernelInfo names the source range min..max, both ends included, and ki, the place
            // of its first weight in the shared weight array. With min 2, max 5 and ki 8, source
            // rows 2 to 5 take weights 8 to 11.
            var ky = infosY[y];
            for (int x = 0; x < newWidth; x++)
            {
                var kx = infosX[x];
                accumulator.Reset();
                for (int sy = ky.min, wy = ky.ki; sy <= ky.max; sy++, wy++)
                {
                    int row = sy * width;
                    // The weight of a tap is the product of its row weight and its column weight,
                    // so 0.5 down and 0.25 across count as 0.125.
                    for (int sx = kx.min, wx = kx.ki; sx <= kx.max; sx++, wx++)
                        accumulator.Add(ref source[row + sx], weightsY[wy] * weightsX[wx]);
                }
                accumulator.SetTo(ref target[y * newWidth + x], 1f);
            }
        }
        return result;
    }

    public static void Resample<T>(this Pixmap<T> pixmap, Accumulator<T> accumulator, int newWidth, int newHeight, bool keepAspect = false)
    {
        // The size goes in by reference and comes back fitted, which is why the call below passes
        // false for keepAspect. When the size is already the raster's own, its pixel array is left
        // alone.
        if (pixmap.IsAspectSizeSame(ref newWidth, ref newHeight, keepAspect)) return;
        var result = pixmap.Resampled(accumulator, newWidth, newHeight, false);
        pixmap.Initialize(result.Pixels, result.Width, result.Height);
    }

    // Fits the size and makes the result and the kernel tables; false when the result is already whole (a copy).
    private static bool Prepare<T>(Pixmap<T> pixmap, ref int newWidth, ref int newHeight, bool keepAspect, out Pixmap<T> result,
        out KernelInfo[] infosX, out KernelInfo[] infosY, out float[] weightsX, out float[] weightsY)
    {
        // The out parameters need values on the early returns too; a caller that gets false does
        // not read these tables.
        infosX = infosY = Array.Empty<KernelInfo>();
        weightsX = weightsY = Array.Empty<float>();
        // The fitted size flows back through the ref parameters into the caller, whose loops use
        // newWidth as the row stride of the target. Working with the size first asked for would
        // misplace rows.
        if (pixmap.IsAspectSizeSame(ref newWidth, ref newHeight, keepAspect))
        {
            result = pixmap.Copy();
            return false;
        }
        var (_, size) = pixmap;
        var (oldWidth, oldHeight) = size;
        result = new Pixmap<T>(newWidth, newHeight);
        // This test comes before the check of the source, so an empty raster may still be
        // resampled to an empty size. A 4 x 4 raster taken to 0 x 4 also ends here, without
        // kernels.
        if (result.Count == 0) return false;
        if (oldWidth <= 0 || oldHeight <= 0)
            throw new ArgumentException($"A raster of {oldWidth} x {oldHeight} pixels has nothing to resample to {newWidth} x {newHeight}.", nameof(pixmap));
        MagicKernel.CalculateKernels(oldWidth, oldHeight, newWidth, newHeight, out infosX, out infosY, out weightsX, out weightsY);
        return true;
    }

    /// <summary>
    /// Splitting the sum saves work. Going from 100 x 100 to 200 x 200 with, say, 4 taps each way,
    /// the full rectangle costs 200·200·16 = 640,000 taps; here it is 100·200·4 across plus
    /// 200·200·4 down, 240,000 in all.
    /// </summary>
    public static Pixmap<Color> Resampled(this Pixmap<Color> pixmap, int newWidth, int newHeight, bool keepAspect = false)
    {
        // The method group RowSum resolves to the overload for the pixel type of the raster.
        if (!SumRows(pixmap, ref newWidth, ref newHeight, keepAspect, RowSum, out var result, out var sums, out var infosY, out var weightsY))
            return result;
        var target = result.Pixels;
        var row = RowBuffer(newWidth);
        for (int y = 0; y < newHeight; y++)
        {
            SumColumns(sums, newWidth, infosY[y], weightsY, row);
            // The four floats are reinterpreted as a Color, so its layout must be exactly four
            // floats in the order in which RowSum read them. Nothing is clamped here: a sum
            // outside 0..1 stays as it is.
            for (int x = 0; x < newWidth; x++) target[y * newWidth + x] = Unsafe.As<Vector128<float>, Color>(ref row[x]);
        }
        return result;
    }

    /// <summary>
    /// Same two steps as for Color. The row sums stay unrounded floats, and Color32Lanes.Store
    /// turns a pixel into bytes once, after the column sum; rounding between the steps would add a
    /// second error.
    /// </summary>
    public static Pixmap<Color32> Resampled(this Pixmap<Color32> pixmap, int newWidth, int newHeight, bool keepAspect = false)
    {
        if (!SumRows(pixmap, ref newWidth, ref newHeight, keepAspect, RowSum, out var result, out var sums, out var infosY, out var weightsY))
            return result;
        var target = result.Pixels;
        var row = RowBuffer(newWidth);
        for (int y = 0; y < newHeight; y++)
        {
            SumColumns(sums, newWidth, infosY[y], weightsY, row);
            for (int x = 0; x < newWidth; x++)
                target[y * newWidth + x] = Color32Lanes.Store(row[x]);
        }
        return result;
    }

    // The first half of the colour paths: every source row summed across for every output column,
    // four channels at a time in single precision.
    private static bool SumRows<TPixel>(Pixmap<TPixel> pixmap, ref int newWidth, ref int newHeight, bool keepAspect,
        Func<TPixel[], int, KernelInfo, float[], Vector128<float>> rowSum, out Pixmap<TPixel> result, out Vector128<float>[] sums,
        out KernelInfo[] infosY, out float[] weightsY)
    {
        sums = Array.Empty<Vector128<float>>();
        if (!Prepare(pixmap, ref newWidth, ref newHeight, keepAspect, out result, out var infosX, out infosY, out var weightsX, out weightsY))
            return false;
        var source = pixmap.Pixels;
        int width = pixmap.Width, height = pixmap.Height;
        // One vector for each source row and output column: 100 x 50 pixels taken to 200 x 80 need
        // 50·200 = 10,000. The array may be longer and hold sums of an earlier call, but the loops
        // below overwrite the whole part in use. Index it with newWidth as the stride, and do not
        // rely on its Length.
        sums = Buffer(ref rowSums, height * newWidth);
        for (int sy = 0; sy < height; sy++)
            for (int x = 0; x < newWidth; x++)
                sums[sy * newWidth + x] = rowSum(source, sy * width, infosX[x], weightsX);
        return true;
    }

    /// <summary>
    /// The parameter row is the index of the first pixel of the source row, not the row number. The
    /// sum is not divided by the total weight, so a constant picture stays constant only if the
    /// weights of each range add up to 1.
    /// </summary>
    private static Vector128<float> RowSum(Color[] source, int row, KernelInfo kx, float[] weightsX)
    {
        var sum = Vector128<float>.Zero;
        // The reinterpretation reads 16 bytes from the element on. The index check covers only the
        // element itself, so a smaller Color would let the read run into its neighbour or past the
        // array.
        for (int sx = kx.min, wx = kx.ki; sx <= kx.max; sx++, wx++)
            sum += Unsafe.As<Color, Vector128<float>>(ref source[row + sx]) * weightsX[wx];
        return sum;
    }

    // Channels as their byte values 0..255.
    private static Vector128<float> RowSum(Color32[] source, int row, KernelInfo kx, float[] weightsX)
    {
        var sum = Vector128<float>.Zero;
        for (int sx = kx.min, wx = kx.ki; sx <= kx.max; sx++, wx++)
            sum += Color32Lanes.Load(source[row + sx]) * weightsX[wx];
        return sum;
    }

    // The row sums and one output row, kept per thread like the kernel tables.
    [ThreadStatic] private static Vector128<float>[]? rowSums;
    /// <summary>
    /// Kept apart from rowSums because SumColumns reads the one while writing the other. A
    /// thread-static field starts as null on each thread, so Buffer creates it on first use and an
    /// initializer would not do.
    /// </summary>
    [ThreadStatic] private static Vector128<float>[]? outputRow;

    /// <summary>
    /// Grows only: after a request for 200, a request for 100 gets the same array of 200. Old
    /// contents are neither cleared nor carried over to a larger array, so callers must write an
    /// element before they read it. The array lives on between calls, so it must not be handed out
    /// as part of a result.
    /// </summary>
    private static Vector128<float>[] Buffer(ref Vector128<float>[]? buffer, int size)
    {
        if (buffer is null || buffer.Length < size) buffer = new Vector128<float>[size];
        return buffer;
    }

    private static Vector128<float>[] RowBuffer(int newWidth) => Buffer(ref outputRow, newWidth);

    // One output row: for every column the row sums of its source rows, each times its row's weight, added up in row order.
    private static void SumColumns(Vector128<float>[] sums, int newWidth, KernelInfo ky, float[] weightsY, Vector128<float>[] row)
    {
        // The buffer still holds the previous output row, or one of an earlier call, and the loop
        // below only adds. Just the first newWidth elements are in use.
        Array.Clear(row, 0, newWidth);
        // Whole rows are added one after another, which walks sums in memory order. For source
        // rows 1 to 3 with weights 0.25, 0.5 and 0.25, column x ends as 0.25·s1 + 0.5·s2 +
        // 0.25·s3.
        for (int sy = ky.min, wy = ky.ki; sy <= ky.max; sy++, wy++)
        {
            float weight = weightsY[wy];
            int start = sy * newWidth;
            for (int x = 0; x < newWidth; x++) row[x] += sums[start + x] * weight;
        }
    }

    /// <summary>
    /// The condition runs first and writes the fitted size into newWidth and newHeight, so
    /// Resampled then reads final values and needs no keepAspect. Null tells Replace that the size
    /// already matches.
    /// </summary>
    public static void Resample(this Pixmap<Color> pixmap, int newWidth, int newHeight, bool keepAspect = false) =>
        Replace(pixmap, pixmap.IsAspectSizeSame(ref newWidth, ref newHeight, keepAspect) ? null : pixmap.Resampled(newWidth, newHeight));

    public static void Resample(this Pixmap<Color32> pixmap, int newWidth, int newHeight, bool keepAspect = false) =>
        Replace(pixmap, pixmap.IsAspectSizeSame(ref newWidth, ref newHeight, keepAspect) ? null : pixmap.Resampled(newWidth, newHeight));

    /// <summary>
    /// Pixels and size are passed on together, since the row stride changes with the width.
    /// </summary>
    private static void Replace<T>(Pixmap<T> pixmap, Pixmap<T>? result)
    {
        if (result is not null) pixmap.Initialize(result.Pixels, result.Width, result.Height);
    }

    /// <summary>
    /// From here on each form makes a new accumulator for its call, so calls on different threads
    /// share no running sum.
    /// </summary>
    public static Pixmap<bool> Resampled(this Pixmap<bool> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new BoolAccumulator(), newWidth, newHeight, keepAspect);
    /// <summary>
    /// The in-place forms leave the size test to the generic Resample, so an unchanged size costs
    /// no more than the accumulator.
    /// </summary>
    public static void Resample(this Pixmap<bool> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new BoolAccumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<byte> Resampled(this Pixmap<byte> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new ByteAccumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<byte> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new ByteAccumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<sbyte> Resampled(this Pixmap<sbyte> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new SByteAccumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<sbyte> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new SByteAccumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<ushort> Resampled(this Pixmap<ushort> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new UShortAccumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<ushort> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new UShortAccumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<short> Resampled(this Pixmap<short> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new ShortAccumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<short> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new ShortAccumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<uint> Resampled(this Pixmap<uint> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new UIntAccumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<uint> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new UIntAccumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<int> Resampled(this Pixmap<int> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new IntAccumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<int> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new IntAccumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<ulong> Resampled(this Pixmap<ulong> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new ULongAccumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<ulong> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new ULongAccumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<long> Resampled(this Pixmap<long> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new LongAccumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<long> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new LongAccumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<float> Resampled(this Pixmap<float> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new FloatAccumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<float> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new FloatAccumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<double> Resampled(this Pixmap<double> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new DoubleAccumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<double> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new DoubleAccumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<Vector2> Resampled(this Pixmap<Vector2> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new Vector2Accumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<Vector2> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new Vector2Accumulator(), newWidth, newHeight, keepAspect);
    public static Pixmap<Vector3> Resampled(this Pixmap<Vector3> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new Vector3Accumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<Vector3> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new Vector3Accumulator(), newWidth, newHeight, keepAspect);
    /// <summary>
    /// Vector4 takes the generic path with the full rectangle of taps for each pixel, not the
    /// two-step path that Color has.
    /// </summary>
    public static Pixmap<Vector4> Resampled(this Pixmap<Vector4> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new Vector4Accumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<Vector4> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new Vector4Accumulator(), newWidth, newHeight, keepAspect);
}
