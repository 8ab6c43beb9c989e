/*
 * Checks that EngineLoop adds the time spent in a hook to the entry of that hook's phase in
 * PhaseSeconds, and only while TimePhases is on. Two hooks burn a known minimum of time, and the
 * test compares copies of the totals taken before and after a step.
 */
using System;
using System.Diagnostics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class PhaseTimingTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose()
    {
        // The switch is static, so it is turned off here even when an assertion failed while it
        // was on.
        EngineLoop.TimePhases = false;
        host.Dispose();
    }

    /// <summary>
    /// Busy-waits for at least the given time. It can take longer on a loaded machine, so the
    /// checks on the hooked phases set only a lower bound.
    /// </summary>
    private static void Spin(double ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < ms) { }
    }

    private static readonly Action SpinUpdate = () => Spin(5), SpinTweens = () => Spin(20);

    [Fact]
    public void EachHooksTimeLandsInItsOwnPhaseAndNothingIsCountedWhileOff()
    {
        EngineLoop.AddHook(FramePhase.Update, SpinUpdate);
        EngineLoop.AddHook(FramePhase.Tweens, SpinTweens);
        try
        {
            // Copied because a plain reference could end up being compared with itself.
            var before = (double[])EngineLoop.PhaseSeconds.Clone();
            host.Step();
            Assert.Equal(before, EngineLoop.PhaseSeconds);

            EngineLoop.TimePhases = true;
            host.Step();
            EngineLoop.TimePhases = false;
            var after = (double[])EngineLoop.PhaseSeconds.Clone();
            // The totals keep growing, so a phase's share is the difference, turned from seconds
            // into milliseconds.
            double Spent(FramePhase p) => 1000 * (after[(int)p] - before[(int)p]);
            Assert.InRange(Spent(FramePhase.Update), 5, double.MaxValue);
            Assert.InRange(Spent(FramePhase.Tweens), 20, double.MaxValue);
            // The tweens' spin is not the update's: the update's phase ends where the routines' begins.
            Assert.InRange(Spent(FramePhase.Routines) + Spent(FramePhase.Animation), 0, 15);

            // The hooks still spin in this step, yet the totals must not move.
            host.Step();
            Assert.Equal(after, EngineLoop.PhaseSeconds);
        }
        finally
        {
            EngineLoop.RemoveHook(FramePhase.Update, SpinUpdate);
            EngineLoop.RemoveHook(FramePhase.Tweens, SpinTweens);
        }
    }
}
