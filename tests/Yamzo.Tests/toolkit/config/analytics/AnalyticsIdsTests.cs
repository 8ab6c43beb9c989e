/*
 * Checks where the self-hosted, cloud and attribution ids come from, when each counts as
 * initialised and where it is stored, and then how the container wires them into the analytics and
 * attribution services. In-memory shared preferences and a scripted cloud SDK stand in for the
 * real stores and answers. Ids that come from the cloud SDK need the bootstrap configured and the
 * host stepped before they arrive. The last tests cover the developer key: a good one reaches the
 * SDK, a missing or malformed one is only reported, and its value stays out of the log.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Engine.External.Analytics;
using Engine.Injection;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Prefs;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.Analytics.Tests;

public sealed class AnalyticsIdsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly AnalyticsLogRecorder log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A missing key reads as null, which keeps it distinct from a stored empty text; the id test
    /// below relies on both cases.
    /// </summary>
    private sealed class MemoryShared : ISharedPrefs
    {
        public readonly Dictionary<string, string> Values = new();
        public void Set(string key, string value) => Values[key] = value;
        public string? GetBy(string key) => Values.TryGetValue(key, out var v) ? v : null;
        public void DeleteKey(string key) => Values.Remove(key);
    }

    /// <summary>Counts instance-id questions and answers them with a fixed text.</summary>
    private sealed class AnsweringCloud : ICloudAnalytics
    {
        private readonly string answer;
        public AnsweringCloud(string answer) => this.answer = answer;
        public int Questions;
        public void LogEvent(string name) { }
        public void LogEvent(string name, params AnalyticsParameter[] parameters) { }
        public void SetSessionTimeoutDuration(TimeSpan timeout) { }
        public void SetUserProperty(string name, string? value) { }

        // Like the SDK: the answer comes from another thread.
        public void GetAnalyticsInstanceId(Action<string> answer)
        {
            Questions++;
            // Join makes the call return only after the callback has run on the other thread. A
            // callback that waited for the main thread would therefore hang here; it has to hand
            // its work over and return.
            var t = new System.Threading.Thread(() => answer(this.answer));
            t.Start();
            t.Join();
        }
    }

    /// <summary>
    /// The shared value wins over the local one, so "A" and "B" give "A". A null expectation means
    /// that a new id is generated, which happens for two empty texts just as for two missing ones.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("A", "B", "A")]
    [InlineData(null, "B", "B")]
    [InlineData("A", null, "A")]
    [InlineData("", "", null)]
    public void The_self_hosted_id_prefers_the_shared_store_and_keeps_both_stores_equal(string? shared, string? local, string? expected)
    {
        var store = new MemoryShared();
        if (shared is not null) store.Set(TikoAnalyticsId.UserIdSaveString, shared);
        if (local is not null) LocalPrefs.SetBy(TikoAnalyticsId.UserIdSaveString, local);
        var id = new TikoAnalyticsId(store);

        var first = id.AnalyticsId;

        if (expected is null) Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        else Assert.Equal(expected, first);
        // Reading the id a second time gives the same value, and both stores now hold it,
        // including the one that was empty or held "B" before.
        Assert.Equal((first, first, first), (id.AnalyticsId, store.GetBy(TikoAnalyticsId.UserIdSaveString), LocalPrefs.GetBy(TikoAnalyticsId.UserIdSaveString)));
        Assert.True(id.Initialized);
        // A second instance on the same store finds the saved id instead of generating another.
        Assert.Equal(first, new TikoAnalyticsId(store).AnalyticsId);
    }

    [Fact]
    public void A_stored_cloud_id_initialises_at_once_without_asking_the_sdk()
    {
        var cloud = new AnsweringCloud("fresh");
        DesktopServices.CloudAnalytics = cloud;
        // Stored before the object is created, so that it can find the id at once. The bootstrap
        // and the steps that follow give it the chance to ask the SDK anyway, and the count of
        // zero shows that it did not.
        LocalPrefs.SetBy(CloudUserInfo.CloudIdSaveKey, "stored");

        var info = new CloudUserInfo();
        CloudBootstrap.Configure();
        host.Step(5);

        Assert.Equal((true, "stored", 0), (info.Initialized, info.AnalyticsId, cloud.Questions));
    }

    /// <summary>
    /// A failed dependency status does not stop the id from being fetched. An empty answer still
    /// initialises and is announced as an empty text, but it is not stored.
    /// </summary>
    [Theory]
    [InlineData("Available", "fresh", "fresh")]
    [InlineData("UnavailableDisabled", "fresh", "fresh")]
    [InlineData("Available", "", "")]
    public void Without_a_stored_id_the_cloud_id_comes_from_the_sdk_on_the_main_thread(string status, string answer, string expected)
    {
        // The answer arrives on another thread, so the dispatcher has to be ready before the SDK
        // is asked.
        MainThreadDispatcher.Initialize();
        DesktopSettings.Override("cloud.dependencyStatus", status);
        DesktopServices.CloudAnalytics = new AnsweringCloud(answer);
        var info = new CloudUserInfo();
        var heard = new List<string>();
        // Subscribed before the bootstrap runs, so the one announcement cannot be missed; the list
        // also shows a second one if it came.
        info.OnInitialized += heard.Add;
        Assert.False(info.Initialized);

        CloudBootstrap.Configure();
        host.Step(6);

        Assert.True(info.Initialized);
        Assert.Equal(new[] { expected }, heard);
        Assert.Equal(expected.Length == 0 ? null : expected, LocalPrefs.GetBy(CloudUserInfo.CloudIdSaveKey));
    }

    [Fact]
    public void The_attribution_id_is_not_initialised_while_the_sdk_has_no_device_id()
    {
        var id = new AttributionAnalyticsId();
        Assert.False(id.Initialized);
        Assert.Null(id.AnalyticsId);

        // The same id object turns initialised once the SDK has started, so it asks the SDK on
        // each reading rather than keeping its first result.
        DesktopServices.Attribution.Start();

        Assert.True(id.Initialized);
        Assert.False(string.IsNullOrEmpty(id.AnalyticsId));
    }

    [Fact]
    public void The_container_starts_the_service_and_sets_up_attribution_with_the_build_key()
    {
        const string devKey = "abcdefghij0123456789AB";
        DesktopSettings.Override(AttributionService.DevKeySetting, devKey);
        var messages = new List<string>();
        // Listens to the engine's log before the container is built, so that messages written
        // during setup are checked for the key as well.
        EngineLog.MessageLogged += (_, m, _) => messages.Add(m);
        var shared = new MemoryShared();
        shared.Set(TikoAnalyticsId.UserIdSaveString, "user-1");
        var settings = SettingsAsset.CreateInstance<AppSettings>();
        var container = new DiContainer { ObjectsSurviveSceneLoads = true };
        container.BindInstance<ISharedPrefs>(shared);
        container.BindInstance(settings);
        // These calls only describe the bindings; the assertions below look at the state after the
        // build.
        container.DiAnalytics().BindCloudAnalyticsId().BindTikoAnalyticsId().BindAttributionId().InitializeAnalytics().BindAttribution();

        container.Build();

        Assert.True(AnalyticsService.IsInitialized);
        Assert.Contains(AnalyticsServiceLocator.NoClientsMessage, log.At(LogLevel.Debug));
        var sdk = (DesktopAttributionSdk)DesktopServices.Attribution;
        // The user id comes from the shared store filled above, the key from the overridden
        // setting and the app id from the bound settings, so one comparison covers all three
        // routes.
        Assert.Equal(("user-1", devKey, settings.appInfo.appId), (sdk.CustomerUserId, sdk.DevKey, sdk.AppId));
        var sdkObject = SceneObject.Find(AttributionFactory.ObjectName);
        Assert.True(sdkObject.IsAlive());
        // Under the project container's root object, which outlives scene loads.
        Assert.Same(container.RootObject.Transform, sdkObject!.Transform.Parent);
        Assert.Equal("DontDestroyOnLoad", sdkObject.Scene!.Name);
        Assert.Equal(devKey, sdkObject.GetComponent<AttributionSdkObject>()!.DevKey);
        // The key is searched for in both the engine's messages and the recorded analytics log,
        // since either could leak it.
        Assert.DoesNotContain(messages, m => m.Contains(devKey, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(devKey, StringComparison.Ordinal));
        Assert.IsType<TikoAnalyticsId>(container.ResolveId<IAnalyticsId>(AnalyticsIds.tiko_id));
        // Resolving the id twice must give one object, or listeners and readers could end up with
        // different instances.
        Assert.Same(container.ResolveId<IAnalyticsId>(AnalyticsIds.cloud_id), container.ResolveId<IAnalyticsId>(AnalyticsIds.cloud_id));
        Assert.IsType<AttributionAnalyticsId>(container.ResolveId<IAnalyticsId>(AnalyticsIds.attribution_id));
        Assert.Same(container.Resolve<IAnalyticsService>(), container.Resolve<AnalyticsServiceInstance>());
    }

    /// <summary>
    /// The last key has the same 22 characters in length as the accepted key in the test above, so
    /// it is its "!" that gets it refused, not its length.
    /// </summary>
    [Theory]
    // No key: a build without attribution, told to developers only; a key set wrong is an error.
    [InlineData("", LogLevel.Debug, AttributionService.NoDevKeyMessage)]
    [InlineData("short1", LogLevel.Error, AttributionService.BadDevKeyMessage)]
    [InlineData("abcdefghij0123456789A!", LogLevel.Error, AttributionService.BadDevKeyMessage)]
    public void A_missing_or_malformed_developer_key_is_reported_without_its_value(string devKey, LogLevel level, string error)
    {
        DesktopSettings.Override(AttributionService.DevKeySetting, devKey);
        var service = new AttributionService(new AttributionFactory(new DiContainer()), SettingsAsset.CreateInstance<AppSettings>(), new SimulatedAnalyticsId("u"));

        service.Initialize();

        Assert.Contains(error, log.At(level));
        // For a missing key the error list must be empty; for a malformed one it holds this single
        // message and nothing else.
        Assert.Equal(level == LogLevel.Error ? new[] { error } : System.Array.Empty<string>(), log.At(LogLevel.Error));
    }
}
