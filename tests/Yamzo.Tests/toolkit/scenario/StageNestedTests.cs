/*
 * Runs whole scripts through a ScenarioPlayer and checks the control flow of nested blocks,
 * conditions, jumps, macros and threads. Run starts a script, steps frames until it ends and hands
 * back the rig. The tests then compare its Timeline, where "0:a | 1:b" means a in the first
 * recorded frame and b in the next. Scripts report through the rec command, whose log is static
 * and is cleared when a rig is created. Tests that need the player itself or its events build the
 * rig directly.
 */
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario.Tests;
using Xunit;

namespace Tiko.ToolKit.Scenario.Stage.Tests;

public class StageNestedTests
{
    /// <summary>Starts the script at once and steps frames until it ends (or the limit).</summary>
    private static ScenarioRig Run(string script, int frames = 20, bool bracketComments = false)
    {
        // The rig is returned undisposed, so the caller owns it and must dispose it.
        var rig = new ScenarioRig();
        var player = rig.Player(script);
        // Turned off so that TryStart below is the one start, and frame 0 is the frame of that
        // call.
        player.InitOnStart = false;
        player.UseBracketComments = bracketComments;
        Assert.True(player.TryStart());
        // The limit bounds scripts that would loop for ever. Reaching it is no failure here; the
        // caller's timeline comparison has to reveal it.
        for (int i = 0; i < frames && player.IsPlaying(); i++) rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// In the "skip" row the passes set [n] to 1, 2 and 3. Pass 1 records 1, pass 2 records skip
    /// and "&lt;" drops its last line, and pass 3 records 3. An unset [n] stays in the line as
    /// plain text, which the arithmetic drops, so the first "[n] + 1" gives 1.
    /// </summary>
    [Theory]
    [InlineData("nested 3\n  rec a\n  rec b", "0:a,b | 1:a,b | 2:a,b")] // one pass per frame
    [InlineData("nested 0\n  rec a\nnested\n  rec b", "0:a,b")]
    [InlineData("nested -1\n  [n] := [n] + 1\n  rec [n]\n  if [n] == 3\n    rec out >", "0:1 | 1:2 | 2:3,out")]
    [InlineData("nested 3\n  [n] := [n] + 1\n  if [n] == 2\n    rec skip <\n  rec [n]", "0:1 | 1:skip | 2:3")] // continue skips the rest of that pass
    [InlineData("nested 3\n  [n] := [n] + 1\n  if [n] == 9 >\n  rec [n]", "")] // the symbol acts on the block running the line
    [InlineData("rec a \"quoted\"\n  rec skipped too\nrec b", "0:b")]
    [InlineData("rec a\nrec b ^\nrec never", "0:a,b")]
    [InlineData("[n] := 1\n[n] := [n] + 1\nrec [n]", "0:2")] // the left key stays as written
    [InlineData("goto there\nrec skipped\nnested\n  rec skipped\n  there rec landed\nrec after", "0:landed,after")]
    [InlineData("rec top\ngoto top\nrec never", "0:top")] // backwards without loop: the thread ends
    [InlineData("macro twice [w] [x]=dflt\n  rec [w] [x]\n  rec [w] [x]\ntwice hi\ntwice yo there", "0:hi dflt,hi dflt,yo there,yo there")]
    [InlineData("wait 0\nnested 2 thread=t\n  rec t\nrec main", "0:main,t | 1:t")] // a new thread is stepped in the frame it starts
    [InlineData("nested thread=t 3\n  rec t", "0:t")] // the loop count must come first
    [InlineData("rec a (comment)", "0:a")]
    public void Runs_control_flow(string script, string timeline)
    {
        // Bracket comments are an option of the player, so they are turned on just for scripts
        // that contain a bracket.
        using var rig = Run(script, bracketComments: script.Contains('('));
        Assert.Equal(timeline, rig.Timeline());
    }

    /// <summary>
    /// A lone number such as 1 holds and a lone word does not. Two values without an operator, or
    /// with an unknown one, count as false rather than stopping the script.
    /// </summary>
    [Theory]
    [InlineData("3 > 2", true)]
    [InlineData("2.5 >= 2.5", true)]
    [InlineData("abc == abc", true)]
    [InlineData("1 != 1", false)]
    [InlineData("1 <> 2", true)]
    [InlineData("1 2", false)]
    [InlineData("x", false)]
    [InlineData("1", true)]
    [InlineData("1 ~ 1", false)]
    public void If_conditions(string condition, bool runs)
    {
        using var rig = Run("if " + condition + "\n  rec yes");
        Assert.Equal(runs ? "0:yes" : "", rig.Timeline());
    }

    [Fact]
    public void Goto_with_loop_wraps_to_the_first_line_in_the_next_frame()
    {
        // Frame 0 records a, fails on the label line, sets [n] to 1 and jumps. Since the label
        // lies behind the goto, "loop" lets the search wrap and the jump lands in frame 1,
        // recording b. Now [n] is 2, the condition fails and the script ends.
        using var rig = Run("rec a\nstart rec b\n[n] := [n] + 1\nif [n] < 2\n  goto start loop");
        Assert.Equal("0:a | 1:b", rig.Timeline()); // unjumped, a label line is an unknown command
    }

    [Fact]
    public void Unknown_commands_are_reported_and_skipped()
    {
        using var rig = Run("Wait 1\nrec on\ncall_me\n' a comment\nmacro later\n  rec body");
        Assert.Equal("0:on", rig.Timeline());
        Assert.True(rig.Logged(LogLevel.Error, "Line: 0, Command not found: "));
        Assert.True(rig.Logged(LogLevel.Error, "Line: 2, Command not found: "));
        Assert.False(rig.Logged(LogLevel.Error, "Line: 3"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("nested\nif 1\nnested -1 thread=x")]
    [InlineData("macro empty\nempty\nempty")]
    public void Empty_blocks_finish_at_once(string script)
    {
        using var rig = new ScenarioRig();
        var player = rig.Player(script + "\nrec done");
        int finished = 0;
        player.OnScenarioFinish += _ => finished++;
        player.InitOnStart = false;
        Assert.True(player.TryStart());
        // Steps past the end of the script, so that a second finish event would show up in the
        // count.
        rig.Host.Step(3);
        Assert.False(player.IsPlaying());
        Assert.Equal(1, finished);
        Assert.Equal("0:done", rig.Timeline());
    }

    [Fact]
    public void A_duplicate_macro_parameter_or_empty_key_is_reported_and_the_scenario_goes_on()
    {
        // Both calls record 1, so the argument wins over the default in the repeated declaration.
        // Outside the macro [a] has no value, and the last line records it as written.
        using var rig = Run("macro m [a] [a]=2\n  rec [a]\nm 1\nm 1\n  «&object=0»\n  «&object=0»\n:= oops\nrec [a] end");
        Assert.Equal("0:1,1,[a] end", rig.Timeline());
        Assert.True(rig.Logged(LogLevel.Error, "Line: 0, macro parameter '[a]' is declared twice"));
        Assert.True(rig.Logged(LogLevel.Error, "Line: 4, a sub-line without text"));
        Assert.True(rig.Logged(LogLevel.Error, "Line: 7, a variable with an empty name is ignored"));
    }

    [Fact]
    public void A_macro_calling_itself_ends_its_scenario_with_an_error_instead_of_the_stack()
    {
        // Each level records "in" once before calling itself, so the number of records equals the
        // depth reached. The error ends the whole scenario, which is why "never" is missing. The
        // expected message spells out 200 and must change together with MaxDepth.
        using var rig = Run("macro loop\n  rec in\n  loop\nloop\nrec never");
        Assert.Equal(StageNested.MaxDepth, rig.Recorded.Count);
        Assert.True(rig.Logged(LogLevel.Error, "macro 'loop' nests deeper than 200 blocks"));
    }

    [Fact]
    public void Error_check_lists_lines_of_unknown_commands()
    {
        using var rig = new ScenarioRig();
        var player = rig.Player("rec a\nbogus 1\nnested\n  also_bogus\n' comment\nmacro m\n  rec\nm");
        // Checks the lines without starting the player, so macro m is never registered. Line
        // numbers count from 0 and include lines inside blocks, such as 3.
        player.CheckErrors(true);
        Assert.Equal(new[] { 1, 3, 4, 7 }, player.ErrorsLines); // comments count; a macro not yet run is unknown
    }
}
