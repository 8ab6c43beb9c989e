// Helpers of the older toolkit: version arithmetic for application and asset-bundle codes,
// preference-key names of types, customisable templates (a "custom/" one before the "default/"
// one) and the installed-application test.
using System;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Utilities.SystemInfo;

namespace Tiko.Legacy.ToolKit;

public static class VrlCommonUtils
{
    public const int DefaultAssetBundleCode = 1000;

    private static readonly Regex VersionPattern = new(AppCommonConfig.BundleVersionPattern, RegexOptions.CultureInvariant);
    private static readonly ApplicationInstallInfo installInfo = new();

    public static Version DefaultAppVersion => new(1, 0, 0, 1);

    /// <summary>The application's version text from the platform.</summary>
    public static string appVersion => AppVersionPlugin.GetAppVersion();

    /// <summary>The template at "custom/" + path, else at "default/" + path; null when neither exists.</summary>
    public static SceneObject? LoadCustomizeTemplate(string customizePath) =>
        Resources.Load<SceneObject>("custom/" + customizePath) ?? Resources.Load<SceneObject>("default/" + customizePath);

    public static string GetObjectTypeForPlayerPrefs(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return AppCommonConfig.ToolKitPlayerPrefsPrefix + obj.GetType().Name;
    }

    public static string GetTypeForPlayerPrefs<T>() => AppCommonConfig.ToolKitPlayerPrefsPrefix + typeof(T).Name;

    public static bool IsAppInstalled(string? appId) => !string.IsNullOrEmpty(appId) && installInfo.IsInstalled(appId);

    /// <summary>
    /// The version text as major.minor.build.revision with major at least 1, minor 0-9, build 0-99
    /// and revision 1-999, overflowing parts carried upwards; 1.0.0.1 for a text that is no version.
    /// </summary>
    public static Version GetAppVersion(string? configVersion)
    {
        var fallback = DefaultAppVersion;
        if (string.IsNullOrEmpty(configVersion)) return fallback;
        var match = VersionPattern.Match(configVersion);
        if (!match.Success) return fallback;
        if (!Version.TryParse(match.Value, out var parsed))
        {
            EngineLog.Error("VrlCommonUtils: GetAppVersion: version parsing error!");
            return fallback;
        }
        int major = parsed.Major, minor = parsed.Minor, build = parsed.Build, revision = parsed.Revision;
        if (revision >= 1000) build = Math.Max(build, 0) + 1;
        if (build >= 100) minor = Math.Max(minor, 0) + 1;
        if (minor >= 10) major = Math.Max(major, 1) + 1;
        return new Version(
            Math.Max(major, 1),
            minor >= 10 ? 0 : Math.Max(minor, 0),
            build >= 100 ? 0 : Math.Max(build, 0),
            revision < 1 ? 1 : revision >= 1000 ? 0 : revision);
    }

    public static int GetAppBundleCode(Version version)
    {
        ArgumentNullException.ThrowIfNull(version);
        return version.Major * 1000000 + version.Minor * 100000 + Math.Max(version.Build, 0) * 1000 + Math.Max(version.Revision, 0);
    }

    public static int GetAppBundleCode(string? configVersion) => GetAppBundleCode(GetAppVersion(configVersion));

    public static int GetAssetBundleCode(Version version)
    {
        ArgumentNullException.ThrowIfNull(version);
        return version.Major * 1000 + version.Minor * 100 + Math.Max(version.Build, 0);
    }

    /// <summary>major × 1000 + minor × 100 + build of a text of three or four parts, with carries; 1000 otherwise.</summary>
    public static int GetAssetBundleCode(string? configVersion)
    {
        if (string.IsNullOrEmpty(configVersion)) return DefaultAssetBundleCode;
        var parts = configVersion.Split('.');
        if (parts.Length is not (3 or 4)) return DefaultAssetBundleCode;
        if (!TryAbs(parts[0], out int a) || !TryAbs(parts[1], out int b) || !TryAbs(parts[2], out int c)) return DefaultAssetBundleCode;
        if (c > 99) b++;
        if (b > 9) a++;
        return a * 1000 + (b < 10 ? b * 100 : 0) + (c < 100 ? c : 0);
    }

    private static bool TryAbs(string text, out int value)
    {
        value = 0;
        // int.MinValue has no positive counterpart: it is no usable part either.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v == int.MinValue) return false;
        value = Math.Abs(v);
        return true;
    }
}
