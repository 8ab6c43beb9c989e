// Stand-in for the crash-report bootstrap until the toolkit's own is built: it starts the
// desktop crash reports once the cloud SDK's dependency check has passed. The crash-report log
// target is not added (that target belongs to the real bootstrap); the wish is remembered.
using Engine;
using Engine.External;
using Engine.External.Cloud;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.Utilities.CrashReports;

public static class CloudCrashReportStandIn
{
    static CloudCrashReportStandIn() => EngineLoop.AddResetAction(static () => { Configured = false; AddLogTarget = false; });

    public static bool Configured { get; private set; }

    /// <summary>Whether the caller asked for the crash-report log target.</summary>
    public static bool AddLogTarget { get; private set; }

    public static void Configure(bool addLogTarget)
    {
        AddLogTarget = addLogTarget;
        if (Configured) return;
        Configured = true;
        CloudBootstrap.RegisterCallback(static status =>
        {
            if (status == DependencyStatus.Available) DesktopServices.CrashReports.EnsureDefaultInstance();
        });
    }
}
