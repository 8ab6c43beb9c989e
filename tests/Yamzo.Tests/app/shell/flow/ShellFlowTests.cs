using System;
using System.Linq;
using Engine;
using Tiko.Ads.StandIns;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.Flow.Tests;

/// <summary>The first edition's whole road, headless: logo, main scene, map, a game over the map and back.</summary>
public sealed class ShellFlowTests : IDisposable
{
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    private void ReachTheMap()
    {
        rig.Start();
        rig.Host.Step(2);
        Assert.Equal("ZUVLogo", rig.ActiveScene);
        Assert.True(rig.StepUntil(() => rig.ActiveScene == "Bootstrap", 8) > 0, "no main scene: " + rig.ActiveScene);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 8);
        Assert.Equal("ICONS", rig.ActiveScene);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 2);
    }

    [Fact]
    public void TheTouchBlockerOfTheEditionWaitsUnlockedUnderTheUICamera()
    {
        ReachTheMap();
        var blocker = (Zoriri.UI.UIBlockerService)rig.Container.Resolve<Zoriri.UI.IUIBlockerService>();
        Assert.False(blocker.IsLocked);
        Assert.Equal(1, rig.Container.Resolve<Zoriri.UI.UICamera>().canvas!.Transform.ChildCount);
        blocker.Lock();
        Assert.True(blocker.IsLocked);
    }

    private static Camera MapCamera => ShellFlowRig.Find("Main Camera").GetComponent<Camera>()!;

    private static SceneObject MapRoot => SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Root");

    private void OpenGame(string icon, string scene)
    {
        rig.TapOn(ShellFlowRig.MapIcon(icon), MapCamera);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 5);
        Assert.Equal(scene, rig.ActiveScene);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
    }

    private Camera GameCamera => SceneManager.GetActiveScene().GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;

    private SceneObject GameButton(string name) =>
        SceneManager.GetActiveScene().GetRootObjects().First(o => o.Name == "Buttons").Transform.Find(name)!.SceneObject;

    [Fact]
    public void FromTheLogoToTheMapAGameOverItAndBackWithEveryChangeCovered()
    {
        ReachTheMap();
        var covers = 0;
        FadeDispatcher.OnFaded += () => covers++;

        OpenGame("1S", "CAFE");
        Assert.False(MapRoot.ActiveSelf);
        Assert.False(MapCamera.Enabled);
        Assert.NotNull(SceneManager.GetSceneByName("ICONS"));
        var ads = (InterstitialAdsServiceStandIn)rig.Container.Resolve<IInterstitialAdsService>();
        Assert.Equal((Source.gameStart, "CAFE"), ads.Requests[^1]);
        var uiContainer = GameCamera.SceneObject.Transform.Find("UIContainer")!.SceneObject;
        Assert.Single(uiContainer.GetComponents<Zoriri.UI.UIContainerAdaptation>());

        rig.TapOn(GameButton("Back"), GameCamera);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 5);
        Assert.Equal("ICONS", rig.ActiveScene);
        Assert.Null(SceneManager.GetSceneByName("CAFE"));
        Assert.True(MapRoot.ActiveSelf);
        Assert.True(MapCamera.Enabled);
        Assert.Equal((Source.gameFinish, "CAFE"), ads.Requests[^1]);
        Assert.Equal(2, covers);
        // The map's touch cover that the launch set is free again: a second icon opens its game.
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 2);
        rig.Host.StepSeconds(1.1f);
        OpenGame("2S", "SHOP");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(30)]
    public void ABackTapSoonAfterTheGameAppearsStillLeadsBackToTheMap(int frames)
    {
        ReachTheMap();
        rig.TapOn(ShellFlowRig.MapIcon("1S"), MapCamera);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 5);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfading, 3);
        rig.Host.Step(frames);
        // A child taps again until the button answers: taps the cover takes while it clears are lost, not the game.
        for (int i = 0; i < 40 && rig.ActiveState is MiniGameSceneState; i++)
        {
            var back = GameButton("Back");
            rig.TapOn(back, GameCamera);
            rig.Host.Step(5);
        }
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 5);
        Assert.Equal("ICONS", rig.ActiveScene);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        Assert.Equal(FadeDispatcher.FadeState.Unfaded, FadeDispatcher.CurrentState);
    }

    [Fact]
    public void TheWinShowsTheScenesOwnButtonsAndNextAndReplayLeadOnInTheCategory()
    {
        ReachTheMap();
        OpenGame("0S", "PIZZA");
        Assert.False(GameButton("Next").ActiveSelf);

        rig.TapOn(GameButton("Win"), GameCamera);
        rig.Host.Step(2);
        Assert.True(GameButton("Next").ActiveSelf);
        Assert.True(GameButton("Replay").ActiveSelf);

        rig.TapOn(GameButton("Replay"), GameCamera);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 5);
        Assert.Equal("PIZZA", rig.ActiveScene);
        Assert.Single(Enumerable.Range(0, SceneManager.SceneCount), i => SceneManager.GetSceneAt(i).Name == "PIZZA");
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);

        ButtonClickListener.NextClicked();
        rig.Host.Step(2);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 5);
        Assert.Equal("CAFE", rig.ActiveScene);
        Assert.Null(SceneManager.GetSceneByName("PIZZA"));
        Assert.False(MapRoot.ActiveSelf);
    }
}
