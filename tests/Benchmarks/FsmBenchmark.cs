/*
 * Measures the per-frame cost of many state machines that stay in one state and keep working
 * there. Setup writes a machine template to a temporary content folder, points Resources at it,
 * loads the template once and gives it to every machine; Cleanup undoes this.
 */
using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.StateMachines;
using Engine.Testing;

namespace Benchmarks;

/// <summary>One frame with 1,000 machines, each in a state with three every-frame actions.
/// Target: under 1 ms per frame, no allocation per frame.</summary>
[MemoryDiagnoser]
public class FsmBenchmark
{
    private EngineTestHost host = null!;
    private string dir = "";

    [Params(1_000)]
    public int Machines;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        // A fresh GUID keeps runs at the same time out of each other's folder.
        dir = Path.Combine(Path.GetTempPath(), "yamzo-fsm-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Resources", "Fsm"));
        // n starts at 0 and gains 1 a frame, so it is not below -1, Never is not sent and the
        // machine stays in Run.
        File.WriteAllText(Path.Combine(dir, "Resources", "Fsm", "Busy.fsm.yaml"), """
            variables: { n: { int: 0 }, f: { float: 0 }, big: { bool: false } }
            events: [Never]
            states:
              - name: Run
                actions:
                  - { type: IntAdd, intVariable: { var: n }, add: 1, everyFrame: true }
                  - { type: FloatAdd, floatVariable: { var: f }, add: 1, perSecond: true, everyFrame: true }
                  - { type: IntCompare, integer1: { var: n }, integer2: -1, lessThan: Never, everyFrame: true }
                transitions: { Never: Run }
            """);
        Resources.SetContentRoot(dir);
        var template = Resources.Load<FsmTemplate>("Fsm/Busy")!;
        for (int i = 0; i < Machines; i++) new SceneObject("m" + i).AddComponent<FsmComponent>().SetTemplate(template);
        host.Step(3); // past Start: the steady state
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Resources.SetContentRoot(null);
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the run.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => EngineLoop.Current.Step(1f / 60f);
}
