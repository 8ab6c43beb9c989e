using System;
using System.Linq;
using Engine;
using Engine.External;
using Engine.External.Ads;
using LegacyScripts.Advertisement;
using LegacyScripts.Map.Services;
using LegacyScripts.StateMachine.States;
using Tiko.ToolKit.CameraFit;
using Xunit;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The second edition's own installers start its ad rules over the house network.</summary>
public sealed class SecondShellAdsStartTests : IDisposable
{
    private readonly SecondShellRig rig = new();
    private readonly DesktopMobileAds sdk = new();

    public SecondShellAdsStartTests()
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        DesktopServices.MobileAds = sdk;
    }

    public void Dispose()
    {
        Application.ReachabilityOverride = null;
        rig.Dispose();
    }

    private bool BannerVisible => sdk.Banners.Any(b => b.Visible);

    [Fact]
    public void TheMapShowsTheBannerOnItsBandTheFadeIntoAGameHidesItAndTheGameShowsItAgain()
    {
        rig.Start();
        // The program makes the self-starting dispatcher after its first scene, as this rig's start does not.
        Tiko.ToolKit.Multithreading.MainThreadDispatcher.Initialize();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 16);
        var platform = (PlatformDependedAdvertisementApplicationBootstrap)rig.Container.Resolve<IPlatformDependedAdvertisementApplicationBootstrap>();
        Assert.IsType<LegacyScripts.Advertisement.Android.AdvertisementApplicationBootstrap>(platform.Bootstrap);
        rig.StepUntil(() => BannerVisible, 10);
        Assert.True(CameraFitService.Instance!.Work);

        // A game of the banner document's series (the newer rooms on the map are not among them).
        var game = rig.Container.Resolve<IGameRangeCollections>().Units.First(u => u.Name == "SUPERHERO").Name;
        rig.TapOn(SecondShellRig.Find(game));
        // The banner and the band leave while the map is still there under the coming cover.
        rig.StepUntil(() => !BannerVisible, 2);
        Assert.Equal("DefaultMap", rig.ActiveScene);
        Assert.False(CameraFitService.Instance!.Work);
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 10);
        rig.StepUntil(() => BannerVisible, 10);
        Assert.Equal(game, rig.ActiveScene);
    }
}
