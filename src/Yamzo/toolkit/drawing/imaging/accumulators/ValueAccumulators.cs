// Accumulators of the truth-value, floating-point, colour and vector pixel types. Floats,
// doubles, Color and the vectors store the sum as computed (no clamp). Color32 sums its channel
// bytes (0..255, not normalised) in a Color and writes each channel rounded half away from zero
// and clamped. A bool pixel contributes its weight when true and writes true from a sum of 0.5
// on, whatever the write weight.
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;

/// <summary>
/// The threshold applies to the sum of the weights of the true pixels, so the weights given to Set
/// and Add decide the outcome: three true pixels of 0.2 reach 0.6 and write true, two reach 0.4 and
/// write false.
/// </summary>
public sealed class BoolAccumulator : Accumulator<bool>
{
    private float accumulated;
    public override void Reset() => accumulated = 0f;
    public override void Set(ref bool value, float weight) => accumulated = value ? weight : 0f;
    public override void Add(ref bool value, float weight) => accumulated += value ? weight : 0f;
    public override void SetTo(ref bool value, float weight) => value = accumulated >= 0.5f;
    /// <summary>
    /// Can switch a pixel on but never off: a true pixel stays true even when the sum is negative.
    /// </summary>
    public override void AddTo(ref bool value, float weight) => value = value || accumulated >= 0.5f;
}

/// <summary>
/// An infinite or NaN pixel stays in a running sum: subtracting the same infinity again gives NaN,
/// which lasts until Reset or Set.
/// </summary>
public sealed class FloatAccumulator : Accumulator<float>
{
    private float accumulated;
    public override void Reset() => accumulated = 0f;
    public override void Set(ref float value, float weight) => accumulated = value * weight;
    public override void Add(ref float value, float weight) => accumulated += value * weight;
    public override void SetTo(ref float value, float weight) => value = accumulated * weight;
    public override void AddTo(ref float value, float weight) => value += accumulated * weight;
}

public sealed class DoubleAccumulator : Accumulator<double>
{
    private double accumulated;
    public override void Reset() => accumulated = 0d;
    public override void Set(ref double value, float weight) => accumulated = value * weight;
    /// <summary>
    /// The weight widens to double before the product, so the pixel keeps its full precision; the
    /// weight itself stays as fine as a float.
    /// </summary>
    public override void Add(ref double value, float weight) => accumulated += value * weight;
    public override void SetTo(ref double value, float weight) => value = accumulated * weight;
    public override void AddTo(ref double value, float weight) => value += accumulated * weight;
}

public sealed class ColorAccumulator : Accumulator<Color>
{
    private Color accumulated;
    public override void Reset() => accumulated = default;
    public override void Set(ref Color value, float weight) => accumulated = value * weight;
    public override void Add(ref Color value, float weight) => accumulated += value * weight;
    public override void SetTo(ref Color value, float weight) => value = accumulated * weight;
    public override void AddTo(ref Color value, float weight) => value += accumulated * weight;
}

/// <summary>
/// BoxGaussianBlur tests for this very type to switch to Color32BoxPasses. Color32Lanes repeats the
/// write-back of ToByte, so a change to the rounding or clamping must be made in both.
/// </summary>
public sealed class Color32Accumulator : Accumulator<Color32>
{
    /// <summary>
    /// May run far past 255 or below zero between calls, as only the write-back clamps: two white
    /// pixels at weight 1 hold 510 in each channel.
    /// </summary>
    private Color accumulated;

    public override void Reset() => accumulated = default;

    /// <summary>
    /// Each channel is weighted alone, without multiplying colour by alpha, so a transparent
    /// pixel's colour counts in full. Opaque red and transparent blue at 0.5 each write R, B and A
    /// as 128 and G as 0.
    /// </summary>
    public override void Set(ref Color32 value, float weight) =>
        accumulated = new Color(value.R * weight, value.G * weight, value.B * weight, value.A * weight);

    public override void Add(ref Color32 value, float weight)
    {
        accumulated.R += value.R * weight;
        accumulated.G += value.G * weight;
        accumulated.B += value.B * weight;
        accumulated.A += value.A * weight;
    }

    public override void SetTo(ref Color32 value, float weight)
    {
        value.R = ToByte(accumulated.R * weight);
        value.G = ToByte(accumulated.G * weight);
        value.B = ToByte(accumulated.B * weight);
        value.A = ToByte(accumulated.A * weight);
    }

    /// <summary>
    /// The old channel is added before rounding, so rounding and clamping happen once, on the
    /// total: 200 with a sum of 120 at weight 0.5 gives 260 and writes 255.
    /// </summary>
    public override void AddTo(ref Color32 value, float weight)
    {
        value.R = ToByte(value.R + accumulated.R * weight);
        value.G = ToByte(value.G + accumulated.G * weight);
        value.B = ToByte(value.B + accumulated.B * weight);
        value.A = ToByte(value.A + accumulated.A * weight);
    }

    /// <summary>
    /// The clamp must precede the cast, because C# leaves an unchecked cast of an out-of-range
    /// float to byte unspecified.
    /// </summary>
    internal static byte ToByte(float channel) => (byte)PreRound(channel, 0f, 255f);
}

/// <summary>
/// Components are summed separately and the result is not brought back to unit length: (1, 0) and
/// (0, 1) at 0.5 each give (0.5, 0.5), about 0.71 long.
/// </summary>
public sealed class Vector2Accumulator : Accumulator<Vector2>
{
    private Vector2 accumulated;
    public override void Reset() => accumulated = default;
    public override void Set(ref Vector2 value, float weight) => accumulated = value * weight;
    public override void Add(ref Vector2 value, float weight) => accumulated += value * weight;
    public override void SetTo(ref Vector2 value, float weight) => value = accumulated * weight;
    public override void AddTo(ref Vector2 value, float weight) => value += accumulated * weight;
}

public sealed class Vector3Accumulator : Accumulator<Vector3>
{
    private Vector3 accumulated;
    public override void Reset() => accumulated = default;
    public override void Set(ref Vector3 value, float weight) => accumulated = value * weight;
    public override void Add(ref Vector3 value, float weight) => accumulated += value * weight;
    public override void SetTo(ref Vector3 value, float weight) => value = accumulated * weight;
    public override void AddTo(ref Vector3 value, float weight) => value += accumulated * weight;
}

/// <summary>
/// W is weighted and summed like the other three components, with no division by it.
/// </summary>
public sealed class Vector4Accumulator : Accumulator<Vector4>
{
    private Vector4 accumulated;
    public override void Reset() => accumulated = default;
    public override void Set(ref Vector4 value, float weight) => accumulated = value * weight;
    public override void Add(ref Vector4 value, float weight) => accumulated += value * weight;
    public override void SetTo(ref Vector4 value, float weight) => value = accumulated * weight;
    public override void AddTo(ref Vector4 value, float weight) => value += accumulated * weight;
}
