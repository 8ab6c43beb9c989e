// The memory soak: the real program in its window at 60 fps for a long time, with the process's
// resident and anonymous memory (and the managed heap, to tell native growth from managed)
// sampled from /proc/self as it runs. It reports the figures after the warm-up (the first
// minute by default) and at the end, and the growth between them. Without a DISPLAY it starts
// its own Xvfb. The program's own arguments follow "--".
//   dotnet run -c Release --project tests/Benchmarks -- soak --minutes 30 [--warmup 1] [--every 60] [-- --edition second]
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using Engine.Async;
using Yamzo.Desktop;

namespace Benchmarks;

/// <summary>
/// Two threads share the work: the calling thread runs the program inside Run, while a background
/// sampler takes the figures and asks the program to quit when the time is up. The report is
/// written once the program has returned.
/// </summary>
public static class Soak
{
    public const string Usage = "usage: Benchmarks soak [--minutes M] [--warmup M] [--every S] [-- PROGRAM ARGUMENTS]";

    /// <summary>Resident and anonymous kilobytes of this process; the managed heap as the last collection left it,
    /// the bytes allocated so far and the collections so far.</summary>
    public readonly record struct Sample(TimeSpan At, long ResidentKb, long AnonymousKb, long ManagedBytes, long AllocatedBytes, int Collections)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{At:hh\\:mm\\:ss}  resident {ResidentKb / 1024.0,7:F1} MB  anonymous {AnonymousKb / 1024.0,7:F1} MB  managed heap {ManagedBytes / 1048576.0,6:F1} MB  allocated {AllocatedBytes / 1048576.0,7:F1} MB  collections {Collections}");
    }

    /// <summary>
    /// Returns 0 after a full report, 1 when the program ended cleanly before a warm-up sample
    /// existed, 2 for bad arguments, and otherwise the program's own exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        double minutes = 30, warmup = 1, every = 60;
        var program = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // What follows the separator goes to the program's own parser unread, so an option
            // there may share a name with one of the soak's.
            if (a == "--") { program.AddRange(args[(i + 1)..]); break; }
            // A missing, unreadable, zero or negative value fails this test and falls through to
            // the error below.
            if (a is "--minutes" or "--warmup" or "--every" && i + 1 < args.Length
                && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0)
            {
                if (a == "--minutes") minutes = v; else if (a == "--warmup") warmup = v; else every = v;
                i++;
                continue;
            }
            Console.Error.WriteLine($"error: '{a}' is not a soak option or lacks a positive number.");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // The growth is measured from the warm-up to the end and later divided by that span, so
        // the end must come later.
        if (warmup >= minutes)
        {
            Console.Error.WriteLine($"error: the warm-up ({warmup} min) must be shorter than the run ({minutes} min).");
            return 2;
        }

        Options options;
        try { options = Yamzo.Desktop.CommandLine.Parse(program); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 2;
        }
        if (options.Headless || options.Uncapped || options.Frames is not null)
        {
            Console.Error.WriteLine("error: the soak runs the window at 60 fps until its time is up: no --headless, --uncapped or --frames.");
            return 2;
        }
        // A folder given by the user wins; the search, which throws when it finds nothing, runs
        // only without one.
        options.ContentDir ??= FindContent();
        // Stays null when the user named a data folder, so only a folder made here is deleted
        // afterwards.
        string? ownData = null;
        if (options.DataDir is null) options.DataDir = ownData = Directory.CreateTempSubdirectory("yamzo-soak-").FullName;

        // This must come before the host opens its window, which needs the display. Null means one
        // was there already, and the using then does nothing.
        using var display = PrivateDisplay.IfNeeded();
        var samples = new List<Sample>();
        // The clock starts before the host is built, so the program's start-up counts towards the
        // warm-up.
        var clock = Stopwatch.StartNew();
        var warm = TimeSpan.FromMinutes(warmup);
        var end = TimeSpan.FromMinutes(minutes);
        Sample? afterWarmup = null;
        var sampler = new Thread(() =>
        {
            var next = TimeSpan.Zero;
            while (true)
            {
                // One reading serves all the checks of a pass. The first pass samples at once,
                // since the next due time starts at zero.
                var now = clock.Elapsed;
                if (afterWarmup is null && now >= warm) { afterWarmup = Take(now); Console.WriteLine($"after warm-up  {afterWarmup}"); }
                if (now >= end)
                {
                    // The last sample is taken before the quit is posted, so it shows the program
                    // still running and not its shutdown.
                    lock (samples) samples.Add(Take(now));
                    // The loop pumps this context: the program quits on its own thread.
                    MainLoopContext.Instance.Post(static _ => Engine.Application.Quit(), null);
                    return;
                }
                if (now >= next)
                {
                    var s = Take(now);
                    lock (samples) samples.Add(s);
                    Console.WriteLine("               " + s);
                    // Stepping from the due time, not from now, keeps delays from adding up: with
                    // 60 s the samples fall due at 0, 60, 120, however late each one was.
                    next += TimeSpan.FromSeconds(every);
                }
                Thread.Sleep(250);
            }
        }) { IsBackground = true, Name = "soak sampler" };

        Console.WriteLine($"soak: {minutes} min at 60 fps, warm-up {warmup} min, a sample every {every} s; data in {options.DataDir}");
        sampler.Start();
        int code = new Host(options).Run();
        // If the program stopped before its time, the sampler is still looping; the wait is then
        // given up, and being a background thread it does not keep the process alive.
        sampler.Join(TimeSpan.FromSeconds(5));
        // This comes before the exit code is checked, so a failed run's folder is removed too.
        if (ownData is not null) TryDelete(ownData);
        if (code != 0)
        {
            Console.Error.WriteLine($"error: the program ended with exit code {code} after {clock.Elapsed:hh\\:mm\\:ss}.");
            return code;
        }
        Sample last;
        // The lock is needed because the join may have timed out with the sampler still adding.
        lock (samples) last = samples[^1];
        if (afterWarmup is not { } first) return 1;
        double span = (last.At - first.At).TotalMinutes;
        Console.WriteLine($"at the end     {last}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"growth over {span:F1} min after the warm-up: resident {last.ResidentKb - first.ResidentKb:+#;-#;0} KB, anonymous {last.AnonymousKb - first.AnonymousKb:+#;-#;0} KB, managed heap {(last.ManagedBytes - first.ManagedBytes) / 1024:+#;-#;0} KB, allocated {(last.AllocatedBytes - first.AllocatedBytes) / 1024} KB in {last.Collections - first.Collections} collections"));
        // Scales the growth to an hour: 290 KB over 29 minutes gives 290 * 60 / 29 = 600 KB.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per hour: anonymous {(last.AnonymousKb - first.AnonymousKb) * 60 / span:+0;-0;0} KB"));
        return 0;
    }

    /// <summary>
    /// Forces no collection, so sampling leaves the program's heap behaviour alone. The generation
    /// 0 count includes the collections of older generations.
    /// </summary>
    public static Sample Take(TimeSpan at) =>
        new(at, ProcKb("/proc/self/status", "VmRSS:"), ProcKb("/proc/self/smaps_rollup", "Anonymous:"),
            GC.GetGCMemoryInfo().HeapSizeBytes, GC.GetTotalAllocatedBytes(), GC.CollectionCount(0));

    // One buffer for every read: the sampler's own garbage would show as the program's growth.
    private static readonly byte[] procText = new byte[16384];

    /// <summary>
    /// Reads the number after the first occurrence of the field name. The shared buffer allows one
    /// caller at a time; here that is the sampler thread.
    /// </summary>
    internal static long ProcKb(string file, string field)
    {
        int length;
        using (var handle = File.OpenHandle(file)) length = RandomAccess.Read(handle, procText, 0);
        var text = procText.AsSpan(0, length);
        // The field name must be ASCII and fit in 32 bytes, or GetBytes throws.
        Span<byte> name = stackalloc byte[32];
        int n = System.Text.Encoding.ASCII.GetBytes(field, name);
        int at = text.IndexOf(name[..n]);
        if (at < 0) throw new InvalidDataException($"{file} has no {field} line.");
        long kb = 0;
        // Blanks are skipped and the first other character ends the number: a tab, spaces and
        // "123456 kB" give 123456, stopping at the k.
        foreach (byte b in text[(at + n)..])
        {
            if (b is >= (byte)'0' and <= (byte)'9') kb = kb * 10 + (b - '0');
            else if (b != ' ' && b != '\t') break;
        }
        return kb;
    }

    // The repository's content folder, found upwards from the build output.
    internal static string FindContent()
    {
        // A content folder counts only if it holds build.yaml; others are passed over on the way
        // up.
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, "build.yaml"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.yaml"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException($"No content folder beside {AppContext.BaseDirectory} or above it; give --content DIR after \"--\".");
    }

    /// <summary>
    /// A folder that cannot be deleted brings a warning only, so the soak's result still stands.
    /// </summary>
    internal static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"warning: {dir} stays: {e.Message}"); }
    }

    /// <summary>An Xvfb display of our own when the environment has none (Xvfb reports its number on -displayfd).</summary>
    internal sealed class PrivateDisplay : IDisposable
    {
        private readonly Process server;

        /// <summary>
        /// Made only by IfNeeded, once the server has reported its display, so an instance always
        /// owns a started server.
        /// </summary>
        private PrivateDisplay(Process server) { this.server = server; }

        public static PrivateDisplay? IfNeeded()
        {
            // An empty DISPLAY counts as none.
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The server picks a free display number itself and writes it to descriptor 1, the
            // redirected standard output read below.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            Process server;
            try { server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start."); }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("There is no DISPLAY and Xvfb cannot be started (apt-get install xvfb): " + e.Message, e);
            }
            // The empty handler keeps the error pipe drained; a full pipe would block the server.
            server.ErrorDataReceived += static (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            // A server that exits early closes its output, which gives a null line and ends in the
            // same error as a timeout.
            if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            {
                server.Kill();
                throw new InvalidOperationException("Xvfb did not report its display within 20 s.");
            }
            // The window library reads the C environment, which Environment.SetEnvironmentVariable leaves alone.
            if (setenv("DISPLAY", ":" + line.Result.Trim(), 1) != 0) throw new InvalidOperationException("Setting DISPLAY failed.");
            // The managed copy is set as well, so that .NET code and child processes see the same
            // display, such as ":99" for a reported 99.
            Environment.SetEnvironmentVariable("DISPLAY", ":" + line.Result.Trim());
            return new PrivateDisplay(server);
        }

        /// <summary>
        /// A nonzero overwrite replaces a variable that exists already, which matters when DISPLAY
        /// was set but empty.
        /// </summary>
        [DllImport("libc", SetLastError = true)]
        private static extern int setenv(string name, string value, int overwrite);

        public void Dispose()
        {
            try
            {
                // Waits up to five seconds for the killed server to go before its handle is
                // released.
                if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
            }
            catch (InvalidOperationException) { }
            server.Dispose();
        }
    }
}
