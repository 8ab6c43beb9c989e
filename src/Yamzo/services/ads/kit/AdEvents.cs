// Ad events in two layers: the per-kind handlers raise each report at once on the reporting
// thread (ad analytics listens there), and AdEventsHandler raises it again on the main thread
// through the dispatcher, where the shells' ad rules listen. Also the no-ads variants, the
// default banner display options and the installer that fills the older service locator.
using System;
using System.Threading;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.AdvertisementService.Interfaces;
using Tiko.ToolKit.Core.Engine.Threading.Dispatcher;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.AdvertisementService
{
    /// <summary>
    /// One report about one ad. The same instance goes to the subscribers of the per-kind handler
    /// and then, through the dispatcher, to those of AdEventsHandler. The texts are fixed at
    /// construction, but the two time properties can be set, so a change made by one subscriber is
    /// seen by those that run after it.
    /// </summary>
    public class AdEventArgs : EventArgs
    {
        /// <summary>
        /// For reports that concern no particular ad: the three identifiers become empty strings
        /// rather than null, and the message goes through the same null check as in the full
        /// constructor.
        /// </summary>
        public AdEventArgs(string message) : this("", "", "", message) { }

        /// <summary>
        /// Null texts are replaced by empty ones here, and the properties have no setters, so the
        /// handlers can format NetworkName and Message into log lines, and readers can compare
        /// them, without null checks.
        /// </summary>
        public AdEventArgs(string adId, string networkName, string uniqueId, string message)
        {
            AdId = adId ?? "";
            NetworkName = networkName ?? "";
            UniqueId = uniqueId ?? "";
            Message = message ?? "";
            // A tick is 100 ns, so two records made 2.5 seconds apart differ by 25,000,000. The
            // value follows the device clock, so a clock adjustment between two records shows up
            // in their difference; do not mix it with the engine's seconds since startup.
            RealtimeSinceStartup = DateTime.UtcNow.Ticks;
        }

        public string AdId { get; }
        public string Message { get; }
        public string UniqueId { get; }
        public string NetworkName { get; }
        /// <summary>
        /// The constructors leave this at 0; it holds a real duration only when the code that makes
        /// the report assigns one.
        /// </summary>
        public long TimeFromRequest { get; set; }
        /// <summary>UTC ticks at which this record was made.</summary>
        public long RealtimeSinceStartup { get; set; }
    }

    /// <summary>
    /// The record for paid reports. It is a subclass, so code that reads only the common fields
    /// accepts it too, while the paid events are typed to it so that subscribers reach the money
    /// fields without a cast.
    /// </summary>
    public class RevenueAdEventArgs : AdEventArgs
    {
        public RevenueAdEventArgs(string message) : base(message) { }

        public RevenueAdEventArgs(string adId, string networkName, string uniqueId, string message) : base(adId, networkName, uniqueId, message) { }

        /// <summary>
        /// The money fields are set after construction, usually in an object initializer. Left
        /// alone they read as a revenue of 0 with empty currency, country and precision. Unlike the
        /// constructor's arguments, a null assigned here is not turned into an empty string.
        /// </summary>
        public string CurrencyCode { get; set; } = "";
        public double Revenue { get; set; }
        public string CountryCode { get; set; } = "";
        public string Precision { get; set; } = "";
    }

    /// <summary>
    /// The subscriber's half of the banner contract. Both the per-kind handler and the main-thread
    /// aggregate implement it, so which thread a subscriber runs on depends on the object it was
    /// given and not on this type.
    /// </summary>
    public interface IBannerAdEvents
    {
        event EventHandler<AdEventArgs> BannerAdLoaded;
        event EventHandler<AdEventArgs> BannerAdFailedToLoad;
        event EventHandler<AdEventArgs> BannerAdShowing;
        event EventHandler<AdEventArgs> BannerAdHiding;
        event EventHandler<AdEventArgs> BannerAdClicked;
        event EventHandler<RevenueAdEventArgs> BannerAdPaid;
    }

    public interface IInterstitialAdEvents
    {
        event EventHandler<AdEventArgs> InterstitialAdLoaded;
        event EventHandler<AdEventArgs> InterstitialAdFailedToLoad;
        event EventHandler<AdEventArgs> InterstitialAdClosed;
        event EventHandler<AdEventArgs> InterstitialAdOpening;
        event EventHandler<RevenueAdEventArgs> InterstitialAdPaid;
        event EventHandler<AdEventArgs> InterstitialAdDidRecordImpression;
        event EventHandler<AdEventArgs> InterstitialAdClicked;
    }

    /// <summary>
    /// Earning the reward and closing the ad are separate events, so a close by itself says nothing
    /// about whether the reward was earned. This is the only kind with an event for an ad that
    /// failed to show.
    /// </summary>
    public interface IRewardAdEvents
    {
        event EventHandler<AdEventArgs> RewardAdClosed;
        event EventHandler<AdEventArgs> RewardAdOpening;
        event EventHandler<AdEventArgs> RewardAdUserEarnedReward;
        event EventHandler<AdEventArgs> RewardAdLoaded;
        event EventHandler<AdEventArgs> RewardAdFailedToLoad;
        event EventHandler<AdEventArgs> RewardAdFailedToShow;
        event EventHandler<RevenueAdEventArgs> RewardAdPaid;
        event EventHandler<AdEventArgs> RewardAdDidRecordImpression;
        event EventHandler<AdEventArgs> RewardAdClicked;
    }

    /// <summary>
    /// Joins the three kinds into one object to subscribe to. AdEventsHandler implements it with
    /// main-thread delivery and FakeAdEventsHandler with silence, so listeners need not know
    /// whether the build has ads.
    /// </summary>
    public interface IAdvertisementEventsService : IRewardAdEvents, IBannerAdEvents, IInterstitialAdEvents
    {
        /// <summary>
        /// Typed as a plain Action, so it does not fit the EventTools helpers, which take
        /// EventHandler&lt;T&gt;; AdEventsHandler raises it directly instead.
        /// </summary>
        event Action<object?, AdEventArgs> OnStartLoadAd;
    }

    /// <summary>
    /// Adds the reporter's half to the subscriber's half: ad code calls a Handle method and the
    /// matching inherited event is raised. Code that only listens can take the narrower
    /// IBannerAdEvents, which gives it no way to make reports.
    /// </summary>
    public interface IBannerEventsHandler : IBannerAdEvents
    {
        void HandleBannerAdLoaded(object? sender, AdEventArgs args);
        void HandleBannerAdFailedToLoad(object? sender, AdEventArgs args);
        void HandleBannerAdShowing(object? sender, AdEventArgs args);
        void HandleBannerAdHiding(object? sender, AdEventArgs args);
        void HandleBannerAdClicked(object? sender, AdEventArgs args);
        void HandleBannerAdPaid(object? sender, RevenueAdEventArgs args);
    }

    public interface IInterstitialEventsHandler : IInterstitialAdEvents
    {
        void HandleInterstitialAdClosed(object? sender, AdEventArgs args);
        void HandleInterstitialAdLoaded(object? sender, AdEventArgs args);
        void HandleInterstitialAdFailedToLoad(object? sender, AdEventArgs args);
        void HandleInterstitialAdOpening(object? sender, AdEventArgs args);
        void HandleInterstitialAdDidRecordImpression(object? sender, AdEventArgs args);
        void HandleInterstitialAdPaid(object? sender, RevenueAdEventArgs args);
        void HandleInterstitialAdClicked(object? sender, AdEventArgs args);
    }

    /// <summary>
    /// The method names do not match the event names letter for letter: HandleRewardedAdClosed
    /// raises RewardAdClosed, and HandleUserEarnedReward raises RewardAdUserEarnedReward.
    /// </summary>
    public interface IRewardEventsHandler : IRewardAdEvents
    {
        void HandleRewardedAdClosed(object? sender, AdEventArgs args);
        void HandleRewardedAdOpening(object? sender, AdEventArgs args);
        void HandleRewardedAdLoaded(object? sender, AdEventArgs args);
        void HandleRewardedAdFailedToLoad(object? sender, AdEventArgs args);
        void HandleRewardedAdFailedToShow(object? sender, AdEventArgs args);
        void HandleUserEarnedReward(object? sender, AdEventArgs args);
        void HandleRewardedAdPaid(object? sender, RevenueAdEventArgs args);
        void HandleRewardedAdDidRecordImpression(object? sender, AdEventArgs args);
        void HandleRewardedAdClicked(object? sender, AdEventArgs args);
    }

    /// <summary>
    /// The start of a load has no per-kind handler; it is reported straight to the aggregate
    /// through this interface, with the ad described only by the arguments.
    /// </summary>
    public interface IAdEventsHandler
    {
        void OnStartLoad(object? sender, AdEventArgs args);
    }

    /// <summary>
    /// Each method writes a debug line and then raises its event with sender and args unchanged, on
    /// the calling thread and before returning. Subscribers here must be quick and must not throw:
    /// a plain Invoke stops at the first exception and hands it back to the reporting code.
    /// </summary>
    public sealed class BannerEventsHandler : IBannerEventsHandler
    {
        private readonly ILog log = LogFactory.Create(typeof(BannerEventsHandler), AdLog.Tag);

        /// <summary>
        /// Adding and removing subscribers on a field-like event is atomic, and ?.Invoke reads the
        /// field once, so a subscriber may come or go on one thread while a report is raised on
        /// another.
        /// </summary>
        public event EventHandler<AdEventArgs>? BannerAdLoaded;
        public event EventHandler<AdEventArgs>? BannerAdFailedToLoad;
        public event EventHandler<AdEventArgs>? BannerAdShowing;
        public event EventHandler<AdEventArgs>? BannerAdHiding;
        public event EventHandler<AdEventArgs>? BannerAdClicked;
        public event EventHandler<RevenueAdEventArgs>? BannerAdPaid;

        /// <summary>
        /// The network name is read for the log before the event is looked at, so args must not be
        /// null even when nobody has subscribed; a null sender is passed on as it is. Logging first
        /// also leaves a trace of the report when a subscriber throws.
        /// </summary>
        public void HandleBannerAdLoaded(object? sender, AdEventArgs args) { log.Debug("[{0}] BannerAd : AdLoaded", args.NetworkName); BannerAdLoaded?.Invoke(sender, args); }
        /// <summary>
        /// The reason is the record's Message. A report made without one logs an empty reason, not
        /// a null.
        /// </summary>
        public void HandleBannerAdFailedToLoad(object? sender, AdEventArgs args) { log.Debug("[{0}] BannerAd : AdFailedToLoad, because {1}", args.NetworkName, args.Message); BannerAdFailedToLoad?.Invoke(sender, args); }
        public void HandleBannerAdShowing(object? sender, AdEventArgs args) { log.Debug("[{0}] BannerAd : BannerAdShowing", args.NetworkName); BannerAdShowing?.Invoke(sender, args); }
        public void HandleBannerAdHiding(object? sender, AdEventArgs args) { log.Debug("[{0}] BannerAd : BannerAdHiding", args.NetworkName); BannerAdHiding?.Invoke(sender, args); }
        public void HandleBannerAdClicked(object? sender, AdEventArgs args) { log.Debug("[{0}] BannerAd : BannerAdClicked", args.NetworkName); BannerAdClicked?.Invoke(sender, args); }
        /// <summary>
        /// The log line names only the network; the amount and currency travel in args alone, so a
        /// subscriber has to read them there.
        /// </summary>
        public void HandleBannerAdPaid(object? sender, RevenueAdEventArgs args) { log.Debug("[{0}] BannerAd : AdPaid", args.NetworkName); BannerAdPaid?.Invoke(sender, args); }
    }

    /// <summary>
    /// Works like BannerEventsHandler, with the full-screen life cycle in place of showing and
    /// hiding. The methods keep no state and check no order, so subscribers get reports in the
    /// order in which the ad code makes them, repeats included.
    /// </summary>
    public sealed class InterstitialEventsHandler : IInterstitialEventsHandler
    {
        private readonly ILog log = LogFactory.Create(typeof(InterstitialEventsHandler), AdLog.Tag);

        public event EventHandler<AdEventArgs>? InterstitialAdLoaded;
        public event EventHandler<AdEventArgs>? InterstitialAdFailedToLoad;
        public event EventHandler<AdEventArgs>? InterstitialAdClosed;
        public event EventHandler<AdEventArgs>? InterstitialAdOpening;
        public event EventHandler<RevenueAdEventArgs>? InterstitialAdPaid;
        public event EventHandler<AdEventArgs>? InterstitialAdDidRecordImpression;
        public event EventHandler<AdEventArgs>? InterstitialAdClicked;

        /// <summary>
        /// One report runs as follows: the ad code calls this method, the line is logged, direct
        /// subscribers run, and among them the lambda from the AdEventsHandler constructor queues a
        /// second delivery for the main thread. When this method returns, the direct subscribers
        /// are done but the main-thread ones may still be waiting.
        /// </summary>
        public void HandleInterstitialAdClosed(object? sender, AdEventArgs args) { log.Debug("[{0}] InterstitialAd : AdClosed", args.NetworkName); InterstitialAdClosed?.Invoke(sender, args); }
        public void HandleInterstitialAdLoaded(object? sender, AdEventArgs args) { log.Debug("[{0}] InterstitialAd : AdLoaded", args.NetworkName); InterstitialAdLoaded?.Invoke(sender, args); }
        public void HandleInterstitialAdFailedToLoad(object? sender, AdEventArgs args) { log.Debug("[{0}] InterstitialAd : AdFailedToLoad, because {1}", args.NetworkName, args.Message); InterstitialAdFailedToLoad?.Invoke(sender, args); }
        public void HandleInterstitialAdOpening(object? sender, AdEventArgs args) { log.Debug("[{0}] InterstitialAd : AdOpened", args.NetworkName); InterstitialAdOpening?.Invoke(sender, args); }
        public void HandleInterstitialAdDidRecordImpression(object? sender, AdEventArgs args) { log.Debug("[{0}] InterstitialAd : AdDidRecordImpression", args.NetworkName); InterstitialAdDidRecordImpression?.Invoke(sender, args); }
        /// <summary>
        /// Payment and impression are reported separately, and neither method raises the other's
        /// event, so a listener that counts impressions should not count paid reports as well.
        /// </summary>
        public void HandleInterstitialAdPaid(object? sender, RevenueAdEventArgs args) { log.Debug("[{0}] InterstitialAd : AdPaid", args.NetworkName); InterstitialAdPaid?.Invoke(sender, args); }
        public void HandleInterstitialAdClicked(object? sender, AdEventArgs args) { log.Debug("[{0}] InterstitialAd : Clicked", args.NetworkName); InterstitialAdClicked?.Invoke(sender, args); }
    }

    /// <summary>
    /// The same pattern for rewarded ads. A listener that touches game state should subscribe to
    /// AdEventsHandler instead, because the events here run on whatever thread the ad code reports
    /// from.
    /// </summary>
    public sealed class RewardEventsHandler : IRewardEventsHandler
    {
        private readonly ILog log = LogFactory.Create(typeof(RewardEventsHandler), AdLog.Tag);

        public event EventHandler<AdEventArgs>? RewardAdClosed;
        public event EventHandler<AdEventArgs>? RewardAdOpening;
        public event EventHandler<AdEventArgs>? RewardAdUserEarnedReward;
        public event EventHandler<AdEventArgs>? RewardAdLoaded;
        public event EventHandler<AdEventArgs>? RewardAdFailedToLoad;
        public event EventHandler<AdEventArgs>? RewardAdFailedToShow;
        public event EventHandler<RevenueAdEventArgs>? RewardAdPaid;
        public event EventHandler<AdEventArgs>? RewardAdDidRecordImpression;
        public event EventHandler<AdEventArgs>? RewardAdClicked;

        public void HandleRewardedAdClosed(object? sender, AdEventArgs args) { log.Debug("[{0}] RewardAd : AdClosed", args.NetworkName); RewardAdClosed?.Invoke(sender, args); }
        public void HandleRewardedAdOpening(object? sender, AdEventArgs args) { log.Debug("[{0}] RewardAd : AdOpening", args.NetworkName); RewardAdOpening?.Invoke(sender, args); }
        public void HandleRewardedAdLoaded(object? sender, AdEventArgs args) { log.Debug("[{0}] RewardAd : AdLoaded", args.NetworkName); RewardAdLoaded?.Invoke(sender, args); }
        public void HandleRewardedAdFailedToLoad(object? sender, AdEventArgs args) { log.Debug("[{0}] RewardAd: AdFailedToLoad, because {1}", args.NetworkName, args.Message); RewardAdFailedToLoad?.Invoke(sender, args); }
        /// <summary>
        /// A failed show is kept apart from a failed load: here an ad had been asked to appear and
        /// did not. Both carry their reason in Message.
        /// </summary>
        public void HandleRewardedAdFailedToShow(object? sender, AdEventArgs args) { log.Debug("[{0}] RewardAd : AdFailedToShow, because {1}", args.NetworkName, args.Message); RewardAdFailedToShow?.Invoke(sender, args); }
        /// <summary>
        /// Only this report means that the reward was earned; opening, impression and close each
        /// raise their own event and imply nothing about it.
        /// </summary>
        public void HandleUserEarnedReward(object? sender, AdEventArgs args) { log.Debug("[{0}] RewardAd : AdRewarded", args.NetworkName); RewardAdUserEarnedReward?.Invoke(sender, args); }
        public void HandleRewardedAdPaid(object? sender, RevenueAdEventArgs args) { log.Debug("[{0}] RewardAd : AdPaid", args.NetworkName); RewardAdPaid?.Invoke(sender, args); }
        public void HandleRewardedAdDidRecordImpression(object? sender, AdEventArgs args) { log.Debug("[{0}] RewardAd : DidRecordImpression", args.NetworkName); RewardAdDidRecordImpression?.Invoke(sender, args); }
        public void HandleRewardedAdClicked(object? sender, AdEventArgs args) { log.Debug("[{0}] RewardAd : AdClicked", args.NetworkName); RewardAdClicked?.Invoke(sender, args); }
    }

    /// <summary>
    /// Delivery helpers for the aggregate. They differ from a plain event Invoke in two ways: the
    /// call can be moved to the main thread, and one failing subscriber does not cut off the
    /// others.
    /// </summary>
    public static class EventTools
    {
        /// <summary>Queues one delivery on the main thread for the subscribers present now; none, nothing queued.</summary>
        public static void SafeInvokeOnMainThread<T>(EventHandler<T>? handler, object? sender, T args, ILog log)
        {
            // Checked on the reporting thread, before queueing. Delegates are immutable, so the
            // handler received here is a snapshot: a subscriber that leaves before the queued call
            // runs is still called once, and one that joins in the meantime misses this report.
            if (handler is null) return;
            // The lambda holds references to the sender and args and does not copy them, so
            // whatever is changed on args before the main thread gets to it is what main-thread
            // subscribers see.
            MainThreadDispatcher.Dispatch(() => Invoke(handler, sender, args, log));
        }

        /// <summary>Calls each subscriber; one that throws is logged and the rest still run.</summary>
        public static void Invoke<T>(EventHandler<T>? handler, object? sender, T args, ILog log)
        {
            // Repeated here because this method is public and can be called without the queueing
            // step above.
            if (handler is null) return;
            // Calling the combined delegate would end at the first exception. Walking the list
            // gives each subscriber its own try: with A, B and C subscribed in that order and B
            // throwing, A runs, B's exception is logged and C still runs.
            foreach (var d in handler.GetInvocationList())
            {
                // The list is typed as plain Delegate, so each entry is cast back to make a direct
                // call; DynamicInvoke would wrap a subscriber's exception in another one.
                try { ((EventHandler<T>)d)(sender, args); }
                catch (Exception e) { log.Error(e); }
            }
        }
    }

    /// <summary>The aggregate: every per-kind report again, on the main thread.</summary>
    public sealed class AdEventsHandler : IAdEventsHandler, IAdvertisementEventsService
    {
        private readonly ILog log = LogFactory.Create(typeof(AdEventsHandler), AdLog.Tag);

        /// <summary>
        /// Subscribes once to each event of the three handlers. The lambdas are not kept and there
        /// is no unsubscribing, so the handlers keep this object alive as long as they live, and a
        /// second aggregate over the same handlers would deliver each report to its own subscribers
        /// as well.
        /// </summary>
        public AdEventsHandler(IInterstitialEventsHandler interstitial, IRewardEventsHandler reward, IBannerEventsHandler banner)
        {
            // All three are checked before the first subscription, so a null argument cannot leave
            // an aggregate wired to only some of the kinds.
            ArgumentNullException.ThrowIfNull(interstitial);
            ArgumentNullException.ThrowIfNull(reward);
            ArgumentNullException.ThrowIfNull(banner);
            // The lambda reads this class's own event when a report arrives, not while wiring.
            // That is why listeners may subscribe long after construction; passing the event's
            // value here would fix it at null.
            interstitial.InterstitialAdLoaded += (s, a) => EventTools.SafeInvokeOnMainThread(InterstitialAdLoaded, s, a, log);
            interstitial.InterstitialAdFailedToLoad += (s, a) => EventTools.SafeInvokeOnMainThread(InterstitialAdFailedToLoad, s, a, log);
            interstitial.InterstitialAdClosed += (s, a) => EventTools.SafeInvokeOnMainThread(InterstitialAdClosed, s, a, log);
            interstitial.InterstitialAdOpening += (s, a) => EventTools.SafeInvokeOnMainThread(InterstitialAdOpening, s, a, log);
            // T is inferred as RevenueAdEventArgs on the paid lines, so the amount and currency
            // reach main-thread subscribers without a cast.
            interstitial.InterstitialAdPaid += (s, a) => EventTools.SafeInvokeOnMainThread(InterstitialAdPaid, s, a, log);
            interstitial.InterstitialAdDidRecordImpression += (s, a) => EventTools.SafeInvokeOnMainThread(InterstitialAdDidRecordImpression, s, a, log);
            interstitial.InterstitialAdClicked += (s, a) => EventTools.SafeInvokeOnMainThread(InterstitialAdClicked, s, a, log);
            reward.RewardAdClosed += (s, a) => EventTools.SafeInvokeOnMainThread(RewardAdClosed, s, a, log);
            reward.RewardAdOpening += (s, a) => EventTools.SafeInvokeOnMainThread(RewardAdOpening, s, a, log);
            reward.RewardAdUserEarnedReward += (s, a) => EventTools.SafeInvokeOnMainThread(RewardAdUserEarnedReward, s, a, log);
            reward.RewardAdLoaded += (s, a) => EventTools.SafeInvokeOnMainThread(RewardAdLoaded, s, a, log);
            reward.RewardAdFailedToLoad += (s, a) => EventTools.SafeInvokeOnMainThread(RewardAdFailedToLoad, s, a, log);
            reward.RewardAdFailedToShow += (s, a) => EventTools.SafeInvokeOnMainThread(RewardAdFailedToShow, s, a, log);
            reward.RewardAdPaid += (s, a) => EventTools.SafeInvokeOnMainThread(RewardAdPaid, s, a, log);
            reward.RewardAdDidRecordImpression += (s, a) => EventTools.SafeInvokeOnMainThread(RewardAdDidRecordImpression, s, a, log);
            reward.RewardAdClicked += (s, a) => EventTools.SafeInvokeOnMainThread(RewardAdClicked, s, a, log);
            // Wiring is by hand, one line per event. An event added to a per-kind interface also
            // needs a line here, otherwise the aggregate declares it and accepts subscribers but
            // does not raise it.
            banner.BannerAdLoaded += (s, a) => EventTools.SafeInvokeOnMainThread(BannerAdLoaded, s, a, log);
            banner.BannerAdFailedToLoad += (s, a) => EventTools.SafeInvokeOnMainThread(BannerAdFailedToLoad, s, a, log);
            banner.BannerAdShowing += (s, a) => EventTools.SafeInvokeOnMainThread(BannerAdShowing, s, a, log);
            banner.BannerAdHiding += (s, a) => EventTools.SafeInvokeOnMainThread(BannerAdHiding, s, a, log);
            banner.BannerAdClicked += (s, a) => EventTools.SafeInvokeOnMainThread(BannerAdClicked, s, a, log);
            banner.BannerAdPaid += (s, a) => EventTools.SafeInvokeOnMainThread(BannerAdPaid, s, a, log);
        }

        /// <summary>
        /// From here on the event names repeat those of the per-kind handlers. Inside this class a
        /// bare name means the aggregate's own event; the source events are reached only through
        /// the constructor's parameters.
        /// </summary>
        public event Action<object?, AdEventArgs>? OnStartLoadAd;
        public event EventHandler<AdEventArgs>? RewardAdClosed;
        public event EventHandler<AdEventArgs>? RewardAdOpening;
        public event EventHandler<AdEventArgs>? RewardAdUserEarnedReward;
        public event EventHandler<AdEventArgs>? RewardAdLoaded;
        public event EventHandler<AdEventArgs>? RewardAdFailedToLoad;
        public event EventHandler<AdEventArgs>? RewardAdFailedToShow;
        public event EventHandler<RevenueAdEventArgs>? RewardAdPaid;
        public event EventHandler<AdEventArgs>? RewardAdDidRecordImpression;
        public event EventHandler<AdEventArgs>? RewardAdClicked;
        public event EventHandler<AdEventArgs>? BannerAdLoaded;
        public event EventHandler<AdEventArgs>? BannerAdFailedToLoad;
        public event EventHandler<AdEventArgs>? BannerAdShowing;
        public event EventHandler<AdEventArgs>? BannerAdHiding;
        public event EventHandler<AdEventArgs>? BannerAdClicked;
        public event EventHandler<RevenueAdEventArgs>? BannerAdPaid;
        public event EventHandler<AdEventArgs>? InterstitialAdLoaded;
        public event EventHandler<AdEventArgs>? InterstitialAdFailedToLoad;
        public event EventHandler<AdEventArgs>? InterstitialAdClosed;
        public event EventHandler<AdEventArgs>? InterstitialAdOpening;
        public event EventHandler<RevenueAdEventArgs>? InterstitialAdPaid;
        public event EventHandler<AdEventArgs>? InterstitialAdDidRecordImpression;
        public event EventHandler<AdEventArgs>? InterstitialAdClicked;

        /// <summary>
        /// Does not pass through the dispatcher: subscribers run on the caller's thread before this
        /// returns, and an exception from one of them reaches the caller and skips the rest.
        /// </summary>
        public void OnStartLoad(object? sender, AdEventArgs args) => OnStartLoadAd?.Invoke(sender, args);
    }

    public interface IAdDisplayOptions
    {
        BannerSize BannerAdSize { get; }
        BannerPosition BannerPosition { get; }
        Color BannerBackgroundColor { get; }
    }

    /// <summary>
    /// The fallback when a game supplies no display options of its own: an adaptive banner at the
    /// bottom with no visible background.
    /// </summary>
    public sealed class DefaultAdDisplayOptions : IAdDisplayOptions
    {
        public static readonly Color Transparent = new(0f, 0f, 0f, 0f);

        /// <summary>
        /// Runs once per instance, so the log shows that the game's own options were not bound; it
        /// does not repeat when the properties are read.
        /// </summary>
        public DefaultAdDisplayOptions() =>
            LogFactory.CreateFor<DefaultAdDisplayOptions>().Warning("Remember that you are using default implementation of IAdNetworkSettings");

        /// <summary>
        /// Makes a new object on each read, so keep the result when the same instance is needed
        /// more than once.
        /// </summary>
        public BannerSize BannerAdSize => new AdaptiveBannerSize();
        public BannerPosition BannerPosition => BannerPosition.Bottom;
        public Color BannerBackgroundColor => Transparent;
    }

    /// <summary>The ad service of builds without ads: nothing is ever ready.</summary>
    public sealed class FakeAdService : IAdService
    {
        /// <summary>
        /// Holds what is set, but nothing in this class reads it. No starting value is given, so
        /// both properties begin at the zero member of their enum, where AdService names its
        /// defaults.
        /// </summary>
        public AdSizeType BannerSize { get; set; }
        public BannerPosition BannerPosition { get; set; }
        /// <summary>
        /// Accepts any value, AdType.None included, whereas AdService throws for it; a wrong
        /// argument therefore shows up only in builds with ads.
        /// </summary>
        public bool IsReadyAd(AdType adType) => false;
        /// <summary>
        /// The same answer AdService gives when it holds no ad of that kind, so callers need no
        /// separate branch for builds without ads.
        /// </summary>
        public bool ShowAd(AdType adType) => false;
        public void HideBanner() { }
        /// <summary>
        /// AdService also answers -1 when it has neither a banner nor a stored size, so layout code
        /// has to treat a negative value as no known size rather than as a length.
        /// </summary>
        public float GetBannerHeightInPixels() => -1f;
        public float GetBannerWidthInPixels() => -1f;
        public void NotifyApplicationPause(bool isPaused) { }
    }

#pragma warning disable CS0067 // the no-ads events service never raises its events
    /// <summary>
    /// Accepts subscriptions and keeps them, but raises nothing, so listeners can be wired the same
    /// way in builds without ads.
    /// </summary>
    public sealed class FakeAdEventsHandler : IAdEventsHandler, IAdvertisementEventsService
    {
        public event Action<object?, AdEventArgs>? OnStartLoadAd;
        public event EventHandler<AdEventArgs>? RewardAdClosed;
        public event EventHandler<AdEventArgs>? RewardAdOpening;
        public event EventHandler<AdEventArgs>? RewardAdUserEarnedReward;
        public event EventHandler<AdEventArgs>? RewardAdLoaded;
        public event EventHandler<AdEventArgs>? RewardAdFailedToLoad;
        public event EventHandler<AdEventArgs>? RewardAdFailedToShow;
        public event EventHandler<RevenueAdEventArgs>? RewardAdPaid;
        public event EventHandler<AdEventArgs>? RewardAdDidRecordImpression;
        public event EventHandler<AdEventArgs>? RewardAdClicked;
        public event EventHandler<AdEventArgs>? BannerAdLoaded;
        public event EventHandler<AdEventArgs>? BannerAdFailedToLoad;
        public event EventHandler<AdEventArgs>? BannerAdShowing;
        public event EventHandler<AdEventArgs>? BannerAdHiding;
        public event EventHandler<AdEventArgs>? BannerAdClicked;
        public event EventHandler<RevenueAdEventArgs>? BannerAdPaid;
        public event EventHandler<AdEventArgs>? InterstitialAdLoaded;
        public event EventHandler<AdEventArgs>? InterstitialAdFailedToLoad;
        public event EventHandler<AdEventArgs>? InterstitialAdClosed;
        public event EventHandler<AdEventArgs>? InterstitialAdOpening;
        public event EventHandler<RevenueAdEventArgs>? InterstitialAdPaid;
        public event EventHandler<AdEventArgs>? InterstitialAdDidRecordImpression;
        public event EventHandler<AdEventArgs>? InterstitialAdClicked;

        /// <summary>
        /// Start reports are dropped, which keeps OnStartLoadAd as silent as the other events.
        /// </summary>
        public void OnStartLoad(object? sender, AdEventArgs args) { }
    }
#pragma warning restore CS0067

    /// <summary>Publishes the ad services to older code through the static locator.</summary>
    public sealed class OutdatedSystemInstaller : IInitializable
    {
        private readonly IAdService adService;
        private readonly ICommonAdSettings settings;
        private readonly IAdvertisementEventsService events;

        public OutdatedSystemInstaller(IAdService adService, ICommonAdSettings settings, IAdvertisementEventsService events)
        {
            this.adService = adService;
            this.settings = settings;
            this.events = events;
        }

        /// <summary>
        /// Registration happens here and not in the constructor, so older code finds these services
        /// in the locator only after this method has run.
        /// </summary>
        public void Initialize()
        {
#pragma warning disable CS0618
            AdvertisementServiceLocator.Register(adService);
            AdvertisementServiceLocator.Register(settings);
            AdvertisementServiceLocator.Register(events);
#pragma warning restore CS0618
        }
    }
}
