/*
 * Follows an event from AnalyticsService.TrackEvent through the common filters and each client's
 * own filter to the registered clients. The normal order is to register clients with
 * AnalyticsServiceLocator, call AnalyticsServiceBootstrap.Configure, then track; several tests
 * depart from it on purpose to pin what is held, dropped or logged. The clients of a test write to
 * one journal, which shows the order across clients, while the recorder keeps the log lines. Other
 * tests ask the filters directly, without the service. xUnit makes a new instance for each test,
 * so journal and recorder start empty.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Tiko.ToolKit.Analytics.Tests;

public sealed class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// Initialisers run from top to bottom, so the recorder takes over logging once the host
    /// exists. Dispose undoes the two in reverse.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly AnalyticsLogRecorder log = new();
    private readonly List<string> journal = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>Refuses one event name in either form (an event object by its full key).</summary>
    private sealed class RefuseCommon : ICommonAnalyticsFilter
    {
        private readonly Type clientType;
        private readonly string name;

        public RefuseCommon(Type clientType, string name)
        {
            this.clientType = clientType;
            this.name = name;
        }

        /// <summary>
        /// A null client has no type to match, so its events are accepted. The type must match
        /// exactly, which means a subclass of clientType is not refused.
        /// </summary>
        public bool Accepts(IAnalyticsClient? client, string @event, Dictionary<string, object?>? parameters) => !(client?.GetType() == clientType && @event == name);

        /// <summary>
        /// The full key includes the store slot, so a name written without the store does not
        /// refuse an event whose key has one.
        /// </summary>
        public bool Accepts(IAnalyticsClient? client, IAnalyticsEvent @event) => !(client?.GetType() == clientType && @event.Key.ToString() == name);
    }

    [Fact]
    public void Events_reach_clients_in_registration_order_through_common_and_own_filters()
    {
        var a = new ClientA(journal);
        var b = new ClientB(journal);
        // Two filters work at different levels: this one belongs to ClientA and refuses "only_b",
        // while the common filter below is asked for every client but refuses "only_a" for ClientB
        // alone. The null filter given with ClientB is replaced by one that accepts everything, as
        // the logged line shows.
        AnalyticsServiceLocator.Register(a, new EventFilter().Add((e, _) => e != "only_b"));
        AnalyticsServiceLocator.Register(b, null);
        AnalyticsServiceLocator.RegisterCommonFilter(new RefuseCommon(typeof(ClientB), "only_a"));
        AnalyticsServiceBootstrap.Configure();

        AnalyticsService.TrackEvent("both", 1);
        AnalyticsService.TrackEvent("only_a", 2);
        AnalyticsService.TrackEvent("only_b", 3);
        AnalyticsService.TrackEvent(new TestEvent(new VtkAnalyticsKey("ss", "start")));
        // The third argument fills the store slot. The full key is therefore vtk_a_ss_only, which
        // neither filter refuses, and both clients receive the event.
        AnalyticsService.TrackEvent(new TestEvent(new VtkAnalyticsKey("ss", "only", "a")));

        // The common filter sees an event object's full key (vtk_a_ss_only), the client gets the form without store.
        Assert.Equal(new[] { "ClientA:both", "ClientB:both", "ClientA:only_a", "ClientB:only_b", "ClientA:vtk_ss_start", "ClientB:vtk_ss_start", "ClientA:vtk_ss_only", "ClientB:vtk_ss_only" }, journal);
        Assert.Equal(new[] { "Client 'ClientA' registered with 'EventFilter' filter", "Client 'ClientB' registered with 'AcceptAllFilter' filter" }, log.At(LogLevel.Debug).Where(m => m.StartsWith("Client ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The locator keeps one client per type and the first one stays. A null client or filter is
    /// reported as an error in the log and does not throw.
    /// </summary>
    [Fact]
    public void A_second_client_of_a_registered_type_is_not_added_and_the_line_is_still_logged()
    {
        var first = new ClientA(journal);
        AnalyticsServiceLocator.Register(first);
        AnalyticsServiceLocator.Register(new ClientA(journal));
        // The type argument is spelled out because null gives the compiler nothing to infer it
        // from.
        AnalyticsServiceLocator.Register<ClientA>(null!);
        AnalyticsServiceLocator.RegisterCommonFilter(null);

        Assert.Single(AnalyticsServiceLocator.All());
        Assert.Same(first, AnalyticsServiceLocator.All()[0].Client);
        Assert.Empty(AnalyticsServiceLocator.Filters());
        // One line for each of the two non-null calls: the line shows that registration was asked
        // for, not that the client was added.
        Assert.Equal(2, log.At(LogLevel.Debug).Count(m => m == "Client 'ClientA' registered with 'AcceptAllFilter' filter"));
        Assert.Equal(new[] { "Argument 'client' cannot be null", "Argument 'filter' cannot be null" }, log.At(LogLevel.Error));
    }

    [Fact]
    public void Attribution_filter_lets_only_attribution_event_objects_reach_the_attribution_client()
    {
        var filter = new AttributionAnalyticsFiler();
        var attribution = new AttributionAnalyticsClient();
        var other = new ClientA(journal);
        var attributionEvent = new AttributionEvent(new AttributionAnalyticsKey("ab", "cd"), new Dictionary<string, object?>());
        var plainEvent = new TestEvent(new VtkAnalyticsKey("ss", "start"));

        // The name "ab_cd" is refused for the attribution client although it is the very text of
        // the attribution event's key, because a bare name does not count as an attribution event.
        // Other clients, and a null client, are let through in each case. Comparing one tuple
        // shows all seven answers in a single failure.
        Assert.Equal(
            (false, true, false, true, true, true, true),
            (filter.Accepts(attribution, "ab_cd", null), filter.Accepts(attribution, attributionEvent), filter.Accepts(attribution, plainEvent),
             filter.Accepts(other, "ab_cd", null), filter.Accepts(other, attributionEvent), filter.Accepts(other, plainEvent), filter.Accepts(null, "x", null)));
    }

    [Fact]
    public void Events_before_a_client_is_ready_are_held_and_sent_in_order_once_it_is()
    {
        // Configure still calls Initialize on this client, but the call does not reach the base
        // class, so the client stays unready and its events go to the stash.
        var late = new ClientA(journal, initializeAtOnce: false);
        AnalyticsServiceLocator.Register(late);
        AnalyticsServiceBootstrap.Configure();
        var first = new Dictionary<string, object?> { ["n"] = 1 };
        AnalyticsService.TrackEvent("e1", first);
        AnalyticsService.TrackEvent("e2", "two");
        AnalyticsService.TrackEvent(new TestEvent(new AppAnalyticsKey("pu", "show", true)));
        Assert.Empty(journal);
        Assert.Equal(3, late.StashCount);

        // Setting the flag is itself what empties the stash; no further call is needed.
        late.IsInitialized = true;

        Assert.Equal(new[] { "ClientA:e1", "ClientA:e2", "ClientA:app_pu_show" }, journal);
        // The stash holds the caller's own dictionary, not a copy, so a change made to it before
        // the client is ready would be sent too.
        Assert.Same(first, late.Sent[0].Parameters);
        Assert.Equal(0, late.StashCount);
        AnalyticsService.TrackEvent("e4", 4);
        Assert.Equal("ClientA:e4", journal[^1]);
    }

    [Fact]
    public void Events_before_Initialize_are_dropped_with_the_error_even_for_clients_registered_later()
    {
        // No client exists yet to hold these events, so they are lost for good. Each TrackEvent
        // overload logs its own error, which makes the two counted below.
        AnalyticsService.TrackEvent("early", 1);
        AnalyticsService.TrackEvent(new TestEvent(new VtkAnalyticsKey("ss", "early")));
        var a = new ClientA(journal);
        AnalyticsServiceLocator.Register(a);
        AnalyticsServiceBootstrap.Configure();
        AnalyticsService.TrackEvent("later", 2);

        Assert.Equal(new[] { "ClientA:later" }, journal);
        Assert.Equal(2, log.At(LogLevel.Error).Count(m => m == "You must call AnalyticsServiceBootstrap.Configure before using AnalyticsService"));
    }

    [Fact]
    public void Starting_without_clients_logs_once_and_shares_the_list_with_clients_registered_afterwards()
    {
        // Starting with no clients counts as a start: it leaves a debug line and no error, and
        // later events are not dropped. The client registered next is seen by the running service,
        // but nobody has initialised it, so its event waits in the stash.
        AnalyticsServiceBootstrap.Configure();
        Assert.Contains(AnalyticsServiceLocator.NoClientsMessage, log.At(LogLevel.Debug));
        Assert.Empty(log.At(LogLevel.Error));
        var a = new ClientA(journal);
        AnalyticsServiceLocator.Register(a);
        AnalyticsService.TrackEvent("stashed", 1);
        Assert.Empty(journal);
        Assert.Equal(0, a.InitializeCalls);

        // A repeated Configure initialises the client that came late, and that releases the
        // stashed event. The count of one shows that registering alone did not initialise it.
        AnalyticsServiceBootstrap.Configure();

        Assert.Equal((1, "ClientA:stashed"), (a.InitializeCalls, journal.Single()));
    }

    [Fact]
    public void A_client_that_throws_does_not_stop_the_clients_after_it()
    {
        // The failing client is registered first, so ClientB receives something only if the
        // service carries on after the exception.
        AnalyticsServiceLocator.Register(new ThrowingClient(journal));
        var b = new ClientB(journal);
        AnalyticsServiceLocator.Register(b);
        AnalyticsServiceBootstrap.Configure();

        // Both overloads are tried, since each has to contain the exception. The error line gives
        // the client's type, the event name and the exception's message.
        AnalyticsService.TrackEvent("named", 1);
        AnalyticsService.TrackEvent(new TestEvent(new VtkAnalyticsKey("ss", "obj")));

        Assert.Equal(new[] { "ClientB:named", "ClientB:vtk_ss_obj" }, journal);
        var errors = log.At(LogLevel.Error);
        Assert.Contains("Analytics client 'ThrowingClient' failed on event 'named': back end down", errors);
        Assert.Contains("Analytics client 'ThrowingClient' failed on event 'vtk_ss_obj': back end down", errors);
    }

    [Fact]
    public void A_client_that_never_gets_ready_keeps_the_newest_events_and_warns_once()
    {
        var never = new ClientA(journal, initializeAtOnce: false);
        AnalyticsServiceLocator.Register(never);
        AnalyticsServiceBootstrap.Configure();
        // This sends e0 to e1004, five more than the stash holds. The oldest five, e0 to e4, are
        // pushed out, so the first event delivered is e5. The literal e1004 also ties the test to
        // a limit of 1000.
        for (int i = 0; i < AnalyticsClient.StashLimit + 5; i++) AnalyticsService.TrackEvent("e" + i, i);

        Assert.Equal(AnalyticsClient.StashLimit, never.StashCount);
        // Five events overflow, yet only one warning is written.
        Assert.Single(log.At(LogLevel.Warning), m => m.Contains("stash full", StringComparison.Ordinal));
        never.IsInitialized = true;
        Assert.Equal(AnalyticsClient.StashLimit, journal.Count);
        Assert.Equal(("ClientA:e5", "ClientA:e1004"), (journal[0], journal[^1]));
    }

    // Run through the container's front, which forwards each overload to the static service.
    public static IEnumerable<object?[]> NamedEvents => new[]
    {
        new object?[] { "white-space name", (Action<IAnalyticsService>)(s => s.TrackEvent("  ", 1)), null, null, null, "Couldn't track track event without name", null },
        new object?[] { "empty name", (Action<IAnalyticsService>)(s => s.TrackEvent("", new Dictionary<string, object?>())), null, null, null, "Couldn't track track event without name", null },
        new object?[] { "null object value", (Action<IAnalyticsService>)(s => s.TrackEvent("x", (object?)null)), "x", "value", null, null, "Are you sure you want track event x without data?" },
        new object?[] { "null value in a dictionary", (Action<IAnalyticsService>)(s => s.TrackEvent("x", new Dictionary<string, object?> { ["a"] = null })), "x", "a", null, null, "Are you sure you want track event x without data?" },
        new object?[] { "integer", (Action<IAnalyticsService>)(s => s.TrackEvent("x", 5)), "x", "value", 5, null, null },
        new object?[] { "string", (Action<IAnalyticsService>)(s => s.TrackEvent("x", "five")), "x", "value", "five", null, null },
        new object?[] { "float", (Action<IAnalyticsService>)(s => s.TrackEvent("x", 1.5f)), "x", "value", 1.5f, null, null },
        new object?[] { "object", (Action<IAnalyticsService>)(s => s.TrackEvent("x", (object)2.5m)), "x", "value", "2.5", null, null },
        new object?[] { "key and value", (Action<IAnalyticsService>)(s => s.TrackEvent("x", "k", 7)), "x", "k", "7", null, null },
        new object?[] { "event object", (Action<IAnalyticsService>)(s => s.TrackEvent(new TestEvent(new VtkAnalyticsKey("ss", "go"), new Dictionary<string, object?> { ["n"] = null }))), "vtk_ss_go", "n", null, null, null },
    };

    /// <summary>
    /// A row gives a label, the call, then the expected event name, parameter key, value, error and
    /// warning. A value passed without a key is stored under "value". The int, string and float
    /// overloads keep the type, but the object overload and the key-and-value overload turn the
    /// value into text, so 2.5m arrives as "2.5" and 7 as "7". A blank name is an error and nothing
    /// is sent; missing data only warns and the event still goes out. An event object with a null
    /// value does not warn.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedEvents))]
    public void Named_events_are_checked_and_carry_their_value(string name, Action<IAnalyticsService> track, string? sent, string? key, object? value, string? error, string? warning)
    {
        var a = new ClientA(journal);
        AnalyticsServiceLocator.Register(a);
        AnalyticsServiceBootstrap.Configure();

        track(new AnalyticsServiceInstance());

        // A null expected name means that nothing may arrive at all. The row's label serves as the
        // failure message.
        Assert.True(sent is null ? a.Sent.Count == 0 : a.Sent.Single().Event == sent, name);
        // The whole list is compared, so an error the row does not expect fails the test as well.
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, log.At(LogLevel.Error));
        Assert.Equal(warning is null ? Array.Empty<string>() : new[] { warning }, log.At(LogLevel.Warning));
        if (sent is null) return;
        // Single also proves that no second parameter was slipped in.
        var entry = a.Sent[0].Parameters!.Single();
        Assert.Equal(key, entry.Key);
        // Exact type too: an integer must stay an int, not become a text or a long.
        Assert.Equal(value?.GetType(), entry.Value?.GetType());
        Assert.Equal(value, entry.Value);
    }

    /// <summary>Fails whatever it is asked.</summary>
    private sealed class ThrowingFilter : IAnalyticsFilter
    {
        public bool Accepts(string @event, Dictionary<string, object?>? args) => throw new InvalidOperationException("boom");

        public bool Accepts(IAnalyticsEvent @event) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Full text of the key that the filter test builds with its store set. The two must stay in
    /// step, or the rows that match on this text would be refused.
    /// </summary>
    private const string StoredKey = "vtk_goo_ss_start";

    // Each filter is asked with the event object of a key with a store slot, and with its full name.
    public static IEnumerable<object?[]> Filters => new[]
    {
        new object?[] { "empty filter accepts", new EventFilter(), true, null, null },
        new object?[] { "null predicate refuses", new EventFilter().Add(null), false, null, null },
        new object?[] { "a null predicate refuses even after one that accepts", new EventFilter().Add((_, _) => true).Add(null), false, null, null },
        new object?[] { "all predicates must agree", new EventFilter().Add((_, _) => true).Add((e, _) => e == "other"), false, null, null },
        new object?[] { "a name without store misses a stored key", new EventFilter().Add((e, _) => e == "vtk_ss_start"), false, null, null },
        new object?[] { "the full key matches", new EventFilter().Add((e, _) => e == StoredKey), true, null, null },
        new object?[] { "a failing predicate refuses", new EventFilter().Add((_, _) => throw new InvalidOperationException("boom")),
            false, "filtering event '" + StoredKey + "' fail, 'boom'", "filtering event '" + StoredKey + "' fail, 'boom'" },
        new object?[] { "empty composite accepts", new CompositeAndAnalyticsFilter(), true, null, null },
        new object?[] { "composite ands its filters", new CompositeAndAnalyticsFilter().And(new AcceptAllFilter()).And(null).And(new EventFilter().Add(null)), false, null, null },
        new object?[] { "composite of accepting filters accepts", new CompositeAndAnalyticsFilter().And(new AcceptAllFilter()).And(new EventFilter().Add((e, _) => e == StoredKey)), true, null, null },
        new object?[] { "a failing filter in a composite refuses", new CompositeAndAnalyticsFilter().And(new AcceptAllFilter()).And(new ThrowingFilter()),
            false, "filtering event '" + typeof(TestEvent).FullName + "' fail, 'boom'", "filtering event '" + StoredKey + "' fail, 'boom'" },
    };

    /// <summary>
    /// Each filter is asked twice, once with the event object and once with its full name, and must
    /// answer the same both times. An exception counts as a refusal and leaves an error line. The
    /// text of that line can differ: a failing predicate is reported under the full key either way,
    /// while a composite reports an event object under its type name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Filters))]
    public void Filters_judge_an_event_object_by_its_full_key(string name, IAnalyticsFilter filter, bool accepts, string? objectError, string? namedError)
    {
        var stored = new TestEvent(new VtkAnalyticsKey("ss", "start", true));

        Assert.True(accepts == filter.Accepts(stored), name);
        Assert.Equal(objectError is null ? Array.Empty<string>() : new[] { objectError }, log.At(LogLevel.Error));
        // Drops the lines of the first question, so the check below sees only what the named form
        // logged.
        log.Lines.Clear();
        Assert.True(accepts == filter.Accepts(StoredKey, null), name + " (named)");
        Assert.Equal(namedError is null ? Array.Empty<string>() : new[] { namedError }, log.At(LogLevel.Error));
    }

    [Fact]
    public void A_logging_client_writes_each_sent_event_with_its_parameters()
    {
        SimulatedAnalyticsClientBootstrap.Configure();
        // The second call must not add another simulated client. The count of two at the end is
        // this one plus the quiet ClientA.
        SimulatedAnalyticsClientBootstrap.Configure();
        var quiet = new ClientA(journal);
        AnalyticsServiceLocator.Register(quiet);
        AnalyticsServiceBootstrap.Configure();

        AnalyticsService.TrackEvent("ev", new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x" });
        AnalyticsService.TrackEvent("empty", new Dictionary<string, object?>());

        var lines = log.Lines.Where(l => l.Source == typeof(SimulatedAnalyticsClient)).Select(l => l.Message);
        // Parameters are written one to a line as "key : value;" in the order they were added, and
        // an empty dictionary gives the dashes instead. The source filter above leaves out the
        // lines of other loggers.
        Assert.Equal(new[]
        {
            "SimulatedAnalyticsClient |Event|: \"ev\n|Parameter(s)|: a : 1;\nb : x;\n",
            "SimulatedAnalyticsClient |Event|: \"empty\n|Parameter(s)|:  --- ",
        }, lines);
        // A client made without logging sends without the line.
        Assert.Equal(2, quiet.Sent.Count);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("|Event|", StringComparison.Ordinal) && l.Source != typeof(SimulatedAnalyticsClient));
        Assert.Equal(2, AnalyticsServiceLocator.All().Count);
    }
}
