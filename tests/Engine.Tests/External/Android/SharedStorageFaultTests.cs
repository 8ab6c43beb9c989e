/*
 * Puts the shared storage file into bad surroundings: foreign content in its place, a folder that
 * blocks writing, and a file at the old path. In all three, a storage object must go on serving
 * values from memory or from the right file. The constructor fixes the program identity before
 * paths are read, and the tests then prepare the disk before they build the storage object. Later
 * objects are built to see what really reached the disk.
 */
using System;
using System.IO;
using System.Linq;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Android.Tests;

/// <summary>The shared file when something else is in its place, when the disk says no, and at its old place.</summary>
public sealed class SharedStorageFaultTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public SharedStorageFaultTests() => world.RunAs("com.maker.first");

    public void Dispose() => world.Dispose();

    // Everything in the data home but the world's own content folder.
    private string[] EntriesOfDataHome() => Directory.GetFileSystemEntries(world.Host.DataDir, "*", SearchOption.AllDirectories)
        .Where(e => !e.StartsWith(world.ContentDir, StringComparison.Ordinal))
        .Select(e => Path.GetRelativePath(world.Host.DataDir, e)).OrderBy(e => e, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The cases are broken JSON, an array, an object whose value isn't a string, and plain text.
    /// Valid JSON alone therefore doesn't make a file ours.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[\"a\", \"b\"]")]
    [InlineData("{\"window\": {\"width\": 800}}")]
    [InlineData("another program's settings\n")]
    public void A_file_that_is_not_ours_is_never_replaced_and_the_values_hold_for_the_run(string foreign)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DesktopSharedStorage.FilePath)!);
        File.WriteAllText(DesktopSharedStorage.FilePath, foreign);
        var storage = new DesktopSharedStorage();

        storage.SetData("k", "v");
        Assert.Equal("v", storage.GetData("k"));
        Assert.Equal("v", storage.DeleteKey("k"));
        storage.SetData("k2", "v2");

        Assert.Equal(foreign, File.ReadAllText(DesktopSharedStorage.FilePath));
        // Four calls touched the storage, but the refusal is logged as an error only once.
        Assert.Single(world.Errors, e => e.Contains("not shared storage of ours", StringComparison.Ordinal));
        Assert.Equal(new[] { "Tiko", Path.Combine("Tiko", DesktopSharedStorage.FileName) }, EntriesOfDataHome());
    }

    /// <summary>
    /// Values set while the path is blocked stay readable in the same object, and the failure is
    /// logged as a warning.
    /// </summary>
    [Fact]
    public void A_write_that_fails_is_logged_leaves_no_temporary_file_and_the_values_hold_until_a_write_works()
    {
        // A folder in the file's place fails the rename as a full disk fails the write.
        Directory.CreateDirectory(DesktopSharedStorage.FilePath);
        var storage = new DesktopSharedStorage();

        storage.SetData("vtk_sa_userId", "guid-1");
        storage.SetData("debug", "on");
        Assert.Equal("guid-1", storage.GetData("vtk_sa_userId"));
        Assert.Contains(world.Warnings, e => e.Contains("could not be written", StringComparison.Ordinal));
        Assert.Equal(new[] { "Tiko", Path.Combine("Tiko", DesktopSharedStorage.FileName) }, EntriesOfDataHome());

        Directory.Delete(DesktopSharedStorage.FilePath);
        // Only debug is set after the folder is gone, yet the new object also finds the user id: a
        // write saves all values held, including those whose own write failed.
        storage.SetData("debug", "off");
        var another = new DesktopSharedStorage();
        Assert.Equal("guid-1", another.GetData("vtk_sa_userId"));
        Assert.Equal("off", another.GetData("debug"));
    }

    /// <summary>
    /// An object with string values counts as ours and is moved; a number as value or text that
    /// isn't JSON does not. A foreign file stays untouched with its text, and its key reads as
    /// null.
    /// </summary>
    [Theory]
    [InlineData("{\"vtk_sa_userId\": \"guid-old\"}", true)]
    [InlineData("{\"vtk_sa_userId\": 5}", false)]
    [InlineData("<xml/>", false)]
    public void A_file_of_ours_at_the_old_place_is_moved_in_once_and_another_programs_file_is_left_alone(string text, bool ours)
    {
        File.WriteAllText(DesktopSharedStorage.OldFilePath, text);
        var storage = new DesktopSharedStorage();

        Assert.Equal(ours ? "guid-old" : null, storage.GetData("vtk_sa_userId"));
        storage.SetData("debug", "on");

        Assert.Equal(!ours, File.Exists(DesktopSharedStorage.OldFilePath));
        if (!ours) Assert.Equal(text, File.ReadAllText(DesktopSharedStorage.OldFilePath));
        // A fresh object reads from the new place, so this shows that both the moved value and the
        // later one were saved there.
        var moved = new DesktopSharedStorage();
        Assert.Equal("on", moved.GetData("debug"));
        Assert.Equal(ours ? "guid-old" : null, moved.GetData("vtk_sa_userId"));
    }
}
