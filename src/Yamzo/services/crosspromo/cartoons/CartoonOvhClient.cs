// The partner's object storage: downloads of cartoons (no longer than downloads.cartoons.maxBytes, written
// to a file as they arrive, never held whole in memory, one at a time, and checked against their published
// SHA-256 before anything is kept), the icon bundles, and the device cache the cartoons are written to. Out of the box the storage is the content's own "Cartoons" folder, so the
// cartoons the default documents list can be fetched with no partner account; an http(s) address replaces it.
using System;
using System.IO;
using System.Security.Cryptography;
using System.Threading.Tasks;
using Engine;
using Engine.External;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Storage.Ovh;

namespace Tiko.CrossPromotion.Cartoons;

public static class CartoonOvhClient
{
    public const string EndPointSetting = "downloads.cartoons.endPoint";
    public const string ContainerSetting = "downloads.cartoons.container";
    public const string MaxBytesSetting = "downloads.cartoons.maxBytes";
    public const long DefaultMaxBytes = 128L << 20;
    public const string StreamFolder = "app-files/cartoons/";
    public const string DownloadFolder = "app-files/cartoons/";
    public const string IconFolderFormat = "app-files/icons/{0}/";

    private static readonly ILog Log = LoggerKernel.For(typeof(CartoonOvhClient), null);
    private static OVHClient? client;

    static CartoonOvhClient() => EngineLoop.AddResetAction(static () => client = null);

    /// <summary>The folder of the device cache, ending in "/".</summary>
    public static string LocalCachePath => Application.PersistentDataPath + "/cache/";

    /// <summary>The storage address, container included, ending in "/"; empty when no storage is set. A setting that is
    /// not an http or https address names a folder inside the content folder (the shipped "Cartoons"), given as a file
    /// URL.</summary>
    public static string EndPoint
    {
        get
        {
            var address = DesktopSettings.GetString(EndPointSetting).Trim().TrimEnd('/');
            if (address.Length == 0) return "";
            if (!IsWebAddress(address)) address = new Uri(Path.GetFullPath(address, Application.ContentPath)).AbsoluteUri.TrimEnd('/');
            var container = DesktopSettings.GetString(ContainerSetting).Trim('/');
            return container.Length == 0 ? address + "/" : address + "/" + container + "/";
        }
    }

    private static bool IsWebAddress(string address) =>
        address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    // The file a storage path names under a folder storage; null when the path would climb out of it.
    private static string? LocalFile(string endPoint, string path)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(new Uri(endPoint).LocalPath)) + Path.DirectorySeparatorChar;
        var file = Path.GetFullPath(Path.Combine(folder, path.Replace('\\', '/').TrimStart('/')));
        return file.StartsWith(folder, StringComparison.Ordinal) ? file : null;
    }

    // A folder storage's object, copied on a worker within the download limit to the target; false (with the reason
    // logged) when it is not there.
    private static bool CopyLocal(string endPoint, string path, string target, long maxBytes)
    {
        if (LocalFile(endPoint, path) is not { } file)
        {
            Log.Error("Cartoon download of {0} refused: the path leaves the storage folder", path);
            return false;
        }
        try
        {
            var length = new FileInfo(file).Length;
            if (length > maxBytes)
            {
                Log.Error("Cartoon download of {0} failed: {1} bytes is more than the {2} bytes {3} allows", path, length, maxBytes, MaxBytesSetting);
                return false;
            }
            if (length == 0) return false;
            File.Copy(file, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cartoon download of {0} failed: {1}", path, e.Message);
            return false;
        }
    }

    /// <summary>The most bytes one cartoon download may bring (the setting, when it is a positive number).</summary>
    public static long MaxBytes => DesktopSettings.GetLong(MaxBytesSetting, DefaultMaxBytes) is var n and > 0 ? n : DefaultMaxBytes;

    private static OVHClient Client
    {
        get
        {
            if (client is not null) return client;
            var endPoint = new StringEndPoint(DesktopSettings.GetString(EndPointSetting).TrimEnd('/'), DesktopSettings.GetString(ContainerSetting).Trim('/'));
            return client = new OVHClient { EndPointProvider = endPoint, Credential = new ReadOnlyCredential(endPoint) };
        }
    }

    /// <summary>Downloads an object into <paramref name="target"/> off the main thread, as it arrives (one download of the
    /// storage at a time); <paramref name="callback"/> runs on the main loop with whether the whole object is there. A
    /// failed download leaves no file.</summary>
    public static void DownloadFile(string path, string target, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentException.ThrowIfNullOrEmpty(target);
        long maxBytes = MaxBytes;
        // The dispatcher runs the answer on the main loop; made here, on the main thread, if the start has not made it yet.
        Tiko.ToolKit.Multithreading.MainThreadDispatcher.Initialize();
        if (EndPoint.Length == 0)
        {
            Log.Error("Cartoon download of {0} failed: no partner storage is set ({1})", path, EndPointSetting);
            Tiko.ToolKit.Multithreading.MainThreadDispatcher.Dispatch(() => callback(false));
            return;
        }
        if (EndPoint.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            var endPoint = EndPoint;
            Task.Run(() =>
            {
                var ok = CopyLocal(endPoint, path, target, maxBytes);
                Tiko.ToolKit.Multithreading.MainThreadDispatcher.Dispatch(() => callback(ok));
            });
            return;
        }
        var storage = Client;
        Task.Run(async () =>
        {
            bool ok = false;
            try { ok = await storage.DownloadFileAsync(path, target, maxBytes).ConfigureAwait(false) && new FileInfo(target).Length > 0; }
            catch (InvalidDataException e) { Log.Error("Cartoon download of {0} failed: {1} (desktop setting {2})", path, e.Message, MaxBytesSetting); }
            catch (Exception e) { Log.Error("Cartoon download of {0} failed: {1}", path, e.Message); }
            if (!ok) TryDelete(target);
            Tiko.ToolKit.Multithreading.MainThreadDispatcher.Dispatch(() => callback(ok));
        });
    }

    /// <summary>Removes a file that is not to be kept; one that cannot be removed is left to the next download's overwrite.</summary>
    public static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Fetches an icon bundle (pictures only, loaded as plain content) from the storage through the engine's bundle
    /// cache; <paramref name="callback"/> runs on the main loop with the bundle, or false. A bundle already loaded under
    /// the name the download would have (the path's file name) is handed back as it is.</summary>
    public static void DownloadAssetBundle(string path, Action<bool, AssetBundle?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The whole name: "bobunicons_a_1" is not the bundle of "…/bobunicons_a_12".
        var name = Path.GetFileNameWithoutExtension(path.Replace('\\', '/').TrimEnd('/'));
        foreach (var loaded in AssetBundle.GetAllLoadedAssetBundles())
            if (string.Equals(loaded.Name, name, StringComparison.Ordinal))
            {
                callback(true, loaded);
                return;
            }
        if (EndPoint.Length == 0)
        {
            callback(false, null);
            return;
        }
        var download = BundleDownload.Start(EndPoint + path.TrimStart('/'), CartoonIconLoader.CacheVersion);
        download.Completed += d =>
        {
            if (d.Error is not null) Log.Info("Cartoon icon bundle {0}: {1}", path, d.Error);
            callback(d.AssetBundle is not null, d.AssetBundle);
        };
    }

    /// <summary>Whether <paramref name="bytes"/> have the published SHA-256 (hex, any case); no published hash never matches.</summary>
    public static bool MatchesSha256(byte[] bytes, string? sha256)
    {
        if (string.IsNullOrWhiteSpace(sha256)) return false;
        byte[] expected;
        try { expected = Convert.FromHexString(sha256.Trim()); }
        catch (FormatException) { return false; }
        return expected.Length == 32 && CryptographicOperations.FixedTimeEquals(SHA256.HashData(bytes), expected);
    }

    /// <summary>The file a cartoon is downloaded to before its hash is checked, beside its cache file (its folder made).</summary>
    public static string DownloadTarget(CartoonData cartoon)
    {
        var path = cartoon.LocalCachePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path + ".part";
    }

    public static string GetDownloadUrlForIconsBundle(CartoonIconData icon) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, IconFolderFormat, Tiko.ToolKit.Extensions.EnumExtensions.Platform.ToString()) + icon.GetFullName();
}
