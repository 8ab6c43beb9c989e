// The repository's content folder, found from this source file's place (benchmarks run from a
// generated build folder, so a path relative to the program would not hold).
using System.IO;
using System.Runtime.CompilerServices;

namespace Benchmarks;

internal static class RepositoryContent
{
    public static string Folder => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(SourceFile())!, "..", "..", "content"));

    private static string SourceFile([CallerFilePath] string path = "") => path;
}
