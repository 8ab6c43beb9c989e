// The remote-configuration client over the engine vendor's service. The first Update asks for
// one fetch (later calls do nothing); every completed fetch sets the state by its status and
// reports it. Values are read through an IRuntimeConfig view of the service's application
// configuration (an empty view while there is none). Lookups prefer the view, then the value
// cache, then the caller's default; a getter that fails is logged and answers with the cached
// value or the default instead of throwing into the reader.
using System;
using Engine.External;
using Engine.External.RemoteConfig;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Remote;

/// <summary>The empty attribute record sent with fetch requests.</summary>
public sealed class DefaultAttributes
{
}

public interface IRuntimeConfig
{
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    bool GetBool(string key, bool defaultValue = false);
    bool HasKey(string key);
    string[] GetKeys();
}

/// <summary>The view while the service has no application configuration: defaults only.</summary>
public sealed class NullRuntimeConfig : IRuntimeConfig
{
    public static readonly NullRuntimeConfig Instance = new();

    private NullRuntimeConfig()
    {
    }

    public string GetString(string key, string defaultValue = "") => defaultValue;
    public int GetInt(string key, int defaultValue = 0) => defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => defaultValue;
    public bool GetBool(string key, bool defaultValue = false) => defaultValue;
    public bool HasKey(string key) => false;
    public string[] GetKeys() => Array.Empty<string>();
}

/// <summary>Forwards each call to the service's current application configuration.</summary>
public sealed class EngineRuntimeConfig : IRuntimeConfig
{
    private readonly IEngineConfigService service;

    public EngineRuntimeConfig(IEngineConfigService service) => this.service = service ?? throw new ArgumentNullException(nameof(service));

    private RuntimeConfig Config => service.AppConfig ?? throw new InvalidOperationException("The engine config service has no application configuration.");

    public string GetString(string key, string defaultValue = "") => Config.GetString(key, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => Config.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Config.GetFloat(key, defaultValue);
    public bool GetBool(string key, bool defaultValue = false) => Config.GetBool(key, defaultValue);
    public bool HasKey(string key) => Config.HasKey(key);
    public string[] GetKeys() => Config.GetKeys();
}

public sealed class EngineRemoteConfig<T, U> : IRemoteConfig
{
    public const string CachePrefix = "rcEngine_";

    private readonly ILog log = LogFactory.Create(typeof(EngineRemoteConfig<T, U>), "TK/Remote");
    private readonly IEngineConfigService service;
    private readonly T userAttributes;
    private readonly U appAttributes;
    private readonly IRuntimeConfig? givenView;
    private EngineRuntimeConfig? view;
    private bool fetchRequested;

    /// <param name="service">The vendor's service; the desktop services' one when absent.</param>
    /// <param name="view">Reads the values instead of a view over the service's application configuration.</param>
    public EngineRemoteConfig(T userAttributes, U appAttributes, IEngineConfigService? service = null, IRuntimeConfig? view = null)
    {
        this.userAttributes = userAttributes;
        this.appAttributes = appAttributes;
        this.service = service ?? DesktopServices.EngineConfig;
        givenView = view;
    }

    /// <summary>True only while the last completed fetch succeeded, so a failed client never looks available.</summary>
    public bool IsInitialized => ProviderState == ProviderState.Initialized;

    public ProviderState ProviderState { get; private set; } = ProviderState.Undefine;

    public Source Source => Source.EngineConfig;

    public event Action<IRemoteConfig>? Updated;

    /// <summary>The view of the service's values.</summary>
    public IRuntimeConfig Config => givenView ?? (service.AppConfig is null ? NullRuntimeConfig.Instance : view ??= new EngineRuntimeConfig(service));

    public void Update()
    {
        if (fetchRequested) return;
        fetchRequested = true;
        service.FetchCompleted += OnFetchCompleted;
        service.FetchConfigs(userAttributes, appAttributes);
    }

    private void OnFetchCompleted(ConfigResponse response)
    {
        ProviderState = response.Status == ConfigRequestStatus.Success ? ProviderState.Initialized : ProviderState.Broken;
        try { Log(response.RequestOrigin); }
        catch (Exception e)
        {
            // The state is set; an origin we cannot name must not keep the front end waiting.
            log.Error(e, $"Engine remote config completion: {e.Message}");
        }
        UpdateConfigsSuccessful();
    }

    private void Log(ConfigOrigin origin)
    {
        switch (origin)
        {
            case ConfigOrigin.Default: log.Debug("No settings loaded this session; using default values."); break;
            case ConfigOrigin.Cached: log.Debug("No settings loaded this session; using cached values from a previous session."); break;
            case ConfigOrigin.Remote: log.Debug("New settings loaded this session; update values accordingly."); break;
            default: throw new ArgumentOutOfRangeException(nameof(origin), origin, "Unknown request origin.");
        }
    }

    private void UpdateConfigsSuccessful()
    {
        try { Updated?.Invoke(this); }
        catch (Exception e) { log.Error(e, $"A subscriber of {nameof(Updated)} failed: {e.Message}"); }
    }

    public (string value, bool found) GetString(AnalyticsKey key, string defaultValue = "", bool cache = true) =>
        ResultAndKeyAvailability(key, defaultValue, cache, static (c, k, d) => c.GetString(k, d));

    public (int value, bool found) GetInteger(AnalyticsKey key, int defaultValue = 0, bool cache = true) =>
        ResultAndKeyAvailability(key, defaultValue, cache, static (c, k, d) => c.GetInt(k, d));

    public (float value, bool found) GetFloat(AnalyticsKey key, float defaultValue = 0f, bool cache = true) =>
        ResultAndKeyAvailability(key, defaultValue, cache, static (c, k, d) => c.GetFloat(k, d));

    public (bool value, bool found) GetBool(AnalyticsKey key, bool defaultValue = false, bool cache = true) =>
        ResultAndKeyAvailability(key, defaultValue, cache, static (c, k, d) => c.GetBool(k, d));

    public string[]? GetKeys() => Config.GetKeys();

    private (TV value, bool found) ResultAndKeyAvailability<TV>(AnalyticsKey key, TV defaultValue, bool cache, Func<IRuntimeConfig, string, TV, TV> getter)
    {
        var (remoteKey, cacheKey) = key.RemoteAndCacheKeysWithoutStore(CachePrefix);
        if (RemoteSecrets.IsSecret(remoteKey)) cache = RemoteValueCache.ForgetSecret(cacheKey);
        var config = Config;
        bool remote = config.HasKey(remoteKey);
        bool cached = RemoteValueCache.Has(cacheKey);
        TV fallback = cached ? RemoteValueCache.Read(cacheKey, defaultValue) : defaultValue;
        if (remote)
        {
            TV result;
            try { result = getter(config, remoteKey, fallback); }
            catch (Exception e)
            {
                log.Error(e, $"Remote value of '{remoteKey}' could not be read as {typeof(TV).Name}: {e.Message}");
                return (fallback, cached);
            }
            if (cache) RemoteValueCache.Write(cacheKey, result);
            log.Debug("Source: EngineConfig, key: '{0}', value: '{1}', default: '{2}'", remoteKey, RemoteSecrets.Show(remoteKey, result), RemoteSecrets.Show(remoteKey, defaultValue));
            return (result, true);
        }
        if (cached)
        {
            log.Debug("Source: Cache, key: '{0}', value: '{1}', default: '{2}'", remoteKey, RemoteSecrets.Show(remoteKey, fallback), RemoteSecrets.Show(remoteKey, defaultValue));
            return (fallback, true);
        }
        log.Debug("Source: Default, key: '{0}', value: '{1}', default: '{2}'", remoteKey, RemoteSecrets.Show(remoteKey, defaultValue), RemoteSecrets.Show(remoteKey, defaultValue));
        return (defaultValue, false);
    }
}

public static class EngineRemoteConfigBootstrap
{
    public static EngineRemoteConfig<DefaultAttributes, DefaultAttributes> Configure() =>
        Configure(new DefaultAttributes(), new DefaultAttributes());

    public static EngineRemoteConfig<T, U> Configure<T, U>() where T : new() where U : new() => Configure(new T(), new U());

    /// <summary>Creates and registers a new engine client; it replaces any earlier one.</summary>
    public static EngineRemoteConfig<T, U> Configure<T, U>(T userAttributes, U appAttributes)
    {
        var client = new EngineRemoteConfig<T, U>(userAttributes, appAttributes);
        RemoteConfigServiceLocator.Register(client);
        return client;
    }
}
