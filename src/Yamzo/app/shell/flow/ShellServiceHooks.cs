// The contracts through which the shell's states drive the services of other modules: the kind
// of a scene, the scene loader, and the switch of the end-of-game navigation buttons.
using System;

namespace Zoriri.Infrastructure.SceneInfo
{
    public enum SceneType
    {
        Nothing = 0,
        Map = 1,
        MiniGame = 2,
    }
}

namespace Zoriri.Infrastructure.SceneLoader.Interfaces
{
    using Zoriri.Infrastructure.SceneInfo;

    public interface ISceneLoader
    {
        /// <summary>Returns at once; loads behind the fade and calls <paramref name="onSceneLoaded"/> once the scene is
        /// loaded (or, going back to the map from a game, once the game is unloaded).</summary>
        void LoadScene(string sceneName, SceneType sceneType, Action? onSceneLoaded, float waitBeforeLoadScene);

        /// <summary>Raised with the game's name when a game that failed to start was left: the map is to be shown.</summary>
        event Action<string>? GameLeftOnFailure;
    }
}

namespace Zoriri.Infrastructure
{
    /// <summary>While subscribed, the end-of-game entry points navigate through the application scene load.</summary>
    public interface INavigationButton
    {
        void Subscribe();
        void UnSubscribe();
    }
}
