/*
 * Checks how distance fields are baked into a mask and a coloured zone picture, and how a zone
 * fades between its own picture and the drawing overlay. The baking tests pass one source pixel
 * through BakePixels, whose four channels are separate layers with a colour each. The others use a
 * ZoneRig and step the host so that the fades can run.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class ContourDrawableFadingTests
{
    private static readonly Color32 Fill = new(200, 0, 0, 255), Area = new(0, 200, 0, 128), Line = new(0, 0, 200, 255), Dots = new(9, 9, 9, 255);

    private static (Color32 mask, Color32 zone) Bake(Color32 src, Vector4 offset = default, Color32? cR = null, Color32? cG = null, Color32? cB = null, Color32? cA = null)
    {
        // Arrays of one pixel are enough, since the distances come from the sizes passed in. A
        // colour left null falls back to the layer's default above.
        var mask = new Color32[1];
        var zone = new Color32[1];
        // MaskDFSize / size = (1, 1): l = √2 / 255, k = 90, D = 1.
        ContourDrawable.BakePixels(new[] { src }, mask, zone, new Vector2(4f, 4f), 4, 4, offset, -0.25f,
            cR ?? Fill, cG ?? Area, cB ?? Line, cA ?? Dots, true);
        return (mask[0], zone[0]);
    }

    /// <summary>
    /// Without an offset the cut is trunc(0.5 · 255) = 127. At the cut the mask is 0, one above it
    /// gives 1 · 90 = 90, and anything beyond the one-pixel ramp is full.
    /// </summary>
    [Theory]
    [InlineData(127, 0)]
    [InlineData(128, 90)]
    [InlineData(129, 255)]
    [InlineData(255, 255)]
    public void TheRampRisesByNinetyOverOnePixelAboveTheCut(byte v, byte expected)
    {
        var (mask, _) = Bake(new Color32(v, v, 0, 0));
        Assert.Equal(expected, mask.R);
        Assert.Equal(expected, mask.G);
    }

    [Fact]
    public void TheCutFollowsTheOffset()
    {
        // offset 50 · l · 255 ≈ 70.7 pixels lower: cut = trunc((0.5 − 0.2773) · 255) = 56.
        var (mask, _) = Bake(new Color32(57, 0, 0, 0), new Vector4(50f, 0f, 0f, 0f));
        // 57 is one above the cut, the same place on the ramp as 128 without an offset.
        Assert.Equal(90, mask.R);
    }

    [Fact]
    public void OnlyTheFillLayerGivesTheFillColourWithItsOwnAlpha()
    {
        // At 128 the mask is only 90, but the zone pixel keeps alpha 77; scaled by the mask it
        // would drop to about 27.
        var (_, zone) = Bake(new Color32(128, 0, 0, 0), cR: new Color32(200, 0, 0, 77));
        Assert.Equal(new Color32(200, 0, 0, 77), zone);
    }

    [Fact]
    public void TransparentLayersDrawNothingButTheMaskIsStillComputed()
    {
        // The colour parts are not zero, so only the alpha of 0 can be what keeps the layers out
        // of the zone picture.
        var clear = new Color32(1, 2, 3, 0);
        var (mask, zone) = Bake(new Color32(255, 255, 255, 255), cR: clear, cG: clear, cB: clear, cA: clear);
        Assert.Equal(new Color32(255, 255, 255, 255), mask);
        Assert.Equal(0, zone.A);
    }

    [Fact]
    public void AFullOutlineTakesTheOutlineColour()
    {
        // Fill, area and outline are all at full strength here. The opaque outline covers the
        // other two, and the alpha of 0 keeps the fourth layer out.
        var (_, zone) = Bake(new Color32(255, 255, 255, 0));
        Assert.Equal(new Color32(0, 0, 200, 255), zone);
    }

    [Fact]
    public void BakingGivesMaskTexturesAndTheTilesThatCoverThePicture()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host, 2f, 2f);
        rig.Settings.BakeDistanceFields = true;
        rig.Settings.DrawableResolutionOverride = 40;
        rig.Settings.TileSize = 16;
        rig.Zone.deriv_info!.GenerateDistanceFields = true;
        rig.Zone.deriv_info.MaskDFSize = new Vector2(40f, 40f);
        Assert.True(rig.Zone.BakeIsPossible);
        // The performance test reports how many pixels it baked, 1600, and stores no mask; only
        // BakeTextures does that.
        Assert.Equal(40 * 40, rig.Zone.BakingPerformanceTest());
        Assert.Null(rig.Zone.BakedMaskPixmap);
        rig.Zone.BakeTextures();
        Assert.Equal(40, rig.Zone.BakedMaskTexture!.Width);
        // Neighbouring tiles share a pixel row, so tiles of 16 advance by 15, and 40 pixels need
        // three per axis, numbered 0 to 2.
        Assert.Equal(3 * 3, rig.Zone.AllowedTiles!.Count);
        Assert.True(rig.Zone.AllowedTiles.ContainsKey(new Int2D(2, 2)));
    }

    [Fact]
    public void DrawingFadesTheOverlayInAndThePictureOut()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host, 2f, 2f);
        rig.Settings.ZoneFadeDuration = 0.1f;
        host.Step();
        var own = rig.Zone.GetComponent<Renderer>()!;
        rig.Zone.DrawingEnabled = true;
        // Three times the fade duration, so the fade has surely ended.
        host.StepSeconds(0.3f);
        Assert.Equal(1f, rig.Zone.FadeAlpha);
        Assert.False(own.Enabled);
        Assert.True(rig.Zone.IsLiving);
        rig.Zone.DrawingEnabled = false;
        host.StepSeconds(0.3f);
        Assert.Equal(0f, rig.Zone.FadeAlpha);
        Assert.True(own.Enabled);
        Assert.False(rig.Zone.IsLiving);
        // The painting's own alpha is back at 1 although the overlay has faded to 0.
        Assert.Equal(1f, rig.Zone.PaintingMaterial.GetFloat("_PaintingAlpha"));
    }

    [Fact]
    public void MakeUndrawableOnAFreeCanvasKeepsItsPainter()
    {
        using var host = new EngineTestHost();
        // A free canvas has no template to rebuild its painter from, and the painter holds the
        // drawing itself.
        var rig = new ZoneRig(host, 2f, 2f, template: false);
        var painter = rig.Zone.painter;
        rig.Zone.MakeUndrawable();
        Assert.Same(painter, rig.Zone.painter);
    }
}
