/*
 * Runs the dictionary lookup and the add-or-delete action on arrays held in machine variables, one
 * action per scene, and reads the results back from those variables. Run loads the variables, lets
 * the action finish and hands back the machine. Debug messages are checked as well, since they
 * tell which branch the action took.
 */
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class ArrayActionsTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The variables are given as a YAML flow mapping. The check for Done applies to each case, so
    /// an action must finish even when its input does not fit.
    /// </summary>
    private Fsm Run(string action, string variables)
    {
        var fsm = w.RunOne(action, globals: "          variables: " + variables).Fsm!;
        Assert.Equal("Done", w.State);
        return fsm;
    }

    /// <summary>
    /// APPLE occurs twice, with values 1 and 3, so a result of 1 proves that the first match wins.
    /// The output starts at -1, which shows when the action left it alone, and the array few is too
    /// short on purpose.
    /// </summary>
    private const string Dictionary = "{ keys: { array: [APPLE, PEAR, APPLE], of: string }, values: { array: [1, 2, 3], of: int }, key: { string: APPLE }, value: { int: -1 }, few: { array: [1], of: int }, number: { int: 0 } }";

    [Theory]
    [InlineData("keys: { var: keys }, values: { var: values }, key: { var: key }, value: { var: value }", 1, "")]
    [InlineData("keys: { var: keys }, values: { var: values }, key: { var: key }, value: { var: value }, debugLog: true", 1, "Comparing the key: APPLE with the dictionary key: APPLE")]
    [InlineData("keys: { var: keys }, values: { var: few }, key: { var: key }, value: { var: value }, debugLog: true", -1, "The arrays differ in length")]
    [InlineData("keys: { var: keys }, values: { var: values }, key: { var: number }, value: { var: value }, debugLog: true", -1, "The types of the keys do not match")]
    [InlineData("keys: { var: keys }, values: { var: few }, key: { var: key }, value: { var: value }", -1, "")]
    public void The_dictionary_gives_the_value_of_the_first_matching_key_or_reports_why_not(string parameters, int value, string message)
    {
        var fsm = Run($"{{ type: QA_CSF_DictionaryForMe, {parameters} }}", Dictionary);
        Assert.Equal(value, fsm.Variables.GetFsmInt("value").Value);
        // An empty message means that nothing at all may be logged at debug level, on success or
        // on failure.
        if (message.Length > 0) Assert.True(w.Log.Has(LogLevel.Debug, message));
        else Assert.Equal(0, w.Log.Count(LogLevel.Debug));
    }

    [Theory]
    [InlineData("ADD_OBJECT", "[]", "PEAR", new[] { "PEAR" }, "Added ")]
    [InlineData("ADD_OBJECT", "[APPLE]", "PEAR", new[] { "APPLE", "PEAR" }, "Added one more element ")]
    [InlineData("ADD_OBJECT", "[APPLE, PEAR]", "PEAR", new[] { "APPLE", "PEAR" }, "Already in the array ")]
    [InlineData("DELETE_OBJECT", "[PEAR, APPLE, PEAR]", "PEAR", new[] { "APPLE", "PEAR" }, "Removed ")]
    [InlineData("DELETE_OBJECT", "[APPLE]", "PEAR", new[] { "APPLE" }, "Not in the array ")]
    public void Adding_keeps_values_unique_and_deleting_removes_the_first_occurrence(string action, string start, string value, string[] result, string message)
    {
        // For example, deleting PEAR from [PEAR, APPLE, PEAR] takes out the first one only and
        // leaves [APPLE, PEAR]. Adding a value already present leaves the array as it was.
        var fsm = Run($"{{ type: QA_ArrayAddOrDelete, gameObject: {{ var: v }}, array: {{ var: a }}, action: {action}, showDebug: true }}",
            $"{{ a: {{ array: {start}, of: string }}, v: {{ string: {value} }} }}");
        Assert.Equal(result, Array.ConvertAll(fsm.Variables.Get<FsmArray>("a").Values, o => (string)o!));
        Assert.True(w.Log.Has(LogLevel.Debug, message));
    }
}
