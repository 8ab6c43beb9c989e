using System;
using BenchmarkDotNet.Attributes;
using Engine;
using Zoriri.GameActions.Cooking;

namespace Benchmarks;

/// <summary>The cooking game's collider outline of a 512 x 512 food picture: the opaque pixels read, the largest
/// region found and walked round, the path thinned. A round food with a bite out of it and a leaf beside it (a second,
/// smaller region), or a picture that is opaque all over. Target: under 10 ms per trace.</summary>
[MemoryDiagnoser]
public class CookingOutlineBenchmark
{
    [Params("Food", "Full")]
    public string Picture = "Food";

    private Texture2D texture = null!;

    [GlobalSetup]
    public void Setup()
    {
        const int n = 512;
        texture = new Texture2D(n, n);
        var px = new Color32[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool solid = Picture == "Full" || Food(x, y);
                px[y * n + x] = new Color32(230, 80, 40, (byte)(solid ? 255 : 0));
            }
        texture.SetPixels32(px);
        texture.Apply();
    }

    private static bool Food(int x, int y)
    {
        static bool In(int x, int y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
        // A wavy rim, so the outline has many corners to thin.
        float a = MathF.Atan2(y - 240, x - 256);
        float rim = 200f + 8f * MathF.Sin(a * 12f);
        bool body = In(x, y, 256, 240, rim) && !In(x, y, 420, 330, 70);
        bool leaf = In(x, y, 300, 480, 25);
        return body || leaf;
    }

    [Benchmark]
    public int Trace() => SpriteOutline.Trace(texture).Length;
}
