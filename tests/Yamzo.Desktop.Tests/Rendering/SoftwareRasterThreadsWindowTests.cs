using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Backend;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>The program in a window on software GL draws with a few rasteriser threads, not one a core, unless the
/// user chose how many.</summary>
public class SoftwareRasterThreadsWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    public static IEnumerable<object?[]> Settings() => new[]
    {
        new object?[] { null },
        new object?[] { "2" },
        new object?[] { "6" },
    };

    [WindowTheory]
    [MemberData(nameof(Settings))]
    public void TheRasteriserRunsTheThreadsTheUserSetOrAFew(string? userSetting)
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var environment = userSetting is null ? null : new Dictionary<string, string> { [RaylibWindow.SoftwareRasterThreadsVariable] = userSetting };
        using var program = new ControlledProgram(run, display.DisplayName, 320, 240, 30, environment: environment);
        program.Until(() => program.Ask("state").GetProperty("frame").GetInt32() > 2, Wait, "the first frames");
        // Left to itself the program gives the rasteriser at most four threads; the test's own environment may already
        // hold a choice, and that one wins as the user's would.
        int expected = int.Parse(userSetting ?? Environment.GetEnvironmentVariable(RaylibWindow.SoftwareRasterThreadsVariable)
            ?? Math.Min(Environment.ProcessorCount, RaylibWindow.DefaultSoftwareRasterThreads).ToString());
        Assert.Equal(expected, RasteriserThreads(run.DataDir));
    }

    // The program's process is the one started with the run's own data folder; its threads are named by the driver.
    private static int RasteriserThreads(string dataDir)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            string cmdline;
            try { cmdline = File.ReadAllText(Path.Combine(dir, "cmdline")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (!cmdline.Split('\0').Contains(dataDir)) continue;
            return Directory.EnumerateDirectories(Path.Combine(dir, "task"))
                .Count(t => File.ReadAllText(Path.Combine(t, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal));
        }
        throw new InvalidOperationException($"No process runs with the data folder {dataDir}.");
    }
}
