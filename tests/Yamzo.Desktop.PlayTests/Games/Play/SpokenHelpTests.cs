using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>
/// A child who cannot read is told by voice what to do: the real program, headless, plays a round of a letter game,
/// number games and a colour game in English and in Russian, and the sounds it starts are, in order, the game's
/// instruction, then the task's letter, number or colour (after the instruction, not over it), then a spoken praise for
/// the right answer; the language global that names the number clips holds the child's language.
/// </summary>
public class SpokenHelpTests : IDisposable
{
    private static readonly string[] Praises = { "BRAVO", "WELL_DONE", "GREAT", "THATS_RIGHT", "EXCELLENT", "GOOD_WORK", "SUPER_DUPER", "YOU_DID_IT" };

    /// <summary>The map's category names, which its cards say while the child looks for the game's tile.</summary>
    private static readonly string[] Categories = Regex.Match(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "GamesOrder.asset.yaml")), @"^category: \[(?<c>[^\]]*)\]", RegexOptions.Multiline)
        .Groups["c"].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData("Letters", "en", "TAP_THE_FOOD_THAT_STARTS_WITH_THIS_LETTER", "^[A-Z]{1,3}$")]
    [InlineData("Letters", "ru", "TAP_THE_FOOD_THAT_STARTS_WITH_THIS_LETTER", "^[A-Z]{1,3}$")]
    [InlineData("SPACEPORT", "en", "TAP_THE_BUBBLE_WITH_AS_MANY_APPLES", "^([1-9]|10)$")]
    [InlineData("SPACEPORT", "ru", "TAP_THE_BUBBLE_WITH_AS_MANY_APPLES", "^([1-9]|10)$")]
    [InlineData("FORMS_COLORS", "en", "TAP_THE_COOKIE_OF_THE_PAINTS_COLOUR", "^(RED|ORA|YEL|GRE|BLU|VIO|PIN|BRO)$")]
    [InlineData("FORMS_COLORS", "ru", "TAP_THE_COOKIE_OF_THE_PAINTS_COLOUR", "^(RED|ORA|YEL|GRE|BLU|VIO|PIN|BRO)$")]
    [InlineData("AKVARIUM_SC", "en", "GIVE_THE_FISH_AS_MANY_BERRIES_AS_DOTS", "^[2-4]$")]
    [InlineData("AKVARIUM_SC", "ru", "GIVE_THE_FISH_AS_MANY_BERRIES_AS_DOTS", "^[2-4]$")]
    [InlineData("COMPARING", "en", "PUT_FOODS_ON_THE_PAN_UNTIL_IT_BALANCES", "^[1-5]$")]
    [InlineData("COMPARING", "ru", "PUT_FOODS_ON_THE_PAN_UNTIL_IT_BALANCES", "^[1-5]$")]
    public void A_round_says_the_instruction_then_the_task_then_praise_in_the_childs_language(string scene, string lang, string instruction, string task)
    {
        // The child's language as the language screen stores it.
        Directory.CreateDirectory(Path.Combine(run.DataDir, "config"));
        File.WriteAllText(Path.Combine(run.DataDir, "config", "prefs.json"), "{ \"VorlinAppUIViewEvent.LangUI\": { \"string\": \"" + lang + "\" } }");
        using var program = new ControlledProgram(run, display: null, 960, 540, fps: 30, new[] { "--lang", lang });
        var child = new ChildPlayer(program, Path.Combine(run.WorkDir, "shots"), 30);
        child.WaitForMap();
        Assert.Equal(lang, program.Global("Roror/GameLang")?.GetString());

        int onTheMap = child.Heard.Count;
        child.OpenFromMap(scene);
        Assert.Contains("LETTERS", Categories);
        List<StartedClip> Voices() => child.Heard.Skip(onTheMap).Where(c => c.Group == "voice_main" && !Categories.Contains(c.Clip)).ToList();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Voices().Any(c => Praises.Contains(c.Clip)))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120), $"no praise within 120 s; heard: {Said(Voices())}\n{child.Log}");
            child.CopyTheHint(scene);
        }

        var said = Voices();
        int first = said.FindIndex(c => c.Clip == instruction);
        int word = said.FindIndex(c => Regex.IsMatch(c.Clip, task));
        int praise = said.FindIndex(c => Praises.Contains(c.Clip));
        Assert.True(first == 0 && word > first && praise > word, $"instruction, task, praise expected in that order; heard: {Said(said)}");
        // The task's word waits for the instruction rather than talk over it: told on the program's own clock, which its
        // voices play by (on a loaded machine a second holds fewer frames).
        Assert.True(said[word].Time > said[first].Time + 0.25, $"the task was said over the instruction: {Said(said)}");
    }

    private static string Said(IEnumerable<StartedClip> clips) => string.Join(", ", clips.Select(c => $"{c.Clip}@{c.Frame} ({c.Time:0.00} s)"));
}
