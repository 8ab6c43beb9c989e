// Renders the spoken clips from text tables (id -> words in that language), speaking each line with
// espeak-ng and encoding it with sox as mono 22 kHz OGG where the sound loader finds built-in clips:
//   content/Voices/<lang>.yaml          voice prompts   -> Sounds/<LANG>/VoicePrompt/<id>.ogg
//   content/Voices/Letters/<lang>.yaml  letters by their transliteration -> Sounds/<LANG>/_LETTERS/<id>.ogg
//   content/Voices/Foods/<lang>.yaml    food names by food id           -> Sounds/<LANG>/<id>.ogg
//                                        (a language without a food alphabet names the foods of its
//                                        voice language's alphabet: Japanese the English foods)
//   content/Voices/Games/<lang>.yaml    game names by clip alias        -> Sounds/<LANG>/_GAMES/<alias>.ogg
//   content/Voices/Categories/<lang>.yaml the map's category names      -> Sounds/<LANG>/_CATEGORIES/<name>.ogg
//   content/Voices/ParentZone/<lang>.yaml the parents' zone's status titles -> Sounds/<LANG>/_PARENT_ZONE/<name>.ogg
//   content/Voices/Comparing/<lang>.yaml the lift game's numbers and comparisons -> Sounds/<LANG>/<id>.ogg
//                                        (Turkish: its comparisons and suffixed numbers under _COMPARATIVE/)
//   content/Voices/KidsAssistance/<lang>.yaml the survey character's phrases, once per character in its own
//                                        pitch -> Sounds/<LANG>/KidsAssistance/Onboarding/<Kind>/<id>.ogg
//   content/Voices/MapAssistance/<lang>.yaml the map character's phrases -> Sounds/<LANG>/<id>.ogg
//   content/Voices/Cartoon/<lang>.yaml  the scenario cartoon's lines, the ids its scenario says with "voice
//                                        _CARTOON/<id>" -> Sounds/<LANG>/_CARTOON/<id>.ogg (each food in its
//                                        own pitch, by the id's first word: APPLE_, BANANA_, CARROT_)
// The ids a letter or food table may hold are those of the language's food alphabet. Run by hand
// after a table changes, never by the build:
//   dotnet run --project tools/Voices [-- --content DIR] [--lang en] [--kind Games] [--id BRAVO]
// A table line with an unknown id or no text is an error naming file and line; ids a table
// lacks are listed as warnings. The exit code is 1 when anything failed.
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

internal static class Program
{
    // espeak-ng voice and pitch per table; a table without an entry uses its name as the voice.
    private static readonly Dictionary<string, string> Voices = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "en-us+f3",
        ["ru"] = "ru+f3",
        ["es"] = "es+f3",
        ["fr"] = "fr+f3",
        ["de"] = "de+f3",
        ["it"] = "it+f3",
        ["pt"] = "pt+f3",
        ["tr"] = "tr+f3",
        ["ms"] = "ms+f3",
        ["ar"] = "ar+f3",
        // Regional alphabets speak with the region's voice where espeak-ng has one; Australian
        // English takes the British voice (the letters are the same: "zed").
        ["enGB"] = "en-gb+f3",
        ["enAU"] = "en-gb+f3",
        ["esMX"] = "es-419+f3",
        ["ptBR"] = "pt-br+f3",
        ["deAT"] = "de+f3",
        // The languages whose letter games use the English alphabet still say game, category and food
        // names in their own words; Chinese of either script speaks Mandarin from pinyin.
        ["ja"] = "ja+f3",
        ["zh"] = "cmn-latn-pinyin+f3",
        ["zhTW"] = "cmn-latn-pinyin+f3",
        ["ko"] = "ko+f3",
        ["uk"] = "uk+f3",
        ["hi"] = "hi+f3",
        ["id"] = "id+f3",
        ["msMY"] = "ms+f3",
    };

    private static int Main(string[] args)
    {
        string? content = null, onlyLang = null, onlyId = null, onlyKind = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--content": content = Next(); break;
                    case "--lang": onlyLang = Next(); break;
                    case "--id": onlyId = Next(); break;
                    case "--kind": onlyKind = Next(); break;
                    default: return Fail($"unknown argument '{args[i]}' (known: --content DIR, --lang CODE, --kind FOLDER, --id ID)");
                }
            }
            catch (ArgumentException e) { return Fail(e.Message); }
        }
        content ??= FindContent();
        if (content is null) return Fail("no content folder with Voices/ found here or above; give --content DIR");
        int failures = 0, made = 0, tables = 0;
        foreach (var kind in Kinds(content))
        {
            if (onlyKind is not null && !string.Equals(kind.Folder, onlyKind, StringComparison.OrdinalIgnoreCase)) continue;
            var folder = Path.Combine(content, "Voices", kind.Folder);
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.GetFiles(folder, "*.yaml").OrderBy(f => f, StringComparer.Ordinal))
            {
                string lang = Path.GetFileNameWithoutExtension(file);
                if (onlyLang is not null && !string.Equals(lang, onlyLang, StringComparison.OrdinalIgnoreCase)) continue;
                tables++;
                var known = kind.KnownIds(lang);
                var (lines, errors) = ReadTable(file, known, kind.What);
                foreach (var e in errors) Console.Error.WriteLine("error: " + e);
                failures += errors.Count;
                foreach (var missing in known.Where(n => !lines.ContainsKey(n)))
                    Console.Error.WriteLine($"warning: {file}: no line for {missing}");
                string output = Path.Combine(content, "Resources", "Sounds", lang.ToUpperInvariant(), kind.Output);
                Directory.CreateDirectory(output);
                foreach (var (id, text) in lines)
                {
                    if (onlyId is not null && id != onlyId) continue;
                    foreach (var (speaker, pitch) in kind.Speakers ?? OneSpeaker)
                    {
                        string clip = Path.Combine(output, speaker, id + ".ogg");
                        Directory.CreateDirectory(Path.GetDirectoryName(clip)!);
                        string? problem = Render(Voices.GetValueOrDefault(lang, lang), text, clip, kind.PitchOf?.Invoke(id) ?? pitch);
                        if (problem is null) { made++; continue; }
                        Console.Error.WriteLine($"error: {file}: {id}: {problem}");
                        failures++;
                    }
                }
            }
        }
        if (tables == 0) return Fail($"no table {(onlyLang ?? "*")}.yaml under {Path.Combine(content, "Voices")}");
        Console.WriteLine($"{made} clip(s) written, {failures} error(s)");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>A kind of table: its folder under Voices/, the ids it may hold per language, where its clips go, and,
    /// for a table several characters speak, each character's subfolder and pitch.</summary>
    private sealed record TableKind(string Folder, string What, Func<string, IReadOnlyCollection<string>> KnownIds, string Output,
        IReadOnlyList<(string Folder, int Pitch)>? Speakers = null, Func<string, int>? PitchOf = null);

    private const int DefaultPitch = 55;
    private static readonly (string Folder, int Pitch)[] OneSpeaker = { ("", DefaultPitch) };

    // The survey's characters speak the same lines, each in a voice of its own: the carrot lowest, the yellow cat highest.
    private static readonly (string Folder, int Pitch)[] SurveyCharacters =
    {
        (nameof(Common.Scripts.Modules.KidsAssistance.Code.AssistanceType.Carrot), 45),
        (nameof(Common.Scripts.Modules.KidsAssistance.Code.AssistanceType.Cat), 65),
        (nameof(Common.Scripts.Modules.KidsAssistance.Code.AssistanceType.CatYellow), 80),
    };

    private static IEnumerable<TableKind> Kinds(string content)
    {
        yield return new TableKind("", "voice prompt id", _ => Enum.GetNames<AudioClipNames>(), VoicePromptService.FolderName);
        yield return new TableKind("Letters", "letter of the language's food alphabet", lang => AlphabetIds(content, lang, l => l.LetterTranslit), "_LETTERS");
        yield return new TableKind("Foods", "food of the language's food alphabet", lang => AlphabetIds(content, AlphabetLanguage(content, lang), l => l.FoodName), "");
        yield return new TableKind("Games", "game's name clip alias", _ => GameAliases(content), "_GAMES");
        yield return new TableKind("Categories", "category of the games order", _ => YamlList(Path.Combine(content, "Resources", "GamesOrder.asset.yaml"), "category"), "_CATEGORIES");
        yield return new TableKind("ParentZone", "status title of the parents' zone", _ => Common.Scripts.Modules.ParentZone.MedalStatus.Titles.Select(t => t.Replace(' ', '_').ToUpperInvariant()).ToList(), "_PARENT_ZONE");
        yield return new TableKind("Comparing", "number or comparison of the lift game", ComparingIds, "");
        yield return new TableKind("KidsAssistance", "phrase of the survey's character", _ => Common.Scripts.Modules.KidsAssistance.Code.SurveyEventReactionBase.Phrases,
            Path.Combine("KidsAssistance", "Onboarding"), SurveyCharacters);
        yield return new TableKind("MapAssistance", "phrase of the map's character", _ => LegacyScripts.KidsAssistanceMap.Code.ReactionConfig.AllClips(), "");
        yield return new TableKind("Cartoon", "line the scenario cartoon says", _ => CartoonLines(content), CartoonFolder, PitchOf: CartoonPitch);
    }

    private const string CartoonFolder = "_CARTOON";

    /// <summary>The ids of the cartoon's spoken lines: the words after "voice _CARTOON/" in its scenario.</summary>
    private static IReadOnlyCollection<string> CartoonLines(string content)
    {
        string scenario = Path.Combine(content, "CartoonBundle", "yamzocartoon", "Resources", "YamzoCartoon", "Cartoon.scenario.yaml");
        if (!File.Exists(scenario)) return Array.Empty<string>();
        var said = new System.Text.RegularExpressions.Regex(@"^\s*voice\s+" + CartoonFolder + @"/(\S+)", System.Text.RegularExpressions.RegexOptions.Multiline);
        return said.Matches(File.ReadAllText(scenario)).Select(m => m.Groups[1].Value).Distinct().ToList();
    }

    // The carrot speaks lowest, the banana highest; lines of all three take the apple's middle voice.
    private static int CartoonPitch(string id) => id.Split('_')[0] switch
    {
        "BANANA" => 72,
        "CARROT" => 40,
        _ => DefaultPitch,
    };

    /// <summary>The clips the spoken comparison plays: the numbers 1 to 10 and the three comparisons, which Turkish
    /// keeps under "_COMPARATIVE/" with its suffixed second numbers.</summary>
    private static IReadOnlyCollection<string> ComparingIds(string lang)
    {
        var ids = Enumerable.Range(1, 10).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var words = new[] { Zoriri.GameActions.Lift.QC_LIFT_BuildCompareString.More, Zoriri.GameActions.Lift.QC_LIFT_BuildCompareString.Less,
            Zoriri.GameActions.Lift.QC_LIFT_BuildCompareString.Equal };
        if (lang != Zoriri.GameActions.Lift.QC_LIFT_BuildCompareString.Turkish) return ids.Concat(words).ToList();
        const string folder = Zoriri.GameActions.Lift.QC_LIFT_BuildCompareString.ComparativeFolder;
        return ids.Concat(words.Concat(Zoriri.GameActions.Lift.QC_LIFT_BuildCompareString.TurkishForms).Select(w => folder + w)).ToList();
    }

    /// <summary>The name clip aliases of the catalogue's games and of the games in the first edition's build list
    /// (the scenes after the map "ICONS"), as either edition names them (the second calls a few clips otherwise).</summary>
    private static IReadOnlyCollection<string> GameAliases(string content)
    {
        var scenes = new List<string>();
        scenes.AddRange(YamlList(Path.Combine(content, "Resources", "GamesOrder.asset.yaml"), "vs"));
        var build = YamlList(Path.Combine(content, "build.yaml"), "first", "scenes");
        int map = build.IndexOf("ICONS");
        if (map >= 0) scenes.AddRange(build.Skip(map + 1));
        return scenes.Select(s => Zoriri.Map.Actions.QB_GameNameConverter.ConvertName(s)!)
            .Concat(scenes.Select(LegacyScripts.Map.Services.GetIconSoundClipName.ByIconName)).Distinct().ToList();
    }

    /// <summary>The scalars of the list found at a path of mapping keys; empty when the file or path is missing.</summary>
    private static List<string> YamlList(string file, params string[] path)
    {
        if (!File.Exists(file)) return new List<string>();
        var stream = new YamlStream();
        using (var reader = new StreamReader(file)) stream.Load(reader);
        YamlNode? node = stream.Documents.Count > 0 ? stream.Documents[0].RootNode : null;
        foreach (var key in path)
            node = node is YamlMappingNode map && map.Children.TryGetValue(new YamlScalarNode(key), out var child) ? child : null;
        return node is YamlSequenceNode list ? list.Children.OfType<YamlScalarNode>().Select(n => n.Value ?? "").ToList() : new List<string>();
    }

    /// <summary>The language whose food alphabet a language's letter games use: its own, else its voice language's.</summary>
    private static string AlphabetLanguage(string content, string lang)
    {
        if (File.Exists(Path.Combine(content, "StreamingAssets", lang + Zoriri.QA_LoadFoodByLang.FileSuffix))) return lang;
        return Enum.TryParse<Tiko.ToolKit.VorlinAppUILang>(lang, false, out var ui)
            ? Zoriri.SoundLoader.CheckUnsupportedLangYZ4.VoiceLanguageOf(ui).ToString()
            : lang;
    }

    /// <summary>The transliterations or food ids of a language's alphabet; none when it has no alphabet file.</summary>
    private static IReadOnlyCollection<string> AlphabetIds(string content, string lang, Func<Zoriri.Letter, string> id)
    {
        string file = Path.Combine(content, "StreamingAssets", lang + Zoriri.QA_LoadFoodByLang.FileSuffix);
        if (!File.Exists(file)) return Array.Empty<string>();
        return Zoriri.LetterContainer.Load(file).Letters.Select(id).Distinct().ToList();
    }

    /// <summary>id -> text in table order, and the errors with file and line.</summary>
    internal static (Dictionary<string, string> lines, List<string> errors) ReadTable(string file, IReadOnlyCollection<string> known, string what)
    {
        var lines = new Dictionary<string, string>(StringComparer.Ordinal);
        var errors = new List<string>();
        var stream = new YamlStream();
        try
        {
            using var reader = new StreamReader(file);
            stream.Load(reader);
        }
        catch (YamlException e)
        {
            errors.Add($"{file}:{e.Start.Line}: {e.Message}");
            return (lines, errors);
        }
        if (stream.Documents.Count == 0) return (lines, errors);
        if (stream.Documents[0].RootNode is not YamlMappingNode map)
        {
            errors.Add($"{file}:{stream.Documents[0].RootNode.Start.Line}: a table maps prompt ids to texts");
            return (lines, errors);
        }
        foreach (var (key, value) in map.Children)
        {
            string at = $"{file}:{key.Start.Line}";
            string id = (key as YamlScalarNode)?.Value ?? "";
            if (!known.Contains(id))
                errors.Add($"{at}: '{id}' is not a {what}");
            else if (value is not YamlScalarNode { Value: { Length: > 0 } text } || string.IsNullOrWhiteSpace(text))
                errors.Add($"{at}: {id} has no text to speak");
            else if (!lines.TryAdd(id, text.Trim()))
                errors.Add($"{at}: {id} is listed twice");
        }
        return (lines, errors);
    }

    /// <summary>Speaks the text into a temporary WAV and encodes it; null on success, else what went wrong.</summary>
    private static string? Render(string voice, string text, string output, int pitch = DefaultPitch)
    {
        string wav = Path.Combine(Path.GetTempPath(), "voices-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var spoken = Run("espeak-ng", "-v", voice, "-s", "140", "-p", pitch.ToString(System.Globalization.CultureInfo.InvariantCulture), "-w", wav, text);
            if (spoken is not null) return spoken;
            // Mono 22 kHz, levelled, leading and trailing silence cut, lowest Vorbis quality: small files.
            return Run("sox", wav, "-r", "22050", "-c", "1", "-C", "0", output,
                "silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse", "norm", "-1");
        }
        finally
        {
            if (File.Exists(wav)) File.Delete(wav);
        }
    }

    private static string? Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            string err = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{program} failed ({process.ExitCode}): {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"cannot run {program} ({e.Message}); install it";
        }
    }

    private static string? FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "Voices"))) return Path.Combine(dir.FullName, "content");
        return null;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return 1;
    }
}
