// What a fuzz target is made of, and the starting texts of the repository's own content folder,
// shared by the engine's and the toolkit's fuzz tests.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;

namespace Engine.Testing;

/// <summary>A loader under fuzzing: its first seed, the texts it starts from (name -> text), how one text is
/// loaded, and which exceptions are the loader's own errors.</summary>
public sealed record FuzzTarget(int FirstSeed, IReadOnlyList<KeyValuePair<string, string>> Corpus, Action<string> Load, Func<Exception, bool> IsOwnError);

/// <summary>A loader of binary files under fuzzing, as <see cref="FuzzTarget"/> is for texts.</summary>
public sealed record BinaryFuzzTarget(int FirstSeed, IReadOnlyList<KeyValuePair<string, byte[]>> Corpus, Action<byte[]> Load, Func<Exception, bool> IsOwnError);

public static class FuzzCorpus
{
    private static string? content;

    /// <summary>The repository's content folder, found above the test binaries.</summary>
    public static string RepositoryContent => content ??= Find();

    /// <summary>Texts by name: the file of that name in the repository's content folder when the text is null, else the text given.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Of(params (string Name, string? Text)[] files) =>
        files.Select(f => new KeyValuePair<string, string>(f.Name, f.Text ?? File.ReadAllText(Path.Combine(RepositoryContent, f.Name)))).ToList();

    /// <summary>Binary files by name: the file of that name in the repository's content folder when the bytes are null, else the bytes given.</summary>
    public static IReadOnlyList<KeyValuePair<string, byte[]>> OfBytes(params (string Name, byte[]? Bytes)[] files) =>
        files.Select(f => new KeyValuePair<string, byte[]>(f.Name, f.Bytes ?? File.ReadAllBytes(Path.Combine(RepositoryContent, f.Name)))).ToList();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildConfig.FileName)) && Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
        }
        throw new InvalidOperationException("The repository's content folder was not found above the test binaries.");
    }
}
