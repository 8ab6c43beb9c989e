using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Remote;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>The promotion's remote values are read once each, cached, as soon as remote configuration is up and again
/// whenever one of its clients finishes starting; the document versions are left to their readers.</summary>
public sealed class CrossRemoteValuesTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A client that writes down every key asked for, with the caching flag.</summary>
    private sealed class RecordingClient : IRemoteConfig
    {
        public readonly List<(string Key, bool Cache)> Reads = new();

        public bool IsInitialized => ProviderState == ProviderState.Initialized;
        public ProviderState ProviderState { get; private set; }
        public RecordingClient(Source source) => Source = source;

        public Source Source { get; }
        public event Action<IRemoteConfig>? Updated;

        public void Update() { }

        public void Report()
        {
            ProviderState = ProviderState.Initialized;
            Updated?.Invoke(this);
        }

        private (T, bool) Read<T>(AnalyticsKey key, T fallback, bool cache)
        {
            Reads.Add((key.ToStringWithoutStore(), cache));
            return (fallback, false);
        }

        public (string value, bool found) GetString(AnalyticsKey key, string defaultValue = "", bool cache = true) => Read(key, defaultValue, cache);
        public (int value, bool found) GetInteger(AnalyticsKey key, int defaultValue = 0, bool cache = true) => Read(key, defaultValue, cache);
        public (float value, bool found) GetFloat(AnalyticsKey key, float defaultValue = 0f, bool cache = true) => Read(key, defaultValue, cache);
        public (bool value, bool found) GetBool(AnalyticsKey key, bool defaultValue = false, bool cache = true) => Read(key, defaultValue, cache);
        public string[]? GetKeys() => Array.Empty<string>();
    }

    private static readonly string[] Actions =
    {
        "useSharedConfig", "changeListAlgorithm", "shiftingValue", "bundleRequestDelay", "fullBundleAnalytics", "showBundleStorage",
        "deleteCachedBundles", "langLoadingDelays", "iconAnalytics", "iconAnimation", "positionScroll", "bannerComeBackTime",
        "bannerAnimation", "enableCustomBanner",
    };

    private static string[] ActionsOf(IEnumerable<(string Key, bool Cache)> reads) =>
        reads.Select(r => r.Key.Split('_').Last()).OrderBy(a => a, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Every_value_but_the_versions_is_read_cached_when_a_client_has_started_and_again_at_the_next()
    {
        _ = MainThreadDispatcher.Instance;
        var cloud = new RecordingClient(Source.CloudRemoteConfig);
        var local = new RecordingClient(Source.EngineConfig);
        RemoteConfigServiceLocator.Register(cloud);
        RemoteConfigServiceLocator.Register(local);
        RemoteConfig.Initialize();
        CPRemoteSettings.Watch();
        Assert.Empty(cloud.Reads);

        cloud.Report();
        host.StepUntil(() => cloud.Reads.Count >= Actions.Length);
        Assert.Equal(Actions.OrderBy(a => a, StringComparer.Ordinal), ActionsOf(cloud.Reads));
        Assert.All(cloud.Reads, r => Assert.True(r.Cache));

        // Remote configuration is up: watching reads at once; watching twice still subscribes once.
        cloud.Reads.Clear();
        CPRemoteSettings.Watch();
        Assert.Equal(Actions.Length, cloud.Reads.Count);
        CPRemoteSettings.Watch();

        // The next client to start has every value read again, from each started client in turn.
        cloud.Reads.Clear();
        local.Report();
        host.StepUntil(() => local.Reads.Count >= Actions.Length);
        host.Step(2);
        Assert.Equal(Actions.Length, cloud.Reads.Count);
        Assert.Equal(Actions.Length, local.Reads.Count);
    }
}
