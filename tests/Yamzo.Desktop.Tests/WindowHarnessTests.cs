using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>The harness that lets window tests run side by side: the machine's window slots, and the rule that a test
/// running the engine inside the test process waits its turn.</summary>
public class WindowHarnessTests : IDisposable
{
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "yamzo-slots-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    [Fact]
    public void SlotsAreHeldOncePerHolderAcrossProcessesAndGoBackWhenLet()
    {
        var slots = new WindowSlots(folder, 2);
        using var first = slots.Take(Short);
        // Another thread (another test) waits while both are held.
        var second = Elsewhere(() => slots.Take(Short));
        Assert.Throws<TimeoutException>(() => Elsewhere(() => slots.Take(Short)));
        second.Dispose();
        using (Elsewhere(() => slots.Take(Short))) { }

        // A slot another process holds is not taken.
        Directory.CreateDirectory(folder);
        using var holder = Process.Start(new ProcessStartInfo("flock", new[] { Path.Combine(folder, "slot-1.lock"), "-c", "echo held; sleep 120" })
            { RedirectStandardOutput = true, UseShellExecute = false })!;
        try
        {
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            Assert.Throws<TimeoutException>(() => Elsewhere(() => slots.Take(Short)));
        }
        finally { holder.Kill(entireProcessTree: true); }
        holder.WaitForExit();
        using (Elsewhere(() => slots.Take(TimeSpan.FromSeconds(30)))) { }
    }

    // A thread of its own, as another test's: a pool thread might be this one, which holds a slot already.
    private static T Elsewhere<T>(Func<T> take) => WindowSlots.OnAThreadOfItsOwn(take);

    [Fact]
    public void AThreadHoldingASlotTakesASecondWithoutWaiting()
    {
        var slots = new WindowSlots(folder, 1);
        using var display = slots.Take(Short);
        using (slots.Take(Short)) { }
        using var again = slots.Take(Short);
    }

    // Markers of engine state used inside the test process: its window, an engine host (however it is named and made), the
    // native display, the loaded texts, the desktop settings, and the control channel (it reads the engine's frame and clock).
    private static readonly string[] InProcess = { "WindowWorld.Run(", "EngineTestHost", "SetNativeEnv(\"DISPLAY\"", "new RaylibWindow(",
        "LocalizationManager.", "DesktopSettings.Override(", "new ControlChannel(" };

    /// <summary>A gesture whose frames outlast the wait's limit, at a slow frame rate (a busy machine's), is waited out
    /// while its frames keep coming: the limit is on frames standing still, not on the gesture's length.</summary>
    [WindowFact]
    public void TheFramesOfAGestureLongerThanTheLimitAreWaitedOutWhileTheyCome()
    {
        using var display = new XvfbSession(960, 540);
        using var run = new ProgramRun();
        using var program = new Games.Play.ControlledProgram(run, display.DisplayName, 960, 540, fps: 4);
        program.Until(() => program.Frame > 8, TimeSpan.FromSeconds(120), "the program's first frames");
        var limit = TimeSpan.FromSeconds(2);
        // 24 frames at 4 a second: six seconds, three times the limit.
        int until = program.Ask("drag 100 100 300 100 24").GetProperty("until").GetInt32();
        var clock = Stopwatch.StartNew();
        program.PastFrame(until, "the drag's frames", limit);
        Assert.True(clock.Elapsed > limit * 2, $"the drag's frames took {clock.Elapsed.TotalSeconds:0.0} s, no longer than the limit");
        Assert.True(program.Frame > until);
    }

    [Fact]
    public void EveryTestClassRunningTheEngineInThisProcessIsInItsCollection()
    {
        var tests = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", ".."));
        var files = new[] { "Yamzo.Desktop.Tests", "Yamzo.Desktop.PlayTests" }
            .Select(d => Path.Combine(tests, d)).Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => Path.GetFileName(f) is not ("WindowWorld.cs" or "WindowHarnessTests.cs"))
            .ToList();
        Assert.NotEmpty(files);
        var loose = files.Where(f => File.ReadAllText(f) is var text && InProcess.Any(text.Contains) && !text.Contains("[Collection(InProcessEngine.Name)]"))
            .Select(f => Path.GetRelativePath(tests, f)).ToList();
        Assert.True(loose.Count == 0, "These run the engine in the test process beside other tests; mark their classes [Collection(InProcessEngine.Name)]:\n"
            + string.Join("\n", loose));
    }
}
