using System.Numerics;
using Engine;
using Engine.Tweening;

namespace LegacyScripts.UI.NavigationButtons
{
    public class NavigationButton : global::Pivra.UI.UIButton
    {
        public const float AnimationDuration = 0.3f;
        public const float HiddenY = 250f;
        public const float ShownY = -45f;
        public const string UiButtonPressedEvent = "Roror/UiButtonPressed";

        public NavigationButtonType kind;
        /// <summary>The anchored position: x from the left edge when positive, from the right edge when negative; y from the top.</summary>
        public Vector2 anchoredPosition = new(100f, HiddenY);

        public static float Aspect => Camera.Main is { } c && c.IsAlive() ? c.Aspect : 16f / 9f;

        public static float CalculateIPhoneAwarePositionX() => Aspect > 2f ? 200f : 100f;

        public static float GetFloatSign(float x) => x >= 0f ? 1f : -1f;

        /// <summary>The local position of an anchored position in the set's space.</summary>
        public static Vector3 Place(Vector2 anchored)
        {
            float half = NavigationButtons.BaseCameraSize;
            float halfWidth = half * Aspect;
            float x = anchored.X >= 0f ? -halfWidth + anchored.X : halfWidth + anchored.X;
            return new Vector3(x, half + anchored.Y, 0f);
        }

        private bool anchored = true;
        private float placedAspect;

        public Vector2 AnchoredPosition
        {
            get => anchoredPosition;
            set
            {
                anchoredPosition = value;
                anchored = true;
                placedAspect = Aspect;
                Transform.LocalPosition = Place(value);
            }
        }

        /// <summary>The button is moved by its local position (to the middle), no longer from the screen's edges.</summary>
        protected void LeaveAnchor() => anchored = false;

        // The screen's shape changes under a shown button (the banner's band comes or goes with the camera's view):
        // it keeps its place from the edges rather than drifting off the screen.
        protected override void LateUpdate()
        {
            if (anchored && Aspect != placedAspect) AnchoredPosition = anchoredPosition;
        }

        protected void Kill()
        {
            YamzoOneExtension.DoKillAllTweens(SceneObject);
            Engine.Tweening.Tween.Kill(Transform);
        }

        private Tween SlideTo(float y) => Engine.Tweening.Tween.To(this, static b => b.anchoredPosition.Y,
            static (b, v) => b.AnchoredPosition = new Vector2(b.anchoredPosition.X, v), y, AnimationDuration).SetTarget(Transform);

        public override void DoShow()
        {
            Kill();
            SetStartPosition();
            SlideTo(ShownY);
        }

        public override void DoHide()
        {
            Kill();
            SlideTo(HiddenY);
        }

        public virtual void SetStartPosition() =>
            AnchoredPosition = new Vector2(GetFloatSign(anchoredPosition.X) * CalculateIPhoneAwarePositionX(), HiddenY);
    }
}
