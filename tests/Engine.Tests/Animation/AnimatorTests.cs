/*
 * Checks the Animator's state machine: triggers, Play, speed, blended transitions, name hashes and
 * clip events. Most cases use Make, which puts JumpController on a new object and hands back the
 * host that drives its frames. Calls such as Play and SetTrigger only leave a request; a later
 * host.Step or Update carries it out, so tests set up first, step, and then read the state info
 * and the pose.
 */
using System;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class AnimatorTests
{
    // Idle (loops, x stays 0) --Go--> Jump (1 s, x 0 -> 2) --exit at the end--> Idle.
    private static AnimatorController JumpController()
    {
        var c = new AnimatorController { Name = "Jumper" };
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        // At its default of 1, Pace leaves Jump at normal speed unless a test changes it.
        c.AddParameter("Pace", AnimatorControllerParameterType.Float).DefaultFloat = 1f;
        var layer = c.AddLayer();
        var idleClip = new AnimationClip("Idle") { WrapMode = WrapMode.Loop };
        idleClip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, 0f));
        var idle = layer.AddState("Idle", idleClip);
        var jump = layer.AddState("Jump", AnimationTestClips.Slide("JumpClip"));
        jump.SpeedParameter = "Pace";
        idle.AddTransition(jump).AddCondition(AnimatorConditionMode.If, 0f, "Go");
        // With no exit time given, Jump is left when its clip has run to the end.
        jump.AddTransition(idle).HasExitTime = true;
        return c;
    }

    /// <summary>
    /// The caller owns the host and must dispose it, which the tests do with "using var _ = host".
    /// </summary>
    private static Animator Make(float delta, out Engine.Testing.EngineTestHost host)
    {
        host = AnimationTestClips.Host(delta);
        var a = host.Add<Animator>("Character");
        a.Controller = JumpController();
        return a;
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        var a = Make(0.25f, out var host);
        using var _ = host;
        a.SetTrigger("Go");
        // This frame only enters Jump, at time 0. Four more of 0.25 s bring it to its end at 1 s
        // and so back to Idle.
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(a.IsTriggerSet("Go"));
        host.Step(4);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // A trigger that was still set would send the animator into Jump again during these
        // frames.
        host.Step(8);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // A trigger reset before the update fires nothing.
        a.SetTrigger("Go");
        // A parameter can be addressed by the hash of its name as well as by the name.
        a.ResetTrigger(Animator.StringToHash("Go"));
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 1.5f)]
    public void Play_at_a_normalized_time_starts_there(float normalized, float expectedX)
    {
        var a = Make(0.25f, out var host);
        using var _ = host;
        a.Play("Jump", 0, normalized);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));   // takes effect at the next update
        // A zero-length update carries out the waiting Play without moving time, so the state is
        // seen exactly at its start point. The clip gives x = 2 * normalized.
        a.Update(0f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        // IsName takes the name with its layer in front as well as the bare state name.
        Assert.True(info.IsName("Base Layer.Jump"));
        Assert.Equal(normalized, info.NormalizedTime, 4);
        Assert.Equal(1f, info.Length);
        Assert.Equal(expectedX, a.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Speed_zero_holds_the_state_time_and_pose()
    {
        var a = Make(0.25f, out var host);
        using var _ = host;
        a.Play("Jump", 0, 0.25f);
        // Play starts at 0.25 and this frame adds 0.25, so t is 0.5 and x is 1.
        host.Step();
        float t = a.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        float x = a.Transform.LocalPosition.X;
        a.Speed = 0f;
        host.Step(10);
        // Compared without a tolerance: at speed 0 ten frames must not shift the time or pose at
        // all.
        Assert.Equal(t, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(x, a.Transform.LocalPosition.X);
        a.Speed = 1f;
        host.Step();
        Assert.Equal(t + 0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_speed_parameter_scales_its_state()
    {
        var a = Make(0.25f, out var host);
        using var _ = host;
        a.SetFloat("Pace", 2f);
        a.Play("Jump", 0, 0f);
        host.Step();
        // One frame of 0.25 s at a Pace of 2 covers half of the one-second clip.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_timed_transition_blends_both_states()
    {
        using var host = AnimationTestClips.Host(0.25f);
        var c = new AnimatorController();
        c.AddParameter("On", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer();
        var a = new AnimationClip("A") { WrapMode = WrapMode.Loop };
        a.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, 0f));
        var b = new AnimationClip("B") { WrapMode = WrapMode.Loop };
        b.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, 8f));
        var sa = layer.AddState("A", a);
        var sb = layer.AddState("B", b);
        var t = sa.AddTransition(sb).AddCondition(AnimatorConditionMode.If, 0f, "On");
        t.Duration = 1f;
        var animator = host.Add<Animator>("Blend");
        animator.Controller = c;
        animator.SetBool("On", true);
        // The first frame starts the transition and the second moves it 0.25 s into its 1 s, so x
        // = 0.75 * 0 + 0.25 * 8 = 2.
        host.Step(2);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(2f, animator.Transform.LocalPosition.X, 4);
        // Three more frames complete the second of blending; B is then the current state and its
        // clip the only one left.
        host.Step(3);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(8f, animator.Transform.LocalPosition.X, 4);
        Assert.Single(animator.GetCurrentAnimatorClipInfo(0));
    }

    [Fact]
    public void Unknown_states_are_errors_and_unknown_parameters_warn()
    {
        var a = Make(0.25f, out var host);
        using var _ = host;
        var e = Assert.Throws<ArgumentException>(() => a.Play("Fly", 0, 0f));
        Assert.Contains("Fly", e.Message);
        Assert.False(a.HasState(0, Animator.StringToHash("Fly")));
        Assert.True(a.HasState(0, Animator.StringToHash("Base Layer.Jump")));
        // Neither call throws. Setting a bool on a trigger's name must not set the trigger either.
        a.SetBool("Missing", true);
        a.SetBool("Go", true);   // a trigger, not a bool
        Assert.False(a.IsTriggerSet("Go"));
    }

    /// <summary>
    /// The hash is a signed int, and these CRC values lie above int.MaxValue, so the constants need
    /// an unchecked cast to compile.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("123456789", unchecked((int)0xCBF43926u))]
    [InlineData("a", unchecked((int)0xE8B7BE43u))]
    public void String_hashes_are_crc32_of_the_text(string text, int expected)
    {
        Assert.Equal(expected, Animator.StringToHash(text));
    }

    [Fact]
    public void Events_of_the_current_state_reach_the_object()
    {
        var a = Make(0.5f, out var host);
        using var _ = host;
        var probe = a.SceneObject.AddComponent<EventProbe>();
        var jumpClip = a.Controller!.Layers[0].FindState("Jump")!.Clip!;
        // The events go onto the clip the controller already holds, so the animator sees them.
        AnimationTestClips.WithEvents(jumpClip, (0.25f, "up"), (1f, "land"));
        a.Play("Jump", 0, 0f);
        // The first frame passes 0.25 s and the second ends on 1 s. An event on the very end must
        // still fire although Jump is left there; the third frame adds nothing.
        host.Step(3);
        Assert.Equal(new[] { "up", "land" }, probe.Log);
    }
}
