/*
 * Follows the ratings file from save to load across simulated restarts. A test sets ratings in
 * memory, saves or writes the file by hand, and then calls Restart, which builds fresh settings
 * before LoadCharRating merges the file into them. A value that differs from the start rating of 1
 * therefore shows whether it came from the file.
 */
using System;
using System.IO;
using System.Text;
using Tiko.ToolKit;
using Xunit;

namespace Zoriri.LearningSystem.Tests;

public sealed class LSControllerRatingsFileTests : IDisposable
{
    private const string Groups = "{\"en\": [\"A B\"], \"ru\": [\"Б\"]}";
    private const string Ratings = "{\"en\": [\"A:1\", \"B:1\"], \"ru\": [\"Б:1\"]}";
    private readonly LearningWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>What a new start of the program sees: fresh settings from the documents, then the file.</summary>
    private void Restart(string ratings = Ratings, string groups = Groups)
    {
        // The settings must be in place before the load, because the stored ratings are merged
        // into them.
        world.Use(groups, ratings);
        LSController.LoadCharRating();
    }

    [Fact]
    public void The_ratings_survive_a_restart_as_one_compact_UTF8_file_without_BOM()
    {
        world.Use(Groups, Ratings);
        world.SetRating("A", 12.5f);
        world.Settings.charsRating[VorlinAppUILang.ru][0].rating = 3f;
        LSController.SaveCharRating();

        var bytes = File.ReadAllBytes(LSController.PersistentDataPath());
        // 0xEF is the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        // The whole text is compared, so language order, the unescaped Cyrillic letter and the
        // form 1.0 for whole numbers are all fixed.
        Assert.Equal("{\"en\":[{\"chr\":\"A\",\"rating\":12.5},{\"chr\":\"B\",\"rating\":1.0}],\"ru\":[{\"chr\":\"Б\",\"rating\":3.0}]}",
            Encoding.UTF8.GetString(bytes));

        Restart();
        Assert.Equal(12.5f, world.Rating("A"));
        Assert.Equal(1f, world.Rating("B"));
        Assert.Equal(3f, world.Rating("Б", VorlinAppUILang.ru));
    }

    [Fact]
    public void Letters_added_by_a_settings_update_keep_their_start_rating_and_are_taught()
    {
        world.Use("{\"en\": [\"A\"]}", "{\"en\": [\"A:1\"]}");
        world.SetRating("A", 11f);
        LSController.SaveCharRating();

        // Restart takes the ratings first and the groups second, the reverse of world.Use.
        Restart("{\"en\": [\"A:1\", \"C:1\"]}", "{\"en\": [\"A C\"]}");
        Assert.Equal(11f, world.Rating("A"));
        Assert.Equal(1f, world.Rating("C"));
        // A at 11 counts as learned, which leaves C at 1 as the only letter to teach, so the
        // random choice has one outcome.
        Assert.Equal("C", LSController.RequestChars(Array.Empty<string>(), 0, 0).trueChar);
    }

    /// <summary>
    /// The cases are JSON cut off in the middle, an array as the root, an unknown language key, and
    /// an object where the list of entries belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"en\": [{\"chr\": \"A\", \"rating\": 5")]
    [InlineData("[1, 2]")]
    [InlineData("{\"xx\": []}")]
    [InlineData("{\"en\": {\"chr\": \"A\"}}")]
    public void An_unreadable_file_keeps_the_ratings_and_is_set_aside_for_inspection(string text)
    {
        world.Use(Groups, Ratings);
        // 4 differs from the 1 in the settings, so the check after the load shows that the ratings
        // in memory are kept, not reset.
        world.SetRating("A", 4f);
        var path = LSController.PersistentDataPath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);

        LSController.LoadCharRating();

        Assert.Equal(4f, world.Rating("A"));
        Assert.False(File.Exists(path));
        Assert.Equal(text, File.ReadAllText(path + LSController.UnreadableSuffix));
        Assert.Contains(world.Errors(), e => e.Contains("cannot be read"));

        LSController.SaveCharRating(); // the next save writes a sound file again
        // Restart puts A back to 1 first, so the 4 below has to come from the newly saved file.
        Restart();
        Assert.Equal(4f, world.Rating("A"));
    }

    [Fact]
    public void Without_a_file_the_ratings_stay_as_the_settings_give_them()
    {
        world.Use(Groups, Ratings);
        world.SetRating("A", 2f);
        LSController.LoadCharRating();
        Assert.Equal(2f, world.Rating("A"));
        Assert.Empty(world.Errors());
    }
}
