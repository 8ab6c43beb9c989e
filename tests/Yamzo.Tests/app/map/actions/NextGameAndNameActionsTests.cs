/*
 * Checks how the next game is picked when a game ends, and how scene names turn into clip aliases.
 * The constructor puts in place a fresh favourites store, its installer, a games list and a
 * catalogue; Next or NextCartoon then sets the current selection and runs the action in a scene.
 * Results are read from the machine's scene variable, the event it followed, the opened-games pref
 * and the plays recorded in MemoryFavourites.Current. That store is static, so a test must
 * configure it before the run.
 */
using System;
using System.Collections.Generic;
using System.Collections.Specialized;
using System.Linq;
using Common.Scripts.Independent.Helpers.Tests;
using Engine.Injection;
using Engine.StateMachines;
using Xunit;
using Zoriri.Data;
using Zoriri.Runtime.Actions.Tests;
using static Common.Scripts.Independent.Helpers.GamesHelper;

namespace Zoriri.Map.Actions.Tests;

/// <summary>Favourites kept in memory: the stored favourites it is given, the plays it is told, and a failure on demand.</summary>
public sealed class MemoryFavourites : IFavouriteGames
{
    /// <summary>
    /// Shared between the tests and the installer; the test class replaces it for each test so
    /// plays and failures don't carry over.
    /// </summary>
    public static MemoryFavourites Current = new();

    /// <summary>
    /// Entries have the form number, icon letter, equals sign, count, as in "9S=4".
    /// </summary>
    public string[] Stored = Array.Empty<string>();
    public readonly List<int> Plays = new();
    public bool FailPlays;

    public void IncrementGame(int thisSceneIndex)
    {
        // Throws before recording, so a failed play leaves nothing in Plays.
        if (FailPlays) throw new InvalidOperationException("favourites store is broken");
        Plays.Add(thisSceneIndex);
    }

    public string[] GetFavourites() => Stored;

    public void GetMiniGamesForFavourites(out List<int> indexResults, out List<string> iconResults)
    {
        // "12L=1" is cut at the equals sign to the icon "12L", and dropping its last letter gives
        // index 12. An entry without a leading number makes int.Parse throw.
        iconResults = Stored.Select(s => s.Split('=')[0]).ToList();
        indexResults = iconResults.Select(e => int.Parse(e[..^1])).ToList();
    }

    public OrderedDictionary<string, int> GetFavouriteMiniGames() => new();
    public List<string> GetFavouriteMiniGameNames() => new();
    public void LoadFavouritesVariables() { }
    public bool HasFavourites() => Stored.Length > 0;
    public bool OnFavourite() => true;
    public void GetFavouriteRemoteOrder(out string favouriteRemoteOrder) => favouriteRemoteOrder = "";
    /// <summary>
    /// Plays reported by name are dropped, so Plays shows only those reported by index.
    /// </summary>
    public void IncrementGame(string thisSceneName) { }
    public void AddGame(string thisSceneName, int count) { }
}

public sealed class MemoryFavouritesInstaller : Installer
{
    /// <summary>
    /// Binds whichever instance is current when the installer runs, so Current has to be replaced
    /// before that.
    /// </summary>
    public override void InstallBindings() => Container.Bind<IFavouriteGames>().FromInstance(MemoryFavourites.Current);
}

/// <summary>The next game of a category (places and games outside the catalogue passed over, wrapping round,
/// the opened-games list and play counts), the way back to the map, the next cartoon, and the clip aliases.</summary>
public sealed class NextGameAndNameActionsTests : ActionSceneTest
{
    private const string Categories = "[NUMBERS, COUNTING, MATH, COLORS, FORMS_AND_SIZES, LOGIC_AND_THINKING, CREATION, PUZZLES, MEMORY_AND_ATTENTION, FUNNY_GAMES, LETTERS, FAVOURITES, CARTOONS]";

    public NextGameAndNameActionsTests()
    {
        MemoryFavourites.Current = new MemoryFavourites();
        ProjectContext.InstallerNames = new() { nameof(MemoryFavouritesInstaller) };
        // Scene names carry their own index, G0 to G13, so an expected "G7" can be read straight
        // back as game 7.
        content.Write("Resources/GamesOrder.asset.yaml",
            $"type: GamesOrder\nvs: [{string.Join(", ", Enumerable.Range(0, 14).Select(i => "G" + i))}]\ncategory: {Categories}\n");
        Catalogue("1S,2L,5C,7S,9S,12L");
    }

    private static void Catalogue(string math, string cartoons = "") =>
        InitializeRemoteData(FixedRemoteData.WithLayout(new() { ["Math"] = math, ["Cartoons"] = cartoons }));

    /// <summary>
    /// The current game is written as category and game, with the category counted from 1: "3&gt;2"
    /// is game 2 in MATH, the third of Categories, and 12 is FAVOURITES. The order pref lists the
    /// category's games, joined by underscores.
    /// </summary>
    private Fsm Next(string current, string mathOrder = "1S_2L_5C_7S")
    {
        IconsPool.CurrentGame = current;
        ActionPrefs.SetString("categoryGamesNew_Math", mathOrder);
        return Run("", "- { type: Total_GetNextGame, nextSceneName: { var: scene }, nextGamePlayEvent: next, noNextGameEvent: none }\n",
            "{ scene: { string: \"\" } }", "next", "none");
    }

    private static string Scene(Fsm fsm) => Var<FsmString>(fsm, "scene").Value;

    /// <summary>
    /// In the first case the search starts after 2L, skips 5C and stops at 7S, which gives scene
    /// G7.
    /// </summary>
    [Theory]
    [InlineData("3>2", "1S_2L_5C_7S", "G7", "_7S")]          // the place 5C is passed over
    [InlineData("3>7", "1S_2L_5C_7S", "G1", "_1S")]          // from the last game round to the first
    [InlineData("3>2", "2L_3S_7S", "G7", "_7S")]             // 3 is not listed under the category: passed over
    public void TheNextCatalogueGameOfTheCategoryIsChosenRecordedAndCounted(string current, string order, string scene, string opened)
    {
        var fsm = Next(current, order);

        Assert.Equal(scene, Scene(fsm));
        Assert.Equal("next", fsm.ActiveStateName);
        Assert.Equal(opened, ActionPrefs.GetString(Total_GetNextGame.LoadedGameListKey));
        Assert.Equal(new[] { int.Parse(scene[1..]) }, MemoryFavourites.Current.Plays);
    }

    /// <summary>
    /// Games are compared by number, not by icon letter, so "_7L" already covers 7S. The trailing
    /// underscore of "_3S_" is not doubled when 7S is added.
    /// </summary>
    [Theory]
    [InlineData("_3S_", "_3S_7S")]
    [InlineData("_7L", "_7L")]  // already opened under another icon letter
    public void TheOpenedGamesListGainsOnlyGamesNotYetOpened(string before, string after)
    {
        ActionPrefs.SetString(Total_GetNextGame.LoadedGameListKey, before);

        Next("3>2");

        Assert.Equal(after, ActionPrefs.GetString(Total_GetNextGame.LoadedGameListKey));
        Assert.Equal(new[] { 7 }, MemoryFavourites.Current.Plays);
    }

    [Fact]
    public void ACategoryHoldingOnlyTheCurrentGamePlaysItAgainAsNoNextGame()
    {
        // From 2 the search skips 5C and wraps round to 2 itself, so the scene is G2 but the event
        // is the one for no next game, and no play is counted.
        var fsm = Next("3>2", "2L_5C");

        Assert.Equal(("G2", "none"), (Scene(fsm), fsm.ActiveStateName));
        Assert.Empty(MemoryFavourites.Current.Plays);
    }

    [Theory]
    [InlineData("")]
    [InlineData("3")]
    [InlineData("3>x")]
    [InlineData("3>4")]   // not in the catalogue
    [InlineData("3>12")]  // in the catalogue, not in the stored order
    public void ACurrentGameThatLeadsNowhereGoesBackToTheMapAsNoNextGameNotAsASuccess(string current)
    {
        var fsm = Next(current);

        Assert.Equal(("ICONS", "none"), (Scene(fsm), fsm.ActiveStateName));
    }

    [Fact]
    public void AFailingPlayCountIsLoggedAndTheChoiceStillGoesOn()
    {
        MemoryFavourites.Current.FailPlays = true;

        var fsm = Next("3>2");

        // The exception from the store must not stop the choice: game 7 and the next event still
        // come out.
        Assert.Equal(("G7", "next"), (Scene(fsm), fsm.ActiveStateName));
        Assert.True(Logged("play count of game 7"));
    }

    [Fact]
    public void TheFavouritesRowUsesTheStoredFavourites()
    {
        // The favourites run 9, 1, 12, so 12 follows 1. The Math order that Next also stores would
        // have given 2, which shows the row comes from the favourites.
        MemoryFavourites.Current.Stored = new[] { "9S=4", "1S=2", "12L=1" };

        var fsm = Next("12>1");

        Assert.Equal(("G12", "next"), (Scene(fsm), fsm.ActiveStateName));
        Assert.Equal("_12L", ActionPrefs.GetString(Total_GetNextGame.LoadedGameListKey));
    }

    /// <summary>
    /// Queues the selected cartoon first, because the action moves on from the queued one. The
    /// pool, the catalogue and the scene file must all be ready before the load, as the machine
    /// starts with the scene.
    /// </summary>
    private Fsm NextCartoon(int cartoons, int selected)
    {
        var controller = new Tiko.CrossPromotion.CartoonMapEntries();
        for (int i = 0; i < cartoons; i++) controller.Ids.Add("cartoon" + i);
        controller.QueueNextCartoon("cartoon" + selected, selected);
        IconsPool.Cartoons = controller;
        Catalogue("1S", string.Join(",", Enumerable.Range(0, cartoons).Select(i => i + "VS")));
        content.Write("Scenes/BOBUN_CARTOON_PLAYER.scene.yaml", "objects:\n" +
            "  - name: Runner\n    components:\n      - type: FsmComponent\n        fsm:\n          start: Run\n" +
            "          variables: { scene: { string: \"\" } }\n          events: [next, none]\n          states:\n" +
            "            - name: Run\n              actions:\n" +
            "                - { type: Total_GetNextGame, nextSceneName: { var: scene }, nextGamePlayEvent: next, noNextGameEvent: none }\n" +
            "              transitions: { next: next, none: none }\n            - name: next\n            - name: none\n");
        Engine.SceneManager.LoadScene("BOBUN_CARTOON_PLAYER");
        host.Step(2);
        return Machine("Runner");
    }

    /// <summary>
    /// With three cartoons, index 2 wraps to cartoon0. A single cartoon has no successor, so the
    /// player goes back to ICONS and the queue stays as it was.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "BOBUN_CARTOON_PLAYER", "next", "cartoon0")]
    [InlineData(3, 0, "BOBUN_CARTOON_PLAYER", "next", "cartoon1")]
    [InlineData(1, 0, "ICONS", "none", "cartoon0")]
    public void TheCartoonPlayerQueuesTheNextCartoonRoundTheList(int cartoons, int selected, string scene, string heard, string queued)
    {
        var fsm = NextCartoon(cartoons, selected);

        Assert.Equal((scene, heard), (Scene(fsm), fsm.ActiveStateName));
        Assert.Equal(queued, IconsPool.Cartoons!.QueuedId);
    }

    /// <summary>
    /// The match is case-sensitive, and a name without an alias comes back unchanged, as does null.
    /// </summary>
    [Theory]
    [InlineData("PICCA_LEVELS", "ANGLES_PARTS_AND_WHOLES")]
    [InlineData("COUNT_TO_5", "COUNTING")]
    [InlineData("BATHROOM", "BATHROOM")]
    [InlineData("count_to_5", "count_to_5")]
    [InlineData(null, null)]
    public void SceneNamesConvertToTheirClipAliasExactly(string? scene, string? alias) =>
        Assert.Equal(alias, QB_GameNameConverter.ConvertName(scene));

    [Fact]
    public void TheConverterNamesTheGivenSceneOrElseTheActiveOne()
    {
        var given = Run("", "- { type: QB_GameNameConverter, targetSceneName: HELICOPTERS, gameName: { var: n } }\n", "{ n: { string: \"\" } }");
        Assert.Equal("SIZES_2", Var<FsmString>(given, "n").Value);

        // With no target given, the name converted is that of the scene Run has loaded.
        var active = Run("", "- { type: QB_GameNameConverter, targetSceneName: \"\", gameName: { var: n } }\n", "{ n: { string: \"\" } }");
        Assert.Equal("ACTIONS", Var<FsmString>(active, "n").Value);
    }
}
