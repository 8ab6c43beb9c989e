// Skeletons as operations of a raster, and the 8-neighbour masks they rest on: bit i of a mask
// is neighbour i clockwise from the upper left (0 up-left, 1 up, 2 up-right, 3 right,
// 4 down-right, 5 down, 6 down-left, 7 left; the row above is y − 1), points outside the raster
// taking the given outside value.
using System;
using System.Numerics;
using Tiko.ToolKit.Utilities.ImageProcessing.Algorithms;

namespace Tiko.ToolKit.Utilities.ImageProcessing;

public static class PixmapMorphology
{
    public static int Count(byte mask) => BitOperations.PopCount(mask);

    /// <summary>Bits that differ from the bit before them, circularly: twice the number of runs of set neighbours.</summary>
    public static int CountTransitions(byte mask) => Count((byte)(mask ^ RotateLeft(mask, 1)));

    public static byte RotateLeft(byte mask, int count)
    {
        int n = count & 7;
        return (byte)((mask << n) | (mask >> (8 - n)));
    }

    public static byte RotateRight(byte mask, int count) => RotateLeft(mask, -count);

    public static byte GetNeighbors(Pixmap<bool> pixmap, int x, int y, bool outside = false)
    {
        int m = 0;
        if (pixmap.Get(x - 1, y - 1, outside)) m |= 0x01;
        if (pixmap.Get(x, y - 1, outside)) m |= 0x02;
        if (pixmap.Get(x + 1, y - 1, outside)) m |= 0x04;
        if (pixmap.Get(x + 1, y, outside)) m |= 0x08;
        if (pixmap.Get(x + 1, y + 1, outside)) m |= 0x10;
        if (pixmap.Get(x, y + 1, outside)) m |= 0x20;
        if (pixmap.Get(x - 1, y + 1, outside)) m |= 0x40;
        if (pixmap.Get(x - 1, y, outside)) m |= 0x80;
        return (byte)m;
    }

    public static void Skeletonize(this Pixmap<bool> pixmap, bool trim = true, int iterations = -1) =>
        Skeletonization.Skeletonize(pixmap, trim, iterations);

    /// <summary>A thinned copy; the raster is untouched.</summary>
    public static Pixmap<bool> Skeleton(this Pixmap<bool> pixmap, bool trim = true, int iterations = -1)
    {
        var copy = pixmap.Copy();
        Skeletonization.Skeletonize(copy, trim, iterations);
        return copy;
    }

    /// <summary>The thinned raster of the predicate's results.</summary>
    public static Pixmap<bool> Skeleton<T>(this Pixmap<T> pixmap, Func<T, bool> predicate, bool trim = true, int iterations = -1)
    {
        var mask = pixmap.Convert(predicate);
        Skeletonization.Skeletonize(mask, trim, iterations);
        return mask;
    }
}
