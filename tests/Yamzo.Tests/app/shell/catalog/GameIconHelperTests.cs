/*
 * Tests the helpers that read page entries such as `12L`, a number followed by kind letters, along
 * with the catalogue lookup and some small general extensions. The kind letters decide the
 * answers: S, L and H give the shape, C marks a cross promotion and a V before the last letter
 * marks a cartoon. Tests that read preferences or the catalogue open a `CatalogFixture` first; the
 * others work on plain values.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Independent.Helpers.Extensions;
using Xunit;
using Zoriri.Data.Tests;

namespace Common.Scripts.Independent.Helpers.Tests;

public sealed class GameIconHelperTests
{
    [Theory]
    //          entry   kind   number  cartoon small  long   high   promo
    [InlineData("12L", "L", 12, false, false, true, false, false)]
    [InlineData("0VS", "VS", 0, true, true, false, false, false)]
    [InlineData("3C", "C", 3, false, false, false, false, true)]
    [InlineData("5H", "H", 5, false, false, false, true, false)]
    [InlineData("1", "", 1, false, false, false, false, false)]
    [InlineData("2VL", "VL", 2, true, false, true, false, false)]
    public void AnEntryHasAKindANumberAndAnswersTheTestsOfItsLetters(string entry, string kind, int number,
        bool cartoon, bool small, bool isLong, bool high, bool promo)
    {
        Assert.Equal(kind, GameIconHelper.GetIconType(entry));
        Assert.Equal(number, GameIconHelper.GetIconNumber(entry));
        Assert.Equal((cartoon, small, isLong, high, promo),
            (entry.IsCartoonIcon(), entry.IsSmallIcon(), entry.IsLongIcon(), entry.IsHighIcon(), entry.IsCrossPromoIcon()));
    }

    /// <summary>
    /// A lone "V" has no second-to-last character and is no cartoon; in "VS" the V holds that
    /// place. Empty and null text answer false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("V", false)]
    [InlineData("VS", true)]
    [InlineData("12S", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyASecondToLastVMarksACartoon(string? text, bool cartoon) => Assert.Equal(cartoon, text.IsCartoonIcon());

    /// <summary>
    /// With nothing stored the built-in places apply, and 3 is the first that the page lacks. With
    /// "5_2_7" the stored order counts, not the size: 5 and 2 are both on the page, so 7 is left.
    /// </summary>
    [Theory]
    [InlineData(null, "1C_4S_2C", "3C")]
    [InlineData("5_2_7", "2C_5C", "7C")]
    public void TheNextFreePromotionPlaceIsTheFirstStoredOneThePageLacks(string? stored, string page, string expected)
    {
        using var world = new CatalogFixture();
        if (stored is not null) Zoriri.PlayerPrefs.SetString(GameIconHelper.AllIconsIndexesKey, stored);
        Assert.Equal(expected, GameIconHelper.GetNextUnusedIconsIndex(page.Split('_')));
    }

    [Fact]
    public void APageThatUsesEveryStoredPlaceHasNoFreePlace()
    {
        using var world = new CatalogFixture();
        Zoriri.PlayerPrefs.SetString(GameIconHelper.AllIconsIndexesKey, "1_2");
        // Both stored places are on the page, in another order, so there is nothing to return and
        // the call throws.
        Assert.Throws<InvalidOperationException>(() => GameIconHelper.GetNextUnusedIconsIndex(new[] { "2C", "1C" }));
    }

    [Fact]
    public void TheCatalogueIsLoadedOnceAndAMissingOneIsAClearError()
    {
        // The block ends the first world before the empty one begins, so the catalogue loaded here
        // must not answer for the next world.
        using (var world = new CatalogFixture())
        {
            Assert.Same(GameIconHelper.GamesOrder, GameIconHelper.GamesOrder);
            Assert.Equal(4, GameIconHelper.GamesOrder.IndexOf("G4"));
        }
        using var empty = new Engine.Testing.EngineTestHost();
        using var content = new Engine.Testing.ContentFolder().Use();
        var error = Assert.Throws<InvalidOperationException>(() => GameIconHelper.GamesOrder);
        // The message has to name the missing asset in quotes.
        Assert.Contains("\"GamesOrder\"", error.Message);
    }

    [Fact]
    public void WithReplacesOnlyTheGivenComponentsAndRunsSettersWhenAsked()
    {
        Assert.Equal(new Vector3(1, 5, 3), new Vector3(1, 2, 3).With(y: 5));
        Assert.Equal(new Vector2(7, 2), new Vector2(1, 2).With(x: 7));
        var list = new List<int>();
        // `With` returns the same list, which allows chaining. The step with `when: false` is
        // skipped, so 2 is missing, while a condition given as a function is evaluated.
        Assert.Same(list, list.With(l => l.Add(1)).With(l => l.Add(2), when: false).With(l => l.Add(3), () => true));
        Assert.Equal(new[] { 1, 3 }, list);
    }

    [Fact]
    public void ARandomItemComesFromTheListAndAnEmptyListHasNone()
    {
        var items = new List<string> { "a", "b", "c" };
        var seen = new HashSet<string>();
        // With even odds, the chance that 200 draws miss one of three items is about 3 ×
        // (2/3)^200, far too small to make the test unstable.
        for (int i = 0; i < 200; i++) seen.Add(items.GetRandomItem());
        Assert.Equal(3, seen.Count);
        Assert.Throws<ArgumentException>(() => new List<string>().GetRandomItem());
    }
}
