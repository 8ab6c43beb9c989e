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
}
