/*
 * Checks how a scenario finds scene objects from stored paths, how object list entries resolve,
 * and which lines count as comments. The path tests build small hierarchies with Child inside a
 * ScenarioRig, which supplies the engine world and records the log. GeneratePath and RestorePath
 * are tested as inverses, then RestorePath is tested where several objects share a name. The last
 * two tests need no rig.
 */
using Engine;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario.Tests;
using Tiko.ToolKit.Scenario.TextWithFields;
using Xunit;

namespace Tiko.ToolKit.Scenario.Extensions.Tests;

public class ScenePathExtensionsTests
{
    private static SceneObject Child(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    [Fact]
    public void Paths_round_trip_between_sibling_child_and_root()
    {
        using var rig = new ScenarioRig();
        var stage = new SceneObject("Stage");
        var player = Child("Player", stage);
        var sibling = Child("Apple", stage);
        var child = Child("C", player);
        // The number counts the levels climbed from the player and the rest names the object below
        // that point. Apple shares the parent Stage, so one step up gives "1☺Apple", while the
        // player's own child needs none and gives "0☺C".
        Assert.Equal("1☺Apple", ScenePathExtensions.GeneratePath(sibling, player));
        Assert.Equal("0☺C", ScenePathExtensions.GeneratePath(child, player));
        Assert.Equal("", ScenePathExtensions.GeneratePath(player, player));
        Assert.Same(sibling, ScenePathExtensions.RestorePath(player, "1☺Apple"));
        Assert.Same(child, ScenePathExtensions.RestorePath(player, "0☺C"));
        Assert.Same(player, ScenePathExtensions.RestorePath(player, ""));
        // Null means no path and gives no object, unlike the empty path, which names the player
        // itself.
        Assert.Null(ScenePathExtensions.RestorePath(player, null));
    }

    [Fact]
    public void A_copy_elsewhere_never_wins_over_the_players_own_object_and_ambiguity_is_reported()
    {
        using var rig = new ScenarioRig();
        var other = new SceneObject("OtherGame");
        Child("Apple", other); // the same name in another game, found first by a global search
        var stage = new SceneObject("Stage");
        var player = Child("Player", stage);
        var mine = Child("Apple", stage);
        Assert.Same(mine, ScenePathExtensions.RestorePath(player, "1☺Apple"));

        mine.Name = "Renamed"; // not found where it was: the global search finds two, prefers the nearer
        // Two objects called Apple now sit under Stage besides the one in OtherGame. The earlier
        // one under Stage must be returned, and the choice must leave a warning in the log.
        var near = Child("Apple", stage);
        Child("Apple", stage);
        Assert.Same(near, ScenePathExtensions.RestorePath(player, "1☺Apple"));
        Assert.True(rig.Logged(LogLevel.Warning, "'1☺Apple' is ambiguous"));
    }

    [Fact]
    public void Asset_entries_outside_the_list_resolve_to_none()
    {
        var objects = new SerializableObjectArray();
        // An asset entry is the mark followed by an index. Neither 5, which is past the end of the
        // empty asset list, nor the unreadable "x" may throw; asking for entry 2 does, because
        // only two patches exist.
        objects.patches.Add(SerializableObjectArray.AssetMarkChar + "5");
        objects.patches.Add(SerializableObjectArray.AssetMarkChar + "x");
        Assert.Null(objects.Item(0, null));
        Assert.Null(objects.Item(1, null));
        Assert.Throws<System.ArgumentOutOfRangeException>(() => objects.Item(2, null));
    }

    /// <summary>
    /// Leading spaces are passed over before the comment mark is looked for, and a blank line is
    /// not a comment.
    /// </summary>
    [Theory]
    [InlineData("^ end", true)]
    [InlineData("  ' note", true)]
    [InlineData("~", true)]
    [InlineData("rec", false)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    public void Comment_lines(string text, bool comment) => Assert.Equal(comment, text.IsScenarioComment());
}
