// The general controls of the parents' screens, on top of the toolkit's button widget: a tap
// button that does nothing when it slid away during the touch (carried by a page or a scroll), a
// toggle button with tweened selection and a block flag that lets a restored answer be confirmed by
// a later touch, its numbered variant, a bouncing attention effect and a page indicator dot.
using System;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tiko.ToolKit.StandardMenus.Widgets;

namespace Common.Scripts.Modules.UiTools
{
    /// <summary>
    /// Lets calling code allow or forbid an action without knowing what stands behind it:
    /// ToolkitButton passes the flag to its widget settings, while ToolkitButtonBouncer starts or
    /// stops its routine when the flag is set.
    /// </summary>
    public interface IToolkitButtonCanExecute
    {
        bool CanExecute { get; set; }
    }

    public class ToolkitButton : ButtonWidget, IToolkitButtonCanExecute
    {
        /// <summary>
        /// The move, in the units of Transform.Position, at which a touch stops counting as a tap.
        /// The comparison is strict: with 5, a shift of 4.9 still raises OnTouched and a shift of
        /// exactly 5 does not.
        /// </summary>
        public int MaxDelta = 5;
        private Vector3 startTouchPosition;

        public event Action<ToolkitButton>? OnTouched;

        public bool CanExecute
        {
            get => Settings.canExecute;
            set => Settings.canExecute = value;
        }

        /// <summary>
        /// DoTouch measures against this position, so it has to be taken when the touch begins,
        /// before a page or scroll can carry the button away.
        /// </summary>
        protected override void DoStartTouch() => startTouchPosition = Transform.Position;

        protected override void DoTouch()
        {
            if (Vector3.Distance(Transform.Position, startTouchPosition) < MaxDelta) OnTouched?.Invoke(this);
        }
    }

    public class ToolkitToggleButton : ButtonWidget
    {
        public Transform? NormalSprite;
        public Transform? SelectedSprite;
        public Transform? SelectedTweeningSprite;
        public float tweenInDuration = 0.1f;
        public float tweenOutDuration = 0.15f;
        /// <summary>
        /// While true, the next touch keeps the selection as it is but still raises
        /// OnSelectedChanged. Each call of SetIsSelected overwrites it, so it lasts for one touch
        /// unless it is set again.
        /// </summary>
        public bool dontSwitchSelectionOnNextTouch;
        private bool isSelected;

        public event Action<ToolkitToggleButton, bool>? OnSelectedChanged;

        public bool IsSelected
        {
            get => isSelected;
            // Setting the property snaps without a tween and clears the block flag. To restore an
            // answer that a later touch should confirm, call SetIsSelected with its last argument
            // true instead.
            set => SetIsSelected(value, false, false);
        }

        public bool CanExecute
        {
            get => Settings.canExecute;
            set => Settings.canExecute = value;
        }

        protected override void DoAwake()
        {
            Settings.asyncTouch = true;
            Settings.asyncFrameRunTouch = 0;
        }

        /// <summary>
        /// The exclusive or flips the selection only when the block flag is off: selected with the
        /// flag off gives true ^ true = false, selected with the flag on gives true ^ false = true.
        /// Passing false last uses the flag up, so the touch after that flips again.
        /// </summary>
        protected override void DoTouch() => SetIsSelected(IsSelected ^ !dontSwitchSelectionOnNextTouch, true, false);

        public void SetIsSelected(bool newIsSelected, bool useTweening, bool newBlockSelectionSwitchOnNextTouch)
        {
            // Must be worked out before the two fields below are overwritten. A set flag forces
            // the event even when the value stays the same, which is how a confirming touch gets
            // reported.
            bool raise = newIsSelected != isSelected || dontSwitchSelectionOnNextTouch;
            isSelected = newIsSelected;
            dontSwitchSelectionOnNextTouch = newBlockSelectionSwitchOnNextTouch;
            if (NormalSprite.IsAlive()) NormalSprite!.SceneObject.SetActive(!newIsSelected);
            if (SelectedSprite.IsAlive()) SelectedSprite!.SceneObject.SetActive(newIsSelected);
            if (SelectedTweeningSprite.IsAlive())
            {
                var sprite = SelectedTweeningSprite!;
                // A scale tween left from an earlier change would go on writing to the sprite and
                // compete with the new end value.
                Tween.Kill(sprite);
                var end = newIsSelected ? Vector3.One : new Vector3(0f, 0f, 1f);
                if (useTweening) sprite.ScaleTo(end, newIsSelected ? tweenInDuration : tweenOutDuration);
                else sprite.LocalScale = end;
            }
            // Raised last, so handlers already see the new selection, flag and sprites.
            if (raise) OnSelectedChanged?.Invoke(this, newIsSelected);
        }
    }

    public class ToolkitToggleNumButton : ToolkitToggleButton
    {
        public TextMesh? NumberText;
        private int number;

        public int Number
        {
            get => number;
            set
            {
                // The number is kept even without a text. The invariant culture keeps the format
                // independent of the device's language.
                number = value;
                if (NumberText is not null) NumberText.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Bounces its target now and then while allowed; one routine at a time.</summary>
    public sealed class ToolkitButtonBouncer : Behaviour, IToolkitButtonCanExecute
    {
        public Transform? BounceTarget;
        public float StartDelay = 1f;
        public int Cycles = 2;
        public float TweenInDuration = 0.1f;
        public Ease TweenInEase = Ease.InQuad;
        public float TweenOutDuration = 0.5f;
        public Ease TweenOutEase = Ease.OutQuad;
        public float OriginalScale = 1f;
        public float TargetScale = 1.1f;
        public float IntervalInsideCycle = 0.1f;
        public float IntervalBetweenCyclesMin = 0.5f;
        public float IntervalBetweenCyclesMax = 1f;
        /// <summary>
        /// Backing value of CanExecute. Writing to this field directly neither starts nor stops the
        /// routine; only the property does.
        /// </summary>
        public bool canExecute;
        private Routine? bounce;

        /// <summary>
        /// True from the start of the routine, so also during the start delay and the pauses
        /// between cycles.
        /// </summary>
        public bool IsBouncing => bounce is not null;

        public bool CanExecute
        {
            get => canExecute;
            set
            {
                canExecute = value;
                if (!value)
                {
                    StopBouncing();
                    return;
                }
                // An object switched off by itself does not start bouncing (its parents' state does not matter).
                if (bounce is null && SceneObject.ActiveSelf) bounce = StartRoutine(Bounce());
            }
        }

        public void StopBouncing()
        {
            if (bounce is not null) StopRoutine(bounce);
            // Clearing the handle lets CanExecute start a new routine; while it is set, a repeated
            // true is ignored.
            bounce = null;
        }

        private IEnumerator Bounce()
        {
            var target = BounceTarget.IsAlive() ? BounceTarget! : Transform;
            yield return new WaitForSeconds(StartDelay);
            while (true)
            {
                // The fields are read anew each round, so changes apply from the next one. With
                // the defaults a bounce takes 0.1 + 0.5 + 0.1 = 0.7 seconds, a round of two 1.4,
                // followed by a wait of 0.5 to 1 second.
                yield return BounceCycles.Run(target, Cycles, (TweenInDuration, TweenInEase), (TweenOutDuration, TweenOutEase), OriginalScale, TargetScale, IntervalInsideCycle);
                yield return new WaitForSeconds(Engine.Random.Range(IntervalBetweenCyclesMin, IntervalBetweenCyclesMax));
            }
        }
    }

    /// <summary>One cycle of bounces: grow to the peak, shrink back to rest, pause; the depth stays as it is.</summary>
    public static class BounceCycles
    {
        public static IEnumerator Run(Transform target, int cycles, (float Duration, Ease Ease) grow, (float Duration, Ease Ease) shrink,
            float originalScale, float targetScale, float pause)
        {
            // A count of zero or less gives no bounce, and a target destroyed during the pause
            // ends the run before the next one.
            for (int i = 0; i < cycles && target.IsAlive(); i++)
            {
                yield return target.ScaleTo(new Vector3(targetScale, targetScale, target.LocalScale.Z), grow.Duration).SetEase(grow.Ease).WaitForCompletion();
                yield return target.ScaleTo(new Vector3(originalScale, originalScale, target.LocalScale.Z), shrink.Duration).SetEase(shrink.Ease).WaitForCompletion();
                yield return new WaitForSeconds(pause);
            }
        }
    }

    public sealed class PageIndicator : Behaviour
    {
        public Transform? ActiveSprite;
        public Transform? InactiveSprite;

        /// <summary>
        /// Both sprites are scaled on every call, one to full size and the other to zero; their
        /// objects are not switched on or off.
        /// </summary>
        public void SetActive(bool newValue, bool useTweening)
        {
            Show(newValue ? ActiveSprite : InactiveSprite, Vector3.One, useTweening);
            Show(newValue ? InactiveSprite : ActiveSprite, Vector3.Zero, useTweening);
        }

        private static void Show(Transform? sprite, Vector3 scale, bool useTweening)
        {
            // Either sprite may be missing; the other is still updated.
            if (!sprite.IsAlive()) return;
            Tween.Kill(sprite!);
            if (useTweening) sprite!.ScaleTo(scale, 0.2f);
            else sprite!.LocalScale = scale;
        }
    }
}
