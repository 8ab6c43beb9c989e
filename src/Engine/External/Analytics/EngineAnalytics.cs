// The engine vendor's own analytics: custom events with a parameter map. Desktop: analytics.jsonl.
using System;
using System.Collections.Generic;
using Newtonsoft.Json.Linq;

namespace Engine.External.Analytics;

public interface IEngineAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);
}

public sealed class DesktopEngineAnalytics : IEngineAnalytics
{
    public const string SdkName = "engine";

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var p = new JObject();
        if (parameters is not null)
            foreach (var (k, v) in parameters)
                p[k] = v is null ? JValue.CreateNull() : JToken.FromObject(v);
        AnalyticsLog.Write(SdkName, name, p);
    }
}
