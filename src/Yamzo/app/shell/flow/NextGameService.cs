// Which scene follows the one being played when the child asks for the next game: the next game
// of the same map category in the map's order (wrapping round, cross-promotion places skipped);
// in the partner-cartoon player the next cartoon. "ICONS" means there is none. A game reached
// this way is added to the stored list the map reads for its "not yet played" marks and counted.
using System;
using System.Collections.Generic;
using System.Globalization;
using Common.Scripts.Independent.Helpers;
using Engine;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Data;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.MiniGameLaucnh
{
    /// <summary>
    /// Turns the game being played into a scene name and returns it, leaving the loading to the
    /// caller. GetNextGame sends the cartoon player's scene to NextCartoon; otherwise it reads the
    /// current game as a category and game index, gathers that category's games into two parallel
    /// lists, steps one place on and passes the choice to Record before returning its name. The
    /// stored strings share one form: entries joined by underscores, each a number followed by a
    /// type letter. Construct must run before favourites can be listed or plays counted.
    /// </summary>
    public sealed class NextGameService
    {
        public const string FavouritesCategory = "FAVOURITES";
        public const string CategoryOrderPrefix = "categoryGamesNew_";
        public const string LoadedGameListKey = "Roror/LoadedGameList";
        public const string IconTypeChars = "CSLHV";

        private static readonly ILog Log = LogFactory.CreateFor<NextGameService>();
        /// <summary>
        /// Null until Construct is called; until then a game opened from the favourites category
        /// leads back to the map, and Record skips the count.
        /// </summary>
        private IFavouriteGames? favouriteGames;
        private readonly CartoonMapEntries cartoons;

        public NextGameService(CartoonMapEntries cartoons) => this.cartoons = cartoons;

        public void Construct(IFavouriteGames favouriteGames) => this.favouriteGames = favouriteGames;

        public sealed class GameIndexData
        {
            public GameIndexData(string text)
            {
                var parts = text.Split('>');
                CategoryIndex = Parse(parts.Length > 0 ? parts[0] : "");
                GameIndex = Parse(parts.Length > 1 ? parts[1] : "");
            }

            public int CategoryIndex { get; }
            public int GameIndex { get; }

            /// <summary>
            /// Accepts plain digits alone, so an empty, signed or spaced part gives -1, which the
            /// range check and the list search in GetNextGame then turn into a return to the map.
            /// </summary>
            private static int Parse(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1;
        }

        public string GetNextGame()
        {
            if (SceneManager.GetActiveScene().Name == ApplicationSceneLoad.CartoonPlayerScene) return NextCartoon();
            var current = Zoriri.IconsPool.CurrentGame ?? "";
            if (current.Split('>').Length < 2) return SceneLoaderState.MapSceneName;
            var data = new GameIndexData(current);
            var order = GameIconHelper.GamesOrder;
            // The category number in the text counts from 1: "3>17" means category[2] and game 17,
            // while "0>17" gives -1 and falls back to the map.
            int c = data.CategoryIndex - 1;
            if (c < 0 || c >= order.category.Count) return SceneLoaderState.MapSceneName;
            var category = order.category[c];
            // Position i in both lists must describe the same game, because the index gives the
            // scene name and the entry is what gets stored.
            var indexes = new List<int>();
            var entries = new List<string>();
            if (category == FavouritesCategory)
            {
                if (favouriteGames is not null) favouriteGames.GetMiniGamesForFavourites(out indexes, out entries);
            }
            else GetMiniGamesForCategory(category, indexes, entries);
            int pos = indexes.IndexOf(data.GameIndex);
            if (pos < 0 || indexes.Count < 2) return SceneLoaderState.MapSceneName;
            // With indexes 4, 9, 12, game 9 leads to 12, and game 12, at the last position, leads
            // back to 4.
            int next = pos + 1 < indexes.Count ? pos + 1 : 0;
            Record(indexes[next], entries[next]);
            return order.NameAt(indexes[next]) ?? SceneLoaderState.MapSceneName;
        }

        /// <summary>The category's games in map order: game indexes and their icon entries, cross-promotion places skipped.</summary>
        public void GetMiniGamesForCategory(string categoryName, List<int> gameIndexes, List<string> iconEntries)
        {
            // Results are appended to the caller's lists without clearing them, so pass them in
            // empty.
            var stored = Zoriri.PlayerPrefs.GetString(CategoryOrderPrefix + CategoryKey(categoryName));
            foreach (var entry in stored.Split('_'))
            {
                if (entry.Length == 0 || entry.Contains('C')) continue;
                // Exactly one trailing character is cut off as the type letter: "12S" gives 12,
                // while a lone "S" leaves nothing to parse and is skipped.
                if (!int.TryParse(entry.AsSpan(0, entry.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) continue;
                gameIndexes.Add(index);
                iconEntries.Add(entry);
            }
        }

        /// <summary>ABC_DEF gives AbcDef: each part lower-cased, its first letter raised.</summary>
        public static string CategoryKey(string categoryName)
        {
            var parts = categoryName.Split('_');
            for (int i = 0; i < parts.Length; i++)
            {
                var lower = parts[i].ToLowerInvariant();
                // The length test keeps lower[0] from failing on an empty part, such as the middle
                // one of "A__B".
                parts[i] = lower.Length < 2 ? lower.ToUpperInvariant() : char.ToUpperInvariant(lower[0]) + lower.Substring(1);
            }
            return string.Concat(parts);
        }

        /// <summary>
        /// A game already listed is not appended again but is still counted; when the list's key is
        /// absent, neither happens. Exceptions end here as a warning, so a storage failure does not
        /// stop the move to the next game.
        /// </summary>
        private void Record(int nextIndex, string nextEntry)
        {
            try
            {
                if (!Zoriri.PlayerPrefs.HasKey(LoadedGameListKey)) return;
                var stored = Zoriri.PlayerPrefs.GetString(LoadedGameListKey);
                var played = new List<string>();
                foreach (var entry in stored.Split('_'))
                {
                    if (entry.Length == 0 || entry.Contains('C')) continue;
                    // Trimming the letter makes the comparison go by number, so "12S" and "12L"
                    // count as the same game.
                    played.Add(entry.TrimEnd(IconTypeChars.ToCharArray()));
                }
                // Trimming first avoids a doubled separator: "3S_7L_" plus "12S" becomes
                // "3S_7L_12S". An empty list becomes "_12S", whose empty first piece the loop
                // above skips.
                if (!played.Contains(nextIndex.ToString(CultureInfo.InvariantCulture)))
                    Zoriri.PlayerPrefs.SetString(LoadedGameListKey, stored.TrimEnd('_') + "_" + nextEntry);
                favouriteGames?.IncrementGame(nextIndex);
            }
            catch (Exception e)
            {
                Log.Warning("The next game was not recorded as played: {0}", e.Message);
            }
        }

        private string NextCartoon()
        {
            cartoons.PausePlayer();
            int count = 0;
            // Counts the playable cartoons to know where to wrap: "5V_7S_9V" gives 2, so selected
            // index 1 is followed by 0.
            foreach (var entry in cartoons.CartoonsCategoryOrder.Split('_', StringSplitOptions.RemoveEmptyEntries))
                if (entry.Contains('V') && int.TryParse(entry.TrimEnd(IconTypeChars.ToCharArray()), NumberStyles.None, CultureInfo.InvariantCulture, out _)) count++;
            if (count < 2) return SceneLoaderState.MapSceneName;
            int next = cartoons.SelectedCartoonIndex + 1;
            if (next >= count) next = 0;
            if (cartoons.GetCartoonIdByIndex(next) is not { } id) return SceneLoaderState.MapSceneName;
            // The scene name returned is the one already active, so the queued id and index are
            // what carry the change of cartoon.
            cartoons.QueueNextCartoon(id, next);
            return ApplicationSceneLoad.CartoonPlayerScene;
        }
    }
}
