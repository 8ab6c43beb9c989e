// Distance fields as operations of a raster: DistanceTransform forwards to the in-place
// transform of the pixel type; DistanceField builds the seed raster of any raster through a
// predicate or a conversion (negative or NaN values unset) and transforms it; SignedDistanceField
// measures, in source pixels, how far each pixel lies outside (positive) or inside (negative) the
// region where a predicate holds, at an output scale and a working quality, resampling with the
// magic kernel where the working size differs.
using System;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;
using Tiko.ToolKit.Utilities.ImageProcessing.Algorithms;

namespace Tiko.ToolKit.Utilities.ImageProcessing;

public static class PixmapDistanceFields
{
    public static void DistanceTransform(this Pixmap<Int2D> pixmap) => EuclideanDistanceField.DistanceTransform(pixmap);

    public static void DistanceTransform(this Pixmap<Short2D> pixmap) => EuclideanDistanceField.DistanceTransform(pixmap);

    public static void DistanceTransform(this Pixmap<int> pixmap) => EuclideanDistanceField.DistanceTransform(pixmap);

    public static void DistanceTransform(this Pixmap<float> pixmap) => EuclideanDistanceField.DistanceTransform(pixmap);

    /// <summary>The squared-distance value of a pixel with no seed: 4 (w² + h²).</summary>
    public static int UnsetValue(int width, int height) => 4 * (width * width + height * height);

    /// <summary>Offsets to the nearest pixel where the predicate holds; (2w, 2h)-long offsets where there is none.</summary>
    public static Pixmap<Int2D> DistanceField<T>(this Pixmap<T> pixmap, Func<T, bool> predicate)
    {
        var unset = new Int2D(2 * pixmap.Width, 2 * pixmap.Height);
        var result = pixmap.Convert(v => predicate(v) ? default : unset);
        result.DistanceTransform();
        return result;
    }

    /// <summary>Squared distances from the converted values (0 a seed, negative unset).</summary>
    public static Pixmap<int> DistanceField<T>(this Pixmap<T> pixmap, Func<T, int> conversion)
    {
        int unset = UnsetValue(pixmap.Width, pixmap.Height);
        var result = pixmap.Convert(v =>
        {
            int value = conversion(v);
            return value >= 0 ? value : unset;
        });
        result.DistanceTransform();
        return result;
    }

    /// <summary>Squared distances from the converted values (0 a seed, negative or NaN unset).</summary>
    public static Pixmap<float> DistanceField<T>(this Pixmap<T> pixmap, Func<T, float> conversion)
    {
        float unset = (float)(pixmap.Width * pixmap.Width + pixmap.Height * pixmap.Height) * 4f;
        var result = pixmap.Convert(v =>
        {
            float value = conversion(v);
            return value >= 0f ? value : unset;
        });
        result.DistanceTransform();
        return result;
    }

    /// <summary>Signed distances in source pixels: positive outside the region, 0 on its rim, negative deeper inside.
    /// The result is scale × the source size; the work is done at quality × that size, never below the source's.</summary>
    public static Pixmap<float> SignedDistanceField<T>(this Pixmap<T> pixmap, Func<T, bool> predicate, float scale = 1f, float quality = 1f)
    {
        int w = pixmap.Width, h = pixmap.Height;
        int outW = RoundToEven(w * scale), outH = RoundToEven(h * scale);
        int workW = Math.Max(w, RoundToEven(outW * quality)), workH = Math.Max(h, RoundToEven(outH * quality));
        var mask = pixmap.Convert(v => predicate(v) ? 0 : -1);
        if (workW > w || workH > h) mask.Resample(new IntAccumulator(), workW, workH);
        int g = UnsetValue(workW, workH);
        var toInside = mask.Pixels;
        var toOutside = new Pixmap<int>(workW, workH);
        var outside = toOutside.Pixels;
        for (int i = 0; i < toInside.Length && i < outside.Length; i++)
        {
            bool isOutside = toInside[i] < 0;
            toInside[i] = isOutside ? g : 0;
            outside[i] = isOutside ? 0 : g;
        }
        mask.DistanceTransform();
        toOutside.DistanceTransform();
        float k = (w / (float)workW + h / (float)workH) / 2f;
        var result = new Pixmap<float>(workW, workH);
        var field = result.Pixels;
        for (int i = 0; i < field.Length; i++)
            field[i] = (MathF.Sqrt(toInside[i]) - MathF.Max(MathF.Sqrt(outside[i]) - 1f, 0f)) * k;
        if (workW != outW || workH != outH) result.Resample(new FloatAccumulator(), outW, outH);
        return result;
    }

    private static int RoundToEven(float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);
}
