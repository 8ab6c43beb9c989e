// What the program holds, privately, on the map and inside games: the real program in its window,
// started from the logo, the private memory of the process (Private_Clean + Private_Dirty of
// /proc/self/smaps_rollup, what a parent's task manager shows as its own) and the managed heap
// sampled once the map has stood still for a moment, then in each game asked for, opened from the
// map as a tap on its tile would. Targets: at most 120 MB on the map and 150 MB in a game. Without
// a DISPLAY it starts its own Xvfb. The program's own arguments follow "--".
// A library's file pages are private while no other process maps them: with no other .NET program running (a build
// server counts) the runtime's own assemblies add about 31 MB to "files", and with no other program drawing with the GL
// driver its pages count in "GL driver code". Compare runs made in the same company.
//   dotnet run -c Release --project tests/Benchmarks -- memory [--settle S] [--game SCENE]... [-- --edition first]
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using Engine;
using Engine.Async;
using Engine.Injection;
using Yamzo.Desktop;
using Zoriri.Infrastructure.StateMachine;

namespace Benchmarks;

public static class MemoryFootprint
{
    public const string Usage = "usage: Benchmarks memory [--settle S] [--game SCENE]... [-- PROGRAM ARGUMENTS]";
    private const double MapTargetMb = 120, GameTargetMb = 150;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>One place's figures: private memory, the managed heap after a full collection, the loaded
    /// pictures and those of them that hold their pixels in managed memory (with the bytes of those pixels).</summary>
    public readonly record struct Reading(string Where, long PrivateKb, long ManagedBytes, int Pictures, int HoldingPixels, long PixelBytes,
        int Clips = 0, long SampleBytes = 0, string Scenes = "", string Parts = "")
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Where,-24} private {PrivateKb / 1024.0,7:F1} MB  managed heap {ManagedBytes / 1048576.0,6:F1} MB  pictures {Pictures,4}, {HoldingPixels,4} holding pixels ({PixelBytes / 1048576.0:F1} MB)  clips {Clips,4} ({SampleBytes / 1048576.0:F1} MB)")
            + (Parts.Length > 0 ? Environment.NewLine + "    of which " + Parts : "")
            + (Scenes.Length > 0 ? Environment.NewLine + Scenes : "");
    }

    // Where private memory lies, by the kind of mapping /proc/self/smaps names: what the program can cut (its anonymous
    // memory: managed heap, the GL driver's textures and buffers) apart from what it mostly cannot (the runtime's code, the
    // driver's compiler, an audio client's shared pool when the system has one).
    private static readonly (string Part, Func<string, bool> Holds)[] kinds =
    {
        ("runtime code", n => n.Contains("doublemapper", StringComparison.Ordinal)),
        ("audio client", n => n.Contains("pulseaudio", StringComparison.Ordinal)),
        ("native heap", n => n == "[heap]"),
        ("GL driver code", n => n.Contains("libLLVM", StringComparison.Ordinal) || n.Contains("_dri.so", StringComparison.Ordinal)),
        ("anonymous", n => n.Length == 0 || n.StartsWith("[anon", StringComparison.Ordinal)),
        ("files", _ => true),
    };

    internal static string PrivateParts()
    {
        var kb = new long[kinds.Length];
        int current = kinds.Length - 1;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    // "start-end perms offset dev inode   name": the name is the sixth field, when there is one.
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    string name = fields.Length > 5 ? fields[5].Trim() : "";
                    current = Array.FindIndex(kinds, k => k.Holds(name));
                }
                else if (line.StartsWith("Private_Clean:", StringComparison.Ordinal) || line.StartsWith("Private_Dirty:", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) kb[current] += v;
                }
            }
        }
        catch (IOException) { return ""; }
        return string.Join(", ", kinds.Select((k, i) => string.Create(CultureInfo.InvariantCulture, $"{k.Part} {kb[i] / 1024.0:F1} MB")))
            + string.Create(CultureInfo.InvariantCulture, $"; collector committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MB") + NativeHeap();
    }

    // What the C library's allocator holds: in use, free inside its heaps (kept from the system), and in blocks of their
    // own mapping (anonymous memory): tells the driver's and libraries' live allocations apart from what is only kept.
    private static string NativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            var m = MallInfo2();
            return string.Create(CultureInfo.InvariantCulture,
                $"; C heap in use {m.InUse / 1048576.0:F1} MB, free in its heaps {m.Free / 1048576.0:F1} MB, own mappings {m.Mapped / 1048576.0:F1} MB");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallocFigures
    {
        public nuint Arena, OrdBlocks, SmallBlocks, MappedBlocks, Mapped, MaxTotal, FastFree, InUse, Free, KeepCost;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallocFigures MallInfo2();

    public static int Run(string[] args)
    {
        double settle = 5;
        var games = new List<string>();
        var program = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--") { program.AddRange(args[(i + 1)..]); break; }
            if (a == "--settle" && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0)
            {
                settle = s;
                i++;
                continue;
            }
            if (a == "--game" && i + 1 < args.Length)
            {
                games.Add(args[++i]);
                continue;
            }
            Console.Error.WriteLine($"error: '{a}' is not a memory option or lacks its value.");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (games.Count == 0) games.Add("COUNT_TO_5");

        if (WindowRun(program, "memory", out var ownData) is not { } options) return 2;

        var readings = new List<Reading>();
        int code = WalkMapAndGames(options, ownData, "memory", games, where => readings.Add(Settled(where, settle)), () =>
        {
            foreach (var r in readings) Console.WriteLine(r);
        });
        if (code != 0) return code;
        foreach (var r in readings)
        {
            double target = r.Where == "map" ? MapTargetMb : GameTargetMb;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Where,-24} {(r.PrivateKb / 1024.0 <= target ? "within" : "OVER")} its target of {target:F0} MB"));
        }
        return 0;
    }

    /// <summary>Runs the program with a walker beside it that waits for the map and measures it, then opens each game
    /// from the map as a tap on its tile would, measures it and goes back; <paramref name="report"/> prints what was
    /// measured, also when the run failed. 0, or the failure's exit code with the reason written.</summary>
    internal static int WalkMapAndGames(Options options, string? ownData, string what, IReadOnlyList<string> games, Action<string> measure, Action report)
    {
        using var display = Soak.PrivateDisplay.IfNeeded();
        string? failure = null;
        var walker = new Thread(() =>
        {
            try
            {
                WaitFor(IsOn<MapSceneState>, "the map");
                measure("map");
                foreach (var game in games)
                {
                    OnLoop(() => Machine()!.Enter<SceneLoaderState, string>(game));
                    WaitFor(() => IsOn<MiniGameSceneState>() && SceneManager.GetActiveScene().Name == game, game);
                    measure(game);
                    OnLoop(() => Machine()!.Enter<SceneLoaderState, string>(SceneLoaderState.MapSceneName));
                    WaitFor(IsOn<MapSceneState>, "the map after " + game);
                }
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException) { failure = e.Message; }
            MainLoopContext.Instance.Post(static _ => Application.Quit(), null);
        }) { IsBackground = true, Name = what + " walker" };

        walker.Start();
        int code = new Host(options).Run();
        walker.Join(TimeSpan.FromSeconds(5));
        if (ownData is not null) Soak.TryDelete(ownData);
        report();
        if (failure is not null)
        {
            Console.Error.WriteLine("error: " + failure);
            return 1;
        }
        if (code != 0) Console.Error.WriteLine($"error: the program ended with exit code {code}.");
        return code;
    }

    internal static GameStateMachine? Machine() =>
        ProjectContext.HasInstance ? ProjectContext.Instance.Container.Resolve<IGameStateMachine>() as GameStateMachine : null;

    internal static bool IsOn<TState>() => Machine()?.ActiveState is TState;

    // Runs on the loop's thread (where the program's state lives) and waits for the answer.
    internal static T OnLoop<T>(Func<T> read)
    {
        T result = default!;
        Exception? fault = null;
        using var done = new ManualResetEventSlim();
        MainLoopContext.Instance.Post(_ =>
        {
            try { result = read(); }
            catch (Exception e) { fault = e; }
            done.Set();
        }, null);
        if (!done.Wait(Patience)) throw new TimeoutException($"The loop did not run a posted step within {Patience.TotalSeconds:F0} s.");
        if (fault is not null) throw new InvalidOperationException("A step on the loop failed: " + fault.Message, fault);
        return result;
    }

    private static void OnLoop(Action act) => OnLoop(() => { act(); return true; });

    internal static void WaitFor(Func<bool> reached, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!OnLoop(reached))
        {
            if (clock.Elapsed > Patience) throw new TimeoutException($"{what} did not come within {Patience.TotalSeconds:F0} s.");
            Thread.Sleep(100);
        }
    }

    // The place after it had a moment to finish loading, fading and first drawing; a full collection first, so
    // that the figure is what the place holds, not the garbage its loading left.
    private static Reading Settled(string where, double seconds)
    {
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return OnLoop(() =>
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            var (pictures, holding, bytes) = Pictures.Held();
            var clips = Resources.FindObjectsOfTypeAll<AudioClip>();
            long samples = 0;
            foreach (var c in clips) samples += (long)c.Samples * c.Channels * sizeof(float);
            // What each live scene keeps (a picture two scenes share counts in both), the device copies included: on a
            // software rasteriser those are process memory too.
            var scenes = string.Join(Environment.NewLine, Engine.DebugConsole.MemoryReport.Scenes().Select(h => "    " + h.Scene + ": " + Engine.DebugConsole.MemoryReport.Describe(h)));
            scenes += Environment.NewLine + "    largest on the device: " + LargestPictures(12);
            return new Reading(where, PrivateKb(), GC.GetGCMemoryInfo().HeapSizeBytes, pictures, holding, bytes, clips.Length, samples, scenes, PrivateParts());
        });
    }

    // The pictures taking most of the device, each with its raster and the largest size a renderer shows it at on
    // the main camera (when one does): a raster much larger than what is shown is memory for nothing.
    private static string LargestPictures(int count)
    {
        var shown = new Dictionary<Texture2D, (float W, float H)>(ReferenceEqualityComparer.Instance);
        if (Camera.Main is { } camera)
            foreach (var r in AllInScenes<Renderer>())
            {
                var b = r.Bounds;
                var lo = camera.WorldToScreenPoint(b.Min);
                var hi = camera.WorldToScreenPoint(b.Max);
                var size = (MathF.Abs(hi.X - lo.X), MathF.Abs(hi.Y - lo.Y));
                var drawn = new List<Texture2D>();
                if (r is SpriteRenderer { Sprite: { } sprite } && sprite.IsAlive() && sprite.Texture is Texture2D st) drawn.Add(st);
                foreach (var m in r.SharedMaterials)
                    if (m.IsAlive())
                        foreach (var e in m!.Properties.Entries.Values)
                            if (e.Texture is Texture2D mt && mt.IsAlive()) drawn.Add(mt);
                foreach (var t in drawn)
                    if (!shown.TryGetValue(t, out var had) || size.Item1 * size.Item2 > had.W * had.H) shown[t] = size;
            }
        return string.Join(", ", Pictures.LoadedTextures().Where(t => t.OnDevice)
            .OrderByDescending(t => (long)t.Width * t.Height).Take(count)
            .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Name} {t.Width}x{t.Height}")
                + (shown.TryGetValue(t, out var s) ? string.Create(CultureInfo.InvariantCulture, $" (shown {s.W:F0}x{s.H:F0})") : "")));
    }

    private static IEnumerable<T> AllInScenes<T>() where T : Component
    {
        foreach (var scene in SceneManager.AllLiveScenes())
        {
            var roots = new List<SceneObject>();
            scene.GetRootObjects(roots);
            foreach (var root in roots)
                foreach (var c in root.GetComponentsInChildren<T>(true)) yield return c;
        }
    }

    /// <summary>Private_Clean + Private_Dirty of this process, in kilobytes.</summary>
    /// <summary>The program's options for a run that needs its window until it is done, with the content found and a
    /// data folder of its own when none is given (<paramref name="ownData"/>, for the caller to delete); null, with the
    /// reason written, when the arguments do not allow it.</summary>
    internal static Options? WindowRun(IReadOnlyList<string> program, string what, out string? ownData)
    {
        ownData = null;
        Options options;
        try { options = Yamzo.Desktop.CommandLine.Parse(program); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return null;
        }
        if (options.Headless || options.Frames is not null)
        {
            Console.Error.WriteLine($"error: the {what} run needs the window until it is done: no --headless or --frames.");
            return null;
        }
        options.ContentDir ??= Soak.FindContent();
        if (options.DataDir is null) options.DataDir = ownData = Directory.CreateTempSubdirectory($"yamzo-{what}-").FullName;
        return options;
    }

    public static long PrivateKb() => Soak.ProcKb("/proc/self/smaps_rollup", "Private_Clean:") + Soak.ProcKb("/proc/self/smaps_rollup", "Private_Dirty:");
}
