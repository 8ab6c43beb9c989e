// The lists of the remote asset-bundle shell, rebuilt from every configuration document: All
// bundles, those whose current version is in the engine's bundle cache (Downloaded), those that
// are not (NotDownloaded), and New: not downloaded and not offered before (kept under "SM_L_N").
// After an update the cache drops bundles the document no longer lists and outdated versions of
// the listed ones; the current versions stay. Downloads go through DownloadingProgress.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Json;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Storage;

namespace Tiko.Legacy.ToolKit.Shell;

/// <summary>What the shell asks of the engine's bundle cache.</summary>
internal interface IShellBundleCache
{
    bool IsCached(string bundleName, Hash128 hash);
    List<Hash128> CachedVersions(string bundleName);
    void ClearAll(string bundleName);
    void ClearVersion(string bundleName, Hash128 hash);
}

internal sealed class EngineShellBundleCache : IShellBundleCache
{
    public bool IsCached(string bundleName, Hash128 hash) => Caching.IsVersionCached(bundleName, hash);

    public List<Hash128> CachedVersions(string bundleName) => Caching.GetCachedVersions(bundleName);

    public void ClearAll(string bundleName) => Caching.ClearAllCachedVersions(bundleName);

    public void ClearVersion(string bundleName, Hash128 hash) => Caching.ClearCachedVersion(bundleName, hash);
}

public static class ShellManager
{
    public const string NewListKey = "SM_L_N";
    public const float AttemptsDelay = 20f;

    [Serializable]
    private sealed class StoredList
    {
        public List<BundleInfo>? bundles;
    }

    private static readonly Action<BundleVersions> onConfigUpdated = OnConfigUpdated;
    private static bool started;

    internal static IShellBundleCache Cache = new EngineShellBundleCache();

    static ShellManager() => EngineLoop.AddResetAction(static () =>
    {
        started = false;
        All = new List<BundleInfo>();
        Downloaded = new List<BundleInfo>();
        NotDownloaded = new List<BundleInfo>();
        New = new List<BundleInfo>();
        OnUpdated = null;
        Cache = new EngineShellBundleCache();
    });

    public static event Action? OnUpdated;

    public static List<BundleInfo> All { get; private set; } = new();
    public static List<BundleInfo> Downloaded { get; private set; } = new();
    public static List<BundleInfo> NotDownloaded { get; private set; } = new();
    public static List<BundleInfo> New { get; private set; } = new();

    /// <summary>Starts the shell once: the version selection, then the configuration.</summary>
    public static void Init()
    {
        if (started) return;
        started = true;
        ConfigManager.OnUpdated -= onConfigUpdated;
        ConfigManager.OnUpdated += onConfigUpdated;
        RemoteSettingsManager.Init();
        ConfigManager.Init();
    }

    private static void OnConfigUpdated(BundleVersions document)
    {
        if (document?.VersionsInfo is null || document.VersionsInfo.Count == 0) return;
        var previous = All;
        var all = new List<BundleInfo>();
        var downloaded = new List<BundleInfo>();
        var notDownloaded = new List<BundleInfo>();
        foreach (var entry in document.VersionsInfo)
        {
            if (entry is null) continue;
            var bundle = new BundleInfo(entry.Name, entry.Subpath);
            all.Add(bundle);
            bool cached = Hash128.TryParse(entry.Hash, out var hash) && Cache.IsCached(entry.Name, hash);
            (cached ? downloaded : notDownloaded).Add(bundle);
        }
        All = all;
        Downloaded = downloaded;
        NotDownloaded = notDownloaded;
        if (previous.Count > 0) ClearOutdated(previous, document);
        UpdateNew(previous);
        OnUpdated?.Invoke();
    }

    /// <summary>Drops cached bundles of the previous list that the document no longer lists, and versions it no longer names.</summary>
    private static void ClearOutdated(List<BundleInfo> previous, BundleVersions document)
    {
        // The cache knows bundles by name only: a name still in use keeps every version the document names.
        var current = new Dictionary<string, List<Hash128>>(StringComparer.Ordinal);
        foreach (var entry in document.VersionsInfo!)
        {
            if (entry is null) continue;
            if (!current.TryGetValue(entry.Name, out var hashes)) current[entry.Name] = hashes = new List<Hash128>();
            if (Hash128.TryParse(entry.Hash, out var h)) hashes.Add(h);
        }
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in previous)
        {
            if (!done.Add(bundle.Name)) continue;
            if (!current.TryGetValue(bundle.Name, out var keep))
            {
                Cache.ClearAll(bundle.Name);
                continue;
            }
            foreach (var version in Cache.CachedVersions(bundle.Name))
                if (!keep.Contains(version)) Cache.ClearVersion(bundle.Name, version);
        }
    }

    private static void UpdateNew(List<BundleInfo> previous)
    {
        if (New.Count == 0) New = ReadNew();
        if (previous.Count > 0)
        {
            New.RemoveAll(b => !Contains(NotDownloaded, b));
            foreach (var b in NotDownloaded)
                if (!Contains(previous, b) && !Contains(New, b)) New.Add(b);
        }
        else
        {
            foreach (var b in NotDownloaded)
                if (!Contains(New, b)) New.Add(b);
        }
        SaveNew();
    }

    private static bool Contains(List<BundleInfo> list, BundleInfo bundle)
    {
        foreach (var b in list)
            if (BundleVersions.SameIdentity(b, bundle)) return true;
        return false;
    }

    private static List<BundleInfo> ReadNew()
    {
        var text = LocalPrefs.GetBy(NewListKey);
        if (string.IsNullOrEmpty(text)) return new List<BundleInfo>();
        try
        {
            var stored = JsonFields.FromJson<StoredList>(text);
            var list = new List<BundleInfo>();
            if (stored?.bundles is not null)
                foreach (var b in stored.bundles)
                    if (b is not null) list.Add(new BundleInfo(b.Name, b.Subpath));
            return list;
        }
        catch (ArgumentException)
        {
            return new List<BundleInfo>();
        }
    }

    private static void SaveNew()
    {
        LocalPrefs.SetBy(NewListKey, JsonFields.ToJson(new StoredList { bundles = new List<BundleInfo>(New) }));
        LocalPrefs.Save();
    }

    /// <summary>Starts the download of a bundle of All; null when it is unknown or no request can be made.</summary>
    public static DownloadingProgress? DownloadBundle(BundleInfo? bundle, int attempts)
    {
        if (bundle is null || bundle.Name.Length == 0 || !Contains(All, bundle)) return null;
        var document = ConfigManager.bundleVersions;
        var entry = document?.Find(new BundleInfo(bundle.Name, bundle.Subpath));
        if (entry is null) return null;
        var request = MakeRequest(entry);
        if (request is null) return null;
        var progress = new DownloadingProgress(request, entry, () => MakeRequest(entry), attempts, AttemptsDelay);
        progress.OnComplited += OnDownloaded;
        return progress;
    }

    private static RestRequest? MakeRequest(BundleVersion entry)
    {
        if (!Hash128.TryParse(entry.Hash, out var hash)) return null;
        return FileLoader.GetAssetBundleRequest(FileLoader.LoadSet.SHELL, PathUtil.BundlePath(entry), hash, entry.CRC);
    }

    private static void OnDownloaded(DownloadingProgress progress)
    {
        if (progress.responseCode != 200) return;
        var bundle = progress.bundleInfo;
        if (!Contains(Downloaded, bundle)) Downloaded.Add(bundle);
        NotDownloaded.RemoveAll(b => BundleVersions.SameIdentity(b, bundle));
        New.RemoveAll(b => BundleVersions.SameIdentity(b, bundle));
        SaveNew();
    }
}
