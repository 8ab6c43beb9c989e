/*
 * Checks how desktop settings are read from YAML, overridden by key=value arguments and validated.
 * Most tests write a small desktop.yaml through the test world, which stores it and reloads the
 * settings, then read dotted keys such as ads.latencyFrames. Two tests point FilePath at the
 * project's own settings file instead, because the accepted keys, value types and ranges are
 * judged against that file. The settings are static state shared by the process, so each test
 * works inside its own world.
 */
using System;
using System.IO;
using Xunit;

namespace Engine.External.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, every InlineData row included,
    /// so each case gets a fresh world and Dispose closes it.
    /// </summary>
    private readonly ExternalTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void NestedMapsBecomeDottedKeysAndListsStayLists()
    {
        world.WriteSettings("ads:\n  latencyFrames: 12\n  noFillRate: 0.25\nsystem:\n  installedPrograms: [com.a, com.b]\n  isTV: yes\n");
        Assert.Equal(12, DesktopSettings.GetInt("ads.latencyFrames"));
        Assert.Equal(0.25f, DesktopSettings.GetFloat("ads.noFillRate"));
        // The file says yes, not true, so the boolean reader has to take the YAML word form too.
        Assert.True(DesktopSettings.GetBool("system.isTV"));
        Assert.Equal(new[] { "com.a", "com.b" }, DesktopSettings.GetList("system.installedPrograms"));
        // A key the file lacks gives the caller's default, here 7, rather than an error.
        Assert.Equal(7, DesktopSettings.GetInt("ads.missing", 7));
    }

    [Fact]
    public void OverridesWinOverTheFileAndClearOnReset()
    {
        world.WriteSettings("ads:\n  latencyFrames: 12\n");
        // A list given as an argument is one string, split at commas with the blanks trimmed:
        // "com.x, com.y" becomes two clean entries.
        DesktopSettings.ApplyArguments(new[] { "ads.latencyFrames=3", "system.installedPrograms=com.x, com.y" });
        Assert.Equal(3, DesktopSettings.GetInt("ads.latencyFrames"));
        Assert.Equal(new[] { "com.x", "com.y" }, DesktopSettings.GetList("system.installedPrograms"));
        // The reset drops the overrides but not the file's values: latencyFrames falls from the
        // override 3 back to 12, and the list, which only the override had set, becomes empty.
        EngineState.Reset();
        Assert.Equal(12, DesktopSettings.GetInt("ads.latencyFrames"));
        Assert.Empty(DesktopSettings.GetList("system.installedPrograms"));
    }

    /// <summary>
    /// The first row is sound YAML with one value that cannot be converted, so the message names
    /// the key and the default used. The other rows refuse the whole file: in the last two
    /// latencyFrames is a valid 3, yet the read gives 5. Positions are line:column from 1, so the
    /// alias in "  again: *a" is at 3:10.
    /// </summary>
    [Theory]
    [InlineData("ads:\n  latencyFrames: soon\n", "'ads.latencyFrames' is 'soon', not an integer; using 5")]
    [InlineData("ads: [unclosed\n", "desktop.yaml:2:")]
    [InlineData("- just\n- a list\n", "desktop.yaml:1:1: the desktop settings are a map")]
    [InlineData("ads:\n  latencyFrames: 3\n---\nads: {}\n", "desktop.yaml:4:1: a content file holds one YAML document")]
    [InlineData("ads: &a\n  latencyFrames: 3\n  again: *a\n", "desktop.yaml:3:10:")]
    public void BadInputIsReportedWithFileAndLineAndDefaultsApply(string yaml, string reported)
    {
        world.WriteSettings(yaml);
        Assert.Equal(5, DesktopSettings.GetInt("ads.latencyFrames", 5));
        Assert.Contains(world.Errors, e => e.Contains(reported, StringComparison.Ordinal));
    }

    [Fact]
    public void DeeplyNestedSettingsAreRefusedNotFollowed()
    {
        world.WriteSettings("ads:\n  latencyFrames: 3\nx: " + new string('[', 100_000) + "\n");
        Assert.Equal(5, DesktopSettings.GetInt("ads.latencyFrames", 5));
        Assert.Contains(world.Errors, e => e.Contains("desktop.yaml:3:", StringComparison.Ordinal) && e.Contains("deeper than", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null refusal means that the argument is accepted; otherwise the text must occur in the
    /// exception's message. The file's own value decides what fits: cacheMaxBytes takes 99999999999
    /// because the file holds a number beyond an int, while maxRedirects stops at 2147483647.
    /// </summary>
    [Theory]
    [InlineData("ads.noFillRate=0.5", null)]
    [InlineData("ads.latencyFrames=12", null)]
    [InlineData("ads.latencyFrames=", null)]                 // empty: back to the default
    [InlineData("system.isTV=yes", null)]
    [InlineData("system.installedPrograms=com.a,com.b", null)]
    [InlineData("storage.login.username=kid", null)]
    [InlineData("ads.latencyFrames=1.5", "'ads.latencyFrames' takes a whole number, not '1.5'")]
    [InlineData("ads.noFillRate=half", "'ads.noFillRate' takes a number, not 'half'")]
    [InlineData("ads.noFillRate=NaN", "takes a number")]
    [InlineData("store.reviewShown=maybe", "'store.reviewShown' takes true or false")]
    [InlineData("ads.latencyFrame=3", "'ads.latencyFrame' is not a desktop setting (settings: cloud.dependencyStatus, ")]
    [InlineData("ads=3", "'ads' is not a desktop setting")]     // a group, not a setting
    [InlineData("ads.noFillRate=2.5", "'ads.noFillRate' takes a number from 0 to 1, not '2.5'")]
    [InlineData("ads.noFillRate=-1", "'ads.noFillRate' takes a number from 0 to 1")]
    [InlineData("ads.noFillRate=1", null)]
    [InlineData("web.maxSeconds=-1", "'web.maxSeconds' takes a number of 0 or more, not '-1'")]
    [InlineData("ads.latencyFrames=-3", "'ads.latencyFrames' takes a whole number of 0 or more")]
    [InlineData("ageSignals.errorCode=-7", null)]              // negative in the file: negative values are its own
    [InlineData("web.maxRedirects=99999999999", "'web.maxRedirects' takes a whole number up to 2147483647")]
    [InlineData("bundles.cacheMaxBytes=99999999999", null)]    // beyond an int in the file: read as a long
    [InlineData("screen.safeArea=garbage", "'screen.safeArea' takes \"x,y,width,height\" in pixels with a positive size, not 'garbage'")]
    [InlineData("screen.safeArea=0,40,1280,640", null)]
    public void CommandLineValuesMustFitTheKeysOfTheProjectsFile(string assignment, string? refusal)
    {
        DesktopSettings.FilePath = Path.Combine(Engine.Tests.RepoContent.Folder, DesktopSettings.FileName);
        var e = Record.Exception(() => DesktopSettings.CheckArguments(new[] { assignment }));
        // IsType wants exactly ArgumentException, so a derived exception fails the row, and so
        // does no exception at all.
        if (refusal is null) Assert.Null(e);
        else Assert.Contains(refusal, Assert.IsType<ArgumentException>(e).Message);
    }

    [Fact]
    public void ArgumentWithoutEqualsSignIsRefused() =>
        Assert.Throws<ArgumentException>(() => DesktopSettings.ApplyArguments(new[] { "ads.latencyFrames" }));

    [Fact]
    public void TheProjectsOwnSettingsFileReadsWithoutErrors()
    {
        // Climbs from the test output folder to the one that holds the solution file.
        // GetDirectoryName gives null at the root, which ends the loop and fails the NotNull
        // check.
        var dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Yamzo.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        DesktopSettings.FilePath = Path.Combine(dir!, "content", DesktopSettings.FileName);
        // A missing file logs no error, so an empty error list alone would not show that this one
        // was read; two of its values are checked first.
        Assert.True(DesktopSettings.GetInt("ads.latencyFrames") > 0);
        Assert.Equal("success", DesktopSettings.GetString("ageSignals.answer"));
        Assert.Empty(world.Errors);
    }
}
