/*
 * Checks the static table of scenario commands: which header words open a foldout block, and which
 * words StageInfo has as keys. It reads the table directly, with no engine host or player.
 */
using Xunit;

namespace Tiko.ToolKit.Scenario.Stage.Tests;

public class ScenarioStagesTests
{
    [Theory]
    [InlineData("if", true)]
    [InlineData("nested", true)]
    [InlineData("nested 3", true)]
    [InlineData("nestedx", false)]
    [InlineData("anim", false)]
    public void Foldout_lines(string text, bool foldout) => Assert.Equal(foldout, ScenarioStages.IsStageFoldout(text));

    [Fact]
    public void Registers_every_command_word_case_sensitively()
    {
        string[] words =
        {
            "if", "nested", "macro", "anim0", "anim0p", "anim0r", "anim0s", "anim0pr", "anim0ps", "anim0rs", "anim", "animdev",
            "animspeed", "clone", "cloneB", "components_add", "components_enable", "components_disable", "components_remove",
            "destroy", "filter", "getparent", "getscenario", "parent", "setactive", "show", "hide", "sound", "voice",
            "soundfade", "soundstop", "musicvolume", "soundvolume", "voicevolume", "mastervolume", "syncto", "wait", "goto",
            "end", "End", "throw_error", "print", "broadcast", "Dispatch", "!", "!!", "send", "timescale", "fixedstep",
            "setmousebtn", "touch",
        };
        // Gathers the absent words first, so a failing Assert.Empty names them together instead of
        // stopping at the first.
        var missing = System.Array.FindAll(words, w => !ScenarioStages.StageInfo.ContainsKey(w));
        Assert.Empty(missing);
        // "wait" is in the list above, so the absence of "Wait" shows that key lookup respects
        // case; "end" and "End" therefore need separate entries.
        Assert.False(ScenarioStages.StageInfo.ContainsKey("Wait"));
        // The start hook is optional per command, so code that runs it must accept null.
        Assert.NotNull(ScenarioStages.StageInfo["timescale"].OnScenarioInit);
        Assert.Null(ScenarioStages.StageInfo["wait"].OnScenarioInit);
    }
}
