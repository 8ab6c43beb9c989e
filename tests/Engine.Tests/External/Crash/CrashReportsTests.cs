using System;
using System.IO;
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
