using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Modules.ScrollView.Scripts.MainLogic;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.UI;
using Xunit;
using Zoriri.Infrastructure.RemoteDocuments;

namespace Common.Scripts.Modules.Survey.Tests;

/// <summary>The one-page survey's answers in their sliding rows, over the map and touched as a parent does: what a
/// row holds and how it opens, a swipe, a tap, and what is stored and reported.</summary>
public sealed class SurveyScrollTests : SurveyOverMapTests
{
    private void OpenQuestions(SurveyType type, params string[] slides)
    {
        Open(type, slides);
        var welcome = w.Pages[0].SceneObjectReference;
        var continueButton = welcome.Transform.Find("Continue")!.SceneObject;
        rig.StepUntil(() => continueButton.GetComponent<ContinueButtonState>() is not { } ready || ready.Activated, 5);
        TapThenWait(welcome.Name + "/Continue", "FEWQUESTIONS_PAGE");
    }

    private const string Age = "FEWQUESTIONS_PAGE/Sections/Age/Answers";

    private SnapScrollView Row(string path) => Part(path).GetComponent<SnapScrollView>()!;

    private Vector2 Screen(string path)
    {
        var at = map.WorldToScreenPoint(Part(path).Transform.Position);
        return new Vector2(at.X, at.Y);
    }

    /// <summary>Until the row has come to rest with the item at <paramref name="index"/> in its middle, grown.</summary>
    private void UntilCentred(SnapScrollView row, int index)
    {
        var item = row.Elements[index];
        rig.StepUntil(() => !row.IsScrolling && MathF.Abs(item.AnchoredPosition.X) < 0.5f && MathF.Abs(item.LocalScale.X - 0.85f) < 0.01f, 5);
    }

    /// <summary>Every window that asks its questions on one page carries each question's answers, in their order, as the
    /// items of a sliding row that opens on its middle answer, larger than the rest.</summary>
    [Theory]
    [InlineData(SurveyType.OnePageSurvey, "START_PAGE", "FEWQUESTIONS_PAGE")]
    [InlineData(SurveyType.SurveyC, "START_PAGE", "FEWQUESTIONS_PAGE", "BOARD_PAGE")]
    public void EachQuestionsAnswersAreARowThatSnapsWithItsMiddleAnswerLarger(SurveyType type, params string[] slides)
    {
        OpenQuestions(type, slides);
        foreach (var (section, middle) in new[] { ("Age", 2), ("Gender", 0), ("Interests", 2) })
        {
            Tap("FEWQUESTIONS_PAGE/Sections/" + section + "/Header");
            var answers = Part("FEWQUESTIONS_PAGE/Sections/" + section + "/Answers");
            var question = answers.GetComponent<Question>()!;
            var row = answers.GetComponent<SnapScrollView>()!;
            Assert.NotNull(answers.GetComponent<Canvas>());
            Assert.Equal(question.Buttons.Select(b => b.SceneObject), row.Elements.Select(e => e.SceneObject));
            Assert.Equal(middle, row.CurrentSelectedIndex);
            Assert.Equal(0f, row.Elements[middle].AnchoredPosition.X, 1);
            Assert.All(row.Elements.Where((_, i) => i != middle), e => Assert.True(e.LocalScale.X < row.Elements[middle].LocalScale.X, e.Name + " is smaller"));
        }
    }

    [Fact]
    public void ASwipeStepsToTheNextAnswerAndSnapsWithoutChoosingIt()
    {
        OpenQuestions(SurveyType.OnePageSurvey, "START_PAGE", "FEWQUESTIONS_PAGE");
        Tap("FEWQUESTIONS_PAGE/Sections/Age/Header");
        var row = Row(Age);
        var clicks = new List<SceneObject>();
        row.onSelectionChange!.AddListener(clicks.Add);
        // A quick drag to the left starting on the next answer, short enough to end on it.
        var from = Screen(Age + "/AGE_5");
        rig.Host.Script.Drag(from, from - new Vector2(60f, 0f), rig.Host.NextFrame, 6);
        UntilCentred(row, 3);
        Assert.Equal(3, row.CurrentSelectedIndex);
        Assert.Equal(new[] { "AGE_5" }, clicks.Select(c => c.Name));
        // Sliding chose nothing and stored nothing; then the answers take taps again.
        Assert.All(row.Elements, e => Assert.False(e.SceneObject.GetComponent<ToolkitToggleButton>()!.IsSelected, e.Name + " chosen"));
        Assert.Equal(-1, PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, -1));
        Assert.All(row.Elements.Skip(2), e => Assert.True(e.SceneObject.GetComponent<ToolkitToggleButton>()!.CanExecute, e.Name + " takes taps"));
        // And back: a swipe to the right returns to the answer before.
        from = Screen(Age + "/AGE_5");
        rig.Host.Script.Drag(from, from + new Vector2(60f, 0f), rig.Host.NextFrame, 6);
        UntilCentred(row, 2);
    }

    [Fact]
    public void ATapChoosesTheAnswerAsBeforeAndBringsItToTheMiddle()
    {
        OpenQuestions(SurveyType.OnePageSurvey, "START_PAGE", "FEWQUESTIONS_PAGE");
        Tap("FEWQUESTIONS_PAGE/Sections/Age/Header");
        var row = Row(Age);
        Tap(Age + "/AGE_3");
        UntilCentred(row, 1);
        Assert.True(Part(Age + "/AGE_3").GetComponent<ToolkitToggleButton>()!.IsSelected);
        Assert.Equal(1, PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, -1));
        Assert.True(Part("FEWQUESTIONS_PAGE/Continue").GetComponent<ContinueButtonState>()!.Activated);
        // Tapped again, the centred answer is let go as before, and the row stays where it is.
        Tap(Age + "/AGE_3");
        Assert.Equal((-1, 1), (PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, -1), row.CurrentSelectedIndex));
        Tap(Age + "/AGE_4");
        UntilCentred(row, 2);
        Tap("FEWQUESTIONS_PAGE/Continue");
        WaitUntilClosed();
        Assert.Equal(2, PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, -1));
        Assert.Equal("AGE_4", sent.Events.Last(e => e.Name == "app_pu_surveyAge").Parameters["answer"]);
    }

    /// <summary>A returning parent finds the row opened on the stored answer; answers slid to the row's ends fade and take no taps.</summary>
    [Fact]
    public void TheRowOpensOnTheStoredAnswerAndItsFarAnswersFadeAndTakeNoTaps()
    {
        PlayerPrefsStore.SetInt(PrefsKeys.SelectedAge, 0);
        OpenQuestions(SurveyType.OnePageSurvey, "START_PAGE", "FEWQUESTIONS_PAGE");
        Tap("FEWQUESTIONS_PAGE/Sections/Age/Header");
        var row = Row(Age);
        Assert.Equal(0, row.CurrentSelectedIndex);
        Assert.Equal(0f, row.Elements[0].AnchoredPosition.X, 1);
        float Alpha(int i) => row.Elements[i].SceneObject.GetComponentInChildren<SpriteRenderer>()!.Color.A;
        bool Taps(int i) => row.Elements[i].SceneObject.GetComponent<ToolkitToggleButton>()!.CanExecute;
        Assert.Equal((1f, true), (Alpha(1), Taps(1)));
        Assert.True(Alpha(2) is > 0f and < 1f && Taps(2), "the second answer along fades a little and takes taps");
        Assert.Equal((0f, false), (Alpha(4), Taps(4)));
        Tap(Age + "/AGE_6_plus");
        Assert.Equal(0, PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, -1));
    }
}
