/*
 * Starts the shell from a list of project installers on a test engine host and checks what
 * happens, and when. Start names the installers, registers and loads the bootstrap scene, and
 * returns the project container, from which the tests resolve the state machine and the services.
 * Scenes, the project context and the fade event are reached through static members, so a test
 * registers its map and its fade counter before it calls Start. Time is moved on with host.Step
 * and host.StepSeconds, and the states, scenes and counters are compared afterwards.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Xunit;
using Zoriri.Infrastructure.Installers;
using Zoriri.Infrastructure.RemoteSettings;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.Startup;

namespace Zoriri.Infrastructure.StateMachine.Tests;

/// <summary>The first shell from its project installers: life cycle, start-up of the services and the first scene changes.</summary>
public sealed class ShellStartTests : IDisposable
{
    /// <summary>
    /// Compared with StartedServices.Started as a whole, so a service that is added, missing or out
    /// of place fails the test.
    /// </summary>
    private static readonly string[] StartOrder =
    {
        "CrossPromotionController",
    };

    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        // Disposed in the reverse order of creation: the content goes while the host still exists.
        content.Dispose();
        host.Dispose();
    }

    private DiContainer Start()
    {
        // The list has to be in place before the bootstrap scene loads and before Instance is
        // read, because the context is built from it. nameof yields just the last part of a name,
        // even for Zoriri.VeskInstallerAdvertisement, while two entries are spelled out with their
        // namespace, so the list mixes both forms.
        ProjectContext.InstallerNames = new()
        {
            nameof(ToolKitInstaller), nameof(VeskInstallerLifeCycle), nameof(VeskInstaller), nameof(VeskInstallerActionsControllerAfterFanfare),
            nameof(VeskInstallerDebriefing), nameof(VeskInstallerFade), nameof(VeskInstallerParentZone),
            nameof(Zoriri.AdvertisementInstallerToolkitVesk), nameof(Zoriri.VeskInstallerAdvertisement), nameof(VeskInstallerAds),
            "Common.Scripts.Modules.VoicePrompts.Scripts.VoicePromptInstaller", nameof(VeskInstallerLocalNotification),
            "Zoriri.Infrastructure.Analytics.AnalyticsInstaller", nameof(VeskInstallerForms),
        };
        // As the main scene does: it is active when the shell starts, and it makes the life cycle.
        SceneManager.RegisterScene(LifeCycle.BootstrapScene, _ => new SceneObject("LifeCycle").AddComponent<ApplicationLifeCycleStarter>());
        SceneManager.LoadScene(LifeCycle.BootstrapScene);
        host.Step();
        return ProjectContext.Instance.Container;
    }

    /// <summary>
    /// The container is asked for the interface; the cast reaches the concrete class, on which the
    /// tests read ActiveState.
    /// </summary>
    private static GameStateMachine Machine(DiContainer c) => (GameStateMachine)c.Resolve<IGameStateMachine>();

    /// <summary>
    /// The object named Root matters: a later test finds it by that name and reads its ActiveSelf
    /// to tell whether the map is shown.
    /// </summary>
    private static void RegisterMap(List<string>? built = null) => SceneManager.RegisterScene(SceneLoaderState.MapSceneName, _ =>
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        new SceneObject("Root");
        built?.Add("map");
    });

    private int unfades;

    /// <summary>
    /// Called before Start so that the clear belonging to the first map load is counted too.
    /// </summary>
    private void CountUnfades() => FadeDispatcher.OnUnfading += () => unfades++;

    [Fact]
    public void TwoSecondsAfterStartTheShellStartsItsServicesInOrderAndLoadsTheMap()
    {
        RegisterMap();
        CountUnfades();
        var container = Start();
        var machine = Machine(container);
        // 1.9 s stays just short of the two-second delay, so no state is active yet. The 0.3 s
        // that follow bring the total to about 2.2 s, past the delay, and the five extra steps let
        // the map finish loading before it is checked.
        host.StepSeconds(1.9f);
        Assert.Null(machine.ActiveState);
        // The fill of this run reported before the initializer listened: it must still go on.
        Assert.True(RemoteSettingsFill.FilledThisRun);

        host.StepSeconds(0.3f);
        host.Step(5);
        Assert.Equal(StartOrder, StartedServices.Started);
        // The content download started right after cross-promotion.
        Assert.True(((Tiko.CrossPromotion.AdditionalContentDownloadService)container.Resolve<Tiko.CrossPromotion.IAdditionalContentDownload>()).Initialized);
        // The banner rules took their colour table when the services started.
        Assert.NotNull(container.Resolve<Zoriri.Ads.Banner.IBannerBootstrap>().BannerColorForScene);
        Assert.IsType<MapSceneState>(machine.ActiveState);
        Assert.NotNull(SceneManager.GetSceneByName(SceneLoaderState.MapSceneName));
        Assert.Equal(1, unfades);
        // The remote documents were started in their place in the order, from the template's defaults.
        var order = container.Resolve<Zoriri.Infrastructure.RemoteDocuments.IRedefinedRemoteData>().GetCategoriesOrder;
        // The order is one comma-separated text here; the games helper below must return the same
        // ids, split into separate entries.
        Assert.Equal("10,11,3,2,4,7,6,9,12,13", order!.Game![Tiko.ToolKit.Remote.Project.Yamzo].Category);
        // The games helper reads the same documents, and the top fade was set up: clear, drawn by the UI camera.
        Assert.Equal(order.Game[Tiko.ToolKit.Remote.Project.Yamzo].Category!.Split(','), Common.Scripts.Independent.Helpers.GamesHelper.GetCategoriesOrder());
        var fade = container.Resolve<Zoriri.Fade.Fade>();
        Assert.True(fade.canvas!.Enabled);
        Assert.Same(container.Resolve<Zoriri.UI.UICamera>().Camera, fade.canvas.WorldCamera);
    }

    [Fact]
    public void LaterFillsStartNothingAgainAndTheMapUnfadesOnlyOnItsFirstEntry()
    {
        RegisterMap();
        SceneManager.RegisterScene("PIZZA", _ => new SceneObject("Main Camera").AddComponent<Camera>());
        CountUnfades();
        var container = Start();
        var machine = Machine(container);
        // 2.5 s is past the start delay, so the services and the map are up before Initialize is
        // called again.
        host.StepSeconds(2.5f);
        host.Step(5);
        var initializer = container.Resolve<ServicesInitializer>();
        initializer.Initialize();
        host.Step(3);
        // The name still occurs once after the second Initialize; a repeated start would have
        // added it again.
        Assert.Single(StartedServices.Started, s => s == "CrossPromotionController");

        machine.Enter<SceneLoaderState, string>("PIZZA");
        host.StepSeconds(2f);
        Assert.IsType<MiniGameSceneState>(machine.ActiveState);
        // The map scene stays loaded under a mini game and just its Root is switched off, so
        // GetSceneByName still finds it here.
        Assert.False(SceneManager.GetSceneByName(SceneLoaderState.MapSceneName)!.GetRootObjects().Find(o => o.Name == "Root")!.ActiveSelf);
        Assert.True(((SceneInfo.NavigationButtonService)container.Resolve<INavigationButton>()).Subscribed);

        machine.Enter<SceneLoaderState, string>(SceneLoaderState.MapSceneName);
        host.StepSeconds(2f);
        Assert.IsType<MapSceneState>(machine.ActiveState);
        Assert.True(SceneManager.GetSceneByName(SceneLoaderState.MapSceneName)!.GetRootObjects().Find(o => o.Name == "Root")!.ActiveSelf);
        // A mini game, unlike the map, is unloaded when it is left.
        Assert.Null(SceneManager.GetSceneByName("PIZZA"));
        Assert.False(((SceneInfo.NavigationButtonService)container.Resolve<INavigationButton>()).Subscribed);
        // One clear per scene change (the first map, the game, the way back): the map's second entry adds none.
        Assert.Equal(3, unfades);
    }

    [Fact]
    public void ALifeCycleThatCannotBeMadeEndsTheProgramWithTheReason()
    {
        // Start is not used here. The life cycle is bound to a factory that throws, and this is
        // done before the bootstrap scene loads, because the starter in that scene is what asks
        // for it.
        ProjectContext.Instance.Container.Bind<ApplicationLifeCycle>().FromMethod(() =>
            throw new ContentException("Resources/Prefabs/TopUIFade.template.yaml", "malformed YAML")).AsSingle();
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        SceneManager.RegisterScene(LifeCycle.BootstrapScene, _ => new SceneObject("LifeCycle").AddComponent<ApplicationLifeCycleStarter>());
        SceneManager.LoadScene(LifeCycle.BootstrapScene);
        host.Step();

        // The exception does not come out of Step. It turns into a quit with exit code 1 and an
        // error line that carries both the general reason and the name of the resource that
        // failed.
        Assert.True(Application.IsQuitting);
        Assert.Equal(1, Application.ExitCode);
        Assert.Contains(log.Lines, l => l.Type is LogType.Error && l.Text.Contains("The shell cannot start", StringComparison.Ordinal)
            && l.Text.Contains("TopUIFade.template.yaml", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondLifeCycleDestroysItselfAndStartsNoSecondMachine()
    {
        var container = Start();
        var first = container.Resolve<ApplicationLifeCycle>();
        var second = new SceneObject("again").AddComponent<ApplicationLifeCycle>();
        // No step is needed: with a first life cycle in place, the new component is already dead
        // when AddComponent returns.
        Assert.False(second.IsAlive());
        Assert.Same(first, ApplicationLifeCycle.Instance);
    }

    /// <summary>
    /// The comparison is case-sensitive, and there is no separate result for an empty or unknown
    /// name: whatever is not the map counts as a mini game.
    /// </summary>
    [Theory]
    [InlineData("ICONS", SceneType.Map)]
    [InlineData("icons", SceneType.MiniGame)]
    [InlineData("", SceneType.MiniGame)]
    public void OnlyTheExactMapNameIsTheMap(string name, SceneType expected) => Assert.Equal(expected, SceneLoaderState.GetSceneType(name));

    [Fact]
    public void TheHostSeesOpenedOnlyOnceTheBootstrapSceneHasLoaded()
    {
        // An empty scene is enough, since only the end of its loading matters here.
        SceneManager.RegisterScene(LifeCycle.BootstrapScene, _ => { });
        var states = new List<ContributorLifeCycleState>();
        var life = new LifeCycle();
        // Subscribed before Open because Opening is raised during that call, as the check ahead of
        // the first step shows.
        life.OnStateChanged += states.Add;
        life.Open();
        Assert.Equal(new[] { ContributorLifeCycleState.Opening }, states);
        host.Step(3);
        Assert.Equal(new[] { ContributorLifeCycleState.Opening, ContributorLifeCycleState.Opened }, states);
        Assert.Equal(ContributorLifeCycleState.Opened, life.State);
    }
}
