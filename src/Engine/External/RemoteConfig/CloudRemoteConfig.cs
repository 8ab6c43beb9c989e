// The cloud remote-configuration SDK: fetch with a cache expiry, the last fetch's information,
// activation of fetched values, the activated keys and typed values. Desktop: values from the
// "cloud" provider (RemoteValueSource); activated values are kept in the data folder
// ("remote-config-cloud.json") so a later run starts from them, as the SDK's own store does.
// "remoteConfig.cloud.throttleSeconds" > 0 makes fetches fail as throttled for that long.
using System;
using System.Collections.Generic;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.External.RemoteConfig;

/// <summary>
/// Holds remote values in two stages: a fetch puts them in a waiting set, and activation makes that
/// set the current one and writes it to disk. Keys and GetValue read the current set alone, so a
/// fetch by itself changes nothing they return. The public calls that need values first load the
/// stored set through EnsureStore, once per instance. Fetch and activation report through
/// callbacks, and Info is updated before a fetch callback runs.
/// </summary>
public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

/// <summary>
/// Tells why the last failed fetch failed. A later success leaves the reason as it was, so read it
/// together with a Failure status.
/// </summary>
public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>How an asynchronous SDK task ended.</summary>
public enum TaskOutcome
{
    Completed,
    Faulted,
    Canceled,
}

/// <summary>
/// An immutable snapshot: each change replaces Info as a whole, so a copy taken earlier does not
/// follow a running fetch.
/// </summary>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

public interface ICloudRemoteConfig
{
    ConfigInfo Info { get; }
    void FetchAsync(TimeSpan cacheExpiration, Action<TaskOutcome> completed);
    /// <summary>Makes the fetched values current; the callback says whether anything changed.</summary>
    void ActivateAsync(Action<bool> completed);
    IReadOnlyList<string> Keys { get; }
    RemoteValue GetValue(string key);
}

public sealed class DesktopCloudRemoteConfig : ICloudRemoteConfig
{
    public const string Provider = "cloud";
    public const string ActivatedFile = "remote-config-cloud.json";

    private Dictionary<string, JToken> activated = new(StringComparer.Ordinal);
    /// <summary>
    /// Values waiting for activation; null before the first successful fetch and again after they
    /// are activated.
    /// </summary>
    private Dictionary<string, JToken>? fetched;
    private readonly List<string> keys = new();
    private bool loadedStore;
    private DateTime lastSuccess = DateTime.MinValue;
    private bool fetching;

    /// <summary>
    /// Starts as Success although nothing was fetched; a FetchTime of DateTime.MinValue shows that
    /// no fetch has succeeded yet.
    /// </summary>
    public ConfigInfo Info { get; private set; } = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    /// <summary>
    /// The returned list is refilled in place on activation, so copy it to keep a set of keys
    /// across one.
    /// </summary>
    public IReadOnlyList<string> Keys
    {
        get { EnsureStore(); return keys; }
    }

    public void FetchAsync(TimeSpan cacheExpiration, Action<TaskOutcome> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        EnsureStore();
        var now = DesktopClock.Now;
        // The flag serves this warning; it does not stop the second request, and whichever
        // finishes last supplies the waiting values.
        if (fetching) EngineLog.Warning("[remote config cloud] a fetch is already running; fetching again");
        Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
        EngineLog.Info($"[remote config cloud] fetch (cache expiry {cacheExpiration})");
        // Answers without asking the provider while unactivated values are young enough. Success
        // at 08:00, expiry 12 hours: a fetch at 09:00 completes from the waiting set. Once
        // activated, fetched is null and the provider is asked whatever the expiry.
        if (fetched is not null && now - lastSuccess < cacheExpiration)
        {
            ExternalLoop.After(Latency.FromSettings("remoteConfig.cloud"), () =>
            {
                Info = Info with { LastFetchStatus = LastFetchStatus.Success };
                completed(TaskOutcome.Completed);
            });
            return;
        }
        float throttle = DesktopSettings.GetFloat("remoteConfig.cloud.throttleSeconds");
        // Comes after the cache check, so a fetch answered from waiting values still succeeds
        // while throttling is set.
        if (throttle > 0f)
        {
            ExternalLoop.After(Latency.FromSettings("remoteConfig.cloud"), () =>
            {
                // The end time counts from the completion, after the latency, not from the
                // request.
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = DesktopClock.Now.AddSeconds(throttle) };
                EngineLog.Info($"[remote config cloud] fetch throttled until {Info.ThrottledEndTime:o}");
                completed(TaskOutcome.Faulted);
            });
            return;
        }
        fetching = true;
        RemoteValueSource.Fetch(Provider, result =>
        {
            fetching = false;
            if (result.Succeeded)
            {
                fetched = new Dictionary<string, JToken>(result.Values, StringComparer.Ordinal);
                lastSuccess = DesktopClock.Now;
                Info = Info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = lastSuccess };
                completed(TaskOutcome.Completed);
            }
            else
            {
                // Earlier waiting values and lastSuccess are left alone, so they can still be
                // activated after a failed fetch.
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                completed(TaskOutcome.Faulted);
            }
        });
    }

    /// <summary>
    /// Reports true when a waiting set was taken over, even if its values equal the current ones,
    /// and false when none was waiting.
    /// </summary>
    public void ActivateAsync(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        EnsureStore();
        ExternalLoop.After(Latency.FromSettings("remoteConfig.cloud"), () =>
        {
            // Looked up when the callback runs, so a fetch that finishes during the latency is
            // included.
            bool changed = fetched is not null;
            if (fetched is not null)
            {
                activated = fetched;
                // The dictionary was handed over, not copied; clearing this reference makes a
                // second activation report false.
                fetched = null;
                RebuildKeys();
                Save();
                EngineLog.Info($"[remote config cloud] activated {keys.Count} keys");
            }
            completed(changed);
        });
    }

    public RemoteValue GetValue(string key)
    {
        EnsureStore();
        // A missing key gives a value without a token, marked StaticValue, instead of throwing.
        return activated.TryGetValue(key, out var t) ? new RemoteValue(t, ValueSource.RemoteValue) : new RemoteValue(null, ValueSource.StaticValue);
    }

    private void EnsureStore()
    {
        if (loadedStore) return;
        // Set before reading, so a missing or damaged file is tried once. Loading later would
        // overwrite newly activated values, which is why the callers run this first.
        loadedStore = true;
        var path = DataFiles.PathOf(ActivatedFile);
        var text = DataFiles.ReadOrNull(path);
        if (text is null) return;
        var r = RemoteValueSource.Parse(text, path);
        if (!r.Succeeded)
        {
            EngineLog.Warning($"[remote config cloud] stored values ignored: {r.Error}");
            return;
        }
        activated = new Dictionary<string, JToken>(r.Values, StringComparer.Ordinal);
        RebuildKeys();
    }

    private void RebuildKeys()
    {
        keys.Clear();
        keys.AddRange(activated.Keys);
    }

    private void Save()
    {
        var o = new JObject();
        // Cloned because adding a parentless token to the object would make the object its parent
        // and tie the live values to it.
        foreach (var (k, v) in activated) o[k] = v.DeepClone();
        try { DataFiles.WriteAtomic(DataFiles.PathOf(ActivatedFile), o.ToString(Formatting.Indented)); }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[remote config cloud] activated values not stored: {e.Message}");
        }
    }
}
