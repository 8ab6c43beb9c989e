using System;
using System.IO;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>The real program without a window: start-up, content errors and the content check.</summary>
public class HeadlessProgramTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    private ProgramRun.Result Start(params string[] args) => run.Run(args, display: null, TimeSpan.FromSeconds(60));

    /// <summary>A copy of the program's content to break on purpose.</summary>
    private string CopyContent()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var target = Path.Combine(run.WorkDir, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        return target;
    }

    [Fact]
    public void RunsHeadlessForTheGivenFramesAndKeepsItsFilesInTheDataFolder()
    {
        var result = Start("--headless", "--frames", "5");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(Directory.Exists(Path.Combine(run.DataDir, "data")), result.ToString());
        Assert.True(Directory.Exists(Path.Combine(run.DataDir, "config")), result.ToString());
    }

    [Fact]
    public void ACorruptPreferencesFileIsMovedAsideAndTheProgramStillStarts()
    {
        var config = Path.Combine(run.DataDir, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "prefs.json"), "{ this is not json");
        var result = Start("--headless", "--frames", "3");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("prefs.json", result.Errors);
        var aside = Directory.GetFiles(config, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{ this is not json", File.ReadAllText(aside[0]));
    }

    [Fact]
    public void TheShippedContentPassesTheCheck()
    {
        var result = Start("--check-content");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("no errors", result.Output);
    }

    [Fact]
    public void ABrokenSceneStopsTheStartWithFileAndLine()
    {
        var content = CopyContent();
        var scene = Path.Combine(content, "Scenes", "Splash.scene.yaml");
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("orthographicSize: 5.4", "orthographicSize: 5.4\n        zoomLevel: 3"));
        var result = Start("--headless", "--frames", "5", "--content", content);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Splash.scene.yaml:", result.Errors);
        Assert.Contains("zoomLevel", result.Errors);

        var check = Start("--check-content", "--content", content);
        Assert.Equal(1, check.ExitCode);
        Assert.Contains("zoomLevel", check.Errors);
    }

    [Theory]
    [InlineData("--edition", "third")]
    [InlineData("--frames", "none")]
    [InlineData("--lang", "xx")]
    public void BadArgumentsExitWithUsageErrors(string flag, string value)
    {
        var result = Start("--headless", flag, value);
        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith("error: ", result.Errors);
    }
}
