/*
 * Puts the static logging state back to a fresh start for one test and collects console writes,
 * with a recording target for tests that watch the kernel directly. Create it before the code
 * under test logs, and dispose it afterwards.
 */
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Logging.Core.Tests;

/// <summary>Fresh logging state whose console writes land in <see cref="Lines"/>.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(LogType Type, string Text)> Lines = new();

    public LogCapture()
    {
        LoggerKernel.ResetForTests();
        LoggingTargetsBootstrap.ResetForTests();
        ConsoleFormatLogTargetBootstrap.ResetForTests();
        EngineLogger.ResetForTests();
        // The creating thread counts as the main one, so writes from any other thread take the
        // worker path.
        EngineLogTarget.MainThread = System.Threading.Thread.CurrentThread;
        ConsoleFormatLogTarget.MainThread = System.Threading.Thread.CurrentThread;
        // Locked because a worker thread may write through this handler.
        EngineLog.Handler = (type, text, _) => { lock (Lines) Lines.Add((type, text)); };
    }

    public void Dispose()
    {
        LoggerKernel.ResetForTests();
        EngineLogger.ResetForTests();
        EngineLog.Handler = null;
    }
}

/// <summary>A target that keeps what it receives.</summary>
internal sealed class RecordingTarget : ILoggerTarget
{
    public readonly List<(LogLevel Level, Type Source, string? Tag, string Message, Exception? Exception)> Received = new();

    public void Log(LogLevel level, Type source, string? tag, string message, Exception? exception)
        => Received.Add((level, source, tag, message, exception));
}
