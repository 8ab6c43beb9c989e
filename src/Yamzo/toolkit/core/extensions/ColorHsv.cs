// A colour as hue (fraction of the circle: 0 red, 1/3 green, 2/3 blue), saturation, value and
// alpha. Conversions are implicit both ways; any hue wraps into [0, 1) on the way to RGB.
using System;
using Engine;

namespace Tiko.ToolKit.Extensions;

public struct ColorHsv
{
    public float Hue;
    public float Saturation;
    public float Value;
    public float Alpha;

    private const float OneThird = 1f / 3f;
    private const float TwoThirds = 2f / 3f;

    public ColorHsv(float hue, float saturation, float value, float alpha)
    {
        Hue = hue;
        Saturation = saturation;
        Value = value;
        Alpha = alpha;
    }

    // The floating remainder keeps the dividend's sign, hence the second step.
    private static float WrapHue(float hue) => ((hue % 1f) + 1f) % 1f;

    /// <summary>In place: the hue wraps into [0, 1); saturation, value and alpha are clamped to [0, 1].</summary>
    public void Sanitize()
    {
        Hue = WrapHue(Hue);
        Saturation = Math.Clamp(Saturation, 0f, 1f);
        Value = Math.Clamp(Value, 0f, 1f);
        Alpha = Math.Clamp(Alpha, 0f, 1f);
    }

    public static implicit operator ColorHsv(Color color)
    {
        float max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        float min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        float delta = max - min;
        if (delta == 0f) return new ColorHsv(0f, 0f, max, color.A);
        float raw;
        if (color.R == max) raw = (color.G - color.B) / (6f * delta);
        else if (color.G == max) raw = (color.B - color.R) / (6f * delta) + OneThird;
        else raw = (color.R - color.G) / (6f * delta) + TwoThirds;
        return new ColorHsv(WrapHue(raw), delta / max, max, color.A);
    }

    public static implicit operator ColorHsv(Color32 color) =>
        new Color(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);

    public static implicit operator Color(ColorHsv hsv)
    {
        float s = Math.Clamp(hsv.Saturation, 0f, 1f);
        float v = Math.Clamp(hsv.Value, 0f, 1f);
        if (s == 0f) return new Color(v, v, v, hsv.Alpha);
        float h = WrapHue(hsv.Hue) * 6f;
        float i = MathF.Floor(h);
        float f = h - i;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return (int)i switch
        {
            1 => new Color(q, v, p, hsv.Alpha),
            2 => new Color(p, v, t, hsv.Alpha),
            3 => new Color(p, q, v, hsv.Alpha),
            4 => new Color(t, p, v, hsv.Alpha),
            5 => new Color(v, p, q, hsv.Alpha),
            _ => new Color(v, t, p, hsv.Alpha),
        };
    }

    /// <summary>Each channel clamped, times 255, rounded with halves to even.</summary>
    public static implicit operator Color32(ColorHsv hsv)
    {
        Color c = hsv;
        return new Color32(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    }

    private static byte ToByte(float f) => float.IsNaN(f) ? (byte)0 : (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f, MidpointRounding.ToEven);

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"HSVA({Hue:0.000}, {Saturation:0.000}, {Value:0.000}, {Alpha:0.000})");
}
