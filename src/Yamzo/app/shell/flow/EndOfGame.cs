// The end of a mini-game as the scene's state machine calls it by name: back, next, replay and
// their automatic forms, and the end of the fanfares. Each static entry point only raises its
// event. ButtonClickListener relays the five button events to the shell's UI events; the
// navigation service, subscribed only while a game runs, turns them into scene loads.
using System;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.UI;

namespace Zoriri.Infrastructure.SceneInfo
{
    public sealed class ButtonClickListener : IUIEvents
    {
        private bool configured;

        static ButtonClickListener() => Engine.EngineLoop.AddResetAction(static () =>
            OnBackClicked = OnNextClicked = OnNextAutoClicked = OnReloadClicked = OnReloadAutoClicked = null);

        public static event Action? OnBackClicked;
        public static event Action? OnNextClicked;
        public static event Action? OnNextAutoClicked;
        public static event Action? OnReloadClicked;
        public static event Action? OnReloadAutoClicked;

        public event Action? ReloadGame;
        public event Action? ExitToMap;
        public event Action? NextGame;
        public event Action? AutoNextGame;
        public event Action? AutoReloadGame;

        public static void BackClicked() => OnBackClicked?.Invoke();

        public static void NextClicked() => OnNextClicked?.Invoke();

        public static void NextAutoClicked() => OnNextAutoClicked?.Invoke();

        public static void ReloadClicked() => OnReloadClicked?.Invoke();

        public static void ReloadAutoClicked() => OnReloadAutoClicked?.Invoke();

        public void Configure()
        {
            if (configured) return;
            configured = true;
            OnNextClicked += RaiseNext;
            OnReloadClicked += RaiseReload;
            OnBackClicked += RaiseExit;
            OnNextAutoClicked += RaiseAutoNext;
            OnReloadAutoClicked += RaiseAutoReload;
        }

        public void Destroy()
        {
            configured = false;
            OnNextClicked -= RaiseNext;
            OnReloadClicked -= RaiseReload;
            OnBackClicked -= RaiseExit;
            OnNextAutoClicked -= RaiseAutoNext;
            OnReloadAutoClicked -= RaiseAutoReload;
        }

        private void RaiseNext() => NextGame?.Invoke();
        private void RaiseReload() => ReloadGame?.Invoke();
        private void RaiseExit() => ExitToMap?.Invoke();
        private void RaiseAutoNext() => AutoNextGame?.Invoke();
        private void RaiseAutoReload() => AutoReloadGame?.Invoke();
    }

    public static class FanfaresDoneListener
    {
        static FanfaresDoneListener() => Engine.EngineLoop.AddResetAction(static () => OnFanfaresDone = null);

        public static event Action? OnFanfaresDone;

        /// <summary>A game was completed: the parents' zone counts it before the after-fanfare steps ask for a medal.</summary>
        public static void FanfaresDone()
        {
            // A fault in the records must not keep the child from the debriefing.
            try { Common.Scripts.Modules.ParentZone.QE_ParentZoneController.ListenerFinishGame(); }
            catch (Exception e) { Engine.EngineLog.LogException(e, null); }
            OnFanfaresDone?.Invoke();
        }
    }

    public sealed class NavigationButtonService : INavigationButton
    {
        private readonly IApplicationSceneLoad sceneLoad;
        private bool subscribed;

        public NavigationButtonService(IApplicationSceneLoad sceneLoad) => this.sceneLoad = sceneLoad;

        public bool Subscribed => subscribed;

        public void Subscribe()
        {
            if (subscribed) return;
            subscribed = true;
            ButtonClickListener.OnBackClicked += sceneLoad.LoadMap;
            ButtonClickListener.OnReloadClicked += sceneLoad.ReloadGame;
            ButtonClickListener.OnReloadAutoClicked += sceneLoad.ReloadGame;
            ButtonClickListener.OnNextClicked += sceneLoad.LoadNextGame;
            ButtonClickListener.OnNextAutoClicked += sceneLoad.LoadNextGame;
        }

        public void UnSubscribe()
        {
            subscribed = false;
            ButtonClickListener.OnBackClicked -= sceneLoad.LoadMap;
            ButtonClickListener.OnReloadClicked -= sceneLoad.ReloadGame;
            ButtonClickListener.OnReloadAutoClicked -= sceneLoad.ReloadGame;
            ButtonClickListener.OnNextClicked -= sceneLoad.LoadNextGame;
            ButtonClickListener.OnNextAutoClicked -= sceneLoad.LoadNextGame;
        }
    }
}
