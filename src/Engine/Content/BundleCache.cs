// The download cache of asset bundles: one folder per bundle name (the URL's file name without
// its extension), one sub-folder per version (a 128-bit hash as 32 hex digits) holding the
// bundle file and a small info file (the URL it came from, when it was stored). An entry not
// used for ExpirationDelay seconds (default 604800, seven days) counts as gone and is removed
// when next looked at. The cache lives under Application.PersistentDataPath/bundles, read anew
// on every call so that a moved data folder (tests, --data-dir) is followed. Beside the bundle
// names, ".unpacked" holds the unpacked copies of loaded zip bundles (removed on unload) and
// ".downloads" the downloads of unversioned bundles. What a run leaves behind (partial
// downloads, unpacked copies) is removed the first time a run uses a cache folder. After every
// stored download the cache is held to "bundles.cacheMaxBytes": the least recently used
// versions go first, never the one just stored.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;

namespace Engine;

/// <summary>A 128-bit version hash: parsed from and written as 32 hex digits.</summary>
public readonly struct Hash128 : IEquatable<Hash128>, IComparable<Hash128>
{
    private readonly ulong high, low;

    public Hash128(ulong high, ulong low)
    {
        this.high = high;
        this.low = low;
    }

    /// <summary>From four 32-bit parts, the first the most significant.</summary>
    public Hash128(uint part0, uint part1, uint part2, uint part3)
        : this(((ulong)part0 << 32) | part1, ((ulong)part2 << 32) | part3) { }

    /// <summary>False for the all-zero hash, which means "no version": such downloads skip the cache.</summary>
    public bool IsValid => high != 0 || low != 0;

    public static Hash128 Parse(string text) =>
        TryParse(text, out var h) ? h : throw new FormatException($"'{text}' is not a 128-bit hash (32 hex digits).");

    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is null) return false;
        text = text.Trim();
        if (text.Length != 32) return false;
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var h)) return false;
        if (!ulong.TryParse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var l)) return false;
        hash = new Hash128(h, l);
        return true;
    }

    /// <summary>The hash of some bytes (MD5: 128 bits, content identity, not security).</summary>
    public static Hash128 Compute(ReadOnlySpan<byte> data)
    {
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(data, digest);
        return FromBytes(digest);
    }

    public static Hash128 Compute(string text) => Compute(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The hash of a file's bytes, read as a stream.</summary>
    public static Hash128 ComputeFile(string path)
    {
        using var stream = File.OpenRead(path);
        return FromBytes(MD5.HashData(stream));
    }

    private static Hash128 FromBytes(ReadOnlySpan<byte> b)
    {
        ulong h = 0, l = 0;
        for (int i = 0; i < 8; i++) h = (h << 8) | b[i];
        for (int i = 8; i < 16; i++) l = (l << 8) | b[i];
        return new Hash128(h, l);
    }

    public override string ToString() => high.ToString("x16", CultureInfo.InvariantCulture) + low.ToString("x16", CultureInfo.InvariantCulture);

    public bool Equals(Hash128 other) => high == other.high && low == other.low;
    public override bool Equals(object? obj) => obj is Hash128 h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(high, low);
    public int CompareTo(Hash128 other) => high != other.high ? high.CompareTo(other.high) : low.CompareTo(other.low);
    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);
    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);
}

/// <summary>One cache folder and its settings.</summary>
public sealed class BundleCacheInfo
{
    internal BundleCacheInfo() { }

    /// <summary>The folder of the cache.</summary>
    public string Path => Caching.Root;

    /// <summary>True when the folder exists or can be made.</summary>
    public bool Valid
    {
        get
        {
            try { Directory.CreateDirectory(Path); return true; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }
    }

    /// <summary>Seconds an unused entry is kept.</summary>
    public int ExpirationDelay
    {
        get => Caching.ExpirationDelay;
        set => Caching.ExpirationDelay = value;
    }
}

public static class Caching
{
    public const int DefaultExpirationDelay = 604800;
    internal const string DataFile = "__data";
    internal const string InfoFile = "__info";

    private static readonly BundleCacheInfo defaultCache = new();
    private static int expirationDelay = DefaultExpirationDelay;

    static Caching()
    {
        EngineLoop.AddResetAction(() =>
        {
            expirationDelay = DefaultExpirationDelay;
            Clock = () => DateTime.UtcNow;
            lock (cleanGate) cleanedRoot = null;
        });
    }

    /// <summary>The clock entries are stamped and expired by (tests move it on).</summary>
    internal static Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    public static bool Ready => true;

    public static string Root => System.IO.Path.Combine(Application.PersistentDataPath, "bundles");

    public static BundleCacheInfo DefaultCache => defaultCache;

    public static BundleCacheInfo CurrentCacheForWriting => defaultCache;

    public static int CacheCount => 1;

    public static BundleCacheInfo GetCacheAt(int index) =>
        index == 0 ? defaultCache : throw new ArgumentOutOfRangeException(nameof(index), index, "There is one bundle cache.");

    /// <summary>Seconds an unused entry is kept (at least 1).</summary>
    public static int ExpirationDelay
    {
        get => expirationDelay;
        set => expirationDelay = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The expiration delay is at least one second.");
    }

    /// <summary>The cache name of a bundle URL or path: its file name without the extension.</summary>
    public static string NameFromUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) && !uri.IsFile ? uri.AbsolutePath : url;
        path = Uri.UnescapeDataString(path.Replace('\\', '/'));
        var name = System.IO.Path.GetFileNameWithoutExtension(path.TrimEnd('/'));
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"'{url}' names no bundle file.", nameof(url));
        return name;
    }

    public static bool IsVersionCached(string url, Hash128 hash) => EntryFile(NameFromUrl(url), hash) is not null;

    /// <summary>Every unexpired version cached under a bundle name, oldest first.</summary>
    public static void GetCachedVersions(string bundleName, List<Hash128> versions)
    {
        ArgumentNullException.ThrowIfNull(versions);
        versions.Clear();
        var dir = NameDir(bundleName);
        if (!Directory.Exists(dir)) return;
        var found = new List<(DateTime, Hash128)>();
        foreach (var sub in Directory.EnumerateDirectories(dir))
        {
            if (!Hash128.TryParse(System.IO.Path.GetFileName(sub), out var h)) continue;
            if (EntryFile(bundleName, h) is null) continue;
            found.Add((File.GetLastWriteTimeUtc(System.IO.Path.Combine(sub, InfoFile)), h));
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        foreach (var (_, h) in found) versions.Add(h);
    }

    public static List<Hash128> GetCachedVersions(string bundleName)
    {
        var list = new List<Hash128>();
        GetCachedVersions(bundleName, list);
        return list;
    }

    /// <summary>Removes every cached bundle; false when something could not be removed.</summary>
    public static bool ClearCache()
    {
        if (!Directory.Exists(Root)) return true;
        bool ok = true;
        foreach (var dir in Directory.EnumerateDirectories(Root))
            if (System.IO.Path.GetFileName(dir) != UnpackedFolder) ok &= DeleteDir(dir);
        return ok;
    }

    public static bool ClearCachedVersion(string bundleName, Hash128 hash) => DeleteDir(VersionDir(bundleName, hash));

    public static bool ClearAllCachedVersions(string bundleName) => DeleteDir(NameDir(bundleName));

    /// <summary>Removes every version of a bundle but the one given.</summary>
    public static bool ClearOtherCachedVersions(string bundleName, Hash128 keep)
    {
        var dir = NameDir(bundleName);
        if (!Directory.Exists(dir)) return true;
        bool ok = true;
        foreach (var sub in Directory.EnumerateDirectories(dir))
            if (!Hash128.TryParse(System.IO.Path.GetFileName(sub), out var h) || h != keep) ok &= DeleteDir(sub);
        return ok;
    }

    /// <summary>Removes every cached version of each bundle name given.</summary>
    public static bool ClearCachedVersions(params string[] bundleNames)
    {
        ArgumentNullException.ThrowIfNull(bundleNames);
        bool ok = true;
        foreach (var n in bundleNames) ok &= ClearAllCachedVersions(n);
        return ok;
    }

    public const string CacheMaxBytesSetting = "bundles.cacheMaxBytes";
    public const long DefaultCacheMaxBytes = 2L << 30;
    internal const string UnpackedFolder = ".unpacked";
    internal const string DownloadsFolder = ".downloads";
    internal const string DownloadExtension = ".download";

    private static readonly object cleanGate = new();
    private static string? cleanedRoot;

    /// <summary>A new, empty-to-be folder for one unpacked bundle; any thread.</summary>
    internal static string NewUnpackDir() => System.IO.Path.Combine(Root, UnpackedFolder, Guid.NewGuid().ToString("N"));

    /// <summary>A temporary file for the download of a bundle that has no version.</summary>
    internal static string UnversionedDownloadFile()
    {
        var dir = System.IO.Path.Combine(Root, DownloadsFolder);
        Directory.CreateDirectory(dir);
        return System.IO.Path.Combine(dir, Guid.NewGuid().ToString("N") + DownloadExtension);
    }

    /// <summary>
    /// Once per cache folder and run, before this run puts anything there: removes what an earlier
    /// run left (partial downloads, unpacked copies). Unpacked copies of bundles loaded now stay.
    /// </summary>
    internal static void CleanUpLeftovers(IEnumerable<string> inUse)
    {
        var root = Root;
        lock (cleanGate)
        {
            if (string.Equals(cleanedRoot, root, StringComparison.Ordinal)) return;
            cleanedRoot = root;
        }
        if (!Directory.Exists(root)) return;
        var keep = new HashSet<string>(inUse, StringComparer.Ordinal);
        try
        {
            foreach (var file in Directory.EnumerateFiles(root, "*" + DownloadExtension, SearchOption.AllDirectories))
            {
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning($"Bundle cache: cannot remove {file}: {e.Message}"); }
            }
            var unpacked = System.IO.Path.Combine(root, UnpackedFolder);
            if (Directory.Exists(unpacked))
                foreach (var dir in Directory.EnumerateDirectories(unpacked))
                    if (!keep.Contains(System.IO.Path.GetFullPath(dir))) DeleteDir(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Bundle cache: cannot clean {root}: {e.Message}");
        }
    }

    /// <summary>Removes the least recently used versions until the cache holds at most <paramref name="maxBytes"/>; <paramref name="keep"/> stays.</summary>
    internal static void Trim(long maxBytes, string? keep)
    {
        var root = Root;
        if (maxBytes <= 0 || !Directory.Exists(root)) return;
        try
        {
            long total = 0;
            foreach (var f in new DirectoryInfo(root).EnumerateFiles("*", SearchOption.AllDirectories)) total += f.Length;
            if (total <= maxBytes) return;
            var versions = new List<(DateTime used, string dir, long bytes)>();
            foreach (var nameDir in Directory.EnumerateDirectories(root))
            {
                if (System.IO.Path.GetFileName(nameDir).StartsWith('.')) continue;
                foreach (var v in Directory.EnumerateDirectories(nameDir))
                {
                    if (keep is not null && string.Equals(System.IO.Path.GetFullPath(v), System.IO.Path.GetFullPath(keep), StringComparison.Ordinal)) continue;
                    long bytes = 0;
                    foreach (var f in new DirectoryInfo(v).EnumerateFiles("*", SearchOption.AllDirectories)) bytes += f.Length;
                    var info = System.IO.Path.Combine(v, InfoFile);
                    versions.Add((File.Exists(info) ? File.GetLastWriteTimeUtc(info) : DateTime.MinValue, v, bytes));
                }
            }
            versions.Sort((a, b) => a.used.CompareTo(b.used));
            foreach (var (_, dir, bytes) in versions)
            {
                if (total <= maxBytes) break;
                if (DeleteDir(dir)) total -= bytes;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Bundle cache: cannot hold {root} to {maxBytes} bytes: {e.Message}");
        }
    }

    internal static string NameDir(string bundleName)
    {
        if (string.IsNullOrWhiteSpace(bundleName) || bundleName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0 || bundleName.StartsWith('.'))
            throw new ArgumentException($"'{bundleName}' is not a bundle name.", nameof(bundleName));
        return System.IO.Path.Combine(Root, bundleName.ToLowerInvariant());
    }

    internal static string VersionDir(string bundleName, Hash128 hash) => System.IO.Path.Combine(NameDir(bundleName), hash.ToString());

    /// <summary>The cached bundle file of a version; null when absent or expired (an expired entry is removed).</summary>
    internal static string? EntryFile(string bundleName, Hash128 hash)
    {
        var dir = VersionDir(bundleName, hash);
        var data = System.IO.Path.Combine(dir, DataFile);
        var info = System.IO.Path.Combine(dir, InfoFile);
        if (!File.Exists(data) || !File.Exists(info)) return null;
        if ((Clock() - File.GetLastWriteTimeUtc(info)).TotalSeconds > expirationDelay)
        {
            DeleteDir(dir);
            return null;
        }
        return data;
    }

    /// <summary>Marks an entry as used now: its expiry starts again.</summary>
    internal static void Touch(string bundleName, Hash128 hash)
    {
        var info = System.IO.Path.Combine(VersionDir(bundleName, hash), InfoFile);
        try { if (File.Exists(info)) File.SetLastWriteTimeUtc(info, Clock()); }
        catch (IOException) { }
    }

    /// <summary>Moves a downloaded, checked bundle file into the cache; returns its cached path.</summary>
    internal static string Store(string bundleName, Hash128 hash, string url, string downloadedFile)
    {
        var dir = VersionDir(bundleName, hash);
        DeleteDir(dir);
        Directory.CreateDirectory(dir);
        var data = System.IO.Path.Combine(dir, DataFile);
        File.Move(downloadedFile, data, overwrite: true);
        var info = System.IO.Path.Combine(dir, InfoFile);
        File.WriteAllText(info, "url: " + url + "\nhash: " + hash + "\n");
        File.SetLastWriteTimeUtc(info, Clock());
        return data;
    }

    /// <summary>A temporary file in the cache for a download in progress.</summary>
    internal static string DownloadFile(string bundleName)
    {
        var dir = NameDir(bundleName);
        Directory.CreateDirectory(dir);
        return System.IO.Path.Combine(dir, "." + Guid.NewGuid().ToString("N") + DownloadExtension);
    }

    internal static bool DeleteDir(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Bundle cache: cannot remove {dir}: {e.Message}");
            return false;
        }
    }
}
