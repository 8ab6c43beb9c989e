// The plain console target and the kernel's default: "{tag}: " and the message, the exception
// text after it, and for messages of other threads the calling thread's stack trace.
using System;
using System.Text;
using System.Threading;

namespace Tiko.ToolKit.Logging.Core;

public sealed class EngineLogTarget : ILoggerTarget
{
    static EngineLogTarget()
    {
        MainThread = Thread.CurrentThread;
    }

    /// <summary>The thread on which this class was first used, taken as the engine's main thread.</summary>
    public static Thread MainThread { get; internal set; }

    public void Log(LogLevel level, Type source, string? tag, string message, Exception? exception)
        => LogMessage(level, tag, message, exception, Thread.CurrentThread != MainThread);

    public static void LogMessage(LogLevel level, string? tag, string message, Exception? exception, bool appendStackTrace)
    {
        var text = new StringBuilder();
        if (!string.IsNullOrEmpty(tag)) text.Append(tag).Append(": ");
        text.Append(message);
        if (exception is not null) text.Append(exception.ToFormattedString()).Append(Environment.NewLine);
        if (appendStackTrace)
        {
            // On its own lines, so the console can leave the frames out without --debug.
            if (text.Length > 0 && text[^1] != '\n') text.Append(Environment.NewLine);
            text.Append(Environment.StackTrace).Append(Environment.NewLine);
        }
        EngineLogger.Logger.Log(level.ToEngineLogType(), text.ToString());
    }
}
