/*
 * Checks how the settings asset turns its JSON documents into typed entries, how it reports broken
 * ones, and how it rebuilds ratings. Tests pass the documents to world.Use, which returns the
 * loaded settings, and then inspect the dictionaries. One test changes the static DataStorage and
 * calls Load again, to see what a failed load leaves behind.
 */
using System;
using System.Globalization;
using System.Threading;
using Engine;
using Tiko.ToolKit;
using Xunit;

namespace Zoriri.LearningSystem.Tests;

public sealed class LSSettingsAssetTests : IDisposable
{
    private readonly LearningWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_documents_read_into_typed_entries_whatever_the_running_culture()
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        // German uses a comma as the decimal sign and a point for grouping, so parsing "2.5" by
        // culture could give 25. The culture belongs to the thread and is put back in the finally
        // block, or later tests would inherit it.
        Thread.CurrentThread.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // Spaces inside a group are dropped, even doubled ones. Enum values may be given by
            // name or number: 1 reads as Repeating and 22 as EGG.
            var settings = world.Use("{\"ru\": [\"А  О У\", \"Б В\"], \"en\": [\"ABC\"]}", "{\"en\": [\"A:2.5\", \"B:1\"]}",
                sceneTypes: "{\"A\": 1, \"B\": \"Teaching\"}", foodExceptions: "{\"A\": [\"BANANA\", 22]}");
            Assert.Equal(new[] { "АОУ", "БВ" }, Array.ConvertAll(settings.langCharGroups[VorlinAppUILang.ru], g => g.chars));
            Assert.Equal(2.5f, settings.charsRating[VorlinAppUILang.en][0].rating);
            Assert.Equal(LSSettingsAsset.SceneType.Repeating, settings.sceneTypes["A"]);
            Assert.Equal(new[] { LSSettingsAsset.FoodName.BANANA, LSSettingsAsset.FoodName.EGG }, settings.sceneFoodExceptions["A"]);
            // Writing has to use the point as well, or the text could not be read back.
            Assert.Equal("A:2.5", LSSettingsAsset.CharRating.Serialize(settings.charsRating[VorlinAppUILang.en][0]));
        }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData("{\"en\": [\"A1\"]}", "no ':'")]
    [InlineData("{\"en\": [\"A:x\"]}", "no number")]
    [InlineData("{\"xx\": [\"A:1\"]}", "'xx' is no VorlinAppUILang")]
    [InlineData("[\"A:1\"]", "not a JSON object")]
    [InlineData("{\"en\": \"A:1\"}", "not an array")]
    public void A_broken_document_is_an_error_naming_it_and_the_later_documents_keep_what_they_had(string ratings, string why)
    {
        var settings = world.Use("{\"en\": [\"A\"]}", "{\"en\": [\"A:1\"]}");
        var before = settings.langsBadWords;
        // The documents are read in order and Load throws at charsRating, before it reaches the
        // offensive words. Their dictionary must therefore still be the same instance as before.
        LSSettingsAsset.DataStorage.charsRating = ratings;
        var error = Assert.Throws<FormatException>(settings.Load);
        Assert.Contains("charsRating", error.Message);
        Assert.Contains(why, error.Message);
        Assert.Same(before, settings.langsBadWords);
    }

    [Fact]
    public void Recreating_the_ratings_keeps_the_existing_ones_and_adds_the_missing_letters_at_1()
    {
        var settings = world.Use("{\"en\": [\"A B\", \"C A\"], \"ru\": [\"Б\"]}", "{\"en\": [\"B:7\"]}");
        settings.RecreateCharsRating();
        // B keeps its 7 and its place at the front. Missing letters are appended once per
        // occurrence in the groups, so A, which stands in two groups, is added twice.
        Assert.Equal(new[] { "B:7", "A:1", "C:1", "A:1" }, Array.ConvertAll(settings.charsRating[VorlinAppUILang.en], LSSettingsAsset.CharRating.Serialize));
        // ru had no rating entry at all and gets a new one.
        Assert.Equal(new[] { "Б:1" }, Array.ConvertAll(settings.charsRating[VorlinAppUILang.ru], LSSettingsAsset.CharRating.Serialize));
    }

    [Fact]
    public void The_test_language_is_only_one_with_letters()
    {
        var settings = world.Use("{\"en\": [\"A\"], \"ru\": [\"\", \"\"]}", "{}");
        settings.TestLang = VorlinAppUILang.en;
        // ru has groups but no letters in them, so it is refused and en stays. Each of its two
        // empty groups gives a warning, followed by one for the language.
        settings.TestLang = VorlinAppUILang.ru;
        Assert.Equal(VorlinAppUILang.en, settings.TestLang);
        Assert.Equal(new[] { "Group is empty", "Group is empty", "Current language missed in Char Group" }, world.Warnings());
    }
}
