/*
 * Exercises a manager that plays a list of animation clips with delays, speeds and repeats. The
 * constructor builds a shared two-clip animation, Manager builds a configured manager over it, and
 * Watch then steps the host for three seconds and reports what one clip did. Because Watch
 * consumes simulated time, successive calls in a test observe successive stretches of play, and
 * the order of StartPlayAnim, ResetPlayMode and Watch matters.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.AnimatorsTools.Tests;

public sealed class AnimClipsPlayManagerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ClipAnimation animation;

    public AnimClipsPlayManagerTests()
    {
        animation = host.Add<ClipAnimation>("dancer");
        // With automatic play off, a clip seen playing was started by the manager and not by the
        // animation itself.
        animation.PlayAutomatically = false;
        animation.AddClip(new AnimationClip("Wave") { Length = 0.5f });
        animation.AddClip(new AnimationClip("Bow") { Length = 2f });
    }

    public void Dispose() => host.Dispose();

    private AnimClipsPlayManager Manager(bool automatic, bool scale, float scaleSpeed, params AnimationClipItem[] items)
    {
        var obj = new SceneObject("manager");
        // The object stays inactive while the fields are filled, so activation meets the finished
        // settings, including playAutomatic.
        obj.SetActive(false);
        var m = obj.AddComponent<AnimClipsPlayManager>();
        m.playAutomatic = automatic;
        m.useScaleSpeed = scale;
        m.scaleSpeed = scaleSpeed;
        m.animClipItems = items;
        obj.SetActive(true);
        return m;
    }

    private AnimationClip Clip(string name) => animation.GetClip(name)!;

    // Frames until the clip first plays, its speed then, and how many times it started within 3 s
    // (a replay starts in the frame the previous play ended, so it shows as the clip's time jumping back).
    private (int StartFrame, float Speed, int Plays) Watch(string clip)
    {
        int start = -1, plays = 0;
        float speed = 0f, previous = 0f;
        bool was = false;
        for (int frame = 1; frame <= 180; frame++)
        {
            host.Step();
            var state = animation[clip]!;
            bool now = animation.IsStatePlaying(clip);
            // Forward play counts as restarted when time falls, backward play when it rises. As
            // was begins false, a clip already running before the watch also counts as one start.
            if (now && (!was || (state.Speed > 0f ? state.Time < previous : state.Time > previous)))
            {
                plays++;
                if (start < 0) (start, speed) = (frame, state.Speed);
            }
            was = now;
            previous = state.Time;
        }
        // A clip still running at frame 180 would make the play count incomplete, so the watch
        // fails instead of returning it.
        Assert.False(was, "the clip has stopped by the end");
        return (start, speed, plays);
    }

    [Theory]
    [InlineData(false, 1f, 30, 2f)]      // 30 frames at 60 per second: 0.5 s
    [InlineData(true, -2f, 15, -4f)]     // scaled: 0.25 s, at -2 × 2
    public void ItemsStartAfterTheirDelayAtTheirSpeedAndRepeat(bool scale, float scaleSpeed, int startFrame, float speed)
    {
        // In the scaled case the delay is divided by the size of the scale, 30 / 2 = 15 frames,
        // while the sign only turns the speed: 2 × -2 = -4.
        Manager(true, scale, scaleSpeed, new AnimationClipItem { clip = Clip("Wave"), frameStart = 30, speed = 2, repeat = 3 });
        var (start, actualSpeed, plays) = Watch("Wave");
        // One frame of slack allows for the delay running out between two steps.
        Assert.InRange(start, startFrame, startFrame + 1);
        Assert.Equal(speed, actualSpeed);
        // Backwards from time 0 a play ends at once, so only forward plays can be counted by their time.
        if (speed > 0f) Assert.Equal(3, plays);
    }

    [Fact]
    public void PlaysOncePerPlayModeUntilReset()
    {
        var m = Manager(false, false, 1f, new AnimationClipItem { clip = Clip("Wave") });
        m.StartPlayAnim();
        // The second call in a row must not queue another play: only one is counted below.
        m.StartPlayAnim();
        Assert.Equal(1, Watch("Wave").Plays);
        // The earlier play has ended by now, yet without a reset a new start is still refused.
        m.StartPlayAnim();
        Assert.Equal(0, Watch("Wave").Plays);
        m.ResetPlayMode();
        m.StartPlayAnim();
        Assert.Equal(1, Watch("Wave").Plays);

        m.ResetPlayMode();
        // Forbidding comes after the reset, so the refusal below is due to it and not to the
        // earlier play.
        m.ForbidPlayMode();
        m.StartPlayAnim();
        Assert.Equal(0, Watch("Wave").Plays);
    }

    [Theory]
    [InlineData(false, 1f, 2f)]
    [InlineData(true, 2f, 1f)]
    [InlineData(true, -4f, 0.5f)]
    public void TotalLengthIsTheLatestEnd(bool scale, float scaleSpeed, float expected)
    {
        // Speed and repeat do not enter the total: Bow counts as 0 + 2 = 2 s, not 2 × 4 / 5 = 1.6
        // s. Wave ends at 1 + 0.5 = 1.5 s, and Unbound's 9 s are left out because the animation
        // has no such clip. The scale's size then divides the result: 2 / 2 = 1 and 2 / 4 = 0.5.
        var m = Manager(false, scale, scaleSpeed,
            new AnimationClipItem { clip = Clip("Bow"), frameStart = 0, speed = 5, repeat = 4 },
            new AnimationClipItem { clip = Clip("Wave"), frameStart = 60 },
            new AnimationClipItem { clip = new AnimationClip("Unbound") { Length = 9f } });
        Assert.Equal(expected, m.GetTotalAnimationLength(), 5);
    }

    [Fact]
    public void StopAllAnimationsStopsTheClips()
    {
        var m = Manager(true, false, 1f, new AnimationClipItem { clip = Clip("Bow"), repeat = 2 });
        host.Step(3);
        Assert.True(animation.IsStatePlaying("Bow"));
        m.StopAllAnimations();
        // Two plays of Bow last 4 s, and 203 frames are about 3.4 s, so without the stop the clip
        // would still be running here.
        host.Step(200);
        Assert.False(animation.IsStatePlaying("Bow"));
    }
}
