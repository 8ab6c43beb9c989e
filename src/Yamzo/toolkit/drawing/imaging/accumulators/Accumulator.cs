// The running weighted sum through which the raster algorithms touch pixels, so that each is
// written once for every pixel type. A concrete accumulator keeps one sum in a working type wide
// enough for it and writes it back with its pixel type's rounding and range: integers round half
// away from zero (PreRound, then truncation) and clamp. The sum survives SetTo and AddTo, so one
// sum can be spread over several pixels. Not for two threads at once.
namespace Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;

public abstract class Accumulator<T>
{
    /// <summary>The sum becomes zero.</summary>
    public abstract void Reset();

    /// <summary>The sum becomes value × weight.</summary>
    public abstract void Set(ref T value, float weight);

    /// <summary>Adds value × weight (a negative weight subtracts).</summary>
    public abstract void Add(ref T value, float weight);

    /// <summary>value becomes the write-back of sum × weight; the sum is kept.</summary>
    public abstract void SetTo(ref T value, float weight);

    /// <summary>value becomes the write-back of its old value + sum × weight; the sum is kept.</summary>
    public abstract void AddTo(ref T value, float weight);

    /// <summary>The value moved half a unit away from zero (−0 counts as not below zero).</summary>
    public static float PreRound(float value) => value < 0f ? value - 0.5f : value + 0.5f;

    public static double PreRound(double value) => value < 0d ? value - 0.5d : value + 0.5d;

    /// <summary>Exactly min below min, exactly max above max, otherwise PreRound; NaN passes through.</summary>
    public static float PreRound(float value, float min, float max) =>
        value < min ? min : value > max ? max : PreRound(value);

    public static double PreRound(double value, double min, double max) =>
        value < min ? min : value > max ? max : PreRound(value);
}
