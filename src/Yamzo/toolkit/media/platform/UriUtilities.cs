// The links with which the application opens other applications and their store pages, and
// link opening that counts, per caller, how often each link was opened. A count is on disk
// before the link is handed to the platform, which may leave the application.
using System;
using Engine;
using Engine.External;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Utilities.Links;

/// <summary>Where a store visit comes from; the value name is written into the referral.</summary>
public enum VorlinAppReferalsSource
{
    Push = 0,
    Cross = 1,
    Other = 5,
}

public static class UriUtilities
{
    private const string StoreDetails = "market://details?id=";

    /// <summary>Counts one opening under <paramref name="key"/> (saved at once), then opens the link.</summary>
    public static void OpenUriWithAudit(string key, string uri)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        PlayerPrefsStore.SetInt(key, PlayerPrefsStore.GetInt(key, 0) + 1);
        PlayerPrefsStore.Save();
        OpenUri(uri);
    }

    /// <summary>Counts under the toolkit prefix and the sender's class name; no sender, no count and no opening.</summary>
    public static void OpenUriWithAudit(object? sender, string uri)
    {
        if (sender is null || sender is EngineObject engineObject && !engineObject.IsAlive()) return;
        OpenUriWithAudit(AuditKey(sender.GetType()), uri);
    }

    public static void OpenUriWithAudit<T>(string uri) => OpenUriWithAudit(AuditKey(typeof(T)), uri);

    /// <summary>The stored key of a caller's counter: "vtk_" and the class name without its namespace.</summary>
    public static string AuditKey(Type caller) => AppConfig.ToolKitPlayerPrefsPrefix + caller.Name;

    public static void OpenUri(string? uri)
    {
        if (string.IsNullOrEmpty(uri)) return;
        DesktopServices.Store.OpenUrl(uri);
    }

    /// <summary>What addresses an installed application: on Android its identifier.</summary>
    public static string GetAppLocalUri(string applicationId) => applicationId;

    public static string GetAppStoreUriWithoutReferral(string applicationId) => StoreDetails + applicationId;

    /// <summary>The store page with a referral campaign; the brand is accepted for callers and changes nothing.</summary>
    public static string GetAppStoreUri(string applicationId, VorlinAppReferalsSource source, VorlinAppBrand targetBrand = default)
        => GetAppStoreUriWithoutReferral(applicationId) + CampaignSuffix(source, AppSettings.instance.appInfo.appTag);

    public static void GetAppInStore(string applicationId, VorlinAppReferalsSource source, VorlinAppBrand targetBrand)
        => OpenUri(GetAppStoreUri(applicationId, source, targetBrand));

    /// <summary>The referral: its inner separators are written escaped by hand and then escaped once more with the rest.</summary>
    internal static string CampaignSuffix(VorlinAppReferalsSource source, string appTag)
        => "&referrer=utm_source%3D" + Uri.EscapeDataString(source + "%26utm_medium%3DAPP%26utm_campaign%3D" + appTag);
}
