using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using System.Threading;
using System.Threading.Tasks;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;
using Yamzo.Desktop.Tests.Games.Play;
using Zoriri.Infrastructure.RemoteDocuments;

namespace Yamzo.Desktop.Tests;

/// <summary>
/// The whole program, headless, on a copy of its content with a few files damaged per seed (the fuzz harness's
/// mutations): from the logo to the map and into the first game, where a loader's result is used by the rest of the
/// program. It reaches the map and the game, or ends with one clear "error:" line where the damaged file is one it
/// cannot start without; never a hang, an exit 70, an unhandled exception or a quiet end. The seeds are fixed;
/// YAMZO_FUZZ_RUNS=N runs N seeds instead of the few of a normal test run.
/// </summary>
public class MutatedContentProgramTests
{
    private const int W = 960, H = 540, FirstSeed = 7000, DefaultRuns = 4;

    // The files the way from the logo through the map into the first game reads.
    private static readonly Regex OnTheWay = new(string.Join("|", new[]
    {
        @"^build\.yaml$", @"^desktop\.yaml$", @"^RemoteConfig/", @"^Localization/", @"^Fonts/Andika-Regular\.ttf$", @"^Shaders/",
        @"^Scenes/(ZUVLogo|Bootstrap|ICONS|PIZZA)\.scene\.yaml$", @"^Resources/[^/]+\.(yaml|json)$", @"^Resources/(Settings|AudioMixers|StaticData|svc-dynamic-links)/",
        @"^Resources/Sprites/(Shell|Splash|Map|MapPagination)/", @"^Resources/Prefabs/MAP/(ICONS_CONTAINER/S|PLACES_CONTAINER/S|UI_BAR|Pagination)",
        @"^Resources/Prefabs/Shell/", @"^Resources/Prefabs/(RemoteDefaultInitializeAndroid|TopUIFade)\.template\.yaml$",
        @"^Resources/GAMES/[^/]+/Icon\.svg", @"^Resources/Animations/(Logo|Map)/", @"^Resources/UI/Sounds/", @"^Resources/Sounds/MAP/",
        @"^Resources/Sounds/EN/_GAMES/PIZZA\.ogg$", @"^Resources/GAMES/PIZZA/", @"^Resources/Sounds/GAMES/PIZZA/", @"^Resources/Prefabs/HAND/",
    }), RegexOptions.CultureInvariant);

    private static readonly HashSet<string> TextTypes = new(StringComparer.OrdinalIgnoreCase) { ".yaml", ".json", ".svg", ".glsl", ".txt" };

    private readonly ITestOutputHelper output;

    public MutatedContentProgramTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void OnDamagedContentTheProgramReachesTheMapAndAGameOrEndsWithOneClearError()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("YAMZO_FUZZ_RUNS"), out var n) && n > 0 ? n : DefaultRuns;
        // YAMZO_FUZZ_SEEDS=7001,7005 runs those seeds alone, to look into one.
        var seeds = Environment.GetEnvironmentVariable("YAMZO_FUZZ_SEEDS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(int.Parse).ToArray() is { Length: > 0 } chosen ? chosen : Enumerable.Range(FirstSeed, runs).ToArray();
        var failures = new ConcurrentBag<string>();
        var seen = new ConcurrentBag<string>();
        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = 2 }, seed =>
        {
            var (outcome, failure) = RunSeed(seed);
            seen.Add(outcome);
            if (failure is not null) failures.Add(failure);
        });
        foreach (var line in seen.OrderBy(s => s, StringComparer.Ordinal)) output.WriteLine(line);
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
    }

    /// <summary>What the program did on the content of one seed, and what was wrong with it (null when nothing).</summary>
    private static (string Outcome, string? Failure) RunSeed(int seed)
    {
        using var run = new ProgramRun();
        var content = run.CopyContent();
        var damage = Damage(content, seed);
        string Case(string what) => $"seed {seed} ({string.Join("; ", damage)}): {what}";

        using var program = new ControlledProgram(run, null, W, H, 30, new[] { "--content", content, "--lang", "en" });
        string where = WaitFor(program, p => p.ActiveScene == "ICONS", TimeSpan.FromSeconds(120));
        if (where == "exited") return Ended(program, Case, "before the map");
        if (where == "timeout") return (Case("hang"), Case($"no map within 120 s (active {Safe(() => program.ActiveScene)})\n{Tail(program.Errors)}"));

        // A tile whose own template is not damaged opens its game (a damaged one is left empty).
        var tile = Tiles(program).OrderBy(t => damage.Any(d => d.StartsWith($"Resources/Prefabs/MAP/ICONS_CONTAINER/S/{t.Path[(t.Path.LastIndexOf('/') + 1)..^1]}.", StringComparison.Ordinal)) ? 1 : 0)
            .ThenBy(t => t.Path.EndsWith("/0S", StringComparison.Ordinal) ? 0 : 1).FirstOrDefault();
        // Damage to one tile's files leaves that tile out, never the whole map.
        if (tile is null)
        {
            var alive = Alive(program, Case, "on a map without tiles");
            return alive.Failure is null ? (Case("map without tiles"), Case($"the map shows no tile\n{Tail(program.Errors)}")) : alive;
        }
        try { program.Tap(tile.Centre); }
        catch (InvalidOperationException) { return Ended(program, Case, "at the tap on a tile"); }
        where = WaitFor(program, p => p.ActiveScene != "ICONS", TimeSpan.FromSeconds(90));
        if (where == "exited") return Ended(program, Case, "at the opening of a game");
        if (where == "timeout")
        {
            // A game that needs a damaged file may refuse to open, saying which file; the map must still answer.
            var stay = Alive(program, Case, "after a tap that opened nothing");
            if (stay.Failure is not null) return stay;
            bool said = program.Errors.Split('\n').Any(l => l.StartsWith("error: ", StringComparison.Ordinal) && damage.Any(d => l.Contains(d[..d.IndexOf(':')], StringComparison.Ordinal)));
            return (Case($"tile {tile.Path} opened nothing"), said ? Unexpected(program, Case) : Case($"the tile {tile.Path} opened nothing, and no error names a damaged file\n{Tail(program.Errors)}"));
        }
        var game = program.ActiveScene;
        try { program.RunFor(5); }
        catch (InvalidOperationException) { return Ended(program, Case, $"in {game}"); }
        return (Case($"played {game}"), Unexpected(program, Case));
    }

    /// <summary>Damages one to three files on the way (chosen and mutated by the seed alone); what was done to each.</summary>
    private static List<string> Damage(string content, int seed)
    {
        var random = new System.Random(seed);
        var files = Directory.GetFiles(content, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
            .Where(f => OnTheWay.IsMatch(f)).OrderBy(f => f, StringComparer.Ordinal).ToList();
        Assert.True(files.Count > 100, $"only {files.Count} files of the content are on the way to the map: the list of them is out of date");
        var done = new List<string>();
        int count = 1 + random.Next(3);
        for (int i = 0; i < count; i++)
        {
            var rel = files[random.Next(files.Count)];
            var full = Path.Combine(content, rel);
            int caseSeed = random.Next();
            if (rel.StartsWith("RemoteConfig/", StringComparison.Ordinal) && random.Next(2) == 0 && MutateDocumentInside(full, caseSeed) is { } inside)
                done.Add($"{rel}: {inside}");
            else if (TextTypes.Contains(Path.GetExtension(rel)))
            {
                var c = FuzzMutator.Mutate(caseSeed, new[] { new KeyValuePair<string, string>(rel, File.ReadAllText(full)) });
                File.WriteAllText(full, c.Text, new UTF8Encoding(false));
                done.Add($"{rel}: {c.Mutations}");
            }
            else
            {
                var c = FuzzMutator.MutateBytes(caseSeed, new[] { new KeyValuePair<string, byte[]>(rel, File.ReadAllBytes(full)) });
                File.WriteAllBytes(full, c.Bytes!);
                done.Add($"{rel}: {c.Mutations}");
            }
        }
        return done;
    }

    // The documents of the map and the shell, as a server sends them.
    private static readonly (string Key, Func<object> Document)[] MapDocuments =
    {
        (RedefinedRemoteDataService.CategoriesOrderKey.ToString(), RedefinedRemoteDataDefaultValues.CategoriesOrderDefault),
        (RedefinedRemoteDataService.FreeLevelsKey.ToString(), RedefinedRemoteDataDefaultValues.FreeLevelsDefault),
        (RedefinedRemoteDataService.MapConfigKey.ToString(), RedefinedRemoteDataDefaultValues.MapConfigSettingsDefault),
        (RedefinedRemoteDataService.MeetingPopUpKey.ToString(), RedefinedRemoteDataDefaultValues.MeetingPopUpDefault),
    };

    // Remote values carry JSON documents as strings: the damage goes into one of those (the map's documents added
    // to the values first), the file around it stays good.
    private static string? MutateDocumentInside(string file, int seed)
    {
        if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject values) return null;
        foreach (var (name, document) in MapDocuments)
            if (!values.ContainsKey(name)) values[name] = Newtonsoft.Json.JsonConvert.SerializeObject(document());
        var documents = values.Where(v => v.Value is JsonValue j && j.TryGetValue<string>(out var text) && text.TrimStart().StartsWith('{'))
            .Select(v => v.Key).OrderBy(k => k, StringComparer.Ordinal).ToList();
        if (documents.Count == 0) return null;
        var key = documents[seed % documents.Count];
        var c = FuzzMutator.Mutate(seed, new[] { new KeyValuePair<string, string>(key, values[key]!.GetValue<string>()) });
        values[key] = c.Text;
        File.WriteAllText(file, values.ToJsonString(), new UTF8Encoding(false));
        return $"the document in {key}: {c.Mutations}";
    }

    private static IReadOnlyList<ShownObject> Tiles(ControlledProgram program)
    {
        var found = new List<ShownObject>();
        WaitFor(program, p =>
        {
            found = p.Find("Strip/CurIconsHolder/*/*").Where(o => Regex.IsMatch(o.Path, @"/CurIconsHolder/\w+/\d+S$") && o.InsideScreen(W, H)).ToList();
            return found.Count > 0;
        }, TimeSpan.FromSeconds(30));
        return found;
    }

    /// <summary>Polls until the condition holds ("ok"), the program ends ("exited") or the limit passes ("timeout").</summary>
    private static string WaitFor(ControlledProgram program, Func<ControlledProgram, bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (program.HasExited) return "exited";
            try
            {
                if (condition(program)) return "ok";
            }
            // The program may end between the look at it and the question.
            catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException && program.HasExited) { return "exited"; }
            Thread.Sleep(100);
        }
        return "timeout";
    }

    // An end before the map or in a game is right only as a start that cannot go on: exit 1 or 2 and one "error:" line.
    private static (string Outcome, string? Failure) Ended(ControlledProgram program, Func<string, string> at, string when)
    {
        if (WaitFor(program, p => p.HasExited, TimeSpan.FromSeconds(60)) == "timeout")
            return (at($"stuck {when}"), at($"stopped answering {when} and did not end\n{Tail(program.Errors)}"));
        int code = program.ExitCode;
        var errors = program.Errors;
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        bool clear = code is 1 or 2 && lines.Count(l => l.StartsWith("error: ", StringComparison.Ordinal)) >= 1
            && !errors.Contains("Unhandled exception", StringComparison.Ordinal) && !lines.Any(l => l.StartsWith("at ", StringComparison.Ordinal));
        var outcome = at($"ended {when} with exit {code}: {lines.LastOrDefault(l => l.StartsWith("error: ", StringComparison.Ordinal)) ?? "no error line"}");
        return (outcome, clear ? null : at($"ended {when} with exit {code}, without one clear error line\n{Tail(errors)}"));
    }

    private static (string Outcome, string? Failure) Alive(ControlledProgram program, Func<string, string> at, string when)
    {
        try
        {
            _ = program.Frame;
            return (at(when), null);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            return program.HasExited ? Ended(program, at, when) : (at(when), at($"stopped answering {when}\n{Tail(program.Errors)}"));
        }
    }

    // A program that went on must not have met an exception nobody handled.
    private static string? Unexpected(ControlledProgram program, Func<string, string> at)
    {
        var errors = program.Errors;
        return errors.Contains("Unhandled exception", StringComparison.Ordinal) ? at($"an unhandled exception\n{Tail(errors)}") : null;
    }

    private static string Safe(Func<string> read)
    {
        try { return read(); }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException) { return "unknown"; }
    }

    private static string Tail(string text) => text.Length <= 3000 ? text : "..." + text[^3000..];
}
