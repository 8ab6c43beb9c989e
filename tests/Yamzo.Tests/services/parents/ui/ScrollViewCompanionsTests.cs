/*
 * Checks the small parts around the scroll view: swipe detection, angle and nearest-value helpers,
 * the sizes of the index dots and the character item that scrolls a view when tapped. Most tests
 * call plain functions with numbers that can be worked out by hand. The swipe tests pass positions
 * and times straight to the detector, so they need no frames. Only the character test builds a
 * view in a test host.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Common.Scripts.Modules.ScrollView.Scripts.MainLogic.Tests;

public sealed class ScrollViewCompanionsTests
{
    /// <summary>
    /// Registers one event per given swipe and returns the list that collects the swipes raised, in
    /// order. A swipe left out of the arguments has no event of its own, which is how the fallback
    /// is tested.
    /// </summary>
    private static (SwipeDetection detector, List<Swipe> raised) Detector(params Swipe[] ids)
    {
        var detector = new SceneObject("Swipes").AddComponent<SwipeDetection>();
        var raised = new List<Swipe>();
        foreach (var id in ids) detector.swipeEvents.Add(new SwipeDetection.SwipeEvent(id, () => raised.Add(id)));
        return (detector, raised);
    }

    /// <summary>
    /// The larger of the two distances picks the axis and its sign the direction, with positive y
    /// as up. The rows also bracket the detector's default time limits: 0.2 and 0.3 seconds pass,
    /// 0.005 and 0.6 do not.
    /// </summary>
    [Theory]
    // A quick drag left is a left swipe; too slow or too quick is a cancelled one.
    [InlineData(-200f, 10f, 0.3f, Swipe.Left)]
    [InlineData(-200f, 10f, 0.6f, Swipe.Cancel)]
    [InlineData(-200f, 10f, 0.005f, Swipe.Cancel)]
    [InlineData(150f, 0f, 0.2f, Swipe.Right)]
    [InlineData(30f, 90f, 0.2f, Swipe.Up)]
    [InlineData(30f, -90f, 0.2f, Swipe.Down)]
    // A perfect diagonal counts as horizontal.
    [InlineData(-80f, 80f, 0.2f, Swipe.Left)]
    public void ADragsLengthAndTimeMakeItsSwipe(float dx, float dy, float seconds, Swipe expected)
    {
        var (d, raised) = Detector(Swipe.Left, Swipe.Right, Swipe.Up, Swipe.Down, Swipe.Cancel);
        d.BeginAt(new Vector2(500f, 300f), 10f);
        d.EndAt(new Vector2(500f + dx, 300f + dy), 10f + seconds, 1f / 60f);
        // Comparing the whole list shows that exactly one event was raised, even for a cancelled
        // swipe.
        Assert.Equal(new[] { expected }, raised);
        Assert.Equal(expected, d.SwipeDirection);
    }

    [Fact]
    public void ASwipeWithoutItsOwnEventFallsBackToTheLastCancelAndAnEndWithoutABeginDoesNothing()
    {
        var (d, raised) = Detector(Swipe.Cancel, Swipe.Left);
        var later = new List<string>();
        d.swipeEvents.Add(new SwipeDetection.SwipeEvent(Swipe.Cancel, () => later.Add("second cancel")));
        d.EndAt(new Vector2(0f, 0f), 1f, 0.016f);
        Assert.Empty(raised);
        d.BeginAt(Vector2.Zero, 1f);
        // A move of 100 up in 0.2 seconds is an up swipe, which has no event here. Of the two
        // cancel events only the one added last is raised, so the first list stays empty.
        d.EndAt(new Vector2(0f, 100f), 1.2f, 0.016f);
        Assert.Empty(raised);
        Assert.Equal(new[] { "second cancel" }, later);
    }

    /// <summary>
    /// Both limits are clamped to the range 0.01 to 1: 5 becomes 1, 0 becomes 0.01, and 0.3 is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(0f, 0.01f)]
    [InlineData(0.3f, 0.3f)]
    public void TheSwipeTimeLimitsStayWithinTheirRange(float set, float stored)
    {
        var (d, _) = Detector();
        d.MinTime = set;
        d.MaxTime = set;
        Assert.Equal((stored, stored), (d.MinTime, d.MaxTime));
    }

    /// <summary>
    /// Whole turns of twice max are added or taken away: 190 - 360 = -170 and -190 + 360 = 170. The
    /// half turn itself comes out negative, as 540 - 720 = -180.
    /// </summary>
    [Theory]
    [InlineData(190f, 180f, -170f)]
    [InlineData(-190f, 180f, 170f)]
    [InlineData(90f, 180f, 90f)]
    [InlineData(540f, 180f, -180f)]
    [InlineData(-30f, 180f, -30f)]
    public void AnAngleWrapsIntoTheHalfTurnEitherSide(float value, float max, float wrapped) =>
        Assert.Equal(wrapped, MyMath.EnhancedRepeat(value, max), 3);

    [Fact]
    public void TheStepAngleOfASmallMoveIsItsLengthOverTheRadius()
    {
        Assert.Equal(0f, MyMath.AngleFromLength(0f, 100f), 3);
        // One unit along a radius of 100 is 0.01 radians, about 0.573 degrees. The match is asked
        // to two decimals only.
        Assert.Equal(1f / 100f * 180f / System.MathF.PI, MyMath.AngleFromLength(1f, 100f), 2);
        Assert.True(MyMath.AngleFromLength(-5f, 100f) < 0f);
    }

    /// <summary>
    /// Sign is that of the value minus the entry, so Positive looks at entries below the value and
    /// Negative at those equal or above. For 10, Positive finds 9 at index 1 and Negative finds 12
    /// at index 2.
    /// </summary>
    [Theory]
    // The differences to 10 are -8, -1, 2, -1, 5.
    [InlineData(10f, Sign.Positive, 1)]
    [InlineData(10f, Sign.Negative, 2)]
    // Nothing below: the nearest at or above; nothing at or above: the nearest below.
    [InlineData(0f, Sign.Positive, 0)]
    [InlineData(20f, Sign.Negative, 4)]
    [InlineData(9f, Sign.Negative, 1)]
    public void TheNearestValueOnASideIsFoundAndTheFirstOfEqualOnesWins(float value, Sign side, int index)
    {
        var values = new List<float> { 2f, 9f, 12f, 9f, 15f };
        Assert.Equal(index, value.Nearest(values, side));
    }

    [Fact]
    public void TheNearestAndApproximateSearchesGiveTheFirstPlace()
    {
        var values = new List<float> { 2f, 9f, 12f, 11f };
        // The result is the distance, not the entry: 9 and 11 are both 1 away from 10, and the
        // earlier one gives the index.
        Assert.Equal(1f, 10f.NearestAbsolute(values, out var i));
        Assert.Equal(1, i);
        // Both 12 and 11 lie 0.5 from 11.5, within the 0.6 allowed, and the first of them is at
        // index 2.
        Assert.True(values.IsApproximately(11.5f, 0.6f, out var j));
        Assert.Equal(2, j);
        Assert.False(100f.IsApproximately(values, 1f, out var k));
        // The index is 0 when nothing matches, which is also a real place, so callers must read
        // the returned bool first.
        Assert.Equal(0, k);
        Assert.True(3.IsEqual(1, 3) && 3.IsDifferent(1, 2));
    }

    /// <summary>
    /// A dot is 95% of the longer side divided by the count, with that share capped by the shorter
    /// side. So 500 / 10 = 50 gives 47.5, while 500 / 2 = 250 is capped at 100 and gives 95. A
    /// count of zero gives 0 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(500f, 100f, 5, 95f)]
    [InlineData(500f, 100f, 10, 47.5f)]
    [InlineData(100f, 500f, 2, 95f)]
    [InlineData(500f, 100f, 0, 0f)]
    public void DotsAreSquaresAlongTheLongerSide(float w, float h, int count, float side) =>
        Assert.Equal(side, IndexTableSizes.DotSide(new Vector2(w, h), count), 3);

    [Fact]
    public void TheMarkerFillsItsDotAtOneAndTheMirroredOrderCountsFromTheOtherEnd()
    {
        Assert.Equal(Vector2.Zero, IndexTableSizes.MarkerOffset(new Vector2(40f, 40f), Vector2.One));
        // The offset is the dot's size times the scale less one: 40 * (0.5 - 1) = -20 on each
        // axis.
        Assert.Equal(new Vector2(-20f, -20f), IndexTableSizes.MarkerOffset(new Vector2(40f, 40f), new Vector2(0.5f, 0.5f)));
        // Mirrored, index 1 of 5 becomes 5 - 1 - 1 = 3.
        Assert.Equal(3, IndexTableSizes.DotFor(1, 5, invertOrder: true));
        Assert.Equal(1, IndexTableSizes.DotFor(1, 5, invertOrder: false));
    }

    [Fact]
    public void ATappedCharacterScrollsBackToTheFirstOrFromThereToAnyOfTheNextFive()
    {
        using var host = new Engine.Testing.EngineTestHost();
        var view = SnapScrollViewTests.View(host, SnapScrollViewTests.Same(7));
        var item = host.Add<UICharItem>("Character");
        item.scrollView = view;
        item.index = 3;
        // The item keeps its own index, so the view is moved to the same place by hand before the
        // first click.
        view.InstantScrollTo(3);

        item.OnItemClick();
        Assert.Equal((0, 0), (item.index, view.CurrentSelectedIndex));
        SnapScrollViewTests.Settle(host, view);
        Assert.Same(view.viewport!.GetChild(0).SceneObject, view.CurrentSelectedObject);

        var picked = new SortedSet<int>();
        // The picks vary, so many rounds are needed to see all five. Each round clicks twice: from
        // 0 to a picked item, then back to 0, and the selected index follows at once without
        // settling.
        for (int i = 0; i < 200; i++)
        {
            item.OnItemClick();
            Assert.Equal(item.index, view.CurrentSelectedIndex);
            picked.Add(item.index);
            item.OnItemClick();
            Assert.Equal((0, 0), (item.index, view.CurrentSelectedIndex));
        }
        // The sorted set drops repeats and gives ascending order, so this shows that each of 1 to
        // 5 came up and nothing else did.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, picked);
    }
}
