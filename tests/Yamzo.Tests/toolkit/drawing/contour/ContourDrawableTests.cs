/*
 * Checks the parts of ContourDrawable that need no save file: the order of hint paths, the size of
 * the painting and its alignment with the canvas, the average colour, the drawing events and
 * disposal. Each test builds its own EngineTestHost and a ZoneRig, changes settings or zone
 * properties, and reads the outcome back from the zone. Sizes are given in world units, with the
 * zone centred on the origin.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class ContourDrawableTests
{
    /// <summary>
    /// The paths hold one point each because the order parser depends on how many paths there are
    /// and not on their shape.
    /// </summary>
    private static ContourMetadata Paths(int n) => new()
    {
        PaintPaths = Enumerable.Range(0, n).Select(_ => new PaintPath(new List<Vector2> { Vector2.Zero }, false)).ToList(),
    };

    /// <summary>
    /// Numbers count from 1, since the sign has a meaning of its own and zero could not carry one.
    /// Commas and spaces both separate. Entries that are no number, are zero or exceed the count
    /// are skipped without losing the rest: "2,x,-1" gives 2 and -1, while "0,3" with two paths
    /// gives nothing.
    /// </summary>
    [Theory]
    [InlineData("1,-3 2", 3, new[] { 1, -3, 2 })]
    [InlineData("2,x,-1", 2, new[] { 2, -1 })]
    [InlineData("0,3", 2, new int[0])]
    [InlineData("", 2, new int[0])]
    [InlineData("-2,+1", 2, new[] { -2, 1 })]
    public void PaintPathOrderYieldsSignedPathNumbersWithinTheCount(string order, int paths, int[] expected)
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host, metadata: Paths(paths));
        rig.Zone.PaintPath_Order = order;
        Assert.Equal(expected, rig.Zone.PaintPath_Indices().ToArray());
        // A second call must give the same list, so reading the indices may not use them up.
        Assert.Equal(expected, rig.Zone.PaintPath_Indices().ToArray());
    }

    /// <summary>
    /// Raising the minimum to 3 would push a newly clamped value from 2 to 3. It stays 2 after the
    /// reset, so the first result is kept.
    /// </summary>
    [Fact]
    public void SpatialResolutionIsClampedOnceAndSurvivesAReset()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host);
        Assert.Equal(2f, rig.Zone.FinalSpatialResolution);
        rig.Settings.SpatialResolutionMin = 3f;
        rig.Zone.ResetDrawable();
        Assert.Equal(2f, rig.Zone.FinalSpatialResolution);
    }

    [Fact]
    public void PaintingSizeFollowsTheZoneOnScreenAndTheOverride()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host, 4f, 2f);
        // The camera shows 10 world units over the screen's height. At a height of 1000 that is
        // 100 pixels a unit, and with the spatial resolution of 2 a zone of 4 by 2 gets a painting
        // of 200 by 100.
        float pxPerUnit = Screen.Height / 10f;
        var size = rig.Zone.PaintingTextureSize;
        Assert.Equal((int)MathF.Round(4f * pxPerUnit / 2f, MidpointRounding.ToEven), size.X);
        Assert.Equal((int)MathF.Round(2f * pxPerUnit / 2f, MidpointRounding.ToEven), size.Y);

        rig.Settings.DrawableResolutionOverride = 512;
        rig.Zone.RecalculatePaintingTextureSize();
        // The override sets the width of this wide zone, and the height follows from its
        // proportions: 512 * 2 / 4 = 256.
        Assert.Equal(new Int2D(512, 256), rig.Zone.PaintingTextureSize);
    }

    /// <summary>
    /// Both sides round to zero here, and a pixmap without pixels could not be painted on, so the
    /// size has a floor of one.
    /// </summary>
    [Fact]
    public void ATinyZoneStillGetsOnePixel()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host, 0.0001f, 0.0001f);
        Assert.Equal(new Int2D(1, 1), rig.Zone.PaintingTextureSize);
    }

    /// <summary>
    /// Canvas coordinates count from 1. The zone's lower left corner is at (-2, -1), and the centre
    /// of the first pixel lies half a pixel further in on both axes.
    /// </summary>
    [Fact]
    public void CanvasPointOneOneLiesOverTheCentreOfPaintingPixelZero()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host, 4f, 2f);
        var size = rig.Zone.PaintingTextureSize;
        var canvas = rig.Zone.canvas_coodrsys!.Transform;
        var world = canvas.TransformPoint(new Vector3(1f, 1f, 0f));
        var pixel = new Vector2(4f / size.X, 2f / size.Y);
        Assert.Equal(-2f + pixel.X / 2f, world.X, 4);
        Assert.Equal(-1f + pixel.Y / 2f, world.Y, 4);
    }

    /// <summary>
    /// The arguments are sums and their weight: 510, 0 and 102 over a weight of 2 give 255, 0 and
    /// 51. A weight of zero must not be divided by.
    /// </summary>
    [Fact]
    public void AverageColourOfNoWeightIsTransparentBlackAndRecoloursTheSubstituteFrames()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host);
        rig.Zone.AssignAverageColor(0f, 0f, 0f, 0f);
        Assert.Equal(new Color32(0, 0, 0, 0), rig.Zone.AverageColor);

        var parent = new SceneObject("Picture");
        rig.Zone.Transform.SetParent(parent.Transform);
        // Substitute frames are siblings named after the zone plus an underscore. "Zoned" shares
        // the beginning of the name without the underscore and must keep its colour.
        var frame = new SceneObject("Zone_1");
        frame.Transform.SetParent(parent.Transform);
        var r = frame.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find("Unlit/TintedTextureShader")) { Color = new Color(1f, 1f, 1f, 0.5f) };
        var other = new SceneObject("Zoned");
        other.Transform.SetParent(parent.Transform);
        var r2 = other.AddComponent<MeshRenderer>();
        r2.SharedMaterial = new Material(Shader.Find("Unlit/TintedTextureShader")) { Color = Color.White };
        rig.Zone.AssignAverageColor(255f * 2f, 0f, 51f * 2f, 2f);
        Assert.Equal(new Color32(255, 0, 51, 255), rig.Zone.AverageColor);
        // The frame takes the new red, green and blue, 51 / 255 being 0.2, but keeps its own alpha
        // of 0.5.
        Assert.Equal(new Color(1f, 0f, 0.2f, 0.5f), r.Material.Color);
        Assert.Equal(Color.White, r2.Material.Color);
    }

    /// <summary>
    /// The events are static, so the counters would include changes of other zones; this host has
    /// one. Setting the value it already has raises nothing, at the start as well as after the
    /// switch to true.
    /// </summary>
    [Fact]
    public void DrawingEnabledRaisesItsEventOnlyOnAChange()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host);
        int starts = 0, ends = 0;
        ContourDrawable.OnStartDrawDetail += (_, _) => starts++;
        ContourDrawable.OnEndDrawDetail += (_, _) => ends++;
        rig.Zone.DrawingEnabled = false;
        Assert.Equal((0, 0), (starts, ends));
        rig.Zone.DrawingEnabled = true;
        rig.Zone.DrawingEnabled = true;
        Assert.Equal((1, 0), (starts, ends));
        Assert.True(rig.Zone.NextOnComplete);
        Assert.Equal(1, rig.Zone.FadeDirection);
        rig.Zone.DrawingEnabled = false;
        Assert.Equal((1, 1), (starts, ends));
    }

    [Fact]
    public void DisposeTwiceIsHarmlessAndLeavesNothingBuilt()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host);
        rig.Zone.DrawingEnabled = true;
        // These reads make the zone build its painter and drawing zone, so that the first Dispose
        // has something to take down and the second finds it gone.
        _ = rig.Zone.painter;
        _ = rig.Zone.DrawingZone;
        rig.Zone.Dispose();
        rig.Zone.Dispose();
        Assert.False(rig.Zone.IsDrawingInitialized);
        Assert.False(rig.Zone.IsLiving);
        Assert.False(rig.Zone.UserPaintingExists);
    }
}
