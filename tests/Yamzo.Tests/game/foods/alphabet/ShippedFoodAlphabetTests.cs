using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;
using Tiko.ToolKit;
using Xunit;
using Zoriri.LearningSystem;

namespace Zoriri.Tests;

/// <summary>The alphabets and learning documents the program ships: every language the alphabet loader can ask for.</summary>
public sealed class ShippedFoodAlphabetTests : IDisposable
{
    // The language's alphabet, then the letters no child's food begins with (left out of the file).
    public static readonly TheoryData<string, string, string> Languages = new()
    {
        { "en", "ABCDEFGHIJKLMNOPQRSTUVWXYZ", "X" },
        { "enGB", "ABCDEFGHIJKLMNOPQRSTUVWXYZ", "X" },
        { "enAU", "ABCDEFGHIJKLMNOPQRSTUVWXYZ", "X" },
        { "all", "ABCDEFGHIJKLMNOPQRSTUVWXYZ", "X" },
        { "ru", "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ", "ЁЪЫЬ" },
        { "es", "ABCDEFGHIJKLMNÑOPQRSTUVWXYZ", "IX" },
        { "esMX", "ABCDEFGHIJKLMNÑOPQRSTUVWXYZ", "IX" },
        { "fr", "ABCDEFGHIJKLMNOPQRSTUVWXYZ", "UWXZ" },
        { "it", "ABCDEFGHILMNOPQRSTUVZ", "Q" },
        { "pt", "ABCDEFGHIJKLMNOPQRSTUVWXYZ", "XYZ" },
        { "ptBR", "ABCDEFGHIJKLMNOPQRSTUVWXYZ", "XZ" },
        { "de", "ABCDEFGHIJKLMNOPQRSTUVWXYZÄÖÜ", "IUXYÄÖÜ" },
        { "deAT", "ABCDEFGHIJKLMNOPQRSTUVWXYZÄÖÜ", "IUXYÄÖÜ" },
        { "tr", "ABCÇDEFGĞHIİJKLMNOÖPRSŞTUÜVYZ", "ĞÖU" },
        { "ms", "ABCDEFGHIJKLMNOPQRSTUVWXYZ", "FHQVWXYZ" },
        { "ar", "ابتثجحخدذرزسشصضطظعغفقكلمنهوي", "صضظنهو" },
    };

    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private LetterContainer Load(string code) => LetterContainer.Load(Path.Combine(content.Root, "StreamingAssets", code + "_FoodAlphabet.json"));

    /// <summary>The first letter of a word as its alphabet counts it: an accented form of a letter that is
    /// no letter of its own there (É in French, أ in Arabic) counts as its base letter.</summary>
    private static string Initial(string word, string alphabet)
    {
        var first = word.Substring(0, 1).ToUpper(CultureInfo.InvariantCulture);
        if (word[0] == 'i' || word[0] == 'ı') first = word.Substring(0, 1).ToUpper(CultureInfo.GetCultureInfo("tr-TR"));
        if (alphabet.Contains(first, StringComparison.Ordinal)) return first;
        return first.Normalize(NormalizationForm.FormD).Substring(0, 1);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_letter_stands_once_with_a_food_whose_name_begins_with_it(string code, string alphabet, string without)
    {
        var letters = Load(code).Letters;
        var expected = alphabet.Where(c => !without.Contains(c)).Select(c => c.ToString()).ToArray();
        Assert.Equal(expected, letters.Select(l => l.LetterName).ToArray());
        Assert.All(letters, l =>
        {
            Assert.Equal(l.LetterName, Initial(l.FoodLangName, alphabet));
            Assert.Matches("^[A-Z]+(_[A-Z]+)*$", l.FoodName);
            Assert.Matches("^[A-Z]+$", l.LetterTranslit);
        });
        Assert.Equal(letters.Length, letters.Select(l => l.LetterTranslit).Distinct().Count());
        Assert.Equal(letters.Length, letters.Select(l => l.FoodName).Distinct().Count());
    }

    /// <summary>Every language the program ships a food alphabet for, read from the files themselves
    /// (the neutral "all" alphabet has no voice of its own).</summary>
    public static TheoryData<VorlinAppUILang> AlphabetLanguages()
    {
        var data = new TheoryData<VorlinAppUILang>();
        var files = Directory.GetFiles(Path.Combine(Yamzo.Tests.ShippedContent.DefaultRoot, "StreamingAssets"), "*" + QA_LoadFoodByLang.FileSuffix);
        foreach (var name in files.Select(Path.GetFileName).OrderBy(f => f, StringComparer.Ordinal))
            if (name != QA_LoadFoodByLang.NeutralFileName) data.Add(Enum.Parse<VorlinAppUILang>(name![..^QA_LoadFoodByLang.FileSuffix.Length]));
        return data;
    }

    [Theory]
    [MemberData(nameof(AlphabetLanguages))]
    public void Every_letter_and_food_of_an_alphabet_is_spoken_where_the_voices_look_and_drawn_with_a_shipped_font(VorlinAppUILang lang)
    {
        FoodsTestApp.Start(host, lang);
        var letters = QA_LoadFoodByLang.foodCollection.Letters;
        Assert.Equal(lang.ToString(), QA_LoadFoodByLang.GameLang);
        Assert.NotEmpty(letters);
        var faults = new List<string>();
        void Check(string what, AudioClip? clip, string path)
        {
            if (clip is null) faults.Add($"{what}: no clip at {path}");
            else if (clip.Channels != 1 || clip.Frequency != 22050 || clip.Length is < 0.1f or > 3f)
                faults.Add($"{what}: {path} has {clip.Channels} channel(s) at {clip.Frequency} Hz for {clip.Length:0.00} s");
        }
        foreach (var letter in letters)
        {
            // The letter voices are asked for by the voice language's name, the food names by its upper case.
            string said = lang + "/_LETTERS/" + letter.LetterTranslit, named = lang.ToString().ToUpperInvariant() + "/" + letter.FoodName;
            var letterClip = SoundLoader.SoundLoader.GetAudioClip(said, out var group);
            Check("letter " + letter.LetterName, letterClip, said);
            if (letterClip is not null && group != SoundLoader.SoundLoader.MixerGroup.voice_main) faults.Add($"letter {letter.LetterName}: {said} plays in {group}");
            Check("food " + letter.FoodName, SoundLoader.SoundLoader.GetAudioClip(named), named);
            // Drawn with the fonts we ship, whatever the machine has.
            foreach (var word in new[] { letter.LetterName, letter.FoodLangName })
                for (int i = 0; i < word.Length; i += char.IsSurrogatePair(word, i) ? 2 : 1)
                {
                    int cp = char.ConvertToUtf32(word, i);
                    if (!char.IsWhiteSpace(word, i) && !Engine.FontCatalog.Shipped.Any(f => f.Has(cp)))
                        faults.Add($"\"{word}\": no shipped font has U+{cp:X4}");
                }
        }
        Assert.True(faults.Count == 0, $"{lang}: {faults.Count} letter and food clips or characters are wrong:\n  " + string.Join("\n  ", faults));
    }

    [Fact]
    public void The_learning_documents_teach_and_rate_exactly_the_letters_of_each_alphabet()
    {
        var settings = Resources.Load<LSSettingsAsset>(nameof(LSSettingsAsset))!; // loading it reads the documents
        Assert.Equal((false, 10f), (settings.testMode, settings.learnedCharRating));
        foreach (var row in Languages)
        {
            var code = (string)row[0];
            if (code == "all") continue;
            var lang = Enum.Parse<VorlinAppUILang>(code);
            var letters = Load(code).Letters.Select(l => l.LetterName).OrderBy(s => s, StringComparer.Ordinal).ToArray();
            var taught = settings.langCharGroups[lang].SelectMany(g => g.chars.Select(c => c.ToString())).OrderBy(s => s, StringComparer.Ordinal);
            Assert.Equal(letters, taught);
            Assert.Equal(letters, settings.charsRating[lang].Select(r => r.chr).OrderBy(s => s, StringComparer.Ordinal));
            Assert.Contains(lang, settings.langsBadWordsIntersections[lang]);
            Assert.True(settings.langsBadWords.ContainsKey(lang), code);
        }
        // Every rated scene is typed; the documents type every other game of both editions too (see ShippedSceneTypesTests).
        Assert.Subset(settings.sceneTypes.Keys.ToHashSet(), Total_RatingScene.RatedScenes.ToHashSet());
    }
}
