// Enumeration values to and from text, and the toolkit's languages, platforms and stores
// against the platform's. The parse with a fallback writes its one failure line straight to
// the engine log (it runs before and beside the loggers).
using System;
using Engine;

namespace Tiko.ToolKit.Extensions;

public static class EnumExtensions
{
    public const string LangCodeToUniAssets = "uni";

    private static VorlinAppPlatform? runtimePlatform;

    static EnumExtensions()
    {
        EngineLoop.AddResetAction(static () => runtimePlatform = null);
    }

    /// <summary>The name that carries exactly this value, or null (combined flags included).</summary>
    public static string? ConvertToString(this Enum enumValue) => Enum.GetName(enumValue.GetType(), enumValue);

    /// <summary>The platform's parse: blanks ignored, exact case, "a, b" combined, numbers accepted.</summary>
    public static TEnum ConvertToEnum<TEnum>(this string enumValue) where TEnum : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(enumValue);
        return Enum.Parse<TEnum>(enumValue, ignoreCase: false);
    }

    public static TEnum ConvertToEnum<TEnum>(this string? enumValue, TEnum defaultValue) where TEnum : struct, Enum
    {
        if (string.IsNullOrEmpty(enumValue)) return defaultValue;
        try
        {
            return Enum.Parse<TEnum>(enumValue, ignoreCase: false);
        }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            EngineLog.Info(string.Format("Can not convert '{0}' to {1} Message:{2}", enumValue, typeof(TEnum).FullName, e.Message));
            return defaultValue;
        }
    }

    public static VorlinAppStore AutoDetect(this VorlinAppStore self) => self == VorlinAppStore.std ? VorlinAppStore.google : self;

    public static VorlinAppPlatform Platform
    {
        get
        {
            runtimePlatform ??= Application.Platform.ToVorlinAppPlatform();
            return runtimePlatform.Value;
        }
    }

    /// <summary>By the engine platform's name, so that players the engine adds later map without a change here.</summary>
    public static VorlinAppPlatform ToVorlinAppPlatform(this RuntimePlatform value) => value.ToString() switch
    {
        "IPhonePlayer" or "IPadPlayer" => VorlinAppPlatform.ios,
        "Android" => VorlinAppPlatform.android,
        "WSAPlayerX86" or "WSAPlayerX64" or "WSAPlayerARM" => VorlinAppPlatform.wsa,
        "tvOS" => VorlinAppPlatform.tvos,
        _ => VorlinAppPlatform.editor,
    };

    public static string? ToBCP47Tag(this VorlinAppUILang language) => language switch
    {
        VorlinAppUILang.none => "en",
        VorlinAppUILang.zh => "zh-CN",
        VorlinAppUILang.enGB => "en-GB",
        VorlinAppUILang.enAU => "en-AU",
        VorlinAppUILang.esMX => "es-MX",
        VorlinAppUILang.ptBR => "pt-BR",
        VorlinAppUILang.deAT => "de-AT",
        VorlinAppUILang.zhTW => "zh-TW",
        VorlinAppUILang.msMY => "ms-MY",
        _ => language.ConvertToString(),
    };

    /// <summary>The BCP 47 tag with "_" for "-"; fails for a number no language carries.</summary>
    public static string ToXCodeLocalIdentifier(this VorlinAppUILang language)
    {
        var tag = language.ToBCP47Tag() ?? throw new ArgumentException($"{(int)language} is not a value of {nameof(VorlinAppUILang)}.", nameof(language));
        return tag.Replace("-", "_", StringComparison.Ordinal);
    }

    public static VorlinAppUILang ConvertBCP47TagToVorlinAppLanguage(this string? value, VorlinAppUILang defaultLanguage)
    {
        if (string.IsNullOrEmpty(value)) return defaultLanguage;
        if (value == "zh-CN") return VorlinAppUILang.zh;
        return value.Replace("-", "", StringComparison.Ordinal).ConvertToEnum(defaultLanguage);
    }

    public static string? ToISO639_1(this VorlinAppUILang value) => value == VorlinAppUILang.none ? LangCodeToUniAssets : value.ConvertToString();

    /// <summary>By the system language's name, so that languages the engine adds later map without a change here.</summary>
    public static VorlinAppUILang ToVorlinAppUILang(this SystemLanguage value) => value.ToString() switch
    {
        "Arabic" => VorlinAppUILang.ar,
        "Belarusian" or "Russian" => VorlinAppUILang.ru,
        "Chinese" or "ChineseSimplified" => VorlinAppUILang.zh,
        "ChineseTraditional" => VorlinAppUILang.zhTW,
        "English" => VorlinAppUILang.en,
        "French" => VorlinAppUILang.fr,
        "German" => VorlinAppUILang.de,
        "Indonesian" => VorlinAppUILang.id,
        "Italian" => VorlinAppUILang.it,
        "Japanese" => VorlinAppUILang.ja,
        "Korean" => VorlinAppUILang.ko,
        "Portuguese" => VorlinAppUILang.pt,
        "Spanish" => VorlinAppUILang.es,
        "Turkish" => VorlinAppUILang.tr,
        "Ukrainian" => VorlinAppUILang.uk,
        _ => VorlinAppUILang.none,
    };
}
