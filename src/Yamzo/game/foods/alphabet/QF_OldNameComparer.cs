// The older food names of the first two game series: a food id's old object name ("..._PERS_CONTROL")
// and colour tag per series, and the food id of an old name's stem. Lookups scan the table in its
// order and take the first match, so the order below is part of the behaviour.
using System;
using System.Collections.Generic;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri;

public readonly struct TagName
{
    public readonly string name;
    public readonly string tag;
    public readonly string nameYZ2;

    public TagName(string name, string tag, string nameYZ2)
    {
        this.name = name;
        this.tag = tag;
        this.nameYZ2 = nameYZ2.Length == 0 ? name : nameYZ2;
    }
}

public static class QF_OldNameComparer
{
    private static readonly ILog log = LogFactory.Create(typeof(QF_OldNameComparer), null);

    private static readonly (string key, TagName value)[] Table =
    {
        ("BANANA", new TagName("BANAN_PERS_CONTROL", "YEL", "")),
        ("APPLE_YELLOW", new TagName("", "YEL", "")),
        ("MELON", new TagName("MELON_PERS_CONTROL", "YEL", "")),
        ("CORN_YELLOW", new TagName("KORN_PERS_CONTROL", "YEL", "")),
        ("CHEESE", new TagName("CHEESE_PERS_CONTROL", "YEL", "")),
        ("LEMON", new TagName("LEMON_PERS_CONTROL", "YEL", "")),
        ("PEAR", new TagName("PEAR_PERS_CONTROL", "YEL", "")),
        ("EGGPLANT_PURPLE", new TagName("SINIY_PERS_CONTROL", "VIO", "SINIJ_PERS_CONTROL")),
        ("CABBAGE_PURPLE", new TagName("", "VIO", "")),
        ("GRAPES_PURPLE", new TagName("", "VIO", "")),
        ("BLACKBERRY_PURPLE", new TagName("BLACKBERRY_PERS_CONTROL", "VIO", "")),
        ("FIG", new TagName("FIG_PERS_CONTROL", "VIO", "")),
        ("WATERMELON", new TagName("ARBUZ_PERS_CONTROL", "GRE", "")),
        ("CUCUMBER", new TagName("OGUREC_PERS_CONTROL", "GRE", "")),
        ("CABBAGE_GREEN", new TagName("CABBAGE_PERS_CONTROL", "GRE", "")),
        ("APPLE_GREEN", new TagName("APPLE_PERS_CONTROL", "GRE", "")),
        ("BROKKOLI", new TagName("BROKKOLI_PERS_CONTROL", "GRE", "")),
        ("PEAS", new TagName("PEA_PERS_CONTROL", "GRE", "")),
        ("MAFIN", new TagName("MAFIN_PERS_CONTROL", "BRO", "")),
        ("COCONUT", new TagName("COCONUT_PERS_CONTROL", "BRO", "")),
        ("COOKIE", new TagName("CAKE_PERS_CONTROL", "BRO", "")),
        ("ICECREAM_BROWN", new TagName("ICECREAM_PERS_CONTROL", "BRO", "")),
        ("CHOCOLATE", new TagName("CHOCOLATE_PERS_CONTROL", "BRO", "")),
        ("MUSHROOM_BROWN", new TagName("", "BRO", "")),
        ("POTATO", new TagName("POTATO_PERS_CONTROL", "BRO", "")),
        ("WALNUT", new TagName("", "BRO", "")),
        ("PLUM_BLUE", new TagName("PLUM_PERS_CONTROL", "BLU", "")),
        ("JELLY_BLUE", new TagName("JELLY_PERS_CONTROL", "BLU", "")),
        ("BLUEBERRY", new TagName("BLUEBERRY_PERS_CONTROL", "BLU", "")),
        ("LOLLIPOP", new TagName("", "BLU", "")),
        ("GRAPES_BLUE", new TagName("", "BLU", "")),
        ("STRAWBERRY", new TagName("KLUBNIKA_PERS_CONTROL", "RED", "")),
        ("TOMATO", new TagName("", "RED", "")),
        ("RADISH_RED", new TagName("REDIS_PERS_CONTROL", "RED", "")),
        ("CHILIPEPPER", new TagName("PERCHIK_PERS_CONTROL", "RED", "")),
        ("POMEGRANATE", new TagName("POMEGRANATE_PERS_CONTROL", "RED", "")),
        ("PUMPKIN", new TagName("TUKVA_PERS_CONTROL", "ORA", "")),
        ("BELLPEPPER", new TagName("PEPPER_PERS_CONTROL", "ORA", "")),
        ("ONION", new TagName("ONION_PERS_CONTROL", "ORA", "")),
        ("CARROT", new TagName("CARROT_PERS_CONTROL", "ORA", "")),
        ("ORANGE", new TagName("ORANGE_PERS_CONTROL", "ORA", "")),
        ("PERSIMMON", new TagName("PERSIMMON_PERS_CONTROL", "ORA", "")),
        ("YOGURT", new TagName("YOGURT_PERS_CONTROL", "WHI", "JOGURT_PERS_CONTROL")),
        ("MUSHROOM_WHITE", new TagName("SHAMPINYON_PERS_CONTROL", "WHI", "SHAMPINJON_PERS_CONTROL")),
        ("EGG", new TagName("EGG_PERS_CONTROL", "WHI", "")),
        ("ICECREAM_WHITE", new TagName("ICECREAM_PERS_CONTROL", "WHI", "")),
        ("GARLIC", new TagName("GARLIC_PERS_CONTROL", "WHI", "")),
        ("ZEPHYR", new TagName("ZEPHYR_PERS_CONTROL", "WHI", "")),
        ("CAULIFLOWER", new TagName("", "WHI", "")),
        ("DAIKON", new TagName("", "WHI", "")),
        ("EGGPLANT_WHITE", new TagName("SINIY_PERS_CONTROL", "WHI", "SINIJ_PERS_CONTROL")),
        ("BLACKBERRY_BLACK", new TagName("", "BLA", "")),
        ("CORN_BLACK", new TagName("", "BLA", "")),
        ("MULBERRY", new TagName("", "BLA", "")),
        ("RADISH_BLACK", new TagName("", "BLA", "")),
        ("GRAPES_PINK", new TagName("", "PINK", "")),
        ("ICECREAM_PINK", new TagName("ICECREAM_PERS_CONTROL", "PINK", "")),
        ("JELLY_PINK", new TagName("", "PINK", "")),
        ("PLUM_PINK", new TagName("", "PINK", "")),
        ("RASPBERRY", new TagName("", "PINK", "")),
        ("RADISH_PINK", new TagName("", "PINK", "")),
    };

    /// <summary>The table by food id, in table order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, TagName>> dict = Build();

    private static List<KeyValuePair<string, TagName>> Build()
    {
        var list = new List<KeyValuePair<string, TagName>>(Table.Length);
        foreach (var (key, value) in Table) list.Add(new KeyValuePair<string, TagName>(key, value));
        return list;
    }

    /// <summary>The old object name of a food in series 1 (<paramref name="yz1"/>) or 2, and its colour tag;
    /// the empty text and tag when no food id holds the name (the series then has no such food).</summary>
    public static string ConvertToOld(string name, bool yz1, out string tag)
    {
        foreach (var (key, value) in Table)
        {
            // "EGG" stands inside the eggplants' ids, which come first: it only finds its own entry.
            bool match = name == "EGG" ? key == "EGG" : key.Contains(name, StringComparison.Ordinal);
            if (!match) continue;
            tag = value.tag;
            return yz1 ? value.name : value.nameYZ2;
        }
        log.Error("No food id holds '{0}': the old name table has no entry for it.", name);
        tag = "";
        return "";
    }

    /// <summary>The food id whose old name holds the stem followed by "_", or the stem itself.</summary>
    public static string ConvertToNew(string name)
    {
        var test = Predicate(name + "_");
        foreach (var (key, value) in Table)
            if (test(value)) return key;
        return name;
    }

    public static Func<TagName, bool> Predicate(string concat)
        => entry => entry.name.Contains(concat, StringComparison.Ordinal) || entry.nameYZ2.Contains(concat, StringComparison.Ordinal);
}
