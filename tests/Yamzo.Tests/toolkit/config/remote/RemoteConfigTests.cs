/*
 * These tests drive the static RemoteConfig front end with scripted clients whose states and
 * values the test chooses. A typical test registers clients with RemoteConfigServiceLocator,
 * subscribes to the events, calls RemoteConfigBootstrap.Configure and then makes the clients
 * report, so that events and lookups can be checked after known steps. Registration has to come
 * before Configure, which throws when there is no client. Clients, subscribers and logger targets
 * live in static state, so every test runs inside its own engine host and log recorder, both
 * disposed afterwards.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Tiko.ToolKit.Remote.Tests;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// The scripted clients look this key up without its store part, as "vtk_cp_icons", which is
    /// why their value tables use that text.
    /// </summary>
    private static readonly AnalyticsKey Key = new VtkAnalyticsKey("cp", "icons");
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so host and recorder start afresh
    /// each time, and Dispose takes them down in reverse order.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly LogRecorder log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    // Each step: which client (A is registered first) reports which state. After the steps:
    // the step at which Initialized was raised (0 = never), the sources ClientInitialized
    // carried, whether the all-broken warning was logged, and who answers a lookup.
    public static IEnumerable<object[]> Sequences => new[]
    {
        new object[] { "ready", true, "A:Initialized", 1, "A", false, "A" },
        new object[] { "late first client", true, "B:Initialized A:Initialized", 2, "B A", false, "A" },
        new object[] { "late first client: lookups already answer", true, "B:Initialized", 0, "B", false, "B" },
        new object[] { "broken then ready", true, "A:Broken B:Initialized", 2, "A B", false, "B" },
        new object[] { "ready then broken", true, "A:Initialized B:Broken", 1, "A B", false, "A" },
        new object[] { "all broken", true, "A:Broken B:Broken", 2, "A B", true, "" },
        new object[] { "never", true, "", 0, "", false, "" },
        new object[] { "first never, second broken", true, "B:Broken", 0, "B", false, "" },
        new object[] { "offline: first report decides", false, "B:Broken", 1, "B", false, "" },
        new object[] { "a second report is not heard, its state is", true, "B:Broken B:Initialized A:Broken", 3, "B A", false, "B" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Client_state_sequences_decide_what_the_front_end_raises_and_answers(
        string name, bool online, string steps, int initializedAtStep, string clientEvents, bool allBrokenWarning, string answeredBy)
    {
        // Reachability changes the rule for Initialized. Online, "B:Broken" alone leaves it
        // unraised because A has not reported; offline, the same single report raises it at step
        // 1.
        Application.ReachabilityOverride = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        // The clients hold different values for one key, so the number a lookup returns also shows
        // who answered: 7 is A and 9 is B.
        var a = new ScriptedClient(Source.CloudRemoteConfig, ("vtk_cp_icons", "7"));
        var b = new ScriptedClient(Source.EngineConfig, ("vtk_cp_icons", "9"));
        RemoteConfigServiceLocator.Register(a);
        RemoteConfigServiceLocator.Register(b);
        int raisedAt = 0, step = 0;
        var heard = new List<string>();
        RemoteConfig.Initialized += () => { Assert.Equal(0, raisedAt); raisedAt = step; };
        RemoteConfig.ClientInitialized += s => heard.Add(s == Source.CloudRemoteConfig ? "A" : "B");

        RemoteConfigBootstrap.Configure();
        // Configure asks each client to update exactly once. ScriptedClient.Update only counts, so
        // no state has been reported yet.
        Assert.Equal((1, 1), (a.UpdateCalls, b.UpdateCalls));
        // Removing empty entries makes the "never" case run no steps. Without it, splitting ""
        // would give one empty step and parts[1] would be out of range.
        foreach (var s in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The counter goes up before the report, so an event raised inside the first report
            // records 1 and 0 stays free to mean never.
            step++;
            var parts = s.Split(':');
            (parts[0] == "A" ? a : b).Report(Enum.Parse<ProviderState>(parts[1]));
        }

        Assert.True(initializedAtStep == raisedAt, $"{name}: Initialized at step {raisedAt}");
        Assert.Equal(initializedAtStep > 0, RemoteConfig.IsInitialized);
        // A client is listed once, at its first report, whatever state that was. In the last
        // sequence B reports twice and A once, giving "B A".
        Assert.Equal(clientEvents, string.Join(" ", heard));
        // The warning depends on the states at the moment all have reported: in the last sequence
        // B has recovered by step 3, so A being broken does not trigger it.
        Assert.Equal(allBrokenWarning, log.Has(LogLevel.Warning, RemoteConfig.AllBrokenMessage));
        int value = RemoteConfig.GetInteger(Key, out var source, -1);
        // An empty answeredBy falls to the last arm: the caller's default of -1 together with
        // NoSource. When both clients are ready, the one registered first answers, as in "late
        // first client".
        var expected = answeredBy switch { "A" => (7, Source.CloudRemoteConfig), "B" => (9, Source.EngineConfig), _ => (-1, Source.NoSource) };
        Assert.Equal(expected, (value, source));
    }

    [Fact]
    public void Without_clients_start_up_fails_and_every_lookup_warns_and_returns_its_default()
    {
        // The exception does not end the scenario: the lookups below run against a front end that
        // was never configured and must still return.
        var e = Assert.Throws<InvalidOperationException>(RemoteConfigBootstrap.Configure);
        Assert.Equal(RemoteConfigServiceLocator.NoClientsMessage, e.Message);

        Assert.Equal("d", RemoteConfig.GetString(Key, out var source, "d"));
        Assert.Equal(Source.NoSource, source);
        // No default is passed here or on the next line, and the two calls differ: GetFloat falls
        // back to 1, AsRemoteFloat to 0.
        Assert.Equal(1f, RemoteConfig.GetFloat(Key));
        Assert.Equal(0f, Key.AsRemoteFloat());
        Assert.Null(RemoteConfig.GetKeys(Source.CloudRemoteConfig));
        Assert.False(RemoteConfig.IsClientAvailableBy(Source.CloudRemoteConfig));
        // Five calls were made above, yet exactly four warnings with this text are expected, so a
        // lookup that starts or stops warning changes the count.
        Assert.Equal(4, log.Lines.FindAll(l => l.Level == LogLevel.Warning && l.Message == RemoteConfig.NotConfiguredMessage).Count);
    }

    [Fact]
    public void A_target_source_is_the_only_client_asked_and_availability_takes_the_first_matching_bit()
    {
        var cloud = new ScriptedClient(Source.CloudRemoteConfig, ("vtk_cp_icons", "7"));
        var engine = new ScriptedClient(Source.EngineConfig);
        RemoteConfigServiceLocator.Register(cloud);
        RemoteConfigServiceLocator.Register(engine);
        RemoteConfigBootstrap.Configure();
        cloud.Report(ProviderState.Initialized);
        engine.Report(ProviderState.Broken);

        // The cloud client is ready and holds 7, but a lookup aimed at the broken engine client
        // does not fall through to it and gives the default 5.
        Assert.Equal(5, RemoteConfig.GetInteger(Key, out var source, 5, targetSource: Source.EngineConfig));
        Assert.Equal(Source.NoSource, source);
        Assert.Equal(7, RemoteConfig.GetInteger(Key, 5, targetSource: Source.CloudRemoteConfig));
        // With both bits set the answer is true although the engine client is broken, so the cloud
        // client is the one consulted, whatever order the flags are written in.
        Assert.True(RemoteConfig.IsClientAvailableBy(Source.EngineConfig | Source.CloudRemoteConfig));
        Assert.False(RemoteConfig.IsClientAvailableBy(Source.EngineConfig));
        // No client was registered for this source. Availability is then false and the key list
        // null, and the error checked below names the source.
        Assert.False(RemoteConfig.IsClientAvailableBy(Source.EngineRemoteSettings));
        Assert.Null(RemoteConfig.GetKeys(Source.EngineRemoteSettings));
        Assert.True(log.Has(LogLevel.Error, "for EngineRemoteSettings client before using RemoteConfig"));
    }

    [Fact]
    public void Registering_a_source_again_replaces_its_client_and_moves_it_last()
    {
        var first = new ScriptedClient(Source.CloudRemoteConfig, ("vtk_cp_icons", "1"));
        var engine = new ScriptedClient(Source.EngineConfig, ("vtk_cp_icons", "2"));
        var second = new ScriptedClient(Source.CloudRemoteConfig, ("vtk_cp_icons", "3"));
        RemoteConfigServiceLocator.Register(first);
        RemoteConfigServiceLocator.Register(engine);
        RemoteConfigServiceLocator.Register(second);

        // The order matters because lookups prefer the client registered earlier. The second cloud
        // client does not inherit the first one's place, so the engine client now comes first.
        Assert.Equal(new IRemoteConfig[] { engine, second }, RemoteConfigServiceLocator.All());
        Assert.Throws<ArgumentNullException>(() => RemoteConfigServiceLocator.Register(null!));
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_others_still_hear_the_event()
    {
        var client = new ScriptedClient(Source.CloudRemoteConfig);
        RemoteConfigServiceLocator.Register(client);
        int heard = 0;
        // The throwing handlers are subscribed first on purpose: a plain event invocation would
        // stop at them and the counting handlers would never run.
        RemoteConfig.Initialized += () => throw new InvalidOperationException("boom");
        RemoteConfig.Initialized += () => heard++;
        RemoteConfig.ClientInitialized += _ => throw new InvalidOperationException("bang");
        RemoteConfig.ClientInitialized += _ => heard++;
        RemoteConfigBootstrap.Configure();

        client.Report(ProviderState.Initialized);

        // One count comes from each event. The log level differs as well: a failure in Initialized
        // is an error, one in ClientInitialized a warning.
        Assert.Equal(2, heard);
        Assert.True(log.Has(LogLevel.Error, "boom"));
        Assert.True(log.Has(LogLevel.Warning, "bang"));
    }

    [Fact]
    public void Cache_key_puts_the_prefix_an_underscore_and_the_key_without_its_store()
    {
        var key = new VtkAnalyticsKey("ai", "configVersion", setStore: true);
        // The doubled underscore is expected: the prefix "P_" already ends in one and another is
        // added before the key. With the store, the slot "goo" goes in right after "vtk".
        Assert.Equal(("vtk_ai_configVersion", "P__vtk_ai_configVersion"), key.RemoteAndCacheKeysWithoutStore("P_"));
        Assert.Equal(("vtk_goo_ai_configVersion", "P__vtk_goo_ai_configVersion"), key.RemoteAndCacheKeysWithStore("P_"));
    }
}
