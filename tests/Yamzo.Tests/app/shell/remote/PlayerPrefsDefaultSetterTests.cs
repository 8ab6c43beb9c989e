/*
 * Runs PlayerPrefsDefaultSetter against a temporary defaults asset and reads back what it stored.
 * Start writes the asset, switches to the content folder and adds the component; the host step
 * that follows does the storing. Tests therefore subscribe to Finished between Start and the step.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Infrastructure.RemoteSettings.Tests;

/// <summary>The build's fixed default preferences, written at start under their whole keys.</summary>
public sealed class PlayerPrefsDefaultSetterTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// With null entries no asset is written, but the empty content folder is still put to use.
    /// Entries must be indented under the list key they are appended to.
    /// </summary>
    private PlayerPrefsDefaultSetter Start(string? entries)
    {
        if (entries is not null) content.Write("Resources/PlayersPrefsDefaultData.asset.yaml", "type: PlayerPrefsData\nPlayersPrefsDefaultValues:\n" + entries);
        content.Use();
        return new SceneObject("defaults").AddComponent<PlayerPrefsDefaultSetter>();
    }

    [Fact]
    public void EachEntryIsStoredByItsTypeUnderItsWholeKeyOverwritingTheOldValueBeforeTheEndIsReported()
    {
        PlayerPrefs.SetInt("app_cp_iconsCount", 3);
        var setter = Start("""
              - { FullKeyName: app_cp_iconsCount, StringValue: "7", Type: Int }
              - { FullKeyName: app_as_volume, StringValue: "0.5", Type: Float }
              - { FullKeyName: app_ph_soundOn, StringValue: "True", Type: Bool }
              - { FullKeyName: app_ph_hintsOn, StringValue: "yes", Type: Bool }
              - { FullKeyName: vtk_pu_greeting, StringValue: "hello", Type: String }
              - { FullKeyName: legacyMode, StringValue: "fast", Type: Undefined }
              - { FullKeyName: app_as_speed, StringValue: "quick", Type: Float }
            """);
        var seen = new List<int>();
        // Reading the preference inside the handler captures its value at the moment of the
        // report: 7, not the earlier 3, shows that storing comes first.
        setter.Finished += () => seen.Add(PlayerPrefs.GetInt("app_cp_iconsCount", -1));
        host.Step();

        Assert.Equal(new[] { 7 }, seen);
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("app_as_volume", -1f));
        Assert.Equal(1, PlayerPrefs.GetInt("app_ph_soundOn", -1));
        // Booleans are stored as 1 or 0, and "yes" counts as false. The -1 fallback tells a stored
        // 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("app_ph_hintsOn", -1));
        Assert.Equal("hello", PlayerPrefs.GetString("vtk_pu_greeting"));
        Assert.Equal("fast", PlayerPrefs.GetString("legacyMode"));
        // Text that is no number is stored as 0 rather than skipped.
        Assert.Equal(0f, PlayerPrefs.GetFloat("app_as_speed", -1f));
        Assert.False(PlayerPrefs.HasKey("cp_iconsCount"));
    }

    [Fact]
    public void WithoutTheDefaultsAssetNothingIsWrittenAndTheEndIsStillReported()
    {
        var setter = Start(null);
        int finished = 0;
        setter.Finished += () => finished++;
        // A second step would expose a repeated report.
        host.Step(2);
        Assert.Equal(1, finished);
        Assert.False(PlayerPrefs.HasKey("app_cp_iconsCount"));
    }
}
