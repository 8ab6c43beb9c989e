/*
 * Covers the life of an FsmComponent: taking a template, starting, queuing early events, pausing,
 * restarting and being copied, along with the error check of its actions. Most tests build a
 * machine from a YAML text, step the world, and read the active state, the machine's variables, or
 * the static logs that the probe actions and the engine write to. SetTemplate builds the machine,
 * but states are entered when the component starts, and much of what is tested lies between those
 * two moments. The static check counter is reset for each test, and several tests clear a log
 * before the step they want to observe.
 */
using System;
using System.Linq;
using System.Reflection;
using Xunit;

namespace Engine.StateMachines.Tests
{
    /// <summary>Says what is wrong when it has no event to send; its check may also fail outright.</summary>
    public sealed class CheckedProbe : FsmStateAction
    {
        /// <summary>
        /// Counts calls over all instances, which shows how often a template is checked no matter
        /// how many machines use it. Being static, it has to be reset before each test.
        /// </summary>
        public static int Checks;
        public FsmEvent? sendEvent;
        public bool throwInCheck;

        /// <summary>
        /// Counts before it can throw, so a failing check is included in the total. An empty string
        /// means there is nothing to report.
        /// </summary>
        public override string ErrorCheck()
        {
            Checks++;
            if (throwInCheck) throw new InvalidOperationException("check broke");
            return sendEvent is null ? "Action sends no events!" : "";
        }

        /// <summary>
        /// Writes to the log shared with Probe, so entries of both actions appear in the order they
        /// ran.
        /// </summary>
        public override void OnEnter() => Probe.Log.Add("checked entered");
    }

    public sealed class FsmComponentTests : IDisposable
    {
        private readonly FsmWorld world = new();

        /// <summary>
        /// xUnit constructs the class once per test case, which makes this the place to reset the
        /// static counter.
        /// </summary>
        public FsmComponentTests() => CheckedProbe.Checks = 0;

        public void Dispose() => world.Dispose();

        // A counts up each frame into a local that starts at 10; Go leads to B.
        private const string Counter = """
            variables: { n: { int: 10 } }
            events: [Go, Later]
            states:
              - name: A
                actions:
                  - type: Probe
                    id: a
                  - type: IntAdd
                    intVariable: { var: n }
                    add: 1
                    everyFrame: true
                transitions: { Go: B, Later: B }
              - name: B
                actions:
                  - type: Probe
                    id: b
                transitions: { Later: A }
            """;

        [Fact]
        public void RestartLeavesTheStateResetsLocalsAndEntersTheStartStateAgain()
        {
            // Lives outside the machine. It is changed to 5 below to show that a restart resets
            // locals and leaves globals alone.
            var global = FsmVariables.Global.Add(new FsmInt { Name = "Keep/Me", Value = 1 });
            var m = world.Machine(Counter);
            world.Host.Step(2);
            m.SendEvent("Go");
            // Keeps the variable object itself, so that the test can tell a reset value from a
            // replaced variable.
            var n = m.Fsm!.Variables.GetFsmInt("n");
            Assert.True(n.Value > 10);
            global.Value = 5;
            Probe.Log.Clear();

            // Exits B and enters A within the call; the log is compared before the world is
            // stepped again.
            m.Restart();

            Assert.Equal(new[] { "exit b", "enter a" }, Probe.Log);
            Assert.Equal("A", m.ActiveStateName);
            // The same variable object (bound parameters keep seeing it), back at its first value.
            Assert.Same(n, m.Fsm.Variables.GetFsmInt("n"));
            Assert.Equal(11, n.Value);      // the start state's enter step counted once already
            Assert.Equal(5, global.Value);
            world.Host.Step();
            Assert.Equal(12, n.Value);
        }

        [Fact]
        public void RestartDropsDelayedEvents()
        {
            var m = world.Machine(Counter);
            // Later leads from A to B, so if this event survived the restart, the steps below
            // would show the machine in B.
            var d = m.Fsm!.DelayedEvent(null, FsmEvent.GetFsmEvent("Later"), 0.05f);
            m.Restart();
            Assert.True(d!.IsKilled);
            // Checks both sides: the event handle is marked as killed and the machine no longer
            // holds it in its list.
            Assert.Equal(0, m.Fsm.DelayedEventCount);
            world.Host.Step(10);
            Assert.Equal("A", m.ActiveStateName);
        }

        [Fact]
        public void RestartOfADisabledMachineWaitsForTheEnableToEnter()
        {
            var m = world.Machine(Counter);
            m.SendEvent("Go");
            m.Enabled = false;
            Probe.Log.Clear();
            // Leaving can be done at once, but entering has to wait, because a disabled machine
            // must not run its start state. In between there is no active state and the name is
            // empty.
            m.Restart();
            Assert.Equal(new[] { "exit b" }, Probe.Log);
            Assert.Equal("", m.ActiveStateName);
            // Enabling enters the start state directly, without a world step.
            m.Enabled = true;
            Assert.Equal("A", m.ActiveStateName);
            Assert.Contains("enter a", Probe.Log);
        }

        [Fact]
        public void DisableThenEnableOnlyPausesButRestartStartsOver()
        {
            var m = world.Machine(Counter);
            m.SendEvent("Go");
            m.Enabled = false;
            m.Enabled = true;
            // The state survives being disabled and enabled, so an enable alone must not be used
            // to start a machine over.
            Assert.Equal("B", m.ActiveStateName);
            m.Restart();
            Assert.Equal("A", m.ActiveStateName);
        }

        [Fact]
        public void RestartBeforeStartPutsBackTheLocalsAndWaitsForTheStartAndWithoutAMachineIsRefused()
        {
            // Without the step the machine is built but not started, so the value and the event
            // below are given to a machine that has no active state yet.
            var m = world.Machine(Counter, step: false);
            m.Fsm!.Variables.GetFsmInt("n").Value = 50;
            m.SendEvent("Go");
            m.Restart();
            Assert.False(m.Fsm.Started);
            // The 50 is gone and the declared first value is back. It is 10 and not 11 because A,
            // which counts on entering, has not been entered.
            Assert.Equal(10, m.Fsm.Variables.GetFsmInt("n").Value);
            world.Host.Step();
            // The restart must not add a second start: A is entered once, by the step.
            Assert.Equal(1, Probe.Log.Count(l => l == "enter a"));
            // The event sent before the restart went with it.
            Assert.Equal("A", m.ActiveStateName);

            // No template was set, so there is no machine to restart. The exception has to name
            // the object so that the caller can find it.
            var bare = new SceneObject("Bare").AddComponent<FsmComponent>();
            var e = Assert.Throws<InvalidOperationException>(bare.Restart);
            Assert.Contains("Bare", e.Message, StringComparison.Ordinal);
        }

        [Fact]
        public void CopyToGivesAnotherObjectTheSameMachineWithItsOwnState()
        {
            var source = world.Machine(Counter);
            source.FsmName = "Counter";
            // Puts the source in B, so that a copy starting in A shows that the running state is
            // not taken over.
            source.SendEvent("Go");
            var target = new SceneObject("Target");

            var copy = source.CopyTo(target);
            world.Host.Step();

            // The template is shared between the two components, while each has its own Fsm and so
            // its own state and variables.
            Assert.Same(source.Template, copy.Template);
            Assert.Equal("Counter", copy.FsmName);
            Assert.NotSame(source.Fsm, copy.Fsm);
            Assert.Equal("A", copy.ActiveStateName);
            // Fresh locals: 10, counted on entering and in this frame's update.
            Assert.Equal(12, copy.Fsm!.Variables.GetFsmInt("n").Value);
            Assert.Equal("B", source.ActiveStateName);
            // Drives the copy from A to B to show that it runs fully and is not just set up.
            copy.SendEvent("Go");
            Assert.Equal("B", copy.ActiveStateName);
        }

        [Fact]
        public void CopyOfADisabledMachineStaysDisabled()
        {
            var source = world.Machine(Counter);
            // The copy takes over the enabled flag. Stepping the world then enters no state, which
            // keeps the active state name empty.
            source.Enabled = false;
            var copy = source.CopyTo(new SceneObject("Target"));
            world.Host.Step();
            Assert.False(copy.Enabled);
            Assert.Equal("", copy.ActiveStateName);
        }

        [Fact]
        public void AFieldByFieldCopyBuildsItsOwnMachineInsteadOfDrivingTheSource()
        {
            // The loop below copies the private fields too, so the copy briefly holds a reference
            // to the source's running machine. Using that one would make events sent to the copy
            // move the source.
            var source = world.Machine(Counter);
            var copy = new SceneObject("Copy").AddComponent<FsmComponent>();
            // What a reflection copy of the declared fields does: the running machine comes along.
            foreach (var f in typeof(FsmComponent).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(copy, f.GetValue(source));

            // Asking for Fsm has to yield a machine whose owner is this component, even though the
            // copied field came from the source.
            Assert.NotSame(source.Fsm, copy.Fsm);
            Assert.Same(copy, copy.Fsm!.Owner);
            // The copy has not started, so Go is held back and its state name stays empty. The
            // step below starts it in A and then delivers Go, which takes it to B while the source
            // stays in A.
            copy.SendEvent("Go");
            Assert.Equal("A", source.ActiveStateName);
            Assert.Equal("", copy.ActiveStateName);

            world.Host.Step();
            Assert.Same(source.Template, copy.Template);
            Assert.Equal("B", copy.ActiveStateName);
            Assert.Equal("A", source.ActiveStateName);
        }

        [Fact]
        public void AMachineCanBeSetUpInTheCallThatAddedIt()
        {
            // The component is deliberately not stepped before SetTemplate, since callers
            // configure a machine right after adding it.
            var m = new SceneObject("New").AddComponent<FsmComponent>();
            m.SetTemplate(world.Template("""
                variables: { n: { int: 1 } }
                globals: { "Setup/Ready": { bool: true } }
                states:
                  - name: A
                    actions: [{ type: Probe, id: a, watched: { var: n } }]
                """));
            // Built at once: its locals and the globals it declares are there to set.
            m.Fsm!.Variables.GetFsmInt("n").Value = 7;
            Assert.True(FsmVariables.Global.GetFsmBool("Setup/Ready").Value);
            // Built but not started: awake and enter are put off until the first step, so the log
            // is still empty.
            Assert.False(m.Fsm.Started);
            Assert.Empty(Probe.Log);

            world.Host.Step();
            // The probe reports 7 and not the declared 1, so a value set before the start must
            // survive it.
            Assert.Equal(new[] { "awake a", "enter a", "a sees 7" }, Probe.Log.Take(3));
        }

        /// <summary>
        /// A chain without actions, so events alone move it: Go from A to B, then Next from B to C.
        /// An event that the current state has no transition for is dropped.
        /// </summary>
        private const string Line = """
            events: [Go, Next]
            states:
              - name: A
                transitions: { Go: B }
              - name: B
                transitions: { Next: C }
              - name: C
            """;

        [Theory]
        [InlineData(new[] { "Go", "Next" }, "C")]
        [InlineData(new[] { "Next", "Go" }, "B")]   // in order: Next meets A, which has no use for it
        [InlineData(new string[0], "A")]
        public void EventsSentBeforeTheStartAreDeliveredInOrderOnceTheStartStateIsEntered(string[] events, string expected)
        {
            // Events are sent before any step, so the component has to keep them until its start
            // state exists.
            var m = new SceneObject("Early").AddComponent<FsmComponent>();
            m.SetTemplate(world.Template(Line));
            foreach (var e in events) m.SendEvent(e);
            world.Host.Step();
            Assert.Equal(expected, m.ActiveStateName);

            // A component disabled before its start keeps them until it is enabled.
            var late = new SceneObject("Late").AddComponent<FsmComponent>();
            late.SetTemplate(world.Template(Line));
            // Disabled before it ever started. The two steps must neither start the machine nor
            // lose its events.
            late.Enabled = false;
            foreach (var e in events) late.SendEvent(e);
            world.Host.Step(2);
            Assert.Equal("", late.ActiveStateName);
            late.Enabled = true;
            world.Host.Step();
            Assert.Equal(expected, late.ActiveStateName);
        }

        [Fact]
        public void AMachineThatNeverStartsKeepsABoundedNumberOfEventsAndSaysSo()
        {
            var m = new SceneObject("Asleep").AddComponent<FsmComponent>();
            // An object that is not active does not start its components, so the events below pile
            // up with nothing to take them.
            m.SceneObject.SetActive(false);
            m.SetTemplate(world.Template(Line));
            EngineLog.Errors.Clear();
            for (int i = 0; i < 1000; i++) m.SendEvent("Go");
            // One error for a thousand events: going over the limit is reported once, not per
            // event, and the message names both the object and the event.
            var error = Assert.Single(EngineLog.Errors);
            Assert.Contains("'Asleep'", error, StringComparison.Ordinal);
            Assert.Contains("'Go'", error, StringComparison.Ordinal);

            m.SceneObject.SetActive(true);
            world.Host.Step();
            // The events kept within the limit still work. The first Go leads from A to B, and the
            // others find no transition there.
            Assert.Equal("B", m.ActiveStateName);
        }

        [Fact]
        public void ATemplateGivenToAComponentPastItsStartRunsAtOnce()
        {
            var m = new SceneObject("Bare").AddComponent<FsmComponent>();
            // Lets the component pass its start with no template, so a later SetTemplate cannot
            // rely on that start to run the machine.
            world.Host.Step();
            m.SetTemplate(world.Template(Line));
            Assert.Equal("A", m.ActiveStateName);
            // Delivered at once rather than queued, because the machine is already running.
            m.SendEvent("Go");
            Assert.Equal("B", m.ActiveStateName);
        }

        // A box whose machine shuts its own lid; the lid is named in a local, an array, an
        // action parameter and a constant of any kind, so every holder of a reference is seen.
        private const string Box = """
            name: Box
            children:
              - name: Lid
            components:
              - type: FsmComponent
                fsm:
                  variables:
                    lid: { sceneObject: { ref: Lid } }
                    lids: { array: [{ ref: Lid }], of: sceneObject }
                    copied: { sceneObject: null }
                  states:
                    - name: Shut
                      actions:
                        - { type: ActivateObject, gameObject: { ref: Lid }, activate: false }
                        - { type: SetVariable, variable: { var: copied }, value: { sceneObject: { ref: Lid } } }
            """;

        /// <summary>
        /// Looks the lid up under the given box, so each copy is compared with its own child and
        /// not with the template's.
        /// </summary>
        private static SceneObject Lid(SceneObject box) => box.Transform.Find("Lid")!.SceneObject;

        /// <summary>
        /// Checks by identity that each kind of holder points to this box's lid. 'copied' begins as
        /// null and is filled by the SetVariable action, so the machine must have run before this
        /// is called; it shows that constants inside actions are remapped too.
        /// </summary>
        private static void AssertMachineWorksOn(SceneObject box, SceneObject lid)
        {
            var vars = box.GetComponent<FsmComponent>()!.Fsm!.Variables;
            Assert.Same(lid, vars.GetFsmSceneObject("lid").Value);
            Assert.Same(lid, Assert.Single(vars.GetFsmArray("lids").Values));
            Assert.Same(lid, vars.GetFsmSceneObject("copied").Value);
        }

        [Fact]
        public void CopiesOfATemplateRunMachinesOnTheirOwnObjectsAndTheTemplateStaysUntouched()
        {
            // The file has to exist before the load below. The resource path leaves out the
            // Resources folder and the file ending.
            world.Write("Resources/Prefabs/Box.template.yaml", Box);
            var template = Resources.Load<SceneObject>("Prefabs/Box")!;

            // ToList makes the three copies once. Left as a query, each pass over it would
            // instantiate new boxes.
            var copies = Enumerable.Range(0, 3).Select(_ => EngineObject.Instantiate(template)).ToList();
            // A copy of a copy follows the newest copy, not the one it came from.
            copies.Add(EngineObject.Instantiate(copies[0]));
            // Instances a scene makes of the template are copies too.
            copies.AddRange(world.LoadScene("Boxes", """
                objects:
                  - { name: One, instance: Prefabs/Box }
                  - { name: Two, instance: Prefabs/Box }
                """, LoadSceneMode.Additive).GetRootObjects());
            // One step starts the machines of all six boxes: three direct copies, one copy of a
            // copy and two scene instances.
            world.Host.Step();

            foreach (var box in copies)
            {
                // The machine has closed a lid, and it is the one under its own box.
                Assert.False(Lid(box).ActiveSelf);
                AssertMachineWorksOn(box, Lid(box));
            }
            // If a copy still pointed at the template's lid, that lid would be switched off here.
            // The template's own machine must not have started either, though it may have been
            // built.
            Assert.True(Lid(template).ActiveSelf);
            Assert.True(template.GetComponent<FsmComponent>()!.Fsm is null or { Started: false });
        }

        [Fact]
        public void ACopiedSceneObjectRemapsWhatIsInsideItsTreeAndKeepsWhatIsOutside()
        {
            var scene = world.LoadScene("Shelf", """
                objects:
                  - name: Lamp
                  - name: Box
                    children:
                      - name: Lid
                    components:
                      - type: FsmComponent
                        fsm:
                          variables:
                            lid: { sceneObject: { ref: Box/Lid } }
                            lamp: { sceneObject: { ref: Lamp } }
                          events: [Ping]
                          states:
                            - name: Shut
                              actions:
                                - type: SendEvent
                                  sendEvent: Ping
                                  eventTarget: { target: component, component: { ref: "Box:FsmComponent" } }
                              transitions: { Ping: Pinged }
                            - name: Pinged
                """);
            var box = scene.GetRootObjects().First(o => o.Name == "Box");
            var lamp = scene.GetRootObjects().First(o => o.Name == "Lamp");

            // Clones the box's tree alone. Lid lies inside it and gets a counterpart, while Lamp
            // is a separate root and does not.
            var copy = EngineObject.Instantiate(box).GetComponent<FsmComponent>()!;
            world.Host.Step();

            var vars = copy.Fsm!.Variables;
            Assert.Same(Lid(copy.SceneObject), vars.GetFsmSceneObject("lid").Value);
            // References out of the tree are kept, so the box and its copy share the one lamp.
            Assert.Same(lamp, vars.GetFsmSceneObject("lamp").Value);
            // The component target named the box's own machine: the copy pinged itself.
            Assert.Equal("Pinged", copy.ActiveStateName);

            // A restart puts back the copy's values, not the original's.
            vars.GetFsmSceneObject("lid").Value = null;
            // The lid variable was just set to null, so a correct value after this can only come
            // from the stored first values, which must therefore be remapped along with the live
            // ones.
            copy.Restart();
            Assert.Same(Lid(copy.SceneObject), vars.GetFsmSceneObject("lid").Value);
        }

        [Fact]
        public void ErrorCheckRunsOncePerLoadedMachineAndLogsMachineStateAndAction()
        {
            // The first CheckedProbe has no event and should be reported, while the second is
            // configured properly and should stay silent.
            var template = world.Template("""
                name: Checker
                events: [Done]
                states:
                  - name: Waiting
                    actions:
                      - type: CheckedProbe
                      - type: CheckedProbe
                        sendEvent: Done
                    transitions: { Done: Waiting }
                """);
            // Cleared before the machines are made, so the single error expected below comes from
            // setting the template, starting or stepping them.
            EngineLog.Errors.Clear();
            var first = new SceneObject("One").AddComponent<FsmComponent>();
            var second = new SceneObject("Two").AddComponent<FsmComponent>();
            first.SetTemplate(template);
            second.SetTemplate(template);
            world.Host.Step();

            // Two actions, each checked once, although two components use the template. Checking
            // per component would give 4.
            Assert.Equal(2, CheckedProbe.Checks);
            var error = Assert.Single(EngineLog.Errors);
            Assert.Contains("'Checker'", error, StringComparison.Ordinal);
            Assert.Contains("'Waiting'", error, StringComparison.Ordinal);
            Assert.Contains("CheckedProbe", error, StringComparison.Ordinal);
            Assert.Contains("Action sends no events!", error, StringComparison.Ordinal);
            // The check reports; the machine still runs.
            Assert.Equal("Waiting", first.ActiveStateName);
            // Two machines with two probes each enter their state, so the action that was reported
            // runs as well: 2 * 2 = 4.
            Assert.Equal(4, Probe.Log.Count(l => l == "checked entered"));
        }

        [Fact]
        public void AFailingErrorCheckIsLoggedAndTheMachineStillRuns()
        {
            EngineLog.Errors.Clear();
            // The exception is thrown inside ErrorCheck while the machine is being set up, and
            // must not escape from this call. It turns into one log entry with its message and the
            // state's name.
            var m = world.Machine("""
                states:
                  - name: S
                    actions:
                      - type: CheckedProbe
                        throwInCheck: true
                """);
            var error = Assert.Single(EngineLog.Errors);
            Assert.Contains("check broke", error, StringComparison.Ordinal);
            Assert.Contains("'S'", error, StringComparison.Ordinal);
            Assert.Equal("S", m.ActiveStateName);
        }

        [Fact]
        public void WellConfiguredActionsLogNothing()
        {
            EngineLog.Errors.Clear();
            world.Machine("""
                events: [Go]
                states:
                  - name: S
                    actions:
                      - type: CheckedProbe
                        sendEvent: Go
                    transitions: { Go: S }
                """);
            // Shows that the check did run, so the empty error log below means it found nothing to
            // report, not that it was skipped.
            Assert.Equal(1, CheckedProbe.Checks);
            Assert.Empty(EngineLog.Errors);
        }
    }
}
