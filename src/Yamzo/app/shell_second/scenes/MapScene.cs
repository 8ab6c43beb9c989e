// The map and the start screen of the second edition until the scrolling map exists: the map
// shows the catalogue's games as icons in rows (each game's own small map icon), and a tap on one
// locks touches, hides the buttons, speaks the game's name, records it as current and asks for
// its scene. Each scene registers its own initializer with the scene loader as it loads.
using System;
using System.Collections;
using Engine;
using Engine.Injection;
using LegacyScripts.Infrastructure.SceneLoader.Services;
using LegacyScripts.Map.Services;
using LegacyScripts.UI.NavigationButtons;
using global::Pivra.Orvel;
using Tiko.ToolKit.State;
using IApplicationSceneLoad = Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad;
using Zoriri.UI;

namespace LegacyScripts.Infrastructure.ScenesConfig
{
    public sealed class MapConfig : ISceneInitializer
    {
        private readonly AppState appState;
        private readonly MapIconsRow? icons;

        public MapConfig(AppState appState, ISceneLoader sceneLoader)
        {
            this.appState = appState;
            icons = EngineObject.FindObjectOfType<MapIconsRow>();
            sceneLoader.SceneInitializer = this;
        }

        public IEnumerator InitializeSceneServices()
        {
            Physics.Gravity = new System.Numerics.Vector3(0f, -9.81f, 0f);
            appState.ResetState();
            if (icons.IsAlive()) icons!.Place();
            yield return new WaitFrames(5);
            yield return new WaitFrames(1);
        }
    }

    /// <summary>In the map and start scenes: registers the scene's initializer with the loader as the scene loads.</summary>
    public sealed class SceneInitializerInstaller : Behaviour
    {
        public bool map = true;

        protected override void Awake()
        {
            var container = ProjectContext.Instance.Container;
            if (map) container.Instantiate<MapConfig>();
            else container.Instantiate<StartSceneConfig>();
        }
    }
}

namespace LegacyScripts.Map.Services
{
    /// <summary>Lays the catalogue's icons out in rows under its object, centred, one icon per game.</summary>
    public sealed class MapIconsRow : Behaviour
    {
        public const string IconsFolder = "Prefabs/MAP/ICONS_CONTAINER/S/";
        public float spacingX = 330f;
        public float spacingY = 300f;
        public int perRow = 7;
        public float iconScale = 0.75f;

        public int Count => Transform.ChildCount;

        public void Place()
        {
            var container = ProjectContext.Instance.Container;
            var games = container.Resolve<IGameRangeCollections>();
            var order = Resources.Load<Zoriri.Modules.GamesHelper.GamesOrder>(Zoriri.Modules.GamesHelper.GamesOrder.ResourcePath);
            int n = games.Units.Count;
            int rows = (n + perRow - 1) / Math.Max(1, perRow);
            for (int i = 0; i < n; i++)
            {
                var unit = games.Units[i];
                var icon = new SceneObject(unit.Name);
                icon.Transform.SetParent(Transform, false);
                int row = i / perRow, col = i % perRow;
                int inRow = Math.Min(perRow, n - row * perRow);
                icon.Transform.LocalPosition = new System.Numerics.Vector3((col - (inRow - 1) / 2f) * spacingX, ((rows - 1) / 2f - row) * spacingY, 0f);
                icon.Transform.LocalScale = new System.Numerics.Vector3(iconScale, iconScale, 1f);
                int index = order.IsAlive() ? order!.IndexOf(unit.Name) : -1;
                var template = index >= 0 ? Resources.Load<SceneObject>(IconsFolder + index) : null;
                var art = template.IsAlive() ? template!.Transform.Find("Icon") : null;
                if (art is not null) EngineObject.Instantiate(art.SceneObject, icon.Transform);
                var collider = icon.AddComponent<BoxCollider2D>();
                collider.Size = new System.Numerics.Vector2(300f, 300f);
                var launch = icon.AddComponent<MapGameIcon>();
                launch.unit = unit;
            }
        }
    }

    /// <summary>A game's icon on the map: a tap opens the game (one tap a second).</summary>
    public sealed class MapGameIcon : global::Pivra.UI.UIButton
    {
        public const string GamesFolder = "/_GAMES/";
        private static float lastTap = float.NegativeInfinity;
        public UnitData? unit;

        static MapGameIcon() => EngineLoop.AddResetAction(static () => lastTap = float.NegativeInfinity);

        public override void OnTouch()
        {
            if (unit is null || Time.RealtimeSinceStartup - lastTap < 1f) return;
            lastTap = Time.RealtimeSinceStartup;
            var c = ProjectContext.Instance.Container;
            c.Resolve<IUIBlockerService>().Lock();
            c.Resolve<INavigationButtonsState>().HideButtons();
            var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(ApplicationData.CurrentLanguage.ToUpperInvariant() + GamesFolder + unit.Name);
            if (clip is not null) Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f, 1f, groupName: "voice");
            c.Resolve<IGameRangeCollections>().CurrentSceneId = unit.Number;
            c.Resolve<IApplicationSceneLoad>().LoadSceneBy(unit.Name);
        }
    }
}
