// Ad analytics: every click, impression, paid impression and earned reward becomes one event,
// and the installation's stored click and impression counts add milestone events at the 3rd and
// 5th click and the 10th impression.
using System;
using System.Collections.Generic;
using Engine.Injection;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Preferences.Local;

namespace Tiko.ToolKit.AdvertisementService.Analytics.Models
{
    /// <summary>
    /// The member names go out as the "format" value through ToString, which is why they are lower
    /// case. Renaming one changes the reported data.
    /// </summary>
    public enum AdFormatType
    {
        banner = 0,
        inter = 1,
        reward = 2,
    }

    public interface IAdAnalyticEvent : IAnalyticsEvent { }

    /// <summary>
    /// The action given by each subclass becomes part of the key under the common ad topic.
    /// Subclasses build their parameters afresh at each ToDictionary call, so a caller may change
    /// the dictionary it receives without touching the event.
    /// </summary>
    public abstract class AdAnalyticEvent : IAdAnalyticEvent
    {
        protected AdAnalyticEvent(string action) => Key = new VtkAnalyticsKey(AdKeys.Topic, action);

        public AnalyticsKey Key { get; }

        public abstract Dictionary<string, object?>? ToDictionary();
    }

    public sealed class AdClick : AdAnalyticEvent
    {
        private readonly AdFormatType format;
        private readonly AdEventArgs args;

        public AdClick(AdFormatType format, AdEventArgs args) : base("click") { this.format = format; this.args = args; }

        /// <summary>
        /// The click shares "impression_id" with the impression and revenue events; all three fill
        /// it from args.UniqueId, so records with equal ids can be matched.
        /// </summary>
        public override Dictionary<string, object?> ToDictionary() => new()
        {
            ["format"] = format.ToString(), ["unit_id"] = args.AdId, ["impression_id"] = args.UniqueId, ["source"] = args.NetworkName,
        };
    }

    public sealed class AdImpression : AdAnalyticEvent
    {
        private readonly AdFormatType format;
        private readonly AdEventArgs args;
        /// <summary>
        /// Running number within one format, counted by AdvertisingAnalytics since it was created;
        /// it is not the stored total that drives the milestones.
        /// </summary>
        private readonly int number;
        private readonly float time;

        public AdImpression(AdFormatType format, AdEventArgs args, int number, float time) : base("impression")
        {
            this.format = format;
            this.args = args;
            this.number = number;
            this.time = time;
        }

        public override Dictionary<string, object?> ToDictionary() => new()
        {
            ["format"] = format.ToString(), ["unit_id"] = args.AdId, ["number_impression"] = number,
            ["impression_id"] = args.UniqueId, ["source"] = args.NetworkName, ["time"] = time,
        };
    }

    public sealed class AdImpressionRevenue : AdAnalyticEvent
    {
        private readonly RevenueAdEventArgs args;

        public AdImpressionRevenue(RevenueAdEventArgs args) : base("impression_rev") => this.args = args;

        /// <summary>
        /// The revenue is narrowed to float, which keeps about seven significant digits. Missing
        /// precision, country and currency are sent as empty strings, so those keys hold a string
        /// in every event.
        /// </summary>
        public override Dictionary<string, object?> ToDictionary() => new()
        {
            ["value"] = (float)args.Revenue, ["unit_id"] = args.AdId, ["precision"] = args.Precision ?? "", ["impression_id"] = args.UniqueId,
            ["source"] = args.NetworkName, ["country_code"] = args.CountryCode ?? "", ["currency"] = args.CurrencyCode ?? "",
        };
    }

    public sealed class AdReward : AdAnalyticEvent
    {
        public AdReward() : base("reward") { }

        /// <summary>
        /// The value is constant because the event is sent only when a reward has been earned;
        /// there is no counterpart for a reward that was not.
        /// </summary>
        public override Dictionary<string, object?> ToDictionary() => new() { ["true/false"] = true };
    }

    public sealed class AdMilestone : AdAnalyticEvent
    {
        private readonly int value;

        /// <summary>
        /// Private, so the action and its value can only be paired by the factories below:
        /// "3clicks" goes with 3, "10impressions" with 10. A new milestone needs a factory here and
        /// a matching check in Click or Impression.
        /// </summary>
        private AdMilestone(string action, int value) : base(action) => this.value = value;

        public static AdMilestone Ad3Clicks() => new("3clicks", 3);
        public static AdMilestone Ad5Clicks() => new("5clicks", 5);
        public static AdMilestone Ad10Impressions() => new("10impressions", 10);

        public override Dictionary<string, object?> ToDictionary() => new() { ["value"] = value };
    }

    public sealed class RequestAnalytics
    {
        public float StartLoadTicks;
    }
}

namespace Tiko.ToolKit.AdvertisementService.Analytics
{
    using Tiko.ToolKit.AdvertisementService.Analytics.Models;

    public sealed class GlobalAdvertisementAnalytics
    {
        /// <summary>
        /// Preference keys of the two installation totals. Under a changed key the count would
        /// start again at 0 and the milestones would be sent a second time.
        /// </summary>
        public const string ClickCounterKey = "vtk_ad_number_click";
        public const string ImpressionCounterKey = "vtk_ad_number_impression";

        private readonly IAnalyticsService analytics;

        public GlobalAdvertisementAnalytics(IAnalyticsService analytics) => this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));

        /// <summary>Clicks of every kind.</summary>
        public int AdBannerClickCounter
        {
            // Read from the preferences each time with no cached copy, so the total carries on
            // across launches; a new installation starts at 0.
            get => LocalPrefs.GetInt(ClickCounterKey, 0);
            private set => Store(ClickCounterKey, value);
        }

        public int AdImpressionCounter
        {
            get => LocalPrefs.GetInt(ImpressionCounterKey, 0);
            private set => Store(ImpressionCounterKey, value);
        }

        // Saved at once: the milestones fire once per installation, which an unsaved count
        // lost to a crash would repeat.
        private static void Store(string key, int value)
        {
            LocalPrefs.SetInt(key, value);
            LocalPrefs.Save();
        }

        /// <summary>
        /// The total covers all three formats. The new count is stored before anything is sent, so
        /// a crash in between can lose a milestone but not repeat it.
        /// </summary>
        public void Click(AdFormatType format, AdEventArgs args)
        {
            int before = AdBannerClickCounter;
            AdBannerClickCounter = before + 1;
            // "before" is the total without this click: 2 means this is the third, and 4 makes
            // before + 1 equal 5. Testing for equality, not "at least", sends each milestone on a
            // single click; the fourth click has before 3 and matches neither.
            if (before == 2) analytics.TrackEvent(AdMilestone.Ad3Clicks());
            else if (before + 1 == 5) analytics.TrackEvent(AdMilestone.Ad5Clicks());
            // The ordinary click event follows in every case, so the third click sends two events:
            // the milestone first, then the click.
            analytics.TrackEvent(new AdClick(format, args));
        }

        /// <summary>
        /// Two counts meet here: the stored total across formats and launches decides the
        /// milestone, while "number" is only passed on. The tenth impression of the installation
        /// may thus be reported with number 1, if it is the first rewarded one since start.
        /// </summary>
        public void Impression(AdFormatType format, AdEventArgs args, int number)
        {
            int before = AdImpressionCounter;
            AdImpressionCounter = before + 1;
            if (before == 9) analytics.TrackEvent(AdMilestone.Ad10Impressions());
            analytics.TrackEvent(new AdImpression(format, args, number, LoadMilliseconds(args)));
        }

        /// <summary>Milliseconds from the load request to the record; 0 when the record carries no request time.</summary>
        public static float LoadMilliseconds(AdEventArgs args) =>
            args.TimeFromRequest <= 0 ? 0f : (args.RealtimeSinceStartup - args.TimeFromRequest) / 10000f;

        public void Revenue(RevenueAdEventArgs args) => analytics.TrackEvent(new AdImpressionRevenue(args));

        public void Reward() => analytics.TrackEvent(new AdReward());
    }

    /// <summary>
    /// Links the three event handlers to GlobalAdvertisementAnalytics. The container drives its
    /// life: Initialize subscribes, Dispose unsubscribes, and after Dispose it cannot be started
    /// again.
    /// </summary>
    public sealed class AdvertisingAnalytics : IInitializable, IDisposable
    {
        private readonly IInterstitialEventsHandler interstitial;
        private readonly IRewardEventsHandler reward;
        private readonly IBannerEventsHandler banner;
        private readonly GlobalAdvertisementAnalytics global;
        /// <summary>
        /// Kept in memory only, so numbering restarts with each new instance, separately for each
        /// format.
        /// </summary>
        private int bannerImpressions, interstitialImpressions, rewardImpressions;
        private bool initialized, disposed;

        public AdvertisingAnalytics(IInterstitialEventsHandler interstitial, IRewardEventsHandler reward, IBannerEventsHandler banner, IAnalyticsService analytics)
        {
            this.interstitial = interstitial ?? throw new ArgumentNullException(nameof(interstitial));
            this.reward = reward ?? throw new ArgumentNullException(nameof(reward));
            this.banner = banner ?? throw new ArgumentNullException(nameof(banner));
            // A null analytics service is rejected inside this constructor, so it fails at
            // creation like the other arguments.
            global = new GlobalAdvertisementAnalytics(analytics);
        }

        public void Initialize()
        {
            // A second subscription would run every handler twice, so one click would add 2 to the
            // stored total and could pass a milestone without the expected count of real clicks.
            // The disposed check stops a late call from subscribing again.
            if (initialized || disposed) return;
            initialized = true;
            banner.BannerAdClicked += OnBannerClicked;
            interstitial.InterstitialAdClicked += OnInterstitialClicked;
            reward.RewardAdClicked += OnRewardClicked;
            // Banners are counted from the showing event, whereas interstitial and rewarded ads
            // are counted from their recorded impression.
            banner.BannerAdShowing += OnBannerImpression;
            interstitial.InterstitialAdDidRecordImpression += OnInterstitialImpression;
            reward.RewardAdDidRecordImpression += OnRewardImpression;
            reward.RewardAdUserEarnedReward += OnReward;
            banner.BannerAdPaid += OnPaid;
            interstitial.InterstitialAdPaid += OnPaid;
            reward.RewardAdPaid += OnPaid;
        }

        /// <summary>
        /// Must mirror Initialize: a handler added there and not removed here would keep this
        /// object reachable from the event source and go on reporting. Removing a handler that was
        /// never added does nothing, so Dispose also works without a prior Initialize.
        /// </summary>
        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            banner.BannerAdClicked -= OnBannerClicked;
            interstitial.InterstitialAdClicked -= OnInterstitialClicked;
            reward.RewardAdClicked -= OnRewardClicked;
            banner.BannerAdShowing -= OnBannerImpression;
            interstitial.InterstitialAdDidRecordImpression -= OnInterstitialImpression;
            reward.RewardAdDidRecordImpression -= OnRewardImpression;
            reward.RewardAdUserEarnedReward -= OnReward;
            // The revenue handlers go too: a disposed analytics must not report paid impressions.
            banner.BannerAdPaid -= OnPaid;
            interstitial.InterstitialAdPaid -= OnPaid;
            reward.RewardAdPaid -= OnPaid;
        }

        private void OnBannerClicked(object? s, AdEventArgs a) => global.Click(AdFormatType.banner, a);
        private void OnInterstitialClicked(object? s, AdEventArgs a) => global.Click(AdFormatType.inter, a);
        private void OnRewardClicked(object? s, AdEventArgs a) => global.Click(AdFormatType.reward, a);
        /// <summary>
        /// The prefix increment makes the first impression number 1. The three counters are
        /// separate: two banners followed by one interstitial are reported as 1, 2 and 1.
        /// </summary>
        private void OnBannerImpression(object? s, AdEventArgs a) => global.Impression(AdFormatType.banner, a, ++bannerImpressions);
        private void OnInterstitialImpression(object? s, AdEventArgs a) => global.Impression(AdFormatType.inter, a, ++interstitialImpressions);
        private void OnRewardImpression(object? s, AdEventArgs a) => global.Impression(AdFormatType.reward, a, ++rewardImpressions);
        /// <summary>
        /// The arguments are dropped, so the reward event does not say which ad unit or network it
        /// came from.
        /// </summary>
        private void OnReward(object? s, AdEventArgs a) => global.Reward();
        /// <summary>
        /// One handler serves all three formats, as the revenue event carries no format; the source
        /// is known only by its unit, impression id and network.
        /// </summary>
        private void OnPaid(object? s, RevenueAdEventArgs a) => global.Revenue(a);
    }
}
