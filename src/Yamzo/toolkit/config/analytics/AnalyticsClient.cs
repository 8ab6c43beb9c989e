// The base of every analytics client: events that arrive before the client's back end is ready
// wait in a stash (the caller's dictionaries themselves) and are sent in tracking order the
// moment the client becomes initialised. A back end that never gets ready must not hold memory
// without end, so the stash keeps the newest StashLimit events and drops the oldest beyond that.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Analytics;

public abstract class AnalyticsClient : IAnalyticsClient
{
    public const int StashLimit = 1000;
    public const string StashFullFormat = "{0}: stash full ({1} events waiting for the back end); the oldest events are dropped from now on";

    private readonly Queue<(string Event, Dictionary<string, object?>? Parameters)> stash = new();
    private bool initialized;
    private bool stashFullReported;

    protected AnalyticsClient(bool logging) => Logging = logging;

    /// <summary>Whether each sent event is written to the log.</summary>
    public bool Logging { get; }

    /// <summary>Events waiting for the back end.</summary>
    public int StashCount => stash.Count;

    protected abstract ILog Log { get; }

    public virtual bool IsInitialized
    {
        get => initialized;
        set
        {
            initialized = value;
            if (!value || stash.Count == 0) return;
            while (stash.Count > 0)
            {
                var (name, parameters) = stash.Dequeue();
                // One stashed event that fails must not cost the ones behind it.
                try { SendEvent(name, parameters); }
                catch (Exception e) { Log.Error(e, string.Format(CultureInfo.InvariantCulture, AnalyticsService.ClientFailedFormat, GetType().Name, name, e.Message)); }
            }
        }
    }

    public virtual void Initialize() => IsInitialized = true;

    public virtual void TrackEvent(string @event, Dictionary<string, object?>? parameters)
    {
        if (IsInitialized)
        {
            SendEvent(@event, parameters);
            return;
        }
        if (stash.Count >= StashLimit)
        {
            stash.Dequeue();
            if (!stashFullReported)
            {
                stashFullReported = true;
                Log.Warning(StashFullFormat, GetType().Name, StashLimit);
            }
        }
        stash.Enqueue((@event, parameters));
    }

    public virtual void TrackEvent(IAnalyticsEvent @event)
    {
        ArgumentNullException.ThrowIfNull(@event);
        TrackEvent(@event.Key.ToStringWithoutStore(), @event.ToDictionary());
    }

    /// <summary>The base writes the event to the log when Logging is on; clients send to their back end and call it.</summary>
    protected virtual void SendEvent(string @event, Dictionary<string, object?>? parameters)
    {
        if (!Logging) return;
        Log.Debug(() => FormatEvent(GetType().Name, @event, parameters));
    }

    internal static string FormatEvent(string clientName, string @event, Dictionary<string, object?>? parameters)
    {
        var text = new StringBuilder();
        text.Append(clientName).Append(" |Event|: \"").Append(@event).Append("\n|Parameter(s)|: ");
        if (parameters is null || parameters.Count == 0)
        {
            text.Append(" --- ");
            return text.ToString();
        }
        foreach (var (name, value) in parameters)
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0} : {1};", name, value)).Append('\n');
        return text.ToString();
    }
}

/// <summary>A client that only logs what it would send (tests and tools).</summary>
public sealed class SimulatedAnalyticsClient : AnalyticsClient
{
    private static readonly ILog log = LogFactory.Create(typeof(SimulatedAnalyticsClient), "TK/Analytics");

    public SimulatedAnalyticsClient() : base(logging: true) { }

    protected override ILog Log => log;
}

public static class SimulatedAnalyticsClientBootstrap
{
    static SimulatedAnalyticsClientBootstrap() => EngineLoop.AddResetAction(static () => Initialized = false);

    public static bool Initialized { get; private set; }

    public static void Configure(IAnalyticsFilter? filter = null)
    {
        if (Initialized) return;
        Initialized = true;
        AnalyticsServiceLocator.Register(new SimulatedAnalyticsClient(), filter);
    }
}
