// A palette of float colours with a nearest-entry search, and the 16-bit format round trips
// in float form.
using Engine;

namespace Tiko.ToolKit.Extensions;

/// <summary>
/// Matches a colour to the nearest entry of a caller's array, and reduces channels to 4, 5 or 6
/// bits while staying in floats. Both searches run through Find and differ only in the weight of
/// blue. The static reductions share Reduce and need no palette.
/// </summary>
public class ColorPalette
{
    public const float Color4Factor = 15f;
    public const float Color5Factor = 31f;
    public const float Color6Factor = 63f;

    // Entries this far away or further are never chosen.
    private const float StartDistance = 5f;

    /// <summary>
    /// Held by reference, so entries replaced later are seen by the next search, while the count
    /// stays fixed.
    /// </summary>
    private readonly Color[] palette;
    private readonly int paletteSize;

    public ColorPalette(Color[] palette)
    {
        this.palette = palette ?? throw new System.ArgumentNullException(nameof(palette));
        paletteSize = palette.Length;
    }

    public Color FindRgb(Color color) => Find(color, 1f);

    /// <summary>
    /// Ignores alpha. For black, (0, 0, 0.9) beats (1, 0, 0) in FindRgb by 0.81 to 1, but loses
    /// here by 1.62 to 1.
    /// </summary>
    public Color FindRgba(Color color) => Find(color, 2f);

    private Color Find(Color color, float blueWeight)
    {
        float best = StartDistance;
        int found = -1;
        for (int i = 0; i < paletteSize; i++)
        {
            var p = palette[i];
            float dr = p.R - color.R, dg = p.G - color.G, db = p.B - color.B;
            float d = dr * dr + dg * dg + blueWeight * db * db;
            // Strict, so the first of equally near entries wins.
            if (d < best)
            {
                best = d;
                found = i;
            }
        }
        // The input comes back when the palette is empty or no entry is nearer than StartDistance;
        // channels within 0 to 1 reach at most 4.
        return found < 0 ? color : palette[found];
    }

    public static Color Rgb565(Color color) =>
        new(Reduce(color.R, Color5Factor), Reduce(color.G, Color6Factor), Reduce(color.B, Color5Factor), 1f);

    public static Color Rgba4444(Color color) =>
        new(Reduce(color.R, Color4Factor), Reduce(color.G, Color4Factor), Reduce(color.B, Color4Factor), Reduce(color.A, Color4Factor));

    private static float Reduce(float channel, float levels)
    {
        // Nothing is clamped: 0.5 at 31 levels gives 16, then 16/31, and 2 stays 2.
        float scaled = channel * levels + 0.5f;
        float level = (int)scaled;
        return level / levels;
    }
}
