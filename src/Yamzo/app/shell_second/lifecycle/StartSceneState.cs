using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.UI.NavigationButtons;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.State;
using Zoriri.UI;

namespace LegacyScripts.StateMachine.States
{
    public sealed class StartSceneState : ShowButtonsState
    {
        private readonly Tiko.CrossPromotion.ICrossPromoIconSpawner crossPromo;

        public StartSceneState(AppState appState, ISceneInfo sceneInfo, IRoutineRunner runner, IUIBlockerService blocker, INavigationButtonsService buttons,
            LegacyScripts.Meeting.IMeetingContainer meetings, Tiko.CrossPromotion.ICrossPromoIconSpawner crossPromo)
            : base(appState, sceneInfo, runner, blocker, buttons, meetings) => this.crossPromo = crossPromo;

        protected override bool IsReturn => sceneInfo.IsPreviouslySceneMap;

        // The promotions fill their places only once the screen has settled, so no window hides them as they come.
        protected override void OnSettled() => crossPromo.CreateCrossPromo();
    }
}
