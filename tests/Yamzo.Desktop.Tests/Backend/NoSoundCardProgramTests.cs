using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Without a sound card the person at the terminal reads the program's one warning, not the sound library's
/// probes of every device it tries nor Raylib's own line saying the same.</summary>
public class NoSoundCardProgramTests
{
    private const string Warning = "warning: No audio device";

    [WindowFact]
    public void AWindowStartWithoutASoundCardPrintsOnlyTheProgramsWarning()
    {
        using var display = new XvfbSession(640, 480);
        using var run = new ProgramRun();
        // The sound library's own configuration, as on a user's machine (the other tests hide it).
        var result = run.Run(new[] { "--frames", "20", "--width", "640", "--height", "480" }, display.DisplayName,
            TimeSpan.FromSeconds(120), environment: new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = "/usr/share/alsa/alsa.conf" });
        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = result.Errors.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();
        // A machine with a sound card prints nothing at all.
        Assert.True(lines.All(l => l.StartsWith(Warning, StringComparison.Ordinal)) && lines.Length <= 1, "standard error:\n" + result.Errors);
    }
}
