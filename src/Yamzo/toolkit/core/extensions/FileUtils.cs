// Path helpers. Directory texts they return use "/" and end with "/" when not empty, whatever
// the platform, so callers can join them with plain concatenation.
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Engine;

namespace Tiko.ToolKit.Utilities.File;

public static class FileUtils
{
    // The platform's separator, then its alternative ("/" twice on Linux and Android).
    private static readonly char[] Separators = { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar };

    /// <summary>The path that leads from the directory <paramref name="absolutePath"/> to
    /// <paramref name="relativePath"/>; unchanged when not even the first components agree.</summary>
    public static string GetRelativePath(string absolutePath, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(absolutePath);
        ArgumentNullException.ThrowIfNull(relativePath);
        var from = absolutePath.Split(Separators);
        var to = relativePath.Split(Separators);
        int shorter = Math.Min(from.Length, to.Length);
        int common = 0;
        while (common < shorter && string.Equals(from[common], to[common], StringComparison.Ordinal)) common++;
        if (common == 0) return relativePath;
        var sb = new StringBuilder();
        for (int i = common; i < from.Length; i++)
        {
            if (from[i].Length > 0) sb.Append("../");
        }
        for (int i = common; i < to.Length; i++)
        {
            if (i > common) sb.Append('/');
            sb.Append(to[i]);
        }
        return sb.ToString();
    }

    public static void SplitPath(string? path, out string directory, out string file, out string extension)
    {
        if (string.IsNullOrEmpty(path))
        {
            directory = file = extension = string.Empty;
            return;
        }
        extension = Path.GetExtension(path);
        file = Path.GetFileNameWithoutExtension(path);
        directory = DirectoryText(Path.GetDirectoryName(path), true);
    }

    public static void SplitPath(string? path, out string directory, out string file, bool addExt)
    {
        SplitPath(path, out directory, out file, out string extension);
        if (addExt) file += extension;
    }

    /// <summary>The path without its extension, with "/" separators in the directory part.</summary>
    public static string StripExtension(string? path)
    {
        SplitPath(path, out string directory, out string file, out _);
        return directory + file;
    }

    /// <summary>The directory part, ending with a separator unless empty.</summary>
    public static string StripFilename(string? path, bool normalizeSeparator)
    {
        if (string.IsNullOrEmpty(path)) return string.Empty;
        return DirectoryText(Path.GetDirectoryName(path), normalizeSeparator);
    }

    private static string DirectoryText(string? directory, bool normalizeSeparator)
    {
        if (string.IsNullOrEmpty(directory)) return string.Empty;
        if (normalizeSeparator) directory = directory.Replace('\\', '/');
        if (!directory.EndsWith('/') && !directory.EndsWith('\\')) directory += "/";
        return directory;
    }

    /// <summary>The built-in resource of type T at that path, or null.</summary>
    public static T? LoadResource<T>(string resourcesPath) where T : EngineObject => Resources.Load<T>(resourcesPath);

    /// <summary>Every built-in resource of type T below that path.</summary>
    public static List<T> LoadResources<T>(string resourcesPath) where T : EngineObject =>
        new(Resources.LoadAll<T>(resourcesPath));
}

public static class DirectoryUtilities
{
    /// <summary>Creates the directory with its missing parents. A path ending with a separator
    /// names the directory itself; otherwise, with <paramref name="ignoreAfterSlash"/>, the last
    /// component is taken for a file name and left out.</summary>
    public static void EnsureDirectory(string path, bool ignoreAfterSlash)
    {
        ArgumentNullException.ThrowIfNull(path);
        string directory;
        if (path.EndsWith('/') || path.EndsWith('\\')) directory = path.TrimEnd('/', '\\');
        else if (ignoreAfterSlash) directory = Path.GetDirectoryName(path) ?? string.Empty;
        else directory = path;
        if (directory.Length == 0 || Directory.Exists(directory)) return;
        Directory.CreateDirectory(directory);
    }

    /// <summary>Deletes everything inside the directory; the directory itself stays.</summary>
    public static void ClearDirectory(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ClearDirectory(new DirectoryInfo(path));
    }

    public static void ClearDirectory(DirectoryInfo directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (!directory.Exists) return;
        foreach (var f in directory.GetFiles()) f.Delete();
        foreach (var d in directory.GetDirectories()) d.Delete(true);
    }

    /// <summary>Copies the tree; files are never overwritten, and I/O errors reach the caller.</summary>
    public static void CopyDirectory(string source, string target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        CopyDirectory(new DirectoryInfo(source), new DirectoryInfo(target));
    }

    public static void CopyDirectory(DirectoryInfo source, DirectoryInfo target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (!source.Exists) return;
        foreach (var sub in source.GetDirectories())
        {
            var targetSub = new DirectoryInfo(Path.Combine(target.FullName, sub.Name));
            targetSub.Create();
            CopyDirectory(sub, targetSub);
        }
        foreach (var f in source.GetFiles()) f.CopyTo(Path.Combine(target.FullName, f.Name), false);
    }
}

public static class EngineHelper
{
    /// <summary>Every platform separator replaced by the alternative one, as engine paths use.</summary>
    public static string ToEngineStylePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
    }
}
