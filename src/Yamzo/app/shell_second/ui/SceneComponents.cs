// Small scene components of the second edition: the scene-type table of the start and map
// scenes, the fader's logo that follows the application language, and the canvas that takes
// the main camera after every scene load (the camera of a new scene may come a little later);
// the log switch and the check that hides an object without a network.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.UI;
using Pivra.Orvel.GetterSetter;
using Tiko.ToolKit;
using Tiko.ToolKit.Serialization;

namespace Pivra.UI.Scenes
{
    public enum SceneType { NonButton = 0, Start = 1, Map = 2, Game = 3 }

    public sealed class SceneTypes : Behaviour
    {
        public SerializableDictionaryBase<string, SceneType>? sceneTypes;

        public SceneType GetSceneType(string sceneName) =>
            sceneTypes is not null && sceneTypes.TryGetValue(sceneName, out var type) ? type : SceneType.NonButton;

        /// <summary>Every scene of the build list that is not listed yet, as a game.</summary>
        public void SceneTypesInitAsGames()
        {
            sceneTypes ??= new SerializableDictionaryBase<string, SceneType>();
            for (int i = 0; i < SceneManager.SceneCountInBuildSettings; i++)
            {
                var path = SceneManager.GetScenePathByBuildIndex(i);
                if (path.EndsWith(SceneManager.SceneFileExtension, StringComparison.Ordinal)) path = path[..^SceneManager.SceneFileExtension.Length];
                var name = path[(path.LastIndexOf('/') + 1)..];
                sceneTypes.TryAdd(name, SceneType.Game);
            }
        }

        public void AddOpenedScene()
        {
            sceneTypes ??= new SerializableDictionaryBase<string, SceneType>();
            sceneTypes.TryAdd(SceneManager.GetActiveScene().Name, SceneType.Game);
        }
    }
}

namespace Pivra.Orvel
{
    /// <summary>On a fader picture: each time it is switched on it shows the logo of the current application language.</summary>
    public sealed class ChangeFadeLogo : Behaviour
    {
        [Serializable]
        public sealed class Settings
        {
            public List<VorlinAppUILang> Languages = new();
            public Sprite? Sprite;
        }

        public Image? image;
        public List<Settings> settingses = new();

        protected override void OnEnable()
        {
            if (!image.IsAlive() || settingses.Count == 0) return;
            var language = ApplicationLanguage.GetEnum();
            var match = settingses.Find(s => s.Languages.Contains(language));
            if (match is null)
            {
                image!.Sprite = settingses[0].Sprite;
                return;
            }
            image!.Sprite = match.Sprite;
            if (match.Sprite.IsAlive())
                image.RectTransform.SizeDelta = new Vector2(match.Sprite!.Rect.Width, match.Sprite.Rect.Height);
        }
    }
}

namespace Pivra.UI
{
    /// <summary>Hands its canvas the main camera after every scene load, once a main camera exists and four frames have passed.</summary>
    public sealed class SetCameraToCanvas : Behaviour
    {
        public const int FramesAfterCamera = 4;

        private Canvas? canvas;
        private Action<Scene, LoadSceneMode>? onLoaded;

        protected override void OnEnable()
        {
            onLoaded ??= (_, _) => { if (canvas.IsAlive()) StartRoutine(SetCamera()); };
            SceneManager.SceneLoaded += onLoaded;
            canvas = GetComponent<Canvas>();
        }

        protected override void OnDisable()
        {
            if (onLoaded is not null) SceneManager.SceneLoaded -= onLoaded;
        }

        private IEnumerator SetCamera()
        {
            while (!Camera.Main.IsAlive()) yield return null;
            yield return new WaitFrames(FramesAfterCamera);
            if (canvas.IsAlive() && Camera.Main is { } camera && camera.IsAlive()) canvas!.WorldCamera = camera;
        }
    }
}

namespace LegacyScripts.Pivra
{
    /// <summary>When it starts, switches the engine's log off for the rest of the run, in every scene.</summary>
    public sealed class DebugLogDisabler : Behaviour
    {
        protected override void Start() => EngineLog.Enabled = false;
    }

    /// <summary>When it starts, hides its object on a device that reports no network (checked once).</summary>
    public sealed class InternetConnectionCheck : Behaviour
    {
        protected override void Start()
        {
            if (!global::Pivra.Orvel.ApplicationData.HasInternetConnection) SceneObject.SetActive(false);
        }
    }
}
