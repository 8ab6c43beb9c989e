/*
 * Runs AndroidPlatform against the desktop notification service and checks what a rebuild of the
 * schedule leaves on the device. Foreground is the entry point: given settings it keeps them and
 * schedules their triggers, and given null it rebuilds from those it kept. Results are read from
 * two sides, the platform's own AndroidNotifications records and the device's Scheduled list,
 * which must agree on ids. The clock stands at Wednesday 09:00 unless a test steps the host, so
 * fire times can be written out as text. Logged errors are caught by the recorder.
 */
using System;
using System.Linq;
using Engine.External.Notifications;
using Tiko.ToolKit.Analytics.Tests;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Infrastructure.LocalNotification.Android.Tests;

using Zoriri.Infrastructure.LocalNotification.Tests;

public sealed class AndroidPlatformTests : IDisposable
{
    private readonly NotificationWorld world = new();
    private readonly AnalyticsLogRecorder log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    private AndroidPlatform Platform() => new(null, world.Device);

    /// <summary>
    /// The triggers are given out of time order to show the sorting: from 09:00, ten minutes gives
    /// 09:10, an hour gives 10:00, and the calendar date comes last. Badge numbers follow that
    /// order from 1.
    /// </summary>
    [Fact]
    public void RecordsAreSortedByFireTimeNumberedAndCarryTheDevicesIds()
    {
        var platform = Platform();
        var settings = Doc.Settings(
            calendar: new[] { Doc.Calendar("tomorrow", "2026/12/24 9:0:0") },
            interval: new[] { Doc.Interval("hour", "0 1:0:0"), Doc.Interval("ten", "0 0:10:0") });
        platform.Foreground(settings);
        platform.Foreground(null);

        var records = platform.AndroidNotifications;
        Assert.Equal(new[] { "ten", "hour", "tomorrow" }, records.Select(r => r.Data));
        Assert.Equal(new int?[] { 1, 2, 3 }, records.Select(r => r.BadgeNumber));
        // The second rebuild cancelled the first three: the device numbered these 4 to 6, not by position.
        Assert.Equal(new[] { "4", "5", "6" }, records.Select(r => r.Id));
        Assert.Equal(new[] { 4, 5, 6 }, world.Device.Scheduled.Select(n => n.Id));
        Assert.Equal(new[] { "12-23 09:10", "12-23 10:00", "12-24 09:00" }, world.ScheduledTimes());

        // The record's Id is the device's number as text, here 5, so cancelling by it removes the
        // middle notification and leaves 4 and 6. A number taken from the position would hit the
        // wrong one.
        platform.CancelNotification(records[1].Id);
        Assert.Equal(new[] { 4, 6 }, world.Device.Scheduled.Select(n => n.Id));
        Assert.Equal("channel_1", world.Device.Scheduled[0].Channel);
        Assert.True(log.Has(LogLevel.Info, "ScheduledT - B"));
    }

    /// <summary>
    /// The past trigger has no repeat that could move it forward, so it keeps its record and badge
    /// number 1 but gets no device id. The one without text leaves no record and uses up no number,
    /// so the next gets 2.
    /// </summary>
    [Fact]
    public void TriggersWithoutTextAreSkippedAndPastOnesAreNumberedButNotSent()
    {
        var platform = Platform();
        platform.Foreground(Doc.Settings(
            calendar: new[] { Doc.Calendar("past", "2026/12/20 9:0:0"), Doc.Calendar("silent", "2026/12/24 9:0:0", title: "", body: "") },
            interval: new[] { Doc.Interval("soon", "0 0:5:0") }));

        Assert.Equal(new[] { "past", "soon" }, platform.AndroidNotifications.Select(r => r.Data));
        Assert.Equal(new int?[] { 1, 2 }, platform.AndroidNotifications.Select(r => r.BadgeNumber));
        Assert.Equal(new[] { false, true }, platform.AndroidNotifications.Select(r => r.Scheduled));
        Assert.Equal("", platform.AndroidNotifications[0].Id);
        Assert.Single(world.Device.Scheduled);
    }

    /// <summary>
    /// Pairs a trigger that cannot be read with the part of the message that must name the field
    /// and quote its value: a date without a time, a repeat that is a word, and a group alert
    /// outside the enum.
    /// </summary>
    public static TheoryData<object, string> MalformedTriggers => new()
    {
        { Doc.Calendar("bad", "2026/12/24"), "DateTime '2026/12/24'" },
        { Doc.Calendar("bad", "2026/12/24 9:0:0", repeat: "daily"), "RepeatInterval 'daily'" },
        { Doc.Interval("bad", "0 0:10:0", alert: "Loudly"), "GroupAlertBehaviour 'Loudly'" },
    };

    [Theory]
    [MemberData(nameof(MalformedTriggers))]
    public void AMalformedTriggerIsLoggedAndSkippedAndTheOthersAreScheduled(object bad, string said)
    {
        var platform = Platform();
        // The triggers are anonymous objects from Doc, so the kind is told by whether a DateTime
        // property exists. The bad one goes first in its own list, so that giving up at the first
        // error would lose the good one behind it.
        var isCalendar = bad.GetType().GetProperty("DateTime") is not null;
        platform.Foreground(Doc.Settings(
            calendar: isCalendar ? new[] { bad, Doc.Calendar("good", "2026/12/24 9:0:0") } : new[] { Doc.Calendar("good", "2026/12/24 9:0:0") },
            interval: isCalendar ? new[] { Doc.Interval("also", "0 1:0:0") } : new[] { bad, Doc.Interval("also", "0 1:0:0") }));

        Assert.Equal(new[] { "also", "good" }, platform.AndroidNotifications.Select(r => r.Data));
        Assert.Equal(2, world.Device.Scheduled.Count);
        // The id and the quoted value must stand in the same message, so that a log line alone
        // leads to the faulty trigger.
        Assert.Contains(log.At(LogLevel.Error), m => m.Contains("'bad' skipped", StringComparison.Ordinal) && m.Contains(said, StringComparison.Ordinal));
    }

    [Fact]
    public void AMalformedDayOfWeekTriggerIsSkippedOnItsOwn()
    {
        var platform = Platform();
        // The two differ only in the seconds missing from the first time. The good one yields
        // Friday the 25th, so the error is confined to one trigger and does not drop the whole
        // day-of-week list.
        platform.Foreground(Doc.Settings(days: new[] { Doc.DayOfWeek("Friday", "10:0", "0 0:0:0", 1), Doc.DayOfWeek("Friday", "10:0:0", "0 0:0:0", 1) }));
        Assert.Equal(new[] { "12-25 10:00" }, world.ScheduledTimes());
        Assert.True(log.Has(LogLevel.Error, "Time '10:0'"));
    }

    /// <summary>
    /// Conversion adds calendar triggers to the settings object itself. Two days with a count of 1
    /// make 2, and a second conversion on the next rebuild would make 4 and double the reminders.
    /// </summary>
    [Fact]
    public void DayOfWeekTriggersAreConvertedOnTheFirstRebuildOnly()
    {
        var platform = Platform();
        var settings = Doc.Settings(days: new[] { Doc.DayOfWeek("Monday, Friday", "10:0:0", "2 0:0:0", 1) });
        platform.Foreground(settings);
        platform.Foreground(null);

        Assert.Equal(2, settings.CalendarTriggers.Count);
        // Two days of absence counted from Wednesday 09:00 end on Friday 09:00, so Friday at 10:00
        // still falls in the same week and Monday follows on the 28th.
        Assert.Equal(new[] { "12-25 10:00", "12-28 10:00" }, world.ScheduledTimes());
        Assert.All(platform.AndroidNotifications, r => Assert.Equal(TimeSpan.FromDays(7), r.RepeatInterval));
        Assert.All(platform.AndroidNotifications, r => Assert.Equal("Reminders", r.Group));
        Assert.All(platform.AndroidNotifications, r => Assert.Equal(GroupAlertBehaviour.GroupAlertSummary, r.GroupAlertBehaviour));
    }

    /// <summary>
    /// Names must match in case, so "high" falls back to Default although "High" is accepted. The
    /// number 0 is taken as None, while 1 falls back. An unknown importance is no error, unlike an
    /// unknown group alert.
    /// </summary>
    [Theory]
    [InlineData("High", Importance.High)]
    [InlineData("0", Importance.None)]
    [InlineData("Urgent", Importance.Default)]
    [InlineData("high", Importance.Default)]
    [InlineData("1", Importance.Default)]
    public void TheChannelTakesTheDocumentsImportanceOrDefault(string importance, Importance expected)
    {
        // The channel is registered during the rebuild, so Foreground has to run before the device
        // is asked for it.
        Platform().Foreground(Doc.Settings(interval: new[] { Doc.Interval("a", "0 1:0:0") }, importance: importance));
        var channel = world.Device.GetChannel("channel_1")!;
        Assert.Equal(expected, channel.Importance);
        Assert.Equal(("Default Channel", "Generic notifications", 0), (channel.Name, channel.Description, channel.LockScreenVisibility));
    }

    /// <summary>
    /// The 30 s interval is raised to the 70 s minimum, so 71 s of stepping delivers it. The
    /// rebuild starts from about 09:01:10, which puts the new firings at about 09:02:20 and
    /// 10:01:10, under the fresh ids 3 and 4.
    /// </summary>
    [Fact]
    public void ANotificationReceivedWhileRunningRebuildsTheSchedule()
    {
        var platform = Platform();
        platform.Foreground(Doc.Settings(interval: new[] { Doc.Interval("soon", "0 0:0:30", repeat: "0 0:0:0"), Doc.Interval("later", "0 1:0:0") }));
        Assert.Equal(new[] { 1, 2 }, world.Device.Scheduled.Select(n => n.Id));

        world.Host.StepSeconds(71f);

        // Delivered, then everything cleared and made anew 70 s and an hour from now.
        Assert.Empty(world.Device.Displayed);
        Assert.Equal(new[] { 3, 4 }, world.Device.Scheduled.Select(n => n.Id));
        Assert.Equal(new[] { "12-23 09:02", "12-23 10:01" }, world.ScheduledTimes());
        platform.Dispose();
    }

    /// <summary>
    /// Null with no settings kept from earlier must return before anything is cancelled. The
    /// notification is sent straight to the device, so it would vanish if the rebuild began by
    /// clearing the schedule.
    /// </summary>
    [Fact]
    public void WithoutADocumentNothingIsCancelled()
    {
        world.Device.RegisterChannel(new NotificationChannel { Id = "channel_1" });
        world.Device.SendNotification(new Engine.External.Notifications.LocalNotification { FireTime = NotificationWorld.Wednesday0900.AddDays(1) }, "channel_1");
        Platform().Foreground(null);
        Assert.Single(world.Device.Scheduled);
    }
}
