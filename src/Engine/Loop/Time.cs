// The game clock. Scaled time stops with TimeScale 0; unscaled and real time go on.
using System;

namespace Engine;

public static class Time
{
    internal static double NowDouble, UnscaledDouble, FixedDouble, RealtimeDouble, LevelLoadDouble;
    private static float timeScale = 1f;

    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public static float Now => (float)NowDouble;

    /// <summary>Seconds since start, unaffected by the time scale.</summary>
    public static float UnscaledTime => (float)UnscaledDouble;

    /// <summary>Scaled time of the current (or last) fixed step.</summary>
    public static float FixedTime => (float)FixedDouble;

    /// <summary>Real seconds since start (headless: the sum of the unscaled deltas).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeDouble;

    public static float TimeSinceLevelLoad => (float)(NowDouble - LevelLoadDouble);

    /// <summary>Scaled duration of the frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    public static float FixedUnscaledDeltaTime => FixedDeltaTime;

    /// <summary>Most scaled time a single frame may advance (catch-up limit).</summary>
    public static float MaximumDeltaTime { get; set; } = 0.3333333f;

    public static float SmoothDeltaTime { get; internal set; }

    public static int FrameCount { get; internal set; }

    public static bool InFixedTimeStep { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or positive.");
            timeScale = value;
        }
    }

    internal static void Reset()
    {
        NowDouble = UnscaledDouble = FixedDouble = RealtimeDouble = LevelLoadDouble = 0;
        timeScale = 1f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 0.3333333f;
        DeltaTime = UnscaledDeltaTime = SmoothDeltaTime = 0f;
        FrameCount = 0;
        InFixedTimeStep = false;
    }
}
