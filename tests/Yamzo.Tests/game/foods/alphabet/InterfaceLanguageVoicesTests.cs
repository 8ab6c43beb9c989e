using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Xunit;
using Zoriri.LearningSystem;
using Zoriri.Map.Actions;

namespace Zoriri.Tests;

/// <summary>
/// What every interface language hears, from the content the program ships: each game's and each category's name in
/// the language's own folder; and for the languages without an alphabet of their own, a letter game that teaches the
/// English letters (the alphabet, the learning documents with the English offensive words, and the English letter
/// voices) with the foods named in the language itself.
/// </summary>
public sealed class InterfaceLanguageVoicesTests : IDisposable
{
    public static readonly TheoryData<VorlinAppUILang> Borrowing = new()
    {
        VorlinAppUILang.ja, VorlinAppUILang.zh, VorlinAppUILang.zhTW, VorlinAppUILang.ko,
        VorlinAppUILang.uk, VorlinAppUILang.hi, VorlinAppUILang.id, VorlinAppUILang.msMY,
    };

    public static TheoryData<VorlinAppUILang> Every()
    {
        var data = new TheoryData<VorlinAppUILang>();
        foreach (var lang in Enum.GetValues<VorlinAppUILang>())
            if (lang != VorlinAppUILang.none) data.Add(lang);
        return data;
    }

    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private static string[] Shipped(string pattern) =>
        Regex.Match(File.ReadAllText(Path.Combine(Yamzo.Tests.ShippedContent.DefaultRoot, "Resources", "GamesOrder.asset.yaml")), pattern, RegexOptions.Multiline)
            .Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [MemberData(nameof(Every))]
    public void Every_game_and_category_is_named_from_the_languages_own_folder(VorlinAppUILang lang)
    {
        FoodsTestApp.Start(host, lang);
        var folder = lang.ToString().ToUpperInvariant();
        var missing = Shipped(@"^vs: \[([^\]]*)\]").Select(s => folder + "/_GAMES/" + QB_GameNameConverter.ConvertName(s))
            .Concat(Shipped(@"^category: \[([^\]]*)\]").Select(c => folder + "/_CATEGORIES/" + c))
            .Where(name => SoundLoader.SoundLoader.GetAudioClip(name) is not { Channels: 1, Frequency: 22050, Length: > 0.1f })
            .ToList();
        Assert.True(missing.Count == 0, $"{lang}: no spoken name at {string.Join(", ", missing)}");
    }

    [Theory]
    [MemberData(nameof(Borrowing))]
    public void A_language_without_an_alphabet_teaches_the_english_letters_and_names_the_foods_itself(VorlinAppUILang lang)
    {
        FoodsTestApp.Start(host, lang);
        var english = LetterContainer.Load(Path.Combine(content.Root, "StreamingAssets", "en" + QA_LoadFoodByLang.FileSuffix)).Letters;
        Assert.Equal(english.Select(l => l.LetterName), QA_LoadFoodByLang.foodCollection.Letters.Select(l => l.LetterName));
        Assert.Equal("en", QA_LoadFoodByLang.GameLang);

        var settings = Resources.Load<LSSettingsAsset>(nameof(LSSettingsAsset))!;
        var letters = english.Select(l => l.LetterName).OrderBy(s => s, StringComparer.Ordinal).ToList();
        Assert.Equal(letters, settings.langCharGroups[lang].SelectMany(g => g.chars.Select(c => c.ToString())).OrderBy(s => s, StringComparer.Ordinal));
        Assert.Equal(letters, settings.charsRating[lang].Select(r => r.chr).OrderBy(s => s, StringComparer.Ordinal));
        // The English letters spell English words: the English offensive-word list keeps them apart too.
        Assert.Equal(new[] { lang, VorlinAppUILang.en }, settings.langsBadWordsIntersections[lang]);

        var faults = new List<string>();
        foreach (var letter in english)
        {
            // The letter in the English voice, as the letter games ask for it; the food in the language's own words.
            var said = "en/_LETTERS/" + letter.LetterTranslit;
            var named = lang.ToString().ToUpperInvariant() + "/" + letter.FoodName;
            if (SoundLoader.SoundLoader.GetAudioClip(said) is null) faults.Add(said);
            if (SoundLoader.SoundLoader.GetAudioClip(named) is not { Channels: 1, Frequency: 22050, Length: > 0.1f }) faults.Add(named);
        }
        Assert.True(faults.Count == 0, $"{lang}: no clip at {string.Join(", ", faults)}");
    }
}
