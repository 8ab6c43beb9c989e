// Language codes of the command line and the environment (LANG) to the engine's system
// language.
using System;
using System.Collections.Generic;
using Engine;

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
        ["cs"] = SystemLanguage.Czech, ["he"] = SystemLanguage.Hebrew,
    };

    public static IEnumerable<string> Codes => byCode.Keys;

    /// <summary>"ru", "ru_RU.UTF-8" or "pt-BR" to a language; false for codes we do not know.</summary>
    public static bool TryParse(string? code, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrWhiteSpace(code)) return false;
        var head = code.Split('_', '-', '.', '@')[0];
        return byCode.TryGetValue(head, out language);
    }
}
