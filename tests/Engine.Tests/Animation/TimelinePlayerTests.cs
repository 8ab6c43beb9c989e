/*
 * Steps a TimelinePlayer through a two-second timeline in frames of 0.25 s and checks its clock,
 * its events and what its tracks do to the scene. Show builds the asset, whose two tracks name the
 * object they drive, "Flag", so the tests that check track effects parent an object of that name
 * under the player. Frame counts turn into timeline time by a quarter: 8 steps are 2 s.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class TimelinePlayerTests
{
    private static TimelineAsset Show()
    {
        var asset = new TimelineAsset { Name = "Show" };
        var activation = new ActivationTrack("Flag");
        // Start and end in seconds, the end excluded: at 0.5 the flag is on, at 1.0 it is off
        // again.
        activation.Ranges.Add((0.5f, 1f));
        asset.Tracks.Add(activation);
        var anim = new AnimationTrack("Flag");
        anim.Clips.Add(new TimelineClip(AnimationTestClips.Slide(), 0f) { Duration = 2f });
        asset.Tracks.Add(anim);
        return asset;
    }

    [Theory]
    [InlineData(TimelineWrapMode.None, 8, PlayState.Stopped, 0.0, 1)]
    [InlineData(TimelineWrapMode.Hold, 8, PlayState.Playing, 2.0, 0)]
    [InlineData(TimelineWrapMode.Loop, 8, PlayState.Playing, 0.0, 0)]
    public void At_its_duration_the_timeline_stops_holds_or_wraps(TimelineWrapMode wrap, int frames, PlayState state, double time, int stoppedEvents)
    {
        using var host = AnimationTestClips.Host(0.25f);
        var root = new SceneObject("Root");
        var flag = new SceneObject("Flag");
        flag.Transform.SetParent(root.Transform, false);
        var player = root.AddComponent<TimelinePlayer>();
        player.Timeline = Show();
        player.WrapMode = wrap;
        int stopped = 0;
        player.Stopped += _ => stopped++;
        player.Play();
        // Seven frames reach 1.75 s, where all three modes still play; the next one lands on 2.0.
        host.Step(frames - 1);
        Assert.Equal(PlayState.Playing, player.State);
        Assert.Equal(0, stopped);
        host.Step();
        Assert.Equal(state, player.State);
        // Stopping and looping both read 0 here, so only the state and the event count tell them
        // apart.
        Assert.Equal(time, player.Time, 4);
        Assert.Equal(stoppedEvents, stopped);
    }

    [Fact]
    public void Tracks_follow_the_time_and_activation_reverts_after_the_play()
    {
        using var host = AnimationTestClips.Host(0.25f);
        var root = new SceneObject("Root");
        var flag = new SceneObject("Flag");
        flag.Transform.SetParent(root.Transform, false);
        var player = root.AddComponent<TimelinePlayer>();
        player.Timeline = Show();
        player.Play();
        // Play applies the tracks at time 0 at once, before any frame runs.
        Assert.False(flag.ActiveSelf);
        host.Step(2);
        Assert.True(flag.ActiveSelf);
        Assert.Equal(1f, flag.Transform.LocalPosition.X, 4);
        host.Step(2);
        Assert.False(flag.ActiveSelf);
        // Past the clip's own end the track holds its last key until the clip's slot on the track ends.
        host.Step(2);
        Assert.Equal(2f, flag.Transform.LocalPosition.X, 4);
        // Ten frames make 2.5 s, past the end, so the flag is back to its state before Play.
        host.Step(4);
        Assert.Equal(PlayState.Stopped, player.State);
        Assert.True(flag.ActiveSelf);
    }

    [Fact]
    public void Pause_freezes_time_and_unscaled_mode_ignores_the_time_scale()
    {
        using var host = AnimationTestClips.Host(0.25f);
        var player = host.Add<TimelinePlayer>("P");
        player.Timeline = Show();
        player.TimeUpdateMode = TimelineUpdateMode.UnscaledGameTime;
        Time.TimeScale = 0f;
        player.Play();
        host.Step(2);
        Assert.Equal(0.5, player.Time, 4);
        player.Pause();
        host.Step(2);
        // Paused frames are not made up for later: the step after Resume gives 0.75, not 1.25.
        Assert.Equal(0.5, player.Time, 4);
        player.Resume();
        host.Step();
        Assert.Equal(0.75, player.Time, 4);
    }
}
