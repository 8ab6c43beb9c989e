using System;
using System.Globalization;
using System.Linq;
using Engine;
using Engine.External;
using Tiko.ToolKit.AdvertisementService;
using Xunit;
using Zoriri.Modules.Advertisement.Interstitial.Enums;

namespace Tiko.ToolKit.AdvertisementService.Tests;

/// <summary>
/// A game asking for an interstitial over the house network, whatever the network does: it fills, has nothing,
/// answers after the load time-out, never answers, or fails. The game hears "Roror/ADS/FinishADS" exactly once
/// per request and never later than the request's time limit; an ad that came late is kept and shown next time.
/// </summary>
public sealed class InterstitialNetworkTests
{
    public enum Network { Fills, NoFill, LateFill, NeverAnswers, AdapterBroken, EmptyUnitId }

    public static TheoryData<Network> Cases => new() { Network.Fills, Network.NoFill, Network.LateFill, Network.NeverAnswers, Network.AdapterBroken, Network.EmptyUnitId };

    private static void Latency(float seconds) => DesktopSettings.Override("ads.latencySeconds", seconds.ToString(CultureInfo.InvariantCulture));

    private static AdKitRig Start(Network network) => network switch
    {
        Network.Fills => new AdKitRig().Started(),
        Network.NoFill => new AdKitRig().Started(() => DesktopSettings.Override("ads.noFillRate", "1")),
        Network.LateFill => new AdKitRig(loadTimeout: 1).Started(() => Latency(3f)),
        Network.NeverAnswers => new AdKitRig(loadTimeout: 1).Started(() => Latency(1e6f)),
        // The checker keeps retrying a broken network; the service still starts, with nothing to load from.
        Network.AdapterBroken => new AdKitRig(adapterReady: false).Started(),
        Network.EmptyUnitId => new AdKitRig(interstitialUnits: new[] { new AdUnitId("  ") }).Started(),
        _ => throw new ArgumentOutOfRangeException(nameof(network)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryRequestEndsOnceWithinItsLimitAndALateAdIsShownNextTime(Network network)
    {
        using var rig = Start(network);
        bool fills = network is Network.Fills or Network.LateFill;

        // The load began with the service; a request while it runs ends at once.
        rig.Interstitials.RequestAds(Source.gameFinish, "PIZZA");
        Assert.Single(rig.Finishes);
        Assert.Null(rig.OnScreen);

        // Two seconds on: a quick ad is held; a late one is still on its way, parked, and is not asked for again.
        rig.Host.StepSeconds(2f);
        rig.Interstitials.RequestAds(Source.gameFinish, "PIZZA");
        Assert.Equal(network == Network.Fills, rig.OnScreen is not null);
        if (network == Network.LateFill)
        {
            Assert.Equal(2, rig.Finishes.Count);
            rig.Host.StepSeconds(2f);
            rig.Interstitials.RequestAds(Source.gameFinish, "PIZZA");
            Assert.NotNull(rig.OnScreen);
            Assert.Equal(1, rig.Loads);
        }

        int ended = rig.Finishes.Count;
        if (fills)
        {
            Assert.True(rig.Interstitials.IsPending);
            rig.Host.StepSeconds(0.5f);
            Assert.Equal(ended, rig.Finishes.Count);
            rig.OnScreen!.Close();
            rig.Host.StepUntil(() => rig.Finishes.Count > ended, 60);
            ended++;
        }
        else
        {
            Assert.Equal(2, ended);
            Assert.False(rig.Interstitials.IsPending);
        }
        // Nothing more is broadcast for requests that have ended, however long the game goes on.
        rig.Host.StepSeconds(6f);
        Assert.Equal(ended, rig.Finishes.Count);
    }

    [Fact]
    public void AnInterstitialThatNeverClosesEndsItsRequestAtTheTimeLimit()
    {
        using var rig = new AdKitRig().Started();
        rig.Host.StepUntil(() => rig.Service.IsReadyAd(AdType.Interstitial), 600);
        float asked = Time.RealtimeSinceStartup;
        rig.Interstitials.RequestAds(Source.gameNext, "CAFE");
        Assert.NotNull(rig.OnScreen);
        Assert.Empty(rig.Finishes);

        rig.Host.StepUntil(() => rig.Finishes.Count > 0, 600);
        Assert.InRange(rig.Finishes.Single() - asked, 3.9f, 4.2f);
        // The late close of the same ad is not a second end.
        rig.OnScreen!.Close();
        rig.Host.StepSeconds(1f);
        Assert.Single(rig.Finishes);
    }
}
