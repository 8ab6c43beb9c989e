using System.Collections.Generic;
using Tiko.ToolKit.Analytics;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>An analytics client that keeps the parameters of every event of one name.</summary>
internal sealed class RecordedPromoEvents : IAnalyticsClient
{
    private readonly string name;

    private RecordedPromoEvents(string name) => this.name = name;

    public List<Dictionary<string, object?>> Sent { get; } = new();

    /// <summary>Registers a recorder for <paramref name="eventName"/> with the analytics service and starts it.</summary>
    public static RecordedPromoEvents Listen(string eventName)
    {
        var recorder = new RecordedPromoEvents(eventName);
        AnalyticsServiceLocator.Register(recorder, null);
        AnalyticsServiceBootstrap.Configure();
        return recorder;
    }

    public void Initialize() { }

    public void TrackEvent(string @event, Dictionary<string, object?>? args)
    {
        if (@event == name && args is not null) Sent.Add(new Dictionary<string, object?>(args));
    }

    public void TrackEvent(IAnalyticsEvent @event) { }
}
