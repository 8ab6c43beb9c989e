using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;

namespace Benchmarks;

/// <summary>The map-like frame: 300 sprites from 40 textures and 50 text labels at 1280x720,
/// through the render pass (gather, sort, batch, geometry) on the headless device. Prints the
/// batches (GPU draw calls) per frame. Target: well under 16 ms of CPU per frame; the GPU side
/// is measured with the program under Xvfb (--uncapped).</summary>
[MemoryDiagnoser]
public class RenderBenchmark
{
    private EngineTestHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        Graphics.Device = new NullGraphicsDevice(1280, 720) { RecordDraws = false };
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.OrthographicSize = 5.4f;
        var sprites = new Sprite[40];
        for (int t = 0; t < sprites.Length; t++)
            sprites[t] = Sprite.Create(new Texture2D(128, 128) { Name = "tex" + t }, new Vector2(0.5f, 0.5f), 100f);
        var rng = new System.Random(7);
        for (int i = 0; i < 300; i++)
        {
            var r = host.Create("sprite" + i).AddComponent<SpriteRenderer>();
            int t = rng.Next(sprites.Length);
            r.Sprite = sprites[t];
            r.SortingOrder = t;   // a map draws its pieces in bands: pieces of one picture together
            r.Transform.Position = new Vector3((float)(rng.NextDouble() * 18 - 9), (float)(rng.NextDouble() * 10 - 5), 0f);
        }
        for (int i = 0; i < 50; i++)
        {
            var label = host.Create("label" + i).AddComponent<TextMesh>();
            label.Text = "Label " + i;
            label.FontSize = 3f;
            label.SortingOrder = 100;
            label.Transform.Position = new Vector3((float)(rng.NextDouble() * 18 - 9), (float)(rng.NextDouble() * 10 - 5), 0f);
        }
        host.Step(3);
        Console.WriteLine($"// render stats per frame: {Graphics.Stats}");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => EngineLoop.Current.Step(1f / 60f);
}
