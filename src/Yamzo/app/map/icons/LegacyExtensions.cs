// Small text and enumeration conversions of the map code: a capitalised first letter, an
// enumeration value by its name (or number), and the older pairing of the engine's system
// languages with the interface languages (fewer languages than the toolkit's own table).
using System;
using System.Globalization;
using Engine;
using Tiko.ToolKit;

namespace Zoriri.Scripts.Legacy.Extensions
{
    /// <summary>
    /// Provides stateless conversions that can be called in any order and do not depend on the
    /// device's culture. Unknown input is handled differently by each: text that names no
    /// enumeration value throws, while an unmapped language falls back to a default. The two
    /// language switches are separate tables, so a language added to one must be added to the other
    /// by hand.
    /// </summary>
    public static class StringExtensions
    {
        public static string? FirstLetterToUpper(this string? value)
        {
            if (value is null) return null;
            // Covers the empty string, which has no first character to read; it comes back empty.
            if (value.Length < 2) return value.ToUpper(CultureInfo.InvariantCulture);
            return char.ToUpper(value[0], CultureInfo.InvariantCulture) + value.Substring(1);
        }
    }

    public static class EnumExtensions
    {
        /// <summary>The value named by the text (a decimal number is the value itself); a text that names none throws.</summary>
        public static T ToEnum<T>(this string value, bool ignoreCase = false) where T : struct, Enum
        {
            ArgumentNullException.ThrowIfNull(value);
            // TryParse also accepts numbers that no member has, so "99" can return an undefined
            // value; a number too large for the enumeration's underlying type fails and throws
            // below.
            if (Enum.TryParse<T>(value, ignoreCase, out var parsed)) return parsed;
            throw new ArgumentException($"\"{value}\" names no value of {typeof(T).Name}.", nameof(value));
        }

        /// <summary>
        /// Several system languages share one result, so a round trip can change the language:
        /// Belarusian becomes ru, which ToSystemLanguage turns into Russian. Callers must expect
        /// none for a language not listed.
        /// </summary>
        public static VorlinAppUILang ToVorlinAppUILang(this SystemLanguage language) => language switch
        {
            SystemLanguage.Belarusian or SystemLanguage.Russian => VorlinAppUILang.ru,
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => VorlinAppUILang.zh,
            SystemLanguage.ChineseTraditional => VorlinAppUILang.zhTW,
            SystemLanguage.English => VorlinAppUILang.en,
            SystemLanguage.French => VorlinAppUILang.fr,
            SystemLanguage.German => VorlinAppUILang.de,
            SystemLanguage.Indonesian => VorlinAppUILang.id,
            SystemLanguage.Italian => VorlinAppUILang.it,
            SystemLanguage.Japanese => VorlinAppUILang.ja,
            SystemLanguage.Korean => VorlinAppUILang.ko,
            SystemLanguage.Portuguese => VorlinAppUILang.pt,
            SystemLanguage.Spanish => VorlinAppUILang.es,
            SystemLanguage.Turkish => VorlinAppUILang.tr,
            SystemLanguage.Ukrainian => VorlinAppUILang.uk,
            _ => VorlinAppUILang.none,
        };

        /// <summary>
        /// Regional variants fold into their main language, as esMX does into Spanish. The default
        /// here is English, so a system language that mapped to none comes back as English.
        /// </summary>
        public static SystemLanguage ToSystemLanguage(this VorlinAppUILang language) => language switch
        {
            VorlinAppUILang.ru => SystemLanguage.Russian,
            VorlinAppUILang.ja => SystemLanguage.Japanese,
            VorlinAppUILang.fr => SystemLanguage.French,
            VorlinAppUILang.es or VorlinAppUILang.esMX => SystemLanguage.Spanish,
            VorlinAppUILang.it => SystemLanguage.Italian,
            VorlinAppUILang.pt or VorlinAppUILang.ptBR => SystemLanguage.Portuguese,
            VorlinAppUILang.de or VorlinAppUILang.deAT => SystemLanguage.German,
            VorlinAppUILang.zh => SystemLanguage.Chinese,
            VorlinAppUILang.zhTW => SystemLanguage.ChineseTraditional,
            VorlinAppUILang.ko => SystemLanguage.Korean,
            VorlinAppUILang.tr => SystemLanguage.Turkish,
            VorlinAppUILang.uk => SystemLanguage.Ukrainian,
            VorlinAppUILang.id => SystemLanguage.Indonesian,
            _ => SystemLanguage.English,
        };
    }
}
