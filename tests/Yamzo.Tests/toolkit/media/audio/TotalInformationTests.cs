/*
 * Follows the static music status through volume and silent mode changes while a handler counts
 * the announcements. Status and count are compared together, so a missing or a repeated event
 * shows up as well.
 */
using System;
using Tiko.ToolKit.Audio.Tests;
using Xunit;

namespace Common.Scripts.Modules.VoicePrompts.Scripts.Analytics.Data.Tests;

public sealed class TotalInformationTests : IDisposable
{
    private readonly SoundWorld world = new();
    private int changes;

    public TotalInformationTests() => TotalInformation.MusicStatusChanged += () => changes++;

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_music_status_is_off_in_silent_mode_or_at_volume_zero_and_each_change_is_announced_once()
    {
        Assert.Equal(TotalInformation.Music.on, TotalInformation.MusicStatus);

        TotalInformation.MusicVolume = 0f;
        TotalInformation.MusicVolume = 0f;
        // The second assignment of 0 changes nothing and is not announced, so the count stays at
        // 1.
        Assert.Equal((TotalInformation.Music.off, 1), (TotalInformation.musicStatus, changes));

        TotalInformation.MusicVolume = 0.5f;
        TotalInformation.SilentMode = true;
        // Volume 0.5 turns the status on (2), then silent mode turns it off again (3).
        Assert.Equal((TotalInformation.Music.off, 3), (TotalInformation.musicStatus, changes));

        // In silent mode a volume change leaves the status alone.
        TotalInformation.MusicVolume = 1f;
        Assert.Equal((TotalInformation.Music.off, 3), (TotalInformation.musicStatus, changes));
        TotalInformation.SilentMode = false;
        // Leaving silent mode takes the volume into account again; it is now 1, so the status
        // returns to on.
        Assert.Equal((TotalInformation.Music.on, 4), (TotalInformation.musicStatus, changes));
    }
}
