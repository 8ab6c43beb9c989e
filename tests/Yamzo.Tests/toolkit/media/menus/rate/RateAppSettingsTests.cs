/*
 * Checks the rule that decides whether a rating prompt may appear, along with the storage and text
 * form of its inputs. A test builds RateAppSettings from remote values and the stored preferences
 * and calls CanShowRateApp, which returns the decision, logs its reason and, when it agrees, also
 * resets a counter. Asking is therefore not free of side effects, and the tests compare the stored
 * state after the call as closely as the answer.
 */
using System;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.RateApp.Tests;

public sealed class RateAppSettingsTests : IDisposable
{
    private readonly RateWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each test names just the values it changes; the rest stay at 2 games for the first prompt,
    /// then 3 finished or 5 unfinished, and at most 5 prompts.
    /// </summary>
    private static RateAppRemoteSettings Remote(bool shutdown = false, int first = 2, int finishedGame = 3, int notFinishedGame = 5, int maxCount = 5) => new()
    {
        Periodicity = new Periodicity { First = first, FinishedGame = finishedGame, NotFinishedGame = notFinishedGame, MaxCount = maxCount },
        Settings = new Settings { Shutdown = shutdown },
    };

    // Stored state in, decision and stored state out: (first showed, finished, not finished) after.
    [Theory]
    // The very first prompt after First finished games; it resets the finished count only.
    [InlineData(false, 1, 0, 0, false, false, 1, 0, false, "Will not show Rate App because First is 2 and GameFinishedCount is 1")]
    [InlineData(false, 2, 4, 0, false, true, 0, 4, true, "Will show Rate App because First is 2 and GameFinishedCount is 2")]
    // Later prompts: FinishedGame more finished games, or NotFinishedGame unfinished ones, each resetting its own counter.
    [InlineData(true, 2, 4, 1, false, false, 2, 4, true, "Will not show Rate App because not enough games were played (2 out of 3) or attempted (4 out of 5)")]
    [InlineData(true, 3, 4, 1, false, true, 0, 4, true, "Will show Rate App because FinishedGame is 3 and GameFinishedCount is 3")]
    [InlineData(true, 0, 5, 1, false, true, 0, 0, true, "Will show Rate App because NotFinishedGame is 5 and GameNotFinishedCount is 5")]
    [InlineData(true, 3, 5, 1, false, true, 0, 5, true, "Will show Rate App because FinishedGame is 3")]
    // Refusals that read no counters and change none.
    [InlineData(true, 9, 9, 5, false, false, 9, 9, true, "Will not show Rate App because ShowedCount is 5 and MaxCount is 5")]
    [InlineData(true, 9, 9, 1, true, false, 9, 9, true, "Will not show Rate App because it is shutdown by remotes")]
    [InlineData(false, 9, 9, 0, true, false, 9, 9, false, "Will not show Rate App because it is shutdown by remotes")]
    public void The_rule_over_the_counters_and_the_remote_settings(bool firstShowed, int finished, int notFinished, int showed, bool shutdown,
        bool expected, int finishedAfter, int notFinishedAfter, bool firstShowedAfter, string message)
    {
        var prefs = world.Prefs;
        prefs.IsFirstShowed = firstShowed;
        prefs.GameFinishedCount = finished;
        prefs.GameNotFinishedCount = notFinished;
        prefs.ShowedCount = showed;

        // For a first prompt with 2 finished and 4 unfinished games, the finished count meets
        // First, so the answer is true, the finished count drops to 0, the 4 stay and the
        // first-showed flag is set.
        Assert.Equal(expected, new RateAppSettings(Remote(shutdown), prefs).CanShowRateApp());

        // When both counters are due, as with 3 finished and 5 unfinished, the finished one is
        // taken first and reset, and the 5 stay, so they can make the following prompt due.
        Assert.Equal((firstShowedAfter, finishedAfter, notFinishedAfter), (prefs.IsFirstShowed, prefs.GameFinishedCount, prefs.GameNotFinishedCount));
        // The reason is checked as well because several refusals leave the same state; on failure
        // the whole log is printed.
        Assert.True(world.Log.Has(LogLevel.Debug, message), string.Join("\n", world.Log.Lines));
    }

    [Theory]
    [InlineData("offline", "Will not show Rate App because of Internet (NotReachable)")]
    [InlineData("rated", "Will not show Rate App because app is already rated")]
    public void Offline_or_rated_refuses_before_any_counter_is_read_or_reset(string why, string message)
    {
        var prefs = world.Prefs;
        // Seven finished games would be enough for the first prompt, so a wrong order of checks
        // would show up as a reset count or a set flag.
        prefs.GameFinishedCount = 7;
        // RateWorld starts with a reachable network, so the offline case has to override it, and
        // the rated case fails on the stored mark alone.
        if (why == "offline") Application.ReachabilityOverride = NetworkReachability.NotReachable;
        else prefs.MarkAsRated();

        Assert.False(new RateAppSettings(Remote(), prefs).CanShowRateApp());
        Assert.Equal((7, false), (prefs.GameFinishedCount, prefs.IsFirstShowed));
        Assert.True(world.Log.Has(LogLevel.Debug, message));
    }

    [Fact]
    public void Counters_and_flags_are_on_disk_after_every_write()
    {
        world.Prefs.IncrementGameFinished();
        world.Prefs.MarkAsRated();

        // The storage must have no pending change after the two calls, so a count or a mark
        // survives even if the application is ended right away.
        Assert.True(Preferences.Local.LocalPrefs.Storage.IsUnchanged);
        Assert.Equal("1", Preferences.Local.LocalPrefs.GetBy("vtk/rw/gameFinishedCount"));
        // The flag is stored as the text "1", just like a count of one.
        Assert.Equal("1", Preferences.Local.LocalPrefs.GetBy("vtk/rw/IsRated"));
    }

    [Fact]
    public void The_text_form_names_every_setting_and_counter()
    {
        // MaxCount is 7 here and not the usual 5, so the text must come from the values passed in
        // and not from defaults.
        var text = new RateAppSettings(Remote(maxCount: 7), world.Prefs).ToExtendedSettings();

        Assert.Contains("===RateAppRemoteSettings===", text);
        Assert.Contains("MaxCount: 7", text);
        Assert.Contains("RateUs: yes_no_panda", text);
        Assert.Contains("Reachability: ReachableViaLocalAreaNetwork", text);
        Assert.Contains("===RateAppPreferences===", text);
        Assert.Contains("IsFirstShowed: False", text);
    }
}
