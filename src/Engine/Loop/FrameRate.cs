// How fast the window's loop runs. While the child touches the screen (and for a moment after, so that what the touch
// set going ends smoothly), while a video plays and while something holds the full rate (the fanfares), the loop runs
// at the window's full rate; otherwise what moves moves by itself (a bounce, a sway, a waiting hint hand), and the loop
// may run at a lower idle rate, which costs half the frames and is still smooth to the eye. While what moves by itself
// moves slowly (a breathing icon, a fade, a shimmer: steps of at most two pixels at half the idle rate), the loop runs
// at half the idle rate; a faster motion brings the idle rate back for a second. The window's wait between frames wakes
// on the first input event, so a press is never kept waiting for the idle frame.
using System;

namespace Engine;

public static class FrameRate
{
    /// <summary>The idle rate the desktop program uses unless told otherwise.</summary>
    public const int DefaultIdleFps = 30;

    /// <summary>Real seconds after the last input that still count as the child acting.</summary>
    public const double ActiveSeconds = 2.0;

    /// <summary>Screen pixels a second above which an idle motion needs the whole idle rate.</summary>
    public const float SlowMotionSpeed = 30f;

    /// <summary>Real seconds the whole idle rate stays after a faster motion was drawn.</summary>
    public const double FastMotionHold = 1.0;

    private static double activeUntil = double.NegativeInfinity;
    // Until when the whole idle rate is kept for a motion drawn fast; nothing drawn yet: always.
    private static double fastUntil = double.PositiveInfinity;
    private static int holds;

    static FrameRate() => EngineLoop.AddResetAction(Reset);

    /// <summary>Something the child did this frame (a press, a move, a key, the wheel): full rate for a while.</summary>
    public static void NoteActivity() => KeepFull(ActiveSeconds);

    /// <summary>Full rate for at least <paramref name="seconds"/> of real time from now.</summary>
    public static void KeepFull(double seconds) =>
        activeUntil = Math.Max(activeUntil, Time.RealtimeDouble + Math.Max(0, seconds));

    /// <summary>Full rate until the returned hold is disposed (disposing twice releases once).</summary>
    public static IDisposable HoldFull()
    {
        holds++;
        return new Hold();
    }

    /// <summary>The rate the window's loop runs at now, as its host last set it (0: uncapped, or no window).</summary>
    public static int CurrentFps { get; set; }

    /// <summary>Nothing asks for the full rate now.</summary>
    public static bool IsIdle => holds == 0 && Time.RealtimeDouble >= activeUntil;

    /// <summary>What the frame just drawn moved: its largest step in screen pixels since the picture before, at
    /// <paramref name="fps"/> frames a second (0 for a frame that moved nothing).</summary>
    public static void NoteMotion(float pixels, int fps)
    {
        double now = Time.RealtimeDouble;
        if (fps > 0 && pixels * fps > SlowMotionSpeed) fastUntil = now + FastMotionHold;
        else if (double.IsPositiveInfinity(fastUntil)) fastUntil = now;
    }

    /// <summary>Nothing drawn lately moved faster than <see cref="SlowMotionSpeed"/>.</summary>
    public static bool MotionIsSlow => Time.RealtimeDouble >= fastUntil;

    /// <summary>The rate to run the next frame at: <paramref name="idleFps"/> when idle and slower than the full
    /// rate (half of it while the motion is slow), else <paramref name="fullFps"/> (0, uncapped, stays uncapped; an
    /// idle rate of 0 is never used).</summary>
    public static int Choose(int fullFps, int idleFps) =>
        fullFps > 0 && idleFps > 0 && idleFps < fullFps && IsIdle ? (MotionIsSlow ? Math.Max(1, idleFps / 2) : idleFps) : fullFps;

    internal static void Reset()
    {
        activeUntil = double.NegativeInfinity;
        fastUntil = double.PositiveInfinity;
        holds = 0;
        CurrentFps = 0;
    }

    private sealed class Hold : IDisposable
    {
        private bool released;

        public void Dispose()
        {
            if (released) return;
            released = true;
            if (holds > 0) holds--;
        }
    }
}
