/*
 * Checks the analytics events that remote config values set off: one gathers the prediction values
 * of the cloud client, the other carries the A/B group of the engine client. The constructor
 * registers ClientA and starts analytics, so what the remote side sends ends up in client.Sent.
 * Scripted remote clients hold fixed pairs and become ready when a test calls Report. The tests
 * place the analytics bootstrap before or after that moment, because the events must come out
 * either way.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Tiko.ToolKit.Analytics.Tests;

public sealed class RemoteDrivenAnalyticsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly AnalyticsLogRecorder log = new();
    private readonly List<string> journal = new();
    private readonly ClientA client;

    public RemoteDrivenAnalyticsTests()
    {
        // Fixes the network state the engine reports, so that the tests do not depend on the
        // machine's own connection.
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        client = new ClientA(journal);
        AnalyticsServiceLocator.Register(client);
        AnalyticsServiceBootstrap.Configure();
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Reads "a=1 b=" as ("a", "1") and ("b", ""). An entry without an equals sign would throw, and
    /// an empty text gives an empty array.
    /// </summary>
    private static (string, string)[] Pairs(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).Select(p => (p[0], p[1])).ToArray();

    /// <summary>
    /// The match on "prediction" is case-sensitive and may fall anywhere in the key, so
    /// "Prediction" does not count. Keys with an empty value are left out, and when nothing remains
    /// no event is sent.
    /// </summary>
    [Theory]
    [InlineData("user_prediction_churn=1 prediction_spend= other=5", "user_prediction_churn=1")]
    // A key text with a store slot is looked up without it, so its value is not found under the text.
    [InlineData("vtk_ml_prediction=0.7 app_goo_x_predictionA=2", "vtk_ml_prediction=0.7")]
    [InlineData("Prediction=1 other=5", "")]
    [InlineData("prediction_empty=", "")]
    public void Cloud_values_whose_keys_mention_prediction_make_one_event(string values, string expected)
    {
        var cloud = new ScriptedClient(Source.CloudRemoteConfig, Pairs(values));
        var engine = new ScriptedClient(Source.EngineConfig, Pairs(values));
        RemoteConfigServiceLocator.Register(cloud);
        RemoteConfigServiceLocator.Register(engine);
        CloudPredictionAnalyticsBootstrap.Configure();
        // Even a forced second call must not lead to a second event.
        CloudPredictionAnalyticsBootstrap.Configure(force: true);
        RemoteConfigBootstrap.Configure();

        // The engine client holds the same pairs and reports first, which shows that only the
        // cloud client's report sets off the event.
        engine.Report(ProviderState.Initialized);
        Assert.Empty(client.Sent);
        cloud.Report(ProviderState.Initialized);

        if (expected.Length == 0)
        {
            Assert.Empty(client.Sent);
            return;
        }
        var (name, parameters) = Assert.Single(client.Sent);
        Assert.Equal("vtk_pr_predictionReceived", name);
        Assert.Equal(Pairs(expected).Select(p => new KeyValuePair<string, object?>(p.Item1, p.Item2)), parameters!);
    }

    [Fact]
    public void Prediction_events_never_reach_the_attribution_client()
    {
        AttributionAnalyticsBootstrap.Configure();
        // The constructor has already started analytics, so the service is configured again to
        // take in the attribution client.
        AnalyticsServiceBootstrap.Configure();
        var cloud = new ScriptedClient(Source.CloudRemoteConfig, ("a_prediction", "1"));
        RemoteConfigServiceLocator.Register(cloud);
        CloudPredictionAnalyticsBootstrap.Configure();
        RemoteConfigBootstrap.Configure();
        var sent = new List<string>();
        Engine.External.DesktopServices.Attribution = new CountingAttribution(sent);

        cloud.Report(ProviderState.Initialized);

        // Shows that the event did go out; without this, an empty attribution list would prove
        // nothing.
        Assert.Single(client.Sent);
        Assert.Empty(sent);
    }

    /// <summary>
    /// Notes the name of each event it is given and ignores every other call.
    /// </summary>
    private sealed class CountingAttribution : Engine.External.Analytics.IAttributionSdk
    {
        private readonly List<string> sent;
        public CountingAttribution(List<string> sent) => this.sent = sent;
        public void SetDisableAdvertisingIdentifiers(bool disable) { }
        public void SetDisableStoreAdSupportCollection(bool disable) { }
        public void SetCustomerUserId(string id) { }
        public void SetDevKey(string devKey) { }
        public void SetAppId(string appId) { }
        public void Start() { }
        public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters) => sent.Add(name);
        public string? GetDeviceId() => null;
    }

    /// <summary>
    /// An empty value means no group: no event and no error. Text that is cut short, or JSON that
    /// is an array and not an object, gives one error and no event.
    /// </summary>
    [Theory]
    [InlineData("", 0, false)]
    [InlineData("{\"testName\":\"t1\",\"group\":\"B\"}", 1, false)]
    [InlineData("{\"testName\":\"t1\"", 0, true)]
    [InlineData("[1,2]", 0, true)]
    public void The_AB_group_is_sent_once_when_configured_after_the_engine_client_is_ready(string value, int events, bool error)
    {
        var engine = new ScriptedClient(Source.EngineConfig, ("vtk_ab_engineAB", value));
        RemoteConfigServiceLocator.Register(engine);
        RemoteConfigBootstrap.Configure();
        engine.Report(ProviderState.Initialized);

        // The engine client is ready by now and will not report again, so the value has to be read
        // at once. The second call must repeat neither the event nor the error.
        CloudAbAnalytisBootstrap.Configure();
        CloudAbAnalytisBootstrap.Configure();

        Assert.Equal(events, client.Sent.Count);
        Assert.Equal(error ? 1 : 0, log.At(LogLevel.Error).Count(m => m.StartsWith("A/B analytics event not sent: the remote value vtk_ab_engineAB does not read", StringComparison.Ordinal)));
        foreach (var (name, parameters) in client.Sent)
        {
            Assert.Equal("vtk_ab_engineAB", name);
            Assert.Equal(new Dictionary<string, object?> { ["testName"] = "t1", ["group"] = "B" }, parameters);
        }
    }

    [Fact]
    public void The_AB_group_is_sent_when_the_engine_client_reports_after_configuration_and_not_for_other_clients()
    {
        // Both clients hold the same key and value, so only the source of the report can decide
        // whether the event is sent.
        var ab = "{\"testName\":\"t1\",\"group\":\"B\"}";
        var cloud = new ScriptedClient(Source.CloudRemoteConfig, ("vtk_ab_engineAB", ab));
        var engine = new ScriptedClient(Source.EngineConfig, ("vtk_ab_engineAB", ab));
        RemoteConfigServiceLocator.Register(cloud);
        RemoteConfigServiceLocator.Register(engine);
        RemoteConfigBootstrap.Configure();
        CloudAbAnalytisBootstrap.Configure();
        Assert.Empty(client.Sent);

        cloud.Report(ProviderState.Initialized);
        Assert.Empty(client.Sent);
        engine.Report(ProviderState.Initialized);

        Assert.Equal("vtk_ab_engineAB", Assert.Single(client.Sent).Event);
    }
}
