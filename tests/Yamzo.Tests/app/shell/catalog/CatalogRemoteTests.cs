/*
 * Tests how the games helper answers from remote documents, and how the cross-promotion switch
 * reads and writes its stored value. `FixedRemoteData` supplies documents made in the test, which
 * `InitializeRemoteData` hands to the static helper before any question is asked. Each test that
 * touches the store or the helper's data first opens a `CatalogFixture`.
 */
using System.Collections.Generic;
using Tiko.ToolKit.Remote;
using Xunit;
using Zoriri.Data.Tests;
using Zoriri.Infrastructure.RemoteDocuments;
using static Common.Scripts.Independent.Helpers.GamesHelper;

namespace Common.Scripts.Independent.Helpers.Tests;

/// <summary>
/// Only the free levels and the categories order can be set; the other documents are always null.
/// </summary>
internal sealed class FixedRemoteData : IRedefinedRemoteData
{
    public Meeting? GetMeetingFirst => null;
    public FreeLevels? GetFreeLevels { get; set; }
    public CategoriesOrder? GetCategoriesOrder { get; set; }
    public Cartoons? GetCartoons => null;
    public Survey? GetSurvey => null;
    public MapConfigSettings? GetMapConfig => null;
    public MeetingPopUp? GetMeetingPopUp => null;

    /// <summary>
    /// Does nothing, so documents passed in never overwrite the ones the test chose.
    /// </summary>
    public void Initialize(FreeLevels? a, CategoriesOrder? b, Cartoons? c, Survey? d, Meeting? e, MapConfigSettings? f, MeetingPopUp? g) { }

    /// <summary>
    /// Files the layout under the same product and user type that the helper looks up. The order
    /// "11,9,8" is fixed, whatever categories are given.
    /// </summary>
    public static FixedRemoteData WithLayout(Dictionary<string, string> categories) => new()
    {
        GetFreeLevels = new FreeLevels
        {
            Game = new() { [Project.Yamzo] = new() { [LayoutUserType] = new FreeLevels.Root { Category = categories } } },
        },
        GetCategoriesOrder = new CategoriesOrder { Game = new() { [Project.Yamzo] = new CategoriesOrder.CategoryRoot { Category = "11,9,8" } } },
    };
}

public sealed class CatalogRemoteTests
{
    [Theory]
    [InlineData(GameCategory.Letters, "3S_12L_1C")]
    [InlineData(GameCategory.Puzzles, "3S_12L__5H")] // an empty piece stays inside
    [InlineData(GameCategory.Colors, "4S_2C")]       // trailing separators go
    [InlineData(GameCategory.Math, "")]              // no entry: an empty page
    public void ACategoryPageIsItsLayoutEntryJoinedByUnderscores(GameCategory category, string expected)
    {
        using var world = new CatalogFixture();
        InitializeRemoteData(FixedRemoteData.WithLayout(new()
        {
            ["Letters"] = "3S,12L,1C",
            ["Puzzles"] = "3S,12L,,5H",
            ["Colors"] = "4S,2C,,",
        }));
        // For Puzzles, "3S,12L,,5H" keeps its empty piece as a double underscore, while the two
        // commas ending "4S,2C,," leave nothing behind.
        Assert.Equal(expected, GetGamesCategoryForCountryType(category));
        Assert.Equal(new[] { "11", "9", "8" }, GetCategoriesOrder());
    }

    [Fact]
    public void DocumentsWithoutTheProductGiveEmptyAnswers()
    {
        using var world = new CatalogFixture();
        // The free levels exist but list no product, and the categories order is null; both must
        // give empty answers instead of throwing.
        InitializeRemoteData(new FixedRemoteData { GetFreeLevels = new FreeLevels { Game = new() } });
        Assert.Equal("", GetGamesCategoryForCountryType(GameCategory.Letters));
        Assert.Empty(GetCategoriesOrder());
        Assert.Empty(CrossPromoPositionInCategories(Project.Yamzo, GameCategory.Letters));
    }

    [Theory]
    [InlineData("FUNNY_GAMES", "FunnyGames")]
    [InlineData("MEMORY_AND_ATTENTION", "MemoryAndAttention")]
    [InlineData("LETTERS", "Letters")]
    public void CategoryNamesHaveTheKeyFormOfTheEnumerators(string name, string key) => Assert.Equal(key, KeyForm(name));

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void CrossPromotionIsSwitchedOffOnlyByAStoredOne(int? stored, bool disabled)
    {
        using var world = new CatalogFixture();
        // For the null row the key stays absent, which must read as not disabled.
        if (stored is { } v) Zoriri.PlayerPrefs.SetInt(CrossPromoHelper.DisableKey, v);
        Assert.Equal(disabled, CrossPromoHelper.Disable);
        Assert.Equal(0, CrossPromoHelper.Count);
        // Writes the opposite of what was read. From a stored 2, `Disable` reads false, so setting
        // it to true stores 1; from a stored 1, setting it to false leaves 0 or no key.
        CrossPromoHelper.Disable = !disabled;
        Assert.Equal(disabled ? 0 : 1, Zoriri.PlayerPrefs.GetInt(CrossPromoHelper.DisableKey, 0));
    }
}
