/*
 * Plays sounds through the static Audio and AudioController members inside a simulated engine,
 * then reads the state of the returned sounds and their groups. The constructor puts two clips in
 * place and activates the world before a test starts, and tests move time on by stepping
 * world.Host. Asserts made before a step therefore see what a call does at once, and those after
 * it see what the update did. Groups and the current click are reached through static members, so
 * the world is disposed after each test.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Audio.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly SoundWorld world = new();

    public AudioTests()
    {
        world.Wav("Resources/Sounds/Pop.wav", 0.5f).Wav("Resources/UI/Sounds/SingleClick.wav", 0.1f).Use();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Makes a silent mono clip of seconds * rate samples. At the default rate one sample is one
    /// millisecond, so Clip(1f) has 1000 samples and its last index is 999.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "tone", int rate = 1000) =>
        AudioClip.Create(name, new float[(int)(seconds * rate)], 1, rate);

    [Theory]
    [InlineData(null, "sfx")]
    [InlineData("", "sfx")]
    [InlineData("ambience", "ambience")]
    public void A_sound_plays_in_the_named_group_or_in_sfx_and_an_unknown_name_makes_its_group(string? group, string expected)
    {
        var sound = Audio.PlaySound("Pop", groupName: group)!;

        Assert.Equal(expected, sound.Group.Name);
        // Being the same object, not just having the same name, shows that the sound joined the
        // group the controller hands out.
        Assert.Same(sound.Group, AudioController.GetGroup(expected));
        Assert.True(sound.IsPlaying);
        Assert.Equal("Pop", sound.Name);
    }

    [Fact]
    public void A_missing_clip_plays_nothing()
    {
        Assert.Null(Audio.PlaySound("NoSuchSound"));
        // The cast selects the overload that takes a clip instead of the one that takes a name.
        Assert.Null(Audio.PlaySound((AudioClip?)null));
        Assert.Equal(0, AudioController.SoundsCount);
    }

    [Fact]
    public void A_negative_speed_starts_at_the_last_sample_and_a_duration_sets_the_pitch()
    {
        var backwards = Audio.PlaySound(Clip(1f), speed: -1f)!;
        Assert.Equal(999, backwards.Source!.TimeSamples);

        // With speedIsTime the speed is read as a duration in seconds: 4 s of audio in 2 s gives a
        // pitch of 4 / 2 = 2.
        var timed = Audio.PlaySound(Clip(4f), speed: 2f, speedIsTime: true)!;
        Assert.Equal(2f, timed.Pitch);
        Assert.Equal(2f, timed.PlayLength, 3);
    }

    [Fact]
    public void A_click_never_overlaps_a_click_still_playing_but_replaces_a_silent_or_paused_one()
    {
        Audio.PlayClick();
        var first = Audio.ClickSound!;
        Audio.PlayClick();
        Assert.Same(first, Audio.ClickSound);

        // The first click has not ended, but at volume 0 it cannot be heard, so the next click
        // stops it and takes its place.
        first.Volume = 0f;
        Audio.PlayClick();
        var second = Audio.ClickSound!;
        Assert.NotSame(first, second);
        Assert.True(first.Stopped);

        second.Paused = true;
        Audio.PlayClick();
        Assert.NotSame(second, Audio.ClickSound);

        // 0.3 s outlasts the 0.1 s click, so the third one ends by itself. It stays in ClickSound
        // until the next PlayClick replaces it.
        world.Host.StepSeconds(0.3f);
        var third = Audio.ClickSound!;
        Assert.True(third.Stopped);
        Audio.PlayClick();
        Assert.NotSame(third, Audio.ClickSound);
        Assert.True(Audio.ClickSound!.IsPlaying);
    }

    [Fact]
    public void Group_volume_and_switch_apply_at_once_without_stopping_the_sounds()
    {
        var music = Audio.PlaySound(Clip(2f), volume: 0.8f, groupName: Audio.GroupNameMusic)!;

        // The source gets the product of both volumes, 0.8 * 0.5 = 0.4, with no step in between.
        Audio.MusicVolume = 0.5f;
        Assert.Equal(0.4f, music.Source!.Volume, 4);

        AudioController.GetGroup(Audio.GroupNameMusic).Enabled = false;
        Assert.True(music.Source.Mute);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_zero_length_fade_ends_without_changing_the_volume_and_a_negative_target_then_destroys()
    {
        var kept = Audio.PlaySound(Clip(2f), volume: 0.7f)!;
        var ended = Audio.PlaySound(Clip(2f), volume: 0.7f)!;
        kept.Fade(0f, 0.2f);
        ended.Fade(0f, -1f);

        // One update ends both fades. The target of 0.2 is not applied, so the volume stays 0.7,
        // while the negative target acts as an order to destroy the sound.
        world.Host.Step();

        Assert.False(kept.fade.Active);
        Assert.Equal(0.7f, kept.volume, 4);
        Assert.True(kept.IsPlaying);
        Assert.True(ended.Stopped);
        Assert.Null(ended.Source);
    }

    [Fact]
    public void A_fade_to_a_negative_volume_reaches_silence_at_its_end_and_leaves_the_group_in_that_update()
    {
        var sound = Audio.PlaySound(Clip(5f))!;
        var group = sound.Group;
        sound.Fade(2f, -1f);

        world.Host.StepSeconds(1f);
        // Halfway from full volume to silence is about 0.5. The target of -1 is thus not used as a
        // level, which would put the volume near 0 here.
        Assert.InRange(sound.volume, 0.4f, 0.6f);
        Assert.Equal(1, group.SoundsCount);

        // In total 2.05 s have passed, beyond the 2 s fade but well short of the 5 s clip, so the
        // fade is what stopped the sound.
        world.Host.StepSeconds(1.05f);
        Assert.True(sound.Stopped);
        Assert.Equal(0, group.SoundsCount);
        Assert.Equal(float.PositiveInfinity, sound.PlayLength);
    }

    [Fact]
    public void A_source_destroyed_elsewhere_makes_the_sound_stopped_and_the_next_update_removes_it()
    {
        var sound = Audio.PlaySound(Clip(2f))!;
        EngineObject.DestroyImmediate(sound.Source);

        // The sound answers as stopped at once, without a source to ask; only its entry in the
        // group waits for the next update.
        Assert.True(sound.Stopped);
        Assert.True(sound.Paused);
        Assert.Equal(0f, sound.Length);
        world.Host.Step();
        Assert.Equal(0, sound.Group.SoundsCount);
    }

    [Fact]
    public void A_sound_paused_before_it_advanced_stays_in_its_group_and_resumes_from_sample_one()
    {
        var sound = Audio.PlaySound(Clip(1f))!;
        sound.Paused = true;

        // Pausing before any step leaves the position at 1, not 0, and the sound then outlives
        // five updates without counting as stopped.
        Assert.Equal(1, sound.Source!.TimeSamples);
        Assert.False(sound.Stopped);
        world.Host.Step(5);
        Assert.Equal(1, sound.Group.SoundsCount);

        sound.Paused = false;
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void Stopping_all_keeps_sounds_that_must_not_be_destroyed_unless_forced()
    {
        var group = AudioController.GetGroup("sfx");
        var plain = group.Play(Clip(2f))!;
        var kept = group.Play(Clip(2f), dontDestroy: true)!;

        Audio.AbortAllSounds();
        Assert.True(plain.Stopped);
        // The plain sound has left the group without a step, and the dontDestroy one remains until
        // StopAll is called with true.
        Assert.Equal(new[] { kept }, group.Sounds.ToArray());

        group.StopAll(true);
        Assert.True(kept.Stopped);
        Assert.Equal(0, group.SoundsCount);
    }

    [Fact]
    public void Sounds_are_found_and_aborted_by_clip_and_by_exact_clip_name()
    {
        var a = Audio.PlaySound(Clip(2f, "Drum"))!;
        var b = Audio.PlaySound(Clip(2f, "Bell"), groupName: "music")!;

        Assert.Same(b, Audio.FindSound("Bell"));
        Assert.Null(Audio.FindSound("bell"));
        Assert.Same(a, Audio.FindSound(a.Clip!));

        Audio.AbortSound("Bell");
        Assert.True(b.Stopped);
        Assert.False(a.Stopped);
        // A sound aborted by name is stopped at once but is still counted until the next update,
        // so the total goes from 2 to 1 only after the step.
        Assert.Equal(2, AudioController.SoundsCount);
        world.Host.Step();
        Assert.Equal(1, AudioController.SoundsCount);
    }
}
