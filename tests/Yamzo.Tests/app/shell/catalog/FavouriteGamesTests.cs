/*
 * Covers the favourites, kept in preferences as text such as `12S=5_3S=2`: icon, play count, most
 * played first. `LoadFavouritesVariables` reads that text into a static table, `IncrementGame`
 * updates the count and writes the text back, and the reader methods turn it into names, indexes
 * or a page. Tests put text into the store, call the class and compare the store or the answers.
 * One test adds a probe for the map's icon pool to see which new icons are announced.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Zoriri.Data.Tests;

/// <summary>Stands for the map's icon pool: records the favourites it is told about.</summary>
public sealed class IconsPoolProbe : Behaviour
{
    public readonly List<string> Added = new();

    public void AddNewFavouriteIcon(string iconName) => Added.Add(iconName);
}

public sealed class FavouriteGamesTests : IDisposable
{
    private readonly CatalogFixture world = new();

    public void Dispose() => world.Dispose();

    private static FavouriteGames Favourites() => new(new AssetProvider());

    private static string Stored => PlayerPrefs.GetString(FavouriteGames.FavouritesKey, "");

    private static void Store(string favourites) => PlayerPrefs.SetString(FavouriteGames.FavouritesKey, favourites);

    /// <summary>
    /// In the second row 3S rises from 2 to 5 and ties with 12S, which stays in front; one more
    /// start makes it 6 and moves it ahead. In the last row 6 joins at the end with 1, then 5
    /// reaches 2 and goes first, while 4S and 6S keep their order.
    /// </summary>
    [Theory]
    [InlineData("", new[] { 7 }, "7S=1")]
    [InlineData("12S=5_3S=2", new[] { 3, 3, 3 }, "12S=5_3S=5")]       // equal counts keep their order
    [InlineData("12S=5_3S=2", new[] { 3, 3, 3, 3 }, "3S=6_12S=5")]
    [InlineData("12S=5_3S=2", new[] { 8 }, "12S=5_3S=2_8S=1")]         // a newcomer after the older ones
    [InlineData("4S=1_5S=1", new[] { 6, 5 }, "5S=2_4S=1_6S=1")]
    public void EachStartIsCountedAndTheStoreStaysMostPlayedFirst(string stored, int[] starts, string expected)
    {
        Store(stored);
        var favourites = Favourites();
        favourites.LoadFavouritesVariables();
        foreach (var game in starts) favourites.IncrementGame(game);
        Assert.Equal(expected, Stored);
    }

    [Fact]
    public void ACountBeforeTheMapLoadedTheTableKeepsWhatWasStored()
    {
        Store("12S=5_3S=2");
        // No load comes first, so the increment itself must take the stored entries into account;
        // otherwise the write would leave only `8S=1`.
        Favourites().IncrementGame(8);
        Assert.Equal("12S=5_3S=2_8S=1", Stored);
    }

    [Fact]
    public void ASecondLoadChangesNothing()
    {
        Store("12S=5");
        var favourites = Favourites();
        favourites.LoadFavouritesVariables();
        favourites.IncrementGame(12);
        favourites.LoadFavouritesVariables();
        // The table is static and must hold 12S once, with the incremented 6, after the repeated
        // load.
        Assert.Equal(new[] { ("12S", 6) }, FavouritesVariables.favouritesRating.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void OnlyANewFavouriteIsHandedToTheMapsIconPool()
    {
        var pool = new SceneObject("IconsPool").AddComponent<IconsPoolProbe>();
        // The pool is found through a global state machine variable, so its name must match
        // `IconsPoolVariable` and it must be registered before a game is counted.
        var variable = new FsmSceneObject { Name = FavouriteGames.IconsPoolVariable, Value = pool.SceneObject };
        FsmVariables.Global.Add(variable);
        var favourites = Favourites();
        favourites.LoadFavouritesVariables();
        favourites.IncrementGame(7);
        favourites.IncrementGame(7);
        favourites.IncrementGame(2);
        // The second start of game 7 only raises its count, so the pool hears of 7S once.
        Assert.Equal(new[] { "7S", "2S" }, pool.Added);
    }

    [Fact]
    public void ReadersSkipEntriesThatDoNotParseOrNameNoGame()
    {
        Store("12S=5_xS=4_3S=two_99S=3_4S_1S=1");
        var favourites = Favourites();
        // `xS` has no number, `3S=two` no numeric count, `99S` no game in the catalogue and `4S`
        // no count at all; only 12 and 1 survive.
        Assert.Equal(new[] { ("G12", 5), ("G1", 1) }, favourites.GetFavouriteMiniGames().Select(p => (p.Key, p.Value)));
        Assert.Equal(new[] { "G12", "G1" }, favourites.GetFavouriteMiniGameNames());
        favourites.GetMiniGamesForFavourites(out var indexes, out var icons);
        // These lists are more lenient: indexes need only a readable number, so 3, 99 and 4 stay
        // and `xS` goes. Icons keep even `xS`, so the two arrays differ in length and cannot be
        // paired by position.
        Assert.Equal(new[] { 12, 3, 99, 4, 1 }, indexes);
        Assert.Equal(new[] { "12S", "xS", "3S", "99S", "4S", "1S" }, icons);
    }

    [Theory]
    [InlineData("12S=5_3S=2", "12S_3S", true)]
    [InlineData("", "", false)]
    [InlineData("   ", "", true)]
    public void TheFavouritesPageIsTheStoredIconsInOrder(string stored, string order, bool has)
    {
        Store(stored);
        var favourites = Favourites();
        favourites.GetFavouriteRemoteOrder(out var page);
        Assert.Equal(order, page);
        // Blank text counts as having favourites although the page and the list are both empty, so
        // `HasFavourites` does not promise any entries.
        Assert.Equal(has, favourites.HasFavourites());
        Assert.Equal(order.Length == 0 ? 0 : 2, favourites.GetFavourites().Length);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheFavouritesCategoryIsOnOnlyWhenSwitchedOn(int? stored, bool on)
    {
        Store("3S=1");
        // With null the switch key is never written, and the category stays off even though a
        // favourite is stored.
        if (stored is { } v) PlayerPrefs.SetInt(FavouriteGames.SwitchKey, v);
        Assert.Equal(on, Favourites().OnFavourite());
    }
}
