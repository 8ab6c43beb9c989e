using System;
using System.Numerics;
using Common.Scripts.Modules.PrivacyBanner.Services;
using Engine;
using Engine.Messaging;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.Services.ButtonSystemExit;
using LegacyScripts.StateMachine.States;
using LegacyScripts.UI.NavigationButtons;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.State;
using Tiko.ToolKit.StandardMenus.Support;
using Xunit;
using IApplicationSceneLoad = Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The exit form of the second edition: the back key on the map opens it, the navigation buttons make way for it.</summary>
public sealed class SecondExitFormTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    private NavigationButtons Buttons => ((NavigationButtonsService)rig.Container.Resolve<INavigationButtonsService>()).Buttons!;

    private NavigationButtonExit Exit => (NavigationButtonExit)Buttons.Buttons[NavigationButtonType.Exit];

    private float BackY => Buttons.Buttons[NavigationButtonType.Back].anchoredPosition.Y;

    private void ToTheMap()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        rig.Host.StepSeconds(0.5f);
    }

    private void BackKey()
    {
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.Step(3);
    }

    [Fact]
    public void TheBackKeyOnTheMapOpensOneFormInFrontOfTheCameraAndStayBringsTheButtonsBack()
    {
        ToTheMap();
        int opened = 0;
        Action count = () => opened++;
        MessageBus.AddListener(NavigationButtonExit.ExitFormOpenedMessage, count);
        try
        {
            BackKey();
            var form = Exit.ExitForm;
            Assert.NotNull(form);
            Assert.Equal(1, opened);
            Assert.NotNull(form!.GetComponent<ExitFormControllerUni>());
            var container = form.Transform.Parent!;
            Assert.Equal(NavigationButtonExit.ContainerName, container.SceneObject.Name);
            Assert.Equal(new Vector3(1f, 1f, 0.1f), container.LocalScale);
            Assert.Equal(Camera.Main!.Transform.Position + new Vector3(0f, 0f, 5f), container.Position);
            Assert.Equal(Vector3.Zero, form.Transform.LocalPosition);
            Assert.False(rig.Container.Resolve<AppState>().isShowUIView, "the form alone is no open window");
            rig.Host.StepSeconds(0.5f);
            Assert.Equal(NavigationButton.HiddenY, BackY, 1);

            // Stay: the form goes and the map's buttons slide in again.
            form.GetComponent<ExitFormControllerUni>()!.SelectAnswer(ExitFormAnswerType.CloseForm);
            rig.Host.Step(2);
            Assert.Null(Exit.ExitForm);
            rig.Host.StepSeconds(0.5f);
            Assert.Equal(NavigationButton.ShownY, BackY, 1);

            // Opened again in the same scene, it stands in the same container.
            BackKey();
            Assert.Same(container, Exit.ExitForm!.Transform.Parent);
            Assert.Equal(2, opened);
            Assert.Single(SceneObjects.ByName("exitForm(Clone)"), o => o.IsAlive());
        }
        finally
        {
            MessageBus.RemoveListener(NavigationButtonExit.ExitFormOpenedMessage, count);
        }
    }

    [Fact]
    public void TheBackKeyOpensNothingOnTheStartScreenInAGameOrOverAnOpenWindow()
    {
        ToTheMap();
        var appState = rig.Container.Resolve<AppState>();

        // Over the settings window.
        rig.TapOn(SecondShellRig.Find("Settings"));
        rig.StepUntil(() => global::Pivra.UI.Settings.SettingsManager.Instance!.IsOpened, 2);
        rig.Host.StepSeconds(0.5f);
        BackKey();
        Assert.Null(Exit.ExitForm);
        rig.TapOn(SecondShellRig.Find("Close"));
        rig.StepUntil(() => !appState.isShowUIView, 2);

        // In a game the back key is the back button: it leads to the map, no form opens there.
        rig.Container.Resolve<IApplicationSceneLoad>().LoadSceneBy("COUNT_TO_5");
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 20);
        rig.Host.StepSeconds(0.5f);
        BackKey();
        Assert.Null(Exit.ExitForm);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);

        rig.Container.Resolve<INavigationButtonsService>().OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is StartSceneState, 20);
        rig.Host.StepSeconds(0.5f);
        BackKey();
        Assert.Null(Exit.ExitForm);
        Assert.Equal("StartScreen", rig.ActiveScene);

        // The exit button's own tap does not ask: it opens the form wherever it is tapped.
        Exit.OnTouch();
        Assert.NotNull(Exit.ExitForm);
    }

    [Fact]
    public void WhileThePrivacyBannerIsUpTheBackKeyWaitsAndAWindowOverTheFormEndsItsWaitAtOnce()
    {
        ToTheMap();
        var banner = new FakeBanner();
        Exit.Construct(rig.Container.Resolve<AppState>(), rig.Container.Resolve<IAssetProvider>(), banner,
            rig.Container.Resolve<INavigationButtonsState>(), rig.Container.Resolve<ISceneInfo>());
        Exit.DoStart();
        banner.RaiseShowed();
        BackKey();
        Assert.Null(Exit.ExitForm);
        banner.RaiseFinish();
        BackKey();
        Assert.NotNull(Exit.ExitForm);

        // Another window over the form: the form's wait ends, and the buttons stay away while that window is open.
        // (ShowButton clears the touched flags even when a window keeps the set hidden: the flag tells that it ran.)
        var back = Buttons.Buttons[NavigationButtonType.Back];
        back.ButtonTouched = true;
        var appState = rig.Container.Resolve<AppState>();
        appState.uiViewMode |= VorlinAppUIViewMode.InfoView;
        rig.Host.Step(3);
        Assert.NotNull(Exit.ExitForm);
        Assert.False(back.ButtonTouched, "the form's wait ended when the window came");
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(NavigationButton.HiddenY, BackY, 1);
    }

    [Fact]
    public void EveryReleaseOfTheBackKeyIsReportedOnceByTheBackKeyModule()
    {
        ToTheMap();
        int downs = 0;
        var service = rig.Container.Resolve<IButtonSystemExitService>();
        service.ButtonDown += () => downs++;
        BackKey();
        Assert.Equal(1, downs);
        // It lives through scene changes.
        rig.Container.Resolve<INavigationButtonsService>().OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is StartSceneState, 20);
        BackKey();
        Assert.Equal(2, downs);
    }

    private sealed class FakeBanner : IPrivacyBanner
    {
        public event Action<SceneObject>? Showed;
        public event Action? Finish;
        public void Show() { }
        public void ForceShow() { }
        public void RaiseShowed() => Showed?.Invoke(new SceneObject("Banner"));
        public void RaiseFinish() => Finish?.Invoke();
    }
}
