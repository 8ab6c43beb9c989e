/*
 * Checks the start and finish events of the cartoon trackers by replaying scene loads, pauses and
 * passing seconds in a TrackersWorld and comparing what was sent. Watch selects a cartoon and
 * loads the player scene, Cartoons keeps the start and finish events in the order they were sent,
 * and Started and Finished build the expected parameters. The last two tests turn to the JSON in
 * which the trackers keep their state: how it is stored, picked up at the next start, and replaced
 * when damaged.
 */
using System;
using System.Collections.Generic;
using Engine;
using Tiko.CrossPromotion;
using Xunit;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Infrastructure.Analytics.Tests;

public sealed class CartoonTrackersTests : IDisposable
{
    private const string Start = "app_gp_cartoonStart";
    private const string Finish = "app_gp_cartoonFinish";
    private readonly TrackersWorld world = new();

    public void Dispose() => world.Dispose();

    private void Watch(string cartoon)
    {
        // The selection is static and has to be set before the load, because loading the player
        // scene is what reports the cartoon.
        CartoonMapEntries.SelectedCartoon = new Tiko.CrossPromotion.Cartoons.CartoonData(cartoon, null, 0, Tiko.CrossPromotion.Cartoons.CartoonStorageState.Remote);
        world.Load("BOBUN_CARTOON_PLAYER");
    }

    /// <summary>
    /// The first letter of this key is U+0441, a Cyrillic letter that looks like a Latin c, while
    /// Finished uses the plain Latin word. The keys are different strings, so keep the escape when
    /// editing.
    /// </summary>
    private static Dictionary<string, object?> Started(string id, int inARow, int all) =>
        new() { ["\u0441artoon"] = id, ["category"] = "BOBUN", ["cartoonNumber"] = inARow, ["cartoonNumberAll"] = all };

    private static Dictionary<string, object?> Finished(string id, long time, long pause, string stage, string action) =>
        new() { ["cartoon"] = id, ["category"] = "BOBUN", ["time"] = time, ["pauseTime"] = pause, ["stage"] = stage, ["action"] = action };

    private List<(string, Dictionary<string, object?>)> Cartoons() =>
        world.Sent.FindAll(s => s.Event is Start or Finish).ConvertAll(s => (s.Event, s.Parameters!));

    [Fact]
    public void AWatchFromTheMapIsReportedOnTheWayBackWithItsTimes()
    {
        world.Start();
        world.Load("ICONS");
        Watch("A");
        world.Seconds(55);
        world.Notify(Actions.BobunCartoonPaused);
        world.Seconds(10);
        world.Notify(Actions.BobunCartoonResumed);
        world.Load("ICONS");
        world.Load("BOBUN_CARTOON_PLAYER");
        world.Load("ICONS");

        // The total includes the pause: 55 s of watching plus 10 s paused give time 65 and
        // pauseTime 10. The second watch has A still selected and no seconds passing, hence 0 and
        // 0. Going back to the map resets the count in a row to 1, while the overall count rises
        // to 2.
        Assert.Equal(new[]
        {
            (Start, Started("A", 1, 1)), (Finish, Finished("A", 65, 10, "started", "close")),
            (Start, Started("A", 1, 2)), (Finish, Finished("A", 0, 0, "started", "close")),
        }, Cartoons());
    }

    [Fact]
    public void TheNextCartoonStartsBeforeThePreviousFinishesAndRestartsCountInARow()
    {
        world.Start();
        world.Load("ICONS");
        Watch("A");
        world.Seconds(3);
        // A alone gets this notification, so its stage is "finished"; B is left without one and
        // stays "started".
        world.Notify(Actions.BobunCartoonFinished);
        Watch("B");
        world.Seconds(2);
        Watch("B");
        Watch("B");

        // Changing straight from player to player sends the new start before the old finish. A
        // different cartoon gives the action "next" and a count in a row of 1; the same one gives
        // "restart" and raises the count, so B goes 1, 2, 3.
        Assert.Equal(new[]
        {
            (Start, Started("A", 1, 1)),
            (Start, Started("B", 1, 1)), (Finish, Finished("A", 3, 0, "finished", "next")),
            (Start, Started("B", 2, 2)), (Finish, Finished("B", 2, 0, "started", "restart")),
            (Start, Started("B", 3, 3)), (Finish, Finished("B", 0, 0, "started", "restart")),
        }, Cartoons());
    }

    [Fact]
    public void ACartoonActiveWhenTheProgramEndedIsReportedAtTheNextStartAndCountsCarryOver()
    {
        world.Start();
        world.Load("ICONS");
        Watch("A");
        world.Seconds(7);
        // Losing focus makes the trackers write their state, which is why the 7 s can be read back
        // from the preferences right after it.
        Application.SetFocus(false);
        Assert.Equal("{\"activeCartoonId\":\"A\",\"activeCartoonTime\":7,\"activeCartoonPausedTime\":0,\"activeCartoonCompleted\":false}",
            PlayerPrefs.GetString("qk_an/app_gp_cartoonFinish"));

        // The next run: a new controller restores both trackers before its start.
        world.Host.Dispose();
        using var next = new TrackersWorld();
        // Paused time 2 and completed true differ from what was stored above, so the 2 and
        // "finished" reported below can come only from this text. It must be written before
        // next.Start, which restores it.
        PlayerPrefs.SetString("qk_an/app_gp_cartoonFinish", "{\"activeCartoonId\":\"A\",\"activeCartoonTime\":7,\"activeCartoonPausedTime\":2,\"activeCartoonCompleted\":true}");
        PlayerPrefs.SetString("qk_an/app_gp_cartoonStart", "{\"A\":4,\"B\":1}");
        next.Start();
        // A finish taken from saved state carries the action "gamePause", and the tracker is left
        // with no active cartoon afterwards.
        Assert.Equal(Finished("A", 7, 2, "finished", "gamePause"), Assert.Single(next.Sent, s => s.Event == Finish).Parameters);
        Assert.Equal("", next.Tracker<GpCartoonFinish>().ActiveCartoonId);
        Assert.Equal(new Dictionary<string, int> { ["A"] = 4, ["B"] = 1 }, next.Tracker<GpCartoonStart>().CartoonsPlayedAllTime);
    }

    [Theory]
    [InlineData("{\"activeCartoonId\":5,\"activeCartoonTime\":\"x\",\"activeCartoonCompleted\":1}")]
    [InlineData("{\"A\":3,\"B\":\"many\"}")]
    [InlineData("garbage")]
    public void DamagedCartoonStateFallsBackToNothingActive(string saved)
    {
        // Both trackers are given each text, whichever of them its shape belongs to. In the second
        // text one bad value, "many", drops the whole count table, including the valid 3 for A.
        var finish = new GpCartoonFinish();
        finish.LoadFromJson(saved);
        var start = new GpCartoonStart();
        start.LoadFromJson(saved);

        Assert.Equal("{\"activeCartoonId\":\"\",\"activeCartoonTime\":0,\"activeCartoonPausedTime\":0,\"activeCartoonCompleted\":false}", finish.JsonString);
        Assert.Equal("{}", start.JsonString);
    }
}
