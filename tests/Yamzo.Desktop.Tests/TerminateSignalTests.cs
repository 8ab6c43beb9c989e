using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>A desktop log-out sends SIGTERM: the program ends as its quit does, not cut off.</summary>
public sealed class TerminateSignalTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void SigtermEndsTheRunningProgramTheWayAQuitDoesWithItsPreferencesSaved()
    {
        var config = Path.Combine(run.DataDir, "config");
        var prefs = Path.Combine(config, "prefs.json");
        var result = run.Run(new[] { "--headless" }, display: null, TimeSpan.FromSeconds(300), p =>
        {
            // The first preferences are written at the end of a frame: the loop is running.
            var started = Stopwatch.StartNew();
            while (!File.Exists(prefs) && !p.HasExited && started.Elapsed < TimeSpan.FromSeconds(240))
                System.Threading.Thread.Sleep(50);
            Assert.False(p.HasExited, "The program ended before it was signalled.");
            using var kill = Process.Start("kill", new[] { "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
            kill.WaitForExit();
        });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("SIGTERM", result.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("did not end within", result.Errors, StringComparison.Ordinal);
        Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(prefs));
        Assert.Empty(Directory.GetFiles(config, "*.tmp"));
    }
}
