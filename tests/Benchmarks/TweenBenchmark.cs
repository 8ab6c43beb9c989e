using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Engine.Tweening;

namespace Benchmarks;

/// <summary>One frame of the loop with 5,000 running tweens: endless yoyo moves of transforms,
/// or endless sequences (a move joined by a scale, then a callback) of the same count of members.
/// Target: under 1 ms per frame and no allocation per frame.</summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private EngineTestHost host = null!;
    private int callbacks;

    [Params(5_000)]
    public int Tweens;

    [Params(false, true)]
    public bool InSequences;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        int objects = InSequences ? Tweens / 2 : Tweens;
        for (int i = 0; i < objects; i++)
        {
            var t = new SceneObject("o" + i).Transform;
            if (!InSequences)
            {
                t.MoveTo(new Vector3(i, 10f, 0f), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                continue;
            }
            Sequence.Create()
                .Append(t.MoveTo(new Vector3(i, 10f, 0f), 1f).SetEase(Ease.OutBack))
                .Join(t.ScaleTo(2f, 0.5f))
                .AppendCallback(() => callbacks++)
                .SetLoops(-1, LoopType.Yoyo);
        }
        host.Step(3); // every tween started: the steady state
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => EngineLoop.Current.Step(1f / 60f);
}
