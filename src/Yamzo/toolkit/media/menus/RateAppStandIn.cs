// Stand-in for the rate-the-app engine until it is built: rate-the-app is not due unless set, so
// it shows nothing and the after-fanfare chain goes on at once.
using System;
using Engine;

namespace Tiko.ToolKit.RateApp.StandIns;

public static class RateAppEngineStandIn
{
    static RateAppEngineStandIn() => EngineLoop.AddResetAction(static () =>
    {
        IsDue = false;
        Closed = null;
    });

    /// <summary>Raised once when a form that TryShow opened has closed.</summary>
    public static event Action? Closed;

    public static bool IsDue { get; set; }

    /// <summary>Shows the form and answers true when it is due; otherwise shows nothing.</summary>
    public static bool TryShow() => IsDue;

    /// <summary>The open form closes.</summary>
    public static void ReportClosed()
    {
        IsDue = false;
        Closed?.Invoke();
    }
}
