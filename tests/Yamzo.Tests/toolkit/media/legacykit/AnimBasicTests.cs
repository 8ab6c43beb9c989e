/*
 * Checks AnimBasic, the common wrapper over the two animation systems, ClipAnimation and Animator.
 * AnimBasic.Create picks AnimOld or AnimNew from the component it finds on the object, and the
 * tests then drive the wrapper through Play, Stop, Time and WrapMode while the host steps frames.
 * Where both systems should agree, a theory runs the same body with animator false and true; where
 * they differ, as in Stop or unknown names, each has its own expectations. AnimFixture's clips
 * slide x from 0 to 2 over their length, so the position tells how far an animation has run.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.Animation.Tests;

public sealed class AnimBasicTests : IDisposable
{
    private readonly EngineTestHost host = new();

    /// <summary>
    /// The error list is static, so entries of earlier tests would otherwise satisfy the Contains
    /// checks.
    /// </summary>
    public AnimBasicTests() => EngineLog.Errors.Clear();

    public void Dispose() => host.Dispose();

    [Fact]
    public void WithoutAnObjectTheNameIsReported()
    {
        Assert.Null(AnimBasic.Create(null, "Walk"));
        Assert.Contains(EngineLog.Errors, e => e.Contains("Attempt to get \"Walk\" animation state of null object", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnObjectWithoutAnimationIsReportedInDebugBuildsOnly(bool debug)
    {
        Application.IsDebugBuild = debug;
        Assert.Null(AnimBasic.Create(host.Create("Plate"), "Walk"));
        // Create returns null in both builds; the debug flag decides only whether the reason is
        // logged.
        Assert.Equal(debug, EngineLog.Errors.Exists(e => e.Contains("anim Walk: object Plate has no Animation or Animator component!", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheWrapperFollowsTheObjectsAnimationSystem()
    {
        Assert.IsType<AnimOld>(AnimBasic.Create(AnimFixture.Walker(host, animator: false), "Walk"));
        Assert.IsType<AnimNew>(AnimBasic.Create(AnimFixture.Walker(host, animator: true), "Walk"));
    }

    [Fact]
    public void AnUnknownNameGivesNoneForClipsButAnAnimatorKeepsIt()
    {
        Assert.Null(AnimBasic.Create(AnimFixture.Walker(host, animator: false), "Jump"));
        // With an Animator the wrapper is created even though no such state exists; the name is
        // found missing only when Play is called.
        var kept = AnimBasic.Create(AnimFixture.Walker(host, animator: true), "Jump");
        Assert.Equal(("Jump", true), (kept!.AnimName, kept.AnimWasSpecified));

        Application.IsDebugBuild = true;
        kept.Play();
        Assert.Contains(EngineLog.Errors, e => e.Contains("Animation state 'Jump' not found (object: 'Animated')", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutANameThePlayingAnimationIsTaken()
    {
        var clips = AnimFixture.WithClips(host, AnimFixture.Slide("Walk"), AnimFixture.Slide("Run"));
        // WithClips turns off automatic playing, so no clip is running yet and there is nothing to
        // take.
        Assert.Null(AnimBasic.Create(clips.SceneObject, ""));
        clips.Play("Run");
        var found = AnimBasic.Create(clips.SceneObject, null);
        // AnimWasSpecified is false because the name came from the playing clip and not from the
        // caller.
        Assert.Equal(("Run", false), (found!.AnimName, found.AnimWasSpecified));

        // WithStates has already updated the animator once, so it is in Idle without a Play call.
        var animator = AnimFixture.WithStates(host);
        Assert.Equal("Idle", AnimBasic.Create(animator.SceneObject, "")!.AnimName);
    }

    [Theory]
    [InlineData("Animation/")]
    [InlineData("Animations/")]
    public void AClipTheComponentLacksIsTakenFromTheResources(string folder)
    {
        using var content = new ContentFolder().Use();
        content.Write("Resources/" + folder + "Wave.anim.yaml", "curves:\n  - type: Transform\n    property: localPosition.x\n    keys: [[0, 0], [2, 4]]\n");
        var clips = AnimFixture.WithClips(host, AnimFixture.Slide("Walk"));
        var wave = AnimBasic.Create(clips.SceneObject, "Wave");
        // Create has added the loaded clip to the component itself, not just wrapped it.
        Assert.NotNull(clips["Wave"]);
        Assert.Equal(2f, wave!.Length);
        wave.Play();
        // 30 frames of 1/60 s make 0.5 s; the curve climbs 4 units in 2 s, so x is about 1.
        host.Step(30);
        Assert.True(clips.IsStatePlaying("Wave"));
        Assert.Equal(1f, clips.Transform.LocalPosition.X, 1);
    }

    /// <summary>
    /// The clip lasts 2 s. PingPong repeats every 4 s: 5 becomes 1, and -1 becomes 3, which mirrors
    /// to 1. Loop adds or removes whole lengths: -0.5 gives 1.5 and 4.5 gives 0.5. Once and
    /// ClampForever stop at the nearer end, so 3 gives 2 and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.PingPong, 5f, 1f)]
    [InlineData(WrapMode.PingPong, -1f, 1f)]
    [InlineData(WrapMode.PingPong, 1.5f, 1.5f)]
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(WrapMode.Loop, 4.5f, 0.5f)]
    [InlineData(WrapMode.Once, 3f, 2f)]
    [InlineData(WrapMode.ClampForever, -1f, 0f)]
    public void WrappedTimeFollowsTheWrapMode(WrapMode mode, float time, float expected)
    {
        var clips = AnimFixture.WithClips(host, AnimFixture.Slide("Walk", length: 2f));
        var walk = AnimBasic.Create(clips.SceneObject, "Walk")!;
        walk.WrapMode = mode;
        walk.Time = time;
        Assert.Equal(expected, walk.WrapAnimTime(), 4);
    }

    [Fact]
    public void TheDefaultWrapModeIsTheClipsOwn()
    {
        var clips = AnimFixture.WithClips(host, AnimFixture.Slide("Walk", length: 2f, mode: WrapMode.Loop));
        var walk = AnimBasic.Create(clips.SceneObject, "Walk")!;
        // Default defers to the clip's Loop: 5 s less two lengths of 2 s is 1, where clamping
        // would give 2.
        walk.WrapMode = WrapMode.Default;
        walk.Time = 5f;
        Assert.Equal(1f, walk.WrapAnimTime(), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANegativeSpeedRunsBackFromTheEnd(bool animator)
    {
        var walk = AnimBasic.Create(AnimFixture.Walker(host, animator), "Walk")!;
        walk.Play(-1f);
        host.Step();
        Assert.True(walk.IsPlaying);
        // A backward run begins at the end, so one frame leaves about 0.98 s, and x, twice the
        // time, at about 1.97.
        Assert.InRange(walk.Time, 0.9f, 1f);
        Assert.InRange(walk.Transform.LocalPosition.X, 1.7f, 2f);
        // The 1-second clip needs about 60 frames to run back; 70 take it past the start, where it
        // ends with x at 0.
        host.Step(70);
        Assert.False(walk.IsPlaying);
        Assert.Equal(0f, walk.Transform.LocalPosition.X, 2);
    }

    [Theory]
    [InlineData(false, 0.25f, 1f)]
    [InlineData(true, 0.25f, 1f)]
    [InlineData(false, 0.5f, 0.5f)]
    public void ASpeedGivenAsLengthsPerSecondScalesByTheLength(bool animator, float lengthsPerSecond, float seconds)
    {
        var obj = animator ? AnimFixture.WithStates(host, AnimFixture.Slide("Walk", length: 2f)).SceneObject
            : AnimFixture.WithClips(host, AnimFixture.Slide("Walk", length: 2f)).SceneObject;
        var walk = AnimBasic.Create(obj, "Walk")!;
        walk.Play(lengthsPerSecond, speedIsTime: true);
        // Here the flag means lengths per second: 0.25 on a 2-second clip is speed 0.5, so 1 s of
        // play brings Time to 0.5. Anim.PlayWithSound reads its own flag as a duration instead.
        Assert.Equal(lengthsPerSecond * 2f, walk.Speed, 4);
        host.StepSeconds(seconds);
        Assert.Equal(lengthsPerSecond * seconds * 2f, walk.Time, 1);
    }

    [Fact]
    public void StoppingAnAnimatorFreezesItUntilTheNextPlay()
    {
        var walk = AnimBasic.Create(AnimFixture.Walker(host, animator: true), "Walk")!;
        walk.Play();
        host.Step(15);
        walk.Stop();
        float x = walk.Transform.LocalPosition.X;
        host.Step(15);
        // Stopping an animator sets the speed to 0 and leaves it in its state, hence IsPlaying
        // stays true while x no longer moves.
        Assert.Equal(0f, walk.Speed);
        Assert.True(walk.IsPlaying);
        Assert.Equal(x, walk.Transform.LocalPosition.X, 4);

        walk.Play(1f);
        Assert.Equal(1f, walk.Speed);
        host.Step(10);
        Assert.True(walk.Transform.LocalPosition.X > 0f);
    }

    [Fact]
    public void StoppingClipsStopsThatStateOnly()
    {
        var clips = AnimFixture.WithClips(host, AnimFixture.Slide("Walk"));
        var walk = AnimBasic.Create(clips.SceneObject, "Walk")!;
        walk.Play();
        host.Step(10);
        Assert.True(walk.IsPlaying);
        walk.Stop();
        Assert.False(walk.IsPlaying);
        // Unlike the animator, a stopped clip state no longer counts as playing and is rewound to
        // 0.
        Assert.Equal(0f, walk.Time);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ActiveNeedsAnActiveObjectAndAnEnabledComponent(bool animator)
    {
        var walk = AnimBasic.Create(AnimFixture.Walker(host, animator), "Walk")!;
        Assert.True(walk.IsActive);
        walk.Enabled = false;
        Assert.False(walk.IsActive);
        // Enabled again first, so that the inactive object alone accounts for the next false.
        walk.Enabled = true;
        walk.SceneObject.SetActive(false);
        Assert.False(walk.IsActive);
    }
}
