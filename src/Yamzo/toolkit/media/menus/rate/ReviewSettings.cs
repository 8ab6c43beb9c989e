// Two statics that rate-the-app and the older review request share: the key helpers of topic "rw"
// with the older request's remote switches, and the opening of the application's store page.
// The remote "url" may replace that page; it is a remote value, so only web addresses and the
// store's own "market:" addresses are opened from it, and anything else falls back to the page.
using System;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Utilities.Links;

namespace Tiko.ToolKit.StandardMenus.RateApp;

public static class ReviewSettingManager
{
    public const string AnalyticsTopic = "rw";
    public const string LocalPrefsPrefix = "vtk/rw/";

    private static bool started;
    private static bool isParentalGateEnabled = true;
    private static bool isAlwaysStoreEnabled;
    private static int maxShowCount = 2;

    static ReviewSettingManager() => EngineLoop.AddResetAction(static () =>
    {
        started = false;
        isParentalGateEnabled = true;
        isAlwaysStoreEnabled = false;
        maxShowCount = 2;
    });

    public static bool IsParentalGateEnabled { get { Start(); return isParentalGateEnabled; } }

    public static bool IsAlwaysStoreEnabled { get { Start(); return isAlwaysStoreEnabled; } }

    public static int MaxShowCount { get { Start(); return maxShowCount; } }

    public static VtkAnalyticsKey CreateAnalyticsKey(string action) => new(AnalyticsTopic, action, setStore: true);

    /// <summary>"vtk", the store's short name, "rw" and the action, joined by "_".</summary>
    public static string CreateStringAnalyticsKey(string action) => CreateAnalyticsKey(action).ToString();

    public static string CreateLocalPrefsKey(string action) => LocalPrefsPrefix + action;

    public static void UpdateSettings()
    {
        isParentalGateEnabled = RemoteConfig.GetInteger(CreateAnalyticsKey("pg"), isParentalGateEnabled ? 1 : 0) != 0;
        isAlwaysStoreEnabled = RemoteConfig.GetInteger(CreateAnalyticsKey("moveToStore"), isAlwaysStoreEnabled ? 1 : 0) != 0;
        maxShowCount = RemoteConfig.GetInteger(CreateAnalyticsKey("maxShows"), maxShowCount);
        LocalPrefs.Save(true);
    }

    private static void Start()
    {
        if (started) return;
        started = true;
        UpdateSettings();
        RemoteConfig.Initialized += UpdateSettings;
    }
}

public static class ReviewRequestProxy
{
    public const string AppPageValue = "appPage";
    public const string ReviewSuffix = "&reviewId=0";

    private static readonly ILog Log = LogFactory.Create(typeof(ReviewRequestProxy), null);

    public static readonly VtkAnalyticsKey remoteUrlKey = ReviewSettingManager.CreateAnalyticsKey("url");

    /// <summary>The identifier the store knows the application by.</summary>
    public static string AppId => StoreIdentifier(AppSettings.instance.appInfo.appId, Application.Identifier);

    /// <summary>The settings' identifier, or the running program's own when the settings hold none (without a
    /// settings asset the identifier is only a pattern such as ".*").</summary>
    public static string StoreIdentifier(string? settingsId, string programId) =>
        string.IsNullOrWhiteSpace(settingsId) || settingsId.Contains('*') || settingsId.StartsWith('.') || settingsId.EndsWith('.') ? programId : settingsId;

    public static void OpenStore()
    {
        var page = UriUtilities.GetAppStoreUriWithoutReferral(AppId);
        var remote = RemoteConfig.GetString(remoteUrlKey, "");
        if (string.IsNullOrEmpty(remote))
        {
            UriUtilities.OpenUri(page + ReviewSuffix);
            return;
        }
        if (string.Equals(remote, AppPageValue, StringComparison.OrdinalIgnoreCase))
        {
            UriUtilities.OpenUri(page);
            return;
        }
        if (!IsOpenableRemoteAddress(remote))
        {
            Log.Warning("The remote review address '{0}' is neither a web nor a store address; the store page is opened instead.", remote);
            UriUtilities.OpenUri(page + ReviewSuffix);
            return;
        }
        UriUtilities.OpenUri(remote);
    }

    public static void OpenReview() => OpenStore();

    /// <summary>The system review prompt of the other mobile platform; nothing here.</summary>
    public static void RequestReview() { }

    /// <summary>An absolute http, https or market address.</summary>
    public static bool IsOpenableRemoteAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "market";
}
