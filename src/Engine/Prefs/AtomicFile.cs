// Whole-file replacement that a crash at any moment cannot tear: the new bytes go to a temporary
// file in the same folder, are flushed to the disk, and the temporary file is then renamed over
// the old one; after the rename the folder itself is flushed (Linux), so the new name survives a
// power cut too. A reader therefore always finds the old file or the new one, never a mix.
// Temporary files are named "." + file name + "." + 32 hex digits + ".tmp"; CleanOrphans removes
// the ones a killed process left behind, and is meant to run when the file is first used.
// KeepAside moves or copies a file that cannot be read to a name of its own, so that nothing
// in it is lost when the store starts over.
using System;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;

namespace Engine;

public static class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private static bool folderSyncUnavailable;

    /// <summary>Replaces (or creates) the file at <paramref name="path"/> with <paramref name="bytes"/>; the folder must exist.</summary>
    /// <exception cref="IOException">The write, the flush or the rename failed; the old file is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written; the old file is as it was.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string temp = Path.Combine(folder, TempPrefix(Path.GetFileName(full)) + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // On the disk before the rename: a crash then leaves either the old file or the whole new one.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>Removes the temporary files of earlier writes of that file; returns how many. Never throws.</summary>
    public static int CleanOrphans(string path)
    {
        int removed = 0;
        try
        {
            string full = Path.GetFullPath(path);
            string folder = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(folder)) return 0;
            string prefix = TempPrefix(Path.GetFileName(full));
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                string name = Path.GetFileName(file);
                if (!IsTempName(name, prefix)) continue;
                if (TryDelete(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            // The folder cannot be listed: the next write still works, or reports its own failure.
        }
        return removed;
    }

    /// <summary>
    /// Moves (or copies) the file to a free name beside it, "NAME.corrupt-yyyyMMddHHmmss" (UTC, with
    /// "-1", "-2"... when taken), and returns that name.
    /// </summary>
    /// <exception cref="IOException">The file could not be moved or copied; it is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written; the file is as it was.</exception>
    public static string KeepAside(string path, bool move)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (move) File.Move(path, aside);
        else File.Copy(path, aside);
        return aside;
    }

    /// <summary>What every temporary file of that file name starts with.</summary>
    public static string TempPrefix(string fileName) => "." + fileName + ".";

    private static bool IsTempName(string name, string prefix)
    {
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var middle = name.AsSpan(prefix.Length, name.Length - prefix.Length - TempSuffix.Length);
        if (middle.Length != 32) return false;
        foreach (char c in middle)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Flushes the folder's entry list, so that renames in it survive a power cut. Only Linux is asked;
    /// elsewhere (or without the C library under that name) a rename is as durable as the OS makes it. Never throws.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() || folderSyncUnavailable) return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { _ = fsync(fd); }
            finally { _ = close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            folderSyncUnavailable = true;
        }
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int close(int fd);
}
