/*
 * Runs the replay button, whose end-of-game routines only move it left of the middle and never tap
 * it.
 */
using System.Collections;
using System.Numerics;
using Engine.StateMachines;

namespace LegacyScripts.UI.NavigationButtons
{
    public sealed class NavigationButtonReload : NavigationButtonEndGame
    {
        public NavigationButtonReload()
        {
            positionEndGame = new Vector3(-175f, 0f, 0f);
            positionEndGameTransferMenu = new Vector3(-175f, 250f, 0f);
        }

        public IEnumerator EndGameReloadAnimation() => MoveToCenter(positionEndGame);

        public IEnumerator EndGameReloadAnimationTransferMenu() => MoveToCenter(positionEndGameTransferMenu);

        public override void OnTouch()
        {
            service?.OnReloadButtonPressed();
            FsmComponent.BroadcastEvent(UiButtonPressedEvent);
        }

        public override void SetStartPosition()
        {
            base.SetStartPosition();
            // Overrides the place the base call chose: negative x counts from the right edge, so
            // the button starts 370 units in on screens wider than 2:1, otherwise 270.
            AnchoredPosition = new Vector2(Aspect > 2f ? -370f : -270f, 200f);
            MorphOvalShape();
        }
    }
}
