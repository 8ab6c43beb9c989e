// The debug-build console target: "[Module] " or "[Module,tag] " before each message (module =
// the source type's namespace without "Tiko.ToolKit." and "Tiko.Legacy."), unless the message
// already starts with "[". Messages of other threads are handed to the main thread's dispatcher
// and written at its next run, so the console is only ever written from the main thread.
using System;
using System.Collections.Generic;
using System.Text;
using System.Threading;
using Tiko.ToolKit.Multithreading;

namespace Tiko.ToolKit.Logging.Core;

public class ConsoleFormatLogTarget : ILoggerTarget
{
    static ConsoleFormatLogTarget()
    {
        MainThread = Thread.CurrentThread;
    }

    public static Thread MainThread { get; internal set; }

    private readonly HashSet<string> excludeFromNames = new() { "Tiko.ToolKit.", "Tiko.Legacy." };
    private Func<Type, string?>? customTypeFormatter;

    public virtual void Log(LogLevel level, Type source, string? tag, string message, Exception? exception)
    {
        if (Thread.CurrentThread == MainThread)
        {
            EngineLogger.Logger.Log(level.ToEngineLogType(), FormatMessage(source, tag, message, exception));
            return;
        }
        MainThreadDispatcher.Dispatch(() =>
        {
            // On its own lines, so the console can leave the frames out without --debug.
            var withTrace = message + Environment.NewLine + Environment.StackTrace;
            EngineLogger.Logger.Log(level.ToEngineLogType(), FormatMessage(source, tag, withTrace, exception));
        });
    }

    public virtual string FormatMessage(Type source, string? tag, string message, Exception? exception)
    {
        var text = new StringBuilder();
        if (!message.StartsWith('['))
        {
            text.Append('[').Append(TypeToString(source));
            if (!string.IsNullOrEmpty(tag)) text.Append(',').Append(tag);
            text.Append("] ");
        }
        text.Append(message);
        if (exception is not null) text.Append(exception.ToLogString()).Append(Environment.NewLine);
        return text.ToString();
    }

    public string TypeToString(Type source)
    {
        var custom = customTypeFormatter?.Invoke(source);
        if (!string.IsNullOrEmpty(custom)) return custom;
        var name = source.Namespace ?? "";
        foreach (var exclude in excludeFromNames)
            if (exclude.Length > 0) name = name.Replace(exclude, "", StringComparison.Ordinal);
        return name;
    }

    public void AddExclude(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        excludeFromNames.Add(text);
    }

    public void SetTypeFormatter(Func<Type, string?>? formatter) => customTypeFormatter = formatter;
}
