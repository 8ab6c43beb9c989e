// The console writer of the two console targets, and the forwarding that sends every other
// console write of the process into the logging core. At the first write of a console target
// the engine's handler is kept for the targets and replaced by the forwarding, so the targets
// reach the console directly and nothing loops.
using System;
using System.Globalization;
using Engine;

namespace Tiko.ToolKit.Logging.Core;

/// <summary>Writes a severity and a text to the console through the handler it was made over.</summary>
public sealed class EngineConsoleLogger
{
    private readonly Action<LogType, string, string>? handler;

    public EngineConsoleLogger(Action<LogType, string, string>? handler)
    {
        this.handler = handler;
    }

    public void Log(LogType type, object? message)
    {
        var text = Convert.ToString(message, CultureInfo.InvariantCulture) ?? "";
        // The run's record of errors holds every error, whichever writer shows it (as the engine's own dispatch does).
        if (type is LogType.Error or LogType.Exception or LogType.Assert)
            lock (EngineLog.Errors) EngineLog.Errors.Add(text);
        if (handler is not null)
        {
            handler(type, text, "");
            return;
        }
        // No handler was in place: the engine's own console behaviour.
        EngineLog.WriteToConsole(type, text);
    }
}

public sealed class LoggerInitializeException : Exception
{
    public LoggerInitializeException(string message) : base(message) { }
}

public static class EngineLogger
{
    private static readonly object installLock = new();
    private static EngineConsoleLogger? loggerInstance;

    internal static EngineConsoleLogger? LoggerInstance => loggerInstance;

    public static EngineConsoleLogger Logger => loggerInstance ?? CreateLogger();

    public static EngineConsoleLogger CreateLogger()
    {
        // Two threads may write their first console text at once: install only once.
        lock (installLock)
        {
            if (loggerInstance is not null) return loggerInstance;
            if (EngineLog.Handler?.Target is EngineLogForwarding)
                throw new LoggerInitializeException("The engine log handler is already the forwarding handler (EngineLogForwarding).");
            loggerInstance = new EngineConsoleLogger(EngineLog.Handler);
            EngineLog.Handler = new EngineLogForwarding().Handle;
            return loggerInstance;
        }
    }

    /// <summary>Forgets the kept console writer (tests only; the engine's handler is theirs to set).</summary>
    internal static void ResetForTests()
    {
        lock (installLock) loggerInstance = null;
    }
}

/// <summary>Receives every console write of the process and logs it through the kernel.</summary>
public sealed class EngineLogForwarding
{
    public static readonly ILog LogInstance = LogFactory.CreateFor<EngineLogForwarding>();

    /// <summary>Plain console messages arrive as Debug and are dropped wherever Debug is.</summary>
    public void LogFormat(LogType logType, object? context, string format, params object?[] args)
        => LogInstance.LogFormat(logType.ToLogger(), format, null, args);

    public void LogException(Exception exception, object? context) => LogInstance.Error((object)exception);

    /// <summary>The engine handler's shape: a finished text (and, for exceptions, its stack trace).</summary>
    internal void Handle(LogType type, string message, string stackTrace)
    {
        if (type == LogType.Exception)
        {
            LogInstance.Error((object)(stackTrace.Length == 0 ? message : message + Environment.NewLine + stackTrace));
            return;
        }
        LogFormat(type, null, message);
    }
}
