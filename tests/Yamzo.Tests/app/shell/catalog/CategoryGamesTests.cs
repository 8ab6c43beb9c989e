/*
 * Checks how stored category pages become lists of game names, and how games are looked up by
 * name, index or category. `Made` must write the pages before it constructs `CategoryGames`; the
 * catalogue itself comes from `CatalogFixture`.
 */
using System;
using Xunit;

namespace Zoriri.Data.Tests;

public sealed class CategoryGamesTests : IDisposable
{
    private readonly CatalogFixture world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Numbers drops `1C` (a promotion) and `0VS` (a cartoon), leaving G4 and G9. FunnyGames drops
    /// the empty piece, `5` (no kind letters) and `77S` (beyond G12), leaving G2, G11 and G4.
    /// </summary>
    private static CategoryGames Made()
    {
        PlayerPrefs.SetString("categoryGamesNew_Numbers", "4S_1C_9L_0VS");
        PlayerPrefs.SetString("categoryGamesNew_FunnyGames", "2H__5_77S_11L_4S");
        // LETTERS has no stored order.
        return new CategoryGames();
    }

    [Fact]
    public void EachCategoryListsItsGamesInPageOrderWithoutPlacesCartoonsOrUnknownGames()
    {
        var categories = Made();
        Assert.Equal(new[] { "NUMBERS", "FUNNY_GAMES", "LETTERS" }, categories.Table.Keys);
        Assert.Equal(new[] { "G4", "G9" }, categories.Table["NUMBERS"]);
        Assert.Equal(new[] { "G2", "G11", "G4" }, categories.Table["FUNNY_GAMES"]);
        Assert.Empty(categories.Table["LETTERS"]);
    }

    [Theory]
    [InlineData("G4", "NUMBERS")]  // the first category that holds it
    [InlineData("G11", "FUNNY_GAMES")]
    [InlineData("G7", null)]
    public void AGameBelongsToTheFirstCategoryThatHoldsIt(string game, string? category) =>
        Assert.Equal(category, Made().GetMiniGameCategory(game));

    /// <summary>
    /// The result is the category's place in the table, not the game's place on a page: "9" is G9,
    /// in NUMBERS, so 0. "7" is a real game but no page holds it, so it gives -1 like malformed or
    /// out-of-range text.
    /// </summary>
    [Theory]
    [InlineData("9", 0)]
    [InlineData("2", 1)]
    [InlineData("abc", -1)]
    [InlineData("-1", -1)]
    [InlineData("13", -1)]
    [InlineData("7", -1)]
    public void ACategoryPositionIsFoundFromAGameIndexText(string index, int position) =>
        Assert.Equal(position, Made().GetMiniGameCategoryIndex(index));

    /// <summary>
    /// The catalogue ends at G12, so index 13 gives null and an unknown name gives -1.
    /// </summary>
    [Fact]
    public void NamesAndIndexesFollowTheCatalogue()
    {
        var categories = Made();
        Assert.Equal((3, -1), (categories.GetMiniGameIndexByName("G3"), categories.GetMiniGameIndexByName("G99")));
        Assert.Equal(("G12", null), (categories.GetMiniGameNameByIndex(12), categories.GetMiniGameNameByIndex(13)));
    }
}
