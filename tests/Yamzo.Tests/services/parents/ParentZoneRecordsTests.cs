/*
 * Checks how finished games become stored counts, medals, percentages and row order. Goals
 * installs the settings, Finish plays one game by storing the category, loading the scene and
 * calling the finish listener, and the tests read the results from the preferences, where counts
 * look like "MATH.PIZZA 1 " and medals like "MATH:get " (due) or "MATH:got " (shown). Settings,
 * game records and progress rows are static, so a test that needs its own goals or rows replaces
 * them before acting. The later tests call the parsing, counting and ordering helpers directly.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>The records a finished game feeds: counts per (game, category), the medal entries, goals and percentages.</summary>
public sealed class ParentZoneRecordsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public ParentZoneRecordsTests()
    {
        // A game scene of the catalogue is the active scene when a game ends.
        SceneManager.RegisterScene("COMPARING", _ => { });
        SceneManager.RegisterScene("FUNNY_ELEVATOR", _ => { });
        SceneManager.RegisterScene("PIZZA", _ => { });
        Goals(("LETTERS", 3), ("MATH", 2), ("FUNNY_GAMES", 2));
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Builds fresh settings and replaces the static ones whole, so goals from an earlier call are
    /// gone: after Goals(("MATH", 0)) the constructor's goals for LETTERS and FUNNY_GAMES no longer
    /// exist.
    /// </summary>
    private static void Goals(params (string Category, int Goal)[] goals)
    {
        var settings = new ParentZoneSettings();
        foreach (var (c, g) in goals) settings.Categories.Goals.Add(new KeyValuePair<string, int>(c, g));
        QE_ParentZoneController.ParentZoneSettings = settings;
    }

    /// <summary>The child finishes <paramref name="game"/> started from <paramref name="category"/>'s row of the map.</summary>
    private void Finish(string game, string category)
    {
        // The listener takes no arguments: it finds the category in the preferences and the game
        // in the active scene. Both must be in place first, and the step lets the scene load take
        // effect.
        Zoriri.PlayerPrefs.SetString(QE_ParentZoneCurrentCategory.CurrentCategoryKey, category);
        SceneManager.LoadScene(game);
        host.Step();
        QE_ParentZoneController.ListenerFinishGame();
    }

    /// <summary>
    /// The raw text, trailing space included, so the comparisons also pin the stored format.
    /// </summary>
    private static string Stored => Zoriri.PlayerPrefs.GetString(QE_ParentZoneInfoGames.CountCompleteGamesKey);

    /// <summary>
    /// Traced for the third row: PIZZA is stored with 1, COMPARING follows with 1, then the second
    /// PIZZA takes its record out and appends it with 2, giving "MATH.COMPARING 1 LETTERS.PIZZA 2
    /// ".
    /// </summary>
    public static TheoryData<string, string> Plays => new()
    {
        // game@category finished in turn -> the stored records
        { "PIZZA@LETTERS PIZZA@LETTERS PIZZA@LETTERS", "LETTERS.PIZZA 3 " },
        { "PIZZA@LETTERS PIZZA@LETTERS PIZZA@LETTERS PIZZA@MATH", "LETTERS.PIZZA 3 MATH.PIZZA 1 " },
        // A record counted again moves to the end.
        { "PIZZA@LETTERS COMPARING@MATH PIZZA@LETTERS", "MATH.COMPARING 1 LETTERS.PIZZA 2 " },
        // From the favourites row a game counts in the category it was counted in last ...
        { "PIZZA@LETTERS PIZZA@MATH PIZZA@FAVOURITES", "LETTERS.PIZZA 1 MATH.PIZZA 2 " },
        // ... and a game never counted before counts nowhere.
        { "PIZZA@LETTERS COMPARING@FAVOURITES", "LETTERS.PIZZA 1 " },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void EachFinishedGameIsCountedInItsCategoryAndStored(string plays, string stored)
    {
        foreach (var play in plays.Split(' '))
        {
            var parts = play.Split('@');
            Finish(parts[0], parts[1]);
        }
        Assert.Equal(stored, Stored);
        // Read back as a new run would: the same records.
        Assert.Equal(stored, QE_ParentZoneInfoGames.Format(QE_ParentZoneInfoGames.Parse(stored)));
    }

    [Fact]
    public void TheRecordsAreOnDiskWhenTheGameEndsSoAKilledProgramKeepsThem()
    {
        Finish("PIZZA", "LETTERS");
        // Reads the file itself, because the preferences in memory would show the record even if
        // it had not been saved.
        var onDisk = File.ReadAllText(PlayerPrefsStore.FilePath);
        Assert.Contains("LETTERS.PIZZA 1 ", onDisk, StringComparison.Ordinal);
    }

    [Fact]
    public void AStoredTextIsReadBackPairByPairAndABadCountIsZero()
    {
        // The text is taken as name and count in turn. The count "x" is no number, so MATH.B keeps
        // its record with 0 instead of being dropped or throwing.
        var games = QE_ParentZoneInfoGames.Parse("LETTERS.A 3 MATH.B x ");
        Assert.Equal(new[] { "LETTERS.A 3", "MATH.B 0" }, games.Select(g => g.ToString()));
        Assert.Equal("", QE_ParentZoneInfoGames.Format(Array.Empty<Game>()));
    }

    [Fact]
    public void AGameOutsideTheCatalogueIsNotCounted()
    {
        // The scene is registered so that it loads like a game would; what keeps it out of the
        // records is that the catalogue does not list it.
        SceneManager.RegisterScene("ICONS", _ => { });
        Finish("ICONS", "LETTERS");
        Assert.Equal("", Stored);
    }

    [Fact]
    public void ReachingTheGoalRecordsAPendingMedalOnceAndAShownMedalIsNeverGivenAgain()
    {
        // MATH has a goal of 2. The first game leaves it at 1 of 2 with no entry, the second
        // reaches the goal and writes "MATH:get ", and a third, different game of the same
        // category must not add a second entry.
        Finish("COMPARING", "MATH");
        Assert.Equal("", AchievementsRecord.Read());
        Finish("COMPARING", "MATH");
        Assert.Equal("MATH:get ", AchievementsRecord.Read());
        Finish("FUNNY_ELEVATOR", "MATH");
        Assert.Equal("MATH:get ", AchievementsRecord.Read());
        var text = AchievementsRecord.Read();
        // MarkFirstDue returns the category and hands the changed record back through the ref
        // argument; it is stored by the Write that follows.
        Assert.Equal("MATH", AchievementsRecord.MarkFirstDue(ref text));
        AchievementsRecord.Write(text);
        Finish("COMPARING", "MATH");
        Assert.Equal("MATH:got ", AchievementsRecord.Read());
        // Three of the four games ended with the goal reached or passed, yet the status number
        // rose just once, with the one medal.
        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(QE_ParentZoneStatus.StatusNumberKey));
    }

    [Fact]
    public void AGameFromTheFavouritesRowEarnsTheMedalOfTheCategoryItIsCreditedTo()
    {
        // The first game credits COMPARING to MATH, so the second, started from the favourites
        // row, is credited there too and brings MATH to its goal of 2.
        Finish("COMPARING", "MATH");
        Finish("COMPARING", QE_ParentZoneInfoGames.FavouritesCategory);
        Assert.Equal("MATH.COMPARING 2 ", Stored);
        Assert.Equal("MATH:get ", AchievementsRecord.Read());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void AGoalOfZeroOrLessIsTheDefaultGoalAndGrantsNoMedalAtTheFirstGame(int goal)
    {
        // Taken literally, a goal of 0 or -3 would already be met by one game (1 >= 0). The
        // default goal is used instead, so one game earns nothing.
        Goals(("MATH", goal));
        Finish("COMPARING", "MATH");
        Assert.Equal("", AchievementsRecord.Read());
        Assert.Equal(ProgressCategory.DefaultGoal, QE_ParentZoneProgressOfCategory.GoalOf("MATH"));
    }

    [Fact]
    public void WithoutAnySettingsTheShippedGoalsApplyAndTheFirstGameIsCounted()
    {
        // The constructor set MATH to 2, so the settings are cleared and the stored text emptied;
        // the 5 read at the end can then come only from the shipped goals.
        QE_ParentZoneController.ParentZoneSettings = null;
        Zoriri.PlayerPrefs.SetString(QE_ParentZoneController.SettingsKey, "");
        Finish("COMPARING", "MATH");
        Assert.Equal("MATH.COMPARING 1 ", Stored);
        Assert.Equal(5, QE_ParentZoneProgressOfCategory.GoalOf("MATH"));
    }

    [Fact]
    public void UnreadableStoredSettingsKeepThePreviousOnes()
    {
        // The first text cannot be parsed, so MATH stays at the constructor's 2. The second one is
        // valid and replaces it with 7, which shows that a failed read does not block a later one.
        Zoriri.PlayerPrefs.SetString(QE_ParentZoneController.SettingsKey, "{ not json");
        QE_ParentZoneReadRemote.Read();
        Assert.Equal(2, QE_ParentZoneProgressOfCategory.GoalOf("MATH"));
        Zoriri.PlayerPrefs.SetString(QE_ParentZoneController.SettingsKey, "{\"Categories\":{\"NumberOfGamesForMedal\":{\"MATH\":7}}}");
        QE_ParentZoneReadRemote.Read();
        Assert.Equal(7, QE_ParentZoneProgressOfCategory.GoalOf("MATH"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Categories\":{\"NumberOfGamesForMedal\":{\"MATH\":\"many\"}}}")]
    public void AStoredDocumentThatDoesNotParseKeepsTheShippedGoalsAndIsToldOnce(string stored)
    {
        // The recorder must exist before the first goal is asked for, since that is where the bad
        // text can first be met and reported.
        using var log = new LogRecorder();
        // With no settings in memory the goals have to be looked up from the stored text, which is
        // unusable in all three cases.
        QE_ParentZoneController.ParentZoneSettings = null;
        Zoriri.PlayerPrefs.SetString(QE_ParentZoneController.SettingsKey, stored);
        var goals = new List<int>();
        // Three rounds of two lookups and one read meet the same bad text again and again. The six
        // collected goals must all be 5, and the whole run, including the game finished
        // afterwards, may log one warning.
        for (int i = 0; i < 3; i++)
        {
            goals.Add(QE_ParentZoneProgressOfCategory.GoalOf("MATH"));
            goals.Add(QE_ParentZoneProgressOfCategory.GoalOf("LETTERS"));
            // A later fill brings the same text again.
            QE_ParentZoneReadRemote.Read();
        }
        Finish("COMPARING", "MATH");
        Assert.All(goals, g => Assert.Equal(5, g));
        Assert.Equal(5, QE_ParentZoneProgressOfCategory.GoalOf("MATH"));
        // Told once, as a warning: nothing is lost while the shipped goals hold.
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning).Level);
    }

    [Fact]
    public void APartnerCartoonWatchedToItsEndCountsInItsCategoryUnderItsIdentifier()
    {
        // The one file is keyed "bobun" with the value "1,2". The test queues "2" and later finds
        // "CARTOONS.2" in the records, so a cartoon is counted under its identifier and not under
        // its file key.
        var catalogue = new Tiko.CrossPromotion.Cartoons.CartoonCatalogue(
            new Zoriri.Infrastructure.RemoteDocuments.Cartoons.CartoonsRoot { FilesOnServer = new Dictionary<string, string> { ["bobun"] = "1,2" } },
            () => new[] { Tiko.CrossPromotion.Cartoons.CartoonCatalogue.CategoryNumber });
        // Swaps the catalogue inside the shared controller, which the player and the records both
        // go through; the instance must already exist at this point.
        Tiko.CrossPromotion.Cartoons.CartoonController.Instance!.Use(catalogue);
        // The player scene opens the cartoon the map's place chose.
        SceneManager.RegisterScene(QE_ParentZoneCurrentGame.CartoonPlayerScene, _ => new SceneObject("Player").AddComponent<Tiko.CrossPromotion.Cartoons.CartoonPlayer>());
        Goals(("CARTOONS", 2));
        // Queued before Finish, because the player component is created while that call loads the
        // player scene.
        catalogue.QueueNextCartoon("2", 1);
        Finish(QE_ParentZoneCurrentGame.CartoonPlayerScene, "CARTOONS");
        catalogue.QueueNextCartoon("2", 1);
        Finish(QE_ParentZoneCurrentGame.CartoonPlayerScene, "CARTOONS");

        Assert.Equal("CARTOONS.2 2 ", Stored);
        Assert.Equal(2, ProgressCategory.GetCountAllGamesPlayed("CARTOONS"));
        Assert.Equal("CARTOONS:get ", AchievementsRecord.Read());
    }

    /// <summary>
    /// The award follows the order of the record, not the category column: in the fourth row the
    /// entry asked about is B, but A is the first one pending, so A becomes "got" and B stays
    /// "get".
    /// </summary>
    public static TheoryData<string, string, bool, string?, string> Entries => new()
    {
        // record, category, has its entry, first pending, record after the award
        { "Numbers:got Colors:get ", "Colors", true, "Colors", "Numbers:got Colors:got " },
        // A category whose name holds "get" or lies inside another's is its own entry.
        { "GADGETS:got COLORS:get ", "GAMES", false, "COLORS", "GADGETS:got COLORS:got " },
        { "FUNNY_GAMES:got ", "GAMES", false, null, "FUNNY_GAMES:got " },
        { "A:get B:get ", "B", true, "A", "A:got B:get " },
        { "", "A", false, null, "" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void MedalEntriesAreMatchedWhole(string record, string category, bool has, string? first, string after)
    {
        Assert.Equal(has, AchievementsRecord.HasEntry(record, category));
        // MarkFirstDue rewrites its argument, so it gets a copy; with nothing pending it returns
        // null and leaves the text unchanged.
        var text = record;
        Assert.Equal(first, AchievementsRecord.MarkFirstDue(ref text));
        Assert.Equal(after, text);
    }

    [Fact]
    public void RearmingOneCategoryLeavesTheOthersAlone()
    {
        // The re-armed entry moves to the end as "get". Colors2 begins with the same letters and
        // must keep its "got", so names are compared whole here too.
        Assert.Equal("Colors2:got Colors:get ", AchievementsRecord.Rearm("Colors:got Colors2:got ", "Colors"));
    }

    /// <summary>
    /// 7 of 5 would be 140 percent and is cut to 100; 3 of 10 gives 30, and no games played gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 100f)]
    [InlineData(10, 3, 30f)]
    [InlineData(4, 0, 0f)]
    public void ThePercentageIsCappedAtOneHundred(int goal, int played, float percent)
    {
        var p = new ProgressCategory("X", 0) { CountGamesNeedForAchievement = goal, CountGamesPlayedForAchievement = played };
        Assert.Equal(percent, p.PercentForAchievement, 3);
    }

    /// <summary>
    /// The entries are split at underscores and those ending in C are left out: "1S_2S_5C" has
    /// three places and counts 2. For a known category an empty text still counts 1, while an
    /// unknown name gives 0 whatever its entries say.
    /// </summary>
    [Theory]
    [InlineData("MATH", "", 1)]
    [InlineData("MATH", "1S_2S_5C", 2)]
    [InlineData("MEMORY_AND_ATTENTION", "18S", 1)]
    // A name that is no catalogue category holds no games (it does not borrow the first category's).
    [InlineData("PETS", "0S_1S_2S", 0)]
    public void TheGamesOfACategoryLeaveOutPromotionPlaces(string name, string entries, int count)
    {
        Assert.Equal(count, ProgressCategory.CountGamesOnCategory(name, _ => entries));
    }

    [Fact]
    public void FavouritesAreTheMostCompletedGamesWithoutCartoons()
    {
        // C has the highest count, 9, but belongs to CARTOONS and is skipped. B leads with 5, and
        // A and D tie at 2 and keep their list order; the argument limits how many are returned.
        QE_ParentZoneInfoGames.Games.AddRange(new[]
        {
            new Game("A", 2, "LETTERS"), new Game("B", 5, "MATH"), new Game("C", 9, "CARTOONS"), new Game("D", 2, "MATH"),
        });
        Assert.Equal(new[] { "B", "A", "D" }, QE_ParentZoneInfoGames.GetFavoriteGames(3).Select(g => g.Name));
        Assert.Equal(new[] { "B" }, QE_ParentZoneInfoGames.GetFavoriteGames(1).Select(g => g.Name));
    }

    /// <summary>
    /// In the first row A has 12 games for a goal of 10 and goes on top; C (9 of 10) and B (3 of 5)
    /// have not reached theirs and follow by games played. In the second, A with 5 of 5 stands
    /// above B although B has 8 games.
    /// </summary>
    public static TheoryData<string, string, string> Orders => new()
    {
        // goals in settings order (name:goal:games), rows in the order shown
        { "C:10:9 A:10:12 B:5:3", "A C B", "a reached goal stands above more played ones" },
        // The first entry of the settings takes the bonus too.
        { "A:5:5 B:10:8", "A B", "the first entry at its goal comes first" },
        { "A:10:1 B:10:1", "A B", "equal priorities keep the settings' order" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void RowsAreOrderedGoalReachedFirstThenByGamesPlayed(string rows, string expected, string why)
    {
        var settings = new ParentZoneSettings();
        // Both lists are static and are replaced, so rows or priorities left by another test
        // cannot enter the order.
        QE_ParentZoneProgressOfCategory.ProgressCategories = new List<ProgressCategory>();
        QE_ParentZoneProgressOfCategory.categoryPriorities = new List<CategoryPriority>();
        foreach (var r in rows.Split(' '))
        {
            var f = r.Split(':');
            settings.Categories.Goals.Add(new KeyValuePair<string, int>(f[0], int.Parse(f[1])));
            // One made-up game per category carries the whole count, so the games played in the
            // category equal the third number of the row.
            QE_ParentZoneInfoGames.Games.Add(new Game("G" + f[0], int.Parse(f[2]), f[0]));
        }
        // The rows in the asset's (alphabetical) order, the goals in the settings' order.
        foreach (var name in rows.Split(' ').Select(r => r.Split(':')[0]).OrderBy(n => n, StringComparer.Ordinal))
            QE_ParentZoneProgressOfCategory.ProgressCategories.Add(new ProgressCategory(name, 0));
        QE_ParentZoneController.ParentZoneSettings = settings;
        // The rows were built with a name and 0, so their goals and counts have to be filled in
        // before Prioritize can compare them.
        QE_ParentZoneProgressOfCategory.RecalculateValues();
        QE_ParentZoneProgressOfCategory.Prioritize();
        // Assert.True is used because it takes a message: a failure then names the rule the row
        // stands for.
        Assert.True(expected == string.Join(" ", QE_ParentZoneProgressOfCategory.ProgressCategories.Select(p => p.Name)), why);
    }

    [Fact]
    public void TheFractionCountsUpToTheGamesOfTheCategory()
    {
        // Numerator and denominator climb together until the played count of 2 is reached, then
        // the denominator goes on alone to 4.
        Assert.Equal(new[] { "0/0", "1/1", "2/2", "2/3", "2/4" }, ProgressCategory.FractionSteps(2, 4));
    }
}
