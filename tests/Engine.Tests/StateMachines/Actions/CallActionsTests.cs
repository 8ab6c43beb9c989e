/*
 * Exercises the actions that call static methods, call component methods, and set or read
 * component properties by name from a machine's YAML. A test builds a machine through FsmWorld,
 * lets it run, and then reads Switchboard.Calls for what was invoked, EngineLog.Errors for what
 * was reported, and variables or the active state for the outcome. Both lists are static and
 * outlive a test, so the constructor empties them before each one. Where a state has a FINISHED
 * transition to Done, resting in Done shows that the action ended, even after an error.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Engine.StateMachines.Tests
{
    /// <summary>Static entry points for the calls by name: each records how it was called.</summary>
    public static class Switchboard
    {
        /// <summary>
        /// Tests compare these entries as exact text and in order, so changing the wording of an
        /// entry breaks the expected strings in the theories below.
        /// </summary>
        public static readonly List<string> Calls = new();

        public static void Ring() => Calls.Add("Ring()");
        /// <summary>
        /// The three Take overloads differ only in parameter type, and each writes that type into
        /// its entry. The entry therefore tells which overload was chosen, not just that one was.
        /// </summary>
        public static void Take(int n) => Calls.Add($"Take(int {n})");
        public static void Take(float f) => Calls.Add($"Take(float {f})");
        public static void Take(string s) => Calls.Add($"Take(string {s})");
        /// <summary>
        /// A null machine is logged as "none", which is how a none argument becomes visible. The
        /// state is an enum, so its entry shows the member's name.
        /// </summary>
        public static void Report(Fsm? machine, Hue state) => Calls.Add($"Report({machine?.Name ?? "none"}, {state})");
        public static int Twice(int n) => n * 2;
        /// <summary>
        /// The two Pick overloads form the ambiguous case: a scene object argument fits a Transform
        /// and a Dial equally well, so the call must be refused instead of one being picked.
        /// </summary>
        public static void Pick(Transform t) => Calls.Add("Pick(Transform)");
        public static void Pick(Dial d) => Calls.Add("Pick(Dial)");
        public static void Fail() => throw new InvalidOperationException("the line is dead");
    }

    /// <summary>A component whose methods a machine calls.</summary>
    public sealed class Tally : Behaviour
    {
        /// <summary>
        /// Count is a plain field while Doubled is a property, so the property actions are tried on
        /// both kinds of member.
        /// </summary>
        public int Count;
        public Transform? Anchor;
        public System.Numerics.Vector3 Offset;
        /// <summary>
        /// Without a setter this can be read but not written; the "is readonly" row below depends
        /// on that.
        /// </summary>
        public int Doubled => Count * 2;

        /// <summary>
        /// Returns the new total, not the amount added: with Count at 5, Add(2) returns 7. A stored
        /// result can thus be checked against Count.
        /// </summary>
        public int Add(int n) => Count += n;
    }

    public sealed class CallActionsTests : IDisposable
    {
        private readonly FsmWorld world = new();

        public CallActionsTests()
        {
            Switchboard.Calls.Clear();
            EngineLog.Errors.Clear();
        }

        public void Dispose() => world.Dispose();

        /// <summary>
        /// In this raw string double braces insert C# values and single braces are YAML. The
        /// default variables declare an int r of 0, which the row that passes { var: r } needs in
        /// order to reach Take(int).
        /// </summary>
        private FsmComponent Call(string fields, string variables = "{ r: { int: 0 } }") => world.Machine($$"""
            variables: {{variables}}
            states:
              - name: Call
                actions:
                  - { type: CallStaticMethod, className: Switchboard, {{fields}} }
                transitions: { FINISHED: Done }
              - name: Done
            """);

        [Theory]
        [InlineData("methodName: Ring", "Ring()")]
        [InlineData("methodName: Take, parameters: [{ int: 3 }]", "Take(int 3)")]
        [InlineData("methodName: Take, parameters: [{ float: 2.5 }]", "Take(float 2.5)")]
        [InlineData("methodName: Take, parameters: [{ string: hi }]", "Take(string hi)")]
        [InlineData("methodName: Take, parameters: [{ var: r }]", "Take(int 0)")]
        // A none argument before the last passes the default; a name converts to the enum.
        [InlineData("methodName: Report, parameters: [{ none: true }, { string: Blue }]", "Report(none, Blue)")]
        [InlineData("methodName: Report, parameters: [{ none: true }, { enum: Green, type: Hue }]", "Report(none, Green)")]
        public void TheOverloadIsChosenByTheArgumentKinds(string fields, string expected)
        {
            // The machine has already run its first state when this returns, because world.Machine
            // is not told step: false. That is why the asserts follow without a step.
            var m = Call(fields);
            // Comparing the whole list also catches a second, unwanted call.
            Assert.Equal(new[] { expected }, Switchboard.Calls);
            Assert.Empty(EngineLog.Errors);
            Assert.Equal("Done", m.ActiveStateName);
        }

        [Fact]
        public void TheResultIsStoredAndEveryFrameCallsAgainWithTheLatestArguments()
        {
            // The state has no transition, so the machine stays in Call and the action can repeat
            // on each frame.
            var m = world.Machine("""
                variables: { n: { int: 4 }, r: { int: 0 } }
                states:
                  - name: Call
                    actions:
                      - { type: CallStaticMethod, className: Switchboard, methodName: Twice, parameters: [{ var: n }], storeResult: { var: r }, everyFrame: true }
                """);
            var vars = m.Fsm!.Variables;
            Assert.Equal(8, vars.GetFsmInt("r").Value);
            // Changing n between frames shows that the argument is read anew for each call:
            // Twice(4) stored 8, and after one step Twice(21) stores 42.
            vars.GetFsmInt("n").Value = 21;
            world.Host.Step();
            Assert.Equal(42, vars.GetFsmInt("r").Value);
        }

        [Fact]
        public void AMachineArgumentIsTakenFromTheObjectThatCarriesIt()
        {
            var m = world.Machine("""
                name: Overlay
                states:
                  - name: Idle
                """);
            // The global holds a scene object while Report wants an Fsm, so the call has to find
            // the machine on that object. It must be registered before Call, which runs the action
            // at once.
            FsmVariables.Global.Add(new FsmSceneObject { Name = "Test/Overlay", Value = m.SceneObject });
            Call("methodName: Report, parameters: [{ global: Test/Overlay }, { string: Red }]");
            Assert.Equal(new[] { "Report(Overlay, Red)" }, Switchboard.Calls);
        }

        [Theory]
        [InlineData("className: Nowhere, methodName: Ring", "No type named 'Nowhere' is known.")]
        [InlineData("className: Switchboard, methodName: Rnig", "Switchboard has no public static method named 'Rnig'.")]
        [InlineData("className: Switchboard, methodName: Take, parameters: [{ bool: true }]",
            "No overload of Switchboard.Take takes (Bool): there is Switchboard.Take(Int32), Switchboard.Take(Single), Switchboard.Take(String).")]
        [InlineData("className: Switchboard, methodName: Take, parameters: [{ int: 1 }, { int: 2 }]", "No overload of Switchboard.Take takes (Int, Int)")]
        [InlineData("className: Switchboard, methodName: Pick, parameters: [{ global: Test/Thing }]",
            "Several overloads of Switchboard.Pick fit (SceneObject) equally: Switchboard.Pick(Transform), Switchboard.Pick(Dial)")]
        [InlineData("className: Switchboard, methodName: Ring, storeResult: { var: r }", "Switchboard.Ring() returns nothing to store in 'r'.")]
        [InlineData("className: Switchboard, methodName: Twice, parameters: [{ int: 1 }], storeResult: { var: v }",
            "Switchboard.Twice(Int32) returns a Int32, which the Vector3 variable 'v' cannot hold.")]
        public void AWrongCallIsOneLoadErrorAndTheMachineGoesOn(string fields, string message)
        {
            // Only the Pick row refers to this global. It has to exist before the machine is
            // built, or that row would fail for another reason than the ambiguity.
            FsmVariables.Global.Add(new FsmSceneObject { Name = "Test/Thing", Value = new SceneObject("Thing") });
            var m = world.Machine($$"""
                name: Caller
                variables: { r: { int: 0 }, v: { vector3: [0, 0, 0] } }
                states:
                  - name: Call
                    actions:
                      - { type: CallStaticMethod, {{fields}} }
                    transitions: { FINISHED: Done }
                  - name: Done
                """);
            // One more frame, so that an error repeated per frame would make Assert.Single fail.
            world.Host.Step();
            var error = Assert.Single(EngineLog.Errors);
            Assert.Contains(message, error, StringComparison.Ordinal);
            // The error must also name the machine and the state, so that the faulty action can be
            // found from the log alone.
            Assert.Contains("'Caller'", error, StringComparison.Ordinal);
            Assert.Contains("'Call'", error, StringComparison.Ordinal);
            Assert.Empty(Switchboard.Calls);
            Assert.Equal("Done", m.ActiveStateName);
        }

        [Fact]
        public void ANameGivenByAVariableIsCheckedWhenTheCallIsMade()
        {
            // The method name comes from a variable, so it cannot be judged at load. The first
            // visit logs the error and still finishes to Done, from where Again leads back for a
            // second try.
            var m = world.Machine("""
                variables: { method: { string: Rnig } }
                events: [Again]
                states:
                  - name: Call
                    actions:
                      - { type: CallStaticMethod, className: Switchboard, methodName: { var: method } }
                    transitions: { FINISHED: Done }
                  - name: Done
                    transitions: { Again: Call }
                """);
            Assert.Contains("no public static method named 'Rnig'", Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
            m.Fsm!.Variables.GetFsmString("method").Value = "Ring";
            // No step follows: entering Call through the event makes the call right away, now with
            // the corrected name.
            m.SendEvent("Again");
            Assert.Equal(new[] { "Ring()" }, Switchboard.Calls);
        }

        [Fact]
        public void AnExceptionOfTheMethodIsLoggedAndTheActionFinishes()
        {
            // With everyFrame a failing call could be repeated on each frame. One error after two
            // more steps, and the state Done, show that the exception ends the action.
            var m = Call("methodName: Fail, everyFrame: true");
            world.Host.Step(2);
            var error = Assert.Single(EngineLog.Errors);
            Assert.Contains("Switchboard.Fail() failed: InvalidOperationException: the line is dead", error, StringComparison.Ordinal);
            Assert.Equal("Done", m.ActiveStateName);
        }

        /// <summary>
        /// Builds a machine whose object carries a Tally with Count 5, then runs one frame. Tests
        /// can therefore tell an untouched component (5) from one that was changed.
        /// </summary>
        private FsmComponent OnTally(string action, string variables = "{ r: { int: 0 } }")
        {
            // Holding back the first step leaves time to add the Tally; otherwise the action would
            // run before its component exists.
            var m = world.Machine($$"""
                name: Counter
                variables: {{variables}}
                states:
                  - name: Work
                    actions:
                      - {{action}}
                    transitions: { FINISHED: Done }
                  - name: Done
                """, step: false);
            m.SceneObject.AddComponent<Tally>().Count = 5;
            world.Host.Step();
            return m;
        }

        [Fact]
        public void CallMethodCallsTheComponentOfTheNamedTypeAndStoresTheResult()
        {
            // 5 + 2 = 7 must appear twice: in the component, which proves the call, and in r,
            // which proves that the result was stored.
            var m = OnTally("{ type: CallMethod, component: Tally, methodName: Add, parameters: [{ int: 2 }], storeResult: { var: r } }");
            Assert.Equal(7, m.SceneObject.GetComponent<Tally>()!.Count);
            Assert.Equal(7, m.Fsm!.Variables.GetFsmInt("r").Value);
            Assert.Empty(EngineLog.Errors);
        }

        [Theory]
        [InlineData("component: Dial, methodName: ToString", "'M' has no Dial component.")]
        [InlineData("component: Nothing, methodName: Add, parameters: [{ int: 1 }]", "No component type named 'Nothing' is known.")]
        [InlineData("component: Tally, methodName: Ring", "Tally has no public method named 'Ring'.")]
        public void CallMethodOnAMissingComponentOrMethodIsOneError(string fields, string message)
        {
            // The 'M' in the first message is not the machine's name, which OnTally sets to
            // Counter.
            var m = OnTally($$"""{ type: CallMethod, {{fields}}, everyFrame: true }""");
            world.Host.Step(2);
            Assert.Contains(message, Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
            // Still the starting 5, so no call reached the component.
            Assert.Equal(5, m.SceneObject.GetComponent<Tally>()!.Count);
            Assert.Equal("Done", m.ActiveStateName);
        }

        [Fact]
        public void ComponentPropertiesAreSetAndReadWithConversions()
        {
            var anchor = new SceneObject("Anchor");
            FsmVariables.Global.Add(new FsmSceneObject { Name = "Test/Anchor", Value = anchor });
            // The values need conversion on the way: a scene object becomes its Transform, a
            // Vector2 becomes a Vector3 with z 0, an int is read into a float, and a Transform is
            // read back as its scene object. LocalPosition.Y reaches one axis inside a member.
            var m = world.Machine("""
                variables: { n: { int: 9 }, doubled: { float: 0 }, held: { sceneObject: null } }
                states:
                  - name: Work
                    actions:
                      - { type: SetComponentProperty, component: Tally, property: Count, value: { var: n }, everyFrame: true }
                      - { type: SetComponentProperty, component: Tally, property: Anchor, value: { global: Test/Anchor } }
                      - { type: SetComponentProperty, component: Tally, property: Offset, value: { vector2: [1, 2] } }
                      - { type: SetComponentProperty, component: Transform, property: LocalPosition.Y, value: { float: 3 } }
                      - { type: GetComponentProperty, component: Tally, property: Doubled, storeValue: { var: doubled }, everyFrame: true }
                      - { type: GetComponentProperty, component: Tally, property: Anchor, storeValue: { var: held } }
                """, step: false);
            // Added before the first step, since the actions look for the component when they run.
            var tally = m.SceneObject.AddComponent<Tally>();
            world.Host.Step();
            var vars = m.Fsm!.Variables;
            Assert.Equal(9, tally.Count);
            Assert.Same(anchor.Transform, tally.Anchor);
            Assert.Equal(new System.Numerics.Vector3(1, 2, 0), tally.Offset);
            Assert.Equal(3f, m.SceneObject.Transform.LocalPosition.Y);
            Assert.Equal(18f, vars.GetFsmFloat("doubled").Value);
            Assert.Same(anchor, vars.GetFsmSceneObject("held").Value);
            // One step is enough for 20 only because the set stands before the get in the list: 10
            // is written to Count, then Doubled is read as 2 × 10.
            vars.GetFsmInt("n").Value = 10;
            world.Host.Step();
            Assert.Equal(20f, vars.GetFsmFloat("doubled").Value);
            Assert.Empty(EngineLog.Errors);
        }

        [Theory]
        [InlineData("{ type: SetComponentProperty, component: Tally, property: Cuont, value: { int: 1 } }", "Member 'Cuont' on type Tally is neither a field nor property")]
        [InlineData("{ type: SetComponentProperty, component: Tally, property: Doubled, value: { int: 1 } }", "Property 'Doubled' on type Tally is readonly")]
        [InlineData("{ type: SetComponentProperty, component: Tally, property: Offset, value: { bool: true } }", "A Bool value does not fit 'Offset', a Vector3.")]
        [InlineData("{ type: GetComponentProperty, component: Tally, property: Anchor, storeValue: { var: r } }", "'Anchor' is a Transform, which the Int variable 'r' cannot hold.")]
        [InlineData("{ type: SetComponentProperty, component: Tally, property: Count }", "No value to set.")]
        public void ComponentPropertyMistakesAreLoadErrors(string action, string message)
        {
            // The action never does its work here, yet the machine must still get to Done with a
            // single error.
            var m = OnTally(action);
            Assert.Contains(message, Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
            Assert.Equal("Done", m.ActiveStateName);
        }

        [Fact]
        public void AComponentPropertyThatFailsAtRunTimeIsReportedOnce()
        {
            // The variable's text is known only when the action runs, and "many" cannot become the
            // int Count. The further frames check that everyFrame does not repeat the report.
            var m = OnTally("{ type: SetComponentProperty, component: Tally, property: Count, value: { var: s }, everyFrame: true }",
                "{ s: { string: many } }");
            world.Host.Step(2);
            Assert.Contains("Cannot write \"many\" into 'Count' on target Tally 'M'", Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
            Assert.Equal("Done", m.ActiveStateName);
        }
    }
}
