// Where the language sound bundles come from on the desktop: the folder or server named by the
// desktop setting "soundBundles.source", one bundle file per language named by the bundle name.
// The download is the audio-bundle loader's download record (retries, download cache under the
// loader's bundle hash); a bundle already loaded is handed out as a finished record. Without a
// source there is nothing to download and the built-in clips serve; a bundle file missing from a
// local folder is a failure at once.
using System;
using System.IO;
using Engine;
using Engine.External;
using Tiko.ToolKit.Storage;

namespace Zoriri.Runtime;

public static class LanguageBundleSource
{
    public const string SourceSetting = "soundBundles.source";

    /// <summary>The download of the bundle, or null when no source is set.</summary>
    public static DownloadingProgress? GetAssetBundle(string bundleName, int attempts, float attemptsDelay)
    {
        string? url = BundleUrl(bundleName);
        if (url is null) return null;
        var version = new BundleVersion(bundleName, "", AudioLoader.BundleHash.ToString(), 0);
        if (AssetBundle.GetLoaded(bundleName) is { } loaded && loaded.IsAlive()) return new DownloadingProgress(version, loaded);
        // A file missing from a local folder will not appear by asking again: a finished failure.
        if (LocalFile(url) is { } file && !File.Exists(file)) return new DownloadingProgress(version, null);
        Func<RestRequest?> creator = () => new StorageRequest(url, AudioLoader.BundleHash, 0) { BundleOptions = BundleLoadOptions.Sounds };
        return new DownloadingProgress(creator()!, version, creator, attempts, attemptsDelay);
    }

    private static string? LocalFile(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;

    /// <summary>The address of the named bundle under the source; a folder is taken relative to the content folder.</summary>
    public static string? BundleUrl(string bundleName)
    {
        string source = DesktopSettings.GetString(SourceSetting).Trim();
        if (source.Length == 0) return null;
        if (source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            || source.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return source.TrimEnd('/') + "/" + Uri.EscapeDataString(bundleName);
        string folder = Path.GetFullPath(Path.Combine(Application.ContentPath, source));
        return new Uri(Path.Combine(folder, bundleName)).AbsoluteUri;
    }
}
