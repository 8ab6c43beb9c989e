// Runs a loader over mutated inputs and keeps what went wrong. Each case runs on a worker
// thread with a deadline: a case past it is a hang (the worker is left behind and the target
// stops, since the stuck loader still holds engine state). Any exception the target does not
// call its loader's own error is a failure. Before each case its seed and text are written to
// the in-flight file (InFlightPath), which is deleted when the run ends; a case that takes the
// whole process down (a stack overflow) leaves it behind, and the next Verify of that target
// fails with it.
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading;

namespace Engine.Testing;

/// <summary>A case that ended in neither success nor the loader's own error.</summary>
public sealed record FuzzFailure(FuzzCase Case, string What);

/// <summary>The outcome of one target's run: cases run (fewer than asked after a hang), cases that loaded
/// without any error, the failures, and the time taken.</summary>
public sealed record FuzzReport(string Target, int Cases, int Loaded, IReadOnlyList<FuzzFailure> Failures, TimeSpan Elapsed)
{
    /// <summary>One line: how many cases loaded, failed with the loader's own error, or failed otherwise, and how long it took.</summary>
    public string Summary =>
        $"fuzz target '{Target}': {Cases} cases, {Loaded} loaded, {Cases - Loaded - Failures.Count} ended in the loader's own error, {Failures.Count} failed, in {Elapsed.TotalSeconds:0.0} s";

    /// <summary>Every failure with its seed, mutations and input, for a test's failure message.</summary>
    public string Describe(int maxShown = 5)
    {
        var b = new StringBuilder();
        b.Append(Summary);
        for (int i = 0; i < Failures.Count && i < maxShown; i++)
        {
            var (c, what) = (Failures[i].Case, Failures[i].What);
            b.Append($"\n--- seed {c.Seed} ({c.Origin}: {c.Mutations})\n{what}\n--- input:\n{c.Text}\n--- end of input");
        }
        if (Failures.Count > maxShown) b.Append($"\n... and {Failures.Count - maxShown} more");
        return b.ToString();
    }
}

public static class FuzzRunner
{
    /// <summary>How long one case may run before it counts as a hang.</summary>
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(10);

    /// <summary>Where the case being run is kept until the run ends: beside the test binaries, so that test
    /// projects and checkouts running at the same time never share one.</summary>
    public static string InFlightPath(string target) =>
        Path.Combine(AppContext.BaseDirectory, "fuzz-in-flight", string.Concat(target.Split(Path.GetInvalidFileNameChars())) + ".case.txt");

    /// <summary>
    /// Runs <paramref name="cases"/> mutated inputs, seeds <paramref name="firstSeed"/> onwards, through
    /// <paramref name="load"/>. <paramref name="isOwnError"/> says which exceptions are the loader's own
    /// (documented) errors; anything else thrown, or a case past the deadline, is a failure.
    /// </summary>
    public static FuzzReport Run(string name, FuzzTarget target, int cases, TimeSpan? deadline = null) =>
        Run(name, target.Corpus, cases, target.FirstSeed, target.Load, target.IsOwnError, deadline);

    /// <summary>Runs <paramref name="cases"/> damaged copies of the target's binary files through its loader.</summary>
    public static FuzzReport Run(string name, BinaryFuzzTarget target, int cases, TimeSpan? deadline = null) =>
        Run(name, cases, seed => FuzzMutator.MutateBytes(seed, target.Corpus), target.FirstSeed, c => target.Load(c.Bytes!), target.IsOwnError, deadline);

    /// <summary>
    /// Checks that every starting text loads cleanly (else the mutations would only ever test an error
    /// path), then runs the cases and hands <paramref name="summary"/> the report's summary line; what
    /// went wrong, or null when nothing did.
    /// </summary>
    public static string? Verify(string name, FuzzTarget target, int cases, Action<string>? summary = null, TimeSpan? deadline = null) =>
        Verify(name, target.Corpus.Select(c => (c.Key, (Action)(() => target.Load(c.Value)))), () => Run(name, target, cases, deadline), summary, deadline);

    /// <summary>As the text form, for a target that reads binary files.</summary>
    public static string? Verify(string name, BinaryFuzzTarget target, int cases, Action<string>? summary = null, TimeSpan? deadline = null) =>
        Verify(name, target.Corpus.Select(c => (c.Key, (Action)(() => target.Load(c.Value)))), () => Run(name, target, cases, deadline), summary, deadline);

    private static string? Verify(string name, IEnumerable<(string Origin, Action Load)> starts, Func<FuzzReport> run, Action<string>? summary, TimeSpan? deadline)
    {
        // A case left in flight is one the last run never finished: it took the process down (or the run was stopped). Say it once.
        var left = InFlightPath(name);
        if (File.Exists(left))
        {
            var crashed = File.ReadAllText(left);
            File.Delete(left);
            return $"fuzz target '{name}': the last run ended (crashed or was stopped) during this case:\n{crashed}";
        }
        foreach (var (origin, load) in starts)
        {
            var (finished, error) = RunOne(load, deadline ?? DefaultDeadline);
            if (!finished || error is not null)
                return $"fuzz target '{name}': the starting file {origin} does not load: {(finished ? error : "hang")}";
        }
        var report = run();
        summary?.Invoke(report.Summary);
        return report.Failures.Count == 0 ? null : report.Describe();
    }

    public static FuzzReport Run(string target, IReadOnlyList<KeyValuePair<string, string>> corpus, int cases, int firstSeed,
        Action<string> load, Func<Exception, bool> isOwnError, TimeSpan? deadline = null) =>
        Run(target, cases, seed => FuzzMutator.Mutate(seed, corpus), firstSeed, c => load(c.Text), isOwnError, deadline);

    private static FuzzReport Run(string target, int cases, Func<int, FuzzCase> make, int firstSeed,
        Action<FuzzCase> load, Func<Exception, bool> isOwnError, TimeSpan? deadline)
    {
        var limit = deadline ?? DefaultDeadline;
        var failures = new List<FuzzFailure>();
        var inFlight = InFlightPath(target);
        Directory.CreateDirectory(Path.GetDirectoryName(inFlight)!);
        var clock = Stopwatch.StartNew();
        int run = 0, loaded = 0;
        for (int i = 0; i < cases; i++)
        {
            var c = make(firstSeed + i);
            File.WriteAllText(inFlight, $"seed {c.Seed} ({c.Origin}: {c.Mutations})\n{c.Text}");
            run++;
            var (finished, error) = RunOne(() => load(c), limit);
            if (!finished)
            {
                failures.Add(new FuzzFailure(c, $"hang: still running after {limit.TotalSeconds:0.#} s; the target's remaining cases were skipped"));
                break;
            }
            if (error is null) loaded++;
            else if (!isOwnError(error))
                failures.Add(new FuzzFailure(c, error.ToString()));
        }
        File.Delete(inFlight);
        return new FuzzReport(target, run, loaded, failures, clock.Elapsed);
    }

    /// <summary>Runs one case on a worker; false when it did not end within the deadline.</summary>
    public static (bool Finished, Exception? Error) RunOne(Action action, TimeSpan deadline)
    {
        Exception? error = null;
        // The main thread's stack size, so that deep inputs are judged as the program would meet them.
        var worker = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { error = e; }
        }, 8 * 1024 * 1024) { IsBackground = true, Name = "fuzz case" };
        worker.Start();
        return worker.Join(deadline) ? (true, error) : (false, null);
    }
}
