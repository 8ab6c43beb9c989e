// The wall clock the stand-ins see: the local time at start plus the engine's real time, so
// that stepping frames in a test moves it exactly as a run of that length would.
using System;

namespace Engine.External;

public static class DesktopClock
{
    private static DateTime? origin;
    private static double originRealtime;

    static DesktopClock() => EngineLoop.AddResetAction(static () => origin = null);

    /// <summary>Local time now.</summary>
    public static DateTime Now
    {
        get
        {
            if (origin is null) SetNow(DateTime.Now);
            return origin!.Value.AddSeconds(Time.RealtimeDouble - originRealtime);
        }
    }

    public static DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>Makes the clock read the given local time now; it runs on with the engine's real time.</summary>
    public static void SetNow(DateTime localNow)
    {
        origin = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        originRealtime = Time.RealtimeDouble;
    }
}
