// The questions the toolkit asks the device's system: installed programs and their launch, API
// level, density, diagonal, television mode, free storage, and the interface language the user
// prefers among the ones the application supports. The answers come from the platform's system
// queries; most are fetched once and kept.
using System;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Engine.External.Android;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Extensions.Code;

namespace Tiko.ToolKit.Utilities.SystemInfo;

public static class SystemUtilitiesProxy
{
    private static int? _apiLevel;
    private static float? _screenSize;
    private static float? _dpi;
    private static bool? _isTV;

    static SystemUtilitiesProxy()
    {
        EngineLoop.AddResetAction(static () =>
        {
            _apiLevel = null;
            _screenSize = null;
            _dpi = null;
            _isTV = null;
        });
    }

    private static ISystemQueries Queries => DesktopServices.System;

    /// <summary>False on any failure of the query.</summary>
    public static bool AppIsInstalled(string applicationUri)
    {
        if (string.IsNullOrEmpty(applicationUri)) return false;
        try
        {
            return Queries.AppIsInstalled(applicationUri);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Launches the program, once more when the first start throws; a failure is written to
    /// the console. The second argument is kept for callers and changes nothing.</summary>
    public static void OpenApp(string package, bool checkIsInstalled = true)
    {
        bool opened;
        try
        {
            opened = Queries.OpenApp(package);
        }
        catch (Exception)
        {
            try { opened = Queries.OpenApp(package); }
            catch (Exception) { opened = false; }
        }
        if (!opened) EngineLog.Info(("SysUtilsProxy: OpenApp: can not open app: " + package).WithTime());
    }

    public static int ApiLevel
    {
        get
        {
            if (_apiLevel is null)
            {
                try { _apiLevel = Queries.ApiLevel; }
                catch (Exception) { _apiLevel = 0; }
            }
            return _apiLevel.Value;
        }
    }

    public static float Dpi
    {
        get
        {
            if (_dpi is null)
            {
                float d = Queries.Dpi;
                _dpi = d < 1f ? 160f : d;
            }
            return _dpi.Value;
        }
    }

    public static float ScreenSize
    {
        get
        {
            if (_screenSize is null)
            {
                double w = Screen.Width, h = Screen.Height;
                _screenSize = (float)(Math.Sqrt(w * w + h * h) / Dpi);
            }
            return _screenSize.Value;
        }
    }

    public static bool IsTV => _isTV ??= Queries.IsTV;

    public static long FreeDiskSpace => Queries.FreeDiskSpace;

    public static VorlinAppUILang GetPreferredAppLanguage(IList<VorlinAppUILang>? supportedLanguages, VorlinAppUILang defaultLanguage)
        => GetPreferredAppLanguage(supportedLanguages, defaultLanguage, static () => DeviceTag(Queries.PreferredLocaleTag, ApiLevel));

    /// <summary>The device's tag as the system reports it: below API level 21 a locale has no script.</summary>
    internal static string DeviceTag(string? tag, int apiLevel)
    {
        if (string.IsNullOrEmpty(tag) || apiLevel >= 21) return tag ?? "";
        var parts = tag.Split('-');
        if (parts.Length < 2 || parts[1].Length != 4) return tag;
        return parts.Length == 2 ? parts[0] : parts[0] + "-" + string.Join("-", parts, 2, parts.Length - 2);
    }

    /// <summary>The choice for a device tag given by <paramref name="deviceTag"/> (asked only when needed).</summary>
    public static VorlinAppUILang GetPreferredAppLanguage(IList<VorlinAppUILang>? supportedLanguages, VorlinAppUILang defaultLanguage, Func<string?> deviceTag)
    {
        if (supportedLanguages is null || supportedLanguages.Count == 0) return defaultLanguage;
        var candidates = new List<string>();
        void Add(VorlinAppUILang lang)
        {
            var tag = lang.ToBCP47Tag();
            if (tag is not null && !candidates.Contains(tag)) candidates.Add(tag);
        }
        Add(defaultLanguage);
        foreach (var lang in supportedLanguages)
            if (lang != VorlinAppUILang.none && lang != defaultLanguage) Add(lang);

        var chosen = MatchTag(deviceTag() ?? "", candidates);
        var result = chosen.ConvertBCP47TagToVorlinAppLanguage(VorlinAppUILang.none);
        if (result == VorlinAppUILang.none || !supportedLanguages.Contains(result)) return defaultLanguage;
        return result;
    }

    /// <summary>The candidate for a device tag: exact, then by base language, then the first candidate.</summary>
    internal static string MatchTag(string tag, List<string> candidates)
    {
        if (candidates.Count == 0) return "";
        if (tag.Length == 0) return candidates[0];
        foreach (var c in candidates)
            if (string.Equals(c, tag, StringComparison.Ordinal)) return c;
        var parts = tag.Split('-');
        var lang = parts[0];
        if (lang == "zh")
        {
            if (parts.Length == 3)
            {
                var mapped = parts[1] switch { "Hans" => "zh-CN", "Hant" => "zh-TW", _ => null };
                if (mapped is not null && candidates.Contains(mapped)) return mapped;
            }
            return candidates[0];
        }
        foreach (var c in candidates)
            if (string.Equals(c, lang, StringComparison.Ordinal)) return c;
        string? best = null;
        foreach (var c in candidates)
        {
            if (c.Length > lang.Length && c.StartsWith(lang, StringComparison.OrdinalIgnoreCase)
                && (best is null || string.CompareOrdinal(c, best) < 0))
                best = c;
        }
        return best ?? candidates[0];
    }
}
