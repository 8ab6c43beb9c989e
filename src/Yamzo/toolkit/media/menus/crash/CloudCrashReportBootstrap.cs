// Starts crash reporting once the cloud SDK's dependency check has passed, at most once per run,
// and then (when asked) joins the toolkit's logging with the crash-report target, so that every
// message logged from then on also reaches the reports. A failed check leaves the program running
// without reports. CrashReportLoggerTargetBootstrap adds the target without waiting for the check.
using Engine;
using Engine.External;
using Engine.External.Cloud;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.Utilities.CrashReports;

public sealed class BootstrapConfig
{
    public bool EnableCrashReportLoggerTarget { get; set; }
}

public static class CloudCrashReportBootstrap
{
    private static readonly ILog Log = LogFactory.Create(typeof(CloudCrashReportBootstrap), null);
    private static bool _initialized;
    private static BootstrapConfig _config = new();

    static CloudCrashReportBootstrap() => EngineLoop.AddResetAction(static () =>
    {
        _initialized = false;
        _config = new BootstrapConfig();
    });

    public static bool Initialized => _initialized;

    public static void Configure(BootstrapConfig config)
    {
        _config = config ?? new BootstrapConfig();
        CloudBootstrap.RegisterCallback(InitializeCrashReports);
    }

    internal static void InitializeCrashReports(DependencyStatus status)
    {
        if (_initialized) return;
        if (status != DependencyStatus.Available)
        {
            Log.Debug("Crash reports: the cloud SDK's dependency check ended with {0}", status);
            Log.Error("Crash reports: not all of the cloud SDK's dependencies could be resolved; crash reporting is not safe to use and stays off.");
            return;
        }
        DesktopServices.CrashReports.EnsureDefaultInstance();
        if (_config.EnableCrashReportLoggerTarget) LoggerKernel.RegisterTarget(new CrashReportLoggerTarget());
        _initialized = true;
        Log.Debug("Crash reports are ready to use.");
    }
}

public static class CrashReportLoggerTargetBootstrap
{
    static CrashReportLoggerTargetBootstrap() => EngineLoop.AddResetAction(static () => Initialized = false);

    public static bool Initialized { get; private set; }

    public static void Configure(bool force)
    {
        if (!force && Initialized) return;
        LoggerKernel.RegisterTarget(new CrashReportLoggerTarget());
        Initialized = true;
    }
}
