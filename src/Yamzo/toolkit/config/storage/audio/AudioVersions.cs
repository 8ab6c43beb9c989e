// The sound versions file: for each application version, the content version of every sound
// bundle it may use. The checker finds the first problem a data producer must fix; the running
// application only reads the data. AudioVersionsEditor is the copy built into the application.
using System;
using System.Collections.Generic;
using System.Text.RegularExpressions;
using Engine;
using Tiko.ToolKit.Configuration;

namespace Tiko.ToolKit.Storage;

[Serializable]
public sealed class BundleVersions
{
    public string Name = "";
    public int Version;
}

[Serializable]
public sealed class AppBundleVersion
{
    // \z, not $: $ also matches before a final line feed, which would let "en\n" through.
    private static readonly Regex NameChars = new(@"^[a-zA-Z0-9_]+\z", RegexOptions.CultureInvariant);

    public string AppVersion = "";
    public List<BundleVersions>? BundleVersions;

    /// <summary>The parsed "AppVersion"; null when it is not two to four dot-separated decimal parts.</summary>
    public Version? GetAppVersion() => AudioVersions_r1.ParseVersion(AppVersion);

    /// <summary>The first problem of the bundle list, or the empty text.</summary>
    public string CheckBundleNames()
    {
        if (BundleVersions is null || BundleVersions.Count == 0) return "Empty bundle version information for version: " + AppVersion;
        for (int i = 0; i < BundleVersions.Count; i++)
        {
            var name = BundleVersions[i]?.Name;
            if (string.IsNullOrEmpty(name)) return "Empty bundle name!";
            if (!checkChars(name)) return "'str' Name must contain only letters, numbers and '_'";
            if (hasCopy(name, i + 1)) return "Bundle with name '" + name + "' has copy!";
        }
        return "";
    }

    /// <summary>True when the text is made of letters, digits and '_' only (and is not empty).</summary>
    public bool checkChars(string? text) => text is not null && NameChars.IsMatch(text);

    /// <summary>True when a bundle at <paramref name="startIndex"/> or later has the name (ordinal).</summary>
    public bool hasCopy(string? name, int startIndex)
    {
        if (BundleVersions is null) return false;
        for (int i = Math.Max(0, startIndex); i < BundleVersions.Count; i++)
            if (string.Equals(BundleVersions[i]?.Name, name, StringComparison.Ordinal)) return true;
        return false;
    }
}

[Serializable]
public sealed class AudioVersions_r1
{
    // \z, not $ (which allows a final line feed, and Version.TryParse then ignores it).
    private static readonly Regex VersionText = new(@"^[0-9]+(\.[0-9]+){1,3}\z", RegexOptions.CultureInvariant);
    private static readonly Version LowestAppVersion = new(1, 0);

    public int VersionOfFile;
    public List<AppBundleVersion>? VersionsInfo;

    /// <summary>True without "VersionsInfo" (or with an empty one): such data names no bundle.</summary>
    public bool isEmpty() => VersionsInfo is null || VersionsInfo.Count == 0;

    /// <summary>True for absent data or data without "VersionsInfo".</summary>
    public static bool IsEmpty(AudioVersions_r1? data) => data is null || data.isEmpty();

    /// <summary>The first problem found, or the empty text.</summary>
    public string ErrorCheck()
    {
        var versions = CheckAppVersions();
        if (versions.Length > 0) return versions;
        if (isEmpty()) return "Empty version info!!!";
        // Every entry's list is checked for emptiness before any entry's names are looked at.
        foreach (var entry in VersionsInfo!)
            if (entry?.BundleVersions is not { Count: > 0 })
                return "Empty bundle version information for version: " + entry?.AppVersion;
        foreach (var entry in VersionsInfo!)
        {
            var names = entry.CheckBundleNames();
            if (names.Length > 0) return names;
        }
        return "";
    }

    /// <summary>The first empty, malformed (below 1.0 included) or repeated app version, as a message; else empty.</summary>
    public string CheckAppVersions()
    {
        if (VersionsInfo is null) return "";
        foreach (var entry in VersionsInfo)
        {
            var text = entry?.AppVersion;
            if (string.IsNullOrEmpty(text)) return "Empty version field!";
            var parsed = ParseVersion(text);
            if (parsed is null || parsed < LowestAppVersion) return "Version '" + text + "' is not correct!";
        }
        for (int i = 0; i < VersionsInfo.Count; i++)
            if (hasVersionCopy(VersionsInfo[i].AppVersion, i + 1)) return "Version '" + VersionsInfo[i].AppVersion + "' has copy!";
        return "";
    }

    /// <summary>True when an entry at <paramref name="startIndex"/> or later has the same app version (compared as versions when both parse).</summary>
    public bool hasVersionCopy(string? version, int startIndex)
    {
        if (VersionsInfo is null) return false;
        var parsed = ParseVersion(version);
        for (int i = Math.Max(0, startIndex); i < VersionsInfo.Count; i++)
        {
            var other = VersionsInfo[i]?.AppVersion;
            var otherParsed = ParseVersion(other);
            bool same = parsed is not null && otherParsed is not null
                ? parsed == otherParsed
                : string.Equals(version, other, StringComparison.Ordinal);
            if (same) return true;
        }
        return false;
    }

    /// <summary>Two to four dot-separated decimal parts; a missing part stays -1, so 1.2.3 ranks below 1.2.3.0.</summary>
    public static Version? ParseVersion(string? text)
    {
        if (text is null || !VersionText.IsMatch(text)) return null;
        return Version.TryParse(text, out var v) ? v : null;
    }

    /// <summary>Parses a versions text; null when it is not one.</summary>
    public static AudioVersions_r1? FromJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return Engine.Json.JsonFields.FromJson<AudioVersions_r1>(text); }
        catch (ArgumentException) { return null; }
    }

    public string ToJson() => Engine.Json.JsonFields.ToJson(this);

}

/// <summary>The versions file built into the application, per platform and store.</summary>
public sealed class AudioVersionsEditor : SettingsAsset
{
    public const string AssetName = "AudioBundleSettings";
    public const string SubPath = "Settings/";

    private static AudioVersionsEditor? _instance;

    static AudioVersionsEditor() => EngineLoop.AddResetAction(static () => _instance = null);

    public string ErrorMessage = "";
    public AudioVersions_r1 audioVersions = new();

    /// <summary>The built-in asset of the running platform and store, loaded once; an empty one when it is missing.</summary>
    public static AudioVersionsEditor instance => _instance ??= Load();

    public bool isError => !string.IsNullOrEmpty(ErrorMessage);

    public static AudioVersions_r1 GetVersionConfig() => instance.audioVersions;

    private static AudioVersionsEditor Load()
    {
        // Without installed project settings there is no platform asset name to look for.
        if (!PrjSettings.IsInstalled) return CreateInstance<AudioVersionsEditor>();
        string fullName;
        try { fullName = PrjSettings.GetAssetNameToActivePlatform(AssetName); }
        catch (KeyNotFoundException) { return CreateInstance<AudioVersionsEditor>(); }
        var asset = ConfigSettingsAssetCreator.CreateFromResources<AudioVersionsEditor>(SubPath, fullName);
        asset.audioVersions ??= new AudioVersions_r1();
        return asset;
    }
}
