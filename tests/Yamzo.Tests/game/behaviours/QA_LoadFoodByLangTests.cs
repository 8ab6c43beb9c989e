/*
 * Checks which food alphabet is loaded for the app's language and what happens when its file is
 * missing or broken. The constructor starts the app and writes small alphabets, then the tests set
 * currentLang and read the static foodCollection. Because that collection is static, a test sets
 * the language before it relies on the contents.
 */
using System;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core.Tests;
using Tiko.ToolKit.State;
using Xunit;

namespace Zoriri.Tests;

public sealed class QA_LoadFoodByLangTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly LogCapture log = new();
    private readonly AppState app;

    public QA_LoadFoodByLangTests()
    {
        app = FoodsTestApp.Start(host, VorlinAppUILang.en);
        // The food name is the language code in capitals, so reading the first food tells which
        // file was loaded.
        foreach (var code in new[] { "en", "ptBR", "pt", "ru", "all" })
            Alphabet(code, code.ToUpperInvariant());
    }

    public void Dispose()
    {
        log.Dispose();
        content.Dispose();
        host.Dispose();
    }

    private void Alphabet(string code, string food) => content.Write($"StreamingAssets/{code}_FoodAlphabet.json",
        "{\"Letters\": [{\"LetterName\": \"A\", \"LetterTranslit\": \"A\", \"FoodName\": \"" + food + "\", \"FoodLangName\": \"x\"}]}");

    private static string Food => QA_LoadFoodByLang.foodCollection.Letters[0].FoodName;

    /// <summary>
    /// No alphabet is written for ja or msMY, and both expect the English one. For ptBR a pt file
    /// exists as well, so the row shows that the more specific file wins.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppUILang.ja, "EN")]
    [InlineData(VorlinAppUILang.msMY, "EN")]
    [InlineData(VorlinAppUILang.ptBR, "PTBR")]
    [InlineData(VorlinAppUILang.ru, "RU")]
    public void The_first_read_loads_the_alphabet_of_the_voice_language(VorlinAppUILang lang, string food)
    {
        app.currentLang = lang;
        Assert.Equal(food, Food);
    }

    [Fact]
    public void Every_language_message_loads_the_file_again_into_a_new_collection()
    {
        app.currentLang = VorlinAppUILang.en;
        var first = QA_LoadFoodByLang.foodCollection;
        // The language is set to the value it already has, and the collection must still be a new
        // object.
        app.currentLang = VorlinAppUILang.en;
        Assert.NotSame(first, QA_LoadFoodByLang.foodCollection);

        app.currentLang = VorlinAppUILang.ru;
        Assert.Equal("RU", Food);
        Assert.Equal("ru", QA_LoadFoodByLang.GameLang);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"Letters\": [")]
    public void A_missing_or_broken_file_leaves_an_empty_alphabet_and_says_which_file(string? text)
    {
        app.currentLang = VorlinAppUILang.en;
        // A good alphabet is loaded first, so that leftovers from it would show up in the empty
        // check.
        Assert.Equal("EN", Food);
        // The constructor writes no French file, so this normally deletes nothing. File.Delete
        // accepts a missing file as long as its folder exists, which the other alphabets ensure.
        if (text is null) System.IO.File.Delete(System.IO.Path.Combine(content.Dir, "StreamingAssets/fr_FoodAlphabet.json"));
        else content.Write("StreamingAssets/fr_FoodAlphabet.json", text);

        app.currentLang = VorlinAppUILang.fr;
        Assert.Empty(QA_LoadFoodByLang.foodCollection.Letters);
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text.Contains("fr_FoodAlphabet.json"));
    }
}
