/*
 * Checks how a TextFilter picks the value for a language and keeps its stored data whole. DataFor
 * reads singleData, the per-language dictionary or the list of language sets, depending on mode,
 * and the latter two rely on an entry for none as the fallback. LabelFilter is a minimal filter
 * whose labels show which value was picked. The editor callbacks restore missing fallbacks, the
 * serialization callbacks move the collections through arrays, and the last class reads a filter
 * from a written template.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;
using static Tiko.ToolKit.VorlinAppUILang;

namespace Tiko.ToolKit.Utilities.TextFilters.Tests;

/// <summary>A filter whose value is a label; it records the labels it was applied with.</summary>
public sealed class LabelFilter : TextFilter<LabelFilter.Data>
{
    /// <summary>
    /// As a record it compares by content, so a copy equals its source. The cases that need
    /// separate objects therefore use NotSame.
    /// </summary>
    public sealed record Data
    {
        public string Label = "";

        public Data() { }

        /// <summary>
        /// EditorReset builds its starting values through this constructor, which is why they read
        /// "from Apple" for the mesh made in the test constructor.
        /// </summary>
        public Data(TextMesh text) => Label = "from " + text.Text;
    }

    /// <summary>
    /// Keeps the labels in call order, one entry for each Apply.
    /// </summary>
    public readonly List<string> Applied = new();

    public override string FilterTitle => "Label";

    protected override void Apply(TextMesh text, Data data) => Applied.Add(data.Label);
}

public sealed class TextFilterTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly LabelFilter filter;

    public TextFilterTests()
    {
        var obj = new SceneObject("Label");
        obj.AddComponent<TextMesh>().Text = "Apple";
        // Added after the TextMesh on the same object, where the filter's Apply and EditorReset
        // look for their text.
        filter = obj.AddComponent<LabelFilter>();
    }

    public void Dispose() => host.Dispose();

    private static LabelFilter.Data D(string label) => new() { Label = label };

    private static LabelFilter.LanguageSetData Set(string label, params VorlinAppUILang[] languages)
        => new() { LanguageSet = new HashSet<VorlinAppUILang>(languages), FilterData = D(label) };

    /// <summary>
    /// zhTW has no entry of its own and gets the value stored under none, just as en does.
    /// </summary>
    [Theory]
    [InlineData(ru, "russian")]
    [InlineData(en, "fallback")]
    [InlineData(zhTW, "fallback")]
    public void PerLanguageUsesTheLanguagesValueElseNone(VorlinAppUILang language, string expected)
    {
        filter.mode = LabelFilter.Mode.PerLanguage;
        filter.langDataDictionary[none] = D("fallback");
        filter.langDataDictionary[ru] = D("russian");
        Assert.Equal(expected, filter.DataFor(language).Label);
    }

    [Theory]
    [InlineData(en, "english")]
    [InlineData(ru, "russian")]
    [InlineData(ja, "fallback")]
    public void CustomSetTakesTheFirstSetListingTheLanguage(VorlinAppUILang language, string expected)
    {
        filter.mode = LabelFilter.Mode.CustomSet;
        // en is listed in the first and last sets, and the first wins. The none set stands before
        // the Russian one, yet ru still finds its own set, so none is used after the whole list
        // has failed to match.
        filter.languageSetData.AddRange(new[] { Set("english", en, enGB), Set("fallback", none), Set("russian", ru, en) });
        Assert.Equal(expected, filter.DataFor(language).Label);
    }

    [Fact]
    public void EditedSetsWithoutNoneGetANoneSetInFront()
    {
        filter.singleData = D("single");
        filter.mode = LabelFilter.Mode.CustomSet;
        filter.languageSetData.Add(Set("russian", ru));
        // The callback puts a none set at index 0 whose value is a copy of singleData, so later
        // edits to one do not change the other. It also points each set back at the list that
        // holds it.
        filter.OnLanguageSetDataChanged();

        Assert.Equal(2, filter.languageSetData.Count);
        Assert.Equal(new[] { none }, filter.languageSetData[0].LanguageSet);
        Assert.Equal("single", filter.DataFor(fr).Label);
        Assert.NotSame(filter.singleData, filter.languageSetData[0].FilterData);
        Assert.All(filter.languageSetData, s => Assert.Same(filter.languageSetData, s.LanguageSetDataList));
    }

    [Fact]
    public void EditorResetStartsFromTheTextAndKeepsTheFallbacks()
    {
        filter.langDataDictionary[ru] = D("old");
        filter.EditorReset();

        Assert.Equal("from Apple", filter.singleData.Label);
        // The Russian entry is gone: a reset rebuilds the dictionary with none alone instead of
        // adding to it.
        Assert.Equal(new[] { none }, filter.langDataDictionary.Keys);
        Assert.Equal("from Apple", filter.langDataDictionary[none].Label);
        Assert.NotSame(filter.singleData, filter.langDataDictionary[none]);
        Assert.Single(filter.languageSetData);

        filter.langDataDictionary.Clear();
        // Emptying the dictionary by hand would leave PerLanguage mode without a fallback, so the
        // change callback puts the none entry back.
        filter.OnLangDataDictionaryChanged();
        Assert.Equal("from Apple", filter.langDataDictionary[none].Label);
    }

    [Fact]
    public void SavingAndLoadingKeepsPairsAndSetsInOrder()
    {
        filter.langDataDictionary[none] = D("n");
        filter.langDataDictionary[de] = D("d");
        filter.languageSetData.AddRange(new[] { Set("first", en, enGB), Set("second", none) });
        filter.OnBeforeSerialize();
        // Clearing both collections leaves the arrays filled by OnBeforeSerialize as the single
        // source for the reload.
        filter.langDataDictionary.Clear();
        filter.languageSetData.Clear();
        filter.OnAfterDeserialize();

        Assert.Equal(new[] { (none, "n"), (de, "d") }, filter.langDataDictionary.Select(p => (p.Key, p.Value.Label)));
        Assert.Equal(new[] { "first", "second" }, filter.languageSetData.Select(s => s.FilterData.Label));
        // A HashSet promises no order, so the languages are sorted before the comparison.
        Assert.Equal(new[] { en, enGB }, filter.languageSetData[0].LanguageSet.OrderBy(l => l));
        // The back reference is not part of the written data and has to be set again on load.
        Assert.Same(filter.languageSetData, filter.languageSetData[1].LanguageSetDataList);
        // The arrays serve just for the transfer and are dropped after loading, leaving the
        // collections as the one copy of the data.
        Assert.Null(filter.langDataDictionaryKeys);
        Assert.Null(filter.languageSetLanguages);
    }

    [Fact]
    public void MissingFallbacksAndBadDataFail()
    {
        filter.mode = LabelFilter.Mode.PerLanguage;
        // Nothing is stored under none yet, so the dictionary lookup fails instead of returning an
        // empty value. The set list fails in the same situation with its own exception type, and
        // so does an unknown mode.
        Assert.Throws<KeyNotFoundException>(() => filter.DataFor(en));
        filter.mode = LabelFilter.Mode.CustomSet;
        filter.languageSetData.Add(Set("russian", ru));
        Assert.Throws<InvalidOperationException>(() => filter.DataFor(en));
        filter.mode = (LabelFilter.Mode)7;
        Assert.Throws<ArgumentOutOfRangeException>(() => filter.DataFor(en));

        // A repeated key is rejected while loading; neither value silently replaces the other.
        filter.langDataDictionaryKeys = new[] { ru, ru };
        filter.langDataDictionaryValues = new[] { D("a"), D("b") };
        Assert.Throws<ArgumentException>(() => filter.OnAfterDeserialize());
    }

    /// <summary>
    /// Names come from the localisation side as English words; an unknown or empty one gives none,
    /// the key of the fallback value.
    /// </summary>
    [Theory]
    [InlineData("Russian", ru)]
    [InlineData("English", en)]
    [InlineData("Klingon", none)]
    [InlineData("", none)]
    public void LocalisationLanguageNamesMapToInterfaceLanguages(string name, VorlinAppUILang expected)
        => Assert.Equal(expected, LabelFilter.LanguageFromName(name));

    [Fact]
    public void ApplyUsesTheChosenValue()
    {
        filter.singleData = D("single");
        // The public Apply picks the value and passes it to LabelFilter's own override. No mode is
        // set, so the default takes singleData.
        filter.Apply(filter.GetComponent<TextMesh>()!);
        Assert.Equal(new[] { "single" }, filter.Applied);
    }
}

public sealed class AuthoredTextFilterTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public void Dispose()
    {
        // Released in the reverse of the order in which the two fields were created.
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void FilterWrittenInATemplateChoosesItsStoredLanguageValue()
    {
        // Enum values are written as numbers. Mode 1 reads the dictionary, where key 2 is ru with
        // size 24 and key 0 is none with size 30, which en falls back to. The set list holds one
        // set, which includes zh.
        content.Write("Resources/Labels/Title.template.yaml", """
            name: Title
            components:
              - type: TextMesh
                text: Soup
              - type: FontSizeFilter
                mode: 1
                langDataDictionaryKeys: [0, 2]
                langDataDictionaryValues: [ { FontSize: 30 }, { FontSize: 24 } ]
                languageSetLanguages: [ { Array: [3, 9] } ]
                languageSetFilterValues: [ { FontSize: 18 } ]
            """);
        var title = EngineObject.Instantiate(Resources.Load<SceneObject>("Labels/Title")!);
        var filter = title.GetComponent<FontSizeFilter>()!;
        Assert.Equal(24f, filter.DataFor(VorlinAppUILang.ru).FontSize);
        Assert.Equal(30f, filter.DataFor(VorlinAppUILang.en).FontSize);
        filter.mode = FontSizeFilter.Mode.CustomSet;
        Assert.Equal(18f, filter.DataFor(VorlinAppUILang.zh).FontSize);
    }
}
