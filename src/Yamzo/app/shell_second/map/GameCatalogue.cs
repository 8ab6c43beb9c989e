// The second edition's game catalogue: a private copy of the map document (remote while the
// device is online, the built-in one otherwise) kept to the games that have a map icon and a
// room in this build, flattened into one numbered list and linked into a ring of next games.
// It rebuilds itself after every scene unload, so each scene change starts from a fresh copy.
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using LegacyScripts.Infrastructure.SceneInfo.Enums;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.Modules.GamesHelper;

namespace LegacyScripts.Map.Services
{
    /// <summary>One unit of the catalogue's copy of the document with its place in the flat list.</summary>
    public sealed class UnitData
    {
        public UnitData(MapConfigSettings.Unit unit, int id)
        {
            Unit = unit;
            Id = id;
        }

        public MapConfigSettings.Unit Unit { get; }
        public int Id { get; }
        public string Name => Unit.Name ?? string.Empty;
        public int Number => Id;
    }

    public sealed class LinkedUnit
    {
        public LinkedUnit(UnitData next, UnitData current)
        {
            NextUnit = next;
            CurrentUnit = current;
        }

        public UnitData NextUnit { get; }
        public UnitData CurrentUnit { get; }
    }

    public interface IGameRangeCollections
    {
        UnitData GetNextGameData();
        void Destroy();
        void Initialize();
        IReadOnlyList<UnitData> Units { get; }
        IReadOnlyList<MapConfigSettings.Unit> OpenGames { get; }
        int CurrentSceneId { get; set; }
        MapConfigSettings MapConfigSettings { get; }
        IReadOnlyList<UnitData> OpenGamesWithId { get; }
        int GetCurrentUnitId(MapConfigSettings.Unit unit);
    }

    public interface IGameCollectionSettingsReader
    {
        MapConfigSettings MapConfigSettings { get; }
        void Initialize();
    }

    /// <summary>The map document to use now: the remote one while online, else the built-in one.</summary>
    public sealed class GameCollectionSettingsReader : IGameCollectionSettingsReader
    {
        /// <summary>The built-in document of the second edition's map, beside the remote defaults.</summary>
        public const string DefaultDocumentFile = "MapConfigYZ4.json";

        private readonly IRedefinedRemoteData remoteData;
        private MapConfigSettings? mapConfigSettings;
        private MapConfigSettings? defaultMapConfigSettings;

        public GameCollectionSettingsReader(IRedefinedRemoteData remoteData) => this.remoteData = remoteData;

        public static bool Online => Application.InternetReachability != NetworkReachability.NotReachable;

        public void Initialize()
        {
            mapConfigSettings = Online ? remoteData.GetMapConfig ?? BuiltIn() : BuiltIn();
            defaultMapConfigSettings = BuiltIn().DeepClone();
        }

        public MapConfigSettings MapConfigSettings
        {
            get
            {
                if (mapConfigSettings is null) Initialize();
                return Online ? mapConfigSettings! : defaultMapConfigSettings!;
            }
        }

        /// <summary>The document shipped with the content, the code's own copy when the file is missing or unreadable.</summary>
        public static MapConfigSettings BuiltIn()
        {
            var file = Path.Combine(Application.ContentPath, "RemoteConfig", DefaultDocumentFile);
            try
            {
                if (File.Exists(file)) return File.ReadAllText(file).LoadFromJson<MapConfigSettings>();
            }
            catch (Exception e) when (e is IOException or Newtonsoft.Json.JsonException or InvalidOperationException)
            {
                LogFactory.CreateFor<GameCollectionSettingsReader>().Error("The built-in map document {0} is unreadable: {1}", file, e.Message);
            }
            return RedefinedRemoteDataDefaultValues.MapConfigForYZ4();
        }
    }

    public sealed class GameRangeCollectionsService : IGameRangeCollections
    {
        public const string CartoonName = "CARTOON";

        private readonly IGameCollectionSettingsReader reader;
        private readonly IAssetProvider assetProvider;
        private readonly Tiko.CrossPromotion.Cartoons.ICartoonProvider cartoonProvider;
        private readonly ISceneInfo sceneInfo;
        private readonly List<LinkedUnit> linkedUnitList = new();
        private readonly Action<Scene> onUnloaded;
        private List<MapConfigSettings.Unit> units = new();
        private List<MapConfigSettings.Unit> openGames = new();
        private List<UnitData> openGamesWithId = new();
        private List<UnitData> numbered = new();
        private MapConfigSettings mapConfigSettings = new() { Categories = Array.Empty<MapConfigSettings.Category>() };
        private bool subscribed;

        public GameRangeCollectionsService(IGameCollectionSettingsReader reader, IAssetProvider assetProvider,
            Tiko.CrossPromotion.Cartoons.ICartoonProvider cartoonProvider, ISceneInfo sceneInfo)
        {
            this.reader = reader;
            this.assetProvider = assetProvider;
            this.cartoonProvider = cartoonProvider;
            this.sceneInfo = sceneInfo;
            onUnloaded = _ => Build();
        }

        public int CurrentSceneId { get; set; }
        public IReadOnlyList<UnitData> Units => numbered;
        public IReadOnlyList<MapConfigSettings.Unit> OpenGames => openGames;
        public IReadOnlyList<UnitData> OpenGamesWithId => openGamesWithId;
        public MapConfigSettings MapConfigSettings => mapConfigSettings;

        public void Initialize()
        {
            if (!subscribed) SceneManager.SceneUnloaded += onUnloaded;
            subscribed = true;
            Build();
        }

        public void Destroy() { }

        public UnitData GetNextGameData()
        {
            foreach (var link in linkedUnitList)
                if (link.CurrentUnit.Id == CurrentSceneId) return link.NextUnit;
            throw new InvalidOperationException($"The game catalogue holds no game number {CurrentSceneId} (it has {linkedUnitList.Count}).");
        }

        public int GetCurrentUnitId(MapConfigSettings.Unit unit)
        {
            foreach (var link in linkedUnitList)
                if (ReferenceEquals(link.CurrentUnit.Unit, unit)) return link.CurrentUnit.Id;
            throw new InvalidOperationException($"The unit {unit?.Name} is not in the game catalogue.");
        }

        /// <summary>Copy, filter, flatten and link again.</summary>
        public void Build()
        {
            var copy = reader.MapConfigSettings.DeepClone();
            copy.Categories ??= Array.Empty<MapConfigSettings.Category>();
            var icons = assetProvider.Load<GameIconsContainer>(GameIconsContainer.ResourcePath);
            foreach (var category in copy.Categories)
            {
                if (category.Units is not { Length: > 0 }) continue;
                var kept = new List<MapConfigSettings.Unit>();
                foreach (var unit in category.Units)
                    if (IsValid(unit, icons)) kept.Add(unit);
                category.Units = kept.ToArray();
            }
            mapConfigSettings = copy;
            units = Flatten(copy);
            linkedUnitList.Clear();
            for (int i = 0; i < units.Count; i++)
            {
                int j = i == units.Count - 1 ? 0 : i + 1;
                linkedUnitList.Add(new LinkedUnit(new UnitData(units[j], j), new UnitData(units[i], i)));
            }
            openGamesWithId = new List<UnitData>(linkedUnitList.Count);
            foreach (var link in linkedUnitList) openGamesWithId.Add(link.CurrentUnit);
            numbered = openGamesWithId;
            openGames = Flatten(copy);
        }

        private static List<MapConfigSettings.Unit> Flatten(MapConfigSettings document)
        {
            var list = new List<MapConfigSettings.Unit>();
            foreach (var category in document.Categories!)
                if (category.Units is not null) list.AddRange(category.Units);
            return list;
        }

        // A remote name counts only where it matches this build's tables: an icon in the icon table
        // and a game room; anything else would open nothing.
        private bool IsValid(MapConfigSettings.Unit? unit, GameIconsContainer? icons)
        {
            if (unit?.Name is not { Length: > 0 } name) return false;
            if (icons is null || !icons.IconsByGameName.ContainsKey(name)) return false;
            if (name == CartoonName) return cartoonProvider.HasCartoon();
            return sceneInfo.GetTypeByName(name) == SceneType.Game && IsRoom(name);
        }

        // A room is a built-in scene of the build or one of the downloadable group, which comes on demand.
        private bool IsRoom(string name) =>
            System.Linq.Enumerable.Contains(SceneManager.BuildList, name) ||
            assetProvider.Load<Tiko.CrossPromotion.AddressedAssetsGroupsConfig>(nameof(Tiko.CrossPromotion.AddressedAssetsGroupsConfig)) is { } groups &&
            System.Linq.Enumerable.Contains(groups.SceneNamesRemote, name);
    }

    /// <summary>The map icon table: a game's scene name to the picture of its small map icon.</summary>
    public sealed class GameIconsContainer : SettingsAsset
    {
        public const string ResourcePath = "Prefabs/MAP/GameIcons";

        /// <summary>Folder of the small icon templates, numbered by the games order.</summary>
        public string iconsFolder = "Prefabs/MAP/ICONS_CONTAINER/S/";
        public List<string> games = new();

        private Dictionary<string, SceneObject>? iconsByGameName;

        /// <summary>The icon's picture ("Icon" of the small template) by scene name, for every listed game whose template exists.</summary>
        public IReadOnlyDictionary<string, SceneObject> IconsByGameName => iconsByGameName ??= Collect();

        /// <summary>Adds a game's icon picture to the table (a table made in code starts empty).</summary>
        public void Add(string name, SceneObject template)
        {
            iconsByGameName ??= new Dictionary<string, SceneObject>(StringComparer.Ordinal);
            iconsByGameName[name] = template;
        }

        private Dictionary<string, SceneObject> Collect()
        {
            var result = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
            var order = Resources.Load<GamesOrder>(GamesOrder.ResourcePath);
            foreach (var name in games)
            {
                int index = order.IsAlive() ? order!.IndexOf(name) : -1;
                var template = index >= 0 ? Resources.Load<SceneObject>(iconsFolder + index) : null;
                var art = template.IsAlive() ? template!.Transform.Find("Icon") : null;
                if (art is not null && !result.ContainsKey(name)) result.Add(name, art.SceneObject);
            }
            return result;
        }
    }
}

namespace Pivra.Orvel.YamzoDebugConsole
{
    using Engine.DebugConsole;
    using LegacyScripts.Map.Services;

    /// <summary>The catalogue's games, one line each in catalogue order, redrawn on showing and on "Refresh".</summary>
    public sealed class GameRangeCollectionViewBuilder : ConsoleView
    {
        private readonly IGameRangeCollections games;
        private readonly ConsoleCategory list;
        private ConsoleText? node;

        public GameRangeCollectionViewBuilder(IGameRangeCollections games) : base("GameRange Collection")
        {
            this.games = games;
            AddCategory("Actions").AddButton("Refresh", _ => DrawResults());
            list = AddCategory("GameList");
        }

        public string Text { get; private set; } = "";

        public override void OnPrepareToShow()
        {
            DrawResults();
            base.OnPrepareToShow();
        }

        private void DrawResults()
        {
            node?.Remove();
            var lines = new System.Text.StringBuilder();
            foreach (var unit in games.Units) lines.Append(unit.Id).Append(": ").Append(unit.Name).Append('\n');
            Text = lines.ToString().TrimEnd('\n');
            node = list.AddText(Text, resizable: true);
        }
    }

    [ConsoleCommand("Yamzo/GameRange Collection")]
    public sealed class GameRangeCollectionForDebugConsole : PageCommand<GameRangeCollectionViewBuilder> { }
}
