/*
 * Times three kinds of request to containers that Setup has already filled: a shared service, the
 * same service asked of a child container, and a transient client that needs it. Setup makes each
 * of these requests once, so the measured ones are repeats.
 */
using BenchmarkDotNet.Attributes;
using Engine.Injection;

namespace Benchmarks;

/// <summary>Resolving bound contracts after the first request.
/// Target: a single binding under 1 microsecond.</summary>
[MemoryDiagnoser]
public class InjectionBenchmark
{
    private DiContainer container = null!;
    private DiContainer child = null!;

    [GlobalSetup]
    public void Setup()
    {
        container = new DiContainer();
        container.Bind<IBenchService>().To<BenchService>().AsSingle();
        container.Bind<BenchClient>().AsTransient();
        // The ids filler0 to filler49 keep these fifty bindings of one type distinct, while giving
        // the container more to hold than the two under test.
        for (int i = 0; i < 50; i++) container.Bind<BenchService>().WithId("filler" + i).AsCached();
        container.Build();
        // The child binds only the concrete class, so a request for the interface has to be met by
        // the parent's binding.
        child = new DiContainer(container);
        child.Bind<BenchService>().AsSingle();
        container.Resolve<IBenchService>();
        container.Resolve<BenchClient>();
        child.Resolve<IBenchService>();
    }

    [Benchmark]
    public IBenchService ResolveSingle() => container.Resolve<IBenchService>();

    [Benchmark]
    public IBenchService ResolveSingleFromParent() => child.Resolve<IBenchService>();

    [Benchmark]
    public BenchClient ResolveTransientWithOneDependency() => container.Resolve<BenchClient>();
}

public interface IBenchService { }

public sealed class BenchService : IBenchService { }

public sealed class BenchClient
{
    public BenchClient(IBenchService service) => Service = service;

    public IBenchService Service { get; }
}
