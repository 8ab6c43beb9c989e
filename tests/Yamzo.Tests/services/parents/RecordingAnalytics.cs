/*
 * Stands in for the analytics service and keeps the event objects in the order they arrive, so
 * tests can check names and parameters. The overloads that take a string name record nothing, so
 * events sent through them do not show up in Events.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Tiko.ToolKit.Analytics;

namespace Yamzo.Tests.Parents;

/// <summary>Writes down every analytics event object it is given: its name without the store, and its parameters.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string Name, Dictionary<string, object?> Parameters)> Events = new();
    public Action<string>? OnEvent;
    public List<string> Names => Events.Select(e => e.Name).ToList();
    public void Initialize() { }
    public void TrackEvent(IAnalyticsEvent @event)
    {
        var name = @event.Key.ToStringWithoutStore();
        // Runs on the caller's thread and before the event is added, so a handler that reads Names
        // does not find the current event there yet.
        OnEvent?.Invoke(name);
        Events.Add((name, @event.ToDictionary() ?? new()));
    }
    public void TrackEvent(string @event, Dictionary<string, object?>? parameters) { }
    public void TrackEvent(string @event, string keyName, object value) { }
    public void TrackEvent(string @event, int value) { }
    public void TrackEvent(string @event, string value) { }
    public void TrackEvent(string @event, float value) { }
    public void TrackEvent(string @event, object? value) { }
}
