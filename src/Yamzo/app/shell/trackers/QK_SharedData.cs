// The shared session record, always the first tracker: it counts launches, times the session,
// play and favourite play (one tick a second), ends a session after 30 minutes in the
// background, and turns scene changes (map, partner-cartoon player, mini-games) and the
// parental gate's messages into notifications for the other trackers. Its saved document keeps
// a fixed member order; loading reads every member on its own, so a damaged file costs only
// what is damaged (and an unreadable one starts the record afresh).
using System;
using Engine;
using Engine.Injection;
using Engine.Messaging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Data;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Infrastructure.Analytics
{
    /// <summary>
    /// Three inputs drive the record: Notify from the controller, the scene event, and the bus
    /// messages hooked up in the constructor. The resulting notifications all leave through Send.
    /// The instance stays subscribed until Dispose runs.
    /// </summary>
    public sealed class QK_SharedData : IQkAnalyticsData, IDisposable
    {
        public const string MapScene = "ICONS";
        public const string PlayerScene = "BOBUN_CARTOON_PLAYER";
        public const string LogoScene = "ZUVLogo";
        public const string BootstrapScene = "Bootstrap";
        public const string GateShown = "vrl_pgShowUIView", GateSuccess = "vrl_pgSuccess", GateReject = "vrl_pgReject", GateClose = "vrl_pgClose";
        /// <summary>
        /// The limit is inclusive: a return exactly 30 minutes after the suspend already counts as
        /// a new session.
        /// </summary>
        public static readonly TimeSpan SessionGap = TimeSpan.FromMinutes(30);

        /// <summary>The clock of the record (tests move it).</summary>
        internal static Func<DateTime> UtcNow = static () => DateTime.UtcNow;

        private static readonly ILog Log = LogFactory.CreateFor<QK_SharedData>();
        /// <summary>
        /// The delegates are kept in fields because Dispose must remove the very instances that
        /// were added. A lambda written again there would be a different delegate and the
        /// subscription would stay.
        /// </summary>
        private readonly Action<Scene, Scene> onActiveSceneChanged;
        private readonly Action<bool> onGateShown;
        private readonly Action onGateSuccess, onGateReject, onGateClose;
        /// <summary>
        /// Tick adds play time only while this is neither null nor empty.
        /// </summary>
        private string? activeMiniGameName;
        /// <summary>
        /// Worked out when a mini-game scene is entered and not cleared on leaving. A stale true
        /// does no harm, because Tick checks the game's name first.
        /// </summary>
        private bool activeMiniGameIsInFavourites;
        private string lastLoadedSceneName;
        private IFavouriteGames? _favouriteGames;

        /// <summary>
        /// The static constructor runs once per process, so the reset action is registered once
        /// however many records are made. It puts the real clock back after a test has replaced it.
        /// </summary>
        static QK_SharedData() => EngineLoop.AddResetAction(static () => UtcNow = static () => DateTime.UtcNow);

        public QK_SharedData()
        {
            // Done before subscribing, so the first scene change already finds the catalogue if
            // there is one.
            InjectFavourites();
            // Seeded with the scene that is active now, so the first change is compared with a
            // real name and not with null.
            lastLoadedSceneName = SceneManager.GetActiveScene().Name;
            onActiveSceneChanged = (_, next) => OnActiveSceneChanged(next.Name);
            // The message carries a flag, and only true is reported as an opening.
            onGateShown = shown => { if (shown) Send(Actions.ParentalGateOpened); };
            onGateSuccess = static () => Send(Actions.ParentalGateSuccess);
            onGateReject = static () => Send(Actions.ParentalGateReject);
            onGateClose = static () => Send(Actions.ParentalGateClosed);
            SceneManager.ActiveSceneChanged += onActiveSceneChanged;
            MessageBus.AddListener(GateShown, onGateShown);
            MessageBus.AddListener(GateSuccess, onGateSuccess);
            MessageBus.AddListener(GateReject, onGateReject);
            MessageBus.AddListener(GateClose, onGateClose);
        }

        public int LaunchCounter { get; set; }
        public string? LastPlayedMiniGameName { get; set; }
        public string? LastPlayedCartoon { get; set; }
        /// <summary>
        /// In this class only LoadFromJson sets it: a record without the member takes the time of
        /// loading, which the next save then keeps.
        /// </summary>
        public DateTime FirstLaunchDate { get; set; }
        /// <summary>
        /// Stamped at each suspend. SessionRule measures the absence from it, so it must be loaded
        /// before AppStarted is handled.
        /// </summary>
        public DateTime LastSuspendDate { get; set; }
        public TimeSpan CurrentSessionTime { get; set; }
        public TimeSpan CurrentSessionPlayTime { get; set; }
        public TimeSpan TotalTime { get; set; }
        public TimeSpan TotalPlayTime { get; set; }
        public TimeSpan TotalPlayTimeFavouritesOnly { get; set; }

        /// <summary>The mini-game being played, if any.</summary>
        public string? ActiveMiniGameName => activeMiniGameName;

        public bool IsSaved => true;

        public string Name => "shared";

        /// <summary>
        /// Null is accepted: OnActiveSceneChanged then treats every game as not a favourite.
        /// </summary>
        public void Construct(IFavouriteGames? favouriteGames = null) => _favouriteGames = favouriteGames;

        // Without the games catalogue favourite play is not counted; the rest of the record still works.
        private void InjectFavourites()
        {
            // Without a project context there is no container to ask, so the catalogue stays null
            // and nothing is logged.
            if (!ProjectContext.HasInstance) return;
            try { ProjectContext.Instance.Container.Inject(this); }
            catch (InjectionException e) { Log.Warning("Favourite play time is not counted: {0}", e.Message); }
        }

        /// <summary>
        /// HasListener is asked about the message as a whole, not about this record's own handler.
        /// Removing a scene handler that is no longer attached does nothing, as with any .NET
        /// event.
        /// </summary>
        public void Dispose()
        {
            SceneManager.ActiveSceneChanged -= onActiveSceneChanged;
            if (MessageBus.HasListener(GateShown)) MessageBus.RemoveListener(GateShown, onGateShown);
            if (MessageBus.HasListener(GateSuccess)) MessageBus.RemoveListener(GateSuccess, onGateSuccess);
            if (MessageBus.HasListener(GateReject)) MessageBus.RemoveListener(GateReject, onGateReject);
            if (MessageBus.HasListener(GateClose)) MessageBus.RemoveListener(GateClose, onGateClose);
        }

        public void Notify(Actions action)
        {
            switch (action)
            {
                case Actions.AppStarted:
                    // Counted before SessionRule sends anything, so a tracker that reacts to
                    // SessionStarted reads the new launch number.
                    LaunchCounter++;
                    SessionRule(true);
                    break;
                case Actions.AppSuspended:
                    // Suspending only notes the time; whether the session has ended is decided on
                    // the next start or resume.
                    LastSuspendDate = UtcNow();
                    break;
                case Actions.AppResumed:
                    SessionRule(false);
                    break;
                case Actions.SecondPassed:
                    Tick();
                    break;
            }
        }

        public void Notify<T>(Actions action, T arg) { }

        public void Notify<T>(Actions action, T arg1, T arg2) { }

        /// <summary>
        /// Works by exclusion: any non-empty name outside the four listed scenes is a mini-game. A
        /// new scene that is not a game must be added here, or the time spent in it counts as play.
        /// </summary>
        public static bool IsMiniGameScene(string? name) =>
            !string.IsNullOrEmpty(name) && name is not (MapScene or PlayerScene or LogoScene or BootstrapScene);

        /// <summary>
        /// With no controller instance the notification is dropped.
        /// </summary>
        private static void Send(Actions action) => QK_AnalyticsController.Instance?.Notify(action);

        /// <summary>
        /// Suspended at 10:00, the app begins a new session when it returns at 10:30. A resume at
        /// 10:29 sends nothing, while a start at 10:29 sends SessionStarted but keeps the running
        /// session times.
        /// </summary>
        private void SessionRule(bool start)
        {
            if (UtcNow() >= LastSuspendDate + SessionGap)
            {
                // Sent before the two times are zeroed, so that trackers can still read the length
                // of the ending session. SessionStarted follows the zeroing for the same reason.
                Send(Actions.SessionWillEnd);
                CurrentSessionTime = TimeSpan.Zero;
                CurrentSessionPlayTime = TimeSpan.Zero;
                Send(Actions.SessionStarted);
            }
            else if (start) Send(Actions.SessionStarted);
        }

        /// <summary>
        /// Adds a fixed second without reading the clock, so the times are right only if
        /// SecondPassed comes once a second. A second on the map raises two times; a second in a
        /// favourite game raises all five.
        /// </summary>
        private void Tick()
        {
            var second = TimeSpan.FromSeconds(1);
            CurrentSessionTime += second;
            TotalTime += second;
            if (string.IsNullOrEmpty(activeMiniGameName)) return;
            CurrentSessionPlayTime += second;
            TotalPlayTime += second;
            if (activeMiniGameIsInFavourites) TotalPlayTimeFavouritesOnly += second;
        }

        private void OnActiveSceneChanged(string next)
        {
            var last = lastLoadedSceneName;
            if (IsMiniGameScene(next))
            {
                LastPlayedMiniGameName = activeMiniGameName = next;
                // A game is a favourite only when the catalogue lists it with a count of 2 or
                // more; a missing entry or a count of 1 gives false.
                activeMiniGameIsInFavourites = _favouriteGames is not null
                    && _favouriteGames.GetFavouriteMiniGames().TryGetValue(next, out var count) && count > 1;
            }
            // A reload of the map over itself sends nothing. Coming from a game, this goes out
            // before the game's name is cleared below.
            if (next == MapScene && next != last) Send(Actions.MapLoaded);
            if (next != last)
            {
                if (IsMiniGameScene(last)) activeMiniGameName = null;
                // Only a direct step between map and player is reported as a transition. The
                // player loaded over itself is handled in the last branch: the same cartoon is a
                // restart, another one is the next cartoon.
                if (last == MapScene && next == PlayerScene) Send(Actions.MapToBobunSceneTransition);
                else if (last == PlayerScene && next == MapScene) Send(Actions.BobunSceneToMapTransition);
            }
            else if (next == PlayerScene)
                Send(LastPlayedCartoon == SelectedCartoonId() ? Actions.BobunSceneRestarted : Actions.BobunSceneNextCartoonTransition);
            // Must stay after the comparison above, which needs the previous cartoon. Set earlier,
            // every reload of the player would look like a restart.
            if (next == PlayerScene) LastPlayedCartoon = SelectedCartoonId();
            lastLoadedSceneName = next;
        }

        private static string? SelectedCartoonId() => CartoonMapEntries.SelectedCartoon?.CartoonId;

        /// <summary>
        /// Members are named after the properties, so renaming a property makes its saved value
        /// unreadable and loading falls back to the default.
        /// </summary>
        public string JsonString => TrackerJson.WriteObject(json =>
        {
            json.Member(nameof(LaunchCounter), LaunchCounter);
            json.Member(nameof(LastPlayedMiniGameName), LastPlayedMiniGameName);
            json.Member(nameof(LastPlayedCartoon), LastPlayedCartoon);
            // ToBinary stores the ticks together with the kind, so a UTC time comes back as UTC
            // through FromBinary.
            json.Member(nameof(FirstLaunchDate), FirstLaunchDate.ToBinary());
            json.Member(nameof(LastSuspendDate), LastSuspendDate.ToBinary());
            json.Member(nameof(CurrentSessionTime), CurrentSessionTime.TotalSeconds);
            json.Member(nameof(CurrentSessionPlayTime), CurrentSessionPlayTime.TotalSeconds);
            json.Member(nameof(TotalTime), TotalTime.TotalSeconds);
            json.Member(nameof(TotalPlayTime), TotalPlayTime.TotalSeconds);
            json.Member(nameof(TotalPlayTimeFavouritesOnly), TotalPlayTimeFavouritesOnly.TotalSeconds);
        });

        /// <summary>
        /// Overwrites each saved property, also those the text lacks, so it must run before
        /// AppStarted or that launch's increment is lost. The game being played is not touched.
        /// </summary>
        public void LoadFromJson(string jsonString)
        {
            var o = TrackerJson.ReadObject(jsonString);
            if (o is null) Log.Warning("The saved session record is not a JSON object; it starts afresh.");
            // Read once so that both missing dates get the same moment. With LastSuspendDate at
            // now, a start within 30 minutes sends SessionStarted without a SessionWillEnd for a
            // session that never was.
            var now = UtcNow();
            LaunchCounter = Read(o, nameof(LaunchCounter), JTokenType.Integer, t => (int)t, 0);
            // A name saved as null has the JSON kind Null, not String, so it comes back as an
            // empty string.
            LastPlayedMiniGameName = Read(o, nameof(LastPlayedMiniGameName), JTokenType.String, t => (string?)t, "");
            LastPlayedCartoon = Read(o, nameof(LastPlayedCartoon), JTokenType.String, t => (string?)t, "");
            FirstLaunchDate = Read(o, nameof(FirstLaunchDate), JTokenType.Integer, t => DateTime.FromBinary((long)t), now);
            LastSuspendDate = Read(o, nameof(LastSuspendDate), JTokenType.Integer, t => DateTime.FromBinary((long)t), now);
            CurrentSessionTime = Seconds(o, nameof(CurrentSessionTime));
            CurrentSessionPlayTime = Seconds(o, nameof(CurrentSessionPlayTime));
            TotalTime = Seconds(o, nameof(TotalTime));
            TotalPlayTime = Seconds(o, nameof(TotalPlayTime));
            TotalPlayTimeFavouritesOnly = Seconds(o, nameof(TotalPlayTimeFavouritesOnly));
        }

        private static TimeSpan Seconds(JObject? o, string name) =>
            Read(o, name, JTokenType.Float, t => TimeSpan.FromSeconds((double)t), TimeSpan.Zero);

        /// <summary>A member of its kind (an integer also counts as a real), or the default.</summary>
        private static TValue Read<TValue>(JObject? o, string name, JTokenType kind, Func<JToken, TValue> read, TValue fallback)
        {
            // A missing object and a missing member end the same way, which is how an unreadable
            // text resets the whole record through the same calls.
            if (o is null || !o.TryGetValue(name, out var token)) return fallback;
            var fits = token.Type == kind || (kind == JTokenType.Float && token.Type == JTokenType.Integer);
            if (!fits) return fallback;
            // The kind can fit while the value does not: an integer too large for int overflows,
            // and ticks out of range make FromBinary throw ArgumentException. Any other exception
            // passes to the caller.
            try { return read(token); }
            catch (Exception e) when (e is OverflowException or ArgumentException or InvalidCastException) { return fallback; }
        }
    }
}
