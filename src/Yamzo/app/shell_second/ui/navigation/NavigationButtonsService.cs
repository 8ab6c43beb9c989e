// The service shows the set of the current scene kind, hides it while windows are open, turns
// presses into scene changes and plays the end-of-game layout: replay and next move to the middle
// and grow, and after the delay the next button taps itself (the next game starts without the
// child's help). One press locks the set, and so does a game chosen in the transfer menu, which
// also cancels the automatic next game.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using LegacyScripts.Infrastructure.SceneInfo.Enums;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.Infrastructure.SceneLoader.Services;
using LegacyScripts.Map.Services;
using global::Pivra.UI.Settings;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.State;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Debriefing;
using Zoriri.Infrastructure.MiniGameLaucnh;
using IApplicationSceneLoad = Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad;

namespace LegacyScripts.UI.NavigationButtons
{
    public interface INavigationButtonsState
    {
        void HideButtons();
        void ShowButton();
    }

    public interface INavigationButtonsService : INavigationButtonsState
    {
        event Action? BackButtonPressed;
        event Action? ExitFromGame;
        event Action? ReloadButtonPressed;
        event Action? NextGameButtonPressed;
        event Action? NextGameButtonPressedAuto;
        event Action? ButtonsShown;
        event Action? ButtonsHidden;
        void SubscribeToEvents();
        void OnDestroy();
        void OnSettingsButtonPressed();
        void OnBackButtonPressed();
        void OnNextGameButtonPressed(bool autoLoad);
        void PlayEndGameReloadAnimation();
        void OnMapButtonPressed();
        void OnReloadButtonPressed();
        IEnumerator Configure();
        void StopButtonsCoroutine();
        void SetButtonsStartPosition();
    }

    public sealed class NavigationButtonsService : INavigationButtonsService
    {
        public const float HideDuration = 0.3f;
        public const string NextButtonEvent = "Roror/NextButton";
        public const string ReloadButtonEvent = "Roror/ReloadButton";
        public const string BackButtonEvent = "Roror/BackButton";
        public const float EndGameDelay = 7f;
        public const float TransferMenuEndGameDelay = 3f;

        private readonly AppState appState;
        private readonly ISceneInfo sceneInfo;
        private readonly ISceneLoader sceneLoader;
        private readonly IRoutineRunner runner;
        private readonly INavigationButtonContainerFactory containerFactory;
        private readonly IUIFactory uiFactory;
        private readonly IApplicationSceneLoad sceneLoad;
        private readonly IGameRangeCollections games;
        private readonly IAdditionalContentDownload additionalContent;
        private readonly WaitForDownloadPopUpFactory popUpFactory;
        private readonly Func<bool> transferMenuEnabled;
        private readonly List<Routine> selfCoroutines = new();
        private readonly Action onGate;
        private readonly Action<string> onIconTouched;
        private IGameIconsEvents? iconEvents;
        private NavigationButtonContainer? buttonContainer;
        private NavigationButtons? navigationButtons;
        // Resolved when first needed: the debriefing and the menu's tap observer reach the states, which reach these buttons.
        private readonly DiContainer container;

        public NavigationButtonsService(AppState appState, ISceneInfo sceneInfo, ISceneLoader sceneLoader, IRoutineRunner runner,
            INavigationButtonContainerFactory containerFactory, IUIFactory uiFactory, IApplicationSceneLoad sceneLoad,
            IGameRangeCollections games, IAdditionalContentDownload additionalContent, WaitForDownloadPopUpFactory popUpFactory,
            [Inject(Id = DebriefingService.ReaderId)] ReadRemote readRemote, DiContainer container)
        {
            this.container = container;
            this.games = games;
            this.additionalContent = additionalContent;
            this.popUpFactory = popUpFactory;
            this.appState = appState;
            this.sceneInfo = sceneInfo;
            this.sceneLoader = sceneLoader;
            this.runner = runner;
            this.containerFactory = containerFactory;
            this.uiFactory = uiFactory;
            this.sceneLoad = sceneLoad;
            transferMenuEnabled = () => readRemote.TransferMenuSettings?.Enable ?? false;
            onGate = ShowCurrentSet;
            onIconTouched = OnIconTouched;
        }

        public event Action? BackButtonPressed;
        public event Action? ExitFromGame;
        public event Action? ReloadButtonPressed;
        public event Action? NextGameButtonPressed;
        public event Action? NextGameButtonPressedAuto;
        public event Action? ButtonsShown;
        public event Action? ButtonsHidden;

        public NavigationButtons? Buttons => navigationButtons;

        private IReadOnlyDictionary<NavigationButtonType, NavigationButton> All =>
            navigationButtons.IsAlive() ? navigationButtons!.Buttons : new Dictionary<NavigationButtonType, NavigationButton>();

        private List<NavigationButtonType> Set(SceneType type) => buttonContainer is null ? new() : type switch
        {
            SceneType.Start => buttonContainer.StartButtons,
            SceneType.Map => buttonContainer.MapButtons,
            SceneType.Game => buttonContainer.GameButtons,
            _ => new(),
        };

        public IEnumerator Configure()
        {
            buttonContainer = containerFactory.CreateButtonContainer();
            navigationButtons = uiFactory.CreateNavigationButtons();
            HideButtons();
            yield return new WaitForSeconds(HideDuration);
        }

        public void HideButtons()
        {
            foreach (var b in All.Values) b.Hide();
            ButtonsHidden?.Invoke();
        }

        public void ShowButton()
        {
            foreach (var b in All.Values) b.ButtonTouched = false;
            ShowCurrentSet();
        }

        private void ShowCurrentSet()
        {
            if (appState.isShowUIView) return;
            var type = sceneInfo.SceneType;
            if (type == SceneType.Nothing) return;
            foreach (var kind in Set(type))
                if (All.TryGetValue(kind, out var b)) b.Show();
            // Shown again over the transfer menu (a window closed over it): replay and next go back to the middle.
            if (type == SceneType.Game && Resolve<IDebriefingService>().IsTransferMenuShow) MoveButtonsToCenter(TransferMenuEndGameDelay);
            ButtonsShown?.Invoke();
        }

        private void MarkTouched(List<NavigationButtonType> set)
        {
            foreach (var kind in set)
                if (All.TryGetValue(kind, out var b)) b.ButtonTouched = true;
        }

        public void SubscribeToEvents()
        {
            OnDestroy();
            Engine.Messaging.MessageBus.AddListener("vrl_pgSuccess", onGate);
            Engine.Messaging.MessageBus.AddListener("vrl_pgClose", onGate);
            Engine.Messaging.MessageBus.AddListener("vrl_pgReject", onGate);
            iconEvents = Resolve<IGameIconClickObserver>();
            iconEvents.OnIconTouched += onIconTouched;
        }

        public void OnDestroy()
        {
            Engine.Messaging.MessageBus.RemoveListener("vrl_pgSuccess", onGate);
            Engine.Messaging.MessageBus.RemoveListener("vrl_pgClose", onGate);
            Engine.Messaging.MessageBus.RemoveListener("vrl_pgReject", onGate);
            if (iconEvents is not null) iconEvents.OnIconTouched -= onIconTouched;
            iconEvents = null;
        }

        // A game chosen in the transfer menu wins over the automatic next game, and the buttons take no more taps.
        private void OnIconTouched(string sceneName)
        {
            StopButtonsCoroutine();
            MarkTouched(Set(SceneType.Game));
        }

        private T Resolve<T>() where T : class =>
            container.Resolve<T>();

        public void OnSettingsButtonPressed()
        {
            sceneLoader.FreezeSceneManagement(0.3f);
            if (SettingsManager.Instance.IsAlive()) SettingsManager.Instance!.Show();
        }

        public void OnBackButtonPressed()
        {
            if (appState.isShowUIView) return;
            switch (sceneInfo.SceneType)
            {
                case SceneType.Game:
                    FsmComponent.BroadcastEvent(BackButtonEvent);
                    MarkTouched(Set(SceneType.Game));
                    ExitFromGame?.Invoke();
                    sceneLoad.LoadMap();
                    break;
                case SceneType.Map:
                    MarkTouched(Set(SceneType.Map));
                    sceneLoad.LoadStartScene();
                    break;
            }
            BackButtonPressed?.Invoke();
        }

        public void OnReloadButtonPressed()
        {
            FsmComponent.BroadcastEvent(ReloadButtonEvent);
            MarkTouched(Set(SceneType.Game));
            ReloadButtonPressed?.Invoke();
            sceneLoad.ReloadGame();
        }

        public void OnNextGameButtonPressed(bool autoLoad)
        {
            // The menu's icons stop first: nothing that hears the press can still launch one of them.
            Resolve<IGameIconClickObserver>().DisableTouch();
            FsmComponent.BroadcastEvent(NextButtonEvent);
            MarkTouched(Set(SceneType.Game));
            // Told before the load: the load leaves the game's state at once, and its finish is reported with the way
            // it was left.
            if (autoLoad) NextGameButtonPressedAuto?.Invoke();
            else NextGameButtonPressed?.Invoke();
            // A game whose content is not downloaded yet is left to the wait-for-download pop-up.
            var next = games.GetNextGameData().Name;
            if (additionalContent.IsGameReadyToLoad(next)) sceneLoad.LoadNextGame();
            else popUpFactory.Create(next, ContentDownloadSource.gameNext);
        }

        public void OnMapButtonPressed()
        {
            MarkTouched(Set(SceneType.Start));
            sceneLoad.LoadMap();
        }

        public void PlayEndGameReloadAnimation()
        {
            if (!sceneInfo.IsGameScene) return;
            // The menu is up already (a window closed over it): the buttons took their layout and its wait as they came
            // back; the menu is not shown a second time.
            if (Resolve<IDebriefingService>().IsTransferMenuShow) return;
            MoveButtonsToCenter(EndGameDelay);
            // The buttons-only kind asks the scene's own end buttons in; in this edition they have made way for these.
            Resolve<IDebriefingService>().DebriefingShow();
        }

        public void MoveButtonsToCenter(float timeBeforeSimulateTouch)
        {
            if (!All.TryGetValue(NavigationButtonType.Reload, out var r) || r is not NavigationButtonReload reload
                || !All.TryGetValue(NavigationButtonType.NextGame, out var n) || n is not NavigationButtonNextGame next) return;
            // One layout at a time: a new one replaces the wait of the last, so only one automatic next runs.
            StopButtonsCoroutine();
            bool transfer = transferMenuEnabled();
            selfCoroutines.Add(runner.StartRoutine(transfer ? reload.EndGameReloadAnimationTransferMenu() : reload.EndGameReloadAnimation()));
            selfCoroutines.Add(runner.StartRoutine(transfer ? next.EndGameReloadAnimationTransferMenu(timeBeforeSimulateTouch) : next.EndGameReloadAnimation()));
            foreach (var b in All.Values) b.ButtonTouched = false;
        }

        public void StopButtonsCoroutine()
        {
            foreach (var r in selfCoroutines) runner.StopRoutine(r);
            selfCoroutines.Clear();
        }

        public void SetButtonsStartPosition()
        {
            foreach (var b in All.Values) b.SetStartPosition();
        }
    }
}
