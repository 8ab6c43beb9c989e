// The sound-settings analytics of voice prompts: the music volume once at start, and the music
// status whenever it changes.
using System;
using System.Collections.Generic;
using System.Globalization;
using Common.Scripts.Modules.VoicePrompts.Scripts.Analytics.Data;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;

namespace Common.Scripts.Modules.VoicePrompts.Scripts.Analytics;

/// <summary>
/// Turns the static sound settings of TotalInformation into analytics events. AnalyticsSender.Start
/// sends the volume and subscribes to status changes; the events read their value only when
/// ToDictionary runs, and Dispose ends the subscription.
/// </summary>
public sealed class AsStartSoundInfo : IAnalyticsEvent
{
    public AnalyticsKey Key => new AppAnalyticsKey("as", "startSoundInfo", setStore: true);

    public Dictionary<string, object?>? ToDictionary() => new()
    {
        ["value"] = TotalInformation.musicVolume.ToString(CultureInfo.InvariantCulture),
    };
}

public sealed class AsSettingSoundInfo : IAnalyticsEvent
{
    public AnalyticsKey Key => new AppAnalyticsKey("as", "settingSoundInfo", setStore: true);

    /// <summary>
    /// The status setter stores the new value before raising the event, so this reports "on" or
    /// "off" as it is after the change.
    /// </summary>
    public Dictionary<string, object?>? ToDictionary() => new()
    {
        ["value"] = TotalInformation.musicStatus.ToString(),
    };
}

public sealed class AnalyticsSender : IDisposable
{
    private readonly Action statusChanged;
    private bool started;

    public AnalyticsSender() => statusChanged = OnMusicStatusChanged;

    public void Start()
    {
        // Stands before the guard: a repeated Start sends the volume again but does not subscribe
        // twice, which would double the status events.
        AnalyticsService.TrackEvent(new AsStartSoundInfo());
        if (started) return;
        started = true;
        TotalInformation.MusicStatusChanged += statusChanged;
    }

    public void Dispose()
    {
        if (!started) return;
        started = false;
        TotalInformation.MusicStatusChanged -= statusChanged;
    }

    private static void OnMusicStatusChanged() => AnalyticsService.TrackEvent(new AsSettingSoundInfo());
}
