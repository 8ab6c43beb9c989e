using Engine;
using Raylib_cs;
using Xunit;
using Yamzo.Desktop.Tests;

namespace Engine.Backend.Tests;

public class RaylibWindowTests
{
    [Theory]
    [InlineData(1920, 1080, 527, 296, 92.6f)]   // a 24-inch desktop monitor
    [InlineData(2560, 1600, 286, 179, 227.3f)]  // a dense laptop panel
    [InlineData(640, 480, 163, 122, 99.8f)]
    public void AMonitorsDensityIsItsDiagonalInPixelsOverInches(int w, int h, int wMm, int hMm, float expected) =>
        Assert.Equal(expected, RaylibWindow.MonitorDpi(w, h, wMm, hMm)!.Value, 0.1f);

    [Theory]
    [InlineData(1920, 1080, 0, 0)]
    [InlineData(1920, 1080, 527, 0)]
    [InlineData(0, 0, 527, 296)]
    public void AMonitorWithoutASizeGivesNoDensity(int w, int h, int wMm, int hMm) =>
        Assert.Null(RaylibWindow.MonitorDpi(w, h, wMm, hMm));

    [WindowFact]
    public void TheScreenTakesTheDensityOfTheMonitorTheWindowOpensOn()
    {
        WindowWorld.Run("dpi test", 160, 120, (_, _) =>
        {
            int m = Raylib.GetCurrentMonitor();
            var reported = RaylibWindow.MonitorDpi(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m),
                Raylib.GetMonitorPhysicalWidth(m), Raylib.GetMonitorPhysicalHeight(m));
            // Xvfb reports a size (about 96.1 dpi), so an unread monitor shows as the exact fallback.
            Assert.Equal(reported ?? Screen.DefaultDpi, Screen.Dpi, 0.001f);
        });
    }
}
