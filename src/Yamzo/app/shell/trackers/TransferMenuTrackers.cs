// The transfer-menu trackers: which games the menu offered (topic "gp"), which one the child
// tapped, how the menu was left, and a tap on the carrot (topic "ia"). None is saved; each keeps
// only the last notification's values.
using System;
using System.Collections.Generic;
using System.Globalization;
using Common.Scripts.Modules.ApplicationData;
using Tiko.ToolKit;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Infrastructure.Analytics
{
    /// <summary>
    /// Sends one numbered parameter for each offered game, so the number of parameters follows the
    /// length of the list.
    /// </summary>
    public sealed class GpOpenTransferMenu : UnsavedTracker
    {
        private List<MiniGameRating.MiniGame> gameIconNames = new();
        private int freeGamesCount;

        public GpOpenTransferMenu() : base(new AppAnalyticsKey("gp", "openTransferMenu"), withStore: false) { }

        public override void Notify<T>(Actions action, T arg)
        {
            // The sender must pass exactly this tuple, a List and an int. Another collection or
            // number type does not match, and the event is silently left out.
            if (action != Actions.OpenTransfer || arg is not ValueTuple<List<MiniGameRating.MiniGame>, int> pair) return;
            var (games, count) = pair;
            // Keeps the sender's own list, not a copy, so later changes to that list show here
            // too.
            gameIconNames = games;
            freeGamesCount = count;
            var parameters = new Dictionary<string, object?>();
            // Keys count from 1: two games give "game1" and "game2", followed by "freeGames". An
            // empty list sends "freeGames" alone.
            for (int i = 0; i < gameIconNames.Count; i++)
                parameters["game" + (i + 1).ToString(CultureInfo.InvariantCulture)] = gameIconNames[i].minigame;
            parameters["freeGames"] = freeGamesCount;
            Track(parameters);
        }
    }

    public sealed class GpClickTransferMenu : UnsavedTracker
    {
        private MiniGameRating.MiniGame? miniGameInfo;

        public GpClickTransferMenu() : base(new AppAnalyticsKey("gp", "clickTransferMenu"), withStore: false) { }

        public override void Notify<T>(Actions action, T arg)
        {
            if (action != Actions.ClickTransfer) return;
            // Assigned before the check, so an argument of another type also clears the game
            // remembered from the last tap.
            miniGameInfo = arg as MiniGameRating.MiniGame;
            if (miniGameInfo is null) return;
            Track(new Dictionary<string, object?>
            {
                ["minigameName"] = miniGameInfo.minigame,
                ["category"] = miniGameInfo.category,
                ["type"] = "open",
            });
        }
    }

    public sealed class GpCloseTransferMenu : UnsavedTracker
    {
        public enum CloseAction
        {
            next = 0,
            autoNext = 1,
            restart = 2,
            autoRestart = 3,
            close = 4,
            clickOpenGame = 5,
        }

        private CloseAction closeAction;

        /// <summary>
        /// Unlike the other two "gp" trackers, the key here has a third part, "all".
        /// </summary>
        public GpCloseTransferMenu() : base(new AppAnalyticsKey("gp", "closeTransferMenu", "all"), withStore: false) { }

        public override void Notify<T>(Actions action, T arg)
        {
            // Only a CloseAction value is accepted; its bare number would be ignored.
            if (action != Actions.CloseTransfer || arg is not CloseAction how) return;
            closeAction = how;
            // Passes the enum value itself, whereas the parents' zone trackers pass its text, so
            // how it is written is left to TrackEvent.
            Track("action", closeAction);
        }
    }

    public sealed class IaClickTransferCarrot : UnsavedTracker
    {
        /// <summary>
        /// The one tracker here whose name comes from the key's full text, with SetStore applied to
        /// the key first.
        /// </summary>
        public IaClickTransferCarrot() : base(new AppAnalyticsKey("ia", "clickTransferCarrot").SetStore(), withStore: true) { }

        public override void Notify(Actions action)
        {
            // An event without data: the controller sends its lone "value" absent.
            if (action == Actions.TransferMenuTapCarrot) Track();
        }
    }
}
