using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Video.Tests;

/// <summary>The sound track of a video: heard through the engine's mixer (tapped, no sound card needed), in step with the picture.</summary>
public sealed class VideoSoundTrackTests : IDisposable
{
    // Marks: for 0.1 s at every half second past a whole one the picture is white and the sound beeps.
    private const int Seconds = 30;
    private const double MarkAt = 0.5;

    private readonly EngineTestHost host = new(frameDelta: 1f / 60f);
    private readonly VideoPlayer player;
    private string? error;

    public VideoSoundTrackTests()
    {
        player = host.Add<VideoPlayer>("Screen");
        player.WaitForFrames = true;
        player.ErrorReceived += (_, e) => error = e;
    }

    public void Dispose() => host.Dispose();

    private string MakeClip(int seconds, bool withSound)
    {
        var path = Path.Combine(host.DataDir, withSound ? "marks.mkv" : "silent.mkv");
        var args = new List<string>
        {
            "-v", "error", "-y", "-f", "lavfi", "-i",
            $"color=c=black:s=16x16:r=20:d={seconds},format=rgb24,drawbox=c=white:t=fill:enable='between(mod(t,1),{MarkAt},{MarkAt + 0.099})'",
        };
        if (withSound)
            args.AddRange(new[] { "-f", "lavfi", "-i", $"aevalsrc='if(between(mod(t,1),{MarkAt},{MarkAt + 0.1}),0.8*sin(2*PI*880*t),0)':s=44100:d={seconds}", "-c:a", "pcm_s16le" });
        args.AddRange(new[] { "-c:v", "ffv1", "-pix_fmt", "bgr0", path });
        TestMedia.Ffmpeg(args.ToArray());
        return path;
    }

    private void Prepare(string path)
    {
        player.Url = path;
        player.Prepare();
        host.WaitFor(() => player.IsPrepared || error is not null, 60);
        Assert.Null(error);
    }

    private bool White => player.TargetTexture!.GetPixel32(8, 8).R > 128;

    /// <summary>The tap's frames where a beep begins after a quiet stretch, in seconds from the tap's frame
    /// <paramref name="from"/>.</summary>
    private static List<double> Onsets(AudioTap tap, long from = 0)
    {
        var all = new float[(tap.FramesMixed - from) * 2];
        var (first, count) = tap.Read(from, all);
        Assert.True(first == from, $"the tap no longer holds its frames from {from} on (it starts at {first})");
        var onsets = new List<double>();
        long quiet = long.MaxValue / 2;
        for (int f = 0; f < count; f++)
        {
            bool loud = Math.Abs(all[f * 2]) > 0.2f;
            if (loud && quiet > tap.SampleRate / 4) onsets.Add((double)f / tap.SampleRate);
            quiet = loud ? 0 : quiet + 1;
        }
        return onsets;
    }

    [Fact]
    public void The_sound_stays_within_100_ms_of_the_picture_over_30_seconds()
    {
        var clip = MakeClip(Seconds, withSound: true);
        Prepare(clip);
        // Tapped from the play on, and long enough for a play a loaded machine stretches (the host's frames go on while
        // the player waits for its frames).
        var tap = AudioOutput.EnableTap(Seconds * 4);
        Assert.NotNull(player.SoundTrack);
        var tapStart = tap.FramesMixed;

        // The picture's marks: the tap's clock when each white stretch first shows.
        var shown = new List<double>();
        bool wasWhite = false;
        bool ended = false;
        player.LoopPointReached += _ => ended = true;
        player.Play();
        host.WaitFor(() =>
        {
            if (White && !wasWhite) shown.Add((double)(tap.FramesMixed - tapStart) / tap.SampleRate);
            wasWhite = White;
            return ended;
        }, 300);

        var heard = Onsets(tap, tapStart);
        Assert.Equal(Seconds, shown.Count);
        Assert.Equal(Seconds, heard.Count);
        for (int k = 0; k < Seconds; k++)
            Assert.True(Math.Abs(heard[k] - shown[k]) < 0.1, $"mark {k}: heard at {heard[k]:0.000} s, shown at {shown[k]:0.000} s");
    }

    [Fact]
    public void Pausing_the_picture_silences_its_sound_and_playing_again_resumes_it_where_it_was()
    {
        var clip = MakeClip(3, withSound: true);
        var tap = AudioOutput.EnableTap(5);
        Prepare(clip);
        player.Play();
        // Into the first beep.
        host.WaitFor(() => player.Time > MarkAt + 0.03);
        Assert.True(tap.Peak(0.02) > 0.2f);
        player.Pause();
        var pausedAt = player.SoundTrack!.Time;
        host.WaitFor(() => tap.Peak(0.1) == 0f);
        Assert.True(player.SoundTrack.IsPaused);
        Assert.Equal(pausedAt, player.SoundTrack.Time);

        player.Play();
        host.Step();
        Assert.True(tap.Peak(0.02) > 0.2f);
        Assert.InRange(player.SoundTrack.Time, pausedAt, pausedAt + 0.1f);

        // A time scale of 0 holds picture and sound together.
        Time.TimeScale = 0f;
        var held = player.Time;
        host.WaitFor(() => tap.Peak(0.1) == 0f);
        Assert.Equal(held, player.Time);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_video_without_sound_has_no_sound_track_and_plays_as_before()
    {
        Prepare(MakeClip(1, withSound: false));
        Assert.Null(player.SoundTrack);
        player.Play();
        host.WaitFor(() => White);
        Assert.True(player.IsPlaying);
    }
}
