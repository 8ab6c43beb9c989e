/*
 * Checks the rules that turn text from a settings document into fire times, colours, group alerts
 * and titles. Most tests build one record or call one NotificationTexts parser and compare the
 * result, without a manager or platform. The records read the clock as they are constructed, so
 * the world must exist first and a test that needs another time sets it before making the record.
 * The world also supplies the Push/Hello term used by the translation cases.
 */
using System;
using System.Linq;
using Engine;
using Engine.External;
using Engine.External.Notifications;
using Engine.Localization;
using Xunit;
using Zoriri.Infrastructure.LocalNotification.Triggers;

namespace Zoriri.Infrastructure.LocalNotification.Android.Tests;

using Zoriri.Infrastructure.LocalNotification.Tests;

public sealed class NotificationTriggersTests : IDisposable
{
    private readonly NotificationWorld world = new();

    public void Dispose() => world.Dispose();

    private static DateTime At(int month, int day, int hour, int minute = 0, int year = 2026) => new(year, month, day, hour, minute, 0, DateTimeKind.Local);

    [Theory]
    // A daily series begun at 20:00, rebuilt at 21:30: k = 90 / 1440, so next is 20:00 the next day.
    [InlineData("N/N/N 20:0:0", "1 0:0:0", 21, 30, 12, 24, 20, 0)]
    // A weekly series a week and a half late lands on its next weekly firing.
    [InlineData("2026/12/12 21:30:0", "7 0:0:0", 9, 30, 12, 26, 21, 30)]
    // In the past without a repetition longer than a minute: stays in the past.
    [InlineData("N/N/N 8:0:0", "0 0:0:0", 9, 0, 12, 23, 8, 0)]
    [InlineData("N/N/N 8:0:0", "0 0:1:0", 9, 0, 12, 23, 8, 0)]
    // A future moment is kept as written.
    [InlineData("2026/12/25 18:30:0", "1 0:0:0", 9, 0, 12, 25, 18, 30)]
    public void ACalendarRecordCatchesUpWithItsSeries(string dateTime, string repeat, int nowHour, int nowMinute, int month, int day, int hour, int minute)
    {
        // The record takes its StartTime and works out the next firing in its constructor, so the
        // clock must be moved first. For the weekly row, 12 December 21:30 is 10.5 days back, or
        // 1.5 periods, so the second repeat on the 26th is next.
        DesktopClock.SetNow(At(12, 23, nowHour, nowMinute));
        var record = new AndroidNotificationCalendar(dateTime, repeat);
        Assert.Equal(At(month, day, hour, minute), record.DateTime);
        // Holds for the zero repeat too: a calendar record reports that it repeats whatever its
        // interval is.
        Assert.True(record.Repeats);
        Assert.Equal(At(12, 23, nowHour, nowMinute), record.StartTime);
    }

    /// <summary>
    /// Shorter spans are raised to 70 s, so 30 s becomes 70 while 1:10 is already at the limit and
    /// stays. N in a part counts as zero, so "1 N:0:0" is one day, 86400 s.
    /// </summary>
    [Theory]
    [InlineData("0 0:0:30", 70)]
    [InlineData("0 0:1:10", 70)]
    [InlineData("0 1:0:0", 3600)]
    [InlineData("1 N:0:0", 86400)]
    public void AnIntervalRecordFiresNoSoonerThanSeventySeconds(string interval, int seconds)
    {
        var record = new AndroidNotificationTimeInterval(interval, "0 0:0:0");
        Assert.Equal(NotificationWorld.Wednesday0900.AddSeconds(seconds), record.DateTime);
        Assert.Equal(TimeSpan.FromSeconds(seconds), record.TimeInterval);
    }

    /// <summary>
    /// The rows fail at different stages, and the message has to tell them apart: too few parts, a
    /// month 13 made of valid numbers, a part that is neither a number nor N, and no value.
    /// </summary>
    [Theory]
    [InlineData("N/N/N 20:0", "DateTime")]
    [InlineData("2026/13/1 10:0:0", "no possible date")]
    [InlineData("2026/x/1 10:0:0", "neither a number nor N")]
    [InlineData("", "missing")]
    public void AMalformedDateTimeIsAFormatErrorThatQuotesIt(string dateTime, string said)
    {
        var e = Assert.Throws<FormatException>(() => new AndroidNotificationCalendar(dateTime, "1 0:0:0"));
        Assert.Contains(said, e.Message);
    }

    /// <summary>
    /// Null must give the same exception type as bad text, because a field absent from a document
    /// is then handled like any other malformed value.
    /// </summary>
    [Theory]
    [InlineData("1 0:0")]
    [InlineData("one 0:0:0")]
    [InlineData(null)]
    public void AMalformedSpanIsAFormatError(string? span) =>
        Assert.Throws<FormatException>(() => new AndroidNotificationTimeInterval(span, "0 0:0:0"));

    [Fact]
    public void DayOfWeekTriggersBecomeWeeklyCalendarTriggersAfterTheAbsence()
    {
        // Wednesday 09:00, Monday and Friday at 10:00 after two days away.
        var record = new AndroidNotificationDaysOfWeek { Days = "Monday, Friday", Time = "10:0:0", AbsenceTime = "2 0:0:0", CountRepeat = 1, Title = "Push/Hello" };
        var made = record.CreateNewNotificationsCalendar(new DayOfWeekTriggerAndroid { Color = "#00FF00" });

        // The order follows Days, not the date, so Monday the 28th precedes Friday the 25th. Two
        // days from Wednesday 09:00 is Friday 09:00, and 10:00 that day is still ahead.
        Assert.Equal(new[] { "2026/12/28 10:0:0", "2026/12/25 10:0:0" }, made.Select(t => t.DateTime));
        Assert.Equal(new[] { "_2026/12/28 10:0:0", "_2026/12/25 10:0:0" }, made.Select(t => t.Id));
        Assert.All(made, t => Assert.Equal("7 0:0:0", t.RepeatInterval));
        // The title is already the translated text and no longer the term, so a later language
        // change cannot reach it.
        Assert.All(made, t => Assert.Equal("Hello", t.Title));
        Assert.All(made, t => Assert.Equal("#00FF00", t.Color));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(3, 3)]
    public void ARepeatCountBelowOneCountsAsOneAndEachCountIsAWeekApart(int count, int made)
    {
        var record = new AndroidNotificationDaysOfWeek { Days = "Friday, Holiday, 6", Time = "10:0:0", AbsenceTime = "0 0:0:0", CountRepeat = count };
        var triggers = record.CreateNewNotificationsCalendar(new DayOfWeekTriggerAndroid());

        // "Holiday" names no day and is skipped; 6 is Saturday.
        Assert.Equal(new[] { DayOfWeek.Friday, DayOfWeek.Saturday }, record.DaysOfWeek);
        // Two recognised days times the count. Triggers are grouped by day, so the first ones are
        // the Fridays a week apart, running over the year's end from 25 December to 1 and 8
        // January.
        Assert.Equal(2 * made, triggers.Count);
        var fridays = triggers.Take(made).Select(t => t.DateTime).ToArray();
        var weekly = new[] { "2026/12/25 10:0:0", "2027/1/1 10:0:0", "2027/1/8 10:0:0" };
        Assert.Equal(weekly.Take(made), fridays);
    }

    /// <summary>
    /// Short forms double each digit: in #0F08 the alpha 8 becomes 88 hex, 136 / 255 = 0.533. Eight
    /// digits carry alpha last, so 80 hex gives 128 / 255 = 0.502. Five digits fit no form and give
    /// opaque black instead of an error.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#0F08", 0f, 1f, 0f, 0.533f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 0.502f)]
    [InlineData("#abc", 0.667f, 0.733f, 0.8f, 1f)]
    [InlineData("navy", 0f, 0f, 0.502f, 1f)]
    [InlineData("not a colour", 0f, 0f, 0f, 1f)]
    [InlineData("#12345", 0f, 0f, 0f, 1f)]
    [InlineData("", 0f, 0f, 0f, 1f)]
    public void ColoursAreReadAsHtmlColoursAndAnythingElseIsBlack(string text, float r, float g, float b, float a)
    {
        var c = NotificationTexts.ParseColor(text);
        // The expected values are rounded to three decimals, so exact comparison would fail on
        // numbers such as 170 / 255.
        Assert.Equal(new[] { r, g, b, a }, new[] { c.R, c.G, c.B, c.A }, new Tolerance(0.002f));
    }

    [Theory]
    [InlineData("Push/Hello", "en", "Hello")]
    [InlineData("Push/Hello", "de", "Hallo")]
    [InlineData("Hello there", "de", "Hello there")]
    [InlineData("", "de", "")]
    public void PushTermsAreTranslatedAndPlainTextIsKept(string text, string language, string shown)
    {
        // The language is chosen before the title is set and read, so the lookup uses it. Text
        // that names no term comes back unchanged, even in German.
        LocalizationManager.TrySetLanguage(language);
        Assert.Equal(shown, new AndroidNotification { Title = text }.Title);
    }

    [Theory]
    [InlineData("groupalertchildren", GroupAlertBehaviour.GroupAlertChildren)]
    [InlineData("1", GroupAlertBehaviour.GroupAlertSummary)]
    public void GroupAlertsAreNamesInAnyCaseOrNumbers(string text, GroupAlertBehaviour expected) =>
        Assert.Equal(expected, NotificationTexts.ParseGroupAlert(text));

    /// <summary>
    /// The number 3 parses as an integer but names no member, so a check for defined values is
    /// needed besides the parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("3")]
    [InlineData("Loud")]
    public void AGroupAlertThatNamesNoValueIsAnError(string text) => Assert.Throws<FormatException>(() => NotificationTexts.ParseGroupAlert(text));

    /// <summary>
    /// A group of spaces counts as blank and leaves Group null. A real name is also visible as
    /// CategoryId and marks the notification as the group's summary.
    /// </summary>
    [Fact]
    public void ABlankGroupKeepsTheKindsGroupAndAnyOtherMakesTheRecordItsSummary()
    {
        var record = new AndroidNotification { Group = "  " };
        Assert.Null(record.Group);
        Assert.False(record.InternalNotification.GroupSummary);
        record.Group = "Kitchen";
        Assert.Equal("Kitchen", record.CategoryId);
        Assert.True(record.InternalNotification.GroupSummary);
        Assert.Throws<ArgumentNullException>(() => record.Id = null!);
    }

    private sealed class Tolerance : System.Collections.Generic.IEqualityComparer<float>
    {
        private readonly float epsilon;

        public Tolerance(float epsilon) => this.epsilon = epsilon;

        public bool Equals(float x, float y) => MathF.Abs(x - y) <= epsilon;

        /// <summary>
        /// Equal items must have equal hashes, and closeness within a tolerance cannot be turned
        /// into distinct hash values, so one constant serves for all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
