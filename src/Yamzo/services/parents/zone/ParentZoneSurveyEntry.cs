// The zone's survey entry: the child's picture and age caption read from the survey's answers, and
// the button that opens the survey when it was not answered yet. After the survey window closes the
// zone is built anew, so it shows the fresh answers. The survey's own open event says it came from
// the zone, before the window exists.
using System;
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Injection;
using Engine.Localization;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;
using Tiko.ToolKit.StandardMenus.Widgets;
using Common.Scripts.Modules.Survey;
using Zoriri.FormsOrder;
using Zoriri.Infrastructure.Analytics;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Common.Scripts.Modules.ParentZone
{
    /// <summary>The survey's answers as the zone reads them (plain keys, no edition prefix; -1 is no answer).</summary>
    public static class SurveyAnswers
    {
        public const string GenderKey = "poll/SelectedGender";
        public const string AgeKey = "poll/SelectedAge";
        public const string CompletedKey = "poll/PollCompleted";
        public const int Boy = 0;
        public const int Girl = 1;

        public static bool Known =>
            PlayerPrefsStore.HasKey(GenderKey) && PlayerPrefsStore.HasKey(AgeKey)
            && PlayerPrefsStore.GetInt(GenderKey, -1) != -1 && PlayerPrefsStore.GetInt(AgeKey, -1) != -1;

        /// <summary>The gender answer, or null when none (missing, skipped or unknown).</summary>
        public static int? Gender
        {
            get
            {
                if (!PlayerPrefsStore.HasKey(GenderKey)) return null;
                int g = PlayerPrefsStore.GetInt(GenderKey, -1);
                return g is Boy or Girl ? g : null;
            }
        }

        /// <summary>The caption's term: the answered age, or the invitation to take the survey.</summary>
        public static string AgeTerm()
        {
            if (PlayerPrefsStore.HasKey(AgeKey) && PlayerPrefsStore.GetInt(AgeKey, 0) is var age && age != -1)
                return "Texts/POLL/AGE_" + age.ToString(CultureInfo.InvariantCulture);
            return "Texts/PARENT_ZONE/TAKE_SURVEY";
        }
    }

    /// <summary>The child's picture (boy, girl or the default) and the age caption, read once when the zone is built.</summary>
    public sealed class QE_ParentZoneGender : Behaviour
    {
        public SceneObject? DefaultPicture;
        public SceneObject? BoyPicture;
        public SceneObject? GirlPicture;
        public Localize? Caption;

        protected override void Start()
        {
            switch (SurveyAnswers.Gender)
            {
                case SurveyAnswers.Girl:
                    Show(GirlPicture, true);
                    Show(BoyPicture, false);
                    break;
                case SurveyAnswers.Boy:
                    Show(BoyPicture, true);
                    Show(GirlPicture, false);
                    break;
                default:
                    Show(DefaultPicture, true);
                    Show(BoyPicture, false);
                    Show(GirlPicture, false);
                    break;
            }
            if (Caption is not null) Caption.Term = SurveyAnswers.AgeTerm();
        }

        private static void Show(SceneObject? o, bool on)
        {
            if (o.IsAlive()) o!.SetActive(on);
        }
    }

    /// <summary>Opens the parents' survey from the zone while it is not answered; rebuilds the zone once the survey window closes.</summary>
    public sealed class QE_ParentZoneOpenPoll : ButtonWidget
    {
        public const string PollCheckedVariable = "Roror/PollChecked";
        public const string SurveyWindowName = "Survey";

        private static readonly ILog Log = LogFactory.CreateFor<QE_ParentZoneOpenPoll>();
        private static SceneObject? parentZoneCurrent;

        public static event Action? OnOpenPoll;

        static QE_ParentZoneOpenPoll() => EngineLoop.AddResetAction(static () =>
        {
            OnOpenPoll = null;
            parentZoneCurrent = null;
        });

        /// <summary>The zone's root, rebuilt after the survey.</summary>
        public SceneObject? ParentZoneCurrent;

        private IOrderableFormsController? forms;
        private ISurveyFactory? surveyFactory;
        private AppState? appState;
        private SurveyEvents? surveyEvents;

        public void Construct(IOrderableFormsController orderableFormsController, ISurveyFactory surveyFactory, SurveyEvents surveyEvents, AppState appState)
        {
            forms = orderableFormsController;
            this.surveyFactory = surveyFactory;
            this.surveyEvents = surveyEvents;
            this.appState = appState;
        }

        protected override void OnEnable() => MuteWhenAnswered();

        protected override void DoStart()
        {
            parentZoneCurrent = ParentZoneCurrent;
            StartRoutine(WatchSurvey());
        }

        protected override void DoTouch()
        {
            QK_AnalyticsController.Instance?.Notify(Actions.ParentZoneTapUP);
            MuteWhenAnswered();
            if (SurveyAnswers.Known) return;
            if (!QE_ParentZoneFeatureClose.TapAllowedNow || Zoriri.PlayerPrefs.GetInt(SurveyAnswers.CompletedKey, 0) != 0) return;
            base.DoTouch();
            if (surveyFactory is null)
            {
                Log.Error("The survey button has no survey factory; nothing opens.");
                return;
            }
            FsmVariables.Global.GetOrAdd<FsmInt>(PollCheckedVariable).Value = 0;
            OnOpenPoll?.Invoke();
            surveyEvents?.OnOpenedFromParentZone();
            forms?.ShowForm(FormType.Questionnaire, false);
        }

        private void MuteWhenAnswered()
        {
            if (SurveyAnswers.Known) Settings.isTouchEffect = false;
        }

        private SceneObject? UiContainer => appState.IsAlive() ? appState!.uiContainer : null;

        /// <summary>Waits for the survey window to open over the zone, then rebuilds the zone when it closes.</summary>
        private IEnumerator WatchSurvey()
        {
            while (UiContainer is { } ui && ui.Transform.ChildCount > 0) yield return null;
            WindowController? window = null;
            while (window is null)
            {
                if (UiContainer is { } ui && ui.Transform.ChildCount > 0 && ui.Transform.GetChild(0).SceneObject.Name.Contains(SurveyWindowName, StringComparison.Ordinal))
                    window = ui.GetComponentInChildren<WindowController>(includeInactive: true);
                if (window is null) yield return null;
            }
            window.OnClosed += Closed;
            void Closed()
            {
                window.OnClosed -= Closed;
                if (parentZoneCurrent.IsAlive()) QE_ParentZoneButton.RecreateParentZone(parentZoneCurrent!);
            }
        }
    }
}
