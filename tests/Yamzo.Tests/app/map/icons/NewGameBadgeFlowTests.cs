using System;
using System.Linq;
using Engine;
using Xunit;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Map.Icons.Tests;

/// <summary>The "new" badges of the shipped map as a child meets them: a game opened from its tile and left again has
/// lost its tile's badge, and its category card keeps its dot only while another of its games is still new.</summary>
public sealed class NewGameBadgeFlowTests : IDisposable
{
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    private static SceneObject MapRoot => SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Root");

    private static SceneObject CardDot(string category) =>
        MapRoot.Transform.Find("Pagination/Row/Row/" + category + "/Tile/ATTENTION")!.SceneObject;

    private static bool BadgeShown(string entry) => ShellFlowRig.MapIcon(entry).Transform.Find("NEW")!.SceneObject.ActiveInHierarchy;

    [Theory]
    [InlineData("FunnyGames", "FUNNY_GAMES", "1S", "0S", true)]
    [InlineData("MemoryAndAttention", "MEMORY_AND_ATTENTION", "18S", null, false)]
    public void AGameOpenedOnceLosesItsBadgeAndItsCategoryItsDotOnceNothingThereIsNew(
        string category, string row, string entry, string? stillNew, bool dotAfter)
    {
        rig.OpenFromTheMap(category, entry);
        Assert.True(CardDot(row).ActiveSelf);
        Assert.True(CardDot("LETTERS").ActiveSelf);

        var game = SceneManager.GetActiveScene();
        var back = game.GetRootObjects().First(o => o.Name == "Buttons").Transform.Find("Back")!.SceneObject;
        rig.HoldOn(back, game.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 5);
        rig.Host.Step(2);

        Assert.False(BadgeShown(entry));
        if (stillNew is not null) Assert.True(BadgeShown(stillNew));
        Assert.Equal(dotAfter, CardDot(row).ActiveSelf);
        Assert.True(CardDot("LETTERS").ActiveSelf);
        Assert.Equal("_" + entry, PlayerPrefs.GetString(NewIconController1.LoadedGameListKey));
    }
}
