// The one logger implementation: forwards every call to the kernel with its level, type and tag.
using System;

namespace Tiko.ToolKit.Logging.Core;

/// <summary>
/// Holds only its type and tag, both fixed at construction, so one instance can serve several
/// threads; filtering, formatting and locking happen in LoggerKernel.
/// </summary>
public sealed class LogSystem : ILog
{
    private readonly Type source;

    public LogSystem(Type source, string? tag = null)
    {
        this.source = source ?? throw new ArgumentNullException(nameof(source), "Logger source type cannot be null");
        Tag = tag;
    }

    public Type Source => source;

    /// <summary>
    /// LoggerKernel.For compares tags ordinally, so null and "" give two different loggers.
    /// </summary>
    public string? Tag { get; }

    /// <summary>
    /// The kernel formats the object through "{0}", so null becomes an empty text.
    /// </summary>
    public void Debug(object? message) => LoggerKernel.Log(LogLevel.Debug, source, Tag, message);
    /// <summary>
    /// The format may name only {0}: string.Format throws FormatException for a higher index, and
    /// the kernel does not catch it.
    /// </summary>
    public void Debug<T1>(string format, T1 arg1) => LoggerKernel.Log(LogLevel.Debug, source, Tag, format, arg1);
    public void Debug<T1, T2>(string format, T1 arg1, T2 arg2) => LoggerKernel.Log(LogLevel.Debug, source, Tag, format, arg1, arg2);
    public void Debug<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => LoggerKernel.Log(LogLevel.Debug, source, Tag, format, arg1, arg2, arg3);
    /// <summary>
    /// A lone string argument binds here rather than to the object form, with an empty array, and
    /// the kernel then skips formatting: Debug("{x}") logs {x}.
    /// </summary>
    public void Debug(string format, params object?[] args) => LoggerKernel.Log(LogLevel.Debug, source, Tag, format, args);
    /// <summary>
    /// The delegate runs only after the filters accept, and outside the logging lock, so costly
    /// texts belong here.
    /// </summary>
    public void Debug(Func<string> message) => LoggerKernel.Log(LogLevel.Debug, source, Tag, message);

    public void Info(object? message) => LoggerKernel.Log(LogLevel.Info, source, Tag, message);
    public void Info<T1>(string format, T1 arg1) => LoggerKernel.Log(LogLevel.Info, source, Tag, format, arg1);
    public void Info<T1, T2>(string format, T1 arg1, T2 arg2) => LoggerKernel.Log(LogLevel.Info, source, Tag, format, arg1, arg2);
    public void Info<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => LoggerKernel.Log(LogLevel.Info, source, Tag, format, arg1, arg2, arg3);
    public void Info(string format, params object?[] args) => LoggerKernel.Log(LogLevel.Info, source, Tag, format, args);
    public void Info(Func<string> message) => LoggerKernel.Log(LogLevel.Info, source, Tag, message);

    public void Warning(object? message) => LoggerKernel.Log(LogLevel.Warning, source, Tag, message);
    public void Warning<T1>(string format, T1 arg1) => LoggerKernel.Log(LogLevel.Warning, source, Tag, format, arg1);
    public void Warning<T1, T2>(string format, T1 arg1, T2 arg2) => LoggerKernel.Log(LogLevel.Warning, source, Tag, format, arg1, arg2);
    public void Warning<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => LoggerKernel.Log(LogLevel.Warning, source, Tag, format, arg1, arg2, arg3);
    public void Warning(string format, params object?[] args) => LoggerKernel.Log(LogLevel.Warning, source, Tag, format, args);
    public void Warning(Func<string> message) => LoggerKernel.Log(LogLevel.Warning, source, Tag, message);

    /// <summary>
    /// An exception passed alone is logged as its ToString text; filters and targets get null as
    /// the exception.
    /// </summary>
    public void Error(object? message) => LoggerKernel.Log(LogLevel.Error, source, Tag, message);
    public void Error<T1>(string format, T1 arg1) => LoggerKernel.Log(LogLevel.Error, source, Tag, format, arg1);
    public void Error<T1, T2>(string format, T1 arg1, T2 arg2) => LoggerKernel.Log(LogLevel.Error, source, Tag, format, arg1, arg2);
    public void Error<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => LoggerKernel.Log(LogLevel.Error, source, Tag, format, arg1, arg2, arg3);
    public void Error(string format, params object?[] args) => LoggerKernel.Log(LogLevel.Error, source, Tag, format, args);
    /// <summary>
    /// The one form that shows the exception to the filters as well as the targets. The exception
    /// comes first: Error("text", ex) binds to the one-argument format form, which uses ex only as
    /// the value of {0}.
    /// </summary>
    public void Error(Exception exception, object? message) => LoggerKernel.Log(LogLevel.Error, source, Tag, message, exception);
    public void Error(Func<string> message) => LoggerKernel.Log(LogLevel.Error, source, Tag, message);

    /// <summary>
    /// For a level known only at run time, as in the console forwarding. With no args the format is
    /// logged unchanged, so finished texts may contain braces.
    /// </summary>
    public void LogFormat(LogLevel level, string format, Exception? exception, params object?[] args)
        => LoggerKernel.Log(level, source, Tag, format, exception, args);
}

/// <summary>Obtains the logger of a type and tag; the same pair always gives the same logger.</summary>
public static class LogFactory
{
    public static ILog Create(Type source, string? tag) => LoggerKernel.For(source, tag);

    /// <summary>
    /// A static class cannot be a type argument, so it needs Create with typeof instead.
    /// </summary>
    public static ILog CreateFor<T>(string? tag = null) => LoggerKernel.For(typeof(T), tag);
}
