using System;
using System.Linq;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class LogicActionsTests : IDisposable
{
    private readonly FsmWorld world = new();

    public LogicActionsTests() => EngineLog.Errors.Clear();

    public void Dispose() => world.Dispose();

    private static readonly string[] outcomes = { "A", "B", "C", "Other", "Yes", "No", "Failed" };

    /// <summary>Runs one action in a state whose events A, B, C, Other, Yes, No and Failed each lead to a state of that name.</summary>
    private FsmComponent Decide(string action, string variables = "{}") => world.Machine($$"""
        variables: {{variables}}
        events: [{{string.Join(", ", outcomes)}}]
        states:
          - name: Decide
            actions:
              - {{action}}
            transitions: { {{string.Join(", ", outcomes.Select(o => $"{o}: {o}"))}} }
        {{string.Join("\n", outcomes.Select(o => $"  - name: {o}"))}}
        """);

    [Theory]
    [InlineData("{ type: IntSwitch, intVariable: 2, compareTo: [1, 2, 2], sendEvent: [A, B, C], defaultEvent: Other }", "B")]
    [InlineData("{ type: IntSwitch, intVariable: 7, compareTo: [1, 2], sendEvent: [A, B], defaultEvent: Other }", "Other")]
    [InlineData("{ type: StringSwitch, stringVariable: pear, compareTo: [apple, pear], sendEvent: [A, B] }", "B")]
    [InlineData("{ type: StringSwitch, stringVariable: Pear, compareTo: [apple, pear], sendEvent: [A, B], defaultEvent: Other }", "Other")]
    [InlineData("{ type: FloatSwitch, floatVariable: 0.5, lessThan: [0.25, 1, 2], sendEvent: [A, B, C] }", "B")]
    [InlineData("{ type: FloatSwitch, floatVariable: 1, lessThan: [0.25, 1, 2], sendEvent: [A, B, C] }", "C")]
    [InlineData("{ type: BoolCompare, bool1: true, bool2: true, equal: Yes, notEqual: No }", "Yes")]
    [InlineData("{ type: ObjectCompare, objectVariable: { var: gone }, compareTo: { none: true }, equalEvent: Yes, notEqualEvent: No }", "Yes")]
    [InlineData("{ type: SceneObjectCompare, sceneObject: { var: here }, compareTo: { var: there }, equalEvent: Yes, notEqualEvent: No }", "No")]
    [InlineData("{ type: SceneObjectCompare, sceneObject: { var: here }, compareTo: { var: here }, equalEvent: Yes, notEqualEvent: No }", "Yes")]
    public void SwitchesAndComparisonsSendTheMatchingEvent(string action, string expected)
    {
        var m = Decide(action, "{ gone: { object: null }, here: { sceneObject: null }, there: { sceneObject: null } }");
        // Only now are the objects known; the decision runs again on a second visit.
        var gone = new SceneObject("Gone");
        m.Fsm!.Variables.GetFsmObject("gone").Value = gone;
        EngineObject.DestroyImmediate(gone);
        m.Fsm.Variables.GetFsmSceneObject("here").Value = new SceneObject("Here");
        m.Fsm.Variables.GetFsmSceneObject("there").Value = new SceneObject("There");
        m.Fsm.SetState("Decide");
        Assert.Equal(expected, m.ActiveStateName);
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void ASwitchWhoseTablesDifferInLengthIsALoadError()
    {
        Decide("{ type: IntSwitch, intVariable: 1, compareTo: [1, 2], sendEvent: [A] }");
        Assert.Contains("The table has 2 values but 1 events", Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("IntOperator", "integer1: 7, integer2: 2", "Add", 9f)]
    [InlineData("IntOperator", "integer1: 7, integer2: 2", "Subtract", 5f)]
    [InlineData("IntOperator", "integer1: 7, integer2: 2", "Multiply", 14f)]
    [InlineData("IntOperator", "integer1: -7, integer2: 2", "Divide", -3f)]
    [InlineData("IntOperator", "integer1: 7, integer2: 2", "Min", 2f)]
    [InlineData("FloatOperator", "float1: 7, float2: 2", "Divide", 3.5f)]
    [InlineData("FloatOperator", "float1: 7, float2: 2", "Max", 7f)]
    public void OperatorsStoreTheirResult(string action, string operands, string operation, float expected)
    {
        var m = Decide($"{{ type: {action}, {operands}, operation: {operation}, storeResult: {{ var: r }} }}", $"{{ r: {{ {(action == "IntOperator" ? "int" : "float")}: 100 }} }}");
        Assert.Equal(expected, Convert.ToSingle(m.Fsm!.Variables.Find("r")!.RawValue));
    }

    [Theory]
    [InlineData("type: IntOperator, integer1: 3, integer2: 0, operation: Divide, storeResult: { var: i }", "3 cannot be divided by zero")]
    [InlineData("type: FloatOperator, float1: 3, float2: 0, operation: Divide, storeResult: { var: f }", "3 cannot be divided by zero")]
    [InlineData("type: IntClamp, intVariable: { var: i }, minValue: 5, maxValue: 1", "The minimum 5 is above the maximum 1")]
    [InlineData("type: ConvertFloatToInt, floatVariable: 3e10, intVariable: { var: i }", "3E+10 does not fit an int.")]
    [InlineData("type: ConvertStringToInt, stringVariable: 4x, intVariable: { var: i }", "\"4x\" is not an int.")]
    public void BadOperandsAreOneErrorAndStoreNothing(string fields, string message)
    {
        // Every frame: the error still comes once, since the action stops for this visit.
        var m = Decide($"{{ {fields}, everyFrame: true }}", "{ i: { int: 100 }, f: { float: 100 }, s: { string: before } }");
        world.Host.Step(2);
        Assert.Contains(message, Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
        var vars = m.Fsm!.Variables;
        Assert.Equal(100, vars.GetFsmInt("i").Value);
        Assert.Equal(100f, vars.GetFsmFloat("f").Value);
        Assert.Equal("before", vars.GetFsmString("s").Value);
    }

    [Theory]
    [InlineData("{ type: IntClamp, intVariable: { var: i }, minValue: 0, maxValue: 10 }", "i", 10)]
    [InlineData("{ type: FloatClamp, floatVariable: { var: f }, minValue: -1, maxValue: 0.5 }", "f", 0.5f)]
    [InlineData("{ type: ConvertIntToFloat, intVariable: 7, floatVariable: { var: f } }", "f", 7f)]
    [InlineData("{ type: ConvertFloatToInt, floatVariable: 2.5, intVariable: { var: i } }", "i", 2)]
    [InlineData("{ type: ConvertFloatToInt, floatVariable: 3.5, intVariable: { var: i } }", "i", 4)]
    [InlineData("{ type: ConvertFloatToInt, floatVariable: -2.5, intVariable: { var: i }, rounding: Floor }", "i", -3)]
    [InlineData("{ type: ConvertFloatToInt, floatVariable: 2.1, intVariable: { var: i }, rounding: Ceiling }", "i", 3)]
    [InlineData("{ type: ConvertFloatToInt, floatVariable: -2.9, intVariable: { var: i }, rounding: Truncate }", "i", -2)]
    [InlineData("{ type: ConvertIntToString, intVariable: 7, stringVariable: { var: s }, format: D3 }", "s", "007")]
    [InlineData("{ type: ConvertFloatToString, floatVariable: 1.5, stringVariable: { var: s } }", "s", "1.5")]
    [InlineData("{ type: ConvertFloatToString, floatVariable: 2, stringVariable: { var: s }, format: F2 }", "s", "2.00")]
    [InlineData("{ type: ConvertStringToInt, stringVariable: \"-42\", intVariable: { var: i } }", "i", -42)]
    [InlineData("{ type: ConvertStringToFloat, stringVariable: 1e3, floatVariable: { var: f } }", "f", 1000f)]
    public void ClampsAndConversionsStoreTheirValue(string action, string variable, object expected)
    {
        var m = Decide(action, "{ i: { int: 100 }, f: { float: 100 }, s: { string: before } }");
        Assert.Equal(expected, m.Fsm!.Variables.Find(variable)!.RawValue);
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void TextThatIsNotANumberSendsTheFailEventAndKeepsTheVariable()
    {
        var m = Decide("{ type: ConvertStringToFloat, stringVariable: \"1,5\", floatVariable: { var: f }, failEvent: Failed }", "{ f: { float: 9 } }");
        Assert.Equal("Failed", m.ActiveStateName);
        Assert.Equal(9f, m.Fsm!.Variables.GetFsmFloat("f").Value);
        Assert.Empty(EngineLog.Errors);
    }
}
