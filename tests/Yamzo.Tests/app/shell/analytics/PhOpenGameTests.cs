/*
 * Checks which calls to the analytics controller make an `app_ph_openGame` event reach the client.
 * The constructor registers a recording client, configures the services and marks remote settings
 * as available. Each test then passes an action and its data to the controller and reads
 * `client.Sent`.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.External.Notifications;
using Engine.Testing;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Xunit;
using Zoriri.Infrastructure.LocalNotification.Android;
using Zoriri.Infrastructure.RemoteSettings;

namespace Zoriri.Infrastructure.Analytics.Tests;

public sealed class PhOpenGameTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ClientA client = new(new List<string>());

    public PhOpenGameTests()
    {
        AnalyticsServiceLocator.Register(client);
        AnalyticsServiceBootstrap.Configure();
        // Set before a test first asks for the controller, because the controller holds back
        // notifications until settings are available.
        PlayerPrefs.SetInt(RemoteSettingsFill.RemoteSettingsAreAvailableKey, 1);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void OpenedFromANotificationSaysPushAndItsTitle()
    {
        var opened = new NotificationIntent(7, "channel_1", new Engine.External.Notifications.LocalNotification { Title = "Soup time" });
        // The count of 2 arrives as the unsigned long `2ul` and the time as the double `60.0`, so
        // the expected dictionary needs exactly those types.
        QK_AnalyticsController.Instance!.Notify(QK_AnalyticsController.ActionTypes.LocalPushesDelivered, new AndroidData { CountNumberOfSentNotifications = 2, TimeFromLastNotification = 60, LastDelivered = opened });

        var sent = Assert.Single(client.Sent);
        Assert.Equal("app_ph_openGame", sent.Event);
        Assert.Equal(new Dictionary<string, object?> { ["number"] = 2ul, ["lastNotification"] = 60.0, ["source"] = "push", ["menuType"] = "Soup time" }, sent.Parameters);
    }

    [Fact]
    public void NoDeliveryOrAnotherNotificationSendsNothing()
    {
        var controller = QK_AnalyticsController.Instance!;
        controller.Notify(QK_AnalyticsController.ActionTypes.LocalPushesDelivered, new AndroidData());
        controller.Notify(QK_AnalyticsController.ActionTypes.MapLoaded, new AndroidData { CountNumberOfSentNotifications = 1 });
        // The right action with an `int` argument instead of `AndroidData` is ignored without an
        // exception.
        controller.Notify(QK_AnalyticsController.ActionTypes.LocalPushesDelivered, 3);
        Assert.Empty(client.Sent);
    }
}
