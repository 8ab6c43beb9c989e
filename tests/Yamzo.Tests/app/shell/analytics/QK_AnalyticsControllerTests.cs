/*
 * Exercises the analytics controller from start to shutdown of focus: when it begins forwarding,
 * how a settings fill swaps its trackers, what it stores and what reaches the client. The
 * constructor replaces the tracker factories with a real `PhOpenGame` and a `Recorder`, which
 * writes each notification it hears into the shared `heard` list. Tests that need a running
 * controller store the availability flag before calling `Controller()`; the first-run test leaves
 * it out and waits for a fill instead. Assertions then compare `heard`, `client.Sent` and the
 * stored preferences.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Xunit;
using Zoriri.Infrastructure.LocalNotification.Android;
using Zoriri.Infrastructure.RemoteSettings;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Infrastructure.Analytics.Tests;

public sealed class QK_AnalyticsControllerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly ClientA client = new(new List<string>());
    private readonly List<string> heard = new();
    /// <summary>
    /// Counts the recorders built in one test. The factory increments it first, so the first
    /// recorder is number 1 and a replacement is number 2.
    /// </summary>
    private int made;

    public QK_AnalyticsControllerTests()
    {
        AnalyticsServiceLocator.Register(client);
        AnalyticsServiceBootstrap.Configure();
        // The controller alone: one real tracker and the recorder, without the session record's own notifications.
        QK_AnalyticsController.TrackerFactories.Clear();
        // Factory order fixes the tracker order: this one lands at index 0 and the recorder at
        // index 1, which the fill test relies on.
        QK_AnalyticsController.TrackerFactories.Add(static () => new PhOpenGame());
        QK_AnalyticsController.TrackerFactories.Add(() => new Recorder(heard, ++made));
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private static QK_AnalyticsController Controller() => QK_AnalyticsController.Instance!;

    private static void Fill()
    {
        // Only adds the component; a test must step the host afterwards for the fill to take
        // effect.
        new SceneObject("fill").AddComponent<RemoteSettingsFill>();
    }

    private static AndroidData OneDelivery() => new() { CountNumberOfSentNotifications = 1, TimeFromLastNotification = 12 };

    [Fact]
    public void OnTheFirstRunNothingIsForwardedOrSentBeforeTheFirstFill()
    {
        var controller = Controller();
        controller.Notify(Actions.MapLoaded);
        controller.Notify(Actions.LocalPushesDelivered, OneDelivery());
        controller.TrackEvent("early", null);
        Assert.Empty(heard);
        Assert.Empty(client.Sent);

        Fill();
        // One step completes the fill and starts the trackers. `heard` then holds only
        // `AppStarted`, so the earlier `MapLoaded` was dropped, not queued for later.
        host.Step();
        Assert.Equal(new[] { "1:AppStarted" }, heard);
        controller.Notify(Actions.LocalPushesDelivered, OneDelivery());
        // `Assert.Single` also proves that the delivery and the "early" event sent before the fill
        // are not replayed.
        var sent = Assert.Single(client.Sent);
        // `OneDelivery` has no `LastDelivered`, so the source is "icon/tray" instead of "push".
        Assert.Equal(("app_ph_openGame", 1ul, 12.0, "icon/tray"), (sent.Event, sent.Parameters!["number"], sent.Parameters["lastNotification"], sent.Parameters["source"]));
    }

    [Fact]
    public void ALaterRunStartsAtOnceAndAFillReplacesTheTrackersWithTheirSavedState()
    {
        PlayerPrefs.SetInt(RemoteSettingsFill.RemoteSettingsAreAvailableKey, 1);
        var controller = Controller();
        Assert.Equal(new[] { "1:AppStarted" }, heard);

        Fill();
        // Long enough for three whole one-second ticks, at 1, 2 and 3 seconds, with half a second
        // to spare before a fourth. A second tick routine started by the refill would raise the
        // count.
        host.StepSeconds(3.5f);
        // The fill of this run (its fallback, remote values never came) made new trackers from what the old ones stored.
        Assert.Equal(2, made);
        var recorder = (Recorder)controller.Trackers[1];
        Assert.Equal(2, recorder.Number);
        // The store still holds the first recorder's text: replacing trackers saved the old state,
        // and the new recorder has not been saved yet.
        Assert.Equal("1", PlayerPrefs.GetString("qk_an/rec"));
        // `AppStarted` is heard once in total, so trackers made by a later fill are not told again
        // that the app started.
        Assert.Single(heard, h => h.EndsWith("AppStarted", StringComparison.Ordinal));
        // One routine of ticks, a second apart, whatever the number of initialisations.
        Assert.Equal(3, heard.FindAll(h => h.EndsWith("SecondPassed", StringComparison.Ordinal)).Count);
    }

    [Fact]
    public void FocusLossSuspendsAndStoresOnlyTheSavedTrackers()
    {
        PlayerPrefs.SetInt(RemoteSettingsFill.RemoteSettingsAreAvailableKey, 1);
        Controller();
        Application.SetFocus(false);
        Application.SetFocus(true);

        Assert.Equal(new[] { "1:AppStarted", "1:AppSuspended", "1:AppResumed" }, heard);
        // Saved state lives under "qk_an/" followed by the tracker's `Name`, here "rec". Losing
        // focus is what writes it.
        Assert.Equal("1", PlayerPrefs.GetString("qk_an/rec"));
        Assert.False(PlayerPrefs.HasKey("qk_an/" + nameof(PhOpenGame)));
    }

    [Fact]
    public void AnEventWithoutParametersCarriesValueNull()
    {
        PlayerPrefs.SetInt(RemoteSettingsFill.RemoteSettingsAreAvailableKey, 1);
        // An empty dictionary is not sent as it is: the client receives one `value` entry holding
        // null.
        Controller().TrackEvent("x", new Dictionary<string, object?>());
        var sent = Assert.Single(client.Sent);
        Assert.Equal("x", sent.Event);
        Assert.Equal(new Dictionary<string, object?> { ["value"] = null }, sent.Parameters);
    }

    [Fact]
    public void SceneNotifiersForwardTheirActionAndArgument()
    {
        PlayerPrefs.SetInt(RemoteSettingsFill.RemoteSettingsAreAvailableKey, 1);
        var notifier = host.Add<QK_UnityEventAnalyticsNotifier>("notifier");
        notifier.ActionToNotify = Actions.OpenCategoryScrollBar;
        notifier.NotifyWithIntParam(3);
        notifier.NotifyWithStringParam("a");
        var button = host.Add<QK_ButtonClickAnalyticsNotifier>("button");
        button.ActionToNotify = Actions.MedalOpen;
        button.OnMouseUpAsButtonMT();

        // `Int32` and `String` are the generic type arguments the recorder was called with, so the
        // list also shows that arguments are not passed on as plain `object`. The button has no
        // argument and uses the overload without one.
        Assert.Equal(new[] { "1:AppStarted", "1:OpenCategoryScrollBar=Int32 3", "1:OpenCategoryScrollBar=String a", "1:MedalOpen" }, heard);
    }

    [Fact]
    public void TheLogoSendsItsEventsWithoutTheController()
    {
        var logo = host.Add<LogoAnalytics>("logo");
        host.Step();
        EngineObject.Destroy(logo.SceneObject);
        // The closing event is read only after another step, which lets the requested destruction
        // take place.
        host.Step();

        Assert.Equal(new[] { "app_sc_openLogo", "app_sc_closeLogo" }, client.Sent.ConvertAll(s => s.Event));
        Assert.All(client.Sent, s => Assert.Equal(new Dictionary<string, object?> { ["null"] = "null" }, s.Parameters));
        // Nothing here calls `Controller()`, and the logo must not bring a controller into being
        // by itself.
        Assert.Null(EngineObject.FindObjectOfType<QK_AnalyticsController>());
    }

    /// <summary>A saved tracker that writes what it hears, numbered by its making; its state is how many it was made.</summary>
    private sealed class Recorder : IQkAnalyticsData
    {
        private readonly List<string> heard;

        public Recorder(List<string> heard, int number)
        {
            this.heard = heard;
            Number = number;
        }

        public int Number { get; private set; }

        public string JsonString => Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public bool IsSaved => true;

        public string Name => "rec";

        /// <summary>
        /// Adds one to the stored count, so "1" loads as 2. Text that is not an integer throws.
        /// </summary>
        public void LoadFromJson(string jsonString) => Number = int.Parse(jsonString, System.Globalization.CultureInfo.InvariantCulture) + 1;

        public void Notify(Actions action) => heard.Add($"{Number}:{action}");

        public void Notify<T>(Actions action, T arg) => heard.Add($"{Number}:{action}={typeof(T).Name} {arg}");

        public void Notify<T>(Actions action, T arg1, T arg2) => heard.Add($"{Number}:{action} {arg1} {arg2}");
    }
}
