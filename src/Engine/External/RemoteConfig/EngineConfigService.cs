// The engine vendor's remote-configuration service: a fetch request carrying user and app
// attribute records, a fetch-completed event with the request's origin and status, the
// application configuration (absent until a fetch brought or restored values) with typed
// getters, and a development environment id. Desktop: values from the "engine" provider; a
// successful fetch is kept in "remote-config-engine.json" so a failed later fetch answers
// from it (origin Cached), as the vendor's service does.
using System;
using System.Collections.Generic;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.External.RemoteConfig;

/// <summary>
/// Fetches configuration values, publishes them as a read-only RuntimeConfig and falls back to the
/// last stored set when a fetch fails. FetchConfigs marks the request pending and hands a callback
/// to RemoteValueSource; that callback sets AppConfig where values exist, then RequestStatus, then
/// raises FetchCompleted. A successful fetch also rewrites the cache file, which is read back after
/// a failed one. RuntimeConfig copies the dictionary it is given, so a config already handed out
/// keeps its entries when a later fetch replaces AppConfig.
/// </summary>
public enum ConfigOrigin
{
    Default = 0,
    Cached = 1,
    Remote = 2,
}

public enum ConfigRequestStatus
{
    None = 0,
    Failed = 1,
    Success = 2,
    Pending = 3,
}

/// <summary>
/// Comes in three pairs here: Remote with Success, Cached with Failed, and Default with Failed when
/// no cache could be read. Cached values thus still count as a failed request.
/// </summary>
public readonly record struct ConfigResponse(ConfigOrigin RequestOrigin, ConfigRequestStatus Status);

/// <summary>A read-only set of values with typed getters that fall back when a key is missing or of another kind.</summary>
public sealed class RuntimeConfig
{
    private readonly Dictionary<string, JToken> values;
    private readonly string[] keys;

    public RuntimeConfig(IReadOnlyDictionary<string, JToken> values, ConfigOrigin origin)
    {
        // Copies the dictionary with case-sensitive keys; the tokens themselves are shared with
        // the source.
        this.values = new Dictionary<string, JToken>(values, StringComparer.Ordinal);
        keys = new string[this.values.Count];
        this.values.Keys.CopyTo(keys, 0);
        Origin = origin;
    }

    public ConfigOrigin Origin { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A fresh array per call, so a caller that sorts or edits it does not disturb the stored keys.
    /// </summary>
    public string[] GetKeys() => (string[])keys.Clone();

    /// <summary>
    /// The default is for a missing key; a present value of whatever kind is turned into text by
    /// RemoteValue.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var t) ? new RemoteValue(t, ValueSource.RemoteValue).StringValue : defaultValue;

    /// <summary>
    /// Takes a JSON integer within int range, or a string that parses as one: 42 and "42" both give
    /// 42. 3000000000 does not fit and is no string, so it gives the default, as does 42.5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var t) && t is JValue { Type: JTokenType.Integer } v && RemoteValue.AsLong(v) is long l and >= int.MinValue and <= int.MaxValue ? (int)l
        : values.TryGetValue(key, out t) && t.Type == JTokenType.String && int.TryParse((string?)t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i
        : defaultValue;

    /// <summary>
    /// Accepts JSON integers and does not parse strings, so the text "42" gives the default here
    /// although GetInt reads it.
    /// </summary>
    public long GetLong(string key, long defaultValue = 0) =>
        values.TryGetValue(key, out var t) && t is JValue { Type: JTokenType.Integer } v && RemoteValue.AsLong(v) is long l ? l : defaultValue;

    /// <summary>
    /// Accepts JSON integers and floats, and strings with a point as decimal mark whatever the
    /// system culture: "0.5" gives 0.5, while "1,5" gives the default.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var t) && t is JValue { Type: JTokenType.Integer or JTokenType.Float } v ? (float)(double)v
        : values.TryGetValue(key, out t) && t.Type == JTokenType.String && float.TryParse((string?)t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f
        : defaultValue;

    /// <summary>
    /// Accepts a JSON boolean or the texts "true" and "false" in any casing; the number 1 gives the
    /// default.
    /// </summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        values.TryGetValue(key, out var t) && t is JValue { Type: JTokenType.Boolean } v ? (bool)v
        : values.TryGetValue(key, out t) && t.Type == JTokenType.String && bool.TryParse((string?)t, out var b) ? b
        : defaultValue;

    /// <summary>A value's JSON text ("" when missing).</summary>
    public string GetJson(string key) => values.TryGetValue(key, out var t) ? t.ToString(Formatting.None) : "";
}

public interface IEngineConfigService
{
    /// <summary>Absent until a fetch completed with values (remote or cached).</summary>
    RuntimeConfig? AppConfig { get; }
    /// <summary>
    /// None until the first request, then Pending until it completes; it describes the request, not
    /// whether AppConfig has values.
    /// </summary>
    ConfigRequestStatus RequestStatus { get; }
    string? EnvironmentId { get; }
    event Action<ConfigResponse>? FetchCompleted;
    void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes);
    void SetEnvironmentId(string environmentId);
}

public sealed class DesktopEngineConfigService : IEngineConfigService
{
    public const string Provider = "engine";
    public const string CacheFile = "remote-config-engine.json";

    public RuntimeConfig? AppConfig { get; private set; }
    public ConfigRequestStatus RequestStatus { get; private set; }
    public string? EnvironmentId { get; private set; }
    public event Action<ConfigResponse>? FetchCompleted;

    /// <summary>Fetch requests made (each completes once).</summary>
    public int FetchCount { get; private set; }

    /// <summary>
    /// The id appears in the log text of later fetches; the provider request does not carry it, so
    /// values do not depend on it.
    /// </summary>
    public void SetEnvironmentId(string environmentId)
    {
        EnvironmentId = environmentId;
        EngineLog.Info($"[remote config engine] environment id {environmentId}");
    }

    /// <summary>
    /// Both attribute records are serialised for the log and do not influence which values come
    /// back. The result arrives through FetchCompleted, so subscribe before calling.
    /// </summary>
    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes)
    {
        FetchCount++;
        RequestStatus = ConfigRequestStatus.Pending;
        EngineLog.Info($"[remote config engine] fetch with user {JsonConvert.SerializeObject(userAttributes)} and app {JsonConvert.SerializeObject(appAttributes)} attributes"
            + (EnvironmentId is null ? "" : $" in environment {EnvironmentId}"));
        RemoteValueSource.Fetch(Provider, result =>
        {
            ConfigResponse response;
            if (result.Succeeded)
            {
                // A new object replaces the old one, so code that kept the earlier config must
                // read AppConfig again to see new values.
                AppConfig = new RuntimeConfig(result.Values, ConfigOrigin.Remote);
                Store(result.Values);
                response = new ConfigResponse(ConfigOrigin.Remote, ConfigRequestStatus.Success);
            }
            else if (LoadCache() is { } cached)
            {
                // Cached values fill in just when there is no config yet. After an earlier success
                // in this run AppConfig stays as it is, with origin Remote, even though the
                // response says Cached.
                AppConfig ??= new RuntimeConfig(cached, ConfigOrigin.Cached);
                response = new ConfigResponse(ConfigOrigin.Cached, ConfigRequestStatus.Failed);
            }
            else response = new ConfigResponse(ConfigOrigin.Default, ConfigRequestStatus.Failed);
            // Set before the event, so a handler that reads RequestStatus or AppConfig finds the
            // finished result.
            RequestStatus = response.Status;
            FetchCompleted?.Invoke(response);
        });
    }

    /// <summary>
    /// Gives null both for a missing file and for one that does not parse; the caller then answers
    /// with origin Default.
    /// </summary>
    private static IReadOnlyDictionary<string, JToken>? LoadCache()
    {
        var path = DataFiles.PathOf(CacheFile);
        var text = DataFiles.ReadOrNull(path);
        if (text is null) return null;
        var r = RemoteValueSource.Parse(text, path);
        if (r.Succeeded) return r.Values;
        EngineLog.Warning($"[remote config engine] cached values ignored: {r.Error}");
        return null;
    }

    /// <summary>
    /// Replaces the whole cache, so keys absent from the newest fetch disappear from it too. A
    /// failed write is logged, and the fetch still counts as successful.
    /// </summary>
    private static void Store(IReadOnlyDictionary<string, JToken> values)
    {
        var o = new JObject();
        // Cloned so that the tokens shared with AppConfig do not become children of this temporary
        // object.
        foreach (var (k, v) in values) o[k] = v.DeepClone();
        try { DataFiles.WriteAtomic(DataFiles.PathOf(CacheFile), o.ToString(Formatting.Indented)); }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[remote config engine] values not cached: {e.Message}");
        }
    }
}
