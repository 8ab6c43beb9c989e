/*
 * Plays four survey types from the welcome page to the closed window and checks the pages, the
 * stored answers and the reported events. Open is given a survey type and its slide names, and the
 * window w then holds the pages that the taps walk through. Answers are read back from
 * PlayerPrefsStore and reports from the recorded events, mostly after WaitUntilClosed because some
 * reports go out only as the window goes. Part, Tap and their paths start at the window's root, so
 * renaming an object in the window breaks the path that names it.
 */
using Yamzo.Tests.Parents;
using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.UiTools;
using Engine;
using Tiko.ToolKit.Analytics;
using Xunit;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.Infrastructure.StateMachine;
using SurveyDocument = Zoriri.Infrastructure.RemoteDocuments.Survey;

namespace Common.Scripts.Modules.Survey.Tests;

/// <summary>Each shipped window the remote document can name, over the map and played by taps from its welcome to
/// its end: which pages it keeps, what it stores and reports, and that it closes by itself.</summary>
public sealed class SurveyVariantsTests : SurveyOverMapTests
{
    /// <summary>
    /// The next button has two looks under one object, Picture and Last, and just one is active on
    /// the page before the board. The test checks Picture on the interests page first, so the later
    /// switch to Last is seen as a change and not as a fixed state.
    /// </summary>
    [Fact]
    public void SurveyAAsksWhatTheChildEnjoysAndShowsTheLastLookBeforeTheBoard()
    {
        Open(SurveyType.SurveyA, "START_PAGE", "AGE_PAGE", "INTERESTS_PAGE", "ENJOY_PAGE", "BOARD_PAGE");
        Assert.Equal(new[] { "START_PAGE", "AGE_PAGE", "INTERESTS_PAGE", "ENJOY_PAGE", "BOARD_PAGE" }, w.Pages.Select(p => p.Name));
        // The gender page is not among the slides given to Open, and it must be gone from the
        // window's hierarchy, not just left out of w.Pages.
        Assert.Null(w.Transform.Find("GENDER_PAGE"));
        TapThenWait("START_PAGE/Continue", "AGE_PAGE");
        Tap("AGE_PAGE/AGE_3");
        TapThenWait("SharedControls/Next", "INTERESTS_PAGE");
        Assert.True(Part("SharedControls/Next/Picture").ActiveSelf);
        Tap("INTERESTS_PAGE/Buttons/Colors");
        TapThenWait("SharedControls/Next", "ENJOY_PAGE");
        // The enjoy page comes just before the board: next wears its last look.
        Assert.Equal((false, true), (Part("SharedControls/Next/Picture").ActiveSelf, Part("SharedControls/Next/Last").ActiveSelf));
        Tap("ENJOY_PAGE/Buttons/Music");
        Tap("ENJOY_PAGE/Buttons/Drawing");
        // The number on a chosen button is its place in the order of taps: Music was tapped first
        // and Drawing second, so Drawing shows 2.
        Assert.Equal(2, Part("ENJOY_PAGE/Buttons/Drawing").GetComponent<ToolkitToggleNumButton>()!.Number);
        TapThenWait("SharedControls/Next", "BOARD_PAGE");
        WaitUntilClosed();

        // Indexes are joined by an underscore and names by a comma, both in tap order. Music has
        // index 1 and Drawing index 0, so the pair reads "1_0" and "Music,Drawing"; sorting either
        // one would break the match between them.
        Assert.Equal(("1_0", "Music,Drawing"), (PlayerPrefsStore.GetString(EnjoyPage.SelectedEnjoy, ""), PlayerPrefsStore.GetString(EnjoyPage.SelectedEnjoyForAnalytics, "")));
        // The enjoy answers keep to their own keys.
        Assert.Equal(("3", "Colors"), (PlayerPrefsStore.GetString(PrefsKeys.SelectedInterests, ""), PlayerPrefsStore.GetString(PrefsKeys.SelectedInterestsByName, "")));
        Assert.Equal("Music,Drawing", Last("app_pu_surveyActivity")["answer"]);
        // The number is the one-based place of the page the window closed on: the board is the
        // fifth of five pages. The action is "arrow" although the board closed without a tap.
        Assert.Equal(("arrow", 5, "SurveyA"), (Last("app_pu_closeSurvey")["action"], Last("app_pu_closeSurvey")["number"], Last("app_pu_closeSurvey")["type"]));
        Assert.True(SurveyState.Complete());
    }

    [Fact]
    public void SurveyBKeepsTheBoardMadeForTheScreensShape()
    {
        Open(SurveyType.SurveyB, "START_PAGE", "GENDER_PAGE", "BOARD_PAGE");
        // The rig's screen is 16:9, phone-shaped.
        Assert.Equal(new[] { "START_PAGE", "GENDER_PAGE", "BOARD_PAGE" }, w.Pages.Select(p => p.Name));
        // A page's Name is the slide's name from the document, while its scene object keeps its
        // own name. That is why the slide BOARD_PAGE is found here as BOARD_PAGE_IPHONE, and why
        // the check goes through SceneObjectReference.
        Assert.Equal("BOARD_PAGE_IPHONE", w.Pages[2].SceneObjectReference.Name);
        Assert.Null(w.Transform.Find("BOARD_PAGE_IPAD"));
        TapThenWait("START_PAGE/Continue", "GENDER_PAGE");
        Tap("GENDER_PAGE/Boy");
        TapThenWait("SharedControls/Next", "BOARD_PAGE");
        WaitUntilClosed();
        // Boy is stored as index 0, so the fallback has to be -1: with a fallback of 0 an
        // unanswered question would look the same as this answer.
        Assert.Equal(0, PlayerPrefsStore.GetInt(PrefsKeys.SelectedGender, -1));
        Assert.Equal("SurveyB", Last("app_pu_closeSurvey")["type"]);
    }

    [Fact]
    public void SurveyCAsksInSectionsThatOpenAndReadiesContinueAtTheFirstAnswer()
    {
        Open(SurveyType.SurveyC, "START_PAGE", "FEWQUESTIONS_PAGE", "BOARD_PAGE");
        int dropdowns = 0;
        // The handler is added before the header is tapped, so the first opening is counted.
        rig.Container.Resolve<SurveyEvents>().OnDropdownOpened += () => dropdowns++;
        TapThenWait("START_PAGE/Continue", "FEWQUESTIONS_PAGE");
        var ready = Part("FEWQUESTIONS_PAGE/Continue").GetComponent<ContinueButtonState>()!;
        Assert.False(Part("FEWQUESTIONS_PAGE/Sections/Age/Answers").ActiveSelf);
        Assert.True(Part("FEWQUESTIONS_PAGE/Skip").ActiveSelf);
        Tap("FEWQUESTIONS_PAGE/Sections/Age/Header");
        // Opening a section raises one dropdown event and shows its answers, but does not ready
        // the continue button; that takes an answer.
        Assert.Equal((1, true, false), (dropdowns, Part("FEWQUESTIONS_PAGE/Sections/Age/Answers").ActiveSelf, ready.Activated));
        Tap("FEWQUESTIONS_PAGE/Sections/Age/Answers/AGE_5");
        // One answer in one section is enough: continue turns ready and skip disappears in the
        // same step, with gender and interests still unanswered.
        Assert.Equal((true, false), (ready.Activated, Part("FEWQUESTIONS_PAGE/Skip").ActiveSelf));
        // The stored value is the answer's zero-based place in its row, not the age: AGE_3 is 1,
        // AGE_4 is 2 and AGE_5 is 3.
        Assert.Equal(3, PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, -1));
        TapThenWait("FEWQUESTIONS_PAGE/Continue", "BOARD_PAGE");
        WaitUntilClosed();
        // Leaving the page reports its answers together; the question reports its own as the window goes.
        Assert.Equal("AGE_5\n\n\n", Last("app_pu_surveyFewQuestions")["answer"]);
        Assert.Equal("AGE_5", Last("app_pu_surveyAge")["answer"]);
        Assert.True(SurveyState.Complete());
    }

    [Fact]
    public void TheOnePageSurveyEndsOnItsQuestionsWithTheAnswersStoredAndReportedAsTheWindowGoes()
    {
        Open(SurveyType.OnePageSurvey, "START_PAGE", "FEWQUESTIONS_PAGE");
        // This survey uses another welcome object, START_PAGE_SIMPLE, for the slide START_PAGE, so
        // the paths below must use the object's name.
        Assert.Equal(new[] { "START_PAGE_SIMPLE", "FEWQUESTIONS_PAGE" }, w.Pages.Select(p => p.SceneObjectReference.Name));
        Assert.Null(w.Transform.Find("BOARD_PAGE"));
        // The welcome's continue turns ready by itself a moment after it shows.
        var welcome = Part("START_PAGE_SIMPLE/Continue").GetComponent<ContinueButtonState>()!;
        rig.StepUntil(() => welcome.Activated, 5);
        TapThenWait("START_PAGE_SIMPLE/Continue", "FEWQUESTIONS_PAGE");
        Tap("FEWQUESTIONS_PAGE/Sections/Gender/Header");
        Tap("FEWQUESTIONS_PAGE/Sections/Gender/Answers/Girl");
        Tap("FEWQUESTIONS_PAGE/Sections/Interests/Header");
        Tap("FEWQUESTIONS_PAGE/Sections/Interests/Answers/Math");
        Tap("FEWQUESTIONS_PAGE/Sections/Interests/Answers/Numbers");
        Tap("FEWQUESTIONS_PAGE/Continue");
        // The per-question events checked below are sent as the window goes, so they can be read
        // only after this wait.
        WaitUntilClosed();

        Assert.Equal(1, PlayerPrefsStore.GetInt(PrefsKeys.SelectedGender, -1));
        // Math has index 2 and Numbers index 0, giving "2_0" in the order they were tapped.
        Assert.Equal(("2_0", "Math,Numbers"), (PlayerPrefsStore.GetString(PrefsKeys.SelectedInterests, ""), PlayerPrefsStore.GetString(PrefsKeys.SelectedInterestsByName, "")));
        Assert.True(SurveyState.Complete());
        var close = Last("app_pu_closeSurvey");
        Assert.Equal(("arrow", 2, "FEWQUESTIONS_PAGE", "OnePageSurvey"), (close["action"], close["number"], close["slide"], close["type"]));
        // Passing the last page reports no page answer; each question reports its own.
        Assert.DoesNotContain("app_pu_surveyFewQuestions", sent.Names);
        Assert.Equal("Girl", Last("app_pu_surveyGender")["answer"]);
        Assert.Equal("Math,Numbers", Last("app_pu_surveyChildInterests")["answer"]);
        // The age section was never opened or answered, and a question without an answer sends no
        // event of its own.
        Assert.DoesNotContain("app_pu_surveyAge", sent.Names);
    }
}
