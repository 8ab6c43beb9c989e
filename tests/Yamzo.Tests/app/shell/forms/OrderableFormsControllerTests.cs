/*
 * Drives the forms queue through requests, scene changes and closings, and compares its entries
 * and the log of the fake forms after each step. A request waits until the map has faded in; then
 * the front form is shown and stays in the queue until it closes, which brings up the next one.
 * Entering the map adds the meeting group behind whatever is already waiting. Each entry pairs a
 * type with a flag that says whether the form is shown as part of a meeting.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Zoriri.FormsOrder.Tests;

public sealed class OrderableFormsControllerTests : IDisposable
{
    private readonly FormsWorld world = new();
    private readonly List<string> log = new();

    public void Dispose() => world.Dispose();

    private FakeForm Form(FormType type) => new(type, log);

    /// <summary>
    /// Registers four forms and returns them with the controller, so a test can close each by hand.
    /// Types outside these four have no form.
    /// </summary>
    private (OrderableFormsController controller, FakeForm terms, FakeMeetingForm poll, FakeForm cross, FakeForm meeting) Queue(bool pollDue = true)
    {
        var terms = Form(FormType.TermsAndPrivacy);
        var poll = new FakeMeetingForm(FormType.Questionnaire, log, pollDue);
        var cross = Form(FormType.BannerCross);
        var meeting = Form(FormType.MeetingGroup);
        return (world.Controller(terms, poll, cross, meeting), terms, poll, cross, meeting);
    }

    private static List<(FormType, bool)> Entries(params (FormType, bool)[] entries) => new(entries);

    [Fact]
    public void RequestsWaitForTheMapsFadeInThenShowOneAtATimeAndTheEndIsReported()
    {
        var (controller, terms, _, cross, meeting) = Queue();
        var finished = 0;
        controller.OnOrderFinished += () => finished++;
        controller.ShowForm(FormType.TermsAndPrivacy, false);
        Assert.Empty(log);

        FormsWorld.EnterMap();
        Assert.Equal(Entries((FormType.TermsAndPrivacy, false), (FormType.MeetingGroup, false)), controller.Queue);
        Assert.Equal(new[] { "show TermsAndPrivacy" }, log);

        // A form is open, so this request only joins the end, behind the meeting group.
        controller.ShowForm(FormType.BannerCross, false);
        terms.Close();
        Assert.Equal(new[] { "show TermsAndPrivacy", "show MeetingGroup" }, log);
        meeting.Close();
        cross.Close();
        Assert.Empty(controller.Queue);
        Assert.Equal(1, finished);
        Assert.True(controller.FormWasShownOnActiveScene(FormType.BannerCross));

        // Still faded in while the child plays: a request to an empty queue shows at once.
        FormsWorld.LeaveMap();
        controller.ShowForm(FormType.BannerCross, false);
        Assert.Equal("show BannerCross", log[^1]);
        cross.Close();
        Assert.Equal(2, finished);

        FormsWorld.LeaveMap();
        // Activates the map without a fade-in, to show that the scene change alone clears the
        // record of shown forms.
        var map = Engine.SceneManager.GetSceneByName("ICONS")!;
        Engine.SceneManager.SetActiveScene(map);
        Assert.False(controller.FormWasShownOnActiveScene(FormType.BannerCross));
    }

    /// <summary>
    /// The map is never entered, so nothing is shown and only the order changes. The second request
    /// for the terms is dropped and the first keeps its false flag. Position 7 is past the end, so
    /// the banner goes last, and inserting at 1 allows a second terms entry. ParentZone is not
    /// queued, so placing after it adds nothing; the last call lands behind the first terms entry.
    /// </summary>
    [Fact]
    public void ShowFormIgnoresAQueuedTypeButInsertAndShowAfterPlaceByPosition()
    {
        var (controller, _, _, _, _) = Queue();
        controller.ShowForm(FormType.TermsAndPrivacy, false);
        controller.ShowForm(FormType.TermsAndPrivacy, true);
        controller.InsertForm(FormType.BannerCross, 7, false);
        controller.InsertForm(FormType.TermsAndPrivacy, 1, true);
        controller.ShowFormAfter(FormType.Questionnaire, FormType.ParentZone, false);
        controller.ShowFormAfter(FormType.Questionnaire, FormType.TermsAndPrivacy, true);

        Assert.Equal(Entries((FormType.TermsAndPrivacy, false), (FormType.Questionnaire, true), (FormType.TermsAndPrivacy, true), (FormType.BannerCross, false)),
            controller.Queue);
    }

    [Fact]
    public void AMeetingFormThatDeclinesIsCountedAndTheNextFollowsAtOnce()
    {
        var (controller, _, _, cross, _) = Queue(pollDue: false);
        // The true flag makes the controller ask TryToShowInMeeting instead of calling Show.
        controller.ShowForm(FormType.Questionnaire, true);
        controller.ShowForm(FormType.BannerCross, false);
        FormsWorld.EnterMap();

        Assert.Equal(new[] { "decline Questionnaire", "show BannerCross" }, log);
        // A declined form counts as shown although it never opened.
        Assert.True(controller.FormWasShownOnActiveScene(FormType.Questionnaire));
        Assert.Equal(Entries((FormType.BannerCross, false), (FormType.MeetingGroup, false)), controller.Queue);
        cross.Close();
        Assert.Equal("show MeetingGroup", log[^1]);
    }

    [Fact]
    public void ATypeWithoutAFormIsDroppedSoTheQueueGoesOn()
    {
        var (controller, _, _, _, meeting) = Queue();
        // Counts two ends: the meeting closing, and then the Halloween request, which leaves the
        // queue empty because no form exists for it.
        var finished = 0;
        controller.OnOrderFinished += () => finished++;
        FormsWorld.EnterMap();
        meeting.Close();
        controller.ShowForm(FormType.Halloween, false);
        Assert.Empty(controller.Queue);
        Assert.Equal(2, finished);

        // A dropped type must not leave the controller waiting for a closing that never comes.
        controller.ShowForm(FormType.TermsAndPrivacy, false);
        Assert.Equal("show TermsAndPrivacy", log[^1]);
    }

    [Fact]
    public void InsertingAtTheFrontWhileAFormIsShownRemovesTheShownOneWhenItCloses()
    {
        var (controller, terms, _, cross, _) = Queue();
        controller.ShowForm(FormType.TermsAndPrivacy, false);
        FormsWorld.EnterMap();
        // The queue is now banner, terms, meeting, while the terms are still the open form.
        // Closing must remove the terms and not simply the front entry, or the banner would be
        // lost unseen.
        controller.InsertForm(FormType.BannerCross, 0, false);

        terms.Close();
        Assert.Equal(Entries((FormType.BannerCross, false), (FormType.MeetingGroup, false)), controller.Queue);
        Assert.Equal("show BannerCross", log[^1]);
        Assert.False(controller.FormWasShownOnActiveScene(FormType.BannerCross));
        cross.Close();
        Assert.Equal(Entries((FormType.MeetingGroup, false)), controller.Queue);
    }

    [Fact]
    public void AFormStillShownWhenTheMapFadesInAgainIsNotShownTwice()
    {
        var (controller, terms, _, _, meeting) = Queue();
        FormsWorld.EnterMap();
        meeting.Close();
        FormsWorld.LeaveMap();
        // The fade state is still unfaded and the queue is empty, so the terms open in the game
        // scene.
        controller.ShowForm(FormType.TermsAndPrivacy, false);
        // The new fade-in finds the terms still open and only the meeting group is added; it is
        // shown once the terms close.
        FormsWorld.EnterMap();

        Assert.Equal(new[] { "show MeetingGroup", "show TermsAndPrivacy" }, log);
        terms.Close();
        Assert.Equal(Entries((FormType.MeetingGroup, false)), controller.Queue);
        Assert.Equal(new[] { "show MeetingGroup", "show TermsAndPrivacy", "show MeetingGroup" }, log);
    }
}
