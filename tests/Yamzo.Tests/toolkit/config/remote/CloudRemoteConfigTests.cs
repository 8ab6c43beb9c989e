/*
 * Drives CloudRemoteConfig through its fetch endings, its typed reads with their cache in
 * PlayerPrefsStore, and its start-up through the bootstrap classes. FakeCloudSdk stands in for the
 * SDK: a test sets what is already activated, what the next fetch brings and how it ends, then
 * calls Update and checks state, log and event count. Because the fake and the dependency check in
 * the constructor complete at once, an Update on that client has finished when it returns. The
 * bootstrap tests use a client of their own, which waits for the cloud start-up.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.External.Cloud;
using Engine.External.RemoteConfig;
using Engine.Testing;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.Remote.Tests;

/// <summary>An SDK whose next fetch ends as the test says; completions run at once.</summary>
internal sealed class FakeCloudSdk : ICloudRemoteConfig
{
    /// <summary>
    /// Readers see only the activated values. Fetched ones stay apart until ActivateAsync, so a
    /// fetch that is not activated leaves the earlier keys readable.
    /// </summary>
    private Dictionary<string, JToken> activated = new();
    private Dictionary<string, JToken> fetched = new();

    /// <summary>
    /// Status and reason are reported through Info while the outcome goes to the callback, so a
    /// test sets all three to describe one ending. The defaults describe a successful fetch.
    /// </summary>
    public LastFetchStatus NextStatus = LastFetchStatus.Success;
    public FetchFailureReason NextReason = FetchFailureReason.Invalid;
    public TaskOutcome NextOutcome = TaskOutcome.Completed;
    public int Fetches;

    public ConfigInfo Info { get; private set; }
    public IReadOnlyList<string> Keys => activated.Keys.ToList();

    /// <summary>
    /// Replaces the whole activated set, as if left by an earlier run. A key given twice throws in
    /// ToDictionary.
    /// </summary>
    public void Activated(params (string key, JToken value)[] values) => activated = values.ToDictionary(v => v.key, v => v.value);

    public void WillFetch(params (string key, JToken value)[] values) => fetched = values.ToDictionary(v => v.key, v => v.value);

    /// <summary>
    /// The expiration is ignored, so every call counts as a fetch. Info is filled in before the
    /// callback runs, because the receiver may read it from there.
    /// </summary>
    public void FetchAsync(TimeSpan cacheExpiration, Action<TaskOutcome> completed)
    {
        Fetches++;
        Info = new ConfigInfo(NextStatus, NextReason, new DateTime(2030, 1, 2), new DateTime(2030, 1, 1));
        completed(NextOutcome);
    }

    /// <summary>
    /// Activation replaces the old values instead of merging them, so a key missing from the fetch
    /// is gone afterwards. It reports true even when nothing was fetched, which lets a test reach a
    /// successful fetch with no keys.
    /// </summary>
    public void ActivateAsync(Action<bool> completed)
    {
        activated = fetched;
        completed(true);
    }

    /// <summary>
    /// A key that is not activated gives a null token with the static source, which sets it apart
    /// from a remote value.
    /// </summary>
    public RemoteValue GetValue(string key) =>
        activated.TryGetValue(key, out var t) ? new RemoteValue(t, ValueSource.RemoteValue) : new RemoteValue(null, ValueSource.StaticValue);
}

public sealed class CloudRemoteConfigTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly LogRecorder log = new();
    private readonly FakeCloudSdk sdk = new();
    private readonly CloudRemoteConfig client;
    private int updates;

    public CloudRemoteConfigTests()
    {
        // Reachability is pinned to a local network, so the results do not depend on the
        // connection of the machine running the tests.
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        client = new CloudRemoteConfig(TimeSpan.Zero, () => sdk, cb => cb(DependencyStatus.Available));
        // Counts Updated events for this client only; the clients made by the bootstrap do not add
        // to it.
        client.Updated += _ => updates++;
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    // earlier: keys activated in an earlier run; fetched: keys the fetch brings (success only).
    [Theory]
    [InlineData("success", false, LastFetchStatus.Success, FetchFailureReason.Invalid, TaskOutcome.Completed, true, ProviderState.Initialized, LogLevel.Info, "Toolkit Remote data loaded and ready")]
    [InlineData("success, nothing to activate", false, LastFetchStatus.Success, FetchFailureReason.Invalid, TaskOutcome.Completed, false, ProviderState.Broken, LogLevel.Error, "has no keys")]
    [InlineData("failed, earlier keys", true, LastFetchStatus.Failure, FetchFailureReason.Error, TaskOutcome.Faulted, false, ProviderState.Initialized, LogLevel.Warning, "Toolkit init by cache.\n1")]
    [InlineData("failed, no keys ever", false, LastFetchStatus.Failure, FetchFailureReason.Error, TaskOutcome.Faulted, false, ProviderState.Broken, LogLevel.Error, "Toolkit Fetch failed for unknown reason")]
    [InlineData("throttled", true, LastFetchStatus.Failure, FetchFailureReason.Throttled, TaskOutcome.Faulted, false, ProviderState.Initialized, LogLevel.Error, "Toolkit Fetch throttled until")]
    [InlineData("pending", false, LastFetchStatus.Pending, FetchFailureReason.Invalid, TaskOutcome.Canceled, false, ProviderState.Broken, LogLevel.Warning, "Toolkit Latest Fetch call still pending.")]
    [InlineData("unknown status, no keys", false, (LastFetchStatus)7, FetchFailureReason.Invalid, TaskOutcome.Completed, false, ProviderState.Broken, LogLevel.Error, "unknown status 7")]
    [InlineData("unknown status, earlier keys", true, (LastFetchStatus)7, FetchFailureReason.Invalid, TaskOutcome.Completed, false, ProviderState.Initialized, LogLevel.Error, "unknown status 7")]
    public void Every_fetch_ending_finishes_the_first_update_once(string name, bool earlier, LastFetchStatus status, FetchFailureReason reason,
        TaskOutcome outcome, bool fetched, ProviderState expected, LogLevel level, string message)
    {
        // Earlier keys decide whether an ending without activation can still initialise the
        // client. With the unknown status 7, one earlier key gives Initialized and none gives
        // Broken, though both log the same error.
        if (earlier) sdk.Activated(("vtk_cp_icons", 3));
        // Without this call a successful fetch activates an empty set, which ends as Broken with
        // the "has no keys" error.
        if (fetched) sdk.WillFetch(("vtk_cp_icons", 4));
        (sdk.NextStatus, sdk.NextReason, sdk.NextOutcome) = (status, reason, outcome);

        client.Update();

        Assert.True(expected == client.ProviderState, name);
        // A broken client never counts as initialised, so the front end never takes it as available.
        Assert.Equal(expected == ProviderState.Initialized, client.IsInitialized);
        // The event is raised once for every ending, broken ones included, so a listener waiting
        // for the first update is not left hanging.
        Assert.Equal(1, updates);
        Assert.True(log.Has(level, message), $"{name}: no {level} '{message}' in {string.Join(" | ", log.Lines)}");
        // Values that were just fetched are not from the cache.
        if (fetched) Assert.False(log.Has(LogLevel.Warning, "init by cache"), name);
    }

    [Fact]
    public void A_later_fetch_of_an_initialised_client_reports_nothing_new()
    {
        sdk.WillFetch(("vtk_cp_icons", 4));
        client.Update();
        sdk.WillFetch(("vtk_cp_icons", 5));
        // The second Update does reach the SDK, giving two fetches, but the count of events stays
        // at one.
        client.Update();

        Assert.Equal((2, 1, ProviderState.Initialized), (sdk.Fetches, updates, client.ProviderState));
    }

    private static readonly AnalyticsKey Key = new VtkAnalyticsKey("cp", "icons");
    /// <summary>
    /// The cache entry is the prefix, an underscore and the full key name. It must name the same
    /// key as Key above, or the cache checks would look at an entry the client does not use.
    /// </summary>
    private const string CacheKey = CloudRemoteConfig.CachePrefix + "_vtk_cp_icons";

    [Fact]
    public void Values_read_remotely_are_cached_only_when_asked_and_keep_their_kind()
    {
        sdk.WillFetch(("vtk_cp_icons", 42), ("vtk_cp_on", true));
        client.Update();

        // The uncached read has to come first: the next read caches by default, and after it the
        // missing entry could no longer be shown.
        Assert.Equal((42, true), client.GetInteger(Key, 0, cache: false));
        Assert.False(PlayerPrefsStore.HasKey(CacheKey));
        Assert.Equal((42, true), client.GetInteger(Key));
        Assert.Equal(42, PlayerPrefsStore.GetInt(CacheKey, -1));
        Assert.Equal((true, true), client.GetBool(new VtkAnalyticsKey("cp", "on")));
        // A bool is cached as an integer, true as 1. The -1 default would reveal a missing entry.
        Assert.Equal(1, PlayerPrefsStore.GetInt(CloudRemoteConfig.CachePrefix + "_vtk_cp_on", -1));
    }

    [Theory]
    [InlineData("cached int, key gone remotely", 7, 7, true)]
    [InlineData("no cache, no key", null, -1, false)]
    public void A_key_the_remote_data_lacks_answers_from_the_cache_or_the_default(string name, int? cached, int expected, bool found)
    {
        if (cached is { } c) PlayerPrefsStore.SetInt(CacheKey, c);
        // The fetch brings some other key, so the client initialises properly and only the key
        // under test is missing.
        sdk.WillFetch(("vtk_other_key", 1));
        client.Update();

        // A cached 7 counts as found, while the default -1 comes back with false, so a caller can
        // tell the two apart.
        Assert.True((expected, found) == client.GetInteger(Key, -1), name);
    }

    [Fact]
    public void A_cached_bool_entry_other_than_one_reads_false()
    {
        // Only 1 reads as true. The entry 2 gives false and still counts as found, so the default
        // of true is not used. No update is needed for this read.
        PlayerPrefsStore.SetInt(CacheKey, 2);
        Assert.Equal((false, true), client.GetBool(Key, true));
    }

    [Theory]
    [InlineData("text as integer", "\"many\"", null, -1, false)]
    [InlineData("text as integer, cached before", "\"many\"", 5, 5, true)]
    [InlineData("too large for 32 bits", "1099511627776", null, -1, false)]
    public void A_wrong_typed_remote_value_is_logged_and_never_reaches_the_reader(string name, string json, int? cached, int expected, bool found)
    {
        if (cached is { } c) PlayerPrefsStore.SetInt(CacheKey, c);
        // The large number is 2 to the power 40, well above the 32-bit maximum of 2147483647, so
        // it is refused like text instead of being cut down.
        sdk.WillFetch(("vtk_cp_icons", JToken.Parse(json)));
        client.Update();

        var answer = client.GetInteger(Key, -1);

        Assert.True((expected, found) == answer, $"{name}: {answer}");
        Assert.True(log.Has(LogLevel.Error, "Remote value of 'vtk_cp_icons' is not a Int32"), name);
        // The failed read leaves the cache as it was: a 5 stays 5, and a missing entry stays
        // missing.
        Assert.Equal(cached ?? -1, PlayerPrefsStore.GetInt(CacheKey, -1));
    }

    /// <summary>Answers every dependency check at once and counts them.</summary>
    private sealed class CountingCloudApp : ICloudApp
    {
        public int Checks;
        public bool HasDefaultInstance { get; private set; }
        public void CheckAndFixDependencies(Action<DependencyStatus> completed) { Checks++; completed(DependencyStatus.Available); }
        /// <summary>
        /// The assignment is also the returned value, so the call reports true and marks the
        /// instance as present.
        /// </summary>
        public bool EnsureDefaultInstance() => HasDefaultInstance = true;
    }

    [Fact]
    public void The_bootstrap_client_waits_for_the_cloud_start_up_check_and_never_checks_itself()
    {
        var app = new CountingCloudApp();
        // Both services are put in place before the bootstrap is configured, so the client it
        // makes works against the fakes.
        Engine.External.DesktopServices.CloudApp = app;
        Engine.External.DesktopServices.CloudRemoteConfig = sdk;
        sdk.WillFetch(("vtk_cp_icons", 1));
        CloudRemoteConfigBootstrap.Configure(TimeSpan.Zero);
        var cloud = CloudRemoteConfigBootstrap.Client!;

        // This update is held back: stepping the host starts neither a check nor a fetch until the
        // cloud bootstrap has run.
        cloud.Update();
        host.Step(5);
        Assert.Equal((0, 0), (app.Checks, sdk.Fetches));

        CloudBootstrap.Configure();
        // One start-up check releases the waiting update, which fetches without a second call to
        // Update.
        Assert.Equal((1, 1), (app.Checks, sdk.Fetches));
        Assert.True(cloud.IsInitialized);

        // Once the check has passed, a new update fetches at once without another check.
        cloud.Update();
        Assert.Equal((1, 2), (app.Checks, sdk.Fetches));
    }

    [Fact]
    public void The_bootstrap_makes_no_second_client_once_the_first_is_initialised()
    {
        Engine.External.DesktopServices.CloudRemoteConfig = sdk;
        sdk.WillFetch(("vtk_cp_icons", 1));
        CloudRemoteConfigBootstrap.Configure();
        var first = CloudRemoteConfigBootstrap.Client!;
        // Configure without an argument gives an expiration of twelve hours.
        Assert.Equal(TimeSpan.FromHours(12), first.CacheExpiration);
        first.Update();
        CloudBootstrap.Configure();
        // The client must be initialised before the second Configure, since that is the condition
        // under which the first one is kept. The wait has an upper limit, so a start-up that fails
        // to finish cannot hang the test.
        host.StepUntil(() => first.IsInitialized, 30);

        CloudRemoteConfigBootstrap.Configure(TimeSpan.Zero);

        Assert.Same(first, CloudRemoteConfigBootstrap.Client);
        // The locator still lists one client, so the repeated call registered nothing more.
        Assert.Equal(new IRemoteConfig[] { first }, RemoteConfigServiceLocator.All());
    }
}
