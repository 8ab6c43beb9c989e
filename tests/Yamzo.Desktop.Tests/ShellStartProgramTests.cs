using System;
using System.IO;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>The real program without a window starts the toolkit and the shell from its project installers.</summary>
public class ShellStartProgramTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    private string Prefs => File.ReadAllText(Path.Combine(run.DataDir, "config", "prefs.json"));

    [Fact]
    public void AHeadlessRunWritesItsPreferencesAndAnalyticsAndKeepsTheFirstVersion()
    {
        // Past the logo, the main scene and the life cycle's 2 s, so the shell's services have started: about 400
        // frames, more on a busy machine, where the scenes' builds (a share of each frame's time) take more frames.
        var first = run.Run(new[] { "--headless", "--frames", "1200" }, display: null, TimeSpan.FromSeconds(300));
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.DoesNotContain("error: Injection", first.Errors);
        Assert.Contains("\"first/appFirstVersion\"", Prefs);
        Assert.Contains("\"0.1.0\"", Prefs);
        Assert.Contains("\"first/RSFill/RemoteSettingsAreAvailable\"", Prefs);
        Assert.Contains("\"first/cp_iconsCount\"", Prefs);
        var analytics = Path.Combine(run.DataDir, "data", "analytics.jsonl");
        Assert.True(File.Exists(analytics), first.ToString());
        Assert.Contains("app_as_startSoundInfo", File.ReadAllText(analytics));

        // An update keeps the version of the first run.
        var content = run.CopyContent();
        var build = Path.Combine(content, "build.yaml");
        File.WriteAllText(build, File.ReadAllText(build).Replace("version: \"0.1.0\"", "version: \"0.2.0\""));
        var second = run.Run(new[] { "--headless", "--frames", "5", "--content", content }, display: null, TimeSpan.FromSeconds(300));
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("\"0.1.0\"", Prefs);
        Assert.DoesNotContain("\"0.2.0\"", Prefs);
    }
}
