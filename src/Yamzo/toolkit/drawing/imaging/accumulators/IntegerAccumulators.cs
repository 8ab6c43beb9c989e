// Accumulators of the integer pixel types. The 8- and 16-bit sums are single precision; the 32-
// and 64-bit sums are double precision, but each contribution is still formed in single
// precision first (so 2^24 + 1 arrives as 2^24). Write-backs round half away from zero and clamp
// to the type (the 64-bit ones saturate in the conversion); a NaN sum writes 0.
namespace Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;

/// <summary>
/// Whole numbers stay exact in a float up to 2^24, so a pixel added with weight 1 and later
/// subtracted with −1, as BoxGaussianBlur does, leaves no residue while the sum stays in that
/// range.
/// </summary>
public sealed class ByteAccumulator : Accumulator<byte>
{
    /// <summary>
    /// Carries over between calls, so a new sum must open with Reset or Set; Add alone continues
    /// the previous one.
    /// </summary>
    private float accumulated;
    public override void Reset() => accumulated = 0f;
    public override void Set(ref byte value, float weight) => accumulated = value * weight;
    public override void Add(ref byte value, float weight) => accumulated += value * weight;
    /// <summary>
    /// The clamp comes before the half step, so the cast gets at most 255.5 and truncates it to
    /// 255. Pixels 10, 20 and 31 at write weight 1/3 give 20.33, then 20.83, and write 20.
    /// </summary>
    public override void SetTo(ref byte value, float weight) => value = (byte)PreRound(accumulated * weight, 0f, 255f);
    public override void AddTo(ref byte value, float weight) => value = (byte)PreRound(value + accumulated * weight, 0f, 255f);
}

public sealed class SByteAccumulator : Accumulator<sbyte>
{
    private float accumulated;
    public override void Reset() => accumulated = 0f;
    public override void Set(ref sbyte value, float weight) => accumulated = value * weight;
    public override void Add(ref sbyte value, float weight) => accumulated += value * weight;
    /// <summary>
    /// Negative results step down before the cast truncates towards zero: −2.5 becomes −3, where
    /// adding 0.5 would give −2. A result of exactly −128 becomes −128.5 and still writes −128.
    /// </summary>
    public override void SetTo(ref sbyte value, float weight) => value = (sbyte)PreRound(accumulated * weight, -128f, 127f);
    public override void AddTo(ref sbyte value, float weight) => value = (sbyte)PreRound(value + accumulated * weight, -128f, 127f);
}

public sealed class ShortAccumulator : Accumulator<short>
{
    private float accumulated;
    public override void Reset() => accumulated = 0f;
    public override void Set(ref short value, float weight) => accumulated = value * weight;
    public override void Add(ref short value, float weight) => accumulated += value * weight;
    public override void SetTo(ref short value, float weight) => value = (short)PreRound(accumulated * weight, -32768f, 32767f);
    public override void AddTo(ref short value, float weight) => value = (short)PreRound(value + accumulated * weight, -32768f, 32767f);
}

/// <summary>
/// 256 pixels of 65535 at weight 1 stay below 2^24; over a longer run the float sum may round.
/// </summary>
public sealed class UShortAccumulator : Accumulator<ushort>
{
    private float accumulated;
    public override void Reset() => accumulated = 0f;
    public override void Set(ref ushort value, float weight) => accumulated = value * weight;
    public override void Add(ref ushort value, float weight) => accumulated += value * weight;
    public override void SetTo(ref ushort value, float weight) => value = (ushort)PreRound(accumulated * weight, 0f, 65535f);
    public override void AddTo(ref ushort value, float weight) => value = (ushort)PreRound(value + accumulated * weight, 0f, 65535f);
}

/// <summary>
/// The double sum keeps the upper bound exact, as 2147483647 would round to 2147483648 in a float.
/// A pixel of that value does enter the sum as 2147483648, and the clamp brings it back.
/// </summary>
public sealed class IntAccumulator : Accumulator<int>
{
    private double accumulated;
    public override void Reset() => accumulated = 0d;
    public override void Set(ref int value, float weight) => accumulated = (float)value * weight;
    public override void Add(ref int value, float weight) => accumulated += (float)value * weight;
    public override void SetTo(ref int value, float weight) => value = (int)PreRound(accumulated * weight, -2147483648d, 2147483647d);
    /// <summary>
    /// The old pixel joins as a double, without the float step of Add, so 16777217 plus a zero sum
    /// stays 16777217.
    /// </summary>
    public override void AddTo(ref int value, float weight) => value = (int)PreRound(value + accumulated * weight, -2147483648d, 2147483647d);
}

public sealed class UIntAccumulator : Accumulator<uint>
{
    private double accumulated;
    public override void Reset() => accumulated = 0d;
    public override void Set(ref uint value, float weight) => accumulated = (float)value * weight;
    public override void Add(ref uint value, float weight) => accumulated += (float)value * weight;
    public override void SetTo(ref uint value, float weight) => value = (uint)PreRound(accumulated * weight, 0d, 4294967295d);
    public override void AddTo(ref uint value, float weight) => value = (uint)PreRound(value + accumulated * weight, 0d, 4294967295d);
}

public sealed class LongAccumulator : Accumulator<long>
{
    private double accumulated;
    public override void Reset() => accumulated = 0d;
    public override void Set(ref long value, float weight) => accumulated = (float)value * weight;
    public override void Add(ref long value, float weight) => accumulated += (float)value * weight;
    /// <summary>
    /// The largest long has no exact double form to clamp to, so results past either end rely on
    /// the saturating cast.
    /// </summary>
    public override void SetTo(ref long value, float weight) => value = (long)PreRound(accumulated * weight);
    /// <summary>
    /// The old pixel passes through double too: whole numbers up to 2^52 in size survive the half
    /// step exactly, larger ones may change slightly even when the sum is zero.
    /// </summary>
    public override void AddTo(ref long value, float weight) => value = (long)PreRound(value + accumulated * weight);
}

/// <summary>A negative sum writes 0 (the conversion saturates).</summary>
public sealed class ULongAccumulator : Accumulator<ulong>
{
    private double accumulated;
    public override void Reset() => accumulated = 0d;
    public override void Set(ref ulong value, float weight) => accumulated = (float)value * weight;
    public override void Add(ref ulong value, float weight) => accumulated += (float)value * weight;
    public override void SetTo(ref ulong value, float weight) => value = (ulong)PreRound(accumulated * weight);
    /// <summary>
    /// A negative sum subtracts from the old pixel and stops at 0: 10 with a contribution of −12
    /// gives −2, then −2.5, and writes 0.
    /// </summary>
    public override void AddTo(ref ulong value, float weight) => value = (ulong)PreRound(value + accumulated * weight);
}
