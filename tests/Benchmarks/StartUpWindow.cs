// The start as a child meets it: the program started afresh in its window, each round a new process with a data
// folder of its own, timed through its control channel from the process start to the map's first frame. It reports
// the first frame, the logo's end (the first frame of the main scene "Bootstrap": the logo's own waits, its first
// second, its animation or a tap, the age check and its delay, are all behind it), the map's first frame
// (when the frame that first drew the map has ended) and the time between the two beyond the life cycle's 2 s
// (the wait the shell keeps from the main scene's start), and how that remainder falls into frames (from the program's
// clock between the frames its answers came from: where one frame of many milliseconds stands out, that frame is the one
// to profile). Each round has a fresh data folder, but the cache folder (the runtime's start-up profile) goes from round
// to round as it stays on a machine; the first round is a machine's first start. Target: that remainder at most 0.3 s. By default it starts
// the program built beside the benchmarks; `--program` names another (the published one: its launcher, or its .dll, run with dotnet). Without a DISPLAY it
// starts its own Xvfb. The program's own arguments follow "--".
//   dotnet run -c Release --project tests/Benchmarks -- start [--rounds N] [--program PATH] [-- PROGRAM ARGUMENTS]
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.SceneLoader;

namespace Benchmarks;

public static class StartUpWindow
{
    public const string Usage = "usage: Benchmarks start [--rounds N] [--program PATH] [-- PROGRAM ARGUMENTS]";
    private const double TargetSeconds = 0.3;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>One start: wall seconds from the process start to its first frame and to the end of the map's first
    /// frame, and program seconds at the logo's end and at the end of the map's first frame.</summary>
    /// <summary>The frames of the remainder past the waits, as "milliseconds" or "frames x milliseconds" for a stretch
    /// of frames the program answered none of.</summary>
    public readonly record struct Round(double FirstFrameWall, double MapWall, double LogoEnd, double MapFrameEnd, string Frames = "")
    {
        public double BeyondTheWaits => MapFrameEnd - LogoEnd - ApplicationLifeCycle.StartDelaySeconds;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"start: first frame {FirstFrameWall:F2} s, logo's end {LogoEnd:F2} s, map's first frame {MapFrameEnd:F2} s (wall {MapWall:F2} s); "
            + $"{BeyondTheWaits:F3} s after the logo beyond the life cycle's {ApplicationLifeCycle.StartDelaySeconds:F0} s")
            + (Frames.Length > 0 ? "; its frames (ms): " + Frames : "");
    }

    /// <summary>The stretches between the answers (frame, program seconds at its start) from <paramref name="from"/>
    /// seconds on: each frame's milliseconds, or "n x ms" for n frames between two answers.</summary>
    public static string FramesFrom(IReadOnlyList<(long Frame, double Time)> answers, double from)
    {
        var parts = new List<string>();
        for (int i = 1; i < answers.Count; i++)
        {
            var (f0, t0) = answers[i - 1];
            var (f1, t1) = answers[i];
            if (t1 <= from || f1 <= f0) continue;
            double ms = (t1 - Math.Max(t0, from)) * 1000;
            parts.Add(f1 - f0 == 1
                ? ms.ToString("F0", CultureInfo.InvariantCulture)
                : string.Create(CultureInfo.InvariantCulture, $"{f1 - f0} x {ms / (f1 - f0):F0}"));
        }
        return string.Join(", ", parts);
    }

    public static int Run(string[] args)
    {
        int rounds = 5;
        string? program = null;
        var programArgs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--") { programArgs.AddRange(args[(i + 1)..]); break; }
            if (a == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                rounds = n;
                i++;
                continue;
            }
            if (a == "--program" && i + 1 < args.Length)
            {
                program = args[++i];
                continue;
            }
            Console.Error.WriteLine($"error: '{a}' is not a start option or lacks its value.");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (programArgs.Any(a => a is "--headless" or "--frames" or "--control" or "--data-dir"))
        {
            Console.Error.WriteLine("error: the start run gives the program its window, control channel and data folder itself.");
            return 2;
        }

        using var display = Soak.PrivateDisplay.IfNeeded();
        var results = new List<Round>();
        // The cache folder goes from round to round, as it stays on a machine from start to start: the runtime's
        // start-up profile the round before left is played back.
        var carried = Directory.CreateTempSubdirectory("yamzo-start-cache-").FullName;
        Console.WriteLine("start: rounds after the first find the runtime's start-up profile of the round before");
        try
        {
            for (int r = 0; r < rounds; r++)
            {
                var data = Directory.CreateTempSubdirectory("yamzo-start-").FullName;
                try
                {
                    CopyFiles(carried, Path.Combine(data, "cache"));
                    results.Add(Once(program, programArgs, data));
                    CopyFiles(Path.Combine(data, "cache"), carried);
                }
                catch (Exception e) when (e is TimeoutException or InvalidOperationException or IOException)
                {
                    Console.Error.WriteLine("error: " + e.Message);
                    return 1;
                }
                finally { Soak.TryDelete(data); }
                Console.WriteLine(results[^1]);
            }
        }
        finally { Soak.TryDelete(carried); }
        var worst = results.Max(x => x.BeyondTheWaits);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start: median {Median(results.Select(x => x.BeyondTheWaits)):F3} s, worst {worst:F3} s after the logo beyond the waits; "
            + $"median map {Median(results.Select(x => x.MapWall)):F2} s of wall time from the process start; "
            + $"{(worst <= TargetSeconds ? "within" : "OVER")} its target of {TargetSeconds:F1} s"));
        return 0;
    }

    private static void CopyFiles(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static Round Once(string? program, IReadOnlyList<string> programArgs, string data)
    {
        var psi = program is null
            ? new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Yamzo.Desktop.dll") } }
            : program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
                ? new ProcessStartInfo("dotnet") { ArgumentList = { program } }
                : new ProcessStartInfo(program);
        psi.RedirectStandardInput = psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        foreach (var a in programArgs) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--control", "--data-dir", data }) psi.ArgumentList.Add(a);
        if (program is null && !programArgs.Contains("--content")) { psi.ArgumentList.Add("--content"); psi.ArgumentList.Add(Soak.FindContent()); }

        var clock = Stopwatch.StartNew();
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("The program did not start.");
        child.ErrorDataReceived += static (_, _) => { };
        child.BeginErrorReadLine();
        try
        {
            double firstFrameWall = -1, logoEnd = -1, mapWall = -1;
            long mapFrame = -1;
            var answers = new List<(long, double)>();
            while (clock.Elapsed < Patience)
            {
                var state = Ask(child);
                string active = state.GetProperty("active").GetString() ?? "";
                long frame = state.GetProperty("frame").GetInt64();
                double time = state.GetProperty("time").GetDouble();
                if (answers.Count == 0 || answers[^1].Item1 != frame) answers.Add((frame, time));
                if (firstFrameWall < 0 && frame >= 1) firstFrameWall = clock.Elapsed.TotalSeconds;
                if (logoEnd < 0 && active == SceneLoaderService.BootstrapSceneName) logoEnd = time;
                if (mapFrame < 0 && active == SceneLoaderService.MapSceneName) mapFrame = frame;
                // An answer comes after its frame: the first one past the map's first frame starts once that frame ended.
                else if (mapFrame >= 0 && frame > mapFrame)
                {
                    mapWall = clock.Elapsed.TotalSeconds;
                    if (logoEnd < 0) throw new InvalidOperationException("The map came without the main scene before it.");
                    return new Round(firstFrameWall, mapWall, logoEnd, time, FramesFrom(answers, logoEnd + ApplicationLifeCycle.StartDelaySeconds));
                }
            }
            throw new TimeoutException($"The map did not come within {Patience.TotalSeconds:F0} s.");
        }
        finally
        {
            try
            {
                child.StandardInput.WriteLine("quit");
                child.StandardInput.Flush();
            }
            catch (IOException) { }
            if (!child.WaitForExit(TimeSpan.FromSeconds(20))) child.Kill(entireProcessTree: true);
        }
    }

    // One "state" question, its answer's JSON; other lines of standard output are passed over.
    private static JsonElement Ask(Process child)
    {
        child.StandardInput.WriteLine("state");
        child.StandardInput.Flush();
        while (child.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith("control: ", StringComparison.Ordinal))
                return JsonDocument.Parse(line["control: ".Length..]).RootElement.Clone();
        throw new IOException("The program ended before it answered (exit code " + (child.HasExited ? child.ExitCode.ToString(CultureInfo.InvariantCulture) : "?") + ").");
    }
}
