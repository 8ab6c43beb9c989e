/*
 * Plays short generated clips through the sound commands of scenario scripts and checks waiting,
 * pitch, language, fades and the choice of clock. The constructor fills a SoundWorld with clips
 * and builds the rig on that world's host, so scripts and sounds advance by the same frames. xUnit
 * makes a new instance for each test case, so each gets its own world and rig. A test starts a
 * script, steps the host if time must pass, then reads the rig's records or finds a sound by its
 * clip name.
 */
using System;
using Engine;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Audio.Tests;
using Tiko.ToolKit.Scenario.Tests;
using Tiko.ToolKit.Scenario.Utils;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.Scenario.Commands.Tests;

public sealed class SoundCommandsTests : IDisposable
{
    private readonly SoundWorld world = new();
    private readonly ScenarioRig rig;

    public SoundCommandsTests()
    {
        // The number is the clip's length in seconds, which the frame counts below rely on.
        world.Wav("Resources/Sounds/Pop.wav", 0.5f).Wav("Resources/Sounds/Tone1s.wav", 1f)
            .Wav("Resources/Sounds/en/hello.wav", 1f).Wav("Resources/Sounds/en/bye.wav", 1f).Use();
        rig = new ScenarioRig(world.Host);
    }

    public void Dispose()
    {
        // The rig runs on the world's host, so it goes first.
        rig.Dispose();
        world.Dispose();
    }

    [Fact]
    public void Sync_waits_for_the_sound_to_end()
    {
        // The rec line is reached only when the wait is over, so the first record marks the end of
        // the sound.
        rig.Start("sound Pop sync=1\nrec done");
        int frames = rig.Host.StepUntil(() => rig.Recorded.Count > 0, 200);
        Assert.InRange(frames, 25, 35); // half a second at 60 frames a second
    }

    [Fact]
    public void A_looping_sound_waits_its_passes_and_reports_the_time_played()
    {
        // Two passes of a half-second clip make one second: about 60 frames, and a reported time
        // near 1.
        var player = rig.Start("sound Pop loop sync=2\nrec [SoundSyncTime]");
        int frames = rig.Host.StepUntil(() => rig.Recorded.Count > 0, 200);
        Assert.InRange(frames, 55, 65);
        Assert.InRange(float.Parse(rig.Recorded[0], System.Globalization.CultureInfo.InvariantCulture), 0.95f, 1.1f);
        // The scenario finishes after the passes it waited for, although the sound was started as
        // a loop.
        Assert.False(player.IsPlaying());
    }

    /// <summary>
    /// The pitch is a product of factors: animspeed 0.5 with S=2 gives 1. A negative S is kept as a
    /// negative pitch.
    /// </summary>
    [Theory]
    [InlineData("animspeed 0.5\nsound Tone1s S=2", 1f)]
    [InlineData("sound Tone1s T=2", 2f)] // T is plays per second: a one-second clip in half a second
    [InlineData("sound Tone1s S=-1", -1f)]
    public void Speed_and_duration_give_the_pitch(string script, float pitch)
    {
        rig.Start(script);
        Assert.Equal(pitch, Audio.Audio.FindSound("Tone1s")!.Pitch, 3);
    }

    [Fact]
    public void A_voice_line_speaks_in_the_interface_language_and_cuts_the_previous_one()
    {
        world.Language(VorlinAppUILang.en);
        rig.Start("voice hello");
        var hello = Audio.Audio.FindSound("hello")!;
        Assert.Equal("voice_main", hello.Group.Name);
        rig.Start("voice bye");
        // 20 frames are a third of a second, enough for the quarter-second fade to finish.
        rig.Host.Step(20);
        Assert.False(hello); // faded out over a quarter second and destroyed
        Assert.True(Audio.Audio.FindSound("bye"));
        ScenarioUtils.VoiceFadeTime = -1;
        rig.Start("voice hello");
        rig.Host.Step(20);
        Assert.True(Audio.Audio.FindSound("bye")); // no fade when the fade time is negative
    }

    [Fact]
    public void A_replaying_scenario_plays_no_sound_and_does_not_wait()
    {
        var player = rig.Player("sound Pop sync=1\nrec done", "Cartoon REPEATING");
        player.InitOnStart = false;
        // No frame is stepped after this call, so finding "done" already recorded shows that
        // sync=1 did not hold the script.
        player.TryStart();
        Assert.Equal(new[] { "done" }, rig.Recorded);
        Assert.Null(Audio.Audio.FindSound("Pop"));
    }

    [Fact]
    public void Fades_stops_and_volumes()
    {
        // A mastervolume without a number sets the listener to 0. The fade is over well within the
        // 12 frames (0.2 s) stepped below.
        rig.Start("sound Tone1s loop\nsoundfade Tone1s -0.1\nmastervolume");
        var tone = Audio.Audio.FindSound("Tone1s")!;
        rig.Host.Step(12);
        Assert.Equal(0f, tone.volume, 3);
        Assert.Equal(0f, AudioListener.Volume);
        // The stop is checked without a step in between, so it must take effect while the script
        // runs.
        rig.Start("soundstop Tone1s\nsoundvolume 0.5\nmastervolume 1");
        Assert.Null(Audio.Audio.FindSound("Tone1s"));
        Assert.Equal(0.5f, Audio.Audio.SoundVolume, 3);
    }

    [Fact]
    public void Syncto_chooses_the_clock_and_game_time_wins_over_real_time()
    {
        rig.Start("syncto realtime");
        Assert.True(ScenarioPlayer.SyncTimeRealtime);
        rig.Start("syncto realtime gametime");
        Assert.False(ScenarioPlayer.SyncTimeRealtime);
        var source = new SceneObject("gone").AddComponent<AudioSource>();
        ScenarioPlayer.SyncTimeSound = source;
        EngineObject.DestroyImmediate(source.SceneObject);
        Assert.Equal(Time.Now, ScenarioPlayer.SyncTime); // a destroyed source falls back to the game clock
    }
}
