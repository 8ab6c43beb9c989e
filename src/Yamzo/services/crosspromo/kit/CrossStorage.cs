// Where the promotion's documents and bundles are fetched from. Paths are storage paths
// ("app-config/release/..."); the root is the desktop setting "crossPromo.storageUrl": an http or https
// address, or a folder relative to the content folder (the shipped storage sits in the content's CrossPromo)
// that must stay inside it (empty: nothing is fetched; the storage account's address of the settings is a
// placeholder on the desktop, which no host answers, so falling back to it only warned at every start). A path
// is joined to the root only as relative segments that are escaped one by one, so a document's text can never
// point a request elsewhere.
// A document is a short JSON text: one longer than "crossPromo.maxTextBytes" (4 MiB unless set) fails
// without being read on, and the texts are fetched one after the other, so a storage that answers
// without end holds at most one bound's worth of memory. Bundles are written to a file as they arrive, and they
// and the documents of one storage take its turn (StorageTurns): one request in flight at a time.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.External;
using Engine.Web;
using Tiko.ToolKit.Storage;

namespace Tiko.CrossPromotion
{
    public readonly record struct CrossTextResponse(string Url, bool Ok, long StatusCode, string? Text, string? Error);

    public interface ICrossStorage
    {
        /// <summary>The address of a storage path (a file URL under a storage folder); null when no storage is configured, the
        /// folder lies outside the content folder, or the path is not a plain relative one.</summary>
        string? UrlOf(string path);

        void GetText(string path, Action<CrossTextResponse> done);

        /// <summary>Starts the bundle's download; null when the path gives no address.</summary>
        BundleDownload? GetBundle(string path, Hash128 hash);
    }

    public sealed class DesktopCrossStorage : ICrossStorage
    {
        public const string StorageUrlSetting = "crossPromo.storageUrl";
        public const string MaxTextBytesSetting = "crossPromo.maxTextBytes";
        public const long DefaultMaxTextBytes = 4L << 20;

        private readonly RequestTurns turns = new();

        /// <summary>The most bytes a document may have (the setting, when it is a positive number).</summary>
        public static long MaxTextBytes => DesktopSettings.GetLong(MaxTextBytesSetting, DefaultMaxTextBytes) is var n and > 0 ? n : DefaultMaxTextBytes;

        public string Root
        {
            get
            {
                var root = DesktopSettings.GetString(StorageUrlSetting);
                return root.Length == 0 || root.EndsWith('/') ? root : root + "/";
            }
        }

        public string? UrlOf(string path)
        {
            var root = Root.Trim();
            if (root.Length == 0) return null;
            var parts = (path ?? "").Split('/');
            if (parts.Length == 0 || parts.Any(p => p.Length == 0 || p == "." || p == ".." || p.Contains('\\'))) return null;
            if (Uri.TryCreate(root, UriKind.Absolute, out var rootUri) && !rootUri.IsFile)
                return rootUri.Scheme is "http" or "https" ? root + string.Join("/", parts.Select(Uri.EscapeDataString)) : null;
            return FolderOf(root) is { } folder ? new Uri(Path.Combine(folder, Path.Combine(parts))).AbsoluteUri : null;
        }

        /// <summary>The storage folder a root that is no http address names: inside the content folder, else none.</summary>
        private static string? FolderOf(string root)
        {
            // No climbing: a ".." anywhere is refused, even one that comes back into the content folder.
            if (root.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || root.Split('/', '\\').Contains("..") || string.IsNullOrWhiteSpace(Application.ContentPath)) return null;
            string content, folder;
            try
            {
                content = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.ContentPath));
                folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root, content));
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
            var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            return folder.Length > content.Length + 1 && folder.StartsWith(content, comparison) && folder[content.Length] == Path.DirectorySeparatorChar
                ? folder : null;
        }

        public void GetText(string path, Action<CrossTextResponse> done)
        {
            var url = UrlOf(path);
            if (url is null)
            {
                done(new CrossTextResponse(path, false, 0, null, "no storage address for " + path));
                return;
            }
            turns.Run(next => Fetch(url, RequestTurns.Then(done, next)));
        }

        private static void Fetch(string url, Action<CrossTextResponse> done)
        {
            var request = WebRequest.Get(url);
            request.MaxBodyBytes = MaxTextBytes;
            request.MaxBodyBytesSource = MaxTextBytesSetting;
            request.TakesStorageTurn = true;
            request.SendWebRequest().Completed += _ =>
            {
                var ok = request.Result == WebRequestResult.Success;
                var text = ok ? request.DownloadHandler?.Text : null;
                var response = new CrossTextResponse(url, ok && !string.IsNullOrEmpty(text), request.ResponseCode, text,
                    ok ? (string.IsNullOrEmpty(text) ? "Response has empty body" : null) : request.Error ?? "request failed");
                request.Dispose();
                done(response);
            };
        }

        public BundleDownload? GetBundle(string path, Hash128 hash)
        {
            var url = UrlOf(path);
            return url is null ? null : BundleDownload.Start(url, hash, 0, null, new BundleLoadOptions { VersionIsFileHash = true });
        }
    }

    public static class CrossStorage
    {
        static CrossStorage() => EngineLoop.AddResetAction(static () => Current = new DesktopCrossStorage());

        public static ICrossStorage Current { get; set; } = new DesktopCrossStorage();
    }
}
