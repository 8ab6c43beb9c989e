// The front end for scene changes of the second edition: map, next game, same game, start screen
// or a named scene, each through the scene-loader state. A name that is no listed game, map or
// start screen is refused with an error before any state is left, so the child never stays
// behind a locked touch blocker; the start screen is the first one the scene lists name.
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using LegacyScripts.Infrastructure.SceneInfo.Enums;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.StateMachine.States;
using global::Pivra.Orvel;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using IGameStateMachine = Zoriri.Infrastructure.StateMachine.IGameStateMachine;
using IApplicationSceneLoad = Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad;
using Zoriri.Modules.GamesHelper;

namespace LegacyScripts.Map.Services
{
    public sealed class ApplicationSceneLoad : IApplicationSceneLoad
    {
        private readonly ILog log = LogFactory.CreateFor<ApplicationSceneLoad>();
        private readonly IGameStateMachine stateMachine;
        private readonly IGameRangeCollections games;
        private readonly ISceneInfo sceneInfo;

        public ApplicationSceneLoad(IGameStateMachine stateMachine, IGameRangeCollections games, ISceneInfo sceneInfo)
        {
            this.stateMachine = stateMachine;
            this.games = games;
            this.sceneInfo = sceneInfo;
        }

        public void LoadMap() => LoadSceneBy(ApplicationData.CurrentMapName);

        public void LoadNextGame()
        {
            var next = games.GetNextGameData();
            games.CurrentSceneId = next.Id;
            LoadSceneBy(next.Name);
        }

        public void ReloadGame() => LoadSceneBy(ApplicationData.CurrentScene.Name);

        public void LoadStartScene()
        {
            var start = sceneInfo.SceneNamesConfig.StartSceneNameByScenePath.Keys.FirstOrDefault();
            if (start is null) log.Error("The scene lists name no start screen; the scene stays.");
            else LoadSceneBy(start);
        }

        public void LoadSceneBy(string sceneName)
        {
            ArgumentNullException.ThrowIfNull(sceneName);
            if (sceneInfo.GetTypeByName(sceneName) == SceneType.Nothing)
            {
                log.Error("The scene {0} is no listed game, map or start screen; the scene stays.", sceneName);
                return;
            }
            stateMachine.Enter<SceneLoaderState, string>(sceneName);
        }
    }
}
