using System;
using System.Collections.Generic;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Ads.Tests;

public sealed class MobileAdsTests : IDisposable
{
    private readonly ExternalTestWorld world = new();
    private readonly DesktopMobileAds sdk = new();

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when the setting is
    /// written. Tests that don't set a latency of their own count on these ten frames.
    /// </summary>
    public MobileAdsTests() => ExternalTestWorld.Set(("ads.latencyFrames", "10"));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Starts a load and steps frames until the callback has set done, then returns both callback
    /// arguments and the number of frames stepped. The limit of 100 leaves room for the longest
    /// latency used here, 45 frames. Tests about failures read error, the others ad.
    /// </summary>
    private (IInterstitialAd? ad, LoadAdError? error, int frames) LoadInterstitial(string unit = "unit-1")
    {
        bool done = false;
        IInterstitialAd? ad = null;
        LoadAdError? error = null;
        sdk.LoadInterstitial(unit, new AdRequest(), (a, e) => { ad = a; error = e; done = true; });
        int frames = world.Host.StepUntil(() => done, 100);
        return (ad, error, frames);
    }

    /// <summary>
    /// The setting written here replaces the constructor's ten frames, and the load must take
    /// exactly that many steps: a latency of 45 completes on step 45, not 44 or 46.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    [InlineData(45, 45)]
    public void LoadsCompleteAfterTheConfiguredLatency(int latency, int frames)
    {
        ExternalTestWorld.Set(("ads.latencyFrames", latency.ToString()));
        var (ad, error, took) = LoadInterstitial();
        Assert.NotNull(ad);
        Assert.Null(error);
        Assert.Equal(frames, took);
    }

    /// <summary>
    /// A rate of 1 makes the load fail with no fill although the unit is valid. The second case
    /// uses rate 0, so only the blank unit " " can be the cause of its InvalidRequest.
    /// </summary>
    [Theory]
    [InlineData("1", "unit-1", AdErrorCodes.NoFill, "No fill.")]
    [InlineData("0", " ", AdErrorCodes.InvalidRequest, "empty")]
    public void FailedLoadsReportTheSdksCodeAndMessage(string noFill, string unit, int code, string message)
    {
        ExternalTestWorld.Set(("ads.noFillRate", noFill));
        var (ad, error, _) = LoadInterstitial(unit);
        Assert.Null(ad);
        Assert.Equal(code, error!.Code);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// With 200 loads at a rate of 0.3 about 60 should fail, and the band of 40 to 80 leaves 20
    /// either way for the draw. A latency of one frame keeps the 200 loads short.
    /// </summary>
    [Fact]
    public void PartialNoFillFollowsTheRateWithASeededDraw()
    {
        ExternalTestWorld.Set(("ads.noFillRate", "0.3"), ("ads.latencyFrames", "1"));
        int failed = 0;
        for (int i = 0; i < 200; i++)
            if (LoadInterstitial().error is not null) failed++;
        Assert.InRange(failed, 40, 80);
    }

    /// <summary>
    /// An ad is good for one showing. Show makes it sdk.Showing at once, Close clears that, and a
    /// second Show raises the failed event with AdReused instead of throwing or opening again. The
    /// single event list also pins the order across all four events.
    /// </summary>
    [Fact]
    public void InterstitialOpensThenClosesAndCannotBeShownTwice()
    {
        var events = new List<string>();
        var ad = LoadInterstitial().ad!;
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed " + e.Code);
        Assert.True(ad.CanShowAd());
        ad.Show();
        Assert.Same(ad, sdk.Showing);
        world.Step();
        ((FullScreenAd)ad).Close();
        Assert.Null(sdk.Showing);
        ad.Show();
        world.Step();
        Assert.Equal(new[] { "opened", "impression", "closed", "failed " + AdErrorCodes.AdReused }, events);
    }

    /// <summary>
    /// The ad is never closed by the test: the half second of ads.showSeconds has to run out
    /// between the 20th and the 40th frame after Show. The reward must come before the closed
    /// event, so a listener that finishes up on closing already knows the amount.
    /// </summary>
    [Fact]
    public void RewardedAdClosedByItselfRewardsBeforeClosing()
    {
        ExternalTestWorld.Set(("ads.showSeconds", "0.5"), ("ads.rewardAmount", "3"));
        IRewardedAd? ad = null;
        sdk.LoadRewarded("reward-1", new AdRequest(), (a, _) => ad = a);
        world.Host.StepUntil(() => ad is not null, 100);
        var events = new List<string>();
        ad!.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.Show(r => events.Add($"rewarded {r.Amount}"));
        world.Step(20);
        Assert.Equal(new[] { "opened" }, events);
        world.Step(20);
        Assert.Equal(new[] { "opened", "rewarded 3", "closed" }, events);
    }

    /// <summary>
    /// Pins the latency from both sides: after nine of the ten frames there is no status, and the
    /// tenth delivers it. The adapter setting "false" must come back as NotReady under the SDK's
    /// own adapter name.
    /// </summary>
    [Fact]
    public void InitialisationReportsTheAdapterStateAfterTheLatency()
    {
        ExternalTestWorld.Set(("ads.adapterReady", "false"));
        InitializationStatus? status = null;
        sdk.Initialize(s => status = s);
        world.Step(9);
        Assert.Null(status);
        world.Step();
        Assert.Equal(AdapterState.NotReady, status!.Adapters[DesktopMobileAds.AdapterName].InitializationState);
    }

    /// <summary>
    /// Follows one configuration object through three calls: PG with child-directed treatment
    /// passes silently, MA gives one warning, and a number outside the enum throws.
    /// </summary>
    [Fact]
    public void ChildDirectedConfigurationIsKeptAndAMatureRatingIsWarnedAbout()
    {
        var warnings = new List<string>();
        EngineLog.MessageLogged += (t, m, _) => { if (t == LogType.Warning) warnings.Add(m); };
        var config = new RequestConfiguration
        {
            TagForChildDirectedTreatment = TagForChildDirectedTreatment.True,
            TagForUnderAgeOfConsent = TagForUnderAgeOfConsent.Unspecified,
            MaxAdContentRating = MaxAdContentRatings.FromText("pg"),
            TestDeviceIds = { "SIMULATOR" },
        };
        sdk.SetRequestConfiguration(config);
        // The SDK must hold its own list of device ids, so adding to the caller's list after the
        // call may not show up in sdk.RequestConfiguration.
        config.TestDeviceIds.Add("changed later");
        Assert.Equal(MaxAdContentRating.PG, sdk.RequestConfiguration.MaxAdContentRating);
        Assert.Equal(new[] { "SIMULATOR" }, sdk.RequestConfiguration.TestDeviceIds);
        Assert.Empty(warnings);
        config.MaxAdContentRating = MaxAdContentRating.MA;
        sdk.SetRequestConfiguration(config);
        Assert.Single(warnings);
        // Parsing accepts "pg" in lower case but refuses the unknown text "R" with an exception
        // rather than falling back to some rating.
        Assert.Throws<ArgumentException>(() => MaxAdContentRatings.FromText("R"));
        config.MaxAdContentRating = (MaxAdContentRating)9;
        Assert.Throws<ArgumentOutOfRangeException>(() => sdk.SetRequestConfiguration(config));
    }

    /// <summary>
    /// The two fractions say how much of the free screen lies left of and below the strip.
    /// BottomRight, with 1 and 0, expects X = width - 320 and Y = 0, while Center leaves half the
    /// free space on either side.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Bottom, 0.5f, 0f)]
    [InlineData(AdPosition.Top, 0.5f, 1f)]
    [InlineData(AdPosition.TopLeft, 0f, 1f)]
    [InlineData(AdPosition.BottomRight, 1f, 0f)]
    [InlineData(AdPosition.Center, 0.5f, 0.5f)]
    public void BannerStripIsVisibleOnceLoadedAtItsPosition(AdPosition position, float across, float up)
    {
        // The expected strip of 320 by 50 pixels holds for this density, so it is set before the
        // banner is created.
        Screen.Dpi = 160f;
        var banner = (BannerView)sdk.CreateBanner("banner-1", AdSize.Banner, position);
        int loaded = 0;
        banner.OnBannerAdLoaded += () => loaded++;
        banner.LoadAd(new AdRequest());
        // Asking for a load doesn't show the strip; it becomes visible when the ten frames of
        // latency have passed, without a separate call to show it.
        Assert.False(banner.Visible);
        world.Step(10);
        Assert.Equal(1, loaded);
        Assert.True(banner.Visible);
        var rect = banner.PixelRect;
        float sw = Screen.Width, sh = Screen.Height;
        Assert.Equal((320f, 50f), (rect.Width, rect.Height));
        // Positions are fractions of the free space, from the lower-left corner.
        Assert.Equal(across * (sw - 320f), rect.X, 3);
        Assert.Equal(up * (sh - 50f), rect.Y, 3);
        banner.Hide();
        Assert.False(banner.Visible);
        banner.Destroy();
        Assert.Empty(sdk.Banners);
    }

    /// <summary>
    /// With one frame of latency and a refresh each half second, 64 frames hold the first load and
    /// two refreshes, three reports in all. The 120 frames after Destroy would be time for more, so
    /// an unchanged count shows that the refresh has stopped.
    /// </summary>
    [Fact]
    public void BannerRefreshReportsLoadedAgainUntilDestroyed()
    {
        ExternalTestWorld.Set(("ads.latencyFrames", "1"), ("ads.bannerRefreshSeconds", "0.5"));
        var banner = sdk.CreateBanner("banner-1", AdSize.Banner, AdPosition.Bottom);
        int loaded = 0;
        banner.OnBannerAdLoaded += () => loaded++;
        banner.LoadAd(new AdRequest());
        world.Step(64);
        Assert.Equal(3, loaded);
        banner.Destroy();
        world.Step(120);
        Assert.Equal(3, loaded);
    }
}
