// What happens to the transfer menu, reported as "ia" events (shown with which games, which one
// was tapped, how the child left it), and the second edition's play counts per game.
using System;
using System.Collections.Generic;
using Common.Scripts.Modules.ApplicationData;
using Common.Scripts.Modules.Data;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Zoriri.Data;
using Zoriri.Infrastructure.Debriefing;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Modules.GamesHelper;
using Zoriri.UI;
using Zoriri.Infrastructure;

namespace LegacyScripts.TransferMenu.Analytics.Events
{
    /// <summary>An "ia" event: its action and parameters, made anew at each request.</summary>
    public abstract class TransferEvent : IAnalyticsEvent
    {
        public const string Topic = "ia";

        protected abstract string Action { get; }

        /// <summary>
        /// Built from Topic and the subclass's Action at each read, so a caller gets a key of its
        /// own, with SetStore already called on it.
        /// </summary>
        public AnalyticsKey Key
        {
            get
            {
                var key = new AppAnalyticsKey(Topic, Action);
                key.SetStore();
                return key;
            }
        }

        public abstract Dictionary<string, object?>? ToDictionary();
    }

    /// <summary>
    /// Holds the caller's list rather than a copy and reads it when ToDictionary is called. The
    /// sender passes a list it made for this one showing, so a later menu does not change an
    /// earlier event.
    /// </summary>
    public sealed class OnDebriefingShowEvent : TransferEvent
    {
        private readonly List<string> games;

        public OnDebriefingShowEvent(List<string> games) => this.games = games;

        protected override string Action => "OpenTransfer";

        public override Dictionary<string, object?> ToDictionary()
        {
            var d = new Dictionary<string, object?>();
            // Keys count from 1 in display order: two games give "game1" and "game2", and an empty
            // list gives an empty dictionary. The invariant culture keeps the keys the same on
            // every device.
            for (int i = 0; i < games.Count; i++) d["game" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)] = games[i];
            return d;
        }
    }

    public sealed class OnGameLaunchEvent : TransferEvent
    {
        private readonly string sceneName;

        public OnGameLaunchEvent(string sceneName) => this.sceneName = sceneName;

        protected override string Action => "clickTransfer";

        public override Dictionary<string, object?> ToDictionary() => new() { ["miniGameName"] = sceneName };
    }

    /// <summary>"CloseTransfer" with how the menu was left.</summary>
    public sealed class CloseTransferEvent : TransferEvent
    {
        // The next-game value is sent without the blank that trailed it, so reports group with the others.
        public const string TapOnGame = "tapOnGame", Next = "next", Restart = "restart", Close = "close", AutoNext = "auto_next", AutoRestart = "AutoRestart";

        private readonly string how;

        public CloseTransferEvent(string how) => this.how = how;

        protected override string Action => "CloseTransfer";

        public override Dictionary<string, object?> ToDictionary() => new() { ["Action"] = how };
    }
}

namespace LegacyScripts.TransferMenu.Analytics
{
    using LegacyScripts.TransferMenu.Analytics.Events;

    /// <summary>
    /// Listens in two layers. From Initialize to Destroy it watches for menus and scene loads; from
    /// the showing of a transfer menu until the next scene load it also watches the buttons and
    /// icons. The second layer is bound to the menu because the same UI events could otherwise be
    /// reported as leaving a menu that was not there.
    /// </summary>
    public sealed class OrvelTransferAnalyticSender : Zoriri.Infrastructure.Debriefing.Analytics.IAnalyticSender
    {
        private readonly IDebriefingService debriefing;
        private readonly IGameIconsEvents icons;
        private readonly IUIEvents uiEvents;
        /// <summary>
        /// The handlers are kept in fields because removing a listener needs a delegate equal to
        /// the one added; a lambda written anew at the removal would not match and would stay
        /// attached.
        /// </summary>
        private readonly Action<IDebriefingType, List<string>?> onShow;
        private readonly Action<Scene, LoadSceneMode> onSceneLoaded;
        private readonly Action onNext, onReload, onExit, onAutoNext, onAutoReload;
        private readonly Action<string, GameLoadSource> onLaunch;
        private readonly Action<IAnalyticsEvent> send;
        private bool listening;

        /// <summary>
        /// The injected observer must also implement IGameIconsEvents, or the cast throws while the
        /// sender is being constructed. Events then go to AnalyticsService.
        /// </summary>
        [Engine.Injection.Inject]
        public OrvelTransferAnalyticSender(IDebriefingService debriefing, Zoriri.Infrastructure.MiniGameLaucnh.IGameIconClickObserver icons, IUIEvents uiEvents)
            : this(debriefing, (IGameIconsEvents)icons, uiEvents, AnalyticsService.TrackEvent) { }

        /// <summary>
        /// Takes the outlet for events as a delegate, so the sender can run without
        /// AnalyticsService.
        /// </summary>
        public OrvelTransferAnalyticSender(IDebriefingService debriefing, IGameIconsEvents icons, IUIEvents uiEvents, Action<IAnalyticsEvent> send)
        {
            this.debriefing = debriefing;
            this.icons = icons;
            this.uiEvents = uiEvents;
            this.send = send;
            onShow = OnDebriefingShow;
            // Any scene load means the menu is gone, whichever way the child left it.
            onSceneLoaded = (_, _) => UnSubscribeToTransferMenuEvents();
            onNext = () => send(new CloseTransferEvent(CloseTransferEvent.Next));
            onReload = () => send(new CloseTransferEvent(CloseTransferEvent.Restart));
            onExit = () => send(new CloseTransferEvent(CloseTransferEvent.Close));
            onAutoNext = () => send(new CloseTransferEvent(CloseTransferEvent.AutoNext));
            onAutoReload = () => send(new CloseTransferEvent(CloseTransferEvent.AutoRestart));
            // A tap on a game is two reports in this order: which game was chosen, then that the
            // menu closed because of it.
            onLaunch = (scene, _) =>
            {
                send(new OnGameLaunchEvent(scene));
                send(new CloseTransferEvent(CloseTransferEvent.TapOnGame));
            };
        }

        /// <summary>
        /// The games of the latest transfer menu, empty before the first. Each showing puts a new
        /// list here instead of refilling the old one, which the event already sent still refers
        /// to.
        /// </summary>
        public List<string> GameIconsInfo { get; private set; } = new();

        /// <summary>
        /// Removing before adding makes a repeated call harmless: each handler ends up attached
        /// once, and removing one that is not attached does nothing.
        /// </summary>
        public void Initialize()
        {
            debriefing.OnDebriefingShow -= onShow;
            debriefing.OnDebriefingShow += onShow;
            SceneManager.SceneLoaded -= onSceneLoaded;
            SceneManager.SceneLoaded += onSceneLoaded;
        }

        /// <summary>
        /// Also drops the menu listeners, since with the scene handler gone no scene load would
        /// remove them any more.
        /// </summary>
        public void Destroy()
        {
            debriefing.OnDebriefingShow -= onShow;
            SceneManager.SceneLoaded -= onSceneLoaded;
            UnSubscribeToTransferMenuEvents();
        }

        private void OnDebriefingShow(IDebriefingType? kind, List<string>? games)
        {
            // Other kinds of debriefing send nothing and leave the listeners as they are.
            if (kind is null or DebriefingOnlyButtons || kind is not DebriefingTransferMenu) return;
            // Copied, so changes the caller makes to its list afterwards do not reach the report;
            // a missing list is reported as a menu without games.
            GameIconsInfo = games is null ? new List<string>() : new List<string>(games);
            // Sent before the listeners are attached, so the opening is reported ahead of anything
            // the child does in this menu.
            send(new OnDebriefingShowEvent(GameIconsInfo));
            SubscribeToTransferMenuEvents();
        }

        private void SubscribeToTransferMenuEvents()
        {
            // A second menu in one scene replaces the listeners rather than doubling the reports.
            UnSubscribeToTransferMenuEvents();
            uiEvents.NextGame += onNext;
            uiEvents.ReloadGame += onReload;
            uiEvents.ExitToMap += onExit;
            uiEvents.AutoNextGame += onAutoNext;
            uiEvents.AutoReloadGame += onAutoReload;
            icons.OnGameLaunch += onLaunch;
            listening = true;
        }

        private void UnSubscribeToTransferMenuEvents()
        {
            // Scene loads come far more often than menus, so most calls end here. The flag must
            // change together with the whole set of listeners: one added above has to be removed
            // below as well.
            if (!listening) return;
            uiEvents.NextGame -= onNext;
            uiEvents.ReloadGame -= onReload;
            uiEvents.ExitToMap -= onExit;
            uiEvents.AutoNextGame -= onAutoNext;
            uiEvents.AutoReloadGame -= onAutoReload;
            icons.OnGameLaunch -= onLaunch;
            listening = false;
        }
    }
}

namespace LegacyScripts.FavouriteGames.Data
{
    public sealed class FavouriteGamesInfo : IData
    {
        /// <summary>
        /// In the order the games were first recorded, not by count. Count looks a name up before
        /// adding it, so it keeps one entry per name.
        /// </summary>
        public List<Game> Games = new();

#pragma warning disable CS0067 // part of the stored record's shape; nothing here raises it
        public event Action? Changed;
#pragma warning restore CS0067

        public sealed class Game
        {
            public string Name = "";
            public int Count;
        }

    }
}

namespace LegacyScripts.FavouriteGames
{
    using LegacyScripts.FavouriteGames.Data;

    /// <summary>
    /// Play counts per scene name. A tap on a transfer-menu icon counts its game; the entry of that
    /// game's scene that follows is the same play and is not counted again.
    /// </summary>
    public sealed class FavouriteGames : IFavouriteGames
    {
        private readonly IDataset dataset;
        private readonly Func<GamesOrder?> gamesOrder;
        /// <summary>
        /// The game whose tap was counted and whose scene entry is still to come. Kept in memory,
        /// not in the stored record.
        /// </summary>
        private string? countedByTap;

        [Engine.Injection.Inject]
        public FavouriteGames(IDataset dataset) : this(dataset, static () => Resources.Load<GamesOrder>(GamesOrder.ResourcePath)) { }

        public FavouriteGames(IDataset dataset, Func<GamesOrder?> gamesOrder)
        {
            this.dataset = dataset;
            this.gamesOrder = gamesOrder;
        }

        /// <summary>
        /// Fetched from the dataset at each use instead of being held, so no stale record is edited
        /// here.
        /// </summary>
        private FavouriteGamesInfo Info => dataset.GetData<FavouriteGamesInfo>();

        /// <summary>
        /// In stored order. If the record holds a name twice, the first entry counts; TryAdd passes
        /// over the second where Add would throw.
        /// </summary>
        public OrderedDictionary<string, int> GetFavouriteMiniGames()
        {
            var map = new OrderedDictionary<string, int>();
            foreach (var g in Info.Games) map.TryAdd(g.Name, g.Count);
            return map;
        }

        public List<string> GetFavouriteMiniGameNames()
        {
            var names = new List<string>(Info.Games.Count);
            foreach (var g in Info.Games) names.Add(g.Name);
            return names;
        }

        /// <summary>A tap on a transfer-menu icon: counts the game now, and marks the coming scene entry as counted.</summary>
        public void IncrementGame(int thisSceneIndex)
        {
            // Without a games order, or without a name at that index, nothing is counted and an
            // earlier mark stays as it is.
            var name = gamesOrder()?.NameAt(thisSceneIndex);
            if (name is null) return;
            Count(name, add: 1);
            countedByTap = name;
        }

        /// <summary>A game scene entered: one play, unless a menu tap already counted it.</summary>
        public void IncrementGame(string thisSceneName)
        {
            // The mark covers a single entry and is cleared whether or not the names match.
            // Tapping "A" makes 1, the entry of "A" that follows leaves 1, and entering "A" again
            // makes 2. If "B" is entered after the tap instead, "B" is counted.
            if (countedByTap is { } tapped)
            {
                countedByTap = null;
                if (tapped == thisSceneName) return;
            }
            Count(thisSceneName, add: 1);
        }

        /// <summary>
        /// Replaces the count rather than adding to it: with 3 stored, a count of 5 leaves 5, not
        /// 8.
        /// </summary>
        public void AddGame(string thisSceneName, int count) => Count(thisSceneName, set: count);

        /// <summary>
        /// Callers pass either add or set; if both were given, set would win. The record is saved
        /// after every change.
        /// </summary>
        private void Count(string name, int? add = null, int? set = null)
        {
            var info = Info;
            // Names are compared exactly, so a difference in case makes a separate entry.
            var entry = info.Games.Find(g => string.Equals(g.Name, name, StringComparison.Ordinal));
            // In the branch for a known game the sum binds tighter than the ?? operator: set
            // replaces the whole count, and without it add is put on top of the old one.
            if (entry is null) info.Games.Add(new FavouriteGamesInfo.Game { Name = name, Count = set ?? add ?? 0 });
            else entry.Count = set ?? entry.Count + (add ?? 0);
            // Takes just the type, so the change has to be made in the record that GetData
            // returned, not in a copy of it.
            dataset.SaveData<FavouriteGamesInfo>();
        }

        public void GetMiniGamesForFavourites(out List<int> indexResults, out List<string> iconResults) => throw new NotImplementedException();
        public void LoadFavouritesVariables() => throw new NotImplementedException();
        public bool HasFavourites() => throw new NotImplementedException();
        public string[] GetFavourites() => throw new NotImplementedException();
        public bool OnFavourite() => throw new NotImplementedException();
        public void GetFavouriteRemoteOrder(out string favouriteRemoteOrder) => throw new NotImplementedException();
    }
}
