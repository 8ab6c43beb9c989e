// The logger every class holds, bound to its own type and an optional tag.
// The forms with one to three typed arguments let callers pass values without an argument
// array: nothing is boxed or formatted unless the filters accept the message.
using System;

namespace Tiko.ToolKit.Logging.Core;

public interface ILog
{
    void Debug(object? message);
    void Debug<T1>(string format, T1 arg1);
    void Debug<T1, T2>(string format, T1 arg1, T2 arg2);
    void Debug<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3);
    void Debug(string format, params object?[] args);
    void Debug(Func<string> message);

    void Info(object? message);
    void Info<T1>(string format, T1 arg1);
    void Info<T1, T2>(string format, T1 arg1, T2 arg2);
    void Info<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3);
    void Info(string format, params object?[] args);
    void Info(Func<string> message);

    void Warning(object? message);
    void Warning<T1>(string format, T1 arg1);
    void Warning<T1, T2>(string format, T1 arg1, T2 arg2);
    void Warning<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3);
    void Warning(string format, params object?[] args);
    void Warning(Func<string> message);

    void Error(object? message);
    void Error<T1>(string format, T1 arg1);
    void Error<T1, T2>(string format, T1 arg1, T2 arg2);
    void Error<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3);
    void Error(string format, params object?[] args);
    void Error(Exception exception, object? message);
    void Error(Func<string> message);

    void LogFormat(LogLevel level, string format, Exception? exception, params object?[] args);
}

/// <summary>Where accepted messages end.</summary>
public interface ILoggerTarget
{
    void Log(LogLevel level, Type source, string? tag, string message, Exception? exception);
}

/// <summary>Decides whether a message is logged at all, before it is formatted.</summary>
public interface ILoggerFilter
{
    bool Accepts(LogLevel level, Type source, string? tag, Exception? exception);
}
