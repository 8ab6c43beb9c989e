/*
 * Pins down how a running machine behaves frame by frame: the order of awake, enter, update and
 * exit, how events and finishing move it between states, and how variables, broadcasts, delays and
 * disabling act on it. Tests build machines through FsmWorld, whose Machine helper steps the first
 * frame (f1 in the log) unless told otherwise, then step the host or send events and compare state
 * names, variables or the shared probe log. Events sent from outside change the state within the
 * call, while updates, waits and delays need a host step.
 */
using System;
using System.Linq;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class FsmTests : IDisposable
{
    private readonly FsmWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// In A, once finishes on entry while tick never does, so A cannot finish by itself; leaving it
    /// takes Go.
    /// </summary>
    private const string TwoStates = """
        events: [Go, Back]
        states:
          - name: A
            actions:
              - type: Probe
                id: once
                finishOnEnter: true
              - type: Probe
                id: tick
            transitions: { Go: B }
          - name: B
            actions:
              - type: Probe
                id: b
                finishOnEnter: true
            transitions: { Back: A }
        """;

    [Fact]
    public void StepsFollowTheActionContract()
    {
        // The helper has already stepped f1, so two more steps end at f3. All three probes wake
        // before the first entry, even b, whose state has not been entered.
        var m = world.Machine(TwoStates);
        world.Host.Step(2);
        Assert.Equal(new[]
        {
            "awake once", "awake tick", "awake b",
            "enter once", "enter tick",
            "update tick f1", "update tick f2", "update tick f3",
        }, Probe.Log);

        Probe.Log.Clear();
        m.SendEvent("Go");
        // Exit runs for the finished action too; the finished one never got an update.
        Assert.Equal(new[] { "exit once", "exit tick", "enter b" }, Probe.Log);
        Assert.Equal("B", m.ActiveStateName);

        Probe.Log.Clear();
        m.SendEvent("Back");
        world.Host.Step();
        // Awake is once per instance: a second visit only enters.
        Assert.Equal(new[] { "exit b", "enter once", "enter tick", "update tick f4" }, Probe.Log);
    }

    [Fact]
    public void EventSentInEnterSkipsTheRestOfTheStateAndEntersTheNextInTheSameFrame()
    {
        var m = world.Machine("""
            events: [Go]
            states:
              - name: A
                actions:
                  - { type: Probe, id: first, sendOnEnter: Go }
                  - { type: Probe, id: second }
                transitions: { Go: B }
              - name: B
                actions:
                  - { type: Probe, id: next }
            """);
        // The Go from first keeps second from being entered, and what was not entered gets no exit
        // either. State B still receives its update in f1, the frame that began in A.
        Assert.Equal(new[] { "awake first", "awake second", "awake next", "enter first", "exit first", "enter next", "update next f1" }, Probe.Log);
        Assert.Equal("B", m.ActiveStateName);
    }

    [Fact]
    public void EventSentInUpdateEndsThePassAndLaterActionsWaitForTheNextState()
    {
        var m = world.Machine("""
            events: [Go]
            states:
              - name: A
                actions:
                  - { type: Probe, id: sender, sendOnUpdate: Go }
                  - { type: Probe, id: late }
                transitions: { Go: B }
              - name: B
            """);
        // Both probes were entered; only the update pass is cut, after sender, since its Go has
        // already left A.
        Assert.Contains("update sender f1", Probe.Log);
        Assert.DoesNotContain("update late f1", Probe.Log);
        Assert.Equal("B", m.ActiveStateName);
    }

    [Fact]
    public void FinishedFiresWhenEveryActionIsDoneAndAnEmptyStateFinishesAtOnce()
    {
        var m = world.Machine("""
            states:
              - name: Empty
                transitions: { FINISHED: Waiting }
              - name: Waiting
                actions:
                  - { type: Wait, time: 0.1 }
                  - { type: Probe, id: done, finishOnEnter: true }
                transitions: { FINISHED: End }
              - name: End
            """);
        Assert.Equal("Waiting", m.ActiveStateName);
        // After 0.05 s the Wait of 0.1 s holds the state although done has finished; another 0.1 s
        // takes the total to at least 0.15 s and the state ends.
        world.Host.StepSeconds(0.05f);
        Assert.Equal("Waiting", m.ActiveStateName);
        world.Host.StepSeconds(0.1f);
        Assert.Equal("End", m.ActiveStateName);
    }

    [Fact]
    public void AnEventWithoutATransitionDoesNotCutTheStateShort()
    {
        var m = world.Machine("""
            events: [Stray]
            states:
              - name: A
                actions:
                  - { type: Probe, id: first, sendOnEnter: Stray }
                  - { type: Probe, id: second }
            """);
        Assert.Contains("enter second", Probe.Log);
        Assert.Equal("A", m.ActiveStateName);
    }

    [Fact]
    public void GlobalTransitionsLeaveAnyState()
    {
        var m = world.Machine("""
            events: [Go, Reset]
            globalTransitions: { Reset: Home }
            states:
              - name: Home
                transitions: { Go: Away }
              - name: Away
            """);
        m.SendEvent("Go");
        Assert.Equal("Away", m.ActiveStateName);
        m.SendEvent("Reset");
        Assert.Equal("Home", m.ActiveStateName);
    }

    [Fact]
    public void AnEndlessLoopOfTransitionsIsStoppedAndReported()
    {
        EngineLog.Errors.Clear();
        // Spin is empty and finishes at once, and FINISHED leads back to it, so one step would
        // loop for good without a limit on consecutive transitions.
        world.Machine("""
            states:
              - name: Spin
                transitions: { FINISHED: Spin }
            """);
        Assert.Contains(EngineLog.Errors, e => e.Contains("transitions in one go", StringComparison.Ordinal));
    }

    [Fact]
    public void BoundParametersSeeWritesOfOtherActionsInTheSameFrame()
    {
        // Both SetIntValue and IntAdd act on entry: n goes 1, 5, 15. In the update only IntAdd
        // repeats, because of everyFrame, so r reads 15 and s reads 25.
        world.Machine("""
            variables: { n: { int: 1 } }
            states:
              - name: A
                actions:
                  - { type: SetIntValue, intVariable: { var: n }, intValue: 5 }
                  - { type: Probe, id: r, watched: { var: n } }
                  - { type: IntAdd, intVariable: { var: n }, add: 10, everyFrame: true }
                  - { type: Probe, id: s, watched: { var: n } }
            """);
        // Enter: r sees the 5 set before it. Update f1: IntAdd runs between the two probes.
        Assert.Equal(new[] { "r sees 5", "s sees 15", "r sees 15", "s sees 25" },
            Probe.Log.Where(l => l.Contains(" sees ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ConstantParametersStoreNowhereOthersSee()
    {
        // The variable slot is given the constant 7, so the 9 is written into the parameter itself
        // and n keeps its 3.
        var m = world.Machine("""
            variables: { n: { int: 3 } }
            states:
              - name: A
                actions:
                  - { type: SetIntValue, intVariable: 7, intValue: 9 }
                  - { type: Probe, id: r, watched: { var: n } }
            """);
        Assert.Contains("r sees 3", Probe.Log);
        Assert.Equal(3, m.Fsm!.Variables.GetFsmInt("n").Value);
    }

    [Fact]
    public void GlobalsAreSharedMissingNamesGiveUnboundVariablesAndGlobalsCanBeAdded()
    {
        // Neither machine declares Game/Score; the reference alone brings the global into being,
        // starting at 0. IntAdd without everyFrame adds once on entry, so two machines make 2 even
        // though the first is stepped again.
        const string yaml = """
            states:
              - name: A
                actions:
                  - { type: IntAdd, intVariable: { global: "Game/Score" }, add: 1 }
            """;
        world.Machine(yaml, "one");
        world.Machine(yaml, "two");
        Assert.Equal(2, FsmVariables.Global.GetFsmInt("Game/Score").Value);

        var missing = FsmVariables.Global.GetFsmString("Game/Nothing");
        Assert.False(missing.UseVariable);
        Assert.Equal("", missing.Value);
        // Each lookup of a missing name returns a separate unbound variable: writing to this one
        // neither shows up in the next lookup nor creates the global.
        missing.Value = "x";
        Assert.Equal("", FsmVariables.Global.GetFsmString("Game/Nothing").Value);
        Assert.False(FsmVariables.Global.Contains("Game/Nothing"));

        FsmVariables.Global.Add(new FsmString { Name = "Game/Added", Value = "here" });
        Assert.Equal("here", FsmVariables.Global.GetFsmString("Game/Added").Value);
        Assert.Throws<ArgumentException>(() => FsmVariables.Global.Add(new FsmInt { Name = "Game/Added" }));
        // Asked as another kind the name is missing.
        Assert.False(FsmVariables.Global.GetFsmInt("Game/Added").UseVariable);
    }

    /// <summary>
    /// Pinged has no way back, so a machine keeps showing that it received Ping until a test sets
    /// its state.
    /// </summary>
    private const string Listener = """
        events: [{ name: Ping, global: true }]
        states:
          - name: Idle
            transitions: { Ping: Pinged }
          - name: Pinged
        """;

    [Fact]
    public void BroadcastReachesRunningMachinesOfEveryLoadedSceneOnly()
    {
        world.Write("Resources/Fsm/Listener.fsm.yaml", Listener);
        const string scene = """
            objects:
              - name: On
                components: [{ type: FsmComponent, template: Fsm/Listener }]
              - name: Off
                components: [{ type: FsmComponent, template: Fsm/Listener }]
              - name: Hidden
                components: [{ type: FsmComponent, template: Fsm/Listener }]
            """;
        var first = world.LoadScene("First", scene);
        // Additive keeps First loaded; the default Single mode would replace it, leaving one scene
        // to hear the broadcast.
        var second = world.LoadScene("Second", scene, LoadSceneMode.Additive);
        FsmComponent Get(Scene s, string name) => s.GetRootObjects().First(o => o.Name == name).GetComponent<FsmComponent>()!;
        foreach (var s in new[] { first, second })
        {
            Get(s, "Off").Enabled = false;
            Get(s, "Hidden").SceneObject.SetActive(false);
        }

        FsmComponent.BroadcastEvent("Ping");

        foreach (var s in new[] { first, second })
        {
            Assert.Equal("Pinged", Get(s, "On").ActiveStateName);
            Assert.Equal("Idle", Get(s, "Off").ActiveStateName);
            Assert.Equal("Idle", Get(s, "Hidden").ActiveStateName);
        }
        Assert.True(FsmEvent.IsEventGlobal("Ping"));
    }

    [Fact]
    public void EventTargetsPickTheirRecipients()
    {
        // Steps are held back so that the second machine and the child are in place when the first
        // frame runs. a and b share one object; child sits beneath it.
        var a = world.Machine(Listener, "A", step: false);
        var b = a.SceneObject.AddComponent<FsmComponent>();
        b.SetTemplate(world.Template(Listener));
        b.FsmName = "Second";
        var child = world.Machine(Listener, "Child", step: false);
        child.Transform.SetParent(a.Transform);
        world.Host.Step();

        var ping = FsmEvent.GetFsmEvent("Ping");
        // No object is named in the target, so the sender's own object is searched, and the
        // machine name singles out b from a.
        a.Fsm!.Event(new FsmEventTarget { Target = EventTargetKind.SceneObjectFsm, FsmName = "Second" }, ping);
        Assert.Equal(new[] { "Idle", "Pinged", "Idle" }, new[] { a, b, child }.Select(x => x.ActiveStateName));

        // Pinged has no transition, so b is put back by hand to let the next send show that it
        // arrives.
        b.Fsm!.SetState("Idle");
        // b is reached on the same object, child through SendToChildren, and a is left out by
        // ExcludeSelf although it is also on that object.
        a.Fsm.Event(new FsmEventTarget { Target = EventTargetKind.SceneObject, ExcludeSelf = true, SendToChildren = true }, ping);
        Assert.Equal(new[] { "Idle", "Pinged", "Pinged" }, new[] { a, b, child }.Select(x => x.ActiveStateName));
    }

    [Fact]
    public void DisablingPausesAndEnablingResumesWithoutEnteringAgain()
    {
        var m = world.Machine(TwoStates);
        m.Enabled = false;
        Probe.Log.Clear();
        // The disabled machine misses f2 and f3 and ignores Go. Host frames count on regardless,
        // so after enabling its first update is f4; the inactive spell below swallows f5 in the
        // same way.
        world.Host.Step(2);
        m.SendEvent("Go");
        Assert.Empty(Probe.Log);
        Assert.Equal("A", m.ActiveStateName);

        m.Enabled = true;
        world.Host.Step();
        Assert.Equal(new[] { "update tick f4" }, Probe.Log);

        Probe.Log.Clear();
        m.SceneObject.SetActive(false);
        world.Host.Step();
        m.SceneObject.SetActive(true);
        world.Host.Step();
        Assert.Equal(new[] { "update tick f6" }, Probe.Log);
    }

    [Fact]
    public void DestroyingTheObjectExitsTheActiveState()
    {
        var m = world.Machine(TwoStates);
        Probe.Log.Clear();
        // Destroy takes effect during the step, not at the call, so one last update for f2
        // precedes the exits.
        EngineObject.Destroy(m.SceneObject);
        world.Host.Step();
        Assert.Equal(new[] { "update tick f2", "exit once", "exit tick" }, Probe.Log);
        Assert.True(m.Fsm!.Stopped);
    }

    [Fact]
    public void RoutinesRunOnTheComponentAndStopWhenTheObjectIsDeactivated()
    {
        var m = world.Machine("""
            states:
              - name: A
                actions: [{ type: RoutineProbe }]
            """);
        // Three frames so far give at least three ticks. A count that stands still over the next
        // three steps shows that deactivation stopped the routine.
        world.Host.Step(2);
        int ticks = RoutineProbe.Ticks;
        Assert.True(ticks >= 3);
        m.SceneObject.SetActive(false);
        world.Host.Step(3);
        Assert.Equal(ticks, RoutineProbe.Ticks);
    }

    [Fact]
    public void LateAndFixedStepsRunForActionsThatAskForThem()
    {
        world.Machine("""
            states:
              - name: A
                actions: [{ type: PhaseProbe }]
            """);
        // Late runs once per frame: the helper's one plus these five make 6. Fixed steps follow
        // elapsed time instead, so five frames of 0.04 s, 0.2 s in all, must bring the count to at
        // least 10.
        world.Host.FrameDelta = 0.04f;
        world.Host.Step(5);
        Assert.Equal(6, PhaseProbe.Late);
        Assert.True(PhaseProbe.Fixed >= 10);
    }

    [Fact]
    public void DelayedEventsGoOutInTheUpdatePhaseAndReportThatTheyWereSent()
    {
        var m = world.Machine("""
            events: [Later]
            states:
              - name: A
                actions:
                  - { type: SendEvent, sendEvent: Later, delay: 0.25 }
                transitions: { Later: B }
              - name: B
            """);
        var sender = (SendEvent)m.Fsm!.GetState("A")!.Actions[0];
        Assert.False(sender.DelayedEventSent);
        world.Host.StepSeconds(0.2f);
        Assert.Equal("A", m.ActiveStateName);
        world.Host.StepSeconds(0.1f);
        Assert.Equal("B", m.ActiveStateName);
        Assert.True(sender.DelayedEventSent);
        Assert.Equal(0, m.Fsm.DelayedEventCount);
    }

    [Fact]
    public void MachinesFromOneTemplateHaveTheirOwnVariablesAndATemplateCanBeSwapped()
    {
        var counter = world.Template("""
            name: Counter
            variables: { n: { int: 0 } }
            states:
              - name: A
                actions: [{ type: IntAdd, intVariable: { var: n }, add: 1, everyFrame: true }]
            """);
        var one = new SceneObject("one").AddComponent<FsmComponent>();
        one.SetTemplate(counter);
        world.Host.Step(3);
        var two = new SceneObject("two").AddComponent<FsmComponent>();
        two.SetTemplate(counter);
        world.Host.Step();
        // Entry and update both add 1, so a machine's first frame counts 2 and later frames 1
        // each: one has 2 + 1 + 1 + 1 = 5 after four frames, two has 2 after one.
        Assert.Equal(5, one.Fsm!.Variables.GetFsmInt("n").Value);
        Assert.Equal(2, two.Fsm!.Variables.GetFsmInt("n").Value);
        Assert.Equal("Counter", two.FsmName);

        // The copy starts over from the template: it shows 2 after its first frame, not a
        // continuation of the original's 5.
        var copy = EngineObject.Instantiate(one.SceneObject).GetComponent<FsmComponent>()!;
        world.Host.Step();
        Assert.Equal(2, copy.Fsm!.Variables.GetFsmInt("n").Value);

        Probe.Log.Clear();
        // Replacing the template of a running machine starts the new one at once; no step comes
        // between this and the assertions.
        one.SetTemplate(world.Template(TwoStates));
        Assert.Equal("A", one.ActiveStateName);
        Assert.Contains("enter tick", Probe.Log);
    }

    /// <summary>Enters and exits, nothing in a frame's steps.</summary>
    public sealed class EnterOnlyProbe : FsmStateAction
    {
        /// <summary>
        /// Not cleared by FsmWorld, so the test that uses it sets it to zero.
        /// </summary>
        public static int Entries;
        public override void OnEnter() => Entries++;
    }

    [Theory]
    // how the waiting machine is woken: its own event, a broadcast, a delayed event, a global transition
    [InlineData("event")]
    [InlineData("broadcast")]
    [InlineData("delayed")]
    [InlineData("global")]
    public void AStateWithNothingToStepCostsNoPassesYetStillAnswersEvents(string wake)
    {
        EnterOnlyProbe.Entries = 0;
        var m = world.Machine("""
            events: [Go, Anywhere]
            globalTransitions: { Anywhere: Busy }
            states:
              - name: Waiting
                actions: [{ type: EnterOnlyProbe }]
                transitions: { Go: Busy }
              - name: Busy
                actions: [{ type: Probe, id: busy }]
            """);
        world.Host.FrameDelta = 0.04f;
        // Taken after the first frame, so whatever starting the machine costs is left out. Ten
        // frames must then add no pass, since EnterOnlyProbe overrides no per-frame method.
        long passes = Fsm.ActionPasses;
        world.Host.Step(10);
        Assert.Equal(passes, Fsm.ActionPasses);
        Assert.Equal(1, EnterOnlyProbe.Entries);

        switch (wake)
        {
            case "event": m.Fsm!.Event("Go"); break;
            case "broadcast": Fsm.Broadcast("Go"); break;
            // With a null target the event must reach the sending machine itself; its 0.1 s delay
            // falls within the 0.2 s stepped below.
            case "delayed": m.Fsm!.DelayedEvent(null, FsmEvent.GetFsmEvent("Go"), 0.1f); break;
            case "global": m.Fsm!.Event("Anywhere"); break;
        }
        world.Host.StepSeconds(0.2f);
        Assert.Equal("Busy", m.ActiveStateName);
        Assert.Contains(Probe.Log, l => l.StartsWith("update busy", StringComparison.Ordinal));
        Assert.True(Fsm.ActionPasses > passes);
    }
}
