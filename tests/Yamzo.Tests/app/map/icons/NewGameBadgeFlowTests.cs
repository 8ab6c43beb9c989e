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

    /// <summary>A game's map entry: its place in the catalogue.</summary>
    private static string Entry(string game) => Common.Scripts.Independent.Helpers.GameIconHelper.GamesOrder.IndexOf(game) + "S";

    [Theory]
    [InlineData("FunnyGames", "FUNNY_GAMES", "CAFE", "PIZZA", true)]
    [InlineData("MemoryAndAttention", "MEMORY_AND_ATTENTION", "AMBAR_SC", "PAROCHKI", true)]
    // Every memory game: the barn, the boxes and the three pairs rooms.
    [InlineData("MemoryAndAttention", "MEMORY_AND_ATTENTION", "AMBAR_SC PAROCHKI PairsSea PairsChests PairsPicnic", null, false)]
    public void AGameOpenedOnceLosesItsBadgeAndItsCategoryItsDotOnceNothingThereIsNew(
        string category, string row, string games, string? stillNewGame, bool dotAfter)
    {
        var opened = games.Split(' ').Select(Entry).ToArray();
        string? stillNew = stillNewGame is null ? null : Entry(stillNewGame);
        foreach (var entry in opened)
        {
            if (entry == opened[0]) rig.OpenFromTheMap(category, entry);
            else
            {
                // Back on the map, the category's row is still shown: the next game is tapped there.
                rig.Host.StepSeconds(1.1f);
                rig.TapOn(ShellFlowRig.MapIcon(entry), SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!);
                rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 15);
                rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
            }
            Assert.True(CardDot(row).ActiveSelf);
            Assert.True(CardDot("LETTERS").ActiveSelf);

            var game = SceneManager.GetActiveScene();
            var back = game.GetRootObjects().First(o => o.Name == "Buttons").Transform.Find("Back")!.SceneObject;
            rig.HoldOn(back, game.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!);
            rig.StepUntil(() => rig.ActiveState is MapSceneState, 5);
            rig.Host.Step(2);
            Assert.False(BadgeShown(entry));
        }

        if (stillNew is not null) Assert.True(BadgeShown(stillNew));
        Assert.Equal(dotAfter, CardDot(row).ActiveSelf);
        Assert.True(CardDot("LETTERS").ActiveSelf);
        Assert.Equal(string.Concat(opened.Select(e => "_" + e)), PlayerPrefs.GetString(NewIconController1.LoadedGameListKey));
    }
}
