// The first shell's four states and their factory. Bootstrap starts the services; the scene
// loader loads a scene (the map "ICONS", any other name a mini-game) on the next frame and then
// enters the map or mini-game state; the map state shows or hides the map kept loaded under a
// game; the mini-game state prepares the game's UI container and its analytics.
using System;
using System.Collections;
using Engine;
using Engine.Injection;
using Common.Scripts.Modules.ApplicationData.MiniGameData;
using Zoriri.Infrastructure.Analytics;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.SceneLoader.Interfaces;

namespace Zoriri.Infrastructure.StateMachine
{
    /// <summary>The empty component on which the shell's routines run. On an object of its own it survives scene
    /// loads; added to a part of a scene (the transfer menu's carrot) it ends with that part.</summary>
    public sealed class AsyncProcessor : Behaviour
    {
        protected override void Awake()
        {
            if (Transform.Parent is null) DontDestroyOnLoad(SceneObject);
        }
    }

    public sealed class BootstrapState : IState
    {
        private readonly ServicesInitializer servicesInitializer;

        public BootstrapState(ServicesInitializer servicesInitializer) => this.servicesInitializer = servicesInitializer;

        /// <summary>
        /// Returns before any service has started. The machine stays in this state until
        /// ServicesInitializer enters the loader state at the end of its routine.
        /// </summary>
        public void Enter() => servicesInitializer.Initialize();

        public void Exit() { }
    }

    public sealed class SceneLoaderState : IPayloadedState<string>
    {
        public const string MapSceneName = "ICONS";

        private readonly IGameStateMachine stateMachine;
        private readonly ISceneLoader sceneLoader;
        private readonly AsyncProcessor asyncProcessor;
        private readonly Action onSceneLoaded;
        /// <summary>
        /// Kept from Enter for OnSceneLoaded, since the load callback brings no argument that tells
        /// which kind of scene was loaded.
        /// </summary>
        private SceneType currentSceneType;

        public SceneLoaderState(IGameStateMachine stateMachine, ISceneLoader sceneLoader, AsyncProcessor asyncProcessor)
        {
            this.stateMachine = stateMachine;
            this.sceneLoader = sceneLoader;
            this.asyncProcessor = asyncProcessor;
            onSceneLoaded = OnSceneLoaded;
            // A game that failed to start is left for the map, which the map state shows again.
            sceneLoader.GameLeftOnFailure += _ => stateMachine.Enter<MapSceneState>();
        }

        /// <summary>
        /// The comparison is exact and case-sensitive: "ICONS" gives Map, while "icons" or an empty
        /// name gives MiniGame.
        /// </summary>
        public static SceneType GetSceneType(string sceneName) => string.Equals(sceneName, MapSceneName, StringComparison.Ordinal) ? SceneType.Map : SceneType.MiniGame;

        public void Enter(string sceneName)
        {
            currentSceneType = GetSceneType(sceneName);
            // Never within Enter: code after the call (a launch's broadcast) runs before the load.
            asyncProcessor.StartRoutine(LoadNextFrame(sceneName, currentSceneType));
        }

        public void Exit() { }

        private IEnumerator LoadNextFrame(string sceneName, SceneType type)
        {
            yield return null;
            sceneLoader.LoadScene(sceneName, type, onSceneLoaded, 0f);
        }

        /// <summary>
        /// Runs as the loader's callback and moves the machine on, so the loader state is active
        /// only while a load is pending. GetSceneType yields just Map or MiniGame, so Enter does
        /// not lead to the last two cases.
        /// </summary>
        private void OnSceneLoaded()
        {
            switch (currentSceneType)
            {
                case SceneType.MiniGame: stateMachine.Enter<MiniGameSceneState>(); break;
                case SceneType.Map: stateMachine.Enter<MapSceneState>(); break;
                case SceneType.Nothing: break;
                default: throw new ArgumentOutOfRangeException(nameof(currentSceneType), currentSceneType, "Unknown scene type.");
            }
        }
    }

    public sealed class MapSceneState : IState
    {
        /// <summary>
        /// Static, so it counts for the whole run and not for one instance. The static constructor
        /// registers a reset that sets it back to true when the engine loop runs its reset actions.
        /// </summary>
        private static bool firstLaunch = true;
        private readonly MiniGamesAnalyticsDataService analyticsData;

        static MapSceneState() => EngineLoop.AddResetAction(static () => firstLaunch = true);

        public MapSceneState(MiniGamesAnalyticsDataService analyticsData) => this.analyticsData = analyticsData;

        /// <summary>
        /// Reached after a map load and also straight from a game that failed to start. The map is
        /// shown before the overlay is asked to clear, so the clear reveals a visible map; later
        /// entries leave the overlay alone.
        /// </summary>
        public void Enter()
        {
            analyticsData.ResetReload();
            ShowMap(true);
            if (!firstLaunch) return;
            firstLaunch = false;
            FadeDispatcher.Unfade();
        }

        /// <summary>
        /// The machine exits the old state before it enters the new one, so the map is hidden as
        /// soon as the loader state is requested, at least a frame before the load itself begins.
        /// </summary>
        public void Exit() => ShowMap(false);

        /// <summary>The map's root and its camera, state machine and listener follow the flag; the scene stays loaded.</summary>
        public static void ShowMap(bool active)
        {
            // With no map scene loaded there is nothing to switch, and the call does nothing.
            if (SceneManager.GetSceneByName(SceneLoaderState.MapSceneName) is not { } map) return;
            foreach (var root in map.GetRootObjects())
            {
                // "Root" is switched as a whole object. The "Main Camera" object stays active and
                // only three of its components are switched, each if present; root objects with
                // other names are left as they are.
                if (root.Name == "Root") root.SetActive(active);
                else if (root.Name == "Main Camera")
                {
                    if (root.GetComponent<Camera>() is { } camera) camera.Enabled = active;
                    if (root.GetComponent<Engine.StateMachines.FsmComponent>() is { } fsm) fsm.Enabled = active;
                    if (root.GetComponent<AudioListener>() is { } listener) listener.Enabled = active;
                }
            }
        }
    }

    public sealed class MiniGameSceneState : IState
    {
        public const string UIContainerName = "UIContainer";

        private readonly INavigationButton navigationButton;
        private readonly MiniGameStartAnalyticsSender startAnalytics;
        private readonly MiniGameFinishAnalyticsSender finishAnalytics;
        private readonly NotFinishedMiniGameData notFinished;
        private readonly MiniGamesAnalyticsDataService analyticsData;

        public MiniGameSceneState(INavigationButton navigationButton, MiniGameStartAnalyticsSender startAnalytics, MiniGameFinishAnalyticsSender finishAnalytics,
            NotFinishedMiniGameData notFinished, MiniGamesAnalyticsDataService analyticsData)
        {
            this.navigationButton = navigationButton;
            this.startAnalytics = startAnalytics;
            this.finishAnalytics = finishAnalytics;
            this.notFinished = notFinished;
            this.analyticsData = analyticsData;
        }

        public void Enter()
        {
            PrepareUIContainer();
            navigationButton.Subscribe();
        }

        /// <summary>
        /// When the loader state follows, this runs before the next scene is requested, because
        /// that request waits for the next frame. The finish report is sent before the
        /// unfinished-game mark is cleared.
        /// </summary>
        public void Exit()
        {
            var banners = Tiko.CrossPromotion.PostGameBannerController.Instance;
            if (banners.IsAlive()) banners!.UpdateInfo();
            navigationButton.UnSubscribe();
            finishAnalytics.SendAnalytics();
            notFinished.Activate = false;
        }

        /// <summary>
        /// Does more than its name says: after the container it marks the game as unfinished,
        /// counts the launch under the active scene's name and sends the start report. Those three
        /// steps run even when there is no main camera.
        /// </summary>
        private void PrepareUIContainer()
        {
            if (Camera.Main is { } camera && camera.IsAlive())
            {
                var container = FindDescendant(camera.Transform, UIContainerName);
                if (container is null)
                {
                    // Made only when the camera has no such descendant. Passing false keeps the
                    // new object's local placement, so it sits at the camera's own origin and
                    // moves with it.
                    container = new SceneObject(UIContainerName).Transform;
                    container.SetParent(camera.Transform, false);
                }
                // The older adaptive component is removed and the current one added only if
                // missing, so a container that was prepared before does not get a second one.
                if (container.SceneObject.GetComponent<Tiko.Legacy.ToolKit.AdaptiveUIContainer>() is { } adaptive) EngineObject.Destroy(adaptive);
                if (container.SceneObject.GetComponent<Zoriri.UI.UIContainerAdaptation>() is null) container.SceneObject.AddComponent<Zoriri.UI.UIContainerAdaptation>();
            }
            notFinished.Activate = true;
            analyticsData.UpdateLaunchCount(SceneManager.GetActiveScene().Name);
            startAnalytics.SendAnalytics();
        }

        /// <summary>
        /// Searches depth first and does not test the parent itself. With children A and
        /// "UIContainer", where A holds another "UIContainer", the one inside A is returned, since
        /// A's whole subtree is searched before its next sibling. Gives null when nothing matches.
        /// </summary>
        private static Transform? FindDescendant(Transform parent, string name)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i);
                if (child.SceneObject.Name == name) return child;
                if (FindDescendant(child, name) is { } found) return found;
            }
            return null;
        }
    }

    /// <summary>
    /// GetState looks states up by their exact type, so a new state needs its own entry here or
    /// entering it throws. The states take the machine in their constructors, while
    /// GameStateMachine receives its factory later through Construct, which lets the two sides
    /// refer to each other.
    /// </summary>
    public sealed class StatesFactory : StatesFactoryBase
    {
        public StatesFactory(DiContainer container)
        {
            ArgumentNullException.ThrowIfNull(container);
            states[typeof(BootstrapState)] = container.Resolve<BootstrapState>();
            states[typeof(MapSceneState)] = container.Resolve<MapSceneState>();
            states[typeof(MiniGameSceneState)] = container.Resolve<MiniGameSceneState>();
            states[typeof(SceneLoaderState)] = container.Resolve<SceneLoaderState>();
        }
    }
}
