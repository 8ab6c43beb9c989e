using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.StandardMenus.Widgets;
using Xunit;
using Xunit.Abstractions;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

/// <summary>A child who taps at random, once a second for two minutes, at the four things it sees: the lock
/// that brings the gate and the gate's three answer circles (a tap on the lock's place while the gate is shown
/// meets the gate's veil; a tap on a circle's place without a gate meets the map). Played on the shipped
/// service and gate components with a simulated clock, 1,000 times with each lock.</summary>
public sealed class ParentalGateChildTests : IDisposable
{
    private const int Runs = 1000;
    private const int Taps = 120;
    private readonly GateWorld gate = new GateWorld().Template("UI/parentalGateUIView (CanvasUI)");
    private readonly ITestOutputHelper output;

    public ParentalGateChildTests(ITestOutputHelper output)
    {
        this.output = output;
        ParentalGate.Install();
    }

    public void Dispose() => gate.Dispose();

    /// <summary>The share of runs in which the child opened the gate.</summary>
    private double ShareOpened(Func<Func<DateTime>, ParentalGateLock> makeLock)
    {
        int opened = 0;
        for (int run = 0; run < Runs; run++)
        {
            var child = new System.Random(run);
            var now = new DateTime(2030, 5, 1, 9, 0, 0, DateTimeKind.Utc);
            ParentalGateLock.Shared = makeLock(() => now);
            bool open = false;
            for (int tap = 0; tap < Taps && !open; tap++, now = now.AddSeconds(1))
            {
                int spot = child.Next(4);                // 0: the lock, 1..3: the answer circles
                var shown = GateWorld.Shown();
                if (shown is null && spot == 0)
                {
                    WidgetGate.Ask(() => open = true, static () => { });
                    gate.Host.Step();                    // the answers take their numbers as they start
                }
                else if (shown is not null && spot > 0)
                {
                    GateWorld.Tap(shown.answers!.Transform.GetChild(spot - 1).SceneObject.GetComponent<ParentalGateSelectAnswer>()!);
                    gate.Host.Step();
                }
            }
            if (open) opened++;
            var left = GateWorld.Shown();
            if (left is not null) EngineObject.DestroyImmediate(left.SceneObject);
        }
        return opened / (double)Runs;
    }

    [Fact]
    public void AChildTappingAtRandomForTwoMinutesRarelyOpensTheGate()
    {
        double noWait = ShareOpened(clock => new ParentalGateLock(clock, new[] { 0 }));
        double waitOnly = ShareOpened(clock => new ParentalGateLock(clock, askingCountsAsWrong: false));
        double shipped = ShareOpened(clock => new ParentalGateLock(clock));
        output.WriteLine($"Runs of {Taps} random taps, one a second, that opened the gate ({Runs} runs each):");
        output.WriteLine($"  no wait after a wrong answer:                                       {noWait:P1}");
        output.WriteLine($"  growing wait (5, 10, 20, 40, 60 s), taps during it ignored:         {waitOnly:P1}");
        output.WriteLine($"  growing wait, a tap on the lock during it counts as wrong (shipped): {shipped:P1}");
        // One gate in three opens to a random tap, so no lock keeps out the third of children whose first tap is
        // right; without a wait the child meets a gate every five seconds or so and nearly every run gets in.
        Assert.True(noWait > 0.99, $"without a wait {noWait:P1} of the runs opened the gate");
        Assert.True(waitOnly < noWait, $"the wait alone: {waitOnly:P1}, no wait {noWait:P1}");
        Assert.True(shipped < noWait / 2, $"the shipped lock let {shipped:P1} of the runs in; without a wait {noWait:P1}");
        Assert.True(shipped < waitOnly - 0.2, $"the shipped lock let {shipped:P1} of the runs in; ignoring taps during the wait {waitOnly:P1}");
    }
}
