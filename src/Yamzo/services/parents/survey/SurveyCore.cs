// The parents' survey: its stored keys and completion state, its event bus and the analytics sent
// from it, the page interfaces the window drives, and the factory that makes the window variant
// the remote survey document names. A name that no template bears is an error to the caller.
using System;
using System.Collections.Generic;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.Injection;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Engine.Tweening;
using Zoriri.Infrastructure.RemoteDocuments;

namespace Common.Scripts.Modules.Survey
{
    /// <summary>
    /// The member names are also analytics actions: an answer on surveyAge is reported under the
    /// action "surveyAge", through ToString. Renaming a member renames its event, and a new page
    /// that should be spoken about needs a case in SurveyEventReaction.PhraseFor.
    /// </summary>
    public enum PageType
    {
        surveyAge = 0,
        surveyActivity = 1,
        surveyGender = 2,
        surveyChildSkills = 3,
        surveyBoard = 4,
        surveyStartPage = 5,
        surveySignIn = 6,
        surveyFewQuestions = 7,
    }

    /// <summary>Which shared controls a page uses. Each control has a bit of its own: the close button
    /// once shared its value with next and the indicator, so "next" could not show without "close".</summary>
    [Flags]
    public enum SurveySharedControlsMode : byte
    {
        /// <summary>
        /// Zero has no bit, so HasFlag(NotUsed) is true for any value; compare with == to find a
        /// page without controls. The others combine by |: next with skip is 1 + 8 = 9. A new
        /// control takes the next free power of two, 16.
        /// </summary>
        NotUsed = 0,
        NextButton = 1,
        PreviousButton = 2,
        PageIndicator = 4,
        SkipButton = 8,
    }

    public interface ISurveyPage
    {
        event Action? OnPreviousPage;
        event Action? OnNextPage;
        /// <summary>
        /// Carries no value, so a listener reads SharedControlsMode again to learn the new mode.
        /// </summary>
        event Action? OnSharedControlsModeChange;
        event Action? OnSkip;
        string Name { get; }
        PageType PageType { get; }
        bool PageIsEnabled { get; }
        SceneObject SceneObjectReference { get; }
        SurveySharedControlsMode SharedControlsMode { get; }
        void PrepareToActivate(bool forward);
        System.Collections.IEnumerator ActivateRoutine(bool forward);
        System.Collections.IEnumerator DeactivateRoutine(bool forward);
    }

    /// <summary>
    /// What an answer report needs from a page: PageType names the action and SelectedValue is sent
    /// as the answer.
    /// </summary>
    public interface ISelectableValuePage
    {
        PageType PageType { get; }
        string SelectedValue { get; }
        bool IsSelectedValueOnPage { get; }
    }

    public interface IInitializableSurvey
    {
        void Initialize();
    }

    /// <summary>
    /// Saved values are found by these exact strings, so changing one makes what is already stored
    /// under it unreachable. That includes the prefix, which is "pool/" for the last two keys and
    /// "poll/" for the others.
    /// </summary>
    public static class PrefsKeys
    {
        public const string SelectedAge = "poll/SelectedAge";
        public const string SelectedGender = "poll/SelectedGender";
        public const string SelectedInterests = "poll/SelectedInterests";
        public const string SelectedInterestsByName = "poll/SelectedInterestsByName";
        public const string SkippedTimesInARow = "poll/SkippedTimesInARow";
        public const string DontShowAgain = "poll/DontShowAgain";
        public const string RemindLaterMode = "poll/RemindLaterMode";
        public const string AppearsAfterRemindLater = "poll/AppearsAfterRemindLater";
        public const string CategoriesOrderBasedOnInterests = "poll/CategoriesOrderBasedOnInterests";
        public const string IsAnyAnswerSelected = "pool/AnyAnswerSelected";
        public const string IsBoardPageViewed = "pool/BoardPageViewed";
    }

    public static class Constants
    {
        public const float TweenLongDuration = 0.4f;
        public const float TweenShortDuration = 0.25f;
        public const float OutOfScreenX = 3250f;
        public const float OutOfScreenY = 1750f;
        public const float DeactivateShortDelay = 0.1f;
        public const float ChangePageAdditionalDelay = 0.3f;
        public const float ReloadFinalDelay = 1.5f;
        public const Ease EaseOut = Ease.OutExpo;
        public const Ease EaseIn = Ease.InExpo;
    }

    /// <summary>
    /// Nothing is cached: each read goes to the stored preferences, so a value saved elsewhere
    /// counts from the next read on.
    /// </summary>
    public static class SurveyState
    {
        /// <summary>
        /// Only a stored 1 counts as true. A missing key, a 0 or any other number gives false.
        /// </summary>
        public static bool IsAnyAnswerSelected => PlayerPrefsStore.HasKey(PrefsKeys.IsAnyAnswerSelected) && PlayerPrefsStore.GetInt(PrefsKeys.IsAnyAnswerSelected, 0) == 1;

        public static bool IsBoardPageViewed => PlayerPrefsStore.HasKey(PrefsKeys.IsBoardPageViewed) && PlayerPrefsStore.GetInt(PrefsKeys.IsBoardPageViewed, 0) == 1;

        /// <summary>
        /// Both halves are needed: a parent who answered but never reached the board has not
        /// completed the survey, nor has one who saw the board without answering.
        /// </summary>
        public static bool Complete() => IsAnyAnswerSelected && IsBoardPageViewed;
    }

    /// <summary>The survey's event bus: each raise reaches the listeners in subscription order.</summary>
    public sealed class SurveyEvents
    {
        /// <summary>
        /// A raise without listeners does nothing. Listeners run on the caller's stack, one after
        /// another, so one that throws keeps the later ones from being called and passes its error
        /// to whoever raised the event.
        /// </summary>
        public event Action<Component>? OpenedMeeting;
        public event Action? OpenedFromParentZone;
        public event Action<int, string>? QuitBySkip;
        public event Action<int, string>? QuitByCompletion;
        public event Action<ISelectableValuePage>? SelectablePageValueChanged;
        public event Action<ISurveyPage>? PageOpened;
        public event Action? StartPageContinue;
        public event Action? StartPageOpenedAnimationFinished;
        public event Action? OnClose;
        public event Action? OnDropdownOpened;

        public void OnOpenedMeeting(Component component) => OpenedMeeting?.Invoke(component);
        public void OnOpenedFromParentZone() => OpenedFromParentZone?.Invoke();
        public void OnSelectablePageValueChanged(ISelectableValuePage page) => SelectablePageValueChanged?.Invoke(page);
        public void OnQuitBySkip(int currentPageIndex, string name) => QuitBySkip?.Invoke(currentPageIndex, name);
        public void OnQuitByCompletion(int currentPageIndex, string name) => QuitByCompletion?.Invoke(currentPageIndex, name);
        public void OnStartPageContinue() => StartPageContinue?.Invoke();
        /// <summary>
        /// A raise uses the list of handlers as it stood at its start. A listener may therefore add
        /// or remove handlers while it runs, as SurveyEventReaction does, and the change counts
        /// from the next raise.
        /// </summary>
        public void OnPageOpened(ISurveyPage page) => PageOpened?.Invoke(page);
        /// <summary>
        /// For closing and for dropdowns the event itself has the "On" prefix, so the raising
        /// methods bear slightly different names: OnCloseSurvey raises OnClose and OnDropdownOpen
        /// raises OnDropdownOpened.
        /// </summary>
        public void OnCloseSurvey() => OnClose?.Invoke();
        public void OnDropdownOpen() => OnDropdownOpened?.Invoke();
        public void OnStartPageOpenedAnimationFinished() => StartPageOpenedAnimationFinished?.Invoke();
    }

    /// <summary>
    /// The KidsAssistance analytics namespace has a class of this name too, and an AnalyticsSender
    /// as well. Code that imports both namespaces has to choose by alias, as SurveyEventReaction
    /// does.
    /// </summary>
    public static class AnalyticsNames
    {
        public const string Topic = "pu";
        public const string SurveyActivityActionName = "surveyActivity";
        public const string SurveyAgeActionName = "surveyAge";
        public const string SurveyChildSkillsActionName = "surveyChildSkills";
        public const string SurveyGenderActionName = "surveyGender";
        public const string SurveyChildInterestsActionName = "surveyChildInterests";
        public const string ParameterAnswer = "answer";
        public const string ParameterAction = "action";
        public const string ParameterNumber = "number";
        public const string ParameterSlide = "slide";
        public const string ParameterSource = "source";
        public const string ParameterType = "type";
        public const string SurveyOpenActionName = "openSurvey";
        public const string SurveyCloseActionName = "closeSurvey";
        public const string OpenValueMeeting = "meeting";
        public const string OpenValuePZ = "PZ";
        public const string CloseValueSkip = "skip";
        public const string CloseValueArrow = "arrow";

        /// <summary>
        /// Every survey event here takes its key from this method, so they share one topic and
        /// differ only by action.
        /// </summary>
        public static AnalyticsKey Key(string action) => new AppAnalyticsKey(Topic, action).SetStore();
    }

    public sealed class SurveyAnswer : IAnalyticsEvent
    {
        private readonly string question, answer;

        public SurveyAnswer(string question, string answer)
        {
            this.question = question;
            this.answer = answer;
        }

        /// <summary>
        /// The question itself is the action, so each question is a separate event with the answer
        /// as its only parameter.
        /// </summary>
        public AnalyticsKey Key => AnalyticsNames.Key(question);

        public Dictionary<string, object?>? ToDictionary() => new() { [AnalyticsNames.ParameterAnswer] = answer };
    }

    public sealed class SurveyOpenMeetingEvent : IAnalyticsEvent
    {
        /// <summary>
        /// Fixed when the event is made, so a remote document that changes later does not alter an
        /// event already created.
        /// </summary>
        private readonly SurveyType currentType;

        public SurveyOpenMeetingEvent(SurveyType currentType) => this.currentType = currentType;

        /// <summary>
        /// The same action as an opening from the parent zone; only the source parameter, "meeting"
        /// or "PZ", tells the two apart.
        /// </summary>
        public AnalyticsKey Key => AnalyticsNames.Key(AnalyticsNames.SurveyOpenActionName);

        public Dictionary<string, object?>? ToDictionary() => new()
        {
            [AnalyticsNames.ParameterSource] = AnalyticsNames.OpenValueMeeting,
            [AnalyticsNames.ParameterType] = currentType.ToString(),
        };
    }

    public sealed class SurveyOpenedFromParentZoneEvent : IAnalyticsEvent
    {
        private readonly SurveyType currentType;

        public SurveyOpenedFromParentZoneEvent(SurveyType currentType) => this.currentType = currentType;

        public AnalyticsKey Key => AnalyticsNames.Key(AnalyticsNames.SurveyOpenActionName);

        public Dictionary<string, object?>? ToDictionary() => new()
        {
            [AnalyticsNames.ParameterSource] = AnalyticsNames.OpenValuePZ,
            [AnalyticsNames.ParameterType] = currentType.ToString(),
        };
    }

    /// <summary>The close event: by the arrow past the last page, or by a skip.</summary>
    public abstract class SurveyQuitEvent : IAnalyticsEvent
    {
        /// <summary>
        /// Sent as "number" exactly as the bus received it, with no shift between counting from
        /// zero and from one.
        /// </summary>
        private readonly int pageIndex;
        private readonly string pageName;
        private readonly SurveyType currentType;
        /// <summary>
        /// The only thing the two subclasses add: "arrow" for completion and "skip" for a skip.
        /// Both go out under the same close action.
        /// </summary>
        private readonly string action;

        protected SurveyQuitEvent(int pageIndex, string pageName, SurveyType currentType, string action)
        {
            this.pageIndex = pageIndex;
            this.pageName = pageName;
            this.currentType = currentType;
            this.action = action;
        }

        public AnalyticsKey Key => AnalyticsNames.Key(AnalyticsNames.SurveyCloseActionName);

        public Dictionary<string, object?>? ToDictionary() => new()
        {
            [AnalyticsNames.ParameterAction] = action,
            [AnalyticsNames.ParameterNumber] = pageIndex,
            [AnalyticsNames.ParameterSlide] = pageName,
            [AnalyticsNames.ParameterType] = currentType.ToString(),
        };
    }

    public sealed class SurveyQuitByCompletionEvent : SurveyQuitEvent
    {
        public SurveyQuitByCompletionEvent(int pageIndex, string pageName, SurveyType currentType)
            : base(pageIndex, pageName, currentType, AnalyticsNames.CloseValueArrow) { }
    }

    public sealed class SurveyQuitBySkipEvent : SurveyQuitEvent
    {
        public SurveyQuitBySkipEvent(int pageIndex, string pageName, SurveyType currentType)
            : base(pageIndex, pageName, currentType, AnalyticsNames.CloseValueSkip) { }
    }

    public sealed class SurveySelectablePageValueChangedEvent : IAnalyticsEvent
    {
        /// <summary>
        /// The page is held, not its answer. Key and ToDictionary read it when they are called, so
        /// the report carries the value selected at that moment, which may be newer than the one
        /// that raised the event.
        /// </summary>
        private readonly ISelectableValuePage page;
        private readonly SurveyType currentType;

        public SurveySelectablePageValueChangedEvent(ISelectableValuePage page, SurveyType currentType)
        {
            this.page = page;
            this.currentType = currentType;
        }

        public AnalyticsKey Key => AnalyticsNames.Key(page.PageType.ToString());

        public Dictionary<string, object?>? ToDictionary() => new()
        {
            [AnalyticsNames.ParameterAnswer] = page.SelectedValue,
            [AnalyticsNames.ParameterType] = currentType.ToString(),
        };
    }

    /// <summary>Turns five of the bus's events into analytics, one open event per opening; lives as long as the container.</summary>
    public sealed class AnalyticsSender
    {
        private readonly SurveyEvents analyticsEvents;
        private readonly IRedefinedRemoteData remoteData;
        private readonly IAnalyticsService analytics;
        /// <summary>
        /// Set by a parent zone opening and used up by the next OpenedMeeting. A zone tap followed
        /// by its window sends one "PZ" event and no "meeting" event; a window that starts with the
        /// flag clear sends one "meeting" event.
        /// </summary>
        private bool zoneOpeningReported;

        public AnalyticsSender(SurveyEvents analyticsEvents, IRedefinedRemoteData remoteData, IAnalyticsService analytics)
        {
            this.analyticsEvents = analyticsEvents ?? throw new ArgumentNullException(nameof(analyticsEvents));
            this.remoteData = remoteData ?? throw new ArgumentNullException(nameof(remoteData));
            this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
            // Subscribing is the last step, after the fields are set, since a handler may be
            // called as soon as it is added. There is no matching removal, so the bus keeps this
            // object alive and a second sender on the same bus would double the reports.
            SubscribeToAnalyticsEvents();
        }

        /// <summary>
        /// Read anew for each event. Without a survey document it falls back to BaseSurvey, as
        /// SurveyFactory.Template does, so the reported type agrees with the window made from the
        /// same document.
        /// </summary>
        public SurveyType CurrentType => remoteData.GetSurvey?.Type ?? SurveyType.BaseSurvey;

        private void SubscribeToAnalyticsEvents()
        {
            analyticsEvents.OpenedMeeting += OpenedMeeting;
            analyticsEvents.OpenedFromParentZone += OpenedFromParentZone;
            analyticsEvents.SelectablePageValueChanged += OnSelectablePageValueChanged;
            analyticsEvents.QuitBySkip += QuitBySkip;
            analyticsEvents.QuitByCompletion += QuitByCompletion;
        }

        // One opening, one open event: the zone reports its opening when the parent taps (before the window
        // exists), so the window that then starts is not reported again as a start-of-session opening.
        private void OpenedMeeting(Component component)
        {
            if (zoneOpeningReported)
            {
                // Cleared on use, so only one window start is passed over for the zone's opening
                // and the next one is reported again.
                zoneOpeningReported = false;
                return;
            }
            analytics.TrackEvent(new SurveyOpenMeetingEvent(CurrentType));
        }

        private void OpenedFromParentZone()
        {
            // Set before the event is tracked, so the window's own opening is held back even if
            // tracking throws.
            zoneOpeningReported = true;
            analytics.TrackEvent(new SurveyOpenedFromParentZoneEvent(CurrentType));
        }

        private void OnSelectablePageValueChanged(ISelectableValuePage page) => analytics.TrackEvent(new SurveySelectablePageValueChangedEvent(page, CurrentType));
        private void QuitBySkip(int pageIndex, string pageName) => analytics.TrackEvent(new SurveyQuitBySkipEvent(pageIndex, pageName, CurrentType));
        private void QuitByCompletion(int pageIndex, string pageName) => analytics.TrackEvent(new SurveyQuitByCompletionEvent(pageIndex, pageName, CurrentType));
    }

    public interface ISurveyFactory
    {
        SceneObject InstantiateSurvey();
        SceneObject InstantiateSurvey(Transform parent);
    }

    /// <summary>Makes the window the remote document's type names, through the container so its parts receive their services.</summary>
    public sealed class SurveyFactory : ISurveyFactory
    {
        public const string TemplateFolder = "Prefabs/Survey/";
        private readonly DiContainer container;
        private readonly IRedefinedRemoteData remoteData;
        /// <summary>
        /// The "Survey" id on the constructor parameter must match the one BindSurvey gives the
        /// list, or the container cannot tell which list is meant.
        /// </summary>
        private readonly List<SceneObject> templates;

        public SurveyFactory(DiContainer container, IRedefinedRemoteData remoteData, [Inject(Id = "Survey")] List<SceneObject> templates)
        {
            this.container = container ?? throw new ArgumentNullException(nameof(container));
            this.remoteData = remoteData ?? throw new ArgumentNullException(nameof(remoteData));
            this.templates = templates ?? throw new ArgumentNullException(nameof(templates));
        }

        public SceneObject InstantiateSurvey() => container.InstantiatePrefab(Template());

        public SceneObject InstantiateSurvey(Transform parent) => container.InstantiatePrefab(Template(), parent);

        private SceneObject Template()
        {
            // The type's name is the key to the template: without a survey document the search is
            // for one named "BaseSurvey".
            var type = (remoteData.GetSurvey?.Type ?? SurveyType.BaseSurvey).ToString();
            foreach (var t in templates)
                if (t.IsAlive() && t.Name == type) return t;
            // Also reached when ShippedTemplates left that type out, so a missing or damaged
            // window shows up here, when a survey is asked for, and not at start-up.
            throw new InvalidOperationException($"No survey window template is named \"{type}\".");
        }

        /// <summary>The window templates shipped in the content, one per survey type that has one. A damaged one is said
        /// and left out: the shell goes on, without that survey to offer.</summary>
        public static List<SceneObject> ShippedTemplates()
        {
            var list = new List<SceneObject>();
            foreach (var name in Enum.GetNames<SurveyType>())
            {
                try
                {
                    // For BaseSurvey the path is "Prefabs/Survey/BaseSurvey". A type without a
                    // resource is passed over without a message. Template later searches by the
                    // object's own Name, so that has to equal the type's name as well as the
                    // file's.
                    if (Resources.Load<SceneObject>(TemplateFolder + name) is { } t && t.IsAlive()) list.Add(t);
                }
                catch (ContentException e) { EngineLog.Error($"The survey window {TemplateFolder + name} does not load; it is not offered: {e.Message}"); }
            }
            return list;
        }
    }

    public static class SurveyInstallerExtensions
    {
        /// <summary>The survey module: its templates, the bus, the analytics sender and the factory.</summary>
        public static DiContainer BindSurvey(this DiContainer container, List<SceneObject>? templates = null)
        {
            // An extension method can be called on null, so the check is made here, before any
            // binding.
            ArgumentNullException.ThrowIfNull(container);
            // The shipped templates are loaded only when the list is resolved, and only if the
            // caller gave none. An empty list is not null, so it is kept as it is and every
            // request for a window then fails in Template.
            container.Bind<List<SceneObject>>().WithId("Survey").FromMethod(_ => templates ?? SurveyFactory.ShippedTemplates()).AsSingle();
            // One shared instance is essential: the raisers and the listeners must hold the same
            // bus, or events would reach nobody.
            container.Bind<SurveyEvents>().AsSingle().NonLazy();
            // The sender does its work through subscriptions made in its constructor, and the
            // bindings here give no other service that asks for it. NonLazy has it created up
            // front; made on demand, it would miss the events raised before that.
            container.Bind<AnalyticsSender>().AsSingle().NonLazy();
            container.Bind<ISurveyFactory>().To<SurveyFactory>().AsSingle();
            return container;
        }
    }
}
