// Two producers of events from remote configuration. The A/B analytics reads the user's test
// group (a JSON object under vtk_ab_engineAB of the engine vendor's configuration) and reports
// it as one event object; it tries when configured and each time that client reports in. The
// prediction analytics gathers every cloud value whose key mentions "prediction" into one named
// event when the cloud client reports in.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Json;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;

namespace Tiko.ToolKit.Analytics;

/// <summary>The user's A/B test group, as the remote value holds it.</summary>
[Serializable]
public sealed class CloudAbAnalytis : IAnalyticsEvent
{
    public const string Topic = "ab";
    public const string engineAB = "engineAB";

    public string? testName;
    public string? group;

    /// <summary>
    /// Built from the same two constants as the key ABAnalyticsCloud reads with, so the event
    /// carries the name of the remote value it came from.
    /// </summary>
    public AnalyticsKey Key => new VtkAnalyticsKey(Topic, engineAB);

    /// <summary>
    /// Both entries are present on every call; a field the JSON did not fill goes out as null
    /// rather than being left out.
    /// </summary>
    public Dictionary<string, object?>? ToDictionary() => new()
    {
        ["testName"] = testName,
        ["group"] = group,
    };
}

public sealed class ABAnalyticsCloud : IDisposable
{
    private readonly VtkAnalyticsKey remoteKey = new(CloudAbAnalytis.Topic, CloudAbAnalytis.engineAB);
    private readonly ILog log = LogFactory.Create(typeof(ABAnalyticsCloud), "TK/Analytics");
    private readonly Action<Source> clientInitialized;

    public ABAnalyticsCloud() => clientInitialized = OnClientInitialized;

    /// <summary>
    /// Asks the configuration anew on each access and holds no copy, so a later try sees a value
    /// that arrived in the meantime.
    /// </summary>
    public string RemoteValue => RemoteConfig.GetString(remoteKey, "", false, Source.EngineConfig);

    public void Initialize() => RemoteConfig.ClientInitialized += clientInitialized;

    public void Dispose() => RemoteConfig.ClientInitialized -= clientInitialized;

    /// <summary>
    /// Nothing records that an event was sent: each call that finds a readable value sends one. An
    /// empty value ends the call without a log line, as it only means that no group is known yet.
    /// </summary>
    public void TrySendAnalyticsEvent()
    {
        try
        {
            var value = RemoteValue;
            if (string.IsNullOrEmpty(value)) return;
            // A null result becomes an exception so that it takes the same path as malformed JSON:
            // logged below, with no event sent and nothing thrown to the caller.
            var ab = JsonFields.FromJson<CloudAbAnalytis>(value)
                ?? throw new FormatException($"The A/B value '{value}' holds no object.");
            AnalyticsService.TrackEvent(ab);
        }
        catch (Exception e)
        {
            log.Error(e, "A/B analytics event not sent: the remote value " + remoteKey.ToStringWithoutStore() + " does not read: " + e.Message);
        }
    }

    private void OnClientInitialized(Source source)
    {
        if (source == Source.EngineConfig) TrySendAnalyticsEvent();
    }
}

public static class CloudPredictionAnalytics
{
    public const string KeyMark = "prediction";

    public static readonly string PredictionAnalyticsKey = AnalyticsKey.CreateCloud(new VtkAnalyticsKey("pr", "predictionReceived"));

    private static readonly ILog log = LogFactory.Create(typeof(CloudPredictionAnalytics), "TK/Analytics");
    private static readonly Action<Source> clientInitialized = OnClientInitialized;

    // A forced second set-up must not hear the client twice.
    public static void Initialize()
    {
        // Removing a handler that is not subscribed does nothing, so this order works on the first
        // call and leaves one subscription after any later one.
        RemoteConfig.ClientInitialized -= clientInitialized;
        RemoteConfig.ClientInitialized += clientInitialized;
    }

    /// <summary>
    /// With "prediction_a" = "1", "prediction_b" = "" and "level" = "3", the event holds only
    /// "prediction_a". The match is case-sensitive, so "Prediction_c" would be passed over too.
    /// </summary>
    private static void OnClientInitialized(Source source)
    {
        if (source != Source.CloudRemoteConfig) return;
        var keys = RemoteConfig.GetKeys(Source.CloudRemoteConfig);
        if (keys is null) return;
        // Created at the first usable value; still null after the loop means there is nothing to
        // report, and no event is sent.
        Dictionary<string, object?>? found = null;
        foreach (var key in keys)
        {
            if (key is null || !key.Contains(KeyMark, StringComparison.Ordinal)) continue;
            var value = RemoteConfig.GetString(key.AsAnalyticsKey(), "", false, Source.CloudRemoteConfig);
            if (string.IsNullOrEmpty(value)) continue;
            (found ??= new Dictionary<string, object?>())[key] = value;
        }
        if (found is null) return;
        log.Debug("Prediction values {0}", found.Count);
        AnalyticsService.TrackEvent(PredictionAnalyticsKey, found);
    }
}

public static class CloudPredictionAnalyticsBootstrap
{
    /// <summary>
    /// Clearing the flag alone is enough: the next Configure runs Initialize, which replaces a
    /// handler that is still subscribed.
    /// </summary>
    static CloudPredictionAnalyticsBootstrap() => EngineLoop.AddResetAction(static () => Configured = false);

    public static bool Configured { get; private set; }

    public static void Configure(bool force = false)
    {
        if (!force && Configured) return;
        CloudPredictionAnalytics.Initialize();
        Configured = true;
    }
}

public static class CloudAbAnalytisBootstrap
{
    static CloudAbAnalytisBootstrap() => EngineLoop.AddResetAction(static () =>
    {
        // Disposed before the reference is dropped, since otherwise the old instance would stay
        // subscribed and report beside its successor.
        Analytics?.Dispose();
        Analytics = null;
    });

    public static ABAnalyticsCloud? Analytics { get; private set; }

    public static bool Configured => Analytics is not null;

    public static void Configure()
    {
        if (Analytics is not null) return;
        Analytics = new ABAnalyticsCloud();
        // Subscribing comes first, then one direct try for a value that is already there. If it is
        // still empty, the client's later report makes the next try.
        Analytics.Initialize();
        Analytics.TrySendAnalyticsEvent();
    }
}
