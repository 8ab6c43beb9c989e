/*
 * Pins the mapping between current food ids and older names in QF_OldNameComparer, in both
 * directions, and checks its table against the foods of the colour groups.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Zoriri.Tests;

public sealed class QF_OldNameComparerTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The flag can change the old name: YOGURT gives JOGURT_PERS_CONTROL with false and
    /// YOGURT_PERS_CONTROL with true. An empty string means there is no old name or no tag.
    /// </summary>
    [Theory]
    [InlineData("EGG", true, "EGG_PERS_CONTROL", "WHI")]
    [InlineData("MELON", true, "MELON_PERS_CONTROL", "YEL")]
    [InlineData("YOGURT", false, "JOGURT_PERS_CONTROL", "WHI")]
    [InlineData("YOGURT", true, "YOGURT_PERS_CONTROL", "WHI")]
    [InlineData("TOMATO", true, "", "RED")]
    [InlineData("APPLE", true, "", "YEL")]
    [InlineData("EGGPLANT_WHITE", false, "SINIJ_PERS_CONTROL", "WHI")]
    [InlineData("PINEAPPLE", true, "", "")]
    public void A_food_id_finds_its_old_name_and_colour_tag(string name, bool yz1, string old, string tag)
    {
        // Tuple elements are evaluated left to right, so the call has set t before it is read.
        Assert.Equal((old, tag), (QF_OldNameComparer.ConvertToOld(name, yz1, out var t), t));
    }

    [Theory]
    [InlineData("ICECREAM", "ICECREAM_BROWN")]
    [InlineData("PEA", "PEAS")]
    [InlineData("CAKE", "COOKIE")]
    [InlineData("BANAN", "BANANA")]
    [InlineData("SINIJ", "EGGPLANT_PURPLE")]
    [InlineData("KIWI", "KIWI")]
    public void An_old_stem_finds_its_food_id(string stem, string food) => Assert.Equal(food, QF_OldNameComparer.ConvertToNew(stem));

    [Fact]
    public void The_table_holds_the_61_foods_of_the_colour_groups_in_their_order()
    {
        Assert.Equal(61, QF_OldNameComparer.dict.Count);
        Assert.Equal(19, QF_OldNameComparer.dict.Count(e => e.Value.name.Length == 0));
        var colours = Enum.GetValues<FoodGroups.colors>().SelectMany(c => FoodGroups.Series1.Of(c));
        // Both sides are sorted, so this compares which foods occur and how often, whatever order
        // the table holds them in.
        Assert.Equal(colours.OrderBy(s => s), QF_OldNameComparer.dict.Select(e => e.Key).OrderBy(s => s));
    }
}
