// What the program costs while nobody touches it: the real program in its window, started from the
// logo, left on the map; once the map has stood still for a moment, the process's CPU time (user +
// system of /proc/self/stat, every thread: the loop, the GL driver's, the sound's) over a stretch of
// wall time, as a share of one core, and the same in each game asked for, opened from the map and left waiting for
// the child. Targets: on the map at most 5 % in all and 0.8 ms a frame on our own threads (the driver's left out, which
// leave the processor on a machine with a GPU); BATHROOM 20 %, CAR_WASH 8 %, any other game 12 %. Also the intervals between
// the loop's frames while idle, and how soon the frame that takes a press (a real pointer press through the X server) starts after it. The CPU is also
// told by thread (the loop, the GL driver's rasteriser threads as one, the rest), each also as ms of CPU a frame of the
// loop, and summed as the driver's drawing threads and ours; and the loop's frame by phase (wall ms a frame of each phase
// of EngineLoop, and their sum: what of the loop's thread is outside them waits, polls the window and sends the frame). Beside it, the frames the loop ran, how
// many of them it drew (and how many of those only where they changed) and how many it left as they were, and the render stats of the last frame
// drawn (what a drawn frame sends); with --texels, how much finer than drawn the textures on screen are (TexelDensity). `-- --redraw-always` measures the same with every frame drawn;
// --no-kept-copy with every changed box drawing the still layers under it again.
// Without a DISPLAY it starts its own Xvfb. The program's own arguments follow "--".
//   dotnet run -c Release --project tests/Benchmarks -- idle [--seconds S] [--settle S] [--game SCENE]... [--texels] [--no-kept-copy] [-- PROGRAM ARGUMENTS]
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Engine;
using Engine.Async;
using Yamzo.Desktop;
using Zoriri.Infrastructure.StateMachine;

namespace Benchmarks;

public static class IdleCpu
{
    public const string Usage = "usage: Benchmarks idle [--seconds S] [--settle S] [--game SCENE]... [--texels] [--no-kept-copy] [-- PROGRAM ARGUMENTS]";
    // Each state's most CPU in all, as a share of one core, and the most ms a frame on our own threads (none: not judged).
    private static (double Percent, double? OursMs) TargetOf(string where) => where switch
    {
        "map" => (5, 0.8),
        "BATHROOM" => (20, null),
        "CAR_WASH" => (8, null),
        _ => (12, null),
    };

    /// <summary>One stretch of idling: wall and CPU seconds, the loop's frames and what became of them.</summary>
    public readonly record struct Reading(double WallSeconds, double CpuSeconds, int Frames, long Drawn, long Reused, long Partial, double ScreensDrawn, double FragmentScreens, RenderStats LastDrawn, long Culled = 0, long Deferred = 0, long Underlaid = 0, string Threads = "", string Phases = "", double OursMsPerFrame = 0)
    {
        public double Percent => WallSeconds > 0 ? 100 * CpuSeconds / WallSeconds : 0;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{CpuSeconds:F2} s of CPU in {WallSeconds:F2} s = {Percent:F1} % of one core; {Frames} frames, {Drawn} drawn ({Partial} of them only where they changed, {Underlaid} of those over the kept copy of the still layers), {Reused} left as they were ({Deferred} of them only for moves under the tolerance); "
            + $"{(Drawn > 0 ? 100 * ScreensDrawn / Drawn : 0):F1} % of the screen drawn a frame, {(Drawn > 0 ? 1000 * CpuSeconds / Drawn : 0):F1} ms of CPU a drawn frame, {(Drawn > 0 ? FragmentScreens / Drawn : 0):F2} screens of fragments, {(Drawn > 0 ? (double)Culled / Drawn : 0):F1} hidden draws left out; "
            + $"a drawn frame: {LastDrawn.Cameras} cameras, {LastDrawn.Renderers} renderers, {LastDrawn.Batches} batches, {LastDrawn.Triangles} triangles, {LastDrawn.Clear} clear draws left out{(Threads.Length > 0 ? "; by thread: " + Threads : "")}{(Phases.Length > 0 ? "; the loop's frame by phase (wall): " + Phases : "")}");
    }

    public static int Run(string[] args)
    {
        double seconds = 10, settle = 5;
        var games = new List<string>();
        bool texels = false, keepCopy = true;
        var program = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--") { program.AddRange(args[(i + 1)..]); break; }
            if (IdleCpu.StretchOption(args, ref i, ref seconds, ref settle)) continue;
            if (a == "--texels")
            {
                texels = true;
                continue;
            }
            if (a == "--no-kept-copy")
            {
                keepCopy = false;
                continue;
            }
            if (a == "--game" && i + 1 < args.Length)
            {
                games.Add(args[++i]);
                continue;
            }
            Console.Error.WriteLine($"error: '{a}' is not an idle option or lacks its value.");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (MemoryFootprint.WindowRun(program, "idle", out var ownData) is not { } options) return 2;

        var readings = new List<(string Where, Reading Reading, FrameIntervals.Trace Intervals)>();
        var densities = new List<(string Where, string Report)>();
        FrameIntervals.PressReading? presses = null;
        int code = MemoryFootprint.WalkMapAndGames(options, ownData, "idle", games, where =>
        {
            // To compare: every changed box draws the still layers under it again.
            if (!keepCopy)
                MemoryFootprint.OnLoop(() =>
                {
                    if (Graphics.Device is OnDemandDevice d) d.KeepUnderlay = false;
                    return true;
                });
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            using (var trace = FrameIntervals.Record())
            {
                var reading = Measure(seconds);
                readings.Add((where, reading, trace.Stop()));
            }
            if (texels) densities.Add((where, TexelDensity.Report(4)));
            // Presses come on the map, each after the loop has slowed again.
            if (where == "map") presses = FrameIntervals.Presses(count: 8);
        }, () =>
        {
            foreach (var (where, r, intervals) in readings)
            {
                Console.WriteLine(where + ": " + r);
                Console.WriteLine(where + ": " + intervals);
            }
            if (presses is { } p) Console.WriteLine(p);
            foreach (var (where, report) in densities) Console.Write($"{where}: textures on screen, most texels first:\n{report}");
        });
        if (code != 0) return code;
        foreach (var (where, r, _) in readings)
        {
            var (percent, oursMs) = TargetOf(where);
            bool within = r.Percent <= percent && (oursMs is not { } ms || r.OursMsPerFrame <= ms);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"idle in {where}: {(within ? "within" : "OVER")} its target of {percent:F0} % of one core in all{(oursMs is { } m ? $" and {m:F1} ms a frame on our own threads" : "")} ({r.Percent:F1} %{(oursMs is not null ? $", {r.OursMsPerFrame:F2} ms" : "")})"));
        }
        return 0;
    }

    // One stretch of idling, measured from a thread beside the loop.
    private static Reading Measure(double seconds)
    {
        var (frame0, drawn0, reused0, partial0, screens0, fragments0, culled0, deferred0, underlaid0) = MemoryFootprint.OnLoop(Counts);
        var phases0 = MemoryFootprint.OnLoop(() =>
        {
            EngineLoop.TimePhases = true;
            return (double[])EngineLoop.PhaseSeconds.Clone();
        });
        var threads0 = ThreadSeconds();
        double cpu0 = CpuSeconds();
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        double cpu1 = CpuSeconds();
        var threads1 = ThreadSeconds();
        double elapsed = wall.Elapsed.TotalSeconds;
        var phases1 = MemoryFootprint.OnLoop(() =>
        {
            EngineLoop.TimePhases = false;
            return (double[])EngineLoop.PhaseSeconds.Clone();
        });
        var (frame1, drawn1, reused1, partial1, screens1, fragments1, culled1, deferred1, underlaid1) = MemoryFootprint.OnLoop(Counts);
        var threads = ThreadShares(threads0, threads1, elapsed, frame1 - frame0);
        return new Reading(elapsed, cpu1 - cpu0, frame1 - frame0, drawn1 - drawn0, reused1 - reused0, partial1 - partial0, screens1 - screens0, fragments1 - fragments0,
            MemoryFootprint.OnLoop(() => Graphics.Stats), culled1 - culled0, deferred1 - deferred0, underlaid1 - underlaid0, threads.Text,
            PhaseShares(phases0, phases1, frame1 - frame0), threads.OursMsPerFrame);
    }

    // Each phase's wall ms a frame of the loop (those under 0.01 ms left out), and their sum: the rest of the loop's
    // thread goes to waiting out the frame, the window's events and sending the drawn frame.
    private static string PhaseShares(double[] before, double[] after, int frames)
    {
        if (frames <= 0) return "";
        var parts = new List<string>();
        double sum = 0;
        var phases = Enum.GetValues<FramePhase>();
        for (int i = 0; i < phases.Length; i++)
        {
            double ms = 1000 * (after[i] - before[i]) / frames;
            sum += ms;
            if (ms >= 0.01) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{phases[i]} {ms:F2}"));
        }
        return string.Join(", ", parts) + string.Create(CultureInfo.InvariantCulture, $"; {sum:F2} ms a frame in the frame's phases");
    }

    // The loop's thread is the process's first (its id is the process's): named apart from the others, whose names the
    // runtime gives.
    private const string LoopThread = "the loop";

    // CPU seconds of each of this process's threads by its id, with its name, those numbered alike (the rasteriser's
    // "llvmpipe-0", "llvmpipe-1"...) named alike: which of the loop, the driver's drawing threads and the rest the idle CPU
    // goes to.
    private static Dictionary<int, (string Name, double Seconds)> ThreadSeconds()
    {
        var seconds = new Dictionary<int, (string, double)>();
        int self = Environment.ProcessId;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                int id = int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture);
                var name = id == self ? LoopThread
                    : File.ReadAllText(Path.Combine(task, "comm")).Trim().TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimEnd('-', ' ', '#');
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                double s = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / (double)ClockTicks;
                seconds[id] = (name, s);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The thread ended between listing and reading.
            }
        }
        return seconds;
    }

    // The GL driver's own threads (Mesa's software rasteriser names its drawing threads so); the rest are ours: the
    // loop, the runtime's, the sound's.
    private static bool DriverThread(string name) => name.StartsWith("llvmpipe", StringComparison.Ordinal) || name.StartsWith("lp:", StringComparison.Ordinal);

    // The threads' shares of one core over the stretch, largest first, those under half a percent left out, each with
    // its CPU a frame of the loop; then the driver's threads and ours in all, and the loop's own ms a frame.
    private static (string Text, double OursMsPerFrame) ThreadShares(Dictionary<int, (string Name, double Seconds)> before, Dictionary<int, (string Name, double Seconds)> after, double wall, int frames)
    {
        // By thread, then by name: a thread that ended within the stretch took its time with it, one that began counts from 0.
        var byName = new Dictionary<string, double> { [LoopThread] = 0 };
        foreach (var (id, (name, s)) in after)
            byName[name] = byName.GetValueOrDefault(name) + s - (before.TryGetValue(id, out var b) ? b.Seconds : 0);
        var shares = new List<(string Name, double Seconds)>();
        double driver = 0, ours = 0;
        foreach (var (name, spent) in byName)
        {
            if (DriverThread(name)) driver += spent;
            else ours += spent;
            if (100 * spent / wall >= 0.5 || name == LoopThread) shares.Add((name, spent));
        }
        shares.Sort((a, b) => b.Seconds.CompareTo(a.Seconds));
        string Share(double seconds) => string.Create(CultureInfo.InvariantCulture,
            $"{100 * seconds / wall:F1} %{(frames > 0 ? $" ({1000 * seconds / frames:F2} ms a frame)" : "")}");
        return (string.Join(", ", shares.ConvertAll(t => $"{t.Name} {Share(t.Seconds)}"))
            + $"; the driver's drawing threads {Share(driver)}, ours {Share(ours)}"
            + string.Create(CultureInfo.InvariantCulture, $"; the loop's thread {(frames > 0 ? 1000 * byName[LoopThread] / frames : 0):F2} ms a frame"),
            frames > 0 ? 1000 * ours / frames : 0);
    }

    /// <summary>Takes "--seconds S" (above 0) or "--settle S" (0 or more) at <paramref name="i"/>, moving past its value.</summary>
    internal static bool StretchOption(string[] args, ref int i, ref double seconds, ref double settle)
    {
        string a = args[i];
        if (a is not ("--seconds" or "--settle") || i + 1 >= args.Length
            || !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || (a == "--seconds" && s == 0))
            return false;
        if (a == "--seconds") seconds = s;
        else settle = s;
        i++;
        return true;
    }

    // Screens drawn: the pixels the drawn frames covered, and the fragments their triangles did, in whole screens; and the
    // draws left out under opaque pictures.
    private static (int Frame, long Drawn, long Reused, long Partial, double Screens, double Fragments, long Culled, long Deferred, long Underlaid) Counts()
    {
        if (Graphics.Device is not OnDemandDevice d) return (Time.FrameCount, 0, 0, 0, 0, 0, 0, 0, 0);
        double screen = (double)d.ScreenWidth * d.ScreenHeight;
        return (Time.FrameCount, d.FramesDrawn, d.FramesReused, d.FramesPartial, d.PixelsDrawn / screen, d.FragmentsSent / screen, d.DrawsCulled, d.FramesDeferred, d.FramesOverUnderlay);
    }

    /// <summary>User + system CPU time of this process (all its threads), from /proc/self/stat.</summary>
    public static double CpuSeconds()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        // The command name (field 2) may hold spaces; the fields after it start past its closing parenthesis.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the whole line: 12 and 13 after the name and state.
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / (double)ClockTicks;
    }

    // Linux reports these times in clock ticks of sysconf(_SC_CLK_TCK), 100 a second on every mainstream build.
    private const int ClockTicks = 100;
}
