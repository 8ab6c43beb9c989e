/*
 * Checks how anchors, pivot, offsets and size delta place a rectangle, mostly by comparing world
 * corners with hand-worked screen pixels. The constructor sets an 1600 x 1200 device, a canvas
 * scaled against 800 x 600 and a panel inside it, then forces a canvas update so that sizes are
 * valid without stepping a frame. Tests hang children on that panel through Rect and read them
 * back through ScreenRect. Expected pixels therefore follow one rule: panel units times 2, plus 20
 * for the panel's corner. The last tests load rectangles from content templates instead.
 */
using System;
using System.Numerics;
using Engine.Testing;
using Engine.Tests;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>The anchor, pivot and offset model under a scaled overlay canvas.</summary>
public class RectTransformTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(1600, 1200);
    private readonly Canvas canvas;
    private readonly RectTransform panel;

    public RectTransformTests()
    {
        Graphics.Device = device;
        canvas = host.Add<Canvas>("Canvas");
        // Both axes give the same ratio, 1600 / 800 = 1200 / 600 = 2, so the scale is 2 however
        // width and height are weighed.
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800f, 600f);
        // A panel filling the left half of the canvas minus 10 units all round: 380 x 580 units.
        panel = Rect("Panel", canvas.RectTransform);
        // The anchors span 0 to 400 by 0 to 600 units. Offsets of 10 inwards leave 10 to 390 by 10
        // to 590, which at scale 2 is 20 to 780 by 20 to 1180 pixels. Many expected values below
        // rest on these numbers.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.OffsetMin = new Vector2(10f, 10f);
        panel.OffsetMax = new Vector2(-10f, -10f);
        Canvas.ForceUpdateCanvases();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// This method's name hides the Rect type in expressions, which is why static calls in the
    /// class are written Engine.Rect.MinMaxRect.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent)
    {
        var so = new SceneObject(name);
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// Uses corner 0 as lower left and corner 2 as upper right, which describes the whole rectangle
    /// only while it is not rotated. On the overlay canvas, world units are screen pixels, so no
    /// camera conversion is needed.
    /// </summary>
    private static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Engine.Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void CanvasCoversTheScreenAtItsScaleAndThePanelSitsInItsLeftHalf()
    {
        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(800f, 600f), canvas.RectTransform.Rect.Size);
        Assert.Equal(Engine.Rect.MinMaxRect(0f, 0f, 1600f, 1200f), ScreenRect(canvas.RectTransform));
        Assert.Equal(new Vector2(380f, 580f), panel.Rect.Size);
        Assert.Equal(Engine.Rect.MinMaxRect(20f, 20f, 780f, 1180f), ScreenRect(panel));
    }

    // Child of the 380 x 580 panel; expected screen pixels (canvas units x 2, panel at 20, 20).
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // Centred fixed size, pivot centre.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), Engine.Rect.MinMaxRect(300f, 550f, 500f, 650f) },
        // Same anchors, pivot lower-left: the rectangle grows up and right from the centre.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100f, 50f), Engine.Rect.MinMaxRect(400f, 600f, 600f, 700f) },
        // Top-right corner anchor, pivot top-right, moved in by (-5, -5).
        { Vector2.One, Vector2.One, Vector2.One, new(-5f, -5f), new(40f, 20f), Engine.Rect.MinMaxRect(690f, 1130f, 770f, 1170f) },
        // Stretched whole, 20 units smaller both ways: the pivot shares the loss (left 4, right 16; bottom 16, top 4).
        { Vector2.Zero, Vector2.One, new(0.2f, 0.8f), Vector2.Zero, new(-20f, -20f), Engine.Rect.MinMaxRect(28f, 52f, 748f, 1172f) },
        // Stretched horizontally across the bottom strip, 30 tall, pivot bottom.
        { Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0f, 10f), new(0f, 30f), Engine.Rect.MinMaxRect(20f, 40f, 780f, 100f) },
        // Anchors spanning the middle half: 190 x 290 units, offset right by 10.
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(0.5f, 0.5f), new(10f, 0f), Vector2.Zero, Engine.Rect.MinMaxRect(230f, 310f, 610f, 890f) },
    };

    /// <summary>
    /// The last case, traced: anchors at 0.25 and 0.75 of 380 span 95 to 285 units, and the
    /// anchored position shifts that by 10 to 105 to 295. Doubled and moved by 20, this gives 230
    /// to 610 pixels. Edges are compared to three decimals because they come through float scaling.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizePlaceTheRectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect expected)
    {
        var rt = Rect("Child", panel);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = anchored;
        var got = ScreenRect(rt);
        Assert.Equal(expected.XMin, got.XMin, 3);
        Assert.Equal(expected.YMin, got.YMin, 3);
        Assert.Equal(expected.XMax, got.XMax, 3);
        Assert.Equal(expected.YMax, got.YMax, 3);
        // The offsets are the corners against their anchors.
        var pr = panel.Rect;
        var local = rt.Rect;
        // Both points are measured from the panel's pivot, so that pivot cancels out in the
        // subtraction below. In the last case the corner lies at 105 and the lower anchor at 95
        // units from the panel's left edge, giving an OffsetMin.X of 10. Adding local.Min directly
        // works because the child is neither rotated nor scaled.
        var lowerLeftInParent = new Vector2(rt.LocalPosition.X, rt.LocalPosition.Y) + local.Min;
        Assert.Equal(lowerLeftInParent - (pr.Min + pr.Size * anchorMin), rt.OffsetMin);
    }

    [Fact]
    public void OffsetsMoveOneCornerAndKeepTheOther()
    {
        var rt = Rect("Child", panel);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // An off-centre pivot makes the test stricter: moving one corner must change both the size
        // and the anchored position in the right shares, or the other corner would drift.
        rt.Pivot = new Vector2(0.3f, 0.6f);
        rt.OffsetMin = new Vector2(5f, 7f);
        rt.OffsetMax = new Vector2(-11f, -13f);
        var before = ScreenRect(rt);
        rt.OffsetMin = new Vector2(25f, 7f);
        var after = ScreenRect(rt);
        // OffsetMin.X went from 5 to 25, so the left edge moves 20 units, or 40 pixels, while the
        // other edges stay.
        Assert.Equal(before.XMin + 40f, after.XMin, 3);
        Assert.Equal(before.XMax, after.XMax, 3);
        Assert.Equal(before.YMin, after.YMin, 3);
        // The offsets are compared within a tolerance because reading them back can carry float
        // rounding.
        Assert.True(Vector2.Distance(new Vector2(25f, 7f), rt.OffsetMin) < 1e-3f, rt.OffsetMin.ToString());
        Assert.True(Vector2.Distance(new Vector2(-11f, -13f), rt.OffsetMax) < 1e-3f, rt.OffsetMax.ToString());
    }

    [Fact]
    public void ChildrenKeepTheirAnchoredPositionsWhenTheParentResizes()
    {
        var corner = Rect("Corner", panel);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(10f, 10f);
        corner.AnchoredPosition = new Vector2(-2f, -3f);
        // A second level shows that a resize higher up leaves anchored positions alone below the
        // direct children too.
        var grandchild = Rect("Dot", corner);
        grandchild.AnchorMin = grandchild.AnchorMax = Vector2.Zero;
        grandchild.AnchoredPosition = new Vector2(1f, 1f);

        device.SetScreenSize(800, 600);            // scale 1: the canvas keeps 800 x 600 units
        Canvas.ForceUpdateCanvases();
        Assert.Equal(1f, canvas.ScaleFactor);
        // OffsetMax stays at -10, so the panel's right edge goes to 800 - 10 = 790 and its top
        // remains at 590. The corner child, pinned to that top right, must end 2 and 3 units
        // inside those edges, at 788 and 587.
        panel.AnchorMax = new Vector2(1f, 1f);    // the panel widens to 780 units
        Assert.Equal(new Vector2(-2f, -3f), corner.AnchoredPosition);
        Assert.Equal(new Vector2(1f, 1f), grandchild.AnchoredPosition);
        var r = ScreenRect(corner);
        Assert.Equal(790f - 2f, r.XMax, 3);
        Assert.Equal(590f - 3f, r.YMax, 3);
    }

    /// <summary>
    /// The anchors already span part of the panel, so the size delta has to make up the difference.
    /// Horizontally, 0.5 of 380 is 190, and reaching 120 takes a delta of -70; vertically, 0.25 of
    /// 580 is 145, and reaching 60 takes -85.
    /// </summary>
    [Theory]
    [InlineData(RectTransform.Axis.Horizontal, 0.5f, 120f)]
    [InlineData(RectTransform.Axis.Vertical, 0.25f, 60f)]
    public void SetSizeWithCurrentAnchorsGivesThatSizeWhateverTheAnchorSpan(RectTransform.Axis axis, float span, float size)
    {
        var rt = Rect("Child", panel);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(span, span);
        rt.SetSizeWithCurrentAnchors(axis, size);
        Assert.Equal(size, axis == RectTransform.Axis.Horizontal ? rt.Rect.Width : rt.Rect.Height, 3);
    }

    /// <summary>
    /// The inset and size are in canvas units, the last two numbers in screen pixels. For the top
    /// edge, the panel ends at 1180; an inset of 5 brings the child's top to 1170, and a size of 30
    /// puts its bottom at 1110.
    /// </summary>
    [Theory]
    [InlineData(RectTransform.Edge.Left, 10f, 50f, 40f, 140f)]
    [InlineData(RectTransform.Edge.Right, 0f, 20f, 740f, 780f)]
    [InlineData(RectTransform.Edge.Bottom, 15f, 40f, 50f, 130f)]
    [InlineData(RectTransform.Edge.Top, 5f, 30f, 1110f, 1170f)]
    public void InsetFromAParentEdgePlacesOneAxisAgainstThatEdge(RectTransform.Edge edge, float inset, float size, float min, float max)
    {
        var rt = Rect("Child", panel);
        // The pivot is off centre on both axes, so a placement that measured the inset from the
        // pivot instead of the rectangle's edge would fail.
        rt.Pivot = new Vector2(0.3f, 0.7f);
        rt.SetInsetAndSizeFromParentEdge(edge, inset, size);
        var r = ScreenRect(rt);
        bool horizontal = edge is RectTransform.Edge.Left or RectTransform.Edge.Right;
        Assert.Equal(min, horizontal ? r.XMin : r.YMin, 3);
        Assert.Equal(max, horizontal ? r.XMax : r.YMax, 3);
    }

    [Fact]
    public void MovingThroughTheTransformMovesTheAnchoredPosition()
    {
        var rt = Rect("Child", panel);
        rt.AnchoredPosition = new Vector2(3f, 4f);
        rt.Position += new Vector3(20f, 0f, 0f);      // 20 screen pixels = 10 canvas units
        // Only a world position was written, yet the anchored position must follow: 3 + 10 = 13
        // across, with the height unchanged.
        Assert.Equal(13f, rt.AnchoredPosition.X, 3);
        Assert.Equal(4f, rt.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void AddingARectTransformSwapsThePlainOneKeepingHierarchyAndPose()
    {
        var parent = new SceneObject("Parent");
        var so = new SceneObject("Thing");
        so.Transform.SetParent(parent.Transform, false);
        so.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var child = new SceneObject("Kid");
        child.Transform.SetParent(so.Transform, false);

        // The scene object gets a different Transform object here, so parent, child and pose are
        // set up beforehand and all links are checked afterwards, from both ends.
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        Assert.Same(rt, so.Transform);
        Assert.Same(parent.Transform, rt.Parent);
        Assert.Same(rt, parent.Transform.GetChild(0));
        Assert.Same(rt, child.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), rt.LocalPosition);
        // Adding it a second time returns the existing instance rather than swapping again.
        Assert.Same(rt, so.AddComponent(typeof(RectTransform)));
    }

    [Fact]
    public void BadValuesAndShortCornerArraysAreRefused()
    {
        var rt = Rect("Child", panel);
        // Assert.Throws accepts only the exact exception type, so a derived or more general
        // exception would fail either line.
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.SizeDelta = new Vector2(float.NaN, 1f));
        Assert.Throws<ArgumentException>(() => rt.GetWorldCorners(new Vector3[3]));
    }

    [Fact]
    public void ContentNamesRectTransformAsAComponentWithItsFields()
    {
        using var content = new ContentFolder();
        content.Write("Resources/Ui/Badge.template.yaml", """
            name: Badge
            components:
              - type: RectTransform
                anchorMin: [1, 0]
                anchorMax: [1, 0]
                pivot: [1, 0]
                sizeDelta: [40, 20]
                anchoredPosition: [-5, 6]
            """);
        content.Use();
        var template = Resources.Load<SceneObject>("Ui/Badge")!;
        // Instantiated under the panel because the template's anchors, both at the lower right,
        // need a parent rectangle to refer to.
        var badge = EngineObject.Instantiate(template, panel);
        var rt = Assert.IsType<RectTransform>(badge.Transform);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(-5f, 6f), rt.AnchoredPosition);
        // The right edge is the panel's 780 less 5 units, or 770 pixels, and the bottom is 20 plus
        // 6 units, or 32. The 40 x 20 size then reaches left to 690 and up to 72.
        Assert.Equal(Engine.Rect.MinMaxRect(780f - 10f - 80f, 20f + 12f, 780f - 10f, 20f + 12f + 40f), ScreenRect(rt));
    }

    [Fact]
    public void AContentRectangleWithoutAPositionStandsAtItsAnchorsAndOneWithAPositionWhereItSays()
    {
        using var content = new ContentFolder();
        // The WorldSpace canvas keeps the 200 x 100 size written here, so the expected positions
        // do not depend on the screen. Only Placed has a transform position; Fill and LeftHalf
        // must get theirs from their anchors.
        content.Write("Resources/Ui/Strip.template.yaml", """
            name: Strip
            components:
              - type: RectTransform
                pivot: [0, 0]
                sizeDelta: [200, 100]
              - type: Canvas
                renderMode: WorldSpace
            children:
              - name: Fill
                components:
                  - type: RectTransform
                    anchorMin: [0, 0]
                    anchorMax: [1, 1]
                    sizeDelta: [0, 0]
              - name: LeftHalf
                components:
                  - type: RectTransform
                    anchorMin: [0, 0]
                    anchorMax: [0.5, 1]
                    sizeDelta: [0, 0]
              - name: Placed
                transform: { position: [7, 8, 0] }
                components:
                  - type: RectTransform
                    anchorMin: [0, 0]
                    anchorMax: [1, 1]
                    sizeDelta: [0, 0]
            """);
        content.Use();
        var strip = EngineObject.Instantiate(Resources.Load<SceneObject>("Ui/Strip")!);
        Canvas.ForceUpdateCanvases();

        // The parent's origin is its lower-left corner: a stretched child covers the parent, centred on its anchors.
        var fill = (RectTransform)strip.Transform.Find("Fill")!;
        Assert.Equal(new Vector3(100f, 50f, 0f), fill.LocalPosition);
        // The local position is (100, 50) from the parent's origin, but the anchored position is
        // measured from the anchors, so it is zero.
        Assert.Equal(Vector2.Zero, fill.AnchoredPosition);
        // The anchors span 0 to 100 across and 0 to 100 up, and the centre of that is (50, 50).
        Assert.Equal(new Vector3(50f, 50f, 0f), strip.Transform.Find("LeftHalf")!.LocalPosition);
        var placed = (RectTransform)strip.Transform.Find("Placed")!;
        // A written position wins over the anchors, which alone would have put this child at (100,
        // 50) like Fill.
        Assert.Equal(new Vector3(7f, 8f, 0f), placed.LocalPosition);
    }
}
