/*
 * Checks BuildConfig.Load from both sides: a sound build.yaml gives editions looked up by name,
 * and a broken one throws a ContentException that names the file, the line and the cause. Each
 * test writes its own build.yaml into a ContentFolder. xUnit makes a new instance for every test
 * case, so the constructor resets the engine state and Dispose gives up the folder around each
 * one.
 */
using System;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class BuildConfigTests : IDisposable
{
    private readonly ContentFolder content = new();

    public BuildConfigTests() => EngineState.Reset();

    public void Dispose() => content.Dispose();

    [Fact]
    public void EditionsLoadWithTheirBuildListsInOrder()
    {
        content.Write("build.yaml", """
            first:
              identifier: com.example.first
              productName: First Game
              version: "1.10"
              installers: [GameInstaller, AudioInstaller]
              scenes: [Logo, Bootstrap, Map]
              sortingLayers: [Back, Default, Front]
            second:
              identifier: com.example.second
              productName: Second
              version: 2.0.1
              scenes: [Logo, Map2]
            """);
        var editions = BuildConfig.Load(content.Dir);
        Assert.Equal(2, editions.Count);
        // The key differs in case from the file's "first", so this lookup passes just when edition
        // names ignore case; Name still keeps the file's spelling.
        var first = editions["FIRST"];
        Assert.Equal("first", first.Name);
        Assert.Equal("com.example.first", first.Identifier);
        Assert.Equal("First Game", first.ProductName);
        // The version must stay text: read as a number, 1.10 would come out as 1.1.
        Assert.Equal("1.10", first.Version);
        Assert.Equal(new[] { "GameInstaller", "AudioInstaller" }, first.Installers);
        Assert.Equal(new[] { "Logo", "Bootstrap", "Map" }, first.Scenes);
        Assert.Equal(new[] { "Back", "Default", "Front" }, first.SortingLayers);
        // The second edition leaves out both sortingLayers and installers, and an absent list
        // reads as empty rather than null.
        Assert.Empty(editions["second"].SortingLayers);
        Assert.Empty(editions["second"].Installers);
        Assert.Equal("2.0.1", editions["second"].Version);
    }

    [Theory]
    [InlineData(null, 0, "the build file is missing")]
    [InlineData("first:\n  identifier: a.b\n  productName: P\n  version: 1\n  scenes: [A]\n  sortingLayers: [Back, Front]\n", 6, "must include \"Default\"")]
    [InlineData("first:\n  identifier: a.b\n  productName: P\n  version: 1\n  scenes: [A]\n  sortingLayers:\n    - Default\n    - Default\n", 8, "sorting layer 'Default' is listed twice")]
    [InlineData("first:\n  identifier: a.b\n  productName: P\n  version: 1\n  scenes: [A]\n  colour: red\n", 6, "unknown field 'colour' in edition 'first'")]
    [InlineData("first:\n  identifier: a.b\n  version: 1\n  scenes: [A]\n", 2, "edition 'first' lacks 'productName'")]
    [InlineData("first:\n  identifier: a/b\n  productName: P\n  version: 1\n  scenes: [A]\n", 2, "identifier 'a/b' may hold only")]
    [InlineData("first:\n  identifier: a.b\n  productName: P\n  version: 1\n  scenes:\n    - A\n    - a\n", 7, "scene 'a' is in the build list twice")]
    [InlineData("first:\n  identifier: a.b\n  productName: P\n  version: 1\n  scenes: A\n", 5, "scenes must be a list")]
    [InlineData("first:\n  identifier: a.b\n  productName: P\n  version: 1\n  scenes: []\n", 2, "has no scenes")]
    [InlineData("first: [\n", 2, "malformed YAML")]
    public void BrokenBuildFilesFailWithLine(string? yaml, int line, string fragment)
    {
        if (yaml is not null) content.Write("build.yaml", yaml);
        var e = Assert.Throws<ContentException>(() => BuildConfig.Load(content.Dir));
        Assert.Equal("build.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Message);
    }
}
