/*
 * Checks MemberPath, which reads and writes an object's members along a dotted text path, and the
 * SetProperty and GetProperty actions that do the same from a state machine. The direct tests use
 * Knobs, an object with a member for each case: fields, properties, nested structs, an indexer and
 * a list. The machine tests register a Dial component as a global object, and the YAML finds it by
 * that name. A bad path throws when MemberPath is called directly, but inside a running action it
 * is logged and the action ends.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Engine.StateMachines.Tests
{
    /// <summary>
    /// A mutable struct, so reading it through a property yields a copy. To write
    /// TuningProperty.Gain, the path code has to change the copy and then store the whole struct
    /// back.
    /// </summary>
    public struct Tuning
    {
        public float Gain;
        public Vector2 Range { get; set; }
    }

    public sealed class Knobs
    {
        public Tuning Tuning;
        public Tuning TuningProperty { get; set; }
        public int Count { get; set; }
        public float Volume;
        public Hue Hue;
        public string? Label;
        public Knobs? Next;
        /// <summary>
        /// A readonly field and a getter-only property are refused with different words, "Field"
        /// and "Property", so there is one of each.
        /// </summary>
        public readonly int Fixed = 1;
        public int ReadOnly => 3;
        public List<Knobs> Items { get; } = new();
        private readonly float[] levels = new float[3];
        /// <summary>
        /// C# compiles an indexer to a property named Item with a parameter, hence paths such as
        /// Item.0. The list in Items is reached the same way.
        /// </summary>
        public float this[int i] { get => levels[i]; set => levels[i] = value; }
        /// <summary>
        /// Lets a test see slot 0 without going through the indexer or MemberPath.
        /// </summary>
        public float Levels0 => levels[0];
    }

    /// <summary>A component for the action: its members are what the machine writes.</summary>
    public sealed class Dial : Behaviour
    {
        public float Level { get; set; }
        public Tuning Tuning;
    }

    public sealed class MemberPathTests : IDisposable
    {
        private readonly FsmWorld world = new();

        public void Dispose() => world.Dispose();

        /// <summary>
        /// The third column reads the member back in plain C#, so a write that went wrong cannot be
        /// hidden by GetValue going wrong in the same way.
        /// </summary>
        public static TheoryData<string, object?, Func<Knobs, object?>> Writes => new()
        {
            { "Volume", 0.5f, k => k.Volume },
            { "Count", 4, k => k.Count },
            // Numbers and names are converted to the member's type.
            { "Volume", 2, k => k.Volume },
            { "Count", "12", k => k.Count },
            { "Hue", "Blue", k => k.Hue },
            { "Hue", 1, k => k.Hue },
            { "Label", null, k => k.Label },
            // Value types on the way are written back, through fields and properties alike.
            { "Tuning.Gain", 3f, k => k.Tuning.Gain },
            { "TuningProperty.Gain", 3f, k => k.TuningProperty.Gain },
            { "TuningProperty.Range.Y", 7f, k => k.TuningProperty.Range.Y },
            { "Next.Count", 9, k => k.Next!.Count },
            { "Items.Item.1.Volume", 0.25f, k => k.Items[1].Volume },
        };

        [Theory]
        [MemberData(nameof(Writes))]
        public void SetValueWritesAlongThePath(string path, object? value, Func<Knobs, object?> read)
        {
            // The paths need something to walk through: Next must not be null and Items needs an
            // element at index 1. Label starts non-null so that writing null to it is visible.
            var k = new Knobs { Label = "before", Next = new Knobs() };
            k.Items.Add(new Knobs());
            k.Items.Add(new Knobs());
            MemberPath.SetValue(k, path, value);
            // Turns the raw input into the value after conversion, since boxed values of different
            // types are not equal: int 2 written to Volume reads back as 2f. The guard on 1 keeps
            // that case to the Hue row, and inputs already of the right type pass through.
            var expected = value switch
            {
                "Blue" => Hue.Blue,
                1 when path == "Hue" => Hue.Green,
                "12" => 12,
                2 => 2f,
                _ => value,
            };
            Assert.Equal(expected, read(k));
            // A write must leave other members alone. The Label row is left out because it sets
            // Label to null itself.
            if (path != "Label") Assert.Equal("before", k.Label);
        }

        [Fact]
        public void AnIntegerIndexedPropertyTakesTheNextSegmentAsIndex()
        {
            var k = new Knobs();
            MemberPath.SetValue(k, "Item.0", 0.75f);
            Assert.Equal(0.75f, k.Levels0);
            Assert.Equal(0.75f, MemberPath.GetValue(k, "Item.0"));
        }

        [Fact]
        public void GetValueAndMemberTypeFollowTheSamePath()
        {
            var k = new Knobs { TuningProperty = new Tuning { Range = new Vector2(1f, 2f) } };
            // The path crosses two properties and ends at Y, which is a field of Vector2, so both
            // sorts of member are followed in one read.
            Assert.Equal(2f, MemberPath.GetValue(k, "TuningProperty.Range.Y"));
            Assert.Equal(typeof(Vector2), MemberPath.GetMemberType(k, "TuningProperty.Range"));
        }

        /// <summary>
        /// The message names the object at which the path broke and not the root: Tuning.Nope is
        /// reported on Tuning. Next.Count fails because the test leaves Next null, and the two dots
        /// in the last row produce an empty segment.
        /// </summary>
        public static TheoryData<string, object?, string> Failures => new()
        {
            { "Missing", 1, "Member 'Missing' on target Knobs" },
            { "Tuning.Nope", 1f, "Member 'Nope' on target Tuning" },
            { "ReadOnly", 1, "Property 'ReadOnly' on target Knobs (Engine.StateMachines.Tests.Knobs) is readonly" },
            { "Fixed", 2, "Field 'Fixed' on target Knobs (Engine.StateMachines.Tests.Knobs) is readonly" },
            { "Next.Count", 1, "Member 'Next' on target Knobs (Engine.StateMachines.Tests.Knobs) is null" },
            { "Item.x", 1f, "needs an integer index after it, not 'x'" },
            { "Count", "many", "Cannot write \"many\" into 'Count'" },
            { "Count", null, "Cannot write null into 'Count'" },
            { "Tuning", 5, "Cannot write a Int32 into 'Tuning'" },
            { "Hue", "Purple", "Cannot write \"Purple\" into 'Hue'" },
            { "Tuning..Gain", 1f, "empty member name" },
        };

        [Theory]
        [MemberData(nameof(Failures))]
        public void BadPathsAndValuesFailWithTheMemberAndTarget(string path, object? value, string message)
        {
            // Count starts at 6 so that a failed write that reset it to 0 would be noticed, which
            // matters for the "many" and null rows.
            var k = new Knobs { Count = 6 };
            // Failed conversions come out as MemberPathException too. Assert.Throws wants exactly
            // that type, so a bare FormatException would fail the test.
            var e = Assert.Throws<MemberPathException>(() => MemberPath.SetValue(k, path, value));
            Assert.Contains(message, e.Message, StringComparison.Ordinal);
            Assert.Equal(6, k.Count);
        }

        /// <summary>
        /// A wholly empty path is treated as a bad argument, unlike an empty segment inside a path,
        /// which is a MemberPathException.
        /// </summary>
        [Fact]
        public void AnEmptyPathIsRefused() =>
            Assert.Throws<ArgumentException>(() => MemberPath.SetValue(new Knobs(), "", 1));

        [Fact]
        public void SetPropertyWritesAComponentMemberFromTheMachine()
        {
            var dial = new SceneObject("Dial").AddComponent<Dial>();
            // YAML text cannot hold an object reference, so the component is passed to the machine
            // through a named global.
            FsmVariables.Global.Add(new FsmObject { Name = "Test/Dial", Value = dial });
            var m = world.Machine("""
                variables: { level: { float: 0.5 } }
                states:
                  - name: Set
                    actions:
                      - type: SetProperty
                        targetProperty: { target: { global: "Test/Dial" }, property: Level, value: { var: level } }
                        everyFrame: true
                      - type: SetProperty
                        targetProperty: { target: { global: "Test/Dial" }, property: Tuning.Gain, value: { float: 2 } }
                """);
            // No step has run yet: the first state is entered and its actions run while the
            // machine is being made.
            Assert.Equal(0.5f, dial.Level);
            Assert.Equal(2f, dial.Tuning.Gain);
            // The first action has everyFrame set, so it reads the variable again on the next step
            // and carries 0.8 over to the component.
            m.Fsm!.Variables.GetFsmFloat("level").Value = 0.8f;
            world.Host.Step();
            Assert.Equal(0.8f, dial.Level);
        }

        [Fact]
        public void GetPropertyReadsIntoAVariable()
        {
            var dial = new SceneObject("Dial").AddComponent<Dial>();
            dial.Level = 0.3f;
            FsmVariables.Global.Add(new FsmObject { Name = "Test/Dial", Value = dial });
            var m = world.Machine("""
                variables: { seen: { float: 0 } }
                states:
                  - name: Get
                    actions:
                      - type: GetProperty
                        targetProperty: { target: { global: "Test/Dial" }, property: Level, value: { var: seen } }
                """);
            // Here the value parameter is the destination, so seen goes from 0 to the 0.3 held by
            // the component, again without a step.
            Assert.Equal(0.3f, m.Fsm!.Variables.GetFsmFloat("seen").Value);
        }

        [Fact]
        public void ABadPathIsLoggedWithTheStateAndTheActionFinishes()
        {
            var dial = new SceneObject("Dial").AddComponent<Dial>();
            FsmVariables.Global.Add(new FsmObject { Name = "Test/Dial", Value = dial });
            EngineLog.Errors.Clear();
            var m = world.Machine("""
                states:
                  - name: Set
                    actions:
                      - type: SetProperty
                        targetProperty: { target: { global: "Test/Dial" }, property: Levle, value: { float: 1 } }
                        everyFrame: true
                    transitions: { FINISHED: Done }
                  - name: Done
                """);
            // With everyFrame set, the action would keep state Set active if the failure did not
            // finish it. Three steps leave room for repeated errors, so the single log entry shows
            // that it stopped at the first.
            world.Host.Step(3);
            var error = Assert.Single(EngineLog.Errors);
            Assert.Contains("'Set'", error, StringComparison.Ordinal);
            Assert.Contains("Member 'Levle' on target Dial 'Dial' is neither a field nor property", error, StringComparison.Ordinal);
            Assert.Equal("Done", m.ActiveStateName);
        }

        [Fact]
        public void AMissingMemberPathIsAContentError()
        {
            // The error comes while the template is read, before any machine runs. ThrowsAny
            // accepts derived exceptions too, so only the wording is pinned down here.
            var e = Assert.ThrowsAny<Exception>(() => world.Template("""
                states:
                  - name: Set
                    actions:
                      - type: SetProperty
                        targetProperty: { target: { none: true } }
                """));
            Assert.Contains("member path", e.Message, StringComparison.Ordinal);
        }
    }
}
