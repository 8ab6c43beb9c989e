// The spoken sounds of each language come as bundles from cloud storage, one per language and
// content version. The loader picks the content version that fits the running application from
// a versions file (built in, replaced by a newer one stored on the device or published remotely),
// downloads each bundle once per run through the storage client's file loader and keeps loaded
// bundles in memory. Every bundle is requested and cached under one fixed hash; the content
// version is part of the file name instead. It writes no log: failures show as an absent result
// or a finished record without a bundle.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Remote;

namespace Tiko.ToolKit.Storage;

public static class AudioLoader
{
    public const string _configversion_key = "_AL_VERSION";
    public const string _filename = "versioncontrol.json";

    public static readonly Version MinVersion = new(0, 0, 0);

    private static readonly Hash128 _hash = new(1u, 1u, 1u, 1u);
    private static readonly VtkAnalyticsKey ConfigVersionKey = new("al", "configVersion", setStore: true);
    private static readonly Action RemoteCheckHandler = RemoteCheck;

    private static Dictionary<string, DownloadingProgress?> allDownloadingProgresses = new(10, StringComparer.Ordinal);
    private static Dictionary<Version, AppBundleVersion> cachedAppBundleVersions = new();
    private static AudioVersions_r1? audioVersions;
    private static AssetBundleCache assetBundleRAMCache = new();
    private static bool inited, updated;

    static AudioLoader() => EngineLoop.AddResetAction(Reset);

    public static bool isInited => inited;

    /// <summary>True once the versions data in use is known to be the newest.</summary>
    public static bool isUpdated => updated;

    /// <summary>The versions data in use; null before Init.</summary>
    public static AudioVersions_r1? AudioVersions => audioVersions;

    /// <summary>The 128-bit value every sound bundle is requested and cached under.</summary>
    public static Hash128 BundleHash => _hash;

    /// <summary>Downloads still running or finished well, by request address.</summary>
    internal static IReadOnlyDictionary<string, DownloadingProgress?> DownloadingProgresses => allDownloadingProgresses;

    /// <summary>"app-files/release/TAG/STORE/audio/"; reading it initialises the storage client.</summary>
    public static string basePath
    {
        get
        {
            string container = Client.AppFilesContainer;
            var app = AppSettings.instance;
            return container + "/" + "release" + "/" + app.appInfo.appTag + "/" + app.activePlatform.AppStore.ConvertToString() + "/" + "audio/";
        }
    }

    public static void Init()
    {
        if (inited) return;
        var builtIn = AudioVersionsEditor.GetVersionConfig();
        audioVersions = builtIn;
        var stored = ParseVersionsText(LocalPrefs.GetBy(_configversion_key));
        if (!AudioVersions_r1.IsEmpty(stored) && (AudioVersions_r1.IsEmpty(builtIn) || stored!.VersionOfFile > builtIn.VersionOfFile))
            audioVersions = stored;
        RebuildVersionMap();
        RemoteConfig.Initialized -= RemoteCheckHandler;
        RemoteConfig.Initialized += RemoteCheckHandler;
        RemoteCheck();
        inited = true;
    }

    /// <summary>The download of the bundle's content version for this application, or null when there is none to fetch.</summary>
    public static DownloadingProgress? GetAssetBundle(string? bundleName, int attempts, float attemptsDelay)
    {
        if (AudioVersions_r1.IsEmpty(audioVersions)) Init();
        if (string.IsNullOrEmpty(bundleName) || AudioVersions_r1.IsEmpty(audioVersions)) return null;
        int version = GetBundleVersion(bundleName);
        if (version < 0) return null;
        var bundleVersion = new BundleVersion(bundleName, "", _hash.ToString(), 0);
        if (assetBundleRAMCache.Get(bundleName) is { } inMemory) return new DownloadingProgress(bundleVersion, inMemory);

        string path = basePath + bundleName + "_" + version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Func<RestRequest?> creator = () => CreateRestRequest(path, _hash, 0);
        var request = creator();
        if (request is null || string.IsNullOrEmpty(request.Url)) return null;
        string address = request.Url;
        if (allDownloadingProgresses.TryGetValue(address, out var known))
        {
            if (known is not null)
            {
                request.Dispose();
                return known;
            }
            allDownloadingProgresses.Remove(address);
        }
        var download = new DownloadingProgress(request, bundleVersion, creator, attempts, attemptsDelay);
        download.OnComplited += d => OnDownloadCompleted(address, d);
        if (!download.isDone) allDownloadingProgresses[address] = download;
        return download;
    }

    /// <summary>The content version of the bundle for the running application, or -1.</summary>
    public static int GetBundleVersion(string? bundleName)
    {
        if (AudioVersions_r1.IsEmpty(audioVersions)) return -1;
        var app = ApplicationVersion();
        if (app is null) return -1;
        var v = HighestSupported(app, inclusive: true);
        while (v > MinVersion)
        {
            if (cachedAppBundleVersions.TryGetValue(v, out var entry) && entry.BundleVersions is { } list)
                foreach (var b in list)
                    if (b is not null && string.Equals(b.Name, bundleName, StringComparison.Ordinal)) return b.Version;
            v = HighestSupported(v, inclusive: false);
        }
        return -1;
    }

    /// <summary>The file loader's unsent bundle request of the audio load set; what it loads holds sounds only.</summary>
    public static RestRequest CreateRestRequest(string path, Hash128 hash128, uint crc)
    {
        var request = FileLoader.GetAssetBundleRequest(FileLoader.LoadSet.AUDIO_LOADER, path, hash128, crc);
        request.BundleOptions = BundleLoadOptions.Sounds;
        return request;
    }

    private static void OnDownloadCompleted(string address, DownloadingProgress download)
    {
        if (download.result.IsAlive())
        {
            if (!assetBundleRAMCache.Has(download.name)) assetBundleRAMCache.Add(download.name, download.result);
            return;
        }
        // A failed download is forgotten, so a later request for the bundle tries again.
        if (allDownloadingProgresses.TryGetValue(address, out var known) && ReferenceEquals(known, download))
            allDownloadingProgresses.Remove(address);
    }

    /// <summary>The application's bundle version, major, minor and build only; null when it does not parse.</summary>
    private static Version? ApplicationVersion()
    {
        string text = AppSettings.IsInstalled ? AppSettings.instance.appInfo.bundleVersion : Application.Version;
        var parsed = AudioVersions_r1.ParseVersion(text);
        if (parsed is null) return null;
        return parsed.Build < 0 ? new Version(parsed.Major, parsed.Minor) : new Version(parsed.Major, parsed.Minor, parsed.Build);
    }

    /// <summary>The highest listed app version below the limit (or equal to it when inclusive); MinVersion when none.</summary>
    private static Version HighestSupported(Version limit, bool inclusive)
    {
        var answer = MinVersion;
        foreach (var v in cachedAppBundleVersions.Keys)
        {
            if (inclusive && v == limit) return limit;
            if (v < limit && v > answer) answer = v;
        }
        return answer;
    }

    // Entries whose app version does not parse cannot be chosen and are left out; of repeated
    // versions the first entry counts. Data that passes the checker has neither.
    private static void RebuildVersionMap()
    {
        var map = new Dictionary<Version, AppBundleVersion>();
        if (audioVersions?.VersionsInfo is { } entries)
            foreach (var entry in entries)
                if (entry?.GetAppVersion() is { } v) map.TryAdd(v, entry);
        cachedAppBundleVersions = map;
    }

    private static void RemoteCheck()
    {
        int remote = RemoteConfig.GetInteger(ConfigVersionKey, 0, true, Source.NoSource);
        int inUse = audioVersions?.VersionOfFile ?? 0;
        if (inUse < remote)
            FileLoader.GetTextBlob(FileLoader.LoadSet.AUDIO_LOADER, OnVersionsText, basePath + _filename);
        else
            updated = true;
    }

    private static void OnVersionsText(RestResponse response)
    {
        if (response is null || response.IsError || string.IsNullOrEmpty(response.Content)) return;
        int start = response.Content.IndexOf('{');
        if (start < 0) return;
        string text = response.Content[start..];
        var parsed = AudioVersions_r1.FromJson(text);
        if (AudioVersions_r1.IsEmpty(parsed) || parsed!.VersionOfFile < (audioVersions?.VersionOfFile ?? 0)) return;
        audioVersions = parsed;
        LocalPrefs.SetBy(_configversion_key, text);
        LocalPrefs.Save();
        RebuildVersionMap();
        updated = true;
    }

    /// <summary>A stored or downloaded text from its first "{" on; null when it is no versions file.</summary>
    private static AudioVersions_r1? ParseVersionsText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int start = text.IndexOf('{');
        return start < 0 ? null : AudioVersions_r1.FromJson(text[start..]);
    }

    private static void Reset()
    {
        RemoteConfig.Initialized -= RemoteCheckHandler;
        foreach (var d in allDownloadingProgresses.Values) d?.StopAndDispose();
        allDownloadingProgresses = new Dictionary<string, DownloadingProgress?>(10, StringComparer.Ordinal);
        cachedAppBundleVersions = new Dictionary<Version, AppBundleVersion>();
        audioVersions = null;
        assetBundleRAMCache = new AssetBundleCache();
        inited = false;
        updated = false;
    }
}
