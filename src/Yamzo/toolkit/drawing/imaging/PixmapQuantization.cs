// Dithering as operations of a raster, with ready palettes for the 16-bit texture formats:
// RGBA4444 and ARGB4444 use the 4-bit palette, RGB565 the 5-6-5 one (opaque); any other format
// leaves the raster unchanged.
using System;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;
using Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Quantization;

namespace Tiko.ToolKit.Utilities.ImageProcessing;

/// <summary>
/// Hands a raster, an accumulator and a colour converter to FloydSteinbergDithering.Process, which
/// works on the given raster, as nothing is returned. The converter overloads for Color and Color32
/// supply the accumulator of their type. The format overloads only choose a converter and then go
/// through the converter overload of the same pixel type.
/// </summary>
public static class PixmapQuantization
{
    public static void DitherFloydSteinberg<T>(this Pixmap<T> pixmap, Accumulator<T> accumulator, Func<T, T> paletteConverter) =>
        FloydSteinbergDithering.Process(pixmap, accumulator, paletteConverter);

    public static void DitherFloydSteinberg(this Pixmap<Color> pixmap, Func<Color, Color> paletteConverter) =>
        FloydSteinbergDithering.Process(pixmap, new ColorAccumulator(), paletteConverter);

    public static void DitherFloydSteinberg(this Pixmap<Color32> pixmap, Func<Color32, Color32> paletteConverter) =>
        FloydSteinbergDithering.Process(pixmap, new Color32Accumulator(), paletteConverter);

    public static void DitherFloydSteinberg(this Pixmap<Color> pixmap, TexturePixelFormat format)
    {
        // Null stands for a format without a palette. The two 4444 formats differ in channel
        // order, not in channel depth, so one converter serves both.
        Func<Color, Color>? converter = format switch
        {
            TexturePixelFormat.ARGB4444 or TexturePixelFormat.RGBA4444 => ColorPalette.Rgba4444,
            TexturePixelFormat.RGB565 => ColorPalette.Rgb565,
            _ => null,
        };
        // The argument is a Func, so this binds to the converter overload above and does not call
        // itself.
        if (converter is not null) pixmap.DitherFloydSteinberg(converter);
    }

    public static void DitherFloydSteinberg(this Pixmap<Color32> pixmap, TexturePixelFormat format)
    {
        Func<Color32, Color32>? converter = format switch
        {
            TexturePixelFormat.ARGB4444 or TexturePixelFormat.RGBA4444 => Color32Palette.Rgba4444,
            TexturePixelFormat.RGB565 => Color32Palette.Rgb565,
            _ => null,
        };
        if (converter is not null) pixmap.DitherFloydSteinberg(converter);
    }
}
