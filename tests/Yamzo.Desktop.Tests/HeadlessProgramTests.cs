/*
 * Starts the real program as a process of its own, with chosen arguments, and judges it by its
 * exit code, its output and the files it leaves. Tests that need broken content change a copy and
 * pass it with --content, often once to a normal start and once to --check-content, because the
 * two may answer the same mistake differently. In the cases here exit code 1 stands for content or
 * a display that cannot be used, and 2 for arguments, input scripts or window sizes that are
 * refused. OnlyErrorLine holds failures to a single readable line.
 */
using System;
using System.IO;
using System.Linq;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>The real program without a window: start-up, content errors and the content check.</summary>
public class HeadlessProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row has its own run. Several
    /// starts within one test share its data folder, which the profile test depends on.
    /// </summary>
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    // A limit for a hang only: checking the whole content takes half a minute on a busy machine.
    private ProgramRun.Result Start(params string[] args) => run.Run(args, display: null, TimeSpan.FromSeconds(300));

    private string CopyContent() => run.CopyContent();

    [Fact]
    public void RunsHeadlessForTheGivenFramesAndKeepsItsFilesInTheDataFolder()
    {
        var result = Start("--headless", "--frames", "5");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(Directory.Exists(Path.Combine(run.DataDir, "data")), result.ToString());
        Assert.True(Directory.Exists(Path.Combine(run.DataDir, "config")), result.ToString());
    }

    [Fact]
    public void AStartLeavesTheRuntimesStartUpProfileInTheCacheAndAGarbledOneStopsNoStart()
    {
        var profile = Path.Combine(run.DataDir, "cache", StartUpProfile.FileName("first"));
        var first = Start("--headless", "--frames", "5");
        Assert.True(first.ExitCode == 0 && File.Exists(profile) && new FileInfo(profile).Length > 0, first.ToString());
        // Kept in memory, because the file on disk is overwritten below and both damaged versions
        // must come from known bytes.
        var valid = File.ReadAllBytes(profile);
        // A start cut off while writing it, or a disk error, leaves any bytes: cut short, or none of the runtime's.
        foreach (var bytes in new[] { valid[..(valid.Length / 2)], Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray() })
        {
            // The first round writes the front half of the good profile, the second 4096 bytes of
            // a repeating pattern (0, 37, 74 and so on, wrapped at 256). Only the exit code is
            // checked afterwards, not what became of the file.
            File.WriteAllBytes(profile, bytes);
            var next = Start("--headless", "--frames", "5");
            Assert.True(next.ExitCode == 0, next.ToString());
        }
    }

    [Fact]
    public void ACorruptPreferencesFileIsMovedAsideAndTheProgramStillStarts()
    {
        var config = Path.Combine(run.DataDir, "config");
        // No start has happened yet in this test, so the folder has to be made before the file can
        // be put in it.
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "prefs.json"), "{ this is not json");
        var result = Start("--headless", "--frames", "3");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("prefs.json", result.Errors);
        // The damaged file must survive under exactly one new name with its text unchanged, so
        // that nothing the user had is lost.
        var aside = Directory.GetFiles(config, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{ this is not json", File.ReadAllText(aside[0]));
    }

    [Fact]
    public void TheShippedContentPassesTheCheck()
    {
        var result = Start("--check-content");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("no errors", result.Output);
    }

    [Fact]
    public void ABrokenSceneStopsTheStartWithFileAndLine()
    {
        var content = CopyContent();
        var scene = Path.Combine(content, "Scenes", "VorlinLogo.scene.yaml");
        // Adds an unknown key on a line of its own below orthographicSize, indented by eight
        // spaces. The YAML still parses, so it is the key's name that has to be refused.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("orthographicSize: 5.4", "orthographicSize: 5.4\n        zoomLevel: 3"));
        // The second edition starts on its logo.
        var result = Start("--headless", "--frames", "5", "--edition", "second", "--content", content);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("VorlinLogo.scene.yaml:", result.Errors);
        Assert.Contains("zoomLevel", result.Errors);

        // The check needs no --edition to come upon the same key.
        var check = Start("--check-content", "--content", content);
        Assert.Equal(1, check.ExitCode);
        Assert.Contains("zoomLevel", check.Errors);
    }

    /// <summary>
    /// The first row gives a mapping where plain text belongs, the second a language code that is
    /// not known. Both leave well-formed YAML, so the fault lies in the one entry and not in the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("    en: \"Do you like the game?\"", "    en: { text: \"Do you like the game?\" }")]
    [InlineData("    ru: \"Вам нравится игра?\"", "    xx: \"Вам нравится игра?\"")]
    public void ABrokenTextCostsThatTextWithOneErrorLineAndTheLanguageStillStarts(string sound, string broken)
    {
        var content = CopyContent();
        var file = Path.Combine(content, "Localization", "RateMenus.yaml");
        var lines = File.ReadAllLines(file);
        // Whole lines are compared, so the row's text must carry the file's own indentation. A
        // line not found gives -1, which the next assertion turns into a clear message.
        int at = Array.IndexOf(lines, sound);
        Assert.True(at > 0, "the shipped text is not there to break");
        lines[at] = broken;
        File.WriteAllLines(file, lines);
        var where = $"Localization/RateMenus.yaml:{at + 1}:";

        var result = Start("--headless", "--frames", "5", "--lang", "en", "--content", content);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains(where, OnlyErrorLine(result));
        // The same mistake that a start survives with exit code 0 makes the check fail with 1.
        var check = Start("--check-content", "--content", content);
        Assert.Equal(1, check.ExitCode);
        Assert.Contains(where, OnlyErrorLine(check));
    }

    /// <summary>
    /// Each row is an option with a value it cannot take, the last one an empty string. All must
    /// end with exit code 2 and with the error as the very first thing written to the error output.
    /// </summary>
    [Theory]
    [InlineData("--edition", "third")]
    [InlineData("--frames", "none")]
    [InlineData("--lang", "xx")]
    [InlineData("--data-dir", "")]
    public void BadArgumentsExitWithUsageErrors(string flag, string value)
    {
        var result = Start("--headless", flag, value);
        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith("error: ", result.Errors);
    }

    /// <summary>The one "error:" line of a failed start, with no stack trace anywhere.</summary>
    private static string OnlyErrorLine(ProgramRun.Result result)
    {
        // Trimming matters: stack trace lines are indented, and only without their leading spaces
        // do they begin with "at ". Lines of other kinds are allowed beside the single error line.
        var lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Count(l => l.StartsWith("error: ", StringComparison.Ordinal)) == 1, result.ToString());
        Assert.DoesNotContain(lines, l => l.StartsWith("at ", StringComparison.Ordinal) || l.Contains("Unhandled exception", StringComparison.Ordinal));
        return lines.Single(l => l.StartsWith("error: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the name of a failure, its exit code and a part of the expected message. The
    /// name selects an arm of the switch in the test below, so a new row needs an arm with exactly
    /// the same text.
    /// </summary>
    public static TheoryData<string, int, string> StartFailures => new()
    {
        { "a build list naming a missing scene", 1, "scene 'Nowhere' of edition 'second' does not exist (no Scenes/Nowhere.scene.yaml)" },
        { "an input script that does not parse", 2, "script.yaml:2:1: malformed YAML" },
        { "an input script that is not there", 2, "gone.yaml: cannot read the input script" },
        { "an unknown setting", 2, "--set 'ads.latencyFrame' is not a desktop setting (settings: cloud.dependencyStatus, " },
        { "a setting of the wrong kind", 2, "--set 'ads.noFillRate' takes a number, not 'half'." },
        { "no display and no --headless", 1, "DISPLAY is not set" },
        { "a display where no X server answers", 1, "Cannot open the display :9876 (DISPLAY)" },
    };

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void AStartThatCannotGoOnEndsInOneLineAndANonZeroExit(string failure, int exitCode, string message)
    {
        var script = Path.Combine(run.WorkDir, "script.yaml");
        // The brackets are left open, so the parser finds the mistake only at the end of the text.
        // That is after the line break, hence position 2:1 in the expected message. The file is
        // written for every row, though only one uses it.
        File.WriteAllText(script, "- { frame: 1, tap: [1, 2\n");
        // The two display rows leave out --headless, since a headless run would need no display.
        // The last one calls run.Run itself because Start passes no display.
        var result = failure switch
        {
            "a build list naming a missing scene" => Start("--headless", "--frames", "3", "--edition", "second", "--content", ContentWithBuildList("[Splash, Nowhere]")),
            "an input script that does not parse" => Start("--headless", "--frames", "3", "--input-script", script),
            "an input script that is not there" => Start("--headless", "--frames", "3", "--input-script", Path.Combine(run.WorkDir, "gone.yaml")),
            "an unknown setting" => Start("--headless", "--frames", "3", "--set", "ads.latencyFrame=3"),
            "a setting of the wrong kind" => Start("--headless", "--frames", "3", "--set", "ads.noFillRate=half"),
            "no display and no --headless" => Start("--frames", "3"),
            "a display where no X server answers" => run.Run(new[] { "--frames", "3" }, ":9876", TimeSpan.FromSeconds(60)),
            _ => throw new ArgumentOutOfRangeException(nameof(failure)),
        };
        Assert.True(result.ExitCode == exitCode, result.ToString());
        Assert.Contains(message, OnlyErrorLine(result));
    }

    private string ContentWithBuildList(string scenes)
    {
        var content = CopyContent();
        var build = Path.Combine(content, "build.yaml");
        // Replaces only a scene list that begins with VorlinLogo, up to its closing bracket:
        // "scenes: [VorlinLogo, A]" becomes "scenes: [Splash, Nowhere]". Lists that begin
        // otherwise stay as they are.
        File.WriteAllText(build, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(build), @"scenes: \[VorlinLogo[^\]]*\]", "scenes: " + scenes));
        return content;
    }

    [Fact]
    public void EverySettingOfTheKindItTakesAndAnyEnabledLanguageStart()
    {
        // Covers a fraction, a truth value, an empty value and a list joined by commas, all of
        // which must be accepted.
        var result = Start("--headless", "--frames", "3", "--lang", "ms", "--set", "ads.noFillRate=0.5", "--set", "system.isTV=true",
            "--set", "ads.latencyFrames=", "--set", "system.installedPrograms=com.a,com.b");
        Assert.True(result.ExitCode == 0, result.ToString());
    }

    [Fact]
    public void AnAliasBombInASceneStopsTheRunAndTheCheckAtItsLine()
    {
        var content = CopyContent();
        File.WriteAllText(Path.Combine(content, "Scenes", "VorlinLogo.scene.yaml"),
            "objects: []\na0: &a0 [x, x, x, x, x, x, x, x, x, x]\n" +
            string.Concat(Enumerable.Range(1, 9).Select(i => $"a{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10))}]\n")));
        var started = Start("--headless", "--frames", "3", "--edition", "second", "--content", content);
        Assert.True(started.ExitCode == 1, started.ToString());
        Assert.Contains("Scenes/VorlinLogo.scene.yaml:7:", OnlyErrorLine(started));

        var check = Start("--check-content", "--content", content);
        Assert.True(check.ExitCode == 1, check.ToString());
        // Unlike the start, the check may report further errors, so this looks for the line among
        // them.
        Assert.Contains("error: Scenes/VorlinLogo.scene.yaml:7:", check.Errors);
        Assert.Contains("repeat more than", check.Errors);
    }

    [WindowFact]
    public void AWindowLargerThanTheScreenIsRefusedBeforeItOpens()
    {
        // The window's size is measured against a real screen, so this case needs a display and
        // goes through run.Run. Both sides are too large here, 1280 against 640 and 720 against
        // 480, and the refusal counts as a bad argument with exit code 2.
        using var display = new XvfbSession(640, 480);
        var result = run.Run(new[] { "--frames", "3", "--width", "1280", "--height", "720" }, display.DisplayName, TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("A 1280x720 window does not fit the 640x480 screen", OnlyErrorLine(result));
    }
}
