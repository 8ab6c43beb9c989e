using System;
using System.IO;
using System.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Languages;

/// <summary>
/// A child whose language is neither English nor Russian is told what to do and praised in its own language: the real
/// program in a real window, in Arabic, Chinese and German, plays a game from its tile to its fanfares, and every voice
/// prompt it says comes from that language's clips, the instruction and a praise among them. A class a language, so
/// that the three play side by side.
/// </summary>
// A game played to its fanfares.
[LongWindowTest(4)]
public abstract class SpokenLanguagesWindowTests(string lang, string folder)
{
    private static readonly string[] Praises = { "BRAVO", "WELL_DONE", "GREAT", "THATS_RIGHT", "EXCELLENT", "GOOD_WORK", "SUPER_DUPER", "YOU_DID_IT" };

    [WindowFact]
    public void AGamePlayedToItsFanfaresSaysItsInstructionAndPraiseInTheChildsLanguage()
    {
        const string instruction = "TAP_THE_COOKIE_OF_THE_PAINTS_COLOUR";
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, 960, 540, fps: 30, new[] { "--lang", lang });
        var child = new ChildPlayer(program, Path.Combine(run.WorkDir, "shots"), 30);
        child.WaitForMap();
        var play = GamePlay.All.Single(p => p.Scene == "FORMS_COLORS");

        // From the tap on the tile: the game says its instruction as it opens.
        int onTheMap = child.Heard.Count;
        child.OpenFromMap(play.Scene);
        child.PlayUntilTheFanfares(play);

        var prompts = child.Heard.Skip(onTheMap).Where(c => c.Path?.Contains("/VoicePrompt/", StringComparison.Ordinal) == true).ToList();
        string said = string.Join(", ", prompts.Select(c => c.Path));
        Assert.Contains(prompts, c => c.Path == $"Sounds/{folder}/VoicePrompt/{instruction}");
        Assert.Contains(prompts, c => Praises.Contains(c.Clip));
        Assert.True(prompts.All(c => c.Path!.StartsWith($"Sounds/{folder}/", StringComparison.Ordinal)), $"a prompt in another language: {said}");
    }
}

public class SpokenArabicWindowTests() : SpokenLanguagesWindowTests("ar", "AR");

public class SpokenChineseWindowTests() : SpokenLanguagesWindowTests("zh-CN", "ZH");

public class SpokenGermanWindowTests() : SpokenLanguagesWindowTests("de", "DE");
