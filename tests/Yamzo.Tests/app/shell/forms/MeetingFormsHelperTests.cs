/*
 * Checks the schedule that decides which forms a meeting shows, first as a bare rule, then through
 * the helper that keeps counters in PlayerPrefs, and last through the controller's queue. The
 * remote documents and stored counters are put in place before a helper is built, and building a
 * second helper on the same prefs plays the next run. GetFormTypes counts a request and returns
 * the due forms, while SaveState stores the counters.
 */
using System;
using System.Collections.Generic;
using Engine.Injection;
using Tiko.ToolKit.Remote;
using Zoriri.Infrastructure.RemoteDocuments;
using Xunit;

namespace Zoriri.FormsOrder.Tests;

public sealed class MeetingFormsHelperTests : IDisposable
{
    private readonly FormsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The data run first, next, max, but the constructor takes max, first, next. With first 3 and
    /// next 2, request 1 is already due, because 1 - 3 = -2 divides by 2; with next 3 it is not.
    /// Next 0 leaves only the first request, next -1 makes all of them due, and first 0 none. Max
    /// -1 sets no limit, while max 2 stops after two shows.
    /// </summary>
    [Theory]
    [InlineData(3, 2, -1, 1, 0, true)]
    [InlineData(3, 2, -1, 2, 0, false)]
    [InlineData(3, 2, -1, 3, 0, true)]
    [InlineData(3, 2, -1, 7, 0, true)]
    [InlineData(3, 3, -1, 1, 0, false)]
    [InlineData(3, 3, -1, 6, 0, true)]
    [InlineData(3, 3, -1, 2, 0, false)]
    [InlineData(1, 0, 5, 1, 0, true)]
    [InlineData(1, 0, 5, 2, 0, false)]
    [InlineData(3, -1, -1, 2, 0, true)]
    [InlineData(3, -1, -1, 9, 0, true)]
    [InlineData(0, -1, -1, 1, 0, false)]
    [InlineData(1, -1, 0, 1, 0, false)]
    [InlineData(1, -1, 2, 5, 2, false)]
    [InlineData(1, -1, -1, 5, 400, true)]
    public void TheDueRule(int firstShow, int nextShow, int maxShow, int requests, int shows, bool due) =>
        Assert.Equal(due, new MeetingRule(maxShow, firstShow, nextShow).IsDue(requests, shows));

    private static MeetingFormsHelper Helper() => new(FakeRemoteData.Current);

    [Fact]
    public void AFirstRunCountsShowsAndStoresTheCountersAndTheFirstMeeting()
    {
        FakeRemoteData.Current.GetMeetingFirst = FormsWorld.MeetingOf(ShowType.Start, ShowType.Start, 1, 1, 0, Unit.Questionnaire, Unit.Questionnaire, Unit.Manual);
        FakeRemoteData.Current.GetMeetingPopUp = FormsWorld.PopUpOf(ShowType.Start, -1, 1, -1, PopUpUnit.ParentZonePopUp, PopUpUnit.ChristmasGame);
        var helper = Helper();
        Assert.Equal("{\"Game\":{\"Requests\":0,\"Shows\":0},\"Start\":{\"Requests\":0,\"Shows\":0}}", Zoriri.PlayerPrefs.GetString(MeetingFormsHelper.MeetingCountersKey));

        // The meeting's units come first, repeats included, and the pop-up's units follow.
        Assert.Equal(new[] { FormType.Questionnaire, FormType.Questionnaire, FormType.Manual, FormType.ParentZonePopUp, FormType.ChristmasGame },
            helper.GetFormTypes(ShowType.Start));
        helper.SaveState();
        Assert.Equal("{\"Game\":{\"Requests\":0,\"Shows\":0},\"Start\":{\"Requests\":1,\"Shows\":1}}", Zoriri.PlayerPrefs.GetString(MeetingFormsHelper.MeetingCountersKey));
        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(MeetingFormsHelper.ShownAtLeastOnceKey));
        // The first-meeting document does not use Game.
        Assert.Null(helper.GetFormTypes(ShowType.Game));

        // The next run reads the counters back and, having met once, takes the regular document.
        RemoteData.Initialize(FormsWorld.MeetingOf(ShowType.Start, ShowType.Start, -1, 2, 1, Unit.Questionnaire), new CrossPromo());
        // The regular schedule has first 2 and next 1. The stored request makes the coming one
        // number 2, so it is due at once, with the single questionnaire of the regular document.
        var next = Helper();
        Assert.Equal(1, next.MeetingCounter[ShowType.Start].Shows);
        Assert.Equal(new[] { FormType.Questionnaire, FormType.ParentZonePopUp, FormType.ChristmasGame }, next.GetFormTypes(ShowType.Start));
        Assert.Equal(2, next.MeetingCounter[ShowType.Start].Requests);
    }

    [Fact]
    public void MissingSettingsABadUnitAndAMissingCounterArePassedOver()
    {
        Zoriri.PlayerPrefs.SetString(MeetingFormsHelper.MeetingCountersKey, "{\"Game\":{\"Requests\":4,\"Shows\":1}}");
        // Unreadable counters must not stop the helper from being built; the pop-up count starts
        // again from zero, as the single request below shows.
        Zoriri.PlayerPrefs.SetString(MeetingFormsHelper.PopUpCountersKey, "{not json");
        FakeRemoteData.Current.GetMeetingFirst = FormsWorld.MeetingOf(ShowType.Start | ShowType.Game, ShowType.Start, -1, 1, -1, (Unit)7, Unit.Questionnaire, (Unit)3);
        // Both documents are the same here, so the result does not depend on whether the first or
        // the regular one is taken.
        RemoteData.Initialize(FakeRemoteData.Current.GetMeetingFirst, new CrossPromo());
        var helper = Helper();

        // Start had no stored counter, the pop-up document no settings: one request each, and the good unit.
        Assert.Equal(new[] { FormType.Questionnaire }, helper.GetFormTypes(ShowType.Start));
        Assert.Equal((1, 1), (helper.MeetingCounter[ShowType.Start].Requests, helper.MeetingCounter[ShowType.Start].Shows));
        Assert.Equal(1, helper.MeetingPopUpCounter[ShowType.Start].Requests);
        // Asking for Start leaves the count of Game at its stored 4.
        Assert.Equal(4, helper.MeetingCounter[ShowType.Game].Requests);

        // Game is used but has no settings at all: counted, nothing due.
        Assert.Empty(helper.GetFormTypes(ShowType.Game)!);
        Assert.Equal(5, helper.MeetingCounter[ShowType.Game].Requests);
    }

    [Fact]
    public void TheMeetingGroupQueuesTheDueMeetingFormsOnceAndClosesEvenWithoutSettings()
    {
        var log = new List<string>();
        var poll = new FakeMeetingForm(FormType.Questionnaire, log, true);
        var popUp = new FakeMeetingForm(FormType.ParentZonePopUp, log, false);
        FakeRemoteData.Current.GetMeetingFirst = FormsWorld.MeetingOf(ShowType.Start | ShowType.Game, ShowType.Start, -1, 1, 0, Unit.Questionnaire, Unit.Manual, Unit.Questionnaire);
        FakeRemoteData.Current.GetMeetingPopUp = FormsWorld.PopUpOf(ShowType.Start, -1, 1, 0, PopUpUnit.ParentZonePopUp, PopUpUnit.Halloween);
        RemoteData.Initialize(FakeRemoteData.Current.GetMeetingFirst, new CrossPromo());
        var controller = world.Controller(new OrderableMeetingForms(), poll, popUp);
        var finished = 0;
        controller.OnOrderFinished += () => finished++;

        FormsWorld.EnterMap();
        Assert.Equal(new[] { "meet Questionnaire" }, log);
        // Each form is queued once although the questionnaire is listed twice. Manual and
        // Halloween have no form here and are left out, and the group's own entry is already gone.
        Assert.Equal(new List<(FormType, bool)> { (FormType.Questionnaire, true), (FormType.ParentZonePopUp, true) }, controller.Queue);
        poll.Close();
        // Closing the poll moves on to the pop-up, which declines, so the queue runs empty and its
        // end is reported in the same call.
        Assert.Equal(new[] { "meet Questionnaire", "decline ParentZonePopUp" }, log);
        Assert.Equal(1, finished);

        // The later meeting of the run is a Game meeting, which has no settings: it closes all the same.
        FormsWorld.LeaveMap();
        FormsWorld.EnterMap();
        Assert.Empty(controller.Queue);
        Assert.Equal(2, finished);
        // The helper is bound as a single instance, so this is the one whose counters the meeting
        // raised.
        Assert.Equal(1, ProjectContext.Instance.Container.Resolve<MeetingFormsHelper>().MeetingCounter[ShowType.Game].Requests);
    }
}
