/*
 * Checks how FadeDispatcher keeps apart what is asked for and what the overlay reports. Fade and
 * unfade calls go out as global state machine events and may queue a callback, while CurrentState,
 * the four events and the queued callbacks move only when UpdateStateFromFsm is called. Three
 * tests play the overlay through Report; the last runs a small real machine to see the requests
 * arrive. The dispatcher is static, so handlers and callbacks are registered on shared state,
 * while xUnit gives each test case its own host.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.Tests;

/// <summary>The fade hub: requests as global events, one-shot callbacks at the overlay's next report, the state as reported.</summary>
public sealed class FadeDispatcherTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static void Report(FadeDispatcher.FadeState state) => FadeDispatcher.UpdateStateFromFsm(null, state);

    [Fact]
    public void CallbacksRunOnceEachAtTheNextFinishedReportNotAtOnce()
    {
        var runs = new List<string>();
        FadeDispatcher.FadeAndPerformAction(() => runs.Add("a"));
        FadeDispatcher.FadeAndPerformAction(() => runs.Add("b"));
        FadeDispatcher.UnfadeAndPerformAction(() => runs.Add("clear"));
        Assert.Empty(runs);
        Report(FadeDispatcher.FadeState.Faded);
        Assert.Equal(new[] { "a", "b" }, runs);
        // The second Faded finds the queue empty, so "a" and "b" stay single; Unfaded then runs
        // only "clear".
        Report(FadeDispatcher.FadeState.Faded);
        Report(FadeDispatcher.FadeState.Unfaded);
        Assert.Equal(new[] { "a", "b", "clear" }, runs);

        // A request after a report waits for the next one.
        FadeDispatcher.FadeAndPerformAction(() => runs.Add("later"));
        Assert.Equal(3, runs.Count);
        Report(FadeDispatcher.FadeState.Faded);
        Assert.Equal("later", runs[^1]);
    }

    [Theory]
    [InlineData(FadeDispatcher.FadeState.Faded, "faded")]
    [InlineData(FadeDispatcher.FadeState.Unfading, "unfading")]
    [InlineData(FadeDispatcher.FadeState.Unfaded, "unfaded")]
    [InlineData(FadeDispatcher.FadeState.Fading, "fading")]
    [InlineData((FadeDispatcher.FadeState)7, "")]
    public void AReportIsStoredAndAnnouncedByItsOwnEvent(FadeDispatcher.FadeState state, string expected)
    {
        // Handlers append, so a wrong extra event would show, as in "fadedunfaded". The value 7 is
        // stored like the others but raises none of the four.
        var heard = "";
        FadeDispatcher.OnFaded += () => heard += "faded";
        FadeDispatcher.OnUnfading += () => heard += "unfading";
        FadeDispatcher.OnUnfaded += () => heard += "unfaded";
        FadeDispatcher.OnFading += () => heard += "fading";
        Report(state);
        Assert.Equal(state, FadeDispatcher.CurrentState);
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void TheScreenCountsAsCoveredUntilTheOverlaySaysOtherwiseAndRequestsDoNotChangeIt()
    {
        Assert.Equal(FadeDispatcher.FadeState.Faded, FadeDispatcher.CurrentState);
        FadeDispatcher.Unfade();
        Assert.Equal(FadeDispatcher.FadeState.Faded, FadeDispatcher.CurrentState);
    }

    [Fact]
    public void RequestsReachTheMachinesAsGlobalEvents()
    {
        var root = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Fsm"));
        // Both transitions are global, so Covering is reached from Idle and Clearing from Covering
        // without transitions of their own.
        File.WriteAllText(Path.Combine(root, "Resources", "Fsm", "Overlay.fsm.yaml"), """
            events: [{ name: Roror/Fade, global: true }, { name: Roror/UnFade, global: true }]
            globalTransitions: { Roror/Fade: Covering, Roror/UnFade: Clearing }
            states:
              - name: Idle
              - name: Covering
              - name: Clearing
            """);
        Resources.SetContentRoot(root);
        var fsm = host.Add<FsmComponent>("overlay");
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Overlay")!);
        host.Step();
        // A null callback is allowed: the event is still sent.
        FadeDispatcher.FadeAndPerformAction(null);
        // No frame is stepped after the request, so the machine must change state within the call
        // itself.
        Assert.Equal("Covering", fsm.ActiveStateName);
        FadeDispatcher.Unfade();
        Assert.Equal("Clearing", fsm.ActiveStateName);
    }
}
