/*
 * Runs the base survey inside the whole shell, from the map to the closed window, and checks what
 * is stored and which events are sent in which order. Open brings the shell to the map, attaches
 * the analytics sender and shows the form; Tap and WaitForPage then move through the pages. The
 * test that enters through the parents' zone does this setup itself, because there the survey must
 * be opened by a tap and not by ShowForm. The tests share the rig, the recorded events and the map
 * camera, and the camera must be set before the first tap.
 */
using Yamzo.Tests.Parents;
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Tiko.ToolKit.Analytics;
using Xunit;
using Zoriri.FormsOrder;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Modules.Survey.Tests;

/// <summary>The shipped survey window over the map, played by taps: what it stores, reports and how it closes.</summary>
public sealed class SurveyWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts its own shell
    /// and Dispose ends it.
    /// </summary>
    private readonly ShellFlowRig rig = new();
    private readonly RecordingAnalytics sent = new();
    /// <summary>
    /// Null until Open or the parents' zone test sets it once the map scene is active; taps need it
    /// to find an object's place on the screen.
    /// </summary>
    private Camera map = null!;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Returns the window once its welcome page is current. The order matters: the map must be
    /// active and the fade lifted before the camera is taken and the form is asked for.
    /// </summary>
    private WindowController Open()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState && rig.ActiveScene == "ICONS", 20);
        rig.StepUntil(() => Zoriri.FadeDispatcher.CurrentState == Zoriri.FadeDispatcher.FadeState.Unfaded, 5);
        map = Camera.Main!;
        var c = rig.Container;
        // The sender is not kept in a variable, as it works by listening to SurveyEvents. It has
        // to exist before ShowForm, or the opening event would go unrecorded.
        _ = new AnalyticsSender(c.Resolve<SurveyEvents>(), c.Resolve<IRedefinedRemoteData>(), sent);
        c.Resolve<IOrderableFormsController>().ShowForm(FormType.Questionnaire, false);
        WindowController? window = null;
        // The condition also assigns window, so when it holds the variable is a found window on
        // its StartPage and not null. Looking again each time is needed because the window does
        // not exist at first.
        rig.StepUntil(() => (window = SceneObject.FindObjectOfType<WindowController>()) is { CurrentPage: StartPage }, 10);
        rig.Host.StepSeconds(0.2f);
        return window!;
    }

    /// <summary>
    /// Looks the path up from the window's root and throws with the path in the message, so a
    /// renamed object fails here and not later as a null reference.
    /// </summary>
    private static SceneObject Part(WindowController w, string path) =>
        w.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException("The window has no " + path);

    /// <summary>A tap, as a parent's: the next one comes once this one's button has finished its reaction.</summary>
    private void Tap(WindowController w, string path)
    {
        rig.TapOn(Part(w, path), map);
        // The touch count is static and so shared by the buttons; the wait ends when none is still
        // reacting.
        rig.StepUntil(() => Tiko.ToolKit.StandardMenus.Widgets.ButtonWidget.countTouchInProcess == 0, 5);
    }

    /// <summary>
    /// Listens only from the moment it is called, so the page must not have opened yet: call it
    /// straight after the tap that turns the page.
    /// </summary>
    private void WaitForPage(WindowController w, string name)
    {
        var events = rig.Container.Resolve<SurveyEvents>();
        bool opened = false;
        // The |= keeps the flag set once the named page has opened, even if another page opens in
        // the same stretch of steps.
        void Opened(ISurveyPage p) => opened |= p.Name == name;
        events.PageOpened += Opened;
        try { rig.StepUntil(() => opened, 10); }
        finally { events.PageOpened -= Opened; }
    }

    [Fact]
    public void FromWelcomeToBoardTheAnswersAreStoredAndReportedAndTheSurveyCompletes()
    {
        var w = Open();
        Assert.Equal(new[] { "START_PAGE", "AGE_PAGE", "GENDER_PAGE", "INTERESTS_PAGE", "BOARD_PAGE" }, w.Pages.Select(p => p.Name));
        Assert.Equal(new[] { "app_pu_openSurvey" }, sent.Names);
        Assert.Equal("meeting", sent.Events[0].Parameters["source"]);

        Tap(w, "START_PAGE/Continue");
        WaitForPage(w, "AGE_PAGE");
        var dots = Part(w, "SharedControls/Dots").GetComponent<PageIndicatorsBar>()!;
        // The dots count the three question pages out of five, leaving out the welcome and the
        // board, and their current page starts at 0.
        Assert.Equal((3, 0), (dots.TotalPages, dots.CurrentPage));
        Tap(w, "AGE_PAGE/AGE_4");
        Assert.Equal(2, PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, -1));
        Tap(w, "SharedControls/Next");
        WaitForPage(w, "GENDER_PAGE");
        Assert.Equal(1, dots.CurrentPage);
        Tap(w, "GENDER_PAGE/Girl");
        Tap(w, "SharedControls/Next");
        WaitForPage(w, "INTERESTS_PAGE");
        Tap(w, "INTERESTS_PAGE/Buttons/Colors");
        Tap(w, "INTERESTS_PAGE/Buttons/Numbers");
        Tap(w, "INTERESTS_PAGE/Buttons/Math");
        // The second tap on Numbers lets it go. Colors, Numbers and Math were 1, 2 and 3; without
        // Numbers, Math moves up to 2.
        Tap(w, "INTERESTS_PAGE/Buttons/Numbers");
        var math = Part(w, "INTERESTS_PAGE/Buttons/Math").GetComponent<Common.Scripts.Modules.UiTools.ToolkitToggleNumButton>()!;
        Assert.Equal(2, math.Number);
        Tap(w, "SharedControls/Next");
        WaitForPage(w, "BOARD_PAGE");
        Assert.True(SurveyState.IsBoardPageViewed);

        // The board needs no tap to close, so the handler is added first and the test only steps
        // until it is called.
        bool closed = false;
        w.OnClosed += () => closed = true;
        rig.StepUntil(() => closed, 40);

        Assert.Equal((2, 1), (PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, -1), PlayerPrefsStore.GetInt(PrefsKeys.SelectedGender, -1)));
        // Colors has index 3 and Math index 2; the released Numbers leaves no gap in either
        // string.
        Assert.Equal(("3_2", "Colors,Math"), (PlayerPrefsStore.GetString(PrefsKeys.SelectedInterests, ""), PlayerPrefsStore.GetString(PrefsKeys.SelectedInterestsByName, "")));
        Assert.True(SurveyState.Complete());
        // The whole list is compared, so it fixes the order and also shows that the welcome and
        // the board send no answer event.
        Assert.Equal(new[] { "app_pu_openSurvey", "app_pu_surveyAge", "app_pu_surveyGender", "app_pu_surveyChildSkills", "app_pu_closeSurvey" }, sent.Names);
        Assert.Equal("AGE_4", sent.Events[1].Parameters["answer"]);
        Assert.Equal("Girl", sent.Events[2].Parameters["answer"]);
        Assert.Equal("Colors,Math", sent.Events[3].Parameters["answer"]);
        var close = sent.Events[4].Parameters;
        Assert.Equal(("arrow", 5, "BOARD_PAGE", "BaseSurvey"), (close["action"], close["number"], close["slide"], close["type"]));
        // A completed survey is not offered again.
        Assert.False(new OrderablePollForm().TryToShowInMeeting());
    }

    [Fact]
    public void TheCloseButtonOnAQuestionSkipsCountsTheSkipAndReportsThePage()
    {
        var w = Open();
        Tap(w, "START_PAGE/Continue");
        WaitForPage(w, "AGE_PAGE");
        Tap(w, "AGE_PAGE/AGE_1_2");
        // The handler is set before the tap, since Tap itself steps frames and the window could
        // close during them.
        bool closed = false;
        w.OnClosed += () => closed = true;
        Tap(w, "SharedControls/Close");
        rig.StepUntil(() => closed, 10);
        Assert.Equal(1, PlayerPrefsStore.GetInt(PrefsKeys.SkippedTimesInARow, 0));
        // Here the close event comes before the age event: the page was never left by next, so its
        // answer is reported only as the window goes. On the full way through, the answer comes
        // first.
        Assert.Equal(new[] { "app_pu_openSurvey", "app_pu_closeSurvey", "app_pu_surveyAge" }, sent.Names);
        var close = sent.Events[1].Parameters;
        Assert.Equal(("skip", 2, "AGE_PAGE"), (close["action"], close["number"], close["slide"]));
        // An answer was given, but closing by skip does not complete the survey.
        Assert.False(SurveyState.Complete());
    }

    [Fact]
    public void TheSurveyOpenedFromTheParentsZoneIsReportedOnceAsTheZones()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState && rig.ActiveScene == "ICONS", 20);
        rig.StepUntil(() => Zoriri.FadeDispatcher.CurrentState == Zoriri.FadeDispatcher.FadeState.Unfaded, 5);
        var forms = rig.Container.Resolve<IOrderableFormsController>();
        // Waits until no form is queued, so the survey found later comes from the tap in the zone.
        rig.StepUntil(() => forms.Queue.Count == 0, 5);
        map = Camera.Main!;
        _ = new AnalyticsSender(rig.Container.Resolve<SurveyEvents>(), rig.Container.Resolve<IRedefinedRemoteData>(), sent);
        // Replaces the gate in front of the zone with one that reports success at once, so the tap
        // on ParentZone goes straight through.
        Tiko.ToolKit.StandardMenus.Widgets.WidgetGate.Show = (success, refused) => { success(); return true; };
        rig.TapOn(ShellFlowRig.Find("ParentZone"), map);
        // The zone object appears before its content is ready, so the wait also asks for its rows
        // to be filled.
        rig.StepUntil(() => ParentZone.QE_ParentZoneController.CurrentParentZone is not null && ParentZone.QE_ParentZoneProgressOfCategory.RowsFilled, 10);
        rig.Host.StepSeconds(0.5f);

        rig.TapOn(ParentZone.QE_ParentZoneController.CurrentParentZone!.Transform.Find("Page/Gender/Child")!.SceneObject, map);
        WindowController? window = null;
        rig.StepUntil(() => (window = SceneObject.FindObjectOfType<WindowController>()) is { CurrentPage: StartPage }, 10);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "app_pu_openSurvey" }, sent.Names);
        Assert.Equal("PZ", sent.Events[0].Parameters["source"]);

        // The next opening, of the shell's own accord, is reported as such.
        EngineObject.Destroy(window!.SceneObject);
        // Both conditions are needed before the next ShowForm: the old window must be gone, or the
        // search below could find it, and the queue must be empty.
        rig.StepUntil(() => !window.IsAlive() && forms.Queue.Count == 0, 5);
        forms.ShowForm(FormType.Questionnaire, false);
        rig.StepUntil(() => SceneObject.FindObjectOfType<WindowController>() is { CurrentPage: StartPage }, 10);
        // The second source is "meeting", so the mark left by the zone lasts for one opening only.
        Assert.Equal(new[] { "PZ", "meeting" }, sent.Events.Select(e => e.Parameters["source"]));
    }
}
