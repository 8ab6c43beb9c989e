/*
 * Opens and closes the shell's part of a running game. Enter prepares the UI container under the
 * main camera, reports the launch under the active scene's name, and then gives touches back and
 * shows the navigation button. It relies on the game scene being active already, which
 * SceneLoaderState ensures by entering it from the load callback. Exit reverses the flags, the
 * fanfare subscription and the buttons, and sends the finish analytics.
 */
using Common.Scripts.Modules.ApplicationData.MiniGameData;
using Zoriri.Infrastructure.Analytics;
using Common.Scripts.Modules.MiniGameLoading;
using Engine;
using LegacyScripts.UI.NavigationButtons;
using LegacyScripts.UI.RateUs;
using IState = Zoriri.Infrastructure.StateMachine.IState;
using Zoriri.UI;

namespace LegacyScripts.StateMachine.States
{
    public sealed class GameSceneState : IState
    {
        public const string UIContainerName = "UIContainer";

        private readonly IApplicationRateUsController rateUs;
        private readonly INavigationButtonsService buttons;
        private readonly IUIBlockerService blocker;
        private readonly IMiniGameLoading miniGameLoading;

        private readonly Zoriri.Data.IFavouriteGames favourites;
        private readonly GameAnalytics analytics;

        /// <summary>The start and finish analytics of a game and the record of a game left unfinished.</summary>
        public sealed record GameAnalytics(NotFinishedMiniGameData NotFinished, MiniGamesAnalyticsDataService Data,
            MiniGameStartAnalyticsSender Start, MiniGameFinishAnalyticsSender Finish);

        public GameSceneState(IApplicationRateUsController rateUs, INavigationButtonsService buttons, IUIBlockerService blocker, IMiniGameLoading miniGameLoading,
            Zoriri.Data.IFavouriteGames favourites, NotFinishedMiniGameData notFinished, MiniGamesAnalyticsDataService analyticsData,
            MiniGameStartAnalyticsSender startAnalytics, MiniGameFinishAnalyticsSender finishAnalytics)
        {
            analytics = new GameAnalytics(notFinished, analyticsData, startAnalytics, finishAnalytics);
            this.favourites = favourites;
            this.rateUs = rateUs;
            this.buttons = buttons;
            this.blocker = blocker;
            this.miniGameLoading = miniGameLoading;
        }

        public void Enter()
        {
            PrepareUIContainer();
            string game = SceneManager.GetActiveScene().Name;
            // From here on, losing the focus keeps the running game as not finished.
            analytics.NotFinished.Activate = true;
            analytics.Data.UpdateLaunchCount(game);
            analytics.Start.SendAnalytics();
            favourites.IncrementGame(game);
            blocker.Unlock();
            rateUs.SubscribeToFanfare();
            buttons.ShowButton();
        }

        /// <summary>The game's UI container under its main camera, found at any depth or made, kept in front of the camera.</summary>
        public static SceneObject? PrepareUIContainer()
        {
            var camera = Camera.Main;
            // A scene without a living main camera gets no container. Enter ignores the result, so
            // the game still starts.
            if (!camera.IsAlive()) return null;
            var container = YamzoOneExtension.FindChildByName(camera!.SceneObject, UIContainerName);
            if (container is null)
            {
                container = new SceneObject(UIContainerName);
                // With false the container keeps its local position, rotation and scale, so it
                // sits at the camera's origin and moves with it.
                container.Transform.SetParent(camera.Transform, false);
            }
            // The older component is removed at once, not at the end of the frame, so it is
            // already gone when its replacement is added. Calling the method again changes
            // nothing: the container is found by name and already has UIContainerAdaptation.
            if (container.GetComponent<Tiko.Legacy.ToolKit.AdaptiveUIContainer>() is { } adaptive) EngineObject.DestroyImmediate(adaptive);
            if (container.GetComponent<UIContainerAdaptation>() is null) container.AddComponent<UIContainerAdaptation>();
            return container;
        }

        public void Exit()
        {
            // Cleared first, so a focus lost during the rest of the exit no longer marks this game
            // as unfinished.
            analytics.NotFinished.Activate = false;
            miniGameLoading.GameLoaded = false;
            rateUs.UnsubscribeToFanfare();
            buttons.StopButtonsCoroutine();
            buttons.HideButtons();
            analytics.Finish.SendAnalytics();
        }
    }
}
