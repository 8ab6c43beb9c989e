/*
 * Checks how AnimationCurve computes values from its keys and keeps them in order. Between two
 * keys the result follows their values and slopes; outside the range the wrap modes decide,
 * clamping by default. Keys stay sorted by time with no two at the same time, whether they come
 * from a constructor, JSON or an edit, so an index may change after AddKey, MoveKey or RemoveKey.
 * The last test needs a host because it instantiates a behaviour holding a curve.
 */
using System;
using Engine.Json;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class AnimationCurveTests
{
    /// <summary>
    /// Gives Instantiate a behaviour with a curve field to copy.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public AnimationCurve speed = AnimationCurve.Linear(0, 0, 1, 1);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 5f)]
    [InlineData(1.5f, 7.5f)]
    [InlineData(2f, 10f)]
    public void LinearCurvesAreStraightBetweenTheirEnds(float t, float expected)
    {
        // The first line is 5t, so t = 0.5 gives 2.5. The second starts at time 1 and falls from
        // 10, so at time 1.5 it gives 7.5.
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 2, 10).Evaluate(t), 4);
        // The same line, shifted and falling.
        Assert.Equal(10f - expected, AnimationCurve.Linear(1, 10, 3, 0).Evaluate(t + 1f), 4);
    }

    /// <summary>
    /// With flat ends the curve from 0 to 1 is 3t² - 2t³: 0.25 gives about 0.156, and 0.01 gives
    /// about 0.0003, well under the limit.
    /// </summary>
    [Fact]
    public void EaseInOutIsSymmetricWithFlatEnds()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        for (float t = 0f; t <= 1f; t += 0.05f)
            Assert.Equal(1f, ease.Evaluate(t) + ease.Evaluate(1f - t), 4);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.True(ease.Evaluate(0.01f) < 0.001f, "starts flat");
        Assert.True(ease.Evaluate(0.99f) > 0.999f, "ends flat");
        Assert.True(ease.Evaluate(0.25f) < 0.25f && ease.Evaluate(0.75f) > 0.75f, "S-shaped");
    }

    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, -4f)]
    [InlineData(50f, -4f)]
    public void ClampsBeyondItsEnds(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(1, 2, 3, -4).Evaluate(t), 5);

    /// <summary>
    /// Loop starts over at whole lengths, so 2 gives 0 and not 1. PingPong runs back on odd passes:
    /// 1.25 gives 2 - 1.25 = 0.75, and 3 lands on the far end, 1. Negative times follow the same
    /// pattern, so -0.25 gives 0.75 in Loop and 0.25 in PingPong.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.Loop, 2f, 0f)]
    [InlineData(WrapMode.Loop, -3.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 3f, 1f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, -1.75f, 0.25f)]
    [InlineData(WrapMode.Clamp, 7f, 1f)]
    public void WrapModesRepeatTheCurveOutsideItsRange(WrapMode mode, float t, float expected)
    {
        // A curve from time 2 to 3, so wrapping must count from the first key, not from zero.
        var curve = AnimationCurve.Linear(2, 0, 3, 1);
        // Both sides are set because the rows hold times before the first key as well as after the
        // last.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t + 2f), 4);
    }

    /// <summary>
    /// The comparison has no tolerance: at a key's time the stored value itself must come back,
    /// however steep the slopes around it.
    /// </summary>
    [Fact]
    public void AKeyAtAnExactTimeGivesItsValue()
    {
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f, 0f, 7f),
            new Keyframe(0.3f, -2f, 4f, -9f),
            new Keyframe(1.1f, 5f, 3f, 3f),
            new Keyframe(2f, 0.5f, -6f, 0f));
        foreach (var key in curve.Keys)
            Assert.Equal(key.Value, curve.Evaluate(key.Time));
        // Between keys the tangents matter: leaving 0.3 with slope -9, the curve dips below -2.
        Assert.True(curve.Evaluate(0.35f) < -2f);
    }

    /// <summary>
    /// An infinite slope can't go into the usual interpolation. The segment becomes a step, still 1
    /// at 0.999 and 3 from the second key on.
    /// </summary>
    [Fact]
    public void AnInfiniteSlopeHoldsTheValueUntilTheNextKey()
    {
        var steps = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 3, float.PositiveInfinity, 0));
        Assert.Equal(1f, steps.Evaluate(0.999f));
        Assert.Equal(3f, steps.Evaluate(1f));
    }

    [Fact]
    public void KeysFromContentMayComeInAnyOrder()
    {
        var curve = JsonFields.FromJson<AnimationCurve>(
            "{\"keys\":[{\"time\":2,\"value\":20,\"inTangent\":10,\"outTangent\":10},{\"time\":0,\"value\":0,\"inTangent\":10,\"outTangent\":10}],\"postWrapMode\":2}")!;
        // The keys were given as 2, then 0, and must be sorted on loading. At 2.5 the loop wraps
        // to 0.5, which at slope 10 gives 5.
        Assert.Equal(2, curve.Length);
        Assert.Equal(0f, curve[0].Time);
        Assert.Equal(10f, curve.Evaluate(1f), 4);
        Assert.Equal(WrapMode.Loop, curve.PostWrapMode);
        Assert.Equal(5f, curve.Evaluate(2.5f), 4);
    }

    [Fact]
    public void EditingKeysKeepsThemInTimeOrder()
    {
        var curve = AnimationCurve.Linear(0, 0, 2, 2);
        Assert.Equal(1, curve.AddKey(1f, 5f));
        // A time that is already taken gives -1 and leaves the existing key's value alone.
        Assert.Equal(-1, curve.AddKey(1f, 6f));
        Assert.Equal(5f, curve.Evaluate(1f));
        // Smooth slopes at the new key: the mean of the slopes to its neighbours (5 and -3).
        Assert.Equal(1f, curve[1].InTangent, 5);
        Assert.Equal(1f, curve[1].OutTangent, 5);

        // The first key moves past the others and comes back at the end.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(3f, 9f)));
        // MoveKey returned 2, the key's index after sorting; the keys it passed each moved down by
        // one.
        Assert.Equal(new[] { 1f, 2f, 3f }, Array.ConvertAll(curve.Keys, k => k.Time));
        Assert.Equal(9f, curve.Evaluate(3f));

        // Onto a time another key holds: the moved key keeps its old time and takes the new value.
        Assert.Equal(2, curve.MoveKey(2, new Keyframe(1f, 4f)));
        Assert.Equal(new[] { 1f, 2f, 3f }, Array.ConvertAll(curve.Keys, k => k.Time));
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(4f, curve.Evaluate(3f));

        curve.RemoveKey(0);
        Assert.Equal(new[] { 2f, 3f }, Array.ConvertAll(curve.Keys, k => k.Time));
        // Two keys remain, so index 2 is just past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.MoveKey(-1, default));

        // Slope to the one neighbour (from 2 at t2 to 4 at t3), then pulled halfway to flat.
        curve.SmoothTangents(0, 0f);
        Assert.Equal(2f, curve[0].InTangent, 5);
        Assert.Equal(2f, curve[0].OutTangent, 5);
        // The second argument is the pull towards flat: the slope 2 × (1 - 0.5) gives 1.
        curve.SmoothTangents(0, 0.5f);
        Assert.Equal(1f, curve[0].OutTangent, 5);
    }

    /// <summary>
    /// No keys give 0 and a single key gives its value at any time. A line whose two times are
    /// equal has no slope to compute, so the end value, 7, holds everywhere.
    /// </summary>
    [Fact]
    public void EmptyAndSingleKeyCurves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1, 4)).Evaluate(-10f));
        Assert.Equal(7f, AnimationCurve.Linear(1, 3, 1, 7).Evaluate(0f));
        Assert.Equal(2f, AnimationCurve.Constant(0, 5, 2f).Evaluate(2.5f));
    }

    [Fact]
    public void AnInstantiatedCopyOwnsItsCurve()
    {
        using var host = new EngineTestHost();
        var original = host.Add<Mover>("mover");
        var copy = EngineObject.Instantiate(original);

        Assert.NotSame(original.speed, copy.speed);
        Assert.Equal(0.5f, copy.speed.Evaluate(0.5f), 5);
        // If the copy shared this curve, its value at 0.5 would become 1.25 instead of staying at
        // 0.5.
        original.speed.MoveKey(1, new Keyframe(1, 3, 3, 0));
        Assert.Equal(0.5f, copy.speed.Evaluate(0.5f), 5);
    }
}
