// The engine's start-up splash screen. The desktop program shows none, so it counts as finished
// from the first frame; Begin shows one for a span of real time (time scale does not stretch it),
// which lets code that waits for the splash be driven and tested.
using System;

namespace Engine;

public static class SplashScreen
{
    private static double endsAt = double.NegativeInfinity;

    static SplashScreen()
    {
        EngineLoop.AddResetAction(static () => endsAt = double.NegativeInfinity);
    }

    /// <summary>True once no splash screen is showing (always, unless Begin started one).</summary>
    public static bool IsFinished => Time.RealtimeDouble >= endsAt;

    /// <summary>Shows the splash screen for <paramref name="seconds"/> of real time from now.</summary>
    public static void Begin(float seconds)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The splash screen lasts a finite, non-negative number of seconds.");
        endsAt = Time.RealtimeDouble + seconds;
    }

    /// <summary>Ends a showing splash screen at once.</summary>
    public static void Stop() => endsAt = double.NegativeInfinity;
}
