// A palette of byte colours with a nearest-entry search, and the round trips through the 16-bit
// pixel formats that the painting saves use. The reductions run in 32-bit floats on purpose:
// stored paintings were made that way, and for every byte value the result equals exact
// rounding with halves upward.
using Engine;

namespace Tiko.ToolKit.Extensions;

public class Color32Palette
{
    /// <summary>Larger than any distance a search can meet (4 × 255²).</summary>
    public const int BestDistance = 260101;
    public const float Color4Factor = 15f / 255f;
    public const float Color5Factor = 31f / 255f;
    public const float Color6Factor = 63f / 255f;

    private readonly Color32[] palette;
    private readonly int paletteSize;

    /// <summary>Keeps the array by reference; searches look at as many entries as it had now.</summary>
    public Color32Palette(Color32[] palette)
    {
        this.palette = palette ?? throw new System.ArgumentNullException(nameof(palette));
        paletteSize = palette.Length;
    }

    /// <summary>The nearest entry by dr² + dg² + db² (first of equals wins); the colour itself for an empty palette.</summary>
    public Color32 FindRgb(Color32 color) => Find(color, 1);

    /// <summary>As FindRgb with blue counted twice; alpha is never compared.</summary>
    public Color32 FindRgba(Color32 color) => Find(color, 2);

    private Color32 Find(Color32 color, int blueWeight)
    {
        int best = BestDistance;
        int found = -1;
        for (int i = 0; i < paletteSize; i++)
        {
            var p = palette[i];
            int dr = p.R - color.R, dg = p.G - color.G, db = p.B - color.B;
            int d = dr * dr + dg * dg + blueWeight * db * db;
            if (d < best)
            {
                best = d;
                found = i;
            }
        }
        return found < 0 ? color : palette[found];
    }

    public static Color32 Rgb565(Color32 color) =>
        new(Reduce(color.R, Color5Factor), Reduce(color.G, Color6Factor), Reduce(color.B, Color5Factor), 255);

    public static Color32 Rgba4444(Color32 color) =>
        new(Reduce(color.R, Color4Factor), Reduce(color.G, Color4Factor), Reduce(color.B, Color4Factor), Reduce(color.A, Color4Factor));

    private static byte Reduce(byte channel, float factor)
    {
        float scaled = channel * factor + 0.5f;
        float level = (int)scaled;
        float back = level / factor + 0.5f;
        return (byte)(int)back;
    }
}
