// Grey values, array statistics and packing of byte colours into 32-bit integers (r lowest).
using System;
using Engine;

namespace Tiko.ToolKit.Extensions;

/// <summary>
/// Reduces colours to one grey value, folds arrays of colours into a single colour, and packs byte
/// colours into an int and back. The averages and extremes pass their array through RequireEntries
/// first, since they have no result for an empty one, while the sums accept it and give zero in
/// each channel. Everything is static and stateless, and the input arrays are only read.
/// </summary>
public static class ColorHelper
{
    /// <summary>
    /// The weights of each weighted mode add up to 1, so a grey input keeps its value apart from
    /// float rounding. Perceived weights the squares and takes the root: pure green gives about
    /// 0.831 there, 0.72 in Luminosity and 0.333 in the average, which also serves unlisted modes.
    /// </summary>
    public static float Grayscale(float r, float g, float b, GrayscaleMode mode = GrayscaleMode.Average) => mode switch
    {
        GrayscaleMode.Lightness => (MathF.Max(r, MathF.Max(g, b)) + MathF.Min(r, MathF.Min(g, b))) * 0.5f,
        GrayscaleMode.Luminosity => r * 0.21f + g * 0.72f + b * 0.07f,
        GrayscaleMode.Perceived => MathF.Sqrt(r * 0.241f * r + g * 0.691f * g + b * 0.068f * b),
        GrayscaleMode.W3C => r * 0.299f + g * 0.587f + b * 0.114f,
        _ => (r + g + b) / 3f,
    };

    public static Color Average(Color[] colors)
    {
        // The check runs before Length is read and keeps the divisor from being zero.
        var sum = Sum(RequireEntries(colors));
        float n = colors.Length;
        return new Color(sum.R / n, sum.G / n, sum.B / n, sum.A / n);
    }

    /// <summary>Each channel's 32-bit sum over the count in double precision, truncated.</summary>
    public static Color32 Average(Color32[] colors)
    {
        RequireEntries(colors);
        // Adds up in ints here because the byte Sum wraps at 256. The totals fit for up to
        // 8,421,504 entries of 255. Channels 255 and 254 average to 254.5, stored as 254.
        int r = 0, g = 0, b = 0, a = 0;
        foreach (var c in colors)
        {
            r += c.R; g += c.G; b += c.B; a += c.A;
        }
        double n = colors.Length;
        return new Color32((byte)(int)(r / n), (byte)(int)(g / n), (byte)(int)(b / n), (byte)(int)(a / n));
    }

    /// <summary>
    /// Each channel is taken separately, so the result need not be an entry: red and green give
    /// yellow.
    /// </summary>
    public static Color Max(Color[] colors)
    {
        // Starting from the first entry, not from zero, keeps the result right when the channels
        // are negative.
        var m = RequireEntries(colors)[0];
        for (int i = 1; i < colors.Length; i++)
        {
            var c = colors[i];
            m = new Color(MathF.Max(m.R, c.R), MathF.Max(m.G, c.G), MathF.Max(m.B, c.B), MathF.Max(m.A, c.A));
        }
        return m;
    }

    public static Color32 Max(Color32[] colors)
    {
        var m = RequireEntries(colors)[0];
        for (int i = 1; i < colors.Length; i++)
        {
            var c = colors[i];
            m = new Color32(Math.Max(m.R, c.R), Math.Max(m.G, c.G), Math.Max(m.B, c.B), Math.Max(m.A, c.A));
        }
        return m;
    }

    public static Color Min(Color[] colors)
    {
        var m = RequireEntries(colors)[0];
        for (int i = 1; i < colors.Length; i++)
        {
            var c = colors[i];
            m = new Color(MathF.Min(m.R, c.R), MathF.Min(m.G, c.G), MathF.Min(m.B, c.B), MathF.Min(m.A, c.A));
        }
        return m;
    }

    public static Color32 Min(Color32[] colors)
    {
        // Starting from zero would pin each channel at 0, so the first entry is the seed.
        var m = RequireEntries(colors)[0];
        for (int i = 1; i < colors.Length; i++)
        {
            var c = colors[i];
            m = new Color32(Math.Min(m.R, c.R), Math.Min(m.G, c.G), Math.Min(m.B, c.B), Math.Min(m.A, c.A));
        }
        return m;
    }

    public static Color Sum(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        float r = 0, g = 0, b = 0, a = 0;
        foreach (var c in colors)
        {
            r += c.R; g += c.G; b += c.B; a += c.A;
        }
        return new Color(r, g, b, a);
    }

    /// <summary>Channel sums modulo 256.</summary>
    public static Color32 Sum(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        int r = 0, g = 0, b = 0, a = 0;
        foreach (var c in colors)
        {
            r += c.R; g += c.G; b += c.B; a += c.A;
        }
        return new Color32((byte)r, (byte)g, (byte)b, (byte)a);
    }

    /// <summary>
    /// The shift copies the sign bit downward for negative values, but the byte cast drops those
    /// copies. 0x04030201 gives r 1, g 2, b 3, a 4.
    /// </summary>
    public static Color32 FromRgba(int value) =>
        new((byte)value, (byte)(value >> 8), (byte)(value >> 16), (byte)(value >> 24));

    /// <summary>
    /// An alpha of 128 or more sets the sign bit, so the result is negative; FromRgba still
    /// restores the same colour.
    /// </summary>
    public static int ToRgba(Color32 color) => color.R | (color.G << 8) | (color.B << 16) | (color.A << 24);

    /// <summary>
    /// Null and empty fail with different exceptions. Returning the array lets callers check and
    /// use it in one expression.
    /// </summary>
    private static T[] RequireEntries<T>(T[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length == 0) throw new ArgumentException("The colour array is empty.", nameof(colors));
        return colors;
    }
}
