// The voice language: eight interface languages have no voices of their own in the series-4
// games, which then speak English. Outside those seven scenes every language is its own.
using System;
using Engine;
using Tiko.ToolKit;

namespace Zoriri.SoundLoader;

public static class CheckUnsupportedLangYZ4
{
    public static readonly string[] GamesYZ4 =
    {
        "FACTORY_OF_COOKIES", "WINTER_CANNON", "TONGUE_FOOD", "GAS_STATION", "SUPERHERO", "ISLAND_CAR", "JELLY_ROPE",
    };

    /// <summary>The voice language of the current language, whatever scene is active.</summary>
    public static VorlinAppUILang GetSupportLangDependOnGame() => VoiceLanguageOf(SoundLoaderState.CurrentLang);

    /// <summary>The voice language while a series-4 game is the active scene, else the current language.</summary>
    public static VorlinAppUILang GetSupportLang()
    {
        var current = SoundLoaderState.CurrentLang;
        return Array.IndexOf(GamesYZ4, SceneManager.GetActiveScene().Name) >= 0 ? VoiceLanguageOf(current) : current;
    }

    /// <summary>The current language has voices of its own.</summary>
    public static bool IsSupportedLang()
    {
        var current = SoundLoaderState.CurrentLang;
        return VoiceLanguageOf(current) == current;
    }

    public static VorlinAppUILang VoiceLanguageOf(VorlinAppUILang lang) => lang switch
    {
        VorlinAppUILang.ja or VorlinAppUILang.zh or VorlinAppUILang.ko or VorlinAppUILang.uk or VorlinAppUILang.hi
            or VorlinAppUILang.id or VorlinAppUILang.zhTW or VorlinAppUILang.msMY => VorlinAppUILang.en,
        _ => lang,
    };
}
