using System;
using System.IO;
using Engine;

namespace Yamzo.Tests;

/// <summary>What a run of the program leaves in its data folder (preferences, records), carried into the next run's
/// folder, so that a test can start the program again on what the last run stored.</summary>
public sealed class CarriedDataFolder : IDisposable
{
    private readonly string kept = Path.Combine(Path.GetTempPath(), "yamzo-carried-" + Guid.NewGuid().ToString("N"));

    /// <summary>Saves the preferences and copies the run's folder aside.</summary>
    public void Keep(string dataDir)
    {
        PlayerPrefsStore.Save();
        if (Directory.Exists(kept)) Directory.Delete(kept, true);
        Copy(dataDir, kept);
    }

    /// <summary>Puts what was kept into the new run's folder, before the program starts.</summary>
    public void Restore(string dataDir)
    {
        if (Directory.Exists(kept)) Copy(kept, dataDir);
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // A download still on its way writes a part file beside its target and renames it into place: one gone by
            // its turn to be copied was never something the run stored.
            try { File.Copy(file, target, overwrite: true); }
            catch (FileNotFoundException) { }
            catch (DirectoryNotFoundException) { }
        }
    }

    public void Dispose()
    {
        try { if (Directory.Exists(kept)) Directory.Delete(kept, true); }
        catch (IOException) { }
    }
}
