// The outside services of the program, each behind its interface, made on first use as the
// desktop stand-in. Code and tests may put their own implementation in place; an engine reset
// brings back fresh stand-ins.
using Engine.External.Ads;
using Engine.External.Analytics;
using Engine.External.Android;
using Engine.External.Cloud;
using Engine.External.Crash;
using Engine.External.Notifications;
using Engine.External.RemoteConfig;
using Engine.External.Share;
using Engine.External.Store;

namespace Engine.External;

public static class DesktopServices
{
    /// <summary>
    /// Null means not made yet, or cleared by Reset. Read these through the properties, because
    /// only the getters fill them.
    /// </summary>
    private static ICloudApp? cloudApp;
    private static ICloudAnalytics? cloudAnalytics;
    private static IAttributionSdk? attribution;
    private static IEngineAnalytics? engineAnalytics;
    private static ICrashReports? crashReports;
    private static ICloudRemoteConfig? cloudRemoteConfig;
    private static IEngineConfigService? engineConfig;
    private static IRemoteSettingsStore? remoteSettings;
    private static IMobileAds? mobileAds;
    private static IClipboard? clipboard;
    private static IShareSheet? shareSheet;
    private static ISharedStorage? sharedStorage;
    private static IAgeSignalsHost? ageSignals;
    private static IInstallReferrer? installReferrer;
    private static ISystemQueries? system;
    private static ILocalNotifications? notifications;
    private static IStoreLinks? store;

    /// <summary>
    /// Runs before the first use of any member here, so the reset action is registered before any
    /// field can hold a service.
    /// </summary>
    static DesktopServices() => EngineLoop.AddResetAction(Reset);

    public static ICloudApp CloudApp { get => cloudApp ??= new DesktopCloudApp(); set => cloudApp = value; }
    public static ICloudAnalytics CloudAnalytics { get => cloudAnalytics ??= new DesktopCloudAnalytics(); set => cloudAnalytics = value; }
    public static IAttributionSdk Attribution { get => attribution ??= new DesktopAttributionSdk(); set => attribution = value; }
    public static IEngineAnalytics EngineAnalytics { get => engineAnalytics ??= new DesktopEngineAnalytics(); set => engineAnalytics = value; }
    public static ICrashReports CrashReports { get => crashReports ??= new DesktopCrashReports(); set => crashReports = value; }
    public static ICloudRemoteConfig CloudRemoteConfig { get => cloudRemoteConfig ??= new DesktopCloudRemoteConfig(); set => cloudRemoteConfig = value; }
    public static IEngineConfigService EngineConfig { get => engineConfig ??= new DesktopEngineConfigService(); set => engineConfig = value; }
    public static IRemoteSettingsStore RemoteSettings { get => remoteSettings ??= new DesktopRemoteSettingsStore(); set => remoteSettings = value; }
    public static IMobileAds MobileAds { get => mobileAds ??= new DesktopMobileAds(); set => mobileAds = value; }

    /// <summary>The system clipboard; the desktop backend sets its own, headless runs keep it in memory.</summary>
    public static IClipboard Clipboard { get => clipboard ??= new MemoryClipboard(); set => clipboard = value; }

    /// <summary>
    /// Clipboard is read once, when the share sheet is made, which also creates a MemoryClipboard
    /// if none is set. A Clipboard set later is not passed to an existing share sheet, so set the
    /// clipboard first.
    /// </summary>
    public static IShareSheet ShareSheet { get => shareSheet ??= new DesktopShareSheet(Clipboard); set => shareSheet = value; }
    public static ISharedStorage SharedStorage { get => sharedStorage ??= new DesktopSharedStorage(); set => sharedStorage = value; }
    public static IAgeSignalsHost AgeSignals { get => ageSignals ??= new DesktopAgeSignalsHost(); set => ageSignals = value; }
    public static IInstallReferrer InstallReferrer { get => installReferrer ??= new DesktopInstallReferrer(); set => installReferrer = value; }
    /// <summary>
    /// Within this class the plain name System means this property, so the namespace has to be
    /// written global::System.
    /// </summary>
    public static ISystemQueries System { get => system ??= new DesktopSystemQueries(); set => system = value; }
    public static ILocalNotifications Notifications { get => notifications ??= new DesktopLocalNotifications(); set => notifications = value; }
    public static IStoreLinks Store { get => store ??= new DesktopStoreLinks(); set => store = value; }

    /// <summary>
    /// A field added above must be cleared here too, or its service and state outlive an engine
    /// reset.
    /// </summary>
    internal static void Reset()
    {
        // State kept in the instances goes with them: new DesktopCrashReports start with Started
        // false, so EnsureDefaultInstance has to be called again before logging.
        cloudApp = null; cloudAnalytics = null; attribution = null; engineAnalytics = null; crashReports = null;
        cloudRemoteConfig = null; engineConfig = null; remoteSettings = null; mobileAds = null;
        // A clipboard set by the backend is dropped as well; until it is set again, reads give a
        // MemoryClipboard.
        clipboard = null; shareSheet = null; sharedStorage = null; ageSignals = null; installReferrer = null;
        system = null; notifications = null; store = null;
    }
}
