/*
 * Exercises LetterContainer: reading alphabet JSON from text, saving it and loading it back from
 * disk, and the contents of the shipped English alphabet. xUnit makes a new instance of the class
 * for each test, so each gets its own temporary folder, which Dispose deletes with whatever the
 * test saved there.
 */
using System;
using System.IO;
using System.Linq;
using Xunit;

namespace Zoriri.Tests;

public sealed class LetterContainerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("letters").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ReadsLettersInFileOrderAndFindsTheFirstFood()
    {
        // Both letters name BANANA, so getting Банан back shows that the first entry in file order
        // wins. The "extra" key must be ignored and not fail the read.
        var c = LetterContainer.LoadFromText("""
            {"Letters":[
              {"LetterName":"Б","LetterTranslit":"B","FoodName":"BANANA","FoodLangName":"Банан","extra":1},
              {"LetterName":"Т","LetterTranslit":"T","FoodName":"BANANA","FoodLangName":"Таро"}]}
            """);
        Assert.Equal(new[] { "Б", "Т" }, c.Letters.Select(l => l.LetterName));
        Assert.Equal("Банан", c.FindByFood("BANANA")!.FoodLangName);
        Assert.Null(c.FindByFood("PLUM"));
    }

    [Fact]
    public void ANullLetterIsLeftOutAndANullNameReadsAsEmpty()
    {
        var c = LetterContainer.LoadFromText("""
            {"Letters":[null,
              {"LetterName":"A","LetterTranslit":null,"FoodName":null,"FoodLangName":"x"},
              {"LetterName":null,"LetterTranslit":"b","FoodName":"BANANA","FoodLangName":null}]}
            """);
        // Three entries give two letters: the null one is dropped, and null strings in the others
        // become "", so callers need no null check on these four properties.
        Assert.Equal(new[] { ("A", "", "", "x"), ("", "b", "BANANA", "") },
            c.Letters.Select(l => (l.LetterName, l.LetterTranslit, l.FoodName, l.FoodLangName)));
    }

    [Fact]
    public void EmptyAlphabetHasNoLetters()
    {
        Assert.Empty(LetterContainer.LoadFromText("""{"Letters":[]}""").Letters);
        // A document without the Letters key reads the same as one with an empty array.
        Assert.Empty(LetterContainer.LoadFromText("{}").Letters);
    }

    [Fact]
    public void SaveThenLoadKeepsLettersAndWritesNoByteOrderMark()
    {
        var c = new LetterContainer { Letters = new[] { new Letter(), new Letter() } };
        c.Letters[0].SetValue("Ж", "ZH", "JELLY", "Желе");
        c.Letters[1].SetValue("A", "A", "APPLE", "Apple");
        var path = Path.Combine(dir, "ru_FoodAlphabet.json");
        c.Save(path);

        // 0xEF is the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
        Assert.DoesNotContain("\n", File.ReadAllText(path));
        var back = LetterContainer.Load(path);
        Assert.Equal(new[] { ("Ж", "ZH", "JELLY", "Желе"), ("A", "A", "APPLE", "Apple") },
            back.Letters.Select(l => (l.LetterName, l.LetterTranslit, l.FoodName, l.FoodLangName)));
    }

    [Fact]
    public void BrokenOrMissingFilesReachTheCaller()
    {
        // ThrowsAny also accepts derived types, so a FileNotFoundException passes as an
        // IOException below.
        Assert.ThrowsAny<ArgumentException>(() => LetterContainer.LoadFromText("{\"Letters\":[{"));
        Assert.ThrowsAny<IOException>(() => LetterContainer.Load(Path.Combine(dir, "none.json")));
    }

    [Fact]
    public void ShippedEnglishAlphabetCoversEveryLetterOnceButX()
    {
        // No food a child knows by its English name begins with X: the letter is left out rather than taught with a
        // word of another language.
        using var content = new Yamzo.Tests.ShippedContent();
        var c = LetterContainer.Load(Path.Combine(content.Root, "StreamingAssets", "en_FoodAlphabet.json"));
        // 'A' plus 0 to 25 gives A to Z; without X, 25 names remain, and they are compared in
        // order, so a repeated or misplaced letter fails too.
        Assert.Equal(Enumerable.Range('A', 26).Select(i => ((char)i).ToString()).Where(l => l != "X"), c.Letters.Select(l => l.LetterName));
        Assert.All(c.Letters, l => Assert.StartsWith(l.LetterName, l.FoodLangName, StringComparison.OrdinalIgnoreCase));
    }
}
