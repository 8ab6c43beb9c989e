/*
 * Tests two layers that build on each other. PluralRules.Of turns a language code and a number
 * into a category, and LocalizationManager.TryGetCountedTranslation uses such a category to pick
 * between a term and its variants, named by a suffix as in "Wait/few". The first theory needs no
 * loaded text, while the counted tests load the Source table into the static manager, which
 * Dispose resets afterwards.
 */
using System;
using Engine.Testing;
using Xunit;

namespace Engine.Localization.Tests;

/// <summary>Plural categories of whole numbers by language, and the counted texts chosen by them.</summary>
public sealed class PluralRulesTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose()
    {
        LocalizationManager.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Arabic looks at the last two digits for Few and Many: 103 leaves 3 and is Few, 111 leaves 11
    /// and is Many. One and Two hold for exactly 1 and 2, so 102 is Other. In Russian 21 ends in 1
    /// and is One, but 111 ends in 11 and is Many. A code with a region, such as "de-AT", follows
    /// its base language.
    /// </summary>
    [Theory]
    // Arabic: its six forms, the hundreds starting over.
    [InlineData("ar", 0, PluralCategory.Zero)]
    [InlineData("ar", 1, PluralCategory.One)]
    [InlineData("ar", 2, PluralCategory.Two)]
    [InlineData("ar", 3, PluralCategory.Few)]
    [InlineData("ar", 10, PluralCategory.Few)]
    [InlineData("ar", 11, PluralCategory.Many)]
    [InlineData("ar", 99, PluralCategory.Many)]
    [InlineData("ar", 100, PluralCategory.Other)]
    [InlineData("ar", 102, PluralCategory.Other)]
    [InlineData("ar", 103, PluralCategory.Few)]
    [InlineData("ar", 111, PluralCategory.Many)]
    // Russian and Ukrainian: by the last digit, the teens apart.
    [InlineData("ru", 1, PluralCategory.One)]
    [InlineData("ru", 21, PluralCategory.One)]
    [InlineData("ru", 11, PluralCategory.Many)]
    [InlineData("ru", 2, PluralCategory.Few)]
    [InlineData("ru", 24, PluralCategory.Few)]
    [InlineData("ru", 12, PluralCategory.Many)]
    [InlineData("ru", 14, PluralCategory.Many)]
    [InlineData("ru", 5, PluralCategory.Many)]
    [InlineData("ru", 0, PluralCategory.Many)]
    [InlineData("ru", 111, PluralCategory.Many)]
    [InlineData("uk", 3, PluralCategory.Few)]
    [InlineData("uk", 101, PluralCategory.One)]
    // One and the rest; French, Portuguese and Hindi count 0 as one; whole millions are "many" in the Romance ones.
    [InlineData("en", 1, PluralCategory.One)]
    [InlineData("en", 0, PluralCategory.Other)]
    [InlineData("en-GB", 2, PluralCategory.Other)]
    [InlineData("de-AT", 1, PluralCategory.One)]
    [InlineData("tr", 1, PluralCategory.One)]
    [InlineData("fr", 0, PluralCategory.One)]
    [InlineData("fr", 2, PluralCategory.Other)]
    [InlineData("fr", 1000000, PluralCategory.Many)]
    [InlineData("pt-BR", 0, PluralCategory.One)]
    [InlineData("es", 0, PluralCategory.Other)]
    [InlineData("es-MX", 1, PluralCategory.One)]
    [InlineData("it", 2000000, PluralCategory.Many)]
    [InlineData("it", 1000001, PluralCategory.Other)]
    [InlineData("hi", 0, PluralCategory.One)]
    [InlineData("hi", 2, PluralCategory.Other)]
    // No plural forms.
    [InlineData("ja", 1, PluralCategory.Other)]
    [InlineData("zh-CN", 1, PluralCategory.Other)]
    [InlineData("ko", 2, PluralCategory.Other)]
    [InlineData("id", 1, PluralCategory.Other)]
    [InlineData("ms-MY", 1, PluralCategory.Other)]
    public void AWholeNumberTakesItsLanguagesCategory(string code, long count, PluralCategory expected) =>
        Assert.Equal(expected, PluralRules.Of(code, count));

    /// <summary>
    /// What is left out matters as much as what is here: Arabic has no "one" or "many" form,
    /// Russian has no "many", and German is listed without any text. The cases below use these gaps
    /// to show where the lookup falls back.
    /// </summary>
    private const string Source = """
        languages:
          - { name: English, code: en }
          - { name: Arabic, code: ar }
          - { name: Russian, code: ru }
          - { name: German, code: de }
        terms:
          Wait:
            en: "{0} seconds"
            ar: "{0} ثانية"
            ru: "{0} секунд"
          Wait/one:
            en: "{0} second"
            ru: "{0} секунду"
          Wait/two:
            ar: "{0} ثانيتين"
          Wait/few:
            ar: "{0} ثوانٍ"
            ru: "{0} секунды"
        """;

    /// <summary>
    /// A missing form falls back to the plain term of the same language before another language is
    /// tried: Arabic 1 is One, and though English has "Wait/one", the Arabic "Wait" is used.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "1 second")]
    [InlineData("en", 5, "5 seconds")]
    [InlineData("ar", 2, "2 ثانيتين")]
    [InlineData("ar", 10, "10 ثوانٍ")]
    [InlineData("ar", 11, "11 ثانية")] // "many" has no form of its own: the term's own text
    [InlineData("ar", 1, "1 ثانية")]
    [InlineData("ru", 21, "21 секунду")]
    [InlineData("ru", 3, "3 секунды")]
    [InlineData("ru", 11, "11 секунд")]
    // German has no text: English's, in its "other" form, never English's singular under another rule's number.
    [InlineData("de", 1, "1 seconds")]
    public void ACountedTermTakesTheFormOfItsNumberInTheLanguageItself(string code, long count, string expected)
    {
        LocalizationManager.LoadText((Source, "Localization/Counted.yaml"));
        // The language code is passed in, so the test does not depend on the manager's current
        // language.
        Assert.True(LocalizationManager.TryGetCountedTranslation("Wait", count, out var text, code));
        // The lookup returns the pattern with its {0} still in place; filling in the number is the
        // caller's job.
        Assert.Equal(expected, string.Format(System.Globalization.CultureInfo.InvariantCulture, text, count));
    }

    [Fact]
    public void ACountedTermWithoutAnyTextIsNotFound()
    {
        LocalizationManager.LoadText((Source, "Localization/Counted.yaml"));
        Assert.False(LocalizationManager.TryGetCountedTranslation("Nothing", 1, out _, "en"));
    }
}
