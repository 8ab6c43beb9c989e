// The static front of rate-the-app: counts finished and unfinished games, asks the rule whether
// a prompt is due, shows the rate menu and raises Closed once the whole flow is over (also when
// the menu cannot be shown). Its settings are replaced whole by every remote value that parses;
// the counters live in the local preferences. RateAppServiceLocator holds the configurable
// pieces (the four menu designs, the flow logic, the share text); RateAppBootstrap fills them.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.StandardMenus.Gate;
using Tiko.ToolKit.StandardMenus.Share;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Support;

namespace Tiko.ToolKit.StandardMenus.RateApp;

/// <summary>
/// Connects the game to the rate menu and to the states that follow an answer. The first use of the
/// settings or counters runs SetUp, which starts from defaults and then reads the remote value;
/// TryShow asks the rule, and ShowRateApp gives the menu two callbacks. An answer goes through
/// AppRated to the flow logic, whose states report through SendAnalytics and end in Close; with the
/// standard logic, a menu closed without an answer reaches both directly. The locator must be
/// configured before a menu is shown, and again after an engine reset, which clears it.
/// </summary>
public static class RateAppEngine
{
    public static readonly ILog Log = LogFactory.Create(typeof(RateAppEngine), null);
    /// <summary>
    /// Despite its name, this is the key ReadRemote uses to fetch the remote JSON; SendAnalytics
    /// builds its own key.
    /// </summary>
    public static readonly VtkAnalyticsKey AnalyticsKey = ReviewSettingManager.CreateAnalyticsKey("rateUs");

    private static bool setUp;
    private static RateAppSettings? settings;
    private static RateAppPreferences preferences = new();
    private static IMenuDesign? rateAppMenu;

    static RateAppEngine() => EngineLoop.AddResetAction(static () =>
    {
        setUp = false;
        settings = null;
        rateAppMenu = null;
        Closed = null;
    });

    /// <summary>The flow is over. Handlers may remove themselves while it is raised.</summary>
    public static event Action? Closed;

    /// <summary>
    /// ReadRemote swaps in a new object, so a kept reference goes on showing the old remote values,
    /// while its counters are still read live from the local preferences.
    /// </summary>
    public static IReadOnlySettings Settings => Current;

    internal static RateAppPreferences Preferences
    {
        get
        {
            SetUp();
            return preferences;
        }
    }

    private static RateAppSettings Current
    {
        get
        {
            SetUp();
            return settings!;
        }
    }

    /// <summary>
    /// False has two meanings: the rule refused and Closed is not raised, or the menu failed and
    /// Closed was raised before the return. The rule has by then already reset the counter that
    /// made the prompt due.
    /// </summary>
    public static bool TryShow() => Current.CanShowRateApp() && ShowRateApp();

    /// <summary>
    /// Skips the rule, yet a shown menu still raises ShowedCount and so uses up one of the MaxCount
    /// prompts.
    /// </summary>
    public static bool ForceShow() => ShowRateApp();

    public static void IncrementGameFinished() => Preferences.IncrementGameFinished();

    public static void IncrementGameNotFinished() => Preferences.IncrementGameNotFinished();

    public static void MarkAsRated() => Preferences.MarkAsRated();

    public static void PrintSettings() => Log.Debug(Current.ToExtendedSettings);

    public static void AppRated(object? sender, RateButtonEventArgs args) =>
        RateAppServiceLocator.RateApplicationLogic.Rated(args, Preferences);

    public static void SendAnalytics(RateAppFinishEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var current = Current;
        // ShowRateApp counts a prompt once Show has returned true, so an answer given after that
        // to the very first prompt reports number 1, not 0.
        AnalyticsService.TrackEvent(ReviewSettingManager.CreateStringAnalyticsKey("rateUs"), new Dictionary<string, object?>
        {
            ["action"] = args.Action,
            ["menuType"] = current.RateUsMenuDesign,
            ["number"] = current.ShowedCount,
        });
    }

    public static void Close() => Closed?.Invoke();

    private static bool ShowRateApp()
    {
        var current = Current;
        // Kept until a failed show or a reset, so a later Configure does not change a rate menu
        // already in use.
        rateAppMenu ??= RateAppServiceLocator.RateAppMenu;
        var design = current.RateUsMenuDesign;
        // Arguments of another type become a blank answer carrying just the design; with neither
        // stars nor a no, EvaluationState.IsPoor is false and the flow treats it as a good answer.
        bool shown = rateAppMenu.Show(design,
            args => AppRated(rateAppMenu, args as RateButtonEventArgs ?? new RateButtonEventArgs { MenuType = design }),
            _ => RateAppServiceLocator.RateApplicationLogic.Closed(finish =>
            {
                SendAnalytics(finish);
                Close();
            }));
        if (shown)
        {
            // Counted after a successful show, so a failed one does not bring the player nearer to
            // MaxCount.
            preferences.IncrementShowedCount();
            return true;
        }
        rateAppMenu = null;
        Log.Error("Couldn't show RateAppMenu with design " + design);
        Close();
        return false;
    }

    private static void SetUp()
    {
        if (setUp) return;
        setUp = true;
        preferences = new RateAppPreferences();
        // Defaults come before the remote read, so settings is not null even when the remote value
        // is empty or unreadable. Both share one preferences object.
        settings = new RateAppSettings(new RateAppRemoteSettings(), preferences);
        ReadRemote();
        // Reads again when the remote client reports in, since the first read may have found no
        // value yet.
        RemoteConfig.ClientInitialized += _ => ReadRemote();
    }

    private static void ReadRemote()
    {
        var json = RemoteConfig.GetString(AnalyticsKey, "", true);
        if (string.IsNullOrEmpty(json)) return;
        try
        {
            // The field is assigned after parsing succeeds, so a listed exception leaves the
            // previous settings whole.
            settings = new RateAppSettings(RateAppRemoteSettings.Parse(json), preferences);
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            Log.Error("The rate-the-app settings {0} cannot be read; the last ones stay: {1}", AnalyticsKey.ToStringWithoutStore(), e.Message);
        }
    }
}

public static class RateAppServiceLocator
{
    private static IMenuDesign? parentalMenu;
    private static IMenuDesign? contactUsMenu;
    private static IMenuDesign? sharingLinkMenu;
    private static IMenuDesign? rateApplicationMenu;
    private static IRateAppLogic? rateApplicationLogic;
    private static string? shareAppLink;

    static RateAppServiceLocator() => EngineLoop.AddResetAction(static () =>
    {
        parentalMenu = contactUsMenu = sharingLinkMenu = rateApplicationMenu = null;
        rateApplicationLogic = null;
        shareAppLink = null;
    });

    /// <summary>
    /// Replaces all six pieces together: a null clears its piece, and the getter then throws.
    /// RateAppBootstrap fills nulls with standard pieces instead.
    /// </summary>
    public static void Configure(IMenuDesign? parentalMenuDesign, IMenuDesign? contactUsMenuDesign, IMenuDesign? sharingLinkMenuDesign,
        IMenuDesign? rateAppMenuDesign, IRateAppLogic? rateLogic, string? shareAppText)
    {
        parentalMenu = parentalMenuDesign;
        contactUsMenu = contactUsMenuDesign;
        sharingLinkMenu = sharingLinkMenuDesign;
        rateApplicationMenu = rateAppMenuDesign;
        rateApplicationLogic = rateLogic;
        shareAppLink = shareAppText;
    }

    public static IMenuDesign ParentalMenu => parentalMenu ?? throw NotConfigured("parentalMenu");
    public static IMenuDesign ContactUsMenu => contactUsMenu ?? throw NotConfigured("contactUsMenu");
    public static IMenuDesign SharingLinkMenu => sharingLinkMenu ?? throw NotConfigured("sharingLinkMenu");
    public static IMenuDesign RateAppMenu => rateApplicationMenu ?? throw NotConfigured("rateAppMenus");
    public static IRateAppLogic RateApplicationLogic => rateApplicationLogic ?? throw NotConfigured("rateApplicationLogic");
    /// <summary>
    /// ShareMenuState reads this after the gate is passed, so a missing text shows up late in the
    /// flow, not at Configure.
    /// </summary>
    public static string ShareAppLink => shareAppLink ?? throw NotConfigured("shareAppLink");

    private static InvalidOperationException NotConfigured(string what) =>
        new(what + " for RateApp not configured, please call 'RateAppServiceLocator.Configure' before use RateApp");
}

/// <summary>
/// Each call without its own logic makes a new StandardRateAppLogic with no State, so the next
/// answer starts from a fresh EvaluationState.
/// </summary>
public static class RateAppBootstrap
{
    /// <summary>Every argument that is null takes its standard piece.</summary>
    public static void Configure(IMenuDesign? parentalMenuDesign = null, IMenuDesign? contactUsMenuDesign = null,
        IMenuDesign? sharingLinkMenuDesign = null, IMenuDesign? rateAppMenuDesign = null, IRateAppLogic? rateLogic = null,
        string? shareAppText = null) =>
        RateAppServiceLocator.Configure(
            parentalMenuDesign ?? new ParentalGate(),
            contactUsMenuDesign ?? new ContactUsMenu(),
            sharingLinkMenuDesign ?? new ShareMenu(),
            rateAppMenuDesign ?? new RateAppMenu(),
            rateLogic ?? new StandardRateAppLogic(),
            shareAppText ?? ShareEngine.Link);
}
