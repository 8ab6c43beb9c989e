// One shared, seedable generator. Range(int, int) excludes the top; Range(float, float) and
// Value include it.
using System;
using System.Numerics;

namespace Engine;

public static class Random
{
    private static System.Random generator = new();

    /// <summary>Restarts the shared generator from a seed (the same seed gives the same sequence).</summary>
    public static void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(generator.Next(0, 16777217) / 16777216.0);

    /// <summary>An int in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : generator.Next(min, max);

    /// <summary>A float in [min, max], both ends included (order of the ends does not matter).</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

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
