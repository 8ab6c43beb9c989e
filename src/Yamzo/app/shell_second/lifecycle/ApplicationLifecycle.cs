// The second edition's long-lived application object and its five states. The object is made
// by the project container, survives every scene change and is the parent of the shell's
// long-lived objects; a component of the first scene starts it, which enters BootstrapState.
// Every scene change goes through SceneLoaderState, which enters the state of the loaded scene's
// kind. A state's entry subscribes what its exit unsubscribes, and every routine a state starts
// (showing the buttons once no window is open) is stopped by its exit, so nothing of a left
// scene acts in the next one.
using System;
using System.Collections;
using System.Collections.Generic;
using Common.Scripts.Modules.ApplicationData.MiniGameData;
using Zoriri.Infrastructure.Analytics;
using Common.Scripts.Modules.MiniGameLoading;
using Engine;
using Engine.Injection;
using LegacyScripts.Infrastructure.SceneInfo.Enums;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.Infrastructure.SceneLoader.Services;
using LegacyScripts.Map.Services;
using LegacyScripts.UI.NavigationButtons;
using LegacyScripts.UI.RateUs;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;
using Zoriri;
using IGameStateMachine = Zoriri.Infrastructure.StateMachine.IGameStateMachine;
using IState = Zoriri.Infrastructure.StateMachine.IState;
using IPayloadedState = Zoriri.Infrastructure.StateMachine.IPayloadedState<string>;
using StatesFactoryBase = Zoriri.Infrastructure.StateMachine.StatesFactoryBase;
using Zoriri.UI;
using Common.Scripts.Modules.PrivacyBanner.Services;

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
            if (container.TryResolve<LegacyScripts.Advertisement.IPlatformDependedAdvertisementApplicationBootstrap>(out var ads)) ads.Destroy();
            container.Resolve<IGameRangeCollections>().Destroy();
            container.Resolve<ISceneInfo>().Destroy();
            container.Resolve<INavigationButtonsService>().OnDestroy();
            container.Resolve<Tiko.CrossPromotion.IUIReactionForCrossPromoState>().Destroy();
            container.Resolve<LegacyScripts.UI.Fanfares.IFanfareFader>().Destroy();
        }

        protected override void OnDestroy() => ApplicationExit();
    }
}

namespace LegacyScripts
{
    using LegacyScripts.Lifecycle;

    /// <summary>In the first scene: starts the application object when the scene starts.</summary>
    public sealed class ApplicationLifecycleEnterBootStrapState : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<ApplicationLifecycleEnterBootStrapState>();
        private IApplicationLifecycle? lifecycle;

        public void Construct(IApplicationLifecycle lifecycle) => this.lifecycle = lifecycle;

        protected override void Start()
        {
            try
            {
                lifecycle ??= ProjectContext.Instance.Container.Resolve<IApplicationLifecycle>();
                lifecycle.ApplicationStart();
            }
            catch (Exception e) when (e is InjectionException or ContentException or InvalidOperationException)
            {
                // Without its shell the program shows nothing but this scene: end it with the reason.
                Log.Error("The shell cannot start; the program ends: {0}", e.Message);
                Application.Quit(1);
            }
        }
    }
}

namespace LegacyScripts.StateMachine.Factories
{
    using LegacyScripts.StateMachine.States;

    public sealed class StatesFactory : StatesFactoryBase
    {
        public StatesFactory(DiContainer container)
        {
            states[typeof(BootstrapState)] = container.Resolve<BootstrapState>();
            states[typeof(StartSceneState)] = container.Resolve<StartSceneState>();
            states[typeof(MapSceneState)] = container.Resolve<MapSceneState>();
            states[typeof(GameSceneState)] = container.Resolve<GameSceneState>();
            states[typeof(SceneLoaderState)] = container.Resolve<SceneLoaderState>();
        }
    }
}

namespace LegacyScripts.StateMachine.States
{
    public sealed class BootstrapState : IState
    {
        private readonly GameServicesInitializer.ServicesInitializer initializer;

        public BootstrapState(GameServicesInitializer.ServicesInitializer initializer) => this.initializer = initializer;

        public void Enter() => initializer.Initialize();

        public void Exit() { }
    }

    public sealed class SceneLoaderState : IPayloadedState
    {
        private readonly ILog log = LogFactory.CreateFor<SceneLoaderState>();
        private readonly IUIBlockerService blocker;
        private readonly IGameStateMachine stateMachine;
        private readonly ISceneLoader sceneLoader;
        private readonly ISceneInfo sceneInfo;
        private readonly Action onLoaded;

        public SceneLoaderState(IUIBlockerService blocker, IGameStateMachine stateMachine, ISceneLoader sceneLoader, ISceneInfo sceneInfo)
        {
            this.blocker = blocker;
            this.stateMachine = stateMachine;
            this.sceneLoader = sceneLoader;
            this.sceneInfo = sceneInfo;
            onLoaded = SceneManagerOnSceneLoaded;
        }

        public void Enter(string sceneName)
        {
            blocker.Lock();
            sceneLoader.LoadScene(sceneName, sceneInfo.GetTypeByName(sceneName), onLoaded, 0f);
        }

        public void Exit() { }

        private void SceneManagerOnSceneLoaded()
        {
            switch (sceneInfo.SceneType)
            {
                case SceneType.Start: stateMachine.Enter<StartSceneState>(); break;
                case SceneType.Map: stateMachine.Enter<MapSceneState>(); break;
                case SceneType.Game: stateMachine.Enter<GameSceneState>(); break;
                case SceneType.Nothing:
                    // Nothing follows such a scene; the child must still be able to touch it.
                    log.Error("The scene {0} is no game, map or start screen: no state follows it.", SceneManager.GetActiveScene().Name);
                    blocker.Unlock();
                    break;
                default: throw new ArgumentOutOfRangeException(nameof(sceneInfo.SceneType), sceneInfo.SceneType, "Unknown scene type.");
            }
        }
    }

    /// <summary>The start screen and the map: touches come back, the buttons show once no window is open.</summary>
    public abstract class ShowButtonsState : IState
    {
        private readonly AppState appState;
        private readonly IRoutineRunner runner;
        private readonly IUIBlockerService blocker;
        protected readonly INavigationButtonsService buttons;
        protected readonly ISceneInfo sceneInfo;
        private readonly List<Routine> routines = new();

        private readonly LegacyScripts.Meeting.IMeetingContainer meetings;
        private Action? onMeetingsFinished, onBannerFinished;

        // Every collaborator of the states is required: a binding lost from the installers stops the start with an
        // error naming it, instead of a step skipped without a word.
        protected ShowButtonsState(AppState appState, ISceneInfo sceneInfo, IRoutineRunner runner, IUIBlockerService blocker, INavigationButtonsService buttons,
            LegacyScripts.Meeting.IMeetingContainer meetings)
        {
            this.meetings = meetings;
            this.appState = appState;
            this.sceneInfo = sceneInfo;
            this.runner = runner;
            this.blocker = blocker;
            this.buttons = buttons;
        }

        /// <summary>The routines this state started and has not stopped yet.</summary>
        public int RunningRoutines => routines.Count;

        /// <summary>The privacy banner shown before the start-of-session windows.</summary>
        [Engine.Injection.Inject]
        public IPrivacyBanner PrivacyBanner { get; set; } = null!;

        public virtual void Enter()
        {
            blocker.Unlock();
            if (!IsReturn) buttons.SubscribeToEvents();
            if (IsReturn)
            {
                WhenNoWindow(Settled);
                return;
            }
            var banner = PrivacyBanner;
            // First arrival: the privacy banner (at once done when accepted before or switched off), then the windows.
            onBannerFinished = () =>
            {
                banner.Finish -= onBannerFinished;
                onBannerFinished = null;
                StartOfSession();
            };
            banner.Finish += onBannerFinished;
            banner.Show();
        }

        private void StartOfSession()
        {
            if (meetings.InFirstGameLaunch is not { } series)
            {
                WhenNoWindow(Settled);
                return;
            }
            // The start-of-session windows, then the buttons once every window has closed (the
            // settling unsubscribes this handler).
            onMeetingsFinished = () => WhenNoWindow(Settled);
            series.Finished += onMeetingsFinished;
            WhenNoWindow(series.ShowMeetingWindowsQueue);
        }

        /// <summary>A return skips the start-of-session path.</summary>
        protected abstract bool IsReturn { get; }

        /// <summary>The screen has settled: its start-of-session windows are done and no view is open.</summary>
        private void Settled()
        {
            buttons.ShowButton();
            OnSettled();
            if (onMeetingsFinished is not null && meetings.InFirstGameLaunch is { } series) series.Finished -= onMeetingsFinished;
            onMeetingsFinished = null;
        }

        protected virtual void OnSettled() { }

        protected void WhenNoWindow(Action then) => routines.Add(runner.StartRoutine(WaitNoWindow(then)));

        private IEnumerator WaitNoWindow(Action then)
        {
            while (appState.isShowUIView) yield return null;
            then();
        }

        public virtual void Exit()
        {
            if (onBannerFinished is not null) PrivacyBanner.Finish -= onBannerFinished;
            onBannerFinished = null;
            if (onMeetingsFinished is not null && meetings.InFirstGameLaunch is { } series) series.Finished -= onMeetingsFinished;
            onMeetingsFinished = null;
            buttons.StopButtonsCoroutine();
            foreach (var r in routines) runner.StopRoutine(r);
            routines.Clear();
            buttons.HideButtons();
        }
    }

    public sealed class StartSceneState : ShowButtonsState
    {
        private readonly Tiko.CrossPromotion.ICrossPromoIconSpawner crossPromo;

        public StartSceneState(AppState appState, ISceneInfo sceneInfo, IRoutineRunner runner, IUIBlockerService blocker, INavigationButtonsService buttons,
            LegacyScripts.Meeting.IMeetingContainer meetings, Tiko.CrossPromotion.ICrossPromoIconSpawner crossPromo)
            : base(appState, sceneInfo, runner, blocker, buttons, meetings) => this.crossPromo = crossPromo;

        protected override bool IsReturn => sceneInfo.IsPreviouslySceneMap;

        // The promotions fill their places only once the screen has settled, so no window hides them as they come.
        protected override void OnSettled() => crossPromo.CreateCrossPromo();
    }

    public sealed class MapSceneState : ShowButtonsState
    {
        private readonly MiniGamesAnalyticsDataService analyticsData;
        private readonly LegacyScripts.KidsAssistanceMap.Code.IKidAssistanceMapFeatureStart assistanceStart;

        public MapSceneState(AppState appState, ISceneInfo sceneInfo, IRoutineRunner runner, IUIBlockerService blocker, INavigationButtonsService buttons,
            LegacyScripts.Meeting.IMeetingContainer meetings, MiniGamesAnalyticsDataService analyticsData,
            LegacyScripts.KidsAssistanceMap.Code.IKidAssistanceMapFeatureStart assistanceStart)
            : base(appState, sceneInfo, runner, blocker, buttons, meetings)
        {
            this.analyticsData = analyticsData;
            this.assistanceStart = assistanceStart;
        }

        protected override bool IsReturn => sceneInfo.IsPreviouslySceneGame;

        public override void Enter()
        {
            // The next launch from the map starts a new count of replays.
            analyticsData.ResetReload();
            base.Enter();
        }

        protected override void OnSettled() => assistanceStart.DispatchFeatureStart();
    }

    public sealed class GameSceneState : IState
    {
        public const string UIContainerName = "UIContainer";

        private readonly IApplicationRateUsController rateUs;
        private readonly INavigationButtonsService buttons;
        private readonly IUIBlockerService blocker;
        private readonly IMiniGameLoading miniGameLoading;

        private readonly Zoriri.Data.IFavouriteGames favourites;
        private readonly GameAnalytics analytics;

        /// <summary>The start and finish analytics of a game and the record of a game left unfinished.</summary>
        public sealed record GameAnalytics(NotFinishedMiniGameData NotFinished, MiniGamesAnalyticsDataService Data,
            MiniGameStartAnalyticsSender Start, MiniGameFinishAnalyticsSender Finish);

        public GameSceneState(IApplicationRateUsController rateUs, INavigationButtonsService buttons, IUIBlockerService blocker, IMiniGameLoading miniGameLoading,
            Zoriri.Data.IFavouriteGames favourites, NotFinishedMiniGameData notFinished, MiniGamesAnalyticsDataService analyticsData,
            MiniGameStartAnalyticsSender startAnalytics, MiniGameFinishAnalyticsSender finishAnalytics)
        {
            analytics = new GameAnalytics(notFinished, analyticsData, startAnalytics, finishAnalytics);
            this.favourites = favourites;
            this.rateUs = rateUs;
            this.buttons = buttons;
            this.blocker = blocker;
            this.miniGameLoading = miniGameLoading;
        }

        public void Enter()
        {
            PrepareUIContainer();
            string game = SceneManager.GetActiveScene().Name;
            // From here on, losing the focus keeps the running game as not finished.
            analytics.NotFinished.Activate = true;
            analytics.Data.UpdateLaunchCount(game);
            analytics.Start.SendAnalytics();
            favourites.IncrementGame(game);
            blocker.Unlock();
            rateUs.SubscribeToFanfare();
            buttons.ShowButton();
        }

        /// <summary>The game's UI container under its main camera, found at any depth or made, kept in front of the camera.</summary>
        public static SceneObject? PrepareUIContainer()
        {
            var camera = Camera.Main;
            if (!camera.IsAlive()) return null;
            var container = YamzoOneExtension.FindChildByName(camera!.SceneObject, UIContainerName);
            if (container is null)
            {
                container = new SceneObject(UIContainerName);
                container.Transform.SetParent(camera.Transform, false);
            }
            if (container.GetComponent<Tiko.Legacy.ToolKit.AdaptiveUIContainer>() is { } adaptive) EngineObject.DestroyImmediate(adaptive);
            if (container.GetComponent<UIContainerAdaptation>() is null) container.AddComponent<UIContainerAdaptation>();
            return container;
        }

        public void Exit()
        {
            analytics.NotFinished.Activate = false;
            miniGameLoading.GameLoaded = false;
            rateUs.UnsubscribeToFanfare();
            buttons.StopButtonsCoroutine();
            buttons.HideButtons();
            analytics.Finish.SendAnalytics();
        }
    }
}

namespace LegacyScripts.StateMachine.Actions
{
    /// <summary>A game scene's machine starts the end-of-game fanfares and goes on at once.</summary>
    public sealed class MiniGameManagerStartFanfaresAction : Zoriri.Runtime.FsmInjectAction
    {
        private ITotal_fanfares_controller? fanfares;

        public void Construct(ITotal_fanfares_controller fanfares) => this.fanfares = fanfares;

        public override void OnEnter()
        {
            fanfares?.PlayFanfare();
            Finish();
        }
    }
}
