/*
 * Checks Anim.PlayWithSound and Anim.SetAnimTime on both animation systems. The constructor
 * replaces the static Anim.SoundPlayer with a delegate that records its arguments in played, so no
 * audio is needed and the tests can compare the exact volume, speed and loop values derived from
 * the animation. PlayWithSound starts the animation through an AnimBasic wrapper, which it
 * returns, and hands back the player's result as the sound. When there is nothing to animate, it
 * returns null and the player is not called.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.Animation.Tests;

public sealed class AnimTests : IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// One entry per player call. When SpeedIsTime is true, Speed holds the seconds the sound
    /// should last, not a rate.
    /// </summary>
    private readonly List<(string Path, float Volume, float Speed, bool SpeedIsTime, bool Loop)> played = new();
    private readonly object handle = new();

    public AnimTests()
    {
        Anim.SoundPlayer = (path, volume, speed, speedIsTime, loop) =>
        {
            played.Add((path, volume, speed, speedIsTime, loop));
            // Only "Walk" has a sound; another name, such as "Hop", is recorded but yields null,
            // which stands for a missing sound.
            return path == "Walk" ? handle : null;
        };
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDefaultsPlayOnceWithTheSoundStretchedToTheAnimation(bool animator)
    {
        var obj = animator ? AnimFixture.WithStates(host, AnimFixture.Slide("Walk", length: 1.5f)).SceneObject
            : AnimFixture.WithClips(host, AnimFixture.Slide("Walk", length: 1.5f)).SceneObject;
        var walk = Anim.PlayWithSound(out var sound, obj, "Walk");
        Assert.Same(handle, sound);
        Assert.True(walk!.IsPlaying);
        Assert.Equal(1f, walk.Speed);
        // The clip lasts 1.5 s at speed 1, so the sound is asked to last 1.5 s.
        Assert.Equal(new[] { ("Walk", 1f, 1.5f, true, false) }, played);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADurationHalvesTheSpeedOfAOneSecondAnimationAndStretchesTheSound(bool animator)
    {
        // With speedIsTime the 2 is a duration in seconds: a 1-second clip runs at 1 / 2 = 0.5 and
        // the sound is stretched to 2 s. After 1 s the clip is half done, so x is 1.
        var walk = Anim.PlayWithSound(AnimFixture.Walker(host, animator), "Walk", animSpeed: 2f, speedIsTime: true, soundVolume: 0.4f);
        Assert.Equal(0.5f, walk!.Speed, 4);
        Assert.Equal(new[] { ("Walk", 0.4f, 2f, true, false) }, played);
        host.StepSeconds(1f);
        Assert.Equal(1f, walk.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void ASpeedShortensTheAlignedSound()
    {
        Anim.PlayWithSound(AnimFixture.Walker(host, animator: false), "Walk", animSpeed: 4f);
        // Four times the speed plays the 1-second clip in 0.25 s, and the sound must fit that
        // time.
        Assert.Equal(0.25f, Assert.Single(played).Speed, 4);
    }

    [Fact]
    public void AnUnalignedLoopingSoundPlaysAtItsOwnSpeed()
    {
        var walk = Anim.PlayWithSound(AnimFixture.Walker(host, animator: false), "Walk", animSpeed: 3f, wrapMode: WrapMode.Loop, alignSound: false);
        Assert.Equal(WrapMode.Loop, walk!.WrapMode);
        // Without alignment the animation's speed of 3 is not passed on: the sound gets plain
        // speed 1. Its loop flag follows from WrapMode.Loop.
        Assert.Equal(new[] { ("Walk", 1f, 1f, false, true) }, played);
    }

    [Fact]
    public void AMissingSoundStillPlaysTheAnimation()
    {
        var clips = AnimFixture.WithClips(host, AnimFixture.Slide("Hop"));
        var hop = Anim.PlayWithSound(out var sound, clips.SceneObject, "Hop");
        Assert.Null(sound);
        Assert.True(hop!.IsPlaying);

        // Having no player at all is allowed too: the animation plays and the sound is null.
        Anim.SoundPlayer = null;
        Assert.NotNull(Anim.PlayWithSound(out sound, clips.SceneObject, "Hop"));
        Assert.Null(sound);
    }

    [Fact]
    public void NothingToAnimatePlaysNoSound()
    {
        Assert.Null(Anim.PlayWithSound(out var sound, null, "Walk"));
        Assert.Null(Anim.PlayWithSound(host.Create("Plate"), "Walk"));
        // Uses clips on purpose, since an Animator would accept the unknown name and give a
        // wrapper.
        Assert.Null(Anim.PlayWithSound(AnimFixture.Walker(host, animator: false), "Jump"));
        Assert.Null(sound);
        Assert.Empty(played);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStartTimeIsWhereTheAnimationBegins(bool animator)
    {
        var walk = Anim.PlayWithSound(AnimFixture.Walker(host, animator), "Walk", timeStart: 0.5f);
        host.Step();
        // One frame adds about 0.017 s to the start time, which the narrow range allows for.
        Assert.InRange(walk!.Time, 0.5f, 0.55f);
    }

    [Theory]
    [InlineData(false, 0.25f, true, 0.5f)]
    [InlineData(true, 0.25f, true, 0.5f)]
    [InlineData(false, 0.75f, false, 1.5f)]
    [InlineData(true, 0.75f, false, 1.5f)]
    public void SettingATimeAppliesThePoseAtOnce(bool animator, float time, bool normalized, float x)
    {
        var obj = AnimFixture.Walker(host, animator);
        if (!animator) obj.GetComponent<ClipAnimation>()!.Play("Walk");
        else obj.GetComponent<Animator>()!.Play("Walk", 0, 0f);
        host.Step();
        Anim.SetAnimTime(obj, "Walk", time, normalized);
        // No frame is stepped after SetAnimTime, so the pose must have been applied inside the
        // call. The clip lasts 1 s, so 0.25 of its length gives x = 0.5, and 0.75 s gives 1.5.
        Assert.Equal(x, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void SettingATimeOfNothingIsSilent()
    {
        EngineLog.Errors.Clear();
        Anim.SetAnimTime(AnimFixture.Walker(host, animator: false), "Jump", 0.5f);
        Assert.Empty(EngineLog.Errors);
    }
}
