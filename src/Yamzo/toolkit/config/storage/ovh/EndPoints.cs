// Where the objects live: a fixed URL, or the object-store URL of a region taken from the
// service catalogue of a password login.
using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine.External;
using Tiko.ToolKit.Storage.Ovh.Response;

namespace Tiko.ToolKit.Storage.Ovh;

public interface IEndPointProvider
{
    string? EndPoint { get; }
    string? Project { get; }
    string? Region { get; set; }
}

/// <summary>A provider whose address is known only after some asynchronous work (a login).</summary>
public interface IAsyncEndPointProvider : IEndPointProvider
{
    Task PrepareAsync();
}

public enum EndPointProject
{
    Tiko = 0,
    ZUV = 1,
    ToolKit = 2,
}

public static class EndPointProjectExtension
{
    private static readonly Dictionary<EndPointProject, string> projects = new()
    {
        [EndPointProject.Tiko] = "Q3X",
        [EndPointProject.ZUV] = "Q3X",
        [EndPointProject.ToolKit] = "tikotk",
    };

    public static string? ToProjectString(this EndPointProject project) =>
        projects.TryGetValue(project, out var text) ? text : null;
}

public sealed class StringEndPoint : IEndPointProvider
{
    public StringEndPoint(string endPoint, string? project)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        EndPoint = endPoint;
        Project = project;
    }

    public StringEndPoint(string endPoint, EndPointProject project) : this(endPoint, project.ToProjectString()) { }

    public string? EndPoint { get; }
    public string? Project { get; }
    public string? Region { get; set; }
}

/// <summary>
/// The fixed storage accounts. The object interface root and the account ids are desktop settings
/// ("storage.objectApiRoot", "storage.brandAccount", "storage.publisherAccount"), read at first use.
/// </summary>
public static class OVHEndPoint
{
    public const string ApiRootSetting = "storage.objectApiRoot";
    public const string BrandAccountSetting = "storage.brandAccount";
    public const string PublisherAccountSetting = "storage.publisherAccount";

    private static readonly Lazy<StringEndPoint> tiko = new(() => new StringEndPoint(AccountUrl(BrandAccountSetting), EndPointProject.Tiko));
    private static readonly Lazy<StringEndPoint> toolKit = new(() => new StringEndPoint(AccountUrl(BrandAccountSetting), EndPointProject.ToolKit));
    private static readonly Lazy<StringEndPoint> zuv = new(() => new StringEndPoint(AccountUrl(PublisherAccountSetting), EndPointProject.ZUV));

    public static StringEndPoint TikoEndPoint => tiko.Value;
    public static StringEndPoint TKEndPoint => toolKit.Value;
    public static StringEndPoint ZUVEndPoint => zuv.Value;

    /// <summary>The object interface root (ending in its version segment), "/AUTH_" and the account.</summary>
    public static string AccountUrl(string apiRoot, string account) => apiRoot.TrimEnd('/') + "/AUTH_" + account;

    private static string AccountUrl(string accountSetting)
    {
        var root = DesktopSettings.GetString(ApiRootSetting);
        var account = DesktopSettings.GetString(accountSetting);
        if (root.Length == 0 || account.Length == 0)
            throw new InvalidOperationException($"The storage endpoint needs the desktop settings '{ApiRootSetting}' and '{accountSetting}'.");
        return AccountUrl(root, account);
    }
}

/// <summary>
/// The endpoint of a region from the login's service catalogue. It logs in on first use, not in
/// its constructor, so building one never blocks; until then <see cref="EndPoint"/> is null.
/// </summary>
public sealed class SmartEndPoint : IAsyncEndPointProvider
{
    public const string DefaultRegion = "DE";

    private readonly ReadWriteCredential credential;
    private readonly Dictionary<string, string> endPoint = new(StringComparer.Ordinal);

    public SmartEndPoint(ReadWriteCredential credential, string? project)
    {
        this.credential = credential ?? throw new ArgumentNullException(nameof(credential));
        Project = project;
    }

    public SmartEndPoint(ReadWriteCredential credential, EndPointProject project) : this(credential, project.ToProjectString()) { }

    public string? Project { get; }

    public string? Region { get; set; }

    public string? EndPoint => EndPointTo(Region ?? DefaultRegion) ?? EndPointTo(DefaultRegion);

    public async Task PrepareAsync() => await credential.AuthAsync().ConfigureAwait(false);

    public string? EndPointTo(string region)
    {
        ArgumentNullException.ThrowIfNull(region);
        if (endPoint.TryGetValue(region, out var cached) && !string.IsNullOrEmpty(cached)) return cached;
        var found = FindInCatalogue(region);
        if (found is not null)
        {
            endPoint[region] = found;
            return found;
        }
        if (region == DefaultRegion) return null;
        var fallback = EndPointTo(DefaultRegion);
        if (fallback is not null) endPoint[region] = fallback;
        return fallback;
    }

    private string? FindInCatalogue(string region)
    {
        var catalog = credential.Tokens?.token?.catalog;
        if (catalog is null) return null;
        OVHCatalog? store = null;
        foreach (var c in catalog)
            if (c.type == "object-store" && c.name == "swift") { store = c; break; }
        if (store?.endpoints is null) return null;
        foreach (var e in store.endpoints)
            if (e.@interface == "public" && (e.region == region || e.region_id == region))
                return string.IsNullOrEmpty(e.url) ? null : e.url;
        return null;
    }
}
