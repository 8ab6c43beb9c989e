// The network adapter over the mobile advertising SDK: it initialises the SDK with the
// child-directed, under-age and rating settings, reads its unit ids from remote configuration
// (the edition's defaults until then), and makes ad objects that wrap the SDK's own, report each
// SDK callback to the ad events and end their loading tasks when a load has ended.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Engine;
using Engine.External;
using Engine.Injection;
using Tiko.ToolKit.AdvertisementService.Interfaces;
using Tiko.ToolKit.AdvertisementService.Loaders;
using Tiko.ToolKit.AdvertisementService.MobileAds.Advertisements;
using Tiko.ToolKit.AdvertisementService.MobileAds.Configurations;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;
using Sdk = Engine.External.Ads;

namespace Tiko.ToolKit.AdvertisementService.MobileAds.Configurations
{
    [Serializable]
    public sealed class MobileAdsAdIds : AdIds
    {
        /// <summary>
        /// The key the remote record is stored under. ConfigureMobileAds registers the defaults
        /// under the same key, so changing it affects both.
        /// </summary>
        public static readonly AdvertisementAnalyticsKey Key = new("mobileAdsIds");
    }

    /// <summary>
    /// Reads the ids through the options on each access instead of copying them, so a remote record
    /// that arrives later is used by the next ad request without anything being rebuilt.
    /// </summary>
    public sealed class MobileAdsSettings : IAdUnitConfiguration
    {
        private readonly ILog log = LogFactory.Create(typeof(MobileAdsSettings), AdLog.Tag);
        private readonly IOptions<MobileAdsAdIds> options;

        public MobileAdsSettings(IOptions<MobileAdsAdIds> options) => this.options = options ?? throw new ArgumentNullException(nameof(options));

        /// <summary>
        /// Replaces a null value with an empty record, so the three lists below need to guard only
        /// against null lists.
        /// </summary>
        private MobileAdsAdIds Current => options.Value ?? new MobileAdsAdIds();

        /// <summary>
        /// A kind missing from the record gives an empty sequence, and the loader then finds no
        /// units of that kind in this network.
        /// </summary>
        public IEnumerable<AdUnitId> InterstitialIds => Current.Interstitial ?? Array.Empty<AdUnitId>();
        public IEnumerable<AdUnitId> BannerIds => Current.Banner ?? Array.Empty<AdUnitId>();
        public IEnumerable<AdUnitId> RewardIds => Current.Reward ?? Array.Empty<AdUnitId>();

        /// <summary>False (and an error in the log) while the remote id record has not arrived.</summary>
        public bool Build()
        {
            _ = options.Value;
            if (!options.IsDefaultValue) return true;
            log.Error("The remote ad id record {0} was not received; the built-in ids are used meanwhile.", options.Key.ToStringWithoutStore());
            return false;
        }
    }
}

namespace Tiko.ToolKit.AdvertisementService.MobileAds
{
    /// <summary>
    /// Runs the SDK's start-up and holds the network's status. Execute moves it from Created to
    /// InProgressInitialization, and the SDK's answer then settles it as IsReady or Broken.
    /// </summary>
    public sealed class SdkInitializer : ISdkInitializer
    {
        /// <summary>
        /// Added to the test devices in every configuration, next to those from the settings.
        /// </summary>
        public const string SimulatorId = "SIMULATOR";

        private readonly ILog log = LogFactory.Create(typeof(SdkInitializer), AdLog.Tag);
        /// <summary>
        /// A function and not an instance, so the SDK is looked up when Execute runs and not when
        /// the container builds this object.
        /// </summary>
        private readonly Func<Sdk.IMobileAds> sdk;
        /// <summary>
        /// Kept as an int because Volatile.Read and Volatile.Write have no overload for enums.
        /// </summary>
        private int status = (int)NetworkStatus.Created;

        public SdkInitializer() : this(static () => DesktopServices.MobileAds) { }

        internal SdkInitializer(Func<Sdk.IMobileAds> sdk) => this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

        public event EventHandler? OnInitialized;

        public NetworkStatus Status
        {
            get => (NetworkStatus)Volatile.Read(ref status);
            // Volatile.Write alone keeps earlier writes ahead of it. The full barrier also stops
            // later reads on this thread from moving ahead of the new status.
            private set { Volatile.Write(ref status, (int)value); Interlocked.MemoryBarrier(); }
        }

        /// <summary>
        /// The order matters. The status is set first, so a completion that comes from inside
        /// Initialize is not overwritten, and the request configuration is in place before the SDK
        /// starts.
        /// </summary>
        public void Execute(ICommonAdSettings adSettings)
        {
            Status = NetworkStatus.InProgressInitialization;
            var mobileAds = sdk();
            mobileAds.RaiseAdEventsOnMainThread = true;
            mobileAds.SetRequestConfiguration(RequestConfiguration(adSettings));
            mobileAds.Initialize(Completed);
        }

        /// <summary>
        /// A setting that is off is sent as Unspecified, not as False, so it makes no statement
        /// about the audience. Append builds a new sequence and leaves the settings' own list
        /// unchanged: two device ids there give three here.
        /// </summary>
        public static Sdk.RequestConfiguration RequestConfiguration(ICommonAdSettings settings)
        {
            var configuration = new Sdk.RequestConfiguration
            {
                TagForChildDirectedTreatment = settings.ForChild ? Sdk.TagForChildDirectedTreatment.True : Sdk.TagForChildDirectedTreatment.Unspecified,
                TestDeviceIds = settings.TestDeviceIds.Append(SimulatorId).ToList(),
                TagForUnderAgeOfConsent = settings.ForUnderAge ? Sdk.TagForUnderAgeOfConsent.True : Sdk.TagForUnderAgeOfConsent.Unspecified,
            };
            configuration.MaxAdContentRating = Sdk.MaxAdContentRatings.FromText(settings.ContentRating);
            return configuration;
        }

        private void Completed(Sdk.InitializationStatus initialization)
        {
            log.Debug("Mobile ads SDK initialization completed");
            var adapters = initialization.GetAdapterStatusMap();
            // One ready adapter is enough: with three adapters and one Ready, the network is
            // usable. An empty map has no ready adapter and so gives Broken.
            Status = adapters.Values.Any(a => a.InitializationState == Sdk.AdapterState.Ready) ? NetworkStatus.IsReady : NetworkStatus.Broken;
            foreach (var (name, adapter) in adapters)
            {
                // Adapter details are debug output when the network works, but go out at Info
                // level when it is broken, where they help to find the cause.
                if (Status == NetworkStatus.IsReady)
                    log.Debug("Adapter: {0}, State: {1}, Description: {2}, Latency: {3}", name, adapter.InitializationState, adapter.Description, adapter.Latency);
                else
                    log.Info("{0} Adapter: {1}, State: {2}, Description: {3}, Latency: {4}", DateTime.UtcNow, name, adapter.InitializationState, adapter.Description, adapter.Latency);
            }
            // Raised last, and for a broken network too, because subscribers read Status and the
            // waiting initialization task has to be ended either way.
            OnInitialized?.Invoke(null, EventArgs.Empty);
        }
    }

    /// <summary>
    /// Ties together the unit ids, the ad factory and the SDK start-up. It keeps no status of its
    /// own; the loader uses its units only once the initializer says IsReady.
    /// </summary>
    public sealed class MobileAdsNetwork : IAdNetwork
    {
        public const string NetworkAlias = "MobileAds";

        private readonly MobileAdsSettings settings;
        private readonly SdkInitializer initializer;

        public MobileAdsNetwork(MobileAdsAdvertisementFactory factory, IOptions<MobileAdsAdIds> ids) : this(factory, ids, new SdkInitializer()) { }

        internal MobileAdsNetwork(MobileAdsAdvertisementFactory factory, IOptions<MobileAdsAdIds> ids, SdkInitializer initializer)
        {
            AdvertisementFactory = factory ?? throw new ArgumentNullException(nameof(factory));
            settings = new MobileAdsSettings(ids);
            this.initializer = initializer ?? throw new ArgumentNullException(nameof(initializer));
        }

        public string Alias => NetworkAlias;
        public NetworkStatus Status => initializer.Status;
        public IAdvertisementFactory AdvertisementFactory { get; }
        public IAdUnitConfiguration AdUnitConfiguration => settings;
        public SdkInitializer SdkInitializer => initializer;

        /// <summary>
        /// Subscribes before Execute, so an SDK that completes inside the call still ends the task.
        /// The handler reads the status from the initializer, which sets it before raising the
        /// event.
        /// </summary>
        public LoadingTask Initialize(ICommonAdSettings adSettings)
        {
            var task = new InitializationTask(settings);
            initializer.OnInitialized += (_, _) => task.OnSdkInitialized(initializer.Status);
            initializer.Execute(adSettings);
            return task;
        }

        /// <summary>
        /// Can be ended from two sides, by the check of the ids on the first poll or by the SDK's
        /// answer. Both act only on a pending task, so the first result stands.
        /// </summary>
        public sealed class InitializationTask : LoadingTask
        {
            private readonly MobileAdsSettings settings;
            /// <summary>
            /// KeepWaiting is polled again and again, and this flag keeps the id check, with its
            /// error in the log, to a single run.
            /// </summary>
            private bool checkedIds;

            public InitializationTask(MobileAdsSettings settings) => this.settings = settings;

            public override bool KeepWaiting
            {
                get
                {
                    if (!checkedIds)
                    {
                        checkedIds = true;
                        // Missing remote ids fault this task but do not stop the SDK. The network
                        // can still become ready afterwards, and the loader then uses it with the
                        // built-in ids. If the SDK has already ended the task, the ids are not
                        // checked at all.
                        if (Status == InstructionStatus.Undefine && !settings.Build()) Status = InstructionStatus.Faulted;
                    }
                    // Asked after the check, so the base class decides on the status as it stands
                    // now.
                    return base.KeepWaiting;
                }
            }

            public void OnSdkInitialized(NetworkStatus status)
            {
                switch (status)
                {
                    // Depends on the numeric order of NetworkStatus: values below IsReady mean
                    // that start-up is still under way and leave the task pending. A new status
                    // numbered above IsReady needs its own case here, or it reaches the throw.
                    case < NetworkStatus.IsReady: return;
                    case NetworkStatus.IsReady: if (Status == InstructionStatus.Undefine) Status = InstructionStatus.Completed; return;
                    case NetworkStatus.Broken: if (Status == InstructionStatus.Undefine) Status = InstructionStatus.Faulted; return;
                    default: throw new ArgumentOutOfRangeException(nameof(status), status, null);
                }
            }
        }
    }

    /// <summary>
    /// Gives every ad it makes the same shared event handlers, so reports from all ads of a kind
    /// arrive in one place.
    /// </summary>
    public sealed class MobileAdsAdvertisementFactory : IAdvertisementFactory
    {
        private readonly IAdDisplayOptions display;
        private readonly IAdEventsHandler generic;
        private readonly IBannerEventsHandler banner;
        private readonly IInterstitialEventsHandler interstitial;
        private readonly IRewardEventsHandler reward;
        /// <summary>
        /// Called for each new ad, so building the factory does not touch the SDK.
        /// </summary>
        private readonly Func<Sdk.IMobileAds> sdk;

        public MobileAdsAdvertisementFactory(IAdDisplayOptions display, IAdEventsHandler generic, IBannerEventsHandler banner,
            IInterstitialEventsHandler interstitial, IRewardEventsHandler reward)
            : this(display, generic, banner, interstitial, reward, static () => DesktopServices.MobileAds) { }

        internal MobileAdsAdvertisementFactory(IAdDisplayOptions display, IAdEventsHandler generic, IBannerEventsHandler banner,
            IInterstitialEventsHandler interstitial, IRewardEventsHandler reward, Func<Sdk.IMobileAds> sdk)
        {
            this.display = display ?? throw new ArgumentNullException(nameof(display));
            this.generic = generic ?? throw new ArgumentNullException(nameof(generic));
            this.banner = banner ?? throw new ArgumentNullException(nameof(banner));
            this.interstitial = interstitial ?? throw new ArgumentNullException(nameof(interstitial));
            this.reward = reward ?? throw new ArgumentNullException(nameof(reward));
            this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        }

        public IInterstitialAd CreateInterstitial(AdUnitId id) => new InterstitialAd(id, sdk(), generic, interstitial);
        /// <summary>
        /// Banners alone need the display options, because their size and position are fixed when
        /// the view is created.
        /// </summary>
        public IBannerAd CreateBanner(AdUnitId id) => new BannerAd(id, sdk(), display, generic, banner);
        public IRewardAd CreateReward(AdUnitId id) => new RewardAd(id, sdk(), generic, reward);
    }

    /// <summary>
    /// Both the banner and the full-screen loads get their request here, a new one for each load,
    /// so a change to it reaches all kinds.
    /// </summary>
    public static class Request
    {
        public static Sdk.AdRequest Build(ICommonAdSettings settings) => new();
    }

    public static class BannerEnumsExtensions
    {
        /// <summary>
        /// Converts by number, so each BannerPosition member must have the same value as its
        /// counterpart in the SDK's AdPosition. The check only proves that the value is a
        /// BannerPosition member; a new member has to be matched by hand.
        /// </summary>
        public static Sdk.AdPosition ToMobileAdsAdPosition(this BannerPosition self) =>
            Enum.IsDefined(self) ? (Sdk.AdPosition)(int)self : throw new ArgumentOutOfRangeException(nameof(self), self, null);

        public static Sdk.AdSize ToMobileAdsAdSize(this BannerSize self)
        {
            // Tested first because an adaptive size is made from its width, and its BannerType is
            // not looked at.
            if (self is AdaptiveBannerSize adaptive) return Sdk.AdSize.AnchoredAdaptive(adaptive.Width);
            // An unlisted type throws. As the BannerAd constructor calls this, the error appears
            // when the banner is created and not when it loads.
            return self.BannerType switch
            {
                BannerAdSize.Banner => Sdk.AdSize.Banner,
                BannerAdSize.MediumRectangle => Sdk.AdSize.MediumRectangle,
                BannerAdSize.IABBanner => Sdk.AdSize.IABBanner,
                BannerAdSize.Leaderboard => Sdk.AdSize.Leaderboard,
                BannerAdSize.SmartBanner => Sdk.AdSize.SmartBanner,
                _ => throw new ArgumentOutOfRangeException(nameof(self), self.BannerType, null),
            };
        }
    }
}

namespace Tiko.ToolKit.AdvertisementService.MobileAds.Inject
{
    public static class MobileAdsInjectExtensions
    {
        public static Tiko.ToolKit.AdvertisementService.Inject.IAdServiceBuilder AddMobileAds(this Tiko.ToolKit.AdvertisementService.Inject.IAdServiceBuilder builder)
        {
            // Bound under its own type as well as its interfaces, because the MobileAdsNetwork
            // constructor asks for the concrete factory.
            builder.Container.BindInterfacesAndSelfTo<MobileAdsAdvertisementFactory>().AsSingle();
            // Bound as IAdNetwork, so it joins any other networks registered under that interface.
            // Returning the builder lets calls be chained.
            builder.Container.Bind<IAdNetwork>().To<MobileAdsNetwork>().AsSingle();
            return builder;
        }

        public static Tiko.ToolKit.AdvertisementService.Inject.IAdServiceBuilder ConfigureMobileAds(this Tiko.ToolKit.AdvertisementService.Inject.IAdServiceBuilder builder, MobileAdsAdIds? defaultAdIds)
        {
            // Null defaults are registered as an empty record, so the key has a value even before
            // the remote one arrives.
            builder.Container.Configure(MobileAdsAdIds.Key, defaultAdIds ?? new MobileAdsAdIds());
            return builder;
        }
    }
}
