// The log target that copies every accepted message into the crash reports: Debug, Info and
// Warning become log lines, Error a non-fatal exception (the logged exception itself when there is
// one). The crash SDK logs what it records, and that echo comes back through the logging kernel:
// a message logged while this target is already sending on the same thread is not sent again.
using System;
using Engine.External;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Utilities.CrashReports;

/// <summary>An error report that carries only its message.</summary>
public sealed class LogError : Exception
{
    public LogError(string message) : base(message) { }
}

public static class LogErrorExtensions
{
    public static LogError AsException(this string text) => new(text);
}

public sealed class CrashReportLoggerTarget : ILoggerTarget
{
    [ThreadStatic] private static bool sending;

    public void Log(LogLevel level, Type source, string? tag, string message, Exception? exception)
    {
        if (sending) return;
        sending = true;
        try
        {
            var text = Format(level, source, tag, message);
            switch (level)
            {
                case LogLevel.Debug:
                case LogLevel.Info:
                case LogLevel.Warning:
                    SendLog(text);
                    break;
                case LogLevel.Error:
                    SendException(text, exception);
                    break;
                default:
                    SendUnexpected(level, tag);
                    break;
            }
        }
        finally { sending = false; }
    }

    /// <summary>"[" level " | " source type " | " tag "] " message.</summary>
    public static string Format(LogLevel level, Type source, string? tag, string message) =>
        "[" + level.AsShortening() + " | " + (source?.Name ?? "") + " | " + tag + "] " + message;

    public static void SendLog(string text) => DesktopServices.CrashReports.Log(text);

    public static void SendException(string text, Exception? exception) =>
        DesktopServices.CrashReports.RecordException(exception ?? text.AsException());

    public static void SendUnexpected(LogLevel level, string? tag) =>
        DesktopServices.CrashReports.RecordException(
            Format(LogLevel.Error, typeof(CrashReportLoggerTarget), tag, "Unexpected enum value - [LogLevel: " + level + "]").AsException());
}
