/*
 * Follows RemoteSettingsFill over simulated time as it stores settings in the preferences and
 * reports that they are available. The constructor prepares a fill-data asset with defaults and a
 * scripted client with different values, but leaves the client unready. Each test then chooses
 * when the remote side reports, starts the fill and steps the host past the wait. A second test
 * class covers RemoteEntry, which turns keys and texts into stored names and typed values.
 */
using System;
using System.Globalization;
using System.IO;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Zoriri.Infrastructure.RemoteSettings.Tests;

public sealed class RemoteSettingsFillTests : IDisposable
{
    /// <summary>
    /// Stored names lack the "app_" that the asset and the remote client use.
    /// </summary>
    private const string Count = "cp_iconsCount";
    private const string Volume = "as_volume";
    private readonly EngineTestHost host = new();
    /// <summary>
    /// These values differ from the asset's defaults (25 against 10, 0.75 against 0.5), so a stored
    /// value reveals its source.
    /// </summary>
    private readonly ScriptedClient client = new(Source.CloudRemoteConfig, ("app_cp_iconsCount", "25"), ("app_as_volume", "0.75"));
    private int reports;

    /// <summary>
    /// The content root and the registered client must be in place before a fill starts.
    /// Initializing RemoteConfig here does not make it ready; that takes ReportRemoteReady.
    /// </summary>
    public RemoteSettingsFillTests()
    {
        var content = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        File.WriteAllText(Path.Combine(content, "Resources", "RemoteSettingsFillData.asset.yaml"), """
            type: RemoteSettingsFillData
            engineAndroidDefaultValues:
              - { FullKeyName: app_cp_iconsCount, StringValue: "10", Type: Int }
            cloudAndroidDefaultValues:
              - { FullKeyName: app_as_volume, StringValue: "0.5", Type: Float }
            """);
        Resources.SetContentRoot(content);
        RemoteConfigServiceLocator.Register(client);
        RemoteConfig.Initialize();
        RemoteSettingsFill.OnRemoteSettingsAvaiable += () => reports++;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adding the component is only the start: the tests step the host afterwards to let the fill
    /// work.
    /// </summary>
    private static void StartFill() => new SceneObject("fill").AddComponent<RemoteSettingsFill>();

    private void ReportRemoteReady() => client.Report(ProviderState.Initialized);

    [Fact]
    public void AFirstRunFillsDefaultsAtOnceAndRemoteValuesWhenTheyArrive()
    {
        StartFill();
        host.Step(1);
        Assert.Equal(10, PlayerPrefs.GetInt(Count, -1));
        Assert.Equal(1, reports);
        Assert.True(RemoteSettingsFill.FilledThisRun);

        // One second is still within the wait for remote values. The 25 is stored as soon as the
        // client reports, before any further step, while the second report is checked only after
        // more time has passed.
        host.StepSeconds(1f);
        ReportRemoteReady();
        Assert.Equal(25, PlayerPrefs.GetInt(Count, -1));
        Assert.Equal(0.75f, PlayerPrefsStore.GetFloat(PlayerPrefs.CreateNewKey(Volume), -1f));
        host.StepSeconds(1.5f);
        Assert.Equal(2, reports);
        Assert.True(RemoteSettingsFill.RemoteSettingsAreAvailable);
    }

    [Fact]
    public void AFirstRunWithoutRemoteConfigurationFallsBackOnceAndIgnoresALateReport()
    {
        StartFill();
        // 2.5 seconds outlast the wait. The two reports are the one for the defaults and the one
        // that ends the wait without remote values.
        host.StepSeconds(2.5f);
        Assert.Equal(2, reports);
        // Once the wait has ended, a ready client no longer changes stored values: the count stays
        // 10 although the client offers 25.
        ReportRemoteReady();
        Assert.Equal(10, PlayerPrefs.GetInt(Count, -1));
        Assert.Equal(2, reports);
    }

    [Fact]
    public void ALaterRunWithReadyConfigurationFillsRemoteValuesOnly()
    {
        // The stored flag is what makes this a later run. The early report of defaults is then
        // left out, so one report is expected instead of two.
        PlayerPrefs.SetInt(RemoteSettingsFill.RemoteSettingsAreAvailableKey, 1);
        ReportRemoteReady();
        StartFill();
        host.StepSeconds(2.5f);
        Assert.Equal(1, reports);
        Assert.Equal(25, PlayerPrefs.GetInt(Count, -1));
    }

    [Fact]
    public void ALateRunKeepsTheStoredRemoteValuesAndStillCompletes()
    {
        PlayerPrefs.SetInt(RemoteSettingsFill.RemoteSettingsAreAvailableKey, 1);
        // Stands for a value kept from an earlier remote fill. The default of 10 must not replace
        // it, or a start without a connection would undo remote settings.
        PlayerPrefs.SetInt(Count, 25);
        StartFill();
        host.StepSeconds(2.5f);
        Assert.Equal(1, reports);
        Assert.Equal(25, PlayerPrefs.GetInt(Count, -1));
        // A key that no earlier run stored gets its default.
        Assert.Equal(0.5f, PlayerPrefsStore.GetFloat(PlayerPrefs.CreateNewKey(Volume), -1f));
    }

    [Fact]
    public void WithoutTheFillDataNothingIsStoredOrReported()
    {
        // Nothing is created at this path, so the fill data cannot be loaded. The fill then ends
        // without a report and without marking settings as available.
        Resources.SetContentRoot(Path.Combine(host.DataDir, "empty"));
        StartFill();
        host.StepSeconds(2.5f);
        Assert.Equal(0, reports);
        Assert.False(RemoteSettingsFill.RemoteSettingsAreAvailable);
    }

    [Fact]
    public void TheDesktopReadsTheAndroidListAndAnUnknownPlatformIsAnError()
    {
        var data = Resources.Load<RemoteSettingsFillData>(RemoteSettingsFillData.ResourcePath)!;
        var list = data.GetRemotesListForPlatform(VorlinAppPlatform.editor);
        // The result joins both lists, engine entries first and cloud entries after them.
        Assert.Equal(new[] { "app_cp_iconsCount", "app_as_volume" }, list.ConvertAll(e => e.FullKeyName));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => data.GetRemotesListForPlatform(VorlinAppPlatform.tvos));
        Assert.Equal("platform", e.ParamName);
    }
}

/// <summary>
/// Checks RemoteEntry alone, without an engine host: how a key is split and how a text is typed and
/// converted.
/// </summary>
public sealed class RemoteEntryTests
{
    /// <summary>
    /// A key in the current form has a known prefix (app or vtk), a group and a name without
    /// further underscores; its stored form drops the prefix. A fourth part, as in
    /// app_ph_local_notification, or an unknown prefix makes the key legacy, and it is then used
    /// whole in both places.
    /// </summary>
    [Theory]
    [InlineData("app_ph_localNotification", "ph_localNotification", "app_ph_localNotification", false)]
    [InlineData("vtk_ai_configVersion", "ai_configVersion", "vtk_ai_configVersion", false)]
    [InlineData("app_ph_local_notification", "app_ph_local_notification", "app_ph_local_notification", true)]
    [InlineData("other_ph_localNotification", "other_ph_localNotification", "other_ph_localNotification", true)]
    public void TheKeyDecidesTheStoredAndTheRemoteForm(string key, string stored, string remote, bool legacy)
    {
        var entry = new RemoteEntry(key, "x", "string", RemoteEntrySourceTypes.Cloud);
        Assert.Equal(legacy, entry.IsLegacyKey);
        Assert.Equal(stored, entry.GetShortKeyName());
        Assert.Equal(remote, entry.GetAnalyticsKey(true).ToStringWithoutStore());
        Assert.Equal(legacy, entry.GetAnalyticsKey(true) is LegacyAnalyticsKey);
    }

    [Theory]
    [InlineData("True", "bool", true, 0, 0f)]
    [InlineData("yes", "string", false, 0, 0f)]
    [InlineData("12", "int", false, 12, 12f)]
    [InlineData("0.5", "float", false, 0, 0.5f)]
    public void ValuesReadTheSameInEveryCulture(string text, string detected, bool asBool, int asInt, float asFloat)
    {
        var previous = CultureInfo.CurrentCulture;
        // German uses the comma as decimal separator, so culture-bound parsing would misread
        // "0.5". The finally block puts the old culture back even when an assertion fails.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // No type is passed here, so the entry detects it from the text. The getters also work
            // across types: "12" reads as 12f, while text that doesn't fit gives false or 0.
            var entry = new RemoteEntry("app_x_y", text, RemoteEntrySourceTypes.Engine);
            Assert.Equal(detected, RemoteEntry.ConvertType(entry.Type));
            Assert.Equal(asBool, entry.GetBoolValue());
            Assert.Equal(asInt, entry.GetIntValue());
            Assert.Equal(asFloat, entry.GetFloatValue());
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }
}
