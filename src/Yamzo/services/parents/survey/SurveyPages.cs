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
        /// <summary>
        /// The gap between the centres of neighbouring dots, in the template's local units.
        /// </summary>
        public float IndicatorInterval = 100f;
        private readonly List<PageIndicator> indicators = new();
        private int totalPages;
        private int currentPage = -1;

        /// <summary>
        /// The first child serves as the template and becomes dot 0, and clones of it under the
        /// same parent make up the rest. If there is no child, or it carries no PageIndicator, the
        /// page count is still stored but the list gets no dots, so setting CurrentPage later
        /// touches nothing.
        /// </summary>
        public void Init(int newTotalPages)
        {
            totalPages = Math.Max(0, newTotalPages);
            if (Transform.ChildCount == 0 || Transform.GetChild(0).SceneObject.GetComponent<PageIndicator>() is not { } template) return;
            indicators.Clear();
            indicators.Add(template);
            // With zero pages the template stays in the list but is hidden. The loop below does
            // not run, and the CurrentPage setter stops at totalPages, so it leaves the template
            // alone too.
            template.SceneObject.SetActive(totalPages > 0);
            for (int i = 0; i < totalPages; i++)
            {
                var indicator = i == 0 ? template : Instantiate(template.SceneObject, template.Transform.Parent).GetComponent<PageIndicator>()!;
                if (i > 0) indicators.Add(indicator);
                var p = template.Transform.LocalPosition;
                // Spreads the dots evenly around x = 0. With an interval of 100, three pages give
                // -100, 0 and 100, and four give -150, -50, 50 and 150. Y and Z come from the
                // template, whose own X may change on the first pass without harm because it is
                // not read.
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
                // A value that matches no dot, such as the -1 that DotOf returns, switches all
                // dots off. The smaller of the two counts covers both a bar without a template and
                // one with zero pages.
                for (int i = 0; i < Math.Min(totalPages, indicators.Count); i++) indicators[i].SetActive(i == value, true);
            }
        }

        public IReadOnlyList<PageIndicator> Indicators => indicators;
    }

    /// <summary>The window's shared previous, next and close buttons and its page dots, shown by the current page's mode.</summary>
    public sealed class SharedControlsPage : Behaviour
    {
        /// <summary>
        /// The side margin used by Place when the screen's aspect is above 1.8. 16:9 is about 1.78
        /// and still gets the narrow margin below, while 2:1 gets this one.
        /// </summary>
        public const float TopButtonOffsetXWide = 275f;
        public const float TopButtonOffsetX = 30f;
        public const float TopButtonOffsetY = 30f;

        public WindowController? ParentController;
        public ToolkitButton? PreviousButton;
        public ToolkitButton? NextButton;
        public ToolkitButton? SkipButton;
        public PageIndicatorsBar? PageIndicatorsBar;
        public Transform? Background;
        /// <summary>
        /// When false, the next button keeps the position it has in the scene, and that position is
        /// what Start records as its place.
        /// </summary>
        public bool AdaptNextButton = true;
        /// <summary>
        /// The height of the top row in local units, worked out by Place in Start. The question
        /// pages and the board page read it in PrepareToActivate to set their titles level with the
        /// buttons, so it has to be ready before a page is prepared.
        /// </summary>
        public float TopOffsetY;

        public event Action? OnPreviousPage;
        public event Action? OnNextPage;
        public event Action? OnClose;

        private SurveySharedControlsMode currentMode;
        /// <summary>
        /// Starts false, so controls that a mode brings in take no taps until
        /// SetControlsEnabled(true) is called.
        /// </summary>
        private bool areControlsEnabled;
        private readonly Dictionary<SurveySharedControlsMode, SharedControlsData> controlsDictionary = new();
        private IRedefinedRemoteData? remoteData;
        // The pages counted by the dots: those that show the indicator.
        private readonly List<int> dotOfPage = new();
        /// <summary>
        /// Built on first use from the button fields as they are at that moment. A button assigned
        /// after that is not picked up.
        /// </summary>
        private ButtonRow? row;

        public void Construct(IRedefinedRemoteData remoteData) => this.remoteData = remoteData;

        public SurveySharedControlsMode CurrentMode => currentMode;

        /// <summary>
        /// The order matters here. Place has to run before Record, because a record copies the
        /// control's position and SetMode later slides the control back to that copy. The forced
        /// SetMode comes last, so that it finds the records and puts the controls off the screen
        /// without a tween.
        /// </summary>
        protected override void Start()
        {
            Place();
            // The close button is shown when there is no remote data or no survey section in it; a
            // false in the document hides it.
            if (SkipButton.IsAlive()) SkipButton!.SceneObject.SetActive(remoteData?.GetSurvey?.EnableCloseButtonButton ?? true);
            Record(SurveySharedControlsMode.PageIndicator, PageIndicatorsBar.IsAlive() ? PageIndicatorsBar!.Transform : null);
            Record(SurveySharedControlsMode.PreviousButton, PreviousButton.IsAlive() ? PreviousButton!.Transform : null);
            Record(SurveySharedControlsMode.NextButton, NextButton.IsAlive() ? NextButton!.Transform : null);
            Record(SurveySharedControlsMode.SkipButton, SkipButton.IsAlive() ? SkipButton!.Transform : null);
            if (ParentController.IsAlive())
            {
                // Numbers the pages that show dots and gives the others -1. If the first and last
                // of four pages show none, dotOfPage becomes -1, 0, 1, -1 and the bar is made with
                // two dots.
                int dots = 0;
                foreach (var page in ParentController!.Pages)
                    dotOfPage.Add((page.SharedControlsMode & SurveySharedControlsMode.PageIndicator) != 0 ? dots++ : -1);
                if (PageIndicatorsBar.IsAlive())
                {
                    PageIndicatorsBar!.Init(dots);
                    // Set by hand once, because the subscription below reports later page changes
                    // and not the page that is already current.
                    PageIndicatorsBar.CurrentPage = DotOf(ParentController.CurrentPageIndex);
                }
                ParentController.OnPageChanged += PageChanged;
            }
            Row.Subscribe();
            SetMode(SurveySharedControlsMode.NotUsed, true);
        }

        /// <summary>
        /// Turns a page index into its dot. An index outside the list, such as one from before a
        /// first page is current, gives -1 just like a page without a dot, and the bar then marks
        /// none.
        /// </summary>
        private int DotOf(int pageIndex) => pageIndex >= 0 && pageIndex < dotOfPage.Count ? dotOfPage[pageIndex] : -1;

        private void PageChanged(int index)
        {
            if (PageIndicatorsBar.IsAlive()) PageIndicatorsBar!.CurrentPage = DotOf(index);
        }

        /// <summary>
        /// A null transform means the window lacks that control. It gets no record, so SetMode and
        /// SetControlsEnabled pass over it.
        /// </summary>
        private void Record(SurveySharedControlsMode type, Transform? t)
        {
            if (t is null) return;
            controlsDictionary[type] = new SharedControlsData(type, t);
        }

        /// <summary>
        /// Fits the controls to the edges of the camera's view. The orthographic size is half the
        /// view's height in world units, and that times the aspect is half its width. Dividing by
        /// the lossy scale turns world lengths into local ones, while the offsets are local
        /// already. The sums take this object's origin to be the middle of the view. Without a main
        /// camera or a previous button nothing moves.
        /// </summary>
        private void Place()
        {
            var camera = Camera.Main;
            if (!camera.IsAlive() || !PreviousButton.IsAlive()) return;
            float h = camera!.OrthographicSize, a = camera.Aspect;
            var s = Transform.LossyScale;
            var e = BoundsOf(PreviousButton!.Transform).Extents;
            float offX = a > 1.8f ? TopButtonOffsetXWide : TopButtonOffsetX;
            // Half the view less half the button, then the margin. With a half height of 540, a
            // button extent of 50 and a scale of 1 this is 540 - 50 - 30 = 460.
            TopOffsetY = (h - e.Y) / s.Y - TopButtonOffsetY;
            // The previous button stays in the half of the screen where the scene has it, above or
            // below the middle; a Y of exactly 0 counts as below. TopOffsetY itself is not given
            // the sign, since the titles use it for the top row.
            float sign = PreviousButton.Transform.LocalPosition.Y > 0 ? 1f : -1f;
            var prev = PreviousButton.Transform.LocalPosition;
            // Puts the button's outer edge at the margin from the left side. With a half height of
            // 540 at 16:9, an extent of 50, a scale of 1 and the narrow margin, X is 50 - 960 + 30
            // = -880. The next button takes the mirrored X, 880.
            prev = new Vector3((e.X - h * a) / s.X + offX, sign * TopOffsetY, prev.Z);
            PreviousButton.Transform.LocalPosition = prev;
            if (AdaptNextButton && NextButton.IsAlive())
                NextButton!.Transform.LocalPosition = new Vector3(-prev.X, prev.Y, NextButton.Transform.LocalPosition.Z);
            if (SkipButton.IsAlive())
            {
                float z = NextButton.IsAlive() ? NextButton!.Transform.LocalPosition.Z : SkipButton!.Transform.LocalPosition.Z;
                // The close button goes on the next button's side but in the opposite half of the
                // screen, 50 units higher than an exact mirror image. A previous button at Y 460
                // gives -410, and one at -460 gives 510.
                SkipButton!.Transform.LocalPosition = new Vector3(-prev.X, 50f - prev.Y, z);
            }
            if (PageIndicatorsBar.IsAlive())
            {
                var b = BoundsOf(PageIndicatorsBar!.Transform).Extents;
                var p = PageIndicatorsBar.Transform.LocalPosition;
                // Lifts the dots' lower edge to the margin above the bottom of the view and keeps
                // their X. An extent of 10 with a half height of 540 and a scale of 1 gives 10 -
                // 540 + 30 = -500.
                PageIndicatorsBar.Transform.LocalPosition = new Vector3(p.X, (b.Y - h) / s.Y + TopButtonOffsetY, p.Z);
            }
        }

        /// <summary>
        /// World-space bounds of the first renderer found on the object or below it, inactive ones
        /// included; it does not join several renderers together. Without one the size is zero, so
        /// the margin is measured from the object's own position.
        /// </summary>
        private static Bounds BoundsOf(Transform t)
        {
            var renderer = t.SceneObject.GetComponentInChildren<Renderer>(true);
            return renderer.IsAlive() ? renderer!.Bounds : new Bounds(t.Position, Vector3.Zero);
        }

        /// <summary>
        /// Brings in the controls named in the mode and sends the others off the screen, upwards if
        /// their recorded Y is above 0 and downwards otherwise. Without forceSet, a tween is
        /// started just for controls whose use changes, so one that stays in or out is not animated
        /// again. A used control takes taps only while controls are enabled as a whole.
        /// </summary>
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
            // Set after the loop, because wasUsed above compares against the mode being left.
            currentMode = newMode;
        }

        /// <summary>
        /// The flag is kept as well as applied, so that a later SetMode gives newly shown controls
        /// the same state. Controls outside the current mode stay off even when this is called with
        /// true.
        /// </summary>
        public void SetControlsEnabled(bool controlsEnabled)
        {
            areControlsEnabled = controlsEnabled;
            foreach (var record in controlsDictionary.Values)
                foreach (var c in record.InteractiveControls) c.CanExecute = (record.Type & currentMode) != 0 && controlsEnabled;
        }

        /// <summary>
        /// Made lazily, so that the first use, in Start, finds the button fields filled. If the
        /// object is destroyed before Start, OnDestroy makes the row just to unsubscribe, which
        /// does nothing because no handler was added.
        /// </summary>
        private ButtonRow Row => row ??= new ButtonRow((PreviousButton, Previous), (NextButton, Next), (SkipButton, Close));

        private void Previous(ToolkitButton _) => OnPreviousPage?.Invoke();
        private void Next(ToolkitButton _) => OnNextPage?.Invoke();
        /// <summary>
        /// Unlike previous and next, closing waits a moment. The event is read when the delay is
        /// over, so a listener removed in the meantime is not called.
        /// </summary>
        private void Close(ToolkitButton _) => RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(Constants.ChangePageAdditionalDelay, () => OnClose?.Invoke()));

        /// <summary>
        /// Slides the background out to the left and ends when the slide has finished, so a caller
        /// can wait for it. With no background it ends at once.
        /// </summary>
        public IEnumerator DeactivateRoutine()
        {
            if (!Background.IsAlive()) yield break;
            yield return Background!.MoveLocalXTo(-Constants.OutOfScreenX, Constants.TweenShortDuration).SetEase(Constants.EaseIn).WaitForCompletion();
        }

        protected override void OnDestroy()
        {
            Row.Unsubscribe();
            if (ParentController is not null) ParentController.OnPageChanged -= PageChanged;
        }
    }

    /// <summary>One shared control: its mode bit, its place when recorded, and its touchable parts.</summary>
    public readonly record struct SharedControlsData(SurveySharedControlsMode Type, Vector3 LocalPosition, Transform TransformReference, IToolkitButtonCanExecute[] InteractiveControls)
    {
        /// <summary>
        /// Copies the position as it is now, so the control must already be in its resting place.
        /// The touchable parts are taken from the control's own object and not from its children.
        /// </summary>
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
        /// <summary>
        /// True unless a page overrides it, as the welcome and board variants do to match the
        /// screen or the edition.
        /// </summary>
        public virtual bool PageIsEnabled => true;
        public SceneObject SceneObjectReference => SceneObject;
        public abstract SurveySharedControlsMode SharedControlsMode { get; }

        /// <summary>
        /// The pages here expect this order: PrepareToActivate puts things at their starting places
        /// with taps off, ActivateRoutine brings them in and starts listening, and
        /// DeactivateRoutine stops listening and takes them out. The forward flag tells which way
        /// the survey is moving, and so from which side a page enters or leaves.
        /// </summary>
        public abstract void PrepareToActivate(bool forward);
        public abstract IEnumerator ActivateRoutine(bool forward);
        public abstract IEnumerator DeactivateRoutine(bool forward);

        /// <summary>
        /// C# lets an event be raised only from the class that declares it, so derived pages go
        /// through these four methods.
        /// </summary>
        protected void RaiseNext() => OnNextPage?.Invoke();
        protected void RaisePrevious() => OnPreviousPage?.Invoke();
        protected void RaiseSkip() => OnSkip?.Invoke();
        protected void RaiseModeChange() => OnSharedControlsModeChange?.Invoke();

        protected static (float H, float A) CameraShape()
        {
            var camera = Camera.Main;
            // Without a live main camera the sums use a half height of 540 at 16:9, which makes a
            // half width of 960, so callers always have a usable shape.
            return camera.IsAlive() ? (camera!.OrthographicSize, camera.Aspect) : (540f, 16f / 9f);
        }

        protected static float Aspect => CameraShape().A;

        protected static void SaveInt(string key, int value)
        {
            PlayerPrefsStore.SetInt(key, value);
            PlayerPrefsStore.Save();
        }

        /// <summary>A short effect on the "sfx" group; a clip the content lacks plays nothing.</summary>
        internal static void PlaySfx(string name)
        {
            var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(name);
            if (clip is not null) Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f, 1f, false, false, null, "sfx");
        }
    }

    /// <summary>A page's own tap buttons with their handlers, made touchable, subscribed and released together.
    /// Subscribing twice keeps one subscription, so a page entered again does not act twice on a tap. Owners make
    /// it on first use, once their buttons are set.</summary>
    internal sealed class ButtonRow
    {
        /// <summary>
        /// Buttons may be null. Each method tests them again when it runs, so a button that is
        /// missing or has been destroyed since is passed over. The handlers are kept as delegates,
        /// so the same one is added and removed.
        /// </summary>
        private readonly (ToolkitButton? Button, Action<ToolkitButton> Handler)[] items;

        public ButtonRow(params (ToolkitButton? Button, Action<ToolkitButton> Handler)[] items) => this.items = items;

        public void SetCanExecute(bool on)
        {
            foreach (var (b, _) in items)
                if (b.IsAlive()) b!.CanExecute = on;
        }

        public void Subscribe()
        {
            foreach (var (b, h) in items)
                if (b.IsAlive())
                {
                    // Removing a handler that is not there does nothing, so taking it off before
                    // adding it leaves exactly one, whatever the state was before.
                    b!.OnTouched -= h;
                    b.OnTouched += h;
                }
        }

        public void Unsubscribe()
        {
            foreach (var (b, h) in items)
                if (b.IsAlive()) b!.OnTouched -= h;
        }
    }

    /// <summary>What both welcome pages share: a continue button that tells the bus at once and moves on a moment later,
    /// a skip button that quits a moment later, and the skip button's place in the screen's lower right corner.</summary>
    public abstract class WelcomePageBase : SurveyPageBase
    {
        public const string PageName = "START_PAGE";
        public const float SkipButtonOffsetXWide = 200f;
        public const float SkipButtonOffsetX = 70f;
        public const float SkipButtonOffsetY = 60f;

        public ToolkitButton? ContinueButton;
        public ToolkitButton? SkipButton;
        /// <summary>
        /// Set by the variants' Construct. While it is null, the continue button reports nothing
        /// but still moves on.
        /// </summary>
        protected SurveyEvents? analyticsEvents;
        private ButtonRow? row;

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyStartPage;

        /// <summary>
        /// ButtonRow is internal, so a plain protected member of this public class could not expose
        /// it; private protected keeps it to derived classes in this assembly.
        /// </summary>
        private protected ButtonRow Row => row ??= new ButtonRow((ContinueButton, Continue), (SkipButton, Skip));

        /// <summary>
        /// Measures from the lower right corner of the view to the button's own position, not to
        /// its edge. With a half height of 540 at 16:9 and a scale of 1, X is 960 - 70 = 890 and Y
        /// is 60 - 540 = -480. At an aspect of 2 the wide offset gives 1080 - 200 = 880.
        /// </summary>
        protected void PlaceSkipButton()
        {
            if (!SkipButton.IsAlive()) return;
            var (h, a) = CameraShape();
            var s = Transform.LossyScale;
            float offX = a > 1.8f ? SkipButtonOffsetXWide : SkipButtonOffsetX;
            var p = SkipButton!.Transform.LocalPosition;
            SkipButton.Transform.LocalPosition = new Vector3(h * a / s.X - offX, SkipButtonOffsetY - h / s.Y, p.Z);
        }

        /// <summary>Touchable and listening.</summary>
        protected void Open()
        {
            Row.SetCanExecute(true);
            Row.Subscribe();
        }

        /// <summary>Neither touchable nor listening.</summary>
        protected void Shut()
        {
            Row.SetCanExecute(false);
            Row.Unsubscribe();
        }

        private void Continue(ToolkitButton _)
        {
            // Reported before the delay, so the event is sent even if the page is gone by the time
            // RaiseNext runs.
            analyticsEvents?.OnStartPageContinue();
            RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(Constants.ChangePageAdditionalDelay, RaiseNext));
        }

        private void Skip(ToolkitButton _) => RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(Constants.ChangePageAdditionalDelay, RaiseSkip));

        /// <summary>
        /// The page leaves to the left in both directions. The result completes when the slide
        /// does, so callers yield it to wait.
        /// </summary>
        protected CustomYieldInstruction SlideOutLeft() =>
            Transform.MoveLocalXTo(-Constants.OutOfScreenX, Constants.TweenShortDuration).SetEase(Constants.EaseIn).WaitForCompletion();

        protected override void OnDestroy() => Row.Unsubscribe();
    }

    /// <summary>The welcome page with its own continue and skip buttons; each variant decides whether it is the one to show.</summary>
    public sealed class StartPage : WelcomePageBase
    {
        public const string Orvel = "ORVEL";
        public const string Iphone = "_IPHONE";
        public const string Ipad = "_IPAD";

        public bool IsUniversalStartPage;
        public bool AdaptSkipButton = true;

        public void Construct(SurveyEvents analyticsEvents) => this.analyticsEvents = analyticsEvents;

        public override SurveySharedControlsMode SharedControlsMode => SurveySharedControlsMode.NotUsed;

        /// <summary>
        /// A universal page is enabled on any screen and in any edition. Otherwise the object's
        /// name must fit both. At an aspect of 1.33, a name containing both _IPAD and ORVEL is
        /// enabled when the application identifier is in the Orvel list; at 1.78 the same page is
        /// not, since _IPHONE is then looked for. An identifier in neither list enables no page of
        /// this kind.
        /// </summary>
        public override bool PageIsEnabled
        {
            get
            {
                if (IsUniversalStartPage) return true;
                var name = SceneObject.Name;
                // The comparison is ordinal, so the marks in the object names must match in case.
                // Renaming an object in the scene can change which variant is shown.
                bool shape = Aspect < 1.5f ? name.Contains(Ipad, StringComparison.Ordinal) : name.Contains(Iphone, StringComparison.Ordinal);
                var id = Application.Identifier;
                bool orvel = Editions.Orvel.Contains(id) && name.Contains(Orvel, StringComparison.Ordinal);
                bool vesk = Editions.Veskery.Contains(id) && !name.Contains(Orvel, StringComparison.Ordinal);
                return shape && (orvel || vesk);
            }
        }

        public override void PrepareToActivate(bool forward)
        {
            if (AdaptSkipButton) PlaceSkipButton();
            Row.SetCanExecute(false);
            // Going back, the page starts off the left side, where it went when it left, and
            // ActivateRoutine slides it in. Going forward it is expected to be in place already
            // and does not move.
            if (!forward) SetX(Transform, -Constants.OutOfScreenX);
        }

        public override IEnumerator ActivateRoutine(bool forward)
        {
            // Listening starts before the slide, so the buttons can be tapped while the page is
            // still coming in.
            Open();
            if (forward) yield break;
            yield return Transform.MoveLocalXTo(0f, Constants.TweenLongDuration).SetEase(Constants.EaseOut).WaitForCompletion();
        }

        public override IEnumerator DeactivateRoutine(bool forward)
        {
            // Done before the delay and the slide, so that a tap on a page already leaving cannot
            // start a second page change.
            Shut();
            yield return new WaitForSeconds(Constants.DeactivateShortDelay);
            yield return SlideOutLeft();
        }

        /// <summary>
        /// Changes one coordinate and writes the whole position back. The question and board pages
        /// use it as well to put their parts off the screen.
        /// </summary>
        internal static void SetX(Transform t, float x)
        {
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }

    /// <summary>The one-page survey's welcome: always shown, its skip button as the remote document says, and a
    /// page-turn sound as it leaves. It shows the shared next button, dots and close.</summary>
    public sealed class StartPageSimpler : WelcomePageBase
    {
        public const string NextSlideSound = "OnePageSurvey/next_slide_1";
        private IRedefinedRemoteData? remoteData;

        public void Construct(SurveyEvents analyticsEvents, IRedefinedRemoteData remoteData)
        {
            this.analyticsEvents = analyticsEvents;
            this.remoteData = remoteData;
        }

        public override SurveySharedControlsMode SharedControlsMode =>
            SurveySharedControlsMode.NextButton | SurveySharedControlsMode.PageIndicator | SurveySharedControlsMode.SkipButton;

        public override void PrepareToActivate(bool forward)
        {
            // Shown when the remote document or its survey section is missing. The button is
            // placed below even while hidden.
            if (SkipButton.IsAlive()) SkipButton!.SceneObject.SetActive(remoteData?.GetSurvey?.EnableSkipButton ?? true);
            Row.SetCanExecute(false);
            PlaceSkipButton();
        }

        public override IEnumerator ActivateRoutine(bool forward)
        {
            Open();
            yield return null;
        }

        public override IEnumerator DeactivateRoutine(bool forward)
        {
            Shut();
            PlaySfx(NextSlideSound);
            yield return SlideOutLeft();
        }
    }

    /// <summary>The edition groups of application identifiers (from the desktop settings' "editions").</summary>
    internal static class Editions
    {
        /// <summary>
        /// Read from the settings on each access, so a caller that tests several things should keep
        /// the list.
        /// </summary>
        public static IReadOnlyList<string> Veskery => Engine.External.DesktopSettings.GetList("editions.veskery");
        /// <summary>
        /// Two settings lists count as one group here, so an identifier from either enables the
        /// pages named for Orvel.
        /// </summary>
        public static IReadOnlyList<string> Orvel => Engine.External.DesktopSettings.GetList("editions.orvel").Concat(Engine.External.DesktopSettings.GetList("editions.dremba")).ToList();
    }

    /// <summary>A page whose answer buttons slide in and out by direction, under a title placed at the shared controls' top row.</summary>
    public abstract class QuestionPage : SurveyPageBase, ISelectableValuePage, IInitializableSurvey
    {
        public SharedControlsPage? SharedControlsPage;
        public TextMesh? TitleText;
        /// <summary>
        /// The resting X of each button, at the same index as in Buttons. ActivateRoutine looks
        /// positions up by index, so a button added after Initialize would have no entry.
        /// </summary>
        protected readonly List<float> toggleButtonXs = new();

        protected abstract IReadOnlyList<ToolkitToggleButton> Buttons { get; }

        public override SurveySharedControlsMode SharedControlsMode =>
            SurveySharedControlsMode.NextButton | SurveySharedControlsMode.PreviousButton | SurveySharedControlsMode.PageIndicator | SurveySharedControlsMode.SkipButton;

        public abstract string SelectedValue { get; }
        public abstract bool IsSelectedValueOnPage { get; }

        /// <summary>
        /// Has to run before the first PrepareToActivate, which moves the buttons off the screen;
        /// run later, it would record those outer positions as the resting places.
        /// </summary>
        public virtual void Initialize()
        {
            toggleButtonXs.Clear();
            foreach (var b in Buttons) toggleButtonXs.Add(b.Transform.LocalPosition.X);
        }

        /// <summary>
        /// Going forward the buttons wait off the right side, going back off the left, and the
        /// title starts transparent. Taps stay off until ActivateRoutine.
        /// </summary>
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
            // The Selected handler is not subscribed between a deactivation and the next
            // activation, so showing the stored answer here cannot write one back through it.
            RestoreSelection();
        }

        protected abstract void RestoreSelection();

        protected abstract void Selected(ToolkitToggleButton button, bool isSelected);

        /// <summary>
        /// The title's fade and the buttons' slides all start together and last equally long, so
        /// the single wait at the end covers them. The Selected handler is added here and removed
        /// in DeactivateRoutine, so the two must alternate: a second activation without the other
        /// in between would handle each change twice.
        /// </summary>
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
            // The first step, before any wait, so the answer is stored even if the routine is cut
            // short during the animation.
            WriteAnswer();
            foreach (var b in Buttons)
            {
                b.CanExecute = false;
                b.OnSelectedChanged -= Selected;
            }
            yield return new WaitForSeconds(Constants.DeactivateShortDelay);
            if (TitleText.IsAlive()) TitleText!.FadeTo(0f, Constants.TweenShortDuration);
            // Going forward the buttons leave to the left, going back to the right, each time
            // opposite to the side they enter from in that direction.
            foreach (var b in Buttons)
                b.Transform.MoveLocalXTo(forward ? -Constants.OutOfScreenX : Constants.OutOfScreenX, Constants.TweenShortDuration).SetEase(Constants.EaseIn);
            yield return new WaitForSeconds(Constants.TweenShortDuration);
        }

        /// <summary>
        /// Empty by default because single-choice pages store each change as it happens; the
        /// ordered pages override it.
        /// </summary>
        protected virtual void WriteAnswer() { }
    }

    /// <summary>A single choice kept as the chosen button's index under its key (-1 for none), saved as it changes.
    /// Shared by the age and gender pages and the one-page survey's questions, whose lists may be shorter:
    /// an index the buttons do not reach reads as no answer.</summary>
    public readonly struct SingleChoice
    {
        /// <summary>
        /// The struct holds the key and the button list but no answer. Its members read the store
        /// anew each time, so making a fresh one per call loses nothing.
        /// </summary>
        private readonly string key;
        private readonly IReadOnlyList<ToolkitToggleButton> buttons;

        public SingleChoice(string key, IReadOnlyList<ToolkitToggleButton> buttons)
        {
            this.key = key;
            this.buttons = buttons;
        }

        private int Stored => PlayerPrefsStore.GetInt(key, -1);

        /// <summary>
        /// With four buttons, a stored 5 fails here: IsAnswered is false, Value is empty and
        /// Restore selects nothing.
        /// </summary>
        private bool StoredIsAButton => Stored >= 0 && Stored < buttons.Count;

        /// <summary>
        /// Letting an answer go writes -1 and leaves the key in place, so the key's presence alone
        /// does not prove an answer.
        /// </summary>
        public bool IsAnswered => PlayerPrefsStore.HasKey(key) && StoredIsAButton;

        public string Value => StoredIsAButton ? buttons[Stored].SceneObject.Name : "";

        /// <summary>The stored answer shown again; it stays chosen on the next touch on it.</summary>
        public void Restore()
        {
            int s = Stored;
            for (int i = 0; i < buttons.Count; i++) buttons[i].SetIsSelected(i == s, false, i == s);
        }

        /// <summary>A button chosen lets the others go; the answer is stored at once.</summary>
        public void Change(ToolkitToggleButton button, bool isSelected)
        {
            // Stays -1 when the button was let go, or when it is not in the list. Choosing the
            // third of four buttons lets the other three go and stores 2.
            int index = -1;
            if (isSelected)
            {
                for (int i = 0; i < buttons.Count; i++)
                    if (buttons[i] != button) buttons[i].SetIsSelected(false, true, false);
                    else index = i;
            }
            PlayerPrefsStore.SetInt(key, index);
            PlayerPrefsStore.Save();
        }
    }

    /// <summary>A single-choice page: the chosen button's index is stored at once (-1 for none).</summary>
    public abstract class SingleChoicePage : QuestionPage
    {
        protected abstract string Key { get; }

        /// <summary>
        /// Built on each use, because Key and Buttons come from the derived page.
        /// </summary>
        private SingleChoice Choice => new(Key, Buttons);

        public override bool IsSelectedValueOnPage => Choice.IsAnswered;

        public override string SelectedValue => Choice.Value;

        protected override void RestoreSelection() => Choice.Restore();

        protected override void Selected(ToolkitToggleButton button, bool isSelected)
        {
            // Set once any answer has been chosen and not cleared when it is let go. It has to
            // come before Change, whose Save writes it to disk together with the index.
            if (isSelected) PlayerPrefsStore.SetInt(PrefsKeys.IsAnyAnswerSelected, 1);
            Choice.Change(button, isSelected);
        }
    }

    public sealed class AgePage : SingleChoicePage
    {
        public const string PageName = "AGE_PAGE";
        /// <summary>
        /// The stored answer is an index into this list, so reordering it or inserting a button
        /// changes what answers already stored refer to.
        /// </summary>
        public List<ToolkitToggleButton> AgeToggleButtons = new();

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyAge;
        protected override IReadOnlyList<ToolkitToggleButton> Buttons => AgeToggleButtons;
        protected override string Key => PrefsKeys.SelectedAge;
    }

    public sealed class GenderPage : SingleChoicePage
    {
        public const string PageName = "GENDER_PAGE";
        /// <summary>
        /// Stored by index like the age answers, so the order of this list is part of the saved
        /// data.
        /// </summary>
        public List<ToolkitToggleButton> GenderToggleButtons = new();

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyGender;
        protected override IReadOnlyList<ToolkitToggleButton> Buttons => GenderToggleButtons;
        protected override string Key => PrefsKeys.SelectedGender;
    }

    /// <summary>The chosen buttons of an ordered multiple choice, in the order chosen; each shows its rank from 1.
    /// Shared by the interests and enjoy pages and the one-page survey's interests question.</summary>
    public sealed class OrderedSelection
    {
        /// <summary>
        /// Kept in step with chosen: Change adds to and removes from both. An entry is the button's
        /// sibling index, which can differ from its index in the page's button list if the parent
        /// has other children.
        /// </summary>
        private readonly List<int> categories = new();
        private readonly List<ToolkitToggleNumButton> chosen = new();

        public IReadOnlyList<int> Categories => categories;
        public IReadOnlyList<ToolkitToggleNumButton> Chosen => chosen;

        /// <summary>A button chosen or let go; its category is its place among its siblings.</summary>
        public void Change(ToolkitToggleButton button, bool isSelected)
        {
            if (button is not ToolkitToggleNumButton num) return;
            int category = num.Transform.GetSiblingIndex();
            if (isSelected)
            {
                // The tests keep a button chosen twice from being listed twice, so it holds on to
                // its first rank.
                if (!categories.Contains(category)) categories.Add(category);
                if (!chosen.Contains(num)) chosen.Add(num);
            }
            else
            {
                categories.Remove(category);
                chosen.Remove(num);
            }
            // Renumbers from the start so that no gap is left. After A, B and C are chosen as 1, 2
            // and 3, letting A go makes B 1 and C 2.
            for (int k = 0; k < chosen.Count; k++) chosen[k].Number = k + 1;
        }

        /// <summary>Everything let go, then the stored indices chosen again in their order; parts that are no
        /// integer or name no button are skipped.</summary>
        public void Restore(IReadOnlyList<ToolkitToggleButton> buttons, string stored)
        {
            // Clears the buttons and both lists first, so that calling this on each visit does not
            // pile up choices from the last one.
            foreach (var b in buttons) b.SetIsSelected(false, true, false);
            categories.Clear();
            chosen.Clear();
            foreach (var part in stored.Split('_'))
            {
                // With five buttons, "3_0_x_9" chooses button 3 with rank 1 and button 0 with rank
                // 2; x is no number and 9 is out of reach.
                if (!int.TryParse(part, NumberStyles.Any, CultureInfo.InvariantCulture, out var k) || k < 0 || k >= buttons.Count) continue;
                buttons[k].SetIsSelected(true, false, false);
                // Called directly because the page's handler is not subscribed while it is being
                // prepared; this is what fills the lists and sets the ranks.
                Change(buttons[k], true);
            }
        }

        /// <summary>The chosen buttons' names, blanks for underscores, joined by ",".</summary>
        public string Value => string.Join(",", chosen.Select(b => b.SceneObject.Name.Replace('_', ' ')));

        /// <summary>The chosen buttons' indices among the buttons, joined by "_".</summary>
        public string Indices(IReadOnlyList<ToolkitToggleButton> buttons) =>
            string.Join("_", chosen.Select(b => IndexOf(buttons, b).ToString(CultureInfo.InvariantCulture)));

        /// <summary>
        /// Matches by reference. A chosen button missing from the list gives -1, which is written
        /// into the joined string and which Restore skips when reading it back.
        /// </summary>
        private static int IndexOf(IReadOnlyList<ToolkitToggleButton> buttons, ToolkitToggleButton b)
        {
            for (int i = 0; i < buttons.Count; i++)
                if (ReferenceEquals(buttons[i], b)) return i;
            return -1;
        }

        /// <summary>The selection stored under its two keys; an answer was given when anything is chosen.</summary>
        public void Save(IReadOnlyList<ToolkitToggleButton> buttons, string indicesKey, string namesKey)
        {
            // Both strings are written even when nothing is chosen, so an earlier answer is
            // replaced. The answered flag is only ever set here, not cleared, and one Save puts
            // all of it on disk.
            PlayerPrefsStore.SetString(namesKey, Value);
            PlayerPrefsStore.SetString(indicesKey, Indices(buttons));
            if (categories.Count > 0) PlayerPrefsStore.SetInt(PrefsKeys.IsAnyAnswerSelected, 1);
            PlayerPrefsStore.Save();
        }
    }

    /// <summary>The ordered multiple choice: the chosen buttons show their rank; the answer is written when the page is left.</summary>
    public abstract class OrderedChoicePage : QuestionPage
    {
        public List<ToolkitToggleNumButton> InterestsButtons = new();
        /// <summary>
        /// Fields rather than constants, so that a derived page can switch to keys of its own in
        /// Initialize, before the first restore reads them.
        /// </summary>
        protected string SaveKey = PrefsKeys.SelectedInterests;
        protected string AnalyticsKey = PrefsKeys.SelectedInterestsByName;
        private readonly OrderedSelection selection = new();

        /// <summary>
        /// The list of number buttons passes as a list of plain toggles because IReadOnlyList is
        /// covariant; no copy is made.
        /// </summary>
        protected override IReadOnlyList<ToolkitToggleButton> Buttons => InterestsButtons;

        public IReadOnlyList<int> SelectedCategories => selection.Categories;

        public override string SelectedValue => selection.Value;

        /// <summary>
        /// Compares the choice on the page with the names last stored. It is true while the page
        /// holds a change not yet written and turns false once WriteAnswer has run.
        /// </summary>
        public override bool IsSelectedValueOnPage => SelectedValue != PlayerPrefsStore.GetString(AnalyticsKey, "");

        protected override void RestoreSelection() => selection.Restore(Buttons, PlayerPrefsStore.GetString(SaveKey, ""));

        protected override void Selected(ToolkitToggleButton button, bool isSelected) => selection.Change(button, isSelected);

        protected override void WriteAnswer() => selection.Save(Buttons, SaveKey, AnalyticsKey);
    }

    public sealed class InterestsPage : OrderedChoicePage
    {
        public const string PageName = "INTERESTS_PAGE";

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyChildSkills;
    }

    /// <summary>The interests page's twin for what the child enjoys, under keys of its own.</summary>
    public sealed class EnjoyPage : OrderedChoicePage
    {
        public const string SelectedEnjoy = "poll/SelectedEnjoy";
        public const string SelectedEnjoyForAnalytics = "poll/SelectedEnjoyByName";
        public const string PageName = "ENJOY_PAGE";

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyActivity;

        public override void Initialize()
        {
            // The keys must be in place before the page is first prepared. Otherwise it would
            // restore the interests answer and then write over it on leaving.
            SaveKey = SelectedEnjoy;
            AnalyticsKey = SelectedEnjoyForAnalytics;
            base.Initialize();
        }
    }

    /// <summary>The closing board: marks the survey's end as seen and fills its bar before asking for the next page.</summary>
    public sealed class BoardPage : SurveyPageBase, IInitializableSurvey
    {
        public const string PageName = "BOARD_PAGE";
        public const string IPad = "_IPAD";
        public const string IPhone = "_IPHONE";

        /// <summary>
        /// The amount of progress to fill, not the real time taken. Loading runs at a changing
        /// speed of 0 to 3 that averages 1.5, so 13 takes somewhere near 9 seconds.
        /// </summary>
        public float Duration = 13f;
        public SharedControlsPage? SharedControlsPage;
        public Transform? BoardTransform;
        public BoardLoadingBar? LoadingBar;
        public TextMesh? LoadingText;
        public bool IsUniversalPage;
        public TextMesh? TitleText;
        public ClipAnimation? AdditionalAnimation;
        /// <summary>
        /// The board's resting X, recorded by Initialize before PrepareToActivate moves the board
        /// off the screen; ActivateRoutine slides it back here.
        /// </summary>
        private float boardX;

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyBoard;
        public override SurveySharedControlsMode SharedControlsMode => SurveySharedControlsMode.NotUsed;

        /// <summary>
        /// The object's name must end with the mark for the screen's shape: _IPAD below an aspect
        /// of 1.5, such as 4:3, and _IPHONE from there up. A mark in the middle of the name does
        /// not count.
        /// </summary>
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
            // Starts the bar and its text from zero, so that a second visit does not open on the
            // last one's value.
            SetValue(0f);
            if (BoardTransform.IsAlive()) StartPage.SetX(BoardTransform!, Constants.OutOfScreenX);
        }

        /// <summary>
        /// Reads the value back from the bar, so that the text follows the clamped value. Without a
        /// bar the same limits are applied here, and the text behaves alike.
        /// </summary>
        private void SetValue(float v)
        {
            if (LoadingBar.IsAlive()) LoadingBar!.CurrentValue = v;
            UpdateText(LoadingBar.IsAlive() ? LoadingBar!.CurrentValue : Math.Clamp(v, 0f, BoardLoadingBar.MaxValue));
        }

        /// <summary>
        /// The limit of 0.999 makes 99.9, which rounds to 100%, so a full bar does read 100. An
        /// exact half goes to the even side: 0.125 shows 12% and 0.375 shows 38%.
        /// </summary>
        private void UpdateText(float value)
        {
            if (LoadingText.IsAlive()) LoadingText!.Text = Percent(value).ToString(CultureInfo.InvariantCulture) + "%";
        }

        /// <summary>The shown percentage: halves go to the even neighbour.</summary>
        public static int Percent(float value) => (int)Math.Round(value * 100.0, MidpointRounding.ToEven);

        public override IEnumerator ActivateRoutine(bool forward)
        {
            if (TitleText.IsAlive()) TitleText!.FadeTo(1f, Constants.TweenLongDuration);
            // Saved before the board slides in, so the page counts as viewed even if the program
            // is closed during the animation or the loading.
            SaveInt(PrefsKeys.IsBoardPageViewed, 1);
            if (BoardTransform.IsAlive())
                yield return BoardTransform!.MoveLocalXTo(boardX, Constants.TweenLongDuration).SetEase(Constants.EaseOut).WaitForCompletion();
            if (AdditionalAnimation.IsAlive()) AdditionalAnimation!.Play("Slide");
            // Started on its own and not waited for, so the activation ends while the bar is still
            // filling. The next page is asked for later, from within Loading.
            StartRoutine(Loading(Duration));
        }

        private IEnumerator Loading(float d)
        {
            // t is the progress so far, m the present speed and r the seconds until a new speed is
            // drawn. Speeds lie between 0 and 3 and last up to half a second, so the bar moves
            // unevenly and may almost stand still for a moment.
            float t = 0f, m = Engine.Random.Range(0f, 3f), r = Engine.Random.Range(0f, 0.5f);
            while (true)
            {
                // Tested before the step, so the full value set on the previous pass stays for a
                // frame before the page changes. A duration of zero or less also ends here, before
                // the division by d.
                if (t >= d)
                {
                    RaiseNext();
                    yield break;
                }
                // Unscaled time keeps the bar moving when the game's time scale is zero. At a
                // speed of 2 and a frame of 0.016 seconds, t grows by 0.032, about a quarter of a
                // percent of 13.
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
            // The fade is started but not waited for; the routine ends a frame later and leaves
            // the board where it is.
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
                // Values outside the range are brought to its ends, so callers may pass a ratio
                // above 1, as Loading does on its last step.
                currentValue = Math.Clamp(value, 0f, MaxValue);
                // The animator comes first and the radial image is used when there is none. The
                // fill sprite below is set in addition to either, by scaling its X and leaving Y
                // and Z alone.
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
