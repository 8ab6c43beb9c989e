/*
 * Checks where a data record comes from and when it is stored: saved text first, then the built-in
 * default, then a new object. A Dataset hands out one live record per type, and only SaveData
 * writes it to the preferences as JSON. NewRun stands for a restart, because its datasets share
 * nothing but the preferences and the built-in record.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Xunit;

namespace Common.Scripts.Modules.Data.Tests;

public sealed class GameCounts : IData
{
    public event Action? Changed { add { } remove { } }

    public string? Name;
    public List<int>? Counts;
    public GameCounts? Inner;
}

/// <summary>
/// A record type for which Defaults has no entry, so GetData has to make a new one.
/// </summary>
public sealed class Unlisted : IData
{
    public event Action? Changed { add { } remove { } }

    public string? Name;
}

public sealed class DatasetTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly GameCounts builtIn = new() { Name = "built-in", Counts = new() { 1, 2 } };

    public void Dispose() => host.Dispose();

    /// <summary>The build's default records by short type name.</summary>
    private sealed class Defaults : IDefaultData
    {
        private readonly Dictionary<string, object> records = new();

        public Defaults(string name, object record) => records[name] = record;

        /// <summary>
        /// An unknown name and a record of another type both give null, which the dataset takes as
        /// having no default.
        /// </summary>
        public T? GetDefault<T>(string path) where T : class => records.TryGetValue(path, out var r) ? r as T : null;
    }

    private Dataset NewRun() => new(new SaveLoadService(), new Defaults(nameof(GameCounts), builtIn));

    /// <summary>
    /// The store is asked with the converted key, while Zoriri.PlayerPrefs takes the plain one.
    /// Null means that nothing was stored.
    /// </summary>
    private static string? Stored<T>() where T : class, IData
        => PlayerPrefsStore.HasKey(Zoriri.PlayerPrefs.CreateNewKey(SaveLoadService.KeyOf<T>())) ? Zoriri.PlayerPrefs.GetString(SaveLoadService.KeyOf<T>()) : null;

    [Fact]
    public void AFreshInstallGetsTheBuiltInRecordAndStoresNothingUntilSaved()
    {
        var dataset = NewRun();
        Assert.Same(builtIn, dataset.GetData<GameCounts>());
        Assert.Null(Stored<GameCounts>());
        dataset.SaveData<GameCounts>();
        Assert.Equal("{\"Name\":\"built-in\",\"Counts\":[1,2],\"Inner\":null}", Stored<GameCounts>());
    }

    [Fact]
    public void ARecordWithoutDefaultIsNewAndSavesItsNullFields()
    {
        var dataset = NewRun();
        var record = dataset.GetData<Unlisted>();
        Assert.Null(record.Name);
        dataset.SaveData<Unlisted>();
        Assert.Equal("{\"Name\":null}", Stored<Unlisted>());
        Assert.Equal("[Data]_Common.Scripts.Modules.Data.Tests.Unlisted", SaveLoadService.KeyOf<Unlisted>());
    }

    [Fact]
    public void TheLiveRecordIsSharedAndASavedChangeIsReadInTheNextRun()
    {
        var dataset = NewRun();
        var first = dataset.GetData<GameCounts>();
        first.Name = "changed";
        Assert.Same(first, dataset.GetData<GameCounts>());
        dataset.SaveData<GameCounts>();

        var next = NewRun().GetData<GameCounts>();
        // The first record is the built-in object itself, so its default now says "changed" too.
        // Only a different object proves that the second run read the stored text.
        Assert.NotSame(first, next);
        Assert.Equal("changed", next.Name);
        Assert.Equal(new[] { 1, 2 }, next.Counts);
        Assert.Null(next.Inner);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Counts\":\"many\"}")]
    public void AStoredTextThatDoesNotReadFallsBackToTheDefault(string text)
    {
        Zoriri.PlayerPrefs.SetString(SaveLoadService.KeyOf<GameCounts>(), text);
        Assert.Same(builtIn, NewRun().GetData<GameCounts>());
    }
}
