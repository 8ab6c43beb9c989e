// The second edition's long-lived application object and the five states it runs (each state in
// its own file beside this one). The object is made by the project container, survives every
// scene change and is the parent of the shell's long-lived objects; a component of the first
// scene starts it, which enters BootstrapState.
// Every scene change goes through SceneLoaderState, which enters the state of the loaded scene's
// kind. A state's entry subscribes what its exit unsubscribes, and every routine a state starts
// (showing the buttons once no window is open) is stopped by its exit, so nothing of a left
// scene acts in the next one.
using System;
using Engine;
using Engine.Injection;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.Map.Services;
using LegacyScripts.UI.NavigationButtons;
using IGameStateMachine = Zoriri.Infrastructure.StateMachine.IGameStateMachine;
using Zoriri.UI;

namespace LegacyScripts.Lifecycle
{
    public interface IApplicationLifecycle
    {
        void ApplicationStart();
        void ApplicationExit();
        Transform Parent { get; }
    }

    public sealed class ApplicationLifecycle : Behaviour, IApplicationLifecycle
    {
        private IGameStateMachine? stateMachine;
        private bool tornDown;

        public Transform Parent => Transform;

        private DiContainer? container;

        // The state machine is taken when the shell starts: the services it leads to live under this object.
        public void Construct(DiContainer container)
        {
            if (Application.IsPlaying) DontDestroyOnLoad(SceneObject);
            this.container = container;
        }

        public void ApplicationStart()
        {
            stateMachine ??= (container ?? throw new InvalidOperationException("The application object was not made by the container.")).Resolve<IGameStateMachine>();
            stateMachine.Enter<StateMachine.States.BootstrapState>();
        }

        /// <summary>Tears the shell's services down once: they stop following scenes, buttons and fanfares.</summary>
        public void ApplicationExit()
        {
            if (tornDown || container is null) return;
            tornDown = true;
            container.Resolve<IMiniGameState>().Destroy();
            container.Resolve<Tiko.CrossPromotion.ICrossPromoLoader>().Destroy();
            container.Resolve<IUIEvents>().Destroy();
            container.Resolve<LegacyScripts.Advertisement.IPlatformDependedAdvertisementApplicationBootstrap>().Destroy();
            container.Resolve<IGameRangeCollections>().Destroy();
            container.Resolve<ISceneInfo>().Destroy();
            container.Resolve<INavigationButtonsService>().OnDestroy();
            container.Resolve<Tiko.CrossPromotion.IUIReactionForCrossPromoState>().Destroy();
            container.Resolve<LegacyScripts.UI.Fanfares.IFanfareFader>().Destroy();
        }

        protected override void OnDestroy() => ApplicationExit();
    }
}
