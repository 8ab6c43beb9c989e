/*
 * Pins down where SoundLoader looks for a clip, which mixer group it reports, and when one
 * language borrows another's sound. The constructor spreads clips over built-in resources, the
 * language bundle, the bundle held in a global state machine variable and two streaming-asset
 * bundles. Some clips are in several places on purpose, and the name of the clip that comes back
 * tells which place answered. Later tests change the language, the scene or the content on top of
 * this setup, all of it before they ask for a clip.
 */
using System;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio.Tests;
using Tiko.ToolKit.Remote.Tests;
using Xunit;
using Group = Zoriri.SoundLoader.SoundLoader.MixerGroup;

namespace Zoriri.SoundLoader.Tests;

public sealed class SoundLoaderTests : IDisposable
{
    private readonly SoundWorld world = new();

    public SoundLoaderTests()
    {
        world.Wav("Resources/Sounds/EN/VoicePrompt/BRAVO.wav")
            .Wav("Resources/Sounds/Music.wav")
            .Wav("Resources/Sounds/pers_hello.wav")
            .Wav("Resources/Sounds/EN/head_a.wav")
            .Wav("Resources/Sounds/en/intro.wav")
            .Wav("Resources/Sounds/en/PARENTS/intro.wav");
        // A clip from a bundle is named after the bundle and the asset's position in this list:
        // cheer.ogg is lang0 and cheer.wav is lang1. The overlaps test the order, as HOORAY would
        // come back as sounds1 if the streaming bundle were asked before the global one.
        world.Bundle("bundles/lang", "lang", "assets/sounds/en/voiceprompt/cheer.ogg", "assets/sounds/en/voiceprompt/cheer.wav", "assets/sounds/en/voiceprompt/bravo.wav");
        world.Bundle("bundles/global", "global", "assets/sounds/en/voiceprompt/hooray.wav", "assets/sounds/en/voiceprompt/bravo.wav");
        world.Bundle("StreamingAssets/AssetBundles/sounds", "sounds", "assets/sounds/en/voiceprompt/yay.wav", "assets/sounds/en/voiceprompt/hooray.wav");
        world.Bundle("StreamingAssets/AssetBundles/ru", "ru", "assets/sounds/ru/voiceprompt/ura.wav");
        world.Language(VorlinAppUILang.en);
        // These two bundles are handed over already open, while the streaming-asset ones are only
        // put in their folder for the loader to open by path.
        AudioAssetBundlePivra.AudioBundle = AssetBundle.LoadFromFile(world.ContentDir + "/bundles/lang");
        FsmVariables.Global.GetOrAdd<FsmObject>(SoundLoaderExtensions.BundleVariable).Value = AssetBundle.LoadFromFile(world.ContentDir + "/bundles/global");
    }

    public void Dispose() => world.Dispose();

    [Theory]
    // Built-in resources come first, even when a bundle has the clip too.
    [InlineData("EN/VoicePrompt/BRAVO", "BRAVO", Group.voice_main)]
    // The language bundle: a ".wav" asset before an ".ogg" one.
    [InlineData("EN/VoicePrompt/CHEER", "lang1", Group.voice_main)]
    // The bundle the state machines hold, before the streaming-asset bundle.
    [InlineData("EN/VoicePrompt/HOORAY", "global0", Group.voice_main)]
    [InlineData("EN/VoicePrompt/YAY", "sounds0", Group.voice_main)]
    // A name under ru/ reads the "ru" bundle; outside Russian it is no language sound.
    [InlineData("RU/VoicePrompt/URA", "ru0", Group.sfx)]
    [InlineData("Music", "Music", Group.music)]
    [InlineData("pers_hello", "pers_hello", Group.voice_back)]
    [InlineData("EN/head_a", "head_a", Group.voice_back)]
    [InlineData("EN/VoicePrompt/MISSING", null, Group.voice_main)]
    [InlineData("", null, Group.sfx)]
    public void A_name_is_looked_up_in_the_fixed_order_and_names_its_group(string name, string? clipName, Group group)
    {
        // The group is worked out from the name and is set even when no clip is found: MISSING
        // under VoicePrompt still gives voice_main, and an empty name gives sfx.
        var clip = SoundLoader.GetAudioClip(name, out var mixerGroup);

        Assert.Equal(clipName, clip?.Name);
        Assert.Equal(group, mixerGroup);
    }

    [Theory]
    // A file in the bundle's place that is no bundle is a fault of the content, reported with its path.
    [InlineData(true, true)]
    // A bundle the content does not ship at all is only a place with no clip, and nothing to report.
    [InlineData(false, false)]
    public void A_streaming_bundle_that_cannot_be_opened_gives_no_clip_and_is_reported_only_when_it_is_shipped(bool shipped, bool reported)
    {
        using var log = new LogRecorder();
        AudioAssetBundlePivra.AudioBundle = null;
        string path = world.ContentDir + "/StreamingAssets/AssetBundles/sounds";
        // The bundle made by the constructor is a directory, so it is deleted with its contents
        // before a plain text file can take the same path.
        System.IO.Directory.Delete(path, true);
        if (shipped) System.IO.File.WriteAllText(path, "not a bundle");

        // No source has this name, so the search goes on as far as the streaming bundle.
        Assert.Null(SoundLoader.GetAudioClip("Nothing"));
        Assert.Equal(reported, log.Has(Tiko.ToolKit.Logging.Core.LogLevel.Error, SoundLoader.OpenFailedMessage + Application.StreamingAssetsPath + "/AssetBundles/sounds"));
        // Takes off the one expected error, so that any further error fails the test: 1 - 1 = 0
        // when shipped, 0 - 0 = 0 when not.
        Assert.Equal(0, log.Count(Tiko.ToolKit.Logging.Core.LogLevel.Error) - (reported ? 1 : 0));
    }

    [Fact]
    public void Each_shipped_idle_clip_of_a_second_edition_game_icon_finds_its_sound()
    {
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        // The content path and the resource root are static settings. The finally block puts the
        // path back and clears the root even when an assertion fails.
        var previous = Application.ContentPath;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        try
        {
            // The whole ".anim.yaml" ending is cut off by its length, because
            // GetFileNameWithoutExtension would remove only ".yaml" and leave ".anim" in the name.
            var clips = System.IO.Directory.GetFiles(System.IO.Path.Combine(content, "Resources", "Animations", "Map", "Icons"), "*.anim.yaml")
                .Select(f => System.IO.Path.GetFileName(f)[..^".anim.yaml".Length]).ToList();

            // Assert.All passes on an empty list, so a folder without clips has to fail here.
            Assert.NotEmpty(clips);
            Assert.All(clips, clip => Assert.Equal(clip, SoundLoader.GetAudioClip(global::Pivra.Animation.GameIconAnimation.IconSounds + clip)?.Name));
        }
        finally
        {
            Application.ContentPath = previous;
            Resources.SetContentRoot(null);
        }
    }

    /// <summary>
    /// The null rows each break one condition: the scene, the PARENTS subfolder, the upper-case
    /// segment, or a language that does not borrow. English has both intro and PARENTS/intro, so
    /// null means that the fallback was refused, not that its target was missing. Note that msMY
    /// falls back while ms does not.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppUILang.ja, "GAS_STATION", "ja/intro", "intro")]
    [InlineData(VorlinAppUILang.ja, "Test", "ja/intro", null)]
    [InlineData(VorlinAppUILang.ja, "GAS_STATION", "ja/PARENTS/intro", null)]
    [InlineData(VorlinAppUILang.ja, "GAS_STATION", "JA/intro", null)]
    [InlineData(VorlinAppUILang.msMY, "SUPERHERO", "msMY/intro", "intro")]
    [InlineData(VorlinAppUILang.zhTW, "JELLY_ROPE", "zhTW/intro", "intro")]
    [InlineData(VorlinAppUILang.tr, "GAS_STATION", "tr/intro", null)]
    [InlineData(VorlinAppUILang.es, "GAS_STATION", "es/intro", null)]
    [InlineData(VorlinAppUILang.ms, "GAS_STATION", "ms/intro", null)]
    public void A_missing_language_sound_falls_back_to_English_only_in_the_series_games_of_languages_without_voices(
        VorlinAppUILang lang, string scene, string name, string? clipName)
    {
        world.Language(lang);
        // For "Test" the active scene is left as it is; other names become a new active scene,
        // which must happen before the lookup.
        if (scene != "Test") SceneManager.SetActiveScene(SceneManager.CreateScene(scene));

        Assert.Equal(clipName, SoundLoader.GetAudioClip(name)?.Name);
    }

    [Theory]
    // A regional language without a clip of its own speaks its base language's, in either case of the segment.
    [InlineData(VorlinAppUILang.enGB, "ENGB/VoicePrompt/BRAVO", "Resources/Sounds/EN/VoicePrompt/BRAVO")]
    [InlineData(VorlinAppUILang.zhTW, "ZHTW/VoicePrompt/HAO", "Resources/Sounds/ZH/VoicePrompt/HAO")]
    [InlineData(VorlinAppUILang.msMY, "msMY/intro", "Resources/Sounds/ms/intro")]
    // Its own clip comes first.
    [InlineData(VorlinAppUILang.enGB, "ENGB/VoicePrompt/OWN", "Resources/Sounds/ENGB/VoicePrompt/OWN")]
    // A base language borrows no other language's clip.
    [InlineData(VorlinAppUILang.ru, "RU/VoicePrompt/BRAVO", null)]
    [InlineData(VorlinAppUILang.zh, "ZH/VoicePrompt/OWN", null)]
    public void A_regional_language_falls_back_to_its_base_language_clip(VorlinAppUILang lang, string name, string? expected)
    {
        // English also has an OWN clip, so the ENGB row proves that the regional clip wins, and
        // the ZH row proves that a base language does not take the English one.
        world.Wav("Resources/Sounds/ZH/VoicePrompt/HAO.wav")
            .Wav("Resources/Sounds/ms/intro.wav")
            .Wav("Resources/Sounds/EN/VoicePrompt/OWN.wav")
            .Wav("Resources/Sounds/ENGB/VoicePrompt/OWN.wav");
        world.Language(lang);

        var clip = SoundLoader.GetAudioClip(name, out var group);

        // LoadClip expects a path below Resources, so that prefix is cut off:
        // "Resources/Sounds/ms/intro" becomes "Sounds/ms/intro".
        var wanted = expected is null ? null : Tiko.ToolKit.Audio.Audio.LoadClip(expected["Resources/".Length..]);
        // Guards the next assertion: if the expected clip itself failed to load, two nulls would
        // count as the same and hide the mistake.
        Assert.Equal(expected is null, wanted is null);
        Assert.Same(wanted, clip);
        if (clip is not null) Assert.Equal(Group.voice_main, group);
    }

    [Theory]
    [InlineData("assets/sounds/en/voiceprompt/bravo.wav", "en/voiceprompt/bravo", true)]
    [InlineData("assets/sounds/en/voiceprompt/bravo2.wav", "en/voiceprompt/bravo", false)]
    [InlineData("assets/sounds/ru/voiceprompt/bravo.wav", "en/voiceprompt/bravo", false)]
    [InlineData("assets/sounds/bravo.wav", "bravo", false)]
    [InlineData("bravo.wav", "bravo", true)]
    public void A_state_machine_bundle_asset_matches_by_folder_and_last_segment(string asset, string name, bool matches)
    {
        // The last segment must match whole, so bravo2 is not bravo, and the folder must agree. A
        // name without a folder matches only an asset without one, which is why "bravo" does not
        // find assets/sounds/bravo.wav.
        Assert.Equal(matches, SoundLoaderExtensions.NameMatches(asset, name));
    }
}
