using System.Collections.Generic;
using Tiko.ToolKit.Analytics;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>An analytics client that keeps the parameters of every event of one name.</summary>
internal sealed class RecordedPromoEvents : IAnalyticsClient
{
    private readonly string[] names;

    private RecordedPromoEvents(string[] names) => this.names = names;

    public List<Dictionary<string, object?>> Sent { get; } = new();

    /// <summary>The events sent, each with its name.</summary>
    public List<(string Event, Dictionary<string, object?> Args)> SentByName { get; } = new();

    /// <summary>Registers a recorder for the events named with the analytics service and starts it.</summary>
    public static RecordedPromoEvents Listen(params string[] eventNames)
    {
        var recorder = new RecordedPromoEvents(eventNames);
        AnalyticsServiceLocator.Register(recorder, null);
        AnalyticsServiceBootstrap.Configure();
        return recorder;
    }

    public void Initialize() { }

    public void TrackEvent(string @event, Dictionary<string, object?>? args)
    {
        if (System.Array.IndexOf(names, @event) < 0 || args is null) return;
        Sent.Add(new Dictionary<string, object?>(args));
        SentByName.Add((@event, new Dictionary<string, object?>(args)));
    }

    public void TrackEvent(IAnalyticsEvent @event) { }
}
