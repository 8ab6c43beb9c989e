using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Multithreading;

namespace Benchmarks;

/// <summary>A frame with the main-thread dispatcher idle (target: no lock, nothing allocated),
/// and a frame that runs one dispatched action.</summary>
[MemoryDiagnoser]
public class DispatcherBenchmark
{
    private EngineTestHost host = null!;
    private static readonly System.Action Noop = static () => { };

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        MainThreadDispatcher.Initialize();
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void IdleFrame() => EngineLoop.Current.Step(1f / 60f);

    [Benchmark]
    public void FrameWithOneAction()
    {
        MainThreadDispatcher.Dispatch(Noop);
        EngineLoop.Current.Step(1f / 60f);
    }
}
