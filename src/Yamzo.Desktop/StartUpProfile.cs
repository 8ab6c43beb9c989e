// The runtime's record of the methods it compiled while the program started, kept in the program's cache folder: the
// next start compiles them on a spare core ahead of the main thread, which would otherwise wait for each at its first
// call (code the published program does not carry compiled: generic instances over our types, reflection-made readers,
// lambdas). The first start of a machine only records. A missing or unwritable folder costs the start nothing.
using System;
using System.IO;
using System.Runtime;

namespace Yamzo.Desktop;

public static class StartUpProfile
{
    /// <summary>The profile's file name for an edition ("first" or "second": the command line admits no other).</summary>
    public static string FileName(string edition) => $"start-{edition}.jitprofile";

    /// <summary>Starts recording, and playing back the profile an earlier start left; false when the cache folder cannot
    /// be made.</summary>
    public static bool Begin(string cacheFolder, string edition)
    {
        try { Directory.CreateDirectory(cacheFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(FileName(edition));
        return true;
    }
}
