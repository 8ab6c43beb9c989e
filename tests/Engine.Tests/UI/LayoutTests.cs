/*
 * Checks where layout groups, the grid and the content-size fitter put their children and how
 * large they make them. Tests build rectangles with Box or Row under one canvas, set the layout
 * properties, and call Canvas.ForceUpdateCanvases, which applies the layout without stepping a
 * frame. Positions can be read only after that call. Slot then converts each child to coordinates
 * from the container's top-left corner, in which the expected numbers are written.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>Layout groups with padding, spacing, alignment and expansion; the grid; the content-size fitter.</summary>
public class LayoutTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Canvas canvas;

    public LayoutTests()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        canvas = host.Add<Canvas>("Canvas");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Only the size is given; where the box ends up is left to the layout under test.
    /// </summary>
    private RectTransform Box(string name, Transform parent, Vector2 size)
    {
        var so = new SceneObject(name);
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        return rt;
    }

    // A child's rectangle relative to the container's top-left, y downward: (x, yFromTop, w, h).
    private static Vector4 Slot(RectTransform container, RectTransform child)
    {
        var c = container.Rect;
        var r = child.Rect;
        float x = child.LocalPosition.X + r.XMin - c.XMin;
        // LocalPosition locates the child's pivot and Rect is measured from that pivot, so their
        // sum is the child's edge in the container's space. In a container 100 tall, a 30-tall
        // child at y 65 has its top edge at 95, which gives 5.
        float top = c.YMax - (child.LocalPosition.Y + r.YMax);
        // Rounded to three decimals so that the tests can compare whole vectors for equality
        // despite float error.
        return new Vector4(MathF.Round(x, 3), MathF.Round(top, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
    }

    /// <summary>
    /// T picks the direction; the rest is common to both. The padding reads left 10, right 20, top
    /// 5, bottom 15, and three 50 x 30 children are added in order.
    /// </summary>
    private (RectTransform Container, RectTransform[] Kids, T Group) Row<T>(Vector2 size) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var container = Box("Container", canvas.Transform, size);
        var group = container.SceneObject.AddComponent<T>();
        group.Padding = new RectOffset(10, 20, 5, 15);
        group.Spacing = 6f;
        // Expansion is switched off on both axes, so a test gets it only by asking for it.
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var kids = new[] { Box("A", container, new(50f, 30f)), Box("B", container, new(50f, 30f)), Box("C", container, new(50f, 30f)) };
        return (container, kids, group);
    }

    /// <summary>
    /// The inner width is 300 - 30 = 270. Expanded, the slots are (270 - 12) / 3 = 86 wide, a child
    /// sits (86 - 50) / 2 = 18 into its slot, and so the first is at 10 + 18 = 28 and the next 92
    /// further on.
    /// </summary>
    public static TheoryData<TextAnchor, bool, float[], float> HorizontalCases => new()
    {
        // Upper-left: packed from the padding, spacing between, 5 from the top.
        { TextAnchor.UpperLeft, false, new[] { 10f, 66f, 122f }, 5f },
        // Lower-right: packed against the right padding (300 - 20 - 162 = 118 leftover), 15 from the bottom.
        { TextAnchor.LowerRight, false, new[] { 118f, 174f, 230f }, 100f - 15f - 30f },
        // Middle-center with width expansion: each slot 86 wide, the child centred in it; row centred vertically.
        { TextAnchor.MiddleCenter, true, new[] { 28f, 120f, 212f }, 5f + (80f - 30f) / 2f },
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void AHorizontalGroupPlacesChildrenWithPaddingSpacingAndAlignment(TextAnchor align, bool expand, float[] xs, float top)
    {
        var (container, kids, group) = Row<HorizontalLayoutGroup>(new Vector2(300f, 100f));
        group.ChildAlignment = align;
        group.ChildForceExpandWidth = expand;
        Canvas.ForceUpdateCanvases();
        var slots = kids.Select(k => Slot(container, k)).ToArray();
        Assert.Equal(xs, slots.Select(s => s.X).ToArray());
        Assert.All(slots, s => Assert.Equal(top, s.Y));
        // The group does not control sizes here, so even an 86-wide slot leaves its child at 50 x
        // 30.
        Assert.All(slots, s => Assert.Equal(new Vector2(50f, 30f), new Vector2(s.Z, s.W)));
    }

    [Fact]
    public void AControllingGroupSizesChildrenFromLayoutElementsAndSharesTheRestByFlexibility()
    {
        var (container, kids, group) = Row<HorizontalLayoutGroup>(new Vector2(300f, 100f));
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = true;
        var a = kids[0].SceneObject.AddComponent<LayoutElement>();
        // No flexible width is set on this one, so it stays at 40 and takes no part in the
        // leftover space.
        a.PreferredWidth = 40f;
        var b = kids[1].SceneObject.AddComponent<LayoutElement>();
        b.PreferredWidth = 60f;
        b.FlexibleWidth = 1f;
        var c = kids[2].SceneObject.AddComponent<LayoutElement>();
        c.PreferredWidth = 20f;
        c.FlexibleWidth = 3f;
        Canvas.ForceUpdateCanvases();
        // Inner width 270; preferred 120 + 12 spacing leaves 138: b gets a quarter, c three quarters.
        Assert.Equal(new Vector4(10f, 5f, 40f, 80f), Slot(container, kids[0]));
        Assert.Equal(new Vector4(56f, 5f, 60f + 34.5f, 80f), Slot(container, kids[1]));
        // The last child starts at 156.5 and is 123.5 wide, ending at 280, exactly at the right
        // padding.
        Assert.Equal(new Vector4(56f + 94.5f + 6f, 5f, 20f + 103.5f, 80f), Slot(container, kids[2]));
    }

    [Fact]
    public void AVerticalGroupStacksFromTheTopAndSkipsInactiveAndIgnoredChildren()
    {
        var (container, kids, group) = Row<VerticalLayoutGroup>(new Vector2(100f, 300f));
        var extra = Box("Extra", container, new(50f, 30f));
        extra.SceneObject.SetActive(false);
        kids[1].SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        // A position set by hand on the ignored child, which must survive the layout pass.
        kids[1].AnchoredPosition = new Vector2(7f, 7f);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector4(10f, 5f, 50f, 30f), Slot(container, kids[0]));
        // 5 + 30 + 6 = 41: the skipped children leave neither a gap nor an extra spacing.
        Assert.Equal(new Vector4(10f, 41f, 50f, 30f), Slot(container, kids[2]));
        Assert.Equal(new Vector2(7f, 7f), kids[1].AnchoredPosition);
    }

    /// <summary>
    /// Cells repeat every 40 + 2 = 42 across and 30 + 4 = 34 down. Two columns take 82 of the inner
    /// 100 and a third would need 124, so the flexible grid wraps. With three fixed columns the
    /// last one ends at 129, past the 110-wide container, because the constraint wins over the
    /// width.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 2, new[] { 5f, 0f, 47f, 0f, 5f, 34f })]      // 100 inner: two columns fit
    [InlineData(GridConstraint.FixedColumnCount, 3, new[] { 5f, 0f, 47f, 0f, 89f, 0f })]
    [InlineData(GridConstraint.FixedRowCount, 3, new[] { 5f, 0f, 5f, 34f, 5f, 68f })]
    public void AGridFillsRowsOfEqualCells(GridConstraint constraint, int count, float[] expected)
    {
        var container = Box("Grid", canvas.Transform, new Vector2(110f, 200f));
        var grid = container.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new RectOffset(5, 5, 0, 0);
        grid.CellSize = new Vector2(40f, 30f);
        grid.Spacing = new Vector2(2f, 4f);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        // The children start at 1 x 1, so finding them at 40 x 30 shows that the grid sets their
        // size.
        var kids = Enumerable.Range(0, 3).Select(i => Box("K" + i, container, new(1f, 1f))).ToArray();
        Canvas.ForceUpdateCanvases();
        for (int i = 0; i < 3; i++)
        {
            var s = Slot(container, kids[i]);
            Assert.Equal(new Vector2(expected[i * 2], expected[i * 2 + 1]), new Vector2(s.X, s.Y));
            Assert.Equal(new Vector2(40f, 30f), new Vector2(s.Z, s.W));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.ConstraintCount = 0);
    }

    [Fact]
    public void AFitterSizesAGroupToItsChildrenAndNestedGroupsSettleInOnePass()
    {
        var list = Box("List", canvas.Transform, new Vector2(100f, 10f));
        var column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(0, 0, 3, 7);
        column.Spacing = 2f;
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        var fitter = list.SceneObject.AddComponent<ContentSizeFitter>();
        // The list starts only 10 tall, so its final height has to come from the fitter.
        fitter.VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 2; i++)
        {
            var rowBox = Box("Row" + i, list, new(10f, 10f));
            var row = rowBox.SceneObject.AddComponent<HorizontalLayoutGroup>();
            row.Padding = new RectOffset(0, 0, 1, 1);
            row.ChildControlHeight = true;
            var cell = Box("Cell", rowBox, new(10f, 10f));
            // The cell itself is 10 tall, so the row heights must come from this preference: 20 +
            // 2 and 30 + 2 with the row's padding.
            cell.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 20f + i * 10f;
        }
        Canvas.ForceUpdateCanvases();
        // Rows 22 and 32 tall, 2 apart, padding 3 + 7.
        Assert.Equal(3f + 22f + 2f + 32f + 7f, list.Rect.Height, 3);
        // The second row starts after the top padding, the first row and the spacing: 3 + 22 + 2 =
        // 27.
        Assert.Equal(new Vector4(0f, 27f, 10f, 32f), Slot(list, (RectTransform)list.GetChild(1)));
        // The cells declare a preferred height but no minimum, so each row shrinks to its padding
        // of 2 and the list to 16.
        fitter.VerticalFit = FitMode.MinSize;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(3f + 2f + 2f + 2f + 7f, list.Rect.Height, 3);   // rows at their minimum: padding only
    }
}
