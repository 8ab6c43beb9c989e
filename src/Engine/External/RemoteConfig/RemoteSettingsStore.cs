// The engine's older remote-settings store: typed lookups with defaults, keys, and an Updated
// event after each completed refresh (the first starts on first use, later ones on
// ForceUpdate). Desktop: values from the "settings" provider; a failed refresh keeps the values
// it had and still raises Updated, as the store does when it falls back to its cache.
using System;
using System.Collections.Generic;
using Newtonsoft.Json.Linq;

namespace Engine.External.RemoteConfig;

public interface IRemoteSettingsStore
{
    event Action? Updated;
    /// <summary>Raised after each refresh: (values came from the server, values changed, count of keys).</summary>
    event Action<bool, bool, int>? Completed;
    bool WasLastUpdatedFromServer { get; }
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    long GetLong(string key, long defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    bool GetBool(string key, bool defaultValue = false);
    bool HasKey(string key);
    string[] GetKeys();
    int GetCount();
    void ForceUpdate();
}

public sealed class DesktopRemoteSettingsStore : IRemoteSettingsStore
{
    public const string Provider = "settings";
    private RuntimeConfig values = new(new Dictionary<string, JToken>(), ConfigOrigin.Default);
    private bool started;
    private bool refreshing;

    public event Action? Updated;
    public event Action<bool, bool, int>? Completed;

    public bool WasLastUpdatedFromServer { get; private set; }

    public string GetString(string key, string defaultValue = "") { Start(); return values.GetString(key, defaultValue); }
    public int GetInt(string key, int defaultValue = 0) { Start(); return values.GetInt(key, defaultValue); }
    public long GetLong(string key, long defaultValue = 0) { Start(); return values.GetLong(key, defaultValue); }
    public float GetFloat(string key, float defaultValue = 0f) { Start(); return values.GetFloat(key, defaultValue); }
    public bool GetBool(string key, bool defaultValue = false) { Start(); return values.GetBool(key, defaultValue); }
    public bool HasKey(string key) { Start(); return values.HasKey(key); }
    public string[] GetKeys() { Start(); return values.GetKeys(); }
    public int GetCount() { Start(); return values.GetKeys().Length; }

    public void ForceUpdate()
    {
        started = true;
        if (refreshing) return;
        refreshing = true;
        EngineLog.Info("[remote settings] refresh");
        RemoteValueSource.Fetch(Provider, result =>
        {
            refreshing = false;
            bool changed = false;
            if (result.Succeeded)
            {
                changed = !SameValues(result.Values);
                values = new RuntimeConfig(result.Values, ConfigOrigin.Remote);
            }
            WasLastUpdatedFromServer = result.Succeeded;
            int count = values.GetKeys().Length;
            Completed?.Invoke(result.Succeeded, changed, count);
            Updated?.Invoke();
        });
    }

    /// <summary>The first lookup (or a subscription made before it) starts the first refresh, as the store does at start-up.</summary>
    private void Start()
    {
        if (!started) ForceUpdate();
    }

    private bool SameValues(IReadOnlyDictionary<string, JToken> next)
    {
        var keys = values.GetKeys();
        if (keys.Length != next.Count) return false;
        foreach (var k in keys)
            if (!next.TryGetValue(k, out var v) || values.GetJson(k) != v.ToString(Newtonsoft.Json.Formatting.None)) return false;
        return true;
    }
}
