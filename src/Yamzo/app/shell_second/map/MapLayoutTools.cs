// Authoring helpers of the second edition's map scenes: the icon table and the category list
// that lay out a static map while a scene is being edited, the zigzag builder over them, the
// row-of-groups builder with its editing commands, and small run-time components (the series-3
// switch of a static map, the engine's own analytics switched off, a key that fires a click).
// The code-built map does not need them.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using global::Pivra.Orvel;

namespace LegacyScripts.Map.Tools
{
    public sealed class GameIconsDictionary : SettingsAsset
    {
        public List<Game> games = new();

        [Serializable]
        public sealed class Game
        {
            public string gameName = "";
            public SceneObject? iconObject;
        }

        /// <summary>The template of the first entry of that name, or none.</summary>
        public SceneObject? this[string name]
        {
            get
            {
                foreach (var g in games)
                    if (g.gameName == name) return g.iconObject;
                return null;
            }
        }

        public void Add(string name, SceneObject icon) => games.Add(new Game { gameName = name, iconObject = icon });
    }

    public sealed class GamesCategories : SettingsAsset
    {
        public List<GameCategory> GameGroups = new();

        [Serializable]
        public sealed class GameCategory : IEquatable<GameCategory>
        {
            public string Name = "";
            public List<string> Games = new();

            public bool Equals(GameCategory? other) => other is not null && other.Name == Name;
            public override bool Equals(object? obj) => Equals(obj as GameCategory);
            public override int GetHashCode() => Name.GetHashCode(StringComparison.Ordinal);
        }

        /// <summary>Appends the game to the category of that name, made at the end when there is none yet.</summary>
        public void Add(string category, string game)
        {
            var group = GameGroups.Find(g => g.Name == category);
            if (group is null) GameGroups.Add(group = new GameCategory { Name = category });
            group.Games.Add(game);
        }

        public void Clear() => GameGroups.Clear();
    }

    /// <summary>Lays a static map out in the scene: a zigzag of icons with connectors, category after category.</summary>
    public sealed class GameIconsCreator : Behaviour
    {
        public const float StartPositionX = -366.6f, UpperIconPositionY = 45f, LowerIconPositionY = -409f, PositionZ = 1f;
        public const float IconStep = 294f, CategoryStep = 586f;

        public Vector3 UpperConnectorPosition = new(157f, 233.7f, 1f);
        public Vector3 LowerConnectorPosition = new(137f, -220.3f, 1f);
        public GamesCategories? gamesCategories;
        public GameIconsDictionary? gameIconsDictionary;
        public SceneObject? gameIcons;
        public SceneObject? UpperConnector;
        public SceneObject? LowerConnector;

        public void Build()
        {
            if (gamesCategories is null || gameIconsDictionary is null || !gameIcons.IsAlive()) return;
            float x = StartPositionX;
            int counter = 0;
            foreach (var category in gamesCategories.GameGroups)
            {
                var group = new SceneObject(category.Name);
                group.Transform.SetParent(gameIcons!.Transform, false);
                group.Transform.LocalPosition = Vector3.Zero;
                SceneObject? lastConnector = null;
                foreach (var game in category.Games)
                {
                    bool even = counter % 2 == 0;
                    var template = gameIconsDictionary[game];
                    var icon = template.IsAlive() ? EngineObject.Instantiate(template!, group.Transform, true) : new SceneObject(game);
                    if (!template.IsAlive()) icon.Transform.SetParent(group.Transform, true);
                    icon.Transform.LocalPosition = new Vector3(x, even ? UpperIconPositionY : LowerIconPositionY, PositionZ);
                    icon.Name = game;
                    var connectorTemplate = even ? LowerConnector : UpperConnector;
                    lastConnector = connectorTemplate.IsAlive() ? EngineObject.Instantiate(connectorTemplate!, icon.Transform) : null;
                    if (lastConnector is not null) lastConnector.Transform.LocalPosition = even ? LowerConnectorPosition : UpperConnectorPosition;
                    counter++;
                    x += IconStep;
                }
                // No connector leads out of a category's last icon.
                if (lastConnector is not null) EngineObject.DestroyImmediate(lastConnector);
                x += CategoryStep;
            }
        }

        public void Save()
        {
            if (gamesCategories is null || !gameIcons.IsAlive()) return;
            gamesCategories.Clear();
            for (int c = 0; c < gameIcons!.Transform.ChildCount; c++)
            {
                var category = gameIcons.Transform.GetChild(c);
                for (int i = 0; i < category.ChildCount; i++) gamesCategories.Add(category.SceneObject.Name, category.GetChild(i).SceneObject.Name);
            }
        }
    }

    /// <summary>Hides the series-3 part of a static map when those games are off (they are always on here).</summary>
    public sealed class MapController : Behaviour
    {
        public const string SeriesThree = "YZ3";
        public SceneObject? iconsParent;
        public SceneObject? connectorsParent;

        protected override void Start()
        {
            if (ApplicationData.YZ3Enabled) return;
            if (iconsParent.IsAlive()) YamzoOneExtension.FindChildByName(iconsParent!, SeriesThree)?.SetActive(false);
            if (!connectorsParent.IsAlive()) return;
            int count = connectorsParent!.Transform.ChildCount;
            for (int i = 0; i < count; i++)
                if (i > count - 15) connectorsParent.Transform.GetChild(i).SceneObject.SetActive(false);
        }
    }

    /// <summary>A key that fires a configured click, for trying multi-touch paths at a desk.</summary>
    public sealed class MultiTouchEmulate : Behaviour
    {
        public KeyCode keyCode;
        /// <summary>The click's listeners, written in the scene.</summary>
        public List<Engine.UI.PersistentCall> mOnClick = new();

        protected override void Update()
        {
            if (Input.GetKeyDown(keyCode)) Engine.UI.PersistentCall.InvokeAll(mOnClick, null, this);
        }
    }

    /// <summary>
    /// Lays a static map out as a row of icon groups and tidies the groups while a scene is being edited. Its
    /// commands are public so that the editor, the debug console or a tool can run them; the groups are the
    /// direct children of <see cref="Container"/>, in order.
    /// </summary>
    public sealed class MapCreator : Behaviour
    {
        public const float GroupStep = 527.4f;
        public const string GamePlaceName = "GamePlace";
        public const string TempParentName = "tempParent";
        public static readonly Vector3 ExtraPosition = new(130f, -85f, -10f);

        public Transform? Container;
        public SceneObject? IconGroup;
        public int IterationCount;
        // Named so apart from the object's own name, which it would hide.
        public string GroupName = "";
        public float Top_Y;
        public float Bottom_Y;
        public float TopCollider_Y;
        public float BottomCollider_Y;
        public SceneObject? SomeShit;
        public Vector3 SomeShitPosition;

        private List<Transform> Groups()
        {
            var groups = new List<Transform>();
            if (!Container.IsAlive()) return groups;
            for (int i = 0; i < Container!.ChildCount; i++) groups.Add(Container.GetChild(i));
            return groups;
        }

        /// <summary>Copies of the group template in a row to its right, one step apart, each switched on.</summary>
        public void CreateMap()
        {
            if (!Container.IsAlive() || !IconGroup.IsAlive()) return;
            var origin = IconGroup!.Transform.Position;
            for (int k = 1; k <= IterationCount; k++)
            {
                var copy = EngineObject.Instantiate(IconGroup, Container!, true);
                copy.Transform.Position = origin + new Vector3(GroupStep * k, 0f, 0f);
                copy.SetActive(true);
            }
        }

        /// <summary>Lifts every group's children up to the container and removes the emptied groups.</summary>
        public void Rename()
        {
            var groups = Groups();
            foreach (var group in groups)
                for (int i = group.ChildCount - 1; i >= 0; i--) group.GetChild(i).SetParent(Container, true);
            for (int i = groups.Count - 1; i >= 0; i--) EngineObject.DestroyImmediate(groups[i].SceneObject);
        }

        /// <summary>An empty place object at the origin of each group.</summary>
        public void CreateGameContainer()
        {
            var place = new SceneObject(GamePlaceName);
            foreach (var group in Groups())
            {
                var copy = EngineObject.Instantiate(place, group, false);
                copy.Name = GamePlaceName;
                copy.Transform.LocalPosition = Vector3.Zero;
                copy.Transform.LocalRotation = Quaternion.Identity;
            }
            // The pattern itself is no part of the map.
            EngineObject.DestroyImmediate(place);
        }

        /// <summary>Each group's third child becomes its first.</summary>
        public void SetChildRange()
        {
            foreach (var group in Groups())
                if (group.ChildCount > 2) group.GetChild(2).SetSiblingIndex(0);
        }

        /// <summary>Each group's first child back at the group's origin.</summary>
        public void ResetTransfor()
        {
            foreach (var group in Groups())
                if (group.ChildCount > 0) group.GetChild(0).LocalPosition = Vector3.Zero;
        }

        /// <summary>Each group named after the third part of the term of the first localised text in it.</summary>
        public void SetNameIconFromLocalizeTerm()
        {
            foreach (var group in Groups())
            {
                var parts = group.SceneObject.GetComponentInChildren<Engine.Localization.Localize>(true)?.Term.Split('/');
                if (parts is { Length: > 2 }) group.SceneObject.Name = parts[2];
            }
        }

        /// <summary>Groups alternate between the top and the bottom row, their tap circles with them; their children stay put.</summary>
        public void Set_Y_Position() => StartRoutine(SetYPositions());

        /// <summary>Every odd group's third child moved to its corner place.</summary>
        public void AddSomeShitToGameIcons()
        {
            var groups = Groups();
            for (int i = 1; i < groups.Count; i += 2)
                if (groups[i].ChildCount > 2) groups[i].GetChild(2).LocalPosition = ExtraPosition;
        }

        private IEnumerator SetYPositions()
        {
            var groups = Groups();
            for (int i = 0; i < groups.Count; i++)
            {
                var group = groups[i];
                bool top = i % 2 == 0;
                float y = top ? Top_Y : Bottom_Y;
                float colliderY = top ? TopCollider_Y : BottomCollider_Y;
                var temp = new SceneObject(TempParentName);
                for (int c = group.ChildCount - 1; c >= 0; c--) group.GetChild(c).SetParent(temp.Transform, true);
                var p = group.LocalPosition;
                group.LocalPosition = new Vector3(p.X, y, p.Z);
                if (group.SceneObject.GetComponent<CircleCollider2D>() is { } circle) circle.Offset = new Vector2(0f, colliderY);
                for (int c = temp.Transform.ChildCount - 1; c >= 0; c--) temp.Transform.GetChild(c).SetParent(group, true);
                EngineObject.DestroyImmediate(temp);
            }
            yield break;
        }
    }

    /// <summary>Switches the engine's own analytics off as soon as its object is made: this build reports only through its own.</summary>
    public sealed class DisableSelectors : Behaviour
    {
        protected override void Awake()
        {
            Engine.External.Analytics.EngineAnalyticsSettings.InitializeOnStartup = false;
            Engine.External.Analytics.EngineAnalyticsSettings.Enabled = false;
            Engine.External.Analytics.EngineAnalyticsSettings.PerformanceReportingEnabled = false;
            Engine.External.Analytics.EngineAnalyticsSettings.LimitUserTracking = false;
            Engine.External.Analytics.EngineAnalyticsSettings.DeviceStatsEnabled = false;
        }
    }

    /// <summary>Marks a component class that wants one of two other components beside it.</summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
    public sealed class RequireAnyComponent : Attribute
    {
        public readonly Type m_Type0;
        public readonly Type m_Type1;

        public RequireAnyComponent(Type type0, Type type1)
        {
            m_Type0 = type0;
            m_Type1 = type1;
        }

        /// <summary>Whether the object carries one of the two.</summary>
        public bool IsMetBy(SceneObject obj) => obj.GetComponent(m_Type0) is not null || obj.GetComponent(m_Type1) is not null;
    }
}
