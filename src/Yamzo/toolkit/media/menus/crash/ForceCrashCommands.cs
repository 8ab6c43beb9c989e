// Debug-console commands that produce each kind of failure, so a developer can see what reaches
// the crash reports: the engine's forced crashes, its native assert, error and warning, logged
// errors, and a thrown exception. Each stands in the toolkit's folder and in the second edition's.
using System;
using Engine;
using Engine.DebugConsole;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Utilities.CrashReports;

/// <summary>
/// Holds the failures themselves; the console commands below only forward to it, so code can
/// trigger the same failures without the console. The failures take three routes: EngineLog for the
/// forced crashes and native messages, the toolkit's Log for ordinary logging, and a plain throw.
/// </summary>
public static class Force
{
    /// <summary>
    /// Messages sent here reach the crash reports through CrashReportLoggerTarget, so one of the
    /// bootstraps must have registered that target first.
    /// </summary>
    private static readonly ILog Log = LogFactory.Create(typeof(Force), null);

    public const string NativeAssertMessage = "Force |> NativeAssert";
    public const string NativeErrorMessage = "Force |> NativeError";
    public const string NativeWarningMessage = "Force |> NativeWarning";
    public const string ThrownMessage = "This is test exception after debug and warning logs";

    /// <summary>
    /// The four forced crashes differ only in the category handed to the engine.
    /// </summary>
    public static void AccessViolationCrash() => EngineLog.ForceCrash(ForcedCrashCategory.AccessViolation);

    public static void FatalErrorCrash() => EngineLog.ForceCrash(ForcedCrashCategory.FatalError);

    public static void AbortCrash() => EngineLog.ForceCrash(ForcedCrashCategory.Abort);

    public static void PureVirtualFunctionCrash() => EngineLog.ForceCrash(ForcedCrashCategory.PureVirtualFunction);

    /// <summary>
    /// The native assert, error and warning go straight to EngineLog and do not pass through the
    /// toolkit's Log.
    /// </summary>
    public static void NativeAssert() => EngineLog.NativeAssert(NativeAssertMessage);

    public static void NativeError() => EngineLog.NativeError(NativeErrorMessage);

    public static void NativeWarning() => EngineLog.NativeWarning(NativeWarningMessage);

    /// <summary>
    /// The order matters to what is tested: with the crash-report target registered, the debug and
    /// warning messages become log lines, and the error then becomes a non-fatal exception recorded
    /// after them. No exception is passed along, so the target wraps the formatted text in its own
    /// LogError type.
    /// </summary>
    public static void LogError()
    {
        Log.Debug("This is test debug log right before warning log");
        Log.Warning("This is test warning log between debug log and error log");
        Log.Error("This is test error log after debug and warning logs");
    }

    /// <summary>
    /// Logs two lines first, so that a report of the exception can be checked for the messages
    /// leading up to it.
    /// </summary>
    public static void ThrowException()
    {
        Log.Debug("This is test debug log right before exception");
        Log.Warning("This is test warning log between debug log and exception");
        // Nothing here catches it; the exception leaves through the caller, and unlike LogError
        // this method never hands it to Log.
        throw new InvalidOperationException(ThrownMessage);
    }
}

/// <summary>
/// Both paths, "CrashReports" and "CrashReport", run the same command; the commands below repeat
/// the pair, so a renamed path must be changed in each attribute that carries it.
/// </summary>
[ConsoleCommand("Tools/CrashReports/Force AccessViolationCrash")]
[ConsoleCommand("Tools/CrashReport/Force AccessViolationCrash")]
public sealed class ForceAccessViolationCrashCommand : ConsoleCommand
{
    public override void Execute(CommandArguments arguments) => Force.AccessViolationCrash();
}

[ConsoleCommand("Tools/CrashReports/Force FatalErrorCrash")]
[ConsoleCommand("Tools/CrashReport/Force FatalErrorCrash")]
public sealed class ForceFatalErrorCrashCommand : ConsoleCommand
{
    public override void Execute(CommandArguments arguments) => Force.FatalErrorCrash();
}

[ConsoleCommand("Tools/CrashReports/Force AbortCrash")]
[ConsoleCommand("Tools/CrashReport/Force AbortCrash")]
public sealed class ForceAbortCrashCommand : ConsoleCommand
{
    public override void Execute(CommandArguments arguments) => Force.AbortCrash();
}

[ConsoleCommand("Tools/CrashReports/Force PureVirtualFunctionCrash")]
[ConsoleCommand("Tools/CrashReport/Force PureVirtualFunctionCrash")]
public sealed class ForcePureVirtualFunctionCrashCommand : ConsoleCommand
{
    public override void Execute(CommandArguments arguments) => Force.PureVirtualFunctionCrash();
}

/// <summary>
/// Unlike the commands above, this one asks for a native assert with a fixed message instead of a
/// ForcedCrashCategory.
/// </summary>
[ConsoleCommand("Tools/CrashReports/Force NativeAssert")]
[ConsoleCommand("Tools/CrashReport/Force NativeAssert")]
public sealed class ForceNativeAssertCommand : ConsoleCommand
{
    public override void Execute(CommandArguments arguments) => Force.NativeAssert();
}

[ConsoleCommand("Tools/CrashReports/Force NativeError")]
[ConsoleCommand("Tools/CrashReport/Force NativeError")]
public sealed class ForceNativeErrorCommand : ConsoleCommand
{
    public override void Execute(CommandArguments arguments) => Force.NativeError();
}

[ConsoleCommand("Tools/CrashReports/Force NativeWarning")]
[ConsoleCommand("Tools/CrashReport/Force NativeWarning")]
public sealed class ForceNativeWarningCommand : ConsoleCommand
{
    public override void Execute(CommandArguments arguments) => Force.NativeWarning();
}

/// <summary>
/// Exercises the toolkit's logging route, where the two native commands above exercise the engine's
/// own.
/// </summary>
[ConsoleCommand("Tools/CrashReports/Force LogError")]
[ConsoleCommand("Tools/CrashReport/Force LogError")]
public sealed class ForceLogErrorCommand : ConsoleCommand
{
    public override void Execute(CommandArguments arguments) => Force.LogError();
}

[ConsoleCommand("Tools/CrashReports/Force ThrowException")]
[ConsoleCommand("Tools/CrashReport/Force ThrowException")]
public sealed class ForceThrowExceptionCommand : ConsoleCommand
{
    /// <summary>
    /// The exception passes out of Execute to whatever ran the command, so how it is handled and
    /// reported is decided there.
    /// </summary>
    public override void Execute(CommandArguments arguments) => Force.ThrowException();
}
