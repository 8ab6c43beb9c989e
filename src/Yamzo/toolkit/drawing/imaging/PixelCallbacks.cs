// The callbacks of the raster walks: each gets the flat index of the pixel (−1 for a point
// outside the raster), its column and row, and the pixel value (or the walk's outside value).
namespace Tiko.ToolKit.Utilities.ImageProcessing;

/// <summary>Visits one pixel.</summary>
public delegate void PixelCallback<in T>(int index, int x, int y, T value);

/// <summary>Tests one pixel; the stop-value walks end at the first result equal to their stop value.</summary>
public delegate bool PixelPredicate<in T>(int index, int x, int y, T value);

/// <summary>Maps one pixel to a new value.</summary>
public delegate TResult PixelFunction<in TSource, out TResult>(int index, int x, int y, TSource value);
