/*
 * Checks the console page that shows remote settings, using two in-memory clients registered under
 * different sources. The constructor registers both, initializes the service and then lets each
 * client report, so every test starts with settings that are ready to read. The tests draw the
 * page for all sources or for one, then compare the pairs in keyValues with the categories in
 * remoteNodes. Search and clear act on those drawn categories, while the pairs already read stay
 * available.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.DebugConsole;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Remote;
using Xunit;

namespace Tiko.Legacy.ToolKit.DebugCommands.Tests;

public sealed class RemotePrefsInspectorTests : IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so the page is created before either
    /// client is registered and must look them up when it draws.
    /// </summary>
    private readonly RemotePrefsViewBuilder view = new();

    public RemotePrefsInspectorTests()
    {
        // Holds a value of each kind, including 0, false and null, which a careless reading would
        // take for missing. The mixed case of "Banner_AD_text" serves the search test.
        var cloud = new TypedClient(Source.CloudRemoteConfig, new()
        {
            ["Banner_AD_text"] = "top", ["ad_count"] = 0, ["adEnabled"] = false, ["listedOnly"] = null, ["volume"] = 0.5f,
        });
        var engine = new TypedClient(Source.EngineConfig, new() { ["Road"] = "x", ["speed"] = 3 });
        RemoteConfigServiceLocator.Register(cloud);
        RemoteConfigServiceLocator.Register(engine);
        RemoteConfig.Initialize();
        // Reporting comes last because Updated reaches only the handlers attached by then.
        cloud.Report();
        engine.Report();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A client whose values keep their kinds: a string is no integer, a boolean no string.</summary>
    private sealed class TypedClient : IRemoteConfig
    {
        private readonly Dictionary<string, object?> values;

        public TypedClient(Source source, Dictionary<string, object?> values)
        {
            Source = source;
            this.values = values;
        }

        public bool IsInitialized => ProviderState == ProviderState.Initialized;
        public ProviderState ProviderState { get; private set; }
        public Source Source { get; }
        public event Action<IRemoteConfig>? Updated;

        public void Update() { }

        /// <summary>
        /// The state is set before the event is raised, so a handler that asks IsInitialized
        /// already gets true.
        /// </summary>
        public void Report()
        {
            ProviderState = ProviderState.Initialized;
            Updated?.Invoke(this);
        }

        /// <summary>
        /// Matches on the exact runtime type, with no conversion: "ad_count" holds an int, so
        /// GetInteger finds 0 while GetString and GetFloat return their fallback and false. A null
        /// value matches no type, so "listedOnly" appears in GetKeys but no getter finds it.
        /// </summary>
        private (T, bool) Get<T>(AnalyticsKey key, T fallback) =>
            values.TryGetValue(key.ToStringWithoutStore(), out var v) && v is T t ? (t, true) : (fallback, false);

        public (string value, bool found) GetString(AnalyticsKey key, string defaultValue = "", bool cache = true) => Get(key, defaultValue);
        public (int value, bool found) GetInteger(AnalyticsKey key, int defaultValue = 0, bool cache = true) => Get(key, defaultValue);
        public (float value, bool found) GetFloat(AnalyticsKey key, float defaultValue = 0f, bool cache = true) => Get(key, defaultValue);
        public (bool value, bool found) GetBool(AnalyticsKey key, bool defaultValue = false, bool cache = true) => Get(key, defaultValue);
        public string[]? GetKeys() => values.Keys.ToArray();
    }

    private static (string, string)[] Pairs(IEnumerable<KeyValue> list) => list.Select(kv => (kv.Key, kv.Value)).ToArray();

    /// <summary>
    /// Returns the key titles now drawn under a source. The source must have been shown first,
    /// since clearing removes its node and the lookup would fail.
    /// </summary>
    private IEnumerable<string> Shown(Source source) => view.remoteNodes[source].Children.Cast<ConsoleCategory>().Select(c => c.Title);

    [Fact]
    public void All_keys_lists_both_clients_with_each_value_in_its_first_non_empty_reading()
    {
        view.OnPrepareToShow();
        Assert.Equal(Source.NoSource, view.DrawnSource);
        // Both clients are merged in ordinal order: capitals come first, and "adEnabled" precedes
        // "ad_count" because "E" (69) is below "_" (95). The key without a readable value stays in
        // the list with an empty text.
        Assert.Equal(new[]
        {
            ("Banner_AD_text", "top"), ("Road", "x"), ("adEnabled", "False"), ("ad_count", "0"), ("listedOnly", ""), ("speed", "3"), ("volume", "0.5"),
        }, Pairs(view.keyValues[Source.NoSource]));
        var node = view.remoteNodes[Source.NoSource];
        Assert.StartsWith("NoSource Is initialized :True, time: [", node.Title);
        Assert.True(node.Collapsed);
        var first = Assert.IsType<ConsoleCategory>(node.Children[0]);
        Assert.Equal("top", Assert.IsType<ConsoleText>(Assert.Single(first.Children)).Text);
    }

    [Fact]
    public void Each_client_button_shows_its_own_keys_and_an_unregistered_client_none()
    {
        view.Show(Source.EngineConfig);
        Assert.Equal(new[] { ("Road", "x"), ("speed", "3") }, Pairs(view.keyValues[Source.EngineConfig]));
        view.Show(Source.EngineRemoteSettings);
        // No client was registered for this source, yet asking for it still creates an empty list
        // and a node that reports False.
        Assert.Empty(view.keyValues[Source.EngineRemoteSettings]);
        Assert.StartsWith("EngineRemoteSettings Is initialized :False", view.remoteNodes[Source.EngineRemoteSettings].Title);
        var refresh = view.FindCategory("Refresh")!.Children.Cast<ConsoleButton>().Select(b => b.Text);
        Assert.Equal(new[] { "All keys", "CloudRemoteConfig", "EngineRemoteSettings", "EngineConfig" }, refresh);
    }

    [Fact]
    public void Search_keeps_keys_containing_the_text_in_any_case_and_clear_hides_the_sources()
    {
        view.OnPrepareToShow();
        view.Show(Source.EngineConfig);
        view.SearchInput!.Edit("ad");
        // "ad" is found in "Road" and, ignoring case, in "Banner_AD_text". Both sources were drawn
        // before the edit, and one edit filters them together.
        Assert.Equal(new[] { "Banner_AD_text", "Road", "adEnabled", "ad_count" }, Shown(Source.NoSource));
        Assert.Equal(new[] { "Road" }, Shown(Source.EngineConfig));

        view.ClearSources();
        Assert.Empty(view.remoteNodes);
        Assert.Equal("", view.SearchInput.Value);
        Assert.DoesNotContain(view.Children.OfType<ConsoleCategory>(), c => c.Title.Contains("Is initialized", StringComparison.Ordinal));
        // Five cloud keys and two engine keys are still held, so clearing drops the drawn nodes
        // but not the values read.
        Assert.Equal(7, view.keyValues[Source.NoSource].Count);
    }
}
