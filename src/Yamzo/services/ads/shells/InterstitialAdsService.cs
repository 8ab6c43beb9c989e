// The first shell's interstitials: RequestAds, given the moment and the game, shows one when an
// ad is ready and the remote show conditions allow that moment for that game. Every request
// ends with "Roror/ADS/FinishADS" on the bus and to every state machine: at once when nothing
// shows, else when the interstitial closes, fails to show, or the request's time limit passes,
// so a scene waiting for the event never waits past that limit.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;
using Newtonsoft.Json;
using Tiko.ToolKit;
using Tiko.ToolKit.AdvertisementService;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Modules.Advertisement.Interstitial.Enums;
using Zoriri.Modules.Advertisement.Interstitial.Remote;
using Zoriri.Modules.GamesHelper.Interfaces;

namespace Zoriri.Modules.Advertisement.Interstitial.Enums
{
    /// <summary>The moment of a request.</summary>
    [Flags]
    public enum Source
    {
        none = 0,
#pragma warning disable CA1069 // the empty set has two names
        @null = 0,
#pragma warning restore CA1069
        /// <summary>
        /// The moments are single bits, so one setting can allow several: 3 allows game start and
        /// game finish, and all is 1 + 2 + 4 + 8 = 15.
        /// </summary>
        gameStart = 1,
        gameFinish = 2,
        gameRestart = 4,
        gameNext = 8,
        all = 15,
    }
}

namespace Zoriri.Modules.Advertisement.Interstitial.Remote
{
    /// <summary>Which moments allow an interstitial, per game scene, and for games not listed.</summary>
    public sealed class InterstitialSettings
    {
        public Dictionary<string, Source?> interstitialSettings = new(StringComparer.Ordinal);
        public Source? Default;

        internal static readonly ILog Log = LogFactory.CreateFor<InterstitialSettings>();

        /// <summary>The game's moments, or no value (a missing table reads as an empty one).</summary>
        public Source? TryGetSources(string name)
        {
            // A listed game ends the search even when its value is null: the result is then no
            // value, and Default is not consulted. Default serves games that are not listed, or a
            // null table.
            if (interstitialSettings is not null && interstitialSettings.TryGetValue(name ?? "", out var value)) return value;
            if (Default.HasValue) return Default;
            Log.Error("{0}: value for key {1} not found", nameof(InterstitialSettings), name);
            return null;
        }
    }

    public sealed class RemoteData
    {
        public static readonly AppAnalyticsKey InterstitialSettingsKey = new("ad", "interstitialSettings");

        private static readonly ILog Log = LogFactory.CreateFor<RemoteData>();
        private readonly Func<AnalyticsKey, string> read;
        /// <summary>
        /// Stands in while no document has been read. Its Default of none gives every game an
        /// answer without the error line, and CheckNeedToShowByName then refuses each single
        /// moment, since 1 &amp; 0 is 0 and not 1.
        /// </summary>
        private readonly InterstitialSettings defaultInterstitialSettings = new() { Default = Source.none };

        public RemoteData() : this(static key => Tiko.ToolKit.Remote.RemoteConfig.GetString(key, "", true, Tiko.ToolKit.Remote.Source.NoSource)) { }

        internal RemoteData(Func<AnalyticsKey, string> read) => this.read = read ?? throw new ArgumentNullException(nameof(read));

        public InterstitialSettings? interstitialSettings { get; private set; }

        public InterstitialSettings GetInterstitialSettings() => interstitialSettings ?? defaultInterstitialSettings;

        /// <summary>
        /// Replaces the last result even when reading fails: the property is then null, and
        /// GetInterstitialSettings falls back to the settings that allow no moment.
        /// </summary>
        public void Initialize() => interstitialSettings = InitializeClass<InterstitialSettings>(InterstitialSettingsKey);

        private T? InitializeClass<T>(AnalyticsKey key) where T : class
        {
            try
            {
                var text = read(key);
                // An empty value means nothing was set and is passed over without an error line.
                // Failures in the read and in the parsing both end in the catch below, so
                // Initialize goes on with null.
                if (string.IsNullOrEmpty(text)) return null;
                return JsonConvert.DeserializeObject<T>(text);
            }
            catch (Exception e)
            {
                Log.Error("An error was made in the remotes {0}: {1}", key.ToStringWithoutStore(), e.ToString());
                return null;
            }
        }
    }
}

namespace Zoriri.Ads.Interstitial
{
    public interface IInterstitialAdsService
    {
        event Action? OnInterstitialOpened;
        event Action? OnInterstitialClosed;
        void RequestAds(Source source, string gameName);
    }

    public interface IConditionByName
    {
        bool CheckNeedToShowByName(Source source, string gameName);
    }

    public interface IConditionByNumber
    {
        bool CheckNeedToShowByNumber(Source source, string gameNumber);
        bool CheckNeedToShowByNumber(Source source, int gameNumber);
    }

    public interface IInterstitialShowConditions : IConditionByNumber, IConditionByName
    {
        void Initialize();
    }

    public sealed class InterstitialShowConditions : IInterstitialShowConditions
    {
        private readonly ILog log = LogFactory.CreateFor<InterstitialShowConditions>();
        private RemoteData? remoteData;
        private IGamesHelper? gamesHelper;

        /// <summary>
        /// Until this has run both fields are null: the name check then works with settings that
        /// allow no moment, the number checks find no name and give false, and Initialize does
        /// nothing.
        /// </summary>
        public void Construct(RemoteData remoteData, IGamesHelper gamesHelper)
        {
            this.remoteData = remoteData;
            this.gamesHelper = gamesHelper;
        }

        public void Initialize() => remoteData?.Initialize();

        public bool CheckNeedToShowByName(Source source, string gameName)
        {
            var settings = remoteData?.GetInterstitialSettings() ?? new InterstitialSettings { Default = Source.none };
            var value = settings.TryGetSources(gameName);
            // Every requested moment must be allowed. With a value of 3, gameFinish passes (2 & 3
            // = 2), gameRestart fails (4 & 3 = 0), and the two together fail (6 & 3 = 2, not 6).
            return value.HasValue && (source & value.Value) == source;
        }

        public bool CheckNeedToShowByNumber(Source source, string gameNumber)
        {
            if (!TryParseNumber(gameNumber ?? "", out int number))
            {
                log.Error("Pass the correct minigame number to CheckNeedToShowByNumber.");
                return false;
            }
            return CheckNeedToShowByNumber(source, number);
        }

        public bool CheckNeedToShowByNumber(Source source, int gameNumber)
        {
            // A number turns into a name here so that both checks share one table. A number
            // without a name is refused before the settings are asked, so it logs no missing key.
            var name = gamesHelper?.TryGetGameNameByNumber(gameNumber);
            return !string.IsNullOrEmpty(name) && CheckNeedToShowByName(source, name);
        }

        private static bool TryParseNumber(string text, out int number)
        {
            // Tries the whole text, then its leading digits, then the rest after leading
            // non-digits: "12" gives 12, "12a" gives 12 and "game7" gives 7. "game7b" fails,
            // because the last try must use all the remaining text. Digits too large for an int
            // fail too.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number)) return true;
            int digits = 0;
            while (digits < text.Length && char.IsAsciiDigit(text[digits])) digits++;
            if (digits > 0 && int.TryParse(text.AsSpan(0, digits), NumberStyles.None, CultureInfo.InvariantCulture, out number)) return true;
            int letters = 0;
            while (letters < text.Length && !char.IsAsciiDigit(text[letters])) letters++;
            return letters > 0 && int.TryParse(text.AsSpan(letters), NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
        }
    }

    /// <summary>The longest a shown interstitial may hold a request open.</summary>
    [Serializable]
    public sealed class InterstitialRequestSettings
    {
        public static readonly AppAnalyticsKey Key = new("ad", "interstitialRequest");

        public float MaxWaitSeconds = 60f;
    }

    public sealed class InterstitialAdsService : IInterstitialAdsService
    {
        public const string FinishAdsEvent = "Roror/ADS/FinishADS";

        private static readonly ILog Log = LogFactory.CreateFor<InterstitialAdsService>();
        private readonly IAdService adService;
        private readonly IInterstitialShowConditions showConditions;
        private readonly IRoutineRunner runner;
        private readonly IOptions<InterstitialRequestSettings> requestSettings;
        /// <summary>
        /// One timer serves all open requests, while pending counts the shows that have not ended
        /// yet. It is null when no limit is running.
        /// </summary>
        private Routine? limit;
        private int pending;

        public InterstitialAdsService(IAdService adService, IAdvertisementEventsService events, IInterstitialShowConditions showConditions,
            IRoutineRunner runner, IOptions<InterstitialRequestSettings> requestSettings)
        {
            this.adService = adService ?? throw new ArgumentNullException(nameof(adService));
            this.showConditions = showConditions ?? throw new ArgumentNullException(nameof(showConditions));
            this.runner = runner ?? throw new ArgumentNullException(nameof(runner));
            this.requestSettings = requestSettings ?? throw new ArgumentNullException(nameof(requestSettings));
            ArgumentNullException.ThrowIfNull(events);
            events.InterstitialAdOpening += (_, _) => OnInterstitialOpened?.Invoke();
            events.InterstitialAdClosed += (_, _) => EndPending();
            // A show that fails is reported as a failed load; it ends the request like a close.
            events.InterstitialAdFailedToLoad += (_, _) => EndPending();
        }

        public event Action? OnInterstitialOpened;
        public event Action? OnInterstitialClosed;

        /// <summary>Whether a shown interstitial still holds a request open.</summary>
        public bool IsPending => pending > 0;

        public float MaxWaitSeconds => requestSettings.Value?.MaxWaitSeconds ?? new InterstitialRequestSettings().MaxWaitSeconds;

        public void RequestAds(Source source, string gameName)
        {
            // The request stays open only when ShowAd returns true. A refusal by the conditions
            // and a show that returns false both fall through to OnAdsClosed, so the caller gets
            // its event within this call.
            if (CanShowAds(source, gameName) && adService.ShowAd(AdType.Interstitial))
            {
                pending++;
                // Restarts the shared limit, which counts from the latest show: with 60 seconds,
                // shows at 0 and 40 run out at 100.
                if (limit is not null) runner.StopRoutine(limit);
                limit = runner.StartRoutine(Limit(MaxWaitSeconds));
                return;
            }
            OnAdsClosed();
        }

        private bool CanShowAds(Source source, string gameName)
        {
            // Every request's check goes to the log; at debug level, since a request that shows nothing is
            // no error and a run with nothing wrong reports nothing.
            Log.Debug("InterstitialAdsService \n adService.IsReadyAd(AdType.Interstitial) = " + adService.IsReadyAd(AdType.Interstitial)
                + "\n showConditions.CheckNeedToShowByName(source, gameName) = " + showConditions.CheckNeedToShowByName(source, gameName));
            return adService.IsReadyAd(AdType.Interstitial) && showConditions.CheckNeedToShowByName(source, gameName);
        }

        private IEnumerator Limit(float seconds)
        {
            // Real time is used, so a paused or slowed game clock does not lengthen the wait.
            yield return new WaitForSecondsRealtime(seconds);
            // Cleared first because the routine is ending by itself and must not be stopped later.
            limit = null;
            if (pending == 0) yield break;
            EngineLog.Warning($"InterstitialAdsService: the interstitial did not close within {seconds} s; the request ends.");
            // All open requests end together with one broadcast. A close that comes afterwards
            // finds pending at 0 and does nothing.
            pending = 0;
            OnAdsClosed();
        }

        // Only a request that is open ends on a close: a close nobody waits for broadcasts nothing,
        // so the scenes never hear the event twice for one request.
        private void EndPending()
        {
            if (pending == 0) return;
            pending--;
            // The limit runs on while another request is open: with two pending, the first close
            // leaves 1 and keeps it, the second leaves 0 and stops it. Each of these closes still
            // broadcasts.
            if (pending == 0 && limit is not null)
            {
                runner.StopRoutine(limit);
                limit = null;
            }
            OnAdsClosed();
        }

        private void OnAdsClosed()
        {
            // Direct listeners are told first, then the bus, then the state machines. This also
            // runs for a request that showed nothing, so OnInterstitialClosed alone does not prove
            // that an ad was seen.
            OnInterstitialClosed?.Invoke();
            MessageBus.Publish(FinishAdsEvent);
            Fsm.Broadcast(FinishAdsEvent);
        }
    }

    /// <summary>The interstitial service of builds without ads: every request ends at once.</summary>
    public sealed class DummyInterstitialAdsService : IInterstitialAdsService
    {
#pragma warning disable CS0067
        public event Action? OnInterstitialOpened;
#pragma warning restore CS0067
        public event Action? OnInterstitialClosed;

        /// <summary>
        /// Gives the same three signals in the same order as OnAdsClosed, within the call, so
        /// scenes that wait for the event go on the same way with and without ads.
        /// </summary>
        public void RequestAds(Source source, string gameName)
        {
            OnInterstitialClosed?.Invoke();
            MessageBus.Publish(InterstitialAdsService.FinishAdsEvent);
            Fsm.Broadcast(InterstitialAdsService.FinishAdsEvent);
        }
    }
}
