// The survey window: collects its pages, keeps those the remote document lists (in its order),
// and moves between them on the pages' and the shared controls' requests; it closes by skipping,
// by the reminder's choices, by going back from the first page, or 1.5 s after the last page.
// A window left with no page to show (a document that lists none) closes at once instead of
// standing empty with handlers that would name a page that does not exist.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.Tweening;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.RemoteDocuments;
using SurveyDocument = Zoriri.Infrastructure.RemoteDocuments.Survey;

namespace Common.Scripts.Modules.Survey
{
    /// <summary>
    /// Runs the survey as a small state machine around CurrentPageIndex. StartWindow gathers and
    /// filters the pages once, then each request from a page or the shared controls reaches MoveTo,
    /// which stores the new index and starts UpdatePagesRoutine to swap the pages. An index outside
    /// the list means closing: -1 for skipping or going back, TotalPages for completion. The
    /// choices that skip or postpone report and store their result before they move, because the
    /// move overwrites the index. OnDestroy is the common end, where preferences are saved and
    /// listeners told.
    /// </summary>
    public sealed class WindowController : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<WindowController>();

        /// <summary>
        /// Carries the zero-based index, or -1 when the window is skipped or left backwards.
        /// Completion does not raise it, because that branch of UpdatePagesRoutine ends first.
        /// </summary>
        public event Action<int>? OnPageChanged;
        public event Action? OnClosed;

        private SharedControlsPage? sharedControls;
        private ReminderWindow? reminder;
        private readonly List<ISurveyPage> pages = new();
        private ISurveyPage? currentPage;
        private SurveyEvents? analyticsEvents;
        private IRedefinedRemoteData? remoteData;
        /// <summary>
        /// Set by MoveTo once the index leaves the page range. Later moves and choices then return
        /// at once, so the closing steps are not repeated.
        /// </summary>
        private bool closed;

        /// <summary>
        /// Needs to run before Start: StartWindow reads remoteData there, and without it works from
        /// an empty SurveyDocument.
        /// </summary>
        public void Construct(SurveyEvents analyticsEvents, IRedefinedRemoteData remoteData)
        {
            this.analyticsEvents = analyticsEvents;
            this.remoteData = remoteData;
        }

        /// <summary>
        /// Assigning this changes only the number; the visible page changes when MoveTo also starts
        /// UpdatePagesRoutine.
        /// </summary>
        public int CurrentPageIndex { get; set; }

        public int TotalPages => pages.Count;

        public IReadOnlyList<ISurveyPage> Pages => pages;

        public ISurveyPage? CurrentPage => currentPage;

        protected override void Start() => StartRoutine(StartWindow());

        private IEnumerator StartWindow()
        {
            var survey = remoteData?.GetSurvey ?? new SurveyDocument();
            sharedControls = SceneObject.GetComponentInChildren<SharedControlsPage>(true);
            if (sharedControls.IsAlive())
            {
                sharedControls!.OnNextPage += Next;
                sharedControls.OnPreviousPage += Previous;
                sharedControls.OnClose += Skip;
            }
            reminder = SceneObject.GetComponentInChildren<ReminderWindow>(true);
            if (reminder.IsAlive())
            {
                reminder!.OnClose += RemindLater;
                reminder.OnDontShowAgain += DontShowAgain;
                reminder.OnRemindLater += RemindLater;
                reminder.SceneObject.SetActive(false);
            }
            // Filtering comes before sorting, so SortByRemote orders only the pages that stay.
            pages.AddRange(SceneObject.GetComponentsInChildren<ISurveyPage>(true));
            CleanUpDisabledPages(survey);
            SortByRemote(survey);
            UpdateScale();
            yield return null;
            // Every kept page is hidden here; UpdatePagesRoutine then activates the one at the
            // index.
            foreach (var p in pages) p.SceneObjectReference.SetActive(false);
            if (pages.Count == 0)
            {
                Log.Warning("The survey document lists no page this window holds; the window closes.");
                // No opening is reported on this path, yet OnDestroy still raises OnClosed and
                // reports the close.
                Destroy(SceneObject);
                yield break;
            }
            CurrentPageIndex = 0;
            StartRoutine(UpdatePagesRoutine(true, true));
            analyticsEvents?.OnOpenedMeeting(this);
        }

        private void CleanUpDisabledPages(SurveyDocument survey)
        {
            // Without a question list no page can match, so all of them are removed.
            var slides = survey.SurveyQuestions ?? Array.Empty<SurveyDocument.QuestionsRoot>();
            // The loop header has no increment: after RemoveAt(i) the next page slides into place
            // i, and stepping on would skip it.
            for (int i = 0; i < pages.Count;)
            {
                var page = pages[i];
                // A page stays only when it is enabled and its Name equals a listed SlideName
                // exactly, case included.
                if (page.PageIsEnabled && slides.Any(s => s?.SlideName == page.Name))
                {
                    if (page is IInitializableSurvey init) init.Initialize();
                    i++;
                }
                else
                {
                    DestroyImmediate(page.SceneObjectReference);
                    pages.RemoveAt(i);
                }
            }
        }

        private void SortByRemote(SurveyDocument survey)
        {
            var slides = survey.SurveyQuestions ?? Array.Empty<SurveyDocument.QuestionsRoot>();
            int IndexOf(ISurveyPage p)
            {
                // Here the scene object's name need only contain the slide name, and the first
                // listed match wins. With slides B, A, the objects "Page A" and "Page B" get 1 and
                // 0, so B comes first. Pages without a match get -1 and go to the front.
                for (int i = 0; i < slides.Length; i++)
                    if (slides[i]?.SlideName is { Length: > 0 } name && p.SceneObjectReference.Name.Contains(name, StringComparison.Ordinal)) return i;
                return -1;
            }
            // OrderBy is stable, so pages with equal places keep the order in which they were
            // collected.
            var sorted = pages.OrderBy(IndexOf).ToList();
            pages.Clear();
            pages.AddRange(sorted);
        }

        private void UpdateScale()
        {
            var camera = Camera.Main;
            if (!camera.IsAlive()) return;
            var s = Transform.LocalScale;
            // An aspect of 16:9 (about 1.78) gives full size, 4:3 (about 1.33) gives 0.9, and so
            // does exactly 1.5. The Z scale is kept.
            Transform.LocalScale = camera!.Aspect > 1.5f ? new Vector3(1f, 1f, s.Z) : new Vector3(0.9f, 0.9f, s.Z);
        }

        private IEnumerator UpdatePagesRoutine(bool normalDirection, bool immediateDispatch)
        {
            // Copied because CurrentPageIndex may change while this routine waits; the check at
            // the end reads the live value on purpose.
            int index = CurrentPageIndex;
            if (immediateDispatch) OnPageChanged?.Invoke(index);
            ISurveyPage? incoming = null;
            if (index >= 0 && index < TotalPages)
            {
                incoming = pages[index];
                // The incoming page is activated and prepared before the outgoing one leaves, so
                // both are active during the change.
                incoming.SceneObjectReference.SetActive(true);
                incoming.PrepareToActivate(normalDirection);
            }
            if (currentPage is { } outgoing)
            {
                if (sharedControls.IsAlive())
                {
                    sharedControls!.SetControlsEnabled(false);
                    // Started without waiting, so the controls leave alongside the page.
                    if (index < 0) StartRoutine(sharedControls.DeactivateRoutine());
                }
                // This also holds for -1: skipping or going back from the first page lets the page
                // leave as in a normal change.
                if (index < TotalPages)
                {
                    // The chosen value is reported before the page deactivates, also when the user
                    // leaves by skipping or going back.
                    if (outgoing is ISelectableValuePage { IsSelectedValueOnPage: true } selectable) analyticsEvents?.OnSelectablePageValueChanged(selectable);
                    yield return outgoing.DeactivateRoutine(normalDirection);
                    Unsubscribe(outgoing);
                    if (outgoing.SceneObjectReference.IsAlive()) outgoing.SceneObjectReference.SetActive(false);
                    currentPage = null;
                }
                else
                {
                    // The index equals TotalPages here, which is also the last page's number
                    // counted from one: 3 for three pages. A current page exists, so the list is
                    // not empty and its last entry can be read.
                    analyticsEvents?.OnQuitByCompletion(index, pages[^1].Name);
                    Unsubscribe(outgoing);
                    yield return new WaitForSeconds(Constants.ReloadFinalDelay);
                    Destroy(SceneObject);
                    yield break;
                }
            }
            // CurrentPage is still null while these handlers run; they should rely on the index
            // they are given.
            if (!immediateDispatch) OnPageChanged?.Invoke(index);
            if (incoming is null)
            {
                if (index < 0) Destroy(SceneObject);
                yield break;
            }
            currentPage = incoming;
            incoming.OnNextPage += Next;
            incoming.OnPreviousPage += Previous;
            incoming.OnSharedControlsModeChange += ModeChanged;
            incoming.OnSkip += Skip;
            if (sharedControls.IsAlive())
            {
                sharedControls!.SetMode(incoming.SharedControlsMode, false);
                sharedControls.SetControlsEnabled(true);
            }
            yield return incoming.ActivateRoutine(normalDirection);
            analyticsEvents?.OnPageOpened(incoming);
            // Catches a close requested while this page was still appearing.
            if (CurrentPageIndex < 0) Destroy(SceneObject);
        }

        private void Unsubscribe(ISurveyPage page)
        {
            page.OnNextPage -= Next;
            page.OnPreviousPage -= Previous;
            page.OnSharedControlsModeChange -= ModeChanged;
            page.OnSkip -= Skip;
        }

        private void MoveTo(int newIndex)
        {
            if (closed) return;
            // The old index gives the direction: 0 to 1 is forward, while 1 to 0 and any jump to
            // -1 are backward.
            int old = CurrentPageIndex;
            CurrentPageIndex = newIndex;
            if (newIndex < 0 || newIndex >= TotalPages) closed = true;
            StartRoutine(UpdatePagesRoutine(newIndex >= old, false));
        }

        /// <summary>
        /// Not clamped: on the last page the step gives TotalPages, which MoveTo treats as
        /// completion.
        /// </summary>
        private void Next() => MoveTo(CurrentPageIndex + 1);

        private void Previous() => MoveTo(CurrentPageIndex - 1);

        private void ModeChanged()
        {
            // Between two pages there is no current page, and the controls then get NotUsed.
            if (sharedControls.IsAlive()) sharedControls!.SetMode(currentPage?.SharedControlsMode ?? SurveySharedControlsMode.NotUsed, false);
        }

        private string CurrentName => CurrentPageIndex >= 0 && CurrentPageIndex < TotalPages ? pages[CurrentPageIndex].Name : "";

        private void QuitBySkip()
        {
            // The page number is counted from one, so skipping on the first page sends 1. Callers
            // must run this before MoveTo(-1), or it would send 0 and an empty name.
            analyticsEvents?.OnQuitBySkip(CurrentPageIndex + 1, CurrentName);
        }

        private void Skip()
        {
            // Checked before the counter, so a second request during closing does not count as
            // another skip.
            if (closed) return;
            PlayerPrefsStore.SetInt(PrefsKeys.SkippedTimesInARow, PlayerPrefsStore.GetInt(PrefsKeys.SkippedTimesInARow, 0) + 1);
            QuitBySkip();
            MoveTo(-1);
        }

        private void RemindLater()
        {
            if (closed) return;
            QuitBySkip();
            PlayerPrefsStore.SetInt(PrefsKeys.RemindLaterMode, 1);
            // The count of appearances starts again from zero with each postponement.
            // SkippedTimesInARow is left as it is, unlike in Skip.
            PlayerPrefsStore.SetInt(PrefsKeys.AppearsAfterRemindLater, 0);
            if (reminder.IsAlive()) StartRoutine(reminder!.DeactivateRoutine());
            MoveTo(-1);
        }

        private void DontShowAgain()
        {
            if (closed) return;
            QuitBySkip();
            PlayerPrefsStore.SetInt(PrefsKeys.DontShowAgain, 1);
            if (reminder.IsAlive()) StartRoutine(reminder!.DeactivateRoutine());
            MoveTo(-1);
        }

        protected override void OnDestroy()
        {
            // Tests the reference rather than IsAlive, so the handlers are detached even if the
            // control was destroyed first.
            if (sharedControls is not null)
            {
                sharedControls.OnNextPage -= Next;
                sharedControls.OnPreviousPage -= Previous;
                sharedControls.OnClose -= Skip;
            }
            if (reminder is not null)
            {
                reminder.OnClose -= RemindLater;
                reminder.OnDontShowAgain -= DontShowAgain;
                reminder.OnRemindLater -= RemindLater;
            }
            // Writes out the values the choices set, before OnClosed lets listeners read them.
            PlayerPrefsStore.Save();
            OnClosed?.Invoke();
            analyticsEvents?.OnCloseSurvey();
        }
    }

    /// <summary>The reminder: remind later, don't show again, or close (which reminds later).</summary>
    public sealed class ReminderWindow : Behaviour
    {
        public ToolkitButton? RemindLaterButton;
        public ToolkitButton? DontShowAgainButton;
        public ToolkitButton? CloseButton;
        public Transform? WindowBodyTransform;

        public event Action? OnRemindLater;
        public event Action? OnDontShowAgain;
        public event Action? OnClose;

        private void RemindLater(ToolkitButton _) => OnRemindLater?.Invoke();
        private void DontShow(ToolkitButton _) => OnDontShowAgain?.Invoke();
        private void Close(ToolkitButton _) => OnClose?.Invoke();

        private ButtonRow? row;

        /// <summary>
        /// Built on first use from the button fields, so these must be assigned by then. The same
        /// row is kept so that OnDestroy unsubscribes what Start subscribed.
        /// </summary>
        private ButtonRow Row => row ??= new ButtonRow((RemindLaterButton, RemindLater), (DontShowAgainButton, DontShow), (CloseButton, Close));

        protected override void Start() => Row.Subscribe();

        protected override void OnDestroy() => Row.Unsubscribe();

        public IEnumerator DeactivateRoutine()
        {
            // The buttons are disabled first, so no second choice can be made while the body
            // slides away.
            Row.SetCanExecute(false);
            if (WindowBodyTransform.IsAlive()) WindowBodyTransform!.MoveLocalYTo(-Constants.OutOfScreenY, Constants.TweenShortDuration).SetEase(Constants.EaseIn);
            // Ends without waiting for the tween, so a caller that yields on this routine does not
            // wait for the slide.
            yield break;
        }
    }
}
