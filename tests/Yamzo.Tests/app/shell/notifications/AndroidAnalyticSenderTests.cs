/*
 * Checks how delivered notifications are counted and reported in an open-game event when the
 * program regains focus. The constructor registers a recording client before analytics is
 * configured and run, so OpenGameEvents can filter what was sent. The counting cases call
 * CountDelivered directly on hand-made records. The others go through StartedManager, which stores
 * a document, has it read and starts a manager with a real AndroidAnalyticSender. That sender
 * keeps the scheduled records as JSON in PlayerPrefs under StoredKey, which is the state these
 * tests plant, read back and look up on disk.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.External;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Xunit;
using Zoriri.Infrastructure.Analytics;
using Zoriri.Infrastructure.LocalNotification.Interfaces;
using Zoriri.Infrastructure.RemoteSettings;

namespace Zoriri.Infrastructure.LocalNotification.Android.Tests;

using Zoriri.Infrastructure.LocalNotification.Tests;

public sealed class AndroidAnalyticSenderTests : IDisposable
{
    private readonly NotificationWorld world = new();
    private readonly ClientA client = new(new List<string>());

    public AndroidAnalyticSenderTests()
    {
        AnalyticsServiceLocator.Register(client);
        AnalyticsServiceBootstrap.Configure();
        PlayerPrefs.SetInt(RemoteSettingsFill.RemoteSettingsAreAvailableKey, 1);
        QK_AnalyticsController.Run();
    }

    public void Dispose() => world.Dispose();

    private List<Dictionary<string, object?>?> OpenGameEvents() => client.Sent.FindAll(e => e.Event == PhOpenGame.EventName).ConvertAll(e => e.Parameters);

    /// <summary>
    /// DateTime, the first firing, lies the given span before the world's clock, and StartTime an
    /// hour before that. With 95 minutes the record was made 155 minutes ago and first fired 95
    /// minutes ago.
    /// </summary>
    private static AndroidNotification Fired(TimeSpan ago, TimeSpan? repeat)
    {
        var now = DesktopClock.Now;
        return new AndroidNotification { StartTime = now - ago - TimeSpan.FromHours(1), DateTime = now - ago, RepeatInterval = repeat };
    }

    /// <summary>
    /// The count is the first firing plus each repeat up to now, and the seconds run from the last
    /// of them. At 30 minutes ago with a 10 minute repeat, firings fall 30, 20, 10 and 0 minutes
    /// ago: 4 and 0 s. At 95 with 60, they fall 95 and 35 minutes ago: 2 and 2100 s.
    /// </summary>
    [Theory]
    [InlineData(30, 60, 1ul, 1800.0)]
    [InlineData(30, 10, 4ul, 0.0)]
    [InlineData(30, 0, 1ul, 1800.0)]
    [InlineData(95, 60, 2ul, 2100.0)]
    public void FiredNotificationsAreCountedWithTheirRepeats(int minutesAgo, int repeatMinutes, ulong count, double seconds)
    {
        var record = Fired(TimeSpan.FromMinutes(minutesAgo), repeatMinutes == 0 ? null : TimeSpan.FromMinutes(repeatMinutes));
        var (n, s) = AndroidAnalyticSender.CountDelivered(new INotification[] { record });
        Assert.Equal(count, n);
        Assert.Equal(seconds, Math.Round(s, 3));
    }

    [Fact]
    public void NothingStoredCountsNothingAndSendsNoOpenEvent()
    {
        // With no record there is no last firing to measure from, so the seconds are -1 rather
        // than 0, which would mean one fired just now.
        Assert.Equal((0ul, -1.0), AndroidAnalyticSender.CountDelivered(Array.Empty<INotification>()));
        var manager = StartedManager(Doc.Json(interval: new[] { Doc.Interval("later", "1 0:0:0") }));
        Assert.Empty(OpenGameEvents());
        manager.Destroy();
    }

    [Fact]
    public void ANotificationDeliveredBeforeTheFirstFocusGainIsCountedOnce()
    {
        // The document was read before the manager started: its first rebuild ran before the sender listened.
        var manager = StartedManager(Doc.Json(interval: new[] { Doc.Interval("soon", "0 0:1:10", title: "Soup time") }));
        Assert.Contains("soon", PlayerPrefs.GetString(AndroidAnalyticSender.StoredKey));

        // The interval is 70 s, so 71 s carries the clock just past one firing, and the time since
        // the last notification must come out within a second.
        world.Host.StepSeconds(71f);
        // Focus has to be lost before it can be gained. The second round finds nothing new to
        // count, which is why a single event is expected below.
        Application.SetFocus(false);
        Application.SetFocus(true);
        Application.SetFocus(false);
        Application.SetFocus(true);

        var sent = Assert.Single(OpenGameEvents());
        Assert.Equal(1ul, sent!["number"]);
        Assert.Equal("icon/tray", sent["source"]);
        Assert.False(sent.ContainsKey("menuType"));
        Assert.InRange((double)sent["lastNotification"]!, 0.0, 1.0);
        manager.Destroy();
    }

    [Fact]
    public void TheKeptListReadsBackAsWhatWasScheduledAndIsOnDiskAtOnce()
    {
        var manager = StartedManager(Doc.Json(interval: new[] { Doc.Interval("later", "1 0:0:0") }));
        var record = ((AndroidPlatform)manager.Platform!).AndroidNotifications[0];
        var kept = Newtonsoft.Json.Linq.JArray.Parse(PlayerPrefs.GetString(AndroidAnalyticSender.StoredKey));
        var back = AndroidNotification.FromJson((Newtonsoft.Json.Linq.JObject)Assert.Single(kept));
        Assert.Equal((record.StartTime, record.DateTime, record.RepeatInterval, record.Id), (back.StartTime, back.DateTime, back.RepeatInterval, back.Id));

        // A rebuild between frames (a delivery, a focus gain) is on disk before the frame ends.
        world.Host.StepSeconds(1f);
        // Null makes the platform rebuild from the settings it already holds. As the clock moved
        // on a second, a later StartTime proves that the record was made anew.
        manager.Platform!.Foreground(null);
        var rebuilt = ((AndroidPlatform)manager.Platform!).AndroidNotifications[0];
        Assert.True(rebuilt.StartTime > record.StartTime);
        // Reading the file itself goes round the values PlayerPrefs holds in memory, so this fails
        // if the list is only saved at the end of a frame.
        var prefs = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(Application.ConfigPath, PlayerPrefsStore.FileName)));
        var onDisk = (string)prefs[PlayerPrefs.CreateNewKey(AndroidAnalyticSender.StoredKey)]!["string"]!;
        Assert.Equal(rebuilt.StartTime, AndroidNotification.FromJson((Newtonsoft.Json.Linq.JObject)Newtonsoft.Json.Linq.JArray.Parse(onDisk)[0]).StartTime);
        Assert.Empty(OpenGameEvents());
        manager.Destroy();
    }

    [Fact]
    public void AStoredListThatIsNoListCountsAsEmpty()
    {
        // Valid JSON, but an object where an array is expected. It must neither stop the start nor
        // count as a delivery, and the rebuild with no triggers then replaces it with a single
        // space.
        PlayerPrefs.SetString(AndroidAnalyticSender.StoredKey, "{ \"not\": \"a list\" }");
        var manager = StartedManager(Doc.Json());
        Assert.Empty(OpenGameEvents());
        Assert.Equal(" ", PlayerPrefs.GetString(AndroidAnalyticSender.StoredKey));
        manager.Destroy();
    }

    /// <summary>
    /// The document is stored and read before the manager exists, so settings are already there
    /// when Initialize runs. The two frames let the start finish before a test looks at the result.
    /// Callers destroy the manager themselves.
    /// </summary>
    private NotificationManager StartedManager(string document)
    {
        PlayerPrefs.SetString(ReadRemote.PrefsKey, document);
        var reader = new ReadRemote();
        reader.ReadLocalNotificationSettings();
        var manager = new NotificationManager(reader, world.Host.Add<Tiko.ToolKit.State.AppState>("app"), new AndroidAnalyticSender());
        manager.Initialize();
        world.Host.Step(2);
        return manager;
    }
}
