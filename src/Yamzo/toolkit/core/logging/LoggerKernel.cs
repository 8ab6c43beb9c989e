// The static hub of the toolkit's logging. A message is asked of every filter first (under the
// one logging lock), formatted with the invariant culture only once accepted (outside the lock),
// then handed to every target (under the lock again). A failing filter or target never stops a
// logging call: the failure goes to the default target, which writes to the engine console and
// is the only target until the first one is registered. The lock is re-entrant, so a filter or
// target that logs on its own thread does not block.
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Tiko.ToolKit.Logging.Core;

public static class LoggerKernel
{
    // Loggers are obtained from any thread (static fields of classes initialised on workers),
    // so the map has its own small lock; it is never held while logging.
    private static readonly object registryLock = new();
    internal static readonly Dictionary<Type, List<LogSystem>> RegisteredLoggers = new();

    internal static readonly object LoggingLock = new();
    private static readonly ILoggerTarget defaultLogTarget = new EngineLogTarget();
    private static readonly List<ILoggerTarget> targets = new();
    private static readonly List<ILoggerFilter> loggerFilters = new();

    public static LogSystem For(Type type, string? tag)
    {
        if (type is null) throw new ArgumentNullException(nameof(type), "Logger source type cannot be null");
        lock (registryLock)
        {
            if (RegisteredLoggers.TryGetValue(type, out var list))
            {
                foreach (var logger in list)
                    if (string.Equals(logger.Tag, tag, StringComparison.Ordinal)) return logger;
                var added = new LogSystem(type, tag);
                list.Add(added);
                return added;
            }
            var created = new LogSystem(type, tag);
            RegisteredLoggers[type] = new List<LogSystem> { created };
            return created;
        }
    }

    // Registration.

    public static void RegisterTarget(ILoggerTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (LoggingLock)
            if (!targets.Contains(target)) targets.Add(target);
    }

    public static void RegisterTargets(IEnumerable<ILoggerTarget> newTargets)
    {
        ArgumentNullException.ThrowIfNull(newTargets);
        lock (LoggingLock)
            foreach (var t in newTargets)
                if (t is not null && !targets.Contains(t)) targets.Add(t);
    }

    public static void RegisterFilter(ILoggerFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        lock (LoggingLock)
            if (!loggerFilters.Contains(filter)) loggerFilters.Add(filter);
    }

    public static void RegisterFilter(Func<LogLevel, Type, string?, Exception?, bool> filter)
    {
        if (filter is null) throw new ArgumentException("filter");
        lock (LoggingLock) loggerFilters.Add(new FuncFilter(filter));
    }

    /// <summary>The given filters go first: a batch is asked before the filters registered earlier.</summary>
    public static void RegisterFilters(IEnumerable<ILoggerFilter> filters)
    {
        ArgumentNullException.ThrowIfNull(filters);
        lock (LoggingLock)
        {
            var merged = new List<ILoggerFilter>();
            foreach (var f in filters)
                if (f is not null && !merged.Contains(f)) merged.Add(f);
            foreach (var f in loggerFilters)
                if (!merged.Contains(f)) merged.Add(f);
            loggerFilters.Clear();
            loggerFilters.AddRange(merged);
        }
    }

    internal static ILoggerTarget[] Targets { get { lock (LoggingLock) return targets.ToArray(); } }
    internal static ILoggerFilter[] Filters { get { lock (LoggingLock) return loggerFilters.ToArray(); } }

    /// <summary>Forgets targets and filters (tests only: in the program nothing is ever unregistered).</summary>
    internal static void ResetForTests()
    {
        lock (LoggingLock)
        {
            targets.Clear();
            loggerFilters.Clear();
        }
    }

    // The forms of a logging call.

    public static void Log(LogLevel level, Type source, string? tag, object? message)
    {
        if (!AcceptedByFilter(level, source, tag, null)) return;
        LogToTargets(level, source, tag, string.Format(CultureInfo.InvariantCulture, "{0}", message), null);
    }

    public static void Log<T1>(LogLevel level, Type source, string? tag, string format, T1 arg1)
    {
        if (!AcceptedByFilter(level, source, tag, null)) return;
        LogToTargets(level, source, tag, string.Format(CultureInfo.InvariantCulture, format, arg1), null);
    }

    public static void Log<T1, T2>(LogLevel level, Type source, string? tag, string format, T1 arg1, T2 arg2)
    {
        if (!AcceptedByFilter(level, source, tag, null)) return;
        LogToTargets(level, source, tag, string.Format(CultureInfo.InvariantCulture, format, arg1, arg2), null);
    }

    public static void Log<T1, T2, T3>(LogLevel level, Type source, string? tag, string format, T1 arg1, T2 arg2, T3 arg3)
    {
        if (!AcceptedByFilter(level, source, tag, null)) return;
        LogToTargets(level, source, tag, string.Format(CultureInfo.InvariantCulture, format, arg1, arg2, arg3), null);
    }

    /// <summary>An empty (or absent) array takes the format unchanged, braces and all.</summary>
    public static void Log(LogLevel level, Type source, string? tag, string format, object?[]? args)
    {
        if (!AcceptedByFilter(level, source, tag, null)) return;
        LogToTargets(level, source, tag, FormatArray(format, args), null);
    }

    public static void Log(LogLevel level, Type source, string? tag, Func<string>? message)
    {
        if (!AcceptedByFilter(level, source, tag, null)) return;
        LogToTargets(level, source, tag, string.Format(CultureInfo.InvariantCulture, "{0}", message?.Invoke()), null);
    }

    public static void Log(LogLevel level, Type source, string? tag, object? message, Exception? exception)
    {
        if (!AcceptedByFilter(level, source, tag, exception)) return;
        LogToTargets(level, source, tag, string.Format(CultureInfo.InvariantCulture, "{0}", message), exception);
    }

    /// <summary>The filters are asked without the exception; the targets receive it.</summary>
    public static void Log(LogLevel level, Type source, string? tag, string format, Exception? exception, object?[]? args)
    {
        if (!AcceptedByFilter(level, source, tag, null)) return;
        LogToTargets(level, source, tag, FormatArray(format, args), exception);
    }

    /// <summary>A value logged as it stands: culture-dependent kinds in the invariant culture.</summary>
    public static void Log<T>(LogLevel level, Type source, string? tag, T value)
    {
        if (!AcceptedByFilter(level, source, tag, null)) return;
        string text = value switch
        {
            null => "",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        LogToTargets(level, source, tag, text, null);
    }

    private static string FormatArray(string format, object?[]? args)
        => args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, format, args) : format;

    // The two steps of every form.

    internal static bool AcceptedByFilter(LogLevel level, Type source, string? tag, Exception? exception)
    {
        try
        {
            lock (LoggingLock)
            {
                var filters = loggerFilters;
                for (int i = 0; i < filters.Count; i++)
                    if (!filters[i].Accepts(level, source, tag, exception)) return false;
                return true;
            }
        }
        catch (Exception failure)
        {
            defaultLogTarget.Log(LogLevel.Error, typeof(LoggerKernel), tag, "", failure);
            return true;
        }
    }

    internal static void LogToTargets(LogLevel level, Type source, string? tag, string message, Exception? exception)
    {
        lock (LoggingLock)
        {
            if (targets.Count == 0)
            {
                defaultLogTarget.Log(level, source, tag, message, exception);
                return;
            }
            // Index walk: a target may register another target while it runs.
            for (int i = 0; i < targets.Count; i++)
            {
                try { targets[i].Log(level, source, tag, message, exception); }
                catch (Exception failure) { defaultLogTarget.Log(LogLevel.Error, typeof(LoggerKernel), tag, "", failure); }
            }
        }
    }
}
