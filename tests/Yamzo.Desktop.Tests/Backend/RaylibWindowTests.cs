using System;
using System.IO;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;
using Xunit;
using Yamzo.Desktop.Tests;

namespace Engine.Backend.Tests;

[Collection(InProcessEngine.Name)]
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

    [WindowFact]
    public void AFrameThatDrawsNothingAsksTheWindowSystemNothing()
    {
        WindowWorld.Run("quiet frame test", 160, 120, (_, window) =>
        {
            // The connection the window library opened, on which the window and its GL context live.
            var display = glXGetCurrentDisplay();
            Assert.NotEqual(IntPtr.Zero, display);
            window.EndUndrawnFrame();
            ulong before = XNextRequest(display);
            for (int i = 0; i < 20; i++) window.EndUndrawnFrame();
            // Each request is a message to the X server, and most of the window library's questions wait for its
            // answer: an idle frame that asks wakes the server and waits on it, twenty or thirty times a second.
            Assert.Equal(0ul, XNextRequest(display) - before);
        });
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libX11.so.6")]
    private static extern ulong XNextRequest(IntPtr display);

    [Fact]
    public void AFunctionTheLibraryDoesNotExportIsFoundFromOneItDoes()
    {
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var initWindow = NativeLibrary.GetExport(lib, "InitWindow");
        // An exported function found the same way lies where the loader put it.
        Assert.Equal(NativeLibrary.GetExport(lib, "CloseWindow"), RaylibWindow.LibraryFunction(initWindow, "InitWindow", "CloseWindow"));
        Assert.NotNull(RaylibWindow.LibraryFunction(initWindow, "InitWindow", "glfwSetWindowRefreshCallback"));
        Assert.Null(RaylibWindow.LibraryFunction(initWindow, "InitWindow", "noSuchFunction"));
    }

    [Fact]
    public void OnlyAWholeElfFileIsRead()
    {
        var raylib = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"));
        Assert.Throws<ArgumentException>(() => ElfSymbols.Read("not a library"u8, "InitWindow"));
        // Cut short, its section headers (at the end of the file) point past what is there.
        Assert.Throws<ArgumentException>(() => ElfSymbols.Read(raylib.AsSpan(0, raylib.Length / 2), "InitWindow"));
    }

    [WindowFact]
    public void AWindowHearsThatAPartOfItWasUncovered()
    {
        WindowWorld.Run("exposure test", 160, 120, (host, window, display) =>
        {
            Assert.True(window.HearsExposures, "the window reports exposures");
            using var shots = new XWindowShots(display, "exposure test", TimeSpan.FromSeconds(30));
            // The window's first showing is an exposure too: taken here, so that only the uncovering counts below.
            Until(() => { WindowWorld.Frame(host, window); return window.TakeEvents().Exposed; }, "the window shown");
            using (new XCover(display, shots.Window, 20, 20, 80, 60, 0xFF00FF))
                WindowWorld.Frame(host, window);
            Until(() => { WindowWorld.Frame(host, window); return window.TakeEvents().Exposed; }, "the exposure of the uncovered part");
        });
    }

    private static void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Waited 30 s for {what} in vain.");
    }
}
