// The console's log view: the engine log's messages, newest last, in a bounded ring (the oldest
// go first once Capacity is reached). Messages may come from any thread.
using System;
using System.Collections.Generic;

namespace Engine.DebugConsole;

public readonly record struct ConsoleLogEntry(LogType Type, string Message, string StackTrace, int Frame)
{
    public bool IsError => Type is LogType.Error or LogType.Exception or LogType.Assert;
}

public sealed class ConsoleLog
{
    public const int DefaultCapacity = 1000;

    private readonly object gate = new();
    private ConsoleLogEntry[] ring = new ConsoleLogEntry[DefaultCapacity];
    private int start, count;

    public int Capacity
    {
        get { lock (gate) return ring.Length; }
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"A log of {value} lines is not possible.");
            lock (gate)
            {
                var kept = new ConsoleLogEntry[value];
                int keep = Math.Min(count, value);
                for (int i = 0; i < keep; i++) kept[i] = ring[(start + count - keep + i) % ring.Length];
                ring = kept;
                start = 0;
                count = keep;
            }
        }
    }

    public int Count { get { lock (gate) return count; } }

    /// <summary>Every message ever added, dropped ones included.</summary>
    public long Total { get; private set; }

    public void Add(LogType type, string message, string stackTrace = "")
    {
        lock (gate)
        {
            var e = new ConsoleLogEntry(type, message ?? "", stackTrace ?? "", Time.FrameCount);
            if (count < ring.Length) ring[(start + count++) % ring.Length] = e;
            else
            {
                ring[start] = e;
                start = (start + 1) % ring.Length;
            }
            Total++;
        }
    }

    /// <summary>The entry at <paramref name="index"/>, 0 the oldest kept.</summary>
    public ConsoleLogEntry this[int index]
    {
        get
        {
            lock (gate)
            {
                if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
                return ring[(start + index) % ring.Length];
            }
        }
    }

    /// <summary>A copy of the kept entries, oldest first.</summary>
    public List<ConsoleLogEntry> Snapshot()
    {
        lock (gate)
        {
            var list = new List<ConsoleLogEntry>(count);
            for (int i = 0; i < count; i++) list.Add(ring[(start + i) % ring.Length]);
            return list;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            Array.Clear(ring);
            start = count = 0;
        }
    }
}
