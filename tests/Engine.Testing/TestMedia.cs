// Test clips made on the spot: ffmpeg run with the arguments given (never through a shell), failing
// the caller with ffmpeg's own words when it cannot make the file.
using System;
using System.Diagnostics;

namespace Engine.Testing;

public static class TestMedia
{
    /// <summary>Runs ffmpeg with <paramref name="arguments"/> and waits for it; throws when it is missing or fails.</summary>
    public static void Ffmpeg(params string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("The video tests need ffmpeg on PATH (apt-get install ffmpeg).", e); }
        using (p)
        {
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the test clip: " + err);
        }
    }
}
