using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.StateMachines;
using Zoriri.GameActions.Cosmoport;

namespace Benchmarks;

/// <summary>The food court's closed path: 2520 curve points turned to start at the southern middle, then a scene's
/// points picked from it. The turn is one pass over the points, not 630 single moves of the whole list.
/// Target: under 20 µs per path for a scene's handful of points, under 100 µs for all 2520; nothing allocated but the
/// picked points (measured: 8 µs and 46 µs).</summary>
[MemoryDiagnoser]
public class FoodCourtPathBenchmark
{
    private readonly QC_RC_FoodCort court = new();
    private readonly Vector3 west = new(-1100, -180, 0), north = new(-300, 420, 0), east = new(500, -180, 0), south = new(-300, -780, 0);

    [Params(3, 1260)]
    public int HalfCount;

    [Benchmark]
    public int PathAndPoints()
    {
        var points = new FsmArray { ElementKind = VariableKind.Vector3 };
        QC_RC_FoodCort.AppendPoints(court.Build(west, north, east, south), HalfCount, points);
        return points.Length;
    }
}
