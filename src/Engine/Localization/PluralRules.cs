// The plural category of a whole number in a language, by the CLDR cardinal rules: zero, one,
// two, few, many, other. Only whole numbers are counted here (seconds, games, stars), so the
// rules' fraction conditions are left out. The rules are those of the interface languages; a
// language without a rule here counts everything as "other", as Japanese or Chinese do.
using System;

namespace Engine.Localization;

public enum PluralCategory
{
    Zero,
    One,
    Two,
    Few,
    Many,
    Other,
}

public static class PluralRules
{
    /// <summary>The category of <paramref name="count"/> in the language of <paramref name="languageCode"/> ("ar",
    /// "ru", "pt-BR"); a region follows its base language.</summary>
    public static PluralCategory Of(string languageCode, long count)
    {
        ArgumentNullException.ThrowIfNull(languageCode);
        long n = Math.Abs(count);
        long mod10 = n % 10, mod100 = n % 100;
        return LocalizationManager.BaseOf(languageCode) switch
        {
            "ar" => n switch
            {
                0 => PluralCategory.Zero,
                1 => PluralCategory.One,
                2 => PluralCategory.Two,
                _ => mod100 is >= 3 and <= 10 ? PluralCategory.Few : mod100 >= 11 ? PluralCategory.Many : PluralCategory.Other,
            },
            "ru" or "uk" => mod10 == 1 && mod100 != 11 ? PluralCategory.One
                : mod10 is >= 2 and <= 4 && mod100 is < 12 or > 14 ? PluralCategory.Few
                : PluralCategory.Many,
            // 0 and 1 are singular; whole millions take the "many" form ("de millions").
            "fr" or "pt" => n <= 1 ? PluralCategory.One : Millions(n) ? PluralCategory.Many : PluralCategory.Other,
            "es" or "it" => n == 1 ? PluralCategory.One : Millions(n) ? PluralCategory.Many : PluralCategory.Other,
            "hi" => n <= 1 ? PluralCategory.One : PluralCategory.Other,
            "en" or "de" or "tr" => n == 1 ? PluralCategory.One : PluralCategory.Other,
            _ => PluralCategory.Other,
        };
    }

    /// <summary>The category's name as the localisation's plural terms end ("few").</summary>
    public static string Name(PluralCategory category) => category switch
    {
        PluralCategory.Zero => "zero",
        PluralCategory.One => "one",
        PluralCategory.Two => "two",
        PluralCategory.Few => "few",
        PluralCategory.Many => "many",
        _ => "other",
    };

    private static bool Millions(long n) => n != 0 && n % 1_000_000 == 0;
}
