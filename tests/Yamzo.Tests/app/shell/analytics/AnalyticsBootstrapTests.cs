/*
 * Checks that the bootstrap component makes sure one analytics controller and one after-game
 * banner controller exist, and that finished games reach the cross-promotion counter. The first
 * class works on a bare host with a recording client registered for the analytics service, and
 * calls the banner controller directly. The second plays the same count through the whole shell
 * flow, from opening a game to returning to the map. The counter belongs to
 * BannerIAPAndCrossController, so both classes read it there.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Xunit;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.Analytics.Tests;

/// <summary>The component that makes the analytics controller and the after-game banner chooser exist.</summary>
public sealed class AnalyticsBootstrapTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public AnalyticsBootstrapTests()
    {
        AnalyticsServiceLocator.Register(new ClientA(new List<string>()));
        AnalyticsServiceBootstrap.Configure();
        // An empty scene, registered by name so that LoadScene has something to load in place of
        // the first one.
        SceneManager.RegisterScene("Next", _ => { });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts only components that are still alive, so a destroyed duplicate does not spoil the
    /// expected one.
    /// </summary>
    private static int Live<T>() where T : Component => EngineObject.FindObjectsOfType<T>().Count(c => c.IsAlive());

    [Fact]
    public void OnASceneWithoutThemBothAreMadeOnceAndOutliveTheScene()
    {
        host.Add<AnalyticsBootstrap>("bootstrap");
        // The second bootstrap has to find what the first one made; otherwise the counts below
        // would be two.
        host.Add<AnalyticsBootstrap>("another bootstrap");
        // Counted before the instances are asked for: asking makes them too.
        Assert.Equal(1, Live<QK_AnalyticsController>());
        Assert.Equal(1, Live<PostGameBannerController>());
        var controller = QK_AnalyticsController.Instance;
        var banners = PostGameBannerController.Instance;

        // Loading Next replaces the scene in which both were made. Comparing the instances, and
        // not just the counts, shows that they survived and were not made anew.
        SceneManager.LoadScene("Next");
        host.Step(2);
        Assert.Same(controller, QK_AnalyticsController.Instance);
        Assert.Same(banners, PostGameBannerController.Instance);
        Assert.Equal(1, Live<QK_AnalyticsController>());
        Assert.Equal(1, Live<PostGameBannerController>());
    }

    [Fact]
    public void OnesThatExistAreTakenAndOneSwitchedOffIsLeftOff()
    {
        var controller = new SceneObject("analytics").AddComponent<QK_AnalyticsController>();
        var banners = new SceneObject("banners").AddComponent<PostGameBannerController>();
        // A switched-off controller must still be recognised as present: the bootstrap may neither
        // add another nor switch this one on.
        banners.SceneObject.SetActive(false);

        host.Add<AnalyticsBootstrap>("bootstrap");

        Assert.Same(controller, QK_AnalyticsController.Instance);
        Assert.Same(banners, PostGameBannerController.Instance);
        Assert.False(banners.SceneObject.ActiveSelf);
        Assert.Equal(1, Live<QK_AnalyticsController>());
    }

    [Fact]
    public void EachFinishedGameIsCountedForTheCrossPromotionBannerUntilItsFormShows()
    {
        host.Add<AnalyticsBootstrap>("bootstrap");
        PostGameBannerController.Instance!.UpdateInfo();
        PostGameBannerController.Instance!.UpdateInfo();
        // Two calls give 2; after the reset one more call gives 1 and not 3, so counting starts
        // again from zero.
        Assert.Equal(2, BannerIAPAndCrossController.GamesSinceCrossBanner);

        BannerIAPAndCrossController.ResetCrossBannerCounter();
        PostGameBannerController.Instance!.UpdateInfo();
        Assert.Equal(1, BannerIAPAndCrossController.GamesSinceCrossBanner);
    }
}

/// <summary>The first edition counts a game for the after-game banner when the child leaves it.</summary>
public sealed class PostGameBannerFlowTests : IDisposable
{
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void LeavingAGameForTheMapCountsIt()
    {
        rig.OpenFromTheMap("Math", "10S");
        Assert.Equal(0, BannerIAPAndCrossController.GamesSinceCrossBanner);

        var game = SceneManager.GetActiveScene().GetRootObjects();
        var back = game.First(o => o.Name == "Buttons").Transform.Find("Back")!.SceneObject;
        // Leaves the game as a child would, by holding the Back button under the game's own
        // camera, so the count of 1 has to come from the flow itself and not from a call in the
        // test.
        rig.HoldOn(back, game.First(o => o.Name == "Main Camera").GetComponent<Camera>()!);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 5);

        Assert.Equal(1, BannerIAPAndCrossController.GamesSinceCrossBanner);
        Assert.True(PostGameBannerController.Instance.IsAlive());
    }
}
