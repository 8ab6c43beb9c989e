/*
 * Gives the end-of-game buttons their shared change from a tab at the top edge to a large disc in
 * the middle, and back. Subclasses supply the target positions and run MoveToCenter as a routine,
 * while hiding brings back the oval. The two layouts have different resting scales, kept in
 * smallScale and bigScale; a zero bigScale means that the big one has not been measured since the
 * last scene load.
 */
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tiko.ToolKit.Utilities.Gui.UI;

namespace LegacyScripts.UI.NavigationButtons
{
    /// <summary>The next-game and replay buttons: they grow and move to the middle at the end of a game.</summary>
    public abstract class NavigationButtonEndGame : NavigationButton
    {
        /// <summary>
        /// Local positions measured from the middle of the set, not anchored ones: x = 175 lies
        /// right of the middle, not 175 from the left edge.
        /// </summary>
        public Vector3 positionEndGame;
        public Vector3 positionEndGameTransferMenu;
        protected INavigationButtonsService? service;
        protected Vector3 smallScale;
        protected Vector3 bigScale;
        private Action<Scene, LoadSceneMode>? onLoaded;

        public void Construct(INavigationButtonsService service)
        {
            this.service = service;
            // The delegate is made once and kept, so the removal below matches it: a repeated
            // Construct still leaves one subscription, and OnDestroy can take it off.
            onLoaded ??= (_, _) => bigScale = Vector3.Zero;
            SceneManager.SceneLoaded -= onLoaded;
            SceneManager.SceneLoaded += onLoaded;
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (onLoaded is not null) SceneManager.SceneLoaded -= onLoaded;
        }

        public override void DoStart()
        {
            base.DoStart();
            smallScale = OriginalScale;
        }

        public override void OnMouseDownUI()
        {
            // Picks the resting scale of the current layout before the base handles the press.
            OriginalScale = Same(bigScale, Vector3.Zero) ? smallScale : bigScale;
            base.OnMouseDownUI();
        }

        public override void DoHide()
        {
            base.DoHide();
            MorphOvalShape();
        }

        /// <summary>The tab that hangs from the top edge.</summary>
        public static readonly Vector2 OvalSize = new(180f, 280f), OvalPivot = new(0.5f, 0.5f);
        /// <summary>The disc of the end-of-game layout, its middle a little below the button's origin.</summary>
        public static readonly Vector2 RoundSize = new(180f, 180f), RoundPivot = new(0.5f, 0.65f);
        public const float RoundScale = 1.6f;

        public void MorphOvalShape()
        {
            YamzoOneExtension.DoKillAllTweens(SceneObject);
            Engine.Tweening.Tween.To(Transform, TweenProperties.LocalScale, InitialScale, AnimationDuration).SetTarget(SceneObject);
            // The shapes' own tweens go too, or a round morph still running would fight this one.
            MorphShapes(OvalSize, OvalPivot, killRunning: true);
        }

        public void MorphRoundShape()
        {
            Engine.Tweening.Tween.To(Transform, TweenProperties.LocalScale, new Vector3(RoundScale), AnimationDuration).SetTarget(SceneObject);
            MorphShapes(RoundSize, RoundPivot, killRunning: false);
        }

        private void MorphShapes(Vector2 size, Vector2 pivot, bool killRunning)
        {
            foreach (var mesh in SceneObject.GetComponentsInChildren<RoundRectMesh>())
            {
                if (killRunning) Engine.Tweening.Tween.Kill(mesh);
                Engine.Tweening.Tween.To(mesh, static m => m.size, static (m, v) => m.size = v, size, AnimationDuration);
                Engine.Tweening.Tween.To(mesh, static m => m.pivot, static (m, v) => m.pivot = v, pivot, AnimationDuration);
            }
        }

        protected IEnumerator MoveToCenter(Vector3 target)
        {
            MorphRoundShape();
            // Otherwise a change of aspect during or after the move would make LateUpdate put the
            // button back at its edge. The next write to AnchoredPosition anchors it again.
            LeaveAnchor();
            // Lasts 0.5 s against the scale tween's 0.3 s, so the growth has time to finish before
            // the scale is measured below.
            var move = Engine.Tweening.Tween.To(Transform, TweenProperties.LocalPosition, target, 0.5f);
            while (move.IsPlaying) yield return null;
            if (Same(bigScale, Vector3.Zero))
            {
                // Calls the base version, since this class's own DoStart would overwrite
                // smallScale with the enlarged scale.
                base.DoStart();
                bigScale = OriginalScale;
            }
        }
    }
}
