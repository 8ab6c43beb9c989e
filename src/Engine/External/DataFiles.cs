// Files the stand-ins keep under the user's data folder, written atomically (temp file + rename)
// so that a crash never leaves half a file behind.
using System;
using System.IO;
using System.Text;

namespace Engine.External;

public static class DataFiles
{
    /// <summary>A file in the persistent data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(Application.PersistentDataPath, fileName);

    /// <summary>A file beside the data folders of all the maker's programs (the data folder's parent).</summary>
    public static string SharedPathOf(string fileName)
    {
        var data = Path.GetFullPath(Application.PersistentDataPath).TrimEnd(Path.DirectorySeparatorChar);
        var parent = Path.GetDirectoryName(data) ?? data;
        return Path.Combine(parent, fileName);
    }

    public static void WriteAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, true);
    }

    public static void AppendLine(string path, string line)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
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
