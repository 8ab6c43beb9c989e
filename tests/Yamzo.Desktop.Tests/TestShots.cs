using System;
using System.IO;
using System.Linq;

namespace Yamzo.Desktop.Tests;

/// <summary>Where window tests keep the pictures they leave for a person to look at: a folder of this test process's
/// own under the temporary folder's yamzo-shots, so that two runs of the suite on one machine (or the two window
/// assemblies side by side) never write over each other's pictures. Test classes that run side by side take folders
/// of their own names in it.</summary>
public static class TestShots
{
    /// <summary>This run's folder: named by when the process started and its id, newest last when listed.</summary>
    public static string Run { get; } = Path.Combine(Path.GetTempPath(), "yamzo-shots",
        FormattableString.Invariant($"{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}"));

    /// <summary>The folder <paramref name="names"/> (one or more levels) in this run's folder, made if it is not there.</summary>
    public static string Folder(params string[] names)
    {
        if (names.Length == 0 || names.Any(n => string.IsNullOrEmpty(n) || Path.IsPathRooted(n)))
            throw new ArgumentException("A shots folder is named by one or more relative names.", nameof(names));
        var folder = Path.Combine(new[] { Run }.Concat(names).ToArray());
        Directory.CreateDirectory(folder);
        return folder;
    }
}
