using System;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>A program the tests start that dies of a native fault leaves the runtime's report in its run's folder, and
/// the run's errors name the crashed thread's frames (the only trace such a crash leaves).</summary>
public sealed class CrashReportsTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void AProgramEndedByASegmentationFaultLeavesTheCrashedThreadsFrames()
    {
        var prefs = Path.Combine(run.DataDir, "config", "prefs.json");
        var result = run.Run(new[] { "--headless" }, display: null, TimeSpan.FromSeconds(300), p =>
        {
            // The first preferences are written at the end of a frame: the loop is running.
            System.Threading.SpinWait.SpinUntil(() => File.Exists(prefs) || p.HasExited, TimeSpan.FromSeconds(240));
            Assert.False(p.HasExited, "The program ended before it was signalled.");
            // To the main thread itself (its id is the process's), where a fault of the loop would be: a signal sent to
            // the process lands on whichever of its threads the kernel picks, the runtime's own service threads among them.
            Assert.True(CrashReports.Tgkill(p.Id, p.Id, CrashReports.Segv) == 0, $"tgkill failed: {Marshal.GetLastPInvokeError()}");
            // A fault signalled from outside is reported as a real one is, but the runtime may then go on running.
            System.Threading.SpinWait.SpinUntil(() => CrashReports.Written(run.WorkDir) || p.HasExited, TimeSpan.FromSeconds(240));
            if (!p.HasExited) p.Kill();
        });

        Assert.NotEqual(0, result.ExitCode);
        var reports = Directory.GetFiles(run.WorkDir, "crash-*.crashreport.json");
        Assert.True(reports.Length == 1, $"{reports.Length} crash reports in {run.WorkDir} after exit {result.ExitCode}: "
            + string.Join(", ", Directory.GetFiles(run.WorkDir).Select(Path.GetFileName)) + "\n" + result.Errors);
        Assert.Matches(@"--- crash report .*crash-\d+\.dmp\.crashreport\.json\n(  \S.*\n)+", result.Errors.Replace("\r", ""));
        Assert.Contains("libcoreclr.so", result.Errors, StringComparison.Ordinal);
    }

    /// <summary>A program that stops answering the tests is described before it is ended: its threads as they wait (with
    /// gdb, their native stacks), then its loop's frames from the report of a fault signalled to the loop's thread.</summary>
    [Fact]
    public void AProgramThatStopsAnsweringIsDescribedByItsThreadsAndItsLoopsFrames()
    {
        var prefs = Path.Combine(run.DataDir, "config", "prefs.json");
        string described = "";
        var result = run.Run(new[] { "--headless" }, display: null, TimeSpan.FromSeconds(300), p =>
        {
            System.Threading.SpinWait.SpinUntil(() => File.Exists(prefs) || p.HasExited, TimeSpan.FromSeconds(240));
            Assert.False(p.HasExited, "The program ended before it was looked at.");
            described = CrashReports.StackOfStuck(p, run.WorkDir);
        });
        Assert.NotEqual(0, result.ExitCode);
        var text = described.Replace("\r", "");
        Assert.Matches(@"--- the threads of \d+ \(name, state, kernel wait\)[^\n]*\n(  \d+ \S.* [RSDTtZXI] .*\n){2,}", text);
        Assert.Matches(@"--- crash report .*crash-\d+\.dmp\.crashreport\.json\n(  \S.*\n)+", text);
        Assert.Contains("libcoreclr.so", text, StringComparison.Ordinal);
        // Where gdb can read them, every thread's native stack first.
        if (CrashReports.CanReadStacks) Assert.Matches(@"--- the native stacks of \d+ \(gdb\)\n(Thread .*\n(  #\d+ .*\n)+){2,}--- crash report", text);
    }
}
