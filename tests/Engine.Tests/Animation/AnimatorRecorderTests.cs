/*
 * Checks how an Animator records its frames, shows them again and returns to live running. The
 * constructor gives each test an animator on a two-state controller, stepped in frames of 0.25 s.
 * Tests then move it through recording, playback and back, and read the pose through X and the
 * state's time through Seconds. Playback only changes what is shown: the live state is kept aside
 * and comes back with StopPlayback.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class AnimatorRecorderTests : IDisposable
{
    private readonly EngineTestHost host = AnimationTestClips.Host(0.25f);
    private readonly Animator animator;

    public AnimatorRecorderTests()
    {
        // One looping state: x goes 0 -> 2 over a second, so x = 2 * seconds in the pass.
        var c = new AnimatorController { Name = "Slider" };
        var layer = c.AddLayer();
        layer.AddState("Slide", AnimationTestClips.Slide("SlideClip", mode: WrapMode.Loop));
        // Other slides the opposite way, so the sign of X also tells which state is posed.
        layer.AddState("Other", AnimationTestClips.Slide("OtherClip", to: -2f, mode: WrapMode.Loop));
        animator = host.Add<Animator>("Carrot");
        animator.Controller = c;
    }

    public void Dispose() => host.Dispose();

    private float X => animator.Transform.LocalPosition.X;
    /// <summary>
    /// The clips last one second, so normalized time reads as seconds.
    /// </summary>
    private float Seconds => animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;

    [Fact]
    public void StopPlaybackWithoutPlaybackLeavesTheAnimatorRunning()
    {
        host.Step();
        animator.Play("Other");
        // The Play above is still waiting for an update here, and this call must not discard it:
        // the next frame starts Other at 0 and moves it to 0.25 s, x = -0.5.
        animator.StopPlayback();
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Other"));
        Assert.Equal(0.25f, Seconds, 4);
        Assert.Equal(-0.5f, X, 4);
        Assert.Equal(AnimatorRecorderMode.Offline, animator.RecorderMode);
    }

    [Fact]
    public void PlaybackShowsRecordedMomentsAndStopPlaybackGoesBackToTheLiveState()
    {
        // The moment of the call is recorded as a frame too, so three steps give four frames.
        animator.StartRecording();
        host.Step(3);                      // frames at 0, 0.25, 0.5, 0.75 s
        animator.StopRecording();
        Assert.Equal(0f, animator.RecorderStartTime);
        Assert.Equal(0.75f, animator.RecorderStopTime, 4);

        // Playback opens on the first recorded frame, at 0 s.
        animator.StartPlayback();
        Assert.Equal(AnimatorRecorderMode.Playback, animator.RecorderMode);
        Assert.Equal(0f, X, 4);
        animator.PlaybackTime = 0.6f;      // the frame at or before: 0.5 s
        Assert.Equal(1f, X, 4);
        animator.PlaybackTime = 9f;        // clamped to the last frame
        Assert.Equal(0.75f, animator.PlaybackTime, 4);
        Assert.Equal(1.5f, X, 4);
        // While playing back the animator does not run, and a Play waits.
        animator.Play("Other");
        host.Step(2);
        Assert.Equal(1.5f, X, 4);

        animator.StopPlayback();
        Assert.Equal(AnimatorRecorderMode.Offline, animator.RecorderMode);
        Assert.Equal(1.5f, X, 4);          // the live state was at 0.75 s too
        host.Step();
        // The Play made during playback takes effect at the first live update, so Other has run
        // for one frame only.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Other"));
        Assert.Equal(0.25f, Seconds, 4);
    }

    [Fact]
    public void StopPlaybackRestoresTheLiveStateNotTheShownOne()
    {
        animator.StartRecording();
        host.Step(2);
        animator.StartPlayback();          // stops the recording; live is at 0.5 s
        animator.PlaybackTime = 0f;
        Assert.Equal(0f, X, 4);
        animator.StopPlayback();
        // Live time was 0.5 s, so x is back at 1 although playback was showing 0 s. The next step
        // goes on from there to 0.75 s.
        Assert.Equal(1f, X, 4);
        host.Step();
        Assert.Equal(0.75f, Seconds, 4);
    }

    [Fact]
    public void AFrameLimitKeepsTheLatestFrames()
    {
        // Frames fall at 0, 0.25, 0.5, 0.75 and 1 s; with room for two, the last two remain.
        animator.StartRecording(2);
        host.Step(4);
        Assert.Equal(-1f, animator.RecorderStopTime);   // still recording
        animator.StopRecording();
        Assert.Equal(0.75f, animator.RecorderStartTime, 4);
        Assert.Equal(1f, animator.RecorderStopTime, 4);
    }

    /// <summary>
    /// Playback needs a recording, setting PlaybackTime needs playback, and recording needs a
    /// controller. The times read -1 while there is nothing to report.
    /// </summary>
    [Fact]
    public void RecorderMisuseIsRefused()
    {
        Assert.Throws<InvalidOperationException>(animator.StartPlayback);
        Assert.Throws<InvalidOperationException>(() => animator.PlaybackTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.StartRecording(-1));
        Assert.Equal(-1f, animator.PlaybackTime);
        Assert.Equal(-1f, animator.RecorderStartTime);
        var bare = host.Add<Animator>("Bare");
        Assert.Throws<InvalidOperationException>(() => bare.StartRecording());
    }

    [Fact]
    public void ANewControllerDropsTheRecording()
    {
        animator.StartRecording();
        host.Step();
        animator.StartPlayback();
        var other = new AnimatorController { Name = "Other" };
        other.AddLayer().AddState("Idle", AnimationTestClips.Slide("IdleClip", mode: WrapMode.Loop));
        // Replacing the controller in the middle of playback also ends the playback; the new state
        // then runs live from 0.
        animator.Controller = other;
        host.Step();
        Assert.Equal(AnimatorRecorderMode.Offline, animator.RecorderMode);
        Assert.Equal(-1f, animator.RecorderStartTime);
        Assert.Equal(0.25f, Seconds, 4);
    }
}
