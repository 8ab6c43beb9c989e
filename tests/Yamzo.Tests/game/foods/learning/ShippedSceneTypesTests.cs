using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine;
using Xunit;

namespace Zoriri.LearningSystem.Tests;

/// <summary>The scene types the game ships: every letter game of either edition finds its own, so a child's play
/// prints nothing; a scene missing from the list is taught as a teaching scene with a note for developers only.</summary>
public sealed class ShippedSceneTypesTests
{
    /// <summary>The scenes of both editions' build lists whose state machines ask the learning system for letters.</summary>
    public static IEnumerable<object[]> LetterGames()
    {
        var root = Yamzo.Tests.ShippedContent.DefaultRoot;
        var build = File.ReadAllText(Path.Combine(root, "build.yaml"));
        return Regex.Matches(build, @"scenes: \[(.*?)\]", RegexOptions.Singleline)
            .SelectMany(m => m.Groups[1].Value.Split(',').Select(s => s.Trim()))
            .Distinct()
            .Where(s => File.Exists(Path.Combine(root, "Scenes", s + ".scene.yaml"))
                && File.ReadAllText(Path.Combine(root, "Scenes", s + ".scene.yaml")).Contains("LS_RequestChars"))
            .Select(s => new object[] { s });
    }

    [Theory]
    [MemberData(nameof(LetterGames))]
    public void A_letter_game_of_either_edition_has_its_scene_type_and_asks_for_letters_without_a_word(string scene)
    {
        using var world = new LearningWorld(scene);
        using var content = new Yamzo.Tests.ShippedContent();
        var shipped = Resources.Load<LSDataStorage>("LSDataStorage")!;
        world.Use(shipped.langCharGroups, shipped.charsRating, shipped.sceneTypes, shipped.langsBadWordsIntersections, shipped.langsBadWords,
            shipped.sceneFoodExceptions);
        Assert.True(world.Settings.sceneTypes.ContainsKey(scene), $"{scene} has no scene type");
        Assert.NotEqual("", LSController.RequestChars(System.Array.Empty<string>(), 4, 3).trueChar);
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains(LSController.UnknownSceneMessage));
    }

    [Fact]
    public void A_scene_missing_from_the_list_teaches_new_letters_and_leaves_only_a_developer_note()
    {
        using var world = new LearningWorld("NOT_A_LISTED_GAME");
        world.Use("{\"en\": [\"A B\", \"C D\"]}", "{\"en\": [\"A:1\", \"B:1\", \"C:1\", \"D:1\"]}");
        Assert.Contains(LSController.RequestChars(System.Array.Empty<string>(), 0, 0).trueChar, new[] { "A", "B" });
        Assert.DoesNotContain(world.Log.Lines, l => l.Type != LogType.Log && l.Text.Contains(LSController.UnknownSceneMessage));
        Assert.Contains(world.Log.Lines, l => l.Type == LogType.Log && l.Text.Contains(LSController.UnknownSceneMessage) && l.Text.Contains("NOT_A_LISTED_GAME"));
    }

    [Fact]
    public void Wrong_letters_the_offensive_words_thin_out_are_made_up_from_another_pass_repeating_as_few_as_can_be()
    {
        // As the shipped mushrooms beside an English "A": six wrong letters asked, the word beginning with A and its
        // neighbours leaves five; the game's rows must not show blank mushrooms.
        using var world = new LearningWorld("Mushrooms");
        world.Use("{\"en\": [\"A\", \"B C D E F G H\"]}", "{\"en\": [\"A:1\", \"B:1\", \"C:1\", \"D:1\", \"E:1\", \"F:1\", \"G:1\", \"H:1\"]}",
            "{\"Mushrooms\": \"Teaching\"}", badWords: "{\"en\": [\"ABCDEF\"]}");
        for (int i = 0; i < 20; i++)
        {
            var answer = LSController.RequestChars(System.Array.Empty<string>(), 7, 6);
            Assert.Equal("A", answer.trueChar);
            Assert.Equal(6, answer.falseChars!.Length);
            Assert.Equal(new[] { "D", "E", "F", "G", "H" }, answer.falseChars.Distinct().OrderBy(c => c, System.StringComparer.Ordinal));
        }
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains("Lower falseCharsCountRequested"));
    }

    [Fact]
    public void The_shipped_mushrooms_get_their_six_wrong_letters_beside_an_english_A()
    {
        using var world = new LearningWorld("Mushrooms");
        using var content = new Yamzo.Tests.ShippedContent();
        var shipped = Resources.Load<LSDataStorage>("LSDataStorage")!;
        world.Use(shipped.langCharGroups, shipped.charsRating, shipped.sceneTypes, shipped.langsBadWordsIntersections, shipped.langsBadWords,
            shipped.sceneFoodExceptions);
        LSController.RequestChars(System.Array.Empty<string>(), 7, 6);
        LSController.TrueChar = "A";
        var wrong = LSController.FalseChars;
        Assert.NotNull(wrong);
        Assert.Equal(6, wrong!.Length);
        Assert.DoesNotContain("A", wrong);
    }

    [Fact]
    public void Wrong_letters_no_pass_can_give_are_a_developer_note_not_a_warning()
    {
        // Every pass adds A and B and the word "BA" takes the B away again: no number of passes gives one.
        using var world = new LearningWorld("Mushrooms");
        world.Use("{\"en\": [\"A B\"]}", "{\"en\": [\"A:1\", \"B:1\"]}", "{\"Mushrooms\": \"Teaching\"}", badWords: "{\"en\": [\"BA\"]}");
        LSController.RequestChars(System.Array.Empty<string>(), 0, 0);
        LSController.TrueChar = "A";
        LSController.RequestChars(System.Array.Empty<string>(), 7, 1);
        LSController.TrueChar = "A";
        Assert.Null(LSController.FalseChars);
        Assert.DoesNotContain(world.Log.Lines, l => l.Type != LogType.Log && l.Text.Contains("wrong letters"));
        Assert.Contains(world.Log.Lines, l => l.Type == LogType.Log && l.Text.Contains("Lower falseCharsCountRequested"));
    }
}
