// Where the promotion's documents and bundles are fetched from. Paths are storage paths
// ("app-config/release/..."); the root address is the desktop setting "crossPromo.storageUrl"
// (empty: nothing is fetched; the storage account's address of the settings is a placeholder
// on the desktop, which no host answers, so falling back to it only warned at every start). A path is joined to the root only as relative segments that
// are escaped one by one, so a document's text can never point a request elsewhere.
using System;
using System.Collections.Generic;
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
        /// <summary>The address of a storage path; null when no storage is configured or the path is not a plain relative one.</summary>
        string? UrlOf(string path);

        void GetText(string path, Action<CrossTextResponse> done);

        /// <summary>Starts the bundle's download; null when the path gives no address.</summary>
        BundleDownload? GetBundle(string path, Hash128 hash);
    }

    public sealed class DesktopCrossStorage : ICrossStorage
    {
        public const string StorageUrlSetting = "crossPromo.storageUrl";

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
            var root = Root;
            if (root.Length == 0 || !Uri.TryCreate(root, UriKind.Absolute, out var rootUri) || rootUri.Scheme is not ("http" or "https")) return null;
            var parts = (path ?? "").Split('/');
            if (parts.Length == 0 || parts.Any(p => p.Length == 0 || p == "." || p == "..")) return null;
            return root + string.Join("/", parts.Select(Uri.EscapeDataString));
        }

        public void GetText(string path, Action<CrossTextResponse> done)
        {
            var url = UrlOf(path);
            if (url is null)
            {
                done(new CrossTextResponse(path, false, 0, null, "no storage address for " + path));
                return;
            }
            var request = WebRequest.Get(url);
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
