// One request at a time per storage. A download from a storage takes the storage's turn: the first runs, the rest wait
// in the order they asked, and the end of the one running (an answer, a failure, a time-out, an abort) hands the turn
// to the next. So a storage that answers without end costs at most one body's bound at a time, however many bundles,
// documents and pictures are asked of it at once. A storage is an address's scheme, host and port: different
// storages run side by side. A waiter whose token is cancelled leaves its place; an engine reset and quitting cancel
// every waiter (a turn being held is handed back by its holder, whose own request ends).
using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;

namespace Engine.Web;

public static class StorageTurns
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Line> lines = new(StringComparer.OrdinalIgnoreCase);

    static StorageTurns() => EngineLoop.AddResetAction(CancelWaiting);

    private sealed class Line
    {
        public readonly LinkedList<Waiter> Waiting = new();
    }

    private sealed class Waiter
    {
        public readonly TaskCompletionSource<IDisposable> Granted = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public LinkedListNode<Waiter>? Node;
        public CancellationTokenRegistration Stop;
    }

    /// <summary>The storage an address belongs to ("http://host:port"); null for what is no http or https address (a
    /// file is no storage's).</summary>
    public static string? StorageOf(string? url)
    {
        if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.GetLeftPart(UriPartial.Authority);
    }

    /// <summary>Waits for the storage's turn; disposing what comes back hands it on (once, whatever the thread). A
    /// cancelled token, a reset or quitting ends the wait with an OperationCanceledException.</summary>
    public static Task<IDisposable> TakeAsync(string storage, CancellationToken ct)
    {
        ArgumentException.ThrowIfNullOrEmpty(storage);
        if (ct.IsCancellationRequested) return Task.FromCanceled<IDisposable>(ct);
        var waiter = new Waiter();
        lock (gate)
        {
            if (!lines.TryGetValue(storage, out var line))
            {
                lines[storage] = new Line();
                return Task.FromResult<IDisposable>(new Turn(storage));
            }
            waiter.Node = line.Waiting.AddLast(waiter);
        }
        if (ct.CanBeCanceled) waiter.Stop = ct.Register(() => Leave(storage, waiter, ct));
        return waiter.Granted.Task;
    }

    /// <summary>How many wait for the storage's turn (besides the one holding it).</summary>
    public static int WaitingFor(string storage)
    {
        lock (gate) return lines.TryGetValue(storage, out var line) ? line.Waiting.Count : 0;
    }

    /// <summary>Ends every wait, as when the program closes.</summary>
    public static void CancelWaiting()
    {
        var cancelled = new List<Waiter>();
        lock (gate)
            foreach (var line in lines.Values)
            {
                cancelled.AddRange(line.Waiting);
                line.Waiting.Clear();
            }
        foreach (var w in cancelled)
        {
            w.Node = null;
            w.Stop.Dispose();
            w.Granted.TrySetCanceled();
        }
    }

    private static void Leave(string storage, Waiter waiter, CancellationToken ct)
    {
        lock (gate)
        {
            // Already handed the turn (or cancelled by a reset): the holder gives it back when it ends.
            if (waiter.Node?.List is null) return;
            waiter.Node.List.Remove(waiter.Node);
            waiter.Node = null;
        }
        waiter.Granted.TrySetCanceled(ct);
    }

    private static void HandOn(string storage)
    {
        Waiter? next = null;
        lock (gate)
        {
            if (!lines.TryGetValue(storage, out var line)) return;
            if (line.Waiting.First is { } first)
            {
                next = first.Value;
                line.Waiting.RemoveFirst();
                next.Node = null;
            }
            else lines.Remove(storage);
        }
        if (next is null) return;
        next.Stop.Dispose();
        next.Granted.TrySetResult(new Turn(storage));
    }

    private sealed class Turn : IDisposable
    {
        private readonly string storage;
        private int done;

        public Turn(string storage) { this.storage = storage; }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) HandOn(storage);
        }
    }
}
