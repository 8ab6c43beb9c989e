/*
 * Covers module versions from the single name and number up to the console page that lists them.
 * The first tests check how a name maps to a category and how a version is shortened, and the next
 * ones compare two lists and load and write a list file. The last two point the static content
 * root at a folder, build the page and read its rows. Errors are checked through a log recorder
 * created for each test, and files go under the host's data folder.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.DebugConsole;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Tiko.Legacy.ToolKit.DebugCommands.Tests;

public sealed class PackageVersionTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly LogRecorder log = new();

    public void Dispose()
    {
        // The content root is static and the page tests change it, so it is cleared here before
        // later tests load resources.
        Resources.SetContentRoot(null);
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The prefix match respects case, so "tiko.toolkit.core" ends up in Other, and it needs no dot
    /// after the prefix, so "Tiko.LegacyScripts" still counts as Legacy.
    /// </summary>
    [Theory]
    [InlineData("Tiko.ToolKit.Core", "ToolKit")]
    [InlineData("Tiko.LegacyScripts", "Legacy")]
    [InlineData("Tiko.3rdParty.Json", "3rdParty")]
    [InlineData("Engine.Backend", "Engine")]
    [InlineData("Yamzo", "Other")]
    [InlineData("tiko.toolkit.core", "Other")]
    public void Modules_fall_into_categories_by_name_prefix(string name, string category)
    {
        Assert.Equal(category, new PackageVersion(name, "1").Category);
    }

    [Theory]
    [InlineData("1.2.3.4.5", "1.2.3.4")]
    [InlineData("1.2.3+abc", "1.2.3")]
    [InlineData("1.2.3.4+abc", "1.2.3")]
    [InlineData("1.2", "1.2")]
    [InlineData("", "")]
    public void Standard_versions(string version, string standard)
    {
        Assert.Equal(standard, PackageVersion.ToStandardVersion(version));
    }

    [Fact]
    public void Differences_are_reported_and_taken_into_the_package_manager_list()
    {
        // One case per name: A differs only in its build suffix and counts as equal, B really
        // differs and takes the module's 2.1.0, C is missing from the modules and stays as it is,
        // and D is missing from the config and is not added.
        var config = new List<PackageVersion> { new("A", "1.0.0"), new("B", "2.0.0"), new("C", "3.0.0") };
        var modules = new List<PackageVersion> { new("A", "1.0.0+build7"), new("B", "2.1.0"), new("D", "9") };
        Assert.False(PackageVersion.CheckModulesDiff(config, modules));
        Assert.Equal(new[] { "1.0.0", "2.1.0", "3.0.0" }, config.Select(p => p.Version));
        // Only this list's own error: a painting written off the frame by an earlier test may still report late.
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error && !l.Message.StartsWith("The painting ", StringComparison.Ordinal));
        Assert.Contains("B", error.Message);
        // The first call changed the config list in place, so the same comparison now finds no
        // difference.
        Assert.True(PackageVersion.CheckModulesDiff(config, modules));
        Assert.Equal("A : 1.0.0\n", config[0].ToString(true));
    }

    [Fact]
    public void A_version_list_is_read_from_a_file_and_written_back_the_same()
    {
        var path = Path.Combine(host.DataDir, "lists", "versions.json");
        var file = new PackagesVersionsFile(new[] { new PackageVersion("Tiko.ToolKit.Core", "1.2.3") });
        Assert.True(file.WriteTo(path));
        Assert.Contains("\"PackageVersions\"", File.ReadAllText(path));
        var read = new PackagesVersionsFile(path);
        Assert.Equal(("Tiko.ToolKit.Core", "1.2.3"), (read.PackageVersions[0].Name, read.PackageVersions[0].Version));
        // Outside the authoring tool nothing is written.
        Assert.False(file.SaveToFile(Path.Combine(host.DataDir, "lists", "other.json")));
        Assert.False(File.Exists(Path.Combine(host.DataDir, "lists", "other.json")));
    }

    /// <summary>
    /// A null name passes a null path, and null content means the file is not created, which gives
    /// the missing file case. The broken JSON row expects an empty text, which any message
    /// contains, so it checks only that exactly one error is logged and the list stays empty.
    /// </summary>
    [Theory]
    [InlineData(null, "", " loading error! Path is empty or null")]
    [InlineData("missing.json", null, " loading error! Can not find file at path: ")]
    [InlineData("empty.json", "", " loading error! Can not read file (or it is empty) at path: ")]
    [InlineData("null.json", "null", " loading error! Can not deserialize file at path: ")]
    [InlineData("broken.json", "{ \"PackageVersions\": [", "")]
    public void A_list_that_cannot_be_loaded_stays_empty_and_says_why(string? name, string? content, string message)
    {
        string? path = name is null ? null : Path.Combine(host.DataDir, name);
        if (path is not null && content is not null) File.WriteAllText(path, content);
        var file = new PackagesVersionsFile(path);
        Assert.Empty(file.PackageVersions);
        // Only this list's own error: a painting written off the frame by an earlier test may still report late.
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error && !l.Message.StartsWith("The painting ", StringComparison.Ordinal));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void The_modules_page_lists_the_shipped_versions_sorted_and_read_only()
    {
        // Climbs five folders from the test output folder to reach the content folder, so a change
        // in the depth of the build output breaks this path.
        Resources.SetContentRoot(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content"));
        var view = new ModulesVersionViewBuilder();
        view.OnPrepareToShow();
        var inputs = view.ResultNode!.Children.Cast<ConsoleTextInput>().ToList();
        Assert.StartsWith("Modules version - [", view.ResultNode.Title);
        Assert.NotEmpty(inputs);
        Assert.All(inputs, i => Assert.True(i.ReadOnly));
        Assert.Equal(inputs.Select(i => i.Name).OrderBy(n => n, StringComparer.Ordinal), inputs.Select(i => i.Name));
        Assert.Contains(inputs, i => i.Name == "Tiko.Legacy.ToolKit");
    }

    [Fact]
    public void Without_a_shipped_list_the_modules_page_shows_an_empty_category()
    {
        // The test does not create this folder, so the page finds no list and must still build its
        // category without rows.
        Resources.SetContentRoot(Path.Combine(host.DataDir, "no-content"));
        var view = new ModulesVersionViewBuilder();
        view.OnPrepareToShow();
        Assert.Empty(view.ResultNode!.Children);
        Assert.Empty(view.keyValues);
    }
}
