// Writes painting files off the frame, one after another in the order they were asked for, each
// atomically: the bytes go to a scratch file beside the target, are flushed to the disk, and the
// scratch file is renamed over the target, so a save killed half-way leaves the previous file as
// it was. A failed write is reported, leaves the previous file and is remembered until that path
// is written again or its folder is thrown away. Readers and the moves of whole folders first wait
// for the queue.
//
// A picture is several files (one per zone), and it is replaced whole or not at all
// (ReplaceFolder): nothing happens while one of the new files is missing (its write failed) or a
// destination cannot take a file; then a journal naming every file is written and flushed, which is
// the moment the new picture counts as saved; each old file is renamed aside, the new one renamed
// in, and the backups and the journal are removed. A failure on the way puts every file back as it
// was. A process killed at any moment leaves either no journal (the old picture untouched; its new
// files are only temporaries) or a journal, which Recover finishes on the next use of the folder.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.LegacyDrawing;

public static class PaintingFiles
{
    public const string ScratchSuffix = ".writing";
    public const string DamagedSuffix = ".damaged";
    public const string BackupSuffix = ".replaced";
    public const string JournalSuffix = ".journal";
    private static readonly object gate = new();
    private static Task queue = Task.CompletedTask;
    private static readonly HashSet<string> failed = new(StringComparer.Ordinal); // full paths, under gate

    /// <summary>Called after each file of a replacement is in place (crash tests widen that moment with it).</summary>
    internal static Action<string>? AfterEachReplaced;

    // A new engine world starts after the writes the last one queued: none lands in, or reports into, the next.
    static PaintingFiles() => Engine.EngineLoop.AddResetAction(static () =>
    {
        try { WaitForPendingWrites(); }
        catch (AggregateException) { } // a failed write has reported itself
        lock (gate) failed.Clear();
    });

    private static ILog Log => LogFactory.CreateFor<ContourDrawable>();

    /// <summary>Queues the write; <paramref name="done"/> runs on the worker with the outcome.</summary>
    public static void Write(string path, byte[] bytes, Action<bool>? done = null)
    {
        lock (gate)
        {
            queue = queue.ContinueWith(_ =>
            {
                bool ok = WriteNow(path, bytes);
                Remember(path, ok);
                try { done?.Invoke(ok); }
                catch (Exception e) { Log.Error($"After saving {path}: {e.Message}"); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Records that the newest version of <paramref name="path"/> was not written (for example, its bytes could not be made).</summary>
    public static void MarkFailed(string path) => Remember(path, false);

    private static void Remember(string path, bool ok)
    {
        string full = Path.GetFullPath(path);
        lock (gate)
        {
            if (ok) failed.Remove(full);
            else failed.Add(full);
        }
    }

    /// <summary>The files under the folder whose newest write failed.</summary>
    public static IReadOnlyList<string> FailedUnder(string dir)
    {
        string prefix = Path.GetFullPath(dir).TrimEnd('/') + "/";
        lock (gate) return failed.Where(f => f.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(f => f, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Writes at once on the calling thread; false (reported) when the disk refused.</summary>
    public static bool WriteNow(string path, byte[] bytes)
    {
        string scratch = path + ScratchSuffix;
        try
        {
            string folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(scratch, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(scratch, path, overwrite: true);
            Engine.AtomicFile.SyncFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The painting {path} could not be saved: {e.Message}");
            try { File.Delete(scratch); } catch (Exception) { }
            return false;
        }
    }

    public static void WaitForPendingWrites()
    {
        Task current;
        lock (gate) current = queue;
        current.Wait();
    }

    public static bool IsScratch(string path) =>
        path.EndsWith(ScratchSuffix, StringComparison.Ordinal) || path.EndsWith(DamagedSuffix, StringComparison.Ordinal);

    /// <summary>Deletes every file under the folder (its subfolders stay) and forgets its failed writes.</summary>
    public static void Discard(string dir)
    {
        string full = Path.GetFullPath(dir).TrimEnd('/') + "/";
        lock (gate) failed.RemoveWhere(f => f.StartsWith(full, StringComparison.Ordinal));
        try
        {
            if (!Directory.Exists(dir)) return;
            foreach (var file in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unsaved paintings in {dir} could not be thrown away: {e.Message}");
        }
    }

    /// <summary>
    /// Moves every file of <paramref name="fromDir"/> to the same relative place under <paramref name="toDir"/>, all
    /// or none. On a refusal or failure (reported) the files under <paramref name="toDir"/> are as they were, the
    /// files of <paramref name="fromDir"/> are thrown away and the answer is false.
    /// </summary>
    public static bool ReplaceFolder(string fromDir, string toDir)
    {
        WaitForPendingWrites();
        Recover(fromDir, toDir);
        if (!Directory.Exists(fromDir)) return true;
        var missing = FailedUnder(fromDir);
        if (missing.Count > 0)
            return Refuse(fromDir, $"{missing.Count} of its files could not be saved ({string.Join(", ", missing.Select(Path.GetFileName))})");
        List<string> rels;
        try
        {
            rels = Directory.GetFiles(fromDir, "*", SearchOption.AllDirectories)
                .Where(f => !IsScratch(f)).Select(f => Path.GetRelativePath(fromDir, f)).OrderBy(f => f, StringComparer.Ordinal).ToList();
            if (rels.Count == 0) return true;
            foreach (var rel in rels)
            {
                string dest = Path.Combine(toDir, rel);
                if (Directory.Exists(dest)) return Refuse(fromDir, $"a folder stands where {dest} goes");
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(fromDir, e.Message);
        }
        // The journal on the disk is the moment of the change: from here on the new picture is the saved one.
        if (!WriteNow(Journal(toDir), System.Text.Encoding.UTF8.GetBytes(string.Join("\n", rels))))
            return Refuse(fromDir, "its list of files could not be written");
        try
        {
            foreach (var rel in rels)
            {
                string dest = Path.Combine(toDir, rel);
                if (File.Exists(dest)) File.Move(dest, dest + BackupSuffix, overwrite: true);
                File.Move(Path.Combine(fromDir, rel), dest);
                AfterEachReplaced?.Invoke(dest);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The painting in {fromDir} could not replace the one in {toDir}: {e.Message}; the earlier one is put back");
            if (RollBack(fromDir, toDir, rels)) Discard(fromDir);
            return false;
        }
        return Finish(toDir, rels);
    }

    /// <summary>Finishes a replacement that a killed process left half done (its journal is there); nothing otherwise.</summary>
    public static void Recover(string fromDir, string toDir)
    {
        string journal = Journal(toDir);
        try { File.Delete(journal + ScratchSuffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (!File.Exists(journal)) return;
        string[] rels;
        try { rels = File.ReadAllText(journal).Split('\n', StringSplitOptions.RemoveEmptyEntries); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unfinished replacement of the paintings in {toDir} could not be read: {e.Message}");
            return;
        }
        try
        {
            // Every new file is still under fromDir until it is moved, so going on is always possible.
            foreach (var rel in rels)
            {
                string from = Path.Combine(fromDir, rel);
                if (File.Exists(from)) File.Move(from, Path.Combine(toDir, rel), overwrite: true);
            }
            Finish(toDir, rels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unfinished replacement of the paintings in {toDir} could not be completed: {e.Message}; the earlier painting is put back");
            if (RollBack(fromDir, toDir, rels)) Discard(fromDir);
        }
    }

    // The new files go back under fromDir and the backups back in place; the journal goes last, so a
    // process killed during this still finds it and completes the replacement instead.
    private static bool RollBack(string fromDir, string toDir, IEnumerable<string> rels)
    {
        try
        {
            foreach (var rel in rels)
            {
                string from = Path.Combine(fromDir, rel), dest = Path.Combine(toDir, rel);
                if (!File.Exists(from) && File.Exists(dest)) File.Move(dest, from);
                if (File.Exists(dest + BackupSuffix)) File.Move(dest + BackupSuffix, dest, overwrite: true);
            }
            File.Delete(Journal(toDir));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The paintings in {toDir} could not be put back: {e.Message}; this is tried again on their next use");
            return false;
        }
    }

    private static bool Finish(string toDir, IEnumerable<string> rels)
    {
        var folders = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var rel in rels)
            {
                string dest = Path.Combine(toDir, rel);
                folders.Add(Path.GetDirectoryName(dest)!);
                File.Delete(dest + BackupSuffix);
            }
            foreach (var folder in folders) Engine.AtomicFile.SyncFolder(folder);
            File.Delete(Journal(toDir));
            Engine.AtomicFile.SyncFolder(Path.GetDirectoryName(Journal(toDir))!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new painting is in place; what is left is tidied on the next use.
            Log.Error($"The replaced paintings in {toDir} could not be tidied: {e.Message}");
            return true;
        }
    }

    private static bool Refuse(string fromDir, string why)
    {
        Log.Error($"The painting in {fromDir} is not kept, {why}; the earlier painting stays as it was");
        Discard(fromDir);
        return false;
    }

    private static string Journal(string toDir) => Path.GetFullPath(toDir).TrimEnd('/') + JournalSuffix;

    /// <summary>Renames a damaged file out of the way (never over an earlier one) and returns its new name.</summary>
    public static string KeepAside(string path)
    {
        string aside = path + DamagedSuffix;
        for (int i = 1; File.Exists(aside); i++) aside = path + "." + i + DamagedSuffix;
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The damaged painting {path} could not be moved aside: {e.Message}");
            return path;
        }
    }
}
