// What the map and the zone share on the map's side. The all-menus-closed listener: each time the
// map has unfaded it waits for the map's root to be shown again (it is hidden while a game runs
// over the map), then for the UI container and the UI camera's canvas to be empty and still empty
// one physics step later, and then tells its listeners once (the medal award, the bar's bounces).
// It sits outside the map's root so that its wait lives through a game. The parents'-zone bar
// button's look switch.
using System;
using System.Collections;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.Gui.Effects;
using Zoriri;
using Zoriri.Map.Bar;
using Zoriri.UI;

namespace Common.Scripts.Modules.ParentZone
{
    public sealed class CleanIconsListener : Behaviour
    {
        public const string StartSceneName = "ICONS";
        public const string MapRootName = "Root";

        /// <summary>The map is visible with no interface view open; raised once per wait.</summary>
        public static readonly StaticNotification OnClosedAllMenus = new();

        static CleanIconsListener() => EngineLoop.AddResetAction(static () => OnClosedAllMenus.Clear());

        private bool waiting;
        private AppState? appState;
        private UICamera? uiCamera;

        public void Construct(AppState appState, UICamera uiCamera)
        {
            this.appState = appState;
            this.uiCamera = uiCamera;
        }

        /// <summary>A wait for the map's menus is running (one at a time).</summary>
        public bool Waiting => waiting;

        protected override void OnEnable()
        {
            QE_ParentZoneProgressOfCategory.Initialize();
            FadeDispatcher.OnUnfaded += OnUnfaded;
        }

        protected override void OnDisable()
        {
            FadeDispatcher.OnUnfaded -= OnUnfaded;
            // The wait's routine dies with the component; a wait that cannot end must not block the next.
            waiting = false;
        }

        private void OnUnfaded()
        {
            if (waiting || SceneManager.GetActiveScene().Name != StartSceneName) return;
            waiting = true;
            StartRoutine(WaitForMapRoot());
        }

        private IEnumerator WaitForMapRoot()
        {
            var root = MapRoot();
            while (root.IsAlive() && !root!.ActiveSelf) yield return null;
            StartRoutine(WaitForClosedMenus());
            waiting = false;
        }

        private IEnumerator WaitForClosedMenus()
        {
            while (AnyViewOpen())
            {
                while (AnyViewOpen()) yield return null;
                yield return new WaitForFixedUpdate();
            }
            OnClosedAllMenus.Invoke();
        }

        private static SceneObject? MapRoot()
        {
            if (SceneManager.GetSceneByName(StartSceneName) is not { } map) return null;
            foreach (var root in map.GetRootObjects())
                if (root.Name == MapRootName) return root;
            return null;
        }

        private bool AnyViewOpen()
        {
            var container = appState.IsAlive() ? appState!.uiContainer : null;
            if (container.IsAlive() && container!.Transform.ChildCount > 0) return true;
            var camera = uiCamera;
            if (!camera.IsAlive() || !camera!.canvas.IsAlive()) return false;
            // The shell keeps its touch blocker on the canvas, hidden while unlocked: only a shown child is a view.
            var canvas = camera.canvas!.Transform;
            for (int i = 0; i < canvas.ChildCount; i++)
                if (canvas.GetChild(i).SceneObject.ActiveSelf) return true;
            return false;
        }
    }

    /// <summary>The parents'-zone bar button's looks: shows the first whose name holds the type.</summary>
    public sealed class TypeButtonParentZone : Behaviour, ITypeButton
    {
        public SceneObject[] Icons = Array.Empty<SceneObject>();

        public void SetTypeButton(string type)
        {
            foreach (var icon in Icons)
                if (icon.IsAlive()) icon.SetActive(false);
            var wanted = type.ToLowerInvariant();
            foreach (var icon in Icons)
            {
                if (!icon.IsAlive() || !icon.Name.ToLowerInvariant().Contains(wanted, StringComparison.Ordinal)) continue;
                icon.SetActive(true);
                return;
            }
        }
    }
}
