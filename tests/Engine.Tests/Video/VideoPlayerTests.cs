/*
 * Plays a small generated clip through VideoPlayer and checks frames, time, events and errors. The
 * constructor writes the clip and hooks the loop and error events into fields that the tests read.
 * Most tests set a source, call PrepareAndWait, then step the host a fixed number of frames. The
 * red channel encodes the frame number, so the Red property tells which picture is really in the
 * texture, independently of player.Frame.
 */
using System;
using System.Diagnostics;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Video.Tests;

public sealed class VideoPlayerTests : IDisposable
{
    // 32x24 at 10 fps for 2 s: red = 12 x frame number, green 200 on the top half, blue 40.
    private const int Frames = 20;

    /// <summary>
    /// One host step is 0.1 s, exactly one frame of the 10 fps clip at normal speed, so step counts
    /// equal frame counts.
    /// </summary>
    private readonly EngineTestHost host = new(frameDelta: 0.1f);
    private readonly string clip;
    private readonly VideoPlayer player;
    private int loops;
    private string? error;

    public VideoPlayerTests()
    {
        clip = Path.Combine(host.DataDir, "clip.mkv");
        MakeClip(clip);
        player = host.Add<VideoPlayer>("Screen");
        // Decoding runs in real time while the host's clock is simulated; exact frame checks after
        // a step need the player to wait for its frames.
        player.WaitForFrames = true;
        player.LoopPointReached += _ => loops++;
        player.ErrorReceived += (_, e) => error = e;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// FFV1 is lossless, so the tests can compare exact colours. The last frame's red is 19 x 12 =
    /// 228, which still fits in a byte. Y counts from the top here, so the green half is the upper
    /// one.
    /// </summary>
    private static void MakeClip(string path) =>
        TestMedia.Ffmpeg("-v", "error", "-y", "-f", "lavfi", "-i",
            "nullsrc=s=32x24:r=10:d=2,format=rgb24,geq=r='N*12':g='if(lt(Y,12),200,0)':b=40",
            "-c:v", "ffv1", "-pix_fmt", "bgr0", path);

    /// <summary>Steps until prepared (or failed), letting real time pass for the decoder.</summary>
    private void PrepareAndWait()
    {
        player.Prepare();
        // An error ends the wait as well, so a failed prepare shows up in the test's own
        // assertions.
        host.WaitFor(() => player.IsPrepared || error is not null);
    }

    /// <summary>
    /// Divided by 12 this is the number of the frame shown. It needs a prepared player, since it
    /// dereferences TargetTexture.
    /// </summary>
    private int Red => player.TargetTexture!.GetPixel32(0, 0).R;

    [Fact]
    public void Prepare_reads_size_and_length_and_shows_the_first_frame_upright()
    {
        int prepared = 0;
        player.PrepareCompleted += _ => prepared++;
        player.Url = clip;

        PrepareAndWait();

        Assert.Null(error);
        Assert.Equal(1, prepared);
        Assert.Equal((32, 24), (player.Width, player.Height));
        Assert.Equal(Frames, (int)player.FrameCount);
        Assert.Equal(10, player.FrameRate, 3);
        Assert.Equal(2, player.Length, 3);
        Assert.Equal(0, player.Frame);
        var tex = player.TargetTexture!;
        Assert.Equal((32, 24), (tex.Width, tex.Height));
        // Row 0 is the bottom of the picture.
        Assert.Equal(0, tex.GetPixel32(5, 0).G);
        // Row 23 is the top of the picture and has the green; row 0 has none, so an upside-down
        // upload would fail here.
        Assert.Equal(200, tex.GetPixel32(5, 23).G);
        Assert.Equal(40, tex.GetPixel32(5, 23).B);
        Assert.Equal(0, Red);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Play_pause_and_speed_move_frames_and_time()
    {
        int started = 0;
        player.PlaybackStarted += _ => started++;
        player.Url = clip;
        PrepareAndWait();

        player.Play();
        host.Step(5);
        Assert.Equal(5, player.Frame);
        // Five steps of 0.1 s reach frame 5: red 5 x 12 = 60, time 0.5 s.
        Assert.Equal(60, Red);
        Assert.Equal(0.5, player.Time, 4);

        player.Pause();
        host.Step(3);
        Assert.Equal(5, player.Frame);
        Assert.True(player.IsPaused);

        player.PlaybackSpeed = 2;
        player.Play();
        host.Step(2);
        // Two steps at double speed add four frames: 5 + 4 = 9, red 108. The paused steps added
        // none.
        Assert.Equal(9, player.Frame);
        Assert.Equal(108, Red);
        // Resuming after a pause does not raise PlaybackStarted again.
        Assert.Equal(1, started);
    }

    [Theory]
    [InlineData(true, 25, 5, true)]
    [InlineData(false, 25, Frames - 1, false)]
    public void End_of_the_clip_reports_the_loop_point(bool looping, int steps, int expectedFrame, bool stillPlaying)
    {
        player.Url = clip;
        player.IsLooping = looping;
        PrepareAndWait();

        player.Play();
        host.Step(steps);

        // 25 steps pass the end of 20 frames once. Looping carries on to 25 - 20 = 5; otherwise
        // the player stops on frame 19 and keeps showing it.
        Assert.Equal(1, loops);
        Assert.Equal(expectedFrame, player.Frame);
        Assert.Equal(expectedFrame * 12, Red);
        Assert.Equal(stillPlaying, player.IsPlaying);
    }

    [Fact]
    public void Seek_and_stop_then_play_again_from_the_start()
    {
        player.Url = clip;
        PrepareAndWait();

        player.Time = 1.5;
        // Setting the time takes effect at once, with no host step between: 1.5 s x 10 fps is
        // frame 15, red 180.
        Assert.Equal(15, player.Frame);
        Assert.Equal(180, Red);
        player.Play();
        host.Step(2);
        Assert.Equal(17, player.Frame);

        player.Stop();
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Time);

        // Stop dropped the prepared state, so Play has to prepare again by itself; the wait covers
        // that.
        player.Play();
        host.WaitFor(() => player.IsPlaying);
        Assert.Equal(0, player.Frame);
        host.Step(3);
        Assert.Equal(3, player.Frame);
    }

    [Theory]
    [InlineData("no ffmpeg", "ffmpeg is not installed")]
    [InlineData("no file", "does not exist")]
    [InlineData("not a video", "cannot read the video")]
    [InlineData("no url", "has no URL")]
    public void Problems_arrive_as_error_events(string kind, string expected)
    {
        // "no url" has no case: the player simply keeps its unset Url.
        switch (kind)
        {
            case "no ffmpeg":
                // The constructor has already made the clip, so the missing decoder is the only
                // thing wrong in this case.
                VideoDecoding.FfmpegPath = Path.Combine(host.DataDir, "missing", "ffmpeg");
                player.Url = clip;
                break;
            case "no file": player.Url = Path.Combine(host.DataDir, "absent.mp4"); break;
            case "not a video":
                var text = Path.Combine(host.DataDir, "notes.mp4");
                File.WriteAllText(text, "these are notes, not frames");
                player.Url = text;
                break;
        }

        player.Play();
        host.WaitFor(() => error is not null);

        Assert.Contains(expected, error);
        Assert.Equal(error, player.LastError);
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Clip_from_content_plays_like_a_file()
    {
        var resources = Path.Combine(host.DataDir, "content", "Resources", "Cartoons");
        Directory.CreateDirectory(resources);
        File.Copy(clip, Path.Combine(resources, "Intro.mkv"));
        Resources.SetContentRoot(Path.Combine(host.DataDir, "content"));

        // The path is relative to the Resources folder, has no extension and differs in case from
        // Intro.mkv, yet must find it.
        player.Clip = Resources.Load<VideoClip>("Cartoons/intro");
        // Assigning Clip also switches the source, which the test never sets itself.
        Assert.Equal(VideoSource.VideoClip, player.Source);
        PrepareAndWait();

        Assert.Null(error);
        Assert.Equal(Frames, (int)player.FrameCount);
    }
}
