/*
 * Checks ClipAnimation, the player that runs named clips directly, without a controller. Tests add
 * clips, start or adjust a state, step the host by a chosen frame length and compare the pose, the
 * playing flags or the events an EventProbe has logged. Slide is the usual clip: x goes from 0 to
 * 2 in one second, so x is twice the clip time. Hosts allow very long frames, which lets one step
 * skip over events or whole passes.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class ClipAnimationTests
{
    /// <summary>
    /// The clip is registered under its own name, which is the key for Play and the indexer. The
    /// caller owns the returned host and has to dispose it.
    /// </summary>
    private static (EngineTestHost Host, ClipAnimation Anim) Make(AnimationClip clip, float delta)
    {
        var host = AnimationTestClips.Host(delta);
        var anim = host.Add<ClipAnimation>("Mover");
        anim.AddClip(clip, clip.Name);
        return (host, anim);
    }

    // 0 -> 2 over 1 s, sampled after 1.25 s of frames.
    [Theory]
    [InlineData(WrapMode.Default, 2f, false)]
    [InlineData(WrapMode.Once, 2f, false)]
    [InlineData(WrapMode.Loop, 0.5f, true)]
    [InlineData(WrapMode.PingPong, 1.5f, true)]
    [InlineData(WrapMode.ClampForever, 2f, true)]
    public void Wrap_mode_decides_value_and_playing_after_the_end(WrapMode mode, float expectedX, bool stillPlaying)
    {
        var (host, anim) = Make(AnimationTestClips.Slide(mode: mode), 0.25f);
        using var _ = host;
        Assert.True(anim.Play("Slide"));
        // At 1.25 s Loop is 0.25 s into its second pass (x = 0.5) and PingPong has turned back to
        // 0.75 s (x = 1.5). The other modes hold the end value, but only ClampForever still counts
        // as playing.
        host.Step(5);
        Assert.Equal(expectedX, anim.Transform.LocalPosition.X, 4);
        Assert.Equal(stillPlaying, anim.IsPlaying);
    }

    [Fact]
    public void Once_ends_at_its_length_and_holds_the_last_values()
    {
        var (host, anim) = Make(AnimationTestClips.Slide(), 0.1f);
        using var _ = host;
        anim.Play("Slide");
        host.Step(5);
        Assert.Equal(1f, anim.Transform.LocalPosition.X, 4);
        Assert.True(anim.IsStatePlaying("Slide"));
        // A frame that overshoots the end still lands on the last key, not past it.
        host.FrameDelta = 0.7f;
        host.Step();
        Assert.Equal(2f, anim.Transform.LocalPosition.X, 4);
        Assert.False(anim.IsPlaying);
        // A player that has stopped no longer writes the pose, so a position set by hand survives
        // further frames.
        anim.Transform.LocalPosition = new Vector3(2f, 5f, 0f);
        host.Step(3);
        Assert.Equal(new Vector3(2f, 5f, 0f), anim.Transform.LocalPosition);
    }

    [Fact]
    public void Sample_applies_the_time_without_advancing_or_firing()
    {
        var clip = AnimationTestClips.WithEvents(AnimationTestClips.Slide(), (0.25f, "quarter"));
        var (host, anim) = Make(clip, 0.1f);
        using var _ = host;
        var probe = anim.SceneObject.AddComponent<EventProbe>();
        var state = anim["Slide"]!;
        state.Time = 0.5f;
        // Enabling the state by hand, without Play, is enough for Sample to include it.
        state.Enabled = true;
        anim.Sample();
        Assert.Equal(1f, anim.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, state.Time);
        // The event at 0.25 s lies before the sampled time, yet setting a time and sampling it
        // passes nothing.
        Assert.Empty(probe.Log);
        // Stopped states are not sampled: the pose stays where Sample left it.
        state.Enabled = false;
        anim.Transform.LocalPosition = Vector3.Zero;
        anim.Sample();
        Assert.Equal(0f, anim.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Columns are the wrap mode, the frame length, the number of frames and the expected log. Once
    /// has nothing to add after 1 s, however many frames follow. PingPong over 1.5 s runs forward
    /// past all four events, then back from 1 to 0.5 s, which passes 0.9 a second time: hence the
    /// double c.
    /// </summary>
    public static TheoryData<WrapMode, float, int, string> EventCases => new()
    {
        // Frames of 0.5 s over events at 0, 0.1, 0.2 and 0.9 of a 1 s clip.
        { WrapMode.Once, 0.5f, 1, "start a b" },
        { WrapMode.Once, 0.5f, 4, "start a b c" },
        { WrapMode.Loop, 0.5f, 3, "start a b c start a b" },
        // One frame skipping two and a half passes fires each passed event once per pass.
        { WrapMode.Loop, 2.5f, 1, "start a b c start a b c start a b" },
        { WrapMode.PingPong, 1.5f, 1, "start a b c c" },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void Events_fire_once_per_pass_also_when_a_frame_skips_over_them(WrapMode mode, float delta, int frames, string expected)
    {
        var clip = AnimationTestClips.WithEvents(AnimationTestClips.Slide(mode: mode), (0f, "start"), (0.1f, "a"), (0.2f, "b"), (0.9f, "c"));
        // The 2.5 s frame works only because the host raises the engine's limit on frame length.
        var (host, anim) = Make(clip, delta);
        using var _ = host;
        var probe = anim.SceneObject.AddComponent<EventProbe>();
        anim.Play("Slide");
        host.Step(frames);
        Assert.Equal(expected, string.Join(" ", probe.Log));
    }

    /// <summary>
    /// What is passed depends on the receiving method's parameter: a float, an int, the whole event
    /// or nothing. One frame of 0.5 s passes all four events, and they arrive in order of time.
    /// </summary>
    [Fact]
    public void Events_pass_the_argument_the_receiver_takes()
    {
        var clip = AnimationTestClips.Slide();
        clip.AddEvent(new AnimationEvent(0.1f, "OnFloat") { FloatParameter = 1.5f });
        clip.AddEvent(new AnimationEvent(0.2f, "OnInt") { IntParameter = 7 });
        clip.AddEvent(new AnimationEvent(0.3f, "OnEvent") { StringParameter = "x", IntParameter = 3 });
        clip.AddEvent(new AnimationEvent(0.4f, "Hit"));
        var (host, anim) = Make(clip, 0.5f);
        using var _ = host;
        var probe = anim.SceneObject.AddComponent<EventProbe>();
        anim.Play("Slide");
        host.Step();
        Assert.Equal(new[] { "f1.5", "i7", "ex3", "hit" }, probe.Log);
    }

    [Fact]
    public void A_negative_speed_started_at_the_end_runs_back_and_stops_at_zero()
    {
        var (host, anim) = Make(AnimationTestClips.Slide(), 0.25f);
        using var _ = host;
        var state = anim["Slide"]!;
        state.Speed = -1f;
        // Play keeps a time set beforehand. Starting from 1 s, the first frame goes back to 0.75
        // s, x = 1.5.
        state.Time = state.Length;
        anim.Play("Slide");
        host.Step();
        Assert.Equal(1.5f, anim.Transform.LocalPosition.X, 4);
        // Three of these frames reach 0; the fourth must neither go below it nor start again.
        host.Step(4);
        Assert.Equal(0f, anim.Transform.LocalPosition.X, 4);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void A_clip_drives_child_colour_activity_and_fields_by_name()
    {
        using var host = AnimationTestClips.Host(0.5f);
        var anim = host.Add<ClipAnimation>("Root");
        // The curves find this object by its name, "Body", as a path below the animated root.
        var child = new SceneObject("Body");
        child.Transform.SetParent(anim.Transform, false);
        var renderer = child.AddComponent<SpriteRenderer>();
        var probe = child.AddComponent<EventProbe>();
        var clip = new AnimationClip("Fade");
        clip.SetCurve("Body", typeof(SpriteRenderer), "alpha", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("Body", typeof(SpriteRenderer), "color.r", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("Body", typeof(EventProbe), "Tuned", AnimationCurve.Linear(0f, 0f, 1f, 10f));
        // Count is an int field, so at 0.5 s the curve's 1.5 has to become a whole number; it is
        // rounded to 2, not cut to 1.
        clip.SetCurve("Body", typeof(EventProbe), "Count", AnimationCurve.Linear(0f, 0f, 1f, 3f));
        // Activity comes from a number: 0.6 at 0.5 s counts as active, 0.2 at 1 s as inactive, so
        // being above zero is not enough.
        clip.SetCurve("Body", typeof(SceneObject), "active", AnimationCurve.Linear(0f, 1f, 1f, 0.2f));
        anim.AddClip(clip);
        anim.Play("Fade");
        host.Step();
        Assert.Equal(0.5f, renderer.Color.A, 4);
        Assert.Equal(0.5f, renderer.Color.R, 4);
        // Only red and alpha have curves, so green keeps its value.
        Assert.Equal(1f, renderer.Color.G);
        Assert.Equal(5f, probe.Tuned, 4);
        Assert.Equal(2, probe.Count);
        Assert.True(child.ActiveSelf);
        host.Step();
        Assert.False(child.ActiveSelf);
    }

    [Fact]
    public void Curves_on_separate_axes_combine_on_one_transform()
    {
        using var host = AnimationTestClips.Host(0.5f);
        var anim = host.Add<ClipAnimation>("Turner");
        var clip = new AnimationClip("Turn");
        clip.SetCurve("", typeof(Transform), "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        clip.SetCurve("", typeof(Transform), "localScale.y", AnimationCurve.Linear(0f, 1f, 1f, 3f));
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 4f));
        // x and z have no curve and must come through unchanged; only y is overwritten.
        anim.Transform.LocalPosition = new Vector3(7f, 0f, 1f);
        anim.AddClip(clip);
        anim.Play("Turn");
        // Halfway through the clip: 45 degrees, a scale of 2 and a y of 2.
        host.Step();
        Assert.Equal(45f, anim.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(1f, 2f, 1f), anim.Transform.LocalScale);
        Assert.Equal(new Vector3(7f, 2f, 1f), anim.Transform.LocalPosition);
    }

    /// <summary>
    /// The check is made in SetCurve, before anything plays. Log exists on EventProbe, but a list
    /// of strings cannot be driven by a curve.
    /// </summary>
    [Fact]
    public void Unknown_properties_are_refused_when_set()
    {
        var clip = new AnimationClip();
        var e = Assert.Throws<ArgumentException>(() => clip.SetCurve("", typeof(Transform), "position.q", AnimationCurve.Linear(0, 0, 1, 1)));
        Assert.Contains("position.q", e.Message);
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", typeof(EventProbe), "Log", AnimationCurve.Linear(0, 0, 1, 1)));
    }

    [Fact]
    public void Cross_fade_blends_then_stops_the_old_state()
    {
        using var host = AnimationTestClips.Host(0.25f);
        var anim = host.Add<ClipAnimation>("Mover");
        var low = new AnimationClip("Low") { WrapMode = WrapMode.Loop };
        low.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, 0f));
        var high = new AnimationClip("High") { WrapMode = WrapMode.Loop };
        high.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, 4f));
        anim.AddClip(low);
        anim.AddClip(high);
        anim.Play("Low");
        host.Step();
        anim.CrossFade("High", 0.5f);
        host.Step();
        // After 0.25 s of a 0.5 s fade both clips weigh half: 0.5 * 0 + 0.5 * 4 = 2.
        Assert.Equal(2f, anim.Transform.LocalPosition.X, 4);
        // This frame completes the fade, which leaves High alone and stops Low.
        host.Step();
        Assert.Equal(4f, anim.Transform.LocalPosition.X, 4);
        Assert.False(anim.IsStatePlaying("Low"));
        Assert.True(anim.IsStatePlaying("High"));
    }

    [Fact]
    public void Play_queued_waits_for_the_playing_state_to_end()
    {
        var (host, anim) = Make(AnimationTestClips.Slide("First", 0.5f), 0.25f);
        using var _ = host;
        anim.AddClip(AnimationTestClips.Slide("Second", 1f, -2f));
        anim.Play("First");
        anim.PlayQueued("Second");
        // First lasts 0.5 s, so it ends with the second frame and Second takes over at time 0.
        host.Step(2);
        Assert.True(anim.IsStatePlaying("Second"));
        Assert.False(anim.IsStatePlaying("First"));
        host.Step(2);
        // Second has run 0.5 s of its one second towards -2.
        Assert.Equal(-1f, anim.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Instantiate_copies_states_and_auto_play()
    {
        using var host = AnimationTestClips.Host(0.25f);
        var template = new SceneObject("T");
        var anim = template.AddComponent<ClipAnimation>();
        anim.Clip = AnimationTestClips.Slide("Auto");
        anim.AddClip(AnimationTestClips.Slide("Extra"), "Renamed");
        var copy = EngineObject.Instantiate(anim);
        Assert.NotNull(copy["Renamed"]);
        // The copy is already playing its default clip before any frame has run.
        Assert.True(copy.IsStatePlaying("Auto"));
        host.Step(2);
        // Two frames of 0.25 s bring the copy to 0.5 s, so x is 1.
        Assert.Equal(1f, copy.Transform.LocalPosition.X, 4);
    }
}
