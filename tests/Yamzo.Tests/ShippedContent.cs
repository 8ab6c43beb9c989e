using System;
using System.IO;
using Engine;

namespace Yamzo.Tests;

/// <summary>Points the engine at the program's own content folder for one test, and back after it.</summary>
public sealed class ShippedContent : IDisposable
{
    private readonly string previousContent = Application.ContentPath;

    public ShippedContent()
    {
        Root = DefaultRoot;
        Application.ContentPath = Root;
        Resources.SetContentRoot(Root);
    }

    public string Root { get; }

    /// <summary>The program's content folder, for test data gathered before any test runs.</summary>
    public static string DefaultRoot => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content"));

    public void Dispose() => Application.ContentPath = previousContent;
}
