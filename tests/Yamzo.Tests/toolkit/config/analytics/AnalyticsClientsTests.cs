/*
 * Checks how tracked events travel from the analytics service through its clients to the cloud,
 * attribution and engine SDKs. Most tests put recording SDKs into the shared service slots,
 * configure the bootstraps, track events and compare what the recorders received. Cloud events
 * also depend on a dependency check that finishes only as the host is stepped, so those tests step
 * it before reading results. The last test swaps in the desktop cloud SDK and reads the records
 * back from the analytics log.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.External;
using Engine.External.Analytics;
using Engine.Testing;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.Analytics.Tests;

public sealed class AnalyticsClientsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly AnalyticsLogRecorder log = new();
    private readonly RecordingCloud cloud = new();
    private readonly RecordingAttribution attribution = new();

    /// <summary>
    /// The host field is initialised before this body runs, so the recorders are installed on a
    /// running host. They must be in place before a test configures a bootstrap, or the client
    /// could reach another SDK.
    /// </summary>
    public AnalyticsClientsTests()
    {
        DesktopServices.CloudAnalytics = cloud;
        DesktopServices.Attribution = attribution;
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Null parameters mark the overload without parameters, so a test can tell an event sent bare
    /// from one sent with an empty array. Timeout stays null until a client sets it.
    /// </summary>
    private sealed class RecordingCloud : ICloudAnalytics
    {
        public readonly List<(string Name, AnalyticsParameter[]? Parameters)> Events = new();
        public TimeSpan? Timeout;

        public void LogEvent(string name) => Events.Add((name, null));
        public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));
        public void SetSessionTimeoutDuration(TimeSpan timeout) => Timeout = timeout;
        public void SetUserProperty(string name, string? value) { }
        public void GetAnalyticsInstanceId(Action<string> answer) => answer("");
    }

    /// <summary>
    /// Setup calls go into one list so that their order can be compared, while events are kept
    /// apart. The developer key is noted without its value.
    /// </summary>
    private sealed class RecordingAttribution : IAttributionSdk
    {
        public readonly List<string> Calls = new();
        public readonly List<(string Name, IReadOnlyDictionary<string, string> Parameters)> Events = new();

        public void SetDisableAdvertisingIdentifiers(bool disable) => Calls.Add("noAdIds=" + disable);
        public void SetDisableStoreAdSupportCollection(bool disable) => Calls.Add("noAdSupport=" + disable);
        public void SetCustomerUserId(string id) => Calls.Add("user=" + id);
        public void SetDevKey(string devKey) => Calls.Add("devKey");
        public void SetAppId(string appId) => Calls.Add("appId=" + appId);
        public void Start() => Calls.Add("start");
        public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters) => Events.Add((name, parameters));
        public string? GetDeviceId() => null;
    }

    /// <summary>
    /// Each row holds key, value, expected name and expected value. A null or empty key becomes
    /// "value" and a null value becomes the text "null". An int widens to long and a float to
    /// double, while short, decimal and bool turn into text: (short)3 gives "3", not 3L.
    /// </summary>
    public static IEnumerable<object?[]> Conversions => new[]
    {
        new object?[] { "", "t", "value", "t" },
        new object?[] { null, 1, "value", 1L },
        new object?[] { "n", null, "n", "null" },
        new object?[] { "n", "text", "n", "text" },
        new object?[] { "n", 7, "n", 7L },
        new object?[] { "n", 7L, "n", 7L },
        new object?[] { "n", 0.5f, "n", 0.5d },
        new object?[] { "n", 0.25d, "n", 0.25d },
        new object?[] { "n", (short)3, "n", "3" },
        new object?[] { "n", 1.5m, "n", "1.5" },
        new object?[] { "n", true, "n", "True" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Cloud_parameters_take_their_kind_from_the_exact_value_type(string? key, object? value, string name, object expected)
    {
        var p = DictionaryExtensions.CreateCloudParameter(key, value);

        Assert.Equal(name, p.Name);
        // The kinds are compared separately, so a failure shows a wrong type, such as int instead
        // of long, apart from a wrong value.
        Assert.Equal(expected.GetType(), p.Value.GetType());
        Assert.Equal(expected, p.Value);
    }

    [Fact]
    public void Cloud_format_keeps_the_order_and_gives_nothing_for_no_parameters()
    {
        // The cast gives the null a type so that the extension method can be called on it; null
        // and empty input both give null rather than an empty array.
        Assert.Null(((Dictionary<string, object?>?)null).ToCloudFormat());
        Assert.Null(new Dictionary<string, object?>().ToCloudFormat());
        var converted = new Dictionary<string, object?> { ["b"] = 1, [""] = "x", ["a"] = null }.ToCloudFormat()!;
        Assert.Equal(new[] { "b", "value", "a" }, converted.Select(p => p.Name));
    }

    /// <summary>
    /// Two events are tracked before the check ends and one after it. With a good status all three
    /// arrive in the order they were tracked; with a failed one none do, and an error names the
    /// status.
    /// </summary>
    [Theory]
    [InlineData("Available", true)]
    [InlineData("UnavailableDisabled", false)]
    public void The_cloud_client_sends_its_stash_after_a_good_check_and_nothing_after_a_failed_one(string status, bool sends)
    {
        DesktopSettings.Override("cloud.dependencyStatus", status);
        CloudAnalyticsBootstrap.Configure();
        AnalyticsServiceBootstrap.Configure();
        CloudBootstrap.Configure();
        AnalyticsService.TrackEvent("first", new Dictionary<string, object?> { ["n"] = 1 });
        AnalyticsService.TrackEvent("second", new Dictionary<string, object?>());
        // Nothing may reach the SDK yet, whichever status is set, because the check has not been
        // stepped.
        Assert.Empty(cloud.Events);

        host.Step(5);
        AnalyticsService.TrackEvent("third", 3);

        if (sends)
        {
            Assert.Equal(new[] { "first", "second", "third" }, cloud.Events.Select(e => e.Name));
            // An event tracked with an empty dictionary goes out through the overload without
            // parameters.
            Assert.Null(cloud.Events[1].Parameters);
            Assert.Equal(1L, cloud.Events[0].Parameters!.Single().Value);
            Assert.Equal(TimeSpan.FromMinutes(30), cloud.Timeout);
        }
        else
        {
            Assert.Empty(cloud.Events);
            Assert.Null(cloud.Timeout);
            Assert.Contains("Cloud analytics cannot start, the cloud SDK's dependencies are unresolved: UnavailableDisabled", log.At(LogLevel.Error));
        }
    }

    [Fact]
    public void The_attribution_client_starts_the_sdk_with_the_user_id_and_sends_revenue_with_a_point()
    {
        // Configured twice on purpose: the assertions below expect a single filter and a single
        // start of the SDK all the same.
        AttributionAnalyticsBootstrap.Configure();
        AttributionAnalyticsBootstrap.Configure();
        AnalyticsServiceBootstrap.Configure();
        var userId = new TikoAnalyticsId().AnalyticsId;

        // Three events carry the same revenue, but only the one with an attribution key passes; a
        // plain name and a key of another type are held back from this SDK.
        AnalyticsService.TrackEvent("named", new Dictionary<string, object?> { ["af_revenue"] = "1,99" });
        AnalyticsService.TrackEvent(new TestEvent(new VtkAnalyticsKey("ab", "cd"), new Dictionary<string, object?> { ["af_revenue"] = "1,99" }));
        AnalyticsService.TrackEvent(new AttributionEvent(new AttributionAnalyticsKey("ab", "cd"),
            new Dictionary<string, object?> { ["af_revenue"] = "1,99", ["note"] = "a,b", ["count"] = 2 }));

        // The exact list pins the order: both privacy switches and the user id come before the
        // start. It also shows that this client sets neither the developer key nor the app id.
        Assert.Equal(new[] { "noAdIds=True", "noAdSupport=True", "user=" + userId, "start" }, attribution.Calls);
        Assert.Single(AnalyticsServiceLocator.Filters());
        var (name, parameters) = Assert.Single(attribution.Events);
        Assert.Equal("ab_cd", name);
        // Only the revenue has its comma turned into a point, "1,99" to "1.99"; the comma in the
        // note stays, and the count becomes text.
        Assert.Equal(new Dictionary<string, string> { ["af_revenue"] = "1.99", ["note"] = "a,b", ["count"] = "2" }, parameters);
    }

    [Fact]
    public void An_attribution_event_with_a_null_value_is_refused_clearly_and_the_next_client_still_gets_it()
    {
        AttributionAnalyticsBootstrap.Configure(logging: false);
        var after = new ClientB(new List<string>());
        // Registered after the attribution client, so it receives the event only if the failure of
        // the earlier client does not stop the round.
        AnalyticsServiceLocator.Register(after);
        AnalyticsServiceBootstrap.Configure();

        AnalyticsService.TrackEvent(new AttributionEvent(new AttributionAnalyticsKey("ab", "cd"), new Dictionary<string, object?> { ["af_revenue"] = null }));

        Assert.Empty(attribution.Events);
        // The error has to name the client, the event and the parameter, so that the faulty call
        // can be found from the log alone.
        Assert.Contains(log.At(LogLevel.Error), m => m.StartsWith("Analytics client 'AttributionAnalyticsClient' failed on event 'ab_cd'", StringComparison.Ordinal)
            && m.Contains("parameter 'af_revenue' has no value", StringComparison.Ordinal));
        Assert.Equal("ab_cd", Assert.Single(after.Sent).Event);
    }

    [Fact]
    public void An_event_tracked_through_the_service_lands_in_the_analytics_file_converted()
    {
        // Replaces the recorder from the constructor, since this test needs the SDK that writes to
        // the analytics log. It has to happen before the cloud client is configured.
        DesktopServices.CloudAnalytics = new DesktopCloudAnalytics();
        CloudAnalyticsBootstrap.Configure();
        EngineAnalyticsBootstrap.Configure();
        AnalyticsServiceBootstrap.Configure();
        CloudBootstrap.Configure();
        host.Step(5);

        AnalyticsService.TrackEvent("vtk_gp_level", new Dictionary<string, object?> { ["level"] = 3, ["speed"] = 0.5f, [""] = "x", ["none"] = null });

        var records = AnalyticsLog.ReadAll();
        var cloudRecord = records.Single(r => r.Sdk == DesktopCloudAnalytics.SdkName);
        Assert.Equal("vtk_gp_level", cloudRecord.Event);
        // The empty key arrives as "value" and the null as the text "null", the same rules as in
        // the conversion table. The record's own text is passed along to be shown on failure.
        Assert.True(JToken.DeepEquals(JObject.Parse("""{"level":3,"speed":0.5,"value":"x","none":"null"}"""), cloudRecord.Parameters), cloudRecord.Parameters.ToString());
        Assert.Equal(JTokenType.Integer, cloudRecord.Parameters["level"]!.Type);
        // The same event must also reach the engine's SDK once; Single fails on a missing or a
        // doubled record.
        var engineRecord = records.Single(r => r.Sdk == DesktopEngineAnalytics.SdkName);
        Assert.Equal(3, (int)engineRecord.Parameters["level"]!);
    }
}
