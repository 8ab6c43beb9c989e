using System;
using System.Net;
using Engine;
using Engine.External;
using Engine.Testing;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class InternetCheckTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose()
    {
        Application.ReachabilityOverride = null;
        DesktopSettings.Override(QA_CheckInet.SecureProbeKey, (string?)null);
        DesktopSettings.Override(QA_CheckInet.TimeoutKey, (string?)null);
        host.Dispose();
    }

    [Theory]
    // The fast pages get a limit that a busy machine's first request meets; the slow one answers long after its limit.
    [InlineData(HttpStatusCode.OK, 0, "30", true)]
    [InlineData(HttpStatusCode.ServiceUnavailable, 0, "30", false)] // a fast failure is not online
    [InlineData(HttpStatusCode.OK, 60_000, "0.5", false)]           // slower than the limit
    public void OnlineOnlyWhenThePageAnswersWellInTime(HttpStatusCode status, int delayMs, string limitSeconds, bool online)
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var (listener, url) = Yamzo.Tests.LocalPage.Serve(status, delayMs);
        try
        {
            DesktopSettings.Override(QA_CheckInet.SecureProbeKey, url);
            DesktopSettings.Override(QA_CheckInet.TimeoutKey, limitSeconds);
            // Waiting for the slow page instead of giving up at the limit would read its success.
            Assert.Equal(online, QA_CheckInet.CheckConnection());
        }
        finally { listener.Stop(); }
    }

    [Fact]
    public void AnOfflineDeviceAnswersAtOnceWithoutARequest()
    {
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        DesktopSettings.Override(QA_CheckInet.SecureProbeKey, "http://192.0.2.1/"); // never reached
        Assert.False(QA_CheckInet.CheckConnection());
    }

    [Fact]
    public void TheSecondSoundScreenRemovesItsComponentAndTheFirstStays()
    {
        var first = new SceneObject("screen1").AddComponent<QA_DownloadSoundScreen>();
        var second = new SceneObject("screen2").AddComponent<QA_DownloadSoundScreen>();
        host.Step();
        Assert.Same(first, QA_DownloadSoundScreen.instance);
        Assert.False(second.IsAlive());
        Assert.True(second.SceneObject.IsAlive());
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    public void TheOfflineMarkerShowsItsMeshOnlyWhenReachable(NetworkReachability reach, bool shown)
    {
        Application.ReachabilityOverride = reach;
        var so = new SceneObject("cloud");
        var mesh = so.AddComponent<MeshRenderer>();
        so.AddComponent<QA_DisableGoInetFalse>();
        Assert.Equal(shown, mesh.Enabled);
    }
}
