/*
 * Drives a snapping scroll view through an engine host that is stepped by hand, together with the
 * page dots, resizers, character select and auto scroller that follow it. The View helper builds
 * the object tree, lets a test change settings before the first frame, then steps once so that the
 * view arranges its items. Tests then act through properties, pointer data or ScrollTo, and call
 * Settle before they read where the view came to rest. Items sit on a half turn of 180 degrees, so
 * an item is centred when ScrollAngle is the negative of its entry in ElementAngleOffsets.
 * Component tests set fields before the component wakes, which for some means building the object
 * inactive.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Modules.ScrollView.Scripts.AdditionalLogic;
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Common.Scripts.Modules.ScrollView.Scripts.MainLogic.Tests;

/// <summary>
/// Most expected numbers follow from one rule: the gaps between neighbouring items, the closing one
/// included, add up to a length that is spread over 180 degrees. Four items of 100 give 400, so one
/// item step is 45 degrees.
/// </summary>
public sealed class SnapScrollViewTests
{
    /// <summary>A view over a 400 × 100 viewport holding items of the given widths (100 high).</summary>
    internal static SnapScrollView View(EngineTestHost host, float[] widths, Action<SnapScrollView>? setUp = null, bool startNow = true)
    {
        // The tree is root, viewport, items. The items must be direct children of the viewport and
        // stand in index order, because the tests address them by that order in Elements and in
        // the names Item0, Item1 and so on.
        var root = new SceneObject("View");
        root.AddComponent<RectTransform>();
        var viewport = new SceneObject("Viewport");
        var vr = viewport.AddComponent<RectTransform>();
        vr.SetParent(root.Transform, false);
        vr.SizeDelta = new Vector2(400f, 100f);
        for (int i = 0; i < widths.Length; i++)
        {
            var item = new SceneObject("Item" + i);
            var r = item.AddComponent<RectTransform>();
            r.SetParent(vr, false);
            r.SizeDelta = new Vector2(widths[i], 100f);
        }
        // The view is added once the items exist and gets its viewport by hand, so its first frame
        // finds a complete tree.
        var view = root.AddComponent<SnapScrollView>();
        view.viewport = vr;
        // Settings go in before the first step, so the first arrangement already uses them. A
        // setting changed after View returns tests the setter on a running view instead.
        setUp?.Invoke(view);
        // With startNow false the view has not had its first frame yet, and the caller can still
        // add things the view looks for when it starts.
        if (startNow) host.Step();
        return view;
    }

    /// <summary>
    /// Equal widths make the offsets easy to predict: item i of n lies at i × 180 / n degrees, with
    /// or without margin or padding.
    /// </summary>
    internal static float[] Same(int count, float width = 100f) => Enumerable.Repeat(width, count).ToArray();

    /// <summary>
    /// Waits for the running snap to end. It says nothing about where the view stopped, so callers
    /// check the index and the angle afterwards.
    /// </summary>
    internal static void Settle(EngineTestHost host, SnapScrollView view) => host.StepUntil(() => !view.IsScrolling);

    /// <summary>
    /// The radius is the sum of the gaps divided by π, and an offset is the running sum of gaps as
    /// a share of 180 degrees. For widths 100, 200, 100 the gaps are 150, 150 and 100: the sum 400
    /// gives 127.32, and 150 / 400 × 180 gives 67.5. With the preset margin, (400 − 100) / 2 = 150
    /// joins each gap of 100, so two gaps of 250 give 500 / π = 159.15.
    /// </summary>
    [Theory]
    // Four items of 100 without margin: a half turn of 400, radius 127.32, offsets a quarter of it apart.
    [InlineData(new[] { 100f, 100f, 100f, 100f }, false, ResizeMode.PresetSize, 0f, 127.32395f, new[] { 0f, 45f, 90f, 135f, 180f })]
    // Items of their own sizes: each gap is half of each neighbour; the last gap leads back to the first.
    [InlineData(new[] { 100f, 200f, 100f }, false, ResizeMode.Free, 0f, 127.32395f, new[] { 0f, 67.5f, 135f, 180f })]
    // Padding adds to every gap.
    [InlineData(new[] { 100f, 100f }, false, ResizeMode.PresetSize, 50f, 95.49297f, new[] { 0f, 90f, 180f })]
    // The margin of preset sizes: half of what the viewport (400) leaves beside the item.
    [InlineData(new[] { 100f, 100f }, true, ResizeMode.PresetSize, 0f, 159.15494f, new[] { 0f, 90f, 180f })]
    // Free sizes take half the viewport as their margin.
    [InlineData(new[] { 100f, 300f }, true, ResizeMode.Free, 0f, 254.64790f, new[] { 0f, 90f, 180f })]
    public void ArrangingGivesTheRadiusAndTheAngleOffsets(float[] widths, bool margin, ResizeMode resize, float padding, float radius, float[] offsets)
    {
        using var host = new EngineTestHost();
        var view = View(host, widths, v =>
        {
            v.ResizeModeEnum = resize;
            v.UseMargin = margin;
            v.ElementPadding = padding;
        });
        Assert.Equal(radius, view.Radius, 2);
        // The list holds one entry more than there are items: the closing 180, which on an endless
        // wheel stands for item 0 again.
        Assert.Equal(offsets.Length, view.ElementAngleOffsets.Count);
        for (int i = 0; i < offsets.Length; i++) Assert.Equal(offsets[i], view.ElementAngleOffsets[i], 3);
    }

    /// <summary>
    /// The setter wraps an index around the item count and does not clamp it. With five items, −1
    /// becomes 4 and 7 becomes 7 − 5 = 2, while clamping would give 0 and 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 4)]
    [InlineData(7, 2)]
    [InlineData(3, 3)]
    public void TheSelectionIsKeptAmongTheItems(int set, int stored)
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(5));
        view.CurrentSelectedIndex = set;
        Assert.Equal(stored, view.CurrentSelectedIndex);
    }

    /// <summary>
    /// Going to the linear layout clears the endless flag, and a later attempt to set it there is
    /// refused. Going back to the circular layout does not bring the flag back, so a caller has to
    /// set it again.
    /// </summary>
    [Fact]
    public void EndlessScrollingIsOnlyOnTheWheel()
    {
        using var host = new EngineTestHost();
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        var view = View(host, Same(3));
        view.InfiniteScrolling = true;
        Assert.True(view.InfiniteScrolling);
        view.LayoutModeEnum = LayoutMode.Linear;
        Assert.False(view.InfiniteScrolling);
        view.InfiniteScrolling = true;
        Assert.False(view.InfiniteScrolling);
        view.LayoutModeEnum = LayoutMode.Circular;
        Assert.False(view.InfiniteScrolling);
        Assert.Contains(log.Lines, l => l.Text.Contains("Infinite Scrolling only works with Circular Layout Mode!"));
    }

    /// <summary>
    /// Three equal items have offsets 0, 60, 120 and the closing 180, and the angle is compared
    /// with its sign turned. At −110 the distance to 120 is 10 and to 60 is 50, so item 2 is
    /// nearest. At −175 the closing entry wins on the endless wheel, but without it the last real
    /// item, at 120, does.
    /// </summary>
    [Theory]
    // Endless, three items: at −175 the nearest offset is the last entry (180), which is item 0.
    [InlineData(true, -175f, 3, 0)]
    [InlineData(true, -110f, 2, 2)]
    [InlineData(true, -50f, 1, 1)]
    // Not endless: past either end the end item is the nearest.
    [InlineData(false, -175f, 2, 2)]
    [InlineData(false, 8f, 0, 0)]
    [InlineData(false, -70f, 1, 1)]
    public void TheNearestItemFollowsTheAngle(bool endless, float angle, int nearest, int stored)
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(3), v => v.UseMargin = false);
        view.InfiniteScrolling = endless;
        view.ScrollAngle = angle;
        Assert.Equal(nearest, view.FindNearestElement());
        // The nearest index can be 3 for three items. Storing it through the setter wraps it to 0,
        // so code that uses the raw result as an item index has to wrap it first.
        view.CurrentSelectedIndex = view.FindNearestElement();
        Assert.Equal(stored, view.CurrentSelectedIndex);
    }

    /// <summary>
    /// Item 2 of four has the offset 90. At a scroll angle of −10 it stands at 80 and stays on the
    /// right; at 10 it would stand at 100, beyond the quarter turn, so 180 is taken off and it
    /// shows at −80 on the left.
    /// </summary>
    [Fact]
    public void OnTheWheelAnItemPushedPastAQuarterTurnComesBackOnTheOtherSide()
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(4), v => v.UseMargin = false);
        var third = view.Elements[2];
        view.ScrollAngle = -10f;
        // The angle is set directly here, not by a drag or a snap, so the test asks for the
        // placement itself before it reads positions.
        view.AlignElements();
        Assert.Equal(80f, view.GetElementAngle(2, false), 3);
        Assert.True(third.AnchoredPosition.X > 0f);
        view.ScrollAngle = 10f;
        view.AlignElements();
        Assert.Equal(-80f, view.GetElementAngle(2, false), 3);
        // The horizontal position is the arc length, angle in radians times radius: −80 degrees on
        // the radius 127.32 is about −177.8.
        Assert.Equal(-80f * MathF.PI / 180f * view.Radius, third.AnchoredPosition.X, 2);
    }

    [Fact]
    public void OverscrollStopsAtItsLimitAndTheReleaseCentresTheFirstItem()
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(4), v =>
        {
            v.UseMargin = false;
            v.SnapModeEnum = SnapMode.SnapToNearest;
            v.ScrollAdditionalLimits = 10f;
            v.DragDelay = 0.1f;
        });
        // The swipe detector belongs to the swipe mode: a view left at its defaults has one, as
        // the swipe test shows, and a view set to snap to the nearest item has none.
        Assert.Null(view.GetComponent<SwipeDetection>());
        // The drag methods take position and time as arguments, so the whole gesture runs without
        // stepping the host.
        view.BeginDragAt(new Vector2(0f, 0f), 1f);
        // On a half turn of 400, a move of 15 is 6.75 degrees at one to one. The range accepts
        // that and ends at the overscroll limit of 10.
        view.DragTo(new Vector2(15f, 0f), 1.5f, 1f / 60f);
        Assert.InRange(view.ScrollAngle, 5f, 10f);
        // A move of 200 would be 90 degrees, far past the first item, and has to be held at
        // exactly ScrollAdditionalLimits.
        view.DragTo(new Vector2(200f, 0f), 2f, 1f / 60f);
        Assert.Equal(10f, view.ScrollAngle, 4);
        view.EndDragAt(new Vector2(200f, 0f), 2.5f);
        // Releasing outside the range starts a snap and does not jump, so the view is still
        // scrolling here and reaches angle 0 only after Settle.
        Assert.True(view.IsScrolling);
        Settle(host, view);
        Assert.Equal(0, view.CurrentSelectedIndex);
        Assert.Equal(0f, view.ScrollAngle, 3);
        Assert.Equal(0f, view.Elements[0].AnchoredPosition.X, 2);
    }

    /// <summary>
    /// Selection and scroll position part ways here. With ten items and a gap of 2, the furthest
    /// angle belongs to item 10 − 1 − 2 = 7, so selecting item 9 leaves the view at offset 7 while
    /// the index stays 9.
    /// </summary>
    [Fact]
    public void ALinearSwipeToOneOfTheLastItemsStopsAtTheGapButKeepsTheSelection()
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(10), v =>
        {
            v.LayoutModeEnum = LayoutMode.Linear;
            v.scrollLimitGap = 2;
        });
        view.ScrollTo(9);
        Settle(host, view);
        Assert.Equal(9, view.CurrentSelectedIndex);
        Assert.Equal(-view.ElementAngleOffsets[7], view.ScrollAngle, 3);
        Assert.Equal(2, view.ScrollEndingGap);
    }

    [Theory]
    [InlineData(SnapMode.SnapToNearest, true)]
    [InlineData(SnapMode.Swipe, true)]
    [InlineData(SnapMode.None, false)]
    public void ATapWithoutADragRecentresTheSelectionUnlessScrollingIsFree(SnapMode mode, bool recentres)
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(4), v => v.SnapModeEnum = mode);
        view.InstantScrollTo(2);
        // Item 2 rests at −90, so the view now stands at −78. Item 2 is still the nearest, 12
        // degrees away against 33 for item 1, so recentring has a single possible target.
        view.ScrollAngle = view.ScrollAngle + 12f;
        float off = view.ScrollAngle;
        var press = new PointerEventData { Button = PointerButton.Left, PointerId = -1 };
        // Press and release come with no begin-drag between them, which is what makes this a tap.
        // The snapping modes have to go back to −90, and the free mode has to stay at −78.
        view.OnPointerDown(press);
        view.OnPointerUp(press);
        Settle(host, view);
        Assert.Equal(recentres ? -view.ElementAngleOffsets[2] : off, view.ScrollAngle, 3);
    }

    /// <summary>
    /// With DragDelay at 1 even a long drag leaves the angle at exactly 0, whereas the value 0.1 in
    /// the overscroll test lets a drag of 15 through.
    /// </summary>
    [Fact]
    public void AFullDragDelayMovesNothing()
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(4), v => v.SnapModeEnum = SnapMode.SnapToNearest);
        view.DragDelay = 1f;
        view.BeginDragAt(Vector2.Zero, 1f);
        view.DragTo(new Vector2(-150f, 0f), 1.2f, 1f / 60f);
        Assert.Equal(0f, view.ScrollAngle);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSelectionEventComesOnceAtTheStartOrAtTheEndOfTheSnap(bool delayed)
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(4), v => v.onSelectionChangeDelay = delayed);
        var raised = new List<(string Name, float Angle)>();
        // The listener notes the scroll angle at the moment of the event, and this tells the two
        // timings apart: 0 when the snap has just begun, −90 when item 2 has arrived.
        view.onSelectionChange!.AddListener(o => raised.Add((o.Name, view.ScrollAngle)));
        view.ScrollTo(2);
        // No frame has run since ScrollTo, so without the delay the event has to be raised inside
        // that call.
        Assert.Equal(delayed ? 0 : 1, raised.Count);
        Settle(host, view);
        // Comparing the whole list also proves that the event came a single time, since a second
        // one would add an entry.
        Assert.Equal(new[] { ("Item2", delayed ? -90f : 0f) }, raised.Select(r => (r.Name, MathF.Round(r.Angle, 3))));
    }

    [Fact]
    public void SwipesStepOneItemAndAHorizontalViewMovesForwardOnALeftSwipe()
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(4));
        var detector = view.GetComponent<SwipeDetection>();
        Assert.NotNull(detector);
        // The swipe is given straight to the detector, so this covers what the view does with a
        // direction and not how a gesture is recognised.
        detector!.Execute(Swipe.Left);
        Settle(host, view);
        Assert.Equal(1, view.CurrentSelectedIndex);
        Assert.Equal(-view.ElementAngleOffsets[1], view.ScrollAngle, 3);
        detector.Execute(Swipe.Right);
        Settle(host, view);
        detector.Execute(Swipe.Right);
        Settle(host, view);
        // The first item is the first: a further step back stays there.
        Assert.Equal(0, view.CurrentSelectedIndex);
        Assert.Equal(0f, view.ScrollAngle, 3);
    }

    /// <summary>
    /// Stands in for an enclosing page that can be dragged and writes down the drag calls passed up
    /// to it, in order.
    /// </summary>
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Heard = new();
        public void OnBeginDrag(PointerEventData eventData) => Heard.Add("begin");
        public void OnDrag(PointerEventData eventData) => Heard.Add("drag");
        public void OnEndDrag(PointerEventData eventData) => Heard.Add("end");
    }

    [Fact]
    public void ADragAcrossTheAxisGoesToTheEnclosingHandlerAndTheViewSnapsBackAtItsEnd()
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(4), v => v.SnapModeEnum = SnapMode.SnapToNearest);
        var outer = new SceneObject("Page");
        var probe = outer.AddComponent<DragProbe>();
        view.Transform.SetParent(outer.Transform, false);
        // With offsets 0 and 45, an angle of −30 is 15 degrees from item 1 and 30 from item 0, so
        // the snap at the end has to choose item 1 although item 0 was selected.
        view.ScrollAngle = -30f;
        // The move is 30 upwards against 2 sideways, so it runs across the horizontal view's axis.
        // The same event data serves all three calls, as the view decides from Delta.
        var drag = new PointerEventData { Button = PointerButton.Left, PointerId = -1, Delta = new Vector2(2f, 30f) };
        view.OnBeginDrag(drag);
        view.OnDrag(drag);
        view.OnEndDrag(drag);
        Assert.Equal(new[] { "begin", "drag", "end" }, probe.Heard);
        Settle(host, view);
        Assert.Equal(1, view.CurrentSelectedIndex);
        Assert.Equal(-view.ElementAngleOffsets[1], view.ScrollAngle, 3);
    }

    /// <summary>
    /// Parent and size are in place before the component is added, because it takes its view and
    /// the size of its dots from them.
    /// </summary>
    private static IndexTableManager Dots(SnapScrollView view, Vector2 size)
    {
        var holder = new SceneObject("Dots");
        var rect = holder.AddComponent<RectTransform>();
        rect.SetParent(view.Transform, false);
        rect.SizeDelta = size;
        return holder.AddComponent<IndexTableManager>();
    }

    /// <summary>
    /// A dot's side is 95 percent of its share of the width: 500 / 5 × 0.95 = 95 and 500 / 10 ×
    /// 0.95 = 47.5.
    /// </summary>
    [Theory]
    [InlineData(5, 95f)]
    [InlineData(10, 47.5f)]
    public void ThePageIndicatorHasANamedSquareDotPerItemAndOneMarker(int items, float side)
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(items));
        var dots = Dots(view, new Vector2(500f, 100f));
        // The dots and the marker are built during later frames, so the test waits for the full
        // count and a living marker before it reads either.
        host.StepUntil(() => dots.Transform.ChildCount == items && dots.indicator.IsAlive());
        var names = Enumerable.Range(0, items).Select(i => dots.Transform.GetChild(i).SceneObject.Name);
        Assert.Equal(Enumerable.Range(1, items).Select(i => "Index " + i), names);
        Assert.Equal(new Vector2(side, side), ((RectTransform)dots.Transform.GetChild(0)).SizeDelta);
        Assert.Equal("Index 1", dots.indicator!.Transform.Parent!.SceneObject.Name);
        // The flag makes the position count from the end. Position 1 of five is then the fourth
        // dot, Index 4; without the flag it is the second, Index 2. Positions start at 0, names at
        // 1.
        dots.MoveIndicator(1, true);
        Assert.Equal("Index " + (items - 1), dots.indicator.Transform.Parent!.SceneObject.Name);
        dots.MoveIndicator(1, false);
        Assert.Equal("Index 2", dots.indicator.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void ADotKeepsOnlyTheMarkerAndASnapMovesTheMarker()
    {
        using var host = new EngineTestHost();
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        // The view finds its indicator when it starts.
        var view = View(host, Same(5), startNow: false);
        var dots = Dots(view, new Vector2(500f, 100f));
        host.StepUntil(() => dots.Transform.ChildCount == 5 && dots.indicator.IsAlive());
        // An object put under a dot from outside is removed again and named in the log, while the
        // marker, also a child of a dot, has to survive the same sweep.
        var stray = new SceneObject("Stray");
        stray.Transform.SetParent(dots.Transform.GetChild(2), false);
        host.StepUntil(() => !stray.IsAlive());
        Assert.False(stray.IsAlive());
        Assert.Contains(log.Lines, l => l.Text.Contains("Stray"));
        Assert.True(dots.indicator.IsAlive());
        view.ScrollTo(3);
        // The marker moves as soon as ScrollTo is called, with no step in between, so it does not
        // wait for the snap to end.
        Assert.Equal("Index 4", dots.indicator!.Transform.Parent!.SceneObject.Name);
    }

    private static string[] DotNames(IndexTableManager dots) =>
        Enumerable.Range(0, dots.Transform.ChildCount).Select(i => dots.Transform.GetChild(i).SceneObject.Name).ToArray();

    /// <summary>
    /// Counts every child of every dot, not just markers. A result of 1 therefore also shows that
    /// no stray object is left under a dot.
    /// </summary>
    private static int Markers(IndexTableManager dots) =>
        Enumerable.Range(0, dots.Transform.ChildCount).Sum(i => dots.Transform.GetChild(i).ChildCount);

    /// <summary>Fewer items: every dot goes and the next frame builds the new count, named from 1 again, with one marker.</summary>
    [Fact]
    public void FewerItemsRebuildTheDotsFromTheFirstWithOneMarker()
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(5));
        var dots = Dots(view, new Vector2(500f, 100f));
        host.StepUntil(() => dots.Transform.ChildCount == 5 && dots.indicator.IsAlive());
        EngineObject.Destroy(view.viewport!.GetChild(0).SceneObject);
        EngineObject.Destroy(view.viewport!.GetChild(1).SceneObject);
        // The frames leave time for the items to go, for the old dots to be cleared and for the
        // new ones to be built.
        host.Step(3);
        Assert.Equal(new[] { "Index 1", "Index 2", "Index 3" }, DotNames(dots));
        Assert.Equal(1, Markers(dots));
        Assert.Equal("Index 1", dots.indicator!.Transform.Parent!.SceneObject.Name);
    }

    /// <summary>Dots made from a template lose the template's own parts the next frame, with a line in the log; the
    /// marker comes from its template, renamed.</summary>
    [Fact]
    public void DotsFromATemplateKeepOnlyTheMarker()
    {
        using var host = new EngineTestHost();
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        var view = View(host, Same(3));
        var template = new SceneObject("Dot", typeof(RectTransform));
        new SceneObject("Shine", typeof(RectTransform)).Transform.SetParent(template.Transform, false);
        var marker = new SceneObject("Star", typeof(RectTransform));
        var holder = new SceneObject("Dots");
        // The holder stays inactive while the templates are assigned. Otherwise the component
        // would wake without them and build its dots in its own way.
        holder.SetActive(false);
        holder.AddComponent<RectTransform>().SetParent(view.Transform, false);
        var dots = holder.AddComponent<IndexTableManager>();
        dots.indexTemplate = template;
        dots.indicatorTemplate = marker;
        holder.SetActive(true);
        host.Step(2);
        Assert.Equal(new[] { "Index 1", "Index 2", "Index 3" }, DotNames(dots));
        Assert.Equal(1, Markers(dots));
        Assert.Equal("Indicator", dots.indicator!.Name);
        // The marker has to be a copy, so that the template stays usable and keeps its name.
        Assert.NotSame(marker, dots.indicator);
        Assert.Contains(log.Lines, l => l.Text.Contains("Shine"));
    }

    [Fact]
    public void TheIndicatorsAlignmentRebuildsItsLayoutAndItsSizeResizesTheDots()
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(5));
        var dots = Dots(view, new Vector2(500f, 100f));
        host.StepUntil(() => dots.Transform.ChildCount == 5 && dots.indicator.IsAlive());
        var rect = (RectTransform)dots.Transform;

        dots.AlignmentEnum = Alignment.Vertical;
        // The new layout group is there at once, but the old one leaves only after a step, so for
        // the rest of this frame both can be found on the object.
        Assert.NotNull(dots.GetComponent<VerticalLayoutGroup>());
        host.Step();
        Assert.Null(dots.GetComponent<HorizontalLayoutGroup>());
        // Changing the alignment swaps width and height: 500 × 100 becomes 100 × 500, and changing
        // back restores it.
        Assert.Equal(new Vector2(100f, 500f), rect.SizeDelta);
        var group = dots.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal((TextAnchor.MiddleCenter, false, false), (group.ChildAlignment, group.ChildControlWidth, group.ChildControlHeight));

        // The number property goes through the same change as the enum property, which the swapped
        // size and the new group show.
        dots.AlignmentInt = (int)Alignment.Horizontal;
        host.Step();
        Assert.Null(dots.GetComponent<VerticalLayoutGroup>());
        Assert.NotNull(dots.GetComponent<HorizontalLayoutGroup>());
        Assert.Equal(new Vector2(500f, 100f), rect.SizeDelta);

        // A smaller rectangle gives smaller dots and a marker half of its dot less.
        rect.SizeDelta = new Vector2(250f, 100f);
        // No step is needed, as the dots follow the new size at once: 250 / 5 × 0.95 = 47.5. The
        // marker's value is minus half of that, −23.75.
        Assert.Equal(new Vector2(47.5f, 47.5f), ((RectTransform)dots.Transform.GetChild(0)).SizeDelta);
        Assert.Equal(new Vector2(-23.75f, -23.75f), ((RectTransform)dots.indicator!.Transform).SizeDelta);
    }

    /// <summary>An item whose size changes is sized back and the view re-arranged while the view auto-arranges, and
    /// only then; free sizes are kept and the view arranges around them.</summary>
    [Theory]
    // Three items of 100 are 60 degrees apart; a first item of 300 puts the second at 200 of a half turn of 500.
    [InlineData(ResizeMode.PresetSize, true, 100f, 60f)]
    [InlineData(ResizeMode.PresetSize, false, 300f, 60f)]
    [InlineData(ResizeMode.Free, true, 300f, 72f)]
    [InlineData(ResizeMode.Free, false, 300f, 60f)]
    public void AnItemsNewSizeReArrangesTheViewWhileItAutoArranges(ResizeMode mode, bool auto, float width, float secondOffset)
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(3), v =>
        {
            v.ResizeModeEnum = mode;
            v.UseMargin = false;
        });
        // Each item carries a callback component that reports a change of its size. Without it the
        // view could not react at the moment the size is set.
        Assert.All(view.Elements, e => Assert.NotNull(e.GetComponent<ChangeCheckCallback>()));
        if (auto) view.StartAutoArranging();
        // Read back without a step: correction and arranging happen during the assignment. For
        // free sizes 300, 100, 100 the gaps are 200, 100 and 200, so the second item lies at 200 /
        // 500 × 180 = 72.
        view.Elements[0].SizeDelta = new Vector2(300f, 100f);
        Assert.Equal(width, view.Elements[0].SizeDelta.X);
        Assert.Equal(secondOffset, view.ElementAngleOffsets[1], 3);
    }

    /// <summary>The resizer grows the selected item to twice its size and brings the one before back, once per new
    /// selection; a selection outside the items is told in the log and changes nothing.</summary>
    [Fact]
    public void TheSelectionResizerGrowsTheSelectedItemOncePerSelection()
    {
        using var host = new EngineTestHost();
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        var view = View(host, Same(3), v =>
        {
            v.ResizeModeEnum = ResizeMode.Free;
            v.UseMargin = false;
        });
        var resizer = view.SceneObject.AddComponent<SelectionResizer>();
        (resizer.scrollView, resizer.itemWidth, resizer.itemHeight) = (view, 80f, 60f);
        Vector2[] Sizes() => view.Elements.Select(e => e.SizeDelta).ToArray();

        view.CurrentSelectedIndex = 2;
        resizer.Init(view.CurrentSelectedObject!);
        // The resizer starts with item 0 as the one before, so item 0 goes to 80 × 60 although it
        // was never grown, and item 1, which is neither, keeps its 100 × 100.
        Assert.Equal(new[] { new Vector2(80f, 60f), new Vector2(100f, 100f), new Vector2(160f, 120f) }, Sizes());
        view.CurrentSelectedIndex = 1;
        resizer.Init(view.CurrentSelectedObject!);
        Assert.Equal(new[] { new Vector2(80f, 60f), new Vector2(160f, 120f), new Vector2(80f, 60f) }, Sizes());
        // The view arranged around the new sizes: half of 80 and half of 160 apart, of a half turn of 320.
        Assert.Equal(67.5f, view.ElementAngleOffsets[1], 2);
        // An odd size shows whether the resizer acts again. Init with an unchanged selection has
        // to leave it alone.
        view.Elements[1].SizeDelta = new Vector2(10f, 10f);
        resizer.Init(view.CurrentSelectedObject!);
        Assert.Equal(new Vector2(10f, 10f), view.Elements[1].SizeDelta);
        // The log must be empty up to here, so the message found below can only come from the view
        // without items.
        Assert.Empty(log.Lines);

        var empty = View(host, Array.Empty<float>());
        var lost = empty.SceneObject.AddComponent<SelectionResizer>();
        (lost.scrollView, lost.exCenterIndex) = (empty, 1);
        lost.Init(empty.SceneObject);
        // A failed call must not overwrite the remembered index, and it reports through the log
        // without throwing.
        Assert.Equal(1, lost.exCenterIndex);
        Assert.Contains(log.Lines, l => l.Text.Contains("Index was out of range.") && l.Text.Contains("Maybe No SnapTarget - Error Index0"));
    }

    /// <summary>The character wheel: it arranges the view while it is on, the centred character at 300 × 840 and the
    /// one before back at 250 × 700, the selected name on its label; a view of one item is told in the log.</summary>
    [Fact]
    public void TheCharacterSelectGrowsTheCentredItemEachFrameAndNamesIt()
    {
        using var host = new EngineTestHost();
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        var view = View(host, Same(3), v => v.ResizeModeEnum = ResizeMode.Free);
        var root = new SceneObject("Select");
        // The component finds its view among its children and needs its label, so the tree is
        // completed while inactive and activated in one go.
        root.SetActive(false);
        view.Transform.SetParent(root.Transform, false);
        var select = root.AddComponent<UISelect>();
        select.curSelectCharName = new SceneObject("Name").AddComponent<TextMesh>();
        root.SetActive(true);
        Assert.Same(view, select.scrollView);
        Assert.True(view.AutoArranging);
        host.Step();
        Vector2[] Sizes() => view.Elements.Select(e => e.SizeDelta).ToArray();
        // Item 2 still has its first size: an item is sized when it is selected or left, not all
        // of them at the start.
        Assert.Equal(new[] { new Vector2(300f, 840f), new Vector2(250f, 700f), new Vector2(100f, 100f) }, Sizes());
        view.CurrentSelectedIndex = 2;
        host.Step();
        Assert.Equal(new[] { new Vector2(250f, 700f), new Vector2(250f, 700f), new Vector2(300f, 840f) }, Sizes());
        select.OnSelect(view.CurrentSelectedObject!);
        Assert.Equal("Item2", select.curSelectCharName.Text);
        // Switching the object off has to end the auto-arranging that switching it on began.
        root.SetActive(false);
        Assert.False(view.AutoArranging);
        Assert.Empty(log.Lines);

        var single = View(host, Same(1), v => v.ResizeModeEnum = ResizeMode.Free);
        single.SceneObject.AddComponent<UISelect>();
        host.Step();
        // With a single item nothing is resized, and the log line says why.
        Assert.Equal(new Vector2(100f, 100f), single.Elements[0].SizeDelta);
        Assert.Contains(log.Lines, l => l.Text.Contains("Maybe No SnapTarget - Error Indedx: 0"));
    }

    [Fact]
    public void TheAutoScrollerStepsASecondAfterEachSnapHasEnded()
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(4));
        var auto = view.SceneObject.AddComponent<AutoScroll>();
        auto.scrollView = view;
        // The index changes when the snap starts, so the view still moves here. Settle has to come
        // before the clock is read, or the snap's own time would count towards the second.
        host.StepUntil(() => view.CurrentSelectedIndex == 1);
        Settle(host, view);
        float rest = Time.Now;
        host.StepUntil(() => view.CurrentSelectedIndex == 2);
        // The wait can end up to three frames late at 60 frames a second, and the small allowance
        // below one second covers float rounding.
        Assert.InRange(Time.Now - rest, 1f - 0.001f, 1f + 3f / 60f);
    }

    /// <summary>The centre-resizer sizes the items, and only them: each item's picture keeps the scale that sizes it, and
    /// the items' parent keeps its own; a selection made while the last one still grows ends as the new one says.</summary>
    [Fact]
    public void TheCentreResizerSizesTheItemsAlone()
    {
        using var host = new EngineTestHost();
        // Its click comes through the sound loader, which asks the app's state for the language.
        Tiko.ToolKit.State.AppState.Instance = Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
        var view = View(host, Same(3));
        var parent = view.viewport!;
        foreach (var item in view.Elements)
        {
            var picture = new SceneObject(item.Name + "Picture");
            picture.Transform.SetParent(item, false);
            // The large scale on each picture makes it obvious if the resizer also reaches the
            // items' children.
            picture.Transform.LocalScale = new Vector3(125f, 125f, 1f);
        }
        // The resizer takes its items when it wakes: made inactive, it wakes once it knows its parent.
        var holder = new SceneObject("Resizer");
        holder.SetActive(false);
        var r = holder.AddComponent<ResizeItemOnCenter>();
        r.itemsParent = parent;
        r.defaultScale = new Vector2(0.7f, 0.7f);
        r.selectedScale = new Vector2(0.9f, 0.9f);
        holder.SetActive(true);
        // The resizer must have taken exactly the view's items in their order, and not the
        // pictures below them.
        Assert.Equal(view.Elements, r.AllChildren);

        r.Increaze(view.Elements[0].SceneObject);
        // A tenth of a second leaves the first item's growth unfinished, so the second call has to
        // take over from a running one.
        host.StepSeconds(0.1f);
        r.Increaze(view.Elements[1].SceneObject);
        host.StepUntil(() => MathF.Abs(view.Elements[1].LocalScale.X - 0.9f) < 1e-4f && MathF.Abs(view.Elements[0].LocalScale.X - 0.7f) < 1e-4f, 60);
        // The extra time would let a leftover animation of the first item pull a scale away again
        // after the targets were reached.
        host.StepSeconds(0.3f);
        Assert.Equal((0.7f, 0.9f, 0.7f), (view.Elements[0].LocalScale.X, view.Elements[1].LocalScale.X, view.Elements[2].LocalScale.X));
        Assert.All(view.Elements, e => Assert.Equal(125f, e.GetChild(0).LocalScale.X));
        Assert.Equal(Vector3.One, parent.LocalScale);
    }

    /// <summary>A view hidden in the middle of a snap (a section closed while its row still moves) comes back at rest on
    /// its selection and steps again at the next swipe.</summary>
    [Fact]
    public void AViewHiddenWhileItSnapsComesBackAtRestOnItsSelection()
    {
        using var host = new EngineTestHost();
        var view = View(host, Same(4));
        view.ScrollTo(2);
        host.Step(2);
        // Makes sure that the snap is really under way, as hiding a resting view would prove
        // nothing.
        Assert.True(view.IsScrolling);
        view.SceneObject.SetActive(false);
        host.Step();
        view.SceneObject.SetActive(true);
        host.Step();
        Assert.False(view.IsScrolling);
        // Item 2 of four rests at −90. The interrupted snap is completed on return, not left at
        // the angle where the view was hidden.
        Assert.Equal(-view.ElementAngleOffsets[2], view.ScrollAngle, 3);
        view.ScrollForward();
        Settle(host, view);
        // The angle is compared without tolerance, so a finished snap has to end on the stored
        // offset itself and not merely near it.
        Assert.Equal((3, -view.ElementAngleOffsets[3]), (view.CurrentSelectedIndex, view.ScrollAngle));
    }
}
