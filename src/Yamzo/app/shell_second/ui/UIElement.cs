// The second edition's small interface kit: UIElement (show and hide events, taps from the
// pointer layer's messages, a simulated touch) and its tappable UIButton with a 0.3 s press
// bounce and the standard click (named so that content keeps the engine's Button and Slider by
// their short names). A touched-locked element ignores taps until it is shown again.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tiko.ToolKit.Audio;

namespace Pivra.UI
{
    /// <summary>
    /// Turns pointer messages into overridable hooks and gives elements a visible and a hidden
    /// state. The three MT methods are the entry points: each checks Live, then calls
    /// OnMouseDownUI, OnMouseUpUI or OnTouch, which subclasses fill in. Awake records the transform
    /// and its scale before DoAwake, and Start runs DoStart, where UIButton takes the scale it
    /// bounces back to.
    /// </summary>
    public class UIElement : Behaviour
    {
        /// <summary>
        /// Compared with a squared length, so it stands for a distance of 0.00001.
        /// </summary>
        public const float EqualEpsilon = 1e-10f;

        public event Action? Showed;
        public event Action? Hided;

        /// <summary>
        /// While true it holds back OnTouch only; press and release still play their sound and
        /// bounce.
        /// </summary>
        public bool ButtonTouched;
        public bool UsingRectTransform;
        public RectTransform? RectTransform;
        public Vector3 InitialScale;

        protected override void Awake()
        {
            RectTransform = Transform as RectTransform;
            UsingRectTransform = RectTransform is not null;
            InitialScale = (RectTransform ?? Transform).LocalScale;
            DoAwake();
        }

        protected override void Start() => DoStart();

        /// <summary>
        /// An element destroyed while visible still raises Hided; Hide tests for life before it
        /// touches the object.
        /// </summary>
        protected override void OnDestroy() => Hide();

        public void Show()
        {
            Showed?.Invoke();
            DoShow();
        }

        public void Hide()
        {
            // Raised before the object is switched off, and only if it was active in the
            // hierarchy, so hiding twice raises it once. Show has no such test and raises Showed
            // on each call.
            if (SceneObject.IsAlive() && SceneObject.ActiveInHierarchy) Hided?.Invoke();
            DoHide();
        }

        public virtual void DoShow() => SceneObject.SetActive(true);
        public virtual void DoHide() { if (SceneObject.IsAlive()) SceneObject.SetActive(false); }
        public virtual void DoAwake() { }
        public virtual void DoStart() { }
        public virtual void OnTouch() { }
        public virtual void OnMouseDownUI() { }
        public virtual void OnMouseUpUI() { }
        public virtual void PlayTouchSound() { }

        private bool Live => Enabled && SceneObject.ActiveInHierarchy;

        public void OnMouseDownMT()
        {
            if (!Live) return;
            PlayTouchSound();
            OnMouseDownUI();
        }

        public void OnMouseUpMT()
        {
            if (Live) OnMouseUpUI();
        }

        public void OnMouseUpAsButtonMT()
        {
            if (Live && !ButtonTouched) OnTouch();
        }

        public IEnumerator SimulateTouch()
        {
            OnMouseDownMT();
            // Longer than the 0.3 s bounce, so the press tween is over and the release is not
            // turned away by the IsTweening test.
            yield return new WaitForSeconds(0.5f);
            if (Live) OnMouseUpUI();
            OnMouseUpAsButtonMT();
        }

        public static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < EqualEpsilon;
    }

    public class UIButton : UIElement
    {
        public float BounceModificator = 0.1f;
        public Vector3 OriginalScale;

        /// <summary>
        /// A fixed amount comes off each axis, not a share: with 0.1, scale 1 shrinks to 0.9 and
        /// scale 2 to 1.9.
        /// </summary>
        public Vector3 TouchScale => OriginalScale - new Vector3(BounceModificator);

        public override void DoStart() => OriginalScale = Transform.LocalScale;

        public override void OnMouseDownUI() => ScaleTowards(TouchScale);

        public override void OnMouseUpUI() => ScaleTowards(OriginalScale);

        private void ScaleTowards(Vector3 scale)
        {
            if (Same(Transform.LocalScale, scale) || YamzoOneExtension.IsTweening(SceneObject)) return;
            // The tween runs on the transform but is registered under the scene object, because
            // IsTweening looks it up by that.
            Tween.To(Transform, TweenProperties.LocalScale, scale, 0.3f).SetTarget(SceneObject);
        }

        public override void PlayTouchSound() => Audio.PlayClick(1f);
    }
}
