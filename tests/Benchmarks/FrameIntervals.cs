// The loop's pace, seen from beside it: the intervals between frames over a stretch (how many ran at the full rate and
// how many at the idle one or half of it), and how soon after a real press from the X server the frame that takes it is drawn.
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using System.Runtime.InteropServices;
using System.Threading;
using Engine;

namespace Benchmarks;

public static class FrameIntervals
{
    /// <summary>The frames of a stretch: their count and the intervals between them, in milliseconds.</summary>
    public readonly record struct Trace(int Frames, double MedianMs, double Within20Share, double Within40Share, double Within80Share, double LongestMs)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"frame intervals: {Frames} frames, median {MedianMs:F1} ms, {100 * Within20Share:F0} % at the full rate (under 20 ms), {100 * (Within40Share - Within20Share):F0} % at the idle rate (20-40 ms), {100 * (Within80Share - Within40Share):F0} % at half the idle rate (40-80 ms), longest {LongestMs:F1} ms");
    }

    /// <summary>Presses on the idle map: how long after each the frame that took it had been drawn.</summary>
    public readonly record struct PressReading(int Presses, double MedianMs, double LongestMs, int Missed)
    {
        public const double OneFrameAt60 = 1000.0 / 60;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"presses on the idle map: {Presses}, the frame taking each drawn {MedianMs:F1} ms after it (median), {LongestMs:F1} ms at most{(Missed > 0 ? $", {Missed} never seen" : "")}; "
            + $"{(LongestMs <= OneFrameAt60 && Missed == 0 ? "within" : "OVER")} one frame interval at 60 fps ({OneFrameAt60:F1} ms)");
    }

    public sealed class Recording : IDisposable
    {
        private readonly List<long> stamps = new();
        private readonly Action hook;
        private bool stopped;

        internal Recording()
        {
            hook = () => stamps.Add(Stopwatch.GetTimestamp());
            MemoryFootprint.OnLoop(() => { EngineLoop.AddHook(FramePhase.Input, hook); return 0; });
        }

        public Trace Stop()
        {
            Dispose();
            var intervals = new List<double>();
            for (int i = 1; i < stamps.Count; i++) intervals.Add((stamps[i] - stamps[i - 1]) * 1000.0 / Stopwatch.Frequency);
            if (intervals.Count == 0) return new Trace(stamps.Count, 0, 0, 0, 0, 0);
            intervals.Sort();
            return new Trace(stamps.Count, intervals[intervals.Count / 2], intervals.Count(v => v < 20) / (double)intervals.Count,
                intervals.Count(v => v < 40) / (double)intervals.Count, intervals.Count(v => v < 80) / (double)intervals.Count, intervals[^1]);
        }

        public void Dispose()
        {
            if (stopped) return;
            stopped = true;
            MemoryFootprint.OnLoop(() => { EngineLoop.RemoveHook(FramePhase.Input, hook); return 0; });
        }
    }

    public static Recording Record() => new();

    /// <summary>Presses the left button <paramref name="count"/> times on the grass at the foot of the map, each once the
    /// loop has slowed to its idle rate, and times the frame that takes each (its end of frame, just before it is shown).</summary>
    public static PressReading? Presses(int count)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return null;
        try
        {
            var (x, y, w, h) = MemoryFootprint.OnLoop(() =>
            {
                var at = Raylib_cs.Raylib.GetWindowPosition();
                return ((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            });
            XTestFakeMotionEvent(display, -1, x + w / 2, y + h - 8, 0);
            XFlush(display);
            long pressedAt = 0, seenAt = 0;
            Action hook = () =>
            {
                if (pressedAt != 0 && seenAt == 0 && Input.GetMouseButton(0)) seenAt = Stopwatch.GetTimestamp();
            };
            MemoryFootprint.OnLoop(() => { EngineLoop.AddHook(FramePhase.EndOfFrame, hook); return 0; });
            var latencies = new List<double>();
            int missed = 0;
            for (int i = 0; i < count; i++)
            {
                var deadline = DateTime.UtcNow.AddSeconds(15);
                while (MemoryFootprint.OnLoop(() => FrameRate.CurrentFps) >= 60 && DateTime.UtcNow < deadline) Thread.Sleep(100);
                // A moment into the idle frame's wait, where a press would otherwise wait longest.
                Thread.Sleep(10 + 3 * i);
                seenAt = 0;
                pressedAt = Stopwatch.GetTimestamp();
                XTestFakeButtonEvent(display, 1, true, 0);
                XFlush(display);
                var until = DateTime.UtcNow.AddSeconds(5);
                while (Volatile.Read(ref seenAt) == 0 && DateTime.UtcNow < until) Thread.Sleep(1);
                XTestFakeButtonEvent(display, 1, false, 0);
                XFlush(display);
                if (seenAt == 0) missed++;
                else latencies.Add((seenAt - pressedAt) * 1000.0 / Stopwatch.Frequency);
                pressedAt = 0;
            }
            MemoryFootprint.OnLoop(() => { EngineLoop.RemoveHook(FramePhase.EndOfFrame, hook); return 0; });
            latencies.Sort();
            return latencies.Count == 0 ? new PressReading(count, 0, 0, missed)
                : new PressReading(count, latencies[latencies.Count / 2], latencies[^1], missed);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
