/*
 * Checks which widget SpriteGUIController finds under the pointer, and how its camera and root
 * follow the screen. Tests place textured pictures at the screen's centre, script a pointer hold
 * from the next frame and step the host, which updates the controller's widget properties. Picture
 * sets depth, alpha and collision mode, the three things that decide a hit.
 */
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using static Tiko.ToolKit.LegacyDrawing.SpriteGUIWidget;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public sealed class SpriteGUIControllerTests : IDisposable
{
    private static readonly Vector2 Centre = new(400f, 300f);
    private readonly SpriteGUIWorld world = new();

    public SpriteGUIControllerTests()
    {
        // Instance is read only for its effect, and the step lets a frame pass before a test
        // scripts the pointer.
        _ = InputMT.Instance;
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    /// <summary>A 100x100 picture of uniform alpha centred on the screen at depth z (farther for larger z).</summary>
    private SpriteGUIWidget Picture(string name, float z, float alpha, CollisionModes mode = CollisionModes.Transparency)
    {
        var widget = world.Widget(name, 100f, 100f, setup: w => w.CollisionMode = mode);
        widget.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var texture = new Texture2D(4, 4);
        var pixels = new Color[16];
        // With the same alpha in every pixel, the result does not depend on where the ray meets
        // the picture.
        Array.Fill(pixels, new Color(1f, 1f, 1f, alpha));
        texture.SetPixels(pixels);
        texture.Apply();
        var renderer = widget.SceneObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(Shader.SpriteDefaultName)) { MainTexture = texture };
        return widget;
    }

    /// <summary>
    /// Alpha 0.2 lets the pointer through to the back picture, while 0.25 already counts as a hit.
    /// Geometry ignores alpha, so even 0 hits, and None is passed over even when opaque.
    /// </summary>
    [Theory]
    [InlineData(0.2f, CollisionModes.Transparency, "back")]
    [InlineData(0.25f, CollisionModes.Transparency, "front")]
    [InlineData(0f, CollisionModes.Geometry, "front")]
    [InlineData(1f, CollisionModes.None, "back")]
    public void NearestHitWidgetIsUnderThePointer(float frontAlpha, CollisionModes mode, string expected)
    {
        Picture("back", 20f, 1f);
        Picture("front", 10f, frontAlpha, mode);
        world.Host.Script.Hold(Centre, world.Host.NextFrame, 4);
        world.Host.Step(2);
        Assert.Equal(expected, world.Controller.WidgetUnderMouse?.SceneObject.Name);
    }

    [Fact]
    public void PointerOverNothingKeepsTheLastWidgetAndClickSeesThePressedOne()
    {
        var picture = Picture("picture", 10f, 1f);
        world.Host.Script.Hold(Centre, world.Host.NextFrame, 3);
        int clicks = 0;
        // The hold lasts three frames, so the fourth covers the release. ClickedWidget must be set
        // in just one of them, which is why the hits are counted.
        for (int i = 0; i < 4; i++)
        {
            world.Host.Step();
            if (world.Controller.ClickedWidget != null)
            {
                Assert.Same(picture, world.Controller.ClickedWidget);
                clicks++;
            }
        }
        Assert.Equal(1, clicks);
        Assert.Same(picture, world.Controller.WidgetUnderMouse);

        // The picture covers 350 to 450 by 250 to 350 pixels, so (10, 10) is outside it.
        // WidgetUnderMouse becomes null, while LastWidgetUnderMouse keeps the picture.
        world.Host.Script.Hold(new Vector2(10f, 10f), world.Host.NextFrame, 2);
        world.Host.Step(2);
        Assert.Null(world.Controller.WidgetUnderMouse);
        Assert.Same(picture, world.Controller.LastWidgetUnderMouse);
    }

    [Fact]
    public void EmulatedWidgetStaysUnderThePointerForTheGivenFrames()
    {
        var real = Picture("real", 10f, 1f);
        var emulated = world.Widget("emulated", 1f, 1f);
        world.Host.Script.Hold(Centre, world.Host.NextFrame, 10);
        world.Host.Step();
        Assert.Same(real, world.Controller.WidgetUnderMouse);

        // Emulation takes effect at once, without a frame, and moves the real widget to
        // PrevWidgetUnderMouse. A count of 1 lasts through the next step; the step after it finds
        // the real widget again.
        world.Controller.EmulateMouseCollision(emulated, 1);
        Assert.Same(emulated, world.Controller.WidgetUnderMouse);
        Assert.Same(real, world.Controller.PrevWidgetUnderMouse);
        world.Host.Step();
        Assert.Same(emulated, world.Controller.WidgetUnderMouse);
        world.Host.Step();
        Assert.Same(real, world.Controller.WidgetUnderMouse);
    }

    [Fact]
    public void UnreadableTextureCountsAsHit()
    {
        var picture = Picture("picture", 10f, 0f);
        var texture = (Texture2D)picture.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!;
        // Alpha 0 would be a miss in Transparency mode, but once the pixels cannot be read the
        // widget falls back to a hit.
        texture.Apply(false, makeNoLongerReadable: true);
        var ray = world.Controller.cam!.ScreenPointToRay(Centre);
        Assert.True(picture.DetectCollision(ray, 1000f));
        // A disabled renderer rules out a hit, even with the texture still unreadable.
        picture.GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.False(picture.DetectCollision(ray, 1000f));
    }

    [Fact]
    public void ControllerMakesItsCameraAndRootAndFollowsTheScreen()
    {
        var cam = world.Controller.cam!;
        Assert.Equal(("GUI Camera", true, 1f, 1000f, 1f, CameraClearFlags.Nothing),
            (cam.SceneObject.Name, cam.Orthographic, cam.NearClipPlane, cam.FarClipPlane, cam.Depth, cam.ClearFlags));
        Assert.Same(world.Controller.Transform, cam.Transform.Parent);
        Assert.Equal("RootContainer", world.Controller.root_container!.SceneObject.Name);

        Graphics.Device = new NullGraphicsDevice(1000, 500);
        world.Host.Step();
        // The size is half the new height of 500, which keeps one world unit equal to one pixel,
        // and the root's bounds take on the new width and height after a single step.
        Assert.Equal(250f, cam.OrthographicSize);
        Assert.Equal(new Vector3(1000f, 500f, 997f), world.Root.GetBounds().Size);
    }
}
