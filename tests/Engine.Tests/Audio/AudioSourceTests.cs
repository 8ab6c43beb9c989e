/*
 * Checks the time, playing state and effective volume that an AudioSource reports while the host
 * steps frames of 0.1 s. The shared clip lasts one second, so the expected time is frames × 0.1 ×
 * pitch, wrapped or ended at the clip's length. Source builds a configured source that has not
 * been started; a test then calls Play, steps and compares. The time scale and the listener's
 * pause and volume are static settings, set beside the source rather than on it. The last test
 * takes the same properties from a scene file.
 */
using System;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class AudioSourceTests : IDisposable
{
    // 10 frames per second and a one-second clip: every frame is a tenth of the clip.
    private readonly EngineTestHost host = new(frameDelta: 0.1f);
    /// <summary>
    /// Silence is enough here, because these tests read clocks and volumes, not samples. One sample
    /// is 0.001 s.
    /// </summary>
    private readonly AudioClip second = AudioClip.Create("tone", new float[1000], 1, 1000);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Leaves the source stopped: the clip is assigned only after the component has been added, so
    /// a test has to call Play itself.
    /// </summary>
    private AudioSource Source(float pitch = 1f, bool loop = false)
    {
        var s = host.Add<AudioSource>("speaker");
        s.Clip = second;
        s.Pitch = pitch;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// Backwards play starts on the last sample, 999 of 1000, hence 0.999 s. Three frames take off
    /// 0.3 and leave 0.699; twelve looping frames give 0.999 - 1.2 = -0.201, which wraps to 0.799.
    /// Forwards, 25 looping frames are 2.5 s, which leaves 0.5.
    /// </summary>
    public static IEnumerable<object[]> Clock => new[]
    {
        // pitch, loop, frames stepped, still playing, time reported
        new object[] { 1f, false, 9, true, 0.9f },
        new object[] { 1f, false, 10, false, 0f },    // a one-shot ends on time and rewinds
        new object[] { 1f, true, 25, true, 0.5f },    // a loop reports time modulo the length
        new object[] { 2f, false, 4, true, 0.8f },
        new object[] { 2f, false, 5, false, 0f },     // pitch 2 halves the duration
        new object[] { 0.5f, false, 19, true, 0.95f },
        new object[] { -1f, false, 0, true, 0.999f }, // negative pitch starts at the end
        new object[] { -1f, false, 3, true, 0.699f },
        new object[] { -1f, false, 10, false, 0f },
        new object[] { -1f, true, 12, true, 0.799f }, // backwards and wrapped to the end
    };

    [Theory]
    [MemberData(nameof(Clock))]
    public void PlaybackKeepsEngineTime(float pitch, bool loop, int frames, bool playing, float time)
    {
        var s = Source(pitch, loop);
        s.Play();
        host.Step(frames);
        Assert.Equal(playing, s.IsPlaying);
        // Three decimals absorb the rounding of summed frame times, yet still tell the last sample
        // (0.999) from the full length.
        Assert.Equal(time, s.Time, 3);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOnFromIt()
    {
        var s = Source();
        s.Play();
        host.Step(3);
        s.Pause();
        // Twenty frames are twice the clip's length, so a clock that kept running would have ended
        // the clip and reported 0.
        host.Step(20);
        // A paused source reports not playing, just as an ended one does; what sets it apart is
        // the position it keeps.
        Assert.False(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 3);
        s.UnPause();
        host.Step(6);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.9f, s.Time, 3);
        // The tenth frame of actual play (3 + 6 + 1) reaches the end, so the paused frames did not
        // count.
        host.Step(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void MuteSilencesButKeepsTime()
    {
        var s = Source();
        s.Volume = 0.5f;
        s.Play();
        s.Mute = true;
        host.Step(4);
        Assert.Equal(0f, s.EffectiveVolume);
        Assert.Equal(0.4f, s.Time, 3);
        s.Mute = false;
        // No step since Mute changed: the effective volume follows at once, and Volume kept its
        // 0.5 while muted.
        Assert.Equal(0.5f, s.EffectiveVolume, 4);
    }

    /// <summary>
    /// Three frames at time scale 0.5 move the source by 3 × 0.1 × 0.5 = 0.15 s. Each hold is
    /// tested with and without the source's own flag that escapes it.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false, false, 0f)]    // time scale 0 holds a scaled source
    [InlineData(0f, false, true, false, 0.3f)]   // ... but not one on unscaled time
    [InlineData(0.5f, false, false, false, 0.15f)]
    [InlineData(1f, true, false, false, 0f)]     // the listener's pause holds sources
    [InlineData(1f, true, false, true, 0.3f)]    // ... except those that ignore it
    public void TimeScaleAndListenerPauseDecideWhatMovesOn(float timeScale, bool listenerPause, bool unscaled, bool ignorePause, float expected)
    {
        var s = Source();
        s.UseUnscaledTime = unscaled;
        s.IgnoreListenerPause = ignorePause;
        Time.TimeScale = timeScale;
        AudioListener.Pause = listenerPause;
        s.Play();
        host.Step(3);
        Assert.Equal(expected, s.Time, 3);
    }

    [Fact]
    public void StopAndPlayRestartFromTheBeginningAndSeekingIsKept()
    {
        var s = Source();
        // A position set on a stopped source is where Play begins, so two frames later it is 0.6 +
        // 0.2. Play on a source that is already playing goes back to 0 instead.
        s.Time = 0.6f;
        s.Play();
        host.Step(2);
        Assert.Equal(0.8f, s.Time, 3);
        s.Play();
        Assert.Equal(0f, s.Time);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Time = -1f);
    }

    [Fact]
    public void PlayOnAwakeOneShotsAndDelaysKeepTimeToo()
    {
        var obj = host.Create("auto");
        // The object is inactive while the clip is assigned, so the clip is in place when
        // activation starts it. No one calls Play here.
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = second;
        obj.SetActive(true);
        Assert.True(s.IsPlaying);

        var other = Source();
        // IsPlaying covers one-shots as well as the source's own clip, while Time speaks only for
        // the clip. That is why the source can be playing with Time at 0.
        other.PlayOneShot(AudioClip.Create("blip", new float[300], 1, 1000));
        other.PlayDelayed(0.5f);
        host.Step(3);
        Assert.True(other.IsPlaying);               // the one-shot, 0.3 s long, is on its last frame
        Assert.Equal(0f, other.Time);               // the delayed clip has not started
        // Seven frames make 0.7 s; less the delay of 0.5 s, the clip has played 0.2 s.
        host.Step(4);
        Assert.Equal(0.2f, other.Time, 3);
    }

    [Fact]
    public void PlayWithoutAClipWarnsAndPlaysNothing()
    {
        var warnings = new List<string>();
        EngineLog.MessageLogged += (type, message, _) => { if (type == LogType.Warning) warnings.Add(message); };
        var s = host.Add<AudioSource>("empty");
        // A missing clip is not an exception: Play logs a warning and the source stays stopped.
        s.Play();
        host.Step(2);
        Assert.False(s.IsPlaying);
        Assert.Contains(warnings, w => w.Contains("no clip"));
    }

    /// <summary>
    /// What is heard is the source's volume times the listener's, 0.5 × 0.5 = 0.25, unless the
    /// source ignores the listener. It is worked out without playing or stepping.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0.5f, false, 0.25f)]
    [InlineData(0.5f, true, 0.5f)]               // a source may ignore the listener's volume
    public void ListenerVolumeScalesWhatIsHeard(float listener, bool ignore, float heard)
    {
        var s = Source();
        s.Volume = 0.5f;
        s.IgnoreListenerVolume = ignore;
        AudioListener.Volume = listener;
        Assert.Equal(heard, s.EffectiveVolume, 4);
    }

    [Fact]
    public void ContentSetsTheClipVolumePitchAndLoopAndCopiesKeepThem()
    {
        using var content = new ContentFolder().Use();
        var resources = System.IO.Directory.CreateDirectory(System.IO.Path.Combine(content.Dir, "Resources")).FullName;
        // The file has to exist before the scene loads, since the scene names it by its path under
        // Resources without the extension.
        System.IO.File.WriteAllBytes(System.IO.Path.Combine(resources, "Tone.wav"), SoundFixtures.Wav(1000, 1, 1000, (_, _) => 0.5f));
        content.Write("Scenes/Speaker.scene.yaml", """
            objects:
              - name: Speaker
                components:
                  - { type: AudioSource, clip: { asset: Tone }, volume: 0.25, pitch: 2, loop: true, PlayOnAwake: true }
              - name: Loud
                components:
                  - { type: AudioSource, clip: { asset: Tone }, volume: 7, PlayOnAwake: false }
            """);
        SceneManager.LoadScene("Speaker");
        host.Step();
        var source = SceneObject.Find("Speaker")!.GetComponent<AudioSource>()!;
        // Instantiate copies the whole object, so the copied source is fetched from the new
        // object.
        var copy = EngineObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        host.Step(12); // 1.2 s at pitch 2: a one-shot would have ended
        foreach (var s in new[] { source, copy })
        {
            Assert.Equal("Tone", s.Clip?.Name);
            // Play is not called on either source, so IsPlaying shows that PlayOnAwake came from
            // the scene file and was carried into the copy.
            Assert.Equal((0.25f, 2f, true, true), (s.Volume, s.Pitch, s.Loop, s.IsPlaying));
        }
        Assert.Equal(1f, SceneObject.Find("Loud")!.GetComponent<AudioSource>()!.Volume); // out of range: brought into range
    }
}
