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
        Root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content"));
        Application.ContentPath = Root;
        Resources.SetContentRoot(Root);
    }

    public string Root { get; }

    public void Dispose() => Application.ContentPath = previousContent;
}
