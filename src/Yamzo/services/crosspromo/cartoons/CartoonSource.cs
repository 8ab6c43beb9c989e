// Where the scenario cartoon's bundle is fetched from, and the work on it that must not hold frames.
// By default the toolkit's storage service answers; the desktop setting "downloads.cartoons.scenarioSource"
// names a folder (relative to the content folder) or an http, https or file URL that holds the storage's
// paths instead, so the shipped bundle can come from the content folder without any storage account.
// The bundle is written to a file as it arrives (up to downloads.cartoons.maxBytes, never held whole in
// memory); hashing it runs on a worker, and the result comes back on the main loop.
using System;
using System.IO;
using System.Security.Cryptography;
using System.Threading.Tasks;
using Engine;
using Engine.Async;
using Engine.External;
using Engine.Web;
using Tiko.ToolKit.Storage;

namespace Tiko.CrossPromotion.Cartoons;

public static class CartoonSource
{
    public const string SourceSetting = "downloads.cartoons.scenarioSource";

    /// <summary>The address of the storage path under the source; null when no source is set (the storage service serves).</summary>
    public static string? UrlOf(string path)
    {
        string source = DesktopSettings.GetString(SourceSetting).Trim();
        if (source.Length == 0) return null;
        string relative = StorageService.CheckPath(path);
        if (source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            || source.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return source.TrimEnd('/') + "/" + relative;
        string folder = Path.GetFullPath(source, Application.ContentPath);
        return new Uri(Path.Combine(folder, relative)).AbsoluteUri;
    }

    /// <summary>Fetches the object at the storage path into <paramref name="file"/>: from the source when one is set, else
    /// from the toolkit's storage service. The answer comes on the main loop; a failed transfer leaves no file, and a path
    /// that climbs out of its folder is refused without a request.</summary>
    public static void GetBlobToFile(string path, string file, Action<RestResponse> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentException.ThrowIfNullOrEmpty(file);
        StorageRequest request;
        if (UrlOf(path) is not { } url) request = Auth.GetAuthorizedStorageRequestFile(Client.ovhStorageService.Client, StorageService.CheckPath(path), file);
        else if (StoragePaths.Refusal(path) is { } why) request = StorageRequest.Refused(url, why);
        else request = new StorageRequest(new WebRequest(url, WebRequest.MethodGet, new DownloadHandlerFile(file)));
        if (request.WebRequest is { } web)
        {
            // A bundle may be longer than the web layer's limit for other answers.
            web.MaxBodyBytes = CartoonOvhClient.MaxBytes;
            web.MaxBodyBytesSource = CartoonOvhClient.MaxBytesSetting;
            web.TakesStorageTurn = true;
        }
        request.Send(callback);
    }
}

/// <summary>Work on a cartoon's bytes that runs on a worker, with its result handed back on the main loop.</summary>
public static class CartoonWork
{
    /// <summary>Runs <paramref name="work"/> on the thread pool and <paramref name="done"/> with its result on the main loop
    /// (in a later frame's routines); a failure of the work comes back as <paramref name="failed"/> makes it. Call from the
    /// main thread.</summary>
    public static void OffLoop<T>(Func<T> work, Func<Exception, T> failed, Action<T> done)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(failed);
        ArgumentNullException.ThrowIfNull(done);
        if (!MainLoopContext.IsInstalled) MainLoopContext.Install();
        var loop = MainLoopContext.Instance;
        Task.Run(() =>
        {
            T result;
            try { result = work(); }
            catch (Exception e) { result = failed(e); }
            loop.Post(_ => done(result), null);
        });
    }

    /// <summary>Whether the bytes have the published SHA-256 (hex, any case); no published hash never matches.</summary>
    public static bool MatchesSha256(byte[] bytes, string? sha256) => CartoonOvhClient.MatchesSha256(bytes, sha256);

    /// <summary>The same for a stream, read to its end.</summary>
    public static bool MatchesSha256(Stream stream, string? sha256)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!TryParse(sha256, out var expected)) return false;
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(stream), expected);
    }

    private static bool TryParse(string? sha256, out byte[] expected)
    {
        expected = Array.Empty<byte>();
        if (string.IsNullOrWhiteSpace(sha256)) return false;
        try { expected = Convert.FromHexString(sha256.Trim()); }
        catch (FormatException) { return false; }
        return expected.Length == 32;
    }
}
