/*
 * Saves pictures with Screenshot.SavePng and reads them back from the host's data folder to check
 * row order, the buffer length rule and what a concurrent reader sees. A last test asks for an
 * end-of-frame capture and steps the host, since the callback runs during the step.
 */
using System;
using System.IO;
using SkiaSharp;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ScreenshotTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void SavedPngHasTheBottomRowAtTheBottom()
    {
        // 2x2, row 0 (bottom) red then green, row 1 (top) blue then half-transparent white.
        var pixels = new byte[]
        {
            255, 0, 0, 255,   0, 255, 0, 255,
            0, 0, 255, 255,   255, 255, 255, 128,
        };
        var path = Path.Combine(host.DataDir, "shots", "a.png");
        Screenshot.SavePng(path, pixels, 2, 2);

        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal(new SKColor(0, 0, 255, 255), bitmap.GetPixel(0, 0));     // Skia's row 0 is the top
        Assert.Equal(new SKColor(255, 0, 0, 255), bitmap.GetPixel(0, 1));
        Assert.Equal(new SKColor(0, 255, 0, 255), bitmap.GetPixel(1, 1));
        Assert.Equal(128, bitmap.GetPixel(1, 0).Alpha);

        // A 2x2 picture needs 2 * 2 * 4 = 16 bytes; one byte short is refused.
        Assert.Throws<ArgumentException>(() => Screenshot.SavePng(path, new byte[15], 2, 2));
    }

    [Fact]
    public async System.Threading.Tasks.Task APictureWrittenOverAnotherIsNeverSeenHalfWritten()
    {
        // Noise does not compress: each picture takes a while to write, long enough for a reader to look in between.
        const int side = 512;
        var noise = new byte[side * side * 4];
        // The seed is fixed and the same buffer is saved each time, so one finished file's length
        // serves as the measure for every later look.
        new System.Random(5).NextBytes(noise);
        var path = Path.Combine(host.DataDir, "shots", "big.png");
        Screenshot.SavePng(path, noise, side, side);
        long whole = new FileInfo(path).Length;
        int looks = 0, partial = 0;
        using var stop = new System.Threading.CancellationTokenSource();
        var reader = System.Threading.Tasks.Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                byte[] seen;
                // A read that collides with the replacement of the file is tried again and not
                // counted as a look.
                try { seen = File.ReadAllBytes(path); }
                catch (IOException) { continue; }
                looks++;
                if (seen.Length != whole) partial++;
            }
        });
        for (int i = 0; i < 40; i++) Screenshot.SavePng(path, noise, side, side);
        stop.Cancel();
        await reader;
        // Without at least one successful read, a count of zero partial files would prove nothing.
        Assert.True(looks > 0);
        Assert.Equal(0, partial);
        // The folder must hold just the picture, so no working file may be left beside it after
        // the 41 saves.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void EndOfFrameCaptureReportsThatTheHeadlessDeviceHasNoPicture()
    {
        Exception? result = null;
        bool called = false;
        Screenshot.CaptureAtEndOfFrame(Path.Combine(host.DataDir, "b.png"), e => { called = true; result = e; });
        host.Step();
        Assert.True(called);
        Assert.IsType<NotSupportedException>(result);
        Assert.False(File.Exists(Path.Combine(host.DataDir, "b.png")));
        called = false;
        host.Step();
        Assert.False(called);   // one capture per request
    }
}
