/*
 * Checks how remote documents are read from and written to JSON files below a content root made in
 * the host's data folder. The constructor points Application.ContentPath and Resources at that
 * root, and Dispose puts the earlier path back before the host goes. The tests leave the document
 * folder absent, or put a file of their own in it, then load through the settings asset or a
 * RemoteDate and compare the outcome as JSON text.
 */
using System;
using System.IO;
using Engine;
using Engine.Testing;
using Newtonsoft.Json;
using Tiko.ToolKit.Remote;
using Xunit;
using Zoriri.Infrastructure.RemoteDocuments;

namespace Zoriri.Remote.Tests;

/// <summary>The default remote documents: a missing copy is a default document, and a saved one reads back the same.</summary>
public sealed class RemoteDataJsonTests : IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path as it stood
    /// before the test's root replaced it.
    /// </summary>
    private readonly string previous = Application.ContentPath;
    private readonly string root;

    public RemoteDataJsonTests()
    {
        root = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        Application.ContentPath = root;
        Resources.SetContentRoot(root);
    }

    public void Dispose()
    {
        Application.ContentPath = previous;
        Resources.SetContentRoot(previous);
        host.Dispose();
    }

    [Fact]
    public void AMissingCopyIsADefaultDocumentAndSavingWritesIt()
    {
        var asset = SettingsAsset.CreateInstance<RemoteDataJson>();
        asset.TryLoadAllFromJson();
        Assert.NotNull(asset.Cartoons!.Remote);
        // Comparing serialized text checks the content without needing Cartoons to define
        // equality.
        Assert.Equal(JsonConvert.SerializeObject(new Cartoons()), JsonConvert.SerializeObject(asset.Cartoons.Remote));
        asset.TrySaveAllToJson();
        var file = Path.Combine(root, "Resources", "RemoteSettingsJson", "Cartoons.json");
        Assert.True(File.Exists(file));
        // The match is exact, so a change of indentation in the saved file would fail here too.
        Assert.Equal(JsonConvert.SerializeObject(new Cartoons()), File.ReadAllText(file));
    }

    [Fact]
    public void ADocumentLoadedAndSavedUnchangedReadsBackEqual()
    {
        var folder = Path.Combine(root, "Resources", "RemoteSettingsJson");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "CategoriesOrder.json"), "{\"Game\":{\"Yamzo\":{\"Category\":\"11,10,3\"}}}");
        // The root is set again after the file is written, and once more after the save below, so
        // both loads follow a fresh setting of it.
        Resources.SetContentRoot(root);
        var order = new RemoteDate<CategoriesOrder>("CategoriesOrder");
        Assert.Equal("11,10,3", order.Remote.Game![Project.Yamzo].Category);
        order.SaveToJson();
        Resources.SetContentRoot(root);
        var again = new RemoteDate<CategoriesOrder>("CategoriesOrder");
        Assert.Equal(JsonConvert.SerializeObject(order.Remote), JsonConvert.SerializeObject(again.Remote));
    }

    [Fact]
    public void UnreadableTextFailsTheLoad()
    {
        var folder = Path.Combine(root, "Resources", "RemoteSettingsJson");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Questions.json"), "{ not json");
        Resources.SetContentRoot(root);
        // The load runs inside the constructor, so the parse error surfaces there; ThrowsAny also
        // accepts types derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => new RemoteDate<Survey>("Questions"));
    }
}
