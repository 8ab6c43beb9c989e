/*
 * Boots the whole second shell up to the map and checks the scene that results: icons and track,
 * taps, scroll position, cloud layout, the scene's own container and the start screen's
 * promotions. Each test goes through ToTheMap, which returns the catalogue that the icons are
 * compared with. The promotion tests also put AnsweringCrossPromoSpawner into the project
 * container, and must do so before ToTheMap, because the boot builds that container. Objects are
 * looked up by name in the live scene, so a reference taken before a scene change is of no use
 * after it.
 */
using System;
using System.Linq;
using Engine;
using Tiko.ToolKit.Extensions;
using LegacyScripts.Map.Services;
using LegacyScripts.StateMachine.States;
using Xunit;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The shipped second edition's map as the boot builds it: icons from the catalogue, the track, a launch.</summary>
public sealed class SecondMapSceneTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The state turns to the map before the new scene has run its frames, so five more steps pass
    /// before anything in it is read.
    /// </summary>
    private IGameRangeCollections ToTheMap()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        rig.Host.Step(5);
        return rig.Container.Resolve<IGameRangeCollections>();
    }

    [Fact]
    public void TheMapHoldsOneIconPerCatalogueGameInItsZigzagAndTheTrackSpansThem()
    {
        var games = ToTheMap();
        var icons = SecondShellRig.Find("Icons").GetComponent<MapIconsContainer>()!;
        Assert.Equal(games.Units.Select(u => u.Name), icons.IconContainers.Select(c => c.SceneObject.Name));
        Assert.Equal(games.Units.Select(u => u.Id), icons.IconContainers.Select(c => c.IdentifierId));
        // The first two icons show the pattern: 300 to the right each time, with the height
        // alternating between 45 and -405.
        Assert.Equal((-365f, 45f), (icons.IconContainers[0].Transform.LocalPosition.X, icons.IconContainers[0].Transform.LocalPosition.Y));
        Assert.Equal((-65f, -405f), (icons.IconContainers[1].Transform.LocalPosition.X, icons.IconContainers[1].Transform.LocalPosition.Y));
        // The carrot is on as the map ships: at a wide screen the icons stand 700 to the right to leave it room.
        Assert.Equal(700f, icons.Transform.Position.X, 1);
        // Stones join only neighbours of the same category, so n - 1 holds while all shipped games
        // stand in one category. Five games split three and two would have three stones, not four.
        Assert.Equal(games.Units.Count - 1, SecondShellRig.Find(IconsPlacer.ConnectorsName).Transform.ChildCount);
        // Every game the shipped document names has its icon, the downloadable room among them.
        Assert.Contains("PairsPicnic", games.Units.Select(u => u.Name));
        float last = icons.IconContainers[^1].Transform.LocalPosition.X;
        // The sum comes to last + 365 + 620 + 650: the span from the first icon at -365, the
        // margin, and the room for the carrot. With the last icon at 1135 that is 2770.
        Assert.Equal(last + 1650f - (-365f + 1000f) + 620f, SecondShellRig.Find("Track").GetComponent<TrackAdaptation>()!.ScrollSizeX, 1);
    }

    [Theory]
    [InlineData(99f, true)]
    [InlineData(100f, false)]
    public void ATapLaunchesOnlyWhenTheMapMovedLessThan100UnderTheFinger(float drag, bool launches)
    {
        var games = ToTheMap();
        var target = games.Units[1];
        var icon = SecondShellRig.Find(target.Name);
        var button = icon.GetComponent<LoadLevelButton>()!;
        int touched = 0;
        button.Touched += () => touched++;
        // The order matters: the press notes where the icon stands, the move falls between press
        // and release, and OnTouch then decides by the distance. 99 still raises Touched, 100 does
        // not.
        button.OnMouseDownUI();
        icon.Transform.Position += new System.Numerics.Vector3(drag, 0f, 0f);
        button.OnMouseUpUI();
        button.OnTouch();
        Assert.Equal(launches ? 1 : 0, touched);
        if (!launches) return;
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 20);
        Assert.Equal(target.Name, rig.ActiveScene);
        Assert.Equal(target.Id, games.CurrentSceneId);
    }

    [Fact]
    public void AReturnFromAGameFindsTheMapWhereItWasAndTheBackButtonStartsItAgainAtItsBeginning()
    {
        var games = ToTheMap();
        var buttons = rig.Container.Resolve<LegacyScripts.UI.NavigationButtons.INavigationButtonsService>();
        // Looks the track up afresh on each call, because each return to the map builds a new one
        // and a kept transform would belong to the unloaded scene.
        float Track() => SecondShellRig.Find("Track").Transform.Position.X;
        float start = Track();
        Assert.True(SecondShellRig.Find("Scroller").GetComponent<ScrollerManager>()!.ScrollBy(-500f));
        rig.Host.Step(2);
        // The icon's world position is kept beside the track's, so the return has to restore the
        // icons along with the track and not the track alone.
        float icon = SecondShellRig.Find(games.Units[0].Name).Transform.Position.X;
        rig.Container.Resolve<Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad>().LoadSceneBy(games.Units[3].Name);
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 20);
        rig.Host.StepSeconds(0.5f);
        buttons.OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        rig.Host.Step(10);
        Assert.Equal(start - 500f, Track(), 1);
        Assert.Equal(icon, SecondShellRig.Find(games.Units[0].Name).Transform.Position.X, 1);

        rig.Host.StepSeconds(0.5f);
        buttons.OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is StartSceneState, 20);
        // The start screen's foods take their turns once the session's windows are done.
        var foods = SceneObjects.ByName("Basket").First(o => o.IsAlive()).GetComponentsInChildren<global::Pivra.Animation.Start.FoodAnimation>();
        Assert.Equal(3, foods.Count);
        // The name's board is among them: its glare sweeps when its turn comes.
        var glare = SceneObjects.ByName("NameBoard").First(o => o.IsAlive()).GetComponent<LegacyScripts.Pivra.UI.RoundRectGraphicSlideGlare>()!;
        Assert.True(glare.IsVisible);
        // The turns come in no fixed order, so the first wait accepts either kind and only shows
        // that the loop has begun. The next two waits make sure that neither the board nor the
        // foods are left out.
        rig.StepUntil(() => foods.Any(f => f.IsAnimate) || glare.IsAnimate, 5);
        rig.StepUntil(() => glare.IsAnimate, 30);
        rig.StepUntil(() => foods.Any(f => f.IsAnimate), 30);
        rig.Host.Step(5);
        rig.TapOn(SecondShellRig.Find("Play"));
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        rig.Host.Step(10);
        // Coming in through the start screen drops the remembered scroll of -500, which the return
        // from the game had kept.
        Assert.Equal(start, Track(), 1);
    }

    [Theory]
    [InlineData(true, 140f, 0.85f)]
    [InlineData(false, -30f, 1f)]
    public void ThePromotionsAnswerPicksTheMapsLayoutTheCloudsRiseForPromotionsAndHangLowerWithout(bool promotions, float rise, float scale)
    {
        // Both the answer and the installer must be set before the boot, which builds the
        // container and asks the spawner while choosing the layout.
        AnsweringCrossPromoSpawner.Answer = promotions;
        Engine.Injection.ProjectContext.InstallerNames.Add(nameof(AnsweringCrossPromoSpawnerInstaller));
        ToTheMap();
        var adaptation = SecondShellRig.Find("Clouds").GetComponent<DefaultMapAdaptateCrossPromo>()!;
        Assert.Equal(promotions, adaptation.loaded!.Enabled);
        Assert.Equal(!promotions, adaptation.notLoaded!.Enabled);
        Assert.Equal(promotions, global::Pivra.UI.Settings.SettingsManager.crossPromoLoaded);
        var cloud = SecondShellRig.Find("Clouds1").Transform;
        // With promotions the cloud stands at 470 + 140 = 610 and is scaled to 85; without them it
        // stands at 470 - 30 = 440 and keeps 100.
        Assert.Equal(470f + rise, cloud.Position.Y, 1);
        Assert.Equal(100f * scale, cloud.LossyScale.X, 2);
    }

    [Fact]
    public void TheMapsContainerBindsItsObjectsRegistersItsInitializerAndLetsTheLaunchesGoWithTheScene()
    {
        var games = ToTheMap();
        var scene = SceneManager.GetActiveScene();
        var container = Engine.Injection.SceneContext.ContainerFor(scene)!;
        var loader = rig.Container.Resolve<LegacyScripts.Infrastructure.SceneLoader.Services.ISceneLoader>();
        Assert.IsType<LegacyScripts.Infrastructure.ScenesConfig.MapConfig>(loader.SceneInitializer);
        Assert.Same(SecondShellRig.Find("Scroller").GetComponent<ScrollerManager>(), container.Resolve<ScrollerManager>());
        // The observer that takes the clicks has to be the very instance registered for late
        // disposal; a second instance would be disposed in its place and leave the real one
        // listening.
        Assert.Same(container.Resolve<IGameIconsClickObserver>(), container.ResolveAll<Engine.Injection.ILateDisposable>().OfType<MapIconEventDispatch>().Single());
        Assert.Same(container.Resolve<IconsPlacer>(), container.Resolve<IconsPlacer>());
        // The project's own contracts stay the project's: a game still gets a game's initializer.
        Assert.IsType<LegacyScripts.Infrastructure.ScenesConfig.MiniGameConfig>(rig.Container.Resolve<LegacyScripts.Infrastructure.ScenesConfig.ISceneInitializer>());

        rig.Container.Resolve<Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad>().LoadSceneBy(games.Units[2].Name);
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 20);
        // The container was fetched while the map was loaded, because the lookup by scene gives
        // null once the scene is gone.
        Assert.True(container.IsDisposed);
        Assert.Null(Engine.Injection.SceneContext.ContainerFor(scene));
    }

    [Fact]
    public void TheStartScreenFillsItsPromotionPlacesOnlyOnceItsButtonsAreShownAndNoWindowIsOpen()
    {
        AnsweringCrossPromoSpawner.Answer = false;
        Engine.Injection.ProjectContext.InstallerNames.Add(nameof(AnsweringCrossPromoSpawnerInstaller));
        ToTheMap();
        var appState = rig.Container.Resolve<Tiko.ToolKit.State.AppState>();
        var spawner = (AnsweringCrossPromoSpawner)rig.Container.Resolve<Tiko.CrossPromotion.ICrossPromoIconSpawner>();
        var buttons = (LegacyScripts.UI.NavigationButtons.NavigationButtonsService)rig.Container.Resolve<LegacyScripts.UI.NavigationButtons.INavigationButtonsService>();
        rig.Host.StepSeconds(0.5f);
        buttons.OnBackButtonPressed();
        // Waits for the scene's name and not for StartSceneState, so that the window flag below is
        // set before the start screen has settled and could ask for promotions.
        rig.StepUntil(() => rig.ActiveScene == "StartScreen", 20);
        // The boot and the map may have asked the spawner already, so only calls beyond this count
        // belong to the start screen.
        int before = spawner.Created.Count;
        // A window is open as the start screen settles: no promotions, no buttons yet.
        appState.uiViewMode = Tiko.ToolKit.State.VorlinAppUIViewMode.InfoView;
        rig.StepUntil(() => rig.ActiveState is StartSceneState, 20);
        Assert.Same(SecondShellRig.Find("CrossPromo").Transform, spawner.ParentForCrossPromoIcons);
        rig.Host.Step(10);
        Assert.Equal(before, spawner.Created.Count);
        appState.uiViewMode = 0;
        rig.StepUntil(() => spawner.Created.Count > before, 2);
        rig.Host.Step(10);
        // Once, with the buttons already shown.
        Assert.Equal(new[] { true }, spawner.Created.Skip(before));
    }
}

/// <summary>Puts a promotion spawner in the project that answers as told and fills nothing.</summary>
public sealed class AnsweringCrossPromoSpawnerInstaller : Engine.Injection.Installer
{
    /// <summary>
    /// AsSingle makes the spawner that the test resolves and casts the same object that the screens
    /// call; otherwise its Created list would stay empty.
    /// </summary>
    public override void InstallBindings() => Container.Rebind<Tiko.CrossPromotion.ICrossPromoIconSpawner>().To<AnsweringCrossPromoSpawner>().AsSingle();
}

public sealed class AnsweringCrossPromoSpawner : Tiko.CrossPromotion.ICrossPromoIconSpawner
{
    /// <summary>
    /// Static because the container constructs the spawner, which leaves a test no instance to set
    /// up before the boot. The value outlives a test, so each test that installs the spawner sets
    /// it first.
    /// </summary>
    public static bool Answer;

    public Transform? ParentForCrossPromoIcons { get; set; }

    public int CountIconsForCurrentLanguage => 0;

    /// <summary>For each call, whether the navigation buttons were shown then.</summary>
    public System.Collections.Generic.List<bool> Created { get; } = new();

    private bool shown;

    /// <summary>
    /// Subscribes on construction and starts from not shown, so a ButtonsShown raised before the
    /// spawner exists is not counted.
    /// </summary>
    public AnsweringCrossPromoSpawner(LegacyScripts.UI.NavigationButtons.INavigationButtonsService buttons)
    {
        buttons.ButtonsShown += () => shown = true;
        buttons.ButtonsHidden += () => shown = false;
    }

    public bool CreateCrossPromo()
    {
        Created.Add(shown);
        return Answer;
    }

    public void DisableAllPlaces() { }
}
