/*
 * Checks the mixer wrapper against a small authored mixer: volume conversion between linear values
 * and decibels, group lookup by name, and the routing of clips to groups. The constructor writes
 * the mixer, one clip and the clip-to-group settings into the world, then clears the error log so
 * that the duplicate report can be counted from zero.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Audio.Tests;

public sealed class VorlinAudioMixerTests : IDisposable
{
    /// <summary>
    /// Two groups are called sfx, one directly under Master and one inside extra, which gives the
    /// duplicate case. The group extra has no authored volume, so Quiet reads 0 dB until it is set.
    /// </summary>
    private const string Mixer = @"
groups:
  - name: Master
    children:
      - { name: sfx }
      - { name: voice_main }
      - name: extra
        children:
          - { name: sfx, volume: -3 }
exposed:
  - { name: SfxVolume, group: Master/sfx }
  - { name: Quiet, group: extra }
";

    private readonly SoundWorld world = new();

    public VorlinAudioMixerTests()
    {
        world.Text("Resources/AudioMixers/VorlinAudioMixer.mixer.yaml", Mixer)
            .Wav("Resources/Sounds/Voice.wav")
            .Text("Resources/AudioMixers/AudioMixerGroupSettings.asset.yaml",
                "type: AudioMixerGroupSettings\naudioGroups:\n  - groupName: voice_main\n    clips: [{ asset: Sounds/Voice }]\n")
            .Use();
        EngineLog.Errors.Clear();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Decibels are 20 * log10(volume), so 0.5 gives -6.0206; zero has no logarithm and is held at
    /// -144.
    /// </summary>
    [Theory]
    [InlineData(0f, -144f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    public void A_linear_volume_is_set_in_decibels(float volume, float db)
    {
        Assert.True(VorlinAudioMixer.SetFloat("SfxVolume", volume, convertDB: true));
        Assert.True(VorlinAudioMixer.GetFloat("SfxVolume", out var read));
        Assert.Equal(db, read, 3);
    }

    [Fact]
    public void Decibels_read_back_as_a_linear_volume_and_clearing_restores_the_authored_value()
    {
        VorlinAudioMixer.SetFloat("Quiet", -20f);
        Assert.True(VorlinAudioMixer.GetFloat("Quiet", out var linear, convertDB: true));
        // -20 dB is 10^(-20/20) = 0.1 as a linear volume.
        Assert.Equal(0.1f, linear, 4);

        Assert.True(VorlinAudioMixer.ClearFloat("Quiet"));
        VorlinAudioMixer.GetFloat("Quiet", out var db);
        Assert.Equal(0f, db);
        Assert.False(VorlinAudioMixer.SetFloat("NoSuchParameter", 1f));
    }

    [Fact]
    public void The_first_group_of_a_name_wins_and_the_duplicate_is_reported_once()
    {
        var sfx = VorlinAudioMixer.GetGroup("sfx");

        Assert.Equal("Master/sfx", sfx!.Path);
        Assert.Single(EngineLog.Errors, e => e.Contains(VorlinAudioMixer.DuplicateGroupMessage));
        // A second lookup, for another name, must not report the duplicate again.
        VorlinAudioMixer.GetGroup("voice_main");
        Assert.Single(EngineLog.Errors, e => e.Contains(VorlinAudioMixer.DuplicateGroupMessage));
        Assert.Null(VorlinAudioMixer.GetGroup("music"));
    }

    [Fact]
    public void A_clip_assigned_to_a_mixer_group_plays_through_it_whatever_sound_group_plays_it()
    {
        var assigned = Audio.PlaySound("Voice")!;
        var plain = Audio.PlaySound(AudioClip.Create("x", new float[100], 1, 1000))!;

        // Voice is played by the sound group sfx, yet the settings asset sends it to voice_main.
        // The unassigned clip goes to the mixer group sfx instead.
        Assert.Equal("sfx", assigned.Group.Name);
        Assert.Equal("Master/voice_main", assigned.Source!.OutputAudioMixerGroup!.Path);
        Assert.Equal("Master/sfx", plain.Source!.OutputAudioMixerGroup!.Path);
    }
}
