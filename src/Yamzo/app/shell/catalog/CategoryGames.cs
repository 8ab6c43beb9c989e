// Which map category a game belongs to: a table from category name to its games' scene names,
// in page order, built once from the stored per-category orders ("categoryGamesNew_" and the
// category's key form); promotion places and cartoon entries hold no game and are left out.
using System;
using System.Collections.Generic;
using System.Globalization;
using Common.Scripts.Independent.Helpers;
using Common.Scripts.Independent.Helpers.Extensions;
using Zoriri.Modules.GamesHelper;

namespace Zoriri.Data
{
    public interface ICategoryGames
    {
        string? GetMiniGameCategory(string miniGameName);
        int GetMiniGameCategoryIndex(string miniGameIndexString);
        int GetMiniGameIndexByName(string name);
        string? GetMiniGameNameByIndex(int index);
    }

    /// <summary>
    /// No method here rereads the stored orders after construction, so an order stored later shows
    /// only in a new instance.
    /// </summary>
    public sealed class CategoryGames : ICategoryGames
    {
        public const string CategoryKeyPrefix = "categoryGamesNew_";

        private readonly GamesOrder order;
        private readonly OrderedDictionary<string, List<string>> table = new();

        public CategoryGames()
        {
            order = GameIconHelper.GamesOrder;
            foreach (var category in order.category)
            {
                var games = new List<string>();
                // The list goes in before it is filled, so a category with nothing stored keeps
                // its place in the table with no games. When a category name comes twice, the
                // first list stays and the second is filled but never reachable.
                table.TryAdd(category, games);
                var stored = PlayerPrefs.GetString(CategoryKeyPrefix + Common.Scripts.Independent.Helpers.GamesHelper.KeyForm(category), "");
                foreach (var entry in stored.Split('_'))
                {
                    if (entry.Length == 0 || entry.IsCrossPromoIcon()) continue;
                    // Dropping the last character removes the kind: "12S" gives 12. A cartoon such
                    // as "0VS" leaves "0V", which is no number, and is skipped here.
                    if (!int.TryParse(entry.AsSpan(0, entry.Length - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) continue;
                    var name = order.NameAt(index);
                    if (name is not null) games.Add(name);
                }
            }
        }

        /// <summary>The categories and their games, in table order.</summary>
        public IReadOnlyDictionary<string, List<string>> Table => table;

        /// <summary>
        /// A game listed under several categories belongs to the first of them in table order.
        /// </summary>
        public string? GetMiniGameCategory(string miniGameName)
        {
            foreach (var (category, games) in table)
                if (games.Contains(miniGameName)) return category;
            return null;
        }

        /// <summary>
        /// Expects the bare number, "12" and not "12S". The result is the category's zero-based
        /// position in the table, or -1 when the text is no number, the index is outside the
        /// catalogue or no category holds the game.
        /// </summary>
        public int GetMiniGameCategoryIndex(string miniGameIndexString)
        {
            if (!int.TryParse(miniGameIndexString, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) return -1;
            var name = order.NameAt(index);
            if (name is null) return -1;
            int position = 0;
            foreach (var (_, games) in table)
            {
                if (games.Contains(name)) return position;
                position++;
            }
            return -1;
        }

        public int GetMiniGameIndexByName(string name) => order.IndexOf(name);

        public string? GetMiniGameNameByIndex(int index) => order.NameAt(index);
    }
}
