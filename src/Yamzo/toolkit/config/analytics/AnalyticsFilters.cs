// The filters of one client: accept-all, an AND of filters, and a list of predicates over the
// event name and its parameters. An event object is judged by its key's full form (store slot
// included), which the client itself will not send. A filter that fails refuses the event.
using System;
using System.Collections.Generic;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Analytics;

public sealed class AcceptAllFilter : IAnalyticsFilter
{
    public bool Accepts(string @event, Dictionary<string, object?>? args) => true;

    public bool Accepts(IAnalyticsEvent @event) => true;
}

/// <summary>Accepts when every listed filter does (an empty one accepts everything).</summary>
public sealed class CompositeAndAnalyticsFilter : IAnalyticsFilter
{
    internal const string FailFormat = "filtering event '{0}' fail, '{1}'";

    private readonly List<IAnalyticsFilter> filters = new();
    private readonly ILog log = LogFactory.Create(typeof(CompositeAndAnalyticsFilter), "TK/Analytics");

    public CompositeAndAnalyticsFilter And(IAnalyticsFilter? eventFilter)
    {
        if (eventFilter is not null) filters.Add(eventFilter);
        return this;
    }

    public bool Accepts(string @event, Dictionary<string, object?>? args)
    {
        foreach (var f in filters)
        {
            try
            {
                if (!f.Accepts(@event, args)) return false;
            }
            catch (Exception e)
            {
                log.Error(FailFormat, @event, e.Message);
                return false;
            }
        }
        return true;
    }

    public bool Accepts(IAnalyticsEvent @event)
    {
        foreach (var f in filters)
        {
            try
            {
                if (!f.Accepts(@event)) return false;
            }
            catch (Exception e)
            {
                log.Error(FailFormat, @event, e.Message);
                return false;
            }
        }
        return true;
    }
}

/// <summary>Accepts when every predicate is present and says yes; a null predicate refuses everything.</summary>
public sealed class EventFilter : IAnalyticsFilter
{
    private readonly List<Func<string, Dictionary<string, object?>?, bool>?> predicates = new();
    private readonly ILog log = LogFactory.Create(typeof(EventFilter), "TK/Analytics");

    public EventFilter Add(Func<string, Dictionary<string, object?>?, bool>? eventFilter)
    {
        predicates.Add(eventFilter);
        return this;
    }

    public bool Accepts(string @event, Dictionary<string, object?>? args)
    {
        foreach (var p in predicates)
        {
            if (p is null) return false;
            try
            {
                if (!p(@event, args)) return false;
            }
            catch (Exception e)
            {
                log.Error(CompositeAndAnalyticsFilter.FailFormat, @event, e.Message);
                return false;
            }
        }
        return true;
    }

    public bool Accepts(IAnalyticsEvent @event)
    {
        string name;
        Dictionary<string, object?>? args;
        try
        {
            name = @event.Key.ToString();
            args = @event.ToDictionary();
        }
        catch (Exception e)
        {
            log.Error(CompositeAndAnalyticsFilter.FailFormat, @event, e.Message);
            return false;
        }
        return Accepts(name, args);
    }
}
