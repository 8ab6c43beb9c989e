// Files the stand-ins keep under the user's data folder, written atomically (temp file + rename)
// so that a crash never leaves half a file behind, nor a failed write its temporary file. The
// maker's programs share one folder named for the maker beside their data folders. Files that
// only grow (logs) are appended to and rotated at a size, keeping one older file.
using System;
using System.IO;
using System.Text;

namespace Engine.External;

public static class DataFiles
{
    /// <summary>A file in the persistent data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(Application.PersistentDataPath, fileName);

    /// <summary>The folder that the maker's programs share, named for the maker.</summary>
    public const string MakerFolder = "Tiko";

    /// <summary>A file in the maker's shared folder, beside the data folders of all the maker's programs
    /// ($XDG_DATA_HOME/Tiko/ for a data folder $XDG_DATA_HOME/&lt;identifier&gt;/).</summary>
    public static string SharedPathOf(string fileName) => Path.Combine(DataHome(), MakerFolder, fileName);

    /// <summary>Where shared files were kept before they had the maker's folder: right in the data home.</summary>
    public static string OldSharedPathOf(string fileName) => Path.Combine(DataHome(), fileName);

    /// <summary>The data folder's parent: the user's data home, or the folder given for a trial run.</summary>
    private static string DataHome()
    {
        var data = Path.GetFullPath(Application.PersistentDataPath).TrimEnd(Path.DirectorySeparatorChar);
        return Path.GetDirectoryName(data) ?? data;
    }

    /// <exception cref="IOException">The folder or the file could not be written; the old file is as it was and no temporary file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of the right to write.</exception>
    public static void WriteAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>Writes as <see cref="WriteAtomic"/> does; a failure (a full disk, a folder in the way) is
    /// logged and answers false, and the caller goes on with what it holds in memory.</summary>
    public static bool TryWriteAtomic(string path, string text, string what)
    {
        try
        {
            WriteAtomic(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The {what} could not be written to {path} ({e.Message}); it is kept in memory for this run.");
            return false;
        }
    }

    /// <summary>The size at which an appended file is rotated: it becomes <see cref="OlderOf"/> (replacing the
    /// one before it) and a new file starts, so a log keeps at most about twice this size.</summary>
    public static long RotateAtBytes { get; set; } = 1024 * 1024;

    /// <summary>Where an appended file's older part is kept after a rotation.</summary>
    public static string OlderOf(string path) => path + ".1";

    /// <exception cref="IOException">The folder or the file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of the right to write.</exception>
    public static void AppendLine(string path, string line)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var bytes = new UTF8Encoding(false).GetBytes(line + "\n");
        var file = new FileInfo(path);
        if (file.Exists && file.Length > 0 && file.Length + bytes.Length > RotateAtBytes)
            File.Move(path, OlderOf(path), overwrite: true);
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
    }

    private static readonly System.Collections.Generic.Dictionary<string, string> unwritten = new(StringComparer.Ordinal);

    /// <summary>An identifier kept in a file of its own: the stored one, else a new one from <paramref name="make"/>,
    /// written for the next runs. When it cannot be written it is still the same for the rest of this run,
    /// and the write is tried again at the next call.</summary>
    public static string StoredId(string path, Func<string> make, string what)
    {
        var stored = ReadOrNull(path)?.Trim();
        if (!string.IsNullOrEmpty(stored)) return stored;
        lock (unwritten)
        {
            if (!unwritten.TryGetValue(path, out var id)) id = make();
            if (TryWriteAtomic(path, id, what)) unwritten.Remove(path);
            else unwritten[path] = id;
            return id;
        }
    }

    /// <summary>The file's text, or null when it does not exist.</summary>
    public static string? ReadOrNull(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException e)
        {
            EngineLog.Warning($"Cannot read '{path}': {e.Message}");
            return null;
        }
    }
}
