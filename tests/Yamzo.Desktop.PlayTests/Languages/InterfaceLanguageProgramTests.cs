using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine.Localization;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>
/// Every interface language reaches the person in front of the screen: the real program, headless, comes up on the map
/// in the language chosen with --lang, in the language stored from an earlier run, or on a first start in the system's
/// locale; the application's language and the map's category card say so, and --lang is kept for the next run.
/// </summary>
[Collection(InProcessEngine.Name)]
public class InterfaceLanguageProgramTests : IDisposable
{
    /// <summary>Each language of content/Localization/Languages.yaml and the interface language's value name it stands for.</summary>
    public static readonly TheoryData<string, string> Table = new()
    {
        { "en", "en" }, { "ru", "ru" }, { "ja", "ja" }, { "fr", "fr" }, { "es", "es" }, { "it", "it" }, { "pt", "pt" },
        { "de", "de" }, { "zh-CN", "zh" }, { "ko", "ko" }, { "tr", "tr" }, { "uk", "uk" }, { "hi", "hi" }, { "id", "id" },
        { "ms", "ms" }, { "ar", "ar" }, { "en-GB", "enGB" }, { "en-AU", "enAU" }, { "es-MX", "esMX" }, { "pt-BR", "ptBR" },
        { "de-AT", "deAT" }, { "zh-TW", "zhTW" }, { "ms-MY", "msMY" },
    };

    private const string CardName = "Pagination/Row/Row/LETTERS/Visual/Name";
    private const string CardTerm = "Map/Categories/LETTERS";

    private readonly List<ProgramRun> runs = new();

    public InterfaceLanguageProgramTests() => LocalizationManager.Load(Path.Combine(AppContext.BaseDirectory, "content", "Localization"));

    public void Dispose()
    {
        foreach (var run in runs) run.Dispose();
        LocalizationManager.Load(Path.Combine(AppContext.BaseDirectory, "content", "Localization"));
    }

    [Fact]
    public void TheTableHoldsEveryLanguageOfTheContent()
    {
        var codes = Table.Select(row => (string)row[0]).ToList();
        Assert.Equal(LocalizationManager.GetAllLanguagesCode(), codes);
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void LangShowsTheMapInTheLanguageAndKeepsIt(string code, string name)
    {
        // The system's locale is another language: the command line wins over it.
        var run = NewRun();
        var shown = OpenMap(run, new[] { "--lang", code }, code.StartsWith("fr", StringComparison.Ordinal) ? "de_DE.UTF-8" : "fr_FR.UTF-8");
        Assert.Equal((name, Expected(code)), shown);
        // The card is in the language itself, not in the fallback.
        if (!code.StartsWith("en", StringComparison.Ordinal)) Assert.NotEqual(Expected("en"), shown.Card);
        Assert.Equal(name, StoredLanguage(run));
    }

    [Theory]
    [InlineData("zhTW", "zh-TW")]
    [InlineData("msMY", "ms-MY")]
    [InlineData("ar", "ar")]
    [InlineData("hi", "hi")]
    [InlineData("enAU", "en-AU")]
    public void TheStoredLanguageWinsOverTheSystemsLocale(string stored, string code)
    {
        var run = NewRun();
        Directory.CreateDirectory(Path.Combine(run.DataDir, "config"));
        File.WriteAllText(Path.Combine(run.DataDir, "config", "prefs.json"), "{ \"VorlinAppUIViewEvent.LangUI\": { \"string\": \"" + stored + "\" } }");
        Assert.Equal((stored, Expected(code)), OpenMap(run, Array.Empty<string>(), "ru_RU.UTF-8"));
    }

    [Theory]
    [InlineData("ru_RU.UTF-8", "ru", "ru")]
    [InlineData("zh_TW.UTF-8", "zhTW", "zh-TW")]
    [InlineData("zh_CN.UTF-8", "zh", "zh-CN")]
    [InlineData("ms_MY", "msMY", "ms-MY")]
    [InlineData("pt_BR.UTF-8", "ptBR", "pt-BR")]
    [InlineData("de_AT.UTF-8", "deAT", "de-AT")]
    [InlineData("hi_IN", "hi", "hi")]
    [InlineData("ja_JP.UTF-8", "ja", "ja")]
    [InlineData("uk_UA.UTF-8", "uk", "uk")]
    [InlineData("es_AR.UTF-8", "es", "es")]          // a region without a variant of its own: the base language
    [InlineData("pl_PL.UTF-8", "en", "en")]          // a language the program does not have: the default
    [InlineData("C", "en", "en")]
    public void AFirstStartTakesTheSystemsLocale(string locale, string name, string code)
    {
        var run = NewRun();
        Assert.Equal((name, Expected(code)), OpenMap(run, Array.Empty<string>(), locale));
    }

    [Fact]
    public void ALanguageChosenWithLangStaysForTheNextRun()
    {
        var run = NewRun();
        Assert.Equal("uk", OpenMap(run, new[] { "--lang", "uk" }, "uk_UA.UTF-8").Language);
        Assert.Equal(("uk", Expected("uk")), OpenMap(run, Array.Empty<string>(), "de_DE.UTF-8"));
    }

    private ProgramRun NewRun()
    {
        var run = new ProgramRun();
        runs.Add(run);
        return run;
    }

    /// <summary>The interface language and the letters card's name once the map shows its tiles.</summary>
    private static (string? Language, string? Card) OpenMap(ProgramRun run, IEnumerable<string> args, string locale)
    {
        // An empty LC_ALL leaves LANG in charge, as on a desktop that sets only LANG.
        var environment = new Dictionary<string, string> { ["LANG"] = locale, ["LC_ALL"] = "", ["LC_MESSAGES"] = "", ["LANGUAGE"] = "" };
        using var program = new ControlledProgram(run, display: null, 960, 540, fps: 30, args, environment);
        new ChildPlayer(program, Path.Combine(run.WorkDir, "shots"), 30).WaitForMap();
        var card = program.Until(() => program.Find(CardName).FirstOrDefault(c => !string.IsNullOrEmpty(c.Text)), TimeSpan.FromSeconds(30), "the letters card's name");
        return (program.Language, card.Text);
    }

    private static string Expected(string code)
    {
        Assert.True(LocalizationManager.TryGetTranslation(CardTerm, out var text, code), $"{CardTerm} has no text for {code}");
        return text;
    }

    private static string? StoredLanguage(ProgramRun run)
    {
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "config", "prefs.json"))).RootElement;
        return prefs.TryGetProperty("VorlinAppUIViewEvent.LangUI", out var lang) ? lang.GetProperty("string").GetString() : null;
    }
}
