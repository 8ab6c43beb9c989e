using System;
using System.Linq;
using Engine;
using Tiko.ToolKit;
using Xunit;

namespace Zoriri.LearningSystem.Tests;

/// <summary>The offensive-word lists the game ships, read through the learning settings as the game reads them, and
/// the letter choice they steer: a letter that would help spell a listed word next to one already shown is not chosen.</summary>
public sealed class ShippedBadWordsTests
{
    [Theory]
    [InlineData("de", 39)]
    [InlineData("en", 89)]
    [InlineData("es", 32)]
    [InlineData("fr", 20)]
    [InlineData("it", 12)]
    [InlineData("pt", 40)]
    [InlineData("ru", 50)]
    [InlineData("tr", 28)]
    [InlineData("uk", 33)]
    public void The_shipped_list_of_a_language_keeps_the_letters_of_its_words_away_from_a_letter_on_screen(string code, int size)
    {
        var lang = Enum.Parse<VorlinAppUILang>(code);
        using var world = new LearningWorld(lang: lang);
        using var content = new Yamzo.Tests.ShippedContent();
        var shipped = Resources.Load<LSDataStorage>("LSDataStorage")!;
        var settings = world.Use("{}", "{}", intersections: shipped.langsBadWordsIntersections, badWords: shipped.langsBadWords);
        var words = settings.langsBadWords[lang];
        Assert.Equal(size, words.Length);
        Assert.Equal(words.Length, words.Distinct(StringComparer.Ordinal).Count());
        Assert.All(words, w => Assert.True(w.Length > 1 && w == w.ToUpper(new System.Globalization.CultureInfo(code)),
            $"'{w}' is one upper-case word, as the letters it is matched against"));
        Assert.Contains(lang, settings.langsBadWordsIntersections[lang]);

        // A lesson made of one listed word's letters, its first letter already on screen.
        var word = words.First(w => w.Distinct().Count() >= 3);
        var letters = word.Distinct().Select(c => c.ToString()).ToArray();
        string groups = $"{{\"{code}\": [\"{string.Join(" ", letters)}\"]}}";
        string ratings = $"{{\"{code}\": [{string.Join(", ", letters.Select(l => $"\"{l}:1\""))}]}}";
        var onScreen = new[] { letters[0] };
        string teaching = $"{{\"TONGUE_FOOD\": \"Teaching\"}}";

        // Without the lists any other letter of the word may come next...
        world.Use(groups, ratings, teaching, "{}", "{}");
        Assert.Contains(LSController.RequestChars(onScreen, 0, -1).trueChar, letters.Skip(1));
        // ...with them none does.
        world.Use(groups, ratings, teaching, shipped.langsBadWordsIntersections, shipped.langsBadWords);
        for (int i = 0; i < 10; i++)
            Assert.DoesNotContain(LSController.RequestChars(onScreen, 0, -1).trueChar, letters);
    }

    [Theory]
    [InlineData("enGB", "en")]
    [InlineData("ptBR", "pt")]
    [InlineData("deAT", "de")]
    [InlineData("esMX", "es")]
    public void A_regional_language_is_filtered_by_its_base_language_list(string regional, string base_)
    {
        using var world = new LearningWorld();
        using var content = new Yamzo.Tests.ShippedContent();
        var shipped = Resources.Load<LSDataStorage>("LSDataStorage")!;
        var settings = world.Use("{}", "{}", intersections: shipped.langsBadWordsIntersections, badWords: shipped.langsBadWords);
        Assert.Contains(Enum.Parse<VorlinAppUILang>(base_), settings.langsBadWordsIntersections[Enum.Parse<VorlinAppUILang>(regional)]);
    }
}
