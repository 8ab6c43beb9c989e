/*
 * Drives the first shell's banner service through scene changes, fades and fanfares, and checks
 * the store country lookup in a second class. The constructor wires the service to fakes; a test
 * then sets the mode or the transfer menu, loads a scene with Enter and ends the fade with Unfade.
 * Results are read from three places: the static camera-fit service for the band, IsShown for the
 * service's own view, and the fake ad service's Shows and Hides counters. xUnit builds a new
 * instance for every data row, so those counters start at zero.
 */
using System;
using System.Collections.Generic;
using Common.Scripts.Modules.SceneInfo.GameInfo;
using Common.Scripts.Modules.SceneInfo.GameInfo.Enums;
using Common.Scripts.Modules.SceneInfo.GameInfo.Scriptables;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.ToolKit.CameraFit;
using Tiko.ToolKit.Core.Engine.Threading.Dispatcher;
using Xunit;
using Zoriri.Ads;
using Zoriri.Ads.Banner;
using Zoriri.Infrastructure;

namespace Tiko.ToolKit.AdvertisementService.Tests;

/// <summary>The first shell's banner: which scenes get the band and the banner, when it shows and when it goes.</summary>
public sealed class BannerAdsServiceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly ShownBanner ads = new();
    private readonly Zoriri.Fade.Fade fade;
    private readonly Debriefing debriefing = new();
    private readonly BannerAdsService banners;
    private readonly Colours colours = new();
    private readonly FakeFanfares fanfares = new();
    /// <summary>
    /// Reaches the service through a lambda, not as a copied value, so a test can still change it
    /// after the constructor has run.
    /// </summary>
    private bool bannerEnable = true;

    public BannerAdsServiceTests()
    {
        // The dispatcher and the fade are components of the host and arguments of the service, so
        // they are added before it is built.
        var runner = host.Add<MainThreadDispatcher>("dispatcher");
        fade = host.Add<Zoriri.Fade.Fade>("fade");
        var settings = new AdSettings(new FixedOptions<MainSettings>(null), new FixedOptions<AdRestrictions>(null), new FixedOptions<AdOptionalSettings>(null), static () => 0);
        banners = new BannerAdsService(new SwitchedSettings(() => bannerEnable, settings), new Names(), colours, runner, fade, () => debriefing, ads, new FakeAdEventsHandler(), () => fanfares);
        CameraFitServiceBootstrap.Configure(new DefaultCameraFitServiceSettings());
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The null-forgiving mark leans on the constructor, whose last step configures the camera-fit
    /// service before a test body runs.
    /// </summary>
    private static bool Band => CameraFitService.Instance!.Work;

    private void Enter(string scene)
    {
        SceneManager.RegisterScene(scene, _ => new SceneObject("Main Camera").AddComponent<Camera>());
        SceneManager.LoadScene(scene);
        host.Step(2);
    }

    private void Unfade()
    {
        // The unfade takes effect over time: callers assert straight after this method, so it
        // steps 0.3 seconds and two more frames first.
        fade.DoUnfade();
        host.StepSeconds(0.3f);
        host.Step(2);
    }

    /// <summary>
    /// In remotes mode the switch and the scene both have to agree: BATHROOM passes with the switch
    /// on and fails with it off, CAFE fails even with it on. enabledAlways overrules both, so CAFE
    /// passes with the switch off, and disabled overrules a pair that would pass.
    /// </summary>
    [Theory]
    [InlineData(BannerAdsMode.remotes, true, "BATHROOM", true)]
    [InlineData(BannerAdsMode.remotes, true, "CAFE", false)]
    [InlineData(BannerAdsMode.remotes, false, "BATHROOM", false)]
    [InlineData(BannerAdsMode.enabledAlways, false, "CAFE", true)]
    [InlineData(BannerAdsMode.disabled, true, "BATHROOM", false)]
    [InlineData(BannerAdsMode.remotes, true, "ICONS", false)]
    public void AListedGameGetsItsBandAtTheSceneChangeAndTheBannerAfterTheUnfade(BannerAdsMode mode, bool remoteSwitch, string scene, bool banner)
    {
        bannerEnable = remoteSwitch;
        banners.SetBannerAdsMode(mode);
        Enter(scene);
        Assert.Equal(banner, Band);
        // The band is already decided here, while the ad service must not have been called until
        // the unfade.
        Assert.Equal(0, ads.Shows);
        Unfade();
        Assert.Equal(banner, banners.IsShown);
        Assert.Equal(banner ? 1 : 0, ads.Shows);
        if (scene == "BATHROOM" && banner) Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), CameraFitService.Instance!.BannerCamera!.BackgroundColor);
    }

    [Fact]
    public void AFadeOrTheFanfaresTakeBannerAndBandAwayAndTheTransferMenuKeepsTheBannerOff()
    {
        // The band comes with the scene; with the transfer menu on screen the fade-in brings no banner.
        debriefing.IsTransferMenuShow = true;
        Enter("BATHROOM");
        Unfade();
        Assert.True(Band);
        Assert.False(banners.IsShown);

        debriefing.IsTransferMenuShow = false;
        Unfade();
        Assert.True(banners.IsShown);
        fanfares.Start();
        Assert.False(Band);
        Assert.False(banners.IsShown);
        // HideBanner counts calls, not visible banners, so 1 also proves that the earlier unfade
        // under the transfer menu asked for no hide.
        Assert.Equal(1, ads.Hides);

        // No scene is loaded here: an unfade alone has to bring back both the band and the banner.
        Unfade();
        Assert.True(Band);
        Assert.True(banners.IsShown);
        fade.DoFade();
        Assert.False(Band);
        Assert.False(banners.IsShown);
        Assert.Equal(2, ads.Hides);
    }

    private sealed class ShownBanner : IAdService
    {
        public int Shows, Hides;
        public AdSizeType BannerSize { get; set; }
        public BannerPosition BannerPosition { get; set; }
        public bool IsReadyAd(AdType adType) => true;
        public bool ShowAd(AdType adType) { Shows++; return true; }
        public void HideBanner() => Hides++;
        public float GetBannerHeightInPixels() => 50f;
        public float GetBannerWidthInPixels() => 320f;
        public void NotifyApplicationPause(bool isPaused) { }
    }

    private sealed class Debriefing : IDebriefingService
    {
#pragma warning disable CS0067
        /// <summary>
        /// The interface demands these events but nothing raises them; the tests steer the service
        /// through IsTransferMenuShow instead.
        /// </summary>
        public event Action? OnWentOut;
        public event Action<IDebriefingType, List<string>?>? OnDebriefingShow;
#pragma warning restore CS0067
        public bool IsTransferMenuShow { get; set; }
        public void DebriefingShow() { }
        public void DebriefingHide() { }
    }

    private sealed class Names : IGameInfoBootstrap
    {
        public GameNamesConfig? GameNamesConfig { get; } = SettingsAsset.CreateInstance<GameNamesConfig>();
        public void Configure() { }
    }

    private sealed class Colours : IBannerBootstrap
    {
        public Colours()
        {
            BannerColorForScene = SettingsAsset.CreateInstance<BannerColorForScene>();
            // The sole colour entry, which is why the theory compares the band's background for
            // BATHROOM and no other scene.
            BannerColorForScene.ColorForScene.Add(new BannerColorEntry { game = GameSceneNames.Bathroom, color = new Color(0.5f, 0.25f, 1f, 1f) });
            BannerColorByScene = new BannerColorByScene(SettingsAsset.CreateInstance<GameNamesConfig>(), BannerColorForScene, null);
        }

        public IBannerColorByScene? BannerColorByScene { get; }
        public BannerColorForScene? BannerColorForScene { get; }
        public void Configure() { }
    }
}

/// <summary>The user's country from the store account's code.</summary>
public sealed class CountryAnalyzerTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Case does not matter, so "cn" gives CN, while an empty code and the unlisted "XX" both end
    /// as UN.
    /// </summary>
    [Theory]
    [InlineData("", VorlinAppCountryCode.UN)]
    [InlineData("CN", VorlinAppCountryCode.CN)]
    [InlineData("cn", VorlinAppCountryCode.CN)]
    [InlineData("XX", VorlinAppCountryCode.UN)]
    public void TheStoreCountryIsTheUsersAndAnUnknownCodeIsNone(string code, VorlinAppCountryCode country)
    {
        DesktopSettings.Override("store.country", code);
        Assert.Equal(country, CountryAnalyzer.UserCountry);
    }
}
