/*
 * Checks how a Sequence places tweens, intervals and callbacks on one timeline and plays, loops,
 * eases and kills them as a whole. The host advances a quarter of a second per step, and Note
 * stamps each event with its frame number, so a test can compare both the order and the frame of
 * what happened. The later tests cover what a sequence refuses: unsuitable members, and changes
 * once it has started or a member has been placed.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Engine.Tweening;
using Xunit;

namespace Engine.Tweening.Tests;

public class SequenceTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so times built from it add up without
    /// rounding and many values below can be compared exactly.
    /// </summary>
    private readonly EngineTestHost host = new(frameDelta: 0.25f);
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first step counts as frame 1, so an event at time T on a timeline carries the number T /
    /// 0.25.
    /// </summary>
    private void Note(string what) => log.Add($"{what}@{Time.FrameCount}");

    /// <summary>
    /// Linear easing makes the value equal to the elapsed share of the duration, and both ends of
    /// the tween are noted with their frame.
    /// </summary>
    private Tweener<float> Logged(string name, float duration, Func<float> get, Action<float> set, float end = 1f) =>
        Tween.To(get, set, end, duration).SetEase(Ease.Linear)
            .OnStart(() => Note(name + " start")).OnComplete(() => Note(name + " end"));

    [Fact]
    public void Members_and_callbacks_run_in_timeline_order_at_their_frames()
    {
        float a = 0f, b = 0f, c = 0f;
        Sequence.Create()
            .Append(Logged("A", 0.5f, () => a, v => a = v))            // 0 .. 0.5
            .Join(Logged("B", 0.25f, () => b, v => b = v))              // 0 .. 0.25
            .AppendCallback(() => Note("c1"))                           // 0.5
            .AppendInterval(0.5f)                                       // to 1.0
            .AppendCallback(() => Note("c2"))                           // 1.0
            .Insert(0.25f, Logged("C", 0.5f, () => c, v => c = v))      // 0.25 .. 0.75
            .InsertCallback(0.75f, () => Note("c3"))                    // 0.75
            .OnComplete(() => Note("done"));

        host.Step();
        // After 0.25 s A is halfway, B has just ended, and C, placed at 0.25, has started but not
        // yet moved.
        Assert.Equal(0.5f, a);
        Assert.Equal(1f, b);
        Assert.Equal(0f, c);
        host.Step(5);

        // Entries are sorted by time, not by the order of the calls: c3 was added after c2 but
        // runs a frame earlier. At equal times the earlier-added one goes first, as with C's end
        // and c3 at 0.75. The six steps go past the end at 1.0, and nothing runs twice.
        Assert.Equal(new[]
        {
            "A start@1", "B start@1", "B end@1", "C start@1",
            "A end@2", "c1@2",
            "C end@3", "c3@3",
            "c2@4", "done@4",
        }, log);
        Assert.Equal(1f, c);
    }

    [Fact]
    public void Members_start_from_where_the_previous_one_left_off()
    {
        var tr = new SceneObject("t").Transform;
        var s = Sequence.Create()
            .Append(tr.MoveXTo(2f, 0.5f).SetEase(Ease.Linear))
            .Append(tr.MoveYTo(4f, 0.5f).SetEase(Ease.Linear));
        host.Step(3);
        // At 0.75 s the first move is over and the second is halfway from 0 to 4. X stays at 2, so
        // the second member neither resets nor overwrites what the first one did.
        Assert.Equal(new Vector3(2f, 2f, 0f), tr.Position);
        host.Step();
        Assert.Equal(new Vector3(2f, 4f, 0f), tr.Position);
        Assert.False(s.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f }, "cb@1 step@2 cb@3 step@4 done@4")]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f }, "cb@1 step@2 cb@4 step@4 done@4")]   // back over the callback in frame 4
    public void A_sequence_loops_as_a_whole(LoopType type, float[] expected, string expectedLog)
    {
        // One loop lasts 0.5 s, or two frames. With Restart, frame 2 lands on the end of the first
        // loop, which is already the start of the second, so x reads 0; only the last loop stays
        // at 1. With Yoyo the second loop runs backwards, from 0.25 in frame 3 to 0 in frame 4,
        // and crosses the callback at 0.125 on the way.
        float x = 0f;
        var got = new float[4];
        Sequence.Create()
            .AppendInterval(0.125f)
            .InsertCallback(0.125f, () => Note("cb"))
            .Insert(0f, Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, type)
            .OnStepComplete(() => Note("step"))
            .OnComplete(() => Note("done"));
        for (int i = 0; i < 4; i++) { host.Step(); got[i] = x; }

        Assert.Equal(expected, got);
        Assert.Equal(expectedLog, string.Join(" ", log));
    }

    [Fact]
    public void Sequence_ease_shapes_the_whole_timeline()
    {
        float x = 0f;
        Sequence.Create()
            .Append(Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => x, v => x = v, 2f, 0.5f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad);
        // Without the ease on the sequence, two steps would finish the first member and x would be
        // 1.
        host.Step(2);
        Assert.Equal(0.5f, x, 5);   // InQuad(0.5) = 0.25 of the 1 s timeline: halfway through the first member
    }

    [Theory]
    [InlineData(false, "start@1 stop")]
    [InlineData(true, "start@1 end@- c1 stop")]
    public void Killing_a_sequence_runs_the_rest_only_when_completing(bool complete, string expectedLog)
    {
        // Completing jumps to the end: the member finishes, the callback runs, and only then does
        // OnKill report. A plain kill skips the first two and leaves x at the 0.25 reached after
        // one step.
        float x = 0f;
        var s = Sequence.Create()
            .Append(Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).OnStart(() => Note("start")).OnComplete(() => log.Add("end@-")))
            .AppendCallback(() => log.Add("c1"))
            .OnKill(() => log.Add("stop"));
        host.Step();
        s.Kill(complete);
        // Further steps must change nothing, because a killed sequence no longer runs.
        host.Step(5);
        Assert.Equal(expectedLog, string.Join(" ", log));
        Assert.Equal(complete ? 1f : 0.25f, x);
    }

    [Fact]
    public void Killing_a_target_of_a_sequence_member_is_the_sequence_business()
    {
        var tr = new SceneObject("t").Transform;
        var member = tr.MoveXTo(1f, 1f);
        var s = Sequence.Create().Append(member);
        Assert.Equal(0, Tween.Kill(tr));            // members are not top-level tweens
        // A member cannot be killed on its own, since that would leave a hole in the timeline; it
        // ends together with its sequence, as the lines below show.
        Assert.Throws<InvalidOperationException>(() => member.Kill());
        s.Kill();
        Assert.False(member.IsActive);
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with a build that must fail. The builds
    /// are delegates because the rows are made outside the test body: the tweens come into being
    /// only while the test's host runs, and the exception is thrown inside the assert.
    /// </summary>
    public static IEnumerable<object[]> BadBuilds()
    {
        yield return new object[] { "already started", (Func<Sequence, Sequence>)(s => { var t = Started(); return Sequence.Create().Append(t); }) };
        yield return new object[] { "forever", (Func<Sequence, Sequence>)(s => s.Append(Fresh().SetLoops(-1))) };
        yield return new object[] { "already belongs", (Func<Sequence, Sequence>)(s => { var t = Fresh(); s.Append(t); return s.Join(t); }) };
        yield return new object[] { "itself", (Func<Sequence, Sequence>)(s => s.Append(s)) };
        yield return new object[] { "killed", (Func<Sequence, Sequence>)(s => { var t = Fresh(); t.Kill(); return s.Append(t); }) };
        yield return new object[] { "speed-based", (Func<Sequence, Sequence>)(s => s.Append(Fresh().SetSpeedBased())) };
        yield return new object[] { "zero or more", (Func<Sequence, Sequence>)(s => s.Insert(-1f, Fresh())) };
    }

    /// <summary>
    /// Gives the static helpers a value to tween; no test reads it.
    /// </summary>
    private static float sink;

    private static Tweener<float> Fresh() => Tween.To(() => sink, v => sink = v, 1f, 1f);

    private static Tweener<float> Started()
    {
        var t = Fresh();
        // A quarter of the one-second tween has run, so it is started but not finished when it is
        // offered as a member.
        EngineLoop.Current.Step(0.25f);   // also starts the given sequence: the row builds its own
        return t;
    }

    [Theory]
    [MemberData(nameof(BadBuilds))]
    public void Bad_members_are_rejected_with_a_reason(string reason, Func<Sequence, Sequence> build)
    {
        var s = Sequence.Create();
        // ThrowsAny also lets through types derived from ArgumentException, so the message is what
        // tells the rows apart.
        var e = Assert.ThrowsAny<ArgumentException>(() => build(s));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_started_sequence_and_placed_members_cannot_change()
    {
        // The interval lasts four frames, so after one step the sequence is started and still
        // running, which is the state that must refuse additions.
        var s = Sequence.Create().AppendInterval(1f);
        host.Step();
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
        Assert.Throws<ArgumentException>(() => Sequence.Create().SetLoops(2, LoopType.Incremental));
        var member = Fresh();
        // Placing the member is enough to lock it; this sequence has not been stepped.
        Sequence.Create().Append(member);
        Assert.Throws<InvalidOperationException>(() => member.SetLoops(2));   // its place on the timeline is fixed
        Assert.Throws<InvalidOperationException>(() => member.SetDelay(1f));
    }

    [Fact]
    public void A_nested_sequence_replays_with_each_loop_of_its_parent()
    {
        // The outer loop is 0.25 s of waiting plus 0.25 s of the inner sequence. The inner one
        // thus begins at 0.25 and 0.75, in frames 1 and 3, and its callback has to be armed again
        // for the second loop.
        float x = 0f;
        var inner = Sequence.Create()
            .AppendCallback(() => Note("inner"))
            .Append(Tween.To(() => x, v => x = v, 1f, 0.25f).SetEase(Ease.Linear));
        Sequence.Create()
            .AppendInterval(0.25f)
            .Append(inner)
            .SetLoops(2)
            .OnComplete(() => Note("outer"));
        host.Step(4);
        Assert.Equal(new[] { "inner@1", "inner@3", "outer@4" }, log);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_time()
    {
        Tween.DelayedCall(0.5f, () => Note("call"));
        // The call is due in frame 2; the two steps after it show that it does not repeat.
        host.Step(4);
        Assert.Equal(new[] { "call@2" }, log);
    }
}
