// The back-end clients of the analytics service. The cloud client waits for the cloud SDK's
// dependency check and then sends every event with typed parameters; the attribution client
// starts the attribution SDK with the self-hosted user id and sends only attribution events, with
// text parameters; the engine client reports custom events to the engine's own analytics.
// Each has a static bootstrap that the cloud-services start-up calls.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.External;
using Engine.External.Analytics;
using Engine.External.Cloud;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.Analytics;

public sealed class CloudClient : AnalyticsClient
{
    public const string DependenciesErrorFormat = "Cloud analytics cannot start, the cloud SDK's dependencies are unresolved: {0}";
    public static readonly TimeSpan SessionTimeout = TimeSpan.FromMinutes(30);

    private static readonly ILog log = LogFactory.Create(typeof(CloudClient), "TK/Analytics");

    public CloudClient(bool logging = true) : base(logging) { }

    protected override ILog Log => log;

    public override void Initialize() => CloudBootstrap.RegisterCallback(DependenciesChecked);

    protected override void SendEvent(string @event, Dictionary<string, object?>? parameters)
    {
        var converted = parameters.ToCloudFormat();
        if (converted is null) DesktopServices.CloudAnalytics.LogEvent(@event);
        else DesktopServices.CloudAnalytics.LogEvent(@event, converted);
        base.SendEvent(@event, parameters);
    }

    // A failed check leaves the client unready for the rest of the run.
    private void DependenciesChecked(DependencyStatus status)
    {
        if (status != DependencyStatus.Available)
        {
            log.Error(DependenciesErrorFormat, status);
            return;
        }
        DesktopServices.CloudAnalytics.SetSessionTimeoutDuration(SessionTimeout);
        IsInitialized = true;
    }
}

public sealed class AttributionAnalyticsClient : AnalyticsClient
{
    public const string RevenueKey = "af_revenue";

    private static readonly ILog log = LogFactory.Create(typeof(AttributionAnalyticsClient), "TK/Analytics");
    private TikoAnalyticsId? analyticsId;

    public AttributionAnalyticsClient(bool logging = true) : base(logging) { }

    protected override ILog Log => log;

    public override void Initialize()
    {
        analyticsId = new TikoAnalyticsId();
        var sdk = DesktopServices.Attribution;
        sdk.SetDisableAdvertisingIdentifiers(true);
        sdk.SetDisableStoreAdSupportCollection(true);
        sdk.SetCustomerUserId(analyticsId.AnalyticsId);
        sdk.Start();
        base.Initialize();
    }

    protected override void SendEvent(string @event, Dictionary<string, object?>? parameters)
    {
        base.SendEvent(@event, parameters);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (parameters is not null)
            foreach (var (name, value) in parameters)
            {
                if (value is null) throw new ArgumentException($"Attribution event '{@event}': parameter '{name}' has no value; attribution parameters are texts.", nameof(parameters));
                texts[name] = AnalyticsService.Text(value);
            }
        // The SDK reads revenue with a decimal point.
        if (texts.TryGetValue(RevenueKey, out var revenue) && revenue.Contains(',', StringComparison.Ordinal))
            texts[RevenueKey] = revenue.Replace(',', '.');
        DesktopServices.Attribution.SendEvent(@event, texts);
    }
}

/// <summary>Reports to the engine's own analytics; not registered by this system's start-up.</summary>
public sealed class EngineClient : AnalyticsClient
{
    private static readonly ILog log = LogFactory.Create(typeof(EngineClient), "TK/Analytics");

    public EngineClient(bool logging = true) : base(logging) { }

    protected override ILog Log => log;

    protected override void SendEvent(string @event, Dictionary<string, object?>? parameters)
    {
        DesktopServices.EngineAnalytics.CustomEvent(@event, parameters);
        base.SendEvent(@event, parameters);
    }
}

/// <summary>Marks an event object that is meant for the attribution client.</summary>
public interface IAttributionAnalyticsEvent
{
}

public sealed class AttributionEvent : IAttributionAnalyticsEvent, IAnalyticsEvent
{
    public AttributionEvent() { }

    public AttributionEvent(AttributionAnalyticsKey key, Dictionary<string, object?>? arguments)
    {
        Key = key;
        this.arguments = arguments;
    }

    public AttributionAnalyticsKey? Key { get; set; }

    public Dictionary<string, object?>? arguments;

    AnalyticsKey IAnalyticsEvent.Key => Key ?? throw new InvalidOperationException("This attribution event has no key.");

    public Dictionary<string, object?>? ToDictionary() => arguments;
}

/// <summary>Keeps everything but attribution events away from the attribution client.</summary>
public sealed class AttributionAnalyticsFiler : ICommonAnalyticsFilter
{
    public bool Accepts(IAnalyticsClient? clientSettingClient, string @event, Dictionary<string, object?>? parameters) =>
        clientSettingClient is not AttributionAnalyticsClient;

    public bool Accepts(IAnalyticsClient? clientSettingClient, IAnalyticsEvent @event) =>
        clientSettingClient is not AttributionAnalyticsClient || @event is IAttributionAnalyticsEvent;
}

public static class DictionaryExtensions
{
    public const string DefaultParameterName = "value";
    public const string NullText = "null";

    /// <summary>One SDK parameter per entry, in order; null for a null or empty dictionary.</summary>
    public static AnalyticsParameter[]? ToCloudFormat(this Dictionary<string, object?>? parameters)
    {
        if (parameters is null || parameters.Count == 0) return null;
        var result = new AnalyticsParameter[parameters.Count];
        int i = 0;
        foreach (var (key, value) in parameters) result[i++] = CreateCloudParameter(key, value);
        return result;
    }

    /// <summary>By the value's exact type: whole numbers as 64-bit, floats as double, the rest as text.</summary>
    public static AnalyticsParameter CreateCloudParameter(string? key, object? value)
    {
        var name = string.IsNullOrEmpty(key) ? DefaultParameterName : key;
        return value switch
        {
            null => new AnalyticsParameter(name, NullText),
            string s => new AnalyticsParameter(name, s),
            int n => new AnalyticsParameter(name, (long)n),
            long n => new AnalyticsParameter(name, n),
            float f => new AnalyticsParameter(name, (double)f),
            double d => new AnalyticsParameter(name, d),
            _ => new AnalyticsParameter(name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
        };
    }
}

public static class CloudAnalyticsBootstrap
{
    public static void Configure(bool logging = true) => AnalyticsServiceLocator.Register(new CloudClient(logging));
}

public static class EngineAnalyticsBootstrap
{
    public static void Configure(bool logging = true) => AnalyticsServiceLocator.Register(new EngineClient(logging));
}

public static class AttributionAnalyticsBootstrap
{
    static AttributionAnalyticsBootstrap() => EngineLoop.AddResetAction(static () => Configured = false);

    public static bool Configured { get; private set; }

    public static void Configure(bool logging = true, IAnalyticsFilter? filter = null)
    {
        if (Configured) return;
        AnalyticsServiceLocator.Register(new AttributionAnalyticsClient(logging), filter);
        AnalyticsServiceLocator.RegisterCommonFilter(new AttributionAnalyticsFiler());
        Configured = true;
    }
}
