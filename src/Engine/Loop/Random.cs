// One shared, seedable generator. Range(int, int) excludes the top; Range(float, float) and
// Value include it. Reversed integer bounds keep "the first bound is the one that can come
// out": Range(15, 8) gives 9..15, the mirror of Range(8, 15) giving 8..14. WeightedIndex
// draws an index with chances proportional to the weights.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public static class Random
{
    private static System.Random generator = new();

    /// <summary>Restarts the shared generator from a seed (the same seed gives the same sequence).</summary>
    public static void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(generator.Next(0, 16777217) / 16777216.0);

    /// <summary>An int in [min, max); min when the bounds are equal; for reversed bounds (min &gt; max) an int in
    /// (max, min].</summary>
    public static int Range(int min, int max)
    {
        if (min < max) return generator.Next(min, max);
        if (min == max) return min;
        return (int)(min - generator.NextInt64(0, (long)min - max));
    }

    /// <summary>A float in [min, max], both ends included (order of the ends does not matter).</summary>
    public static float Range(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
            throw new ArgumentOutOfRangeException(float.IsFinite(min) ? nameof(max) : nameof(min), $"A random range needs finite bounds, not [{min}, {max}].");
        return min + (max - min) * Value;
    }

    /// <summary>An index drawn with chances proportional to the weights; -1 when there are none or all are 0.
    /// A negative or non-finite weight is an error.</summary>
    public static int WeightedIndex(IReadOnlyList<float> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        double total = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            float w = weights[i];
            if (!float.IsFinite(w) || w < 0f)
                throw new ArgumentOutOfRangeException(nameof(weights), w, $"Weight {i} is {w}; weights are finite and zero or more.");
            total += w;
        }
        if (total <= 0) return -1;
        double pick = generator.NextDouble() * total;
        int last = -1;
        for (int i = 0; i < weights.Count; i++)
        {
            if (weights[i] <= 0f) continue;
            last = i;
            pick -= weights[i];
            if (pick < 0) return i;
        }
        return last; // rounding left a sliver at the top: it belongs to the last weighted entry
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            // Uniform over the disc.
            double angle = generator.NextDouble() * Math.PI * 2;
            double r = Math.Sqrt(generator.NextDouble());
            return new Vector2((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            double z = generator.NextDouble() * 2 - 1;
            double a = generator.NextDouble() * Math.PI * 2;
            double r = Math.Sqrt(1 - z * z);
            return new Vector3((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)), (float)z);
        }
    }

    public static Vector3 InsideUnitSphere => OnUnitSphere * (float)Math.Cbrt(generator.NextDouble());

    public static Quaternion Rotation => Quaternion.Normalize(new Quaternion(Gauss(), Gauss(), Gauss(), Gauss()));

    private static float Gauss()
    {
        double u1 = 1.0 - generator.NextDouble(), u2 = generator.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
    }

    internal static void Reset() => generator = new System.Random();
}
