using System;
using System.Numerics;
using Engine;
using Engine.UI;
using Tiko.ToolKit.LegacyInput.Internal;
using Xunit;

namespace Tiko.ToolKit.LegacyInput.Tests;

public sealed class RaycastUtilityTests : IDisposable
{
    private readonly PointerWorld world = new();
    private readonly RaycastUtility raycast = new();

    public void Dispose() => world.Dispose();

    private static readonly Vector3 Centre = new(400f, 300f, 0f);

    [Theory]
    [InlineData(CameraClearFlags.Depth, "Apple")]
    [InlineData(CameraClearFlags.Nothing, "Apple")]
    [InlineData(CameraClearFlags.SolidColor, null)]
    [InlineData(CameraClearFlags.Skybox, null)]
    public void AFrontCameraThatMissesHidesTheOneBehindOnlyWhenItClearsTheScreen(CameraClearFlags clear, string? expected)
    {
        world.Touchable("Apple", 0f);
        var front = PointerWorld.NewCamera("UI Camera", depth: 5f);
        front.CullingMask = 1 << 5; // sees nothing of the scene
        front.ClearFlags = clear;
        world.Host.Step();
        Assert.Equal(expected, raycast.Raycast(Centre)?.Name);
    }

    /// <summary>The camera drawn last: of a higher depth, or of the same depth and enabled later (drawn over the other).</summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    public void TheCameraDrawnLastIsAskedFirstAndCamerasIntoTexturesAreLeftOut(float topDepth)
    {
        var back = world.Touchable("Back", 0f);
        var front = world.Touchable("Front", 0f);
        front.Layer = 5;
        world.Camera.CullingMask = 1;
        var top = PointerWorld.NewCamera("Top", depth: topDepth);
        top.CullingMask = 1 << 5;
        world.Host.Step();
        Assert.Same(front, raycast.Raycast(Centre));
        top.TargetTexture = new RenderTexture(64, 64);
        Assert.Same(back, raycast.Raycast(Centre));
    }

    [Theory]
    [InlineData(InputMT.RaycastPreference.Closest, -1f, "Flat")]
    [InlineData(InputMT.RaycastPreference.Closest, -0.5f, "Box")] // a tie goes to the 3D one
    [InlineData(InputMT.RaycastPreference.Closest, 1f, "Box")]
    [InlineData(InputMT.RaycastPreference.Collider2D, 1f, "Flat")]
    [InlineData(InputMT.RaycastPreference.Collider3D, -1f, "Box")]
    public void TheRaycastPreferenceWeighsA2DAgainstA3DHit(InputMT.RaycastPreference preference, float flatZ, string expected)
    {
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider>(); // unit cube: its front face at z = -0.5
        var flat = new SceneObject("Flat");
        flat.Transform.Position = new Vector3(0f, 0f, flatZ);
        flat.AddComponent<BoxCollider2D>();
        raycast.Preference = preference;
        world.Host.Step();
        Assert.Equal(expected, raycast.Raycast(Centre)?.Name);
    }

    /// <summary>A page laid over the scene: a window object at z = -1 holding a world canvas whose picture blocks
    /// raycasts over x in [-1, 1], and the page's own button (at z = 0) under it.</summary>
    private SceneObject Page(bool blocks = true)
    {
        var window = new SceneObject("Window");
        window.Transform.Position = new Vector3(0f, 0f, -1f);
        var page = new SceneObject("Page");
        page.Transform.SetParent(window.Transform, false);
        page.AddComponent<RectTransform>().SizeDelta = new Vector2(2f, 2f);
        page.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        page.AddComponent<GraphicRaycaster>();
        page.AddComponent<Image>().RaycastTarget = blocks;
        var button = world.Touchable("PageButton", 0f, 0.75f);
        button.Transform.SetParent(page.Transform, true);
        button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        return window;
    }

    [Theory]
    [InlineData(0f, 0f, -1f, false, null)]          // the scene's tile under the page, at the page's depth: the page's
    [InlineData(0f, 0f, -3f, false, null)]          // nearer the camera than the page, yet under it
    [InlineData(2f, 0f, -1f, false, "Tile")]        // beside the page
    [InlineData(0f, 0f, -1f, true, "Tile")]         // a window opened over the page (a parental gate) takes its own
    [InlineData(0f, 0.75f, -1f, false, "PageButton")] // the page's own button behind a covered tile
    public void ACollidersWindowLaidOverItLaterTakesTheTapsWhereItsCanvasBlocks(float x, float y, float tileZ, bool tileAfterPage, string? expected)
    {
        if (tileAfterPage) Page();
        var tile = world.Touchable("Tile", x, y);
        tile.Transform.Position = new Vector3(x, y, tileZ);
        if (!tileAfterPage) Page();
        world.Host.Step();
        var at = PointerWorld.Screen(x, y);
        Assert.Equal(expected, raycast.Raycast(new Vector3(at, 0f))?.Name);
    }

    [Fact]
    public void APictureThatTakesNoRaycastsHidesNothing()
    {
        world.Touchable("Tile", 0f).Transform.Position = new Vector3(0f, 0f, -1f);
        Page(blocks: false);
        world.Host.Step();
        Assert.Equal("Tile", raycast.Raycast(Centre)?.Name);
    }
}
