/*
 * Runs the anim family of commands on real clips and checks how long they hold the script, where
 * they move objects and how they stretch sound. The SoundWorld owns the engine host and a sound
 * called "Hop"; the ScenarioRig runs scripts over that same host. Hopper makes objects with a clip
 * also called "Hop", so one command drives both. FramesUntilDone measures a wait by appending a
 * rec line and stepping until it has run. Expected frame counts assume 60 frames a second.
 */
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Audio.Tests;
using Tiko.ToolKit.Scenario.Tests;
using Tiko.ToolKit.Scenario.Utils;
using Xunit;

namespace Tiko.ToolKit.Scenario.Commands.Tests;

public sealed class AnimationCommandsTests : IDisposable
{
    private readonly SoundWorld world = new();
    private readonly ScenarioRig rig;

    public AnimationCommandsTests()
    {
        // The sound lasts half a second and shares the clip's name, which is how the anim command
        // finds it. The pitch test below depends on both.
        world.Wav("Resources/Sounds/Hop.wav", 0.5f).Use();
        rig = new ScenarioRig(world.Host);
    }

    public void Dispose()
    {
        // The rig goes first because it works over the host that the world disposes.
        rig.Dispose();
        world.Dispose();
    }

    /// <summary>An object with a clip "Hop" that moves it one unit right over <paramref name="seconds"/>.</summary>
    private static SceneObject Hopper(string name, float seconds, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent);
        var clip = new AnimationClip("Hop");
        // The curve is linear from 0 to 1, so a finished play leaves the object exactly one unit
        // further along x.
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, seconds, 1));
        var anim = o.AddComponent<ClipAnimation>();
        // Keeps the clip still until a script plays it, so that the frame counts measure the
        // command alone.
        anim.PlayAutomatically = false;
        anim.AddClip(clip, "Hop");
        return o;
    }

    private int FramesUntilDone(string script, params string[] objects)
    {
        rig.Start(script + "\nrec done", objects);
        // A result of 0 means the line did not hold the script at all, as with async and loop. The
        // limit keeps a script that never finishes from hanging the test.
        return rig.Host.StepUntil(() => rig.Recorded.Count > 0, 2000);
    }

    /// <summary>
    /// The clip takes 0.5 s, or 30 frames. L=3 with P=0.5 makes three plays and three pauses, 6 x
    /// 30 = 180. L=0 still plays once. S divides the time and multiplies with animspeed, so 0.5 x 2
    /// returns to 30.
    /// </summary>
    [Theory]
    [InlineData("anim Hop «&object=0»", 30)]
    [InlineData("anim Hop L=3 P=0.5 «&object=0»", 3 * 60)]
    [InlineData("anim Hop L=0 «&object=0»", 30)]
    [InlineData("anim Hop T=2 «&object=0»", 120)]
    [InlineData("anim Hop S=2 «&object=0»", 15)]
    [InlineData("animspeed 0.5\nanim Hop S=2 «&object=0»", 30)]
    [InlineData("anim Hop T1=3 «&object=0»", 180)] // an end time 3 s of scenario clock away
    [InlineData("anim Hop T1=3 L=2 «&object=0»", 180)] // the plays share the time left
    [InlineData("anim Hop async «&object=0»", 0)]
    [InlineData("anim Hop loop «&object=0»", 0)]
    public void Waits_for_the_plays_and_pauses(string script, int frames)
    {
        Hopper("A", 0.5f);
        Assert.InRange(FramesUntilDone(script, "A"), frames - 3, frames + 3);
    }

    [Fact]
    public void Anim0p_hands_the_offset_to_the_parent_before_each_play_and_after_the_last()
    {
        var parent = new SceneObject("P");
        Hopper("A", 0.25f, parent.Transform);
        FramesUntilDone("anim0p Hop L=2 «&object=0»", "P/A");
        rig.Host.Step();
        // Two plays of one unit each end up in the parent, and the child is back at its local
        // origin.
        Assert.Equal(2f, parent.Transform.Position.X, 2);
        Assert.Equal(0f, parent.Transform.GetChild(0).LocalPosition.X, 3);
    }

    [Fact]
    public void Stop_without_a_wrap_flag_stops_and_plays_nothing()
    {
        var a = Hopper("A", 1f);
        rig.Start("anim Hop async «&object=0»", "A");
        // Ten frames are well inside the one-second clip, so it is still playing when the stop
        // arrives.
        rig.Host.Step(10);
        rig.Start("anim Hop stop «&object=0»", "A");
        Assert.False(a.GetComponent<ClipAnimation>()!.IsPlaying);
    }

    [Fact]
    public void The_sound_of_the_animation_is_stretched_to_it_and_plays_as_is_without_one()
    {
        Hopper("A", 2f);
        rig.Start("anim Hop async «&object=0»", "A");
        Assert.Equal(0.25f, Tiko.ToolKit.Audio.Audio.FindSound("Hop")!.Pitch, 3); // half a second over two
        // Removes the stretched sound, so the next FindSound cannot return it in place of the new
        // one.
        Tiko.ToolKit.Audio.Audio.AbortSound("Hop");
        new SceneObject("NoAnimation");
        rig.Start("anim Hop «&object=0»", "NoAnimation"); // nothing to stretch to: not an unbounded pitch
        Assert.Equal(1f, Tiko.ToolKit.Audio.Audio.FindSound("Hop")!.Pitch, 3);
    }

    [Fact]
    public void Animspeed_is_reset_when_a_scenario_starts()
    {
        // AnimSpeed is static and outlives a player, so without the reset one script would slow
        // down the next.
        rig.Start("animspeed 0.25");
        Assert.Equal(0.25f, ScenarioUtils.AnimSpeed);
        rig.Start("rec");
        Assert.Equal(1f, ScenarioUtils.AnimSpeed);
    }
}
