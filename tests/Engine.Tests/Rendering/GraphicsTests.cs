/*
 * Checks drawing that happens around or outside the normal camera pass, by reading what a
 * recording null device received. The constructor installs a 400 by 200 device and builds a scene
 * of one camera and one sprite, so a rendered camera yields a single draw to compare against. Each
 * test then steps the host, blits, or renders the camera directly, and inspects the recorded
 * draws, their targets and the device's state afterwards.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Drawing outside renderers: full-screen quads after the cameras, blits into render textures, cameras drawn by hand.</summary>
public class GraphicsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(400, 200);
    private readonly Camera cam;

    public GraphicsTests()
    {
        Graphics.Device = device;
        cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var r = host.Create("s").AddComponent<SpriteRenderer>();
        // Four texels at 4 pixels per unit make a sprite one unit square, centred on the origin
        // ten units from the camera.
        r.Sprite = Sprite.Create(new Texture2D(4, 4), new Vector2(0.5f, 0.5f), 4f);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AfterCamerasDrawsOverTheWholeScreenOnceCamerasAreDone()
    {
        var fade = new Color(0f, 0f, 0f, 0.5f);
        var rt = new RenderTexture(16, 16);
        Graphics.AfterCameras += () =>
        {
            RenderTexture.Active = rt;                        // a handler's target does not leak into the quad's
            RenderTexture.Active = null;
            Graphics.DrawTexture(new Rect(0, 0, 400, 200), null, fade);
        };
        host.Step();
        // One draw is the scene's sprite, the other the handler's quad; the higher sequence below
        // proves the quad came later.
        Assert.Equal(2, device.Draws.Count);
        var quad = device.Draws[^1];
        Assert.True(quad.Sequence > device.Draws[0].Sequence);
        Assert.Equal(fade, quad.Tint);
        Assert.Equal(new ScreenQuad(new Vector2(0, 0), new Vector2(0, 200), new Vector2(400, 200), new Vector2(400, 0)), quad.Corners);
        // An invalid target handle stands for the screen.
        Assert.False(quad.Target.IsValid);
        Assert.NotEqual(device.Draws[0].Batch, quad.Batch);
    }

    [Fact]
    public void BlitDrawsTheSourceOverTheWholeTargetThroughTheMaterial()
    {
        var src = new Texture2D(8, 8);
        var dst = new RenderTexture(32, 16);
        var tint = new Material(Shader.Find("Sprites/Default")) { Color = Color.Red };
        Graphics.Blit(src, dst, tint);                           // outside the frame: it opens its own
        var d = Assert.Single(device.Draws);
        Assert.Equal(dst.PrepareTarget(device).Id, d.Target.Id);
        Assert.Equal(src.DeviceHandle, d.Texture);
        // The far corner is the target's 32 by 16, neither the source's 8 by 8 nor the screen's
        // size.
        Assert.Equal(new Vector2(32f, 16f), new Vector2(d.Corners.TopRight.X, d.Corners.TopRight.Y));
        // Red is (1, 0, 0, 1), the sum of the X and W unit vectors.
        Assert.Equal(Vector4.UnitX + Vector4.UnitW, d.Value("_Color")!.Value.Value);
        Assert.False(device.InFrame);
    }

    [Fact]
    public void ACameraRenderedByHandDrawsIntoItsTargetAndPutsTheScreenBack()
    {
        var rt = new RenderTexture(64, 64);
        cam.TargetTexture = rt;
        cam.Enabled = false;
        host.Step();
        Assert.Empty(device.Draws);                               // a disabled camera is not in the frame's pass
        // Rendering by hand works although the camera is still disabled.
        cam.Render();
        var d = Assert.Single(device.Draws);
        Assert.True(d.Target.IsValid);
        Assert.False(device.CurrentTarget.IsValid);
        Assert.True(rt.IsCreated());
        rt.Release();
        Assert.False(rt.IsCreated());
    }
}
