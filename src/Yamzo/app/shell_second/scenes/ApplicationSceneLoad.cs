// The front end for scene changes of the second edition: map, next game, same game, start screen
// or a named scene, each through the scene-loader state. A name that is no listed game, map or
// start screen is refused with an error before any state is left, so the child never stays
// behind a locked touch blocker; the start screen is the first one the scene lists name.
// Beside it, the game catalogue's ring of next games: the games order, kept to the games that
// this build holds and the game-names list knows, each next to the one after it.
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
    public sealed record UnitData(int Number, string Name);

    public interface IGameRangeCollections
    {
        int CurrentSceneId { get; set; }
        IReadOnlyList<UnitData> Units { get; }
        void Initialize();
        (UnitData Unit, int Id) GetNextGameData();
        void Destroy();
    }

    public sealed class GameRangeCollectionsService : IGameRangeCollections
    {
        private readonly IAssetProvider assetProvider;
        private readonly ISceneInfo sceneInfo;
        private readonly List<UnitData> units = new();

        public GameRangeCollectionsService(IAssetProvider assetProvider, ISceneInfo sceneInfo)
        {
            this.assetProvider = assetProvider;
            this.sceneInfo = sceneInfo;
        }

        public int CurrentSceneId { get; set; } = -1;

        public IReadOnlyList<UnitData> Units => units;

        public void Initialize()
        {
            units.Clear();
            var order = assetProvider.Load<GamesOrder>(GamesOrder.ResourcePath);
            if (!order.IsAlive()) return;
            var build = new HashSet<string>(SceneManager.BuildList, StringComparer.Ordinal);
            foreach (var name in order!.vs)
                if (build.Contains(name) && sceneInfo.GetTypeByName(name) == SceneType.Game) units.Add(new UnitData(units.Count, name));
        }

        /// <summary>The unit after the current one, the first after the last; the current game's place when none is set.</summary>
        public (UnitData Unit, int Id) GetNextGameData()
        {
            if (units.Count == 0) throw new InvalidOperationException("The game catalogue is empty: it holds no game of this build.");
            int current = CurrentSceneId;
            if (current < 0)
            {
                var active = SceneManager.GetActiveScene().Name;
                current = units.FindIndex(u => u.Name == active);
            }
            int next = (current + 1) % units.Count;
            if (next < 0) next = 0;
            return (units[next], next);
        }

        public void Destroy() => units.Clear();
    }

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
            var (unit, id) = games.GetNextGameData();
            games.CurrentSceneId = id;
            LoadSceneBy(unit.Name);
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
