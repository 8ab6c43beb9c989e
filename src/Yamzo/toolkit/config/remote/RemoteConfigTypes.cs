// The kinds of remote-configuration clients and the contract every client fulfils. A client
// answers typed lookups with (value, found); found is false only when the caller's default came
// back. Sources double as bit flags so that availability can be asked for several kinds at once.
using System;

namespace Tiko.ToolKit.Remote;

public enum ProviderState
{
    /// <summary>The first update has not finished.</summary>
    Undefine = 0,
    Initialized = 1,
    Broken = 2,
}

[Flags]
public enum Source
{
    /// <summary>As a target: any client. As a reported source: no client answered.</summary>
    NoSource = 0,
    EngineRemoteSettings = 1,
    EngineConfig = 2,
    CloudRemoteConfig = 4,
}

public interface IRemoteConfig
{
    bool IsInitialized { get; }
    ProviderState ProviderState { get; }
    event Action<IRemoteConfig> Updated;
    Source Source { get; }
    /// <summary>Starts fetching; the end of the first update is reported through <see cref="Updated"/>.</summary>
    void Update();
    (string value, bool found) GetString(AnalyticsKey key, string defaultValue = "", bool cache = true);
    (int value, bool found) GetInteger(AnalyticsKey key, int defaultValue = 0, bool cache = true);
    (float value, bool found) GetFloat(AnalyticsKey key, float defaultValue = 0f, bool cache = true);
    (bool value, bool found) GetBool(AnalyticsKey key, bool defaultValue = false, bool cache = true);
    string[]? GetKeys();
}
