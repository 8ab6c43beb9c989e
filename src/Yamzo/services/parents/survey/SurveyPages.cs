// The survey window's frame and pages: the shared previous/next/close buttons with the page dots,
// the welcome page, the single-choice age and gender pages, the ordered interests page and the
// closing board page with its loading bar. The answers go straight to the preference store under
// their plain keys and are saved to disk as they are written, so a survey left by closing the
// program keeps them. A stored answer index beyond a page's buttons reads as no answer.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.Tweening;
using Tiko.ToolKit.Multithreading;
using Zoriri.Infrastructure.RemoteDocuments;

namespace Common.Scripts.Modules.Survey
{
    /// <summary>The row of page dots.</summary>
    public sealed class PageIndicatorsBar : Behaviour
    {
        public float IndicatorInterval = 100f;
        private readonly List<PageIndicator> indicators = new();
        private int totalPages;
        private int currentPage = -1;

        public void Init(int newTotalPages)
        {
            totalPages = Math.Max(0, newTotalPages);
            if (Transform.ChildCount == 0 || Transform.GetChild(0).SceneObject.GetComponent<PageIndicator>() is not { } template) return;
            indicators.Clear();
            indicators.Add(template);
            template.SceneObject.SetActive(totalPages > 0);
            for (int i = 0; i < totalPages; i++)
            {
                var indicator = i == 0 ? template : Instantiate(template.SceneObject, template.Transform.Parent).GetComponent<PageIndicator>()!;
                if (i > 0) indicators.Add(indicator);
                var p = template.Transform.LocalPosition;
                indicator.Transform.LocalPosition = new Vector3(IndicatorInterval * (i - (totalPages - 1) / 2f), p.Y, p.Z);
                indicator.SetActive(i == 0, false);
            }
        }

        public int TotalPages => totalPages;

        public int CurrentPage
        {
            get => currentPage;
            set
            {
                currentPage = value;
                for (int i = 0; i < Math.Min(totalPages, indicators.Count); i++) indicators[i].SetActive(i == value, true);
            }
        }

        public IReadOnlyList<PageIndicator> Indicators => indicators;
    }

    /// <summary>The window's shared previous, next and close buttons and its page dots, shown by the current page's mode.</summary>
    public sealed class SharedControlsPage : Behaviour
    {
        public const float TopButtonOffsetXWide = 275f;
        public const float TopButtonOffsetX = 30f;
        public const float TopButtonOffsetY = 30f;

        public WindowController? ParentController;
        public ToolkitButton? PreviousButton;
        public ToolkitButton? NextButton;
        public ToolkitButton? SkipButton;
        public PageIndicatorsBar? PageIndicatorsBar;
        public Transform? Background;
        public bool AdaptNextButton = true;
        public float TopOffsetY;

        public event Action? OnPreviousPage;
        public event Action? OnNextPage;
        public event Action? OnClose;

        private SurveySharedControlsMode currentMode;
        private bool areControlsEnabled;
        private readonly Dictionary<SurveySharedControlsMode, SharedControlsData> controlsDictionary = new();
        private IRedefinedRemoteData? remoteData;
        // The pages counted by the dots: those that show the indicator.
        private readonly List<int> dotOfPage = new();

        public void Construct(IRedefinedRemoteData remoteData) => this.remoteData = remoteData;

        public SurveySharedControlsMode CurrentMode => currentMode;

        protected override void Start()
        {
            Place();
            if (SkipButton.IsAlive()) SkipButton!.SceneObject.SetActive(remoteData?.GetSurvey?.EnableCloseButtonButton ?? true);
            Record(SurveySharedControlsMode.PageIndicator, PageIndicatorsBar.IsAlive() ? PageIndicatorsBar!.Transform : null);
            Record(SurveySharedControlsMode.PreviousButton, PreviousButton.IsAlive() ? PreviousButton!.Transform : null);
            Record(SurveySharedControlsMode.NextButton, NextButton.IsAlive() ? NextButton!.Transform : null);
            Record(SurveySharedControlsMode.SkipButton, SkipButton.IsAlive() ? SkipButton!.Transform : null);
            if (ParentController.IsAlive())
            {
                int dots = 0;
                foreach (var page in ParentController!.Pages)
                    dotOfPage.Add((page.SharedControlsMode & SurveySharedControlsMode.PageIndicator) != 0 ? dots++ : -1);
                if (PageIndicatorsBar.IsAlive())
                {
                    PageIndicatorsBar!.Init(dots);
                    PageIndicatorsBar.CurrentPage = DotOf(ParentController.CurrentPageIndex);
                }
                ParentController.OnPageChanged += PageChanged;
            }
            if (PreviousButton.IsAlive()) PreviousButton!.OnTouched += Previous;
            if (NextButton.IsAlive()) NextButton!.OnTouched += Next;
            if (SkipButton.IsAlive()) SkipButton!.OnTouched += Close;
            SetMode(SurveySharedControlsMode.NotUsed, true);
        }

        private int DotOf(int pageIndex) => pageIndex >= 0 && pageIndex < dotOfPage.Count ? dotOfPage[pageIndex] : -1;

        private void PageChanged(int index)
        {
            if (PageIndicatorsBar.IsAlive()) PageIndicatorsBar!.CurrentPage = DotOf(index);
        }

        private void Record(SurveySharedControlsMode type, Transform? t)
        {
            if (t is null) return;
            controlsDictionary[type] = new SharedControlsData(type, t);
        }

        private void Place()
        {
            var camera = Camera.Main;
            if (!camera.IsAlive() || !PreviousButton.IsAlive()) return;
            float h = camera!.OrthographicSize, a = camera.Aspect;
            var s = Transform.LossyScale;
            var e = BoundsOf(PreviousButton!.Transform).Extents;
            float offX = a > 1.8f ? TopButtonOffsetXWide : TopButtonOffsetX;
            TopOffsetY = (h - e.Y) / s.Y - TopButtonOffsetY;
            float sign = PreviousButton.Transform.LocalPosition.Y > 0 ? 1f : -1f;
            var prev = PreviousButton.Transform.LocalPosition;
            prev = new Vector3((e.X - h * a) / s.X + offX, sign * TopOffsetY, prev.Z);
            PreviousButton.Transform.LocalPosition = prev;
            if (AdaptNextButton && NextButton.IsAlive())
                NextButton!.Transform.LocalPosition = new Vector3(-prev.X, prev.Y, NextButton.Transform.LocalPosition.Z);
            if (SkipButton.IsAlive())
            {
                float z = NextButton.IsAlive() ? NextButton!.Transform.LocalPosition.Z : SkipButton!.Transform.LocalPosition.Z;
                SkipButton!.Transform.LocalPosition = new Vector3(-prev.X, 50f - prev.Y, z);
            }
            if (PageIndicatorsBar.IsAlive())
            {
                var b = BoundsOf(PageIndicatorsBar!.Transform).Extents;
                var p = PageIndicatorsBar.Transform.LocalPosition;
                PageIndicatorsBar.Transform.LocalPosition = new Vector3(p.X, (b.Y - h) / s.Y + TopButtonOffsetY, p.Z);
            }
        }

        private static Bounds BoundsOf(Transform t)
        {
            var renderer = t.SceneObject.GetComponentInChildren<Renderer>(true);
            return renderer.IsAlive() ? renderer!.Bounds : new Bounds(t.Position, Vector3.Zero);
        }

        public void SetMode(SurveySharedControlsMode newMode, bool forceSet)
        {
            foreach (var record in controlsDictionary.Values)
            {
                bool used = (newMode & record.Type) != 0;
                bool wasUsed = (currentMode & record.Type) != 0;
                float target = used ? record.LocalPosition.Y : record.LocalPosition.Y > 0 ? Constants.OutOfScreenY : -Constants.OutOfScreenY;
                var t = record.TransformReference;
                if (forceSet) t.LocalPosition = new Vector3(record.LocalPosition.X, target, record.LocalPosition.Z);
                else if (used != wasUsed) t.MoveLocalYTo(target, Constants.TweenShortDuration).SetEase(used ? Constants.EaseOut : Constants.EaseIn);
                foreach (var c in record.InteractiveControls) c.CanExecute = used && areControlsEnabled;
            }
            currentMode = newMode;
        }

        public void SetControlsEnabled(bool controlsEnabled)
        {
            areControlsEnabled = controlsEnabled;
            foreach (var record in controlsDictionary.Values)
                foreach (var c in record.InteractiveControls) c.CanExecute = (record.Type & currentMode) != 0 && controlsEnabled;
        }

        private void Previous(ToolkitButton _) => OnPreviousPage?.Invoke();
        private void Next(ToolkitButton _) => OnNextPage?.Invoke();
        private void Close(ToolkitButton _) => RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(Constants.ChangePageAdditionalDelay, () => OnClose?.Invoke()));

        public IEnumerator DeactivateRoutine()
        {
            if (!Background.IsAlive()) yield break;
            yield return Background!.MoveLocalXTo(-Constants.OutOfScreenX, Constants.TweenShortDuration).SetEase(Constants.EaseIn).WaitForCompletion();
        }

        protected override void OnDestroy()
        {
            if (PreviousButton.IsAlive()) PreviousButton!.OnTouched -= Previous;
            if (NextButton.IsAlive()) NextButton!.OnTouched -= Next;
            if (SkipButton.IsAlive()) SkipButton!.OnTouched -= Close;
            if (ParentController is not null) ParentController.OnPageChanged -= PageChanged;
        }
    }

    /// <summary>One shared control: its mode bit, its place when recorded, and its touchable parts.</summary>
    public readonly record struct SharedControlsData(SurveySharedControlsMode Type, Vector3 LocalPosition, Transform TransformReference, IToolkitButtonCanExecute[] InteractiveControls)
    {
        public SharedControlsData(SurveySharedControlsMode type, Transform transform)
            : this(type, transform.LocalPosition, transform, transform.SceneObject.GetComponents<Component>().OfType<IToolkitButtonCanExecute>().ToArray()) { }
    }

    /// <summary>The part every page shares: its events and its own object.</summary>
    public abstract class SurveyPageBase : Behaviour, ISurveyPage
    {
        public event Action? OnPreviousPage;
        public event Action? OnNextPage;
        public event Action? OnSharedControlsModeChange;
        public event Action? OnSkip;

        /// <summary>The slide name the remote document lists (the object's own name is Component.Name).</summary>
        public abstract string SlideName { get; }
        string ISurveyPage.Name => SlideName;
        public abstract PageType PageType { get; }
        public virtual bool PageIsEnabled => true;
        public SceneObject SceneObjectReference => SceneObject;
        public abstract SurveySharedControlsMode SharedControlsMode { get; }

        public abstract void PrepareToActivate(bool forward);
        public abstract IEnumerator ActivateRoutine(bool forward);
        public abstract IEnumerator DeactivateRoutine(bool forward);

        protected void RaiseNext() => OnNextPage?.Invoke();
        protected void RaisePrevious() => OnPreviousPage?.Invoke();
        protected void RaiseSkip() => OnSkip?.Invoke();
        protected void RaiseModeChange() => OnSharedControlsModeChange?.Invoke();

        protected static (float H, float A) CameraShape()
        {
            var camera = Camera.Main;
            return camera.IsAlive() ? (camera!.OrthographicSize, camera.Aspect) : (540f, 16f / 9f);
        }

        protected static float Aspect => CameraShape().A;

        protected static void SaveInt(string key, int value)
        {
            PlayerPrefsStore.SetInt(key, value);
            PlayerPrefsStore.Save();
        }
    }

    /// <summary>The welcome page with its own continue and skip buttons; each variant decides whether it is the one to show.</summary>
    public sealed class StartPage : SurveyPageBase
    {
        public const string PageName = "START_PAGE";
        public const string Orvel = "ORVEL";
        public const string Iphone = "_IPHONE";
        public const string Ipad = "_IPAD";
        public const float SkipButtonOffsetXWide = 200f;
        public const float SkipButtonOffsetX = 70f;
        public const float SkipButtonOffsetY = 60f;

        public ToolkitButton? ContinueButton;
        public ToolkitButton? SkipButton;
        public bool IsUniversalStartPage;
        public bool AdaptSkipButton = true;
        private SurveyEvents? analyticsEvents;

        public void Construct(SurveyEvents analyticsEvents) => this.analyticsEvents = analyticsEvents;

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyStartPage;
        public override SurveySharedControlsMode SharedControlsMode => SurveySharedControlsMode.NotUsed;

        public override bool PageIsEnabled
        {
            get
            {
                if (IsUniversalStartPage) return true;
                var name = SceneObject.Name;
                bool shape = Aspect < 1.5f ? name.Contains(Ipad, StringComparison.Ordinal) : name.Contains(Iphone, StringComparison.Ordinal);
                var id = Application.Identifier;
                bool orvel = Editions.Orvel.Contains(id) && name.Contains(Orvel, StringComparison.Ordinal);
                bool vesk = Editions.Veskery.Contains(id) && !name.Contains(Orvel, StringComparison.Ordinal);
                return shape && (orvel || vesk);
            }
        }

        public override void PrepareToActivate(bool forward)
        {
            if (AdaptSkipButton && SkipButton.IsAlive()) PlaceSkipButton(SkipButton!, Transform);
            SetButtons(false);
            if (!forward) SetX(Transform, -Constants.OutOfScreenX);
        }

        internal static void PlaceSkipButton(ToolkitButton skip, Transform page)
        {
            var (h, a) = CameraShape();
            var s = page.LossyScale;
            float offX = a > 1.8f ? SkipButtonOffsetXWide : SkipButtonOffsetX;
            var p = skip.Transform.LocalPosition;
            skip.Transform.LocalPosition = new Vector3(h * a / s.X - offX, SkipButtonOffsetY - h / s.Y, p.Z);
        }

        private void SetButtons(bool on)
        {
            if (ContinueButton.IsAlive()) ContinueButton!.CanExecute = on;
            if (SkipButton.IsAlive()) SkipButton!.CanExecute = on;
        }

        public override IEnumerator ActivateRoutine(bool forward)
        {
            SetButtons(true);
            if (ContinueButton.IsAlive()) ContinueButton!.OnTouched += Continue;
            if (SkipButton.IsAlive()) SkipButton!.OnTouched += Skip;
            if (forward) yield break;
            yield return Transform.MoveLocalXTo(0f, Constants.TweenLongDuration).SetEase(Constants.EaseOut).WaitForCompletion();
        }

        private void Continue(ToolkitButton _)
        {
            analyticsEvents?.OnStartPageContinue();
            RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(Constants.ChangePageAdditionalDelay, RaiseNext));
        }

        private void Skip(ToolkitButton _) => RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(Constants.ChangePageAdditionalDelay, RaiseSkip));

        public override IEnumerator DeactivateRoutine(bool forward)
        {
            SetButtons(false);
            if (ContinueButton.IsAlive()) ContinueButton!.OnTouched -= Continue;
            if (SkipButton.IsAlive()) SkipButton!.OnTouched -= Skip;
            yield return new WaitForSeconds(Constants.DeactivateShortDelay);
            yield return Transform.MoveLocalXTo(-Constants.OutOfScreenX, Constants.TweenShortDuration).SetEase(Constants.EaseIn).WaitForCompletion();
        }

        internal static void SetX(Transform t, float x)
        {
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }

    /// <summary>The edition groups of application identifiers (from the desktop settings' "editions").</summary>
    internal static class Editions
    {
        public static IReadOnlyList<string> Veskery => Engine.External.DesktopSettings.GetList("editions.veskery");
        public static IReadOnlyList<string> Orvel => Engine.External.DesktopSettings.GetList("editions.orvel").Concat(Engine.External.DesktopSettings.GetList("editions.dremba")).ToList();
    }

    /// <summary>A page whose answer buttons slide in and out by direction, under a title placed at the shared controls' top row.</summary>
    public abstract class QuestionPage : SurveyPageBase, ISelectableValuePage, IInitializableSurvey
    {
        public SharedControlsPage? SharedControlsPage;
        public TextMesh? TitleText;
        protected readonly List<float> toggleButtonXs = new();

        protected abstract IReadOnlyList<ToolkitToggleButton> Buttons { get; }

        public override SurveySharedControlsMode SharedControlsMode =>
            SurveySharedControlsMode.NextButton | SurveySharedControlsMode.PreviousButton | SurveySharedControlsMode.PageIndicator | SurveySharedControlsMode.SkipButton;

        public abstract string SelectedValue { get; }
        public abstract bool IsSelectedValueOnPage { get; }

        public virtual void Initialize()
        {
            toggleButtonXs.Clear();
            foreach (var b in Buttons) toggleButtonXs.Add(b.Transform.LocalPosition.X);
        }

        public override void PrepareToActivate(bool forward)
        {
            if (TitleText.IsAlive())
            {
                var p = TitleText!.Transform.LocalPosition;
                TitleText.Transform.LocalPosition = new Vector3(p.X, SharedControlsPage.IsAlive() ? SharedControlsPage!.TopOffsetY : p.Y, p.Z);
                TitleText.Color = TitleText.Color.WithAlpha(0f);
            }
            foreach (var b in Buttons)
            {
                StartPage.SetX(b.Transform, forward ? Constants.OutOfScreenX : -Constants.OutOfScreenX);
                b.CanExecute = false;
            }
            RestoreSelection();
        }

        protected abstract void RestoreSelection();

        protected abstract void Selected(ToolkitToggleButton button, bool isSelected);

        public override IEnumerator ActivateRoutine(bool forward)
        {
            if (TitleText.IsAlive()) TitleText!.FadeTo(1f, Constants.TweenLongDuration);
            for (int i = 0; i < Buttons.Count; i++)
            {
                var b = Buttons[i];
                b.CanExecute = true;
                b.OnSelectedChanged += Selected;
                b.Transform.MoveLocalXTo(toggleButtonXs[i], Constants.TweenLongDuration).SetEase(Constants.EaseOut);
            }
            yield return new WaitForSeconds(Constants.TweenLongDuration);
        }

        public override IEnumerator DeactivateRoutine(bool forward)
        {
            WriteAnswer();
            foreach (var b in Buttons)
            {
                b.CanExecute = false;
                b.OnSelectedChanged -= Selected;
            }
            yield return new WaitForSeconds(Constants.DeactivateShortDelay);
            if (TitleText.IsAlive()) TitleText!.FadeTo(0f, Constants.TweenShortDuration);
            foreach (var b in Buttons)
                b.Transform.MoveLocalXTo(forward ? -Constants.OutOfScreenX : Constants.OutOfScreenX, Constants.TweenShortDuration).SetEase(Constants.EaseIn);
            yield return new WaitForSeconds(Constants.TweenShortDuration);
        }

        protected virtual void WriteAnswer() { }
    }

    /// <summary>A single-choice page: the chosen button's index is stored at once (-1 for none).</summary>
    public abstract class SingleChoicePage : QuestionPage
    {
        protected abstract string Key { get; }

        private int Stored => PlayerPrefsStore.GetInt(Key, -1);

        private bool StoredIsAButton => Stored >= 0 && Stored < Buttons.Count;

        public override bool IsSelectedValueOnPage => PlayerPrefsStore.HasKey(Key) && StoredIsAButton;

        public override string SelectedValue => StoredIsAButton ? Buttons[Stored].SceneObject.Name : "";

        protected override void RestoreSelection()
        {
            int s = Stored;
            for (int i = 0; i < Buttons.Count; i++) Buttons[i].SetIsSelected(i == s, false, i == s);
        }

        protected override void Selected(ToolkitToggleButton button, bool isSelected)
        {
            if (isSelected)
            {
                foreach (var other in Buttons)
                    if (other != button) other.SetIsSelected(false, true, false);
                PlayerPrefsStore.SetInt(PrefsKeys.IsAnyAnswerSelected, 1);
                SaveInt(Key, Buttons.ToList().IndexOf(button));
            }
            else
            {
                SaveInt(Key, -1);
            }
        }
    }

    public sealed class AgePage : SingleChoicePage
    {
        public const string PageName = "AGE_PAGE";
        public List<ToolkitToggleButton> AgeToggleButtons = new();

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyAge;
        protected override IReadOnlyList<ToolkitToggleButton> Buttons => AgeToggleButtons;
        protected override string Key => PrefsKeys.SelectedAge;
    }

    public sealed class GenderPage : SingleChoicePage
    {
        public const string PageName = "GENDER_PAGE";
        public List<ToolkitToggleButton> GenderToggleButtons = new();

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyGender;
        protected override IReadOnlyList<ToolkitToggleButton> Buttons => GenderToggleButtons;
        protected override string Key => PrefsKeys.SelectedGender;
    }

    /// <summary>The ordered multiple choice: the chosen buttons show their rank; the answer is written when the page is left.</summary>
    public sealed class InterestsPage : QuestionPage
    {
        public const string PageName = "INTERESTS_PAGE";
        public List<ToolkitToggleNumButton> InterestsButtons = new();
        private readonly List<int> selectedCategories = new();
        private readonly List<ToolkitToggleNumButton> selectedButtons = new();

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyChildSkills;
        protected override IReadOnlyList<ToolkitToggleButton> Buttons => InterestsButtons;

        public IReadOnlyList<int> SelectedCategories => selectedCategories;

        public override string SelectedValue => string.Join(",", selectedButtons.Select(b => b.SceneObject.Name.Replace('_', ' ')));

        public override bool IsSelectedValueOnPage => SelectedValue != PlayerPrefsStore.GetString(PrefsKeys.SelectedInterestsByName, "");

        protected override void RestoreSelection()
        {
            selectedCategories.Clear();
            selectedButtons.Clear();
            foreach (var b in InterestsButtons) b.SetIsSelected(false, true, false);
            foreach (var part in PlayerPrefsStore.GetString(PrefsKeys.SelectedInterests, "").Split('_'))
            {
                if (!int.TryParse(part, NumberStyles.Any, CultureInfo.InvariantCulture, out var k) || k < 0 || k >= InterestsButtons.Count) continue;
                InterestsButtons[k].SetIsSelected(true, false, false);
                Selected(InterestsButtons[k], true);
            }
        }

        protected override void Selected(ToolkitToggleButton button, bool isSelected)
        {
            if (button is not ToolkitToggleNumButton num) return;
            int category = num.Transform.GetSiblingIndex();
            if (isSelected)
            {
                if (!selectedCategories.Contains(category)) selectedCategories.Add(category);
                if (!selectedButtons.Contains(num)) selectedButtons.Add(num);
            }
            else
            {
                selectedCategories.Remove(category);
                selectedButtons.Remove(num);
            }
            for (int k = 0; k < selectedButtons.Count; k++) selectedButtons[k].Number = k + 1;
        }

        protected override void WriteAnswer()
        {
            PlayerPrefsStore.SetString(PrefsKeys.SelectedInterestsByName, SelectedValue);
            PlayerPrefsStore.SetString(PrefsKeys.SelectedInterests, string.Join("_", selectedButtons.Select(b => InterestsButtons.IndexOf(b).ToString(CultureInfo.InvariantCulture))));
            if (selectedCategories.Count > 0) PlayerPrefsStore.SetInt(PrefsKeys.IsAnyAnswerSelected, 1);
            PlayerPrefsStore.Save();
        }
    }

    /// <summary>The closing board: marks the survey's end as seen and fills its bar before asking for the next page.</summary>
    public sealed class BoardPage : SurveyPageBase, IInitializableSurvey
    {
        public const string PageName = "BOARD_PAGE";
        public const string IPad = "_IPAD";
        public const string IPhone = "_IPHONE";

        public float Duration = 13f;
        public SharedControlsPage? SharedControlsPage;
        public Transform? BoardTransform;
        public BoardLoadingBar? LoadingBar;
        public TextMesh? LoadingText;
        public bool IsUniversalPage;
        public TextMesh? TitleText;
        public ClipAnimation? AdditionalAnimation;
        private float boardX;

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyBoard;
        public override SurveySharedControlsMode SharedControlsMode => SurveySharedControlsMode.NotUsed;

        public override bool PageIsEnabled =>
            IsUniversalPage || (Aspect < 1.5f ? SceneObject.Name.EndsWith(IPad, StringComparison.Ordinal) : SceneObject.Name.EndsWith(IPhone, StringComparison.Ordinal));

        public void Initialize() => boardX = BoardTransform.IsAlive() ? BoardTransform!.LocalPosition.X : 0f;

        public override void PrepareToActivate(bool forward)
        {
            if (TitleText.IsAlive())
            {
                var p = TitleText!.Transform.LocalPosition;
                TitleText.Transform.LocalPosition = new Vector3(p.X, SharedControlsPage.IsAlive() ? SharedControlsPage!.TopOffsetY : p.Y, p.Z);
                TitleText.Color = TitleText.Color.WithAlpha(0f);
            }
            SetValue(0f);
            if (BoardTransform.IsAlive()) StartPage.SetX(BoardTransform!, Constants.OutOfScreenX);
        }

        private void SetValue(float v)
        {
            if (LoadingBar.IsAlive()) LoadingBar!.CurrentValue = v;
            UpdateText(LoadingBar.IsAlive() ? LoadingBar!.CurrentValue : Math.Clamp(v, 0f, BoardLoadingBar.MaxValue));
        }

        private void UpdateText(float value)
        {
            if (LoadingText.IsAlive()) LoadingText!.Text = Percent(value).ToString(CultureInfo.InvariantCulture) + "%";
        }

        /// <summary>The shown percentage: halves go to the even neighbour.</summary>
        public static int Percent(float value) => (int)Math.Round(value * 100.0, MidpointRounding.ToEven);

        public override IEnumerator ActivateRoutine(bool forward)
        {
            if (TitleText.IsAlive()) TitleText!.FadeTo(1f, Constants.TweenLongDuration);
            SaveInt(PrefsKeys.IsBoardPageViewed, 1);
            if (BoardTransform.IsAlive())
                yield return BoardTransform!.MoveLocalXTo(boardX, Constants.TweenLongDuration).SetEase(Constants.EaseOut).WaitForCompletion();
            if (AdditionalAnimation.IsAlive()) AdditionalAnimation!.Play("Slide");
            StartRoutine(Loading(Duration));
        }

        private IEnumerator Loading(float d)
        {
            float t = 0f, m = Engine.Random.Range(0f, 3f), r = Engine.Random.Range(0f, 0.5f);
            while (true)
            {
                if (t >= d)
                {
                    RaiseNext();
                    yield break;
                }
                float dt = Time.UnscaledDeltaTime;
                t += dt * m;
                SetValue(t / d);
                r -= dt;
                if (r <= 0f)
                {
                    m = Engine.Random.Range(0f, 3f);
                    r = Engine.Random.Range(0f, 0.5f);
                }
                yield return null;
            }
        }

        public override IEnumerator DeactivateRoutine(bool forward)
        {
            if (TitleText.IsAlive()) TitleText!.FadeTo(0f, Constants.TweenShortDuration);
            yield return null;
        }
    }

    /// <summary>The board's bar: a value in [0, 0.999], shown by an animator's "normalizedTime" or a radial fill.</summary>
    public sealed class BoardLoadingBar : Behaviour
    {
        public const string NormalizedTimeParameter = "normalizedTime";
        public const float MaxValue = 0.999f;
        public Animator? LoaderAnimator;
        public Engine.UI.Image? CircleLoadingBar;
        /// <summary>A sprite that fills from the left, for bars drawn in the scene rather than on a canvas.</summary>
        public Transform? FillTransform;
        private float currentValue;

        public float CurrentValue
        {
            get => currentValue;
            set
            {
                currentValue = Math.Clamp(value, 0f, MaxValue);
                if (LoaderAnimator.IsAlive()) LoaderAnimator!.SetFloat(NormalizedTimeParameter, currentValue);
                else if (CircleLoadingBar.IsAlive()) CircleLoadingBar!.FillAmount = currentValue;
                if (FillTransform.IsAlive())
                {
                    var s = FillTransform!.LocalScale;
                    FillTransform.LocalScale = new Vector3(currentValue, s.Y, s.Z);
                }
            }
        }
    }
}
