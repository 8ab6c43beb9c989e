/*
 * Checks how values delivered by the remote configuration reach the storage client and what they
 * leave behind in the local stores. Each test feeds a fake cloud SDK through StartRemote, then
 * installs a RemoteStorageValues as the static source the storage code reads, and only then
 * creates or initialises a client. One test follows a secret token past the preference store and
 * the log, the other follows a storage kind into the local preferences. The host and the log
 * recorder are made anew for each test and disposed after it.
 */
using System;
using System.Linq;
using Engine;
using Engine.External.Cloud;
using Engine.Testing;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Tiko.ToolKit.Storage.Tests;

public sealed class RemoteStorageValuesTests : IDisposable
{
    private const string Token = "tok-Very-Secret-77";
    private readonly EngineTestHost host = new();
    private readonly LogRecorder log = new();
    private readonly FakeCloudSdk sdk = new();

    public RemoteStorageValuesTests()
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        StorageServiceClient.Settings = new StorageSettings { StorageUrl = "http://127.0.0.1:9/v1/", Account = "brand-acc" };
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The answers are queued before Configure and Update so that the fetch has them to deliver.
    /// The dependency check calls back with Available at once, so the tests go on after a single
    /// Update without waiting.
    /// </summary>
    private void StartRemote(params (string key, JToken value)[] values)
    {
        var cloud = new CloudRemoteConfig(TimeSpan.Zero, () => sdk, cb => cb(DependencyStatus.Available));
        sdk.WillFetch(values);
        RemoteConfigServiceLocator.Register(cloud);
        RemoteConfigBootstrap.Configure();
        cloud.Update();
    }

    [Fact]
    public void The_storage_token_reaches_the_client_but_never_the_preference_store_nor_the_log()
    {
        // A plain copy that an older build cached is removed on the first read.
        const string cacheKey = CloudRemoteConfig.CachePrefix + "_vtk_ss_ovhToken";
        // The planted copy holds the token behind a prefix, so the Contains scan of the store
        // below would find this old copy as well as a newly cached one.
        PlayerPrefsStore.SetString(cacheKey, "old-" + Token);
        StartRemote(("vtk_ss_ovhAcc", "acc9"), ("vtk_ss_ovhUseToken", true), ("vtk_ss_ovhToken", Token));
        StorageServiceClient.RemoteValues = new RemoteStorageValues();

        var client = StorageServiceClient.Create();

        Assert.Equal(Token, client.AuthToken);
        Assert.Equal("acc9", client.Account);
        Assert.False(PlayerPrefsStore.HasKey(cacheKey));
        Assert.DoesNotContain(PlayerPrefsStore.Keys(), k => PlayerPrefsStore.GetString(k, "").Contains(Token, StringComparison.Ordinal));
        // The account is cached as any remote value; the token's read is logged without its value.
        Assert.Equal("acc9", PlayerPrefsStore.GetString(CloudRemoteConfig.CachePrefix + "_vtk_ss_ovhAcc", ""));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(Token, StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Debug && l.Message.Contains("vtk_ss_ovhToken", StringComparison.Ordinal) && l.Message.Contains(RemoteSecrets.Hidden, StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message.Contains("'acc9'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_storage_kind_from_remote_values_is_kept_in_the_local_preferences_for_the_next_run()
    {
        // The remote key has no store slot while the local one carries it: 1 arrives under
        // vtk_ss_alSrv and replaces the 0 under vtk_goo_ss_alSrv.
        StartRemote(("vtk_ss_alSrv", 1));
        StorageServiceClient.RemoteValues = new RemoteStorageValues();
        Client.Preferences = new LocalStoragePreferences();
        // The stored value differs, so the remote one is applied and written back.
        LocalPrefs.SetInt("vtk_goo_ss_alSrv", 0);

        Client.Init();

        Assert.Equal(VorlinAppStorageServices.OVH, Client.AudioLoaderChoice);
        Assert.True(LocalPrefs.GetInt("vtk_goo_ss_alSrv", out int stored));
        Assert.Equal(1, stored);
    }
}
