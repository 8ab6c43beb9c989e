/*
 * Checks the logging path from a caller to the console: a logger found by source type and tag asks
 * the filters about a message, builds its text and hands it to the registered targets. The
 * loggers, targets and filters live in static state on LoggerKernel, so tests such as the
 * registration one depend on an empty registry when they start. The capture field collects what
 * reaches the console, which is where the default target writes and where failures of targets and
 * filters are reported. The last tests cover the exception text used in such reports.
 */
using System;
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Logging.Core.Tests;

public sealed class LoggerKernelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so a test sees just the
    /// console lines written since its own capture began; Dispose ends the capture afterwards.
    /// </summary>
    private readonly LogCapture capture = new();

    public void Dispose() => capture.Dispose();

    private sealed class Other { }

    /// <summary>
    /// The key is the pair of type and tag, compared by value for the tag. The last row pins that a
    /// null tag and an empty tag are two different keys.
    /// </summary>
    [Theory]
    [InlineData("A", "A", true)]
    [InlineData(null, null, true)]
    [InlineData("A", "B", false)]
    [InlineData(null, "", false)]
    public void SamePairGivesSameLogger(string? tag1, string? tag2, bool same)
    {
        var a = LoggerKernel.For(typeof(Other), tag1);
        var b = LoggerKernel.For(typeof(Other), tag2);
        Assert.Equal(same, ReferenceEquals(a, b));
    }

    [Fact]
    public void ConcurrentFirstUseGivesOneLoggerPerPair()
    {
        var type = typeof(ValueTuple<LoggerKernelTests, byte>); // used by no other test
        var seen = new ConcurrentBag<LogSystem>();
        // With i % 4 the 64 calls ask for four tags, 16 calls for each, so several threads can
        // race to create the same logger. A lost race would show up as a fifth distinct instance.
        Parallel.For(0, 64, i => seen.Add(LoggerKernel.For(type, "tag" + (i % 4))));
        Assert.Equal(4, seen.Distinct().Count());
        Assert.Equal(4, LoggerKernel.RegisteredLoggers[type].Count);
    }

    [Fact]
    public void NullTypeIsRefused()
    {
        var e = Assert.Throws<ArgumentNullException>(() => LoggerKernel.For(null!, null));
        Assert.Equal("type", e.ParamName);
        // ArgumentNullException appends the parameter name to its Message, so only the start of
        // the text can be compared.
        Assert.StartsWith("Logger source type cannot be null", e.Message);
    }

    /// <summary>
    /// With no target registered the message still comes out, on the console. The tag and ": " go
    /// in front of the text, and Info arrives as LogType.Log.
    /// </summary>
    [Fact]
    public void WithoutTargetsTheDefaultTargetWritesTheConsole()
    {
        var log = LogFactory.CreateFor<Other>("TK/Remote");
        log.Warning("w {0}", 1);
        log.Info("plain");
        Assert.Equal(new[] { (LogType.Warning, "TK/Remote: w 1"), (LogType.Log, "TK/Remote: plain") }, capture.Lines);
    }

    [Theory]
    [InlineData(LogLevel.Debug, false)]
    [InlineData(LogLevel.Info, true)]
    [InlineData(LogLevel.Error, true)]
    public void ReleaseFilterDropsDebugOnly(LogLevel level, bool logged)
    {
        var target = new RecordingTarget();
        LoggerKernel.RegisterTarget(target);
        LoggerKernel.RegisterFilter(new ReleaseFilter());
        LogFactory.CreateFor<Other>().LogFormat(level, "m", null);
        Assert.Equal(logged, target.Received.Count == 1);
    }

    /// <summary>
    /// The filter's refusal must come before any text is made: neither the delegate may run nor the
    /// format be applied. This lets callers pass costly messages for levels that are switched off.
    /// </summary>
    [Fact]
    public void RejectedMessagesAreNeverBuilt()
    {
        LoggerKernel.RegisterFilter((_, _, _, _) => false);
        bool called = false;
        var log = LogFactory.CreateFor<Other>();
        log.Error(() => { called = true; return "x"; });
        log.Error("{0:Q}", 1); // an invalid format would throw if it were applied
        Assert.False(called);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void FailingTargetDoesNotStopTheOthers()
    {
        var boom = new InvalidOperationException("boom");
        var first = new ThrowingTarget(boom);
        var second = new RecordingTarget();
        // The throwing target is registered first, so the second receives "hello" only if the
        // kernel catches the exception and carries on with its loop.
        LoggerKernel.RegisterTargets(new ILoggerTarget[] { first, second });
        LogFactory.CreateFor<Other>("t").Info("hello");
        Assert.Equal("hello", Assert.Single(second.Received).Message);
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogType.Error, line.Type);
        // The report carries the logger's tag, the exception message, a line break and a tab. The
        // stack trace follows and varies between builds, so it is left out of the comparison.
        Assert.StartsWith("t: boom\r\n\t", line.Text);
    }

    /// <summary>
    /// A filter that throws counts as one that lets the message pass. The failure is reported as a
    /// console error, without a prefix here because this logger has no tag.
    /// </summary>
    [Fact]
    public void FailingFilterStillLogsAndReportsTheFailure()
    {
        var target = new RecordingTarget();
        LoggerKernel.RegisterTarget(target);
        LoggerKernel.RegisterFilter((_, _, _, _) => throw new InvalidOperationException("bad filter"));
        LogFactory.CreateFor<Other>().Debug("kept");
        Assert.Equal("kept", Assert.Single(target.Received).Message);
        Assert.Contains(capture.Lines, l => l.Type == LogType.Error && l.Text.StartsWith("bad filter", StringComparison.Ordinal));
    }

    [Fact]
    public void FormsBuildTheirTextInTheInvariantCulture()
    {
        var target = new RecordingTarget();
        LoggerKernel.RegisterTarget(target);
        var log = LogFactory.CreateFor<Other>();
        var saved = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so text built in the current culture would
        // give "1,5" where the test expects "1.5".
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // An empty argument array means the text is taken as it stands: "{0}" comes out
            // unchanged instead of raising a FormatException.
            log.Debug("{0}", Array.Empty<object?>());
            log.Debug("{0}", 5);
            log.Info("{0}", 1.5);
            log.Warning("{0}-{1}-{2}", 1, "b", 2.25);
            // The cast selects the overload that takes a single value instead of a text.
            log.Error((object)3.5);
            log.Info(() => "fn");
        }
        finally { CultureInfo.CurrentCulture = saved; }
        Assert.Equal(new[] { "{0}", "5", "1.5", "1-b-2.25", "3.5", "fn" }, target.Received.Select(r => r.Message));
    }

    /// <summary>
    /// Unlike failures in targets and filters, a bad format is the caller's error and is thrown
    /// back. "{1}" asks for a second argument where one is given, and the target is not reached.
    /// </summary>
    [Fact]
    public void BadFormatReachesTheCallerAndLogsNothing()
    {
        var target = new RecordingTarget();
        LoggerKernel.RegisterTarget(target);
        Assert.Throws<FormatException>(() => LogFactory.CreateFor<Other>().Info("{1}", 1));
        Assert.Empty(target.Received);
    }

    [Fact]
    public void ExceptionsReachFiltersOnlyThroughTheExceptionForm()
    {
        var target = new RecordingTarget();
        LoggerKernel.RegisterTarget(target);
        // Starts as a real exception so that the Assert.Null below proves the filter ran and was
        // given null, not merely that nothing was assigned.
        Exception? seenByFilter = new();
        LoggerKernel.RegisterFilter((_, _, _, e) => { seenByFilter = e; return true; });
        var error = new InvalidOperationException("e");
        var log = LogFactory.CreateFor<Other>();

        log.LogFormat(LogLevel.Warning, "f {0}", error, 1);
        Assert.Null(seenByFilter);
        Assert.Same(error, target.Received[^1].Exception);
        Assert.Equal("f 1", target.Received[^1].Message);

        // This overload gives the exception to the filter as well as to the target, while
        // LogFormat above gave it to the target alone.
        log.Error(error, "m");
        Assert.Same(error, seenByFilter);
        Assert.Same(error, target.Received[^1].Exception);
    }

    [Fact]
    public void RegistrationKeepsEachObjectOnceInItsOrder()
    {
        ILoggerTarget a = new RecordingTarget(), b = new RecordingTarget(), c = new RecordingTarget();
        LoggerKernel.RegisterTarget(a);
        LoggerKernel.RegisterTarget(a);
        // Target a is already held and keeps its first place, so the batch b, a, c adds b and c
        // behind it.
        LoggerKernel.RegisterTargets(new[] { b, a, c });
        Assert.Equal(new[] { a, b, c }, LoggerKernel.Targets);

        ILoggerFilter fa = new AllowAllFilter(), fb = new ReleaseFilter(), fc = new AllowAllFilter();
        LoggerKernel.RegisterFilter(fa);
        // Here the already registered fa ends up last, as the batch names it, so filters and
        // targets differ in how a repeat affects order. Both AllowAllFilter objects stay, because
        // identity counts and not the type.
        LoggerKernel.RegisterFilters(new[] { fb, fc, fa });
        Assert.Equal(new[] { fb, fc, fa }, LoggerKernel.Filters);
    }

    [Fact]
    public void NullPredicatesAreRefused()
    {
        // The cast selects the delegate overload, since a bare null could also mean a filter
        // object. This path gives "filter" as the message of an ArgumentException, while the
        // FuncFilter constructor gives it as the parameter name.
        Assert.Equal("filter", Assert.Throws<ArgumentException>(() => LoggerKernel.RegisterFilter((Func<LogLevel, Type, string?, Exception?, bool>)null!)).Message);
        Assert.Equal("filter", Assert.Throws<ArgumentNullException>(() => new FuncFilter(null!)).ParamName);
    }

    [Fact]
    public void TargetsMayLogFromInsideTheLockOnTheirThread()
    {
        var reentrant = new ReentrantTarget();
        LoggerKernel.RegisterTarget(reentrant);
        // Run on a worker with a time-out, so a target that blocks itself on the kernel's lock
        // makes the test fail instead of hanging the run.
        var done = Tiko.ToolKit.Multithreading.Tests.Worker.Run(() => LogFactory.CreateFor<Other>().Info("outer"));
        Assert.True(done);
        Assert.Equal(new[] { "outer", "inner" }, reentrant.Messages);
    }

    /// <summary>
    /// The order is depth first: a's inner exception a1 comes before b. An AggregateException also
    /// exposes its first inner one as InnerException, and a must still appear just once.
    /// </summary>
    [Fact]
    public void AllExceptionsExpandAggregatesInOrder()
    {
        var a1 = new Exception("A1");
        var a = new Exception("A", a1);
        var b = new Exception("B");
        var aggregate = new AggregateException("agg", a, b);
        Assert.Equal(new[] { aggregate, a, a1, b }, aggregate.GetAllExceptions().ToArray());
    }

    [Fact]
    public void FormattedExceptionDropsBlankMessagesAndTrims()
    {
        Exception inner;
        // Thrown and caught so that the exception has a stack trace; one that is merely
        // constructed has none.
        try { throw new InvalidOperationException("  word  "); }
        catch (Exception e) { inner = e; }
        var outer = new Exception("   ", inner);
        Assert.Equal("word\r\n\t" + inner.StackTrace, outer.ToFormattedString());
        // Neither exception was thrown, so nothing follows the tab. Entries are joined by the
        // platform's line break, while message and trace are separated by a fixed "\r\n\t".
        Assert.Equal("x\r\n\t" + Environment.NewLine + "y\r\n\t", new Exception("x", new Exception("y")).ToLogString());
    }

    private sealed class ThrowingTarget(Exception failure) : ILoggerTarget
    {
        public void Log(LogLevel level, Type source, string? tag, string message, Exception? exception) => throw failure;
    }

    /// <summary>
    /// Logs again from within its own Log call. Only "outer" triggers the nested message, which
    /// ends the recursion after one level.
    /// </summary>
    private sealed class ReentrantTarget : ILoggerTarget
    {
        public readonly System.Collections.Generic.List<string> Messages = new();

        public void Log(LogLevel level, Type source, string? tag, string message, Exception? exception)
        {
            Messages.Add(message);
            if (message == "outer") LogFactory.CreateFor<ReentrantTarget>().Info("inner");
        }
    }
}
