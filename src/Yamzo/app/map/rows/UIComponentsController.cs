// The persistent interface follows the scenes: each scene's mode (by scene name, else the default
// mapping) decides which interface buttons are shown; and a canvas is bound to the main camera of
// whichever scene becomes active. Buttons whose objects are gone are dropped from the list.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.UI;
using Zoriri.Data;

namespace Zoriri.Map
{
    /// <summary>
    /// A mapping whose Mode is left unset falls on NoUi, the zero value; what a mode shows is
    /// decided by its entry in Modes, not here.
    /// </summary>
    public enum UiModes { NoUi = 0, GameUi = 1, BobunVideoPlayerUi = 2 }

    public enum UiButtons { Back = 0, Reload = 1, NextGame = 2, NextBobunCartoon = 3, Finish = 4 }

    [Serializable]
    public sealed class UiMode
    {
        public UiModes Type;
        public List<UiButtons> Buttons = new();
    }

    [Serializable]
    public sealed class UiMapping
    {
        public string SceneName = "";
        public UiModes Mode;
    }

    [Serializable]
    public sealed class UiButton
    {
        public UiButtons Type;
        public SceneObject? ButtonObject;
    }

    public sealed class UIComponentsController : Behaviour
    {
        public List<UiMode> Modes = new();
        public List<UiMapping> Mappings = new();
        /// <summary>
        /// Just its Mode is read, when no entry of Mappings matches; its SceneName plays no part.
        /// </summary>
        public UiMapping DefaultMapping = new();
        public List<UiButton> Buttons = new();

        private readonly Action<Scene, LoadSceneMode> onLoaded;
        private readonly Action<Scene> onUnloaded;
        private readonly Action<Scene, Scene> onActiveChanged;
        /// <summary>
        /// Turns true after StartUp's one-frame wait, so an object destroyed before that has
        /// nothing to unsubscribe.
        /// </summary>
        private bool subscribed;

        public UIComponentsController()
        {
            // A load applies the mode of the scene just loaded, even if another one stays active;
            // unloads and active changes go by the active scene instead.
            onLoaded = (scene, _) => ApplyModeOf(scene.Name);
            onUnloaded = _ => ApplyModeOf(SceneManager.GetActiveScene().Name);
            onActiveChanged = (_, _) => ApplyModeOf(SceneManager.GetActiveScene().Name);
        }

        protected override void Start() => StartRoutine(StartUp());

        private IEnumerator StartUp()
        {
            CleanButtons();
            // The buttons are active for one frame and then hidden. No mode is applied here, so
            // they stay hidden until the next scene event or a call of ApplyModeOf.
            foreach (var b in Buttons) b.ButtonObject!.SetActive(true);
            yield return null;
            // Repeated because a button object can be destroyed during the frame just waited, and
            // the loop below uses it unchecked.
            CleanButtons();
            foreach (var b in Buttons) b.ButtonObject!.SetActive(false);
            SceneManager.SceneLoaded += onLoaded;
            SceneManager.SceneUnloaded += onUnloaded;
            SceneManager.ActiveSceneChanged += onActiveChanged;
            subscribed = true;
        }

        // The interface lives for the whole run; a removed one must not keep answering scene changes.
        protected override void OnDestroy()
        {
            if (!subscribed) return;
            SceneManager.SceneLoaded -= onLoaded;
            SceneManager.SceneUnloaded -= onUnloaded;
            SceneManager.ActiveSceneChanged -= onActiveChanged;
        }

        /// <summary>The mode of a scene: its mapping's, else the default mapping's; none when <see cref="Modes"/> lacks it.</summary>
        public UiMode? ModeOf(string sceneName)
        {
            // Names must match exactly, case included, and the first match wins.
            var mapping = Mappings.Find(m => m.SceneName == sceneName) ?? DefaultMapping;
            return Modes.Find(m => m.Type == mapping.Mode);
        }

        public void ApplyModeOf(string sceneName)
        {
            var mode = ModeOf(sceneName);
            // A mode missing from Modes leaves the buttons as the previous scene had them instead
            // of hiding them.
            if (mode is null) return;
            CleanButtons();
            // With a mode listing Back and Reload, those two are switched on and the other types
            // off; an empty list hides them all.
            foreach (var b in Buttons) b.ButtonObject!.SetActive(mode.Buttons.Contains(b.Type));
        }

        private void CleanButtons() => Buttons.RemoveAll(static b => b is null || !b.ButtonObject.IsAlive());
    }

    public sealed class SetCanvasScene : Behaviour
    {
        public Canvas? thisCanvas;
        private IFavouriteGames? _favouriteGames;
        private readonly Action<Scene, Scene> onActiveChanged;

        public SetCanvasScene() => onActiveChanged = (_, _) => StartRoutine(BindNextFrame());

        public void Construct(IFavouriteGames favouriteGames) => _favouriteGames = favouriteGames;

        protected override void Start()
        {
            // Injection comes before the favourites are loaded, since _favouriteGames is set
            // through Construct; while it is null, loading is skipped.
            if (ProjectContext.HasInstance) ProjectContext.Instance.Container.Inject(this);
            _favouriteGames?.LoadFavouritesVariables();
            thisCanvas = GetComponent<Canvas>();
            SceneManager.ActiveSceneChanged += onActiveChanged;
        }

        protected override void OnDestroy() => SceneManager.ActiveSceneChanged -= onActiveChanged;

        private IEnumerator BindNextFrame()
        {
            yield return null;
            // The canvas can be destroyed during the frame waited, hence the check here and not
            // before the wait.
            if (thisCanvas.IsAlive()) thisCanvas!.WorldCamera = SceneCamera.GetMainCamera();
        }
    }
}
