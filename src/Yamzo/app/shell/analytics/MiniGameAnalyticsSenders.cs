// The bridge between the shell's events and the mini-game events: between two games the start
// sender notes how the next game is launched and the finish sender how the current one is
// left (button, fanfare stage, transfer menu); the mini-game state then asks each to send its
// one event, which consumes what was noted. NotFinishedMiniGameData keeps the running game when
// the program loses focus, so a game that never ended is reported once, as a pause, at the next
// start.
using System;
using Common.Scripts.Modules.ApplicationData.MiniGameData;
using Common.Scripts.Modules.Data;
using Engine;
using Zoriri.UI;
using Zoriri.Infrastructure.MiniGameLaucnh;

namespace Zoriri.Infrastructure.Analytics
{
    /// <summary>
    /// FanfareShare casts before dividing, so 3 bursts out of 4 give 0.75 and not 0. Both the
    /// finish event and the kept unfinished game take their share from it, so the two stay
    /// comparable.
    /// </summary>
    internal static class MiniGameAnalyticsValues
    {
        /// <summary>
        /// The same stored key as CurrentCategoryKey of Total_PlayBackgroundSound; the two must
        /// change together.
        /// </summary>
        public const string CategoryKey = "Roror/curCategory";
        public const string FavouritesCategory = "FAVOURITES";

        /// <summary>The stored category of the current game, or empty.</summary>
        public static string Category() => Zoriri.PlayerPrefs.GetString(CategoryKey);

        /// <summary>The share of the run's fanfares the child burst; 0 when the run has none.</summary>
        public static float FanfareShare(int exploded, ITotal_fanfares_controller fanfares) =>
            fanfares.CountFanfares == 0 ? 0f : exploded / (float)fanfares.CountFanfares;
    }

    /// <summary>
    /// Collects notes on how the next game is launched until SendAnalytics turns them into one
    /// event and clears them. UpdateLaunchCount of the data service has to run before that call,
    /// and the new game must already be the active scene, or the counts and the name belong to the
    /// previous game.
    /// </summary>
    public sealed class MiniGameStartAnalyticsSender
    {
        private readonly MiniGameStartEventObserver observer;
        private readonly ITotal_fanfares_controller fanfares;
        private readonly IUIEvents uiEvents;
        private readonly IGameIconsEvents iconsEvents;
        private readonly IGameIconClickObserver clickObserver;
        private readonly IDebriefingService debriefing;
        private readonly MiniGamesAnalyticsDataService data;
        /// <summary>
        /// While this is none, no icon or parent-zone launch was noted, and the flags below decide
        /// which event is sent.
        /// </summary>
        private GameLoadSource source = GameLoadSource.none;
        /// <summary>
        /// The first three flags matter only while source is none; a launch with a noted source
        /// ignores them.
        /// </summary>
        private bool autoLoad, fanfareStarted, transferMenuOpened, subscribed;
        private string miniGameName = "", categoryName = "";

        public MiniGameStartAnalyticsSender(MiniGameStartEventObserver observer, MiniGamesAnalyticsDataService data,
            ITotal_fanfares_controller fanfares, IUIEvents uiEvents, IGameIconsEvents iconsEvents, IGameIconClickObserver clickObserver,
            IDebriefingService debriefing)
        {
            this.observer = observer ?? throw new ArgumentNullException(nameof(observer));
            this.data = data ?? throw new ArgumentNullException(nameof(data));
            this.fanfares = fanfares ?? throw new ArgumentNullException(nameof(fanfares));
            this.uiEvents = uiEvents ?? throw new ArgumentNullException(nameof(uiEvents));
            this.iconsEvents = iconsEvents ?? throw new ArgumentNullException(nameof(iconsEvents));
            this.clickObserver = clickObserver ?? throw new ArgumentNullException(nameof(clickObserver));
            this.debriefing = debriefing ?? throw new ArgumentNullException(nameof(debriefing));
        }

        /// <summary>Listens to every source of a game launch (once).</summary>
        public void Subscribe()
        {
            if (subscribed) return;
            // Some handlers below are lambdas kept in no field, so they could not be removed
            // again; this guard is what keeps a second call from doubling them.
            subscribed = true;
            iconsEvents.OnGameLaunch += OnGameLaunch;
            // The click observer may be the same object as iconsEvents; the reference check avoids
            // adding the handler to it twice.
            if (clickObserver is IGameIconsEvents launches && !ReferenceEquals(clickObserver, iconsEvents)) launches.OnGameLaunch += OnGameLaunch;
            fanfares.FanfareStarted += () => fanfareStarted = true;
            uiEvents.NextGame += OnNextOrReload;
            uiEvents.ReloadGame += OnNextOrReload;
            uiEvents.AutoNextGame += OnAuto;
            uiEvents.AutoReloadGame += OnAuto;
            ParentZoneFavouriteLaunches.OnGameLaunch += () => source = GameLoadSource.parentZoneFavorites;
        }

        /// <summary>Sends the start event of the game scene just entered (after its launch was counted).</summary>
        public void SendAnalytics()
        {
            miniGameName = SceneManager.GetActiveScene().Name;
            categoryName = MiniGameAnalyticsValues.Category();
            // For a game with 5 stored launches that is then started twice in a row, the second
            // start gives a loadCount of 7 and a reloadCount of 1.
            var (loadCount, reloadCount) = data.GetLoadCount();
            // The order of the none cases is a priority: automatic load, then transfer menu, then
            // fanfare, then the plain case. If a fanfare started and the next game then loaded by
            // itself, both flags are true and AutoGameLoad is sent. Likewise the favourites test
            // must stand before the general gameMenu case. A source without a case sends nothing,
            // but the notes are still cleared.
            switch (source)
            {
                case GameLoadSource.none when autoLoad: observer.AutoGameLoad(miniGameName, categoryName, reloadCount, loadCount); break;
                case GameLoadSource.none when transferMenuOpened: observer.GameLoadByButtonsInTransferMenu(miniGameName, categoryName, reloadCount, loadCount); break;
                case GameLoadSource.none when fanfareStarted: observer.GameLoadByButtonsInOrAfterFanfare(miniGameName, categoryName, reloadCount, loadCount); break;
                case GameLoadSource.none: observer.GameLoadInPreviouslyGameByButtonsBeforeFanfare(miniGameName, categoryName, reloadCount, loadCount); break;
                case GameLoadSource.gameMenuAuto: observer.GameLoadFromMapAutomatically(miniGameName, categoryName, reloadCount, loadCount); break;
                case GameLoadSource.gameMenu when categoryName == MiniGameAnalyticsValues.FavouritesCategory: observer.GameLoadFromFavorites(miniGameName, categoryName, reloadCount, loadCount); break;
                case GameLoadSource.gameMenu: observer.GameLoadFromMap(miniGameName, categoryName, reloadCount, loadCount); break;
                case GameLoadSource.transferMenuGames: observer.GameLoadByIconsInTransferMenu(miniGameName, categoryName, reloadCount, loadCount); break;
                case GameLoadSource.parentZoneFavorites: observer.GameLoadFromParentZone(miniGameName, categoryName, reloadCount, loadCount); break;
            }
            // Without this reset, a fanfare or automatic load of one game would be counted in the
            // start event of the next.
            autoLoad = fanfareStarted = transferMenuOpened = false;
            miniGameName = categoryName = "";
            source = GameLoadSource.none;
        }

        /// <summary>
        /// The last launch noted wins. The game name is ignored because SendAnalytics takes it from
        /// the active scene.
        /// </summary>
        private void OnGameLaunch(string gameName, GameLoadSource launchSource) => source = launchSource;

        /// <summary>
        /// The menu state is read at the moment of the tap, as it may differ by the time the event
        /// is sent. It is assigned, not accumulated, so a later tap with the menu closed sets the
        /// flag back to false.
        /// </summary>
        private void OnNextOrReload() => transferMenuOpened = debriefing.IsTransferMenuShow;

        private void OnAuto() => autoLoad = true;
    }

    /// <summary>
    /// Notes the way out of the current game and reports it once. SendAnalytics has to run while
    /// the game being left is still the active scene and before the timer is restarted for the next
    /// one, because name and play time are read at that moment.
    /// </summary>
    public sealed class MiniGameFinishAnalyticsSender
    {
        /// <summary>
        /// The button exits come in three families: before the fanfares, after they started, and
        /// from the transfer menu. Leave picks the family, while the automatic exits and the icon
        /// tap are set directly. None lies outside the real values and means that no event is due.
        /// </summary>
        public enum Source
        {
            None = -1, NextBeforeFanfares = 0, RestartBeforeFanfares = 1, ExitBeforeFanfares = 2, Next = 3, Restart = 4, Exit = 5,
            AutoNext = 6, AutoRestart = 7, NextTransferMenu = 8, RestartTransferMenu = 9, ExitTransferMenu = 10, ClickOpenGameTransferMenu = 11,
        }

        private readonly MiniGameFinishEventObserver observer;
        private readonly ITotal_fanfares_controller fanfares;
        private readonly IUIEvents uiEvents;
        private readonly IGameIconClickObserver clickObserver;
        private readonly IDebriefingService debriefing;
        private readonly MiniGameTimer timer;
        private readonly NotFinishedMiniGameData notFinished;
        private readonly MiniGameAnalytics record;
        private Source source = Source.None;
        private bool fanfareStarted, initialized;
        /// <summary>
        /// Counts bursts since the last SendAnalytics; NotFinishedMiniGameData keeps a separate
        /// count of its own.
        /// </summary>
        private int fanfaresExplodedCount;
        private string miniGameName = "", categoryName = "";

        public MiniGameFinishAnalyticsSender(MiniGameFinishEventObserver observer, MiniGameTimer timer, NotFinishedMiniGameData notFinished, IDataset dataset,
            ITotal_fanfares_controller fanfares, IUIEvents uiEvents, IGameIconClickObserver clickObserver, IDebriefingService debriefing)
        {
            this.observer = observer ?? throw new ArgumentNullException(nameof(observer));
            this.timer = timer ?? throw new ArgumentNullException(nameof(timer));
            this.notFinished = notFinished ?? throw new ArgumentNullException(nameof(notFinished));
            ArgumentNullException.ThrowIfNull(dataset);
            record = dataset.GetData<MiniGameAnalytics>();
            this.fanfares = fanfares ?? throw new ArgumentNullException(nameof(fanfares));
            this.uiEvents = uiEvents ?? throw new ArgumentNullException(nameof(uiEvents));
            this.clickObserver = clickObserver ?? throw new ArgumentNullException(nameof(clickObserver));
            this.debriefing = debriefing ?? throw new ArgumentNullException(nameof(debriefing));
        }

        /// <summary>How the current game is being left, as noted so far.</summary>
        public Source CurrentSource => source;

        /// <summary>Reports a game an earlier run left unfinished (as a pause), forgets it, then listens (once).</summary>
        public void Initialize()
        {
            if (initialized) return;
            initialized = true;
            // A null record or an empty name means nothing was left over. FanfaresCount holds the
            // share worked out by FanfareShare, such as 0.75, not a number of fanfares.
            if (record.NotFinishedMiniGame is { Name.Length: > 0 } game)
                observer.GamePause(game.Name, categoryName, game.FanfaresStarted ? Stage.finished : Stage.started, game.Time, game.FanfaresCount);
            // Must follow the report, since it clears the kept game; it also saves, so the next
            // run does not report the same pause again.
            notFinished.Reset();
            FanfareBursts.Exploded += () => fanfaresExplodedCount++;
            fanfares.FanfareStarted += () => fanfareStarted = true;
            // The three button exits go through Leave, which looks at the fanfare and menu state
            // when the button is used, not when the event is sent.
            uiEvents.NextGame += () => Leave(Source.Next, Source.NextBeforeFanfares, Source.NextTransferMenu);
            uiEvents.ReloadGame += () => Leave(Source.Restart, Source.RestartBeforeFanfares, Source.RestartTransferMenu);
            uiEvents.ExitToMap += () => Leave(Source.Exit, Source.ExitBeforeFanfares, Source.ExitTransferMenu);
            // Automatic changes are noted whatever the fanfare or menu state, and replace a way
            // out noted earlier.
            uiEvents.AutoNextGame += () => source = Source.AutoNext;
            uiEvents.AutoReloadGame += () => source = Source.AutoRestart;
            if (clickObserver is IGameIconsEvents launches) launches.OnGameLaunch += OnGameLaunch;
        }

        /// <summary>Sends the finish event of the game being left, if a way of leaving was noted, and starts over.</summary>
        public void SendAnalytics()
        {
            miniGameName = SceneManager.GetActiveScene().Name;
            categoryName = MiniGameAnalyticsValues.Category();
            // Has to be computed before the burst counter is set to zero below.
            float share = MiniGameAnalyticsValues.FanfareShare(fanfaresExplodedCount, fanfares);
            int time = timer.Time;
            // With None the delegate stays null and nothing is sent, yet the counters, the noted
            // source and the kept game are still cleared.
            Action<string, string, int, float>? send = source switch
            {
                Source.NextBeforeFanfares => observer.NextBeforeFanfare,
                Source.RestartBeforeFanfares => observer.RestartBeforeFanfare,
                Source.ExitBeforeFanfares => observer.CloseBeforeFanfare,
                Source.Next => observer.NextFanfare,
                Source.Restart => observer.RestartFanfare,
                Source.Exit => observer.CloseFanfare,
                Source.AutoNext => observer.AutoNext,
                Source.AutoRestart => observer.AutoRestart,
                Source.NextTransferMenu => observer.NextTransferMenu,
                Source.RestartTransferMenu => observer.RestartTransferMenu,
                Source.ExitTransferMenu => observer.CloseTransferMenu,
                Source.ClickOpenGameTransferMenu => observer.ClickOpenGameTransferMenu,
                _ => null,
            };
            send?.Invoke(miniGameName, categoryName, time, share);
            fanfaresExplodedCount = 0;
            fanfareStarted = false;
            miniGameName = categoryName = "";
            source = Source.None;
            // A loss of focus during this game may have stored it as unfinished; left in place, it
            // would be reported as a pause at the next start although the game has ended.
            notFinished.Reset();
        }

        /// <summary>
        /// The transfer menu outranks the fanfares: Next with the menu open gives NextTransferMenu
        /// even after a fanfare. With the menu closed it gives Next once a fanfare has started,
        /// else NextBeforeFanfares.
        /// </summary>
        private void Leave(Source afterFanfares, Source beforeFanfares, Source transferMenu) =>
            source = debriefing.IsTransferMenuShow ? transferMenu : fanfareStarted ? afterFanfares : beforeFanfares;

        private void OnGameLaunch(string gameName, GameLoadSource launchSource)
        {
            // Launches from other places leave the noted source as it is, so a way out recorded
            // just before is kept.
            if (launchSource == GameLoadSource.transferMenuGames) source = Source.ClickOpenGameTransferMenu;
        }
    }

    /// <summary>
    /// Stores a snapshot of the running game when focus is lost, so that it survives the program
    /// being closed from there. It listens from construction on, but writes nothing until Activate
    /// is set.
    /// </summary>
    public sealed class NotFinishedMiniGameData
    {
        private readonly IDataset dataset;
        private readonly MiniGameTimer timer;
        private readonly ITotal_fanfares_controller fanfares;
        private readonly MiniGameAnalytics record;
        private bool fanfareStarted;
        private int fanfaresExplodedCount;

        public NotFinishedMiniGameData(IDataset dataset, MiniGameTimer timer, ITotal_fanfares_controller fanfares)
        {
            this.dataset = dataset ?? throw new ArgumentNullException(nameof(dataset));
            this.timer = timer ?? throw new ArgumentNullException(nameof(timer));
            this.fanfares = fanfares ?? throw new ArgumentNullException(nameof(fanfares));
            record = dataset.GetData<MiniGameAnalytics>();
            Application.FocusChanged += OnFocus;
            fanfares.FanfareStarted += () => fanfareStarted = true;
            FanfareBursts.Exploded += () => fanfaresExplodedCount++;
        }

        /// <summary>While true, losing focus keeps the running game as unfinished.</summary>
        public bool Activate { get; set; }

        /// <summary>Forgets the kept unfinished game.</summary>
        public void Reset()
        {
            // The live counters are cleared along with the record, so a snapshot taken later
            // covers just the fanfares since this call.
            fanfaresExplodedCount = 0;
            fanfareStarted = false;
            record.NotFinishedMiniGame = null;
            dataset.SaveData<MiniGameAnalytics>();
        }

        private void OnFocus(bool focused)
        {
            // Regaining focus does not remove the snapshot; it stays until Reset, or until the
            // next loss of focus replaces it.
            if (focused || !Activate) return;
            // The time leaves out earlier pauses but not the one now beginning, which the timer
            // adds when focus returns: 100 seconds after the start, with 30 spent away before, it
            // is 70.
            record.NotFinishedMiniGame = new MiniGameAnalytics.MiniGameInfo
            {
                Name = SceneManager.GetActiveScene().Name,
                Time = timer.Time,
                FanfaresStarted = fanfareStarted,
                FanfaresCount = MiniGameAnalyticsValues.FanfareShare(fanfaresExplodedCount, fanfares),
            };
            // Saved at once, because the program may end without getting focus back.
            dataset.SaveData<MiniGameAnalytics>();
        }
    }
}
