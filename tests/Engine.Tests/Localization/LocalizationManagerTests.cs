/*
 * Checks how LocalizationManager reads language and term sources, picks the current language,
 * finds translations with fallbacks and reports bad input. The manager is static, so the
 * constructor sets the device language and loads a shared source before each test, and Dispose
 * restores the device language and closes the host. Some tests load their own sources over it, in
 * one of two ways: without an error list the first problem throws, and with one the problems are
 * collected while the rest loads.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Localization.Tests;

public class LocalizationManagerTests : IDisposable
{
    private readonly EngineTestHost host = new();

    /// <summary>
    /// The order matters. German comes first but is disabled, which makes English the first enabled
    /// language and so the general fallback. Menu/OnlyGerman has text in the disabled language
    /// alone, and en-GB stands apart from en to test regional fallback.
    /// </summary>
    private const string Source = """
        languages:
          - { name: German, code: de, enabled: false }
          - { name: English, code: en }
          - { name: Portuguese, code: pt }
          - { name: Chinese (Traditional), code: zh-TW }
          - { name: Arabic, code: ar }
          - { name: Hebrew, code: he }
          - { name: English (United Kingdom), code: en-GB }
        terms:
          Menu/Play:
            de: "Spielen"
            en: "Play"
            pt: "Jogar"
            ar: "سلام"
          Menu/Colour:
            en-GB: "Colour"
            en: "Color"
          Menu/OnlyGerman:
            de: "Nur"
        """;

    public LocalizationManagerTests()
    {
        // Set before loading, because loading picks the first current language from the device's
        // language.
        Application.SystemLanguage = SystemLanguage.English;
        LocalizationManager.LoadText((Source, "Localization/Test.yaml"));
    }

    public void Dispose()
    {
        // The device language is static and one of the tests changes it, so it is put back here.
        Application.SystemLanguage = SystemLanguage.English;
        host.Dispose();
    }

    /// <summary>
    /// A code may differ in case or separator, or lack the separator: zhTW finds zh-TW. An unlisted
    /// region falls back to its base, en-AU to en, and a bare zh finds the regional zh-TW. Names
    /// work in the same way, so "English (Canada)" gives en. Null means that nothing matched.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "pt")]
    [InlineData("PT", "pt")]
    [InlineData("pt_br", "pt")]
    [InlineData("zhTW", "zh-TW")]
    [InlineData("zh_tw", "zh-TW")]
    [InlineData("zh", "zh-TW")]
    [InlineData("en", "en")]
    [InlineData("en-AU", "en")]
    [InlineData("Chinese", "zh-TW")]
    [InlineData("English (Canada)", "en")]
    [InlineData("english (united kingdom)", "en-GB")]
    [InlineData("arabic", "ar")]
    [InlineData("de", null)]       // disabled
    [InlineData("German", null)]
    [InlineData("xx", null)]
    [InlineData("", null)]
    public void SettingTakesTheClosestEnabledLanguage(string wanted, string? code)
    {
        // Starts from Hebrew, which no row asks for, so a failed call shows as "he" and a
        // successful one as something else.
        LocalizationManager.CurrentLanguageCode = "he";
        bool set = LocalizationManager.TrySetLanguage(wanted);
        Assert.Equal(code is not null, set);
        Assert.Equal(code ?? "he", LocalizationManager.CurrentLanguageCode);
    }

    [Fact]
    public void AnUnknownLanguageKeepsTheCurrentOneAndWarns()
    {
        LocalizationManager.CurrentLanguage = "Portuguese";
        // Setting an unknown name does not throw. The name and the code both stay with the
        // previous language.
        LocalizationManager.CurrentLanguage = "Klingon";
        Assert.Equal("Portuguese", LocalizationManager.CurrentLanguage);
        Assert.Equal("pt", LocalizationManager.CurrentLanguageCode);
    }

    /// <summary>
    /// The search goes from the language asked for to its base and then to the first enabled
    /// language. For he, Menu/Play has no Hebrew text and gives the English "Play"; pt-BR finds
    /// "Jogar" through pt. Null means no enabled language in that chain has the text.
    /// </summary>
    [Theory]
    [InlineData("pt", "Menu/Play", "Jogar")]
    [InlineData("pt-BR", "Menu/Play", "Jogar")]      // base language
    [InlineData("he", "Menu/Play", "Play")]          // fallback: the first enabled language
    [InlineData("zh-TW", "Menu/Play", "Play")]
    [InlineData("pt", "Menu/OnlyGerman", null)]      // only a disabled language has it: no fallback
    [InlineData("en", "Menu/Colour", "Color")]
    [InlineData("en-GB", "Menu/Colour", "Colour")]
    [InlineData("pt", "Menu/Colour", "Color")]
    [InlineData("en-GB", "Menu/Play", "Play")]       // region falls back to its base
    [InlineData("en", "Menu/Missing", null)]
    public void TranslationsFallBackThroughBaseLanguage(string language, string term, string? expected)
    {
        // Passing a code asks for one language without switching the current one.
        Assert.Equal(expected, LocalizationManager.GetTranslation(term, languageCode: language));
    }

    [Fact]
    public void ArabicTranslationsComeInReadingOrderAsWritten()
    {
        // Text drawing shapes and orders right-to-left text itself: a translation prepared for
        // display (reversed, presentation forms) would be turned around a second time.
        LocalizationManager.CurrentLanguageCode = "ar";
        Assert.True(LocalizationManager.IsRight2Left);
        Assert.Equal("سلام", LocalizationManager.GetTranslation("Menu/Play"));
    }

    [Fact]
    public void ChangingTheLanguageRaisesChangedThenLocalizeOnlyWhenItChanges()
    {
        // Done before the handlers are added, so this change is not logged and the log starts from
        // a known language.
        LocalizationManager.CurrentLanguageCode = "en";
        var log = new List<string>();
        LocalizationManager.LanguageChanged += (p, c) => log.Add($"changed {p?.Code}->{c.Code}");
        LocalizationManager.OnLocalizeEvent += () => log.Add("localize");
        // This is the single real change and raises both events. Portuguese is already current and
        // "nope" is unknown, so the next two lines raise nothing.
        LocalizationManager.CurrentLanguageCode = "pt";
        LocalizationManager.CurrentLanguage = "Portuguese";
        LocalizationManager.CurrentLanguageCode = "nope";
        // An explicit request raises the localize event without a change of language, which
        // accounts for the second "localize".
        LocalizationManager.LocalizeAll();
        Assert.Equal(new[] { "changed en->pt", "localize", "localize" }, log);
    }

    [Theory]
    [InlineData(SystemLanguage.Arabic, "ar")]
    [InlineData(SystemLanguage.ChineseTraditional, "zh-TW")]
    [InlineData(SystemLanguage.German, "en")]     // the device's language is disabled: first enabled one
    [InlineData(SystemLanguage.Korean, "en")]
    public void TheFirstLanguageIsTheDevicesWhenTheSourcesHaveIt(SystemLanguage device, string code)
    {
        Application.SystemLanguage = device;
        // The constructor has already chosen a language for an English device, so the manager is
        // reset and loaded again to choose for this one.
        LocalizationManager.Reset();
        LocalizationManager.LoadText((Source, "Localization/Test.yaml"));
        Assert.Equal(code, LocalizationManager.CurrentLanguageCode);
    }

    [Fact]
    public void ListsKeepSourceOrderAndTheEnabledFilter()
    {
        // The codes come in source order, not sorted, and German is missing because it is
        // disabled. With the filter off, it is back at index 0.
        Assert.Equal(new[] { "en", "pt", "zh-TW", "ar", "he", "en-GB" }, LocalizationManager.GetAllLanguagesCode());
        Assert.Equal("German", LocalizationManager.GetAllLanguages(onlyEnabled: false)[0]);
        Assert.Contains("Menu/Colour", LocalizationManager.Terms);
    }

    /// <summary>
    /// Each row is the second of two sources, the line expected within it and a part of the
    /// message. Inglés clashes with English because both use the code en, and EN repeats en because
    /// codes ignore case.
    /// </summary>
    [Theory]
    [InlineData("terms: { A: { xx: \"a\" } }", 1, "'xx' is not a language")]
    [InlineData("languages: [ { name: English } ]", 1, "needs a name and a code")]
    [InlineData("languages:\n  - { name: English, code: en, enabled: maybe }", 2, "true or false")]
    [InlineData("languages: []\nwords: {}", 2, "unknown key 'words'")]
    [InlineData("languages:\n  - { name: Inglés, code: en }", 2, "clashes with 'English'")]
    [InlineData("terms:\n  A:\n    en: a\n    EN: b", 4, "translated into 'EN' twice")]
    [InlineData("languages: [ { name: Bad, code: \"e n\" } ]", 1, "not a language code")]
    [InlineData("terms: [1, 2]", 1, "must be a map")]
    public void BadSourcesAreErrorsWithFileAndLine(string second, int line, string reason)
    {
        const string first = "languages:\n  - { name: English, code: en }\n";
        // The sources are loaded together, so the second can clash with a language from the first,
        // and the error has to name the file that caused it.
        var e = Assert.Throws<ContentException>(() => LocalizationManager.LoadText((first, "Localization/A.yaml"), (second, "Localization/B.yaml")));
        Assert.Equal("Localization/B.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Message);
        // A failed load leaves the previous sources in place.
        Assert.Equal("Play", LocalizationManager.GetTranslation("Menu/Play", languageCode: "en"));
    }

    /// <summary>
    /// Each row has one mistake, its line and the term it costs. In the second row "Go" is valid,
    /// but the repeated EN drops the whole term. An unknown key costs no term, so the last row has
    /// null.
    /// </summary>
    [Theory]
    [InlineData("terms:\n  Menu/Play:\n    en: { a: b }\n  Menu/Stop:\n    en: Stop", 3, "Menu/Play")]
    [InlineData("terms:\n  Menu/Play:\n    en: Go\n    EN: Again\n  Menu/Stop:\n    en: Stop", 4, "Menu/Play")]
    [InlineData("terms:\n  Menu/Play: [1, 2]\n  Menu/Stop:\n    en: Stop", 2, "Menu/Play")]
    [InlineData("words: {}\nterms:\n  Menu/Stop:\n    en: Stop", 1, null)]
    public void GivenAListABrokenTermCostsThatTermAndTheRestLoads(string second, int line, string? lost)
    {
        const string first = "languages:\n  - { name: English, code: en }\n  - { name: German, code: de }\nterms:\n  Menu/Back:\n    en: Back\n    de: Zurück\n";
        var errors = new List<ContentException>();
        // With a list given, problems are added to it instead of being thrown, and loading goes on
        // with the next entry.
        LocalizationManager.LoadText(errors, (first, "Localization/A.yaml"), (second, "Localization/B.yaml"));
        var e = Assert.Single(errors);
        Assert.Equal(("Localization/B.yaml", line), (e.File, e.Line));
        Assert.Equal(new[] { "en", "de" }, LocalizationManager.GetAllLanguagesCode());
        Assert.Equal("Zurück", LocalizationManager.GetTranslation("Menu/Back", languageCode: "de"));
        Assert.Equal("Stop", LocalizationManager.GetTranslation("Menu/Stop", languageCode: "en"));
        // The broken term is absent altogether and not kept with part of its texts.
        if (lost is not null) Assert.DoesNotContain(lost, LocalizationManager.Terms);
    }

    [Fact]
    public void GivenAListABrokenLanguageOrFileCostsOnlyItself()
    {
        const string languages = "languages:\n  - { name: English, code: en }\n  - { name: Bad, code: \"e n\" }\n  - { name: German, code: de }\n";
        const string terms = "terms:\n  Menu/Back:\n    en: Back\n    xx: Nope\n    de: Zurück\n";
        var errors = new List<ContentException>();
        // Three sources with one mistake each: a language with a bad code, a text that does not
        // parse, and a term with an unknown language code.
        LocalizationManager.LoadText(errors, (languages, "Localization/A.yaml"), ("terms: [\n", "Localization/B.yaml"), (terms, "Localization/C.yaml"));
        Assert.Equal(new[] { ("Localization/A.yaml", 3), ("Localization/B.yaml", 2), ("Localization/C.yaml", 4) },
            errors.Select(e => (e.File, e.Line)).OrderBy(f => f.File).ToArray());
        Assert.Equal(new[] { "en", "de" }, LocalizationManager.GetAllLanguagesCode());
        // The text of no language goes; the term's others stay.
        Assert.Equal("Zurück", LocalizationManager.GetTranslation("Menu/Back", languageCode: "de"));
        Assert.Equal("Back", LocalizationManager.GetTranslation("Menu/Back", languageCode: "en"));
    }

    [Fact]
    public void TheProjectsLanguagesLoad()
    {
        // Walks up from the folder of the test binaries until the content folder appears, so the
        // test does not depend on the build's output path. Above the root the directory becomes
        // null, which ends the loop and fails the next check.
        var dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "content", "Localization", "Languages.yaml"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        LocalizationManager.Load(Path.Combine(dir!, "content", "Localization"));
        // The constructor set an English device, so English is the language chosen from the
        // project's own list.
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        // Codes written without a hyphen have to find their entries here too, and pt-BR has to
        // find its own entry rather than a base language.
        Assert.Equal("zh-TW", LocalizationManager.FindLanguage("zhTW")!.Code);
        Assert.Equal("ms-MY", LocalizationManager.FindLanguage("msMY")!.Code);
        Assert.Equal("Chinese (Traditional)", LocalizationManager.FindLanguage("zh-TW")!.Name);
        Assert.Equal("pt-BR", LocalizationManager.FindLanguage("pt-BR")!.Code);
    }
}
