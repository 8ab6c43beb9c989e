/*
 * Checks that a Wait marked realTime runs out while scaled time is stopped.
 */
using System;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class BasicActionsTests : IDisposable
{
    private readonly FsmWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AWaitInRealTimeEndsWhileScaledTimeStands()
    {
        // At scale zero the shorter 0.1 s wait must not end, or the machine would go to C.
        Time.TimeScale = 0f;
        var m = world.Machine("""
            events: [Real, Scaled]
            states:
              - name: A
                actions:
                  - { type: Wait, time: 0.5, realTime: true, finishEvent: Real }
                  - { type: Wait, time: 0.1, finishEvent: Scaled }
                transitions: { Real: B, Scaled: C }
              - name: B
              - name: C
            """);
        // 0.4 s is short of 0.5 s; the next step brings 0.6 s.
        world.Host.StepSeconds(0.4f);
        Assert.Equal("A", m.ActiveStateName);
        world.Host.StepSeconds(0.2f);
        Assert.Equal("B", m.ActiveStateName);
    }
}
