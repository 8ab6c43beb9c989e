// Every scene change of the second edition replaces the whole scene behind the screen fader:
// cover, load (by address or built in), run the scene's own initializer, uncover, report. The
// loader takes one change at a time: a change asked for while one runs waits for it (the last
// such request wins), so two loads never interleave. A registered initializer is forgotten when a
// load begins, so a scene never runs the initializer of the scene before it. A game is waited for
// until it reports that it is ready, or for ReadyTimeLimitSeconds at most (logged), so a game that
// never reports cannot keep the screen covered; a game not listed as reporting is taken as ready
// once its scene has run its first frame. The loader can be frozen for a while (a window closing).
// A game that does not load, or throws while it loads or in its first seconds, is left behind the
// fader for the map it was opened from, with one error naming it and the cause, and rests for the
// run: asked for again, it is not loaded (GameStartWatch). A shell scene (the start screen, the
// map) that does not load, has no initializer or whose initializer throws ends the program with
// one error: behind the fader there would be nothing to show.
using System;
using System.Collections;
using System.Collections.Generic;
using Common.Scripts.Modules.MiniGameLoading;
using Engine;
using LegacyScripts.Infrastructure.SceneInfo.Enums;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.UI.Fader;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;

namespace LegacyScripts.Infrastructure.ScenesConfig
{
    public interface ISceneInitializer
    {
        IEnumerator InitializeSceneServices();
    }

    /// <summary>The game scenes that set the loading flag themselves; the others are ready after their first frame.</summary>
    public sealed class GamesReportingReady : SettingsAsset
    {
        public const string ResourcePath = "ConfigFiles/GamesReportingReady";
        public List<string> Scenes = new();
    }

    public sealed class MiniGameConfig : ISceneInitializer
    {
        public const float ReadyTimeLimitSeconds = 10f;

        private readonly ILog log = LogFactory.CreateFor<MiniGameConfig>();
        private readonly ISceneInfo sceneInfo;
        private readonly IMiniGameLoading miniGameLoading;

        public MiniGameConfig(ISceneInfo sceneInfo, IMiniGameLoading miniGameLoading, IAssetProvider assetProvider)
        {
            this.sceneInfo = sceneInfo;
            this.miniGameLoading = miniGameLoading;
            var listed = assetProvider.Load<GamesReportingReady>(GamesReportingReady.ResourcePath);
            Reporting = new HashSet<string>(listed.IsAlive() ? listed!.Scenes : new List<string>(), StringComparer.Ordinal);
        }

        /// <summary>The game scenes that report their readiness themselves.</summary>
        public HashSet<string> Reporting { get; }

        public float TimeLimit { get; set; } = ReadyTimeLimitSeconds;

        public IEnumerator InitializeSceneServices()
        {
            if (!sceneInfo.IsGameScene) yield break;
            var scene = SceneManager.GetActiveScene().Name;
            if (!Reporting.Contains(scene))
            {
                // The game's objects have started once this frame is over.
                yield return null;
                miniGameLoading.GameLoaded = true;
                yield break;
            }
            float until = Time.UnscaledTime + TimeLimit;
            while (!miniGameLoading.GameLoaded)
            {
                if (Time.UnscaledTime >= until)
                {
                    log.Warning("The game {0} did not report that it is ready within {1} s; it is shown as it is.", scene, TimeLimit);
                    yield break;
                }
                yield return null;
            }
        }
    }

    public sealed class StartSceneConfig : ISceneInitializer
    {
        private readonly AppState appState;
        private readonly Tiko.CrossPromotion.CrossPromoParentInitialize crossPromoParent;

        public StartSceneConfig(AppState appState, SceneLoader.Services.ISceneLoader sceneLoader, Tiko.CrossPromotion.CrossPromoParentInitialize crossPromoParent)
        {
            this.appState = appState;
            this.crossPromoParent = crossPromoParent;
            sceneLoader.SceneInitializer = this;
        }

        public IEnumerator InitializeSceneServices()
        {
            crossPromoParent.Initialize();
            appState.ResetState();
            Physics.Gravity = new System.Numerics.Vector3(0f, -9.81f, 0f);
            yield return new WaitFrames(1);
        }
    }
}

namespace LegacyScripts.Infrastructure.SceneLoader.Services
{
    using LegacyScripts.Infrastructure.ScenesConfig;

    public interface ISceneLoader
    {
        void LoadScene(string sceneName, SceneType sceneType, Action? onSceneLoaded, float waitBeforeLoadScene);
        void FreezeSceneManagement(float time);
        ISceneInitializer? SceneInitializer { get; set; }
    }

    public sealed class SceneLoaderService : ISceneLoader
    {
        private readonly ILog log = LogFactory.CreateFor<SceneLoaderService>();
        private readonly IRoutineRunner runner;
        private readonly IFaderService fader;
        private readonly ISceneInitializer miniGameConfig;
        private readonly IAddressedAssetsGroupsConfig groups;
        private readonly bool includeInBuildAsAddressed;
        private float frozenTime;
        private bool running;
        private string mapScene = global::Pivra.Orvel.ApplicationConstants.DefaultMap;
        private (string Name, SceneType Type, Action? OnLoaded, float Wait)? pending;

        public SceneLoaderService(IRoutineRunner runner, IFaderService fader, ISceneInitializer miniGameConfig, IAssetProvider assetProvider)
        {
            this.runner = runner;
            this.fader = fader;
            this.miniGameConfig = miniGameConfig;
            groups = (IAddressedAssetsGroupsConfig?)assetProvider.Load<AddressedAssetsGroupsConfig>(nameof(AddressedAssetsGroupsConfig))
                ?? new NullAddressedAssetsGroupsConfig();
            includeInBuildAsAddressed = groups.IncludeInBuildAsAddressed;
        }

        public ISceneInitializer? SceneInitializer { get; set; }

        /// <summary>True from a load's start until its completion callback has run.</summary>
        public bool IsLoading => running;

        public float FrozenTime => frozenTime;

        public void LoadScene(string sceneName, SceneType sceneType, Action? onSceneLoaded, float waitBeforeLoadScene)
        {
            ArgumentNullException.ThrowIfNull(sceneName);
            if (sceneType == SceneType.Game && Zoriri.Infrastructure.SceneLoader.RestingGames.IsResting(sceneName)) return;
            if (running)
            {
                pending = (sceneName, sceneType, onSceneLoaded, waitBeforeLoadScene);
                return;
            }
            running = true;
            runner.StartRoutine(Load(sceneName, sceneType, onSceneLoaded, waitBeforeLoadScene));
        }

        public void FreezeSceneManagement(float time)
        {
            frozenTime = time;
            runner.StartRoutine(Freeze(time));
        }

        private IEnumerator Freeze(float time)
        {
            yield return new WaitForSeconds(time);
            frozenTime = 0f;
        }

        public bool IsAddressed(string sceneName) =>
            (includeInBuildAsAddressed && System.Linq.Enumerable.Contains(groups.SceneNamesIncludeInBuild, sceneName)) || System.Linq.Enumerable.Contains(groups.SceneNamesRemote, sceneName);

        private IEnumerator Load(string sceneName, SceneType sceneType, Action? onSceneLoaded, float wait)
        {
            while (frozenTime > 0f) yield return null;
            yield return fader.ActiveFader();
            if (wait > 0f) yield return new WaitForSeconds(wait);
            SceneInitializer = null;
            var watch = sceneType == SceneType.Game ? new Zoriri.Infrastructure.SceneLoader.GameStartWatch() : null;
            bool kept = false;
            try
            {
                string? failure = null;
                if (IsAddressed(sceneName))
                {
                    var op = Addressing.LoadSceneAsync(sceneName, LoadSceneMode.Single, activateOnLoad: true, priority: 100);
                    while (!op.IsDone) yield return null;
                    if (op.Status != AddressingStatus.Succeeded) failure = op.OperationException?.Message ?? "no scene was made";
                }
                else if (SceneManager.CanLoad(sceneName))
                {
                    var op = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
                    while (!op.IsDone) yield return null;
                    if (op.Error is not null) failure = op.Error;
                }
                else log.Error("The scene {0} is neither in this build nor addressed; the current scene stays.", sceneName);
                if (failure is not null)
                {
                    if (watch is not null) watch.Fail(failure);
                    else
                    {
                        CannotGoOn(sceneName, failure);
                        yield break;
                    }
                }
                if (watch is { Failed: true })
                {
                    watch.Dispose();
                    yield return LeaveFailedGame(sceneName, watch.Cause!, onSceneLoaded);
                    yield break;
                }
                if (sceneType == SceneType.Game) SceneInitializer = miniGameConfig;
                // A shell scene's container names its initializer as the scene goes live, before the load is done: a
                // scene without one (its file cut short) would keep the fader up for ever.
                if (SceneInitializer is null && sceneType != SceneType.Nothing)
                {
                    CannotGoOn(sceneName, $"{SceneManager.ScenePathOf(sceneName)} sets up no scene initializer");
                    yield break;
                }
                Exception? broke = null;
                if (SceneInitializer is { } initializer) yield return GuardedRoutine.Run(initializer.InitializeSceneServices(), e => broke = e);
                if (broke is not null)
                {
                    if (watch is null)
                    {
                        CannotGoOn(sceneName, $"{broke.GetType().Name}: {broke.Message}");
                        yield break;
                    }
                    watch.Fail($"{broke.GetType().Name}: {broke.Message}");
                }
                if (watch is { Failed: true })
                {
                    watch.Dispose();
                    yield return LeaveFailedGame(sceneName, watch.Cause!, onSceneLoaded);
                    yield break;
                }
                watch?.Shown();
                if (sceneType == SceneType.Map) mapScene = sceneName;
                yield return fader.DisableFade();
                onSceneLoaded?.Invoke();
                if (watch is not null)
                {
                    kept = true;
                    runner.StartRoutine(WatchFirstSeconds(sceneName, watch, onSceneLoaded));
                }
            }
            finally
            {
                if (!kept) watch?.Dispose();
            }
            Done();
        }

        // A shell scene (the start screen, the map) that does not load or set up leaves nothing to show: the program
        // ends with the reason, the fader still up.
        private void CannotGoOn(string sceneName, string why)
        {
            log.Error("The scene {0} cannot be shown; the program ends: {1}", sceneName, why);
            Application.Quit(1);
        }

        private void Done()
        {
            running = false;
            if (pending is { } next)
            {
                pending = null;
                LoadScene(next.Name, next.Type, next.OnLoaded, next.Wait);
            }
        }

        // The shown game is watched a little longer; one that throws then is left too, unless the child left it first.
        private IEnumerator WatchFirstSeconds(string sceneName, Zoriri.Infrastructure.SceneLoader.GameStartWatch watch, Action? onSceneLoaded)
        {
            using (watch)
            {
                float until = Time.RealtimeSinceStartup + Zoriri.Infrastructure.SceneLoader.GameStartWatch.FirstSecondsShown;
                while (!watch.Failed && Time.RealtimeSinceStartup < until && !running && SceneManager.GetActiveScene().Name == sceneName)
                    yield return null;
            }
            if (!watch.Failed || running || SceneManager.GetActiveScene().Name != sceneName) yield break;
            running = true;
            yield return fader.ActiveFader();
            yield return LeaveFailedGame(sceneName, watch.Cause!, onSceneLoaded);
        }

        // Still behind the fader: the map the game was opened from is loaded instead, and the game rests.
        private IEnumerator LeaveFailedGame(string sceneName, string cause, Action? onSceneLoaded)
        {
            log.Error("The game \"{0}\" could not start and was left for the map: {1}", sceneName, cause);
            Zoriri.Infrastructure.SceneLoader.RestingGames.Rest(sceneName);
            yield return Load(mapScene, SceneType.Map, onSceneLoaded, 0f);
        }
    }
}
