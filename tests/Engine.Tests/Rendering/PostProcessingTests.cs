/*
 * Runs a camera's OnRenderImage chain and reads the results from a NullGraphicsDevice. The
 * constructor installs the device and a scene of one camera and one red sprite. Each test then
 * adds effect components to the camera's object and renders, through host.Step() for a whole frame
 * or cam.Render() for one camera. Blits are recorded as draws too, so the tests find the sprite by
 * its tint and the final blit by its place at the end of the list. A null destination, or a draw
 * whose Target is not valid, stands for the screen.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class PostProcessingTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(400, 200);
    private readonly Camera cam;

    public PostProcessingTests()
    {
        Graphics.Device = device;
        cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var r = host.Create("s").AddComponent<SpriteRenderer>();
        // 10 pixels at 10 pixels per unit give a square of one unit, centred on the origin in
        // front of the camera.
        r.Sprite = Sprite.Create(new Texture2D(10, 10), new Vector2(0.5f, 0.5f), 10f);
        r.Color = Color.Red;
    }

    public void Dispose() => host.Dispose();

    private sealed class Effect : Behaviour
    {
        public RenderTexture? Source, Destination;
        public int Calls;

        /// <summary>
        /// Nothing here calls this private method: the engine finds it on the component, so a
        /// changed name would leave Calls at 0.
        /// </summary>
        private void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Source = source;
            Destination = destination;
            Calls++;
            Graphics.Blit(source, destination);
        }
    }

    // Renders another camera by hand from inside its own post-processing.
    private sealed class RendersOther : Behaviour
    {
        public Camera? Other;

        private void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // Rendering before the blit puts the inner chain in the middle of the outer one, while
            // the outer source and destination are still needed.
            Other!.Render();
            Graphics.Blit(source, destination);
        }
    }

    private sealed class Broken : Behaviour
    {
        private void OnRenderImage(RenderTexture source, RenderTexture? destination) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void TheCameraDrawsIntoATextureHandedToTheEffectWhoseBlitFillsTheViewport()
    {
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);   // the right half: 200 x 200 pixels from x 200
        var fx = cam.SceneObject.AddComponent<Effect>();
        host.Step();
        Assert.Equal(1, fx.Calls);
        // The source has the size of the viewport, not of the screen: 0.5 x 400 by 1 x 200.
        Assert.Equal((200, 200), (fx.Source!.Width, fx.Source.Height));
        Assert.Null(fx.Destination);
        var spriteDraw = Assert.Single(device.Draws, d => d.Tint == Color.Red);
        Assert.True(spriteDraw.Target.IsValid);   // not the screen
        var blit = device.Draws.Last();
        Assert.False(blit.Target.IsValid);
        // The same device handle on both sides shows that the last draw samples the very image the
        // effect was given.
        Assert.Equal(fx.Source.Prepare(device), blit.Texture);
        Assert.Equal(new ScreenQuad(new Vector2(200f, 0f), new Vector2(200f, 200f), new Vector2(400f, 200f), new Vector2(400f, 0f)), blit.Corners);
        host.Step();
        Assert.Equal(1, RenderTexture.TemporaryCount);   // the image is handed back and reused next frame
    }

    [Fact]
    public void EffectsChainInComponentOrderAndTheLastWritesTheCameraTarget()
    {
        var target = new RenderTexture(64, 32);
        cam.TargetTexture = target;
        var first = cam.SceneObject.AddComponent<Effect>();
        var second = cam.SceneObject.AddComponent<Effect>();
        host.Step();
        Assert.NotNull(first.Destination);
        // Two effects need one texture between them: what the first writes is the same object the
        // second reads.
        Assert.Same(first.Destination, second.Source);
        Assert.Same(target, second.Destination);
        Assert.Equal(target.PrepareTarget(device), device.Draws.Last().Target);
    }

    [Fact]
    public void DisabledEffectsAndCamerasWithoutOneDrawStraightToTheTarget()
    {
        var fx = cam.SceneObject.AddComponent<Effect>();
        fx.Enabled = false;
        host.Step();
        Assert.Equal(0, fx.Calls);
        // A single draw in all means that no blit was added, and its target is the screen itself.
        Assert.False(Assert.Single(device.Draws).Target.IsValid);
    }

    [Fact]
    public void AFailingEffectIsReportedAndTheNextFrameStillRenders()
    {
        cam.SceneObject.AddComponent<Broken>();
        host.Step();
        host.Step();
        // Draws are those of the latest frame, so this red draw comes after the first failure. The
        // count below shows the temporary texture goes back even when the effect throws.
        Assert.Contains(device.Draws, d => d.Tint == Color.Red);
        Assert.Equal(1, RenderTexture.TemporaryCount);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void BlitTakesTheSinglePassOnly(int pass, bool ok)
    {
        var material = new Material(Shader.Find(Shader.SpriteDefaultName));
        var dest = new RenderTexture(8, 8);
        if (ok)
        {
            // Both 0 and -1 are accepted for a shader with one pass, while 1 is past the end and
            // throws.
            Graphics.Blit(Texture.WhiteTexture, dest, material, pass);
            Assert.Equal(dest.PrepareTarget(device), device.Draws.Last().Target);
            return;
        }
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.Blit(Texture.WhiteTexture, dest, material, pass));
        Assert.Contains("'Sprites/Default' has one pass", e.Message);
    }

    [Fact]
    public void ACameraRenderedByHandRunsItsEffectInsideOneFrame()
    {
        var fx = cam.SceneObject.AddComponent<Effect>();
        cam.TargetTexture = new RenderTexture(32, 32);
        // A disabled camera is not drawn by the frame loop, so the one call counted comes from
        // Render(), which must also close the frame it opened.
        cam.Enabled = false;
        cam.Render();
        Assert.Equal(1, fx.Calls);
        Assert.False(device.InFrame);
    }

    [Fact]
    public void AnEffectRenderingAnotherPostProcessedCameraKeepsItsOwnChain()
    {
        var other = host.Create("other").AddComponent<Camera>();
        other.TargetTexture = new RenderTexture(16, 16);
        other.Enabled = false;
        var inner = other.SceneObject.AddComponent<Effect>();
        cam.SceneObject.AddComponent<RendersOther>().Other = other;
        var after = cam.SceneObject.AddComponent<Effect>();
        host.Step();
        host.Step();
        // Two frames with one call each. The inner camera is disabled, so its calls come only from
        // RendersOther.
        Assert.Equal((2, 2), (inner.Calls, after.Calls));
        Assert.Equal((16, 16), (inner.Source!.Width, inner.Source.Height));
        // The outer chain must come through the nested render unchanged: a source of the full 400
        // x 200 and the screen as destination, not the inner 16 x 16 images.
        Assert.Equal((400, 200), (after.Source!.Width, after.Source.Height));
        Assert.Null(after.Destination);
    }
}
