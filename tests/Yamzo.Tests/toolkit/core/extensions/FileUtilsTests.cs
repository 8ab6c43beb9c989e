/*
 * Checks path helpers that work on text alone and directory helpers that touch the disk. The disk
 * tests work below a temporary root, which the constructor creates and Dispose deletes with its
 * contents. Path tests use forward slashes and mostly pin down edge cases: trailing slashes,
 * missing parts, and null or empty input.
 */
using System;
using System.IO;
using Tiko.ToolKit.Utilities.File;
using Xunit;

namespace Tiko.ToolKit.Utilities.File.Tests;

public sealed class FileUtilsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case its own directory, so runs side by side cannot see each
    /// other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "fileutils-" + Guid.NewGuid().ToString("N"));

    public FileUtilsTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Each part of the first path counts as a directory, even without a trailing slash: from a/b/c
    /// two steps up reach a, then d/e follows. With no common first part the target is returned as
    /// it is, and equal paths give an empty string.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "a/d/e", "../../d/e")]
    [InlineData("a/b/", "a/b/x", "x")]
    [InlineData("x/y", "z/w", "z/w")]
    [InlineData("a/b", "a/b", "")]
    [InlineData("a/b/c", "a", "../../")]
    [InlineData("a", "a/b/c", "b/c")]
    public void RelativePaths(string from, string to, string expected) => Assert.Equal(expected, FileUtils.GetRelativePath(from, to));

    /// <summary>
    /// The directory keeps its final slash and the extension its dot, so the three parts joined
    /// give the path again. Only the last dot splits: a.tar.gz yields "a.tar" and ".gz". Null gives
    /// three empty strings.
    /// </summary>
    [Theory]
    [InlineData("dir/sub/name.png", "dir/sub/", "name", ".png")]
    [InlineData("name", "", "name", "")]
    [InlineData("", "", "", "")]
    [InlineData(null, "", "", "")]
    [InlineData("/abs/a.tar.gz", "/abs/", "a.tar", ".gz")]
    public void SplitPath(string? path, string directory, string file, string extension)
    {
        FileUtils.SplitPath(path, out var d, out var f, out var e);
        Assert.Equal((directory, file, extension), (d, f, e));
        // This overload leaves the extension on the file name.
        FileUtils.SplitPath(path, out d, out f, true);
        Assert.Equal((directory, file + extension), (d, f));
    }

    [Fact]
    public void StripParts()
    {
        Assert.Equal("a/b", FileUtils.StripExtension("a/b.txt"));
        Assert.Equal("a/", FileUtils.StripFilename("a/b.txt", false));
        Assert.Equal("", FileUtils.StripFilename("b.txt", true));
        Assert.Equal("", FileUtils.StripFilename(null, true));
        // The last part is removed even though it has no extension, and the slash before it stays.
        Assert.Equal("a/b/", FileUtils.StripFilename("a/b/c", true));
    }

    /// <summary>
    /// With the flag set, text after the last slash is taken as a file name and not created.
    /// Without it the whole path is a directory, so one named file.txt appears.
    /// </summary>
    [Theory]
    [InlineData("a/b/", true, "a/b")]
    [InlineData("a/b/", false, "a/b")]
    [InlineData("a/b/file.txt", true, "a/b")]
    [InlineData("a/b/file.txt", false, "a/b/file.txt")]
    public void EnsureDirectory(string relative, bool ignoreAfterSlash, string expectedDirectory)
    {
        DirectoryUtilities.EnsureDirectory(Path.Combine(root, relative), ignoreAfterSlash);
        Assert.True(Directory.Exists(Path.Combine(root, expectedDirectory)));
        if (ignoreAfterSlash && !relative.EndsWith('/')) Assert.False(Directory.Exists(Path.Combine(root, relative)));
    }

    [Fact]
    public void ClearAndCopyTrees()
    {
        var source = Path.Combine(root, "src");
        // The directory x holds no files, only y, so the copy has to recurse through a level
        // without files.
        Directory.CreateDirectory(Path.Combine(source, "x", "y"));
        System.IO.File.WriteAllText(Path.Combine(source, "top.txt"), "1");
        System.IO.File.WriteAllText(Path.Combine(source, "x", "y", "deep.txt"), "2");

        var target = Path.Combine(root, "dst");
        DirectoryUtilities.CopyDirectory(source, target);
        Assert.Equal("1", System.IO.File.ReadAllText(Path.Combine(target, "top.txt")));
        Assert.Equal("2", System.IO.File.ReadAllText(Path.Combine(target, "x", "y", "deep.txt")));
        Assert.Throws<IOException>(() => DirectoryUtilities.CopyDirectory(source, target)); // never overwrites

        DirectoryUtilities.ClearDirectory(target);
        // Clearing removes nested content too but keeps the directory itself.
        Assert.True(Directory.Exists(target));
        Assert.Empty(Directory.EnumerateFileSystemEntries(target));

        // A missing directory is accepted by both calls without an exception, and the copy does
        // not create its target either.
        DirectoryUtilities.ClearDirectory(Path.Combine(root, "missing"));
        DirectoryUtilities.CopyDirectory(Path.Combine(root, "missing"), Path.Combine(root, "never"));
        Assert.False(Directory.Exists(Path.Combine(root, "never")));
    }

    [Fact]
    public void FilesDirectlyInTheSourceNeedAnExistingTarget()
    {
        var source = Path.Combine(root, "flat");
        Directory.CreateDirectory(source);
        System.IO.File.WriteAllText(Path.Combine(source, "f.txt"), "x");
        // The source has no subdirectory, and the absent target is not created for its file,
        // unlike in the tree test above. ThrowsAny also accepts types derived from IOException,
        // such as DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => DirectoryUtilities.CopyDirectory(source, Path.Combine(root, "absent")));
    }

    /// <summary>
    /// Where the platform uses the same character for both separators, the path comes back
    /// unchanged and the test still holds.
    /// </summary>
    [Fact]
    public void EngineStyleUsesTheAlternativeSeparator() =>
        Assert.Equal("a" + Path.AltDirectorySeparatorChar + "b", EngineHelper.ToEngineStylePath("a" + Path.DirectorySeparatorChar + "b"));
}
