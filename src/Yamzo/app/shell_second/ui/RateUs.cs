// After a game's fanfares: rate-the-app when it is due, with the navigation buttons hidden while
// it is open and back one second after every window has closed; otherwise the end-of-game
// layout at once. The restore routines are stopped when the game is left, so none of them acts
// in the next scene.
using System;
using System.Collections;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.UI.Fader;
using LegacyScripts.UI.NavigationButtons;
using Engine;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.State;
using Zoriri;

namespace LegacyScripts.UI.RateUs
{
    /// <summary>
    /// Decides at the end of the fanfares between the rating window and the end-of-game button
    /// animation. FanfareStarted counts the game, then FanfareFinished asks the rating engine to
    /// show its window. If it opens, Closed leads through OnClosed to Restore and on to Delay,
    /// which bring the buttons back in two steps. The two routine handles are the shared state
    /// through which UnsubscribeToFanfare, or a starting fade, stops a step that is still pending.
    /// </summary>
    public interface IApplicationRateUsController
    {
        event Action? RateUsWasNotShown;
        event Action? RateUsShow;
        void Configure();
        void SubscribeToFanfare();
        void UnsubscribeToFanfare();
        void ConsoleShowRateUs();
    }

    public sealed class ApplicationRateUsController : IApplicationRateUsController
    {
        private readonly ITotal_fanfares_controller fanfares;
        private readonly ISceneInfo sceneInfo;
        private readonly IRoutineRunner runner;
        private readonly AppState appState;
        private readonly INavigationButtonsService buttons;
        private readonly IFaderService fader;
        /// <summary>
        /// Kept in a field so that the later -= removes the same handler that was added.
        /// </summary>
        private readonly Action<Scene> onFadeStarted;
        private Routine? restore, playButtonAnimation;

        public ApplicationRateUsController(ITotal_fanfares_controller fanfares, ISceneInfo sceneInfo, IRoutineRunner runner, AppState appState,
            INavigationButtonsService buttons, IFaderService fader)
        {
            this.fanfares = fanfares;
            this.sceneInfo = sceneInfo;
            this.runner = runner;
            this.appState = appState;
            this.buttons = buttons;
            this.fader = fader;
            onFadeStarted = _ => Cancel();
        }

        public event Action? RateUsWasNotShown;
        public event Action? RateUsShow;

        public void Configure() => Tiko.ToolKit.StandardMenus.RateApp.RateAppBootstrap.Configure();

        public void SubscribeToFanfare()
        {
            // Clears earlier handlers first, so a second call does not count one game twice; it
            // also stops routines left from the game before.
            UnsubscribeToFanfare();
            fanfares.FanfareStarted += CountGame;
            fanfares.FanfareFinished += TryShowRateUs;
        }

        public void UnsubscribeToFanfare()
        {
            fanfares.FanfareStarted -= CountGame;
            fanfares.FanfareFinished -= TryShowRateUs;
            Tiko.ToolKit.StandardMenus.RateApp.RateAppEngine.Closed -= OnClosed;
            Cancel();
            // Cancel stops only the delayed animation. Restore needs its own stop, or it would
            // show the buttons later and start a new delay.
            runner.StopRoutine(restore);
            restore = null;
        }

        /// <summary>
        /// Counted when the fanfare starts, so the number already includes this game when
        /// TryShowRateUs asks after the finish.
        /// </summary>
        private static void CountGame() => Tiko.ToolKit.StandardMenus.RateApp.RateAppEngine.IncrementGameFinished();

        private void TryShowRateUs()
        {
            // The scene test comes first and short-circuits: outside a game scene the rating
            // engine is not asked at all.
            if (sceneInfo.IsGameScene && Tiko.ToolKit.StandardMenus.RateApp.RateAppEngine.TryShow())
            {
                Shown();
                return;
            }
            buttons.PlayEndGameReloadAnimation();
            RateUsWasNotShown?.Invoke();
        }

        /// <summary>
        /// Skips both the scene test and the engine's decision, then follows the same path as a
        /// regular showing.
        /// </summary>
        public void ConsoleShowRateUs()
        {
            Tiko.ToolKit.StandardMenus.RateApp.RateAppEngine.ForceShow();
            Shown();
        }

        private void Shown()
        {
            RateUsShow?.Invoke();
            buttons.HideButtons();
            // Removed before it is added, so two showings in a row leave one handler and one
            // restore.
            Tiko.ToolKit.StandardMenus.RateApp.RateAppEngine.Closed -= OnClosed;
            Tiko.ToolKit.StandardMenus.RateApp.RateAppEngine.Closed += OnClosed;
        }

        private void OnClosed()
        {
            Tiko.ToolKit.StandardMenus.RateApp.RateAppEngine.Closed -= OnClosed;
            restore = runner.StartRoutine(Restore());
        }

        private IEnumerator Restore()
        {
            while (appState.isShowUIView) yield return null;
            buttons.ShowButton();
            // Subscribed before the delay starts, so a scene change within that second cancels the
            // animation through Cancel.
            fader.FadeStarted -= onFadeStarted;
            fader.FadeStarted += onFadeStarted;
            playButtonAnimation = runner.StartRoutine(Delay());
        }

        private IEnumerator Delay()
        {
            yield return new WaitForSeconds(1f);
            buttons.PlayEndGameReloadAnimation();
            // Once the animation has been played there is nothing left to cancel, so the fade is
            // no longer listened to.
            fader.FadeStarted -= onFadeStarted;
        }

        private void Cancel()
        {
            runner.StopRoutine(playButtonAnimation);
            playButtonAnimation = null;
            fader.FadeStarted -= onFadeStarted;
        }
    }
}
