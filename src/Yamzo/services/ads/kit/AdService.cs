// The one entry for advertising: it holds at most one loaded ad per kind, refills empty kinds
// through the waterfall loader once the health checker reports the networks up, and answers
// whether a kind is ready, shows and hides ads, and reports the banner's size. When ads suit the
// game flow is the shells' business, not this service's.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.AdvertisementService.Interfaces;
using Tiko.ToolKit.AdvertisementService.Loaders;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Remote;

namespace Tiko.ToolKit.AdvertisementService
{
    public interface IAdService
    {
        AdSizeType BannerSize { get; set; }
        BannerPosition BannerPosition { get; set; }
        /// <summary>
        /// More than a query: a kind that is not held also gets a load request, so polling this
        /// method helps to fill the slot.
        /// </summary>
        bool IsReadyAd(AdType adType);
        /// <summary>
        /// True means that a held ad was told to show; false means that there was none and a load
        /// was requested.
        /// </summary>
        bool ShowAd(AdType adType);
        void HideBanner();
        float GetBannerHeightInPixels();
        float GetBannerWidthInPixels();
        void NotifyApplicationPause(bool isPaused);
    }

    /// <summary>
    /// Turns two plain calls into one event carrying true for a pause and false for a resume; it
    /// does not filter repeats.
    /// </summary>
    public sealed class ApplicationLifetimeListener
    {
        public event Action<bool>? PauseChanged;
        public void Pause() => PauseChanged?.Invoke(true);
        public void Resume() => PauseChanged?.Invoke(false);
    }

    /// <summary>
    /// Each kind has one slot field, and null means empty. Loader callbacks fill the slots and
    /// ShowAd empties the two full-screen ones. Nothing is locked, so calls belong on a single
    /// thread.
    /// </summary>
    public sealed class AdService : IAdService
    {
        public const float OfflineRetrySeconds = 10f;

        private readonly ILog log = LogFactory.Create(typeof(AdService), AdLog.Tag);
        private readonly IRoutineRunner runner;
        private readonly ICommonAdSettings settings;
        private readonly IBannerAdEvents bannerEvents;
        private readonly List<IAdNetwork> networks;
        private bool sdkInitialized;
        private AdNetworkHealthCheckerService? checker;
        private IMultiLoader? loader;
        private IInterstitialAd? interstitial;
        private IBannerAd? banner;
        private IRewardAd? rewardAd;
        private Routine? loadLoop;
        /// <summary>
        /// Keeps banners from loading until the game first calls IsReadyAd or ShowAd, for whichever
        /// kind; it is not cleared afterwards.
        /// </summary>
        private bool isBannerLoaderEnable;

        public AdService(IRoutineRunner runner, ICommonAdSettings settings, IBannerAdEvents bannerEvents, List<IAdNetwork> networks)
        {
            this.runner = runner ?? throw new ArgumentNullException(nameof(runner));
            this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
            this.bannerEvents = bannerEvents ?? throw new ArgumentNullException(nameof(bannerEvents));
            this.networks = networks ?? new List<IAdNetwork>();
            if (RemoteConfig.IsInitialized)
            {
                // Remote configuration raises Initialized once; a service made later would never start.
                log.Info("Remote configuration was ready before the ad service was made; starting at once.");
                Initialize(true);
            }
            else
            {
                RemoteConfig.Initialized += OnRemoteConfigInitialized;
            }
        }

        public AdSizeType BannerSize { get; set; } = AdSizeType.Standard;

        public BannerPosition BannerPosition { get; set; } = BannerPosition.Top;

        public bool IsBannerAdShowing { get; private set; }

        public bool SdkInitialized => sdkInitialized;

        private void OnRemoteConfigInitialized()
        {
            // Unsubscribes first, so the start runs once and the static event no longer keeps this
            // service alive.
            RemoteConfig.Initialized -= OnRemoteConfigInitialized;
            Initialize(true);
        }

        /// <summary>
        /// Passing false does nothing, and once a checker exists further calls return at once, so
        /// networks are not initialised twice.
        /// </summary>
        public void Initialize(bool state)
        {
            if (!state || checker is not null) return;
            settings.Initialize();
            var byAlias = AdNetworkHealthCheckerService.ByAlias(networks, log);
            checker = new AdNetworkHealthCheckerService(runner, settings, networks);
            checker.InitializationComplete += OnInitializationComplete;
            checker.StartChecking();
            // May come after StartChecking because the checker's poll waits a second before its
            // first count, so no completion event can start loading before the loader exists.
            loader = new MultiAdUnitLoader(runner, settings, byAlias, bannerEvents);
        }

        private void OnInitializationComplete(object? sender, EventArgs e)
        {
            // The event can arrive many times; the flag and the guard in StartLoadLoop make
            // repeats harmless.
            sdkInitialized = true;
            StartLoadLoop();
        }

        private void StartLoadLoop()
        {
            // The loop has no end and the field is not cleared, so at most one loop runs per
            // service.
            if (loadLoop is not null) return;
            loadLoop = runner.StartRoutine(LoadLoop());
        }

        private static bool Online => Application.InternetReachability != NetworkReachability.NotReachable;

        private IEnumerator LoadLoop()
        {
            while (true)
            {
                // Each pass asks only for empty slots. After an interstitial was shown while a
                // banner is held, the next pass requests the interstitial and leaves the banner
                // alone.
                if (Online)
                {
                    if (interstitial is null) LoadInterstitial();
                    if (banner is null) LoadBanner();
                    if (rewardAd is null) LoadReward();
                    yield return new WaitForSecondsRealtime(settings.AdLoadTimeout);
                }
                else
                {
                    yield return new WaitForSecondsRealtime(OfflineRetrySeconds);
                }
            }
        }

        private bool CanLoadAd => sdkInitialized && Online;
        /// <summary>
        /// Settings are read at each attempt, so a switch takes effect at the next load; an ad
        /// already held stays.
        /// </summary>
        private bool NeedBannerAd => settings.BannerEnable && settings.ReadyToShowAd;
        private bool NeedInterstitialAd => settings.InterstitialEnable && settings.ReadyToShowAd;
        private bool NeedRewardAd => settings.RewardEnable && settings.ReadyToShowAd;

        private void LoadInterstitial()
        {
            if (!CanLoadAd || !NeedInterstitialAd || interstitial is not null || loader is null) return;
            // The result comes through the callback. A null one leaves the slot empty, and the
            // next pass of the loop tries again.
            loader.LoadInterstitialAd(ad => { if (ad is not null) interstitial = ad; });
        }

        private void LoadReward()
        {
            if (!CanLoadAd || !NeedRewardAd || rewardAd is not null || loader is null) return;
            loader.LoadRewardAd(ad => { if (ad is not null) rewardAd = ad; });
        }

        private void LoadBanner()
        {
            if (!CanLoadAd || !isBannerLoaderEnable || !NeedBannerAd || loader is null) return;
            loader.LoadBannerAd(OnBannerResult, banner?.UnitId);
        }

        private void OnBannerResult(IBannerAd? arrived)
        {
            if (arrived is not null)
            {
                // The same object may be delivered again; destroying it here would leave the slot
                // with a dead banner.
                if (banner is not null && !ReferenceEquals(banner, arrived))
                {
                    banner.Hide();
                    banner.Destroy();
                }
                banner = arrived;
            }
            else if (banner is null)
            {
                return;
            }
            // Applies the game's latest wish to the banner on arrival. After ShowAd returned false
            // for a banner, the banner appears by itself once loaded, unless HideBanner was called
            // in between.
            if (IsBannerAdShowing) banner.Show();
            else banner.Hide();
        }

        public bool IsReadyAd(AdType adType)
        {
            isBannerLoaderEnable = true;
            // Checked before the readiness test, so a wrong kind fails at once even while the
            // networks are still starting.
            if (adType is not (AdType.Banner or AdType.Interstitial or AdType.Rewarded))
                throw new ArgumentOutOfRangeException(nameof(adType), adType, null);
            if (!sdkInitialized) return false;
            StartLoadLoop();
            switch (adType)
            {
                case AdType.Banner:
                {
                    // Taken before the load request, so the answer describes the slot as it was at
                    // the call; an ad that arrives through this request counts from the next call.
                    bool held = banner is not null;
                    if (!held) LoadBanner();
                    return held;
                }
                case AdType.Interstitial:
                {
                    bool held = interstitial is not null;
                    if (!held) LoadInterstitial();
                    return held;
                }
                default:
                {
                    bool held = rewardAd is not null;
                    if (!held) LoadReward();
                    return held;
                }
            }
        }

        public bool ShowAd(AdType adType)
        {
            isBannerLoaderEnable = true;
            switch (adType)
            {
                case AdType.None:
                    throw new ArgumentException("An ad kind is needed.", nameof(adType));
                case AdType.Banner:
                    // Recorded before looking for a banner, because OnBannerResult reads it when a
                    // late one arrives.
                    IsBannerAdShowing = true;
                    if (banner is not null)
                    {
                        banner.Show();
                        return true;
                    }
                    LoadBanner();
                    return false;
                case AdType.Interstitial:
                    if (interstitial is { } inter)
                    {
                        // The slot is emptied before Show, so code that runs during Show cannot
                        // show the same ad twice and sees that a new one is needed.
                        interstitial = null;
                        inter.Show();
                        return true;
                    }
                    // Unlike a banner, an interstitial that arrives later is only stored; the
                    // caller has to ask again to show it.
                    LoadInterstitial();
                    return false;
                case AdType.Rewarded:
                    if (rewardAd is { } reward)
                    {
                        rewardAd = null;
                        reward.Show();
                        return true;
                    }
                    LoadReward();
                    return false;
                default:
                    throw new ArgumentOutOfRangeException(nameof(adType), adType, null);
            }
        }

        public void HideBanner()
        {
            IsBannerAdShowing = false;
            // The banner is hidden but kept, so the next ShowAd can bring it back without a load.
            banner?.Hide();
        }

        public float GetBannerHeightInPixels() => BannerPixels(AdKeys.BannerHeightInPixels, static b => b.HeightInPixels);

        public float GetBannerWidthInPixels() => BannerPixels(AdKeys.BannerWidthInPixels, static b => b.WidthInPixels);

        private float BannerPixels(string key, Func<IBannerAd, float> read)
        {
            // A height of 150 read from a live banner is stored under its key, and a call made
            // while no banner is held returns that 150. Before anything was stored the answer is
            // -1.
            if (banner is null) return LocalPrefs.GetFloat(key, -1f);
            float value = read(banner);
            LocalPrefs.SetFloat(key, value);
            return value;
        }

        public void NotifyApplicationPause(bool isPaused) { }
    }
}
