/*
 * Checks how SpriteGUICamFitter places an orthographic scene camera so that TargetRect fills the
 * part of the screen left free by GUI bars. Each test sets anchors or the target, lets the world
 * settle and reads the camera's position and size. The screen is 600 pixels high, so a 60-pixel
 * bar at its edge takes a tenth of it.
 */
using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public sealed class SpriteGUICamFitterTests : IDisposable
{
    private readonly SpriteGUIWorld world = new();
    private readonly SpriteGUICamFitter fitter;
    private readonly Camera sceneCamera;

    public SpriteGUICamFitterTests()
    {
        sceneCamera = world.Host.Add<Camera>("Scene Camera");
        sceneCamera.Orthographic = true;
        sceneCamera.OrthographicSize = 5f;
        sceneCamera.Depth = -1f;
        // Position and size start away from every fitted result, so a fitter that does nothing
        // cannot pass by chance.
        sceneCamera.Transform.Position = new Vector3(7f, -4f, -10f);
        fitter = sceneCamera.SceneObject.AddComponent<SpriteGUICamFitter>();
        fitter.GUI_Camera = world.Controller.cam;
        // The centre is (3, 3) and half the height is 1, which gives the expected values below.
        fitter.TargetRect = new Rect(1f, 2f, 4f, 2f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A full-width bar 60 pixels high whose centre is <paramref name="centreY"/> pixels above the screen's centre.</summary>
    private SpriteGUIWidget Bar(float centreY)
    {
        var bar = world.Widget("bar", 800f, 60f);
        bar.Transform.LocalPosition = new Vector3(0f, centreY, 0f);
        return bar;
    }

    [Fact]
    public void WithoutAnchorsTheCameraShowsTheTargetsHeightAroundItsCentre()
    {
        world.Settle();
        var pos = sceneCamera.Transform.Position;
        Assert.Equal((3f, 3f, -10f), (MathF.Round(pos.X, 4), MathF.Round(pos.Y, 4), MathF.Round(pos.Z, 4)));
        Assert.Equal(1f, sceneCamera.OrthographicSize, 4);
    }

    /// <summary>
    /// The margin picks the point of the bar that limits the target, 1 for its lower edge and 0 for
    /// its centre. A centre at 270 has its lower edge at 240, and (300 + 240) / 600 = 0.9. A centre
    /// at 350 lies off the screen, so the share is held at 1.
    /// </summary>
    [Theory]
    [InlineData(270f, 1f, 0.9f)]      // lower edge at 0.9 of the screen
    [InlineData(270f, 0f, 0.95f)]     // the bar's centre
    [InlineData(350f, 1f, 1f)]        // above the screen: no wider than the viewport
    public void TopBarLeavesTheLowerPartForTheTarget(float barCentre, float margin, float freeHeight)
    {
        fitter.AnchorUp = Bar(barCentre);
        fitter.MarginUp = margin;
        world.Settle();
        // The target's half height of 1 must fill freeHeight of the view, so the size is 1 / 0.9 =
        // 1.111 in the first case and the camera's Y is 2 + 1.111 = 3.111.
        float size = 1f / freeHeight;
        Assert.Equal(size, sceneCamera.OrthographicSize, 3);
        // The target's bottom stays on the screen's bottom edge.
        Assert.Equal(2f + size, sceneCamera.Transform.Position.Y, 3);
        Assert.Equal(3f, sceneCamera.Transform.Position.X, 3);
    }

    [Fact]
    public void BottomBarRaisesTheTargetAboveIt()
    {
        fitter.AnchorDown = Bar(-270f);
        world.Settle();
        float size = 1f / 0.9f;
        Assert.Equal(size, sceneCamera.OrthographicSize, 3);
        // Mirrors the top bar: the free part is now the upper 0.9, so the camera moves down to 4 -
        // 1.111 = 2.889.
        Assert.Equal(4f - size, sceneCamera.Transform.Position.Y, 3); // the target's top on the screen's top
    }

    [Fact]
    public void EmptyTargetLeavesTheCameraAlone()
    {
        // A target without a size gives nothing to divide by or fit, so position and size must
        // stay exactly as they were.
        fitter.TargetRect = new Rect(1f, 2f, 0f, 0f);
        world.Settle();
        Assert.Equal(new Vector3(7f, -4f, -10f), sceneCamera.Transform.Position);
        Assert.Equal(5f, sceneCamera.OrthographicSize);
    }
}
