/*
 * Checks EngineRemoteConfig against a vendor service whose fetches end only when a test calls
 * Complete. That allows the state to be inspected while a fetch is pending, and completions to
 * arrive without a new request. Other tests replace the view the values are read from, or leave it
 * empty, to show how reads fall back to entries in PlayerPrefsStore and then to the default. The
 * Client helper builds the object under test and counts its Updated events.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.External.RemoteConfig;
using Engine.Testing;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Tiko.ToolKit.Remote.Tests;

/// <summary>A vendor service whose fetches complete when the test says.</summary>
internal sealed class FakeEngineService : IEngineConfigService
{
    public int Fetches;
    public RuntimeConfig? AppConfig { get; private set; }
    public ConfigRequestStatus RequestStatus { get; private set; }
    public string? EnvironmentId { get; private set; }
    public event Action<ConfigResponse>? FetchCompleted;

    /// <summary>
    /// Only counts the request; nothing completes until the test calls Complete.
    /// </summary>
    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) => Fetches++;

    public void SetEnvironmentId(string environmentId) => EnvironmentId = environmentId;

    /// <summary>
    /// Values and status are stored before the event is raised, so a handler reading the service
    /// sees the new data. Leaving out the values keeps the earlier AppConfig.
    /// </summary>
    public void Complete(ConfigOrigin origin, ConfigRequestStatus status, Dictionary<string, JToken>? values = null)
    {
        if (values is not null) AppConfig = new RuntimeConfig(values, origin);
        RequestStatus = status;
        FetchCompleted?.Invoke(new ConfigResponse(origin, status));
    }
}

/// <summary>A view whose getters fail, as a vendor view does on a value of another kind.</summary>
internal sealed class ThrowingView : IRuntimeConfig
{
    /// <summary>
    /// The getters throw instead of returning the given default, so a default seen by a test must
    /// come from the client's own handling.
    /// </summary>
    public string GetString(string key, string defaultValue = "") => throw new FormatException("not a string");
    public int GetInt(string key, int defaultValue = 0) => throw new FormatException("not an integer");
    public float GetFloat(string key, float defaultValue = 0f) => throw new FormatException("not a number");
    public bool GetBool(string key, bool defaultValue = false) => throw new FormatException("not a bool");
    /// <summary>
    /// Reporting the key as present makes the read go on to the getter that throws, rather than end
    /// as a missing key.
    /// </summary>
    public bool HasKey(string key) => true;
    public string[] GetKeys() => new[] { key };
    private const string key = "vtk_cp_icons";
}

public sealed class EngineRemoteConfigTests : IDisposable
{
    private static readonly AnalyticsKey Key = new VtkAnalyticsKey("cp", "icons");
    private readonly EngineTestHost host = new();
    private readonly LogRecorder log = new();
    private readonly FakeEngineService service = new();
    private int updates;

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Without a view the client shows what the service delivers; a given view answers instead,
    /// with no fetch needed.
    /// </summary>
    private EngineRemoteConfig<DefaultAttributes, DefaultAttributes> Client(IRuntimeConfig? view = null)
    {
        var c = new EngineRemoteConfig<DefaultAttributes, DefaultAttributes>(new(), new(), service, view);
        c.Updated += _ => updates++;
        return c;
    }

    [Fact]
    public void Update_asks_for_one_fetch_and_every_completion_sets_and_reports_the_state()
    {
        var client = Client();
        client.Update();
        // The first fetch is still pending, so the second call adds none and the state stays
        // undefined.
        client.Update();
        Assert.Equal((1, ProviderState.Undefine), (service.Fetches, client.ProviderState));

        // The status decides the state: a failed completion gives Broken even though it carries
        // values.
        service.Complete(ConfigOrigin.Cached, ConfigRequestStatus.Failed, new() { ["vtk_cp_icons"] = 3 });
        Assert.Equal((ProviderState.Broken, false, 1), (client.ProviderState, client.IsInitialized, updates));
        // A broken client's values are still there for direct reads.
        Assert.Equal((3, true), client.GetInteger(Key, -1));

        // This completion arrives without another Update. It still lifts the client from Broken to
        // Initialized and raises a second event.
        service.Complete(ConfigOrigin.Remote, ConfigRequestStatus.Success, new() { ["vtk_cp_icons"] = 4 });
        Assert.Equal((ProviderState.Initialized, true, 2), (client.ProviderState, client.IsInitialized, updates));
        Assert.Equal(new[] { "vtk_cp_icons" }, client.GetKeys());
    }

    [Fact]
    public void A_completion_of_unknown_origin_is_logged_and_still_reported()
    {
        var client = Client();
        client.Update();

        // The number 9 stands for an origin the client does not know. The success status alone
        // still makes it Initialized, with the error logged beside it.
        service.Complete((ConfigOrigin)9, ConfigRequestStatus.Success, new());

        Assert.Equal((ProviderState.Initialized, 1), (client.ProviderState, updates));
        Assert.True(log.Has(LogLevel.Error, "Unknown request origin"));
    }

    [Theory]
    [InlineData("no cache", null, -1, false)]
    [InlineData("cached before", 8, 8, true)]
    public void A_getter_that_fails_is_logged_and_answers_with_the_cache_or_the_default(string name, int? cached, int expected, bool found)
    {
        var cacheKey = EngineRemoteConfig<DefaultAttributes, DefaultAttributes>.CachePrefix + "_vtk_cp_icons";
        // The entry is stored directly, so the cached row expects 8 as found, and the other row
        // gets -1 as not found.
        if (cached is { } c) PlayerPrefsStore.SetInt(cacheKey, c);
        var client = Client(new ThrowingView());

        Assert.True((expected, found) == client.GetInteger(Key, -1), name);
        Assert.True(log.Has(LogLevel.Error, "could not be read as Int32"), name);
        // A failed read writes nothing: the cached 8 survives, and no entry appears where there
        // was none.
        Assert.Equal(cached ?? -1, PlayerPrefsStore.GetInt(cacheKey, -1));
    }

    [Fact]
    public void Before_any_values_the_view_is_empty_and_cached_entries_still_answer()
    {
        var client = Client();
        // Before the first completion Config is the shared empty view and not null, so reads need
        // no null check.
        Assert.Same(NullRuntimeConfig.Instance, client.Config);
        Assert.Equal(("d", false), client.GetString(Key, "d"));
        // The entry is added after a read that missed, and the next read finds it, so a miss is
        // not remembered.
        PlayerPrefsStore.SetString(EngineRemoteConfig<DefaultAttributes, DefaultAttributes>.CachePrefix + "_vtk_cp_icons", "old");
        Assert.Equal(("old", true), client.GetString(Key, "d"));
        // Both clients build entry names from the same key text, so equal prefixes would make them
        // overwrite each other's cached values.
        Assert.NotEqual(CloudRemoteConfig.CachePrefix, EngineRemoteConfig<DefaultAttributes, DefaultAttributes>.CachePrefix);
    }
}
