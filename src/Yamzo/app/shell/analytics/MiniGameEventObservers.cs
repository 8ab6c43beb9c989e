// The mini-game start and finish events (app gp miniGameStart / miniGameFinish) with their fixed
// parameters, and the two observers whose methods name how a game was launched or left; the
// "category" parameter is left out when it is empty.
using System.Collections.Generic;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;

namespace Common.Scripts.Modules.ApplicationData.MiniGameData
{
    /// <summary>
    /// The member names are themselves the reported data: the start event sends source.ToString(),
    /// so renaming a member changes the "source" text that analytics receives, while the numbers
    /// are not sent from here.
    /// </summary>
    public enum Sources { gameMenu = 0, gameMenuAuto = 1, beforeFanfare = 2, withFanfare = 3, transferMenuGames = 4, transferMenuButton = 5, auto = 6, favorites = 7, PZ = 8 }

    /// <summary>
    /// Sent by name as the "stage" parameter. The finish observer picks started for the three exits
    /// before the fanfare and finished for the fanfare, automatic and transfer-menu exits; only a
    /// pause takes the stage from its caller.
    /// </summary>
    public enum Stage { started = 0, finished = 1 }

    /// <summary>
    /// The way a game was left, sent by name as the "action" parameter. The members have no
    /// explicit numbers, so inserting one shifts the numeric values after it but leaves the
    /// reported texts as they are.
    /// </summary>
    public enum Actions
    {
        closeBeforeFanfare, restartBeforeFanfare, nextBeforeFanfare, closeFanfare, restartFanfare, nextFanfare, autoNext,
        autoRestart, closeTransferMenu, restartTransferMenu, nextTransferMenu, clickOpenGameTransferMenu, gamePause,
    }

    /// <summary>
    /// One launch, held in readonly fields from construction until the analytics side asks for the
    /// key and the parameters. Nothing is validated here: name and counts go out as they were
    /// given.
    /// </summary>
    public sealed class MiniGameStartEvent : IAnalyticsEvent
    {
        private readonly string name, category;
        private readonly Sources source;
        /// <summary>
        /// These are reported under other names: reloadCount becomes "minigameNumber" and loadCount
        /// becomes "minigameNumberAll". Both are ints, so swapping them anywhere along the call
        /// chain would still compile and would silently exchange the two figures.
        /// </summary>
        private readonly int reloadCount, loadCount;

        public MiniGameStartEvent(string name, string category, Sources source, int reloadCount, int loadCount)
        {
            this.name = name;
            this.category = category;
            this.source = source;
            this.reloadCount = reloadCount;
            this.loadCount = loadCount;
        }

        public AnalyticsKey Key { get; } = new AppAnalyticsKey("gp", "miniGameStart");

        /// <summary>
        /// Builds a new dictionary on each call, so changing a returned one does not alter the
        /// event. With name "a", category "", source auto and counts 2 and 5, it holds minigame
        /// "a", source "auto", minigameNumber 2 and minigameNumberAll 5, with no category entry.
        /// </summary>
        public Dictionary<string, object?> ToDictionary()
        {
            var d = new Dictionary<string, object?>
            {
                ["minigame"] = name,
                ["source"] = source.ToString(),
                ["minigameNumber"] = reloadCount,
                ["minigameNumberAll"] = loadCount,
            };
            // Null is treated like the empty string, and in both cases the key is absent rather
            // than present with an empty value. A category of spaces alone still counts as a value
            // and is sent.
            if (!string.IsNullOrEmpty(category)) d["category"] = category;
            return d;
        }
    }

    /// <summary>
    /// The counterpart for leaving or pausing a game. It does not check that stage and action
    /// agree; that pairing is made by the observer's methods.
    /// </summary>
    public sealed class MiniGameFinishEvent : IAnalyticsEvent
    {
        private readonly string name, category;
        private readonly int time;
        private readonly Stage stage;
        private readonly float fanfare;
        private readonly Actions action;

        public MiniGameFinishEvent(string name, string category, int time, Stage stage, float fanfare, Actions action)
        {
            this.name = name;
            this.category = category;
            this.time = time;
            this.stage = stage;
            this.fanfare = fanfare;
            this.action = action;
        }

        public AnalyticsKey Key { get; } = new AppAnalyticsKey("gp", "miniGameFinish");

        /// <summary>
        /// For NextFanfare("a", "", 42, 1.5f) the result is minigame "a", time 42, stage
        /// "finished", fanfare 1.5 and action "nextFanfare". The numbers keep their int and float
        /// types, while the enums become text.
        /// </summary>
        public Dictionary<string, object?> ToDictionary()
        {
            var d = new Dictionary<string, object?>
            {
                ["minigame"] = name,
                ["time"] = time,
                ["stage"] = stage.ToString(),
                ["fanfare"] = fanfare,
                ["action"] = action.ToString(),
            };
            if (!string.IsNullOrEmpty(category)) d["category"] = category;
            return d;
        }
    }

    /// <summary>
    /// Holds no state: each method fixes one Sources value and passes the rest on, so the caller
    /// must supply the current counts and choose the method that matches the launch path.
    /// </summary>
    public sealed class MiniGameStartEventObserver
    {
        public void GameLoadFromMap(string name, string category, int reloadCount, int loadCount) => Send(name, category, Sources.gameMenu, reloadCount, loadCount);
        public void GameLoadFromMapAutomatically(string name, string category, int reloadCount, int loadCount) => Send(name, category, Sources.gameMenuAuto, reloadCount, loadCount);
        public void GameLoadFromFavorites(string name, string category, int reloadCount, int loadCount) => Send(name, category, Sources.favorites, reloadCount, loadCount);
        public void GameLoadFromParentZone(string name, string category, int reloadCount, int loadCount) => Send(name, category, Sources.PZ, reloadCount, loadCount);
        public void AutoGameLoad(string name, string category, int reloadCount, int loadCount) => Send(name, category, Sources.auto, reloadCount, loadCount);
        public void GameLoadInPreviouslyGameByButtonsBeforeFanfare(string name, string category, int reloadCount, int loadCount) => Send(name, category, Sources.beforeFanfare, reloadCount, loadCount);
        public void GameLoadByButtonsInOrAfterFanfare(string name, string category, int reloadCount, int loadCount) => Send(name, category, Sources.withFanfare, reloadCount, loadCount);
        public void GameLoadByIconsInTransferMenu(string name, string category, int reloadCount, int loadCount) => Send(name, category, Sources.transferMenuGames, reloadCount, loadCount);
        public void GameLoadByButtonsInTransferMenu(string name, string category, int reloadCount, int loadCount) => Send(name, category, Sources.transferMenuButton, reloadCount, loadCount);

        /// <summary>
        /// The single exit for launches: each call creates and tracks one event, with no merging of
        /// repeated calls. The arguments follow the constructor's order.
        /// </summary>
        private static void Send(string name, string category, Sources source, int reloadCount, int loadCount) =>
            AnalyticsService.TrackEvent(new MiniGameStartEvent(name, category, source, reloadCount, loadCount));
    }

    /// <summary>
    /// Works like the start observer, but each method fixes an action and, except for GamePause,
    /// the stage too, so callers cannot report a mismatched pair through those methods.
    /// </summary>
    public sealed class MiniGameFinishEventObserver
    {
        public void CloseBeforeFanfare(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.started, fanfare, Actions.closeBeforeFanfare);
        public void RestartBeforeFanfare(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.started, fanfare, Actions.restartBeforeFanfare);
        public void NextBeforeFanfare(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.started, fanfare, Actions.nextBeforeFanfare);
        /// <summary>
        /// From here to the transfer-menu click the stage is finished, because these exits happen
        /// at the fanfare or later.
        /// </summary>
        public void CloseFanfare(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.finished, fanfare, Actions.closeFanfare);
        public void RestartFanfare(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.finished, fanfare, Actions.restartFanfare);
        public void NextFanfare(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.finished, fanfare, Actions.nextFanfare);
        public void AutoNext(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.finished, fanfare, Actions.autoNext);
        public void AutoRestart(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.finished, fanfare, Actions.autoRestart);
        public void CloseTransferMenu(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.finished, fanfare, Actions.closeTransferMenu);
        public void RestartTransferMenu(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.finished, fanfare, Actions.restartTransferMenu);
        public void NextTransferMenu(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.finished, fanfare, Actions.nextTransferMenu);
        public void ClickOpenGameTransferMenu(string name, string category, int time, float fanfare) => Send(name, category, time, Stage.finished, fanfare, Actions.clickOpenGameTransferMenu);
        /// <summary>
        /// A pause does not imply a stage, so the caller passes it. Here stage comes before time,
        /// whereas Send takes time first.
        /// </summary>
        public void GamePause(string name, string category, Stage stage, int time, float fanfare) => Send(name, category, time, stage, fanfare, Actions.gamePause);

        private static void Send(string name, string category, int time, Stage stage, float fanfare, Actions action) =>
            AnalyticsService.TrackEvent(new MiniGameFinishEvent(name, category, time, stage, fanfare, action));
    }
}
