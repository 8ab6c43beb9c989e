// The pop-up that invites a parent into the zone at the start of a session: its card grows in, then
// its medal breathes. Its play button and its backdrop accept, its close button declines; either way
// it shrinks away and the form closes once the UI container is empty. A child taps such pop-ups too: the zone it leads to opens only behind the
// parental gate (a refused gate just closes the pop-up).
using System;
using System.Collections;
using System.Numerics;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.Tweening;
using Tiko.ToolKit.StandardMenus.Widgets;
using Zoriri.FormsOrder;
using Zoriri.Infrastructure.Analytics;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Common.Scripts.Modules.ParentZone
{
    /// <summary>
    /// The buttons are hooked while the window is enabled, and Start runs the fade-in and the
    /// intro. Accept, Close and CloseWindow all end in CloseWithTween, which destroys the whole
    /// object.
    /// </summary>
    public sealed class ParentZonePopupWindow : Behaviour
    {
        /// <summary>
        /// Sent with the NewCategoryPopup events to mark them as coming from this pop-up.
        /// </summary>
        public const string AnalyticsType = "ParentZone";

        public ToolkitButton? PlayButton;
        public ToolkitButton? BackgroundButton;
        public ToolkitButton? CloseButton;
        public Transform? PopupBody;
        public SpriteRenderer? Fade;
        public ClipAnimation? Animation;
        public string AnimationIntro = "ParentZonePopUpIntro";
        public string AnimationBackground = "ParentZonePopUpBackground";
        private IOrderableFormsController? forms;
        /// <summary>
        /// Set once by CloseWithTween and never reset, so the first way out wins and later taps do
        /// nothing.
        /// </summary>
        private bool closing;

        /// <summary>
        /// Must run before a gate is passed: with no controller, ShowForm is skipped silently.
        /// </summary>
        public void Construct(IOrderableFormsController orderableFormsController) => forms = orderableFormsController;

        public bool Closing => closing;

        protected override void OnEnable()
        {
            if (PlayButton is not null) PlayButton.OnTouched += Accept;
            if (BackgroundButton is not null) BackgroundButton.OnTouched += Accept;
            if (CloseButton is not null) CloseButton.OnTouched += Close;
        }

        protected override void OnDisable()
        {
            if (PlayButton is not null) PlayButton.OnTouched -= Accept;
            if (BackgroundButton is not null) BackgroundButton.OnTouched -= Accept;
            if (CloseButton is not null) CloseButton.OnTouched -= Close;
        }

        protected override void Start()
        {
            QK_AnalyticsController.Instance?.Notify(Actions.NewCategoryPopupOpened, AnalyticsType);
            // 150 units inside the screen's upper-left corner.
            var camera = Camera.Main;
            if (CloseButton is not null && camera.IsAlive())
            {
                // OrthographicSize is half the view's height, so h * a is half its width. With h =
                // 540 and a = 2 the button lands at x = 150 - 1080 = -930, y = 540 - 150 = 390,
                // measured from the world origin.
                float h = camera!.OrthographicSize, a = camera.Aspect;
                var p = CloseButton.Transform.Position;
                CloseButton.Transform.Position = new Vector3(150f - h * a, h - 150f, p.Z);
            }
            if (Fade is not null)
            {
                // Cleared first because FadeTo starts from the current alpha: this gives 0 to 0.5.
                Fade.Color = new Color(0f, 0f, 0f, 0f);
                FadeTo(0.5f, 0.3f);
            }
            if (Animation.IsAlive() && Animation!.Play(AnimationIntro)) StartRoutine(BackgroundAfterIntro());
        }

        private IEnumerator BackgroundAfterIntro()
        {
            while (Animation.IsAlive() && Animation!.IsPlaying) yield return null;
            // Stopping the intro on close also ends the wait above; without the closing check the
            // background clip would then start during the shrink.
            if (!closing && Animation.IsAlive()) Animation!.Play(AnimationBackground);
        }

        /// <summary>
        /// Tweens a local copy of the alpha and writes it back as black, skipping the write once
        /// the sprite is gone. Returns null without a Fade, which callers must handle.
        /// </summary>
        private Tween? FadeTo(float alpha, float duration)
        {
            if (Fade is null) return null;
            var fade = Fade;
            float from = fade.Color.A;
            return Tween.To(() => from, v => { from = v; if (fade.IsAlive()) fade.Color = new Color(0f, 0f, 0f, v); }, alpha, duration);
        }

        private void Accept(ToolkitButton _)
        {
            // Checked here as well as in CloseWithTween, or a second tap would send the event and
            // ask the gate again.
            if (closing) return;
            QK_AnalyticsController.Instance?.Notify(Actions.NewCategoryPopupAccepted, AnalyticsType);
            // The window starts closing without waiting for the answer, so the callback uses
            // nothing of the scene object, only the controller and statics.
            WidgetGate.Ask(() =>
            {
                forms?.ShowForm(FormType.ParentZone, false);
                QK_AnalyticsController.Instance?.Notify(Actions.ParentZoneOpen, QE_ParentZoneShowMedal.OpenPoolAfterMedal);
            }, static () => { });
            CloseWithTween();
        }

        private void Close(ToolkitButton _)
        {
            if (closing) return;
            QK_AnalyticsController.Instance?.Notify(Actions.NewCategoryPopupClosed, AnalyticsType);
            CloseWithTween();
        }

        /// <summary>Closes without analytics.</summary>
        public void CloseWindow() => CloseWithTween();

        private void CloseWithTween()
        {
            if (closing) return;
            closing = true;
            // The card's own clips would fight the shrink.
            if (Animation.IsAlive()) Animation!.Stop();
            if (PopupBody.IsAlive()) PopupBody!.ScaleTo(new Vector3(0f, 0f, 1f), 0.15f);
            // From 150 units inside the left edge, 300 to the left ends 150 beyond it if the
            // parent is unscaled.
            if (CloseButton is not null) CloseButton.Transform.MoveLocalXTo(CloseButton.Transform.LocalPosition.X - 300f, 0.15f);
            var fade = FadeTo(0f, 0.15f);
            // The fade lasts as long as the shrink, so its end is the moment to destroy; without a
            // Fade the window goes at once.
            if (fade is not null) fade.OnComplete(() => { if (this.IsAlive()) Destroy(SceneObject); });
            else Destroy(SceneObject);
        }
    }
}
