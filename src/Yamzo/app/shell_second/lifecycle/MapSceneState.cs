/*
 * Prepares the map screen on top of ShowButtonsState, which returns touches and shows the buttons.
 * Enter resets the replay count before the shared steps run, and OnSettled starts the assistance
 * feature after them.
 */
using Common.Scripts.Modules.ApplicationData.MiniGameData;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.UI.NavigationButtons;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.State;
using Zoriri.UI;

namespace LegacyScripts.StateMachine.States
{
    public sealed class MapSceneState : ShowButtonsState
    {
        private readonly MiniGamesAnalyticsDataService analyticsData;
        private readonly LegacyScripts.KidsAssistanceMap.Code.IKidAssistanceMapFeatureStart assistanceStart;

        public MapSceneState(AppState appState, ISceneInfo sceneInfo, IRoutineRunner runner, IUIBlockerService blocker, INavigationButtonsService buttons,
            LegacyScripts.Meeting.IMeetingContainer meetings, MiniGamesAnalyticsDataService analyticsData,
            LegacyScripts.KidsAssistanceMap.Code.IKidAssistanceMapFeatureStart assistanceStart)
            : base(appState, sceneInfo, runner, blocker, buttons, meetings)
        {
            this.analyticsData = analyticsData;
            this.assistanceStart = assistanceStart;
        }

        /// <summary>
        /// After a game this is true, and the base Enter skips the event subscription, the privacy
        /// banner and the start-of-session windows, waiting only until no view is open.
        /// </summary>
        protected override bool IsReturn => sceneInfo.IsPreviouslySceneGame;

        public override void Enter()
        {
            // The next launch from the map starts a new count of replays.
            analyticsData.ResetReload();
            base.Enter();
        }

        /// <summary>
        /// Called after the buttons are shown; leaving the map while still waiting stops the
        /// routine, so this does not run.
        /// </summary>
        protected override void OnSettled() => assistanceStart.DispatchFeatureStart();
    }
}
