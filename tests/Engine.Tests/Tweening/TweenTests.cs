/*
 * Exercises the tween engine through its public calls: loops, kill and complete, delays,
 * sequences, paths, eases, callbacks and reuse of tween objects. A typical test starts a tween,
 * steps the host a known number of quarter-second frames and compares the value with one worked
 * out by hand. Tween callbacks write to the shared log or to captured locals, which lets a test
 * check their order and the frame they ran in. Tween options are chained before the first step,
 * because start values, relative ends and speed-based durations are settled only when the tween
 * starts.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Engine.Tweening;
using Xunit;

namespace Engine.Tweening.Tests;

/// <summary>
/// An empty behaviour that gives the routine test an owner to call StartRoutine on.
/// </summary>
public sealed class TweenRoutineOwner : Behaviour { }

public class TweenTests : IDisposable
{
    // Quarter-second frames: every time below is an exact binary fraction.
    private readonly EngineTestHost host = new(frameDelta: 0.25f);
    /// <summary>
    /// Callbacks append here in the order they run. xUnit builds a new instance of the class for
    /// each test case, so the list starts empty.
    /// </summary>
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    private Transform NewTransform(string name = "t") => new SceneObject(name).Transform;

    /// <summary>
    /// Steps before it reads, so values[0] is the state after the first frame and not the start
    /// value. The host stays advanced by the given number of frames.
    /// </summary>
    private float[] RecordFloat(Func<float> read, int frames)
    {
        var values = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            values[i] = read();
        }
        return values;
    }

    /// <summary>
    /// Frame 4 is where the first loop ends. Restart already shows the 0 of the second loop there,
    /// while Yoyo and Incremental show 1. Incremental then goes on from 1, and Yoyo finishes back
    /// on 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f })]
    public void Two_loops_play_frame_by_frame(LoopType type, float[] expected)
    {
        float x = 0f;
        int steps = 0, completes = 0, completeFrame = -1;
        var t = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, type)
            .OnStepComplete(() => steps++)
            .OnComplete(() => { completes++; completeFrame = Time.FrameCount; });

        var got = RecordFloat(() => x, 8);
        // Two frames past the end would reveal a tween that completes twice or goes on moving.
        host.Step(2);

        Assert.Equal(expected, got);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
        // Two loops of one second are eight frames of 0.25 s, and completion falls in the frame
        // that reaches the end, not in the one after it.
        Assert.Equal(8, completeFrame);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Endless_yoyo_keeps_turning_and_never_completes()
    {
        float x = 0f;
        bool completed = false;
        var t = Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // Nine frames are 2.25 s, or 4.5 loops of 0.5 s: four loops are complete and the fifth is
        // half way up.
        var got = RecordFloat(() => x, 9);
        Assert.Equal(new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f, 0.5f }, got);
        Assert.False(completed);
        Assert.True(t.IsPlaying);
        Assert.Equal(4, t.CompletedLoops);
    }

    /// <summary>
    /// The ways to end a tween: through the tween itself or through its target, with or without a
    /// jump to the end value.
    /// </summary>
    public enum Stop { Kill, KillCompleting, Complete, KillByTarget, KillByTargetCompleting, CompleteByTarget }

    [Theory]
    [InlineData(Stop.Kill, 2f, false)]
    [InlineData(Stop.KillCompleting, 8f, true)]
    [InlineData(Stop.Complete, 8f, true)]
    [InlineData(Stop.KillByTarget, 2f, false)]
    [InlineData(Stop.KillByTargetCompleting, 8f, true)]
    [InlineData(Stop.CompleteByTarget, 8f, true)]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end(Stop how, float expectedX, bool completeRuns)
    {
        var tr = NewTransform();
        var t = tr.MoveXTo(8f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // One frame takes x a quarter of the way to 8, which is the 2 expected when a kill leaves
        // the value where it is.
        host.Step();
        // The calls by target return how many tweens they reached. The calls on the tween itself
        // go through Run, which supplies a 1 so that one assertion serves every case.
        int count = how switch
        {
            Stop.Kill => Run(() => t.Kill()),
            Stop.KillCompleting => Run(() => t.Kill(true)),
            Stop.Complete => Run(t.Complete),
            Stop.KillByTarget => Tween.Kill(tr),
            Stop.KillByTargetCompleting => Tween.Kill(tr, complete: true),
            _ => Tween.Complete(tr),
        };
        host.Step(5);

        Assert.Equal(1, count);
        Assert.Equal(expectedX, tr.Position.X);
        // Completing also kills the tween, and the complete callback runs before the kill
        // callback. A plain kill runs only the latter.
        Assert.Equal(completeRuns ? new[] { "complete", "kill" } : new[] { "kill" }, log);
        Assert.False(t.IsActive);
        Assert.False(Tween.IsTweening(tr));
    }

    private static int Run(Action a) { a(); return 1; }

    [Fact]
    public void Kept_tween_can_complete_without_being_killed_and_restart()
    {
        float x = 0f;
        var t = Tween.To(() => x, v => x = v, 4f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        // The tween reaches its end in frame 2. The third frame shows that it then rests on 4 and
        // stays active, because auto-kill is off.
        host.Step(3);
        Assert.Equal(4f, x);
        Assert.True(t.IsActive);
        Assert.True(t.IsComplete);
        // Restart writes the start value back at once, before another frame runs. One frame later,
        // half of the 0.5 s has passed and x is 2.
        t.Restart();
        Assert.Equal(0f, x);
        host.Step();
        Assert.Equal(2f, x);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_quietly()
    {
        var tr = NewTransform();
        var t = tr.MoveTo(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        host.Step();
        EngineObject.Destroy(tr.SceneObject);
        host.Step(6);

        Assert.False(t.IsActive);
        Assert.False(Tween.IsTweening(tr));
        // Losing the target ends the tween without running either callback, unlike Kill, which
        // does run the kill callback.
        Assert.Empty(log);
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_does_not_stop_the_sequence()
    {
        var gone = NewTransform("gone");
        var stays = NewTransform("stays");
        // Join runs beside the appended tween, so the sequence lasts as long as the longer of the
        // two. The callback therefore comes after 1 s, in frame 4 of the 5 stepped here.
        var s = Sequence.Create()
            .Append(gone.MoveXTo(4f, 0.5f))
            .Join(stays.MoveXTo(4f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("end"));
        host.Step();
        // The first tween is only half done at this point, so the sequence has to carry on past a
        // child whose target is gone.
        EngineObject.DestroyImmediate(gone.SceneObject);
        host.Step(4);

        Assert.Equal(4f, stays.Position.X);
        Assert.Equal(new[] { "end" }, log);
        Assert.False(s.IsActive);
        Assert.Empty(EngineLog.Errors);
    }

    /// <summary>
    /// At 8 units per second, a frame of 0.25 s moves 2 units. A time scale of 0.5 halves that to 1
    /// and a scale of 0 stops it, but an unscaled tween still moves 2.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 2f)]
    [InlineData(0.5f, false, 1f)]
    [InlineData(0.5f, true, 2f)]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_do_not(float timeScale, bool unscaled, float expected)
    {
        Time.TimeScale = timeScale;
        float x = 0f;
        Tween.To(() => x, v => x = v, 8f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled);
        host.Step();
        Assert.Equal(expected, x);
    }

    [Fact]
    public void Speed_based_duration_comes_from_the_distance()
    {
        var tr = NewTransform();
        tr.Position = new Vector3(0f, 3f, 0f);
        int completeFrame = -1;
        // With SetSpeedBased, the second argument is read as units per second instead of seconds.
        // From (0, 3) to (4, 0) the distance is 5, so the tween lasts 2 s.
        var t = tr.MoveTo(new Vector3(4f, 0f, 0f), 2.5f).SetSpeedBased().SetEase(Ease.Linear)
            .OnComplete(() => completeFrame = Time.FrameCount);
        host.Step();
        Assert.Equal(2f, t.Duration, 5);           // distance 5 at 2.5 per second
        // The first frame covers 0.25 of 2 s, an eighth of the 4 units along x.
        Assert.Equal(0.5f, tr.Position.X, 5);
        host.Step(8);
        Assert.Equal(8, completeFrame);
        Assert.Equal(new Vector3(4f, 0f, 0f), tr.Position);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_after_it()
    {
        var tr = NewTransform();
        int startFrame = -1;
        tr.MoveXTo(8f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => startFrame = Time.FrameCount);
        host.Step();
        Assert.Equal(0f, tr.Position.X);
        tr.Position = new Vector3(4f, 0f, 0f);     // moved while the tween waits
        host.Step();
        // The delay of 0.5 s is used up exactly in frame 2, so the tween starts there with no time
        // left over and x is still 4.
        Assert.Equal(2, startFrame);
        Assert.Equal(4f, tr.Position.X);
        host.Step();
        // The start value is 4, not the 0 that stood there when the tween was made: 4 plus a
        // quarter of the remaining 4 is 5.
        Assert.Equal(5f, tr.Position.X);
    }

    [Fact]
    public void Tweens_are_found_paused_and_killed_by_target_and_id()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        float x = 0f;
        a.MoveXTo(4f, 1f);
        a.ScaleTo(2f, 1f);
        b.MoveXTo(4f, 1f).SetEase(Ease.Linear);
        Tween.To(() => x, v => x = v, 1f, 1f).SetId("bar");

        var found = new List<Tween>();
        // TweensOf fills the given list and returns the count. The tweens of b and the one known
        // by its id are not among them.
        Assert.Equal(2, Tween.TweensOf(a, found));
        Assert.True(Tween.IsTweening("bar"));

        Assert.Equal(1, Tween.Pause(b));
        // A paused tween still counts as tweening unless the caller asks for playing ones only.
        Assert.True(Tween.IsTweening(b));
        Assert.False(Tween.IsTweening(b, playingOnly: true));
        host.Step();
        Assert.Equal(0f, b.Position.X);
        Tween.Play(b);
        host.Step();
        // The paused frame used up none of the tween's time, so this is its first quarter: 1 of 4
        // units.
        Assert.Equal(1f, b.Position.X);

        Assert.Equal(2, Tween.Kill(a));
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));
        // What remains is the tween of b and the one with the id "bar", which is only half way
        // through its second. Pausing removes neither, so KillAll counts the same two.
        Assert.Equal(2, Tween.PauseAll());
        Assert.Equal(2, Tween.KillAll());
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_routine_waits_for_completion_or_kill()
    {
        var owner = host.Add<TweenRoutineOwner>("owner");
        var tr = NewTransform();
        // This frame passes before the tweens exist, so they first move in frame 2.
        host.Step();
        var done = tr.MoveXTo(1f, 0.5f);
        var killed = tr.ScaleTo(3f, 5f);
        owner.StartRoutine(Wait(done, "done"));
        owner.StartRoutine(Wait(killed, "killed"));
        host.Step();
        // The kill comes after frame 2 has run, so the waiting routine sees it when routines
        // resume in frame 3.
        killed.Kill();
        host.Step(3);
        // The tween completes in frame 3's tween phase; routines resume earlier in the frame, so the next one.
        Assert.Equal(new[] { "killed@3", "done@4" }, log);
    }

    /// <summary>
    /// Logs the frame in which the routine resumes, which can be later than the frame in which the
    /// tween ended.
    /// </summary>
    private IEnumerator Wait(Tween t, string name)
    {
        yield return t.WaitForCompletion();
        log.Add($"{name}@{Time.FrameCount}");
    }

    [Fact]
    public void Jump_hops_on_y_and_lands_on_the_end()
    {
        var tr = NewTransform();
        // The arguments after the end point are the hop height, the number of hops and the
        // seconds. Two hops in one second last 0.5 s each, so frames 1 and 3 fall on the tops
        // while x and z advance evenly.
        tr.JumpTo(new Vector3(4f, 0f, 1f), 2f, 2, 1f).SetEase(Ease.Linear);
        var path = new List<Vector3>();
        for (int i = 0; i < 4; i++) { host.Step(); path.Add(tr.Position); }
        Assert.Equal(new[]
        {
            new Vector3(1f, 2f, 0.25f),   // top of the first hop
            new Vector3(2f, 0f, 0.5f),    // down between hops
            new Vector3(3f, 2f, 0.75f),
            new Vector3(4f, 0f, 1f),
        }, path);
    }

    [Fact]
    public void Snapped_jump_writes_whole_units()
    {
        var tr = NewTransform();
        // Without snapping, x would be 0.825, 1.65, 2.475 and 3.3. Snapping also holds at the end,
        // so the jump lands on 3 and not on the 3.3 it was given.
        tr.JumpTo(new Vector3(3.3f, 0f, 0f), 1.7f, 1, 1f, snapping: true).SetEase(Ease.Linear);
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            var p = tr.Position;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
        Assert.Equal(new Vector3(3f, 0f, 0f), tr.Position);
    }

    /// <summary>
    /// The swing shrinks with the time left: 0.75 of the direction after a quarter, and 0.25 after
    /// three quarters. Elasticity scales only the backward swing, so 0.5 gives -0.125 and 0 gives
    /// no backward swing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.75f, 0f)]
    [InlineData(1f, 0.75f, -0.25f)]
    [InlineData(0.5f, 0.75f, -0.125f)]
    public void Punch_swings_toward_the_direction_and_back_by_elasticity(float elasticity, float peak, float back)
    {
        var tr = NewTransform();
        tr.LocalPosition = new Vector3(0f, 5f, 0f);
        tr.PunchPosition(new Vector3(1f, 0f, 0f), 1f, vibrato: 1, elasticity: elasticity);
        var xs = RecordFloat(() => tr.LocalPosition.X, 4);
        Assert.Equal(peak, xs[0], 5);
        Assert.Equal(0f, xs[1], 5);
        Assert.Equal(back, xs[2], 5);
        // The punch is an offset from where the transform stood, so it must end exactly on the
        // start position, y included.
        Assert.Equal(new Vector3(0f, 5f, 0f), tr.LocalPosition);
    }

    [Fact]
    public void Shake_stays_within_its_strength_ends_at_the_start_and_leaves_the_shared_random_alone()
    {
        // Takes the first value that follows seed 7, then seeds again. If the shake drew from the
        // shared generator, the value read at the end of the test would differ.
        Random.InitState(7);
        float expectedNext = Random.Value;
        Random.InitState(7);
        var tr = NewTransform();
        tr.LocalPosition = new Vector3(1f, 1f, 0f);
        tr.ShakePosition(1f, new Vector3(0.5f, 0.5f, 0f), vibrato: 8, fadeOut: false);
        bool moved = false;
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            var off = tr.LocalPosition - new Vector3(1f, 1f, 0f);
            // The strength is a limit per axis, so the furthest corner is 0.5 times the square
            // root of 2, about 0.707, plus a little for rounding. The z strength is 0, so z must
            // not move.
            Assert.InRange(off.Length(), 0f, 0.5f * MathF.Sqrt(2f) + 1e-4f);
            Assert.Equal(0f, off.Z);
            moved |= off.Length() > 0.01f;
        }
        host.Step();
        // Guards against a shake that stands still, which would satisfy the range checks too.
        Assert.True(moved);
        Assert.Equal(new Vector3(1f, 1f, 0f), tr.LocalPosition);
        Assert.Equal(expectedNext, Random.Value);
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void Path_passes_through_its_points_at_an_even_pace(PathType type)
    {
        var tr = NewTransform();
        // The transform's own position is the start of the path, so the two points make two legs
        // of length 2. At an even pace, the corner falls on frame 2 and the end on frame 4.
        tr.PathTo(new[] { new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 0f) }, 1f, type).SetEase(Ease.Linear);
        var got = new List<Vector3>();
        for (int i = 0; i < 4; i++) { host.Step(); got.Add(tr.Position); }
        Assert.Equal(new Vector3(2f, 0f, 0f), got[1]);
        Assert.Equal(new Vector3(2f, 2f, 0f), got[3]);
        if (type == PathType.Linear)
        {
            Assert.Equal(new Vector3(1f, 0f, 0f), got[0]);
            Assert.Equal(new Vector3(2f, 1f, 0f), got[2]);
        }
        else
        {
            // The curve bulges past the corner: outside the straight path's square.
            Assert.True(got[2].X > 2f);
            Assert.True(got[0].Y < 0f);
        }
    }

    [Theory]
    [InlineData(RotateMode.Fast, 0f)]      // 350 to 10 the short way passes 0
    [InlineData(RotateMode.Euler, 180f)]   // by number it turns back through 180
    public void Rotation_mode_picks_the_way_round(RotateMode mode, float midZ)
    {
        var tr = NewTransform();
        tr.EulerAngles = new Vector3(0f, 0f, 350f);
        // Fast goes on from 350 to 370, which is the same as 10, so half way is 360, or 0. Euler
        // interpolates the numbers 350 and 10, whose middle is 180.
        tr.RotateTo(new Vector3(0f, 0f, 10f), 1f, mode).SetEase(Ease.Linear);
        host.Step(2);
        // Compares rotations by the angle between them, so the same orientation written with other
        // Euler numbers still matches.
        float angle = MathUtil.Angle(tr.Rotation, MathUtil.Euler(0f, 0f, midZ));
        Assert.InRange(angle, 0f, 0.1f);
        host.Step(2);
        Assert.InRange(MathUtil.Angle(tr.Rotation, MathUtil.Euler(0f, 0f, 10f)), 0f, 0.1f);
    }

    [Fact]
    public void Sprite_colour_and_alpha_and_camera_size_tween()
    {
        var sprite = host.Add<SpriteRenderer>("sprite");
        var cam = host.Add<Camera>("cam");
        sprite.Color = new Color(1f, 0f, 0f, 1f);
        cam.OrthographicSize = 5f;
        sprite.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        cam.OrthographicSizeTo(7f, 0.5f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), sprite.Color);
        Assert.Equal(6f, cam.OrthographicSize);
        sprite.ColorTo(new Color(0f, 1f, 0f, 1f), 0.5f).SetEase(Ease.Linear);
        // The fade finishes in this frame and writes alpha 0 before the colour tween reads its
        // start. Half way from 0 to 1 gives the alpha of 0.5; a start read when the tween was made
        // would give 0.75.
        host.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.5f), sprite.Color);
    }

    [Fact]
    public void Ease_by_curve_and_by_name_shape_the_tween()
    {
        float a = 0f, b = 0f;
        // The keys run from 0 to 2, not from 0 to 1, to show that the tween's progress is
        // stretched over the whole key range.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2f, 1f, 0f, 0f));
        Tween.To(() => a, v => a = v, 1f, 1f).SetEase(curve);
        Tween.To(() => b, v => b = v, 1f, 1f).SetEase("InQuad");
        host.Step(2);
        Assert.Equal(curve.Evaluate(1f), a, 5);     // half of the curve's key range
        // InQuad squares the progress, and 0.5 squared is 0.25.
        Assert.Equal(0.25f, b, 5);
    }

    [Fact]
    public void A_failing_callback_is_reported_and_other_tweens_go_on()
    {
        float x = 0f, y = 0f;
        Tween.To(() => x, v => x = v, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tween.To(() => y, v => y = v, 1f, 0.5f).OnComplete(() => log.Add("other"));
        host.Step(2);
        Assert.Equal(new[] { "other" }, log);
        // The exception ends up in the error log instead of leaving host.Step, and the tween that
        // threw has still written its end value.
        Assert.Single(EngineLog.Errors);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Only_recyclable_tweens_are_reused_and_old_waits_see_the_difference()
    {
        float x = 0f;
        var kept = Tween.To(() => x, v => x = v, 1f, 0.25f);
        host.Step(2);
        var fresh = Tween.To(() => x, v => x = v, 1f, 0.25f);
        // The first tween has ended but was not marked recyclable, so its object is not handed out
        // again and a kept reference goes on reporting an inactive tween.
        Assert.NotSame(kept, fresh);
        Assert.False(kept.IsActive);

        var pooled = Tween.To(() => x, v => x = v, 1f, 0.25f).SetRecyclable();
        var oldWait = pooled.WaitForCompletion();
        host.Step(2);
        var reused = Tween.To(() => x, v => x = v, 1f, 0.25f);
        // The finished recyclable object comes back for a new tween. The wait taken from its
        // earlier use must still report that it is over, though the object is active again.
        Assert.Same(pooled, reused);
        Assert.True(reused.IsActive);
        Assert.False(oldWait.KeepWaiting);
    }

    [Fact]
    public void Relative_and_from_values_are_resolved_when_the_tween_starts()
    {
        var tr = NewTransform();
        // The relative end is worked out after the delay, from the position 3 set below, so 3 + 2
        // gives 5. Delay and duration add up to 0.75 s, which is three frames.
        tr.MoveXTo(2f, 0.5f).SetRelative().SetEase(Ease.Linear).SetDelay(0.25f);
        tr.Position = new Vector3(3f, 0f, 0f);
        float y = 0f;
        // From replaces only the start value, so y still ends on 10.
        Tween.To(() => y, v => y = v, 10f, 0.5f).From(6f).SetEase(Ease.Linear);
        host.Step(3);
        Assert.Equal(5f, tr.Position.X);
        Assert.Equal(10f, y);
    }

    [Fact]
    public void A_tween_made_in_a_callback_first_moves_on_the_next_frame()
    {
        float x = 0f, y = 0f;
        Tween.To(() => x, v => x = v, 1f, 0.25f)
            .OnComplete(() => Tween.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear));
        host.Step();
        Assert.Equal(1f, x);
        // The new tween is made during frame 1 but gets none of that frame's time. Frame 2 then
        // covers half of its 0.5 s.
        Assert.Equal(0f, y);
        host.Step();
        Assert.Equal(0.5f, y);
    }

    /// <summary>
    /// NaN needs a case of its own: it compares false with any number, so a plain test for less
    /// than zero would let it through. The exception comes from the call itself, before a frame
    /// runs.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_durations_and_delays_are_rejected(float seconds)
    {
        float x = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => x, v => x = v, 1f, seconds));
        var t = Tween.To(() => x, v => x = v, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetDelay(seconds));
    }
}
