/*
 * Checks the fuzzing helpers: FuzzMutator derives a damaged text or byte case from a seed and a
 * small corpus, and FuzzRunner feeds a series of such cases to a target. Everything rests on a
 * seed giving the same case again, because a reported seed is how a failure is reproduced. Run
 * returns a report with the case count and the failures, while Verify returns null for a pass or
 * the text to show. The case being run is kept in a file whose path comes from the probe's name,
 * so the tests that touch this file pass one name to both calls.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading;
using Xunit;

namespace Engine.Testing.Tests;

public sealed class FuzzRunnerTests
{
    /// <summary>
    /// The key is the origin that reports show. Only a.yaml contains the word Apple, and the test
    /// for foreign exceptions depends on that.
    /// </summary>
    private static readonly IReadOnlyList<KeyValuePair<string, string>> corpus = new[]
    {
        new KeyValuePair<string, string>("a.yaml", "name: Apple\nitems: [1, 2, 3]\nnested:\n  deep: { x: 1 }\n"),
        new KeyValuePair<string, string>("b.json", "{ \"key\": 10, \"list\": [true, null] }"),
    };

    [Fact]
    public void A_seed_makes_the_same_case_again_and_cases_change_their_text()
    {
        var first = Enumerable.Range(0, 200).Select(seed => FuzzMutator.Mutate(seed, corpus)).ToList();
        var again = Enumerable.Range(0, 200).Select(seed => FuzzMutator.Mutate(seed, corpus)).ToList();
        Assert.Equal(first, again);
        var originals = corpus.ToDictionary(c => c.Key, c => c.Value);
        // Up to 10 of the 200 cases may come out equal to their origin, and the next assert allows
        // up to 50 repeated texts, so chance is tolerated but a mutator that does little is not.
        Assert.True(first.Count(c => c.Text != originals[c.Origin]) >= 190, "most cases must differ from the text they started as");
        Assert.True(first.Select(c => c.Text).Distinct().Count() >= 150, "seeds must give different cases");
    }

    /// <summary>
    /// The lengths, 2000 and 8 bytes, are what the binary target below goes by. The cast keeps the
    /// low byte, so i = 37 gives 259, stored as 3.
    /// </summary>
    private static readonly IReadOnlyList<KeyValuePair<string, byte[]>> files = new[]
    {
        new KeyValuePair<string, byte[]>("a.bin", Enumerable.Range(0, 2000).Select(i => (byte)(i * 7)).ToArray()),
        new KeyValuePair<string, byte[]>("b.bin", new byte[] { 1, 2, 3, 4, 0, 0, 128, 63 }),
    };

    [Fact]
    public void A_seed_makes_the_same_binary_case_again_and_cases_change_their_bytes()
    {
        var first = Enumerable.Range(0, 300).Select(seed => FuzzMutator.MutateBytes(seed, files)).ToList();
        var again = Enumerable.Range(0, 300).Select(seed => FuzzMutator.MutateBytes(seed, files)).ToList();
        // Arrays compare by reference, so the bytes are compared element by element, and the seed
        // is in the message to find the case that differs.
        Assert.All(first.Zip(again), p => Assert.True(p.First.Bytes!.SequenceEqual(p.Second.Bytes!) && p.First.Mutations == p.Second.Mutations, $"seed {p.First.Seed}"));
        var originals = files.ToDictionary(c => c.Key, c => c.Value);
        Assert.True(first.Count(c => !c.Bytes!.SequenceEqual(originals[c.Origin])) >= 295, "cases must differ from the file they started as");
        // Floats that are no finite number are among the damage: the stored sizes and coordinates of binary files are floats too.
        Assert.Contains(first, c => c.Mutations.Contains("float NaN", StringComparison.Ordinal));
        Assert.Contains(first, c => c.Mutations.Contains("float -Infinity", StringComparison.Ordinal));
    }

    [Fact]
    public void A_binary_target_reports_foreign_exceptions_with_the_seed()
    {
        // The target judges a case by its length alone: 5 bytes raise the loader's own error, 1990
        // bytes a foreign one, and an unchanged 2000 or 8 pass. The last argument tells the runner
        // which exceptions count as its own.
        var target = new BinaryFuzzTarget(5, files, bytes =>
        {
            if (bytes.Length < 8) throw new EndOfStreamException("own");
            if (bytes.Length != files[0].Value.Length && bytes.Length != files[1].Value.Length) throw new IndexOutOfRangeException("foreign");
        }, e => e is EndOfStreamException);

        var failure = FuzzRunner.Verify("binary probe", target, 100);

        Assert.NotNull(failure);
        Assert.Contains("IndexOutOfRangeException", failure);
        // The seed and the origin must both be in the text, as they are what a reader needs to
        // make the case again.
        Assert.Matches(@"--- seed \d+ \((a|b)\.bin: ", failure);
    }

    [Fact]
    public void Foreign_exceptions_fail_with_seed_and_input_while_the_loaders_own_errors_do_not()
    {
        // The arguments after the corpus are the number of cases and the first seed, so this
        // covers seeds 7 to 106.
        var report = FuzzRunner.Run("probe", corpus, 100, 7, text =>
        {
            // A case that still holds the word fails in the accepted way. One that came from
            // b.json, or whose word was damaged, raises the foreign exception.
            if (text.Contains("Apple", StringComparison.Ordinal)) throw new FormatException("own");
            throw new NullReferenceException("foreign");
        }, e => e is FormatException);

        // Failures do not cut the run short, and accepted errors count as cases too.
        Assert.Equal(100, report.Cases);
        Assert.NotEmpty(report.Failures);
        Assert.All(report.Failures, f => Assert.DoesNotContain("Apple", f.Case.Text, StringComparison.Ordinal));
        Assert.All(report.Failures, f => Assert.Contains("NullReferenceException", f.What, StringComparison.Ordinal));
        var shown = report.Describe();
        var firstFailure = report.Failures[0].Case;
        Assert.Contains($"seed {firstFailure.Seed} ", shown, StringComparison.Ordinal);
        Assert.Contains(firstFailure.Text, shown, StringComparison.Ordinal);
        Assert.Equal(firstFailure, FuzzMutator.Mutate(firstFailure.Seed, corpus));
    }

    [Fact]
    public void A_case_past_the_deadline_is_a_hang_and_ends_the_target()
    {
        using var release = new ManualResetEventSlim();
        int calls = 0;
        try
        {
            // A deadline that the quick cases' threads meet on a busy machine; the third case never ends by itself.
            var report = FuzzRunner.Run("hang probe", corpus, 50, 1, _ =>
            {
                // The third call blocks until the finally block sets the event, which also frees
                // the stuck thread when an assert fails. The counter is interlocked because the
                // cases run on threads of the runner.
                if (Interlocked.Increment(ref calls) == 3) release.Wait();
            }, _ => false, TimeSpan.FromSeconds(5));

            // Only 3 of the 50 cases ran, so the hang ended the run. Seeds start at 1, which makes
            // the third case seed 3.
            Assert.Equal(3, report.Cases);
            var hang = Assert.Single(report.Failures);
            Assert.Equal(3, hang.Case.Seed);
            Assert.StartsWith("hang:", hang.What, StringComparison.Ordinal);
        }
        finally { release.Set(); }
    }

    [Fact]
    public void The_case_in_flight_is_on_disk_while_it_runs_and_gone_after_the_run()
    {
        var path = FuzzRunner.InFlightPath("in flight");
        var seen = new List<string>();
        // The target reads the file from inside the case, so each entry is what was on disk at
        // that moment. If the file were missing, the exception would count as foreign and show up
        // in Failures.
        var report = FuzzRunner.Run("in flight", corpus, 3, 40, _ => seen.Add(File.ReadAllText(path)), _ => false);

        Assert.Empty(report.Failures);
        Assert.Equal(3, seen.Count);
        for (int i = 0; i < 3; i++)
        {
            // Seeds run on from 40, so the three files must describe seeds 40, 41 and 42 in that
            // order.
            var c = FuzzMutator.Mutate(40 + i, corpus);
            Assert.Equal($"seed {c.Seed} ({c.Origin}: {c.Mutations})\n{c.Text}", seen[i]);
        }
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_case_the_last_run_never_finished_fails_the_next_verify_once()
    {
        // This target accepts any input, so a failure can only come from the file left on disk.
        var target = new FuzzTarget(1, corpus, _ => { }, _ => false);
        var path = FuzzRunner.InFlightPath("left behind");
        // The folder may not exist if no run has made it yet, and creating one that exists does
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "seed 12 (a.yaml: truncate at 3)\nnam");

        var first = FuzzRunner.Verify("left behind", target, 5);
        Assert.NotNull(first);
        Assert.Contains("seed 12 (a.yaml: truncate at 3)\nnam", first, StringComparison.Ordinal);
        // The first Verify used up the leftover, so the second finds nothing and returns null;
        // otherwise one crash would fail each later run.
        Assert.Null(FuzzRunner.Verify("left behind", target, 5));
    }
}
