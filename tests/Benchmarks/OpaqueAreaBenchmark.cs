using System;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>What measuring a picture's opaque rectangle and visible box costs when its pixels go up to the device: a
/// backdrop of 2048 by 1024 texels, opaque but for round clear corners, and a mostly clear zone picture of the same size.
/// Target: well under the upload itself (a few milliseconds for a backdrop), nothing allocated but the two row buffers.</summary>
[MemoryDiagnoser]
public class OpaqueAreaBenchmark
{
    private const int Width = 2048, Height = 1024;
    private Color32[] backdrop = null!, zone = null!;

    [GlobalSetup]
    public void Setup()
    {
        backdrop = new Color32[Width * Height];
        zone = new Color32[Width * Height];
        const int corner = 96;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int dx = Math.Max(0, Math.Max(corner - x, x - (Width - 1 - corner))), dy = Math.Max(0, Math.Max(corner - y, y - (Height - 1 - corner)));
                backdrop[y * Width + x] = new Color32(200, 180, 150, dx * dx + dy * dy <= corner * corner ? (byte)255 : (byte)0);
                bool inZone = (x - 700) * (x - 700) + (y - 400) * (y - 400) < 150 * 150;
                zone[y * Width + x] = new Color32(255, 255, 255, inZone ? (byte)255 : (byte)0);
            }
    }

    [Benchmark]
    public RectInt BackdropOpaque() => OpaqueArea.Largest(backdrop, Width, Height);

    [Benchmark]
    public RectInt BackdropVisible() => OpaqueArea.Visible(backdrop, Width, Height);

    [Benchmark]
    public RectInt ZoneOpaque() => OpaqueArea.Largest(zone, Width, Height);

    [Benchmark]
    public RectInt ZoneVisible() => OpaqueArea.Visible(zone, Width, Height);
}
