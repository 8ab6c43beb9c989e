// The engine vendor's own analytics: custom events with a parameter map. Desktop: analytics.jsonl.
using System;
using System.Collections.Generic;
using Newtonsoft.Json.Linq;

namespace Engine.External.Analytics;

public interface IEngineAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);
}

/// <summary>
/// The engine vendor's own reporting switches, which a build may turn off before its first scene. The desktop
/// stand-in writes no events while the analytics are off; it gathers no device statistics and no performance
/// reports, so those two switches only record what the build asked for.
/// </summary>
public static class EngineAnalyticsSettings
{
    static EngineAnalyticsSettings() => EngineLoop.AddResetAction(Reset);

    public static bool Enabled { get; set; } = true;
    public static bool InitializeOnStartup { get; set; } = true;
    public static bool DeviceStatsEnabled { get; set; } = true;
    public static bool LimitUserTracking { get; set; }
    public static bool PerformanceReportingEnabled { get; set; } = true;

    private static void Reset()
    {
        Enabled = InitializeOnStartup = DeviceStatsEnabled = PerformanceReportingEnabled = true;
        LimitUserTracking = false;
    }
}

public sealed class DesktopEngineAnalytics : IEngineAnalytics
{
    public const string SdkName = "engine";

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!EngineAnalyticsSettings.Enabled) return;
        var p = new JObject();
        if (parameters is not null)
            foreach (var (k, v) in parameters)
                p[k] = v is null ? JValue.CreateNull() : JToken.FromObject(v);
        AnalyticsLog.Write(SdkName, name, p);
    }
}
