using System;
using System.Linq;
using Engine;
using Zoriri.Ads.Interstitial;
using Zoriri.Modules.Advertisement.Interstitial.Enums;
using Tiko.ToolKit.StandardMenus.RateApp;
using Xunit;
using Zoriri.Infrastructure.Debriefing;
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
        var ads = (RecordingInterstitialAds)rig.Container.Resolve<IInterstitialAdsService>();
        Assert.Equal((Source.gameStart, "CAFE"), ads.Requests[^1]);
        var uiContainer = GameCamera.SceneObject.Transform.Find("UIContainer")!.SceneObject;
        Assert.Single(uiContainer.GetComponents<Zoriri.UI.UIContainerAdaptation>());

        rig.HoldOn(GameButton("Back"), GameCamera);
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
        OpenGame("2S", "BATHROOM");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(30)]
    public void ABackHoldSoonAfterTheGameAppearsStillLeadsBackToTheMap(int frames)
    {
        ReachTheMap();
        rig.TapOn(ShellFlowRig.MapIcon("1S"), MapCamera);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 5);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfading, 3);
        rig.Host.Step(frames);
        // A child holds the button again until it answers: presses the cover takes while it clears are lost, not the game.
        for (int i = 0; i < 20 && rig.ActiveState is MiniGameSceneState; i++)
        {
            var back = GameButton("Back");
            rig.HoldOn(back, GameCamera);
            rig.Host.Step(5);
        }
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 5);
        Assert.Equal("ICONS", rig.ActiveScene);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        Assert.Equal(FadeDispatcher.FadeState.Unfaded, FadeDispatcher.CurrentState);
    }

    /// <summary>A child's chance tap, a press lifted before the ring is full, or a finger slid off the button keeps the
    /// game; the ring fills while the finger stays, and only a full ring leaves. The system back key leaves at once.</summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("short press")]
    [InlineData("slid off")]
    [InlineData("many taps")]
    public void OnlyAHeldBackButtonLeavesTheGame(string press)
    {
        ReachTheMap();
        OpenGame("1S", "CAFE");
        rig.Host.StepSeconds(0.5f);
        var back = GameButton("Back");
        var hold = back.GetComponent<Zoriri.Infrastructure.SceneInfo.BackButtonHold>()!;
        var at = GameCamera.WorldToScreenPoint(back.Transform.Position);
        var on = new System.Numerics.Vector2(at.X, at.Y);
        int frame = rig.Host.NextFrame;
        switch (press)
        {
            case "tap": rig.Host.Script.Hold(on, frame, 3); break;
            case "short press": rig.Host.Script.Hold(on, frame, 45); break;
            case "slid off":
                rig.Host.Script.Hold(on, frame, 40).Hold(new System.Numerics.Vector2(GameCamera.PixelWidth / 2f, GameCamera.PixelHeight / 2f), frame + 40, 60);
                break;
            case "many taps":
                for (int i = 0; i < 12; i++) rig.Host.Script.Hold(on, frame + i * 10, 5);
                break;
        }
        float fullest = 0f;
        for (int i = 0; i < 150; i++)
        {
            rig.Host.Step();
            fullest = MathF.Max(fullest, hold.Progress);
        }
        Assert.IsType<MiniGameSceneState>(rig.ActiveState);
        Assert.Equal("CAFE", rig.ActiveScene);
        Assert.Equal(0f, hold.Progress);
        if (press != "tap" && press != "many taps") Assert.InRange(fullest, 0.5f, 0.99f);

        // Held, the ring fills and is drawn around the button; full, the game goes.
        rig.Host.Script.Hold(on, rig.Host.NextFrame, 90);
        rig.Host.Step(40);
        var ring = back.GetComponentInChildren<LineRenderer>()!;
        Assert.True(ring.Enabled && ring.PositionCount > 2, "the ring shows while the finger stays");
        Assert.InRange(hold.Progress, 0.5f, 0.8f);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 5);
        Assert.Equal("ICONS", rig.ActiveScene);

        // The back key leaves a game at once.
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.Host.StepSeconds(1.1f);
        OpenGame("2S", "BATHROOM");
        rig.Host.PressKey(KeyCode.Escape);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 5);
        Assert.Equal("ICONS", rig.ActiveScene);
    }

    private DebriefingTransferMenu? ShownMenu =>
        ((DebriefingService)rig.Container.Resolve<IDebriefingService>()).DebriefingType as DebriefingTransferMenu;

    [Fact]
    public void TheGamesEndBringsTheTransferMenuWhoseIconOpensItsGameAndTheMapComesBackOnItsCategory()
    {
        ReachTheMap();
        OpenGame("1S", "CAFE");
        rig.FinishGame();
        // The balloons rise first; the debriefing follows their end.
        rig.Host.Step(30);
        Assert.Null(ShownMenu);
        var balloons = EngineObject.FindObjectsOfType<Total_fanfares_move>();
        Assert.NotEmpty(balloons);
        // Each balloon stands about an eighth of the screen high, big enough for a child's finger.
        foreach (var balloon in balloons)
        {
            var box = balloon.GetComponent<BoxCollider2D>()!;
            float half = box.Size.Y * MathF.Abs(balloon.Transform.LossyScale.Y) / 2f;
            var p = balloon.Transform.Position;
            float pixels = GameCamera.WorldToScreenPoint(p + new System.Numerics.Vector3(0, half, 0)).Y - GameCamera.WorldToScreenPoint(p - new System.Numerics.Vector3(0, half, 0)).Y;
            Assert.InRange(pixels, 0.1f * 540, 0.25f * 540);
        }
        rig.StepUntil(() => ShownMenu is not null, 40);

        // The shipped settings offer the transfer menu: the other three games of its list, most popular first, one
        // in each slot; the scene's done button goes, next and replay stay away.
        var menu = ShownMenu;
        Assert.NotNull(menu);
        Assert.Equal(new[] { "PIZZA", "BATHROOM", "AKVARIUM_SC" }, menu!.CurrentGamesList);
        Assert.Equal(3, menu.FilledSlots);
        Assert.True(menu.LayoutElements[2].SceneObject.ActiveSelf);
        Assert.False(GameButton("Win").ActiveSelf);
        Assert.False(GameButton("Next").ActiveSelf);
        Assert.True(rig.Container.Resolve<IDebriefingService>().IsTransferMenuShow);

        // Three slots slide in (0.7 s each), then the carrot hops in from the right (the language is English) and waves.
        rig.Host.StepSeconds(2.2f);
        Assert.True(menu.SlideIn!.IsComplete);
        var carrot = Assert.IsType<TransferMenuCarrotRightSide>(menu.Carrot);
        Assert.True(carrot.CarrotRect!.SceneObject.ActiveSelf);
        rig.Host.StepSeconds(1.1f);
        Assert.Equal(PlayState.Playing, carrot.Playable!.State);
        Assert.Equal(menu.CarrotLandingPlace, carrot.CarrotRect.AnchoredPosition);
        var bathroom = menu.LayoutElements[1].Transform.GetChild(0).GetChild(1).SceneObject;
        Assert.Equal("2S", bathroom.Name); // the map's small icon of the game with index 2

        rig.TapOn(bathroom, GameCamera);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState && rig.ActiveScene == "BATHROOM", 6);
        Assert.Equal("BATHROOM", rig.ActiveScene);
        Assert.Null(SceneManager.GetSceneByName("CAFE"));
        Assert.False(rig.Container.Resolve<IDebriefingService>().IsTransferMenuShow);
        Assert.False(menu.TransferMenuContainer.IsAlive());
        Assert.Equal("FUNNY_GAMES", Zoriri.PlayerPrefs.GetString(DebriefingService.CurrentCategoryKey));
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);

        // Replay and next still lead on from the scene's buttons.
        ButtonClickListener.ReloadClicked();
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 5);
        Assert.Equal("BATHROOM", rig.ActiveScene);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.HoldOn(GameButton("Back"), GameCamera);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 5);
        Assert.True(MapRoot.ActiveSelf);
    }

    [Fact]
    public void ADueRateTheAppComesOverTheWonGameFirstAndTheTransferMenuFollowsItsClose()
    {
        ReachTheMap();
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Two finished games on a fresh install: the first prompt is due at the next chance.
        RateAppEngine.IncrementGameFinished();
        RateAppEngine.IncrementGameFinished();
        OpenGame("1S", "CAFE");
        rig.FinishGame();
        rig.StepUntil(() => EngineObject.FindObjectOfType<RateAppUIView>() is not null, 40);
        var view = EngineObject.FindObjectOfType<RateAppUIView>();
        Assert.NotNull(view);
        Assert.Null(ShownMenu);

        // The parent sees it over the game: it stands under the game's camera, inside the view.
        var close = view!.Transform.Find("Dialog/Close")!.SceneObject;
        Assert.Same(GameCamera.Transform, view.Transform.Root);
        var at = GameCamera.WorldToScreenPoint(close.Transform.Position);
        Assert.InRange(at.X, 0, 960);
        Assert.InRange(at.Y, 0, 540);
        rig.Host.StepSeconds(1f);
        rig.TapOn(close, GameCamera);
        rig.StepUntil(() => ShownMenu is not null, 5);
        Assert.NotNull(ShownMenu);
        Assert.False(view.IsAlive());
        Assert.Equal(1, RateAppEngine.Settings.ShowedCount);
    }
}
