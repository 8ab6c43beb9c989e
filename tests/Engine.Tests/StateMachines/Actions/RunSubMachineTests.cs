/*
 * Covers the action that runs one state machine inside a state of another: variables passed in,
 * finishing, stopping and restarting, events between the two, copied objects and load errors. The
 * inner machine comes from a template file written into the test world or stands inline in the
 * YAML. Tests fetch it through Runner and follow it through its variables and through Probe.Log,
 * where Probe actions write under their id. That log is static, so it is cleared right before a
 * part that compares it whole.
 */
using System;
using System.Linq;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class RunSubMachineTests : IDisposable
{
    private readonly FsmWorld world = new();

    public void Dispose() => world.Dispose();

    // Counts from `from` each frame until it waits out `time`, then rests in a final state.
    private const string Counter = """
        variables: { from: { int: 0 }, time: { float: 0.05 } }
        states:
          - name: Count
            actions:
              - { type: Probe, id: sub, watched: { var: from } }
              - { type: IntAdd, intVariable: { var: from }, add: 1, everyFrame: true }
              - { type: Wait, time: { var: time }, finishEvent: FINISHED }
            transitions: { FINISHED: Rest }
          - name: Rest
        """;

    /// <summary>
    /// Looks only in the host's first state and expects exactly one RunSubMachine there; Single
    /// throws on none or several.
    /// </summary>
    private static RunSubMachine Runner(FsmComponent m) => m.Fsm!.States[0].Actions.OfType<RunSubMachine>().Single();

    [Theory]
    [InlineData("finishEvent: Done", "Done")]
    [InlineData("", "FINISHED")]
    public void ASubMachineTakesItsVariablesRunsOnTheHostAndFinishesTheHostState(string finish, string transition)
    {
        // The template must be on disk before the host is built. The host names it Fsm/Counter,
        // without the Resources folder and the file ending.
        world.Write("Resources/Fsm/Counter.fsm.yaml", Counter);
        var m = world.Machine($$"""
            variables: { start: { int: 5 } }
            events: [Done]
            states:
              - name: Outer
                actions:
                  - type: RunSubMachine
                    machine: Fsm/Counter
                    variables: { from: { var: start }, time: 0.1 }
                    {{finish}}
                transitions: { {{transition}}: After }
              - name: After
                actions: [{ type: Probe, id: after }]
            """, "Host");
        var sub = Runner(m).SubMachine!;

        Assert.Contains("sub sees 5", Probe.Log);
        Assert.Same(m.Fsm, sub.Host);
        Assert.Same(m, sub.Owner);
        Assert.Equal(new[] { sub }, m.Fsm!.SubMachines);
        Assert.Equal("Count", sub.ActiveStateName);
        // The probe stands before IntAdd and so saw the 5 that was passed in; by now the counter
        // has moved on.
        Assert.True(sub.Variables.GetFsmInt("from").Value > 5);
        // The host's start value is given, not shared.
        Assert.Equal(5, m.Fsm.Variables.GetFsmInt("start").Value);

        // 0.05 s is the template's own wait, but the host passed 0.1. Staying in Outer here shows
        // that the passed value won; the next 0.1 s exceeds it.
        world.Host.StepSeconds(0.05f);
        Assert.Equal("Outer", m.ActiveStateName);
        world.Host.StepSeconds(0.1f);
        Assert.True(sub.Finished);
        Assert.True(sub.Stopped);
        Assert.Empty(m.Fsm.SubMachines);
        Assert.Equal("After", m.ActiveStateName);
        Assert.Contains("enter after", Probe.Log);
    }

    [Fact]
    public void LeavingTheStateStopsTheSubMachineAndComingBackStartsItOver()
    {
        var m = world.Machine("""
            events: [Leave, Back]
            globalTransitions: { Leave: Away, Back: Outer }
            states:
              - name: Outer
                actions:
                  - type: RunSubMachine
                    machine:
                      variables: { n: { int: 0 } }
                      states:
                        - name: Busy
                          actions:
                            - { type: Probe, id: sub }
                            - { type: IntAdd, intVariable: { var: n }, add: 1, everyFrame: true }
                    variables: { n: 100 }
              - name: Away
            """);
        // Fetched once and kept, because the test goes on reading it after the host has left the
        // state.
        var sub = Runner(m).SubMachine!;
        world.Host.Step(2);
        // The passed 100 replaces the declared 0. Entering adds 1, as the 101 after Back shows,
        // the frame run by world.Machine adds another, and these two steps make 104.
        Assert.Equal(104, sub.Variables.GetFsmInt("n").Value);

        // Paused with its host.
        m.Enabled = false;
        world.Host.Step(2);
        m.Enabled = true;
        Assert.Equal(104, sub.Variables.GetFsmInt("n").Value);

        Probe.Log.Clear();
        m.SendEvent("Leave");
        Assert.Equal(new[] { "exit sub" }, Probe.Log);
        Assert.True(sub.Stopped);
        // Cut short by its host, it is stopped without being finished, unlike the counter above
        // that reached its final state.
        Assert.False(sub.Finished);
        world.Host.Step(2);
        Assert.Equal(104, sub.Variables.GetFsmInt("n").Value);

        Probe.Log.Clear();
        m.SendEvent("Back");
        Assert.Equal(new[] { "enter sub" }, Probe.Log);
        // Starting over passes 100 again and adds 1 on entry, instead of counting on from 104,
        // although the machine object is the same one.
        Assert.Equal(101, sub.Variables.GetFsmInt("n").Value);
        Assert.Same(sub, Runner(m).SubMachine);
    }

    [Fact]
    public void HostAndSubMachinesReachEachOtherThroughTheirEventTargets()
    {
        // The order of the actions matters: the sub-machine must already be in Waiting when the
        // second action sends Poke. It then moves to Answer and sends Ping to its host, which goes
        // to Pinged, all before world.Machine returns.
        var m = world.Machine("""
            events: [Ping, Poke]
            states:
              - name: Outer
                actions:
                  - type: RunSubMachine
                    machine:
                      events: [Poke, Ping]
                      states:
                        - name: Waiting
                          transitions: { Poke: Answer }
                        - name: Answer
                          actions: [{ type: SendEvent, sendEvent: Ping, eventTarget: host }]
                          transitions: { FINISHED: Waiting }
                  - { type: SendEvent, sendEvent: Poke, eventTarget: { target: subMachines } }
                transitions: { Ping: Pinged }
              - name: Pinged
            """);
        Assert.Equal("Pinged", m.ActiveStateName);
        // The host left the state that ran it, so the sub-machine stopped where it was.
        Assert.Equal("", Runner(m).SubMachine!.ActiveStateName);
    }

    [Fact]
    public void AnInlineSubMachineOfACopiedObjectWorksOnTheCopysObjects()
    {
        var scene = world.LoadScene("Nest", """
            objects:
              - name: Box
                children:
                  - name: Lid
                components:
                  - type: FsmComponent
                    fsm:
                      states:
                        - name: Outer
                          actions:
                            - type: RunSubMachine
                              machine:
                                states:
                                  - name: Shut
                                    actions: [{ type: ActivateObject, gameObject: { ref: Box/Lid }, activate: false }]
            """);
        var box = scene.GetRootObjects()[0];
        var lid = box.Transform.Find("Lid")!.SceneObject;
        Assert.False(lid.ActiveSelf);
        // Switched on again before copying, so the copy starts with an active lid and only the
        // copy's own machine can shut it.
        lid.SetActive(true);

        var copy = EngineObject.Instantiate(box);
        world.Host.Step();

        Assert.False(copy.Transform.Find("Lid")!.SceneObject.ActiveSelf);
        // Had the copy's action kept its reference to the first box's lid, this one would be off
        // instead.
        Assert.True(lid.ActiveSelf);
    }

    private const string Caller = """
        variables: { name: { string: x } }
        states:
          - name: S
            actions:
              - type: RunSubMachine

        """;

    [Theory]
    [InlineData("    machine: Fsm/Counter\n    variables: { count: 1 }", "machine 'Counter' has no variable 'count' (variables: from, time)", 7)]
    [InlineData("    machine: Fsm/Counter\n    variables: { from: { var: name } }", "variable 'name' is a String variable, the field needs a FsmInt", 7)]
    [InlineData("    variables: { from: soon }\n    machine: Fsm/Counter", "soon", 6)]
    [InlineData("    machine: Fsm/Nowhere", "asset 'Fsm/Nowhere' not found", 6)]
    [InlineData("    machine: { states: [{ name: A, transitions: { Go: B } }] }", "no state is named 'B'", 6)]
    [InlineData("    machine: Fsm/Caller", "machine template 'Fsm/Caller' runs itself (Resources/Fsm/Caller.fsm.yaml -> Resources/Fsm/Caller.fsm.yaml)", 6)]
    [InlineData("    machine: Fsm/Loop", "machine template 'Fsm/Caller' runs itself (Resources/Fsm/Caller.fsm.yaml -> Resources/Fsm/Loop.fsm.yaml -> Resources/Fsm/Caller.fsm.yaml)", 1)]
    public void BadSubMachinesAreLoadErrorsAtTheirLine(string fields, string expected, int line)
    {
        world.Write("Resources/Fsm/Counter.fsm.yaml", Counter);
        world.Write("Resources/Fsm/Loop.fsm.yaml", "states: [{ name: L, actions: [{ type: RunSubMachine, machine: Fsm/Caller }] }]\n");
        // Four more spaces bring each line to the column of the type key, so that it belongs to
        // the same action.
        world.Write("Resources/Fsm/Caller.fsm.yaml", Caller + string.Join("", fields.Split('\n').Select(l => "    " + l + "\n")));

        // Loading the template is enough to raise these errors; no machine is started.
        var e = Assert.Throws<ContentException>(() => Resources.Load<FsmTemplate>("Fsm/Caller"));

        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), e.Message);
        // A loop found deeper is reported where it closes, in the file that closes it.
        Assert.Equal(line == 1 ? "Resources/Fsm/Loop.fsm.yaml" : "Resources/Fsm/Caller.fsm.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Equal(line == 1 ? "state 'L', action 1" : "state 'S', action 1", e.Reason[..19]);
    }
}
