// The static front end of remote configuration. Initialize takes an ordered snapshot of the
// registered clients and asks each to update; Initialized is raised once, when the first client
// in registration order has finished (or, offline, at the first report of any client). Every
// typed lookup asks the snapshot's Initialized clients in order and takes the first that finds
// the key, so reads made before Initialized already answer from clients that are ready.
using System;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Remote;

/// <summary>
/// Holds no values itself: every lookup goes to the clients again, so the answer for one key can
/// change from the default to a remote value once a client becomes ready.
/// </summary>
public static class RemoteConfig
{
    public const string NotConfiguredMessage = "You must call RemoteConfigBootstrap.Configure before using RemoteConfig. Default value will be returned.";
    public const string AllBrokenMessage = "All registered IRemoteConfig clients is Broken";

    private static readonly ILog log = LogFactory.Create(typeof(RemoteConfig), "TK/Remote");
    /// <summary>
    /// Null until Initialize and again after Reset; null is what the lookups treat as "not
    /// configured".
    /// </summary>
    private static IRemoteConfig[]? clients;
    private static readonly Action<IRemoteConfig> finishHandler = FinishInitialization;

    static RemoteConfig() => EngineLoop.AddResetAction(Reset);

    /// <summary>
    /// Raised at most once until Reset, and not replayed: code that subscribes afterwards must look
    /// at IsInitialized instead.
    /// </summary>
    public static event Action? Initialized;
    /// <summary>
    /// Raised for a client's first report even when that client is Broken; the argument carries
    /// only the source, so ask IsClientAvailableBy for the outcome.
    /// </summary>
    public static event Action<Source>? ClientInitialized;

    /// <summary>
    /// True means that waiting is over, not that values arrived: it is also set when all clients
    /// are Broken or the device is offline.
    /// </summary>
    public static bool IsInitialized { get; private set; }

    public static void Initialize()
    {
        // Stored before any Update call, because a client may report from inside Update and
        // CheckInitialization returns early while this field is null. A client registered later is
        // not asked until Initialize runs again.
        clients = RemoteConfigServiceLocator.All();
        foreach (var client in clients)
        {
            // Subscribed before Update so that a report made during that call is not missed.
            client.Updated += finishHandler;
            client.Update();
        }
    }

    // Typed lookups. The float default is 1 here, unlike the key helpers, as callers expect.

    public static bool GetBool(AnalyticsKey key, bool defaultValue = false, bool cache = true, Source targetSource = Source.NoSource) =>
        GetBool(key, out _, defaultValue, cache, targetSource);

    /// <summary>
    /// The typed getters differ only in the lambda that picks the client's method; source comes
    /// back as NoSource when the default is returned.
    /// </summary>
    public static bool GetBool(AnalyticsKey key, out Source source, bool defaultValue = false, bool cache = true, Source targetSource = Source.NoSource) =>
        Value(key, out source, defaultValue, cache, targetSource, static (c, k, d, ca) => c.GetBool(k, d, ca));

    public static int GetInteger(AnalyticsKey key, int defaultValue = 0, bool cache = true, Source targetSource = Source.NoSource) =>
        GetInteger(key, out _, defaultValue, cache, targetSource);

    public static int GetInteger(AnalyticsKey key, out Source source, int defaultValue = 0, bool cache = true, Source targetSource = Source.NoSource) =>
        Value(key, out source, defaultValue, cache, targetSource, static (c, k, d, ca) => c.GetInteger(k, d, ca));

    public static string GetString(AnalyticsKey key, string defaultValue = "", bool cache = true, Source targetSource = Source.NoSource) =>
        GetString(key, out _, defaultValue, cache, targetSource);

    public static string GetString(AnalyticsKey key, out Source source, string defaultValue = "", bool cache = true, Source targetSource = Source.NoSource) =>
        Value(key, out source, defaultValue, cache, targetSource, static (c, k, d, ca) => c.GetString(k, d, ca));

    public static float GetFloat(AnalyticsKey key, float defaultValue = 1f, bool cache = true, Source targetSource = Source.NoSource) =>
        GetFloat(key, out _, defaultValue, cache, targetSource);

    public static float GetFloat(AnalyticsKey key, out Source source, float defaultValue = 1f, bool cache = true, Source targetSource = Source.NoSource) =>
        Value(key, out source, defaultValue, cache, targetSource, static (c, k, d, ca) => c.GetFloat(k, d, ca));

    /// <summary>The lookup every typed getter shares.</summary>
    public static T Value<T>(AnalyticsKey key, out Source source, T defaultValue, bool cache, Source targetSource,
        Func<IRemoteConfig, AnalyticsKey, T, bool, (T value, bool found)> lookup)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(lookup);
        // The local copy keeps the loop on one array even if Reset clears the field meanwhile.
        var snapshot = clients;
        if (snapshot is null)
        {
            log.Warning(NotConfiguredMessage);
            // The empty array lets the call fall through to the default with NoSource, so an early
            // read warns but does not throw.
            snapshot = Array.Empty<IRemoteConfig>();
        }
        foreach (var client in snapshot)
        {
            // An exact comparison, not a bit test: the target EngineConfig | CloudRemoteConfig is
            // 6, which equals neither 2 nor 4, so such clients are both skipped.
            if (targetSource != Source.NoSource && client.Source != targetSource) continue;
            // Clients that are pending or Broken are not asked at all, so a cached value that only
            // they could supply is not used either.
            if (client.ProviderState != ProviderState.Initialized) continue;
            var (value, found) = lookup(client, key, defaultValue, cache);
            // Found also covers a client's cached value, so an earlier client's cache wins over a
            // later client's fresh remote value.
            if (found)
            {
                source = client.Source;
                return value;
            }
        }
        source = Source.NoSource;
        return defaultValue;
    }

    /// <summary>
    /// Asks the first client of exactly this source whatever its state, unlike the typed lookups.
    /// Null means not configured, no such client, or a client that itself returned null.
    /// </summary>
    public static string[]? GetKeys(Source source)
    {
        var snapshot = clients;
        if (snapshot is null)
        {
            log.Warning(NotConfiguredMessage);
            return null;
        }
        IRemoteConfig? sourceClient = null;
        foreach (var c in snapshot)
            if (c.Source == source) { sourceClient = c; break; }
        if (sourceClient is null)
        {
            log.Error("You must call RemoteConfigBootstrap.Configure " + "for {0} client before using {1} ", source, nameof(RemoteConfig));
            return null;
        }
        var keys = sourceClient.GetKeys();
        log.Debug("GetKeys    {0}   sourceClient.GetKeys() {1}", source, keys is null ? "" : keys.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return keys;
    }

    /// <summary>Whether the first client sharing a bit with <paramref name="clientSource"/> has finished well.</summary>
    public static bool IsClientAvailableBy(Source clientSource)
    {
        var snapshot = clients;
        if (snapshot is null) return false;
        // The first match decides alone: for mask 6, with a Broken client of source 2 registered
        // before a ready one of source 4, the answer is false. NoSource shares no bit and gives
        // false.
        foreach (var c in snapshot)
            if ((c.Source & clientSource) != 0) return c.IsInitialized;
        return false;
    }

    private static void FinishInitialization(IRemoteConfig client)
    {
        log.Debug("Finish initializing of {0} provider of state {1}", client.GetType().Name, client.ProviderState);
        // Only a client's first report reaches the front end.
        client.Updated -= finishHandler;
        // Runs before the per-client event, so when this report ends the waiting, Initialized is
        // raised ahead of ClientInitialized.
        CheckInitialization();
        SafeInvoke(client.Source);
    }

    /// <summary>
    /// Decides by registration order. Undefine then Initialized keeps waiting for the first client;
    /// Broken then Initialized finishes; Broken then Undefine waits; Broken twice warns and
    /// finishes.
    /// </summary>
    private static void CheckInitialization()
    {
        if (IsInitialized || clients is null) return;
        // Offline the states are not examined, so a single report ends the waiting.
        if (Application.InternetReachability != NetworkReachability.NotReachable)
        {
            bool allBroken = false;
            foreach (var client in clients)
            {
                var state = client.ProviderState;
                if (state == ProviderState.Initialized)
                {
                    log.Debug("Finish initializing RemoteConfig by provider {0} thread {1}", client.GetType().Name, Environment.CurrentManagedThreadId);
                    // Clears the flag left by Broken clients earlier in the order, so no warning
                    // is logged when a later one is ready.
                    allBroken = false;
                    break;
                }
                if (state == ProviderState.Broken) { allBroken = true; continue; }
                if (state == ProviderState.Undefine) return;
            }
            if (allBroken) log.Warning(AllBrokenMessage);
        }
        // Set before the event, so subscribers already read true and a report arriving during the
        // event cannot raise it again.
        IsInitialized = true;
        SafeInvoke();
    }

    private static void SafeInvoke()
    {
        var handlers = Initialized;
        if (handlers is null) return;
        // Calling the subscribers one by one lets the rest run when one throws, and keeps the
        // exception out of the reporting client.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { log.Error(e, $"A subscriber of {nameof(Initialized)} failed: {e.Message}"); }
        }
    }

    private static void SafeInvoke(Source source)
    {
        var handlers = ClientInitialized;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Source>)d)(source); }
            catch (Exception e) { log.Warning("A subscriber of {0} failed: {1}", nameof(ClientInitialized), e); }
        }
    }

    private static void Reset()
    {
        // Must come before the field is cleared: clients that have not reported yet still hold the
        // handler and would otherwise report into the new session. Removing it from one that has
        // reported does nothing.
        if (clients is not null)
            foreach (var c in clients) c.Updated -= finishHandler;
        clients = null;
        IsInitialized = false;
        // Subscribers are dropped too, so they have to subscribe again before the next Initialize.
        Initialized = null;
        ClientInitialized = null;
    }
}

/// <summary>
/// At least one client must be registered beforehand, since the locator throws
/// InvalidOperationException when it is empty.
/// </summary>
public static class RemoteConfigBootstrap
{
    /// <summary>Starts the front end over the clients registered so far; call once, after the client bootstraps.</summary>
    public static void Configure() => RemoteConfig.Initialize();
}
