using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using BackButtonHold = Zoriri.Infrastructure.SceneInfo.BackButtonHold;

namespace LegacyScripts.UI.NavigationButtons
{
    /// <summary>
    /// Back: on the map a tap leads to the start screen; in a game the button must be held while its ring fills (the
    /// first edition's hold), so a small child's chance tap does not end the game. The back key leaves a game at once.
    /// </summary>
    public sealed class NavigationButtonBack : NavigationButton
    {
        private INavigationButtonsService? service;
        private ISceneInfo? sceneInfo;
        private BackButtonHold? hold;
        private bool pressBeganInGame;

        public void Construct(INavigationButtonsService service, ISceneInfo sceneInfo)
        {
            this.service = service;
            this.sceneInfo = sceneInfo;
        }

        private bool InGame => sceneInfo is { IsGameScene: true };

        public override void DoAwake()
        {
            hold = GetComponent<BackButtonHold>();
            if (hold is null) return;
            hold.leave = Leave;
            hold.canHold = () => InGame && !ButtonTouched;
            // This button's own frame watches the key, with the lock and the scene kind.
            hold.backKey = false;
        }

        /// <summary>How full the hold's ring is, 0 to 1.</summary>
        public float HoldProgress => hold?.Progress ?? 0f;

        public override void OnTouch()
        {
            // Without the hold on the button a tap is all there is. A press begun in a game is the hold's alone: the
            // finger still on the button when the map has come must not lift into a tap that leaves the map too.
            if (hold is null || (!InGame && !pressBeganInGame)) Leave();
        }

        private void Leave()
        {
            service?.OnBackButtonPressed();
            FsmComponent.BroadcastEvent(UiButtonPressedEvent);
        }

        // The back button bounces from its first scale, even while another tween moves it.
        public override void OnMouseDownUI()
        {
            pressBeganInGame = InGame;
            Engine.Tweening.Tween.To(Transform, TweenProperties.LocalScale, InitialScale - new Vector3(BounceModificator), AnimationDuration).SetTarget(SceneObject);
        }

        public override void OnMouseUpUI() =>
            Engine.Tweening.Tween.To(Transform, TweenProperties.LocalScale, InitialScale, AnimationDuration).SetTarget(SceneObject);

        protected override void Update()
        {
            if (Input.GetKeyUp(KeyCode.Escape) && !ButtonTouched && InGame) Leave();
        }
    }
}
