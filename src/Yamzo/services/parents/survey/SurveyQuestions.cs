// The one-page survey's questions and the page that holds them. Each question restores its stored
// answer when the page enters and tells the page of every change; it sends its own answer event when
// the window goes. The page switches its continue button to the ready look at the first change.
// The answers share their keys with the one-question pages.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.UiTools;
using Engine;
using Tiko.ToolKit.Analytics;
using Zoriri.Infrastructure.RemoteDocuments;

namespace Common.Scripts.Modules.Survey
{
    /// <summary>One question of the few-questions page: its answer buttons and what it stores.</summary>
    public class Question : Behaviour
    {
        public event Action? ValueChanged;
        public List<ToolkitToggleButton> Buttons = new();
        protected IAnalyticsService? analytics;
        private bool initialized;

        public void Construct(IAnalyticsService analytics) => this.analytics = analytics;

        public virtual bool IsSelectedValue => false;

        public virtual string SelectedValue => "";

        /// <summary>Listens to its buttons, then restores the stored answer (which stores it again and tells the page).
        /// A second call does nothing, so a page entered again does not listen twice.</summary>
        public virtual void Initialize()
        {
            if (initialized) return;
            initialized = true;
            foreach (var b in Buttons)
            {
                if (!b.IsAlive()) continue;
                b.CanExecute = true;
                b.OnSelectedChanged += Changed;
            }
            SetPreviousSelection();
        }

        public virtual void Destroy()
        {
            initialized = false;
            foreach (var b in Buttons)
            {
                if (!b.IsAlive()) continue;
                b.CanExecute = true;
                b.OnSelectedChanged -= Changed;
            }
        }

        protected virtual void SetPreviousSelection() { }

        protected virtual void OnSelectedToggleButtonChanged(ToolkitToggleButton target, bool isSelected) { }

        private void Changed(ToolkitToggleButton target, bool isSelected)
        {
            OnSelectedToggleButtonChanged(target, isSelected);
            ValueChanged?.Invoke();
        }

        protected void SendAnswer(string question) => analytics?.TrackEvent(new SurveyAnswer(question, SelectedValue));
    }

    /// <summary>A single choice stored as the chosen button's index, -1 for none.</summary>
    public abstract class SingleChoiceQuestion : Question
    {
        protected abstract string Key { get; }
        protected abstract string AnalyticsAction { get; }

        private SingleChoice Choice => new(Key, Buttons);

        public override bool IsSelectedValue => Choice.IsAnswered;

        public override string SelectedValue => Choice.Value;

        protected override void SetPreviousSelection() => Choice.Restore();

        protected override void OnSelectedToggleButtonChanged(ToolkitToggleButton target, bool isSelected) => Choice.Change(target, isSelected);

        public override void Destroy()
        {
            if (IsSelectedValue) SendAnswer(AnalyticsAction);
            base.Destroy();
        }
    }

    public sealed class AgeQuestion : SingleChoiceQuestion
    {
        protected override string Key => PrefsKeys.SelectedAge;
        protected override string AnalyticsAction => AnalyticsNames.SurveyAgeActionName;
    }

    public sealed class GenderQuestion : SingleChoiceQuestion
    {
        protected override string Key => PrefsKeys.SelectedGender;
        protected override string AnalyticsAction => AnalyticsNames.SurveyGenderActionName;
    }

    /// <summary>The ordered multiple choice as a question: answered when the selection differs from the saved one.</summary>
    public sealed class InterestsQuestion : Question
    {
        private readonly OrderedSelection selection = new();

        public IReadOnlyList<int> SelectedCategories => selection.Categories;

        public override string SelectedValue => selection.Value;

        public override bool IsSelectedValue => SelectedValue != PlayerPrefsStore.GetString(PrefsKeys.SelectedInterestsByName, "");

        protected override void SetPreviousSelection() => selection.Restore(Buttons, PlayerPrefsStore.GetString(PrefsKeys.SelectedInterests, ""));

        protected override void OnSelectedToggleButtonChanged(ToolkitToggleButton target, bool isSelected) => selection.Change(target, isSelected);

        public void SaveToPrefs() => selection.Save(Buttons, PrefsKeys.SelectedInterests, PrefsKeys.SelectedInterestsByName);

        public override void Destroy()
        {
            if (IsSelectedValue) SendAnswer(AnalyticsNames.SurveyChildInterestsActionName);
            SaveToPrefs();
            base.Destroy();
        }
    }

    /// <summary>Several questions on one page with its own continue and skip buttons; the answers and the
    /// completion flags are written when the window goes.</summary>
    public sealed class FewQuestionsPage : SurveyPageBase, ISelectableValuePage
    {
        public const string PageName = "FEWQUESTIONS_PAGE";

        public ContinueButtonState? ContinueButtonState;
        public ToolkitButton? ContinueButton;
        public ToolkitButton? SkipButton;
        public List<Question> Questions = new();
        private IRedefinedRemoteData? remoteData;
        private ButtonRow? row;
        private bool listening;

        public void Construct(IRedefinedRemoteData remoteData) => this.remoteData = remoteData;

        public override string SlideName => PageName;
        public override PageType PageType => PageType.surveyFewQuestions;

        public override SurveySharedControlsMode SharedControlsMode =>
            SurveySharedControlsMode.NextButton | SurveySharedControlsMode.PageIndicator | SurveySharedControlsMode.SkipButton;

        private ButtonRow Row => row ??= new ButtonRow((SkipButton, Skip), (ContinueButton, Continue));

        public bool IsSelectedValueOnPage => Questions.Any(q => q is not null && q.IsSelectedValue);

        public string SelectedValue => string.Concat(Questions.Where(q => q is not null).Select(q => q.SelectedValue + "\n"));

        public override void PrepareToActivate(bool forward)
        {
            if (SkipButton.IsAlive()) SkipButton!.SceneObject.SetActive(remoteData?.GetSurvey?.EnableSkipButton ?? true);
        }

        public override IEnumerator ActivateRoutine(bool forward)
        {
            Row.SetCanExecute(true);
            Row.Subscribe();
            foreach (var q in Questions)
            {
                if (!q.IsAlive()) continue;
                q.Initialize();
                // Restoring came first, so a returning parent's stored answers leave continue as it was.
                if (!listening) q.ValueChanged += ValueChanged;
            }
            listening = true;
            yield return null;
        }

        private void ValueChanged()
        {
            if (ContinueButtonState.IsAlive()) ContinueButtonState!.ActivateButton();
            if (SkipButton.IsAlive()) SkipButton!.SceneObject.SetActive(false);
        }

        private void Continue(ToolkitButton _)
        {
            RaiseNext();
            Row.SetCanExecute(false);
        }

        private void Skip(ToolkitButton _)
        {
            RaiseSkip();
            Row.SetCanExecute(false);
        }

        public override IEnumerator DeactivateRoutine(bool forward)
        {
            yield return null;
        }

        protected override void OnDestroy()
        {
            if (IsSelectedValueOnPage)
            {
                PlayerPrefsStore.SetInt(PrefsKeys.IsAnyAnswerSelected, 1);
                PlayerPrefsStore.SetInt(PrefsKeys.IsBoardPageViewed, 1);
            }
            Row.Unsubscribe();
            foreach (var q in Questions)
            {
                if (q is null) continue;
                q.Destroy();
                q.ValueChanged -= ValueChanged;
            }
            PlayerPrefsStore.Save();
        }
    }
}
