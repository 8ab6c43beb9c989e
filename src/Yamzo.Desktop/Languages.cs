// Language codes of the command line and the environment (LANG): the engine's system
// language a code stands for, and --lang, which picks one of the interface's enabled languages
// (content/Localization), makes the device speak it and keeps it as the interface language the
// application state reads, as a choice on the language screen would.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Localization;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.State;

namespace Yamzo.Desktop;

public static class Languages
{
    private static readonly Dictionary<string, SystemLanguage> byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = SystemLanguage.English, ["ru"] = SystemLanguage.Russian, ["de"] = SystemLanguage.German,
        ["fr"] = SystemLanguage.French, ["es"] = SystemLanguage.Spanish, ["it"] = SystemLanguage.Italian,
        ["pt"] = SystemLanguage.Portuguese, ["pl"] = SystemLanguage.Polish, ["uk"] = SystemLanguage.Ukrainian,
        ["tr"] = SystemLanguage.Turkish, ["ar"] = SystemLanguage.Arabic, ["zh"] = SystemLanguage.Chinese,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["nl"] = SystemLanguage.Dutch,
        ["cs"] = SystemLanguage.Czech, ["he"] = SystemLanguage.Hebrew, ["be"] = SystemLanguage.Belarusian,
        ["id"] = SystemLanguage.Indonesian, ["hi"] = SystemLanguage.Hindi,
        ["zh-CN"] = SystemLanguage.ChineseSimplified, ["zh-SG"] = SystemLanguage.ChineseSimplified, ["zh-Hans"] = SystemLanguage.ChineseSimplified,
        ["zh-TW"] = SystemLanguage.ChineseTraditional, ["zh-HK"] = SystemLanguage.ChineseTraditional, ["zh-Hant"] = SystemLanguage.ChineseTraditional,
    };

    /// <summary>"ru", "ru_RU.UTF-8", "pt-BR" or "zh_TW" to a language; false for codes the engine has no language for.</summary>
    public static bool TryParse(string? code, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrWhiteSpace(code)) return false;
        var tag = code.Split('.', '@')[0].Replace('_', '-');
        return byCode.TryGetValue(tag, out language) || byCode.TryGetValue(tag.Split('-')[0], out language);
    }

    /// <summary>Makes the enabled interface language closest to <paramref name="code"/> current, and the system language
    /// the one it stands for (Unknown where the engine has none); an ArgumentException lists the enabled codes when none is close.</summary>
    public static LanguageInfo Apply(string code)
    {
        var found = LocalizationManager.FindLanguage(code);
        if (found is null)
        {
            var enabled = LocalizationManager.GetAllLanguagesCode();
            throw new ArgumentException(enabled.Count == 0
                ? $"--lang {code}: the content enables no interface language."
                : $"--lang {code} is not a language of the program (enabled: {string.Join(", ", enabled)}).");
        }
        if (InterfaceLanguage(found) == VorlinAppUILang.none)
            throw new ArgumentException($"--lang {code}: the language {found.Code} ({found.Name}) is not one of the interface's languages.");
        Application.SystemLanguage = TryParse(found.Code, out var language) ? language : SystemLanguage.Unknown;
        LocalizationManager.TrySetLanguage(found.Code);
        return found;
    }

    /// <summary>The interface language a localisation language stands for ("zh-CN" is zh, "pt-BR" ptBR); none when it is no interface language.</summary>
    public static VorlinAppUILang InterfaceLanguage(LanguageInfo language) =>
        language.Code.ConvertBCP47TagToVorlinAppLanguage(VorlinAppUILang.none);

    /// <summary>Stores <paramref name="language"/> as the chosen interface language, which the application state reads
    /// before the system's locale; the preference store must be open.</summary>
    public static void Keep(LanguageInfo language)
    {
        PlayerPrefsStore.SetString(AppState.LangKey, InterfaceLanguage(language).ConvertToString() ?? "");
        PlayerPrefsStore.Save();
    }
}
