/*
 * Runs array actions in state machines written as YAML, mostly against one float array of 1.5, 2
 * and 4, and checks the array, the variables written to and the state reached. Run puts a single
 * action in the state Work, whose transitions turn the action's events into states of the same
 * name. Work has no transition for FINISHED, so a machine still in Work sent none of those events.
 */
using System;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class ArrayActionsTests : IDisposable
{
    private readonly FsmWorld world = new();

    /// <summary>
    /// The error list is static, so leftovers would spoil the tests that expect none or exactly
    /// one.
    /// </summary>
    public ArrayActionsTests() => EngineLog.Errors.Clear();

    public void Dispose() => world.Dispose();

    private FsmComponent Run(string action) => world.Machine($$"""
        variables: { sizes: { array: [1.5, 2, 4], of: float }, f: { float: 0 }, i: { int: 0 }, b: { bool: false }, s: { string: "" } }
        events: [Outside, Found, Missing]
        states:
          - name: Work
            actions:
              - {{action}}
            transitions: { Outside: Outside, Found: Found, Missing: Missing }
          - name: Outside
          - name: Found
          - name: Missing
        """);

    [Fact]
    public void GetSetAndLengthConvertToAndFromTheElementKind()
    {
        var m = world.Machine("""
            variables: { sizes: { array: [1.5, 2, 4], of: float }, got: { int: 0 }, n: { int: 0 } }
            states:
              - name: Work
                actions:
                  - { type: ArraySet, array: { var: sizes }, index: 0, value: { int: 7 } }
                  - { type: ArrayGet, array: { var: sizes }, index: 2, storeValue: { var: got } }
                  - { type: ArrayLength, array: { var: sizes }, length: { var: n } }
            """);
        var vars = m.Fsm!.Variables;
        // The int 7 is stored as the float 7, the array's own kind, and the float 4 at index 2 is
        // read back into an int variable as 4.
        Assert.Equal(new object?[] { 7f, 2f, 4f }, vars.GetFsmArray("sizes").Values);
        Assert.Equal(4, vars.GetFsmInt("got").Value);
        Assert.Equal(3, vars.GetFsmInt("n").Value);
        Assert.Empty(EngineLog.Errors);
    }

    /// <summary>
    /// An index outside with an event set sends that event and logs nothing; without one it logs an
    /// error and the state stays. The second case runs every frame for two frames and must still
    /// log a single error.
    /// </summary>
    [Theory]
    [InlineData("{ type: ArrayGet, array: { var: sizes }, index: 3, storeValue: { var: f }, indexOutOfRange: Outside }", "Outside", "")]
    [InlineData("{ type: ArraySet, array: { var: sizes }, index: -1, value: { float: 9 }, everyFrame: true }", "Work",
        "Index -1 is outside the array 'sizes' of 3 values (0 to 2).")]
    [InlineData("{ type: ArraySet, array: { var: sizes }, index: 1, value: { string: big } }", "Work", "does not fit the Float variable 'sizes element'")]
    public void AnIndexOutsideOrAValueThatDoesNotFitChangesNothing(string action, string state, string error)
    {
        var m = Run(action);
        world.Host.Step(2);
        Assert.Equal(state, m.ActiveStateName);
        if (error.Length == 0) Assert.Empty(EngineLog.Errors);
        else Assert.Contains(error, Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
        // Neither the array nor the variable meant to receive a value may have changed, whichever
        // way the action failed.
        Assert.Equal(new object?[] { 1.5f, 2f, 4f }, m.Fsm!.Variables.GetFsmArray("sizes").Values);
        Assert.Equal(0f, m.Fsm.Variables.GetFsmFloat("f").Value);
    }

    /// <summary>
    /// Values are compared after conversion, so the int 2 matches the float 2 at index 1. For 3,
    /// which is absent, the index becomes -1 and the other event is sent.
    /// </summary>
    [Theory]
    [InlineData("{ int: 2 }", "Found", 1)]
    [InlineData("{ float: 4 }", "Found", 2)]
    [InlineData("{ float: 3 }", "Missing", -1)]
    public void ContainsFindsTheFirstEqualValue(string value, string state, int index)
    {
        var m = Run($"{{ type: ArrayContains, array: {{ var: sizes }}, value: {value}, index: {{ var: i }}, isContained: {{ var: b }}, isContainedEvent: Found, isNotContainedEvent: Missing }}");
        Assert.Equal(state, m.ActiveStateName);
        Assert.Equal(index, m.Fsm!.Variables.GetFsmInt("i").Value);
        Assert.Equal(index >= 0, m.Fsm.Variables.GetFsmBool("b").Value);
    }
}
