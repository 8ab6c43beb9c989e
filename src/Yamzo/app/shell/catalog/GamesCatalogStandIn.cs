// Stand-ins for the games catalogue until its module is built: the list of the games' scene
// names by game index and the map categories (settings asset "GamesOrderStandIn"), and the
// favourites statistics, which count plays in memory and hold no favourites order.
using System.Collections.Generic;
using Engine;

namespace Zoriri.Modules.GamesHelper.StandIns
{
    public sealed class GamesOrderStandIn : SettingsAsset
    {
        public const string ResourcePath = "GamesOrderStandIn";

        /// <summary>Scene names by game index.</summary>
        public List<string> vs = new();

        /// <summary>Category names; entry n - 1 belongs to category number n.</summary>
        public List<string> category = new();

        private static GamesOrderStandIn? loaded;

        static GamesOrderStandIn() => EngineLoop.AddResetAction(static () => loaded = null);

        /// <summary>The catalogue, loaded once; an empty one when the resource is missing.</summary>
        public static GamesOrderStandIn GamesOrder
        {
            get
            {
                if (!loaded.IsAlive()) loaded = Resources.Load<GamesOrderStandIn>(ResourcePath) ?? new GamesOrderStandIn();
                return loaded!;
            }
        }

        /// <summary>The scene at a game index; null outside the list.</summary>
        public string? SceneAt(int index) => index >= 0 && index < vs.Count ? vs[index] : null;
    }

    public sealed class FavouriteGamesStandIn
    {
        private readonly Dictionary<int, int> plays = new();

        public int PlaysOf(int gameIndex) => plays.TryGetValue(gameIndex, out var n) ? n : 0;

        public void IncrementGame(int gameIndex) => plays[gameIndex] = PlaysOf(gameIndex) + 1;

        /// <summary>The favourites in order: none are kept by this stand-in.</summary>
        public void GetMiniGamesForFavourites(List<int> gameIndexes, List<string> iconEntries)
        {
            gameIndexes.Clear();
            iconEntries.Clear();
        }
    }
}
