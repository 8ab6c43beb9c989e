/*
 * Checks the commands that steer a script or reach outside it: waiting, time settings, jumps,
 * errors, messages and printing. Each test starts a short script on a ScenarioRig, steps frames
 * where the command needs time, and reads the result from the recorded words, the log or the
 * engine's own state. Time, the ScenarioEnd event and the MessageBus are static, so they outlast a
 * script. Tests that subscribe to the last two undo it in a finally block.
 */
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario.Tests;
using Xunit;

namespace Tiko.ToolKit.Scenario.Commands.Tests;

public class FlowCommandsTests
{
    /// <summary>
    /// Half a second is 30 frames, but the time passed must exceed the wait, so it ends on the
    /// 31st. A negative wait is over in the frame it starts.
    /// </summary>
    [Theory]
    [InlineData("wait 0", 1)] // finishes in the next frame in which game time advances
    [InlineData("wait -1", 0)]
    [InlineData("wait 0.5", 31)] // 60 frames a second: strictly more than half a second
    public void Wait_counts_game_time(string wait, int frames)
    {
        using var rig = new ScenarioRig();
        var player = rig.Start(wait + "\nrec done");
        int f = rig.Host.StepUntil(() => rig.Recorded.Count > 0);
        Assert.Equal(frames, f);
        Assert.False(player.IsPlaying() && rig.Recorded.Count == 0);
    }

    [Fact]
    public void Timescale_stops_waits_until_a_new_scenario_resets_it()
    {
        using var rig = new ScenarioRig();
        // Without a number the command sets the scale to 0. Game time then stands still, and even
        // 120 frames do not use up a wait of one second.
        var player = rig.Start("timescale\nwait 1\nrec late");
        rig.Host.Step(120);
        Assert.Empty(rig.Recorded);
        Assert.Equal(0f, Time.TimeScale);
        player.TryStop();
        rig.Host.Step();
        // Starting a scenario puts the scale back to 1, so a stopped script cannot leave the next
        // one frozen.
        rig.Start("rec again");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("fixedstep 0.01", 0.01f)]
    [InlineData("fixedstep", 0.02f)]
    [InlineData("fixedstep 0", 0.05f)] // a step of nothing would spin the physics loop for ever
    [InlineData("fixedstep 1e-30", 0.05f)]
    public void Fixedstep_sets_usable_steps_only(string line, float step)
    {
        using var rig = new ScenarioRig();
        // The starting value differs from both steps the first two rows set, so finding 0.05
        // afterwards shows that the step was refused. The script still goes on to the next line.
        Time.FixedDeltaTime = 0.05f;
        rig.Start(line + "\nrec next");
        rig.Host.Step();
        Assert.Equal(step, Time.FixedDeltaTime);
        Assert.Equal(new[] { "next" }, rig.Recorded);
    }

    [Fact]
    public void Goto_draws_a_label_from_a_range()
    {
        using var rig = new ScenarioRig();
        var seen = new HashSet<string>();
        Engine.Random.InitState(3);
        for (int i = 0; i < 40; i++)
        {
            // The record log is static and would otherwise carry words from one round into the
            // next.
            StageRecord.Log.Clear();
            // The range draws step1, step2 or step3, never step4. After landing on step2 only "2"
            // is recorded, because "step3 rec 3" is then read as an unknown command.
            rig.Start("goto step1:3\nstep1 rec 1\nstep2 rec 2\nstep3 rec 3\nstep4 rec 4");
            seen.Add(string.Join(",", rig.Recorded));
        }
        Assert.Equal(new HashSet<string> { "1", "2", "3" }, seen); // the lines after the label are ordinary lines again
    }

    [Fact]
    public void Throw_error_raises_its_first_word_and_end_only_tells_subscribers()
    {
        using var rig = new ScenarioRig();
        int ends = 0;
        void OnEnd(object? s, ScenarioStagesEnd.ScenarioEndEventArgs e) => ends++;
        ScenarioStagesEnd.ScenarioEnd += OnEnd;
        try
        {
            var player = rig.Start("end\nrec after end\nthrow_error disk full\nrec never");
            rig.Host.Step();
            // "end" raises the event but does not stop the script, so the line after it still
            // runs; throw_error is what ends the player.
            Assert.Equal(1, ends);
            Assert.Equal(new[] { "after end" }, rig.Recorded);
            Assert.False(player.IsPlaying());
            Assert.True(rig.Logged(LogLevel.Error, ": disk"));
            // Only the first word becomes the message, so "full" must not appear after "disk".
            Assert.False(rig.Logged(LogLevel.Error, "disk full"));
        }
        finally { ScenarioStagesEnd.ScenarioEnd -= OnEnd; }
    }

    [Fact]
    public void Broadcast_publishes_words_and_the_line_object_only_to_listened_names()
    {
        using var rig = new ScenarioRig();
        var got = new List<string>();
        var hand = new SceneObject("Hand");
        MessageBus.AddListener("ping", () => got.Add("ping"));
        MessageBus.AddListener<string, string, string, string, string>("five", (a, b, c, d, e) => got.Add(a + b + c + d + e));
        // "!!" passes the object of the line as a last argument, and null when the line has none,
        // so a listener must accept null.
        MessageBus.AddListener<string, EngineObject?>("obj", (x, o) => got.Add(x + ":" + (o?.Name ?? "none")));
        try
        {
            // The listener for "five" takes five words and the sixth, f, is dropped. The last line
            // has no listener and adds nothing.
            rig.Start("! ping\nbroadcast five a b c d e f\n!! obj x «&object=0»\n!! obj y\n! nobody listens", "Hand");
            Assert.Equal(new[] { "ping", "abcde", "x:Hand", "y:none" }, got);
        }
        finally { MessageBus.Clear(); }
    }

    [Fact]
    public void Print_logs_the_words_and_the_objects_path()
    {
        using var rig = new ScenarioRig();
        var root = new SceneObject("Root");
        new SceneObject("Hand").Transform.SetParent(root.Transform);
        // An object field prints as the object's full path from the root, not just its name.
        rig.Start("print hello {braces}\nprint hello «&object=0»", "Root/Hand");
        Assert.Contains(rig.Logs.Lines, l => l.Message == "hello"); // a leftover {object} reference becomes a blank
        Assert.True(rig.Logged(LogLevel.Debug, "hello Root/Hand"));
    }
}
