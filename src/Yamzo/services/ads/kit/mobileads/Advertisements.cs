// The ad objects of the mobile-ads adapter: each wraps one SDK object, reports its callbacks to
// the ad events with the unit id, the network name and its own unique id, and ends its loading
// task when the SDK answers. A task cancelled by the loader's time-out detaches from nothing the
// ad needs: the ad goes on loading and can still be used later.
using System;
using Tiko.ToolKit.AdvertisementService.Interfaces;
using Tiko.ToolKit.AdvertisementService.Loaders;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;
using Sdk = Engine.External.Ads;
using Color = Engine.Color;

namespace Tiko.ToolKit.AdvertisementService.MobileAds.Advertisements
{
    /// <summary>
    /// Holds what the three kinds share: identity, state and the building of event arguments. The
    /// state runs from Created through Loading to Loaded and ends at Destroyed, and the loader
    /// reads it to decide what to do with a parked ad, so subclasses must keep it current.
    /// </summary>
    public abstract class MobileAdBase : IAd
    {
        public const string EmptyIdMessage = "AdUnitId IsNullOrWhiteSpace";

        protected readonly IAdEventsHandler generic;
        /// <summary>
        /// UTC ticks taken just before the SDK is asked. It is still 0 in the reports sent before
        /// that point on a first load, namely the load start and the empty-id failure.
        /// </summary>
        protected long startLoadTime;

        protected MobileAdBase(AdUnitId unitId, IAdEventsHandler generic)
        {
            // A null id is replaced by an empty record, so the rest of the class can read
            // UnitId.Id without a null check.
            UnitId = unitId ?? new AdUnitId();
            this.generic = generic;
        }

        public AdUnitId UnitId { get; }
        /// <summary>
        /// Set at construction and then kept, except by banners, which take a new one for each ad
        /// that loads into their view.
        /// </summary>
        public string UniqueId { get; protected set; } = Guid.NewGuid().ToString();
        public AdEntityState AdEntityState { get; protected set; } = AdEntityState.Created;

        public abstract LoadingTask Load(ICommonAdSettings adSettings);
        public abstract void Show();
        public abstract void Dispose();

        /// <summary>
        /// Copies UniqueId and startLoadTime as they are at the call, so both must be updated
        /// before the arguments are built.
        /// </summary>
        protected AdEventArgs Args(string message = "") => new(UnitId.Id, MobileAdsNetwork.NetworkAlias, UniqueId, message) { TimeFromRequest = startLoadTime };

        /// <summary>
        /// The SDK gives the value in millionths of the currency unit: 2,500,000 becomes 2.5 and
        /// 1,250 becomes 0.00125. The divisor is a double, because integer division would cut the
        /// second to 0.
        /// </summary>
        protected RevenueAdEventArgs Revenue(Sdk.AdValue value) => new(UnitId.Id, MobileAdsNetwork.NetworkAlias, UniqueId, "")
        {
            TimeFromRequest = startLoadTime,
            Revenue = value.ValueMicros / 1_000_000d,
            CurrencyCode = value.CurrencyCode ?? "",
            Precision = value.Precision.ToString(),
        };

        /// <summary>
        /// Puts the response info on a second line of the message, so the report carries the SDK's
        /// detail along with the error.
        /// </summary>
        protected static string LoadError(Sdk.LoadAdError error) =>
            string.Format("Load error string: {0}\nResponse info: {1}", error, error.GetResponseInfo());
    }

    /// <summary>
    /// One SDK view serves the banner for its whole life and may load more than once, so the
    /// callbacks are attached once in the constructor and not per load.
    /// </summary>
    public sealed class BannerAd : MobileAdBase, IBannerAd
    {
        private readonly IBannerEventsHandler handler;
        private readonly Sdk.IBannerView view;
        /// <summary>
        /// The task of the latest Load call, kept in a field because the view's callbacks carry no
        /// reference to the request they answer. It is null until Load has been called.
        /// </summary>
        private LoadingTask? task;
        /// <summary>
        /// Tells the answer to the first request from later loads into the same view, which are
        /// timed differently.
        /// </summary>
        private bool isFirstLoad = true;

        public BannerAd(AdUnitId unitId, Sdk.IMobileAds sdk, IAdDisplayOptions display, IAdEventsHandler generic, IBannerEventsHandler handler) : base(unitId, generic)
        {
            this.handler = handler;
            var size = display.BannerAdSize;
            Size = size.BannerType;
            Position = display.BannerPosition;
            view = sdk.CreateBanner(UnitId.Id, size.ToMobileAdsAdSize(), Position.ToMobileAdsAdPosition());
            // Attached before any load can start, so an answer that comes from inside LoadAd is
            // not missed.
            view.OnBannerAdLoaded += OnLoaded;
            view.OnBannerAdLoadFailed += OnLoadFailed;
            view.OnAdClicked += OnClicked;
            view.OnAdPaid += OnPaid;
        }

        public BannerAdSize Size { get; }
        /// <summary>
        /// The position the banner was created with; the SetPosition methods move the view and
        /// leave this value as it is.
        /// </summary>
        public BannerPosition Position { get; }
        public Color BackgroundColor => DefaultAdDisplayOptions.Transparent;
        public float HeightInPixels => view.GetHeightInPixels();
        public float WidthInPixels => view.GetWidthInPixels();
        public Sdk.IBannerView View => view;

        /// <summary>
        /// Stores the task before calling the SDK, so that OnLoaded and OnLoadFailed find it even
        /// if they run before LoadAd returns. The caller gets the same object to wait on.
        /// </summary>
        public override LoadingTask Load(ICommonAdSettings adSettings)
        {
            generic.OnStartLoad(this, Args());
            var t = new LoadingTask();
            task = t;
            AdEntityState = AdEntityState.Loading;
            // A blank id never reaches the view's LoadAd. The failure is reported, and the task
            // returned has already ended as Faulted, with the banner destroyed.
            if (string.IsNullOrWhiteSpace(UnitId.Id))
            {
                handler.HandleBannerAdFailedToLoad(this, Args(EmptyIdMessage));
                t.Status = InstructionStatus.Faulted;
                Destroy();
                return t;
            }
            startLoadTime = DateTime.UtcNow.Ticks;
            view.LoadAd(Request.Build(adSettings));
            return t;
        }

        /// <summary>
        /// Runs for every ad that loads into the view. The new id is set before Args() is called,
        /// so the report and all later ones for this ad carry it.
        /// </summary>
        private void OnLoaded()
        {
            UniqueId = Guid.NewGuid().ToString();
            AdEntityState = AdEntityState.Loaded;
            var args = Args();
            // The first load reports when it was requested. A repeat load reports the current
            // moment, because startLoadTime would still point at the old request and make the load
            // look very long.
            args.TimeFromRequest = isFirstLoad ? startLoadTime : DateTime.UtcNow.Ticks;
            isFirstLoad = false;
            // Only a task that is still pending is completed. One that the time-out has ended
            // keeps its status, while the Loaded state set above still lets the loader pick the
            // banner up later.
            if (task is { Status: InstructionStatus.Undefine }) task.Status = InstructionStatus.Completed;
            handler.HandleBannerAdLoaded(this, args);
        }

        /// <summary>
        /// The failure is reported before Destroy, so handlers receive the banner while its view
        /// still exists. The Destroyed state that follows is what makes the loader drop the ad from
        /// its pool.
        /// </summary>
        private void OnLoadFailed(Sdk.LoadAdError error)
        {
            if (task is { Status: InstructionStatus.Undefine }) task.Status = InstructionStatus.Faulted;
            handler.HandleBannerAdFailedToLoad(this, Args(LoadError(error)));
            Destroy();
        }

        private void OnClicked() => handler.HandleBannerAdClicked(this, Args());

        private void OnPaid(Sdk.AdValue value) => handler.HandleBannerAdPaid(this, Revenue(value));

        public override void Show()
        {
            // The showing report carries the load start, so an impression's "time" is the load time.
            handler.HandleBannerAdShowing(this, Args());
            view.Show();
        }

        public void Hide()
        {
            handler.HandleBannerAdHiding(this, Args());
            view.Hide();
        }

        public void SetPosition(BannerPosition position) => view.SetPosition(position.ToMobileAdsAdPosition());

        public void SetPosition(int x, int y) => view.SetPosition(x, y);

        /// <summary>
        /// Detaches the callbacks before destroying the view, so nothing is reported for a banner
        /// that is gone. Once destroyed, the banner cannot load again, as its view is never
        /// recreated.
        /// </summary>
        public void Destroy()
        {
            AdEntityState = AdEntityState.Destroyed;
            view.OnBannerAdLoaded -= OnLoaded;
            view.OnBannerAdLoadFailed -= OnLoadFailed;
            view.OnAdClicked -= OnClicked;
            view.OnAdPaid -= OnPaid;
            view.Destroy();
        }

        public override void Dispose() => Destroy();

        /// <summary>
        /// The view may have no response info yet, in which case the mediation part is left blank.
        /// </summary>
        public override string ToString() => "BannerAd with id: " + UnitId.Id + "; mediation: " + (view.GetResponseInfo()?.GetMediationAdapterClassName() ?? "");
    }

    /// <summary>What interstitials and rewarded ads share: the load through the SDK and the SDK object's callbacks.</summary>
    public abstract class FullScreenMobileAd<TSdkAd> : MobileAdBase where TSdkAd : class, Sdk.IFullScreenAd
    {
        protected readonly Sdk.IMobileAds sdk;
        /// <summary>
        /// Null until a load succeeds and again after the ad is destroyed, so Show, Detach and
        /// Mediation each check it.
        /// </summary>
        protected TSdkAd? ad;

        protected FullScreenMobileAd(AdUnitId unitId, Sdk.IMobileAds sdk, IAdEventsHandler generic) : base(unitId, generic) => this.sdk = sdk;

        /// <summary>
        /// These hooks let each kind pass the shared flow to its own events handler. The base
        /// decides when they are called, and the subclasses only choose the report and any
        /// clean-up.
        /// </summary>
        protected abstract void ReportLoaded(AdEventArgs args);
        protected abstract void ReportFailedToLoad(AdEventArgs args);
        /// <summary>
        /// The implementation must pass done on to the SDK, since it is the only thing that ends
        /// the loading task once a request is out.
        /// </summary>
        protected abstract void RequestFromSdk(Sdk.AdRequest request, Action<TSdkAd?, Sdk.LoadAdError?> done);
        protected abstract void OnClosed();
        protected abstract void OnOpened();
        protected abstract void OnFailedToShow(Sdk.AdError error);
        protected abstract void OnPaid(Sdk.AdValue value);
        protected abstract void OnImpression();
        protected abstract void OnClicked();

        /// <summary>
        /// The state is set before the start is reported, so a listener that looks at the ad sees
        /// it as Loading. The SDK object does not exist yet; it arrives in the callback below.
        /// </summary>
        public override LoadingTask Load(ICommonAdSettings adSettings)
        {
            AdEntityState = AdEntityState.Loading;
            generic.OnStartLoad(this, Args());
            var task = new LoadingTask();
            if (string.IsNullOrWhiteSpace(UnitId.Id))
            {
                ReportFailedToLoad(Args(EmptyIdMessage));
                task.Status = InstructionStatus.Faulted;
                Dispose();
                return task;
            }
            startLoadTime = DateTime.UtcNow.Ticks;
            // The callback captures this call's own task. It also runs for an ad whose time-out
            // has passed, and setting the state to Loaded there is what lets the loader hand out
            // the parked ad on a later pass.
            RequestFromSdk(Request.Build(adSettings), (loaded, error) =>
            {
                // The ad was destroyed while its request was out. The SDK object that arrives is
                // released at once, and nothing is reported for it.
                if (AdEntityState == AdEntityState.Destroyed) { loaded?.Destroy(); return; }
                // Either a missing ad or an error counts as failure. The SDK's own text is used
                // when there is an error, and the fixed message only when the ad is missing
                // without one.
                if (loaded is null || error is not null)
                {
                    ReportFailedToLoad(Args(error is null ? "Ad is null after load." : LoadError(error)));
                    task.Status = InstructionStatus.Faulted;
                    Dispose();
                    return;
                }
                // Stored before the callbacks are attached and the load is reported, so a listener
                // that calls Show straight away finds the SDK object.
                ad = loaded;
                ad.OnAdFullScreenContentClosed += OnClosed;
                ad.OnAdFullScreenContentOpened += OnOpened;
                ad.OnAdFullScreenContentFailed += OnFailedToShow;
                ad.OnAdPaid += OnPaid;
                ad.OnAdImpressionRecorded += OnImpression;
                // Clicks are reported too: the click analytics count them for every kind.
                ad.OnAdClicked += OnClicked;
                AdEntityState = AdEntityState.Loaded;
                ReportLoaded(Args());
                // Completed last, so the loaded report has gone out before the waiting waterfall
                // can hand the ad over.
                task.Status = InstructionStatus.Completed;
            });
            return task;
        }

        /// <summary>
        /// The state changes even when no SDK object has arrived, and that is how a load still
        /// running learns to discard its answer. Subclasses must call this while ad is still set,
        /// or the callbacks stay attached.
        /// </summary>
        protected void Detach()
        {
            AdEntityState = AdEntityState.Destroyed;
            if (ad is null) return;
            ad.OnAdFullScreenContentClosed -= OnClosed;
            ad.OnAdFullScreenContentOpened -= OnOpened;
            ad.OnAdFullScreenContentFailed -= OnFailedToShow;
            ad.OnAdPaid -= OnPaid;
            ad.OnAdImpressionRecorded -= OnImpression;
            ad.OnAdClicked -= OnClicked;
        }

        protected string Mediation => ad?.GetResponseInfo()?.GetMediationAdapterClassName() ?? "";
    }

    /// <summary>
    /// Good for one showing: closing it or failing to show it destroys it, and the next
    /// interstitial needs a new object.
    /// </summary>
    public sealed class InterstitialAd : FullScreenMobileAd<Sdk.IInterstitialAd>, IInterstitialAd
    {
        private readonly ILog log = LogFactory.Create(typeof(InterstitialAd), AdLog.Tag);
        private readonly IInterstitialEventsHandler handler;

        public InterstitialAd(AdUnitId unitId, Sdk.IMobileAds sdk, IAdEventsHandler generic, IInterstitialEventsHandler handler) : base(unitId, sdk, generic)
        {
            this.handler = handler;
            log.Debug("create interstitial {0}", UniqueId);
        }

        protected override void ReportLoaded(AdEventArgs args) => handler.HandleInterstitialAdLoaded(this, args);
        protected override void ReportFailedToLoad(AdEventArgs args) => handler.HandleInterstitialAdFailedToLoad(this, args);
        protected override void RequestFromSdk(Sdk.AdRequest request, Action<Sdk.IInterstitialAd?, Sdk.LoadAdError?> done) => sdk.LoadInterstitial(UnitId.Id, request, done);

        public override void Show()
        {
            // Does nothing, and reports nothing, when the ad is not loaded, is already destroyed
            // or can no longer be shown.
            if (ad is not null && ad.CanShowAd()) ad.Show();
        }

        protected override void OnClosed() { handler.HandleInterstitialAdClosed(this, Args()); Destroy(); }
        protected override void OnOpened() => handler.HandleInterstitialAdOpening(this, Args());
        /// <summary>
        /// A failed showing goes out through the failed-to-load report, and the "Show error: "
        /// prefix is what tells it from a failed load.
        /// </summary>
        protected override void OnFailedToShow(Sdk.AdError error) { handler.HandleInterstitialAdFailedToLoad(this, Args("Show error: " + error)); Destroy(); }
        protected override void OnPaid(Sdk.AdValue value) => handler.HandleInterstitialAdPaid(this, Revenue(value));
        protected override void OnImpression() => handler.HandleInterstitialAdDidRecordImpression(this, Args());
        protected override void OnClicked() => handler.HandleInterstitialAdClicked(this, Args());

        /// <summary>
        /// A second call is harmless: with ad already null, Detach returns early and the SDK is not
        /// called again.
        /// </summary>
        public void Destroy()
        {
            Detach();
            log.Debug("destroy interstitial {0}", UniqueId);
            ad?.Destroy();
            ad = null;
        }

        public override void Dispose() => Destroy();

        public override string ToString() => "InterstitialAd with id: " + UnitId.Id + "; mediation: " + Mediation;
    }

    /// <summary>
    /// Closing or failing to show only reports, unlike with the interstitial. The ad stays as it is
    /// until its owner calls Destroy or Dispose.
    /// </summary>
    public sealed class RewardAd : FullScreenMobileAd<Sdk.IRewardedAd>, IRewardAd
    {
        private readonly ILog log = LogFactory.Create(typeof(RewardAd), AdLog.Tag);
        private readonly IRewardEventsHandler handler;

        public RewardAd(AdUnitId unitId, Sdk.IMobileAds sdk, IAdEventsHandler generic, IRewardEventsHandler handler) : base(unitId, sdk, generic) => this.handler = handler;

        protected override void ReportLoaded(AdEventArgs args) => handler.HandleRewardedAdLoaded(this, args);
        protected override void ReportFailedToLoad(AdEventArgs args) => handler.HandleRewardedAdFailedToLoad(this, args);
        protected override void RequestFromSdk(Sdk.AdRequest request, Action<Sdk.IRewardedAd?, Sdk.LoadAdError?> done) => sdk.LoadRewarded(UnitId.Id, request, done);

        public override void Show()
        {
            // The reward is reported from the callback given to the SDK's Show, separately from
            // the closing report, so a closed ad does not by itself mean an earned reward. The
            // SDK's reward details are not passed on.
            if (ad is not null && ad.CanShowAd()) ad.Show(_ => handler.HandleUserEarnedReward(this, Args()));
        }

        protected override void OnClosed() => handler.HandleRewardedAdClosed(this, Args());
        protected override void OnOpened() => handler.HandleRewardedAdOpening(this, Args());
        protected override void OnFailedToShow(Sdk.AdError error) => handler.HandleRewardedAdFailedToShow(this, Args(error.GetMessage()));
        protected override void OnPaid(Sdk.AdValue value) => handler.HandleRewardedAdPaid(this, Revenue(value));
        protected override void OnImpression() => handler.HandleRewardedAdDidRecordImpression(this, Args());
        protected override void OnClicked() => handler.HandleRewardedAdClicked(this, Args());

        public void Destroy()
        {
            Detach();
            log.Debug("destroy reward {0}", UniqueId);
            ad = null;
        }

        public override void Dispose() => Destroy();

        public override string ToString() => "RewardAd with id: " + UnitId.Id + "; mediation: " + Mediation;
    }
}
