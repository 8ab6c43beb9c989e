using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using MaskEffect = Common.Scripts.Independent.MiniGames.MaskEffect.MaskEffect;

namespace Benchmarks;

/// <summary>A frame of 50 mask effects, each with a sprite mask of its own over a sprite target (target: nothing
/// allocated a frame): once while every mask moves (each computed once and written), once while they rest (each
/// computed once and compared).</summary>
[MemoryDiagnoser]
public class MaskEffectBenchmark
{
    private const int Masks = 50;
    private EngineTestHost host = null!;
    private readonly SceneObject[] masks = new SceneObject[Masks];
    private float shift;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        var picture = new Texture2D(16, 16);
        for (int i = 0; i < Masks; i++)
        {
            var mask = new SceneObject("Mask" + i);
            mask.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(picture, new Vector2(0.5f, 0.5f), 0.1f);
            mask.Transform.Position = new Vector3(i * 200f, 0, 0);
            masks[i] = mask;
            var target = new SceneObject("Target" + i);
            target.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(picture, new Vector2(0.5f, 0.5f), 0.2f);
            target.AddComponent<MaskEffect>().Mask = mask;
        }
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void MovingMasks()
    {
        shift += 1f;
        for (int i = 0; i < masks.Length; i++) masks[i].Transform.Position = new Vector3(i * 200f + shift, 0, 0);
        host.Step();
    }

    [Benchmark]
    public void RestingMasks() => host.Step();
}
