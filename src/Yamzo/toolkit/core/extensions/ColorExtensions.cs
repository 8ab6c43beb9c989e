// Channel arithmetic over both colour forms. Float colours are never clamped; byte colours wrap
// modulo 256 like the byte stores the painting code does.
using Engine;

namespace Tiko.ToolKit.Extensions;

/// <summary>
/// Combines, scales and compares colours channel by channel, alpha included, and keeps no state
/// between calls. The byte forms compute in wider numbers and cast back, with Scale and Ratio doing
/// this for the scalar factors. Both Grayscale overloads leave the weighting to ColorHelper and put
/// alpha back unchanged. The setters hand back the changed colour, so calls can be chained.
/// </summary>
public static class ColorExtensions
{
    public static Color Add(this Color color1, Color color2) =>
        new(color1.R + color2.R, color1.G + color2.G, color1.B + color2.B, color1.A + color2.A);

    /// <summary>
    /// The sum is formed as an int and the cast keeps its low eight bits: 200 + 100 gives 44, not
    /// 255.
    /// </summary>
    public static Color32 Add(this Color32 color1, Color32 color2) =>
        new((byte)(color1.R + color2.R), (byte)(color1.G + color2.G), (byte)(color1.B + color2.B), (byte)(color1.A + color2.A));

    /// <summary>
    /// Alpha is subtracted too, so the difference of two opaque colours has alpha 0.
    /// </summary>
    public static Color Subtract(this Color color1, Color color0) =>
        new(color1.R - color0.R, color1.G - color0.G, color1.B - color0.B, color1.A - color0.A);

    /// <summary>
    /// A negative difference comes out 256 higher: 10 - 20 gives 246. Adding color0 again restores
    /// color1.
    /// </summary>
    public static Color32 Subtract(this Color32 color1, Color32 color0) =>
        new((byte)(color1.R - color0.R), (byte)(color1.G - color0.G), (byte)(color1.B - color0.B), (byte)(color1.A - color0.A));

    public static Color Multiply(this Color color, Color factor) =>
        new(color.R * factor.R, color.G * factor.G, color.B * factor.B, color.A * factor.A);

    /// <summary>Per channel c·f/255 in integers, truncated.</summary>
    public static Color32 Multiply(this Color32 color, Color32 factor) =>
        new((byte)(color.R * factor.R / 255), (byte)(color.G * factor.G / 255), (byte)(color.B * factor.B / 255), (byte)(color.A * factor.A / 255));

    public static Color Multiply(this Color color, float factor) =>
        new(color.R * factor, color.G * factor, color.B * factor, color.A * factor);

    public static Color32 Multiply(this Color32 color, float factor) =>
        new(Scale(color.R, factor), Scale(color.G, factor), Scale(color.B, factor), Scale(color.A, factor));

    /// <summary>
    /// The product is cut toward zero first and wrapped second: 200 * 1.5 is 300, stored as 44, so
    /// a factor above 1 can darken a channel.
    /// </summary>
    private static byte Scale(byte c, float factor) => unchecked((byte)(int)(c * factor));

    /// <summary>Per channel c·numerator/denominator in 32-bit integers; a zero denominator gives 0.</summary>
    public static Color32 Multiply(this Color32 color, int numerator, int denominator) =>
        new(Ratio(color.R, numerator, denominator), Ratio(color.G, numerator, denominator),
            Ratio(color.B, numerator, denominator), Ratio(color.A, numerator, denominator));

    /// <summary>
    /// The zero test must stay ahead of the division. Multiplying first keeps the fraction, but the
    /// 32-bit product can wrap: for a channel of 255 that starts above a numerator of 8,421,504.
    /// </summary>
    private static byte Ratio(byte c, int numerator, int denominator) =>
        denominator == 0 ? (byte)0 : unchecked((byte)Int2D.Divide(unchecked(c * numerator), denominator));

    public static Color Grayscale(this Color color, GrayscaleMode mode = GrayscaleMode.Average)
    {
        float g = ColorHelper.Grayscale(color.R, color.G, color.B, mode);
        return new Color(g, g, g, color.A);
    }

    public static Color32 Grayscale(this Color32 color, GrayscaleMode mode = GrayscaleMode.Average)
    {
        // The channels are brought to the 0 to 1 range because ColorHelper works in floats.
        float grey = ColorHelper.Grayscale(color.R / 255f, color.G / 255f, color.B / 255f, mode);
        // Truncates instead of rounding: pure red in Lightness mode gives 0.5, then 127.5, stored
        // as 127.
        byte g = unchecked((byte)(int)(grey * 255f));
        return new Color32(g, g, g, color.A);
    }

    /// <summary>
    /// Exact comparison without tolerance; a NaN channel makes a colour differ even from itself.
    /// </summary>
    public static bool SameAs(this Color color0, Color color1) =>
        color0.R == color1.R && color0.G == color1.G && color0.B == color1.B && color0.A == color1.A;

    public static bool SameAs(this Color color0, ref Color color1) =>
        color0.R == color1.R && color0.G == color1.G && color0.B == color1.B && color0.A == color1.A;

    public static bool SameAs(this Color32 color0, Color32 color1) =>
        color0.R == color1.R && color0.G == color1.G && color0.B == color1.B && color0.A == color1.A;

    /// <summary>
    /// The ref argument is only read, never written.
    /// </summary>
    public static bool SameAs(this Color32 color0, ref Color32 color1) =>
        color0.R == color1.R && color0.G == color1.G && color0.B == color1.B && color0.A == color1.A;

    /// <summary>
    /// The value is stored unclamped. Callers must use the returned colour.
    /// </summary>
    public static Color SetR(this Color color, float value) { color.R = value; return color; }
    public static Color SetG(this Color color, float value) { color.G = value; return color; }
    public static Color SetB(this Color color, float value) { color.B = value; return color; }
    public static Color SetA(this Color color, float value) { color.A = value; return color; }

    public static Color32 SetR(this Color32 color, byte value) { color.R = value; return color; }
    public static Color32 SetG(this Color32 color, byte value) { color.G = value; return color; }
    public static Color32 SetB(this Color32 color, byte value) { color.B = value; return color; }
    public static Color32 SetA(this Color32 color, byte value) { color.A = value; return color; }
}
