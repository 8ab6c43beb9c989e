using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine;
using Engine.Injection;
using Tiko.ToolKit;
using Xunit;
using Yamzo.Tests;
using Zoriri.Runtime;
using Zoriri.Tests;
using YamlDotNet.RepresentationModel;

namespace Yamzo.Games.Tests;

/// <summary>A child who cannot read hears what to do in its own language: every game's instruction and praise
/// prompts are there in every interface language (a regional one may speak its base language's, never English
/// unless it is English), and a game's start says its instruction in the child's language.</summary>
public sealed class EveryGameSpeaksTheChildsLanguageTests
{
    /// <summary>The interface languages the program offers.</summary>
    public static TheoryData<VorlinAppUILang> Languages()
    {
        var data = new TheoryData<VorlinAppUILang>();
        foreach (var lang in InterfaceLanguages()) data.Add(lang);
        return data;
    }

    private static IEnumerable<VorlinAppUILang> InterfaceLanguages()
    {
        var file = Path.Combine(ShippedContent.DefaultRoot, "Localization", "Languages.yaml");
        foreach (Match m in Regex.Matches(File.ReadAllText(file), @"code:\s*([A-Za-z-]+)"))
        {
            // "zh-CN" is the interface's simplified Chinese, "en-GB" a region: the language names drop the dash.
            string code = m.Groups[1].Value == "zh-CN" ? "zh" : m.Groups[1].Value.Replace("-", "", StringComparison.Ordinal);
            yield return Enum.Parse<VorlinAppUILang>(code);
        }
    }

    /// <summary>The games of both editions' build lists: the scenes after each map, but the cartoons.</summary>
    private static IReadOnlyList<string> GameScenes()
    {
        var stream = new YamlStream();
        using (var reader = new StreamReader(Path.Combine(ShippedContent.DefaultRoot, "build.yaml"))) stream.Load(reader);
        var root = (YamlMappingNode)stream.Documents[0].RootNode;
        var games = new List<string>();
        foreach (var (edition, map) in new[] { ("first", "ICONS"), ("second", "DefaultMap") })
        {
            var scenes = ((YamlSequenceNode)((YamlMappingNode)root[edition])["scenes"]).Children.Select(n => ((YamlScalarNode)n).Value!).ToList();
            games.AddRange(scenes.Skip(scenes.IndexOf(map) + 1));
        }
        return games.Where(s => !s.Contains("CARTOON", StringComparison.Ordinal)).Distinct().ToList();
    }

    /// <summary>Games written as code say their own lines through the prompt service, not through the hint hand's table.</summary>
    private static readonly string[] CodeWrittenGames = { "Sandwich", "PairsSea", "PairsChests" };

    /// <summary>Every game's instruction and praise prompts: the hint hand's table and the games that carry the
    /// instruction beside a hand of their own, and every prompt a scene or a game's template asks for by name.</summary>
    private static Dictionary<string, HashSet<string>> PromptsOfEachGame(out Dictionary<string, string> instructionOf)
    {
        var content = ShippedContent.DefaultRoot;
        var prompts = GameScenes().ToDictionary(g => g, _ => new HashSet<string>(StringComparer.Ordinal));
        instructionOf = new Dictionary<string, string>(StringComparer.Ordinal);
        var hand = File.ReadAllText(Path.Combine(content, "Resources", "Prefabs", "HAND", "HelpHand.template.yaml"));
        foreach (var game in prompts.Keys)
        {
            var files = new List<string> { Path.Combine(content, "Scenes", game + ".scene.yaml") };
            var own = Path.Combine(content, "Resources", "GAMES", game);
            if (Directory.Exists(own)) files.AddRange(Directory.GetFiles(own, "*.yaml", SearchOption.AllDirectories));
            foreach (var text in files.Where(File.Exists).Select(File.ReadAllText).Prepend(hand))
            {
                foreach (Match m in Regex.Matches(text, @"\b" + Regex.Escape(game) + @"=([A-Z0-9_]+)"))
                {
                    instructionOf.TryAdd(game, m.Groups[1].Value);
                    prompts[game].Add(m.Groups[1].Value);
                }
                foreach (Match m in Regex.Matches(text, @"praises:\s*\[([^\]]*)\]"))
                    if (instructionOf.ContainsKey(game))
                        foreach (var p in m.Groups[1].Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) prompts[game].Add(p);
                if (ReferenceEquals(text, hand)) continue;
                foreach (Match m in Regex.Matches(text, @"AudioClipName:\s*([A-Z0-9_]+)")) prompts[game].Add(m.Groups[1].Value);
            }
        }
        return prompts;
    }

    [Fact]
    public void EveryGameHasAnInstructionAndAsksOnlyForPromptsThatExist()
    {
        var prompts = PromptsOfEachGame(out var instructionOf);
        var known = Enum.GetNames<AudioClipNames>().ToHashSet(StringComparer.Ordinal);

        var silent = prompts.Keys.Where(g => !instructionOf.ContainsKey(g) && !CodeWrittenGames.Contains(g)).ToList();
        Assert.Empty(silent);
        Assert.Empty(prompts.SelectMany(p => p.Value.Where(id => !known.Contains(id)).Select(id => $"{p.Key}: {id}")));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryPromptAGameSaysIsThereInTheLanguageOrItsBaseLanguage(VorlinAppUILang lang)
    {
        var prompts = PromptsOfEachGame(out _);
        using var world = new SoundContentWorld(lang);
        var allowed = AllowedFolders(lang);
        var wrong = new List<string>();
        foreach (var (game, ids) in prompts)
        {
            world.InScene(game);
            foreach (var id in ids.Order(StringComparer.Ordinal))
            {
                var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(world.Service.ClipPath(id));
                string? folder = FolderOf(clip?.ResourcePath);
                if (folder is null || !allowed.Contains(folder)) wrong.Add($"{game}: {id} -> {clip?.ResourcePath ?? "nothing"}");
            }
        }
        Assert.Empty(wrong);
    }

    public static TheoryData<string, VorlinAppUILang> GamesInThreeLanguages()
    {
        var data = new TheoryData<string, VorlinAppUILang>();
        foreach (var game in GameScenes())
            foreach (var lang in new[] { VorlinAppUILang.ar, VorlinAppUILang.zhTW, VorlinAppUILang.de })
                data.Add(game, lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(GamesInThreeLanguages))]
    public void TheGamesStartSaysWhatToDoInTheChildsLanguage(string game, VorlinAppUILang lang)
    {
        using var world = new GameSceneWorld(game) { Language = lang };
        ProjectContext.InstallerNames = new() { nameof(FanfaresInstaller), nameof(SpokenPromptsInstaller) };
        world.Load();
        var allowed = AllowedFolders(lang);
        string[] Prompts() => AudioStartLog.Entries.Select(e => e.Path).Where(p => p is not null && p.Contains("/VoicePrompt/", StringComparison.Ordinal)).ToArray()!;
        // The instruction may follow the game's own opening (a curtain, a character coming in).
        Assert.True(world.Until(() => Prompts().Length > 0, 60 * 30), $"{game} in {lang} said no prompt within 30 s");
        Assert.All(Prompts(), p => Assert.Contains(FolderOf(p)!, allowed));
    }

    /// <summary>The language folders a language may speak from: its own and, for a regional one, its base's.</summary>
    private static string[] AllowedFolders(VorlinAppUILang lang) =>
        Zoriri.SoundLoader.SoundLoader.BaseLanguageOf(lang) is { } baseLang
            ? new[] { lang.ToString().ToUpperInvariant(), baseLang.ToString().ToUpperInvariant() }
            : new[] { lang.ToString().ToUpperInvariant() };

    private static string? FolderOf(string? resourcePath)
    {
        if (resourcePath is null) return null;
        var m = Regex.Match(resourcePath, @"Sounds/([^/]+)/VoicePrompt/");
        return m.Success ? m.Groups[1].Value : null;
    }

    /// <summary>The shipped sounds with the application state in a language and the real prompt service.</summary>
    private sealed class SoundContentWorld : IDisposable
    {
        private readonly Engine.Testing.EngineTestHost host = new();
        private readonly string previousContent = Application.ContentPath;
        public readonly VoicePromptService Service;

        public SoundContentWorld(VorlinAppUILang lang)
        {
            var content = ShippedContent.DefaultRoot;
            Application.ContentPath = content;
            Resources.SetContentRoot(content);
            var app = FoodsTestApp.Start(host, lang);
            Service = new VoicePromptService(app, new VoicePromptRemoteSettings { Enabled = true });
        }

        /// <summary>The game's scene is the active one: the series games' voice language follows it.</summary>
        public void InScene(string game) => SceneManager.SetActiveScene(SceneManager.CreateScene(game));

        public void Dispose()
        {
            Application.ContentPath = previousContent;
            Resources.SetContentRoot(null);
            host.Dispose();
        }
    }
}
