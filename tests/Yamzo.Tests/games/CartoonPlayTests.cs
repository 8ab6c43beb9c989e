using System;
using System.IO;
using System.Linq;
using Engine;
using LegacyScripts.Lifecycle.Tests;
using LegacyScripts.Map.Services;
using LegacyScripts.StateMachine.States;
using Tiko.CrossPromotion.Cartoons;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Scenario;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>The scenario cartoon in the second edition, headless, as a child reaches it: the map starts the bundle's
/// download from the content folder, the cartoon's icon is on the map from the next visit once the bundle is on the
/// device, a tap opens it and it plays with its tune, the toggle pauses and resumes it, it ends with the fanfares and
/// the way back leads to the map; leaving mid-cartoon by the back button stops it and lets time run.</summary>
public sealed class CartoonPlayTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    private IGameRangeCollections Games => rig.Container.Resolve<IGameRangeCollections>();

    private LegacyScripts.UI.NavigationButtons.INavigationButtonsService Buttons =>
        rig.Container.Resolve<LegacyScripts.UI.NavigationButtons.INavigationButtonsService>();

    private static SceneObject? Live(string name) => SceneObjects.ByName(name).FirstOrDefault(o => o.IsAlive());

    /// <summary>From the start to the map with the cartoon's icon: the first map is built before the bundle is there and
    /// shows no cartoon; its download puts the bundle on the device; the next map has the icon.</summary>
    private SceneObject ToTheMapWithTheCartoon()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        var provider = rig.Container.Resolve<ICartoonProvider>();
        Assert.DoesNotContain(GameRangeCollectionsService.CartoonName, Games.Units.Select(u => u.Name));
        Assert.Null(Live(GameRangeCollectionsService.CartoonName));
        rig.Host.WaitFor(() => File.Exists(provider.assetPath) && provider.HasCartoon(), 60);

        rig.Host.StepSeconds(0.5f);
        Buttons.OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is StartSceneState, 20);
        rig.Host.StepSeconds(0.5f);
        rig.TapOn(SecondShellRig.Find("Play"));
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        rig.Host.Step(5);
        Assert.Single(Games.Units, u => u.Name == GameRangeCollectionsService.CartoonName);
        var icon = Live(GameRangeCollectionsService.CartoonName);
        Assert.NotNull(icon);
        return icon!;
    }

    /// <summary>Drags the map until the icon stands inside the screen, then taps it; the cartoon's scene opens.</summary>
    private void OpenFromItsIcon(SceneObject icon)
    {
        var scroller = SecondShellRig.Find("Scroller").GetComponent<ScrollerManager>()!;
        float Across() => Camera.Main!.WorldToScreenPoint(icon.Transform.Position).X / Screen.Width;
        for (int i = 0; i < 40 && Across() > 0.7f; i++)
        {
            scroller.ScrollBy(-300f);
            rig.Host.Step(2);
        }
        Assert.InRange(Across(), 0.1f, 0.9f);
        rig.Host.StepSeconds(1.1f);
        rig.TapOn(icon);
        rig.StepUntil(() => rig.ActiveState is GameSceneState && rig.ActiveScene == "CARTOON", 20);
    }

    private static ScenarioPlayer Scenario => Live(Cartoon.Video)!.GetComponent<ScenarioPlayer>()!;

    private static AudioSource Tune => Live("Track")!.GetComponent<AudioSource>()!;

    private static SceneObject Toggle => Live("Toggle")!;

    [Fact]
    public void TheMapListsTheCartoonOnceItsBundleIsOnTheDeviceATapPlaysItTheTogglePausesItAndItsEndLeadsBackToTheMap()
    {
        var icon = ToTheMapWithTheCartoon();
        int fanfares = 0, done = 0;
        rig.Container.Resolve<Zoriri.ITotal_fanfares_controller>().FanfareStarted += () => fanfares++;
        Zoriri.Infrastructure.SceneInfo.FanfaresDoneListener.OnFanfaresDone += () => done++;
        OpenFromItsIcon(icon);

        rig.StepUntil(() => Live(Cartoon.Video) is not null && Scenario.IsPlaying() && Tune.IsPlaying, 10);
        // The foods come in one by one: the banana shows after the apple's hop.
        var banana = Live("Banana")!.GetComponent<SpriteRenderer>()!;
        rig.StepUntil(() => banana.Enabled, 10);

        rig.TapOn(Toggle);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Tune.IsPaused);
        Assert.True(Live("Play")!.ActiveSelf);
        float held = Live("Apple")!.Transform.LocalEulerAngles.Z;
        rig.Host.Step(30);
        Assert.Equal(held, Live("Apple")!.Transform.LocalEulerAngles.Z);
        Assert.True(Scenario.IsPlaying());
        rig.TapOn(Toggle);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Tune.IsPaused);
        Assert.True(Live("Pause")!.ActiveSelf);

        rig.StepUntil(() => fanfares == 1, 30);
        rig.StepUntil(() => done == 1, 30);
        Assert.False(Scenario.IsPlaying());
        rig.Host.StepSeconds(0.5f);
        Buttons.OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotNull(Live(GameRangeCollectionsService.CartoonName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingMidCartoonByTheBackButtonStopsItsScenarioAndLetsTimeRun(bool paused)
    {
        OpenFromItsIcon(ToTheMapWithTheCartoon());
        rig.StepUntil(() => Live(Cartoon.Video) is not null && Scenario.IsPlaying(), 10);
        rig.Host.StepSeconds(0.5f);
        var scenario = Scenario;
        var tune = Tune;
        if (paused)
        {
            rig.TapOn(Toggle);
            Assert.Equal(0f, Time.TimeScale);
        }

        Buttons.OnBackButtonPressed();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(tune.IsPaused);
        // The stopped scenario's threads end on their next step, before the scene goes.
        rig.Host.Step(1);
        Assert.True(!scenario.IsAlive() || !scenario.IsPlaying(), "the scenario still runs after the back button");
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        Assert.Equal(1f, Time.TimeScale);
    }
}
