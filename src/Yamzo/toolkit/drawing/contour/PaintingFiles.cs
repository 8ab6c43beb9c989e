// Writes painting files off the frame, one after another in the order they were asked for, each
// atomically: the bytes go to a scratch file beside the target, are flushed to the disk, and the
// scratch file is renamed over the target, so a save killed half-way leaves the previous file as
// it was. A failed write is reported and leaves the previous file; a later write of the same path
// is simply queued after it. Readers and the moves of whole folders first wait for the queue.
using System;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.LegacyDrawing;

public static class PaintingFiles
{
    public const string ScratchSuffix = ".writing";
    public const string DamagedSuffix = ".damaged";
    private static readonly object gate = new();
    private static Task queue = Task.CompletedTask;

    // A new engine world starts after the writes the last one queued: none lands in, or reports into, the next.
    static PaintingFiles() => Engine.EngineLoop.AddResetAction(static () =>
    {
        try { WaitForPendingWrites(); }
        catch (AggregateException) { } // a failed write has reported itself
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
                try { done?.Invoke(ok); }
                catch (Exception e) { Log.Error($"After saving {path}: {e.Message}"); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Writes at once on the calling thread; false (reported) when the disk refused.</summary>
    public static bool WriteNow(string path, byte[] bytes)
    {
        string scratch = path + ScratchSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(scratch, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(scratch, path, overwrite: true);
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

    public static bool IsScratch(string path) => path.EndsWith(ScratchSuffix, StringComparison.Ordinal) || path.EndsWith(DamagedSuffix, StringComparison.Ordinal);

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
