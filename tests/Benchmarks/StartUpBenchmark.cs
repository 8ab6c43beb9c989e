using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Zoriri.Infrastructure.StateMachine;

namespace Benchmarks;

/// <summary>The first edition's start, headless, from the logo scene to the map's first frame: the shipped build
/// list and project installers, frames of 1/60 s. The measured time is the system's own work in those frames
/// (target: under 1.0 s in Release); the prescribed waits (the logo's 1 s, its animation and 1 s delay, the life
/// cycle's 2 s) pass as frames that do next to nothing. The whole start, waits included, is the program time at
/// the map's first frame, printed at the end (and each iteration's work beside it, with the part of it the
/// runtime spent compiling methods: most of the first iteration, which is the one a real start pays).</summary>
[SimpleJob(warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class StartUpBenchmark
{
    private const float Frame = 1f / 60f;
    private EngineTestHost host = null!;
    private GameStateMachine? machine;
    private readonly List<(double Whole, double Work, double Jit)> runs = new();

    [IterationSetup]
    public void NewProcessState()
    {
        host = new EngineTestHost(Frame);
        machine = null;
        Graphics.Device = new NullGraphicsDevice(960, 540) { RecordDraws = false };
        var content = RepositoryContent.Folder;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        var edition = BuildConfig.Load(content)["first"];
        SceneManager.Source = new ContentSceneSource(content);
        SceneManager.SetBuildList(edition.Scenes);
        ProjectContext.InstallerNames = new(edition.Installers);
        Application.RunLoadHooks(afterFirstScene: false, new[] { typeof(EngineObject).Assembly, typeof(SceneLoaderState).Assembly });
    }

    [IterationCleanup]
    public void EndProcessState() => host.Dispose();

    [Benchmark]
    public double StartToTheMapsFirstFrame()
    {
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        var clock = Stopwatch.StartNew();
        SceneManager.LoadScene(0);
        int frames = 0;
        while (!MapReached() && frames++ < 3600) host.Step();
        host.Step();
        if (frames >= 3600) throw new InvalidOperationException("The start did not reach the map within 60 s of program time.");
        runs.Add((Time.Now, clock.Elapsed.TotalSeconds, (System.Runtime.JitInfo.GetCompilationTime() - jitBefore).TotalSeconds));
        return Time.Now;
    }

    private bool MapReached()
    {
        if (!ProjectContext.HasInstance) return false;
        machine ??= (GameStateMachine)ProjectContext.Instance.Container.Resolve<IGameStateMachine>();
        return machine.ActiveState is MapSceneState;
    }

    [GlobalCleanup]
    public void Report()
    {
        foreach (var (whole, work, jit) in runs)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "// start-up to the map's first frame: whole {0:F2} s (program time, waits included), work {1:F3} s, of which the runtime compiling code {2:F3} s",
                whole, work, jit));
    }
}
