/*
 * Provides the common ground of the notification tests: a world with a fixed clock and a desktop
 * device, and a builder for settings documents. NotificationWorld sets the clock, creates the
 * device and publishes it through DesktopServices, then loads one translated term. Doc makes
 * anonymous objects whose property names become the JSON names, Json wraps them into a document,
 * and Settings sends that text through the real parser.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.External;
using Engine.External.Notifications;
using Engine.Localization;
using Engine.Testing;
using Newtonsoft.Json;

namespace Zoriri.Infrastructure.LocalNotification.Tests;

/// <summary>A headless world at a fixed local time (Wednesday 23 December 2026, 09:00) with the desktop notification service.</summary>
internal sealed class NotificationWorld : IDisposable
{
    public static readonly DateTime Wednesday0900 = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Local);

    public readonly EngineTestHost Host = new();
    public readonly DesktopLocalNotifications Device;

    /// <summary>
    /// Clock and device are set through static members, so a newer world replaces those of an older
    /// one. Without the test terms, it stops after the device and leaves localization alone.
    /// </summary>
    public NotificationWorld(DateTime? now = null, bool testTerms = true)
    {
        DesktopClock.SetNow(now ?? Wednesday0900);
        Device = new DesktopLocalNotifications();
        DesktopServices.Notifications = Device;
        if (!testTerms) return;
        // One term in two languages is enough to tell a translated title from a kept one. English
        // is selected so that tests start from "Hello".
        LocalizationManager.LoadText(("""
            languages:
              - { name: English, code: en }
              - { name: German, code: de }
            terms:
              Push/Hello: { en: "Hello", de: "Hallo" }
            """, "test.yaml"));
        LocalizationManager.TrySetLanguage("en");
    }

    public void Dispose() => Host.Dispose();

    /// <summary>The fire times of what the device holds, in order, as "MM-dd HH:mm".</summary>
    public List<string> ScheduledTimes() => Device.Scheduled.Select(n => n.Notification.FireTime.ToString("MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)).ToList();
}

/// <summary>Builds settings documents as the remote value carries them.</summary>
internal static class Doc
{
    /// <summary>
    /// Spans are written as days, then hours, minutes and seconds, so "0 0:10:0" is ten minutes.
    /// The default repeat of zero means none is asked for.
    /// </summary>
    public static object Interval(string id, string interval, string repeat = "0 0:0:0", string title = "T", string body = "B", string alert = "GroupAlertAll") =>
        new { Id = id, Title = title, Body = body, Color = "#FF0000", Group = "", GroupAlertBehaviour = alert, LargeIcon = "l", SmallIcon = "s", Interval = interval, RepeatInterval = repeat };

    /// <summary>
    /// The group alert is given as a number here and as a name in the other two builders, so
    /// ordinary documents exercise both spellings.
    /// </summary>
    public static object Calendar(string id, string dateTime, string repeat = "0 0:0:0", string title = "T", string body = "B") =>
        new { Id = id, Title = title, Body = body, Color = "blue", Group = "", GroupAlertBehaviour = "0", LargeIcon = "l", SmallIcon = "s", DateTime = dateTime, RepeatInterval = repeat };

    public static object DayOfWeek(string days, string time, string absence, int count, string title = "T") =>
        new { Id = "d", Title = title, Body = "B", Color = "#00FF00", Group = "Reminders", GroupAlertBehaviour = "groupalertsummary", LargeIcon = "l", SmallIcon = "s", Days = days, Time = time, AbsenceTime = absence, CountRepeat = count };

    public static string Json(object[]? calendar = null, object[]? interval = null, object[]? days = null, string importance = "High") =>
        JsonConvert.SerializeObject(new { Importance = importance, CalendarTriggers = calendar ?? Array.Empty<object>(), IntervalTriggers = interval ?? Array.Empty<object>(), DayOfWeekTriggers = days ?? Array.Empty<object>() });

    /// <summary>
    /// Goes through text instead of filling the object, so malformed values meet the same parser as
    /// a stored document.
    /// </summary>
    public static SettingsAndroid Settings(object[]? calendar = null, object[]? interval = null, object[]? days = null, string importance = "High") =>
        SettingsAndroid.Parse(Json(calendar, interval, days, importance));
}
