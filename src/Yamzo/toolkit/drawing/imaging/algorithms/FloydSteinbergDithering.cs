// Floyd-Steinberg error diffusion for any pixel type: each pixel, row by row from row 0 and
// left to right, is moved onto the palette by the caller's converter, and its error (old − new,
// held in the accumulator) is written at once into the right, down-left, down and down-right
// neighbours with 7/16, 3/16, 5/16 and 1/16. Shares that would fall outside the raster are
// dropped; each write-back rounds and clamps as the pixel type does, so error beyond the range
// is lost.
using System;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Quantization;

public class FloydSteinbergDithering
{
    public const float WeightRight = 0.4375f;
    public const float WeightDownLeft = 0.1875f;
    public const float WeightDown = 0.3125f;
    public const float WeightDownRight = 0.0625f;

    /// <summary>Dithers the raster in place.</summary>
    public static void Process<T>(Pixmap<T> pixmap, Accumulator<T> accumulator, Func<T, T> converter)
    {
        var pixels = pixmap.Pixels;
        int width = pixmap.Width, height = pixmap.Height;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                T old = pixels[i];
                T converted = converter(old);
                pixels[i] = converted;
                accumulator.Set(ref old, 1f);
                accumulator.Add(ref converted, -1f);
                if (x < width - 1) accumulator.AddTo(ref pixels[i + 1], WeightRight);
                if (y >= height - 1) continue;
                int below = i + width;
                if (x > 0) accumulator.AddTo(ref pixels[below - 1], WeightDownLeft);
                accumulator.AddTo(ref pixels[below], WeightDown);
                if (x < width - 1) accumulator.AddTo(ref pixels[below + 1], WeightDownRight);
            }
    }
}
