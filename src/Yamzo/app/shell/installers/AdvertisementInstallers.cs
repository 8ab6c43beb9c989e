// Each edition's advertising installer: it builds the ad kit with the edition's banner display
// options and hands it the edition's built-in defaults (which kinds are on, the child-directed
// restrictions, timing and unit ids), which remote configuration can replace at run time. On the
// desktop the unit ids are those of the house network. The first edition's installer of the
// shell's ad rules follows: the banner service, its bootstrap and colours, the interstitials and
// their show conditions, and the house network's view.
using Common.Scripts.Modules.SceneInfo.GameInfo;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.AdvertisementService;
using Tiko.ToolKit.AdvertisementService.House;
using Tiko.ToolKit.AdvertisementService.Inject;
using Tiko.ToolKit.AdvertisementService.MobileAds.Configurations;
using Tiko.ToolKit.AdvertisementService.MobileAds.Inject;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.CameraFit;
using Tiko.ToolKit.Configuration;
using Zoriri.Ads.Banner;
using Zoriri.Ads.Interstitial;
using Zoriri.Modules.Advertisement.Interstitial.Remote;

namespace Zoriri
{
    public sealed class MobileAdsDisplayOptions : IAdDisplayOptions
    {
        public static readonly Color OpaqueBlack = new(0f, 0f, 0f, 1f);

        public BannerSize BannerAdSize => new AdaptiveBannerSize();
        public BannerPosition BannerPosition => BannerPosition.Bottom;
        public Color BannerBackgroundColor => OpaqueBlack;
    }

    /// <summary>The editions' built-in ad settings; the three editions share the values.</summary>
    public static class AdvertisementDefaults
    {
        public static MainSettings Main() => new() { Interstitial = true, Reward = false, Banner = true };

        public static AdRestrictions Restrictions() => new() { ForChild = true, ContentRating = "G", ForUnderAge = true };

        // The two large values are handed on as they are: no unit times out and the load loop
        // passes once; loads are then asked for by the shells' readiness checks.
        public static AdOptionalSettings Optional() => new() { CountStart = 0, AdLoadTimeout = 2147479, DelayForRepeatLoad = 2147479, DelayAfterSuccessfulLoad = 45 };

        public static MobileAdsAdIds Ids(string edition) => new()
        {
            App = "house-" + edition,
            Interstitial = new[] { new AdUnitId("house-" + edition + "-interstitial") },
            Banner = new[] { new AdUnitId("house-" + edition + "-banner") },
        };
    }

    public static class AdvertisementDefaultRemotesVesk
    {
        public static readonly MainSettings MainSettings = AdvertisementDefaults.Main();
        public static readonly MobileAdsAdIds MobileAdsAdIds = AdvertisementDefaults.Ids("vesk");
        public static readonly AdRestrictions AdRestrictions = AdvertisementDefaults.Restrictions();
        public static readonly AdOptionalSettings AdOptionalSettings = AdvertisementDefaults.Optional();
    }

    public static class AdvertisementDefaultRemotesOrvel
    {
        public static readonly MainSettings MainSettings = AdvertisementDefaults.Main();
        public static readonly MobileAdsAdIds MobileAdsAdIds = AdvertisementDefaults.Ids("orvel");
        public static readonly AdRestrictions AdRestrictions = AdvertisementDefaults.Restrictions();
        public static readonly AdOptionalSettings AdOptionalSettings = AdvertisementDefaults.Optional();
    }

    public static class AdvertisementDefaultRemoteDremba
    {
        public static readonly MainSettings MainSettings = AdvertisementDefaults.Main();
        public static readonly MobileAdsAdIds MobileAdsAdIds = AdvertisementDefaults.Ids("dremba");
        public static readonly AdRestrictions AdRestrictions = AdvertisementDefaults.Restrictions();
        public static readonly AdOptionalSettings AdOptionalSettings = AdvertisementDefaults.Optional();
    }

    public static class AdvertisementInstallerSteps
    {
        /// <summary>The ad kit over the mobile-ads adapter with one edition's defaults.</summary>
        public static void Install(DiContainer container, bool bindUserFacts, MainSettings main, AdRestrictions restrictions,
            AdOptionalSettings optional, MobileAdsAdIds ids)
        {
            // The configuration provider over remote configuration is bound with the configuration
            // source by the toolkit's installer; a second one would answer every key twice.
            if (!container.HasBinding<IConfigurationProvider>()) container.Bind<IConfigurationProvider>().To<RemoteSettingsProvider>().AsSingle();
            if (bindUserFacts && !container.HasBinding<VtkSomeAnalytics>()) container.BindVtkSomeAnalytics();
            container.DiAdService()
                .BindAdService()
                .RegisterDisplayOptions(new MobileAdsDisplayOptions())
                .ConfigureAdService(main, restrictions, optional)
                .BindAdAnalytics()
                .AddMobileAds()
                .ConfigureMobileAds(ids);
            container.Configure(InterstitialRequestSettings.Key, new InterstitialRequestSettings());
            // The desktop network's faces, made with the kit so that every ad it serves is drawn.
            container.Bind<HouseAdsView>().FromMethod(static () => HouseAdsView.Ensure()!).AsSingle().NonLazy();
        }
    }

    public sealed class AdvertisementInstallerToolkitVesk : ComponentInstaller
    {
        public override void InstallBindings() => AdvertisementInstallerSteps.Install(Container, true, AdvertisementDefaultRemotesVesk.MainSettings,
            AdvertisementDefaultRemotesVesk.AdRestrictions, AdvertisementDefaultRemotesVesk.AdOptionalSettings, AdvertisementDefaultRemotesVesk.MobileAdsAdIds);
    }

    public sealed class AdvertisementInstallerToolkitOrvel : ComponentInstaller
    {
        public override void InstallBindings() => AdvertisementInstallerSteps.Install(Container, false, AdvertisementDefaultRemotesOrvel.MainSettings,
            AdvertisementDefaultRemotesOrvel.AdRestrictions, AdvertisementDefaultRemotesOrvel.AdOptionalSettings, AdvertisementDefaultRemotesOrvel.MobileAdsAdIds);
    }

    public sealed class AdvertisementInstallerToolkitDremba : ComponentInstaller
    {
        public override void InstallBindings() => AdvertisementInstallerSteps.Install(Container, false, AdvertisementDefaultRemoteDremba.MainSettings,
            AdvertisementDefaultRemoteDremba.AdRestrictions, AdvertisementDefaultRemoteDremba.AdOptionalSettings, AdvertisementDefaultRemoteDremba.MobileAdsAdIds);
    }

    /// <summary>The first edition's interstitial show conditions.</summary>
    public sealed class VeskInstallerAdvertisement : ComponentInstaller
    {
        public override void InstallBindings()
        {
            Container.Bind<RemoteData>().AsSingle();
            // The show conditions name a game by its number through the games catalogue.
            if (!Container.HasBinding<Zoriri.Modules.GamesHelper.Interfaces.IGamesHelper>())
                Container.Bind<Zoriri.Modules.GamesHelper.Interfaces.IGamesHelper>().To<Zoriri.Modules.GamesHelper.GamesHelper>().AsSingle();
            Container.Bind<IInterstitialShowConditions>().To<InterstitialShowConditions>().AsSingle();
        }
    }
}

namespace Zoriri.Infrastructure.Installers
{
    public sealed class VeskInstallerAds : ComponentInstaller
    {
        public override void InstallBindings()
        {
            Container.Bind<ICameraFitServiceSettings>().To<DefaultCameraFitServiceSettings>().AsSingle();
            // The game-names table the banner rules read; the shell's main installer may bind it first.
            if (!Container.HasBinding<IGameInfoBootstrap>()) Container.Bind<IGameInfoBootstrap>().To<GameInfoBootstrap>().AsSingle();
            Container.Bind<IBannerAdsBootstrap>().To<BannerAdsBootstrap>().AsSingle();
            Container.Bind<IBannerBootstrap>().To<BannerBootstrap>().AsSingle();
            Container.Bind<IInterstitialAdsService>().To<InterstitialAdsService>().AsSingle();
            Container.Bind<IBannerAdsService>().To<BannerAdsService>().AsSingle().NonLazy();
        }
    }
}
