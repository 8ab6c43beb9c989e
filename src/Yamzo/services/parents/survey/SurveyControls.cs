// The survey pages' own controls: sections that open and close under a header button (one opened
// is told on the bus, with a sound, and scrolled into view), the switch that shows a "last" look on
// the next button before the closing page, and the continue button that fades to its ready look.
using System;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Common.Scripts.Modules.Survey
{
    /// <summary>One section: its header button, what it shows when open, and the arrows that turn.</summary>
    [Serializable]
    public sealed class Dropdown
    {
        public const float TurnDuration = 0.25f;

        public event Action<Dropdown>? Opened;
        public ToolkitButton? Button;
        public List<SceneObject> Contents = new();
        public List<Transform> Arrows = new();

        public bool IsOpen => Contents.Count > 0 && Contents[0].IsAlive() && Contents[0].ActiveSelf;

        public void Initialize()
        {
            if (Button.IsAlive())
            {
                Button!.OnTouched -= ChangeStateContent;
                Button.OnTouched += ChangeStateContent;
            }
            foreach (var c in Contents)
                if (c.IsAlive()) c.SetActive(false);
        }

        public void Destroy()
        {
            if (Button is not null) Button.OnTouched -= ChangeStateContent;
        }

        /// <summary>Opens a closed section, closes an open one. Closing hides every part of it and turns every
        /// arrow back, so no part of a closed section is left showing.</summary>
        public void ChangeStateContent(ToolkitButton button)
        {
            bool open = !IsOpen;
            foreach (var c in Contents)
                if (c.IsAlive()) c.SetActive(open);
            foreach (var a in Arrows)
                if (a.IsAlive()) a.RotateLocalTo(new Vector3(0f, 0f, open ? -180f : 0f), TurnDuration);
            if (open) Opened?.Invoke(this);
        }
    }

    /// <summary>The sections of a scroll view: an opened one is told on the bus, rings, and is scrolled to.</summary>
    public sealed class DropdownController : Behaviour
    {
        public const string MEDAL_BOUNCE_SOUND_NAME = "OnePageSurvey/medal_bounce";
        public const float ScrollDuration = 0.7f;

        public ScrollRect? ScrollView;
        public List<Dropdown> Dropdowns = new();
        private SurveyEvents? surveyEvents;

        public void Construct(SurveyEvents surveyEvents) => this.surveyEvents = surveyEvents;

        protected override void Awake()
        {
            foreach (var d in Dropdowns)
            {
                d.Initialize();
                d.Opened -= Opened;
                d.Opened += Opened;
            }
        }

        protected override void OnDestroy()
        {
            foreach (var d in Dropdowns)
            {
                d.Destroy();
                d.Opened -= Opened;
            }
        }

        private void Opened(Dropdown dropdown)
        {
            surveyEvents?.OnDropdownOpen();
            SurveyPageBase.PlaySfx(MEDAL_BOUNCE_SOUND_NAME);
            if (!ScrollView.IsAlive() || ScrollView!.Content is not { } content || !content.IsAlive()) return;
            if (dropdown.Button is null || dropdown.Button.Transform is not RectTransform header) return;
            float y = MathF.Abs(header.AnchoredPosition.Y) - header.Rect.Height / 2f - 50f;
            content.AnchorPosYTo(y, ScrollDuration).SetEase(Ease.OutQuart);
        }
    }

    /// <summary>Shows the next button's "last" look on the page before the closing one, its usual look elsewhere.</summary>
    public sealed class LastButton : Behaviour
    {
        public SceneObject? Next;
        public SceneObject? Last;
        public WindowController? PollController;

        protected override void Start()
        {
            if (PollController.IsAlive()) PollController!.OnPageChanged += PageChanged;
        }

        protected override void OnDestroy()
        {
            if (PollController is not null) PollController.OnPageChanged -= PageChanged;
        }

        private void PageChanged(int page)
        {
            bool last = PollController.IsAlive() && PollController!.TotalPages == page + 2;
            if (Next.IsAlive()) Next!.SetActive(!last);
            if (Last.IsAlive()) Last!.SetActive(last);
        }
    }

    /// <summary>The continue button's two looks: waiting, then (once) faded to ready.</summary>
    public sealed class ContinueButtonState : Behaviour
    {
        public const float FadeDuration = 1f;

        public SceneObject? inactiveButton;
        public SceneObject? activeButton;
        private bool activated;
        private SpriteRenderer? inactiveRenderer, activeRenderer;

        public bool Activated => activated;

        private SpriteRenderer? Look(SceneObject? o) => o.IsAlive() ? o!.GetComponentInChildren<SpriteRenderer>(true) : null;

        protected override void OnEnable()
        {
            inactiveRenderer ??= Look(inactiveButton);
            activeRenderer ??= Look(activeButton);
            SetAlpha(inactiveRenderer, 1f);
            SetAlpha(activeRenderer, 0f);
        }

        private static void SetAlpha(SpriteRenderer? r, float a)
        {
            if (r.IsAlive()) r!.Color = r.Color.WithAlpha(a);
        }

        public void ActivateButton()
        {
            if (activated) return;
            activated = true;
            inactiveRenderer ??= Look(inactiveButton);
            activeRenderer ??= Look(activeButton);
            if (inactiveRenderer.IsAlive()) inactiveRenderer!.FadeTo(0f, FadeDuration);
            if (activeButton.IsAlive() && activeButton!.Transform.Parent is { } parent) parent.SceneObject.SetActive(true);
            if (activeRenderer.IsAlive()) activeRenderer!.FadeTo(1f, FadeDuration);
        }
    }

    /// <summary>Makes the continue button ready a while after it shows, answered or not.</summary>
    public sealed class ActivateContinueButtonByTime : Behaviour
    {
        public ContinueButtonState? continueButtonState;
        public float activateAfter = 1f;

        protected override void OnEnable()
        {
            var state = continueButtonState;
            Tween.DelayedCall(activateAfter, () =>
            {
                if (state.IsAlive()) state!.ActivateButton();
            });
        }
    }
}
