/*
 * Tests the remote settings store, which answers lookups at once from the values it has and
 * refreshes them some frames later from settings.json. The first lookup or ForceUpdate starts a
 * refresh, and Updated and Completed are raised as the world is stepped.
 */
using System;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.RemoteConfig.Tests;

public sealed class RemoteSettingsStoreTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void FirstLookupStartsARefreshThatRaisesUpdatedWithTheValues()
    {
        world.WriteValues("settings", "{\"CROSS_WIN_NUMBERS\": \"1_3_4\", \"count\": 3}");
        ExternalTestWorld.Set(("remoteConfig.settings.latencyFrames", "2"));
        var store = new DesktopRemoteSettingsStore();
        int updated = 0;
        store.Updated += () => updated++;
        // This lookup gives the default because nothing has arrived yet, and it starts the
        // refresh; with a latency of two frames, Updated comes on the second step.
        Assert.Equal("none", store.GetString("CROSS_WIN_NUMBERS", "none"));
        world.Step();
        Assert.Equal(0, updated);
        world.Step();
        Assert.Equal(1, updated);
        Assert.True(store.WasLastUpdatedFromServer);
        Assert.Equal("1_3_4", store.GetString("CROSS_WIN_NUMBERS", "none"));
        Assert.Equal(3, store.GetInt("count"));
        Assert.Equal(2, store.GetCount());
    }

    [Fact]
    public void FailedRefreshKeepsTheValuesItHadAndStillReportsUpdated()
    {
        world.WriteValues("settings", "{\"count\": 3}");
        var store = new DesktopRemoteSettingsStore();
        bool? changed = null;
        store.Completed += (_, c, _) => changed = c;
        store.ForceUpdate();
        world.Step(3);
        Assert.True(changed);
        world.WriteValues("settings", "{broken");
        int updated = 0;
        // Subscribed after the good refresh, so the count covers only the failing one. Completed
        // then overwrites changed with false, while count keeps its earlier value 3.
        store.Updated += () => updated++;
        store.ForceUpdate();
        world.Step(3);
        Assert.Equal(1, updated);
        Assert.False(store.WasLastUpdatedFromServer);
        Assert.False(changed);
        Assert.Equal(3, store.GetInt("count"));
    }
}
