/*
 * Checks the helpers of Stage and ScenarioPlayer that turn script text into numbers, arguments and
 * variables. Assignments are evaluated and stored as text, either in the player's shared variables
 * or in the scope of one stage, and the tests read them back through GetVar. CommaCulture switches
 * the thread to a culture with a decimal comma, so number code that follows the current culture
 * fails here. Tests that store variables or draw random numbers first create an EngineTestHost.
 */
using System;
using System.Globalization;
using System.Threading;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Scenario.Stage.Tests;

/// <summary>Runs its body under a culture whose decimal separator is a comma, as many devices have.</summary>
internal sealed class CommaCulture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the old culture before
    /// it is replaced.
    /// </summary>
    private readonly CultureInfo saved = Thread.CurrentThread.CurrentCulture;

    public CommaCulture() => Thread.CurrentThread.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    /// <summary>
    /// The culture belongs to the thread, so disposal must happen on the thread that created the
    /// object.
    /// </summary>
    public void Dispose() => Thread.CurrentThread.CurrentCulture = saved;
}

public class StageTests
{
    /// <summary>
    /// "1 + 2 * 3" is (1 + 2) * 3 = 9. In "1 + 2 3" the plus is still pending when 3 arrives,
    /// giving 3 + 3 = 6. "- 3" counts from zero, and in "a + 1" the word gives way to the number.
    /// </summary>
    [Theory]
    [InlineData("1 + 2 * 3", "9")] // no precedence: left to right
    [InlineData("2 * 3 + 1", "7")]
    [InlineData("1 + 2 3", "6")] // the pending operator stays in force
    [InlineData("- 3", "-3")]
    [InlineData("5", "5")]
    [InlineData("2.50", "2.5")] // numbers are normalised in the joined text
    [InlineData("red apple", "red apple")]
    [InlineData("a + 1", "1")]
    [InlineData("1 / 4", "0.25")]
    [InlineData("=  keep  this", "  keep  this")] // ":==" stores the rest as written
    public void Assignment_evaluates_left_to_right_in_invariant_form(string right, string stored)
    {
        using var host = new EngineTestHost();
        using var comma = new CommaCulture();
        // A row starting with "=" is joined without a space to form ":==", the operator that keeps
        // the text unevaluated, including its leading blanks.
        new Stage().AssignVariable("[v] :=" + (right.StartsWith('=') ? right : " " + right), (Engine.EngineObject?)null);
        Assert.Equal(stored, ScenarioPlayer.GetVar("[v]"));
    }

    [Fact]
    public void Local_assignment_goes_to_the_block_scope()
    {
        using var host = new EngineTestHost();
        var stage = new Stage();
        // The "$" after the key selects the stage's own scope; the key is stored without it, and
        // the shared variable of the same name stays empty.
        stage.AssignVariable("[v]$ := 4", (Engine.EngineObject?)null);
        Assert.Equal("4", stage.GetVar("[v]"));
        Assert.Equal("", ScenarioPlayer.GetVar("[v]"));
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.AssignVariable("no assignment", (Engine.EngineObject?)null));
    }

    [Theory]
    [InlineData("7", true, 7)]
    [InlineData(" -3 ", true, -3)]
    [InlineData("4:4", true, 4)]
    [InlineData("3:x", true, 3)] // an unreadable upper bound keeps the lower one
    [InlineData("x:3", false, 0)]
    [InlineData("2.5", false, 0)]
    [InlineData(null, false, 0)]
    public void Reads_integers_with_ranges(string? text, bool ok, int value)
    {
        using var comma = new CommaCulture();
        Assert.Equal(ok, Stage.ParseInt(text, out int r));
        // The value is compared after a successful read only, so the 0 in the failing rows is not
        // checked.
        if (ok) Assert.Equal(value, r);
    }

    [Fact]
    public void Ranges_draw_within_their_bounds_in_either_order()
    {
        using var host = new EngineTestHost();
        // A fixed seed makes the draws repeatable. Both ranges are written high to low, so "5:2"
        // must still give 2 to 5 with both ends allowed.
        Engine.Random.InitState(5);
        for (int i = 0; i < 200; i++)
        {
            Assert.True(Stage.ParseInt("5:2", out int n) && n is >= 2 and <= 5);
            Assert.True(Stage.ParseFloat("3:1", out float f) && f is >= 1 and <= 3);
        }
    }

    [Fact]
    public void Floats_read_and_write_with_a_decimal_point_under_a_comma_culture()
    {
        using var host = new EngineTestHost();
        using var comma = new CommaCulture();
        Assert.True(Stage.ParseFloat("2.5", out float f));
        Assert.Equal(2.5f, f);
        Assert.False(Stage.ParseFloat("2,5x", out _));
        ScenarioPlayer.SetFloatVar("x", 0.5f);
        Assert.Equal("0.5", ScenarioPlayer.GetVar("x"));
        Assert.Equal(0.5f, ScenarioPlayer.GetFloatVar("x"));
        var stage = new Stage();
        // The last argument puts the name in brackets, so "y" is stored under "[y]", the form that
        // scripts use. Without it the key stays as given, like "x" above.
        stage.SetFloatVar("y", 1.25f, true);
        Assert.Equal("1.25", stage.GetVar("[y]"));
    }

    [Fact]
    public void Argument_readers()
    {
        Assert.Equal(7, Stage.IntArgAt(null, 0, 7));
        Assert.Equal(7, Stage.IntArgAt(new[] { "x" }, 0, 7));
        // The first match wins, and the name must match up to the "=", so "threads=a" does not
        // answer for "thread".
        Assert.Equal("a", Stage.FindArg(new[] { "thread=a", "thread=b" }, "thread"));
        Assert.Equal("d", Stage.FindArg(new[] { "threads=a" }, "thread", "d"));
        // The last argument is the index where the search begins: "loop" stands at 1, so it is
        // found from 1 but not from 2.
        Assert.True(Stage.ArgsContain(new[] { "a", "loop" }, "loop", 1));
        Assert.False(Stage.ArgsContain(new[] { "a", "loop" }, "loop", 2));
        Assert.False(Stage.ArgsContain(new[] { "Loop" }, "loop", 0));
    }

    [Fact]
    public void Boolean_variables_are_one_and_zero_under_their_bracketed_key()
    {
        using var host = new EngineTestHost();
        ScenarioPlayer.SetBoolVar("b", true, true);
        Assert.Equal("1", ScenarioPlayer.GetVar("[b]"));
        Assert.True(ScenarioPlayer.GetBoolVar("b", false, true));
        // Without the bracket flag this looks up plain "b", a different key that was never set, so
        // the default comes back.
        Assert.False(ScenarioPlayer.GetBoolVar("b", false));
        ScenarioPlayer.SetVar("t", "true");
        Assert.True(ScenarioPlayer.GetBoolVar("t", true)); // unreadable text gives the default
        Assert.True(new Stage().IsFinished); // no source: finished from the start
    }
}
