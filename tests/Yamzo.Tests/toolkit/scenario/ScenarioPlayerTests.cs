/*
 * Runs short scripts to pin down when a ScenarioPlayer starts, stops, fails and reports, and what
 * players share. The rig creates players, steps frames and collects what the rec command records,
 * which the tests compare with the expected words. StageKeep supplies a "keep" command whose
 * static state outlives a single player, for the test of start hooks. Line numbers in these tests
 * count from 0 within the script.
 */
using System.Linq;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;
using Xunit;

namespace Tiko.ToolKit.Scenario.Tests;

/// <summary>A command whose start hook clears shared state unless such a command is still running.</summary>
[Stage("keep")]
public sealed class StageKeep : Stage.Stage
{
    /// <summary>
    /// Static because the start hook is static too; the values persist between runs, so the test
    /// resets the counter first.
    /// </summary>
    public static int Hooks;
    public static string Work = "";

    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageKeep().Setup(stage, source);

    /// <summary>
    /// Called on each player's start, even if its script has no "keep" line, so the hook has to ask
    /// whether the command is active elsewhere before it clears the work.
    /// </summary>
    public static void OnScenarioInit()
    {
        Hooks++;
        if (!ScenarioStages.IsRunning("keep")) Work = "";
    }

    public override void Init(string commandName, string[] args) => Work = string.Join(" ", args);

    public override void Update()
    {
        // The command holds its thread until Work reads "done". Nothing in the test below writes
        // that, so "keep painting" stays active until its player is stopped.
        if (Work == "done") IsFinished = true;
    }
}

public class ScenarioPlayerTests
{
    [Fact]
    public void Starting_without_a_source_answers_false_and_raises_nothing()
    {
        using var rig = new ScenarioRig();
        var player = rig.Player("rec a");
        // Changed before the first step, because a player from the rig does not start until its
        // first frame.
        player.SourceCode = null;
        player.InitOnStart = false;
        int started = 0;
        player.OnScenarioStart += _ => started++;
        Assert.False(player.TryStart());
        Assert.Equal(0, started);
        Assert.False(player.IsPlaying());
    }

    [Fact]
    public void Starts_on_its_first_frame_and_finishes_once_when_stopped()
    {
        using var rig = new ScenarioRig();
        var player = rig.Player("nested -1\n  rec loop\n  wait 10");
        int started = 0, finished = 0;
        player.OnScenarioStart += _ => started++;
        player.OnScenarioFinish += _ => finished++;
        rig.Host.Step(3);
        Assert.Equal(1, started);
        Assert.True(player.IsPlaying());
        // A start is refused while the player is running, and the started count stays as it is.
        Assert.False(player.TryStart());
        Assert.True(player.TryStop());
        rig.Host.Step();
        Assert.False(player.IsPlaying());
        // With nothing left to stop the answer is false, and the extra step below would reveal a
        // second finish event.
        Assert.False(player.TryStop());
        rig.Host.Step();
        Assert.Equal(1, finished);
        Assert.True(player.TryStart()); // a finished player can play again
    }

    [Fact]
    public void A_failing_command_ends_every_thread_and_is_logged_with_its_line()
    {
        using var rig = new ScenarioRig();
        var player = rig.Player("nested -1 thread=other\n  wait 10\nwait 0\nthrow_error disk full\nrec never");
        int finished = 0;
        player.OnScenarioFinish += _ => finished++;
        rig.Host.Step(4);
        Assert.False(player.IsPlaying());
        Assert.Equal(1, finished);
        Assert.Empty(rig.Recorded);
        Assert.True(rig.Logged(LogLevel.Error, "failed at line 3: disk"));
    }

    [Fact]
    public void Reports_the_active_line_of_each_thread()
    {
        using var rig = new ScenarioRig();
        var player = rig.Player("nested thread=t\n  rec\n  nested\n    wait 10\nrec\nwait 10");
        rig.Host.Step(2);
        Assert.Equal(new[] { 3, 5 }, player.ActiveLines.OrderBy(x => x));
    }

    [Fact]
    public void Start_hooks_run_on_every_start_but_leave_a_running_command_alone()
    {
        using var rig = new ScenarioRig();
        StageKeep.Hooks = 0;
        var first = rig.Player("keep painting", "Colouring");
        rig.Host.Step(2);
        Assert.Equal("painting", StageKeep.Work);
        var second = rig.Player("rec cartoon", "Cartoon");
        rig.Host.Step(2);
        // Two starts, two hook calls: the second came from a script without "keep".
        Assert.Equal(2, StageKeep.Hooks);
        Assert.Equal("painting", StageKeep.Work); // the colouring is still active: its work stays
        first.TryStop();
        rig.Host.Step();
        second.TryStart();
        // Read without a step in between, so the hook must run inside TryStart. The first player
        // was stopped and stepped before, so no "keep" is active and the work is cleared.
        Assert.Equal("", StageKeep.Work);
    }

    [Fact]
    public void A_ready_tree_runs_instead_of_the_text_unless_the_text_is_asked_for()
    {
        using var rig = new ScenarioRig();
        var player = rig.Player("rec text");
        var tree = player.SceneObject.AddComponent<Utils.Scenario>();
        tree.RootEntry.Add("rec tree");
        player.InitOnStart = false;
        player.TryStart();
        rig.Host.Step();
        player.UseText = true;
        player.TryStart();
        // The single step lets the tree run end, as a playing player would refuse the second
        // start. No step follows that start, so "text" must be recorded during TryStart itself.
        Assert.Equal(new[] { "tree", "text" }, rig.Recorded);
    }

    [Fact]
    public void Finds_the_objects_a_command_names_in_the_source()
    {
        using var rig = new ScenarioRig();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        // The number in a field is a position in the object list: 0 picks the entry for A, 1 the
        // entry for B.
        var player = rig.Player("anim hop «&object=0»\n«&object=1»\nxanim x «&object=1»\nwait «&object=0»", "Player", "1☺A", "1☺B");
        Assert.Equal(new[] { a, b }, Extensions.ScenarioExtensions.GetAllObjectsForCommand<SceneObject>(player, "anim"));
        // An index that is no number raises an error here instead of counting as no object.
        Assert.Throws<System.FormatException>(() => Extensions.ScenarioExtensions.GetObjectFromLine<SceneObject>(player, "x \u0003&object=z\u0002"));
    }

    [Fact]
    public void A_scene_loaded_in_single_mode_runs_the_scene_loaded_hooks_of_its_players()
    {
        using var rig = new ScenarioRig();
        using var content = new Engine.Testing.ContentFolder();
        content.Write("Scenes/Next.scene.yaml", "objects:\n  - name: Player\n    components:\n      - type: ScenarioPlayer\n");
        content.Write("Scenes/Extra.scene.yaml", "objects:\n  - name: Other\n    components:\n      - type: ScenarioPlayer\n");
        content.Use();
        // Both speeds move away from 1 first, so that a reset becomes visible.
        rig.Start("animspeed 0.25\ntimescale 0.5");
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        rig.Host.Step(2);
        Assert.Equal((0.25f, 0.5f), (ScenarioUtils.AnimSpeed, Time.TimeScale)); // additive loads are ignored
        // A single-mode load replaces the scene, and both values must be back at 1 after it.
        SceneManager.LoadScene("Next");
        rig.Host.Step(2);
        Assert.Equal((1f, 1f), (ScenarioUtils.AnimSpeed, Time.TimeScale));
    }

    [Fact]
    public void Two_players_share_global_variables()
    {
        using var rig = new ScenarioRig();
        rig.Player("[shared] := 41", "A");
        var b = rig.Player("wait 0\n[shared] := [shared] + 1\nrec [shared]", "B");
        rig.Host.Step(3);
        // B adds 1 to the 41 that A stored, so 42 shows that both work on one variable.
        Assert.Equal(new[] { "42" }, rig.Recorded);
        // Neither script assigns this name: the engine's time can be read like a variable.
        Assert.True(ScenarioPlayer.GetFloatVar("[Time.time]") > 0);
        Assert.False(b.IsPlaying());
    }
}
