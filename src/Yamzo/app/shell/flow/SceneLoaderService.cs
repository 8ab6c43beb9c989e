// The first shell's only loader of scenes. A mini-game loads additively over the map, which stays
// loaded (hidden by the map state) and is rebuilt only when cross-promotion finished while a game
// ran; back from a game unloads just the game; a game after a game replaces it. Every change is
// wrapped in the top fade, so no frame shows a half-built or empty scene; the start-up load of
// the map (from "Bootstrap") runs under the overlay that still covers the screen from the start.
// Scenes named by the addressing configuration load through the addressing system.
// A scene neither the build nor the addressing holds is reported and nothing changes (but a map
// that does not load at the start ends the program with exit 1: there is nothing to show). A game that
// does not load, or throws while it loads or in its first seconds, is left behind the fade for the map,
// with one error naming it and the cause, and rests for the run (GameStartWatch); a request
// made while a change runs waits for it and then runs (the latest one), so none is lost.
using System;
using System.Collections;
using System.Linq;
using Engine;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.SceneLoader.Interfaces;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.SceneLoader
{
    public sealed class SceneLoaderService : ISceneLoader
    {
        public const string BootstrapSceneName = "Bootstrap";
        public const string MapSceneName = "ICONS";

        /// <summary>How long a frame may build the map at the start: nothing moves under the cover then, so the
        /// build need not leave the frame room for animation, and the map comes as soon as it is built.</summary>
        public static readonly TimeSpan CoveredBuildTimePerFrame = TimeSpan.FromMilliseconds(250);

        private static readonly ILog Log = LogFactory.CreateFor<SceneLoaderService>();
        private readonly AsyncProcessor asyncProcessor;
        private readonly IAddressedAssetsGroupsConfig addressedAssetsGroupsConfig;
        private readonly bool scenesOnBuildAsAddressed;
        private bool needReloadMap;
        private AddressingOperation<SceneInstance>? currentSceneInstance;
        private bool running;
        private (string Name, SceneType Type, Action? OnLoaded, float Wait)? pending;

        public SceneLoaderService(AsyncProcessor asyncProcessor, CrossPromotionController crossPromotion, IAssetProvider assetProvider)
        {
            this.asyncProcessor = asyncProcessor;
            addressedAssetsGroupsConfig = (IAddressedAssetsGroupsConfig?)assetProvider.Load<AddressedAssetsGroupsConfig>(nameof(AddressedAssetsGroupsConfig))
                ?? new NullAddressedAssetsGroupsConfig();
            scenesOnBuildAsAddressed = addressedAssetsGroupsConfig.IncludeInBuildAsAddressed;
            crossPromotion.Finished += () => needReloadMap = true;
        }

        public bool NeedReloadMap => needReloadMap;

        /// <summary>Raised with the game's name once a failed game was left and the map is to be shown again.</summary>
        public event Action<string>? GameLeftOnFailure;

        public void LoadScene(string sceneName, SceneType sceneType, Action? onSceneLoaded, float waitBeforeLoadScene)
        {
            if (sceneType is not (SceneType.Map or SceneType.MiniGame))
                throw new ArgumentOutOfRangeException(nameof(sceneType), sceneType, "The scene loader loads the map or a mini-game.");
            if (!IsAddressable(sceneName) && !SceneManager.CanLoad(sceneName))
            {
                Log.Error("The scene \"{0}\" is neither in this build nor addressed; it is not loaded.", sceneName);
                return;
            }
            if (running)
            {
                pending = (sceneName, sceneType, onSceneLoaded, waitBeforeLoadScene);
                return;
            }
            running = true;
            asyncProcessor.StartRoutine(Run(sceneName, sceneType, onSceneLoaded, waitBeforeLoadScene));
        }

        private IEnumerator Run(string sceneName, SceneType sceneType, Action? onSceneLoaded, float wait)
        {
            var active = SceneManager.GetActiveScene().Name;
            bool gameShowing = !IsNamed(active, BootstrapSceneName) && !IsNamed(active, MapSceneName);
            if (sceneType == SceneType.MiniGame)
            {
                if (gameShowing)
                {
                    yield return Unload(null, wait, unfade: false);
                }
                var watch = new GameStartWatch();
                bool kept = false;
                try
                {
                    yield return Load(sceneName, onSceneLoaded, LoadSceneMode.Additive, wait, fade: true, watch);
                    if (watch.Failed)
                    {
                        watch.Dispose();
                        yield return LeaveFailedGame(sceneName, watch.Cause!);
                    }
                    else
                    {
                        kept = true;
                        asyncProcessor.StartRoutine(WatchFirstSeconds(sceneName, watch));
                    }
                }
                finally
                {
                    if (!kept) watch.Dispose();
                }
            }
            else if (gameShowing && !needReloadMap)
            {
                yield return Unload(onSceneLoaded, wait, unfade: true);
            }
            else
            {
                if (gameShowing) needReloadMap = false;
                yield return Load(sceneName, onSceneLoaded, LoadSceneMode.Single, wait, fade: !IsNamed(active, BootstrapSceneName));
            }
            running = false;
            if (pending is { } next)
            {
                pending = null;
                LoadScene(next.Name, next.Type, next.OnLoaded, next.Wait);
            }
        }

        private IEnumerator Load(string sceneName, Action? callback, LoadSceneMode mode, float wait, bool fade, GameStartWatch? watch = null)
        {
            if (fade && FadeDispatcher.CurrentState != FadeDispatcher.FadeState.Faded)
            {
                bool faded = false;
                FadeDispatcher.FadeAndPerformAction(() => faded = true);
                while (!faded) yield return null;
            }
            yield return new WaitForSeconds(wait);
            if (fade && currentSceneInstance is { } remembered)
            {
                currentSceneInstance = null;
                var unload = Addressing.UnloadSceneAsync(remembered);
                yield return unload;
            }
            Scene? loaded;
            if (IsAddressable(sceneName))
            {
                var op = Addressing.LoadSceneAsync(sceneName, mode, activateOnLoad: true, priority: 100);
                yield return op;
                if (op.Status != AddressingStatus.Succeeded)
                {
                    Failed(sceneName, op.OperationException?.Message, fade, watch);
                    yield break;
                }
                currentSceneInstance = op;
                loaded = op.Result.Scene;
            }
            else
            {
                var op = SceneManager.LoadSceneAsync(sceneName, mode);
                var ordinary = SceneManager.AsyncBuildTimePerFrame;
                if (!fade && ordinary < CoveredBuildTimePerFrame) SceneManager.AsyncBuildTimePerFrame = CoveredBuildTimePerFrame;
                try { yield return op; }
                finally { SceneManager.AsyncBuildTimePerFrame = ordinary; }
                if (op.Error is not null || op.Scene is null)
                {
                    Failed(sceneName, op.Error, fade, watch);
                    yield break;
                }
                loaded = op.Scene;
            }
            if (mode == LoadSceneMode.Additive) SceneManager.SetActiveScene(loaded);
            // A game whose scene threw while it was built is not started: the caller leaves it.
            if (watch is { Failed: true }) yield break;
            callback?.Invoke();
            yield return new WaitForSecondsRealtime(1f);
            yield return new WaitForFixedUpdate();
            if (watch is { Failed: true }) yield break;
            watch?.Shown();
            if (fade) FadeDispatcher.Unfade();
        }

        // The shown game is watched a little longer; one that throws then is left too, unless the child left it first.
        private IEnumerator WatchFirstSeconds(string sceneName, GameStartWatch watch)
        {
            using (watch)
            {
                float until = Time.RealtimeSinceStartup + GameStartWatch.FirstSecondsShown;
                while (!watch.Failed && Time.RealtimeSinceStartup < until && !running && IsNamed(SceneManager.GetActiveScene().Name, sceneName))
                    yield return null;
            }
            if (!watch.Failed || running || !IsNamed(SceneManager.GetActiveScene().Name, sceneName)) yield break;
            running = true;
            yield return LeaveFailedGame(sceneName, watch.Cause!);
            running = false;
            if (pending is { } next)
            {
                pending = null;
                LoadScene(next.Name, next.Type, next.OnLoaded, next.Wait);
            }
        }

        // Behind the fade: the game's scene (when it was made) goes, the map comes back and the game rests.
        private IEnumerator LeaveFailedGame(string sceneName, string cause)
        {
            Log.Error("The game \"{0}\" could not start and was left for the map: {1}", sceneName, cause);
            RestingGames.Rest(sceneName);
            if (FadeDispatcher.CurrentState != FadeDispatcher.FadeState.Faded)
            {
                bool faded = false;
                FadeDispatcher.FadeAndPerformAction(() => faded = true);
                while (!faded) yield return null;
            }
            var active = SceneManager.GetActiveScene();
            if (IsNamed(active.Name, sceneName))
            {
                if (currentSceneInstance is { } remembered && IsNamed(remembered.Result.Scene.Name, sceneName))
                    yield return Addressing.UnloadSceneAsync(remembered);
                else yield return SceneManager.UnloadSceneAsync(active);
                currentSceneInstance = null;
            }
            if (SceneManager.GetSceneByName(MapSceneName) is { } map) SceneManager.SetActiveScene(map);
            GameLeftOnFailure?.Invoke(sceneName);
            yield return new WaitForFixedUpdate();
            FadeDispatcher.Unfade();
        }

        private IEnumerator Unload(Action? callback, float wait, bool unfade)
        {
            bool faded = false;
            FadeDispatcher.FadeAndPerformAction(() => faded = true);
            while (!faded) yield return null;
            yield return new WaitForSeconds(wait);
            var game = SceneManager.GetActiveScene();
            if (currentSceneInstance is { } remembered && IsAddressable(remembered.Result.Scene.Name))
            {
                yield return Addressing.UnloadSceneAsync(remembered);
            }
            else
            {
                var op = SceneManager.UnloadSceneAsync(game);
                yield return op;
                if (op.Error is not null) Log.Error("The scene \"{0}\" did not unload: {1}", game.Name, op.Error);
            }
            currentSceneInstance = null;
            callback?.Invoke();
            yield return new WaitForFixedUpdate();
            if (unfade) FadeDispatcher.Unfade();
        }

        private void Failed(string sceneName, string? why, bool fade, GameStartWatch? watch)
        {
            // A game is reported and left by the caller, once.
            if (watch is not null)
            {
                watch.Fail(why ?? "no scene was made");
                return;
            }
            // The start-up load of the map has nothing behind it to stay on: the program cannot go on.
            if (IsNamed(sceneName, MapSceneName) && IsNamed(SceneManager.GetActiveScene().Name, BootstrapSceneName))
            {
                Log.Error("The scene \"{0}\" did not load, so the map cannot be shown; the program ends: {1}", sceneName, why ?? "no scene was made");
                Application.Quit(1);
                return;
            }
            Log.Error("The scene \"{0}\" did not load: {1}", sceneName, why ?? "no scene was made");
            // The screen is not left covered over the scene that stays.
            if (fade) FadeDispatcher.Unfade();
        }

        /// <summary>Listed for the addressing system: built in as addressed (when the build says so) or remote.</summary>
        public bool IsAddressable(string sceneName) =>
            (scenesOnBuildAsAddressed && addressedAssetsGroupsConfig.SceneNamesIncludeInBuild.Contains(sceneName))
            || addressedAssetsGroupsConfig.SceneNamesRemote.Contains(sceneName);

        private static bool IsNamed(string name, string expected) => string.Equals(name, expected, StringComparison.Ordinal);
    }
}
