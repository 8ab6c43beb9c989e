// The questions the toolkit asks the device's system: installed programs and their launch, API
// level, density, diagonal, television mode, free storage, and the interface language the user
// prefers among the ones the application supports. The answers come from the platform's system
// queries; most are fetched once and kept.
using System;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Engine.External.Android;
using Engine.Injection;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Extensions.Code;
using Tiko.ToolKit.Logging.Core;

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

    /// <summary>Launches the program; a failure is written to the console.</summary>
    public static void OpenApp(string package, bool checkIsInstalled = true)
    {
        bool opened;
        try
        {
            opened = Queries.OpenApp(package);
        }
        catch (Exception)
        {
            opened = false;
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
        => GetPreferredAppLanguage(supportedLanguages, defaultLanguage, () => Queries.PreferredLocaleTag);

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

public static class UriUtilities
{
    /// <summary>What identifies an installed program to the installed check: the identifier itself.</summary>
    public static string GetAppLocalUri(string applicationId) => applicationId;
}

public interface IApplicationInstallInfo
{
    bool IsInstalled(string applicationId);
}

public sealed class ApplicationInstallInfo : IApplicationInstallInfo
{
    private static readonly ILog Log = LogFactory.CreateFor<ApplicationInstallInfo>();

    public bool IsInstalled(string applicationId)
    {
        if (string.IsNullOrEmpty(applicationId)) return false;
        try
        {
            return SystemUtilitiesProxy.AppIsInstalled(UriUtilities.GetAppLocalUri(applicationId));
        }
        catch (Exception e)
        {
            Log.Error(e, "IsInstalled " + applicationId);
            return false;
        }
    }
}

public sealed class SimulatedApplicationInfo : IApplicationInstallInfo
{
    public SimulatedApplicationInfo() { }

    public SimulatedApplicationInfo(bool allApplicationsInstalled) => AllApplicationsInstalled = allApplicationsInstalled;

    public SimulatedApplicationInfo(IEnumerable<string> installedApplications) => InstalledApplications = new HashSet<string>(installedApplications, StringComparer.Ordinal);

    public HashSet<string> InstalledApplications { get; } = new(StringComparer.Ordinal);

    public bool AllApplicationsInstalled { get; set; }

    public bool IsInstalled(string applicationId) => AllApplicationsInstalled || InstalledApplications.Contains(applicationId);
}

public sealed class UtilitiesSystemInject
{
    private readonly DiContainer container;

    public UtilitiesSystemInject(DiContainer container) => this.container = container ?? throw new ArgumentNullException(nameof(container));

    public UtilitiesSystemInject BindInstalledInfo() => BindApplicationInstallInfo();

    public UtilitiesSystemInject BindApplicationInstallInfo()
    {
        container.BindInterfacesAndSelfTo<ApplicationInstallInfo>().AsSingle();
        return this;
    }

    public UtilitiesSystemInject BindSimulatedApplicationInfo()
    {
        container.BindInterfacesAndSelfTo<SimulatedApplicationInfo>().AsSingle();
        return this;
    }
}

public static class UtilitiesSystemInjectExtension
{
    public static UtilitiesSystemInject DiApplicationInstallInfo(this DiContainer container) => new(container);
}

public static class BundleInfoBindings
{
    public static string BundleIdentifier => Application.Identifier;
    public static string BundleVersion => Application.Version;
    public static string BundleDisplayName => Application.ProductName;
    public static string BundleProductName => BundleDisplayName + " " + BundleVersion;
}
