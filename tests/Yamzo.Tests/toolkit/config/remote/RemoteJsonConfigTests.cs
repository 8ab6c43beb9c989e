/*
 * These tests cover RemoteJsonConfig, the base of documents that exist as a built-in resource, a
 * cached file and a server response. CreateFromSavedData picks the cache only if the format
 * iteration stored in LocalPrefs equals the one of the class, and otherwise the resource;
 * SaveToFile writes the cache and records that iteration. The tests set up these pieces
 * separately, in a temporary data folder and content folder, and check which copy wins.
 * AppsIdentifiersState, with format iteration 2, is the main subject, and two small document
 * classes add iteration 0 and store dependence.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Preferences.Local;
using Xunit;

namespace Tiko.ToolKit.Remote.Tests;

/// <summary>A document whose format has never changed: iteration 0, the value a fresh device reads.</summary>
[Serializable]
public sealed class FirstFormatDocument : RemoteJsonConfig<FirstFormatDocument>
{
    /// <summary>
    /// The field name is the JSON key, so it has to stay "value" to match the cached text used
    /// below.
    /// </summary>
    public int value;
    public override int FormatIteration => 0;
    /// <summary>
    /// The topic is the third part of the preference key, here "vtk_all_tst_formatIteration".
    /// </summary>
    public override string LocalPrefsTopic => "tst";
    public override bool StoreDependent => false;
}

/// <summary>A document whose format differs per store.</summary>
[Serializable]
public sealed class PerStoreDocument : RemoteJsonConfig<PerStoreDocument>
{
    public override int FormatIteration => 1;
    public override string LocalPrefsTopic => "cp";
    /// <summary>
    /// True puts the store's slot into the key, "vtk_goo_cp_formatIteration", where documents that
    /// are the same for all stores have "all".
    /// </summary>
    public override bool StoreDependent => true;
}

public sealed class RemoteJsonConfigTests : IDisposable
{
    /// <summary>
    /// The two texts differ in their tag, so the tag of the loaded document tells which copy was
    /// read.
    /// </summary>
    private const string BuiltIn = "{\"_codeVersion\": 1, \"_identifiers\": [{\"_tag\": \"from-resources\"}]}";
    private const string Cached = "{\"_codeVersion\": 7, \"_identifiers\": [{\"_tag\": \"from-cache\"}]}";

    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();
    private readonly string cachePath;
    private const string ResourcesPath = "docs/state";

    public RemoteJsonConfigTests()
    {
        content.Use();
        // Only the path is built here. Tests that need a cached file create it through WriteCache,
        // so by default there is none.
        cachePath = Path.Combine(host.DataDir, "cache", "state.json");
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private void WriteCache(string text)
    {
        // File.WriteAllText does not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(cachePath)!);
        File.WriteAllText(cachePath, text);
    }

    [Fact]
    public void The_format_iteration_key_is_the_full_key_form_with_the_store_slot()
    {
        Assert.Equal("vtk_all_ai_formatIteration", new AppsIdentifiersState().FormatIterationKey);
        Assert.Equal("vtk_all_tst_formatIteration", new FirstFormatDocument().FormatIterationKey);
        Assert.Equal("vtk_goo_cp_formatIteration", new PerStoreDocument().FormatIterationKey);
    }

    [Theory]
    [InlineData(null, Cached, "from-resources")]      // nothing stored: 0 is not 2
    [InlineData(1, Cached, "from-resources")]         // an older build's cache
    [InlineData(2, Cached, "from-cache")]
    [InlineData(2, "{\"_codeVersion\": ", "from-resources")]  // unparsable cache falls back
    [InlineData(2, null, "from-resources")]           // allowed, but no file
    public void The_cache_is_read_only_while_the_stored_format_iteration_matches_the_build(int? stored, string? cache, string expectedTag)
    {
        content.Write("Resources/" + ResourcesPath + ".json", BuiltIn);
        // A null leaves the key absent, which reads as 0 and so differs from the class's 2.
        if (stored is { } s) LocalPrefs.SetInt("vtk_all_ai_formatIteration", s);
        if (cache is not null) WriteCache(cache);

        // A matching iteration only permits the cache. If the file is missing or does not parse,
        // loading goes on to the resource, as the last two cases show.
        var doc = AppsIdentifiersState.CreateFromSavedData(cachePath, ResourcesPath, out var source);

        Assert.Equal(expectedTag, doc.Identifiers.Single().Tag);
        // The source returned is the path of the copy actually used, not of the one tried first.
        Assert.Equal(expectedTag == "from-cache" ? cachePath : ResourcesPath, source);
        // The raw text is not kept for saved copies, only for a document made from a server
        // response or when asked for.
        Assert.Equal("", doc.FileContent);
    }

    [Fact]
    public void A_document_class_of_format_iteration_0_uses_the_cache_with_nothing_stored()
    {
        WriteCache("{\"value\": 42}");
        // This guards the premise: with no key stored the value reads as 0, which equals this
        // class's iteration, so the cache is allowed.
        Assert.False(LocalPrefs.HasKey("vtk_all_tst_formatIteration"));

        var doc = FirstFormatDocument.CreateFromSavedData(cachePath, ResourcesPath, out var source);

        Assert.Equal(42, doc.value);
        Assert.Equal(cachePath, source);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"_codeVersion\": [1]}")]
    public void Without_a_usable_copy_the_result_is_an_empty_document_and_no_source(string? builtIn)
    {
        // The three cases are no file at all, an empty file, and valid JSON whose version is an
        // array where a number belongs. No cache exists in any of them.
        if (builtIn is not null) content.Write("Resources/" + ResourcesPath + ".json", builtIn);

        var doc = AppsIdentifiersState.CreateFromSavedData(cachePath, ResourcesPath, out var source);

        // The caller gets an object and not null, so an empty source is the way to tell that
        // nothing was loaded. The fields hold the class's initial values.
        Assert.Equal("", source);
        Assert.Equal(0, doc.CodeVersion);
        Assert.Equal("20180124", doc.SchemaVersion);
        Assert.Empty(doc.Identifiers);
        Assert.Equal("vtk_all_ai_formatIteration", doc.FormatIterationKey);
    }

    [Theory]
    [InlineData("{\"_codeVersion\": ")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("")]
    public void Text_that_does_not_parse_gives_null_and_the_four_line_report(string text)
    {
        // Clearing first makes the count below cover this one parse only.
        EngineLog.Errors.Clear();

        // "null" and the empty text hold no document either, and are reported as failures in the
        // same way as broken JSON.
        Assert.Null(AppsIdentifiersState.CreateFromServerResponse(text));

        Assert.Equal(4, EngineLog.Errors.Count);
        Assert.EndsWith(": <size=12><color=red><b> === VTK EXCEPTION: ===</b></color></size>", EngineLog.Errors[0]);
        Assert.StartsWith("<size=12><color=yellow><b>message: </b></color></size>", EngineLog.Errors[1]);
        // The line must be longer than its label, so that the report carries an actual message.
        Assert.True(EngineLog.Errors[1].Length > "<size=12><color=yellow><b>message: </b></color></size>".Length);
        Assert.StartsWith("<size=12><color=teal><b>source: </b></color></size>", EngineLog.Errors[2]);
        Assert.EndsWith(": <size=12><color=red><b>===================</b></color></size>", EngineLog.Errors[3]);
    }

    [Fact]
    public void Parsing_keeps_the_initial_values_of_missing_keys_and_ignores_unknown_ones()
    {
        // The second argument decides whether the text is kept in FileContent: false leaves it
        // empty, true stores it, as the last assert shows.
        var doc = AppsIdentifiersState.CreateFromString("{\"_codeVersion\": 5, \"extra\": true}", false)!;

        Assert.Equal(5, doc.CodeVersion);
        Assert.Equal("20180124", doc.SchemaVersion);
        Assert.Empty(doc.Identifiers);
        Assert.Equal("", doc.FileContent);
        Assert.Equal("{\"_codeVersion\": 5}", AppsIdentifiersState.CreateFromString("{\"_codeVersion\": 5}", true)!.FileContent);
    }

    [Fact]
    public void A_downloaded_document_is_saved_byte_for_byte_and_records_the_format_iteration()
    {
        // Odd spacing, a non-ASCII letter and the unknown key "later" would not all survive
        // writing the parsed fields back, so equal bytes prove that the received text itself was
        // saved.
        const string downloaded = "{ \"_codeVersion\":3 ,\n\t\"_identifiers\":[ {\"_tag\":\"é-x\"} ], \"later\": 1 }\n";
        var doc = AppsIdentifiersState.CreateFromServerResponse(downloaded)!;
        Assert.Equal(downloaded, doc.FileContent);

        Assert.True(doc.SaveToFile(cachePath));

        // The comparison also rules out a byte order mark at the start of the file.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(downloaded), File.ReadAllBytes(cachePath));
        // The text is released once it is on disk. The failed save tested further down keeps it.
        Assert.Equal("", doc.FileContent);
        Assert.Equal(2, LocalPrefs.GetInt("vtk_all_ai_formatIteration", 0));
        Assert.True(doc.CanUseCachedConfig);
        // The record reached the file, not just memory.
        Assert.Equal(2, new LocalStorage(LocalPrefs.SaveFileName, false).GetInt("vtk_all_ai_formatIteration", 0));
    }

    [Fact]
    public void A_document_that_was_not_downloaded_is_saved_as_pretty_printed_fields()
    {
        const string compact = "{\"_codeVersion\":3,\"_identifiers\":[{\"_tag\":\"t\",\"_aliases\":[\"x\"]}],\"later\":1}";
        var doc = AppsIdentifiersState.CreateFromString(compact, false)!;

        // FileContent is empty here, so the fields are serialised instead: the schema version
        // appears although the input lacked it, and "later" is lost.
        Assert.True(doc.SaveToFile(cachePath));

        var saved = File.ReadAllText(cachePath);
        Assert.Contains("\n    \"_codeVersion\": 3,", saved);
        Assert.Contains("\"_schemaVersion\": \"20180124\"", saved);
        Assert.DoesNotContain("later", saved);
        var back = AppsIdentifiersState.CreateFromString(saved, false)!;
        Assert.Equal(3, back.CodeVersion);
        // The tag "t" comes first in Aliases although the JSON lists only "x" there.
        Assert.Equal(new[] { "t", "x" }, back.Identifiers.Single().Aliases);
    }

    [Fact]
    public void A_failed_save_returns_false_keeps_the_downloaded_text_and_records_nothing()
    {
        var doc = AppsIdentifiersState.CreateFromServerResponse("{\"_codeVersion\": 3}")!;
        // A directory with the file's name makes the write fail without any change to the code
        // under test.
        Directory.CreateDirectory(cachePath); // a folder where the file should go
        EngineLog.Errors.Clear();

        Assert.False(doc.SaveToFile(cachePath));

        // The text is kept, so a later save can still write the exact bytes. The iteration must
        // stay unrecorded, since it would declare a cache readable that was never written.
        Assert.Equal("{\"_codeVersion\": 3}", doc.FileContent);
        Assert.False(LocalPrefs.HasKey("vtk_all_ai_formatIteration"));
        Assert.Equal(4, EngineLog.Errors.Count);
    }

    [Fact]
    public void The_catalogue_paths_follow_the_data_folder_and_the_revision()
    {
        Assert.Equal("appsidentifiersstate-2", AppsIdentifiersState.AssetName);
        // The three paths end in the same asset name. The local and remote ones add ".json", while
        // the Resources path has no extension because resources are loaded without one.
        Assert.Equal(Application.PersistentDataPath + "/svc-dynamic-links/appsidentifiersstate-2.json", AppsIdentifiersState.LocalUri);
        Assert.Equal("svc-dynamic-links/appsidentifiersstate-2", AppsIdentifiersState.ResourcesPath);
        Assert.Equal("app-config/release/appsidentifiersstate-2.json", AppsIdentifiersState.RemoteUri);
    }
}
