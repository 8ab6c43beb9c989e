using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using LegacyScripts.Lifecycle.Tests;
using LegacyScripts.Map.Services;
using LegacyScripts.StateMachine.States;
using LegacyScripts.TransferMenu;
using Xunit;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.MiniGameLaucnh;

namespace LegacyScripts.UI.NavigationButtons.Tests;

/// <summary>Notes, each time "Roror/NextButton" reaches it, whether the transfer menu's icons still took taps then.</summary>
public sealed class NoteIconsOnNextButton : FsmStateAction
{
    public static readonly List<bool> IconsTouchable = new();

    public override void OnEnter()
    {
        var icons = (OrvelGameIconClickObserver)Engine.Injection.ProjectContext.Instance.Container.Resolve<IGameIconClickObserver>();
        IconsTouchable.Add(!icons.IsIconTouched);
        Finish();
    }
}

/// <summary>
/// The second edition's navigation buttons at the end of a game with the transfer menu: the menu's tap wins over the
/// automatic next game, the next button's press stops the menu's icons before anything hears it, and a window closed
/// over the menu brings replay and next back to the middle with a fresh 3 s wait.
/// </summary>
public sealed class NavigationButtonsServiceTests : IDisposable
{
    // The buttons' move to the middle, the wait and the next button's simulated press.
    private const float AutoNextAfter = 0.5f + 7f + 0.5f;

    private readonly SecondShellRig rig = new();
    private readonly List<string> loaded = new();
    private readonly Action<Scene, LoadSceneMode> onLoaded;

    public NavigationButtonsServiceTests()
    {
        onLoaded = (scene, _) => loaded.Add(scene.Name);
        SceneManager.SceneLoaded += onLoaded;
    }

    public void Dispose()
    {
        SceneManager.SceneLoaded -= onLoaded;
        rig.Dispose();
    }

    private NavigationButtonsService Service => (NavigationButtonsService)rig.Container.Resolve<INavigationButtonsService>();

    private IReadOnlyList<string> Catalogue => rig.Container.Resolve<IGameRangeCollections>().Units.Select(u => u.Name!).ToList();

    private IReadOnlyList<string> GamesLoaded => loaded.Where(Catalogue.Contains).ToList();

    /// <summary>From the logo to a game's end: the fanfares, then the end-of-game layout and the menu in one frame.</summary>
    private string ToTheTransferMenu()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        rig.Host.Step(5);
        string game = Catalogue[0];
        rig.TapOn(SecondShellRig.Find(game));
        rig.StepUntil(() => rig.ActiveState is GameSceneState && rig.ActiveScene == game, 10);
        rig.Container.Resolve<Zoriri.ITotal_fanfares_controller>().PlayFanfare();
        rig.StepUntil(() => rig.Container.Resolve<IDebriefingService>().IsTransferMenuShow, 20);
        loaded.Clear();
        return game;
    }

    /// <summary>The menu's icons in slot order, with the games they open.</summary>
    private static List<(SceneObject Icon, string Game)> Plates()
    {
        var menu = SecondShellRig.Find("TransferMenu(Clone)");
        var order = Resources.Load<Zoriri.Modules.GamesHelper.GamesOrder>(Zoriri.Modules.GamesHelper.GamesOrder.ResourcePath)!;
        return menu.GetComponentsInChildren<GameIconButton>()
            .Select(b => (b.SceneObject, order.NameAt(GameIconButton.IndexOf(b.SceneObject))!)).ToList();
    }

    private NavigationButton Button(NavigationButtonType kind) => Service.Buttons!.Buttons[kind];

    [Theory]
    [InlineData(0, 2.5f)] // as soon as the plates are in
    [InlineData(1, 2.5f)]
    [InlineData(2, 7.2f)] // the name is still being said when the next game would have started by itself
    [InlineData(0, 7.2f)]
    public void ATappedPlatesGameOpensAndNoOtherEvenWhenTheNextButtonIsTappedAfterIt(int plate, float secondsAfterTheMenu)
    {
        string played = ToTheTransferMenu();
        rig.Host.StepSeconds(secondsAfterTheMenu);
        var (icon, game) = Plates()[plate];
        Assert.NotEqual(played, game);
        rig.TapOn(icon);
        rig.StepUntil(() => rig.Container.Resolve<IGameIconClickObserver>() is OrvelGameIconClickObserver { IsIconTouched: true }, 1);
        // The tap locked the game's buttons: the child's tap on next, still shown in the middle, does nothing.
        Assert.All(new[] { NavigationButtonType.Back, NavigationButtonType.Reload, NavigationButtonType.NextGame }, k => Assert.True(Button(k).ButtonTouched, k + " takes taps"));
        rig.TapOn(Button(NavigationButtonType.NextGame).SceneObject);

        rig.StepUntil(() => rig.ActiveState is GameSceneState && rig.ActiveScene == game, 15);
        // Long after the automatic next game would have come, the tapped one is still the only game opened.
        rig.Host.StepSeconds(AutoNextAfter);
        Assert.Equal(new[] { game }, GamesLoaded);
        Assert.Equal(game, rig.ActiveScene);
    }

    [Fact]
    public void TheNextButtonStopsTheMenusIconsBeforeAnyMachineHearsItsPress()
    {
        ToTheTransferMenu();
        NoteIconsOnNextButton.IconsTouchable.Clear();
        // A machine of the scene that hears the press, from a bundle of its own (the shipped content stays as it is).
        using var folder = new ContentFolder();
        folder.Write("ears/ears.fsm.yaml", """
            events: [{ name: Roror/NextButton, global: true }]
            globalTransitions: { Roror/NextButton: Heard }
            states:
              - name: Idle
              - name: Heard
                actions: [{ type: NoteIconsOnNextButton }]
                transitions: { FINISHED: Idle }
            """);
        folder.Write("ears/" + BundleManifest.FileName, "name: ears\nversion: 1\nhash: 0123456789abcdef0123456789abcdef\nassets:\n  \"ears\": ears.fsm.yaml\n");
        var bundle = AssetBundle.LoadFromFile(System.IO.Path.Combine(folder.Dir, "ears"));
        var ears = new SceneObject("Ears").AddComponent<FsmComponent>();
        ears.SetTemplate(bundle.LoadAsset<FsmTemplate>("ears"));
        rig.Host.Step(2);
        Service.OnNextGameButtonPressed(false);
        rig.Host.Step();
        Assert.Equal(new[] { false }, NoteIconsOnNextButton.IconsTouchable);
    }

    [Fact]
    public void AWindowClosedOverTheMenuBringsReplayAndNextBackToTheMiddleAndTheNextGameFollowsItsOwnWait()
    {
        ToTheTransferMenu();
        var next = (NavigationButtonNextGame)Button(NavigationButtonType.NextGame);
        var reload = (NavigationButtonReload)Button(NavigationButtonType.Reload);
        rig.Host.StepSeconds(2f);
        Assert.Equal(next.positionEndGameTransferMenu, next.Transform.LocalPosition);

        var settings = global::Pivra.UI.Settings.SettingsManager.Instance!;
        settings.Show();
        rig.Host.StepSeconds(3f);
        Assert.Equal(NavigationButton.HiddenY, next.anchoredPosition.Y, 1);
        settings.Hide();
        // Shown again, then back to the middle in place of hanging from the top.
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(next.positionEndGameTransferMenu, next.Transform.LocalPosition);
        Assert.Equal(reload.positionEndGameTransferMenu, reload.Transform.LocalPosition);
        // The automatic next game comes after the new layout's 3 s wait, not at the first layout's time.
        int frames = rig.StepUntil(() => rig.ActiveState is SceneLoaderState, 10);
        Assert.InRange((frames + 1.5f * 60) / 60f, 3.9f, 4.6f);
    }

    [Fact]
    public void ARateUsQuestionClosedOverTheMenuKeepsTheMenuAndTheNextGameFollowsTheShellsOwnWait()
    {
        ToTheTransferMenu();
        var menu = SecondShellRig.Find("TransferMenu(Clone)");
        rig.Host.StepSeconds(2f);
        rig.Container.Resolve<LegacyScripts.UI.RateUs.IApplicationRateUsController>().ConsoleShowRateUs();
        rig.Host.StepSeconds(1f);
        var question = EngineObject.FindObjectOfType<Tiko.ToolKit.StandardMenus.RateApp.RateAppStandardUIView>();
        Assert.NotNull(question);
        Tiko.ToolKit.StandardMenus.Widgets.Tests.WidgetWorld.Tap(question!.closeButton!);
        int closed = Time.FrameCount;
        rig.StepUntil(() => rig.ActiveState is SceneLoaderState, 15);
        // The buttons come back to the middle and the shell's 3 s wait runs from there; the menu stays the one shown.
        Assert.InRange((Time.FrameCount - closed) / 60f, 3.2f, 4.8f);
        Assert.True(menu.IsAlive(), "the menu was made again");
    }
}
