/*
 * Checks how canvases get their scale and what they send to the graphics device. MakeCanvas and
 * Add build a small hierarchy placed in pixels, one host step renders it, and the tests read the
 * draws that the recording device collected. Bounds reduces a draw to its screen rectangle, which
 * also serves to tell draws apart when their order matters. The scaler test uses a forced canvas
 * update in place of a frame, and the last test turns recording off to measure allocations.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>Canvas scale, and what overlay canvases draw after the cameras: order, positions, group alpha, masks.</summary>
public class CanvasTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(800, 600);

    public CanvasTests() => Graphics.Device = device;

    public void Dispose() => host.Dispose();

    private Canvas MakeCanvas(string name, int order = 0)
    {
        var c = host.Add<Canvas>(name);
        c.SortingOrder = order;
        return c;
    }

    /// <summary>
    /// Places a new object so that pixels is measured from the parent's lower-left corner: a child
    /// at (1, 2) in a parent at (10, 20) appears at (11, 22). The RectTransform is added and laid
    /// out before the component under test.
    /// </summary>
    private static T Add<T>(string name, Transform parent, Rect pixels) where T : Component, new()
    {
        var so = new SceneObject(name);
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = pixels.Size;
        rt.AnchoredPosition = pixels.Position;
        return so.AddComponent<T>();
    }

    // The draws of the last frame after the camera-less clear, as axis-aligned bounds.
    private static Rect Bounds(NullGraphicsDevice.DrawRecord d)
    {
        // Min and Max throw on a draw without vertices, so callers filter by vertex count first.
        float x0 = d.Vertices.Min(v => v.Position.X), x1 = d.Vertices.Max(v => v.Position.X);
        float y0 = d.Vertices.Min(v => v.Position.Y), y1 = d.Vertices.Max(v => v.Position.Y);
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// The columns are scale mode, match mode, blend, screen width, screen height and expected
    /// scale. Against the 800 by 600 reference, a 1600 by 600 screen has ratios of 2 and 1: blend 0
    /// takes the width, blend 1 the height, and 0.5 their geometric mean. Expand takes the smaller
    /// ratio and Shrink the larger. The last two rows ignore the reference and follow the scale
    /// factor of 1.5 and the screen's 192 dpi.
    /// </summary>
    public static TheoryData<CanvasScaleMode, ScreenMatchMode, float, int, int, float> ScalerCases => new()
    {
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1600, 1200, 2f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1600, 600, 2f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1600, 600, 1f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1600, 600, MathF.Sqrt(2f) },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, 1600, 600, 1f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0f, 1600, 600, 2f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 400, 300, 0.5f },
        { CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1600, 600, 1.5f },
        { CanvasScaleMode.ConstantPhysicalSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1600, 600, 2f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void ScalerSetsTheCanvasScaleAndTheCanvasSizeFollows(CanvasScaleMode mode, ScreenMatchMode match, float blend, int w, int h, float expected)
    {
        device.SetScreenSize(w, h);
        Screen.Dpi = 192f;
        var canvas = MakeCanvas("Canvas");
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = mode;
        scaler.ScreenMatchMode = match;
        scaler.MatchWidthOrHeight = blend;
        scaler.ReferenceResolution = new Vector2(800f, 600f);
        scaler.ScaleFactor = 1.5f;
        // Applies the scaler at once, so no frame has to be stepped.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas measures the screen in scaled units: at scale 2, a 1600 by 600 screen becomes
        // 800 by 300.
        Assert.Equal(w / expected, canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(h / expected, canvas.RectTransform.Rect.Height, 2);
    }

    [Fact]
    public void OverlayGraphicsDrawWhereTheirRectanglesAreInHierarchyOrderAndCanvasOrder()
    {
        var top = MakeCanvas("Top", order: 5);         // enabled first but sorted above
        var bottom = MakeCanvas("Bottom");
        var texture = new Texture2D(8, 8);
        Add<RawImage>("Over", top.Transform, new Rect(0f, 0f, 800f, 600f));
        var back = Add<Image>("Back", bottom.Transform, new Rect(10f, 20f, 100f, 50f));
        back.Sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f));
        back.Color = Color.Red;
        Add<RawImage>("Front", bottom.Transform, new Rect(30f, 40f, 10f, 10f));
        Add<RawImage>("Inner", back.Transform, new Rect(1f, 2f, 3f, 4f));  // a child draws right after its parent

        host.Step();
        // An unclipped image is a quad of four vertices, so this filter leaves out other draws.
        var draws = device.Draws.Where(d => d.Vertices.Length == 4).ToList();
        Assert.Equal(4, draws.Count);
        // The lower canvas comes first, in the order Back, Inner, Front. The rectangle that covers
        // the screen comes last, although its canvas was made first.
        Assert.Equal(Rect.MinMaxRect(10f, 20f, 110f, 70f), Bounds(draws[0]));
        Assert.Equal(Color.Red, draws[0].Tint);
        Assert.Equal(texture.DeviceHandle, draws[0].Texture);
        Assert.Equal(Rect.MinMaxRect(11f, 22f, 14f, 26f), Bounds(draws[1]));
        Assert.Equal(Rect.MinMaxRect(30f, 40f, 40f, 50f), Bounds(draws[2]));
        Assert.Equal(Rect.MinMaxRect(0f, 0f, 800f, 600f), Bounds(draws[3]));
        // No render target is set, so the draws go straight to the screen.
        Assert.All(draws, d => Assert.False(d.Target.IsValid));
    }

    [Fact]
    public void ANestedCanvasThatOverridesSortingDrawsAtItsOwnOrderUnderItsParentsGroups()
    {
        var root = MakeCanvas("Root");
        var group = Add<CanvasGroup>("Group", root.Transform, new Rect(0f, 0f, 800f, 600f));
        group.Alpha = 0.5f;
        var popup = Add<Canvas>("Popup", group.Transform, new Rect(0f, 0f, 800f, 600f));
        popup.OverrideSorting = true;
        popup.SortingOrder = 10;
        Add<RawImage>("InPopup", popup.Transform, new Rect(1f, 1f, 10f, 10f));
        Add<RawImage>("After", root.Transform, new Rect(2f, 2f, 10f, 10f));       // later in the hierarchy, yet below
        var other = MakeCanvas("Other", order: 5);
        Add<RawImage>("Middle", other.Transform, new Rect(3f, 3f, 10f, 10f));
        host.Step();
        var draws = device.Draws.Where(x => x.Vertices.Length == 4).ToList();
        // The left edges identify the images: After (2) at order 0, Middle (3) at order 5 and
        // InPopup (1) at order 10.
        Assert.Equal(new[] { 2f, 3f, 1f }, draws.Select(d => Bounds(d).XMin).ToArray());
        // Overriding the sorting changes only the draw order. The popup still takes the alpha of
        // the group above it, and its root canvas is still Root.
        Assert.Equal(0.5f, draws[2].Tint.A, 4);
        Assert.True(popup.RootCanvas == root && !popup.IsRootCanvas);
    }

    [Fact]
    public void InactiveObjectsAndDisabledGraphicsDrawNothing()
    {
        var canvas = MakeCanvas("Canvas");
        var off = Add<RawImage>("Off", canvas.Transform, new Rect(0f, 0f, 10f, 10f));
        Add<RawImage>("UnderOff", off.Transform, new Rect(0f, 0f, 10f, 10f));
        // Deactivating the object also hides its child UnderOff, whereas Disabled below switches
        // off only its own graphic.
        off.SceneObject.SetActive(false);
        var disabled = Add<RawImage>("Disabled", canvas.Transform, new Rect(0f, 0f, 10f, 10f));
        disabled.Enabled = false;
        Add<RawImage>("On", canvas.Transform, new Rect(5f, 5f, 10f, 10f));
        host.Step();
        var d = Assert.Single(device.Draws, x => x.Vertices.Length == 4);
        Assert.Equal(Rect.MinMaxRect(5f, 5f, 15f, 15f), Bounds(d));
    }

    /// <summary>
    /// The image's own alpha of 0.5 is multiplied by the group on its object (0.4) and by the outer
    /// group (0.5), which gives 0.1. When the inner group ignores its parents, the outer factor
    /// drops out and the result is 0.2.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f * 0.4f)]
    [InlineData(true, 0.4f)]
    public void GroupAlphaMultipliesDownUnlessAGroupIgnoresItsParents(bool ignoreParents, float expectedAlpha)
    {
        var canvas = MakeCanvas("Canvas");
        var outer = Add<CanvasGroup>("Outer", canvas.Transform, new Rect(0f, 0f, 100f, 100f));
        outer.Alpha = 0.5f;
        var innerGroup = Add<CanvasGroup>("Inner", outer.Transform, new Rect(0f, 0f, 100f, 100f));
        innerGroup.Alpha = 0.4f;
        innerGroup.IgnoreParentGroups = ignoreParents;
        var img = innerGroup.SceneObject.AddComponent<RawImage>();
        img.Color = new Color(1f, 1f, 1f, 0.5f);
        host.Step();
        var d = Assert.Single(device.Draws, x => x.Vertices.Length == 4);
        Assert.Equal(0.5f * expectedAlpha, d.Tint.A, 4);
    }

    [Fact]
    public void ARectMaskClipsWhatLiesBelowItAndKeepsTextureCoordinatesInStep()
    {
        var canvas = MakeCanvas("Canvas");
        var mask = Add<RectMask2D>("Mask", canvas.Transform, new Rect(100f, 100f, 100f, 100f));
        Add<RawImage>("Child", mask.Transform, new Rect(50f, 50f, 100f, 100f)); // 150..250 on screen
        // Lies at 300 to 310 on screen, wholly outside the mask's 100 to 200, so it must leave no
        // draw with vertices.
        Add<RawImage>("Outside", mask.Transform, new Rect(200f, 0f, 10f, 10f));
        host.Step();
        // Filters on any vertices instead of exactly four, so the check does not depend on how
        // many vertices clipping leaves.
        var d = Assert.Single(device.Draws, x => x.Vertices.Length > 0);
        Assert.Equal(Rect.MinMaxRect(150f, 150f, 200f, 200f), Bounds(d));
        // The kept quarter of the image keeps the lower-left quarter of its texture.
        Assert.Equal(0.5f, d.Vertices.Max(v => v.UV.X), 4);
        Assert.Equal(0f, d.Vertices.Min(v => v.UV.Y), 4);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void AMaskClipsItsChildrenAndMayHideItsOwnGraphic(bool show, int draws)
    {
        var canvas = MakeCanvas("Canvas");
        var mask = Add<Image>("Mask", canvas.Transform, new Rect(100f, 100f, 100f, 100f));
        mask.SceneObject.AddComponent<Mask>().ShowMaskGraphic = show;
        Add<RawImage>("Child", mask.Transform, new Rect(-50f, -50f, 100f, 100f));   // 50..150 on screen
        host.Step();
        var drawn = device.Draws.Where(x => x.Vertices.Length > 0).ToList();
        Assert.Equal(draws, drawn.Count);
        // The child is drawn after the mask's own graphic, so it is the last draw in both cases.
        // What remains of it is the overlap of 50 to 150 with the mask's 100 to 200.
        Assert.Equal(Rect.MinMaxRect(100f, 100f, 150f, 150f), Bounds(drawn[^1]));
    }

    [Fact]
    public void ACameraCanvasFillsItsCameraView()
    {
        var cam = host.Add<Camera>("Cam");
        cam.Orthographic = true;
        cam.OrthographicSize = 3f;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var canvas = MakeCanvas("Canvas");
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 5f;
        Add<RawImage>("Img", canvas.Transform, new Rect(200f, 150f, 400f, 300f));
        host.Step();
        // The canvas is placed along the camera's view at the plane distance: -10 + 5 is -5.
        Assert.Equal(new Vector3(0f, 0f, -5f), canvas.Transform.Position);
        var d = Assert.Single(device.Draws, x => x.Vertices.Length == 4);
        var b = Bounds(d);
        // The image lands on the same pixels as it would on an overlay canvas, because the canvas
        // is fitted to the camera's view of the 800 by 600 screen.
        Assert.Equal(200f, b.XMin, 2);
        Assert.Equal(150f, b.YMin, 2);
        Assert.Equal(600f, b.XMax, 2);
        Assert.Equal(450f, b.YMax, 2);
    }

    [Fact]
    public void SteadyFramesOfCanvasesAndPointerEventsAllocateNothing()
    {
        // Keeps the device from collecting draw records, which would otherwise count as
        // allocations of the frames.
        device.RecordDraws = false;
        // The drag spans 300 frames, more than the 140 stepped in this test, so the pointer is
        // still moving during both measurements.
        host.Script.Drag(new Vector2(10f, 590f), new Vector2(10f, 10f), host.NextFrame, 300);
        // An after-cameras handler costs a frame nothing by itself.
        Action nothing = () => { };
        Graphics.AfterCameras += nothing;
        // Ten frames of warm-up let one-time costs, such as compiling methods and growing lists,
        // happen before the measurement.
        host.Step(10);
        Assert.Equal(0, Measure(60));
        // Removing the handler needs the same delegate instance that was added, which is why it is
        // kept in a variable.
        Graphics.AfterCameras -= nothing;

        var canvas = MakeCanvas("Canvas");
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        canvas.SceneObject.AddComponent<CanvasScaler>().UIScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        host.Add<EventSystem>("Events");
        var group = Add<VerticalLayoutGroup>("Column", canvas.Transform, new Rect(0f, 0f, 300f, 600f));
        group.SceneObject.AddComponent<RectMask2D>();
        for (int i = 0; i < 5; i++)
        {
            var img = Add<Image>("Item" + i, group.Transform, new Rect(0f, 0f, 300f, 80f));
            img.Type = ImageType.Filled;
            img.FillMethod = FillMethod.Radial360;
            img.FillAmount = 0.6f;
            img.SceneObject.AddComponent<Button>();
        }
        // The new objects need a warm-up of their own, since their first layout and first draws
        // may allocate.
        host.Step(10);
        long allocated = Measure(60);
        Assert.True(allocated == 0, $"{allocated} bytes in 60 frames");
    }

    /// <summary>
    /// Returns the bytes allocated on the calling thread while the frames run. The counter only
    /// grows, so a garbage collection in between cannot hide an allocation, but work done on other
    /// threads is not counted.
    /// </summary>
    private long Measure(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
