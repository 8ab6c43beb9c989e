using System.Collections;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace LegacyScripts.UI.NavigationButtons
{
    public sealed class NavigationButtonNextGame : NavigationButtonEndGame
    {
        public bool autoLoad;

        public NavigationButtonNextGame()
        {
            positionEndGame = new Vector3(175f, 0f, 0f);
            positionEndGameTransferMenu = new Vector3(175f, 250f, 0f);
        }

        public IEnumerator EndGameReloadAnimation() => EndGame(positionEndGame, 3f);

        public IEnumerator EndGameReloadAnimationTransferMenu(float timeBeforeSimulateTouch) => EndGame(positionEndGameTransferMenu, timeBeforeSimulateTouch);

        private IEnumerator EndGame(Vector3 target, float wait)
        {
            yield return MoveToCenter(target);
            yield return new WaitForSeconds(wait);
            autoLoad = true;
            yield return SimulateTouch();
        }

        public override void OnTouch()
        {
            service?.OnNextGameButtonPressed(autoLoad);
            FsmComponent.BroadcastEvent(UiButtonPressedEvent);
            autoLoad = false;
        }

        public override void SetStartPosition()
        {
            base.SetStartPosition();
            MorphOvalShape();
        }
    }
}
