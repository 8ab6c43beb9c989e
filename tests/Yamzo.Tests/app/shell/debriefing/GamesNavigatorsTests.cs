using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.ApplicationData;
using Common.Scripts.Modules.Data;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Zoriri.Infrastructure.Debriefing.Navigator.Tests;

/// <summary>Which games the transfer menu is offered, in a catalogue of A..E, with the current scene the test names.</summary>
public sealed class GamesNavigatorsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly Dataset dataset;

    public GamesNavigatorsTests()
    {
        content.Write("Resources/GamesOrder.asset.yaml", "type: GamesOrder\nvs: [A, B, C, D, E, F]\ncategory: [FUN_KITCHEN]\n");
        dataset = new Dataset(new SaveLoadService(), new DefaultData(new AssetProvider()));
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private void Playing(string scene)
    {
        SceneManager.RegisterScene(scene, _ => { });
        SceneManager.LoadScene(scene);
        host.Step();
    }

    private void Rating(string games)
    {
        var record = dataset.GetData<MiniGameRating>();
        record.MiniGames = games.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(g => new MiniGameRating.MiniGame { category = "FUN_KITCHEN", minigame = g }).ToList();
    }

    private string? FreeGame
    {
        get => dataset.GetData<ShowedGame>().FreeGame;
        set => dataset.GetData<ShowedGame>().FreeGame = value;
    }

    [Theory]
    [InlineData(3, "C", "A B C D E", "D E A")]
    [InlineData(2, "", "A B C", "A B")]
    [InlineData(2, "X", "A B C", "A B")]     // a previous game no longer listed: from the start
    [InlineData(4, "B", "A B C", "C A B C")] // more than the list: round again
    [InlineData(5, "", "A B", "A B A B A")]
    [InlineData(0, "", "A B", "")]
    [InlineData(2, "", "", "")]
    public void TheCycleGoesOnAfterThePreviousGameAndWrapsRound(int count, string previous, string list, string expected)
    {
        var names = list.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, string.Join(" ", GamesNavigatorBase.Games(count, previous, names)));
    }

    [Theory]
    [InlineData("A B C D E", "C", "F", 3, "D E A", "A")]
    [InlineData("A B C D E", "E", "F", 3, "A B C", "C")]     // the last one offered was the last candidate
    [InlineData("A B C D E", "C", "D", 3, "E A B", "B")]     // the game just played is skipped
    [InlineData("A B C D E", "D", "D", 2, "A B", "B")]       // the last offered is being played: from the first
    [InlineData("B X B A", "", "F", 4, "B A", "A")]          // once each, catalogue games only, never more than there are
    [InlineData("", "C", "F", 3, "", "C")]
    public void TheCycleNavigatorOffersTheCandidatesAfterTheLastOneItOffered(string rating, string free, string playing, int slots, string offered, string freeAfter)
    {
        Rating(rating);
        FreeGame = free;
        Playing(playing);
        var navigator = new VeskGamesCycleNavigator(dataset, null!);

        Assert.Equal(offered, string.Join(" ", navigator.GetGames(Enumerable.Repeat(0, slots).ToList())));
        Assert.Equal(freeAfter, FreeGame);
        Assert.Equal(freeAfter, Zoriri.PlayerPrefs.GetString(SaveLoadService.KeyOf<ShowedGame>()).ToDeserialize<ShowedGame>()!.FreeGame);
    }

    [Fact]
    public void AMenuReadOnlyInPartMovesTheMemoryButSavesNothing()
    {
        Rating("A B C D E");
        Playing("F");
        var navigator = new VeskGamesCycleNavigator(dataset, null!);
        Assert.Equal("A", navigator.GetGames(new List<int> { 0, 0, 0 }).First());
        Assert.Equal("A", FreeGame);
        Assert.False(Zoriri.PlayerPrefs.HasKey(SaveLoadService.KeyOf<ShowedGame>()));
        // The next menu goes on from there.
        Assert.Equal("B C D", string.Join(" ", navigator.GetGames(new List<int> { 0, 0, 0 })));
    }

    [Theory]
    [InlineData("A B C D E", "C", "B A", 3, "D E C")]      // the last played wait behind the rest, the longest ago first
    [InlineData("A B C D E F", "", "B A", 3, "C D E")]
    [InlineData("A B C", "", "A B C", 3, "A B")]           // none fresh: the played ones fill the slots
    [InlineData("A B C D E F", "B", "C D E F A", 3, "C B D")] // only the last four are held back
    public void TheGamesPlayedLastComeAfterTheOthers(string rating, string free, string played, int slots, string offered)
    {
        Rating(rating);
        FreeGame = free;
        var navigator = new VeskGamesCycleNavigator(dataset, null!);
        // Each game played ends with a menu, which the navigator is asked for.
        foreach (var game in played.Split(' '))
        {
            Playing(game);
            FreeGame = free;
            if (game != played.Split(' ')[^1]) _ = navigator.GetGames(new List<int>()).ToList();
        }
        Assert.Equal(offered, string.Join(" ", navigator.GetGames(Enumerable.Repeat(0, slots).ToList())));
    }

    [Theory]
    [InlineData("A B C D E", "", "C", 3, "A B D")]   // the current scene leaves the three and the next one comes in
    [InlineData("A B C D E", "B", "F", 3, "C D E")]
    [InlineData("A B C D E", "B", "F", 0, "")]
    public void TheCountedCycleTakesThreeAndReplacesTheCurrentScene(string rating, string free, string playing, int count, string offered)
    {
        Rating(rating);
        FreeGame = free;
        Playing(playing);
        Assert.Equal(offered, string.Join(" ", new VeskGamesCycleNavigator(dataset, null!).GetGames(count)));
    }

    [Theory]
    [InlineData("A B C", "A:5 B:1 D:1", 3, "C B D")] // the most popular non-favourite, then the least played favourites (ties keep their order)
    [InlineData("A B", "A:2 B:1", 2, "B A")]         // every popular game is a favourite
    [InlineData("A B C", "A:1", 3, "B A")]           // fewer favourites than wanted: what there is
    [InlineData("A B C", "", 0, "")]
    public void TheOtherNavigatorOffersAFreeGameThenTheLeastPlayedFavourites(string rating, string favourites, int count, string offered)
    {
        Rating(rating);
        var favs = new Zoriri.Infrastructure.Analytics.Tests.CountedFavourites();
        foreach (var entry in favourites.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            favs.AddGame(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(offered, string.Join(" ", new VeskGamesNavigator(dataset, favs).GetGames(count)));
    }
}
