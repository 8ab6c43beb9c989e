// The second edition's map built in code from the game catalogue: one icon container per unit,
// a zigzag of upper and lower icons along the track, a connector between neighbours of one
// category and a wider gap between categories. The layout itself is a pure function, so the
// placement can be checked without a scene.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Configuration;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.RemoteDocuments;

namespace LegacyScripts.Map.Services
{
    /// <summary>Raised when an icon launches its game.</summary>
    public interface IButtonTouch
    {
        event Action? Touched;
    }

    /// <summary>One game's container on the map.</summary>
    public sealed class IconContainer : Behaviour
    {
        public IButtonTouch? ButtonTouch;
        public IGameLoad? GameLoad;
        public int IdentifierId;
    }

    /// <summary>The parent of the game icon containers, which it lists in catalogue order.</summary>
    public sealed class MapIconsContainer : Behaviour
    {
        public List<IconContainer> IconContainers = new();

        /// <summary>Adds every active container under this object (without clearing the list first).</summary>
        public void SetParametersToField()
        {
            foreach (var c in SceneObject.GetComponentsInChildren<IconContainer>()) IconContainers.Add(c);
        }
    }

    /// <summary>Where the layout puts things: icons by catalogue order and the connectors between them.</summary>
    public readonly record struct IconPlacement(float X, float Y);

    public readonly record struct ConnectorPlacement(float X, float Y, bool Mirrored);

    public sealed class IconsPlacer
    {
        public const float StartX = -365f, StartY = 45f, StartConnectorX = -223f, ConnectorY = -173f;
        public const float IconStep = 300f, CategoryGap = 600f, UpperConnectorStep = 320f, LowerConnectorStep = 280f, RowDrop = 450f;
        public const string ConnectorsName = "Connectors";

        private readonly IGameRangeCollections games;
        private readonly MapIconsContainer icons;
        private readonly GameIconsFactory factory;

        [Inject]
        public IconsPlacer(IGameRangeCollections games, MapIconsContainer icons, DiContainer container, IAssetProvider assets)
            : this(games, icons, new GameIconsFactory(container, assets)) { }

        public IconsPlacer(IGameRangeCollections games, MapIconsContainer icons, GameIconsFactory factory)
        {
            this.games = games;
            this.icons = icons;
            this.factory = factory;
        }

        public event Action? IconsPlaced;

        public Transform? ConnectorsParent { get; private set; }

        /// <summary>
        /// The zigzag: icon i of the whole map at (x, 45) or (x, −405) in turn (the turn runs on across
        /// categories), 300 apart; a connector after every icon of a category but its last; 600 more
        /// between categories. A category without units adds nothing.
        /// </summary>
        public static void Layout(IReadOnlyList<IReadOnlyList<string>> categories, List<IconPlacement> iconsOut, List<ConnectorPlacement> connectorsOut)
        {
            float x = StartX, y = StartY, connectorX = StartConnectorX;
            bool upper = true;
            foreach (var units in categories)
            {
                if (units.Count == 0) continue;
                string last = units[^1];
                foreach (var name in units)
                {
                    iconsOut.Add(new IconPlacement(x, y));
                    // Names are compared, not places: a repeat of the last name also ends without a connector.
                    if (name != last) connectorsOut.Add(new ConnectorPlacement(connectorX, ConnectorY, !upper));
                    connectorX += upper ? UpperConnectorStep : LowerConnectorStep;
                    y += upper ? -RowDrop : RowDrop;
                    upper = !upper;
                    x += IconStep;
                }
                x += CategoryGap;
                connectorX += CategoryGap;
            }
        }

        public void Initialize()
        {
            var document = games.MapConfigSettings;
            var categories = new List<IReadOnlyList<string>>();
            foreach (var category in document.Categories ?? Array.Empty<MapConfigSettings.Category>())
            {
                var names = new List<string>();
                foreach (var unit in category.Units ?? Array.Empty<MapConfigSettings.Unit>())
                {
                    icons.IconContainers.Add(factory.CreateIcon(unit, games.GetCurrentUnitId(unit), icons.Transform));
                    names.Add(unit.Name ?? string.Empty);
                }
                categories.Add(names);
            }
            // Under the icons object rather than beside it, so that the stones scroll with the icons.
            var connectors = new SceneObject(ConnectorsName);
            connectors.Transform.SetParent(icons.Transform, false);
            ConnectorsParent = connectors.Transform;

            var placements = new List<IconPlacement>();
            var links = new List<ConnectorPlacement>();
            Layout(categories, placements, links);
            var left = new List<IconContainer>(icons.IconContainers);
            int at = 0;
            foreach (var names in categories)
                foreach (var name in names)
                {
                    int k = left.FindIndex(c => c.SceneObject.Name == name);
                    if (k < 0) continue;
                    var container = left[k];
                    left.RemoveAt(k);
                    var p = placements[at++];
                    container.Transform.Position = new Vector3(p.X, p.Y, 0f);
                }
            foreach (var link in links)
            {
                var connector = factory.CreateConnector(ConnectorsParent, true);
                connector.Transform.Position = new Vector3(link.X, link.Y, 0f);
                if (link.Mirrored) connector.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            }
            IconsPlaced?.Invoke();
        }
    }

    /// <summary>Builds one game's container: its icon picture, launch button, idle animation and tap area.</summary>
    public sealed class GameIconsFactory
    {
        public const string ContainerTemplate = "OrvelIconContainer";
        public const string ConnectorTemplate = "Prefabs/MAP/Connector";
        public const string PlaceName = "Place";
        public const float IconScale = 0.75f;
        public static readonly Vector2 TapArea = new(290f, 290f);

        private readonly DiContainer container;
        private readonly GameIconsContainer? iconTable;
        private readonly SceneObject? connector;
        private readonly Tiko.CrossPromotion.IGameLoadingProgressFactory progress;
        private readonly Tiko.CrossPromotion.IAdditionalContentDownload download;

        public GameIconsFactory(DiContainer container, IAssetProvider assets)
        {
            this.container = container;
            progress = container.Resolve<Tiko.CrossPromotion.IGameLoadingProgressFactory>();
            download = container.Resolve<Tiko.CrossPromotion.IAdditionalContentDownload>();
            connector = assets.Load<SceneObject>(ConnectorTemplate);
            iconTable = assets.Load<GameIconsContainer>(GameIconsContainer.ResourcePath);
        }

        public IconContainer CreateIcon(MapConfigSettings.Unit unit, int number, Transform parent)
        {
            string name = unit.Name ?? string.Empty;
            var root = new SceneObject(name);
            var place = new SceneObject(PlaceName);
            place.Transform.SetParent(root.Transform, false);
            SceneObject? icon = null, art = null;
            if (iconTable is not null && iconTable.IconsByGameName.TryGetValue(name, out art))
            {
                icon = EngineObject.Instantiate(art, place.Transform);
                icon.Transform.LocalPosition = new Vector3(0f, 12f, 0f);
                // The small icon's picture is drawn for the first edition's rows; the zigzag needs it a quarter smaller.
                icon.Transform.LocalScale = new Vector3(IconScale, IconScale, 1f);
                icon.Name = name;
                icon.AddComponent<global::Pivra.Animation.GameIconAnimation>();
            }
            root.AddComponent<BoxCollider2D>().Size = TapArea;
            var button = root.AddComponent<LoadLevelButton>();
            var iconContainer = root.AddComponent<IconContainer>();
            root.Transform.SetParent(parent, true);
            container.InjectTree(root);
            button.SetName(name);
            button.CurrentId = number;
            iconContainer.ButtonTouch = button;
            iconContainer.GameLoad = button;
            iconContainer.IdentifierId = number;
            if (icon is not null && art is not null) ShowDownloadState(name, icon, art);
            return iconContainer;
        }

        /// <summary>A game whose room is still to be downloaded: its picture is clipped to the tile's shape, as the small
        /// template's mask gives it, and the download's rising water covers it until the room is there.</summary>
        private void ShowDownloadState(string name, SceneObject icon, SceneObject art)
        {
            if (download.IsGameReadyToLoad(name)) return;
            if (art.Transform.Parent?.SceneObject.GetComponent<Zoriri.Total_MaskSettingsTool>() is not { } shape) return;
            var mask = icon.AddComponent<Zoriri.Total_MaskSettingsTool>();
            // The template's size is in its own units; the mask's rectangle is in the scene's.
            var scale = icon.Transform.LossyScale;
            mask.MaskTexture = shape.MaskTexture;
            mask.PositionSize = new Vector4(0f, 0f, shape.PositionSize.Z * System.MathF.Abs(scale.X), shape.PositionSize.W * System.MathF.Abs(scale.Y));
            progress.Create(name, mask, addButton: false);
        }

        public SceneObject CreateConnector(Transform parent, bool worldPositionStays)
        {
            var made = connector.IsAlive() ? EngineObject.Instantiate(connector!) : new SceneObject("Connector");
            made.Transform.SetParent(parent, worldPositionStays);
            return made;
        }
    }
}

namespace LegacyScripts.Map.Services
{
    /// <summary>Empty places for cross-promotion icons along the track, one per 1200 of its width.</summary>
    public sealed class CrossPromoPlacer
    {
        public const float Spacing = 1200f, StartX = -65f, Y = 420f;
        public const string PlaceName = "CrosIcon";
        public const string PlaceTemplate = "CrossPromotion/CrosIcon";

        private readonly TrackAdaptation track;
        private readonly Tiko.CrossPromotion.CrossPromoParentInitialize parent;
        private readonly SceneObject? template;

        public CrossPromoPlacer(TrackAdaptation track, IAssetProvider assets, Tiko.CrossPromotion.CrossPromoParentInitialize parent)
        {
            this.track = track;
            this.parent = parent;
            template = assets.Load<SceneObject>(PlaceTemplate);
        }

        /// <summary>The places' x for a track width.</summary>
        public static void Positions(float scrollSizeX, List<float> xs)
        {
            int n = (int)System.MathF.Abs(scrollSizeX / Spacing);
            for (int i = 0; i < n; i++) xs.Add(i * Spacing + StartX);
        }

        public void CreatePlace()
        {
            if (!parent.IsAlive()) return;
            var xs = new List<float>();
            Positions(track.ScrollSizeX, xs);
            foreach (var x in xs)
            {
                var place = template.IsAlive() ? EngineObject.Instantiate(template!) : new SceneObject(PlaceName);
                place.Name = PlaceName;
                place.Transform.SetParent(parent.Transform, false);
                place.Transform.Position = new Vector3(x, Y, 0f);
            }
        }
    }
}
