// Language codes of the command line and the environment (LANG): the engine's system
// language a code stands for, and --lang, which picks one of the interface's enabled languages
// (content/Localization) and makes the device speak it.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Localization;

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
        Application.SystemLanguage = TryParse(found.Code, out var language) ? language : SystemLanguage.Unknown;
        LocalizationManager.TrySetLanguage(found.Code);
        return found;
    }
}
