// Stand-in for the scene loader until the faded loader is built: loads the scene directly, a
// mini-game over the map, the map alone (or, back from a game, unloads the game), and reports
// the load when it is done. A scene the build does not have is logged and never reported.
using System;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.SceneLoader.Interfaces;

namespace Zoriri.Infrastructure.StandIns
{
    public sealed class SceneLoaderStandIn : ISceneLoader
    {
        private static readonly ILog Log = LogFactory.CreateFor<SceneLoaderStandIn>();
        private Scene? game;

        public void LoadScene(string sceneName, SceneType sceneType, Action? onSceneLoaded, float waitBeforeLoadScene)
        {
            if (sceneType == SceneType.Map && game is { } loadedGame && SceneManager.GetSceneByName(sceneName) is not null)
            {
                game = null;
                SceneManager.UnloadSceneAsync(loadedGame).Completed += op => Done(op, sceneName, onSceneLoaded);
                return;
            }
            if (!SceneManager.CanLoad(sceneName))
            {
                Log.Error("The scene \"{0}\" is not in this build; it is not loaded.", sceneName);
                return;
            }
            var mode = sceneType == SceneType.MiniGame && SceneManager.GetSceneByName("ICONS") is not null ? LoadSceneMode.Additive : LoadSceneMode.Single;
            if (sceneType == SceneType.MiniGame && game is { } previous) SceneManager.UnloadSceneAsync(previous);
            SceneManager.LoadSceneAsync(sceneName, mode).Completed += op =>
            {
                if (sceneType == SceneType.MiniGame && op.Scene is { } s)
                {
                    game = s;
                    SceneManager.SetActiveScene(s);
                }
                Done(op, sceneName, onSceneLoaded);
            };
        }

        private static void Done(AsyncOperation op, string sceneName, Action? onSceneLoaded)
        {
            if (op.Error is { } error)
            {
                Log.Error("The scene \"{0}\" did not load: {1}", sceneName, error);
                return;
            }
            onSceneLoaded?.Invoke();
        }
    }
}
