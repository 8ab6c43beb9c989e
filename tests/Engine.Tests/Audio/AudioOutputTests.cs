/*
 * Plays clips through AudioOutput into a fake device that records what it is given, then compares
 * the recording with known sample values. A sound test installs the device, starts a source, sets
 * Wanted and steps the host; the step is when the output reads that count and submits the samples.
 * Frames arrive as interleaved stereo, so 4 frames give 8 floats with the left channel at even
 * indexes. The last two tests cover opening and replacing devices instead.
 */
using System;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class AudioOutputTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.1f);

    public void Dispose()
    {
        // AudioOutput is static, so a device left in it could outlast this test; it is closed
        // while the host still exists.
        AudioOutput.Close();
        host.Dispose();
    }

    /// <summary>Takes a given number of frames once, then is full.</summary>
    private sealed class CaptureDevice : IAudioDevice
    {
        /// <summary>
        /// Submit sets this back to 0, so one assignment yields one block and later steps record
        /// nothing until a test sets it again.
        /// </summary>
        public int Wanted;
        public readonly List<float> Got = new();
        public bool Disposed;
        public string Name => "capture";
        public bool IsSilent => false;
        /// <summary>
        /// Same rate as the ramp clips, so at pitch 1 one output frame is exactly one clip sample
        /// and the expected values need no resampling.
        /// </summary>
        public int SampleRate => 1000;
        public int FramesWanted => Wanted;
        public void Submit(ReadOnlySpan<float> stereoFrames)
        {
            // The span is only good during the call, so its samples are copied out.
            Got.AddRange(stereoFrames.ToArray());
            Wanted = 0;
        }
        public void Dispose() => Disposed = true;
    }

    private static AudioClip Ramp() => AudioClip.Create("ramp", new float[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f }, 1, 1000);

    /// <summary>
    /// Pitch is the step between samples read: at 2 the indexes are 0, 2, 4 and then 6, which is
    /// past the five samples and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0.1f, 0.2f, 0.3f, 0.4f })]
    [InlineData(-1f, new[] { 0.5f, 0.4f, 0.3f, 0.2f })]     // backwards from the last sample
    [InlineData(2f, new[] { 0.1f, 0.3f, 0.5f, 0f })]        // twice as fast, then the end
    public void TheDeviceGetsTheClipAtThePitchAndVolume(float pitch, float[] expected)
    {
        var device = new CaptureDevice();
        AudioOutput.Use(device);
        var s = host.Add<AudioSource>("s");
        s.Clip = Ramp();
        s.Pitch = pitch;
        s.Volume = 0.5f;
        s.Play();
        device.Wanted = 4;
        host.Step();
        Assert.Equal(8, device.Got.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i] * 0.5f, device.Got[i * 2], 4);       // left
            Assert.Equal(expected[i] * 0.5f, device.Got[i * 2 + 1], 4);   // mono on both sides
        }
    }

    [Fact]
    public void AMutedSourceFeedsSilence()
    {
        var device = new CaptureDevice();
        AudioOutput.Use(device);
        var s = host.Add<AudioSource>("s");
        s.Clip = Ramp();
        s.Mute = true;
        s.Play();
        device.Wanted = 3;
        host.Step();
        Assert.All(device.Got, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void APausedSourceFeedsSilenceAndResumesFromItsPlace()
    {
        var device = new CaptureDevice();
        AudioOutput.Use(device);
        var s = host.Add<AudioSource>("s");
        var ramp = new float[1000];
        // Rising values make the reading place visible. After the pause the test expects 0.3 and
        // 0.4, so the place moves by the 2 frames submitted in a step, not by the 100 samples that
        // 0.1 s would cover.
        for (int i = 0; i < ramp.Length; i++) ramp[i] = (i + 1) * 0.1f;
        s.Clip = AudioClip.Create("long ramp", ramp, 1, 1000);
        s.Play();
        device.Wanted = 2;
        host.Step();
        s.Pause();
        device.Wanted = 2;
        host.Step();
        s.UnPause();
        device.Wanted = 2;
        host.Step();
        // Left channel: the first two samples, silence while paused, then the next two (not the first ones again).
        var left = new List<float>();
        for (int i = 0; i < device.Got.Count; i += 2) left.Add(device.Got[i]);
        Assert.Equal(new[] { 0.1f, 0.2f, 0f, 0f, 0.3f, 0.4f }, left.ToArray());
    }

    [Fact]
    public void ADeviceThatCannotOpenLeavesTheSilentOneAndSoundsKeepTime()
    {
        var warnings = new List<string>();
        EngineLog.MessageLogged += (type, message, _) => { if (type == LogType.Warning) warnings.Add(message); };
        // The factory's exception does not reach the caller: TryOpen returns false and passes the
        // message on as a warning.
        Assert.False(AudioOutput.TryOpen(() => throw new InvalidOperationException("no sound card")));
        Assert.True(AudioOutput.Device.IsSilent);
        Assert.Contains(warnings, w => w.Contains("no sound card"));
        var s = host.Add<AudioSource>("s");
        // 100 samples at 100 Hz last one second, so five steps of 0.1 s end halfway, before the
        // clip can finish.
        s.Clip = AudioClip.Create("one", new float[100], 1, 100);
        s.Play();
        host.Step(5);
        Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void ReplacingTheDeviceClosesTheOldOne()
    {
        var first = new CaptureDevice();
        Assert.True(AudioOutput.TryOpen(() => first));
        AudioOutput.Use(new CaptureDevice());
        Assert.True(first.Disposed);
    }
}
