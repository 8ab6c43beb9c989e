using System.Collections;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.StandardMenus.Widgets;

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

        /// <summary>The longest the automatic next game waits for a tap under way to act.</summary>
        public const float TapUnderWayWait = 2f;

        private IEnumerator EndGame(Vector3 target, float wait)
        {
            yield return MoveToCenter(target);
            yield return new WaitForSeconds(wait);
            // A plate of the transfer menu tapped just before the moment acts only after its bounce: the child's choice
            // wins, so the next game waits for a tap under way (a game chosen stops this routine).
            for (float waited = 0f; ButtonWidget.countTouchInProcess > 0 && waited < TapUnderWayWait; waited += Time.DeltaTime)
                yield return null;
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
