// The filter kinds of the kernel.
using System;

namespace Tiko.ToolKit.Logging.Core;

/// <summary>
/// The kernel needs a yes from every filter, so this one cannot let through what another drops.
/// </summary>
public sealed class AllowAllFilter : ILoggerFilter
{
    public bool Accepts(LogLevel level, Type source, string? tag, Exception? exception) => true;
}

/// <summary>Drops Debug: what a release build logs.</summary>
public sealed class ReleaseFilter : ILoggerFilter
{
    /// <summary>
    /// Info, Warning and Error (1 to 3) pass; Debug (0) does not.
    /// </summary>
    public bool Accepts(LogLevel level, Type source, string? tag, Exception? exception) => level > LogLevel.Debug;
}

public sealed class FuncFilter : ILoggerFilter
{
    private readonly Func<LogLevel, Type, string?, Exception?, bool> filter;

    public FuncFilter(Func<LogLevel, Type, string?, Exception?, bool> filter)
    {
        this.filter = filter ?? throw new ArgumentNullException(nameof(filter));
    }

    /// <summary>
    /// Runs under the kernel's logging lock; if the delegate throws, the kernel reports the failure
    /// and accepts the message.
    /// </summary>
    public bool Accepts(LogLevel level, Type source, string? tag, Exception? exception) => filter(level, source, tag, exception);
}
