// The one entry of every analytics event. Clients are registered beforehand in the locator, each
// with its own filter; common filters are asked for every client. Initialize takes the locator's
// lists themselves (not copies), so clients registered later still receive later events. An event
// is offered to the clients in registration order; one client failing never keeps the event from
// the clients after it. Events tracked before Initialize reach nobody.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Logging.Core;

/// <summary>The analytics service as the container hands it out.</summary>
public interface IAnalyticsService
{
    void Initialize();
    void TrackEvent(IAnalyticsEvent @event);
    void TrackEvent(string @event, Dictionary<string, object?>? parameters);
    void TrackEvent(string @event, string keyName, object value);
    void TrackEvent(string @event, int value);
    void TrackEvent(string @event, string value);
    void TrackEvent(string @event, float value);
    void TrackEvent(string @event, object? value);
}

namespace Tiko.ToolKit.Analytics
{
    public interface IAnalyticsEvent
    {
        AnalyticsKey Key { get; }
        Dictionary<string, object?>? ToDictionary();
    }

    public interface IAnalyticsClient
    {
        void Initialize();
        void TrackEvent(string @event, Dictionary<string, object?>? args);
        void TrackEvent(IAnalyticsEvent @event);
    }

    /// <summary>The filter of one client.</summary>
    public interface IAnalyticsFilter
    {
        bool Accepts(string @event, Dictionary<string, object?>? args);
        bool Accepts(IAnalyticsEvent @event);
    }

    /// <summary>A filter asked for every client; the client is the one about to receive the event.</summary>
    public interface ICommonAnalyticsFilter
    {
        bool Accepts(IAnalyticsClient? clientSettingClient, string @event, Dictionary<string, object?>? parameters);
        bool Accepts(IAnalyticsClient? clientSettingClient, IAnalyticsEvent @event);
    }

    /// <summary>One registration: a client and its filter.</summary>
    public sealed class ClientFilterModel
    {
        public ClientFilterModel(IAnalyticsClient client, IAnalyticsFilter filter)
        {
            Client = client;
            Filter = filter;
        }

        public IAnalyticsClient Client { get; }
        public IAnalyticsFilter Filter { get; }
    }

    public static class AnalyticsServiceLocator
    {
        public const string NoClientsMessage = "There are no analytics clients. Please, use bootstrap for analytics client to configure it";
        public const string NullArgumentMessage = "Argument '{0}' cannot be null";

        private static readonly ILog log = LogFactory.Create(typeof(AnalyticsServiceLocator), "TK/Analytics");
        private static List<ClientFilterModel> clients = new();
        private static List<ICommonAnalyticsFilter> filters = new();

        static AnalyticsServiceLocator() => EngineLoop.AddResetAction(static () =>
        {
            clients = new List<ClientFilterModel>();
            filters = new List<ICommonAnalyticsFilter>();
        });

        /// <summary>Registers the client with its filter (accept-all when null); one client per type.</summary>
        public static void Register<T>(T client, IAnalyticsFilter? filter = null) where T : IAnalyticsClient
        {
            if (client is null)
            {
                log.Error(NullArgumentMessage, "client");
                return;
            }
            filter ??= new AcceptAllFilter();
            bool present = false;
            foreach (var c in clients)
                if (c.Client is T) { present = true; break; }
            if (!present) clients.Add(new ClientFilterModel(client, filter));
            log.Debug("Client '{0}' registered with '{1}' filter", client.GetType().Name, filter.GetType().Name);
        }

        public static void RegisterCommonFilter(ICommonAnalyticsFilter? filter)
        {
            if (filter is null)
            {
                log.Error(NullArgumentMessage, "filter");
                return;
            }
            filters.Add(filter);
        }

        /// <summary>The shared client list itself.</summary>
        public static List<ClientFilterModel> All()
        {
            // The container starts the service before the cloud bootstrap registers its clients, every run:
            // only a developer wiring the clients needs to hear of it.
            if (clients.Count == 0) log.Debug(NoClientsMessage);
            return clients;
        }

        /// <summary>The shared common filter list itself.</summary>
        public static List<ICommonAnalyticsFilter> Filters() => filters;
    }

    public static class AnalyticsService
    {
        public const string NotStartedFormat = "You must call {0}.{1} before using {2}";
        public const string NoNameMessage = "Couldn't track track event without name";
        public const string NoDataFormat = "Are you sure you want track event {0} without data?";
        public const string ClientFailedFormat = "Analytics client '{0}' failed on event '{1}': {2}";
        public const string ValueKey = "value";

        private static readonly ILog log = LogFactory.Create(typeof(AnalyticsService), "TK/Analytics");
        private static List<ClientFilterModel>? clients;
        private static List<ICommonAnalyticsFilter>? commonFilters;

        static AnalyticsService() => EngineLoop.AddResetAction(static () =>
        {
            clients = null;
            commonFilters = null;
        });

        public static bool IsInitialized => clients is not null;

        public static void Initialize()
        {
            clients = AnalyticsServiceLocator.All();
            commonFilters = AnalyticsServiceLocator.Filters();
            // A client may register more clients while it starts: those wait for the next Initialize.
            var snapshot = clients.ToArray();
            foreach (var registration in snapshot)
            {
                try { registration.Client.Initialize(); }
                catch (Exception e) { log.Error(e, string.Format(CultureInfo.InvariantCulture, ClientFailedFormat, registration.Client.GetType().Name, nameof(Initialize), e.Message)); }
            }
        }

        public static void TrackEvent(IAnalyticsEvent @event)
        {
            ArgumentNullException.ThrowIfNull(@event);
            var list = Started();
            if (list is null) return;
            var filters = commonFilters!;
            // By index: a client may register another while it receives, which then takes part.
            for (int i = 0; i < list.Count; i++)
            {
                var registration = list[i];
                var client = registration.Client;
                try
                {
                    if (!AcceptedByCommon(filters, client, @event)) continue;
                    if (!registration.Filter.Accepts(@event)) continue;
                    client.TrackEvent(@event);
                }
                catch (Exception e)
                {
                    log.Error(e, string.Format(CultureInfo.InvariantCulture, ClientFailedFormat, client.GetType().Name, Describe(@event), e.Message));
                }
            }
        }

        public static void TrackEvent(string @event, Dictionary<string, object?>? parameters) => Track(@event, parameters, expectsData: true);

        /// <summary>Sends an event that is defined without data (a tap, an opening): its one parameter "value" is absent,
        /// as the receivers expect, and that is no reason for the warning.</summary>
        public static void TrackEventWithoutData(string @event) =>
            Track(@event, new Dictionary<string, object?> { [ValueKey] = null }, expectsData: false);

        private static void Track(string @event, Dictionary<string, object?>? parameters, bool expectsData)
        {
            var list = Started();
            if (list is null) return;
            if (string.IsNullOrWhiteSpace(@event))
            {
                log.Error(NoNameMessage);
                return;
            }
            if (expectsData && parameters is not null)
                foreach (var value in parameters.Values)
                    if (value is null)
                    {
                        log.Warning(NoDataFormat, @event);
                        break;
                    }
            var filters = commonFilters!;
            // By index: a client may register another while it receives, which then takes part.
            for (int i = 0; i < list.Count; i++)
            {
                var registration = list[i];
                var client = registration.Client;
                try
                {
                    if (!AcceptedByCommon(filters, client, @event, parameters)) continue;
                    if (!registration.Filter.Accepts(@event, parameters)) continue;
                    client.TrackEvent(@event, parameters);
                }
                catch (Exception e)
                {
                    log.Error(e, string.Format(CultureInfo.InvariantCulture, ClientFailedFormat, client.GetType().Name, @event, e.Message));
                }
            }
        }

        public static void TrackEvent(string @event, string keyName, object value)
        {
            ArgumentNullException.ThrowIfNull(keyName);
            ArgumentNullException.ThrowIfNull(value);
            TrackEvent(@event, new Dictionary<string, object?> { [keyName] = Text(value) });
        }

        public static void TrackEvent(string @event, int value) => TrackEvent(@event, new Dictionary<string, object?> { [ValueKey] = value });

        public static void TrackEvent(string @event, string value) => TrackEvent(@event, new Dictionary<string, object?> { [ValueKey] = value });

        public static void TrackEvent(string @event, float value) => TrackEvent(@event, new Dictionary<string, object?> { [ValueKey] = value });

        public static void TrackEvent(string @event, object? value) =>
            TrackEvent(@event, new Dictionary<string, object?> { [ValueKey] = value is null ? null : Text(value) });

        private static List<ClientFilterModel>? Started()
        {
            if (clients is null)
                log.Error(NotStartedFormat, nameof(AnalyticsServiceBootstrap), nameof(AnalyticsServiceBootstrap.Configure), nameof(AnalyticsService));
            return clients;
        }

        private static bool AcceptedByCommon(List<ICommonAnalyticsFilter> filters, IAnalyticsClient client, IAnalyticsEvent @event)
        {
            for (int i = 0; i < filters.Count; i++)
                if (!filters[i].Accepts(client, @event)) return false;
            return true;
        }

        private static bool AcceptedByCommon(List<ICommonAnalyticsFilter> filters, IAnalyticsClient client, string @event, Dictionary<string, object?>? parameters)
        {
            for (int i = 0; i < filters.Count; i++)
                if (!filters[i].Accepts(client, @event, parameters)) return false;
            return true;
        }

        private static string Describe(IAnalyticsEvent @event)
        {
            try { return @event.Key.ToStringWithoutStore(); }
            catch (Exception) { return @event.GetType().Name; }
        }

        internal static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>The static service behind the container's interface; the container's start-up initialises it.</summary>
    public sealed class AnalyticsServiceInstance : IAnalyticsService, IInitializable
    {
        public void Initialize() => AnalyticsService.Initialize();
        public void TrackEvent(IAnalyticsEvent @event) => AnalyticsService.TrackEvent(@event);
        public void TrackEvent(string @event, Dictionary<string, object?>? parameters) => AnalyticsService.TrackEvent(@event, parameters);
        public void TrackEvent(string @event, string keyName, object value) => AnalyticsService.TrackEvent(@event, keyName, value);
        public void TrackEvent(string @event, int value) => AnalyticsService.TrackEvent(@event, value);
        public void TrackEvent(string @event, string value) => AnalyticsService.TrackEvent(@event, value);
        public void TrackEvent(string @event, float value) => AnalyticsService.TrackEvent(@event, value);
        public void TrackEvent(string @event, object? value) => AnalyticsService.TrackEvent(@event, value);
    }

    public static class AnalyticsServiceBootstrap
    {
        /// <summary>Starts the service over the clients registered so far (call once they all are).</summary>
        public static void Configure() => AnalyticsService.Initialize();
    }
}
