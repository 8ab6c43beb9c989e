/*
 * Checks when NotificationManager rebuilds the schedule and which settings it uses. Documents
 * enter through Store, which writes the preference and makes the shared ReadRemote read it. The
 * manager is started with Initialize and two host frames, and focus changes then ask for further
 * rebuilds. CountingDevice stands between the platform and the desktop service and counts rebuilds
 * by their cancel-all call, so the tests can compare exact numbers. The order of Store and
 * Initialize matters, because requests made before the first document wait for it.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.External.Notifications;
using Tiko.ToolKit.Analytics.Tests;
using Tiko.ToolKit.Logging.Core;
using Xunit;
using Zoriri.Infrastructure.LocalNotification.Android;

namespace Zoriri.Infrastructure.LocalNotification.Tests;

public sealed class NotificationManagerTests : IDisposable
{
    private readonly NotificationWorld world = new();
    private readonly AnalyticsLogRecorder log = new();
    private readonly CountingDevice device;
    private readonly ReadRemote reader = new();
    private readonly NotificationManager manager;

    /// <summary>
    /// Device and manager are made here rather than in field initialisers because they need the
    /// world, and an initialiser cannot refer to another instance field. The device is set before
    /// Initialize, so the first rebuild is already counted.
    /// </summary>
    public NotificationManagerTests()
    {
        device = new CountingDevice(world.Device);
        manager = new NotificationManager(reader, world.Host.Add<Tiko.ToolKit.State.AppState>("app"), new AndroidAnalyticSender()) { Device = device };
    }

    public void Dispose()
    {
        // The manager goes first, while the host and the device it works with still exist.
        manager.Destroy();
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Writing the preference alone changes nothing for the manager. Reading it updates the
    /// reader's settings and runs the rebuilds that were waiting for a document, before this call
    /// returns.
    /// </summary>
    private void Store(string document)
    {
        PlayerPrefs.SetString(ReadRemote.PrefsKey, document);
        reader.ReadLocalNotificationSettings();
    }

    private static string OneInterval(string id) => Doc.Json(interval: new[] { Doc.Interval(id, "0 1:0:0") });

    /// <summary>
    /// The start and the focus gain each ask for a rebuild while there is no document, so the count
    /// stays 0 and then jumps to 2 at the first read. After that a focus gain rebuilds at once,
    /// giving 3.
    /// </summary>
    [Fact]
    public void RequestsBeforeTheFirstDocumentEachRebuildOnceWhenItIsRead()
    {
        manager.Initialize();
        world.Host.Step(2);
        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.Equal(0, device.Rebuilds);

        Store(OneInterval("first"));
        Assert.Equal(2, device.Rebuilds);
        // No waiting subscription is left: a later read rebuilds nothing.
        Store(OneInterval("second"));
        Assert.Equal(2, device.Rebuilds);
        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.Equal(3, device.Rebuilds);
    }

    /// <summary>
    /// The reader and the platform hold separate settings after the second document. The focus gain
    /// rebuilds from the platform's own, so the device still carries the id "first".
    /// </summary>
    [Fact]
    public void ALaterDocumentChangesTheReaderButThePlatformKeepsTheFirst()
    {
        Store(OneInterval("first"));
        manager.Initialize();
        world.Host.Step(2);
        Store(OneInterval("second"));
        Application.SetFocus(false);
        Application.SetFocus(true);

        var held = ((AndroidPlatform)manager.Platform!).Settings!;
        Assert.Equal("second", ((SettingsAndroid)reader.Settings!).IntervalTriggers[0].Id);
        Assert.Equal("first", held.IntervalTriggers[0].Id);
        Assert.Equal("first", world.Device.Scheduled[0].Notification.IntentData);
    }

    [Fact]
    public void ALanguageChangeRebuildsWithTheNewTextsAndWeekdayRemindersKeepTheFirstLanguage()
    {
        var sceneManager = new Tiko.ToolKit.Configuration.AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<Tiko.ToolKit.Configuration.SceneSettings>());
        var app = world.Host.Add<Tiko.ToolKit.State.AppState>(Tiko.ToolKit.State.AppState.ObjectName);
        app.Init(sceneManager, SettingsAsset.CreateInstance<Tiko.ToolKit.Configuration.AppSettings>());
        app.currentLang = Tiko.ToolKit.VorlinAppUILang.en;
        // This manager shares the reader and the counting device with the one from the
        // constructor, which is not initialised in this test. The 2 rebuilds expected below are
        // therefore the start and the language change.
        var withLanguage = new NotificationManager(reader, app, new AndroidAnalyticSender()) { Device = device };
        // Both titles name the same term, so any difference after the switch comes from when they
        // are translated. The interval looks its term up again at each rebuild, while conversion
        // stores the weekday title as the plain text "Hello", which is no longer a term.
        Store(Doc.Json(interval: new[] { Doc.Interval("i", "0 1:0:0", title: "Push/Hello") }, days: new[] { Doc.DayOfWeek("Friday", "10:0:0", "0 0:0:0", 1, title: "Push/Hello") }));
        withLanguage.Initialize();
        world.Host.Step(2);
        Assert.Equal(new[] { "Hello", "Hello" }, Titles());

        app.currentLang = Tiko.ToolKit.VorlinAppUILang.de;
        Assert.Equal(2, device.Rebuilds);
        // Ordered by fire time: the interval in an hour, the Friday reminder converted in English at the first rebuild.
        Assert.Equal(new[] { "Hallo", "Hello" }, Titles());
        withLanguage.Destroy();
    }

    private string[] Titles() => System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Select(world.Device.Scheduled, n => n.Notification.Title));

    [Fact]
    public void AMalformedDocumentIsLoggedAndThePreviousSettingsStay()
    {
        Store(OneInterval("first"));
        var first = reader.Settings;
        // A number where a list belongs makes the parse fail. The comparison is by reference, so
        // the reader must keep the very object it had and not build an equal or half-filled one.
        Store("{ \"IntervalTriggers\": 5 }");
        Assert.Same(first, reader.Settings);
        Assert.True(log.Has(LogLevel.Error, "ph_localNotification"));
        Store("");
        Assert.Same(first, reader.Settings);
    }

    [Fact]
    public void ARebuildThatFailsOnAFocusGainIsLoggedAndTheProgramGoesOn()
    {
        Store(OneInterval("first"));
        manager.Initialize();
        world.Host.Step(2);
        // Set only after the start has finished, so the failure hits the rebuild caused by the
        // focus gain. If the exception were not caught, it would come out of SetFocus and end the
        // test there.
        device.FailNextRegistration = true;
        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.True(log.Has(LogLevel.Error, "could not be rebuilt"));
        world.Host.Step();
    }

    /// <summary>The desktop service, counting rebuilds (each cancels all scheduled once).</summary>
    private sealed class CountingDevice : ILocalNotifications
    {
        private readonly DesktopLocalNotifications inner;

        public CountingDevice(DesktopLocalNotifications inner) => this.inner = inner;

        /// <summary>
        /// Equals the number of rebuilds only as long as a rebuild cancels all scheduled
        /// notifications exactly once. A change to that in the platform shifts the counts expected
        /// above.
        /// </summary>
        public int Rebuilds { get; private set; }

        /// <summary>
        /// Works once: the next RegisterChannel call throws and clears it.
        /// </summary>
        public bool FailNextRegistration { get; set; }

        /// <summary>
        /// Handlers are attached to the inner service directly, so deliveries reach the platform
        /// without this class raising anything.
        /// </summary>
        public event Action<NotificationIntent>? NotificationReceived { add => inner.NotificationReceived += value; remove => inner.NotificationReceived -= value; }

        public IReadOnlyList<NotificationIntent> Scheduled => inner.Scheduled;

        public IReadOnlyList<NotificationIntent> Displayed => inner.Displayed;

        public void RegisterChannel(NotificationChannel channel)
        {
            if (FailNextRegistration)
            {
                // Cleared before the throw, as nothing after it would run and later registrations
                // would fail too.
                FailNextRegistration = false;
                throw new InvalidOperationException("channel service gone");
            }
            inner.RegisterChannel(channel);
        }

        public NotificationChannel? GetChannel(string id) => inner.GetChannel(id);

        public int SendNotification(Engine.External.Notifications.LocalNotification notification, string channelId) => inner.SendNotification(notification, channelId);

        public void CancelScheduledNotification(int id) => inner.CancelScheduledNotification(id);

        public void CancelDisplayedNotification(int id) => inner.CancelDisplayedNotification(id);

        public void CancelAllScheduledNotifications()
        {
            Rebuilds++;
            inner.CancelAllScheduledNotifications();
        }

        public void CancelAllDisplayedNotifications() => inner.CancelAllDisplayedNotifications();

        public NotificationStatus CheckScheduledNotificationStatus(int id) => inner.CheckScheduledNotificationStatus(id);

        public NotificationIntent? GetLastNotificationIntent() => inner.GetLastNotificationIntent();
    }
}
