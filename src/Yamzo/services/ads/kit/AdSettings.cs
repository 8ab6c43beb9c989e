// The ad kit's switches and limits: three remote option records (which kinds are wanted, the
// child-directed restrictions, timing and test devices), the network id records, the keys they
// are read under, and AdSettings, which answers them at each call over the current records and
// counts the launches from which ads are wanted.
using System;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Preferences.Local;

namespace Tiko.ToolKit.AdvertisementService
{
    /// <summary>
    /// Every kind starts switched off, so with no options value AdSettings reports banner,
    /// interstitial and reward as disabled.
    /// </summary>
    [Serializable]
    public class MainSettings
    {
        public bool Interstitial;
        public bool Reward;
        public bool Banner;
    }

    /// <summary>
    /// The defaults are the restrictive side: when no record is available, requests count as
    /// child-directed and under age, with the lowest rating.
    /// </summary>
    [Serializable]
    public class AdRestrictions
    {
        public bool ForChild = true;
        public string ContentRating = "G";
        public bool ForUnderAge = true;
    }

    [Serializable]
    public class AdOptionalSettings
    {
        /// <summary>
        /// Launch number from which ads are wanted, compared with the stored count in
        /// ReadyToShowAd; 0 asks for no waiting.
        /// </summary>
        public int CountStart;
        public int AdLoadTimeout = 5;
        public int DelayForRepeatLoad = 30;
        public int DelayAfterSuccessfulLoad = 10;
        public string[] TestIds = Array.Empty<string>();
    }

    [Serializable]
    public class AdUnitId
    {
        public string Id = "";
        public int Rating;
        public string ChildDirected = "";

        public AdUnitId() { }

        /// <summary>
        /// A null id is stored as "", so ToString does not return null for a unit built here.
        /// </summary>
        public AdUnitId(string id, int rating = 0)
        {
            Id = id ?? "";
            Rating = rating;
        }

        public override string ToString() => Id;
    }

    [Serializable]
    public abstract class AdIds
    {
        public string App = "";
        public AdUnitId[] Interstitial = Array.Empty<AdUnitId>();
        public AdUnitId[] Banner = Array.Empty<AdUnitId>();
        public AdUnitId[] Reward = Array.Empty<AdUnitId>();
    }

    public class AdvertisementAnalyticsKey : VtkAnalyticsKey
    {
        public AdvertisementAnalyticsKey(string action) : base(AdKeys.Topic, action, AdKeys.Store) { }
    }

    /// <summary>
    /// Topic, action and store together identify a remote record, and the "ad_" strings name local
    /// preferences. Changing one of these texts loses touch with the values already saved or
    /// published under it.
    /// </summary>
    public static class AdKeys
    {
        public const string Topic = "ad";
        public const string Store = "all";
        public const string CountOfStartGame = "ad_CountOfStartGame";
        public const string BannerHeightInPixels = "ad_bannerHeightInPixels";
        public const string BannerWidthInPixels = "ad_bannerWidthInPixels";

        public static readonly VtkAnalyticsKey MainSettings = CreateAnalyticsKey("mainSettings");
        public static readonly VtkAnalyticsKey Restrictions = CreateAnalyticsKey("restrictions");
        public static readonly VtkAnalyticsKey OptionalSettings = CreateAnalyticsKey("optionalSettings");

        public static VtkAnalyticsKey CreateAnalyticsKey(string action) => new(Topic, action, Store);
    }

    public interface ICommonAdSettings
    {
        bool ReadyToShowAd { get; }
        bool BannerEnable { get; }
        bool InterstitialEnable { get; }
        bool RewardEnable { get; }
        System.Collections.Generic.IEnumerable<string> TestDeviceIds { get; }
        bool ForChild { get; }
        bool ForUnderAge { get; }
        string ContentRating { get; }
        float AdLoadTimeout { get; }
        int DelayAfterSuccessfulLoad { get; }
        float DelayForRepeatLoad { get; }
        /// <summary>
        /// Call once per launch, before relying on ReadyToShowAd: until then the count is 0, and
        /// each further call counts as another launch.
        /// </summary>
        void Initialize();
    }

    /// <summary>
    /// Holds the options, not their values, so each property reads the current record and a changed
    /// remote record shows at the next read. The launch count is the one value kept in a field.
    /// </summary>
    public sealed class AdSettings : ICommonAdSettings
    {
        private static readonly ILog Log = LogFactory.Create(typeof(AdSettings), AdLog.Tag);

        private readonly IOptions<MainSettings> main;
        private readonly IOptions<AdRestrictions> restrictions;
        private readonly IOptions<AdOptionalSettings> optional;
        private readonly Func<int> userAge;
        private int countOfStarts;

        /// <summary>
        /// The age is looked up by the delegate at each use, not captured here, so an age that
        /// becomes known later still takes effect. With no analytics instance it is 0, meaning
        /// unknown.
        /// </summary>
        public AdSettings(IOptions<MainSettings> main, IOptions<AdRestrictions> restrictions, IOptions<AdOptionalSettings> optional)
            : this(main, restrictions, optional, static () => VtkSomeAnalytics.Instance is { } facts ? facts.UserAge : 0) { }

        /// <summary>Over another source of the user's age (0 when unknown).</summary>
        internal AdSettings(IOptions<MainSettings> main, IOptions<AdRestrictions> restrictions, IOptions<AdOptionalSettings> optional, Func<int> userAge)
        {
            this.main = main ?? throw new ArgumentNullException(nameof(main));
            this.restrictions = restrictions ?? throw new ArgumentNullException(nameof(restrictions));
            this.optional = optional ?? throw new ArgumentNullException(nameof(optional));
            this.userAge = userAge ?? throw new ArgumentNullException(nameof(userAge));
        }

        /// <summary>
        /// A null Value falls back to a new default record, so the properties below need no null
        /// checks on the record itself.
        /// </summary>
        private MainSettings Main => main.Value ?? new MainSettings();
        private AdRestrictions Restrictions => restrictions.Value ?? new AdRestrictions();
        private AdOptionalSettings Optional => optional.Value ?? new AdOptionalSettings();

        public int CountOfStarts => countOfStarts;

        /// <summary>
        /// With CountStart 3, launches 1 and 2 give false and launch 3 gives true. With CountStart
        /// 0 this is true even before Initialize.
        /// </summary>
        public bool ReadyToShowAd => countOfStarts >= Optional.CountStart;
        public bool BannerEnable => Main.Banner;
        public bool InterstitialEnable => Main.Interstitial;
        public bool RewardEnable => Main.Reward;
        /// <summary>
        /// A record can arrive with TestIds set to null despite the field default, so callers get
        /// an empty sequence instead.
        /// </summary>
        public System.Collections.Generic.IEnumerable<string> TestDeviceIds => Optional.TestIds ?? Array.Empty<string>();
        public bool ForChild => Restrictions.ForChild;
        public bool ForUnderAge => Restrictions.ForUnderAge;
        public float AdLoadTimeout => Optional.AdLoadTimeout;
        public int DelayAfterSuccessfulLoad => Optional.DelayAfterSuccessfulLoad;
        public float DelayForRepeatLoad => Optional.DelayForRepeatLoad;

        /// <summary>
        /// A known age decides the rating and overrides the remote text; only age 0 lets the remote
        /// value through. Ages up to 7 give "G", 8 to 12 "PG", 13 and over "T". With remote "G" and
        /// age 10 the result is "PG", and the difference is logged on each read.
        /// </summary>
        public string ContentRating
        {
            get
            {
                string remote = Restrictions.ContentRating ?? "";
                int age = userAge();
                if (age == 0) return remote;
                // The thresholds are written out here and are not the numeric values of the enum,
                // so changing those numbers would not move these limits.
                var label = age >= 13 ? DigitalContentLabel.T : age >= 8 ? DigitalContentLabel.PG : DigitalContentLabel.G;
                string derived = label.ToString();
                if (derived != remote) Log.Info("User age: {0}, installed DigitalContentLabel: {1}", age, derived);
                return derived;
            }
        }

        /// <summary>Counts this launch; stored and saved at once so a crash still counts it.</summary>
        public void Initialize()
        {
            // With 4 stored, this launch becomes 5. The field keeps the new number, so
            // ReadyToShowAd does not read the preferences again.
            countOfStarts = LocalPrefs.GetInt(AdKeys.CountOfStartGame, 0) + 1;
            LocalPrefs.SetInt(AdKeys.CountOfStartGame, countOfStarts);
            LocalPrefs.Save();
        }
    }

    internal static class AdLog
    {
        public const string Tag = "I/Ads-ToolKit";
    }
}
