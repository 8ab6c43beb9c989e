// The remote-configuration client over the cloud SDK. Update waits for the cloud bootstrap's
// one dependency check (registering with it, never checking on its own), fetches with the client's cache expiry, activates what was fetched and ends
// initialised when the SDK lists any key (values of this fetch or of an earlier run), broken
// when it lists none. The client counts as initialised only while it is Initialized: a failed
// client must not look available to the front end. Every fetch status ends the first update,
// an unknown one as a failure, so the front end never waits for a status it cannot read.
// Lookups answer from the SDK when it lists the key, else from the value cache, else with the
// caller's default; a value the SDK cannot convert is logged and never reaches the reader.
using System;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Engine.External.Cloud;
using Engine.External.RemoteConfig;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.Remote;

public sealed class CloudRemoteConfig : IRemoteConfig
{
    public const string CachePrefix = "rcCloud_";
    public static readonly TimeSpan DefaultCacheExpiration = TimeSpan.FromHours(12);
    private const string ActivationNote = "Fetched configuration wasn't found or the configuration was previously activated.";

    private readonly ILog log = LogFactory.Create(typeof(CloudRemoteConfig), "TK/Remote");
    private readonly Func<ICloudRemoteConfig> sdk;
    private readonly Action<Action<DependencyStatus>> registerDependencyCallback;
    private ProviderState providerState = ProviderState.Undefine;

    /// <param name="cacheExpiration">How old fetched values may be before a fetch asks again; 12 hours when absent.</param>
    /// <param name="sdk">The SDK instance; the desktop services' one when absent.</param>
    /// <param name="registerDependencyCallback">Calls back once on the main thread with the SDK's dependency status;
    /// the cloud bootstrap's registration when absent.</param>
    public CloudRemoteConfig(TimeSpan? cacheExpiration = null, Func<ICloudRemoteConfig>? sdk = null,
        Action<Action<DependencyStatus>>? registerDependencyCallback = null)
    {
        CacheExpiration = cacheExpiration ?? DefaultCacheExpiration;
        this.sdk = sdk ?? (static () => DesktopServices.CloudRemoteConfig);
        this.registerDependencyCallback = registerDependencyCallback ?? CloudBootstrap.RegisterCallback;
    }

    public TimeSpan CacheExpiration { get; }

    public bool IsInitialized => providerState == ProviderState.Initialized;

    /// <summary>Setting the state from outside the fetch flow also reports it.</summary>
    public ProviderState ProviderState
    {
        get => providerState;
        set
        {
            providerState = value;
            UpdateConfigsSuccessful();
        }
    }

    public Source Source => Source.CloudRemoteConfig;

    public event Action<IRemoteConfig>? Updated;

    public void Update()
    {
        registerDependencyCallback(status =>
        {
            log.Debug("Cloud dependencies: {0}; fetching with cache expiry {1}", status, CacheExpiration);
            sdk().FetchAsync(CacheExpiration, OnFetched);
        });
    }

    private void OnFetched(TaskOutcome outcome)
    {
        switch (outcome)
        {
            case TaskOutcome.Canceled:
                log.Warning("Toolkit Fetch canceled.");
                break;
            case TaskOutcome.Faulted:
                if (Online) log.Error("Toolkit Fetch encountered an error.");
                break;
            default:
                log.Info("Toolkit Fetch completed successfully!");
                break;
        }
        FetchComplete();
    }

    private void FetchComplete()
    {
        try { Activate(sdk().Info); }
        catch (Exception e) { log.Error(e.Message); }
    }

    private void Activate(ConfigInfo info)
    {
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                log.Warning("Toolkit Latest Fetch call still pending.\n{0}", ActivationNote);
                EndInitialization();
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    log.Error("Toolkit Fetch throttled until {0}\n{1}", info.ThrottledEndTime, ActivationNote);
                else if (info.LastFetchFailureReason == FetchFailureReason.Error && Online)
                    log.Error("Toolkit Fetch failed for unknown reason\n{0}", ActivationNote);
                EndInitialization();
                break;
            case LastFetchStatus.Success:
                var fetchTime = info.FetchTime;
                sdk().ActivateAsync(_ =>
                {
                    log.Info("Toolkit Remote data loaded and ready (last fetch time {0}).\nFetch configuration was activated.", fetchTime);
                    EndInitialization(fromCache: false);
                });
                break;
            default:
                // A status this client cannot read is a failed fetch: end the update with what
                // the SDK already holds rather than leave the front end waiting.
                log.Error("Toolkit Fetch ended with unknown status {0}\n{1}", (int)info.LastFetchStatus, ActivationNote);
                EndInitialization();
                break;
        }
    }

    // fromCache: the fetch brought nothing new, so the values are those of an earlier run.
    private void EndInitialization(bool fromCache = true)
    {
        int count = sdk().Keys.Count;
        if (count > 0)
        {
            if (providerState == ProviderState.Initialized) return;
            if (fromCache) log.Warning("Toolkit init by cache.\n{0}", count);
            providerState = ProviderState.Initialized;
        }
        else
        {
            log.Error("Toolkit remote config has no keys (count {0}).", count);
            providerState = ProviderState.Broken;
        }
        UpdateConfigsSuccessful();
    }

    private void UpdateConfigsSuccessful()
    {
        var handlers = Updated;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<IRemoteConfig>)d)(this); }
            catch (Exception e) { log.Error(e, $"A subscriber of {nameof(Updated)} failed: {e.Message}"); }
        }
    }

    public (string value, bool found) GetString(AnalyticsKey key, string defaultValue = "", bool cache = true) =>
        ResultAndKeyAvailability(key, defaultValue, cache, static v => v.StringValue);

    public (int value, bool found) GetInteger(AnalyticsKey key, int defaultValue = 0, bool cache = true) =>
        ResultAndKeyAvailability(key, defaultValue, cache, static v => checked((int)v.LongValue));

    public (float value, bool found) GetFloat(AnalyticsKey key, float defaultValue = 0f, bool cache = true) =>
        ResultAndKeyAvailability(key, defaultValue, cache, static v => (float)v.DoubleValue);

    public (bool value, bool found) GetBool(AnalyticsKey key, bool defaultValue = false, bool cache = true) =>
        ResultAndKeyAvailability(key, defaultValue, cache, static v => v.BooleanValue);

    public string[]? GetKeys()
    {
        if (!IsInitialized) return null;
        var keys = sdk().Keys;
        var result = new string[keys.Count];
        for (int i = 0; i < result.Length; i++) result[i] = keys[i];
        return result;
    }

    private (T value, bool found) ResultAndKeyAvailability<T>(AnalyticsKey key, T defaultValue, bool cache, Func<RemoteValue, T> convert)
    {
        var (remoteKey, cacheKey) = key.RemoteAndCacheKeysWithoutStore(CachePrefix);
        if (RemoteSecrets.IsSecret(remoteKey)) cache = RemoteValueCache.ForgetSecret(cacheKey);
        bool cached = RemoteValueCache.Has(cacheKey);
        T fallback = cached ? RemoteValueCache.Read(cacheKey, defaultValue) : defaultValue;
        if (IsInitialized && Contains(sdk().Keys, remoteKey))
        {
            if (Value(remoteKey, convert, out var result))
            {
                if (cache) RemoteValueCache.Write(cacheKey, result);
                log.Debug("Source: Remote, key: '{0}', value: '{1}', default: '{2}'", remoteKey, RemoteSecrets.Show(remoteKey, result), RemoteSecrets.Show(remoteKey, defaultValue));
                return (result, true);
            }
            // The remote value is unreadable: keep the cache as it was and answer without it.
        }
        if (cached) log.Debug("Source Cache, key: '{0}', value: '{1}', default: '{2}'", remoteKey, RemoteSecrets.Show(remoteKey, fallback), RemoteSecrets.Show(remoteKey, defaultValue));
        else log.Debug("Source: Default, key: '{0}', value: '{1}', default: '{2}'", remoteKey, RemoteSecrets.Show(remoteKey, fallback), RemoteSecrets.Show(remoteKey, defaultValue));
        return (fallback, cached);
    }

    private bool Value<T>(string remoteKey, Func<RemoteValue, T> convert, out T result)
    {
        try
        {
            result = convert(sdk().GetValue(remoteKey));
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            log.Error("Remote value of '{0}' is not a {1}: {2}", remoteKey, typeof(T).Name, e.Message);
            result = default!;
            return false;
        }
    }

    private static bool Contains(IReadOnlyList<string> keys, string key)
    {
        for (int i = 0; i < keys.Count; i++)
            if (string.Equals(keys[i], key, StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool Online => Application.InternetReachability != NetworkReachability.NotReachable;
}

public static class CloudRemoteConfigBootstrap
{
    private static CloudRemoteConfig? client;

    static CloudRemoteConfigBootstrap() => EngineLoop.AddResetAction(static () => client = null);

    public static CloudRemoteConfig? Client => client;

    public static bool Initialized => client is not null && client.IsInitialized;

    /// <summary>Creates and registers the cloud client, unless one is already initialised.</summary>
    public static void Configure(TimeSpan? cacheExpiration = null)
    {
        if (Initialized) return;
        client = new CloudRemoteConfig(cacheExpiration);
        RemoteConfigServiceLocator.Register(client);
    }
}
