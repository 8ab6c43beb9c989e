/*
 * Checks how a zone measures its completeness: a job copies the painted tiles, counts the
 * reference cells they cover and sums the colours, and CompletenessStep then takes the result over
 * and decides whether the zone is complete. Most tests paint single pixels with Put and run the
 * job through RunJob on the test's own thread, which makes the outcome repeatable. One test uses
 * the real worker. The order is fixed: paint, prepare and run the job, then call CompletenessStep.
 */
using System;
using System.Linq;
using System.Threading;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class ContourDrawableCompletenessTests
{
    // A 4 × 4 reference map whose every cell credits itself; the zone's painting is forced to 4 × 4.
    private static ContourMetadata Metadata(int refSize = 4, int[]? cells = null)
    {
        // Without a cells array, cell i holds its own index i; a test passes its own array to
        // redirect cells or to flag neighbours.
        var map = new ContourRefMap();
        map.Initialize(refSize, refSize);
        for (int i = 0; i < map.Count; i++) map.Pixels[i] = cells?[i] ?? i;
        // A total weight of 0 leaves the pixel count as the only measure that defines
        // completeness.
        return new ContourMetadata { RefMap = map, TotalCount = refSize * refSize, TotalWeight = 0 };
    }

    /// <summary>
    /// Tiles of 8 hold the whole 4 × 4 painting in tile (0, 0), the tile that Put writes to. The
    /// assertion stops a test early if the size override did not take effect, because the expected
    /// cell indexes depend on it.
    /// </summary>
    private static ZoneRig Rig(EngineTestHost host, ContourMetadata metadata, int size = 4)
    {
        var rig = new ZoneRig(host, 2f, 2f, metadata: metadata);
        rig.Settings.DrawableResolutionOverride = size;
        rig.Settings.TileSize = 8;
        rig.Zone.NonemptyTiles = new();
        Assert.Equal(new Int2D(size, size), rig.Zone.PaintingTextureSize);
        return rig;
    }

    // Paints the canvas pixel over painting pixel (x, y) with the given colour.
    private static void Put(ContourDrawable zone, int x, int y, Color32 c)
    {
        var p = zone.painter!;
        // The canvas is shifted by one pixel against the painting, so painting pixel (1, 2) lies
        // at (2, 3) in the tile.
        p.TileAction(0, 0, tile => tile.pixmap![x + 1, y + 1] = c);
    }

    /// <summary>
    /// Runs the worker's loop directly instead of on the thread pool. The job has finished when
    /// this returns, so its counts can be read without waiting.
    /// </summary>
    private static ContourDrawable.ProcessingState RunJob(ContourDrawable zone)
    {
        Assert.True(zone.PrepareProcessing(out var st));
        ContourDrawable.ProcessingThread_MainLoop(st);
        Assert.True(st.done);
        return st;
    }

    /// <summary>
    /// Alpha 128 is the lowest that counts. The sums are weighted by alpha and have no threshold:
    /// at alpha 127, red 10 still adds 1270 although the count stays 0.
    /// </summary>
    [Theory]
    [InlineData(128, 1)]
    [InlineData(127, 0)]
    public void APixelCountsFromTheThresholdButTheColourSumsTakeEveryPixel(byte alpha, int counted)
    {
        using var host = new EngineTestHost();
        var rig = Rig(host, Metadata());
        Put(rig.Zone, 1, 2, new Color32(10, 20, 30, alpha));
        var st = RunJob(rig.Zone);
        Assert.Equal(counted, st.ref_count);
        Assert.Equal(10L * alpha, st.sumRA);
        Assert.Equal((long)alpha, st.sumA);
        // The pixels are stored row by row, so (1, 2) in a painting 4 wide is index 2 × 4 + 1 = 9.
        Assert.Equal(new Color32(10, 20, 30, alpha), rig.Zone.CurrentProcessingState!.dst_pixels![2 * 4 + 1]);
    }

    [Fact]
    public void CellsCountOnceAndFlaggedNeighboursCountWithThem()
    {
        using var host = new EngineTestHost();
        var cells = Enumerable.Range(0, 16).ToArray();
        cells[5] = 5 | ContourRefMap.BIT_NB1 | ContourRefMap.BIT_NB3;     // cell 5 also credits 6 and 9
        cells[0] = 15 | ContourRefMap.BIT_NB1;                              // 15 + 1 lies outside: ignored
        var rig = Rig(host, Metadata(4, cells));
        Put(rig.Zone, 1, 1, new Color32(0, 0, 0, 255));
        Put(rig.Zone, 0, 0, new Color32(0, 0, 0, 255));
        Put(rig.Zone, 3, 3, new Color32(0, 0, 0, 255));                    // cell 15 again
        var st = RunJob(rig.Zone);
        // Cells 5, 6 and 9 come from pixel (1, 1), and cell 15 comes from pixel (0, 0). Pixel (3,
        // 3) reaches cell 15 a second time and adds nothing.
        Assert.Equal(4, st.ref_count);
    }

    [Fact]
    public void AReferenceMapTwiceThePaintingSizeMapsPixelsToEvenCells()
    {
        using var host = new EngineTestHost();
        var cells = new int[64];
        // The map is 8 wide and the painting 4, so pixel (1, 1) is doubled to cell (2, 2), index
        // 18. Its value 63 is the last of the 64 cells and still inside the map.
        cells[2 * 8 + 2] = 63;   // cell (2, 2) credits cell 63 only
        var meta = Metadata(8, cells);
        var rig = Rig(host, meta);
        Put(rig.Zone, 1, 1, new Color32(0, 0, 0, 255));
        var st = RunJob(rig.Zone);
        Assert.Equal(1, st.ref_count);
    }

    [Fact]
    public void PaintOutsideTheMaskLeavesNoTilesAfterTheNextMeasurement()
    {
        using var host = new EngineTestHost();
        var rig = Rig(host, Metadata());
        // A mask of zeros allows paint nowhere, so the pixel put below lies outside it.
        rig.Zone.BakedMaskPixmap = new Pixmap<Color32>(4, 4, default);
        Put(rig.Zone, 1, 1, new Color32(0, 0, 0, 255));
        // The flag marks the measurement as outdated, so that CompletenessStep takes the finished
        // job over.
        rig.Zone.CompletenessIsCalculated = false;
        var st = RunJob(rig.Zone);
        rig.Zone.CompletenessStep(rig.Settings);
        Assert.Empty(rig.Zone.NonemptyTiles!);
        Assert.Empty(rig.Zone.painter!.Tiles!);
        Assert.Equal(0, rig.Zone.PaintingPixmap[1, 1].A);
    }

    [Fact]
    public void ATakenOverJobWritesThePaintingAndPointWeightsCount()
    {
        using var host = new EngineTestHost();
        var meta = Metadata();
        meta.TotalCount = 0;    // only the weight measure is defined
        meta.TotalWeight = 10;
        // Only the first point is painted, so its weight of 7 out of 10 gives 0.7. With a single
        // painted pixel, the average colour is that pixel's colour.
        meta.Points = new() { new ContourPoint(1, 1, 7), new ContourPoint(3, 3, 3) };
        var rig = Rig(host, meta);
        Put(rig.Zone, 1, 1, new Color32(9, 8, 7, 255));
        rig.Zone.CompletenessIsCalculated = false;
        RunJob(rig.Zone);
        rig.Zone.CompletenessStep(rig.Settings);
        Assert.Equal(7, rig.Zone.ContourWeight);
        Assert.Equal(0.7f, rig.Zone.Completeness, 5);
        Assert.Equal(new Color32(9, 8, 7, 255), rig.Zone.PaintingPixmap[1, 1]);
        Assert.Equal(new Color32(9, 8, 7, 255), rig.Zone.AverageColor);
    }

    /// <summary>
    /// The larger of the two ratios wins: 1/4 against 9/10 gives 0.9. A measure whose total is 0 is
    /// left out instead of divided, so 5 of 0 adds nothing, and with both totals 0 the result is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0f)]
    [InlineData(3, 0, 5, 0, 0f)]
    [InlineData(3, 4, 0, 0, 0.75f)]
    [InlineData(1, 4, 9, 10, 0.9f)]
    public void CompletenessIgnoresAMeasureWithoutTotal(int count, int totalCount, int weight, int totalWeight, float expected)
    {
        float c = ContourDrawable.CompletenessOf(count, totalCount, weight, totalWeight);
        Assert.True(float.IsFinite(c));
        Assert.Equal(expected, c, 5);
    }

    [Fact]
    public void CompletionWaitsForTheDelayAndIsWithdrawnBelowTheResetLevel()
    {
        using var host = new EngineTestHost();
        var meta = Metadata(10);
        // A total of 100 lets the counts below be read as per cent.
        meta.TotalCount = 100;
        var rig = Rig(host, meta);
        var zone = rig.Zone;
        zone.CompletenessIsCalculated = true;
        host.StepSeconds(1f);
        // The last press is half a second ago. At 96 per cent the zone is full enough but has not
        // rested long enough; after 0.6 s more it is complete.
        zone.TimeSinceMousePress = Time.Now - 0.5f;
        zone.ContourCount = 96;
        zone.CompletenessStep(rig.Settings);
        Assert.False(zone.IsComplete);
        host.StepSeconds(0.6f);
        zone.CompletenessStep(rig.Settings);
        Assert.True(zone.IsComplete);
        zone.NextOnComplete = false;
        // 85 is below the level that completes a zone, yet completion holds; it is withdrawn only
        // at 79. The gap keeps a zone from flickering between the two states.
        zone.ContourCount = 85;
        zone.CompletenessStep(rig.Settings);
        Assert.True(zone.IsComplete);
        Assert.False(zone.NextOnComplete);
        zone.ContourCount = 79;
        zone.CompletenessStep(rig.Settings);
        Assert.False(zone.IsComplete);
        Assert.True(zone.NextOnComplete);
    }

    [Fact]
    public void AStoppedJobPublishesNothingAndDisposeStopsTheJob()
    {
        using var host = new EngineTestHost();
        var rig = Rig(host, Metadata());
        Put(rig.Zone, 1, 1, new Color32(0, 0, 0, 255));
        Assert.True(rig.Zone.PrepareProcessing(out var st));
        // Stopped before its loop runs, the job must leave without setting done or handing over
        // tiles, so no half-finished result can be taken over.
        rig.Zone.StopProcessingThread();
        ContourDrawable.ProcessingThread_MainLoop(st);
        Assert.False(st.done);
        Assert.Null(st.NonemptyTiles);

        Assert.True(rig.Zone.PrepareProcessing(out var second));
        rig.Zone.Dispose();
        Assert.False(second.enabled);
        Assert.Null(rig.Zone.CurrentProcessingState);
    }

    [Fact]
    public void TheWorkerOnTheThreadPoolMeasuresWhileTheMainThreadKeepsStamping()
    {
        using var host = new EngineTestHost();
        var rig = Rig(host, Metadata());
        Put(rig.Zone, 2, 2, new Color32(0, 0, 0, 255));
        rig.Zone.CompletenessIsCalculated = false;
        rig.Zone.StartProcessingThread();
        // The job works on its own copies: changing the tiles now cannot reach it.
        for (int i = 0; i < 1000; i++) Put(rig.Zone, i % 4, 0, new Color32(1, 1, 1, (byte)i));
        // The host is not stepped while waiting, so only the worker can finish the job. Many of
        // the stamps made meanwhile are opaque enough to count, so a count of 1 shows that the job
        // saw only the pixel painted before it started.
        Assert.True(SpinWait.SpinUntil(() => rig.Zone.ProcessingFinished, TimeSpan.FromSeconds(60)));
        Assert.Equal(1, rig.Zone.CurrentProcessingState!.ref_count);
    }
}
