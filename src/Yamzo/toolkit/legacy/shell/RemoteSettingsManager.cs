// Chooses which configuration of the remote asset-bundle shell belongs to the running version.
// The remote value "SHELLCONFIG" lists entries "APPVERSION CONFIGVERSION" separated by ";"; the
// last entry, walking in order, whose version is not above the running one wins (the walk stops
// at the first greater one). A changed selection is stored and hands over to the configuration.
// Entries with fewer than three version parts are skipped: paths need three parts.
using System;
using System.Collections.Generic;
using System.Globalization;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Remote;

namespace Tiko.Legacy.ToolKit.Shell;

public static class RemoteSettingsManager
{
    public const string RemoteKey = "SHELLCONFIG";

    public sealed class ConfigVersion
    {
        public ConfigVersion(Version appVersion, int configVersion)
        {
            this.appVersion = appVersion;
            this.configVersion = configVersion;
        }

        public Version appVersion { get; }

        public int configVersion { get; }
    }

    private static ConfigVersion? selected;
    private static string lastText = "";
    private static readonly Action updateInfo = UpdateInfo;

    /// <summary>The running application's version; tests may put another in place.</summary>
    internal static Func<string> RunningVersion = AppVersionPlugin.GetAppVersion;

    static RemoteSettingsManager() => Engine.EngineLoop.AddResetAction(static () =>
    {
        selected = null;
        lastText = "";
        RunningVersion = AppVersionPlugin.GetAppVersion;
    });

    public static void Init()
    {
        var stored = LocalPrefs.GetBy(RemoteKey);
        if (!string.IsNullOrEmpty(stored)) Parse(stored);
        RemoteConfig.Initialized -= updateInfo;
        RemoteConfig.Initialized += updateInfo;
        UpdateInfo();
    }

    public static Version? GetCompatibleAppVersion() => selected?.appVersion;

    /// <summary>The selected version as major.minor.build; empty while none is selected.</summary>
    public static string GetCompatibleAppVersionString() => selected is null ? "" : selected.appVersion.ToString(3);

    /// <summary>The selected configuration version; -1 while none is selected.</summary>
    public static int GetCompatibleConfigVersion() => selected?.configVersion ?? -1;

    private static void UpdateInfo()
    {
        var text = RemoteConfig.GetString(RemoteKey.AsAnalyticsKey(), "");
        if (string.IsNullOrEmpty(text) || text == lastText) return;
        Parse(text);
    }

    /// <summary>The entries of a version table, in order; malformed entries skipped.</summary>
    public static List<ConfigVersion> ParseTable(string text)
    {
        var result = new List<ConfigVersion>();
        foreach (var entry in text.Split(';'))
        {
            var pieces = entry.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length != 2) continue;
            if (!Version.TryParse(pieces[0], out var version) || version.Build < 0) continue;
            if (!int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int config)) continue;
            result.Add(new ConfigVersion(version, config));
        }
        return result;
    }

    /// <summary>The entry for a running version: the last one not above it before the first one above it.</summary>
    public static ConfigVersion? SelectFor(IReadOnlyList<ConfigVersion> table, Version? running)
    {
        if (running is null) return null;
        ConfigVersion? candidate = null;
        foreach (var entry in table)
        {
            if (entry.appVersion > running) break;
            candidate = entry;
        }
        return candidate;
    }

    private static void Parse(string text)
    {
        var table = ParseTable(text);
        if (table.Count == 0) return;
        Version.TryParse(RunningVersion(), out var running);
        var candidate = SelectFor(table, running);
        if (candidate?.appVersion == selected?.appVersion && candidate?.configVersion == selected?.configVersion) return;
        selected = candidate;
        lastText = text;
        LocalPrefs.SetBy(RemoteKey, text);
        LocalPrefs.Save();
        ConfigManager.Update();
    }
}
