/*
 * Drives the second edition's whole shell through a test rig, from the logo scene and the boot to
 * the map, the games, the start screen and the settings window. Most tests first call ToTheMap,
 * then tap objects found by name or call services resolved from the rig's container, and step
 * frames until the state machine reaches the expected state. Wait limits are in seconds, while
 * StepUntil returns frames, at 60 to the second. Fixed steps of about half a second let slides and
 * bounces end before positions are compared. Two types at the end stand in for the promotion
 * loader and record when the boot calls it.
 */
using System;
using System.Linq;
using Engine;
using Engine.Injection;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.Map.Services;
using LegacyScripts.StateMachine.States;
using LegacyScripts.UI.NavigationButtons;
using Pivra.Orvel;
using Tiko.ToolKit.Configuration;
using Xunit;
using Zoriri;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The second edition from its logo through the boot to the map, a game, its fanfares, the next game and back.</summary>
public sealed class SecondShellFlowTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Starts the shell and follows it through the logo and initialize scenes until the map state
    /// is active. Five more frames run after that, so callers do not begin on the very frame of the
    /// state change.
    /// </summary>
    private void ToTheMap()
    {
        rig.Start();
        rig.Host.Step();
        Assert.Equal("VorlinLogo", rig.ActiveScene);
        rig.StepUntil(() => rig.ActiveScene == "InitializeScene", 6);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
        rig.Host.Step(5);
    }

    /// <summary>
    /// Goes through the concrete service, since the test needs the button objects themselves and
    /// not only the interface's calls. It is read afresh each time and is only valid once the
    /// service has its buttons, which holds after ToTheMap.
    /// </summary>
    private NavigationButtons Buttons => ((NavigationButtonsService)rig.Container.Resolve<INavigationButtonsService>()).Buttons!;

    [Fact]
    public void BootCountsTheLaunchAndTheMapShowsEveryCatalogueGameWithItsButtons()
    {
        ToTheMap();
        Assert.Equal("DefaultMap", rig.ActiveScene);
        Assert.Equal(1, ApplicationData.ApplicationLaunches);
        var games = rig.Container.Resolve<IGameRangeCollections>();
        // Guards the next check: without a lower bound, an empty catalogue and an empty icon
        // container would count as equal.
        Assert.True(games.Units.Count > 10);
        Assert.Equal(games.Units.Count, SecondShellRig.Find("Icons").GetComponent<MapIconsContainer>()!.IconContainers.Count);
        // The map's set is shown (slid down from above), the game's replay stays hidden.
        rig.Host.StepSeconds(0.5f);
        // The last argument is a number of decimal places, so the slide's end position is compared
        // to one decimal.
        Assert.Equal(NavigationButton.ShownY, Buttons.Buttons[NavigationButtonType.Back].anchoredPosition.Y, 1);
        Assert.Equal(NavigationButton.HiddenY, Buttons.Buttons[NavigationButtonType.Reload].anchoredPosition.Y, 1);
    }

    [Fact]
    public void AGameFromTheMapEndsWithFanfaresThenTheNextGameStartsByItselfAndBackLeadsToTheMap()
    {
        ToTheMap();
        var games = rig.Container.Resolve<IGameRangeCollections>();
        // The catalogue's order matters here: Units[0] is played, and Units[1] is the game
        // expected to follow by itself.
        var first = games.Units[0];
        rig.TapOn(SecondShellRig.Find(first.Name));
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 10);
        Assert.Equal(first.Name, rig.ActiveScene);
        // The game's own back, replay and next made way for the navigation buttons: one way back, one next.
        rig.Host.Step();
        // The argument true makes the search include inactive objects.
        var own = EngineObject.FindObjectOfType<Zoriri.Infrastructure.SceneInfo.GameEndButtonsFit>(true)!;
        // "HoldRing" is filtered out, so the check holds whether or not that child is there;
        // besides it only "Win" may remain.
        Assert.Equal(new[] { "Win" }, YamzoOneExtension.GetRootChild(own.SceneObject).Select(c => c.SceneObject.Name).Where(n => n != "HoldRing"));

        bool finished = false;
        var fanfares = rig.Container.Resolve<ITotal_fanfares_controller>();
        // The handler is attached before the fanfares start, so their end cannot be missed.
        fanfares.FanfareFinished += () => finished = true;
        fanfares.PlayFanfare();
        rig.StepUntil(() => finished, 15);
        // The end-of-game layout: replay and next move to the middle, and 7.5 s after they stop the next game is asked for.
        // (Counted to the asking, not to the next game's showing: how long a game takes to load is its own.)
        int frames = rig.StepUntil(() => rig.ActiveState is SceneLoaderState, 12);
        // The range is 450 to 570 frames: 7.5 s of waiting at 60 frames a second, plus up to 2 s
        // for the buttons' move to the middle.
        Assert.InRange(frames, 7.5f * 60, 9.5f * 60);
        // The state alone would not say which game is showing, so the scene name is checked with
        // it.
        rig.StepUntil(() => rig.ActiveState is GameSceneState && rig.ActiveScene == games.Units[1].Name, 10);

        rig.Host.StepSeconds(0.5f);
        rig.Container.Resolve<INavigationButtonsService>().OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
        Assert.Equal("DefaultMap", rig.ActiveScene);
        // After leaving a game, the scene info must still tell that the scene before the map was a
        // game.
        Assert.True(rig.Container.Resolve<ISceneInfo>().IsPreviouslySceneGame);
    }

    /// <summary>A tap taken just before the automatic next game (a transfer menu's plate, bouncing before it acts) holds the
    /// next game until it has acted: the child's choice is not overtaken by the timer.</summary>
    [Fact]
    public void ATapUnderWayWhenTheNextGameIsDueHoldsItUntilTheTapHasActed()
    {
        ToTheMap();
        var games = rig.Container.Resolve<IGameRangeCollections>();
        rig.TapOn(SecondShellRig.Find(games.Units[0].Name));
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 10);
        rig.Host.Step();
        bool finished = false;
        var fanfares = rig.Container.Resolve<ITotal_fanfares_controller>();
        fanfares.FanfareFinished += () => finished = true;
        fanfares.PlayFanfare();
        rig.StepUntil(() => finished, 15);
        // Half a second before the earliest the next game is asked for, a button's tap bounces for 1.5 s before acting.
        rig.Host.StepSeconds(7f);
        Assert.False(rig.ActiveState is SceneLoaderState, "the next game is not asked for yet");
        var button = new SceneObject("Plate").AddComponent<Tiko.ToolKit.StandardMenus.Widgets.ButtonWidget>();
        // The touch effect lasts 1.5 s from about 7 s on, so the tap acts near 8.5 s, past the
        // earliest due time of 7.5 s. A timer that ignored the tap could therefore reach the
        // loader state while acted is still false.
        button.Settings.touchEffect = new Tiko.ToolKit.StandardMenus.Widgets.TouchEffectParameters { duration = 1.5f };
        bool acted = false;
        button.Touched += _ => acted = true;
        button.TriggerTouch();
        rig.StepUntil(() => rig.ActiveState is SceneLoaderState, 12);
        // Stepping stopped as soon as the loader state was seen, so acted shows whether the tap
        // came first.
        Assert.True(acted, "the tap acted before the next game was asked for");
    }

    [Fact]
    public void BackOnTheMapReachesTheStartScreenAndItsPlayButtonReturnsToTheMap()
    {
        ToTheMap();
        // The same back call that leads from a game to the map leads from the map to the start
        // screen; the outcome depends on the active state.
        rig.Container.Resolve<INavigationButtonsService>().OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is StartSceneState, 10);
        Assert.Equal("StartScreen", rig.ActiveScene);
        // The blocker must be released once the start screen is active, or the tap on Play below
        // could not get through.
        Assert.False(((Zoriri.UI.UIBlockerService)rig.Container.Resolve<Zoriri.UI.IUIBlockerService>()).IsLocked);
        rig.Host.Step(5);
        rig.TapOn(SecondShellRig.Find("Play"));
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
    }

    [Fact]
    public void TheSettingsWindowHidesTheButtonsStoresAChoiceAtOnceAndBringsTheButtonsBackOnClose()
    {
        ToTheMap();
        // The buttons need time to slide into view before Settings is tapped.
        rig.Host.StepSeconds(0.5f);
        rig.TapOn(SecondShellRig.Find("Settings"));
        var window = global::Pivra.UI.Settings.SettingsManager.Instance!;
        rig.StepUntil(() => window.IsOpened, 2);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(NavigationButton.HiddenY, Buttons.Buttons[NavigationButtonType.Back].anchoredPosition.Y, 1);
        var music = SecondShellRig.Find("ApplicationManager(Clone)").GetComponent<BackgroundSound>()!.Source!;
        // Checked beforehand, so that the mute found after the tap is known to be a change made by
        // the switch.
        Assert.True(music.IsPlaying && !music.Mute, "the map's music plays");
        var track = SecondShellRig.Find("Music").GetComponent<Tiko.ToolKit.Utilities.Gui.UI.RoundRectMesh>()!;
        // The track's gradient edge stands at plus SwitchX when the switch is on and at minus
        // SwitchX when it is off, which the check after the slide relies on.
        Assert.Equal(global::Pivra.UI.UISlider.SwitchX, track.roundRect!.gradientPosition.X);
        rig.TapOn(SecondShellRig.Find("Music"));
        // The window is still open here, so the value must have been stored by the tap itself and
        // not on closing.
        Assert.False(global::Pivra.Orvel.GetterSetter.ApplicationSound.Get());
        Assert.True(music.Mute, "the music is muted at once");
        // The hint hand's switch shows its state beside it; off fades the hand.
        Assert.True(SecondShellRig.Find("HintsLabel").Transform.GetChild(0).SceneObject.ActiveSelf);
        rig.TapOn(SecondShellRig.Find("Hints"));
        Assert.False(global::Pivra.Orvel.GetterSetter.HelpHandState.Get());
        // The label's two children stand for on and off, in that order, and exactly one is active:
        // the first before the tap, the second after it.
        Assert.Equal(new[] { false, true }, SecondShellRig.Find("HintsLabel").Transform.Children.Select(c => c.SceneObject.ActiveSelf));
        // Off: the knob and the track's gradient edge slide to the left.
        rig.Host.StepSeconds(0.4f);
        Assert.Equal(new System.Numerics.Vector2(-global::Pivra.UI.UISlider.SwitchX, 0f), track.roundRect.gradientPosition);
        Assert.Equal(-global::Pivra.UI.UISlider.SwitchX, SecondShellRig.Find("Music").Transform.GetChild(0).LocalPosition.X, 2);
        // The languages wait behind the main tab: a tap there reaches the main panel, not a language.
        var languages = SecondShellRig.Find("Languages").Transform;
        rig.TapOn(SecondShellRig.Find("de"));
        Assert.NotEqual(Tiko.ToolKit.VorlinAppUILang.de, global::Pivra.Orvel.GetterSetter.ApplicationLanguage.GetEnum());
        rig.TapOn(SecondShellRig.Find("LanguageTab"));
        rig.Host.StepSeconds(0.4f);
        // Only when the tab has finished sliding does the language list lie where a tap can reach
        // it, so the same tap on "de" now takes effect.
        Assert.Equal(global::Pivra.UI.Settings.SettingsManager.LanguageTabShownX, languages.LocalPosition.X, 1);
        rig.TapOn(SecondShellRig.Find("de"));
        Assert.Equal(Tiko.ToolKit.VorlinAppUILang.de, global::Pivra.Orvel.GetterSetter.ApplicationLanguage.GetEnum());
        // The chosen language takes the highlight colour and English goes back to white, so only
        // the new choice is marked.
        Assert.Equal(global::Pivra.UI.Settings.LanguageSelector.OnColor, SecondShellRig.Find("de").GetComponentInChildren<Engine.TextMesh>()!.Color);
        Assert.Equal(Engine.Color.White, SecondShellRig.Find("en").GetComponentInChildren<Engine.TextMesh>()!.Color);
        // Closing with the list out slides both tabs back.
        rig.TapOn(SecondShellRig.Find("Close"));
        rig.StepUntil(() => !window.IsOpened, 2);
        rig.Host.StepSeconds(0.4f);
        Assert.Equal(0f, languages.LocalPosition.X, 1);
        Assert.Equal(0f, SecondShellRig.Find("Main").Transform.LocalPosition.X, 1);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(NavigationButton.ShownY, Buttons.Buttons[NavigationButtonType.Back].anchoredPosition.Y, 1);
    }

    [Fact]
    public void TheBootRunsItsStagesTenFramesApartAndAsksForTheMapWithoutWaitingForRemoteValues()
    {
        // Remote values that never arrive (the engine's reset clears the overrides after the test).
        foreach (var provider in new[] { "cloud", "engine", "settings" })
            Engine.External.DesktopSettings.Override($"remoteConfig.{provider}.latencySeconds", "100000.0");
        // The latencies are set before the start so that the boot meets them from its first
        // request. 100000 s is far beyond any wait in this test.
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is BootstrapState, 10);
        var boot = rig.Container.Resolve<GameServicesInitializer.ServicesInitializer>();
        // Indexed by stage, 0 to 4, and holds the frame on which each stage was first seen. Zero
        // means not seen yet.
        var reached = new int[5];
        int frame = 0;
        rig.StepUntil(() =>
        {
            // Counting before storing makes the first recorded frame 1, so a recorded value is
            // never mistaken for the empty 0.
            frame++;
            if (reached[boot.Stage] == 0) reached[boot.Stage] = frame;
            return boot.Stage == 4;
        }, 5);
        Assert.Equal(1, ApplicationData.ApplicationLaunches);
        // Stage 1 began on the bootstrap state's first frame; each later one at least ten frames on.
        Assert.True(reached[2] - reached[1] >= 10, $"stage 2 came {reached[2] - reached[1]} frames after stage 1");
        Assert.True(reached[3] - reached[2] >= 10, $"stage 3 came {reached[3] - reached[2]} frames after stage 2");
        // Stage 3 waits for the navigation buttons' configuration (0.3 s) before the last stage.
        Assert.True(reached[4] - reached[3] >= 18, $"stage 4 came {reached[4] - reached[3]} frames after stage 3");
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
        // The map is active while remote configuration is still not initialized, which proves that
        // the boot did not wait for it.
        Assert.False(Tiko.ToolKit.Remote.RemoteConfig.IsInitialized);
    }

    [Fact]
    public void ThePromotionIconsStartLoadingInTheBootsSecondStageAfterTheServicesTheyNeed()
    {
        // The name is added before the start so that the project's container is built with the
        // recording loader in place of the usual one.
        ProjectContext.InstallerNames.Add(nameof(StageRecordingCrossPromoLoaderInstaller));
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is BootstrapState, 10);
        var boot = rig.Container.Resolve<GameServicesInitializer.ServicesInitializer>();
        var loader = (StageRecordingCrossPromoLoader)rig.Container.Resolve<Tiko.CrossPromotion.ICrossPromoLoader>();
        // The loader cannot know the boot itself, so the test hands it a way to read the stage. A
        // call made before this line would be recorded as -1 and fail the check below.
        loader.Stage = () => boot.Stage;
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
        // Once, in stage 2, after the catalogue was built there.
        Assert.Equal(new[] { 2 }, loader.Calls.Select(c => c.stage));
        Assert.True(loader.Calls[0].catalogueBuilt, "the catalogue was built before the download started");
    }

    [Fact]
    public void TheProjectGivesOneObjectForTwinContractsAndANewGameInitializerForEveryAsk()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is BootstrapState, 10);
        var c = rig.Container;
        Assert.Same(c.Resolve<INavigationButtonsService>(), c.Resolve<INavigationButtonsState>());
        // Single also fails when the initializables hold no such service or two of them, so this
        // checks both the shared object and its single registration.
        Assert.Same(c.Resolve<LegacyScripts.Services.ButtonSystemExit.IButtonSystemExitService>(),
            c.ResolveAll<Engine.Injection.IInitializable>().OfType<LegacyScripts.Services.ButtonSystemExit.IButtonSystemExitService>().Single());
        var first = c.Resolve<LegacyScripts.Infrastructure.ScenesConfig.ISceneInitializer>();
        var second = c.Resolve<LegacyScripts.Infrastructure.ScenesConfig.ISceneInitializer>();
        // The scene initializer is the opposite case: each resolve makes a new object, so state
        // kept by one game's initializer does not reach the next.
        Assert.IsType<LegacyScripts.Infrastructure.ScenesConfig.MiniGameConfig>(first);
        Assert.NotSame(first, second);
        // The objects made eagerly from templates are there before any scene of the edition asked for them.
        Assert.True(c.Resolve<Zoriri.Infrastructure.RemoteDocuments.RemoteDataInitialize>().IsAlive());
        Assert.True(c.Resolve<Tiko.ToolKit.Analytics.VtkSomeAnalytics>().IsAlive());
    }

    [Fact]
    public void TheBootHandsTheDefaultRemoteDocumentsToTheMapHelpersWhileTheMapKeepsItsOwnDocument()
    {
        ToTheMap();
        // No remote values in a test run: the helpers read the edition's default documents.
        Assert.Equal(new[] { "10", "11", "3", "2", "4", "7", "6", "9", "12" }, Common.Scripts.Independent.Helpers.GamesHelper.GetCategoriesOrder());
        Assert.NotNull(rig.Container.Resolve<Common.Scripts.Modules.SceneInfo.GameInfo.IGameInfoBootstrap>().GameNamesConfig);
        // The first edition's default map document is not the second edition's: its map stays on its own.
        var categories = rig.Container.Resolve<IGameCollectionSettingsReader>().MapConfigSettings.Categories!.Select(c => c.Name.ToString());
        // Names are compared in order against the built-in settings, so a replaced, missing or
        // reordered category would show.
        Assert.Equal(GameCollectionSettingsReader.BuiltIn().Categories!.Select(c => c.Name.ToString()), categories);
        Assert.NotEmpty(rig.Container.Resolve<IGameRangeCollections>().Units);
    }

    [Fact]
    public void LeavingTheMapWhileAWindowIsOpenStopsItsWaitSoTheNextSceneShowsOnlyItsOwnButtons()
    {
        ToTheMap();
        var appState = rig.Container.Resolve<Tiko.ToolKit.State.AppState>();
        var map = (MapSceneState)rig.ActiveState!;
        // A window opens on the map before the buttons came: the map's wait for it is running.
        rig.Container.Resolve<INavigationButtonsService>().HideButtons();
        appState.uiViewMode = Tiko.ToolKit.State.VorlinAppUIViewMode.InfoView;
        // Leaving and entering the state again while the window mode is set makes the map start
        // its wait for the window to close, seen as one running routine.
        map.Exit();
        map.Enter();
        Assert.Equal(1, map.RunningRoutines);
        rig.Container.Resolve<Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad>().LoadStartScene();
        // Read before any frame is stepped: asking for another scene must stop the wait at once,
        // not when the new scene arrives.
        Assert.Equal(0, map.RunningRoutines);
        rig.StepUntil(() => rig.ActiveScene == "StartScreen", 10);
        // Ending the window mode is what the map's wait was watching for. Had it survived the
        // scene change, it would now bring out the map's buttons on the start screen.
        appState.uiViewMode = 0;
        rig.StepUntil(() => rig.ActiveState is StartSceneState, 10);
        rig.Host.StepSeconds(0.5f);
        // The start screen shows its settings button only, not the map's back button.
        Assert.Equal(NavigationButton.HiddenY, Buttons.Buttons[NavigationButtonType.Back].anchoredPosition.Y, 1);
        Assert.Equal(NavigationButton.ShownY, Buttons.Buttons[NavigationButtonType.Settings].anchoredPosition.Y, 1);
    }

    /// <summary>The cafe tells the shell itself that its scene is ready: the cover waits for its machine, not for a time limit.</summary>
    [Fact]
    public void TheCafesMachineTellsTheShellItIsReadyAndTheCoverLiftsWithoutWaitingOutTheLimit()
    {
        ToTheMap();
        var config = Assert.IsType<LegacyScripts.Infrastructure.ScenesConfig.MiniGameConfig>(rig.Container.Resolve<LegacyScripts.Infrastructure.ScenesConfig.ISceneInitializer>());
        // The cafe must be among the scenes that report for themselves, or the test would only
        // measure the time limit.
        Assert.Contains("CAFE", config.Reporting);
        // Recording begins before the load so that a warning about a missing report is caught
        // whenever it comes.
        using var log = new Tiko.ToolKit.Remote.Tests.LogRecorder();
        rig.Container.Resolve<Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad>().LoadSceneBy("CAFE");
        // Half the limit is the proof: a cover that waited out the whole limit could not reach the
        // game state in this time.
        rig.StepUntil(() => rig.ActiveState is GameSceneState, config.TimeLimit / 2);
        Assert.True(rig.Container.Resolve<Common.Scripts.Modules.MiniGameLoading.IMiniGameLoading>().GameLoaded);
        Assert.False(log.Has(Tiko.ToolKit.Logging.Core.LogLevel.Warning, "did not report that it is ready"));
    }

    [Fact]
    public void ASceneNoListNamesIsRefusedAndTheChildKeepsTheMap()
    {
        ToTheMap();
        // "Start" is not the start screen's scene name, which is "StartScreen". Thirty frames give
        // a wrongly accepted load time to show itself.
        rig.Container.Resolve<Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad>().LoadSceneBy("Start");
        rig.Host.Step(30);
        Assert.IsType<MapSceneState>(rig.ActiveState);
        Assert.Equal("DefaultMap", rig.ActiveScene);
        // A refused load must not leave the screen blocked, or the child would keep a map that
        // takes no taps.
        Assert.False(((Zoriri.UI.UIBlockerService)rig.Container.Resolve<Zoriri.UI.IUIBlockerService>()).IsLocked);
    }

    [Fact]
    public void TheBackButtonBouncesFromItsFirstScaleWhateverScaleItLastTookAsItsOwn()
    {
        ToTheMap();
        var back = Buttons.Buttons[NavigationButtonType.Back];
        var first = back.InitialScale;
        // Half the first scale is planted as the button's own, so a bounce that worked from this
        // value would end at clearly different scales below.
        back.OriginalScale = first * 0.5f;
        back.OnMouseDownUI();
        rig.Host.StepSeconds(0.4f);
        // The pressed scale is the first scale less the modificator on all three axes; the release
        // must return exactly to the first scale.
        Assert.Equal(first - new System.Numerics.Vector3(back.BounceModificator), back.Transform.LocalScale);
        back.OnMouseUpUI();
        rig.Host.StepSeconds(0.4f);
        Assert.Equal(first, back.Transform.LocalScale);
    }

    [Fact]
    public void AtTheEndOfAGameReplayAndNextMorphFromHangingTabsIntoDiscsAndBackWhenShownAgain()
    {
        ToTheMap();
        rig.TapOn(SecondShellRig.Find(rig.Container.Resolve<IGameRangeCollections>().Units[0].Name));
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 10);
        rig.Host.StepSeconds(0.5f);
        var service = (NavigationButtonsService)rig.Container.Resolve<INavigationButtonsService>();
        // The buttons and their meshes are collected once and checked at each stage, so the same
        // objects must change shape and change back.
        var shapes = new[] { NavigationButtonType.Reload, NavigationButtonType.NextGame }
            .Select(k => (button: Buttons.Buttons[k], mesh: Buttons.Buttons[k].SceneObject.GetComponentInChildren<Tiko.ToolKit.Utilities.Gui.UI.RoundRectMesh>()!)).ToArray();
        // Checks both buttons together, replay and next: the mesh's size and pivot exactly, the
        // scale to three decimals.
        void Shape(System.Numerics.Vector2 size, System.Numerics.Vector2 pivot, float scale)
        {
            foreach (var (button, mesh) in shapes)
            {
                Assert.Equal(size, mesh.size);
                Assert.Equal(pivot, mesh.pivot);
                Assert.Equal(scale, button.Transform.LocalScale.X, 3);
            }
        }
        Shape(NavigationButtonEndGame.OvalSize, NavigationButtonEndGame.OvalPivot, 1f);

        service.MoveButtonsToCenter(7f);
        rig.Host.StepSeconds(1f);
        Shape(NavigationButtonEndGame.RoundSize, NavigationButtonEndGame.RoundPivot, NavigationButtonEndGame.RoundScale);

        // Shown again (as in the next game): tabs hanging from the top once more.
        service.StopButtonsCoroutine();
        // Called only after the centring routine has been stopped, so that it no longer works on
        // the buttons that are being shown again.
        service.ShowButton();
        rig.Host.StepSeconds(0.5f);
        Shape(NavigationButtonEndGame.OvalSize, NavigationButtonEndGame.OvalPivot, 1f);
    }

    [Fact]
    public void TheCoverShowsTheLogoOfTheInterfaceLanguageAndTakesEachScenesMainCamera()
    {
        ToTheMap();
        var fader = ((LegacyScripts.UI.Fader.FaderService)rig.Container.Resolve<LegacyScripts.UI.Fader.IFaderService>()).Container!;
        var canvas = fader.GetComponentInChildren<Engine.UI.Canvas>()!;
        // The canvas takes the camera some frames after a load, so this waits for it instead of
        // checking at once.
        rig.StepUntil(() => canvas.WorldCamera == Camera.Main, 2);
        var logo = fader.FaderImage[1];

        // Waits for the cover's logo to be switched on and reads its sprite then, because the logo
        // is chosen anew at each switching on and an earlier read would give the previous
        // language's.
        string LogoWhileCovered()
        {
            rig.StepUntil(() => logo.SceneObject.ActiveSelf, 5);
            return logo.Sprite!.Name;
        }

        // Back to the start screen in English, then to the map in Traditional Chinese.
        rig.Container.Resolve<INavigationButtonsService>().OnBackButtonPressed();
        Assert.Equal("FaderLogo", LogoWhileCovered());
        rig.StepUntil(() => rig.ActiveState is StartSceneState, 10);
        // The language changes before the load is asked for, so the cover that comes up next
        // already chooses by it.
        global::Pivra.Orvel.GetterSetter.ApplicationLanguage.SetEnum(Tiko.ToolKit.VorlinAppUILang.zhTW);
        rig.Container.Resolve<Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad>().LoadMap();
        Assert.Equal("FaderLogoRice", LogoWhileCovered());
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
        // The new map's camera, not the start screen's gone one.
        rig.StepUntil(() => canvas.WorldCamera == Camera.Main && canvas.WorldCamera!.SceneObject.Scene!.Name == "DefaultMap", 2);
    }

    [Fact]
    public void AGameFromTheMapSendsItsStartFromTheMapAndBackBeforeTheFanfaresSendsItsCloseAndTheFanfareActionPlaysThem()
    {
        var client = new Tiko.ToolKit.Analytics.Tests.ClientA(new System.Collections.Generic.List<string>());
        // Registered before the shell starts, so the client is in place for the events sent on the
        // way to the game.
        Tiko.ToolKit.Analytics.AnalyticsServiceLocator.Register(client);
        ToTheMap();
        var game = rig.Container.Resolve<IGameRangeCollections>().Units[0].Name;
        rig.TapOn(SecondShellRig.Find(game));
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 10);
        // Single demands exactly one such event, so a start that was sent twice fails as well as
        // one that was never sent.
        var start = Assert.Single(client.Sent, e => e.Event == "app_gp_miniGameStart");
        Assert.Equal(game, start.Parameters!["minigame"]);
        Assert.Equal("gameMenu", start.Parameters["source"]);
        // The flag is up while a game is running unfinished and must be down again once its close
        // has been sent.
        Assert.True(rig.Container.Resolve<Zoriri.Infrastructure.Analytics.NotFinishedMiniGameData>().Activate);

        rig.Host.StepSeconds(0.5f);
        rig.Container.Resolve<INavigationButtonsService>().OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
        var finish = Assert.Single(client.Sent, e => e.Event == "app_gp_miniGameFinish");
        Assert.Equal("closeBeforeFanfare", finish.Parameters!["action"]);
        Assert.False(rig.Container.Resolve<Zoriri.Infrastructure.Analytics.NotFinishedMiniGameData>().Activate);

        // A game's machine starts the fanfares through the shell's action.
        bool started = false;
        var fanfares = rig.Container.Resolve<ITotal_fanfares_controller>();
        fanfares.FanfareStarted += () => started = true;
        var action = new LegacyScripts.StateMachine.Actions.MiniGameManagerStartFanfaresAction();
        // No state machine runs this action, so the test makes its two calls itself, in the order
        // a machine would.
        action.Awake();
        action.OnEnter();
        // The action finishes on entering and does not wait for the fanfares, which may start up
        // to 2 s later.
        Assert.True(action.Finished);
        rig.StepUntil(() => started, 2);
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(2.4f)]
    public void AShownButtonKeepsItsPlaceFromTheScreensEdgeWhenTheCamerasViewChangesShape(float aspect)
    {
        ToTheMap();
        rig.Host.StepSeconds(0.5f);
        var camera = Camera.Main!;
        // The banner's band goes (or the view widens) under the shown buttons.
        camera.Aspect = aspect;
        rig.Host.Step(2);
        var back = Buttons.Buttons[NavigationButtonType.Back];
        var settings = Buttons.Buttons[NavigationButtonType.Settings];
        // Half the view's width is the base camera size times the aspect. Back is measured from
        // the left edge and Settings from the right, so at 2.4 both stand 1.35 times as far out as
        // at 16:9, before their own offsets are added.
        float halfWidth = NavigationButtons.BaseCameraSize * aspect;
        Assert.Equal(-halfWidth + back.anchoredPosition.X, back.Transform.LocalPosition.X, 2);
        Assert.Equal(halfWidth + settings.anchoredPosition.X, settings.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void OnAFirstArrivalTheButtonsWaitForThePrivacyBannerWhichAReturnFromAGameSkips()
    {
        // The platform is shared by the whole process, so it is kept here and put back in the
        // finally block even when a check fails.
        var platform = Application.Platform;
        // The banner shows on the phone platform only.
        Application.Platform = RuntimePlatform.Android;
        try
        {
            ToTheMap();
            rig.Host.StepSeconds(1f);
            var back = Buttons.Buttons[NavigationButtonType.Back];
            var accept = EngineObject.FindObjectOfType<Common.Scripts.Modules.UiTools.PassPrivacyBanner>();
            Assert.NotNull(accept);
            // A full second has passed, twice what the buttons need to slide in elsewhere, so they
            // are held back and not merely late.
            Assert.Equal(NavigationButton.HiddenY, back.anchoredPosition.Y, 1);

            accept!.OnMouseUpAsButtonMT();
            // A distance under one unit counts as arrived, since the slide may still be closing
            // the last fraction.
            rig.StepUntil(() => Math.Abs(back.anchoredPosition.Y - NavigationButton.ShownY) < 1f, 3);
            Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(LegacyScripts.Infrastructure.Installers.CommonInstaller.PrivacyBannerPassKey));

            rig.TapOn(SecondShellRig.Find(rig.Container.Resolve<IGameRangeCollections>().Units[0].Name));
            rig.StepUntil(() => rig.ActiveState is GameSceneState, 10);
            rig.Host.StepSeconds(0.5f);
            rig.Container.Resolve<INavigationButtonsService>().OnBackButtonPressed();
            rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
            rig.Host.StepSeconds(0.5f);
            // The pass is stored by now and the map was reached from a game, so no banner is found
            // on it.
            Assert.Null(EngineObject.FindObjectOfType<Common.Scripts.Modules.UiTools.PassPrivacyBanner>());
        }
        finally
        {
            Application.Platform = platform;
        }
    }
}

/// <summary>Puts a loader in the project that records the boot stage of each download start.</summary>
public sealed class StageRecordingCrossPromoLoaderInstaller : Engine.Injection.Installer
{
    /// <summary>
    /// Rebind replaces the binding already there, and AsSingle shares one object, so the loader the
    /// test resolves is the one the boot calls.
    /// </summary>
    public override void InstallBindings() => Container.Rebind<Tiko.CrossPromotion.ICrossPromoLoader>().To<StageRecordingCrossPromoLoader>().AsSingle();
}

/// <summary>
/// Takes the place of the promotion loader and downloads nothing: each request only adds an entry
/// that the test reads afterwards.
/// </summary>
public sealed class StageRecordingCrossPromoLoader : Tiko.CrossPromotion.ICrossPromoLoader
{
    /// <summary>
    /// Answers -1, which is no boot stage, until the test sets it.
    /// </summary>
    public Func<int> Stage { get; set; } = static () => -1;

    private readonly IGameRangeCollections games;

    public StageRecordingCrossPromoLoader(IGameRangeCollections games) => this.games = games;

    public System.Collections.Generic.List<(int stage, bool catalogueBuilt)> Calls { get; } = new();

    /// <summary>
    /// Both values are taken at the moment of the call, so a catalogue filled later still leaves
    /// false in the entry.
    /// </summary>
    public void ConfigureAndDownloadCrossPromoIcon() => Calls.Add((Stage(), games.Units.Count > 0));

    public void Destroy() { }
}
