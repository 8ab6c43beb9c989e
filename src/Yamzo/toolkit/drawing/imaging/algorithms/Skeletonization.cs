// Thinning of a truth-value raster to a skeleton one pixel wide: the two alternating sub-passes
// of Zhang and Suen, run over a shrinking list of candidate positions with two rasters taking
// turns as source and target, a guard that keeps a pixel whose neighbours in the target are all
// gone, and a final trim of staircase corners. Thinning stops at the first sub-pass that removes
// nothing, or after the given number of sub-passes that removed something.
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Algorithms;

public static class Skeletonization
{
    public static void Skeletonize(Pixmap<bool> pixmap, bool trim = true, int iterations = -1)
    {
        var other = pixmap.Copy();
        var (positions, count) = InitializePositions(pixmap);
        int limit = iterations >= 0 ? iterations : int.MaxValue;
        bool flip = false;
        if (limit >= 1)
        {
            while (Erode(flip ? other : pixmap, flip ? pixmap : other, positions, ref count, flip))
            {
                flip = !flip;
                if (--limit == 0) break;
            }
        }
        if (flip) System.Array.Copy(other.Pixels, pixmap.Pixels, pixmap.Count);
        if (trim) Trim(pixmap);
    }

    /// <summary>Every set pixel, row 0 first and each row from the left, in an array with room for all pixels.</summary>
    public static (Int2D[] positions, int count) InitializePositions(Pixmap<bool> pixmap)
    {
        var positions = new Int2D[pixmap.Count];
        int count = 0;
        for (int y = 0; y < pixmap.Height; y++)
            for (int x = 0; x < pixmap.Width; x++)
                if (pixmap[x, y]) positions[count++] = new Int2D(x, y);
        return (positions, count);
    }

    /// <summary>One sub-pass from source into target over the positions, last first; true when it removed a pixel.</summary>
    public static bool Erode(Pixmap<bool> source, Pixmap<bool> target, Int2D[] positions, ref int positionsCount, bool flip)
    {
        bool changed = false;
        for (int index = positionsCount - 1; index >= 0; index--)
        {
            var (x, y) = positions[index];
            if (source[x, y])
            {
                bool erase = CanBeErased(source, x, y, flip) && !ShouldRemain(target, x, y);
                target[x, y] = !erase;
                changed |= erase;
            }
            else
            {
                target[x, y] = false;
                RemovePosition(positions, ref positionsCount, index);
            }
        }
        return changed;
    }

    /// <summary>The last entry moves into index; nothing when the list is empty.</summary>
    public static void RemovePosition(Int2D[] positions, ref int positionsCount, int index)
    {
        if (positionsCount < 1) return;
        positions[index] = positions[--positionsCount];
    }

    /// <summary>The Zhang–Suen test of the first (flip false) or second sub-pass.</summary>
    public static bool CanBeErased(Pixmap<bool> source, int x, int y, bool flip)
    {
        byte m = PixmapMorphology.GetNeighbors(source, x, y, false);
        if (m == 0) return false;
        int count = PixmapMorphology.Count(m);
        if (count < 2 || count > 6) return false;
        if (PixmapMorphology.CountTransitions(m) != 2) return false;
        return flip
            ? (m & 0x8A) != 0x8A && (m & 0xA2) != 0xA2
            : (m & 0x2A) != 0x2A && (m & 0xA8) != 0xA8;
    }

    /// <summary>True when the pixel has no set neighbour in target.</summary>
    public static bool ShouldRemain(Pixmap<bool> target, int x, int y) => PixmapMorphology.GetNeighbors(target, x, y, false) == 0;

    /// <summary>Clears, in place and in row order, every set pixel whose neighbours form a bare right-angle corner.</summary>
    public static void Trim(Pixmap<bool> pixmap)
    {
        for (int y = 0; y < pixmap.Height; y++)
            for (int x = 0; x < pixmap.Width; x++)
                if (pixmap[x, y] && IsCorner(PixmapMorphology.GetNeighbors(pixmap, x, y, false)))
                    pixmap[x, y] = false;
    }

    private static bool IsCorner(byte m) => m switch
    {
        0x0A or 0x0B or 0x1A or 0x28 or 0x2C or 0x68 or 0xA0 or 0xB0 or 0xA1 or 0x82 or 0xC2 or 0x86 => true,
        _ => false,
    };
}
