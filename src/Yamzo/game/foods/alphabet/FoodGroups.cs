// The colour and size groups of foods that a food loader's scene can exclude as a whole. Each
// loader has its own copy: the current loader spells the white ice cream "ICE_CREAM_WHITE", the
// series loaders "ICECREAM_WHITE", and the series-2 loader counts the banana as high.
using System;
using System.Collections.Generic;

#pragma warning disable CS8981 // the loaders' enumerations keep their lower-case names

namespace Zoriri;

public sealed class FoodGroups
{
    // The loaders declare the same two enumerations; their values convert to these one to one.
    public enum colors
    {
        Red = 0, Green = 1, Blue = 2, Yellow = 3, Purple = 4, Orange = 5, Brown = 6, Pink = 7, White = 8, Black = 9,
    }

    public enum sizes
    {
        High = 0, Big = 1, Middle = 2, Little = 3,
    }

    public static readonly FoodGroups Current = new("ICE_CREAM_WHITE", highBanana: false);
    public static readonly FoodGroups Series1 = new("ICECREAM_WHITE", highBanana: false);
    public static readonly FoodGroups Series2 = new("ICECREAM_WHITE", highBanana: true);

    private readonly string[][] colourGroups;
    private readonly string[][] sizeGroups;

    private FoodGroups(string whiteIceCream, bool highBanana)
    {
        colourGroups = new[]
        {
            new[] { "STRAWBERRY", "TOMATO", "RADISH_RED", "CHILIPEPPER", "POMEGRANATE" },
            new[] { "WATERMELON", "CUCUMBER", "CABBAGE_GREEN", "APPLE_GREEN", "BROKKOLI", "PEAS" },
            new[] { "PLUM_BLUE", "JELLY_BLUE", "BLUEBERRY", "LOLLIPOP", "GRAPES_BLUE" },
            new[] { "BANANA", "APPLE_YELLOW", "MELON", "CORN_YELLOW", "CHEESE", "LEMON", "PEAR" },
            new[] { "EGGPLANT_PURPLE", "CABBAGE_PURPLE", "GRAPES_PURPLE", "BLACKBERRY_PURPLE", "FIG" },
            new[] { "PUMPKIN", "BELLPEPPER", "ONION", "CARROT", "ORANGE", "PERSIMMON" },
            new[] { "MAFIN", "COCONUT", "COOKIE", "ICECREAM_BROWN", "CHOCOLATE", "MUSHROOM_BROWN", "POTATO", "WALNUT" },
            new[] { "GRAPES_PINK", "ICECREAM_PINK", "JELLY_PINK", "PLUM_PINK", "RASPBERRY", "RADISH_PINK" },
            new[] { "YOGURT", "MUSHROOM_WHITE", "EGG", whiteIceCream, "GARLIC", "ZEPHYR", "CAULIFLOWER", "DAIKON", "EGGPLANT_WHITE" },
            new[] { "BLACKBERRY_BLACK", "CORN_BLACK", "MULBERRY", "RADISH_BLACK" },
        };
        var high = new List<string>
        {
            "CORN_YELLOW", "CORN_BLACK", "EGGPLANT_PURPLE", "EGGPLANT_WHITE", "CUCUMBER", "PEAS", "ICECREAM_PINK",
            whiteIceCream, "ICECREAM_BROWN", "CHILIPEPPER", "CARROT", "DAIKON", "CHOCOLATE",
        };
        if (highBanana) high.Add("BANANA");
        sizeGroups = new[]
        {
            high.ToArray(),
            new[] { "WATERMELON", "MELON", "PUMPKIN", "CABBAGE_PURPLE", "CABBAGE_GREEN", "GRAPES_PURPLE", "GRAPES_GREEN", "CAULIFLOWER" },
            new[]
            {
                "APPLE_YELLOW", "APPLE_GREEN", "CHEESE", "LEMON", "PEAR", "BROKKOLI", "MAFIN", "COCONUT", "COOKIE", "POTATO",
                "JELLY_PINK", "JELLY_BLUE", "TOMATO", "POMEGRANATE", "BELLPEPPER", "ONION", "ORANGE", "PERSIMMON", "ZEPHYR", "RADISH_BLACK",
            },
            new[]
            {
                "BLACKBERRY_BLACK", "BLACKBERRY_PURPLE", "FIG", "WALNUT", "PLUM_BLUE", "PLUM_PINK", "MUSHROOM_WHITE", "MUSHROOM_BROWN",
                "BLUEBERRY", "LOLLIPOP", "RADISH_RED", "RADISH_PINK", "GARLIC", "EGG", "YOGURT", "MULBERRY", "RASPBERRY",
            },
        };
    }

    /// <summary>The food ids of a colour group; none for a value outside the enumeration.</summary>
    public IReadOnlyList<string> Of(colors colour) => (uint)colour < (uint)colourGroups.Length ? colourGroups[(int)colour] : Array.Empty<string>();

    /// <summary>The food ids of a size group; none for a value outside the enumeration.</summary>
    public IReadOnlyList<string> Of(sizes size) => (uint)size < (uint)sizeGroups.Length ? sizeGroups[(int)size] : Array.Empty<string>();

    /// <summary>The exception list of a loader's entry: the colour groups' ids, then the size groups', in the
    /// order named (a group named twice is appended twice). Membership is exact.</summary>
    public List<string> Exceptions(IEnumerable<colors>? colorExceptions, IEnumerable<sizes>? sizeExceptions)
    {
        var list = new List<string>();
        if (colorExceptions is not null) foreach (var c in colorExceptions) list.AddRange(Of(c));
        if (sizeExceptions is not null) foreach (var s in sizeExceptions) list.AddRange(Of(s));
        return list;
    }
}
