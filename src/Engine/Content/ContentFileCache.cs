// What reading a content file gives before anything is built from it (a YAML document, an SVG's recording, a sound's
// decoded samples, a Resources folder's listing), kept for the whole process across engine resets, by file and the
// file's stamp (write time and size): a file changed since is read again. Off unless a host turns it on: the program
// reads each file once anyway and keeps what it built, while a test process resets the engine between tests and would
// otherwise read the same shipped files again for each of thousands of tests.
// Only forms nobody changes are kept: every reader builds new objects from them (the document's nodes, the recording
// and the samples are never written to), so what one test does to what it built never reaches the next test.
// What is kept is bounded by an estimate of its memory; the least recently used goes first.
using System;
using System.Collections.Generic;
using System.IO;

namespace Engine;

public static class ContentFileCache
{
    /// <summary>The estimated memory all kept forms may take together.</summary>
    public const long Budget = 256L * 1024 * 1024;

    private sealed class Entry
    {
        public required (string Kind, string Path, string Variant) Key { get; init; }
        public required (DateTime, long) Stamp { get; init; }
        public required object? Value { get; init; }
        public required long Cost { get; init; }
        public LinkedListNode<Entry>? Node { get; set; }
    }

    private static readonly object gate = new();
    private static readonly Dictionary<(string, string, string), Entry> entries = new();
    // Most recently used first.
    private static readonly LinkedList<Entry> order = new();
    private static long held;
    private static bool enabled;

    /// <summary>Whether read files are kept; turning it off forgets them.</summary>
    public static bool Enabled
    {
        get { lock (gate) return enabled; }
        set
        {
            lock (gate)
            {
                enabled = value;
                if (!value) ForgetLocked();
            }
        }
    }

    /// <summary>How many forms are kept, and their estimated memory.</summary>
    public static (int Count, long Bytes) Held
    {
        get { lock (gate) return (entries.Count, held); }
    }

    /// <summary>Forgets every kept form.</summary>
    public static void Forget()
    {
        lock (gate) ForgetLocked();
    }

    /// <summary>The form <paramref name="read"/> gives for the file, kept while the file keeps its stamp when the cache
    /// is on. <paramref name="variant"/> tells apart forms read differently from one file (an SVG at two raster scales);
    /// <paramref name="cost"/> estimates the form's memory from it and the file's size. A read that throws or gives null
    /// keeps nothing.</summary>
    internal static T GetOrRead<T>(string kind, string fullPath, string variant, Func<T> read, Func<T, long, long> cost)
    {
        if (!Enabled || FullPathOf(fullPath) is not { } full || Stamp(full) is not { } stamp) return read();
        fullPath = full;
        var key = (kind, fullPath, variant);
        lock (gate)
        {
            if (entries.TryGetValue(key, out var kept))
            {
                if (kept.Stamp == stamp)
                {
                    order.Remove(kept.Node!);
                    order.AddFirst(kept.Node!);
                    return (T)kept.Value!;
                }
                RemoveLocked(kept);
            }
        }
        var value = read();
        if (value is not null) Keep(key, stamp, value, cost(value, stamp.Item2));
        return value;
    }

    /// <summary>A form made from content whose <paramref name="identity"/> already tells which version of its file it
    /// comes from (a glyph of a font face, which is opened again when its file changes).</summary>
    internal static T GetOrMake<T>(string kind, string identity, Func<T> make, Func<T, long> cost) where T : class
    {
        if (!Enabled) return make();
        var key = (kind, identity, "");
        lock (gate)
        {
            if (entries.TryGetValue(key, out var kept))
            {
                order.Remove(kept.Node!);
                order.AddFirst(kept.Node!);
                return (T)kept.Value!;
            }
        }
        var value = make();
        Keep(key, default, value, cost(value));
        return value;
    }

    /// <summary>A Resources folder's listing, kept while no folder in it changed (a file added, removed or renamed
    /// changes its folder's write time).</summary>
    internal static T GetOrListFolder<T>(string folder, Func<T> list) where T : class
    {
        if (!Enabled || !Directory.Exists(folder)) return list();
        var key = ("folder", Path.GetFullPath(folder), "");
        lock (gate)
        {
            if (entries.TryGetValue(key, out var kept))
            {
                var (stamps, value) = ((List<(string, DateTime)>, T))kept.Value!;
                if (FoldersUnchanged(stamps))
                {
                    order.Remove(kept.Node!);
                    order.AddFirst(kept.Node!);
                    return value;
                }
                RemoveLocked(kept);
            }
        }
        // The folders' times are taken before the listing: a file added while it is made leaves a later time, seen next time.
        var folderStamps = FolderStamps(folder);
        var listed = list();
        Keep(key, default, (folderStamps, listed), folderStamps.Count * 256L);
        return listed;
    }

    private static void Keep((string, string, string) key, (DateTime, long) stamp, object? value, long cost)
    {
        lock (gate)
        {
            // One form that would push out a large share of the others is not kept.
            if (!enabled || cost > Budget / 8) return;
            if (entries.TryGetValue(key, out var old)) RemoveLocked(old);
            var entry = new Entry { Key = key, Stamp = stamp, Value = value, Cost = cost };
            entry.Node = order.AddFirst(entry);
            entries[key] = entry;
            held += cost;
            while (held > Budget && order.Last is { } last) RemoveLocked(last.Value);
        }
    }

    private static void RemoveLocked(Entry entry)
    {
        entries.Remove(entry.Key);
        if (entry.Node is not null) order.Remove(entry.Node);
        held -= entry.Cost;
    }

    private static void ForgetLocked()
    {
        entries.Clear();
        order.Clear();
        held = 0;
    }

    // A name no file can have is left to the reader to refuse in its own words.
    private static string? FullPathOf(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private static (DateTime, long)? Stamp(string fullPath)
    {
        try
        {
            var info = new FileInfo(fullPath);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static List<(string, DateTime)> FolderStamps(string folder)
    {
        var result = new List<(string, DateTime)> { (folder, Directory.GetLastWriteTimeUtc(folder)) };
        foreach (var dir in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories))
            result.Add((dir, Directory.GetLastWriteTimeUtc(dir)));
        return result;
    }

    private static bool FoldersUnchanged(List<(string Path, DateTime Written)> stamps)
    {
        foreach (var (path, written) in stamps)
            if (!Directory.Exists(path) || Directory.GetLastWriteTimeUtc(path) != written) return false;
        // A folder added inside one changes that one's time, so the list of folders is whole while the times hold.
        return true;
    }
}
