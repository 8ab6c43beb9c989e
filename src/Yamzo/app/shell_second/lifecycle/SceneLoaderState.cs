/*
 * Loads a scene by name and then hands control to the state that suits it. Enter locks touches and
 * starts the load; the callback reads the type of the loaded scene and enters the start, map or
 * game state. The lock outlives this state, because the state that follows releases it in its own
 * Enter.
 */
using System;
using Engine;
using LegacyScripts.Infrastructure.SceneInfo.Enums;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.Infrastructure.SceneLoader.Services;
using Tiko.ToolKit.Logging.Core;
using IGameStateMachine = Zoriri.Infrastructure.StateMachine.IGameStateMachine;
using IPayloadedState = Zoriri.Infrastructure.StateMachine.IPayloadedState<string>;
using Zoriri.UI;

namespace LegacyScripts.StateMachine.States
{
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
            // One delegate is made here and passed to each load, instead of a new one per call.
            onLoaded = SceneManagerOnSceneLoaded;
        }

        public void Enter(string sceneName)
        {
            blocker.Lock();
            // The type passed here is looked up from the requested name, before the scene exists.
            sceneLoader.LoadScene(sceneName, sceneInfo.GetTypeByName(sceneName), onLoaded, 0f);
        }

        public void Exit() { }

        private void SceneManagerOnSceneLoaded()
        {
            // Reads the current scene's type, not the one looked up in Enter. For example,
            // SceneType.Game leads to GameSceneState, whose Enter unlocks touches. A new SceneType
            // value needs its own case, or the default branch throws.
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
}
