/*
 * Checks that an action parameter holding a list of records gets the same variable and event
 * binding as the action's own fields. Machine is one scene with a LEGS placeholder; each test
 * fills in list entries and loads it, and LegsProbe applies them on entry. Results are read from
 * the machine's variables and active state, or from the ContentException.
 */
using System;
using System.Linq;
using Xunit;

namespace Engine.StateMachines.Tests
{
    /// <summary>One leg of a <see cref="LegsProbe"/>: a bound counter, how much to add, and the event to send after.</summary>
    [Serializable]
    public sealed class ProbeLeg
    {
        public FsmInt count = new();
        public int step;
        public FsmEvent? then;
    }

    /// <summary>Adds each leg's step to its counter on entry and sends the last leg's event.</summary>
    public sealed class LegsProbe : FsmStateAction
    {
        public ProbeLeg[] legs = Array.Empty<ProbeLeg>();

        public override void OnEnter()
        {
            // Counters are written before the event goes out, so they hold their sums by the time
            // the state is left.
            foreach (var leg in legs) leg.count.Value += leg.step;
            // Indexing with ^1 throws on an empty array, hence the length check. Events on earlier
            // legs are not read.
            if (legs.Length > 0) SendEvent(legs[^1].then);
            Finish();
        }
    }

    /// <summary>A list of records in an action's parameters binds each record's variables and events like the action's own.</summary>
    public sealed class FsmRecordParameterTests : IDisposable
    {
        private readonly FsmWorld world = new();

        public void Dispose() => world.Dispose();

        /// <summary>
        /// LEGS sits at column zero and is replaced as plain text, so inserted entries must bring
        /// their own 20 spaces to fall under legs.
        /// </summary>
        private const string Machine = """
            objects:
              - name: Host
                components:
                  - type: FsmComponent
                    fsm:
                      start: Run
                      variables: { a: { int: 1 }, b: { int: 10 } }
                      events: [Next]
                      states:
                        - name: Run
                          actions:
                            - type: LegsProbe
                              legs:
            LEGS
                          transitions: { Next: Done }
                        - name: Done
            """;

        [Fact]
        public void EachRecordWritesItsOwnBoundVariableAndAConstantStaysTheRecordsOwn()
        {
            var scene = world.LoadScene("Legs", Machine.Replace("LEGS", """
                                - { count: { var: a }, step: 2 }
                                - { count: { var: b }, step: 5 }
                                - { count: 7, step: 1, then: Next }
            """));
            var fc = scene.GetRootObjects().First(o => o.Name == "Host").GetComponent<FsmComponent>()!;
            // a goes 1 + 2 = 3 and b 10 + 5 = 15. The third leg raises its own constant from 7 to
            // 8, which touches neither, and its Next leads to Done.
            Assert.Equal((3, 15), (fc.Fsm!.Variables.GetFsmInt("a").Value, fc.Fsm.Variables.GetFsmInt("b").Value));
            Assert.Equal("Done", fc.ActiveStateName);
        }

        [Theory]
        [InlineData("                    - { count: { var: nope }, step: 1 }", "unknown variable 'nope'")]
        [InlineData("                    - { cuont: { var: a } }", "unknown field 'cuont'")]
        [InlineData("                    - { count: { var: a }, then: Gone }", "unknown event 'Gone'")]
        public void ABadRecordEntryIsALoadErrorNamingIt(string leg, string expected)
        {
            var e = Assert.Throws<ContentException>(() => world.LoadScene("BadLegs", Machine.Replace("LEGS", leg)));
            Assert.Contains(expected, e.Message, StringComparison.Ordinal);
            Assert.Contains("LegsProbe", e.Message, StringComparison.Ordinal);
        }
    }
}
