/*
 * Checks the density and screen size helpers of PlatformUtils on a simulated engine. The density
 * and largest-mode cases pass their inputs straight in, while the caching case sets them through
 * Graphics.Device and Screen. xUnit builds a new instance for each case, so each one has its own
 * host, disposed afterwards.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.ScreenMetrics.Tests;

public sealed class PlatformUtilsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With 0 as the first argument, a nonzero density is returned as it is (300 gives 300). At
    /// density 0 the platform and screen size decide: Android at 800 by 480 gives 240.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppPlatform.android, 800, 480, 0f, 240f)]
    [InlineData(VorlinAppPlatform.android, 1280, 800, 0f, 320f)]
    [InlineData(VorlinAppPlatform.android, 460, 320, 0f, 120f)]
    [InlineData(VorlinAppPlatform.android, 800, 480, 300f, 300f)]
    [InlineData(VorlinAppPlatform.ios, 640, 960, 0f, 326f)]
    public void DensityFallbacks(VorlinAppPlatform platform, int w, int h, float density, float dpi)
        => Assert.Equal(dpi, PlatformUtils.DotsPerInch(0f, platform, w, h, density));

    [Theory]
    [InlineData(new[] { 800, 600, 1024, 768, 1280, 1024 }, 1280, 1024)]
    // A mode larger in one side only is not taken.
    [InlineData(new[] { 1024, 768, 2048, 700, 1280, 800 }, 1280, 800)]
    [InlineData(new[] { 1920, 1080, 1920, 1200 }, 1920, 1080)]
    [InlineData(new int[0], 0, 0)]
    public void TheLargestModeIsLargerInBothSides(int[] sides, int width, int height)
    {
        var modes = new Resolution[sides.Length / 2];
        for (int i = 0; i < modes.Length; i++) modes[i] = new Resolution(sides[2 * i], sides[2 * i + 1], 60);
        Assert.Equal((width, height), PlatformUtils.Largest(modes));
    }

    [Fact]
    public void ValuesAreComputedOnceAndKept()
    {
        ((NullGraphicsDevice)Graphics.Device).SetScreenSize(1280, 720);
        Screen.Dpi = 254f;
        Assert.Equal((1280, 720), (PlatformUtils.ScreenResolutionX, PlatformUtils.ScreenResolutionY));
        // 254 dpi over 2.54 cm per inch is 100 pixels per cm. The later 96 dpi would give about
        // 37.8, so a second 100 shows that the first value was kept.
        Assert.Equal(100f, PlatformUtils.PixelsPerCm, 3);
        ((NullGraphicsDevice)Graphics.Device).SetScreenSize(640, 480);
        Screen.Dpi = 96f;
        Assert.Equal((1280, 720), (PlatformUtils.ScreenResolutionX, PlatformUtils.ScreenResolutionY));
        Assert.Equal(100f, PlatformUtils.PixelsPerCm, 3);
    }
}
