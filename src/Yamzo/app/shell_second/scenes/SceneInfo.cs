// What a scene is, by its name: three configured lists say which names are games (the game-names
// asset), maps and start screens (the scene-names asset). SceneInfo answers for the active scene
// or any name (games first, then maps, then start screens, else Nothing), remembers the scene
// before the one just loaded, and raises an event per kind when a scene of that kind has loaded.
// Beside it: the mini-game relay, the time-in-scene clock and WaitFrames, the frame-count wait.
using System;
using System.Collections.Generic;
using Common.Scripts.Modules.SceneInfo.GameInfo.Enums;
using Common.Scripts.Modules.SceneInfo.GameInfo.Factories;
using Common.Scripts.Modules.SceneInfo.GameInfo.Scriptables;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Zoriri;

/// <summary>
/// Classifies scenes by name and tells listeners what has just loaded. SceneInfo.Initialize has to
/// run first: it subscribes to scene loads, takes its name lists from two factories and starts the
/// clock. Each load then reaches CheckCurrentScene, which works out the previous-scene flags,
/// remembers the new name, raises UpdatedSceneInfo, restarts ITimeInScene and raises the event of
/// the scene's kind. MiniGameState, once configured, passes the game and fanfare events on.
/// WaitFrames shares no state with the rest.
/// </summary>
public sealed class WaitFrames : CustomYieldInstruction
{
    public readonly int frames;
    public readonly int startFrameIndex;

    /// <summary>
    /// The count starts when the object is made, not when a routine yields it. WaitFrames(5) made
    /// at frame 100 waits while the counter is at most 105 and ends at 106; zero and negative
    /// values count as 1, so WaitFrames(0) made at 100 ends at 102.
    /// </summary>
    public WaitFrames(int frames)
    {
        this.frames = frames < 2 ? 1 : frames;
        startFrameIndex = Time.FrameCount;
    }

    /// <summary>Ends at the first frame whose count exceeds the start count by more than <see cref="frames"/>.</summary>
    public override bool KeepWaiting => frames + startFrameIndex >= Time.FrameCount;

    public bool keepWaiting => KeepWaiting;
}

namespace LegacyScripts.Infrastructure.SceneInfo.Enums
{
    public enum SceneType { Nothing = 0, Start = 1, Map = 2, Game = 3 }

    public enum MapSceneNames { DefaultMap = 0 }

    public enum StartSceneNames { StartScreen = 0 }
}

namespace LegacyScripts.Infrastructure.SceneInfo.Scriptables
{
    using LegacyScripts.Infrastructure.SceneInfo.Enums;

    /// <summary>Map and start-screen names. Written in content as two maps of scene name to value.</summary>
    public sealed class SceneNamesConfig : SettingsAsset
    {
        /// <summary>
        /// SceneInfo looks only at the keys to tell whether a name is a map; the comparison is
        /// ordinal, so "defaultmap" is not one.
        /// </summary>
        public Dictionary<string, MapSceneNames> MapNameByScenePath = new(StringComparer.Ordinal) { ["DefaultMap"] = MapSceneNames.DefaultMap };
        /// <summary>
        /// ApplicationSceneLoad.LoadStartScene opens the first key this dictionary enumerates, so a
        /// second entry can matter there even though SceneInfo treats them alike.
        /// </summary>
        public Dictionary<string, StartSceneNames> StartSceneNameByScenePath = new(StringComparer.Ordinal) { ["StartScreen"] = StartSceneNames.StartScreen };

        /// <summary>
        /// Makes new dictionaries, so names added to or removed from the copy do not touch the
        /// asset it came from.
        /// </summary>
        public SceneNamesConfig Copy()
        {
            var copy = CreateInstance<SceneNamesConfig>();
            copy.MapNameByScenePath = new Dictionary<string, MapSceneNames>(MapNameByScenePath, StringComparer.Ordinal);
            copy.StartSceneNameByScenePath = new Dictionary<string, StartSceneNames>(StartSceneNameByScenePath, StringComparer.Ordinal);
            return copy;
        }
    }
}

namespace LegacyScripts.Infrastructure.AssetProvider
{
    public static class AssetPath
    {
        public static class ConfigFiles
        {
            public const string AnalyticsConfig = "ConfigFiles/AnalyticsConfig";
            public const string UIPrefabs = "ConfigFiles/UIPrefabs";
            public const string SceneNamesConfig = "ConfigFiles/SceneNamesConfig";
            public const string FaderConfig = "ConfigFiles/FaderConfig";
        }

        public static class DefaultRemotes
        {
            public const string AdvertisementDefaultRemote = "DefaultRemotes/AdvertisementDefaultRemote";
        }
    }
}

namespace LegacyScripts.Infrastructure.SceneInfo.Factories
{
    using LegacyScripts.Infrastructure.SceneInfo.Scriptables;

    public interface ISceneInfoFactory
    {
        SceneNamesConfig CreateSceneNamesConfig();
        SceneNamesConfig? SceneNamesConfig { get; }
    }

    public sealed class SceneInfoFactory : ISceneInfoFactory
    {
        private readonly IAssetProvider assetProvider;

        public SceneInfoFactory(IAssetProvider assetProvider) => this.assetProvider = assetProvider;

        /// <summary>
        /// Null until CreateSceneNamesConfig has run, then the copy made by the latest call. It is
        /// the same object the caller received, so the caller's changes show here too.
        /// </summary>
        public SceneNamesConfig? SceneNamesConfig { get; private set; }

        /// <summary>An independent copy of the stored lists; they are required content.</summary>
        public SceneNamesConfig CreateSceneNamesConfig()
        {
            var loaded = assetProvider.Load<SceneNamesConfig>(AssetProvider.AssetPath.ConfigFiles.SceneNamesConfig)
                ?? throw new InvalidOperationException($"The scene names \"{AssetProvider.AssetPath.ConfigFiles.SceneNamesConfig}\" are missing from the resources.");
            return SceneNamesConfig = loaded.Copy();
        }
    }
}

namespace LegacyScripts.Infrastructure.SceneInfo.Services
{
    using LegacyScripts.Infrastructure.SceneInfo.Enums;
    using LegacyScripts.Infrastructure.SceneInfo.Factories;
    using LegacyScripts.Infrastructure.SceneInfo.Scriptables;

    public interface ITimeInScene
    {
        Scene? Scene { get; }
        int SceneTime { get; }
        void ResetTimer(Scene? scene);
    }

    public sealed class TimeInScene : ITimeInScene
    {
        /// <summary>
        /// Seconds since startup at the last reset. Before the first ResetTimer it is 0, so
        /// SceneTime then counts from startup.
        /// </summary>
        private double resetAt;

        public Scene? Scene { get; private set; }

        /// <summary>
        /// Whole seconds, cut rather than rounded: reset at 10.4 and read at 13.3 gives 2.9, so 2.
        /// </summary>
        public int SceneTime => (int)((double)Time.RealtimeSinceStartup - resetAt);

        public void ResetTimer(Scene? scene)
        {
            Scene = scene;
            resetAt = (double)Time.RealtimeSinceStartup;
        }
    }

    public interface ISceneInfo
    {
        event Action? UpdatedSceneInfo;
        event Action? MiniGameStarted;
        event Action? MapSceneLoaded;
        event Action? StartSceneLoaded;
        bool IsPreviouslySceneGame { get; }
        bool SceneRepeated { get; }
        bool IsGameScene { get; }
        bool IsMap { get; }
        bool IsStartScreen { get; }
        SceneType SceneType { get; }
        SceneNamesConfig SceneNamesConfig { get; set; }
        GameNamesConfig GameNamesConfig { get; set; }
        bool IsPreviouslySceneMap { get; }
        GameSceneNames GameNameByCurrentScene();
        GameSceneNames GameNameByPreviouslyScene { get; }
        GameSceneNames GameNameByCurrentScene(string sceneName);
        void Destroy();
        SceneType GetTypeByName(string sceneName);
        void Initialize();
    }

    /// <summary>
    /// IsGameScene, IsMap, IsStartScreen and SceneType ask for the active scene at every read,
    /// while the previous-scene flags and SceneRepeated are stored at a scene load and stay until
    /// the next.
    /// </summary>
    public sealed class SceneInfo : ISceneInfo
    {
        private readonly ILog log = LogFactory.CreateFor<SceneInfo>();
        private readonly IGameInfoFactory gameInfoFactory;
        private readonly ISceneInfoFactory sceneInfoFactory;
        private readonly ITimeInScene timeInScene;
        private readonly Action<Scene, LoadSceneMode> onLoaded;
        private string previousScene = "";
        private SceneNamesConfig? sceneNames;
        private GameNamesConfig? gameNames;

        public SceneInfo(IGameInfoFactory gameInfoFactory, ISceneInfoFactory sceneInfoFactory, ITimeInScene timeInScene)
        {
            this.gameInfoFactory = gameInfoFactory;
            this.sceneInfoFactory = sceneInfoFactory;
            this.timeInScene = timeInScene;
            onLoaded = (scene, _) => CheckCurrentScene(scene);
        }

        public event Action? UpdatedSceneInfo;
        public event Action? MiniGameStarted;
        public event Action? MapSceneLoaded;
        public event Action? StartSceneLoaded;

        public bool IsPreviouslySceneGame { get; private set; }
        public bool IsPreviouslySceneMap { get; private set; }
        public bool SceneRepeated { get; private set; }
        public GameSceneNames GameNameByPreviouslyScene { get; private set; }

        public SceneNamesConfig SceneNamesConfig
        {
            // The first read creates a default list if none is set, so lookups before Initialize
            // find a dictionary instead of null; Initialize then replaces it.
            get => sceneNames ??= SceneNamesConfig.CreateInstance<SceneNamesConfig>();
            set => sceneNames = value;
        }

        public GameNamesConfig GameNamesConfig
        {
            get => gameNames ??= GameNamesConfig.CreateInstance<GameNamesConfig>();
            set => gameNames = value;
        }

        private static string Active => SceneManager.GetActiveScene().Name;

        public bool IsGameScene => IsGame(Active);
        public bool IsMap => IsMapName(Active);
        public bool IsStartScreen => IsStartName(Active);
        public SceneType SceneType => GetTypeByName(Active);

        private bool IsGame(string name) => GameNamesConfig.GameNameByScenePath.ContainsKey(name);
        private bool IsMapName(string name) => SceneNamesConfig.MapNameByScenePath.ContainsKey(name);
        private bool IsStartName(string name) => SceneNamesConfig.StartSceneNameByScenePath.ContainsKey(name);

        /// <summary>
        /// The order decides for a name in more than one list: one listed as game and map is a Game
        /// here, though IsMap is also true while it is active. Null gives Nothing, since a
        /// dictionary lookup would throw on it.
        /// </summary>
        public SceneType GetTypeByName(string sceneName)
        {
            if (sceneName is null) return SceneType.Nothing;
            if (IsGame(sceneName)) return SceneType.Game;
            if (IsMapName(sceneName)) return SceneType.Map;
            if (IsStartName(sceneName)) return SceneType.Start;
            return SceneType.Nothing;
        }

        public GameSceneNames GameNameByCurrentScene()
        {
            var name = Active;
            if (GameNamesConfig.GameNameByScenePath.TryGetValue(name, out var game)) return game;
            log.Warning("SceneInfo: we don't found Game name by current scene " + name);
            return GameSceneNames.Nothing;
        }

        /// <summary>
        /// Throws KeyNotFoundException for a name that is not listed, where the overload without a
        /// name logs a warning and gives Nothing; check with GetTypeByName first.
        /// </summary>
        public GameSceneNames GameNameByCurrentScene(string sceneName) => GameNamesConfig.GameNameByScenePath[sceneName];

        public void Initialize()
        {
            // Removing first keeps a single subscription however often Initialize runs; removing a
            // handler that is not there does nothing.
            SceneManager.SceneLoaded -= onLoaded;
            SceneManager.SceneLoaded += onLoaded;
            GameNamesConfig = gameInfoFactory.CreateGameNamesConfig();
            SceneNamesConfig = sceneInfoFactory.CreateSceneNamesConfig();
            timeInScene.ResetTimer(SceneManager.GetActiveScene());
        }

        public void Destroy() => SceneManager.SceneLoaded -= onLoaded;

        /// <summary>The previous-scene flags describe the scene before the one just loaded.</summary>
        public void CheckCurrentScene(Scene scene)
        {
            IsPreviouslySceneMap = IsMapName(previousScene);
            SceneRepeated = scene.Name == previousScene;
            IsPreviouslySceneGame = IsGame(previousScene);
            GameNameByPreviouslyScene = previousScene.Length > 0 && GameNamesConfig.GameNameByScenePath.TryGetValue(previousScene, out var g) ? g : GameSceneNames.Nothing;
            // Has to follow the flags: moved above them, SceneRepeated would be true at every
            // load. Loading DefaultMap, then a listed game twice, gives IsPreviouslySceneMap true
            // and SceneRepeated false at the first game load; at the second, SceneRepeated and
            // IsPreviouslySceneGame are true.
            previousScene = scene.Name;
            UpdatedSceneInfo?.Invoke();
            // Runs between the events: an UpdatedSceneInfo handler still reads the time of the
            // scene before, while handlers of the kind events read the new count.
            timeInScene.ResetTimer(scene);
            if (IsGameScene) MiniGameStarted?.Invoke();
            // Separate tests, not a chain as in GetTypeByName, so a name in both the map and start
            // lists raises both events.
            if (IsMapName(scene.Name)) MapSceneLoaded?.Invoke();
            if (IsStartName(scene.Name)) StartSceneLoaded?.Invoke();
        }
    }

    public interface IMiniGameState
    {
        event Action? GameStarted;
        event Action? FanfareStarted;
        void Destroy();
        void Configure();
    }

    public sealed class MiniGameState : IMiniGameState
    {
        private readonly ISceneInfo sceneInfo;
        private readonly ITotal_fanfares_controller fanfares;

        public MiniGameState(ISceneInfo sceneInfo, ITotal_fanfares_controller fanfares)
        {
            this.sceneInfo = sceneInfo;
            this.fanfares = fanfares;
        }

        public event Action? GameStarted;
        public event Action? FanfareStarted;

        /// <summary>
        /// Detaches before attaching, so calling it again leaves each relay attached once and no
        /// event is passed on twice.
        /// </summary>
        public void Configure()
        {
            Destroy();
            sceneInfo.MiniGameStarted += RelayGame;
            fanfares.FanfareStarted += RelayFanfare;
        }

        public void Destroy()
        {
            sceneInfo.MiniGameStarted -= RelayGame;
            fanfares.FanfareStarted -= RelayFanfare;
        }

        /// <summary>
        /// Named methods need no stored delegate: two delegates to the same method of the same
        /// object are equal, so Destroy finds the one Configure added.
        /// </summary>
        private void RelayGame() => GameStarted?.Invoke();
        private void RelayFanfare() => FanfareStarted?.Invoke();
    }
}
