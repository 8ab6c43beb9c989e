// The cloud analytics SDK as the toolkit calls it: events with typed parameters, the session
// time-out, user properties and the app-instance id (answered asynchronously, like the SDK).
// Desktop: events go to analytics.jsonl, settings go to the log, the instance id is made once
// per data folder (or taken from the setting "analytics.instanceId").
using System;
using System.Collections.Generic;
using Newtonsoft.Json.Linq;

namespace Engine.External.Analytics;

/// <summary>An event parameter: a text, a 64-bit integer or a double, as the SDK accepts.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value) { Name = name; Value = value ?? ""; }
    public AnalyticsParameter(string name, long value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, double value) { Name = name; Value = value; }

    public string Name { get; }

    /// <summary>string, long or double.</summary>
    public object Value { get; }
}

public interface ICloudAnalytics
{
    void LogEvent(string name);
    void LogEvent(string name, params AnalyticsParameter[] parameters);
    void SetSessionTimeoutDuration(TimeSpan timeout);
    void SetUserProperty(string name, string? value);
    /// <summary>The app-instance id, answered later on the main loop.</summary>
    void GetAnalyticsInstanceId(Action<string> answer);
}

public sealed class DesktopCloudAnalytics : ICloudAnalytics
{
    public const string SdkName = "cloud";
    private const string InstanceIdFile = "analytics-instance-id.txt";
    private readonly Dictionary<string, string?> userProperties = new(StringComparer.Ordinal);

    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    public IReadOnlyDictionary<string, string?> UserProperties => userProperties;

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var p = new JObject();
        foreach (var a in parameters ?? Array.Empty<AnalyticsParameter>())
            p[a.Name] = a.Value switch
            {
                long l => new JValue(l),
                double d => new JValue(d),
                _ => new JValue((string)a.Value),
            };
        AnalyticsLog.Write(SdkName, name, p);
    }

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        SessionTimeout = timeout;
        EngineLog.Info($"[cloud analytics] session time-out {timeout}");
    }

    public void SetUserProperty(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        userProperties[name] = value;
        EngineLog.Info($"[cloud analytics] user property {name} = {value ?? "(cleared)"}");
    }

    public void GetAnalyticsInstanceId(Action<string> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var latency = Latency.FromSettings("analytics");
        ExternalLoop.After(latency, () => answer(InstanceId()));
    }

    private static string InstanceId()
    {
        var configured = DesktopSettings.GetString("analytics.instanceId");
        if (configured.Length > 0) return configured;
        return DataFiles.StoredId(DataFiles.PathOf(InstanceIdFile), static () =>
        {
            var id = Guid.NewGuid().ToString("N");
            EngineLog.Info($"[cloud analytics] new app-instance id {id}");
            return id;
        }, "app-instance id");
    }
}
