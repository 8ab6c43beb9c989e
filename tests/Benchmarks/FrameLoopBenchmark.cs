using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;

namespace Benchmarks;

/// <summary>One frame of the loop with many objects whose behaviour does nothing in Update.
/// Target: under 1 ms per frame for 10,000 objects, and no allocation per frame.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private EngineTestHost host = null!;

    [Params(10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        for (int i = 0; i < Objects; i++) host.Add<Idle>("o" + i);
        host.Step(3); // past Start: the steady state
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => EngineLoop.Current.Step(1f / 60f);

    /// <summary>The frame with what the desktop host adds to it: the window's focus, reported every frame.</summary>
    [Benchmark]
    public void HostFrame()
    {
        EngineLoop.Current.Step(1f / 60f);
        PlayerHost.ReportFocus(true);
    }
}

public sealed class Idle : Behaviour
{
    protected internal override void Update() { }
}
