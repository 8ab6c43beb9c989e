using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;

namespace Benchmarks;

/// <summary>The world of the effect benchmarks: a null device that records no draws, the repository's shaders,
/// and an orthographic main camera drawing into a 640x360 texture. Derived benchmarks add their effect in
/// <see cref="Build"/>; a frame is then measured once the effect's textures exist.</summary>
[MemoryDiagnoser]
public abstract class EffectFrameBenchmark
{
    private EngineTestHost host = null!;

    /// <summary>Adds the benchmark's objects to the scene.</summary>
    protected abstract void Build();

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        Graphics.Device = new NullGraphicsDevice(1280, 720) { RecordDraws = false };
        Resources.SetContentRoot(RepositoryContent.Folder);
        var main = new SceneObject("Main Camera").AddComponent<Camera>();
        main.Tag = Camera.MainCameraTag;
        main.Orthographic = true;
        main.OrthographicSize = 5f;
        main.Transform.Position = new Vector3(0, 0, -10);
        main.TargetTexture = new RenderTexture(640, 360, 24);
        Build();
        host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Resources.SetContentRoot(null);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
