/*
 * Checks the shipped notification document on its way from the remote-settings fill, through a
 * reader, to the notifications scheduled on a test device. One test runs that whole path in
 * German, one reads the document through YZ3ReadRemote without running a fill, and one compares
 * the two stored copies of the document. The world and the shipped content are set up anew for
 * each test.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Localization;
using Newtonsoft.Json.Linq;
using Xunit;
using Zoriri.Infrastructure.LocalNotification.Android;
using Zoriri.Infrastructure.RemoteSettings;

namespace Zoriri.Infrastructure.LocalNotification.Tests;

/// <summary>The notification document the program ships as the remote default, from a first fill to the device.</summary>
public sealed class ShippedNotificationDefaultsTests : IDisposable
{
    private readonly NotificationWorld world = new(testTerms: false);
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        world.Dispose();
    }

    [Fact]
    public void AFirstFillSchedulesTheComeBackAndWeekendRemindersInTheInterfaceLanguage()
    {
        // The reader exists before the fill runs, so RemoteWasRead turning true shows that it
        // picks up a fill which finishes later.
        var reader = new ReadRemote();
        new SceneObject("fill").AddComponent<RemoteSettingsFill>();
        world.Host.Step();
        Assert.True(reader.RemoteWasRead);
        LocalizationManager.TrySetLanguage("de");

        var platform = new AndroidPlatform(reader, world.Device);
        platform.Foreground(null);

        // Wednesday 09:00: back in two days; weekends at 10:00 once three days have passed, two weeks ahead.
        Assert.Equal(new[] { "12-25 09:00", "12-26 10:00", "12-27 10:00", "01-02 10:00", "01-03 10:00" }, world.ScheduledTimes());
        Assert.Equal("Yamzo vermisst dich!", world.Device.Scheduled[0].Notification.Title);
        Assert.Equal("Wochenende ist Kochzeit", world.Device.Scheduled[1].Notification.Title);
        Assert.All(world.Device.Scheduled, n => Assert.DoesNotContain("Push/", n.Notification.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void TheThirdSeriesReaderFallsBackToTheBuiltInDocument()
    {
        var reader = new YZ3ReadRemote(new Tiko.ToolKit.Configuration.AssetProvider());
        Assert.True(reader.RemoteWasRead);
        Assert.Equal("comeBack", ((SettingsAndroid)reader.Settings!).IntervalTriggers.Single().Id);
    }

    [Fact]
    public void TheBuiltInDefaultDocumentIsTheFillsDefault()
    {
        // The same document is kept as a JSON file and as a string inside the fill data, so an
        // edit to one must be repeated in the other.
        var builtIn = JToken.Parse(File.ReadAllText(Path.Combine(content.Root, "Resources", "DefaultRemotesJson", "LocalNotificationDefault.json")));
        var fillData = Resources.Load<RemoteSettingsFillData>(RemoteSettingsFillData.ResourcePath)!;
        var entry = fillData.GetRemotesListForPlatform(Tiko.ToolKit.Extensions.EnumExtensions.Platform).Single(e => e.GetShortKeyName() == ReadRemote.PrefsKey);
        // Comparing parsed trees ignores whitespace and property order; only a differing name or
        // value fails.
        Assert.True(JToken.DeepEquals(builtIn, JToken.Parse(entry.StringValue)));
    }
}
