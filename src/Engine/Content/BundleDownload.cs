// A bundle fetched from a URL through the download cache. With a valid version hash, a cached
// copy of (URL's bundle name, hash) is loaded from disk; otherwise the file is downloaded with
// progress, checked (CRC when given, then the zip and its manifest), stored in the cache under
// the hash and loaded. A download that is not a bundle, or a cached copy that no longer opens,
// fails with an error naming the URL and the file, and its cache entry is dropped: the next
// request downloads again. With the all-zero hash nothing is cached. Completion (and the
// Completed event) happens on the main loop, never on a worker thread. The checks, the move into
// the cache and the unpacking run on a worker, so a large bundle never holds the frame loop.
// Every download is limited: "bundles.maxDownloadBytes" of body and "bundles.downloadTimeoutSeconds"
// in all (with the web layer's stall limit); a download cut short leaves no file. Downloads from one storage
// run one at a time, in the order they were started (StorageTurns); a cached copy waits for none. The load options
// give the bundle's kind (a voice bundle: sounds only; a game: its published hash is checked) and
// whether the version hash is the hash of the file itself, checked before the file is cached.
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Engine.Async;
using Engine.External;
using Engine.Web;

namespace Engine;

public sealed class BundleDownload : CustomYieldInstruction
{
    private Action<BundleDownload>? completed;
    private WebRequest? request;
    private string? downloadFile;

    public const string MaxDownloadBytesSetting = "bundles.maxDownloadBytes";
    public const string DownloadTimeoutSetting = "bundles.downloadTimeoutSeconds";
    public const long DefaultMaxDownloadBytes = 256L << 20;
    public const int DefaultDownloadTimeoutSeconds = 600;

    private BundleLoadOptions options;

    private BundleDownload(string url, Hash128 hash, uint crc)
    {
        Url = url;
        Hash = hash;
        Crc = crc;
        BundleName = Caching.NameFromUrl(url);
    }

    public string Url { get; }
    public Hash128 Hash { get; }
    public uint Crc { get; }

    /// <summary>The cache name: the URL's file name without its extension.</summary>
    public string BundleName { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when the bundle came from the cache without a download.</summary>
    public bool FromCache { get; private set; }

    public AssetBundle? AssetBundle { get; private set; }

    /// <summary>Why it failed; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the download; 0 for a cache load or when no answer came.</summary>
    public long ResponseCode { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    public ulong DownloadedBytes => request is { IsDisposed: false } r ? r.DownloadedBytes : downloaded;

    private ulong downloaded;

    /// <summary>0 to 1 while the body arrives; 1 once done.</summary>
    public float Progress => IsDone ? 1f : request is { IsDisposed: false } r ? r.DownloadProgress : 0f;

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised on the main loop when done; a handler added afterwards runs at once.</summary>
    public event Action<BundleDownload> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove => completed -= value;
    }

    /// <summary>Starts fetching the bundle at <paramref name="url"/> in the version <paramref name="hash"/>. Call on the main thread.</summary>
    /// <param name="headers">Request headers for the download (an authorisation token); a cached copy needs none.</param>
    public static BundleDownload Start(string url, Hash128 hash, uint crc = 0, IReadOnlyDictionary<string, string>? headers = null)
        => Start(url, hash, crc, headers, default);

    /// <summary>Starts fetching a bundle of the kind the options give.</summary>
    public static BundleDownload Start(string url, Hash128 hash, uint crc, IReadOnlyDictionary<string, string>? headers, BundleLoadOptions options)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        MainLoopContext.EnsureInstalled();
        AssetBundle.CleanUpCache();
        var d = new BundleDownload(url, hash, crc);
        d.options = options;
        d.headers = headers;
        d.Begin();
        return d;
    }

    private IReadOnlyDictionary<string, string>? headers;

    /// <summary>Aborts a download still running; it fails with the web layer's abort error.</summary>
    public void Abort() => request?.Abort();

    private void Begin()
    {
        if (Hash.IsValid && Caching.EntryFile(BundleName, Hash) is { } cached)
        {
            FromCache = true;
            // Finishes on a later frame like a download would, so callers see one order either way.
            LoadCached(cached);
            return;
        }
        if (Hash.IsValid)
        {
            // A version that is not cached: a partly stored or expired folder must not survive.
            Caching.ClearCachedVersion(BundleName, Hash);
            downloadFile = Caching.DownloadFile(BundleName);
        }
        else downloadFile = Caching.UnversionedDownloadFile();
        long most = DesktopSettings.GetLong(MaxDownloadBytesSetting, DefaultMaxDownloadBytes);
        int seconds = DesktopSettings.GetInt(DownloadTimeoutSetting, DefaultDownloadTimeoutSeconds);
        request = new WebRequest(Url, WebRequest.MethodGet, new DownloadHandlerFile(downloadFile))
        {
            MaxBodyBytes = most > 0 ? most : DefaultMaxDownloadBytes,
            MaxBodyBytesSource = MaxDownloadBytesSetting,
            Timeout = seconds > 0 ? seconds : DefaultDownloadTimeoutSeconds,
            // Bundles come from storages: one download at a time from each.
            TakesStorageTurn = true,
        };
        if (headers is not null)
            foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
        request.SendWebRequest().Completed += _ => OnDownloaded();
    }

    private void LoadCached(string file)
    {
        var load = AssetBundle.LoadFromFileAsync(file, Crc, options);
        load.Completed += l =>
        {
            if (l.AssetBundle is { } bundle)
            {
                Caching.Touch(BundleName, Hash);
                Result = WebRequestResult.Success;
                Finish(bundle, null);
                return;
            }
            Caching.ClearCachedVersion(BundleName, Hash);
            Result = WebRequestResult.DataProcessingError;
            Finish(null, $"the cached copy of {Url} ({file}) is not a usable bundle, removed from the cache: {l.Error}");
        };
    }

    private void OnDownloaded()
    {
        var r = request!;
        ResponseCode = r.ResponseCode;
        downloaded = r.DownloadedBytes;
        if (r.Result != WebRequestResult.Success)
        {
            Result = r.Result;
            var why = r.Error ?? "download failed";
            r.Dispose();
            DeleteDownload();
            Finish(null, $"downloading the bundle {Url} failed: {why}");
            return;
        }
        r.Dispose();
        // Read here, on the main thread; the work runs on a worker.
        var limits = BundleLimits.FromSettings();
        long cacheMax = DesktopSettings.GetLong(Caching.CacheMaxBytesSetting, Caching.DefaultCacheMaxBytes);
        string file = downloadFile!;
        downloadFile = null;
        Task.Run(() =>
        {
            AssetBundle.OpenedBundle? opened = null;
            string? error = null;
            bool stored = false;
            try
            {
                // Checked before it enters the cache, so the cache never holds a broken version.
                AssetBundle.ReadManifest(file, Url);
                if (Crc != 0 && BundleCrc.OfFile(file) is var actual && actual != Crc)
                    throw new ContentException(Url, $"CRC mismatch: the download has {actual:x8}, expected {Crc:x8}");
                if (options.VersionIsFileHash && Hash128.ComputeFile(file) is var fileHash && fileHash != Hash)
                    throw new ContentException(Url, $"hash mismatch: the download has {fileHash}, expected {Hash}");
                if (Hash.IsValid)
                {
                    file = Caching.Store(BundleName, Hash, Url, file);
                    stored = true;
                    Caching.Trim(cacheMax, Caching.VersionDir(BundleName, Hash));
                }
                opened = AssetBundle.Open(file, 0, Url, limits, options);
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                error = e.Message;
                if (stored) Caching.ClearCachedVersion(BundleName, Hash);
            }
            finally
            {
                // An unversioned download is only needed while it opens; unpacked, it can go.
                if (!stored) DeleteQuietly(file);
            }
            MainLoopContext.Instance.Post(_ => Opened(opened, error), null);
        });
    }

    private void Opened(AssetBundle.OpenedBundle? opened, string? error)
    {
        if (opened is null)
        {
            Result = WebRequestResult.DataProcessingError;
            Finish(null, $"the download of {Url} is not a usable bundle: {error}");
            return;
        }
        try
        {
            var bundle = AssetBundle.RegisterOpened(opened);
            Result = WebRequestResult.Success;
            Finish(bundle, null);
        }
        catch (ContentException e)
        {
            // The download is good (and cached); only this load is refused.
            Result = WebRequestResult.Success;
            Finish(null, $"bundle of {Url}: {e.Message}");
        }
    }

    private static void DeleteQuietly(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void DeleteDownload()
    {
        if (downloadFile is null) return;
        DeleteQuietly(downloadFile);
        downloadFile = null;
    }

    private void Finish(AssetBundle? bundle, string? error)
    {
        AssetBundle = bundle;
        Error = error;
        IsDone = true;
        if (error is not null) EngineLog.Warning("Asset bundle: " + error);
        var c = completed;
        completed = null;
        if (c is null) return;
        foreach (Action<BundleDownload> h in c.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { EngineLog.Exception(e, $"Completion of the bundle download {Url}"); }
        }
    }
}
