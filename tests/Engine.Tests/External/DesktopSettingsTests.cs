using System;
using System.IO;
using Xunit;

namespace Engine.External.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void NestedMapsBecomeDottedKeysAndListsStayLists()
    {
        world.WriteSettings("ads:\n  latencyFrames: 12\n  noFillRate: 0.25\nsystem:\n  installedPrograms: [com.a, com.b]\n  isTV: yes\n");
        Assert.Equal(12, DesktopSettings.GetInt("ads.latencyFrames"));
        Assert.Equal(0.25f, DesktopSettings.GetFloat("ads.noFillRate"));
        Assert.True(DesktopSettings.GetBool("system.isTV"));
        Assert.Equal(new[] { "com.a", "com.b" }, DesktopSettings.GetList("system.installedPrograms"));
        Assert.Equal(7, DesktopSettings.GetInt("ads.missing", 7));
    }

    [Fact]
    public void OverridesWinOverTheFileAndClearOnReset()
    {
        world.WriteSettings("ads:\n  latencyFrames: 12\n");
        DesktopSettings.ApplyArguments(new[] { "ads.latencyFrames=3", "system.installedPrograms=com.x, com.y" });
        Assert.Equal(3, DesktopSettings.GetInt("ads.latencyFrames"));
        Assert.Equal(new[] { "com.x", "com.y" }, DesktopSettings.GetList("system.installedPrograms"));
        EngineState.Reset();
        Assert.Equal(12, DesktopSettings.GetInt("ads.latencyFrames"));
        Assert.Empty(DesktopSettings.GetList("system.installedPrograms"));
    }

    [Theory]
    [InlineData("ads:\n  latencyFrames: soon\n", "latencyFrames")]
    [InlineData("ads: [unclosed\n", "desktop.yaml:")]
    [InlineData("- just\n- a list\n", "map of keys")]
    public void BadInputIsReportedAndDefaultsApply(string yaml, string reported)
    {
        world.WriteSettings(yaml);
        Assert.Equal(5, DesktopSettings.GetInt("ads.latencyFrames", 5));
        Assert.Contains(world.Errors, e => e.Contains(reported, StringComparison.Ordinal));
    }

    [Fact]
    public void ArgumentWithoutEqualsSignIsRefused() =>
        Assert.Throws<ArgumentException>(() => DesktopSettings.ApplyArguments(new[] { "ads.latencyFrames" }));

    [Fact]
    public void TheProjectsOwnSettingsFileReadsWithoutErrors()
    {
        var dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Yamzo.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        DesktopSettings.FilePath = Path.Combine(dir!, "content", DesktopSettings.FileName);
        Assert.True(DesktopSettings.GetInt("ads.latencyFrames") > 0);
        Assert.Equal("success", DesktopSettings.GetString("ageSignals.answer"));
        Assert.Empty(world.Errors);
    }
}
