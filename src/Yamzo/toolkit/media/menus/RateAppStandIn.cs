// Stand-in for the rate-the-app engine until it is built: rate-the-app is never due, so it shows
// nothing and the after-fanfare chain goes on at once.
using System;

namespace Tiko.ToolKit.RateApp.StandIns;

public static class RateAppEngineStandIn
{
    /// <summary>Raised when a form that TryShow opened has closed: never, as none opens.</summary>
    public static event Action? Closed;

    public static bool TryShow() => false;

    /// <summary>What a closing form would report.</summary>
    public static void ReportClosed() => Closed?.Invoke();
}
