/*
 * Checks the crash report file and the limits on its growth, which the analytics log shares. The
 * first class covers what a log line and a caught exception leave in the file. The second covers
 * the counting of repeated exceptions and the rotation by size. Reports are written after
 * EnsureDefaultInstance and read back from disk at once, with no frames stepped.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using Engine.External.Analytics;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Crash.Tests;

public sealed class CrashReportsTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void LogLinesAndNonFatalReportsAreAppendedToTheReportFile()
    {
        var reports = new DesktopCrashReports();
        reports.EnsureDefaultInstance();
        reports.Log("[INF | Game | ] started");
        // The exception is really thrown so that it carries a stack trace; the search for this
        // method's name below depends on it, as the message doesn't contain the name.
        try { throw new InvalidOperationException("broken pipe"); }
        catch (InvalidOperationException e) { reports.RecordException(e); }
        var text = File.ReadAllText(DesktopCrashReports.FilePath);
        Assert.Contains("[log] [INF | Game | ] started", text, StringComparison.Ordinal);
        Assert.Contains("[non-fatal] System.InvalidOperationException: broken pipe", text, StringComparison.Ordinal);
        Assert.Contains(nameof(LogLinesAndNonFatalReportsAreAppendedToTheReportFile), text, StringComparison.Ordinal);
        Assert.Equal((1, 1), (reports.LinesLogged, reports.ExceptionsRecorded));
        Assert.Empty(world.Errors);
    }
}

/// <summary>What keeps the report file and the analytics file from only growing.</summary>
public sealed class GrowingFilesTests : IDisposable
{
    private readonly ExternalTestWorld world = new();
    /// <summary>
    /// Read while the test object is being built, before a test lowers the limit. The limit is
    /// static and would otherwise stay changed for later tests, so Dispose puts it back.
    /// </summary>
    private readonly long rotateAt = DataFiles.RotateAtBytes;

    public void Dispose()
    {
        DataFiles.RotateAtBytes = rotateAt;
        world.Dispose();
    }

    /// <summary>
    /// With 25 repeats, count lines appear at 1 and 10, and the open total of 25 is written when a
    /// different exception arrives. With 100 the count was already written at 100, so the second
    /// exception adds no further count line.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "first", "repeated] the entry before came again, 1 times", "second" })]
    [InlineData(25, new[] { "first", "again, 1 times", "again, 10 times", "again, 25 times", "second" })]
    [InlineData(100, new[] { "first", "again, 1 times", "again, 10 times", "again, 100 times", "second" })]
    public void The_same_exception_every_frame_is_written_once_and_counted(int repeats, string[] expected)
    {
        var reports = new DesktopCrashReports();
        reports.EnsureDefaultInstance();
        var first = Thrown("first");
        // The loop includes its upper bound: one first report plus the given number of repeats.
        // With the second exception that makes repeats + 2 recorded, or 27 for 25 repeats.
        for (int i = 0; i <= repeats; i++) reports.RecordException(first);
        reports.RecordException(Thrown("second"));

        // Keeps the heading lines, which contain a bracketed tag, and leaves out the stack trace
        // lines between them.
        var lines = File.ReadAllLines(DesktopCrashReports.FilePath).Where(l => l.Contains(" [", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Contains(expected[i], lines[i], StringComparison.Ordinal);
        Assert.Equal(repeats + 2, reports.ExceptionsRecorded);
        Assert.Equal(repeats, reports.RepeatsCounted);
    }

    /// <summary>
    /// Throwing and catching gives the exception a stack trace, which one that was only constructed
    /// would lack.
    /// </summary>
    private static InvalidOperationException Thrown(string message)
    {
        try { throw new InvalidOperationException(message); }
        catch (InvalidOperationException e) { return e; }
    }

    [Theory]
    [InlineData("crash")]
    [InlineData("analytics")]
    public void Both_files_rotate_at_a_size_and_keep_one_older_file(string which)
    {
        // The limit is low enough for 300 entries to pass it more than once: the bare text of the
        // log lines alone is about 4,400 bytes, more than two files of 2,000 can hold.
        DataFiles.RotateAtBytes = 2000;
        var reports = new DesktopCrashReports();
        reports.EnsureDefaultInstance();
        var analytics = new DesktopCloudAnalytics();
        for (int i = 0; i < 300; i++)
        {
            if (which == "crash") reports.Log("line " + i.ToString(CultureInfo.InvariantCulture));
            else analytics.LogEvent("event", new AnalyticsParameter("i", i));
        }

        var path = which == "crash" ? DesktopCrashReports.FilePath : AnalyticsLog.FilePath;
        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        Assert.InRange(new FileInfo(DataFiles.OlderOf(path)).Length, 1, 2000);
        // The pattern finds names that start with the current file's name, so a second older file
        // or a leftover beside it would fail the comparison.
        Assert.Equal(new[] { path, DataFiles.OlderOf(path) }.Order(StringComparer.Ordinal),
            Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + "*").Order(StringComparer.Ordinal));
        // The older file goes first, so the joined text is in writing order and must end with
        // entry 299.
        var text = File.ReadAllText(DataFiles.OlderOf(path)) + File.ReadAllText(path);
        Assert.EndsWith(which == "crash" ? "[log] line 299\n" : "{\"i\":299}}\n", text, StringComparison.Ordinal);
        if (which == "analytics")
        {
            var kept = AnalyticsLog.ReadAll().ConvertAll(r => (long)r.Parameters["i"]!);
            // How many events survive depends on their length, so only the shape is checked: an
            // unbroken run up to the newest. If 40 were kept, they would have to be 260 to 299.
            Assert.Equal(Enumerable.Range(300 - kept.Count, kept.Count).Select(i => (long)i), kept);
        }
    }
}
