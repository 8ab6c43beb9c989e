/*
 * Checks the real shipped content against what the code asks for, so a missing or malformed voice
 * file fails here by language and name. Member data supplies the languages, Speaking builds an
 * application state set to one of them, and the tests form clip names as the prompts, the lift
 * sentence and the category row do. SoundLoader then resolves those names, and the clip's format,
 * length and mixer group are compared. The engine host and the content root are made for each test
 * and must both exist before anything is loaded.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;
using Xunit;
using YamlDotNet.RepresentationModel;
using Zoriri.SoundLoader;

namespace Tiko.ToolKit.Audio.Tests;

/// <summary>The program's own content: every voice prompt speaks in each voiced language, the numbers and comparisons are
/// said in each counting language, and the mixer and click are there.</summary>
public sealed class ShippedSoundContentTests : IDisposable
{
    /// <summary>
    /// Fields are initialised from top to bottom, so the host exists before the content is set up;
    /// Dispose releases them in the reverse order.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Returns a disabled application state, initialised with default settings and then switched to
    /// the language. Call it before resolving clips, since the paths are built from this state's
    /// language.
    /// </summary>
    private AppState Speaking(VorlinAppUILang lang)
    {
        var sceneManager = new AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
        var app = host.Add<AppState>(AppState.ObjectName);
        app.Enabled = false;
        app.Init(sceneManager, SettingsAsset.CreateInstance<AppSettings>());
        app.currentLang = lang;
        return app;
    }

    /// <summary>The languages whose prompts are spoken, and any other language a prompt table is written for.</summary>
    public static TheoryData<VorlinAppUILang> PromptLanguages()
    {
        var spoken = new[]
        {
            VorlinAppUILang.en, VorlinAppUILang.ru, VorlinAppUILang.ar, VorlinAppUILang.de, VorlinAppUILang.es, VorlinAppUILang.fr,
            VorlinAppUILang.it, VorlinAppUILang.pt, VorlinAppUILang.tr, VorlinAppUILang.ja, VorlinAppUILang.ko, VorlinAppUILang.zh,
            VorlinAppUILang.hi, VorlinAppUILang.uk, VorlinAppUILang.id, VorlinAppUILang.ms,
        };
        // Each table's file name must be a member of the enum, as "ru.yaml" is for ru; any other
        // name makes Enum.Parse throw and the test data fail.
        var tables = Directory.GetFiles(Path.Combine(Yamzo.Tests.ShippedContent.DefaultRoot, "Voices"), "*.yaml")
            .Select(f => Enum.Parse<VorlinAppUILang>(Path.GetFileNameWithoutExtension(f)));
        var data = new TheoryData<VorlinAppUILang>();
        // Union drops the languages found in both lists, so each one is tested once, and Order
        // keeps the sequence independent of the file system.
        foreach (var lang in spoken.Union(tables).Order()) data.Add(lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(PromptLanguages))]
    public void Every_prompt_table_gives_words_to_each_prompt_and_to_nothing_else(VorlinAppUILang lang)
    {
        // A line the table lacks leaves its clip as it was, or missing, when the clips are rendered again;
        // the parser refuses an id listed twice.
        string file = Path.Combine(content.Root, "Voices", lang + ".yaml");
        var table = Assert.IsType<YamlMappingNode>(ContentYaml.ParseFile(file, "Voices/" + lang + ".yaml"));
        var ids = table.Children.Select(e => ((YamlScalarNode)e.Key).Value!).ToList();
        // The first difference finds ids in the table that no prompt has, such as a misspelt one;
        // the second finds prompts the table leaves out.
        Assert.Empty(ids.Except(Enum.GetNames<AudioClipNames>()));
        Assert.Empty(Enum.GetNames<AudioClipNames>().Except(ids));
        Assert.DoesNotContain(table.Children.Values, v => string.IsNullOrWhiteSpace(((YamlScalarNode)v).Value));
    }

    [Theory]
    [MemberData(nameof(PromptLanguages))]
    public void Every_voice_prompt_has_a_mono_22_kHz_clip_the_loader_finds(VorlinAppUILang lang)
    {
        var app = Speaking(lang);
        var prompts = new VoicePromptService(app, new VoicePromptRemoteSettings());

        foreach (var id in Enum.GetNames<AudioClipNames>())
        {
            var clip = SoundLoader.GetAudioClip(prompts.ClipPath(id), out var group);
            Assert.True(clip is not null, $"{lang}: no clip for {id}");
            // Comparing one tuple makes a failure show the name, channels, frequency and group
            // together. The clip's own name must equal the prompt id.
            Assert.Equal((id, 1, 22050, SoundLoader.MixerGroup.voice_main), (clip!.Name, clip.Channels, clip.Frequency, group));
            Assert.InRange(clip.Length, 0.2f, 6f);
        }
    }

    /// <summary>The voiced languages and those that say only their numbers and prompts in their own words.</summary>
    public static TheoryData<VorlinAppUILang> CountingLanguages()
    {
        // VoicedLanguages builds a new object on each call, so the additions below do not reach
        // the category test. With a shared instance they would.
        var data = VoicedLanguages();
        foreach (var lang in new[] { VorlinAppUILang.ja, VorlinAppUILang.ko, VorlinAppUILang.zh, VorlinAppUILang.hi, VorlinAppUILang.uk, VorlinAppUILang.id })
            data.Add(lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(CountingLanguages))]
    public void Every_number_from_1_to_10_and_every_comparison_of_the_lift_sentence_has_a_clip(VorlinAppUILang lang)
    {
        var app = Speaking(lang);
        // Missing names are collected instead of failing at the first, so one run lists each gap
        // for the language.
        var missing = new List<string>();
        // n against 11 - n puts every number first and second, above and below; n against n says "equal".
        for (int n = 1; n <= 10; n++)
            foreach (int second in new[] { 11 - n, n })
            {
                // 11 is odd, so 11 - n never equals n: n = 3 gives 3 against 8 and then 3 against
                // 3. ClipNames is read after Build has put the sentence together.
                var sentence = new Zoriri.GameActions.Lift.QC_LIFT_BuildCompareString { FirstNum = n, SecondNum = second, GameLang = app.currentLangStr };
                sentence.Build();
                foreach (var name in sentence.ClipNames)
                {
                    var clip = SoundLoader.GetAudioClip(name, out var group);
                    if (clip is null) { missing.Add(name); continue; }
                    Assert.Equal((1, 22050, SoundLoader.MixerGroup.voice_main), (clip.Channels, clip.Frequency, group));
                    Assert.InRange(clip.Length, 0.2f, 3f);
                }
            }
        // The same number clip occurs in several sentences, so repeats are dropped from the
        // report.
        Assert.Empty(missing.Distinct());
    }

    /// <summary>
    /// A language added here needs category names and also number and comparison clips, because
    /// CountingLanguages starts from this list. One moved here from the extra languages there must
    /// be removed from them, or it is listed twice.
    /// </summary>
    public static TheoryData<VorlinAppUILang> VoicedLanguages() => new()
    {
        VorlinAppUILang.en, VorlinAppUILang.enGB, VorlinAppUILang.enAU, VorlinAppUILang.ru, VorlinAppUILang.de, VorlinAppUILang.deAT,
        VorlinAppUILang.es, VorlinAppUILang.esMX, VorlinAppUILang.fr, VorlinAppUILang.it, VorlinAppUILang.pt, VorlinAppUILang.ptBR,
        VorlinAppUILang.tr, VorlinAppUILang.ms, VorlinAppUILang.ar,
    };

    [Theory]
    [MemberData(nameof(VoicedLanguages))]
    public void Every_category_card_says_its_name_in_each_voiced_language(VorlinAppUILang lang)
    {
        var app = Speaking(lang);
        var order = Resources.Load<Zoriri.Modules.GamesHelper.GamesOrder>(Zoriri.Modules.GamesHelper.GamesOrder.ResourcePath);
        Assert.NotNull(order);
        // An empty category list would let the loop below pass without checking a single clip.
        Assert.NotEmpty(order!.category);
        foreach (var category in order.category)
        {
            // The path the category row asks for when a card becomes the current one.
            var clip = SoundLoader.GetAudioClip(app.currentLangStr + Zoriri.PaginationControl.CategoriesVoiceFolder + category, out var group);
            Assert.True(clip is not null, $"{lang}: no clip for the category {category}");
            Assert.Equal(SoundLoader.MixerGroup.voice_main, group);
            Assert.InRange(clip!.Length, 0.2f, 4f);
        }
    }

    [Fact]
    public void The_mixer_holds_the_four_sound_groups_and_the_click_is_built_in()
    {
        // GetGroup makes a group for an unknown name, so the group's own name would prove nothing.
        // The name is compared with that of the mixer group behind it.
        foreach (var name in new[] { "sfx", "voice_main", "voice_back", "music" })
            Assert.Equal(name, AudioController.GetGroup(name).MixerGroup?.Name);

        Audio.PlayClick();
        Assert.True(Audio.ClickSound!.IsPlaying);
    }
}
