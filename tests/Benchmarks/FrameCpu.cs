// What a moving frame costs on the machine it runs on: the real program in its window (on Xvfb that is Mesa's
// software rasteriser, whose threads are the process's own), every frame drawn (--redraw-always), the process's CPU
// time (user + system of every thread, /proc/self/stat) over a stretch divided by the frames drawn in it: first on the
// map, then in each game asked for, opened from the map as a tap on its tile would. Target: at most 8 ms of CPU a
// frame. Without a DISPLAY it starts its own Xvfb. The program's own arguments follow "--".
//   dotnet run -c Release --project tests/Benchmarks -- frames [--seconds S] [--settle S] [--game SCENE]... [-- --width 1280 --height 720]
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Threading;
using Engine;
using Yamzo.Desktop;
using Zoriri.Infrastructure.StateMachine;

namespace Benchmarks;

public static class FrameCpu
{
    public const string Usage = "usage: Benchmarks frames [--seconds S] [--settle S] [--game SCENE]... [-- PROGRAM ARGUMENTS]";
    private const double TargetMs = 8;

    /// <summary>A game of each kind: counting, memory pairs, letters traced, sorting by dragging, a rope's physics, painting.</summary>
    public static readonly string[] DefaultGames = { "COUNT_TO_5", "PairsSea", "SANDWICH_LETTERS", "WASHING", "JELLY_ROPE", "CafePainting" };

    /// <summary>One place's stretch: CPU seconds over wall seconds and the frames drawn in it.</summary>
    public readonly record struct Reading(string Where, double WallSeconds, double CpuSeconds, long Drawn, double Screens, RenderStats Last, long Culled = 0)
    {
        public double MsPerFrame => Drawn > 0 ? 1000 * CpuSeconds / Drawn : double.PositiveInfinity;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Where,-18} {MsPerFrame,6:F1} ms of CPU a frame ({Drawn} frames drawn in {WallSeconds:F1} s, {Drawn / WallSeconds:F0} a second, {100 * CpuSeconds / WallSeconds:F0} % of one core); "
            + $"{(Drawn > 0 ? Screens / Drawn : 0):F1} screens of fragments a frame, {(Drawn > 0 ? (double)Culled / Drawn : 0):F1} hidden draws left out, "
            + $"{Last.Renderers} renderers, {Last.Batches} batches, {Last.Triangles} triangles, {Last.Clear} clear draws left out "
            + $"{(MsPerFrame <= TargetMs ? "within" : "OVER")} {TargetMs:F0} ms");
    }

    public static int Run(string[] args)
    {
        double seconds = 5, settle = 3;
        var games = new List<string>();
        var program = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--") { program.AddRange(args[(i + 1)..]); break; }
            if (IdleCpu.StretchOption(args, ref i, ref seconds, ref settle)) continue;
            if (a == "--game" && i + 1 < args.Length)
            {
                games.Add(args[++i]);
                continue;
            }
            Console.Error.WriteLine($"error: '{a}' is not a frames option or lacks its value.");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (games.Count == 0) games.AddRange(DefaultGames);
        if (!program.Contains("--redraw-always")) program.Add("--redraw-always");

        if (MemoryFootprint.WindowRun(program, "frames", out var ownData) is not { } options) return 2;

        var readings = new List<Reading>();
        return MemoryFootprint.WalkMapAndGames(options, ownData, "frames", games, where => readings.Add(Stretch(where, settle, seconds)), () =>
        {
            foreach (var r in readings) Console.WriteLine(r);
        });
    }

    // The place once its opening (fade, first drawing) is over, measured over a stretch of wall time.
    private static Reading Stretch(string where, double settle, double seconds)
    {
        Thread.Sleep(TimeSpan.FromSeconds(settle));
        var (drawn0, fragments0, culled0) = MemoryFootprint.OnLoop(Drawn);
        double cpu0 = IdleCpu.CpuSeconds();
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        double cpu1 = IdleCpu.CpuSeconds();
        double elapsed = wall.Elapsed.TotalSeconds;
        var (drawn1, fragments1, culled1) = MemoryFootprint.OnLoop(Drawn);
        double screens = (fragments1 - fragments0) / ((double)Graphics.Device.ScreenWidth * Graphics.Device.ScreenHeight);
        return new Reading(where, elapsed, cpu1 - cpu0, drawn1 - drawn0, screens, MemoryFootprint.OnLoop(() => Graphics.Stats), culled1 - culled0);
    }

    // Frames drawn, the fragments their triangles covered and the hidden draws left out.
    private static (long Frames, double Fragments, long Culled) Drawn() =>
        Graphics.Device is OnDemandDevice d ? (d.FramesDrawn, d.FragmentsSent, d.DrawsCulled) : (Time.FrameCount, 0, 0);
}
