using System;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.External.Ads;
using Engine.Testing;
using Tiko.ToolKit.AdvertisementService.House;
using Tiko.ToolKit.StandardMenus.Widgets;
using Xunit;

namespace Tiko.ToolKit.AdvertisementService.Tests;

/// <summary>The house network's full-screen card: its close button, a click through the parental gate, and the
/// release of a touch that began before the card came.</summary>
public sealed class HouseAdsViewTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly DesktopMobileAds sdk = new();
    private readonly HouseAdsView view;
    private int gates, clicks, closes;
    private Action? grant;

    public HouseAdsViewTests()
    {
        DesktopSettings.Override("ads.latencyFrames", "1");
        DesktopSettings.Override("ads.showSeconds", "0");
        DesktopServices.MobileAds = sdk;
        view = HouseAdsView.Ensure()!;
        WidgetGate.Show = (success, refused) => { gates++; grant = success; return true; };
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private FullScreenAd Open()
    {
        FullScreenAd? ad = null;
        sdk.LoadInterstitial("house-unit", new AdRequest(), (loaded, _) => ad = (FullScreenAd?)loaded);
        host.StepUntil(() => ad is not null, 60);
        ad!.OnAdClicked += () => clicks++;
        ad.OnAdFullScreenContentClosed += () => closes++;
        ad.Show();
        host.Step(2);
        return ad;
    }

    private static Vector2 Middle => new(Screen.Width / 2f, Screen.Height / 2f);

    [Fact]
    public void TheCloseButtonClosesTheCardAndATapOnItAsksAGrownUpFirst()
    {
        var ad = Open();
        Assert.True(view.InterstitialShown);

        host.Script.Tap(Middle, host.NextFrame);
        host.Step(3);
        Assert.Equal(1, gates);
        Assert.Equal(0, clicks);
        // The card steps aside for the gate and the ad is still open.
        Assert.False(view.InterstitialShown);
        Assert.True(ad.IsOpen);
        grant!();
        host.Step(2);
        Assert.Equal(1, clicks);
        Assert.True(view.InterstitialShown);

        host.Script.Tap(HouseAdsView.CloseButtonCentre, host.NextFrame);
        host.Step(3);
        Assert.Equal(1, closes);
        Assert.False(view.InterstitialShown);
        Assert.Equal(1, gates);
    }

    [Fact]
    public void TheReleaseOfATouchThatBeganBeforeTheCardIsNoTapOnIt()
    {
        // A finger held on the game (a back button) when the ad opens, let go on the card.
        host.Script.Hold(Middle, host.NextFrame, 20);
        host.Step(5);
        var ad = Open();
        host.Step(20);
        Assert.Equal(0, gates);
        Assert.True(view.InterstitialShown);
        Assert.True(ad.IsOpen);
    }

    [Fact]
    public void TheOpenCardHoldsThePointerThroughTheFrameAfterItsCloseAndLetsItGoToTheGate()
    {
        var blocker = view.Transform.Find("Blocker")!.SceneObject;
        Assert.Null(LegacyInput.InputMT.CaptureObject);
        var ad = Open();
        Assert.Same(blocker, LegacyInput.InputMT.CaptureObject);

        // A tap on the card asks the gate: the gate's own buttons take the taps from the frame after.
        host.Script.Tap(Middle, host.NextFrame);
        host.Step(4);
        Assert.Equal(1, gates);
        Assert.Null(LegacyInput.InputMT.CaptureObject);
        grant!();
        host.Step(2);
        Assert.Same(blocker, LegacyInput.InputMT.CaptureObject);

        // Closed: the release's frame and the next one still go to the blocker, then the game has the pointer again.
        host.Script.Tap(HouseAdsView.CloseButtonCentre, host.NextFrame);
        host.StepUntil(() => !ad.IsOpen, 10);
        Assert.Same(blocker, LegacyInput.InputMT.CaptureObject);
        host.Step();
        Assert.Same(blocker, LegacyInput.InputMT.CaptureObject);
        host.Step();
        Assert.Null(LegacyInput.InputMT.CaptureObject);
    }
}
