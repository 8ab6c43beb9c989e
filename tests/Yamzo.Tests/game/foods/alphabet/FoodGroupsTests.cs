/*
 * Pins the food id tables behind the colour and size filters, and the differences between the
 * current loader and those of the two series. Exceptions gathers the ids of the groups named, so a
 * food is excluded when its id appears in that list.
 */
using System.Linq;
using Xunit;
using C = Zoriri.FoodGroups.colors;
using S = Zoriri.FoodGroups.sizes;

namespace Zoriri.Tests;

public sealed class FoodGroupsTests
{
    [Fact]
    public void The_groups_hold_61_colour_ids_and_58_size_ids_with_no_id_in_two_groups_of_a_kind()
    {
        var colours = System.Enum.GetValues<C>().SelectMany(c => FoodGroups.Current.Of(c)).ToList();
        var sizes = System.Enum.GetValues<S>().SelectMany(s => FoodGroups.Current.Of(s)).ToList();
        // Equal total and distinct counts rule out repeats within a kind; an id may still have
        // both a colour and a size.
        Assert.Equal((61, 61), (colours.Count, colours.Distinct().Count()));
        Assert.Equal((58, 58), (sizes.Count, sizes.Distinct().Count()));
    }

    /// <summary>
    /// Ids match by exact spelling, and an undefined colour such as 42 is accepted without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(new[] { C.Green }, new S[0], "GRAPES_GREEN", false)]
    [InlineData(new C[0], new[] { S.Big }, "GRAPES_GREEN", true)]
    [InlineData(new[] { C.White }, new S[0], "ICE_CREAM_WHITE", true)]
    [InlineData(new[] { C.White }, new S[0], "ICECREAM_WHITE", false)]
    [InlineData(new C[0], new[] { S.High }, "BANANA", false)]
    [InlineData(new[] { (C)42 }, new S[0], "STRAWBERRY", false)]
    public void The_current_loader_excludes_exactly_the_named_groups(C[] colours, S[] sizes, string food, bool excluded)
        => Assert.Equal(excluded, FoodGroups.Current.Exceptions(colours, sizes).Contains(food));

    [Fact]
    public void The_series_loaders_spell_the_white_ice_cream_their_way_and_only_series_2_counts_the_banana_high()
    {
        Assert.Contains("ICECREAM_WHITE", FoodGroups.Series1.Exceptions(new[] { C.White }, null));
        Assert.DoesNotContain("ICE_CREAM_WHITE", FoodGroups.Series2.Exceptions(new[] { C.White }, new[] { S.High }));
        Assert.DoesNotContain("BANANA", FoodGroups.Series1.Exceptions(null, new[] { S.High }));
        // Last also pins the order: BANANA ends the list.
        Assert.Equal("BANANA", FoodGroups.Series2.Exceptions(null, new[] { S.High }).Last());
    }

    /// <summary>
    /// TOMATO is both Red and Middle, and the lists are joined without removing duplicates, so the
    /// result's length is not a number of foods.
    /// </summary>
    [Fact]
    public void A_food_in_two_named_groups_is_listed_twice()
    {
        var list = FoodGroups.Current.Exceptions(new[] { C.Red }, new[] { S.Middle });
        Assert.Equal(2, list.Count(f => f == "TOMATO"));
        Assert.Equal(2, list.Count(f => f == "POMEGRANATE"));
    }
}
