/*
 * Checks how the next game is chosen from a category's stored order and how that choice is
 * recorded. The constructor writes a small content folder with its own order of games, so the
 * expected names follow from the indexes. The tests then set the category order and the current
 * entry in the preferences and call GetNextGame, which returns a scene name, or ICONS when there
 * is nothing to go on to. A chosen game may also be added to the played list and counted in the
 * favourites, and inside the cartoon player the same call queues a cartoon instead.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.CrossPromotion;
using Xunit;
using Tiko.ToolKit.Configuration;
using Zoriri.Data;

namespace Zoriri.Infrastructure.MiniGameLaucnh.Tests;

/// <summary>The next game of the category in the map's order, its record in the played list, and the cartoon player's next cartoon.</summary>
public sealed class NextGameServiceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly FavouriteGames favourites;
    private readonly CartoonMapEntries cartoons = new();
    private readonly NextGameService service;

    public NextGameServiceTests()
    {
        var root = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        // Thirteen games named G0 to G12 make index and name match. The two categories are counted
        // from 1 in the current entry: "1>" is FUN_KITCHEN and "2>" is FAVOURITES.
        File.WriteAllText(Path.Combine(root, "Resources", "GamesOrder.asset.yaml"),
            $"type: GamesOrder\nvs: [{string.Join(", ", Enumerable.Range(0, 13).Select(i => "G" + i))}]\ncategory: [FUN_KITCHEN, FAVOURITES]\n");
        // The content root is switched before the services are built, so that they find this
        // folder's order of games.
        Resources.SetContentRoot(root);
        favourites = new FavouriteGames(new AssetProvider());
        service = new NextGameService(cartoons);
        service.Construct(favourites);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stores the order under the category's key and the current entry as "category&gt;game", so
    /// Next("3S_7L", 3) asks what follows game 3 in the first category.
    /// </summary>
    private string Next(string order, int current, string category = "FunKitchen")
    {
        Zoriri.PlayerPrefs.SetString("categoryGamesNew_" + category, order);
        Zoriri.IconsPool.CurrentGame = "1>" + current;
        return service.GetNextGame();
    }

    /// <summary>
    /// From 12, the last of "3S_7L_12H", the search wraps to 3. The C entry in "3S_5C_7L" is passed
    /// over, as are the unreadable x and the empty part after a trailing underscore. A category
    /// holding only the current game, an empty one, or one without the current game gives ICONS.
    /// </summary>
    [Theory]
    [InlineData("3S_7L_12H", 12, "G3")]
    [InlineData("3S_7L_12H", 3, "G7")]
    [InlineData("3S_5C_7L", 3, "G7")]
    [InlineData("3S_x_7L_", 7, "G3")]
    [InlineData("12H", 12, "ICONS")]
    [InlineData("3S_7L", 9, "ICONS")]
    [InlineData("", 3, "ICONS")]
    public void TheNextGameOfTheCategoryWrapsRoundAndSkipsPromotionPlaces(string order, int current, string expected) =>
        Assert.Equal(expected, Next(order, current));

    /// <summary>
    /// The stored order is good in each case, so only the current entry can be the cause: empty,
    /// without a separator, a category number below 1 or beyond the two known ones, or one that is
    /// not a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7")]
    [InlineData("0>3")]
    [InlineData("9>3")]
    [InlineData("x>3")]
    public void WithoutAUsableCurrentEntryThereIsNoNextGame(string current)
    {
        Zoriri.PlayerPrefs.SetString("categoryGamesNew_FunKitchen", "3S_7L");
        Zoriri.IconsPool.CurrentGame = current;
        Assert.Equal("ICONS", service.GetNextGame());
    }

    /// <summary>
    /// The order comes from the favourites' own key, most played first: after 5 comes 9, and after
    /// 3, the last, it wraps to 5. A current game that is not among the favourites has no
    /// successor.
    /// </summary>
    [Theory]
    [InlineData("", 3, "ICONS")]
    [InlineData("5S=3_9S=2_3S=1", 5, "G9")]
    [InlineData("5S=3_9S=2_3S=1", 3, "G5")]
    [InlineData("5S=3_9S=2", 3, "ICONS")]
    public void TheFavouritesFollowTheirOwnMostPlayedOrder(string stored, int current, string expected)
    {
        Zoriri.PlayerPrefs.SetString(FavouriteGames.FavouritesKey, stored);
        Zoriri.IconsPool.CurrentGame = "2>" + current;
        Assert.Equal(expected, service.GetNextGame());
    }

    private int PlaysOf(int game)
    {
        // The prefix includes "S=", so game 1 does not match the entry of game 12. The favourites
        // use the S form whatever the map entry's letter is, which is why a game listed as 12H is
        // found as "12S=".
        var entry = favourites.GetFavourites().FirstOrDefault(e => e.StartsWith(game + "S=", StringComparison.Ordinal));
        return entry is null ? 0 : int.Parse(entry[(entry.IndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// In the first case game 12 is missing from "3S_7L_" and is appended as "12H"; in the other
    /// two the game is already there and the list stays as it was. The play is counted in all
    /// three.
    /// </summary>
    [Theory]
    [InlineData("3S_7L_", 12, "3S_7L_12H", 1)]
    [InlineData("3S_7L_", 7, "3S_7L_", 1)]
    [InlineData("3S_0C_12H", 12, "3S_0C_12H", 1)]
    public void AGameReachedThisWayIsAddedToThePlayedListOnceAndCounted(string played, int next, string stored, int plays)
    {
        Zoriri.PlayerPrefs.SetString(NextGameService.LoadedGameListKey, played);
        Assert.Equal("G" + next, Next(next == 12 ? "3S_12H" : "3S_7L", 3));
        Assert.Equal(stored, Zoriri.PlayerPrefs.GetString(NextGameService.LoadedGameListKey));
        Assert.Equal(plays, PlaysOf(next));
    }

    /// <summary>
    /// A missing played list is not created by the call, and without it the play is not counted
    /// either.
    /// </summary>
    [Fact]
    public void WithoutAPlayedListTheNextGameIsStillGivenButNotRecorded()
    {
        Assert.Equal("G7", Next("3S_7L", 3));
        Assert.False(Zoriri.PlayerPrefs.HasKey(NextGameService.LoadedGameListKey));
        Assert.Equal(0, PlaysOf(7));
    }

    /// <summary>
    /// Each part between underscores keeps its first letter and has the rest lowered, then the
    /// parts are joined: A and BC give "ABc".
    /// </summary>
    [Theory]
    [InlineData("ABC_DEF", "AbcDef")]
    [InlineData("FUN_KITCHEN", "FunKitchen")]
    [InlineData("A_BC", "ABc")]
    [InlineData("LETTERS", "Letters")]
    public void TheCategoryKeyRaisesTheFirstLetterOfEveryPart(string name, string key) => Assert.Equal(key, NextGameService.CategoryKey(name));

    [Fact]
    public void InTheCartoonPlayerTheNextCartoonIsQueuedRoundTheList()
    {
        SceneManager.RegisterScene("BOBUN_CARTOON_PLAYER", _ => { });
        // The cartoon branch depends on the active scene, so the player's scene has to be loaded
        // before GetNextGame is asked.
        SceneManager.LoadScene("BOBUN_CARTOON_PLAYER");
        host.Step();
        cartoons.CartoonsCategoryOrder = "0VS_1C_1VS_2VL";
        cartoons.Ids.Add("first");
        cartoons.Ids.Add("second");
        cartoons.Ids.Add("third");
        // Cartoon 2 is the last in the order, so the next wraps to 0, "first"; the 1C entry is not
        // a cartoon. The call returns the player's own scene, which is then loaded again with the
        // queued cartoon.
        cartoons.QueueNextCartoon("third", 2);
        Assert.Equal("BOBUN_CARTOON_PLAYER", service.GetNextGame());
        Assert.Equal(("first", 0), (cartoons.QueuedId, cartoons.SelectedCartoonIndex));

        // With a single cartoon left there is no other to go on to, so the answer is the map.
        cartoons.CartoonsCategoryOrder = "0VS";
        Assert.Equal("ICONS", service.GetNextGame());
    }
}
