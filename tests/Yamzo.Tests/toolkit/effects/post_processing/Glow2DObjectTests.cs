/*
 * Checks the 2D glow object, which renders its content through a camera of its own into a texture
 * shown on a quad, and the camera effect that blurs an image and may blend it with a history.
 * Object tests go through the Glow helper, which configures the component before activation and
 * steps one frame, so that camera, texture and material exist when they are read. Rectangle and
 * texture size are updated by separate calls, and the hooks before and after the glow camera's
 * render are called as a pair. The effect test calls OnRenderImage by hand and needs the content
 * folder for its shaders.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Effects.PostProcessing.Blur;
using Xunit;

namespace Tiko.ToolKit.Effects.PostProcessing.Glow2D.Tests;

public sealed class Glow2DObjectTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public Glow2DObjectTests()
    {
        var main = host.Add<Camera>("Main Camera");
        main.Tag = Camera.MainCameraTag;
        main.Orthographic = true;
        main.OrthographicSize = 5f;
        main.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object stays inactive while the component is added and set up, so activation and the
    /// first frame already see the chosen mode and settings. Setting them afterwards would test a
    /// change of settings instead.
    /// </summary>
    private Glow2DObject Glow(EffectSizeMode mode, Action<Glow2DObject>? setup = null)
    {
        var obj = new SceneObject("glow");
        obj.SetActive(false);
        var glow = obj.AddComponent<Glow2DObject>();
        glow.SizeMode = mode;
        setup?.Invoke(glow);
        obj.SetActive(true);
        host.Step();
        return glow;
    }

    /// <summary>
    /// Two opposite corners are enough to give the mesh its bounds, and without triangles there is
    /// nothing to draw. The centre is baked into the vertices while the transform stays at the
    /// parent's origin, so nesting one square under another does not shift it.
    /// </summary>
    private static MeshRenderer Square(Transform parent, string name, Vector2 centre, float half)
    {
        var obj = new SceneObject(name, typeof(MeshFilter), typeof(MeshRenderer));
        obj.Transform.SetParent(parent, false);
        obj.GetComponent<MeshFilter>()!.SharedMesh = new Mesh
        {
            Vertices = new[] { new Vector3(centre.X - half, centre.Y - half, 0), new Vector3(centre.X + half, centre.Y + half, 0) },
            Triangles = Array.Empty<int>(),
        };
        return obj.GetComponent<MeshRenderer>()!;
    }

    [Theory]
    [InlineData(1, 3f, 2, 40f)]
    [InlineData(2, 3f, 2, 60f)]    // max(3, 2^2) = 4 enters the margin
    public void TheMarginCoversWhatTheBlurSpreads(int downsample, float size, int iterations, float margin)
    {
        // No frame is stepped here: the margin has to follow from the three settings alone.
        var glow = new SceneObject("g").AddComponent<Glow2DObject>();
        (glow.Downsample, glow.BlurSize, glow.BlurIterations) = (downsample, size, iterations);
        Assert.Equal(margin, glow.BlurMargin);
    }

    [Theory]
    [InlineData(-2f, -1f, 4f, 2f, 100f, 400, 200)]
    [InlineData(0f, 0f, 2.5f, 3.5f, 1f, 2, 4)]     // halves round to even
    public void StaticRectanglesGiveTheirPixelSize(float x, float y, float w, float h, float ppu, int width, int height)
    {
        // The pixel size is the rectangle times the pixels per unit: 4 × 100 by 2 × 100 gives 400
        // × 200. At one pixel a unit, 2.5 becomes 2 and 3.5 becomes 4.
        var glow = Glow(EffectSizeMode.Static, g => { g.StaticRect = new Rect(x, y, w, h); g.PixelsPerUnit = ppu; });
        Assert.Equal((width, height), (glow.RenderTexture!.Width, glow.RenderTexture.Height));
        Assert.Same(glow.RenderTexture, glow.RenderCamera!.TargetTexture);
        Assert.Same(glow.RenderTexture, glow.GlowMaterial!.MainTexture);
        // Orthographic size is half the visible height. It comes from the unrounded rectangle, so
        // a height of 3.5 gives 1.75 although the texture is 4 pixels high.
        Assert.Equal(h / 2f, glow.RenderCamera.OrthographicSize, 4);
    }

    [Fact]
    public void FitChildrenCountsSwitchedOnObjectsAndEnabledRenderers()
    {
        var glow = Glow(EffectSizeMode.FitChildren, g => { g.Downsample = 1; g.BlurSize = 3; g.BlurIterations = 2; g.PixelsPerUnit = 10f; });
        var t = glow.Transform;
        Square(t, "a", new Vector2(0, 0), 1f);
        var off = Square(t, "off", new Vector2(50, 0), 1f);
        // Its vertices lie around x = -50, so it would stretch the rectangle far to the left if
        // the inactive parent did not exclude it as well.
        Square(off.Transform, "under off", new Vector2(-50, 0), 1f);
        off.SceneObject.SetActive(false);
        var disabled = Square(t, "disabled", new Vector2(0, 30), 1f);
        // A disabled renderer drops out by itself but does not take its children along. The square
        // below it, from (2, 1) to (4, 3), sets the upper right corner of the content.
        disabled.Enabled = false;
        Square(disabled.Transform, "under disabled", new Vector2(3, 2), 1f);
        glow.UpdateRect();

        var v = glow.PlaneVertices.ToArray();
        // Content from (-1, -1) to (4, 3), plus 40 pixels of margin at 10 pixels a unit.
        Assert.Equal(new Vector3(-5, -5, 0), v[0]);
        // The corners run clockwise from the lower left: lower left, upper left, upper right,
        // lower right.
        Assert.Equal(new Vector3(-5, 7, 0), v[1]);
        Assert.Equal(new Vector3(8, 7, 0), v[2]);
        Assert.Equal(new Vector3(8, -5, 0), v[3]);
        Assert.Equal(6f, glow.RenderCamera!.OrthographicSize, 4);
        // UpdateRect moved the quad and the camera; the texture is brought in line by this call.
        // The rectangle of 13 × 12 units is 130 × 120 pixels, and with Downsample at 1 the
        // expected texture has half of that in both directions.
        glow.UpdateTextureSize();
        Assert.Equal((65, 60), (glow.RenderTexture!.Width, glow.RenderTexture.Height));
    }

    [Fact]
    public void TheTextureIsKeptWhileItsSizeHolds()
    {
        var glow = Glow(EffectSizeMode.Static, g => g.StaticRect = new Rect(0, 0, 8, 4));
        var first = glow.RenderTexture;
        host.Step(3);
        Assert.Same(first, glow.RenderTexture);
        glow.StaticRect = new Rect(0, 0, 6, 4);
        glow.UpdateTextureSize();
        Assert.NotSame(first, glow.RenderTexture);
        // The replaced texture is checked after another frame, by which time it must have been
        // destroyed.
        host.Step();
        Assert.False(first.IsAlive());
    }

    [Fact]
    public void DuringItsCameraTheObjectIsFlattenedAndTheQuadHidden()
    {
        var glow = Glow(EffectSizeMode.Static, g => g.StaticRect = new Rect(-1, -1, 2, 2));
        glow.Transform.LocalScale = new Vector3(2, 2, 2);
        var filter = glow.GetComponent<MeshFilter>()!;
        // Stands in for the glow camera's render. The quad's vertices collapse to a point so that
        // it does not appear in its own texture, and the camera leaves its parent, whose flattened
        // scale would otherwise apply to it.
        glow.OnCameraPreCull();
        Assert.Equal(new Vector3(2, 2, 0), glow.Transform.LocalScale);
        Assert.All(filter.SharedMesh!.Vertices, p => Assert.Equal(Vector3.Zero, p));
        Assert.Null(glow.RenderCamera!.Transform.Parent);
        // Has to follow OnCameraPreCull, as it puts back the depth scale, the quad's vertices and
        // the camera's parent that the first hook took away.
        glow.OnCameraPostRender();
        Assert.Equal(new Vector3(2, 2, 2), glow.Transform.LocalScale);
        Assert.Equal(glow.PlaneVertices.ToArray(), filter.SharedMesh!.Vertices);
        Assert.Same(glow.Transform, glow.RenderCamera.Transform.Parent);
    }

    [Fact]
    public void TheEffectBlursAtTheDownsampledSizeAndKeepsAHistoryOnlyWhenAsked()
    {
        Resources.SetContentRoot(System.IO.Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content"));
        // The content root is static, so it is reset even when an assertion fails; otherwise later
        // tests would load from this folder.
        try { BlurAndAccumulate(); }
        finally { Resources.SetContentRoot(null); }
    }

    private void BlurAndAccumulate()
    {
        var effect = new SceneObject("cam", typeof(Camera)).AddComponent<Glow2DCameraEffect>();
        effect.Downsample = 1;
        effect.BlurSize = 3f;
        effect.BlurIterations = 2;
        effect.Accumulation = 0.5f;
        var source = RenderTexture.GetTemporary(1280, 720);
        var output = new RenderTexture(1280, 720, 0);
        effect.OnRenderImage(source, output);
        Assert.Equal((640, 360), (effect.AccumulationTexture!.Width, effect.AccumulationTexture.Height));
        // The blur size shrinks with the image: 3 at full size is 1.5 at half size. The spread of
        // the last of the two iterations, read below, is 1 larger, 2.5.
        Assert.Equal(1.5f, effect.LastBlurSize);
        Assert.NotNull(BlurRenderer.blurMaterial);
        Assert.Equal(new Vector4(2.5f, -2.5f, 0, 0), LastParameter());

        var history = effect.AccumulationTexture;
        effect.OnRenderImage(source, output);
        Assert.Same(history, effect.AccumulationTexture);
        // With accumulation at 0 the effect lets go of its history at the next image, and the
        // texture is gone after the following frame.
        effect.Accumulation = 0f;
        effect.OnRenderImage(source, output);
        Assert.Null(effect.AccumulationTexture);
        host.Step();
        Assert.False(history.IsAlive());
    }

    /// <summary>
    /// Reads shared static state of the blur renderer, so it reports the most recent blur and needs
    /// one to have run.
    /// </summary>
    private static Vector4 LastParameter()
    {
        // The second Gaussian pass holds the spread of the last iteration.
        return BlurRenderer.PassMaterial(2)!.Properties.GetVector(BlurRenderer.ParameterID);
    }
}
