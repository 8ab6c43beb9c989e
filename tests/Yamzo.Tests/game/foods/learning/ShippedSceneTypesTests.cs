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
    public void Too_few_wrong_letters_left_by_the_offensive_words_is_a_developer_note_not_a_warning()
    {
        // As the shipped mushrooms beside an English "A": six wrong letters asked, the words beginning with A's
        // neighbours leave five.
        using var world = new LearningWorld("Mushrooms");
        world.Use("{\"en\": [\"A\", \"B C D E F G H\"]}", "{\"en\": [\"A:1\", \"B:1\", \"C:1\", \"D:1\", \"E:1\", \"F:1\", \"G:1\", \"H:1\"]}",
            "{\"Mushrooms\": \"Teaching\"}", badWords: "{\"en\": [\"ABCDEF\"]}");
        var answer = LSController.RequestChars(System.Array.Empty<string>(), 7, 6);
        Assert.Equal("A", answer.trueChar);
        Assert.Null(answer.falseChars);
        Assert.DoesNotContain(world.Log.Lines, l => l.Type != LogType.Log && l.Text.Contains("wrong letters"));
        Assert.Contains(world.Log.Lines, l => l.Type == LogType.Log && l.Text.Contains("Lower falseCharsCountRequested"));
    }
}
