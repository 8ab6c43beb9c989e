/*
 * Walks up from the test binaries to the first ancestor whose content/Fonts folder holds the
 * default font file, and keeps that content folder's path.
 */
using System;
using System.IO;

namespace Engine.Tests;

/// <summary>The repository's own content folder (fonts, shaders), found above the test binaries.</summary>
internal static class RepoContent
{
    /// <summary>
    /// Searched once, when the type is first used.
    /// </summary>
    public static string Folder { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Fonts", Font.DefaultFileName))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository's content folder was not found above the test binaries.");
    }
}
