/*
 * Checks the path of a log message from target to console, and back from the engine's own log into
 * the kernel. LogCapture resets the shared static state before each case and collects what reaches
 * the console handler. The cases cover text format, worker threads, forwarding, level mapping and
 * the one-time set-up of targets. Tests of deferred writes must step the host, since nothing is
 * written until then.
 */
using System;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Multithreading;
using Xunit;

namespace Tiko.ToolKit.Logging.Core.Tests;

public sealed class LogTargetsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// Field initializers run in order, so the host exists before the capture sets its console
    /// handler; Dispose goes the other way round.
    /// </summary>
    private readonly LogCapture capture = new();

    public void Dispose()
    {
        capture.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// An empty tag is treated like a missing one: no prefix and no colon.
    /// </summary>
    [Theory]
    [InlineData("TK/Remote", LogLevel.Info, LogType.Log, "TK/Remote: m")]
    [InlineData("", LogLevel.Error, LogType.Error, "m")]
    [InlineData(null, LogLevel.Warning, LogType.Warning, "m")]
    public void EngineTargetWritesTagAndMessage(string? tag, LogLevel level, LogType severity, string expected)
    {
        new EngineLogTarget().Log(level, typeof(LogTargetsTests), tag, "m", null);
        Assert.Equal((severity, expected), Assert.Single(capture.Lines));
    }

    [Fact]
    public void TheConsoleWriterWithoutAHandlerWritesAMessageOfSeveralLinesAsOne()
    {
        var previous = Console.Error;
        var written = new System.IO.StringWriter();
        // Console.Error is shared by the whole process, so the previous writer is put back in the
        // finally block even if the log call throws.
        Console.SetError(written);
        try { new EngineConsoleLogger(null).Log(LogType.Warning, "TK/Remote: Toolkit init by cache.\n1"); }
        finally { Console.SetError(previous); }
        Assert.Equal("warning: TK/Remote: Toolkit init by cache. | 1" + Environment.NewLine, written.ToString());
    }

    [Fact]
    public void EngineTargetMarksOtherThreadsWithTheirStack()
    {
        Tiko.ToolKit.Multithreading.Tests.Worker.Run(() => new EngineLogTarget().Log(LogLevel.Info, typeof(LogTargetsTests), null, "m", null));
        var line = Assert.Single(capture.Lines).Text;
        Assert.StartsWith("m", line);
        Assert.Contains("EngineLogTarget", line);
        // The frames stand on lines of their own, so the console without --debug shows the message alone.
        Assert.Equal("m", EngineLog.WithoutStack(line));
    }

    /// <summary>
    /// The module is the source type's namespace without its leading Tiko.ToolKit part, with the
    /// tag after a comma. A message that already starts with its own bracketed prefix is left as it
    /// is, and even the tag is dropped.
    /// </summary>
    [Theory]
    [InlineData(null, "hello", "[Logging.Core] hello")]
    [InlineData("TK/Remote", "hello", "[Logging.Core,TK/Remote] hello")]
    [InlineData("TK/Remote", "[Own] hello", "[Own] hello")]
    public void ConsoleFormatPrefixesTheModule(string? tag, string message, string expected)
    {
        new ConsoleFormatLogTarget().Log(LogLevel.Info, typeof(LoggerKernel), tag, message, null);
        Assert.Equal(expected, Assert.Single(capture.Lines).Text);
    }

    [Fact]
    public void ConsoleFormatNamesCanBeShortenedOrReplaced()
    {
        var target = new ConsoleFormatLogTarget();
        target.AddExclude("Logging.");
        Assert.Equal("Core", target.TypeToString(typeof(LoggerKernel)));
        // An empty name from the formatter is not used; the namespace name with the exclusions
        // applied takes over again.
        target.SetTypeFormatter(_ => "");
        Assert.Equal("Core", target.TypeToString(typeof(LoggerKernel)));
        target.SetTypeFormatter(t => t.Name);
        Assert.Equal("LoggerKernel", target.TypeToString(typeof(LoggerKernel)));
    }

    [Fact]
    public void ConsoleFormatDefersWorkerThreadsToTheDispatcher()
    {
        // The dispatcher is created here, on the main thread, and stepped once before the worker
        // needs it to hand over its message.
        _ = MainThreadDispatcher.Instance;
        host.Step();
        var target = new ConsoleFormatLogTarget();
        Tiko.ToolKit.Multithreading.Tests.Worker.Run(() => target.Log(LogLevel.Warning, typeof(LoggerKernel), null, "late", null));
        // Nothing is written on the worker's side; the message appears only after the next step,
        // with the worker's stack behind it.
        Assert.Empty(capture.Lines);
        host.Step();
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.StartsWith("[Logging.Core] late", line.Text);
        Assert.Equal("[Logging.Core] late", EngineLog.WithoutStack(line.Text));
    }

    [Fact]
    public void EngineWritesAreForwardedThroughTheKernel()
    {
        var recording = new RecordingTarget();
        LoggerKernel.RegisterTarget(recording);
        LoggerKernel.RegisterTarget(new EngineLogTarget());
        new EngineLogTarget().Log(LogLevel.Info, typeof(LogTargetsTests), null, "first", null); // installs the forwarding
        EngineLog.Warning("from engine");

        var forwarded = recording.Received[^1];
        Assert.Equal((LogLevel.Warning, typeof(EngineLogForwarding), "from engine"), (forwarded.Level, forwarded.Source, forwarded.Message));
        // The engine's warning passes through the kernel to EngineLogTarget and reaches the
        // console exactly once, so forwarding does not feed itself.
        Assert.Equal(new[] { (LogType.Log, "first"), (LogType.Warning, "from engine") }, capture.Lines);
    }

    [Fact]
    public void InstallingTheForwardingTwiceIsRefused()
    {
        _ = EngineLogger.Logger;
        // This reset alone does not clear the way for a second installation, so the next read of
        // Logger throws.
        EngineLogger.ResetForTests();
        Assert.Throws<LoggerInitializeException>(() => EngineLogger.Logger);
    }

    /// <summary>
    /// Log maps to Debug, not Info, while Info is written as Log; a message that makes the round
    /// trip therefore loses its Info level. Unknown severities count as errors.
    /// </summary>
    [Theory]
    [InlineData(LogType.Exception, LogLevel.Error)]
    [InlineData(LogType.Assert, LogLevel.Error)]
    [InlineData(LogType.Log, LogLevel.Debug)]
    [InlineData(LogType.Warning, LogLevel.Warning)]
    [InlineData((LogType)99, LogLevel.Error)]
    public void EngineSeveritiesMapToLevels(LogType type, LogLevel level) => Assert.Equal(level, type.ToLogger());

    /// <summary>
    /// An undefined level still gets a mark and the mildest severity instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Debug, "DBG", LogType.Log)]
    [InlineData(LogLevel.Warning, "WRN", LogType.Warning)]
    [InlineData(LogLevel.Error, "ERR", LogType.Error)]
    [InlineData((LogLevel)7, "???", LogType.Log)]
    public void LevelsMapToMarksAndSeverities(LogLevel level, string mark, LogType type)
    {
        Assert.Equal(mark, level.AsShortening());
        Assert.Equal(type, level.ToEngineLogType());
    }

    [Fact]
    public void TargetsBootstrapRunsOnceAndNeedsTargets()
    {
        // An empty list does not use up the single set-up, so a later call can still supply
        // targets.
        LoggingTargetsBootstrap.Configure(Array.Empty<ILoggerTarget>());
        Assert.False(LoggingTargetsBootstrap.Initialized);
        var first = new RecordingTarget();
        // The null entry is skipped, and this call completes the set-up; the targets of the next
        // call are ignored.
        LoggingTargetsBootstrap.Configure(new ILoggerTarget?[] { null, first });
        LoggingTargetsBootstrap.Configure(new ILoggerTarget[] { new RecordingTarget() });
        Assert.True(LoggingTargetsBootstrap.Initialized);
        Assert.Equal(new ILoggerTarget[] { first }, LoggerKernel.Targets);
        Assert.IsType<ReleaseFilter>(Assert.Single(LoggerKernel.Filters));
    }

    [Fact]
    public void ColorLoggerWritesTimeSourceAndParts()
    {
        ColorLogger.LogGenericMsg((ColorLogger.MessageType)2, "Map", "a", 1);
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogType.Error, line.Type);
        // The parts "a" and 1 are joined without a separator.
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} Map: a1$", line.Text);
    }
}
