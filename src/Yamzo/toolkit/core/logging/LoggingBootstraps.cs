// One-shot set-up of the logging for code without the injection container.
using System.Linq;

namespace Tiko.ToolKit.Logging.Core;

public static class LoggingTargetsBootstrap
{
    public static bool Initialized { get; private set; }

    /// <summary>Registers the targets and the filter (a release filter when none is given), once.</summary>
    public static void Configure(ILoggerTarget?[]? targets, ILoggerFilter? filter = null)
    {
        if (targets is null || targets.Length == 0 || Initialized) return;
        LoggerKernel.RegisterTargets(targets.Where(t => t is not null).Select(t => t!));
        LoggerKernel.RegisterFilter(filter ?? new ReleaseFilter());
        Initialized = true;
    }

    internal static void ResetForTests() => Initialized = false;
}

public static class ConsoleFormatLogTargetBootstrap
{
    public static bool Initialized { get; private set; }

    public static void Configure()
    {
        if (Initialized) return;
        LoggerKernel.RegisterTarget(new ConsoleFormatLogTarget());
        Initialized = true;
    }

    internal static void ResetForTests() => Initialized = false;
}
