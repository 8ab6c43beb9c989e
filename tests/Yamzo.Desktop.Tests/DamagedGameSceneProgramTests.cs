using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>A game whose own scene file is damaged: a tap on its tile takes the child back to the map, where the tile
/// rests, with one error line naming the game and the file, and exit 0; the content check reports the same file.
/// Headless runs of the built program on linked content with the one file changed.</summary>
[LongWindowTest(2)]
public class DamagedGameSceneProgramTests
{
    /// <summary>The damages by name: what each makes of a scene's text.</summary>
    private static readonly Dictionary<string, Func<string, string>> Damages = new()
    {
        // Cut at a line before the object with the game's own container: what is left reads as a scene, and its
        // components ask the container for what nothing binds any more.
        ["cut before its container"] = text => text[..(text.LastIndexOf("\n  - name:", text.IndexOf("type: Engine.Injection.SceneContext", StringComparison.Ordinal), StringComparison.Ordinal) + 1)],
        // Cut in the middle of a line, half-way through the file.
        ["cut half-way"] = text => text[..(text.Length / 2)],
        // Cut after the first quarter of its lines, on a line's end.
        ["cut at a quarter of its lines"] = text => string.Concat(text.Split('\n').Take(text.Split('\n').Length / 4).Select(l => l + "\n")),
        // A number's key given a mapping.
        ["a key of the wrong kind"] = text => new Regex(@"orthographicSize: \d+").Replace(text, "orthographicSize: { size: 540 }", 1),
        // An instance of a template that is not there.
        ["a missing template"] = text => new Regex(@"(instance: [\w/]+)").Replace(text, "$1_GONE", 1),
    };

    public static TheoryData<string, string> Cases => new()
    {
        { "CAFE", "cut before its container" },
        { "PIZZA", "cut half-way" },
        { "HELICOPTERS", "cut at a quarter of its lines" },
        { "FACTORY", "cut at a quarter of its lines" },
        { "WASHING", "a key of the wrong kind" },
        { "COUNT_TO_5", "a missing template" },
    };

    private static string SceneFile(string scene) => $"Scenes/{scene}.scene.yaml";

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameIsLeftForTheMapNamingItsFile(string scene, string damage)
    {
        using var run = new ProgramRun();
        var content = FailedGameProgramTests.LinkedContent(run, SceneFile(scene), Damaged(scene, damage));
        FailedGameProgramTests.LeavesTheGameForTheMap(run, content, scene, named: SceneFile(scene));
    }

    [Fact]
    public void TheContentCheckReportsEveryDamagedSceneFile()
    {
        using var run = new ProgramRun();
        var content = run.CopyContent();
        var cases = Cases.Select(c => ((string)c[0], (string)c[1])).ToList();
        foreach (var (scene, damage) in cases)
        {
            var path = Path.Combine(content, SceneFile(scene));
            File.WriteAllText(path, Damaged(scene, damage)(File.ReadAllText(path)));
        }
        // The check decodes every sound of the content: on a machine loaded far past its cores that takes minutes.
        var result = run.Run(new[] { "--check-content", "--headless", "--content", content }, display: null, TimeSpan.FromMinutes(10));
        Assert.Equal(1, result.ExitCode);
        var errors = result.Errors.Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
        var unreported = cases.Where(c => !errors.Any(l => l.StartsWith("error: " + SceneFile(c.Item1), StringComparison.Ordinal))).ToList();
        Assert.True(unreported.Count == 0, $"not reported: {string.Join(", ", unreported)}\n{result}");
    }

    // The damage, checked to change the scene: a case whose damage finds nothing to change tests nothing.
    private static Func<string, string> Damaged(string scene, string damage) => text =>
    {
        var changed = Damages[damage](text);
        Assert.True(changed != text, $"{damage} left {SceneFile(scene)} as it was");
        return changed;
    };
}
