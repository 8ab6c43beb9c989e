/*
 * Loads the shipped localization files and checks the two texts of the gate's wait. One test goes
 * through the enabled languages and gathers the faults of each; the other fixes the Arabic wording
 * for chosen numbers of seconds. Both use MissingGlyphs, which lays a text out in a TextMesh and
 * reports characters without a glyph. The loaded languages are shared static state, so Dispose
 * resets them for the next test.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Localization;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

/// <summary>The texts of the gate's wait as the program ships them: in every interface language, its own
/// translation with a place for the seconds, and drawn by the shipped fonts without a missing glyph.</summary>
public sealed class ParentalGateWaitTextsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        LocalizationManager.Reset();
        content.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(ParentalGateWaitTexts.TryAgainTerm)]
    [InlineData(ParentalGateWaitTexts.SecondsTerm)]
    public void EveryInterfaceLanguageSaysTheWaitInItsOwnWordsAndFonts(string term)
    {
        var folder = Path.Combine(content.Root, "Localization");
        var languages = File.ReadAllText(Path.Combine(folder, "Languages.yaml"));
        // A fallback with no terms first: a missing translation then gives nothing instead of the English one.
        var noFallback = languages.Replace("languages:\n", "languages:\n  - { name: Esperanto, code: eo }\n", StringComparison.Ordinal);
        // Replace returns the text unchanged when the pattern isn't found, so this stops the test
        // from running with the ordinary fallback still in place.
        Assert.NotEqual(languages, noFallback);
        // The edited language list takes the place of the file on disk, which is filtered out, and
        // goes first in the array.
        LocalizationManager.LoadText(Directory.GetFiles(folder, "*.yaml").Where(f => Path.GetFileName(f) != "Languages.yaml")
            .Select(f => (File.ReadAllText(f), "Localization/" + Path.GetFileName(f)))
            .Prepend((noFallback, "Localization/Languages.yaml")).ToArray());
        var codes = LocalizationManager.Languages.Where(l => l.Enabled && l.Code != "eo").Select(l => l.Code).ToList();
        Assert.True(codes.Count >= 20, string.Join(", ", codes));

        // The checks run in order and stop at the first fault: no translation, no {0}, then
        // missing glyphs with 60 filled in. MissingGlyphs gives null for a good text, which drops
        // the language from the list.
        var faults = (from code in codes
                      let text = LocalizationManager.TryGetTranslation(term, out var t, code) ? t : null
                      let fault = text is null ? "no translation"
                          : !text.Contains("{0}", StringComparison.Ordinal) ? $"\"{text}\" has no place for the seconds"
                          : MissingGlyphs(string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 60))
                      where fault is not null
                      select $"{code}: {fault}").ToList();
        // Joins the faults so that one run names each failing language.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Arabic changes the noun with the number: 2 takes the dual, 3 to 10 the plural, and 11 and 60
    /// go back to the singular form used for 1. The cases sit on those edges.
    /// </summary>
    [Theory]
    [InlineData(1, "حاول مرة أخرى بعد 1 ثانية")]
    [InlineData(2, "حاول مرة أخرى بعد 2 ثانيتين")]
    [InlineData(3, "حاول مرة أخرى بعد 3 ثوانٍ")]
    [InlineData(10, "حاول مرة أخرى بعد 10 ثوانٍ")]
    [InlineData(11, "حاول مرة أخرى بعد 11 ثانية")]
    [InlineData(60, "حاول مرة أخرى بعد 60 ثانية")]
    public void TheArabicWaitCountsItsSecondsInTheFormTheNumberTakes(int seconds, string expected)
    {
        var folder = Path.Combine(content.Root, "Localization");
        LocalizationManager.LoadText(Directory.GetFiles(folder, "*.yaml").Select(f => (File.ReadAllText(f), "Localization/" + Path.GetFileName(f))).ToArray());
        Assert.True(LocalizationManager.TrySetLanguage("ar"));
        var text = ParentalGateWaitTexts.TryAgain(seconds);
        Assert.Equal(expected, text);
        Assert.Null(MissingGlyphs(text));
    }

    /// <summary>
    /// Returns null when each character has a glyph, otherwise a message listing the missing ones
    /// with their code points. It reads the laid-out characters from TextInfo, not the string
    /// itself.
    /// </summary>
    private string? MissingGlyphs(string text)
    {
        var mesh = host.Create("text").AddComponent<TextMesh>();
        mesh.Text = text;
        var info = mesh.TextInfo;
        var missing = Enumerable.Range(0, info.CharacterCount).Where(i => info[i].IsMissingGlyph).Select(i => info[i].Character).ToList();
        return missing.Count == 0 ? null : $"\"{text}\" misses a glyph for {string.Join(" ", missing.Select(c => $"'{c}' U+{(int)c:X4}"))}";
    }
}
