/*
 * Checks small components that each hold one detail of a scene in place: gravity, a position, a
 * text's width, a canvas's camera or its touches. The tests build objects in code, step the host
 * and compare, often changing the watched value between two steps to show whether the component
 * writes it again. Rect makes the objects whose transform is cast to RectTransform, and MainCamera
 * makes the tagged camera that the canvas components look up for themselves.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Zoriri.Tests;

/// <summary>The shell's one-detail components for physics, canvases, fixed positions and text widths.</summary>
public sealed class SmallShellComponentsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    /// <summary>
    /// Gravity is static, so a test that ends early with its upward pull would pass it on to the
    /// next one without this reset.
    /// </summary>
    public void Dispose()
    {
        Physics.Gravity = QK_GravityResetter.DefaultGravity;
        host.Dispose();
    }

    private static Camera MainCamera() =>
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

    private SceneObject Rect(string name) => host.Create(name, typeof(RectTransform));

    /// <summary>
    /// The changed gravity has to survive a step while the resetter lives, which shows that it acts
    /// on being destroyed and not on every frame.
    /// </summary>
    [Fact]
    public void TheUsualGravityComesBackOnlyWhenTheResettersObjectGoes()
    {
        var resetter = host.Add<QK_GravityResetter>("reset");
        Physics.Gravity = new Vector3(0f, 3f, 0f);
        host.Step();
        Assert.Equal(new Vector3(0f, 3f, 0f), Physics.Gravity);

        EngineObject.Destroy(resetter.SceneObject);
        host.Step();
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity);
    }

    /// <summary>
    /// The target is divided by the parent's scale, axis by axis: 100 / 2 = 50, 40 / 4 = 10 and -5
    /// / 0.5 = -10. The scale used is left in parentScale.
    /// </summary>
    [Fact]
    public void APositionIsKeptInParentPixelsWhateverTheParentsScaleBecomes()
    {
        var parent = Rect("parent");
        parent.Transform.LocalScale = new Vector3(2f, 4f, 0.5f);
        var child = Rect("child");
        child.Transform.SetParent(parent.Transform, false);
        var keeper = child.AddComponent<QK_SetPositionEveryFrame>();
        keeper.TargetLocalPosition = new Vector3(100f, 40f, -5f);
        var rect = (RectTransform)child.Transform;
        host.Step();
        Assert.Equal(new Vector2(50f, 10f), rect.AnchoredPosition);
        Assert.Equal(-10f, rect.LocalPosition.Z);
        Assert.Equal(new Vector3(2f, 4f, 0.5f), keeper.parentScale);

        parent.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        // Cleared so that the next value must have been written in the second step: 100 / 4 = 25
        // and 40 / 1 = 40.
        rect.AnchoredPosition = Vector2.Zero;
        host.Step();
        Assert.Equal(new Vector2(25f, 40f), rect.AnchoredPosition);
    }

    /// <summary>
    /// A parent with a plain transform does not count, so its scale of 3 is ignored: the child gets
    /// 30 and 60 rather than 10 and 20, and parentScale reads one.
    /// </summary>
    [Fact]
    public void WithoutAParentRectangleThePositionIsTakenAsItIs()
    {
        var plain = new SceneObject("plain parent");
        plain.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var child = Rect("child");
        child.Transform.SetParent(plain.Transform, false);
        var keeper = child.AddComponent<QK_SetPositionEveryFrame>();
        keeper.TargetLocalPosition = new Vector3(30f, 60f, 0f);
        host.Step();
        Assert.Equal(new Vector2(30f, 60f), ((RectTransform)child.Transform).AnchoredPosition);
        Assert.Equal(Vector3.One, keeper.parentScale);
    }

    /// <param name="room">how much wider than the text the maximum width is (negative: the text is wider)</param>
    [Theory]
    [InlineData(FitMode.PreferredSize, 100f, FitMode.PreferredSize, false)]
    [InlineData(FitMode.PreferredSize, -1f, FitMode.Unconstrained, true)]
    [InlineData(FitMode.Unconstrained, 100f, FitMode.PreferredSize, false)]
    [InlineData(FitMode.Unconstrained, 30f, FitMode.Unconstrained, true)]   // within the side offset
    [InlineData(FitMode.MinSize, -1f, FitMode.MinSize, false)]
    public void AShortTextHugsItsContentAndALongOneWrapsAtTheMaximumWidth(FitMode mode, float room, FitMode fitted, bool atMax)
    {
        // The maximum is set relative to the measured width, so the rows hold whatever the font
        // measures. A preferred fit gives way to the maximum once the text is 1 wider. An
        // unconstrained one turns to preferred with 100 to spare but not with 30, so the side
        // offset lies between those. MinSize is left as it is, even for a text that is too wide.
        var text = new SceneObject("text").AddComponent<TextMesh>();
        text.FontSize = 36f;
        text.Text = "Ask a grown-up to help you";
        float width = text.PreferredWidth;
        // A text measured as zero wide would make the rows below meaningless, so this stops the
        // test with the measured value.
        Assert.True(width > 0f, "measured " + width);

        var overlay = Rect("overlay");
        ((RectTransform)overlay.Transform).SizeDelta = new Vector2(7f, 20f);
        var fitter = overlay.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = mode;
        var info = overlay.AddComponent<InfoOverlay>();
        info.ChildText = text;
        info.MaxWidth = width + room;
        host.Step();

        Assert.Equal(fitted, fitter.HorizontalFit);
        Assert.Equal(atMax, ((RectTransform)overlay.Transform).SizeDelta.X == info.MaxWidth);
    }

    /// <summary>
    /// The raycaster is on when isEnableRaycaster is set and the container has no child; an open
    /// view is simply a child object.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]    // a UI view is open in the container
    [InlineData(false, false, false)]
    public void TheCanvasTakesTouchesOnlyWhileNoViewIsOpen(bool viewOpen, bool allowed, bool takesTouches)
    {
        var canvas = Rect("canvas");
        canvas.AddComponent<Canvas>();
        var raycaster = canvas.AddComponent<GraphicRaycaster>();
        var container = new SceneObject("UIContainer");
        var check = canvas.AddComponent<QD_CeckUIwnd>();
        check.uiContainer = container;
        check.isEnableRaycaster = allowed;
        if (viewOpen) new SceneObject("view").Transform.SetParent(container.Transform, false);
        host.Step(2);
        Assert.Equal(takesTouches, raycaster.Enabled);

        // It follows the container every frame.
        for (int i = container.Transform.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(container.Transform.GetChild(i).SceneObject);
        // With the container empty, isEnableRaycaster alone decides: the second row goes from off
        // to on, and the third stays off.
        host.Step();
        Assert.Equal(allowed, raycaster.Enabled);
    }

    /// <summary>
    /// The two components differ in time and reach. QF_SetCanvasRenderMode sets both mode and
    /// camera as it is added, while SetCanvasCamera waits for a step and leaves the world space
    /// mode alone.
    /// </summary>
    [Fact]
    public void CanvasesDrawThroughTheMainCamera()
    {
        var main = MainCamera();
        var screen = Rect("screen canvas");
        var screenCanvas = screen.AddComponent<Canvas>();
        screen.AddComponent<QF_SetCanvasRenderMode>();
        Assert.Equal(RenderMode.ScreenSpaceCamera, screenCanvas.RenderMode);
        Assert.Same(main, screenCanvas.WorldCamera);

        var world = Rect("world canvas");
        var worldCanvas = world.AddComponent<Canvas>();
        worldCanvas.RenderMode = RenderMode.WorldSpace;
        world.AddComponent<SetCanvasCamera>();
        Assert.Null(worldCanvas.WorldCamera);
        host.Step();
        Assert.Same(main, worldCanvas.WorldCamera);
        Assert.Equal(RenderMode.WorldSpace, worldCanvas.RenderMode);
    }

    [Fact]
    public void TheObjectsThatCarryThemStayOrGoAsTheyAsk()
    {
        var shown = host.Add<CheckPlatform>("shown").SceneObject;
        var fix = host.Add<MissingConstructorFix>("fix").SceneObject;
        // A bystander, to show that MissingConstructorFix removes its own object and nothing
        // beside it.
        var sibling = new SceneObject("sibling");
        host.Step();
        Assert.True(shown.ActiveSelf);
        Assert.False(fix.IsAlive());
        Assert.True(sibling.IsAlive());
    }
}
