// The ad kit as the first edition assembles it, over the desktop ad SDK, in a headless engine:
// the settings with chosen records, the events, the mobile-ads network, the service and the
// first shell's interstitial service with a show-conditions document.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.External;
using Engine.External.Ads;
using Engine.Messaging;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.AdvertisementService;
using Tiko.ToolKit.AdvertisementService.Interfaces;
using Tiko.ToolKit.AdvertisementService.MobileAds;
using Tiko.ToolKit.AdvertisementService.MobileAds.Configurations;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Dispatcher;
using Zoriri.Ads.Interstitial;
using Zoriri.Modules.Advertisement.Interstitial.Remote;

namespace Tiko.ToolKit.AdvertisementService.Tests;

/// <summary>A typed option with a fixed value (null: the default is answered).</summary>
public sealed class FixedOptions<T> : IOptions<T> where T : class
{
    public FixedOptions(T? value) => Value = value;
    public AnalyticsKey Key { get; } = new LegacyAnalyticsKey(typeof(T).Name);
    public T? Value { get; set; }
    public bool IsDefaultValue => Value is null;
}

public sealed class AdKitRig : IDisposable
{
    public const string InterstitialUnit = "house-test-interstitial";

    public readonly EngineTestHost Host = new();
    public readonly MainThreadDispatcher Runner;
    public readonly DesktopMobileAds Sdk = new();
    public readonly AdSettings Settings;
    public readonly BannerEventsHandler BannerEvents = new();
    public readonly InterstitialEventsHandler InterstitialEvents = new();
    public readonly RewardEventsHandler RewardEvents = new();
    public readonly AdEventsHandler Events;
    public readonly AdService Service;
    public readonly InterstitialAdsService Interstitials;
    public readonly FixedOptions<InterstitialRequestSettings> RequestSettings = new(new InterstitialRequestSettings { MaxWaitSeconds = 4f });
    public readonly List<float> Finishes = new();

    /// <param name="loadTimeout">seconds one unit may take before it is parked</param>
    /// <param name="latencySeconds">how long the network takes to answer a load</param>
    public AdKitRig(int loadTimeout = 5, float latencySeconds = 0.2f, float noFillRate = 0f, bool adapterReady = true,
        string interstitialDocument = "{\"Default\":15}", AdUnitId[]? interstitialUnits = null)
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        DesktopSettings.Override("ads.latencyFrames", "1");
        DesktopSettings.Override("ads.latencySeconds", latencySeconds.ToString(CultureInfo.InvariantCulture));
        DesktopSettings.Override("ads.noFillRate", noFillRate.ToString(CultureInfo.InvariantCulture));
        DesktopSettings.Override("ads.adapterReady", adapterReady ? "true" : "false");
        DesktopSettings.Override("ads.showSeconds", "0");
        DesktopServices.MobileAds = Sdk;
        Runner = Host.Add<MainThreadDispatcher>("dispatcher");
        Settings = new AdSettings(new FixedOptions<MainSettings>(new MainSettings { Interstitial = true, Banner = true }),
            new FixedOptions<AdRestrictions>(new AdRestrictions()),
            new FixedOptions<AdOptionalSettings>(new AdOptionalSettings { AdLoadTimeout = loadTimeout }), static () => 0);
        Events = new AdEventsHandler(InterstitialEvents, RewardEvents, BannerEvents);
        var display = new DefaultAdDisplayOptions();
        var factory = new MobileAdsAdvertisementFactory(display, Events, BannerEvents, InterstitialEvents, RewardEvents, () => Sdk);
        var ids = new FixedOptions<MobileAdsAdIds>(new MobileAdsAdIds
        {
            Interstitial = interstitialUnits ?? new[] { new AdUnitId(InterstitialUnit) },
            Banner = new[] { new AdUnitId("house-test-banner") },
        });
        Network = new MobileAdsNetwork(factory, ids, new SdkInitializer(() => Sdk));
        Service = new AdService(Runner, Settings, BannerEvents, new List<IAdNetwork> { Network });
        var conditions = new InterstitialShowConditions();
        var remote = new RemoteData(_ => interstitialDocument);
        remote.Initialize();
        conditions.Construct(remote, new NoGames());
        Interstitials = new InterstitialAdsService(Service, Events, conditions, Runner, RequestSettings);
        MessageBus.AddListener(InterstitialAdsService.FinishAdsEvent, () => Finishes.Add(Time.RealtimeSinceStartup));
    }

    public MobileAdsNetwork Network { get; }

    /// <summary>Interstitial loads the network was asked for.</summary>
    public int Loads { get; private set; }

    /// <summary>Starts the service as remote configuration's readiness does and waits until it may load; the
    /// network's behaviour for loads can be changed once it is up, before the first load.</summary>
    public AdKitRig Started(Action? beforeLoads = null)
    {
        Events.OnStartLoadAd += (sender, _) => { if (sender is Tiko.ToolKit.AdvertisementService.Interfaces.IInterstitialAd) Loads++; };
        Service.Initialize(true);
        Host.StepUntil(() => Network.Status != NetworkStatus.InProgressInitialization && Network.Status != NetworkStatus.Created, 600);
        beforeLoads?.Invoke();
        Host.StepUntil(() => Service.SdkInitialized, 600);
        return this;
    }

    public FullScreenAd? OnScreen => Sdk.Showing is { IsOpen: true } ad ? ad : null;

    public void Dispose()
    {
        Application.ReachabilityOverride = null;
        Host.Dispose();
    }

    private sealed class NoGames : Zoriri.Modules.GamesHelper.Interfaces.IGamesHelper
    {
        public int TryGetGameNumberByName(string gameName) => -1;
        public string? TryGetGameNameByNumber(int gameNumber) => null;
    }
}
