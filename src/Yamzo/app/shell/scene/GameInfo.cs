// The fixed identity of every mini-game scene: GameSceneNames, and the settings asset
// GameNamesConfig that maps scene names to it (a new config starts with the default table of
// the shipped games; the stored asset is content and supplies the code-written games' keys).
// IGameInfoBootstrap loads a fresh copy of "ConfigFiles/GameNamesConfig" on Configure.
using System;
using System.Collections.Generic;
using Engine;
using YamlDotNet.RepresentationModel;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Serialization;
using Common.Scripts.Modules.SceneInfo.GameInfo.Enums;
using Common.Scripts.Modules.SceneInfo.GameInfo.Factories;
using Common.Scripts.Modules.SceneInfo.GameInfo.Scriptables;

namespace Common.Scripts.Modules.SceneInfo.GameInfo.Enums
{
    /// <summary>
    /// The numbers are written out, with 42 and 43 left free, and both names and numbers matter to
    /// DefaultTable: a number from 1 to 60 gives a game a default key, and KeyOf builds that key
    /// from the member's name. Renaming a member therefore changes its default scene name, and a
    /// new member above Cartoon gets none.
    /// </summary>
    public enum GameSceneNames
    {
        Nothing = 0, WinterCannon = 1, JellyRope = 2, GasStation = 3, SuperHero = 4, IslandCar = 5,
        FactoryOfCookies = 6, TongueFood = 7, FindAndTap = 8, Puzzles = 9, Sizes = 10, PartsAndWholes = 11,
        FunnyEggs = 12, Sorting = 13, Sorting2 = 14, CakeForMommy = 15, Matching = 16, Matching2 = 17,
        Outlines = 18, Silhouettes = 19, Colors = 20, Colors2 = 21, Patterns = 22, Shapes = 23,
        ShapeAndSizes = 24, Halloween = 25, ChristmasGame = 26, AkvariumSc = 27, AmbarSc = 28, TraktorSc = 29,
        VodoprovodSc = 30, FormsColors = 31, Helicopters = 32, Parochki = 33, Shop = 34, Pickups = 35,
        Picca = 36, Photorobot = 37, CountTo5 = 38, Creation = 39, Comparing = 40, Washing = 41,
        Cafe = 44, Factory = 45, Lifeguards = 46, FunnyElevator = 47, RollerCoaster = 48, Spaceport = 49,
        FunShooting = 50, LetsMakeCookies = 51, MagicGarden = 52, NumberCake = 53, Pizza = 54, ShopNumbers = 55,
        Telephone = 56, FunKitchen = 57, SpaceTrip = 58, Bathroom = 59, Cartoon = 60, Sandwich = 61,
        PairsSea = 62, CafePainting = 63, PairsPicnic = 64, PairsChests = 65, PairsKitchen = 66, Mushrooms = 67,
    }
}

namespace Common.Scripts.Modules.SceneInfo.GameInfo.Scriptables
{
    [Serializable] public sealed class GameNameByScenePathDictionary : SerializableDictionaryBase<string, GameSceneNames>
    {
        public GameNameByScenePathDictionary() { }

        public GameNameByScenePathDictionary(IDictionary<string, GameSceneNames> source) : base(source, null) { }
    }

    public static class AssetPath
    {
        public const string GameNamesConfig = "ConfigFiles/GameNamesConfig";
    }

    public sealed class GameNamesConfig : SettingsAsset
    {
        /// <summary>
        /// Each new instance starts with the default table. ReadTable replaces it as a whole and
        /// does not merge, so a stored map must list the default scene names it still needs.
        /// </summary>
        public GameNameByScenePathDictionary GameNameByScenePath = new(DefaultTable());

        // The stored table, written as a map of scene name to game: "PICCA_LEVELS: Picca".
        static GameNamesConfig() => ContentReaders.RegisterForSettings(typeof(GameNamesConfig), nameof(GameNameByScenePath), ReadTable);

        /// <summary>
        /// Builds the whole table first and assigns it last, so an error in any entry leaves the
        /// asset's previous table in place. An empty map is accepted and gives an empty table.
        /// </summary>
        private static void ReadTable(ContentReadContext ctx, YamlNode node, SettingsAsset asset)
        {
            if (node is not YamlMappingNode map) throw ctx.Error(node, "The game names are a map of scene name to game (SORTING_2: Sorting2).");
            var table = new Dictionary<string, GameSceneNames>();
            foreach (var (keyNode, valueNode) in map.Children)
            {
                if (keyNode is not YamlScalarNode { Value: { Length: > 0 } scene }) throw ctx.Error(keyNode, "A scene name must be a non-empty text.");
                // Tested before Add so that a duplicate is reported at its own key node, not as a
                // plain ArgumentException. The comparison is case-sensitive, and two different
                // scene names may lead to the same game.
                if (table.ContainsKey(scene)) throw ctx.Error(keyNode, $"The scene name {scene} is listed twice.");
                table.Add(scene, ctx.ReadValue<GameSceneNames>(valueNode));
            }
            ((GameNamesConfig)asset).GameNameByScenePath = new GameNameByScenePathDictionary(table);
        }

        /// <summary>The default keys: the name in upper case with "_" before inner capitals and a trailing digit.</summary>
        public static Dictionary<string, GameSceneNames> DefaultTable()
        {
            var table = new Dictionary<string, GameSceneNames>();
            // Nothing is no scene, and games numbered after Cartoon, such as Sandwich (61), get no
            // default key; only a stored table can name their scenes.
            foreach (GameSceneNames game in Enum.GetValues<GameSceneNames>())
                if (game > GameSceneNames.Nothing && game <= GameSceneNames.Cartoon) table.Add(KeyOf(game), game);
            // Picca already has the key "PICCA" from the loop, so two scene names lead to it and a
            // search from game to scene name has no single answer.
            table.Add("PICCA_LEVELS", GameSceneNames.Picca);
            return table;
        }

        private static string KeyOf(GameSceneNames game)
        {
            // The general rule would split this name at its inner capital and give "SUPER_HERO".
            if (game == GameSceneNames.SuperHero) return "SUPERHERO";
            string name = game.ToString();
            var key = new System.Text.StringBuilder(name.Length + 4);
            for (int i = 0; i < name.Length; i++)
            {
                char c = name[i];
                bool innerCapital = i > 0 && char.IsUpper(c);
                // Only a digit in last place is split off: CountTo5 becomes "COUNT_TO_5", but a
                // name ending in 12 would end in "1_2".
                bool trailingDigit = i > 0 && i == name.Length - 1 && char.IsDigit(c);
                if (innerCapital || trailingDigit) key.Append('_');
                // Invariant casing keeps the keys equal on every device; under Turkish rules the
                // "i" of Sizes would become a dotted capital and the key would not match.
                key.Append(char.ToUpperInvariant(c));
            }
            return key.ToString();
        }
    }
}

namespace Common.Scripts.Modules.SceneInfo.GameInfo.Factories
{
    public interface IGameInfoFactory
    {
        GameNamesConfig CreateGameNamesConfig();
    }

    public sealed class GameInfoFactory : IGameInfoFactory
    {
        private readonly IAssetProvider assetProvider;

        public GameInfoFactory(IAssetProvider assetProvider) => this.assetProvider = assetProvider;

        /// <summary>A new copy of the stored config; the loaded asset itself is not handed out.</summary>
        public GameNamesConfig CreateGameNamesConfig()
        {
            var stored = assetProvider.Load<GameNamesConfig>(AssetPath.GameNamesConfig)
                ?? throw new InvalidOperationException($"The game names config \"{AssetPath.GameNamesConfig}\" is missing from the built-in resources.");
            var copy = SettingsAsset.CreateInstance<GameNamesConfig>();
            copy.Name = stored.Name;
            // The entries go through a new Dictionary, so adding or removing names in the copy
            // cannot reach the loaded asset. This also replaces the default table that the new
            // instance began with.
            copy.GameNameByScenePath = new GameNameByScenePathDictionary(new Dictionary<string, GameSceneNames>(stored.GameNameByScenePath));
            return copy;
        }
    }
}

namespace Common.Scripts.Modules.SceneInfo.GameInfo
{
    public interface IGameInfoBootstrap
    {
        /// <summary>
        /// Null until Configure has succeeded once.
        /// </summary>
        GameNamesConfig? GameNamesConfig { get; }

        void Configure();
    }

    public sealed class GameInfoBootstrap : IGameInfoBootstrap
    {
        private readonly IAssetProvider assetProvider;

        public GameInfoBootstrap(IAssetProvider assetProvider) => this.assetProvider = assetProvider;

        public GameNamesConfig? GameNamesConfig { get; private set; }

        /// <summary>
        /// Each call loads and copies again, so a reader that kept the earlier config does not see
        /// the new one. If the asset is missing the call throws and the property keeps its previous
        /// value.
        /// </summary>
        public void Configure() => GameNamesConfig = new GameInfoFactory(assetProvider).CreateGameNamesConfig();
    }
}
