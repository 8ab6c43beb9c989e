/*
 * Checks the way from pointer samples to paint: the TrajectorySmoother turns samples into canvas
 * pixels, Paint stamps a brush at them, and the painter stores the result in tiles. Stroke tests
 * move the emulated mouse with Press and Release, one frame per call, and read the paint back with
 * PixelAt. Others call Paint directly, which has to happen between the painter's Begin and End.
 * Points pass through several spaces (zone, world, canvas and painting), and the canvas lies one
 * pixel off the painting.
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

public class ContourDrawablePaintingTests
{
    /// <summary>
    /// Feeds samples one by one and gathers the reported pixels with their first-point flag. The
    /// depth of 7 is there to be dropped: the smoother's points must have z = 0.
    /// </summary>
    private static List<(Int2D p, bool first)> Feed(ContourDrawable.TrajectorySmoother s, bool ignoreTau, params Vector2[] samples)
    {
        var got = new List<(Int2D, bool)>();
        foreach (var p in samples) s.NewPoint(new Vector3(p, 7f), (k, first) => got.Add((k, first)), ignoreTau);
        return got;
    }

    [Fact]
    public void SmootherReportsTheFirstPointAndThenEachNewPixelOnce()
    {
        using var host = new EngineTestHost();
        host.Create("settings").AddComponent<ContourAnalyzisSettings>();
        host.Step();
        var s = new ContourDrawable.TrajectorySmoother();
        var got = Feed(s, false, new Vector2(10f, 10f));
        Assert.Equal(new[] { (new Int2D(10, 10), true) }, got);
        // Steps below MarkerDistNoTau are taken as they are: the segment p1..p2 is drawn one sample late.
        got = Feed(s, false, new Vector2(12f, 10f), new Vector2(14f, 10f));
        Assert.Equal(new Vector3(14f, 10f, 0f), s.p3);
        var pixels = got.Select(g => g.p).ToList();
        // Where two segments meet, the shared pixel must not be reported twice, or it would be
        // stamped twice.
        Assert.Equal(pixels.Distinct().Count(), pixels.Count);
        Assert.All(got, g => Assert.False(g.first));
        // The newest sample is at 14, but drawing has only reached 12, since a segment waits for
        // the sample after it.
        Assert.Equal(new Int2D(12, 10), pixels[^1]);
    }

    [Fact]
    public void ALongJumpIsPulledBackTowardsThePreviousPoint()
    {
        // The frame time is given explicitly because the expected tau rests on 60 frames a second.
        using var host = new EngineTestHost(1f / 60f);
        host.Create("settings").AddComponent<ContourAnalyzisSettings>();
        host.Step();
        var s = new ContourDrawable.TrajectorySmoother();
        Feed(s, false, new Vector2(0f, 0f), new Vector2(30f, 0f));
        // b = 0.1, tau = 0.1 · 60 = 6: the new point lies 0.9 · 6/7 ≈ 77 % back.
        Assert.Equal(30f * (1f - 0.9f * 6f / 7f), s.p3.X, 3);
        Assert.Equal(6f, s.tau, 3);
        // With ignoreTau the same jump is taken as it is and ends at 30; the smoothed one stopped
        // at about 6.9.
        var plain = new ContourDrawable.TrajectorySmoother();
        Feed(plain, true, new Vector2(0f, 0f), new Vector2(30f, 0f));
        Assert.Equal(30f, plain.p3.X);
    }

    // Presses the emulated pointer over a local point of the zone and steps one frame.
    private static void Press(EngineTestHost host, ZoneRig rig, Vector2 local, int button = 0)
    {
        // The pointer sits 5 units in front of the zone. Exactly one button is down afterwards, so
        // a test that needs both has to set them itself.
        rig.Mouse.SetPos(rig.WorldOf(local) + new Vector3(0f, 0f, -5f));
        rig.Mouse.SetButton(0, button == 0);
        rig.Mouse.SetButton(1, button == 1);
        host.Step();
    }

    /// <summary>
    /// The extra step lets the zone see the button go up and end the stroke; without it the next
    /// Press would continue the old one.
    /// </summary>
    private static void Release(EngineTestHost host, ZoneRig rig)
    {
        rig.Mouse.SetButton(0, false);
        rig.Mouse.SetButton(1, false);
        host.Step();
    }

    /// <summary>
    /// Returns a zone that is ready to paint. A zone paints only when fully faded in, so the fade
    /// is made very short and three frames are stepped after drawing is enabled.
    /// </summary>
    private static ZoneRig Drawing(EngineTestHost host, bool template = false)
    {
        var rig = new ZoneRig(host, 4f, 2f, template);
        rig.Settings.MarkerColor = new Color32(200, 0, 0, 255);
        rig.Settings.MarkerScale = 6f;
        rig.Settings.ZoneFadeDuration = 0.01f;
        host.Step();
        rig.Zone.DrawingEnabled = true;
        host.Step(3);
        return rig;
    }

    private static Color32 PixelAt(ContourDrawable zone, Int2D canvasPoint)
    {
        var p = zone.painter!;
        // Neighbouring tiles share one row or column, so tiles start every size - 1 pixels. With
        // tiles of 8, canvas x = 9 is x = 2 in tile 1. A shared pixel is read from the first tile
        // that contains it.
        int step = p.TileSize - 1;
        foreach (var tile in p.Tiles!.Values)
        {
            int x = canvasPoint.X - tile.tx * step, y = canvasPoint.Y - tile.ty * step;
            if (x >= 0 && y >= 0 && x < tile.size && y < tile.size) return tile.pixmap![x, y];
        }
        // No tile covers the point, which means that nothing was painted there: transparent.
        return default;
    }

    [Fact]
    public void PrimaryButtonPaintsSecondaryErasesAndBothDoNothing()
    {
        using var host = new EngineTestHost();
        var rig = Drawing(host);
        Assert.Equal(1f, rig.Zone.FadeAlpha);
        var canvas = rig.Zone.canvas_coodrsys!.Transform;
        // Goes from canvas to world to zone space, because Press expects a point local to the
        // zone.
        Vector2 Local(Int2D c) { var w = canvas.TransformPoint(new Vector3(c.X, c.Y, 0)); var l = rig.Zone.Transform.InverseTransformPoint(w); return new Vector2(l.X, l.Y); }
        var spot = new Int2D(40, 30);
        int draws = 0;
        ContourDrawable.OnPainterDraw += (_, _) => draws++;
        Press(host, rig, Local(spot));
        Release(host, rig);
        Assert.Equal(1, draws);
        Assert.Equal(new Color32(200, 0, 0, 255), PixelAt(rig.Zone, spot));
        // Twenty pixels away from the spot, out of the brush's reach.
        Assert.Equal(0, PixelAt(rig.Zone, new Int2D(60, 30)).A);

        Press(host, rig, Local(spot), button: 1);
        Release(host, rig);
        Assert.Equal(0, PixelAt(rig.Zone, spot).A);

        // The spot has just been erased, so any paint found afterwards would come from pressing
        // both buttons.
        rig.Mouse.SetPos(rig.WorldOf(Local(spot)) + new Vector3(0f, 0f, -5f));
        rig.Mouse.SetButton(0, true);
        rig.Mouse.SetButton(1, true);
        host.Step();
        Release(host, rig);
        Assert.Equal(0, PixelAt(rig.Zone, spot).A);
    }

    [Theory]
    [InlineData(20)]   // a slow stroke
    [InlineData(4)]    // a quick swipe
    [InlineData(2)]    // a flick: down, one move, up
    public void AStrokeIsPaintedFromWhereTheFingerWentDownToWhereItLifted(int frames)
    {
        using var host = new EngineTestHost();
        var rig = Drawing(host);
        // A thin marker, so that a stroke starting late or ending early leaves the ends bare.
        rig.Settings.MarkerScale = 2f;
        var canvas = rig.Zone.canvas_coodrsys!.Transform;
        Int2D CanvasOf(Vector2 local)
        {
            var c = canvas.InverseTransformPoint(rig.Zone.Transform.TransformPoint(new Vector3(local, 0f)));
            return Int2D.Round(new Vector2(c.X, c.Y));
        }
        Vector2 from = new(-1.5f, 0f), to = new(1.5f, 0.4f);
        // Dividing by frames - 1 puts the first press at the start and the last at the end. With 2
        // frames there is no sample between them, so the paint in the middle must come from
        // joining the two points.
        for (int i = 0; i < frames; i++) Press(host, rig, Vector2.Lerp(from, to, i / (frames - 1f)));
        Release(host, rig);
        // Both ends and the middle carry paint.
        foreach (var t in new[] { 0f, 0.5f, 1f })
        {
            var at = CanvasOf(Vector2.Lerp(from, to, t));
            Assert.True(PixelAt(rig.Zone, at).A > 0, $"no paint at {t:P0} of the stroke ({at})");
        }
        // A new stroke does not join the last one: nothing between them.
        Press(host, rig, new Vector2(-1.5f, -0.8f));
        Press(host, rig, new Vector2(-1.2f, -0.8f));
        Release(host, rig);
        Assert.Equal(0, PixelAt(rig.Zone, CanvasOf(new Vector2(0f, -0.4f))).A);
    }

    [Fact]
    public void AZoneInTheMiddleOfItsFadeDoesNotPaint()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host, 4f, 2f, template: false);
        // A fade of 100 s barely moves in one frame, so the zone is still about half faded when
        // pressed.
        rig.Settings.ZoneFadeDuration = 100f;
        host.Step();
        rig.Zone.DrawingEnabled = true;
        rig.Zone.FadeAlpha = 0.5f;
        Press(host, rig, Vector2.Zero);
        Release(host, rig);
        Assert.True(rig.Zone.FadeAlpha < 1f);
        Assert.Empty(rig.Zone.painter!.Tiles!);
        // The press is noted even though it paints nothing.
        Assert.True(rig.Zone.TimeSinceMousePress > 0f);
    }

    [Fact]
    public void StrokeLengthCountsOnlyInsideTheMaskIndexedByPaintingPixel()
    {
        using var host = new EngineTestHost();
        var rig = Drawing(host, template: false);
        var mask = new Pixmap<Color32>(8, 8, default);
        // Painting pixel (2, 2) is canvas point (3, 3); canvas point (2, 2) over painting pixel (1, 1) stays outside.
        mask[2, 2] = new Color32(0, 255, 0, 0);
        rig.Zone.BakedMaskPixmap = mask;
        // Paint is called directly here, so the test opens and closes the painter itself.
        rig.Zone.painter!.Begin();
        rig.Zone.stroke_length = 0f;
        rig.Zone.Paint(new Int2D(1, 2), true);
        // This step ends at canvas (2, 2), outside the mask, so its length of 1 is not added.
        rig.Zone.Paint(new Int2D(2, 2), false);
        Assert.Equal(0f, rig.Zone.stroke_length);
        // This step ends inside the mask, so the diagonal of √2 counts in full although it began
        // outside.
        rig.Zone.Paint(new Int2D(3, 3), false);
        rig.Zone.painter.End();
        Assert.Equal(MathF.Sqrt(2f), rig.Zone.stroke_length, 4);
    }

    /// <summary>
    /// The step runs from 1 to the brush count minus 2: only 1 for three brushes, and 1 to 3 for
    /// five. It is never 0, so the same brush is not stamped twice in a row.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1 })]
    [InlineData(5, new[] { 1, 2, 3 })]
    public void RandomPresetsAdvanceByAStepBelowTheBrushCount(int brushes, int[] steps)
    {
        using var host = new EngineTestHost();
        var rig = Drawing(host);
        var preset = rig.Settings.MarkerBrushPreset;
        preset.textures = Enumerable.Repeat<Texture?>(null, brushes).ToList();
        // The preset has to be initialised again after its textures change, and the zone's brush
        // updated after that, before the collection is read.
        preset.Initialize();
        preset.random = true;
        rig.Zone.UpdateBrush();
        var collection = preset.GetBrushCollection(rig.Zone);
        var seen = new HashSet<int>();
        rig.Zone.painter!.Begin();
        rig.Zone.Paint(new Int2D(10, 10), true);
        // Sixty moves leave practically no chance that a possible step fails to appear.
        for (int i = 0; i < 60; i++)
        {
            int before = collection.current_id;
            rig.Zone.Paint(new Int2D(11 + i, 10), false);
            // The remainder in C# keeps the sign, so it is made positive: with five brushes, going
            // from 4 to 1 gives -3, then 2.
            seen.Add(((collection.current_id - before) % brushes + brushes) % brushes);
        }
        rig.Zone.painter.End();
        Assert.Equal(steps, seen.OrderBy(x => x).ToArray());
    }

    [Fact]
    public void AutoWinStampsEveryReferencePointAndRestartsTheMeasurement()
    {
        using var host = new EngineTestHost();
        var map = new ContourRefMap();
        map.Initialize(4, 4);
        var meta = new ContourMetadata { RefMap = map, TotalCount = 16, Points = new() { new ContourPoint(1, 1, 1), new ContourPoint(2, 3, 1) } };
        var rig = new ZoneRig(host, 2f, 2f, metadata: meta);
        rig.Settings.DrawableResolutionOverride = 8;
        rig.Settings.MarkerScale = 4f;
        rig.Settings.MarkerColor = new Color32(0, 200, 0, 255);
        // The metadata names no average radius, so the brush is sized from the marker scale
        // without it.
        rig.Zone.IgnoreContourRadius = true;
        // The resolution override was set after the zone was built, so the size must be worked out
        // again before painting.
        rig.Zone.RecalculatePaintingTextureSize();
        int pencil = 0;
        ContourDrawable.OnPencilDrew += () => pencil++;
        rig.Zone.AutoWin();
        // One pencil event for each of the two reference points.
        Assert.Equal(2, pencil);
        Assert.False(rig.Zone.CompletenessIsCalculated);
        Assert.NotNull(rig.Zone.CurrentProcessingState);
        // Reference point (2, 3) of a 4 × 4 map on an 8 × 8 painting is painting pixel (4, 6), canvas point (5, 7).
        var tile = rig.Zone.painter!.Tiles![new Int2D(0, 0)];
        Assert.Equal(new Color32(0, 200, 0, 255), tile.pixmap![5, 7]);

        // Without reference points there is nothing to stamp, yet the measurement is still
        // started.
        var empty = new ZoneRig(host, 2f, 2f, metadata: new ContourMetadata { RefMap = map, TotalCount = 16 });
        empty.Zone.AutoWin();
        Assert.All(empty.Zone.painter!.Tiles!.Values, t => Assert.All(t.pixmap!.Pixels, p => Assert.Equal(0, p.A)));
        Assert.NotNull(empty.Zone.CurrentProcessingState);
    }

    [Fact]
    public void AZoneInReproductionModeTakesItsMostCommonColourAndIsShownAtOnce()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host, 2f, 2f);
        rig.Zone.deriv_info!.ReproductionMode = true;
        rig.Zone.deriv_info.MostCommonColor = new Color32(10, 20, 30, 255);
        host.Step();
        rig.Zone.DrawingEnabled = true;
        // The colour and the full fade are checked without stepping the host, so both must happen
        // as drawing is enabled, not over the next frames.
        Assert.Equal(new Color32(10, 20, 30, 255), rig.Settings.MarkerColor);
        Assert.Equal(1f, rig.Zone.FadeAlpha);
        Assert.False(rig.Zone.DrawingZone!.GetComponent<Renderer>()!.Enabled);
    }
}
