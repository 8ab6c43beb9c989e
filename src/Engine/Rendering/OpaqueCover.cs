// Draws hidden under opaque pictures. A picture's opaque area is the largest axis-aligned rectangle of
// its texels whose alpha is full, found once when its pixels reach the device. A draw whose shader
// gives exactly the texture's alpha times its tint's, tinted fully opaque and blended so that a full
// alpha replaces what lies under, covers the screen pixels where it samples only that rectangle: the
// render pass works out that screen rectangle and tells a device that culls (ICoverCulling), which
// leaves out any earlier draw on the same target lying wholly inside a later cover.
// The other way round, a draw whose shader gives a zero alpha wherever its texture's alpha is zero
// changes nothing outside the screen rectangle where it samples its picture's visible texels (their
// bounding box): a device that clips draws only that part of a large quad that is mostly clear. The render pass
// also cuts such a quad down to the octagon around those texels (their box with its corners cut along the
// diagonals): the fragments it leaves out would all have sampled clear texels, so a round picture costs the
// rasteriser about a fifth less.
using System;
using System.Buffers;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>A device that leaves out draws hidden under later opaque ones.</summary>
internal interface ICoverCulling
{
    /// <summary>The largest rectangle of fully opaque texels of a texture this device holds (row 0 at the bottom);
    /// false when it has none or its pixels are not known (a render target, a texture that keeps changing).</summary>
    bool TryGetOpaqueTexels(TextureHandle texture, out RectInt texels);

    /// <summary>The box around a texture's texels that are not wholly clear; false when not known.</summary>
    bool TryGetVisibleTexels(TextureHandle texture, out RectInt texels);

    /// <summary>How far a texture's texels that are not wholly clear reach along the diagonals; false when not known
    /// or none is.</summary>
    bool TryGetVisibleDiagonals(TextureHandle texture, out TexelDiagonals diagonals);

    /// <summary>Whether draws may be cut to where their pictures show (off to compare).</summary>
    bool CutsClearParts { get; }

    /// <summary>The next draw replaces every pixel of <paramref name="covers"/> (target pixels from the lower left)
    /// whatever lies under them, and changes no pixel outside <paramref name="changesOnlyInside"/>; an empty rectangle
    /// tells nothing.</summary>
    void NextDraw(RectInt covers, RectInt changesOnlyInside);
}

/// <summary>The least and most of x + y and of x - y over a texture's texels that are not wholly clear (texel indices,
/// row 0 at the bottom): with their box, the octagon they lie in.</summary>
internal readonly record struct TexelDiagonals(int SumMin, int SumMax, int DifferenceMin, int DifferenceMax);

internal static class OpaqueArea
{
    /// <summary>The box around the texels whose alpha is above zero; empty when all are clear.</summary>
    public static RectInt Visible(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height) return default;
        var alphas = ArrayPool<byte>.Shared.Rent(width * height);
        try { return Visible(Alphas(pixels[..(width * height)], alphas), width, height); }
        finally { ArrayPool<byte>.Shared.Return(alphas); }
    }

    /// <summary>The largest rectangle (by area) of texels with full alpha; empty when there is none.</summary>
    public static RectInt Largest(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height) return default;
        var alphas = ArrayPool<byte>.Shared.Rent(width * height);
        try { return Largest(Alphas(pixels[..(width * height)], alphas), width, height); }
        finally { ArrayPool<byte>.Shared.Return(alphas); }
    }

    /// <summary>The alpha of each texel, one byte a texel, in a new array.</summary>
    public static byte[] Alphas(ReadOnlySpan<Color32> pixels)
    {
        var alphas = GC.AllocateUninitializedArray<byte>(pixels.Length);
        Alphas(pixels, alphas);
        return alphas;
    }

    /// <summary>Writes the alpha of each texel, one byte a texel, into <paramref name="into"/>; returns the part written.</summary>
    public static ReadOnlySpan<byte> Alphas(ReadOnlySpan<Color32> pixels, Span<byte> into)
    {
        // Alpha is the top byte of a texel read as a little-endian uint. A plain loop: the ahead-of-time compiled
        // program keeps it, where explicit vectors (Vector128.Narrow, Vector<T>) wait for the JIT at their first call.
        into = into[..pixels.Length];
        if (BitConverter.IsLittleEndian)
        {
            var words = MemoryMarshal.Cast<Color32, uint>(pixels);
            for (int i = 0; i < into.Length && i < words.Length; i++) into[i] = (byte)(words[i] >> 24);
        }
        else
            for (int i = 0; i < into.Length; i++) into[i] = pixels[i].A;
        return into;
    }

    /// <summary>The box around the texels whose alpha (one byte a texel) is above zero; empty when all are clear.</summary>
    public static RectInt Visible(ReadOnlySpan<byte> alphas, int width, int height) => VisibleShape(alphas, width, height).Box;

    /// <summary>The box around the texels whose alpha (one byte a texel) is above zero and how far they reach along the
    /// diagonals; an empty box when all are clear.</summary>
    public static (RectInt Box, TexelDiagonals Diagonals) VisibleShape(ReadOnlySpan<byte> alphas, int width, int height)
    {
        if (width <= 0 || height <= 0 || alphas.Length < width * height) return default;
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        // A row's first and last visible texels are its extremes along both diagonals.
        int sumMin = int.MaxValue, sumMax = int.MinValue, differenceMin = int.MaxValue, differenceMax = int.MinValue;
        for (int y = 0; y < height; y++)
        {
            var row = alphas.Slice(y * width, width);
            int first = row.IndexOfAnyExcept((byte)0);
            if (first < 0) continue;
            int last = row.LastIndexOfAnyExcept((byte)0);
            x0 = Math.Min(x0, first); x1 = Math.Max(x1, last);
            if (y0 == height) y0 = y;
            y1 = y;
            sumMin = Math.Min(sumMin, first + y); sumMax = Math.Max(sumMax, last + y);
            differenceMin = Math.Min(differenceMin, first - y); differenceMax = Math.Max(differenceMax, last - y);
        }
        return x1 < 0 ? default : (new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1), new TexelDiagonals(sumMin, sumMax, differenceMin, differenceMax));
    }

    /// <summary>The largest rectangle (by area) of texels whose alpha (one byte a texel) is full; empty when there is none.</summary>
    public static RectInt Largest(ReadOnlySpan<byte> alphas, int width, int height)
    {
        if (width <= 0 || height <= 0 || alphas.Length < width * height) return default;
        // Row by row, each column's run of opaque texels ending at that row; the largest rectangle under that
        // skyline (a stack of rising heights) is the best one whose top is this row.
        var heights = new int[width + 1];
        var stack = new int[width + 1];
        RectInt best = default;
        long bestArea = 0;
        bool flat = true;
        for (int y = 0; y < height; y++)
        {
            var row = alphas.Slice(y * width, width);
            // A row with nothing opaque flattens the skyline and holds no rectangle.
            if (!row.Contains((byte)255))
            {
                if (!flat) heights.AsSpan(0, width).Clear();
                flat = true;
                continue;
            }
            flat = false;
            for (int x = 0; x < width; x++) heights[x] = row[x] == 255 ? heights[x] + 1 : 0;
            int top = 0;
            for (int x = 0; x <= width; x++)
            {
                int h = x < width ? heights[x] : 0;
                while (top > 0 && heights[stack[top - 1]] >= h)
                {
                    int tall = heights[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)tall * (x - left);
                    if (area > bestArea)
                    {
                        bestArea = area;
                        best = new RectInt(left, y - tall + 1, x - left, tall);
                    }
                }
                stack[top++] = x;
            }
        }
        return best;
    }
}
