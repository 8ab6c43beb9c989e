/*
 * Checks how the grammatical gender of a game element is read from the language data asset and
 * written onto scene objects. The first tests query YZ1_LanguageData.Instance over shipped or
 * handwritten content, covering partial, empty and unreadable data. The last one starts an
 * AppState with a chosen language, adds a tagger and steps the host so that the tagger runs.
 * Content is put in place before Instance is asked for, because the answers come from it.
 */
using System;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;
using Xunit;

namespace Zoriri.Tests;

public sealed class GenderDataTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose()
    {
        LoggerKernel.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// Builds the AppState whose currentLang the taggers depend on. It has to run before the host
    /// steps, since the gender is written when a tagger starts.
    /// </summary>
    private void Language(VorlinAppUILang lang)
    {
        var sceneManager = new AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
        var app = host.Add<AppState>(AppState.ObjectName);
        app.Enabled = false;
        app.Init(sceneManager, SettingsAsset.CreateInstance<AppSettings>());
        // Set after Init, so the test's language stands whatever Init chose.
        app.currentLang = lang;
    }

    /// <summary>
    /// A null gender means the code has no data. Codes are matched with their case, so "ES" finds
    /// nothing although "es" does.
    /// </summary>
    [Theory]
    [InlineData("ru", YZ1_GameElements.Apple, "IT")]
    [InlineData("ru", YZ1_GameElements.Melon, "SHE")]
    [InlineData("de", YZ1_GameElements.Apple, "HE")]
    [InlineData("de", YZ1_GameElements.HEART, "IT")]
    [InlineData("fr", YZ1_GameElements.Melon, "HE")]
    [InlineData("es", YZ1_GameElements.Apple, "SHE")]
    [InlineData("pt", YZ1_GameElements.Strawberry, "HE")]
    [InlineData("it", YZ1_GameElements.Raspberry, "HE")]
    [InlineData("uk", YZ1_GameElements.CIRCLE, "IT")]
    [InlineData("en", YZ1_GameElements.Apple, null)]
    [InlineData("ES", YZ1_GameElements.Apple, null)]
    [InlineData("sp", YZ1_GameElements.Apple, null)]
    public void TheShippedDataGivesEachLanguageItsOwnGender(string code, YZ1_GameElements element, string? gender)
    {
        using var shipped = new Yamzo.Tests.ShippedContent();

        Assert.Equal(gender, YZ1_LanguageData.Instance.GenderName(code, element));
    }

    [Fact]
    public void EveryShippedLanguageListsEveryElement()
    {
        using var shipped = new Yamzo.Tests.ShippedContent();
        var data = YZ1_LanguageData.Instance;
        // Compares each stored map with the full enum, so adding an element without a gender in
        // all seven languages fails here.
        foreach (var code in new[] { "ru", "de", "fr", "es", "pt", "it", "uk" })
            Assert.Equal(Enum.GetValues<YZ1_GameElements>().Length, data.GetFoodSex(code)!.Count);
    }

    [Fact]
    public void APartlyStoredLanguageTagsTheRestHeAndAnEmptyOneIsAllHe()
    {
        using var content = new ContentFolder().Use();
        // Russian stores two elements and German an empty map, the two cases told apart below.
        content.Write("Resources/LangData/Zoriri.LanguageData.asset.yaml", """
            type: YZ1_LanguageData
            languageDataContainer:
              foodSexRU: { Apple: IT, Melon: SHE }
              foodSexDE: {}
            """);
        var data = YZ1_LanguageData.Instance;

        Assert.Equal("SHE", data.GenderName("ru", YZ1_GameElements.Melon));
        Assert.Equal("HE", data.GenderName("ru", YZ1_GameElements.Banana));
        // Still 2 after Banana was asked for: the HE answer is a fallback and is not added to the
        // stored map.
        Assert.Equal(2, data.GetFoodSex("ru")!.Count);
        // The empty German map, by contrast, comes back filled with every element.
        Assert.Equal(Enum.GetValues<YZ1_GameElements>().Length, data.GetFoodSex("de")!.Count);
        Assert.Equal("HE", data.GenderName("de", YZ1_GameElements.HEART));
        Assert.Equal("HE", YZ2_LanguageData.Instance.GenderName("ru", YZ2_GameElements.Melon)); // the other series' asset is not read
    }

    [Fact]
    public void AnUnreadableDataSetIsReportedWithItsFileAndCountsEveryElementHe()
    {
        using var content = new ContentFolder().Use();
        // PURPLE is no gender and stands on the third line of this text, which is why the reported
        // error must contain ":3" after the file name.
        content.Write("Resources/LangData/Zoriri.LanguageData.asset.yaml", "type: YZ1_LanguageData\nlanguageDataContainer:\n  foodSexRU: { Apple: PURPLE }\n");
        var errors = new System.Collections.Generic.List<string>();
        // The handler is static and outlives the test, so the previous one is put back in finally
        // even when the assertion fails.
        var previous = EngineLog.Handler;
        EngineLog.Handler = (type, text, _) => { if (type == LogType.Error) errors.Add(text); };
        try
        {
            // Asked inside the try because the collector must be in place when the data is read
            // and the error logged.
            Assert.Equal("HE", YZ1_LanguageData.Instance.GenderName("ru", YZ1_GameElements.Apple));
        }
        finally { EngineLog.Handler = previous; }
        Assert.Contains(errors, e => e.Contains("Zoriri.LanguageData.asset.yaml:3", StringComparison.Ordinal));
    }

    /// <summary>
    /// Normally the gender goes into the tag and the name stays "Food". With useOwnerName it goes
    /// into the name and the tag stays "Untagged". English has no gender data, so nothing is
    /// written.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppUILang.ru, false, "IT", "Food")]
    [InlineData(VorlinAppUILang.es, false, "SHE", "Food")]
    [InlineData(VorlinAppUILang.en, false, "Untagged", "Food")]
    [InlineData(VorlinAppUILang.ru, true, "Untagged", "IT")]
    public void TaggersWriteTheGenderOfTheInterfaceLanguageWhenTheyStart(VorlinAppUILang lang, bool series2ByName, string tag, string name)
    {
        using var shipped = new Yamzo.Tests.ShippedContent();
        Language(lang);
        var food = new SceneObject("Food");
        if (series2ByName)
        {
            // The shipped asset is of series 1, so series 2 holds every element as HE; one is changed to see it written.
            var tagger = food.AddComponent<YZ2_SexTagger>();
            tagger.thisGameElement = YZ2_GameElements.Apple;
            tagger.useOwnerName = true;
            YZ2_LanguageData.Instance.GetFoodSex("ru")![YZ2_GameElements.Apple] = YZ2_Sex.IT;
        }
        else
        {
            food.AddComponent<YZ1_SexTagger>().thisGameElement = YZ1_GameElements.Apple;
        }

        // The first step starts the tagger; its element and options must be set by then.
        host.Step(1);

        Assert.Equal(tag, food.Tag);
        Assert.Equal(name, food.Name);
    }
}
