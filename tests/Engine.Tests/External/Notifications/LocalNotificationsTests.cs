/*
 * Drives the desktop notification service on a pinned clock and checks delivery, cancelling,
 * repeats and what the next run finds. Notifications get fire times relative to Start, and
 * stepping the world moves the clock by one sixtieth of a second a frame, so 30 frames reach a
 * notification due at 0.5 seconds. A channel must be registered before anything is sent on it.
 * Channels and notifications are stored in a file, which is how a second service object sees what
 * the first one scheduled.
 */
using System;
using System.Collections.Generic;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Notifications.Tests;

public sealed class LocalNotificationsTests : IDisposable
{
    /// <summary>
    /// Fire times and the clock both start from this one value, so the tests do not depend on when
    /// they run.
    /// </summary>
    private static readonly DateTime Start = new(2025, 3, 10, 9, 0, 0, DateTimeKind.Local);
    private readonly ExternalTestWorld world = new();

    /// <summary>
    /// Field initializers run before this body, so the world already exists when the clock is
    /// pinned.
    /// </summary>
    public LocalNotificationsTests() => DesktopClock.SetNow(Start);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Sending on an unknown channel throws, so the tests that send start from a service with
    /// channel_1 registered.
    /// </summary>
    private static DesktopLocalNotifications WithChannel()
    {
        var n = new DesktopLocalNotifications();
        n.RegisterChannel(new NotificationChannel { Id = "channel_1", Name = "Default Channel", Importance = Importance.Default });
        return n;
    }

    /// <summary>
    /// The seconds count from Start, not from the current clock, so a call made after some steps
    /// still means the same moment.
    /// </summary>
    private static LocalNotification At(double seconds, string title, TimeSpan? repeat = null) =>
        new() { Title = title, Text = "body", FireTime = Start.AddSeconds(seconds), RepeatInterval = repeat };

    [Fact]
    public void ScheduledNotificationIsReceivedInAppAtItsTimeAndThenDisplayed()
    {
        var n = WithChannel();
        var received = new List<string>();
        n.NotificationReceived += i => received.Add(i.Notification.Title);
        // The later one is sent first, so the order of arrival shows that the fire time decides,
        // not the order of sending.
        int late = n.SendNotification(At(1.0, "late"), "channel_1");
        int early = n.SendNotification(At(0.5, "early"), "channel_1");
        // 29 frames are just short of 0.5 seconds and the 30th reaches it; 30 more reach 1.0 for
        // the second notification.
        world.Step(29);
        Assert.Empty(received);
        world.Step(1);
        Assert.Equal(new[] { "early" }, received);
        Assert.Equal(NotificationStatus.Delivered, n.CheckScheduledNotificationStatus(early));
        Assert.Equal(NotificationStatus.Scheduled, n.CheckScheduledNotificationStatus(late));
        world.Step(30);
        Assert.Equal(new[] { "early", "late" }, received);
        Assert.Empty(n.Scheduled);
        Assert.Equal(2, n.Displayed.Count);
    }

    [Fact]
    public void CancelledNotificationsNeverArrive()
    {
        var n = WithChannel();
        int received = 0;
        n.NotificationReceived += _ => received++;
        int a = n.SendNotification(At(0.1, "a"), "channel_1");
        n.SendNotification(At(0.2, "b"), "channel_1");
        n.CancelScheduledNotification(a);
        Assert.Equal(NotificationStatus.Unknown, n.CheckScheduledNotificationStatus(a));
        n.CancelAllScheduledNotifications();
        // 60 frames are one second, well past both fire times, so a notification that had escaped
        // cancelling would have been counted.
        world.Step(60);
        Assert.Equal(0, received);
    }

    [Fact]
    public void RepeatingNotificationArrivesEachIntervalUnderOneId()
    {
        var n = WithChannel();
        var ids = new List<int>();
        n.NotificationReceived += i => ids.Add(i.Id);
        int id = n.SendNotification(At(0.5, "again", TimeSpan.FromSeconds(0.5)), "channel_1");
        // 90 frames are 1.5 seconds, so it fires at 0.5, 1.0 and 1.5. It stays Scheduled because
        // another repeat is always due, and Displayed holds one entry because the three arrivals
        // share an id.
        world.Step(90);
        Assert.Equal(new[] { id, id, id }, ids);
        Assert.Equal(NotificationStatus.Scheduled, n.CheckScheduledNotificationStatus(id));
        Assert.Single(n.Displayed);
    }

    [Fact]
    public void SendingOnAnUnregisteredChannelIsAnError() =>
        Assert.Throws<InvalidOperationException>(() => new DesktopLocalNotifications().SendNotification(At(1, "x"), "channel_1"));

    /// <summary>
    /// The setting picks the notification that opened the program: empty for none, "last" for the
    /// latest one that fired, or an id, where 1 is the first one sent.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("last", "second")]
    [InlineData("1", "first")]
    public void NextRunShowsWhatFiredWhileAwayAndTheIntentThatOpenedIt(string openedWith, string? expected)
    {
        var n = WithChannel();
        n.SendNotification(At(60, "first"), "channel_1");
        n.SendNotification(At(120, "second"), "channel_1");
        n.SendNotification(At(7200, "later"), "channel_1");
        // The reset ends the first run and clears overrides, so openedWith is set after it. The
        // clock is moved before the new service is made: ten minutes pass the fire times at 60 and
        // 120 seconds but not the one at 7200.
        EngineState.Reset();
        ExternalTestWorld.Set(("notifications.openedWith", openedWith));
        DesktopClock.SetNow(Start.AddMinutes(10));
        var next = new DesktopLocalNotifications();
        // The var pattern matches whatever it is given and only names the list, so that both
        // titles can be taken from it.
        Assert.Equal(new[] { "first", "second" }, next.Displayed is var d ? new[] { d[0].Notification.Title, d[1].Notification.Title } : null);
        Assert.Equal("later", Assert.Single(next.Scheduled).Notification.Title);
        Assert.Equal(expected, next.GetLastNotificationIntent()?.Notification.Title);
        Assert.NotNull(next.GetChannel("channel_1"));
    }

    /// <summary>
    /// One row is JSON cut off in the middle, the other is valid JSON of the wrong shape, an array
    /// instead of an object; both count as damaged.
    /// </summary>
    [Theory]
    [InlineData("{ \"NextId\": 4, \"Scheduled\": [ {")]
    [InlineData("[1, 2, 3]")]
    public void ADamagedFileIsKeptAsideBeforeAnythingIsStoredOverIt(string damaged)
    {
        var path = DesktopLocalNotifications.FilePath;
        // WriteAllText does not create folders, so the file's folder is made first.
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, damaged);

        var n = WithChannel();
        n.SendNotification(At(60, "new"), "channel_1");

        // Registering the channel and sending both follow the damage, yet exactly one copy may be
        // set aside. It must hold the damaged text unchanged, and the logged error must name it so
        // that a user can find it.
        var aside = Assert.Single(System.IO.Directory.GetFiles(System.IO.Path.GetDirectoryName(path)!, DesktopLocalNotifications.FileName + ".corrupt-*"));
        Assert.Equal(damaged, System.IO.File.ReadAllText(aside));
        Assert.Contains("new", System.IO.File.ReadAllText(path));
        Assert.Contains(EngineLog.Errors, e => e.Contains(aside, StringComparison.Ordinal));
    }
}
