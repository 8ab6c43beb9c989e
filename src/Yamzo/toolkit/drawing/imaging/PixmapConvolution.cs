// Blur as operations of a raster: Blur in place (one extra pixel array per call, the two arrays
// ping-ponging between passes) and Blurred on a copy.
using System.Numerics;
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
        var other = new T[pixmap.Count];
        var result = BoxGaussianBlur.Process(accumulator, pixmap.Pixels, other, pixmap.Width, pixmap.Height, radius.X, radius.Y, passes);
        pixmap.Initialize(result, pixmap.Width, pixmap.Height);
    }

    public static Pixmap<T> Blurred<T>(this Pixmap<T> pixmap, Accumulator<T> accumulator, float radius, int passes = BoxGaussianBlur.DefaultPasses) =>
        pixmap.Blurred(accumulator, new Vector2(radius, radius), passes);

    public static Pixmap<T> Blurred<T>(this Pixmap<T> pixmap, Accumulator<T> accumulator, Vector2 radius, int passes = BoxGaussianBlur.DefaultPasses)
    {
        var copy = pixmap.Copy();
        copy.Blur(accumulator, radius, passes);
        return copy;
    }
}
