// Authoring helpers of the second edition's map scenes: the icon table and the category list
// that lay out a static map while a scene is being edited, the zigzag builder over them, and two
// small run-time components (the series-3 switch of a static map, a key that fires a click).
// The code-built map does not need them.
using System;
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
        public event Action? mOnClick;

        protected override void Update()
        {
            if (Input.GetKeyDown(keyCode)) mOnClick?.Invoke();
        }
    }
}
