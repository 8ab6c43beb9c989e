using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.ExceptionServices;
using System.Threading;

namespace Yamzo.Desktop.Tests;

/// <summary>
/// How many displays with a program on them run at once on this machine, whichever test assembly opens them: both
/// window assemblies run side by side (and beside the unit assemblies), so a limit each kept alone would add up.
/// A slot is a lock file held open with an exclusive lock; the system drops the lock when its holder ends, even by a
/// crash, so a killed run never keeps a slot.
/// </summary>
public sealed class WindowSlots
{
    /// <summary>Overrides the machine's count (a whole number, at least 1): 1 runs every window test alone.</summary>
    public const string CountVariable = "YAMZO_WINDOW_SLOTS";

    /// <summary>The slots every window test of this machine shares: two a core. A window test mostly waits on its
    /// program's real-time game, which keeps a core far less than busy (a game playing takes about a fifth of a core, a
    /// program starting half of one): sixteen programs of the window assemblies side by side on eight cores kept them
    /// 60-90 % busy. The tests wait for the states they check, not for frames, so a busy machine's slow frames make
    /// them slower, not wrong.</summary>
    public static WindowSlots Machine { get; } = new(Path.Combine(Path.GetTempPath(), "yamzo-window-slots"), MachineCount());

    private readonly string folder;

    // A thread that already holds a slot and opens a second display (a test comparing two programs) takes it without
    // waiting: a test waiting for its second slot while every slot is such a first one would never go on.
    private readonly ThreadLocal<int> heldHere = new();

    public WindowSlots(string folder, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        this.folder = folder;
        Count = count;
    }

    public int Count { get; }

    private static int MachineCount()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(CountVariable), out int set) && set >= 1) return set;
        return Math.Max(2, 2 * Environment.ProcessorCount);
    }

    /// <summary>Waits for a free slot (as long as <paramref name="limit"/>) and holds it until the result is disposed.</summary>
    public IDisposable Take(TimeSpan limit)
    {
        var file = heldHere.Value > 0 ? null : Wait(limit);
        heldHere.Value++;
        return new Slot(this, file);
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own and returns what it gave (or throws what it threw):
    /// a slot taken there counts as held by no test's thread, for a display that outlives the test that opens it, and
    /// a slot wanted there waits as another test's would.</summary>
    public static T OnAThreadOfItsOwn<T>(Func<T> work)
    {
        T? result = default;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
        return result!;
    }

    private FileStream Wait(TimeSpan limit)
    {
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            for (int i = 0; i < Count; i++)
            {
                // An exclusive share is an exclusive lock on the file, which other processes see too.
                try { return new FileStream(Path.Combine(folder, $"slot-{i}.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
                catch (IOException) { }
            }
            if (clock.Elapsed > limit)
                throw new TimeoutException($"No free window slot of {Count} within {limit.TotalSeconds:0} s (set {CountVariable} to change how many).");
            Thread.Sleep(100);
        }
    }

    private sealed class Slot(WindowSlots slots, FileStream? file) : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) != 0) return;
            file?.Dispose();
            if (slots.heldHere.Value > 0) slots.heldHere.Value--;
        }
    }
}
