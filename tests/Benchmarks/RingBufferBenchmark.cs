/*
 * Times adding and removing at the ends of two ring buffers that Setup fills once and the
 * benchmarks then share across invocations, so nothing measured depends on refilling them.
 */
using BenchmarkDotNet.Attributes;
using Tiko.ToolKit.Core.Types;

namespace Benchmarks;

/// <summary>End operations of the ring buffer in steady state (storage already grown).
/// Target: constant time per operation and no allocation.</summary>
[MemoryDiagnoser]
public class RingBufferBenchmark
{
    private RingBuffer<int> growable = null!;
    private RingBuffer<int> window = null!;

    [Params(1_000)]
    public int Operations;

    [GlobalSetup]
    public void Setup()
    {
        growable = new RingBuffer<int>();
        for (int i = 0; i < 1024; i++) growable.AddLast(i);
        window = new RingBuffer<int>(100);
        for (int i = 0; i < 100; i++) window.AddLast(i);
    }

    [Benchmark]
    public int AddAndPopBothEnds()
    {
        // A round takes out the two values it put in, so the count returns to 1024. With 1000
        // operations the sum is 2 * (0 + ... + 999) = 999000.
        int sum = 0;
        for (int i = 0; i < Operations; i++)
        {
            growable.AddLast(i);
            growable.AddFirst(i);
            sum += growable.PopFirst();
            sum += growable.PopLast();
        }
        return sum;
    }

    [Benchmark]
    public int SlidingWindowAdds()
    {
        for (int i = 0; i < Operations; i++) window.AddLast(i);
        return window.First;
    }
}
