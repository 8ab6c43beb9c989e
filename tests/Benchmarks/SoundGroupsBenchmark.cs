using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Audio;

namespace Benchmarks;

/// <summary>A frame of the sound groups with 32 looping sounds in four groups, half of them fading,
/// and a main-camera listener (target: nothing allocated per frame).</summary>
[MemoryDiagnoser]
public class SoundGroupsBenchmark
{
    private static readonly string[] GroupNames = { "sfx", "voice_main", "voice_back", "music" };
    private EngineTestHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
        var clip = AudioClip.Create("loop", new float[22050], 1, 22050);
        for (int i = 0; i < 32; i++)
        {
            var sound = AudioController.Play(GroupNames[i % 4], clip, loop: true)!;
            if (i % 2 == 0) sound.Fade(1e6f, 0.2f);
        }
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameWithSounds() => EngineLoop.Current.Step(1f / 60f);
}
