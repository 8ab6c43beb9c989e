/*
 * Checks how a shadow plane sizes its texture, when it renders and what it does if a render
 * texture is refused. Most tests place a plane and a caster, step the host so that the caster
 * joins the plane and the shadow is rendered, and then read the plane's camera, quad and texture.
 * Casters are moved for the plane camera's render and must be back in their own pose afterwards,
 * even when reading the screen fails. The device and camera of the fixture fix the scale at 72
 * pixels a unit.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Effects.PostProcessing.Shadow2D.Tests;

public sealed class Shadow2DPlaneTests : Shadow2DFixture
{
    /// <summary>
    /// Values up to 1 are a share of the 1920 pixels, larger ones a pixel count capped at 1920. The
    /// 1000 × 500 rectangle shrinks to fit the budget with its shape kept, as in 960 × 480, and is
    /// not enlarged when the budget exceeds it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 960, 960, 480)]
    [InlineData(512f, 512, 512, 256)]
    [InlineData(4000f, 1920, 1000, 500)]
    [InlineData(1f, 1920, 1000, 500)]
    public void TheTextureKeepsTheRectanglesShapeWithinTheBudget(float maxResolution, int budget, int width, int height)
    {
        Assert.Equal(budget, Shadow2DPlane.ResolutionBudget(1920, maxResolution));
        Assert.Equal(new Vector2Int(width, height), Shadow2DPlane.TextureSize(1920, maxResolution, 1000f, 500f));
    }

    [Fact]
    public void APlaneRendersOnlyTheRectangleOfItsShadowsIntoATextureItKeepsWhileTheSizeHolds()
    {
        var plane = Plane(Shadow2DCaster.DefaultPlaneName, 0f);
        var caster = Caster("c", new Vector3(0f, 0f, -1f), 1f);   // 1 × 1, shifted by (1, 1): over (0.5..1.5, 0.5..1.5)
        Vector3? seenAt = null;
        // The flattened pose exists just during the plane camera's render, so it has to be
        // recorded from inside the frame. Other cameras raise the same event and are filtered out.
        Camera.OnPreRender += c => { if (ReferenceEquals(c, plane.Camera)) seenAt = caster.Transform.Position; };
        host.Step(2);

        // 72 pixels a unit: x 640 + 36..108, y 360 + 36..108.
        var rt = plane.RenderTexture!;
        Assert.Equal((72, 72), (rt.Width, rt.Height));
        Assert.True(plane.Camera!.Enabled && plane.PlaneRenderer!.Enabled);
        Assert.Same(rt, plane.Camera.TargetTexture);
        Assert.Same(rt, plane.PlaneRenderer.SharedMaterial!.MainTexture);
        Assert.Equal(plane.ShadowColor, plane.PlaneRenderer.SharedMaterial.Color);
        // While the plane camera rendered, the caster lay flat on the plane's slab, shifted; now it is back.
        Near(new Vector3(1f, 1f, 0.005f), seenAt!.Value);
        Assert.Equal(new Vector3(0f, 0f, -1f), caster.Transform.Position);
        Assert.Equal(Vector3.One, caster.Transform.LocalScale);
        Assert.False(caster.IsShadowCalculated);
        // The quad spans the shadow rectangle at the plane's depth, in the plane's space (which sits at the main camera's x, y).
        Near(new Vector3(0.5f, 0.5f, 0f), plane.PlaneVertices[0]);
        Near(new Vector3(1.5f, 1.5f, 0f), plane.PlaneVertices[2]);
        Assert.False(plane.Camera.HasCustomProjection);   // back to automatic after the render

        host.Step();
        Assert.Same(rt, plane.RenderTexture);
        caster.DistanceToPlane = 0f;                            // on the plane: nothing to cast
        host.Step();
        Assert.False(plane.Camera.Enabled);
        Assert.False(plane.PlaneRenderer.Enabled);
    }

    [Fact]
    public void AFullscreenPlaneCoversTheMainCamerasView()
    {
        var plane = Plane(Shadow2DCaster.DefaultPlaneName, 0f, p => { p.Fullscreen = true; p.MaxResolution = 0.5f; });
        Caster("c", new Vector3(0f, 0f, -1f), 1f);
        host.Step(2);
        // A share of 0.5 halves the 1280 × 720 view. The quad's lower left corner is at -5 × 16/9
        // in x and -5 in y, the edge of what the main camera shows, although the shadow itself is
        // small.
        Assert.Equal((640, 360), (plane.RenderTexture!.Width, plane.RenderTexture.Height));
        Near(new Vector3(-5f * 16f / 9f, -5f, 0f), plane.PlaneVertices[0]);
    }

    [Fact]
    public void ACasterOutsideTheMainCamerasRangeCastsNothing()
    {
        var plane = Plane(Shadow2DCaster.DefaultPlaneName, 0f);
        // The distance is positive and the caster is enabled, so what stops the shadow is its
        // position at -10.1, just behind the camera at -10. The plane then does not count as
        // active and gets no texture.
        Caster("c", new Vector3(0f, 0f, -10.1f), 1f);   // behind the main camera
        host.Step(2);
        Assert.False(plane.Camera!.Enabled);
        Assert.Null(plane.RenderTexture);
        Assert.Equal(0, Shadow2DManager.Instance!.ActivePlanes);
    }

    [Fact]
    public void ThePlanesOwnReplacementShaderWinsOverTheManagers()
    {
        var own = Shader.FromSource("#shader \"Test/OwnCaster\"\n#vertex sprite\n#fragment\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n");
        var plane = Plane(Shadow2DCaster.DefaultPlaneName, 0f);
        // The shader and tag are set before the plane is activated. The first plane sets neither
        // and so shows the manager's shader with no tag.
        var other = Plane("other", 0.5f, p => { p.CasterShader = own; p.CasterShaderTag = "Kind"; });
        Caster("c", new Vector3(0f, 0f, -1f), 1f);
        Caster("d", new Vector3(0f, 0f, -1f), 1f).ShadowPlane = other;
        host.Step(2);
        Assert.Equal(Shadow2DManager.CasterShaderName, plane.Camera!.ReplacementShader!.Name);
        Assert.Null(plane.Camera.ReplacementTag);
        Assert.Same(own, other.Camera!.ReplacementShader);
        Assert.Equal("Kind", other.Camera.ReplacementTag);
    }

    [Fact]
    public void ARefusedRenderTextureMakesThePlaneReadTheScreenBackForGoodAndTheCastersStillComeBack()
    {
        var plane = Plane(Shadow2DCaster.DefaultPlaneName, 0f);
        var caster = Caster("c", new Vector3(0f, 0f, -1f), 1f);
        var warnings = new System.Collections.Generic.List<string>();
        // Collects warnings from a static event, which is why the handler is removed in a finally
        // block.
        System.Action<LogType, string, string> listen = (type, message, _) => { if (type == LogType.Warning) warnings.Add(message); };
        EngineLog.MessageLogged += listen;
        device.FailRenderTargets = true;
        try { host.Step(2); }
        finally { EngineLog.MessageLogged -= listen; }
        // The device accepts render targets again for the last frame, yet the plane is expected to
        // stay with its ordinary texture: the switch is permanent.
        device.FailRenderTargets = false;
        host.Step();

        Assert.False(plane.UseRenderTexture);
        Assert.Null(plane.RenderTexture);
        Assert.Equal((72, 72), (plane.Texture2D!.Width, plane.Texture2D.Height));
        Assert.Same(plane.Texture2D, plane.PlaneRenderer!.SharedMaterial!.MainTexture);
        // Without a target the plane camera draws to the screen, from which the 72 × 72 pixels are
        // to be copied.
        Assert.Null(plane.Camera!.TargetTexture);
        Assert.Contains(warnings, w => w.Contains("no 72x72 render texture"));
        // This device cannot read the screen: the read-back fails, yet the caster is back in its own pose.
        Assert.Equal(new Vector3(0f, 0f, -1f), caster.Transform.Position);
        Assert.Equal(Vector3.One, caster.Transform.LocalScale);
        Assert.Null(plane.Transform.Parent);
    }
}
