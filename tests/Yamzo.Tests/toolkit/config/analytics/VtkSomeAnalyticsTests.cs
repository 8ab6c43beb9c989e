/*
 * Checks the play statistics that VtkSomeAnalytics keeps in local preferences, along with the
 * user's age and country. The clock is set to a fixed start before each test and host.Step moves
 * it on, so minutes can be compared exactly. Pausing the application ends a stretch of play and
 * saves its minutes; resuming begins another. Saved reads the file through a storage object of its
 * own, which separates what was written to disk from what is held in memory.
 */
using System;
using Engine;
using Engine.External;
using Engine.Injection;
using Engine.Testing;
using Tiko.ToolKit.Preferences.Local;
using Xunit;

namespace Tiko.ToolKit.Analytics.Tests;

public sealed class VtkSomeAnalyticsTests : IDisposable
{
    // Half a minute past the hour, so that a stretch of under a minute still crosses a minute boundary.
    private static readonly DateTime Start = new(2024, 6, 1, 12, 0, 30, DateTimeKind.Local);

    /// <summary>
    /// One frame lasts one second, so Step(180) is three minutes.
    /// </summary>
    private readonly EngineTestHost host = new(frameDelta: 1f);

    public VtkSomeAnalyticsTests() => DesktopClock.SetNow(Start);

    public void Dispose() => host.Dispose();

    private static VtkSomeAnalytics Launch()
    {
        Assert.True(VtkSomeAnalytics.Run());
        return VtkSomeAnalytics.Instance!;
    }

    /// <summary>
    /// A tick is 100 ns, so 600000000 ticks make one minute. The division drops the seconds:
    /// 12:00:30 and 12:00:59 give the same number. The result for 2024 is a little over one
    /// thousand million, which fits an int.
    /// </summary>
    private static int Minute(DateTime local) => (int)(local.Ticks / 600000000L);

    /// <summary>What another run would read from the file.</summary>
    private static int Saved(string key) => new LocalStorage(LocalPrefs.SaveFileName, false).GetInt(key, -1);

    [Fact]
    public void The_first_run_counts_one_launch_records_its_minute_and_no_play_time()
    {
        var analytics = Launch();

        Assert.Equal("_autoGlobal_VtkSomeAnalytics", analytics.SceneObject.Name);
        Assert.Equal(1, analytics.GameLaunchCount);
        Assert.Equal(Minute(Start), analytics.FirstLaunch);
        Assert.Equal(Minute(Start), analytics.CurrentTime);
        Assert.Equal(0, analytics.TimeSinceFirstLaunch);
        Assert.Equal(0, analytics.TotalGameTimeInMinutes);
        Assert.Equal(0, analytics.TotalInGameTime);
        Assert.Equal(1, Saved(VtkSomeAnalytics.KeyCurrentGameLaunchCount));
        // The key is written out and not taken from the constant, so a change to the stored text
        // fails here. Files already saved are found only under this exact text.
        Assert.Equal(Minute(Start), Saved("TimeFristLaunchInMinutes"));
    }

    [Fact]
    public void A_later_launch_adds_one_and_keeps_the_first_launch()
    {
        Launch();
        // Release followed by another Launch stands for a restart; the preferences outlive the
        // instance.
        VtkSomeAnalytics.Release();
        host.Step(180);

        var again = Launch();

        Assert.Equal(2, again.GameLaunchCount);
        Assert.Equal(Minute(Start), again.FirstLaunch);
        Assert.Equal(3, again.TimeSinceFirstLaunch);
        again.FirstLaunch = 5; // only a missing value is recorded
        Assert.Equal(Minute(Start), again.FirstLaunch);
    }

    [Fact]
    public void The_installer_binding_makes_the_one_instance_on_its_named_object()
    {
        var container = new DiContainer();
        container.BindVtkSomeAnalytics();
        container.Build();

        // Build alone has to create the instance, before anything is resolved from the container.
        var made = Assert.Single(EngineObject.FindObjectsOfType<VtkSomeAnalytics>());
        Assert.Equal("_autoGlobal_VtkSomeAnalytics", made.SceneObject.Name);
        Assert.Same(made, container.Resolve<VtkSomeAnalytics>());
        // The start-up's request finds the bound one instead of making a second launch.
        Assert.True(VtkSomeAnalytics.Run());
        Assert.Same(made, VtkSomeAnalytics.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<VtkSomeAnalytics>());
        Assert.Equal(1, made.GameLaunchCount);
    }

    [Fact]
    public void Recording_the_first_launch_leaves_the_file_unsaved()
    {
        var analytics = Launch();
        // With the value missing, the setter records again. It stores the current minute and not
        // the 0 it is given, while the file keeps the earlier minute because nothing has saved it.
        LocalPrefs.DeleteKey(VtkSomeAnalytics.KeyTimeFirstLaunchInMinutes);
        DesktopClock.SetNow(Start.AddMinutes(10));

        analytics.FirstLaunch = 0;

        Assert.Equal(Minute(Start) + 10, analytics.FirstLaunch);
        Assert.Equal(Minute(Start), Saved(VtkSomeAnalytics.KeyTimeFirstLaunchInMinutes));
    }

    /// <summary>
    /// Minutes come from the length of the stretch, not from clock boundaries. Starting at
    /// 12:00:30, 59 seconds cross into 12:01 yet count as 0, and 119 seconds end at 12:02:29 yet
    /// count as 1.
    /// </summary>
    [Theory]
    [InlineData(59, 0)]
    [InlineData(61, 1)]
    [InlineData(119, 1)]
    [InlineData(121, 2)]
    public void A_pause_adds_the_whole_minutes_of_the_stretch(int seconds, int minutes)
    {
        var analytics = Launch();
        host.Step(seconds);

        Application.SetPaused(true);

        Assert.Equal(minutes, analytics.TotalGameTimeInMinutes);
        Assert.Equal(minutes, Saved(VtkSomeAnalytics.KeyTotalGameTimeInMinutes));
    }

    [Fact]
    public void Time_while_paused_does_not_count_and_a_resume_starts_a_new_stretch()
    {
        var analytics = Launch();
        host.Step(61);
        Application.SetPaused(true);
        host.Step(60);
        Application.SetPaused(false);
        host.Step(61);
        // The read adds the running stretch to the stored total: 1 from before the pause and 1
        // since the resume. Counting the paused minute as well would give 3.
        Assert.Equal(2, analytics.TotalInGameTime);

        Application.SetPaused(true);

        Assert.Equal(2, analytics.TotalGameTimeInMinutes);
    }

    [Fact]
    public void A_stretch_is_counted_once_and_paused_time_not_at_all()
    {
        var analytics = Launch();
        host.Step(61);
        Application.SetPaused(true);
        host.Step(60);

        // Still paused: neither a read nor a second pause counts the stretch or the pause again.
        Assert.Equal(1, analytics.TotalInGameTime);
        Application.SetPaused(true);
        Assert.Equal(1, analytics.TotalGameTimeInMinutes);

        Application.SetPaused(false);
        host.Step(121);
        Application.SetPaused(true);
        // One minute from the first 61 seconds and two from the 121 after the resume.
        Assert.Equal(3, analytics.TotalGameTimeInMinutes);
    }

    /// <summary>
    /// Only the years are subtracted, so 2015 gives 9 whatever the birthday. The row with 0 sets no
    /// birth year: the age is then 0, and the file has no entry, which Saved reports as -1. The
    /// start date in June keeps the UTC year at 2024 in any time zone.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2015, 9)]
    [InlineData(2024, 0)]
    [InlineData(1990, 34)]
    public void The_age_is_the_utc_year_minus_the_stored_birth_year(int birthYear, int age)
    {
        var analytics = Launch();
        if (birthYear != 0) analytics.UserBirthYear = birthYear;

        Assert.Equal(age, analytics.UserAge);
        Assert.Equal(birthYear == 0 ? -1 : birthYear, Saved(VtkSomeAnalytics.KeyUserBirthYear));
    }

    /// <summary>
    /// A missing or empty store country quietly becomes UN, while a code that cannot be converted
    /// becomes UN and is logged.
    /// </summary>
    [Theory]
    [InlineData("DE", VorlinAppCountryCode.DE, false)]
    [InlineData("us", VorlinAppCountryCode.US, false)] // the store stand-in reports upper case
    [InlineData("XX", VorlinAppCountryCode.UN, true)]
    [InlineData("", VorlinAppCountryCode.UN, false)]
    [InlineData(null, VorlinAppCountryCode.UN, false)]
    public void The_country_is_the_store_country_or_UN(string? storeCountry, VorlinAppCountryCode expected, bool logged)
    {
        DesktopSettings.Override("store.country", storeCountry);
        var analytics = Launch();
        bool sawLine = false;
        // The flag stays set once the line has been seen, whatever other messages follow.
        void Listen(LogType type, string message, string stack) => sawLine |= message.StartsWith("Can not convert 'XX' to Tiko.ToolKit.VorlinAppCountryCode", StringComparison.Ordinal);
        EngineLog.MessageLogged += Listen;
        try
        {
            Assert.Equal(expected, analytics.CountryCode);
        }
        finally
        {
            // The event is static, so a listener left behind by a failed assertion would go on
            // hearing the messages of later tests.
            EngineLog.MessageLogged -= Listen;
        }
        Assert.Equal(logged, sawLine);
    }
}
