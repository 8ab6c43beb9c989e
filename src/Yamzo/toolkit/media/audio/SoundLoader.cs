// Resolves a path-like sound name to a clip and names its sound group. Clips are looked for in a
// fixed order: built-in resources and the language's voice bundle, built-in "Sounds/", the bundle
// the state machines hold, then the streaming-asset bundle "ru" or "sounds". A language sound
// ("EN/...", "ru/...") that is missing is looked for again in its base language when the language is a
// regional one ("ENGB/..." in "EN/..."), then in its voice language (series-4 games).
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.SoundLoader;

public static class SoundLoader
{
    public enum MixerGroup
    {
        voice_main = 0,
        sfx = 1,
        voice_back = 2,
        music = 3,
    }

    public const string OpenFailedMessage = "couldn't open assetbundle: ";
    public const string ParentsMarker = "PARENTS";

    private static readonly ILog log = LogFactory.Create(typeof(SoundLoader), null);

    private static readonly string[] DefaultBackgroundSounds =
    {
        "1_Halloween Songs", "2_Trick_or_Treat`", "3_clap your hands", "Veskery-menu", "AramZamZam", "BACKGROUND",
        "BackgroundSound", "BackGroundWinterCannon", "Country", "DANCE_1", "DANCE_2", "DANCE_3", "DANCE_4", "DANCE_5",
        "Five Little Pumpkins", "HalloweenFon", "Happy Mothers Day Song for Mom", "Jodl", "Jodl_1", "Kotel",
        "Letka_Enka", "Lollipop", "Lollipop_1", "LOVERS", "Music", "OK Happy Mothers Day Song for Mom", "PipeGameFon",
        "SokoBachiVira", "SONGS", "TEASERS",
    };

    private static List<string>? backgroundSoundList;
    private static string[]? soundBundleAssetNames;
    private static string? currentBundleName;
    // A bundle file that cannot be opened is reported once a run, not at every clip looked for in it.
    private static readonly HashSet<string> reportedBundles = new(StringComparer.Ordinal);

    static SoundLoader()
    {
        EngineLoop.AddResetAction(static () =>
        {
            backgroundSoundList = null;
            soundBundleAssetNames = null;
            currentBundleName = null;
            reportedBundles.Clear();
        });
    }

    /// <summary>The names played in the music group, matched exactly.</summary>
    public static List<string> BackgroundSoundList
    {
        get => backgroundSoundList ??= new List<string>(DefaultBackgroundSounds);
        set => backgroundSoundList = value;
    }

    public static AudioClip? GetAudioClip(string? name) => GetAudioClip(name, out _);

    /// <summary>The clip or null; the group is always set ("sfx" unless the name says otherwise).</summary>
    public static AudioClip? GetAudioClip(string? name, out MixerGroup mixerGroup)
    {
        mixerGroup = MixerGroup.sfx;
        if (string.IsNullOrEmpty(name)) return null;
        string lang = SoundLoaderState.CurrentLangStr;
        int slash = name.IndexOf('/');
        bool languageSound = slash >= 0 && string.Equals(name[..slash], lang, StringComparison.OrdinalIgnoreCase);
        if (languageSound) mixerGroup = MixerGroup.voice_main;
        string lower = name.ToLowerInvariant();
        if (lower.Contains("head_", StringComparison.Ordinal) || lower.Contains("pers_", StringComparison.Ordinal)) mixerGroup = MixerGroup.voice_back;
        else if (BackgroundSoundList.Contains(name)) mixerGroup = MixerGroup.music;

        var clip = Lookup(name);
        if (clip is null && languageSound && ToBaseLanguage(name, slash) is { } inBase) clip = Lookup(inBase);
        if (clip is null && languageSound) clip = Lookup(ToVoiceLanguage(name, lang));
        return clip;
    }

    /// <summary>The base language of a regional one (enGB -> en, zhTW -> zh), or null for a base language.</summary>
    public static VorlinAppUILang? BaseLanguageOf(VorlinAppUILang lang)
    {
        // A regional language's value is its base language's times 100 plus the region's number.
        int value = (int)lang;
        return value > 100 && Enum.IsDefined(typeof(VorlinAppUILang), value / 100) ? (VorlinAppUILang)(value / 100) : null;
    }

    /// <summary>The name with its regional language segment turned into the base language's, in the segment's own
    /// case ("ENGB/VoicePrompt/BRAVO" -> "EN/VoicePrompt/BRAVO"); null when the language is no regional one.
    /// A regional language speaks its base language's clips where it has none of its own, without copies.</summary>
    internal static string? ToBaseLanguage(string name, int slash)
    {
        string segment = name[..slash];
        if (!Enum.TryParse<VorlinAppUILang>(segment, true, out var lang) || BaseLanguageOf(lang) is not { } baseLang) return null;
        string baseName = baseLang.ToString();
        bool upper = segment == segment.ToUpperInvariant();
        return (upper ? baseName.ToUpperInvariant() : baseName) + name[slash..];
    }

    /// <summary>The name with its language segment turned into the voice language's (exact, case-sensitive).</summary>
    internal static string ToVoiceLanguage(string name, string lang)
    {
        if (name.Contains(ParentsMarker, StringComparison.Ordinal) || CheckUnsupportedLangYZ4.IsSupportedLang()) return name;
        string voice = CheckUnsupportedLangYZ4.GetSupportLang().ToString();
        return name.Replace(lang + "/", voice + "/", StringComparison.Ordinal);
    }

    private static AudioClip? Lookup(string name) =>
        DownloadAudioAssetBundle.LoadAssetFromBundle(name, "")
        ?? Tiko.ToolKit.Audio.Audio.LoadClip(Tiko.ToolKit.Audio.Audio.SoundsFolder + name)
        ?? SoundLoaderExtensions.GetSoundFromAssetBundle(name)
        ?? FromStreamingBundle(name);

    private static AudioClip? FromStreamingBundle(string name)
    {
        int slash = name.IndexOf('/');
        string first = (slash >= 0 ? name[..slash] : name).ToLowerInvariant();
        string bundleName = first == "ru" ? "ru" : "sounds";
        var bundle = AssetBundle.GetLoaded(bundleName);
        if (!bundle.IsAlive())
        {
            string path = Application.StreamingAssetsPath + "/AssetBundles/" + bundleName;
            // A bundle the content does not ship holds no clip; only one that is there and cannot be opened is a fault.
            if (!File.Exists(path) && !Directory.Exists(path)) return null;
            try { bundle = AssetBundle.LoadFromFile(path); }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                if (reportedBundles.Add(path)) log.Error(OpenFailedMessage + path);
                return null;
            }
        }
        if (soundBundleAssetNames is null || !string.Equals(currentBundleName, bundleName, StringComparison.OrdinalIgnoreCase))
        {
            soundBundleAssetNames = bundle!.GetAllAssetNames();
            currentBundleName = bundleName;
        }
        string part = "/" + name.ToLowerInvariant() + ".";
        foreach (var asset in soundBundleAssetNames)
            if (asset.Contains(part, StringComparison.Ordinal) && bundle!.LoadAsset<AudioClip>(asset) is { } clip) return clip;
        return null;
    }
}
