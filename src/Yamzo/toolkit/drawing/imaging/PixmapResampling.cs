// Magic-kernel resampling as operations of a raster: Resampled returns a new raster of the new
// size, Resample replaces the raster's pixels. The generic forms sum each output pixel's taps in
// the caller's accumulator and write back once (so the pixel type rounds once); the per-type
// forms make the accumulator of their type. Color and Color32 compute directly, a row of taps at
// a time; Color32 rounds half away from zero and clamps, like its accumulator, so a constant
// picture stays constant. With keepAspect the size is first fitted to the raster's proportions;
// the raster's own size gives a copy. An empty raster cannot be resampled to a non-empty size.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;
using Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Convolution;

namespace Tiko.ToolKit.Utilities.ImageProcessing;

public static class PixmapResampling
{
    public static Pixmap<T> Resampled<T>(this Pixmap<T> pixmap, Accumulator<T> accumulator, int newWidth, int newHeight, bool keepAspect = false)
    {
        if (!Prepare(pixmap, ref newWidth, ref newHeight, keepAspect, out var result,
            out var infosX, out var infosY, out var weightsX, out var weightsY)) return result;
        var source = pixmap.Pixels;
        var target = result.Pixels;
        int width = pixmap.Width;
        for (int y = 0; y < newHeight; y++)
        {
            var ky = infosY[y];
            for (int x = 0; x < newWidth; x++)
            {
                var kx = infosX[x];
                accumulator.Reset();
                for (int sy = ky.min, wy = ky.ki; sy <= ky.max; sy++, wy++)
                {
                    int row = sy * width;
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
        if (pixmap.IsAspectSizeSame(ref newWidth, ref newHeight, keepAspect)) return;
        var result = pixmap.Resampled(accumulator, newWidth, newHeight, false);
        pixmap.Initialize(result.Pixels, result.Width, result.Height);
    }

    // Fits the size and makes the result and the kernel tables; false when the result is already whole (a copy).
    private static bool Prepare<T>(Pixmap<T> pixmap, ref int newWidth, ref int newHeight, bool keepAspect, out Pixmap<T> result,
        out KernelInfo[] infosX, out KernelInfo[] infosY, out float[] weightsX, out float[] weightsY)
    {
        infosX = infosY = Array.Empty<KernelInfo>();
        weightsX = weightsY = Array.Empty<float>();
        if (pixmap.IsAspectSizeSame(ref newWidth, ref newHeight, keepAspect))
        {
            result = pixmap.Copy();
            return false;
        }
        var (_, size) = pixmap;
        var (oldWidth, oldHeight) = size;
        result = new Pixmap<T>(newWidth, newHeight);
        if (result.Count == 0) return false;
        if (oldWidth <= 0 || oldHeight <= 0)
            throw new ArgumentException($"A raster of {oldWidth} x {oldHeight} pixels has nothing to resample to {newWidth} x {newHeight}.", nameof(pixmap));
        MagicKernel.CalculateKernels(oldWidth, oldHeight, newWidth, newHeight, out infosX, out infosY, out weightsX, out weightsY);
        return true;
    }

    public static Pixmap<Color> Resampled(this Pixmap<Color> pixmap, int newWidth, int newHeight, bool keepAspect = false)
    {
        if (!SumRows(pixmap, ref newWidth, ref newHeight, keepAspect, RowSum, out var result, out var sums, out var infosY, out var weightsY))
            return result;
        var target = result.Pixels;
        for (int y = 0; y < newHeight; y++)
            for (int x = 0; x < newWidth; x++)
                target[y * newWidth + x] = Column(sums, newWidth, x, infosY[y], weightsY);
        return result;
    }

    public static Pixmap<Color32> Resampled(this Pixmap<Color32> pixmap, int newWidth, int newHeight, bool keepAspect = false)
    {
        if (!SumRows(pixmap, ref newWidth, ref newHeight, keepAspect, RowSum, out var result, out var sums, out var infosY, out var weightsY))
            return result;
        var target = result.Pixels;
        for (int y = 0; y < newHeight; y++)
            for (int x = 0; x < newWidth; x++)
            {
                var c = Column(sums, newWidth, x, infosY[y], weightsY);
                target[y * newWidth + x] = new Color32(Color32Accumulator.ToByte(c.R), Color32Accumulator.ToByte(c.G),
                    Color32Accumulator.ToByte(c.B), Color32Accumulator.ToByte(c.A));
            }
        return result;
    }

    // The first half of the colour paths: every source row summed across for every output column.
    private static bool SumRows<TPixel>(Pixmap<TPixel> pixmap, ref int newWidth, ref int newHeight, bool keepAspect,
        Func<TPixel[], int, KernelInfo, float[], Color> rowSum, out Pixmap<TPixel> result, out Color[] sums,
        out KernelInfo[] infosY, out float[] weightsY)
    {
        sums = Array.Empty<Color>();
        if (!Prepare(pixmap, ref newWidth, ref newHeight, keepAspect, out result, out var infosX, out infosY, out var weightsX, out weightsY))
            return false;
        var source = pixmap.Pixels;
        int width = pixmap.Width, height = pixmap.Height;
        sums = RowSums(height, newWidth);
        for (int sy = 0; sy < height; sy++)
            for (int x = 0; x < newWidth; x++)
                sums[sy * newWidth + x] = rowSum(source, sy * width, infosX[x], weightsX);
        return true;
    }

    private static Color RowSum(Color[] source, int row, KernelInfo kx, float[] weightsX)
    {
        var sum = new Color(0f, 0f, 0f, 0f);
        for (int sx = kx.min, wx = kx.ki; sx <= kx.max; sx++, wx++) sum += source[row + sx] * weightsX[wx];
        return sum;
    }

    private static Color RowSum(Color32[] source, int row, KernelInfo kx, float[] weightsX)
    {
        float r = 0f, g = 0f, b = 0f, a = 0f;
        for (int sx = kx.min, wx = kx.ki; sx <= kx.max; sx++, wx++)
        {
            var p = source[row + sx];
            float w = weightsX[wx];
            r += p.R * w;
            g += p.G * w;
            b += p.B * w;
            a += p.A * w;
        }
        return new Color(r, g, b, a);
    }

    // Each source row's taps summed across once per output column (Color32 channels as 0..255),
    // kept per thread like the kernel tables.
    [ThreadStatic] private static Color[]? rowSums;

    private static Color[] RowSums(int oldHeight, int newWidth)
    {
        int size = oldHeight * newWidth;
        if (rowSums is null || rowSums.Length < size) rowSums = new Color[size];
        return rowSums;
    }

    // The row sums of one output column, each times its row's weight, added up.
    private static Color Column(Color[] sums, int newWidth, int x, KernelInfo ky, float[] weightsY)
    {
        var total = new Color(0f, 0f, 0f, 0f);
        for (int sy = ky.min, wy = ky.ki; sy <= ky.max; sy++, wy++) total += sums[sy * newWidth + x] * weightsY[wy];
        return total;
    }

    public static void Resample(this Pixmap<Color> pixmap, int newWidth, int newHeight, bool keepAspect = false) =>
        Replace(pixmap, pixmap.IsAspectSizeSame(ref newWidth, ref newHeight, keepAspect) ? null : pixmap.Resampled(newWidth, newHeight));

    public static void Resample(this Pixmap<Color32> pixmap, int newWidth, int newHeight, bool keepAspect = false) =>
        Replace(pixmap, pixmap.IsAspectSizeSame(ref newWidth, ref newHeight, keepAspect) ? null : pixmap.Resampled(newWidth, newHeight));

    private static void Replace<T>(Pixmap<T> pixmap, Pixmap<T>? result)
    {
        if (result is not null) pixmap.Initialize(result.Pixels, result.Width, result.Height);
    }

    public static Pixmap<bool> Resampled(this Pixmap<bool> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new BoolAccumulator(), newWidth, newHeight, keepAspect);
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
    public static Pixmap<Vector4> Resampled(this Pixmap<Vector4> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resampled(new Vector4Accumulator(), newWidth, newHeight, keepAspect);
    public static void Resample(this Pixmap<Vector4> pixmap, int newWidth, int newHeight, bool keepAspect = false) => pixmap.Resample(new Vector4Accumulator(), newWidth, newHeight, keepAspect);
}
