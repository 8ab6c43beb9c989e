using System.Linq;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Scenario;
using Tiko.ToolKit.Scenario.TextWithFields;

namespace Benchmarks;

/// <summary>One step of a scenario running 100 threads of 50 lines each (assignments, conditions
/// and waits, as cartoons are written). Target: under 1 ms per frame.</summary>
[MemoryDiagnoser]
public class ScenarioBenchmark
{
    private EngineTestHost host = null!;
    private ScenarioPlayer player = null!;

    [Params(100)]
    public int Threads;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        var script = new StringBuilder();
        for (int t = 0; t < Threads; t++)
        {
            script.Append("nested -1 thread=t").Append(t).Append('\n');
            for (int i = 0; i < 50; i += 5)
                script.Append("  [n").Append(t).Append("] := [n").Append(t).Append("] + 1\n")
                      .Append("  if [n").Append(t).Append("] > 1000000\n")
                      .Append("    [n").Append(t).Append("] := 0\n")
                      .Append("  [step] := ").Append(i).Append('\n')
                      .Append("  wait 0\n");
        }
        script.Append("wait 100000\n");
        player = new SceneObject("Bench").AddComponent<ScenarioPlayer>();
        player.SourceCode = new TextWithFieldsScriptable { Lines = script.ToString().Split('\n').Select(l => (string?)l).ToArray() };
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A whole frame, so that game time advances and the waits end: each thread runs about five lines.</summary>
    [Benchmark]
    public void Frame()
    {
        EngineLoop.Current.Step(1f / 60f);
        if (player.Threads.Count != Threads + 1) throw new System.InvalidOperationException("the scenario's threads ended");
    }
}
