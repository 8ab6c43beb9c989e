// Blur as operations of a raster: Blur in place (one extra pixel array per call, the two arrays
// ping-ponging between passes) and Blurred on a copy. An array that does not end up holding the
// pixels is only working storage, so it comes from the shared pool and goes back to it.
using System;
using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;
using Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Convolution;

namespace Tiko.ToolKit.Utilities.ImageProcessing;

public static class PixmapConvolution
{
    public static void Blur<T>(this Pixmap<T> pixmap, Accumulator<T> accumulator, float radius, int passes = BoxGaussianBlur.DefaultPasses) =>
        pixmap.Blur(accumulator, new Vector2(radius, radius), passes);

    /// <summary>radius.X is sigma along rows, radius.Y along columns; fewer than one pass leaves the pixels as they were.</summary>
    public static void Blur<T>(this Pixmap<T> pixmap, Accumulator<T> accumulator, Vector2 radius, int passes = BoxGaussianBlur.DefaultPasses)
    {
        if (passes < 1) return;
        var pixels = pixmap.Pixels;
        // An odd pass count leaves the result in the second array, which then becomes the pixmap's.
        bool odd = passes % 2 != 0;
        var other = odd ? GC.AllocateUninitializedArray<T>(pixmap.Count) : ArrayPool<T>.Shared.Rent(pixmap.Count);
        try
        {
            var result = BoxGaussianBlur.Process(accumulator, pixels, other, pixmap.Width, pixmap.Height, radius.X, radius.Y, passes);
            pixmap.Initialize(result, pixmap.Width, pixmap.Height);
        }
        finally
        {
            if (!odd) Return(other);
        }
    }

    public static Pixmap<T> Blurred<T>(this Pixmap<T> pixmap, Accumulator<T> accumulator, float radius, int passes = BoxGaussianBlur.DefaultPasses) =>
        pixmap.Blurred(accumulator, new Vector2(radius, radius), passes);

    /// <summary>A blurred copy; the given pixmap is unchanged.</summary>
    public static Pixmap<T> Blurred<T>(this Pixmap<T> pixmap, Accumulator<T> accumulator, Vector2 radius, int passes = BoxGaussianBlur.DefaultPasses)
    {
        if (passes < 1) return pixmap.Copy();
        var pixels = pixmap.Pixels;
        ArgumentNullException.ThrowIfNull(pixels, nameof(pixels));
        // The first pass reads the pixmap's own pixels, so nothing is copied; of the two working arrays only the
        // one the last pass writes is new, the other is pooled.
        int count = pixmap.Count;
        var result = GC.AllocateUninitializedArray<T>(count);
        var scratch = ArrayPool<T>.Shared.Rent(count);
        try
        {
            bool odd = passes % 2 != 0;
            BoxGaussianBlur.Process(accumulator, pixels, odd ? scratch : result, odd ? result : scratch, pixmap.Width, pixmap.Height, radius.X, radius.Y, passes);
        }
        finally
        {
            Return(scratch);
        }
        return new Pixmap<T>(result, pixmap.Width, pixmap.Height);
    }

    private static void Return<T>(T[] array) => ArrayPool<T>.Shared.Return(array, RuntimeHelpers.IsReferenceOrContainsReferences<T>());
}
