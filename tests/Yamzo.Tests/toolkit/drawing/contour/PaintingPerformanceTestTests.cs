/*
 * Checks how PaintingPerformanceTest turns timings into a resolution factor and a baking budget,
 * and how it stores and reuses a result. The two theories call the static formulas with fixed
 * times. The others run the component in a test host, with small sizes set by Component to keep
 * the runs short, and read the outcome from the static fields of ContourAnalyzisSettings.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class PaintingPerformanceTestTests
{
    /// <summary>
    /// 200 ms over 5 runs is 40 ms a run, twice the 0.02 s allowed, hence 2. A time of zero still
    /// gives 1, the lowest factor.
    /// </summary>
    [Theory]
    [InlineData(200, 2f)]
    [InlineData(100, 1f)]
    [InlineData(0, 1f)]
    public void PaintingTimeGivesTheResolutionFactor(long totalMs, float expected) =>
        Assert.Equal(expected, PaintingPerformanceTest.AutoSpatialResolutionFor(totalMs, 5, 0.02f), 5);

    /// <summary>
    /// 65536 pixels in 0.1 s are 655360 a second, and half a second of that is 327680. Zero
    /// milliseconds gives the result for 1 ms, which keeps the budget finite.
    /// </summary>
    [Theory]
    [InlineData(100, 327680f)]
    [InlineData(0, 32768000f)]
    public void BakingTimeGivesAFiniteBudget(long totalMs, float expected)
    {
        float budget = PaintingPerformanceTest.MaxBakingPixelsFor(256 * 256, totalMs, 1, 0.5f);
        Assert.True(float.IsFinite(budget));
        // Compares the ratio, since five decimals would be too strict for floats in the millions.
        Assert.Equal(1f, budget / expected, 5);
    }

    private static PaintingPerformanceTest Component(EngineTestHost host, bool settings)
    {
        SceneManager.RegisterScene("Next", _ => new SceneObject("next"));
        if (settings)
        {
            var s = host.Create("settings").AddComponent<ContourAnalyzisSettings>();
            s.TileSize = 32;
        }
        var test = host.Create("test").AddComponent<PaintingPerformanceTest>();
        test.PaintingDrawLength = 0.05f;
        test.PaintingRepeats = 1;
        test.BakingSize = new System.Numerics.Vector2(32f, 32f);
        // Points at the last registered scene, so the component has a valid one to load when it is
        // done.
        test.levelLoad = SceneManager.SceneCountInBuildSettings - 1;
        return test;
    }

    [Fact]
    public void WithoutDrawingSettingsNothingIsMeasured()
    {
        using var host = new EngineTestHost();
        Component(host, settings: false);
        host.Step(2);
        Assert.False(ContourAnalyzisSettings.PerformanceMeasured);
    }

    [Fact]
    public void AMeasurementIsKeptForTheInstallationAndReusedNextTime()
    {
        using var host = new EngineTestHost();
        var test = Component(host, settings: true);
        test.TestOncePerInstall = true;
        // With no painting runs the factor is predictable, exactly 1, while baking is still
        // measured.
        test.PaintingRepeats = 0;
        host.Step(2);
        Assert.True(ContourAnalyzisSettings.PerformanceMeasured);
        Assert.Equal(1f, ContourAnalyzisSettings.AutoSpatialResolution);
        Assert.Equal("CPU:RGBA", PlayerPrefsStore.GetString("PaintingTest:Mode"));
        float mbr = PlayerPrefsStore.GetFloat("PaintingTest:MBR");
        Assert.True(mbr > 0f && float.IsFinite(mbr));

        // Clears the results in memory and plants a value no measurement would be likely to give,
        // so that finding 1234 shows the second component read the store.
        ContourAnalyzisSettings.PerformanceMeasured = false;
        ContourAnalyzisSettings.MaxBakingPixels = 0f;
        PlayerPrefsStore.SetFloat("PaintingTest:MBR", 1234f);
        var again = host.Create("again").AddComponent<PaintingPerformanceTest>();
        again.TestOncePerInstall = true;
        again.levelLoad = test.levelLoad;
        host.Step(2);
        Assert.Equal(1234f, ContourAnalyzisSettings.MaxBakingPixels);
    }

    [Fact]
    public void APaintingRunStampsAStrokeAcrossTheCanvas()
    {
        using var host = new EngineTestHost();
        var test = Component(host, settings: true);
        test.ScreenSize = 640;
        host.Step();
        ContourAnalyzisSettings.PerformanceMeasured = false;
        test.TestPainting();
        // The factor depends on the speed of the machine, so only its lower bound can be checked.
        Assert.True(ContourAnalyzisSettings.AutoSpatialResolution >= 1f);
    }
}
