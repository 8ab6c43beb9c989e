// The operations of the addressing system the content download uses, behind an interface so that
// the download's rules can be driven by hand; the application uses the engine's addressing.
using System;
using Engine;
using Engine.External;

namespace Tiko.CrossPromotion;

public interface IContentAddressing
{
    AddressingOperation InitializeAsync();
    AddressingOperation LoadContentCatalogAsync(string path);
    AddressingOperation<long> GetDownloadSizeAsync(string key);
    AddressingOperation<bool> DownloadDependenciesAsync(string key);
}

public sealed class EngineContentAddressing : IContentAddressing
{
    /// <summary>Where the remote group's bundles are published: a folder or an http address; empty: beside the catalogue.</summary>
    public const string SourceSetting = "downloads.source";

    public AddressingOperation InitializeAsync() => Addressing.InitializeAsync();

    public AddressingOperation LoadContentCatalogAsync(string path) => Addressing.LoadContentCatalogAsync(path, BundleBase(DesktopSettings.GetString(SourceSetting)));

    public AddressingOperation<long> GetDownloadSizeAsync(string key) => Addressing.GetDownloadSizeAsync(key);

    public AddressingOperation<bool> DownloadDependenciesAsync(string key) => Addressing.DownloadDependenciesAsync(key, autoReleaseHandle: false);

    /// <summary>The base the catalogue's relative bundle names are taken against: an http(s) address as it
    /// stands, anything else as a folder (relative to the content folder); always ending in "/" so the
    /// bundle name is added to it, not put in place of its last part.</summary>
    public static Uri? BundleBase(string? source)
    {
        if (string.IsNullOrWhiteSpace(source)) return null;
        source = source.Trim();
        if (Uri.TryCreate(source, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
            return new Uri(u.AbsoluteUri.EndsWith('/') ? u.AbsoluteUri : u.AbsoluteUri + "/");
        var folder = System.IO.Path.GetFullPath(source, Application.ContentPath);
        if (!folder.EndsWith(System.IO.Path.DirectorySeparatorChar)) folder += System.IO.Path.DirectorySeparatorChar;
        return new Uri(folder);
    }
}
