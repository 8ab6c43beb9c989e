using BenchmarkDotNet.Attributes;
using Tiko.ToolKit.Logging.Core;

namespace Benchmarks;

/// <summary>Logging calls that the release filter rejects.
/// Target: no allocation and under 100 ns for the forms with one to three typed arguments.</summary>
[MemoryDiagnoser]
public class LoggingBenchmark
{
    private readonly ILog log = LogFactory.CreateFor<LoggingBenchmark>("bench");

    [GlobalSetup]
    public void Setup()
    {
        LoggerKernel.RegisterTarget(new EngineLogTarget());
        LoggerKernel.RegisterFilter(new ReleaseFilter());
    }

    [Benchmark]
    public void OneArgument() => log.Debug("value {0}", 42);

    [Benchmark]
    public void TwoArguments() => log.Debug("value {0} {1}", 42, 1.5f);

    [Benchmark]
    public void ThreeArguments() => log.Debug("value {0} {1} {2}", 42, 1.5f, 7L);
}
