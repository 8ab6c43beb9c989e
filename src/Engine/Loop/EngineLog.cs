// The platform's own log: a sink the toolkit's logging replaces at start-up.
// By default warnings and errors go to standard error, and everything is kept for tests.
using System;
using System.Collections.Generic;

namespace Engine;

public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

public static class EngineLog
{
    private static readonly object gate = new();

    /// <summary>Receives every message: (type, text, stack trace or empty). Replace to route logs elsewhere.</summary>
    public static Action<LogType, string, string>? Handler { get; set; }

    /// <summary>Print Log-level messages too (debug builds).</summary>
    public static bool Verbose { get; set; }

    /// <summary>The errors and exceptions logged since the last reset (tests read it).</summary>
    public static List<string> Errors { get; } = new();

    /// <summary>Raised for every message, after the handler (other code may listen, e.g. a console view).</summary>
    public static event Action<LogType, string, string>? MessageLogged;

    public static void Info(string message) => Write(LogType.Log, message, "");
    public static void Warning(string message) => Write(LogType.Warning, message, "");
    public static void Error(string message) => Write(LogType.Error, message, Environment.StackTrace);

    public static void Exception(Exception e, string context = "")
    {
        var text = context.Length == 0 ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}";
        Write(LogType.Exception, text, e.StackTrace ?? "");
    }

    public static void Write(LogType type, string message, string stackTrace)
    {
        lock (gate)
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert) Errors.Add(message);
            var h = Handler;
            if (h is not null) h(type, message, stackTrace);
            else WriteToConsole(type, message, stackTrace);
        }
        MessageLogged?.Invoke(type, message, stackTrace);
    }

    /// <summary>The default output: warnings and errors (everything when verbose) to standard error.</summary>
    public static void WriteToConsole(LogType type, string message, string stackTrace = "")
    {
        if (type == LogType.Log && !Verbose) return;
        var prefix = type switch
        {
            LogType.Log => "",
            LogType.Warning => "warning: ",
            _ => "error: ",
        };
        Console.Error.WriteLine(prefix + message);
        if (type == LogType.Exception && Verbose && stackTrace.Length > 0) Console.Error.WriteLine(stackTrace);
    }

    internal static void Reset()
    {
        lock (gate) Errors.Clear();
        Handler = null;
        MessageLogged = null;
        Verbose = false;
    }
}
