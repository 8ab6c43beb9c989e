/*
 * Loads small hand-written map scenes into an engine test host and checks how the icon of a played
 * game reaches the static IconsPool. The constructor writes the prefabs, two scenes and the game
 * order and binds the services, so the tests only load ICONS, step frames until the builder has
 * started, and add an entry directly or through IFavouriteGames. What they inspect is the
 * builder's favouriteIconsQueue and the pool's list. The pool, the global machine variables and
 * the UnFadedHeard counter are static, so they are reached without a reference to the scene.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Zoriri.Data;
using Engine.Testing;
using Xunit;

namespace Zoriri.Map.Icons.Tests;

/// <summary>The map's opening (the pool object, one "Roror/UnFaded" a frame later) and first-played games' icons made
/// at once on the map, or queued until the map loads again.</summary>
public sealed class Map_GeneratePoolIconsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public Map_GeneratePoolIconsTests()
    {
        // The place prefab for type letter S. Its Anchor child is where the icon prefab ends up,
        // which gives the path place, Anchor, "7" checked below.
        content.Write("Resources/Prefabs/MAP/PLACES_CONTAINER/S.template.yaml", "name: S\nchildren:\n  - name: Anchor\n");
        content.Write("Resources/Prefabs/MAP/ICONS_CONTAINER/S/7.template.yaml",
            "name: \"7\"\ncomponents:\n  - { type: Total_MaskSettingsTool }\n");
        // Unlike prefab 7 this one carries no Total_MaskSettingsTool, which is what makes adding
        // "8S" throw.
        content.Write("Resources/Prefabs/MAP/ICONS_CONTAINER/S/8.template.yaml", "name: \"8\"\n");
        // The listener's transition is global, so hearing the event again enters Heard again and
        // runs the static call once more. The counter therefore shows repeats and not just a first
        // arrival.
        content.Write("Scenes/ICONS.scene.yaml", "objects:\n  - name: Pool\n    components:\n      - type: Map_GeneratePoolIcons\n"
            + "  - name: Listener\n    components:\n      - type: FsmComponent\n        fsm:\n          start: Idle\n          events: [\"Roror/UnFaded\"]\n"
            + "          globalTransitions: { \"Roror/UnFaded\": Heard }\n          states:\n            - name: Idle\n            - name: Heard\n"
            + "              actions:\n                - { type: CallStaticMethod, className: UnFadedHeard, methodName: Heard }\n");
        content.Write("Scenes/PIZZA.scene.yaml", "objects:\n  - name: Game\n");
        // A static field outlives the test object, so a count left by an earlier test would spoil
        // the next one.
        UnFadedHeard.Count = 0;
        ProjectContext.Instance.Container.Bind<IFavouriteGames>().To<FavouriteGames>().AsSingle();
        ProjectContext.Instance.Container.Bind<Tiko.ToolKit.Configuration.IAssetProvider>().To<Tiko.ToolKit.Configuration.AssetProvider>().AsSingle();
        ProjectContext.Instance.Container.Bind<Tiko.CrossPromotion.CartoonMapEntries>().AsSingle();
        // PIZZA stands at index 7 counted from zero, which is the 7 in IncrementGame(7) and in the
        // entry "7S".
        content.Write("Resources/GamesOrder.asset.yaml", "type: GamesOrder\nvs: [A, B, C, D, E, F, G, PIZZA]\ncategory: [FUN]\n");
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private static Map_GeneratePoolIcons Builder => EngineObject.FindObjectOfType<Map_GeneratePoolIcons>()!;

    [Fact]
    public void OpeningTheMapMakesTheBuilderThePoolAndAnnouncesItOnceOneFrameLater()
    {
        SceneManager.LoadScene("ICONS");
        host.Step();
        Assert.Same(Builder.Transform, IconsPool.PoolObject);
        // Read after the first frame and before the next ones, so an announcement made too early
        // shows up as 1 here.
        int afterStart = UnFadedHeard.Count;
        // Five frames instead of one leave room for a wrong second announcement to be counted.
        host.Step(5);

        Assert.Equal(0, afterStart);
        Assert.Equal(1, UnFadedHeard.Count);
    }

    [Fact]
    public void AFirstPlayedGameOnTheMapBecomesAnInactivePoolIconAtOnce()
    {
        SceneManager.LoadScene("ICONS");
        host.Step(2);

        Builder.AddNewFavouriteIcon("7S");

        Assert.Empty(Builder.favouriteIconsQueue);
        var place = Assert.Single(IconsPool.IconsList);
        Assert.Equal("7S", place.Name);
        Assert.False(place.ActiveSelf);
        Assert.Same(place, IconsPool.TakeFromPool("7S"));
        Assert.Equal("7", place.Transform.GetChild(0).GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void WhileAGameIsShownTheIconWaitsForTheMapToLoadAgainAndOtherScenesLeaveTheQueue()
    {
        SceneManager.LoadScene("ICONS");
        host.Step(2);
        // Kept in a variable because loading ICONS again brings a second Pool object with its own
        // builder, and a new search could return that one.
        var builder = Builder;
        // Without this, loading PIZZA would destroy the builder together with its queue.
        EngineObject.DontDestroyOnLoad(builder.SceneObject);
        SceneManager.LoadScene("PIZZA");
        host.Step(2);

        builder.AddNewFavouriteIcon("7S");
        // Loading a scene other than the map must not empty the queue, so the same game scene is
        // loaded once more.
        SceneManager.LoadScene("PIZZA");
        host.Step(2);
        Assert.Equal(new[] { "7S" }, builder.favouriteIconsQueue);
        Assert.Empty(IconsPool.IconsList);

        SceneManager.LoadScene("ICONS");
        host.Step(2);
        Assert.Empty(builder.favouriteIconsQueue);
        // The parent check proves that the surviving builder made the icon, not the one that came
        // with the reloaded scene.
        Assert.Contains(IconsPool.IconsList, p => p.Name == "7S" && p.Transform.Parent == builder.Transform);
    }

    [Fact]
    public void AnIconWithoutItsMaskToolIsAContentErrorAndTheQueueIsKept()
    {
        SceneManager.LoadScene("ICONS");
        host.Step(2);
        Assert.Throws<InvalidOperationException>(() => Builder.AddNewFavouriteIcon("8S"));
        Assert.Equal(new[] { "8S" }, Builder.favouriteIconsQueue);
    }

    [Fact]
    public void ThePlayCounterReachesTheBuilderThroughTheGlobalPoolVariable()
    {
        SceneManager.LoadScene("ICONS");
        host.Step(2);
        Assert.Same(Builder.SceneObject, FsmVariables.Global.GetOrAdd<FsmSceneObject>(FavouriteGames.IconsPoolVariable).Value);

        // Played twice on purpose: the second play must not add another icon, or Assert.Single
        // below fails.
        ProjectContext.Instance.Container.Resolve<IFavouriteGames>().IncrementGame(7);
        ProjectContext.Instance.Container.Resolve<IFavouriteGames>().IncrementGame(7);

        Assert.Equal("7S", Assert.Single(IconsPool.IconsList).Name);
    }
}

/// <summary>How often the test map's listener heard the map announced.</summary>
public static class UnFadedHeard
{
    /// <summary>
    /// Public and static because the scene's CallStaticMethod action reaches the class by name.
    /// </summary>
    public static int Count;

    public static void Heard() => Count++;
}
