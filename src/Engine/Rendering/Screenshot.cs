// Screenshots: the graphics device's back buffer written as PNG. The back buffer holds the
// frame only until the swap, so captures are read in the end-of-frame phase (after
// rendering, before the window presents): CaptureAtEndOfFrame queues one for that moment.
using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;

namespace Engine;

public static class Screenshot
{
    private static readonly List<(string Path, Action<Exception?>? Done)> queued = new();
    private static bool hooked;

    /// <summary>Writes RGBA32 pixels (row 0 at the bottom) as a PNG file, making its folder if needed.</summary>
    public static void SavePng(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes given for a {width}x{height} RGBA32 image ({width * height * 4} needed).", nameof(rgba));
        var png = ImageCodec.EncodePng(MemoryMarshal.Cast<byte, Color32>(rgba), width, height);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Written beside it and then renamed: whoever waits for the file (a window test) never reads half a picture,
        // which decodes with its lower rows empty.
        var part = full + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            File.WriteAllBytes(part, png);
            File.Move(part, full, overwrite: true);
        }
        finally { if (File.Exists(part)) File.Delete(part); }
    }

    /// <summary>PNG bytes of RGBA32 pixels given with row 0 at the bottom.</summary>
    public static byte[] EncodePng(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes given for a {width}x{height} RGBA32 image.", nameof(rgba));
        return ImageCodec.EncodePng(MemoryMarshal.Cast<byte, Color32>(rgba), width, height);
    }

    /// <summary>Reads the current device's back buffer now and writes it to <paramref name="path"/>.</summary>
    public static void Capture(string path)
    {
        var device = Graphics.Device;
        int w = device.ScreenWidth, h = device.ScreenHeight;
        SavePng(path, device.ReadScreenPixels(), w, h);
    }

    /// <summary>Captures at the end of the current frame (or the next, when asked between frames).
    /// <paramref name="done"/> gets null on success or the error.</summary>
    public static void CaptureAtEndOfFrame(string path, Action<Exception?>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!hooked)
        {
            hooked = true;
            EngineLoop.AddHook(FramePhase.EndOfFrame, RunQueued);
            EngineLoop.AddResetAction(queued.Clear);
        }
        queued.Add((path, done));
    }

    private static void RunQueued()
    {
        if (queued.Count == 0) return;
        var batch = queued.ToArray();
        queued.Clear();
        foreach (var (path, done) in batch)
        {
            Exception? error = null;
            try { Capture(path); }
            catch (Exception e) { error = e; }
            if (done is not null) done(error);
            else if (error is not null) EngineLog.Exception(error, $"Screenshot to '{path}'");
        }
    }
}
