/*
 * Runs the general actions of the state machine, such as compare, set, wait, random choice and
 * send event, in machines written as short YAML texts. Most tests read the outcome from the active
 * state name: each event of interest leads to its own state, so a wrong or missing event leaves
 * the machine somewhere else. FsmWorld builds the machine and enters its start state, and a chain
 * of immediate events is already finished when the machine is returned. Actions that depend on
 * time need further steps of world.Host.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class FsmActionsTests : IDisposable
{
    private readonly FsmWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each row gives a start value, the value to assign and the raw value expected in the
    /// variable. The first two must differ, or the machine stays in its first state. The last row
    /// assigns the float 3.0 to an int variable and expects the int 3.
    /// </summary>
    public static IEnumerable<object[]> Kinds() => new[]
    {
        new object[] { "{ float: 0 }", "{ float: 2.5 }", 2.5f },
        new object[] { "{ int: 0 }", "{ int: 7 }", 7 },
        new object[] { "{ bool: false }", "{ bool: true }", true },
        new object[] { "{ string: a }", "{ string: b }", "b" },
        new object[] { "{ vector2: [0, 0] }", "{ vector2: [1, 2] }", new System.Numerics.Vector2(1, 2) },
        new object[] { "{ vector3: [0, 0, 0] }", "{ vector3: [1, 2, 3] }", new System.Numerics.Vector3(1, 2, 3) },
        new object[] { "{ color: [0, 0, 0, 1] }", "{ color: [1, 0, 0, 1] }", new Color(1, 0, 0, 1) },
        new object[] { "{ rect: [0, 0, 1, 1] }", "{ rect: [1, 2, 3, 4] }", new Rect(1, 2, 3, 4) },
        new object[] { "{ enum: Red, type: Hue }", "{ enum: Green, type: Hue }", Hue.Green },
        new object[] { "{ int: 0 }", "{ float: 3.0 }", 3 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SetAndCompareWorkForEveryKind(string start, string value, object expected)
    {
        // Set is left by Different alone, so reaching Copy proves the values differed at first. In
        // Copy the order of actions matters: SetVariable runs before the second compare, whose
        // Equal event leads to Done and whose result is stored in 'same'.
        var m = world.Machine($$"""
            variables: { x: {{start}}, same: { bool: false } }
            events: [Equal, Different]
            states:
              - name: Set
                actions:
                  - { type: CompareVariable, a: { var: x }, b: {{value}}, equal: Equal, notEqual: Different }
                transitions: { Different: Copy }
              - name: Copy
                actions:
                  - { type: SetVariable, variable: { var: x }, value: {{value}} }
                  - { type: CompareVariable, a: { var: x }, b: {{value}}, storeEqual: { var: same }, equal: Equal, notEqual: Different }
                transitions: { Equal: Done }
              - name: Done
            """);
        Assert.Equal("Done", m.ActiveStateName);
        Assert.Equal(expected, m.Fsm!.Variables.Find("x")!.RawValue);
        Assert.True(m.Fsm.Variables.GetFsmBool("same").Value);
    }

    /// <summary>
    /// The last column names the event field that has to fire. 2 and 2.05 count as equal because
    /// they differ by 0.05, within the tolerance of 0.1. The StringCompare rows show that case
    /// matters: ab and aB are not equal.
    /// </summary>
    [Theory]
    [InlineData("FloatCompare", "float1: 1, float2: 2", "lessThan")]
    [InlineData("FloatCompare", "float1: 2, float2: 2.05, tolerance: 0.1", "equal")]
    [InlineData("FloatCompare", "float1: 3, float2: 2", "greaterThan")]
    [InlineData("IntCompare", "integer1: 1, integer2: 2", "lessThan")]
    [InlineData("IntCompare", "integer1: 2, integer2: 2", "equal")]
    [InlineData("IntCompare", "integer1: 5, integer2: 2", "greaterThan")]
    [InlineData("BoolTest", "boolVariable: true", "isTrue")]
    [InlineData("BoolTest", "boolVariable: false", "isFalse")]
    [InlineData("StringCompare", "stringVariable: ab, compareTo: ab", "equalEvent")]
    [InlineData("StringCompare", "stringVariable: ab, compareTo: aB", "notEqualEvent")]
    public void TypedComparisonsSendTheMatchingEvent(string action, string fields, string expectedSlot)
    {
        var slots = new[] { "equal", "lessThan", "greaterThan", "isTrue", "isFalse", "equalEvent", "notEqualEvent" };
        // Reads the field names the action really has, so that the text sets just those event
        // slots. BoolTest, for example, is not given a lessThan field.
        var table = Cloner.ContentFields(FsmActionRegistry.Find(action)!).Select(f => f.Name).ToHashSet();
        var events = string.Join(", ", slots.Where(table.Contains).Select(s => $"{s}: {s}"));
        // Events, transitions and states are made for every slot, not just the expected one. If
        // the wrong event fires, the machine lands in that slot's state and the failed assertion
        // names it.
        var m = world.Machine($$"""
            events: [{{string.Join(", ", slots)}}]
            states:
              - name: Test
                actions: [{ type: {{action}}, {{fields}}, {{events}} }]
                transitions: { {{string.Join(", ", slots.Select(s => $"{s}: {s}State"))}} }
            {{string.Join("\n", slots.Select(s => $"  - name: {s}State"))}}
            """);
        Assert.Equal(expectedSlot + "State", m.ActiveStateName);
    }

    [Fact]
    public void WaitSendsItsEventAfterItsTime()
    {
        var m = world.Machine("""
            events: [Rang]
            states:
              - name: A
                actions: [{ type: Wait, time: 0.5, finishEvent: Rang }]
                transitions: { Rang: B }
              - name: B
            """);
        // 0.45 seconds stays under the wait of 0.5, and another 0.06 makes 0.51, just over it.
        world.Host.StepSeconds(0.45f);
        Assert.Equal("A", m.ActiveStateName);
        world.Host.StepSeconds(0.06f);
        Assert.Equal("B", m.ActiveStateName);
    }

    [Fact]
    public void NextFrameEventWaitsOneFrame()
    {
        var m = world.Machine("""
            events: [Tick]
            states:
              - name: A
                actions: [{ type: NextFrameEvent, sendEvent: Tick }]
                transitions: { Tick: B }
              - name: B
            """);
        // The state has been entered by now, so still being in A shows that the action does not
        // send its event on entering.
        Assert.Equal("A", m.ActiveStateName);
        world.Host.Step();
        Assert.Equal("B", m.ActiveStateName);
    }

    [Fact]
    public void RandomEventPicksATransitionAndNoRepeatNeverRepeats()
    {
        // Fixes the seed so the sequence of picks is the same on each run. This is not
        // System.Random, which has no InitState.
        Random.InitState(3);
        var m = world.Machine("""
            events: [L, R, Back]
            states:
              - name: Pick
                actions: [{ type: RandomEvent, noRepeat: true }]
                transitions: { L: Left, R: Right }
              - name: Left
                transitions: { Back: Pick }
              - name: Right
                transitions: { Back: Pick }
            """);
        var seen = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            // Back returns to Pick, which picks again within the same SendEvent call, so no world
            // step is needed between rounds. With two choices, not repeating means the states must
            // alternate.
            seen.Add(m.ActiveStateName);
            m.SendEvent("Back");
        }
        Assert.All(seen, s => Assert.Contains(s, new[] { "Left", "Right" }));
        for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
    }

    [Fact]
    public void FinishStateEndsTheStateWhileOthersStillRun()
    {
        // Wait would hold the state for 100 seconds. FINISHED still has to be sent, so FinishState
        // must not depend on the other actions being done.
        var m = world.Machine("""
            states:
              - name: A
                actions:
                  - { type: Wait, time: 100 }
                  - { type: FinishState }
                transitions: { FINISHED: B }
              - name: B
            """);
        Assert.Equal("B", m.ActiveStateName);
    }

    [Fact]
    public void ActivateObjectCanRestoreOnExit()
    {
        var lamp = new SceneObject("Lamp");
        FsmVariables.Global.Add(new FsmSceneObject { Name = "Lamp", Value = lamp });
        var m = world.Machine("""
            events: [Leave]
            states:
              - name: Off
                actions: [{ type: ActivateObject, gameObject: { global: Lamp }, activate: false, resetOnExit: true }]
                transitions: { Leave: Gone }
              - name: Gone
            """);
        // Off has been entered and has switched the lamp off. Leaving the state then has to put
        // back the active flag without another world step.
        Assert.False(lamp.ActiveSelf);
        m.SendEvent("Leave");
        Assert.True(lamp.ActiveSelf);
    }

    [Fact]
    public void SendEventWithEveryFrameStaysActiveAfterItsDelayedEvent()
    {
        var m = world.Machine("""
            events: [Ping]
            states:
              - name: A
                actions:
                  - { type: SendEvent, sendEvent: Ping, delay: 0.1, everyFrame: true, eventTarget: broadcast }
            """);
        // Takes the running action out of the active state, since its flags are not visible from
        // the state name. State A has no transition for Ping, so the broadcast leaves this action
        // in place.
        var sender = (SendEvent)m.Fsm!.ActiveState!.Actions[0];
        world.Host.StepSeconds(0.2f);
        Assert.True(sender.DelayedEventSent);
        // The 0.2 seconds stepped are past the 0.1 delay, so the event has gone out. With
        // everyFrame the action must still not report itself finished.
        Assert.False(sender.Finished);
    }
}
