/*
 * Starts remote configuration for a test on one scripted client that holds the given key values.
 */
using System.Linq;
using Tiko.ToolKit;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;

namespace Yamzo.Tests.Services.CrossPromo;

internal static class PromoRemote
{
    /// <summary>Remote configuration whose cloud client has started and holds these values.</summary>
    public static void Start(params (AnalyticsKey Key, string Value)[] values)
    {
        var remote = new ScriptedClient(Source.CloudRemoteConfig, values.Select(v => (v.Key.ToStringWithoutStore(), v.Value)).ToArray());
        RemoteConfigServiceLocator.Register(remote);
        RemoteConfig.Initialize();
        // The start is reported last, after the client is registered and Initialize has run.
        remote.Report(ProviderState.Initialized);
    }
}
