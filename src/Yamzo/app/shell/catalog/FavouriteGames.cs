// The favourites category: how often the child started each game, kept as "12S=5_3S=2_7S=2"
// (icon name, "=", count; most-played first, equal counts in the order they got there) under
// "Roror/Favourites". One table for the whole run mirrors the store; it is loaded once, at the
// latest by the first count, since every count rewrites the store from it. A new favourite is
// handed to the map's icon pool so the favourites page shows it at once.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Modules.GamesHelper;

namespace Zoriri.Data
{
    public interface IFavouriteGames
    {
        OrderedDictionary<string, int> GetFavouriteMiniGames();
        List<string> GetFavouriteMiniGameNames();
        void GetMiniGamesForFavourites(out List<int> indexResults, out List<string> iconResults);
        void IncrementGame(int thisSceneIndex);
        void LoadFavouritesVariables();
        bool HasFavourites();
        string[] GetFavourites();
        bool OnFavourite();
        void GetFavouriteRemoteOrder(out string favouriteRemoteOrder);
        void IncrementGame(string thisSceneName);
        void AddGame(string thisSceneName, int count);
    }

    /// <summary>The run's favourites table, icon name to count, in stored order.</summary>
    public static class FavouritesVariables
    {
        public static OrderedDictionary<string, int> favouritesRating = new();
        /// <summary>
        /// Guards the single load. It is cleared together with the table: an empty table still
        /// marked as loaded would make the next count overwrite the stored favourites with just one
        /// game.
        /// </summary>
        internal static bool loaded;

        static FavouritesVariables() => EngineLoop.AddResetAction(static () =>
        {
            // A reset puts a new table in place instead of emptying the old one, so fetch the
            // field each time and do not hold the reference.
            favouritesRating = new OrderedDictionary<string, int>();
            loaded = false;
        });
    }

    public sealed class FavouriteGames : IFavouriteGames
    {
        public const string FavouritesKey = "Roror/Favourites";
        public const string SwitchKey = "map_isFavourites";
        public const string IconsPoolVariable = "Roror/IconsPool";
        public const string AddFavouriteIconMessage = "AddNewFavouriteIcon";
        private static readonly ILog Log = LogFactory.CreateFor<FavouriteGames>();

        /// <summary>
        /// A missing catalogue asset makes Require throw here, so an instance never exists without
        /// its catalogue.
        /// </summary>
        public FavouriteGames(IAssetProvider assetProvider) =>
            GamesOrder = GamesOrder.Require(assetProvider.Load<GamesOrder>(GamesOrder.ResourcePath));

        public GamesOrder GamesOrder { get; }

        /// <summary>
        /// Reads the store, not the run's table, and turns icon names into scene names. Entries
        /// without a readable index or count, or with an index outside the catalogue, are left out.
        /// </summary>
        public OrderedDictionary<string, int> GetFavouriteMiniGames()
        {
            var result = new OrderedDictionary<string, int>();
            foreach (var entry in GetFavourites())
            {
                if (!TrySplit(entry, out var icon, out var countText)) continue;
                if (!TryIndex(icon, out int index) || !TryCount(countText, out int count)) continue;
                var name = GamesOrder.NameAt(index);
                // Two entries for one game, such as "12S=5" and "12L=2", share a scene name: the
                // place of the first is kept with the count of the last.
                if (name is not null) result[name] = count;
            }
            return result;
        }

        public List<string> GetFavouriteMiniGameNames() => GetFavouriteMiniGames().Keys.ToList();

        /// <summary>
        /// The two lists need not match by position: an icon whose number cannot be read goes into
        /// the icon list only, and counts are not checked at all.
        /// </summary>
        public void GetMiniGamesForFavourites(out List<int> indexResults, out List<string> iconResults)
        {
            indexResults = new List<int>();
            iconResults = new List<string>();
            foreach (var entry in GetFavourites())
            {
                if (entry.Length == 0) continue;
                var icon = IconOf(entry);
                iconResults.Add(icon);
                if (TryIndex(icon, out int index)) indexResults.Add(index);
            }
        }

        /// <summary>
        /// With "12S=5_3S=2_7S=2" stored, a start of game 7 raises 7S to 3 and the store becomes
        /// "12S=5_7S=3_3S=2". A first start of game 4 adds "4S=1" behind them.
        /// </summary>
        public void IncrementGame(int thisSceneIndex)
        {
            // The store is rewritten from the table: the table must hold what is stored first.
            LoadFavouritesVariables();
            var table = FavouritesVariables.favouritesRating;
            var iconName = thisSceneIndex.ToString(CultureInfo.InvariantCulture) + "S";
            // Setting an existing key keeps its position, which the sort below relies on for equal
            // counts.
            if (table.TryGetValue(iconName, out int count)) table[iconName] = count + 1;
            else
            {
                table.Add(iconName, 1);
                // Only a game new to the table is announced, so later starts do not add its icon
                // again. At this point the table holds the icon but the store is not yet
                // rewritten.
                TellIconsPool(iconName);
            }
            // OrderByDescending is stable, so a game that draws level with another stays behind it
            // and passes only with a higher count. ToList copies the pairs before the table is
            // cleared; a lazy query would find it empty.
            var sorted = table.OrderByDescending(static p => p.Value).ToList();
            table.Clear();
            foreach (var p in sorted) table.Add(p.Key, p.Value);
            PlayerPrefs.SetString(FavouritesKey, Format(table));
        }

        /// <summary>
        /// Entries that cannot be split or counted do not reach the table, so they vanish from the
        /// store at the next count.
        /// </summary>
        public void LoadFavouritesVariables()
        {
            if (FavouritesVariables.loaded) return;
            FavouritesVariables.loaded = true;
            foreach (var entry in GetFavourites())
            {
                if (!TrySplit(entry, out var icon, out var countText) || !TryCount(countText, out int count)) continue;
                if (!FavouritesVariables.favouritesRating.TryAdd(icon, count)) Log.Warning("Favourite {0} is stored twice; the first count is kept", icon);
            }
        }

        public bool HasFavourites() => PlayerPrefs.HasKey(FavouritesKey) && PlayerPrefs.GetString(FavouritesKey).Length > 0;

        /// <summary>
        /// An empty or blank store gives no entries, whereas Split alone would give one empty
        /// entry. Empty pieces between separators are still returned, so callers must skip them.
        /// </summary>
        public string[] GetFavourites()
        {
            var stored = PlayerPrefs.GetString(FavouritesKey, "");
            return string.IsNullOrWhiteSpace(stored) ? Array.Empty<string>() : stored.Split('_');
        }

        public bool OnFavourite() => PlayerPrefs.HasKey(SwitchKey) && PlayerPrefs.GetInt(SwitchKey, 0) == 1;

        /// <summary>
        /// Strips the counts and keeps the stored order: "12S=5_3S=2" gives "12S_3S", and no
        /// favourites give an empty string.
        /// </summary>
        public void GetFavouriteRemoteOrder(out string favouriteRemoteOrder)
        {
            var icons = new List<string>();
            foreach (var entry in GetFavourites())
            {
                if (entry.Length > 0) icons.Add(IconOf(entry));
            }
            favouriteRemoteOrder = string.Join("_", icons);
        }

        // Counted by game index in this shell.
        public void IncrementGame(string thisSceneName) { }

        /// <summary>
        /// Does nothing: neither the table nor the store changes.
        /// </summary>
        public void AddGame(string thisSceneName, int count) { }

        /// <summary>
        /// Without a living pool object nothing is sent; the count is still stored, because the
        /// caller goes on either way.
        /// </summary>
        private static void TellIconsPool(string iconName)
        {
            var pool = FsmVariables.Global.GetFsmSceneObject(IconsPoolVariable).Value;
            if (pool.IsAlive()) pool!.SendMessage(AddFavouriteIconMessage, iconName);
        }

        private static string Format(OrderedDictionary<string, int> table)
        {
            var text = new StringBuilder();
            foreach (var (icon, count) in table)
            {
                // The separator goes only between entries, so reading the text back yields no
                // empty pieces.
                if (text.Length > 0) text.Append('_');
                text.Append(icon).Append('=').Append(count.ToString(CultureInfo.InvariantCulture));
            }
            return text.ToString();
        }

        /// <summary>
        /// More lenient than TrySplit: an entry without "=" counts as an icon name as a whole.
        /// </summary>
        private static string IconOf(string entry)
        {
            int eq = entry.IndexOf('=');
            return eq < 0 ? entry : entry[..eq];
        }

        private static bool TrySplit(string entry, out string icon, out string count)
        {
            int eq = entry.IndexOf('=');
            icon = eq < 0 ? "" : entry[..eq];
            count = eq < 0 ? "" : entry[(eq + 1)..];
            // The icon must not be empty, so "=5" fails; "12S=" passes with an empty count, which
            // TryCount then refuses.
            return eq > 0;
        }

        /// <summary>
        /// Reads "12S" as 12. On failure the index may be -1 or 0, and 0 is a real game index, so
        /// go by the returned flag.
        /// </summary>
        private static bool TryIndex(string icon, out int index)
        {
            index = -1;
            return icon.Length > 1 && int.TryParse(icon.AsSpan(0, icon.Length - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out index);
        }

        private static bool TryCount(string text, out int count) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out count);
    }
}
