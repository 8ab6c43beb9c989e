using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Threading.Tasks;
using Xunit;
using Xunit.Abstractions;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>Every shipped game with one of the files its scene names broken (a clip, a picture or a template, in turn):
/// the child who taps its tile comes back to the map, the tile rests and refuses another tap, the console says one
/// error naming the game, and the program still ends with exit 0 when asked to quit. One headless run a game.</summary>
// Its one test starts a program for every game: about three usual window tests' time.
[LongWindowTest(3)]
public class FailedGameProgramTests
{
    private const int W = 960, H = 540;
    private static readonly string[] Kinds = { "clip", "picture", "template" };
    private readonly ITestOutputHelper output;

    public FailedGameProgramTests(ITestOutputHelper output) => this.output = output;

    /// <summary>(scene, kind, file under Resources) for every game of the catalogue with files of its own.</summary>
    public static IEnumerable<(string Scene, string Kind, string File)> Rows()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        int row = 0;
        foreach (var scene in ChildPlayer.Catalogue.Distinct())
        {
            var sceneFile = Path.Combine(content, "Scenes", scene + ".scene.yaml");
            if (!File.Exists(sceneFile) || !Directory.Exists(Path.Combine(content, "Resources", "GAMES", scene))) continue;
            var named = Regex.Matches(File.ReadAllText(sceneFile), $@"GAMES/{Regex.Escape(scene)}/[\w/.-]+").Select(m => m.Value).Distinct().ToList();
            string? Pick(string kind) => named.SelectMany(n => kind switch
            {
                "clip" => new[] { n + ".anim.yaml", n + ".controller.yaml" },
                "picture" => new[] { n + ".svg" },
                _ => new[] { n + ".template.yaml" },
            }).FirstOrDefault(f => File.Exists(Path.Combine(content, "Resources", f)));
            // The kind comes in turn; a game without a file of that kind gives the next kind it has.
            var chosen = Enumerable.Range(0, Kinds.Length).Select(i => Kinds[(row + i) % Kinds.Length]).Select(k => (Kind: k, File: Pick(k))).FirstOrDefault(c => c.File is not null);
            row++;
            if (chosen.File is not null) yield return (scene, chosen.Kind, "Resources/" + chosen.File);
        }
    }

    [Fact]
    public void AGameWithABrokenFileTakesTheChildBackToTheMapWhereItsTileRests()
    {
        var rows = Rows().ToList();
        Assert.True(rows.Count > 20, $"only {rows.Count} games have files of their own to break");
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(rows, new ParallelOptions { MaxDegreeOfParallelism = 4 }, r =>
        {
            try { RunRow(r.Scene, r.File); }
            catch (Exception e) { failures.Add($"{r.Scene} ({r.Kind} {r.File}): {e.Message}"); }
        });
        foreach (var r in rows) output.WriteLine($"{r.Scene}: {r.Kind} {r.File}");
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
    }

    private static void RunRow(string scene, string broken)
    {
        using var run = new ProgramRun();
        var content = LinkedContent(run, broken, _ => broken.EndsWith(".svg", StringComparison.Ordinal) ? "<svg xmlns=\"http://www.w3.org/2000/svg\"><g>" : "broken: [ {");
        LeavesTheGameForTheMap(run, content, scene, named: null);
    }

    /// <summary>On <paramref name="content"/>, a tap on the game's tile takes the child back to the map, where the tile rests;
    /// the console says one error naming the game (and <paramref name="named"/>, when given) and the program ends with 0.</summary>
    internal static void LeavesTheGameForTheMap(ProgramRun run, string content, string scene, string? named)
    {
        string errors;
        using (var program = new ControlledProgram(run, display: null, W, H, fps: 30, new[] { "--content", content, "--lang", "en" }))
        {
            var child = new ChildPlayer(program, Path.Combine(run.WorkDir, "shots"), 30);
            var limit = TimeSpan.FromSeconds(60);
            var tile = TapUntilTheGameAnswers(program, child, scene);
            program.Until(() => program.Errors.Contains($"\"{scene}\"", StringComparison.Ordinal), limit, "the error naming the game");
            program.Until(() => program.ActiveScene == "ICONS" && program.Scenes.SequenceEqual(new[] { "ICONS" }) && MapShown(program, tile.Path), limit,
                "the map shown again without the game");
            // Tapped again, the resting tile opens nothing.
            child.WaitForMap();
            program.Tap(tile.Centre);
            program.RunFor(3);
            Assert.True(program.Scenes.SequenceEqual(new[] { "ICONS" }), $"the resting tile opened {string.Join(", ", program.Scenes)}");
            program.Ask("quit");
            program.Until(() => program.HasExited, TimeSpan.FromSeconds(30), "the end after quit");
            Assert.Equal(0, program.ExitCode);
            errors = program.Errors;
        }
        var said = errors.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
        var errorLines = said.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(errorLines.Count == 1 && errorLines[0].Contains($"\"{scene}\"", StringComparison.Ordinal) && (named is null || errorLines[0].Contains(named, StringComparison.Ordinal))
            && !said.Any(l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal)),
            $"not one error line naming the game{(named is null ? "" : " and " + named)}, without a stack:\n" + string.Join("\n", said));
    }

    /// <summary>Taps the game's tile until the tap is taken: the game begins to load, or its error is said. A tap on a
    /// strip still settling after a category change opens nothing, and a child taps again.</summary>
    private static ShownObject TapUntilTheGameAnswers(ControlledProgram program, ChildPlayer child, string scene)
    {
        bool Answered() => program.Errors.Contains($"\"{scene}\"", StringComparison.Ordinal) || program.Scenes.Contains(scene);
        for (int attempt = 1; ; attempt++)
        {
            var tile = child.ShowTile(scene);
            child.Note($"tap the tile {tile.Path} at {tile.Centre}");
            program.Tap(tile.Centre);
            try
            {
                program.Until(Answered, TimeSpan.FromSeconds(20), $"{scene} loading or its error after a tap on its tile");
                return tile;
            }
            catch (TimeoutException e) when (attempt < 4) { child.Note("the tap opened nothing: " + e.Message.Split('\n')[0]); }
            catch (TimeoutException e) { throw new TimeoutException($"{e.Message}\n{child.Log}", e); }
        }
    }

    // The map is shown again: its root, and so the tile, is active.
    private static bool MapShown(ControlledProgram program, string tilePath)
    {
        var found = program.Ask("find " + tilePath);
        var objects = found.GetProperty("objects");
        return objects.GetArrayLength() == 1 && objects[0].GetProperty("active").GetBoolean();
    }

    /// <summary>The program's content as links to the built files, with one file (content-relative) replaced by what
    /// <paramref name="damage"/> makes of its text.</summary>
    internal static string LinkedContent(ProgramRun run, string broken, Func<string, string> damage)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var target = Path.Combine(run.WorkDir, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(source, file);
            var dest = Path.Combine(target, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            if (rel.Replace('\\', '/') == broken) File.WriteAllText(dest, damage(File.ReadAllText(file)));
            else File.CreateSymbolicLink(dest, file);
        }
        return target;
    }
}
